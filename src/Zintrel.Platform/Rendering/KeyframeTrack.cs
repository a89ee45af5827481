namespace ZT.Platform.Rendering;

/// <summary>A track of values at key times, blended linearly between keys and held before the first and after the last.</summary>
public abstract class KeyframeTrack<T> : TimelineTrack
{
    private readonly List<(float Time, T Value)> _keys = new();

    protected KeyframeTrack(string name) : base(name) { }

    /// <summary>Receives the evaluated value every frame the timeline advances.</summary>
    public Action<T> OnEvaluate;

    public int KeyCount => _keys.Count;

    public override float EndTime => _keys.Count == 0 ? 0f : _keys[^1].Time;

    /// <summary>Adds a key, kept in time order; a key at an existing time replaces it.</summary>
    public KeyframeTrack<T> Key(float time, T value)
    {
        if (float.IsNaN(time) || time < 0f) throw new ArgumentOutOfRangeException(nameof(time), time, "key times are seconds from 0");
        int i = 0;
        while (i < _keys.Count && _keys[i].Time < time) i++;
        if (i < _keys.Count && _keys[i].Time == time) _keys[i] = (time, value);
        else _keys.Insert(i, (time, value));
        return this;
    }

    public T Sample(float time)
    {
        int n = _keys.Count;
        if (n == 0) return default;
        if (time <= _keys[0].Time) return _keys[0].Value;
        if (time >= _keys[n - 1].Time) return _keys[n - 1].Value;
        // few keys per track: a scan is cheaper than it looks and allocates nothing
        int k = 1;
        while (_keys[k].Time < time) k++;
        var (t0, v0) = _keys[k - 1];
        var (t1, v1) = _keys[k];
        return Lerp(v0, v1, (time - t0) / (t1 - t0));
    }

    public override void Evaluate(float time) => OnEvaluate?.Invoke(Sample(time));

    protected abstract T Lerp(T a, T b, float t);
}
