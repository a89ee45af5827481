namespace ZT.Platform.Input;

/// <summary>Fills the input snapshot at the start of each frame (a real device, or a test's script).</summary>
public interface IInputSource
{
    void Poll(InputState state, long frame);
}
