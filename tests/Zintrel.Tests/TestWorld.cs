using ZT.Platform.Loop;
using ZT.Platform.Objects;

namespace ZT.Tests;

/// <summary>A bare runtime with one empty scene, for game components tested outside the real scenes.</summary>
public sealed class TestWorld
{
    public readonly GameRuntime Runtime = new();

    public TestWorld(Action<Scene> build = null)
    {
        Runtime.Scenes.Register("Test", build ?? (_ => { }));
        Runtime.Start("Test");
        Frame();
    }

    public void Frame(float dt = 1f / 60f) { Runtime.MakeCurrent(); Runtime.Frame(dt); }

    public void Frames(int n) { for (int i = 0; i < n; i++) Frame(); }
}
