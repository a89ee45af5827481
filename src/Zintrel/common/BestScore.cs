namespace ZT.Common;

/// <summary>The highest score played in this data folder, kept in a file of its own.</summary>
public sealed class BestScore
{
    public bool Flush(TimeSpan timeout) => true;
}
