using ZT.Platform.Input;

namespace ZT.Platform.Replay;

/// <summary>Sees each frame's input snapshot, once the source has written it, and the frame's delta.</summary>
public interface IFrameObserver
{
    void Observe(InputState input, float unscaledDelta);
}
