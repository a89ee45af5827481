/*
 * Forwards each read to the input snapshot of whichever runtime is current at that moment, keeping
 * no state, so a GameRuntime must be current when called.
 */
using ZT.Platform.Loop;

namespace ZT.Platform.Input;

/// <summary>The current frame's input, for components.</summary>
public static class GameInput
{
    public static InputState State => GameRuntime.Current.Input;

    public static int TouchCount => State.TouchCount;

    public static Touch GetTouch(int index) => State.GetTouch(index);

    public static bool GetKeyDown(Key k) => State.GetKeyDown(k);

    public static bool GetKey(Key k) => State.GetKey(k);

    public static bool GetButtonDown(PadButton b) => State.GetButtonDown(b);
}
