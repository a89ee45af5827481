namespace ZT.Tests.Fakes;

/// <summary>Random numbers whose first draw is chosen by the test; later draws are ordinary, so nothing else waits on a fixed value.</summary>
public sealed class FirstDrawRandom : Random
{
    private double? _first;

    public FirstDrawRandom(double first) : base(1) { _first = first; }

    public bool Drawn => _first == null;

    public override double NextDouble()
    {
        if (_first is not double first) return base.NextDouble();
        _first = null;
        return first;
    }
}
