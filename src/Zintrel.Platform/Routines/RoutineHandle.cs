namespace ZT.Platform.Routines;

/// <summary>A started routine; stop it through its component or the scheduler.</summary>
public sealed class RoutineHandle
{
    internal RoutineHandle() { }

    public bool IsRunning { get; internal set; } = true;
}
