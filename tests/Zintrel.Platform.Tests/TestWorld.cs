/*
 * Lets tests step a GameRuntime by hand and see which lifecycle steps its components go through.
 * The TestWorld constructor registers the scene, starts it and runs one frame, so a test begins
 * with that frame already behind it.
 */
using ZT.Platform.Loop;
using ZT.Platform.Objects;

namespace ZT.Platform.Tests;

/// <summary>A bare runtime for runtime tests: an empty scene and frames of a fixed length.</summary>
public sealed class TestWorld
{
    public readonly GameRuntime Runtime = new();

    public TestWorld(Action<Scene> buildScene = null, string scene = "Test")
    {
        Runtime.Scenes.Register(scene, buildScene ?? (_ => { }));
        Runtime.Start(scene);
        Frame();
    }

    /// <summary>
    /// Makes this world's runtime current before each step, not just once at the start.
    /// </summary>
    public void Frame(float dt = 1f / 60f) { Runtime.MakeCurrent(); Runtime.Frame(dt); }

    public void Frames(int n, float dt = 1f / 60f) { for (int i = 0; i < n; i++) Frame(dt); }
}

/// <summary>Records every lifecycle step into a shared journal.</summary>
public class Recorder : Component
{
    /// <summary>
    /// Steps are dropped while this is null, so set it before the first step that matters.
    /// Recorders given the same list show their relative order, with entries such as "r:frame".
    /// </summary>
    public List<string> Journal;
    public string Label = "r";

    private void Add(string step) => Journal?.Add($"{Label}:{step}");

    protected override void OnCreated() => Add("created");
    protected override void OnActivated() => Add("activated");
    protected override void OnFirstFrame() => Add("first");
    protected override void OnFrame() => Add("frame");
    protected override void OnAfterFrame() => Add("after");
    protected override void OnDeactivated() => Add("deactivated");
    protected override void OnDestroyed() => Add("destroyed");
}
