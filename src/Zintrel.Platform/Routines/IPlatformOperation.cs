namespace ZT.Platform.Routines;

/// <summary>An operation a routine can wait for; it resumes in the first frame in which it is done.</summary>
public interface IPlatformOperation
{
    bool IsDone { get; }
}
