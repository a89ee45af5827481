using ZT.Platform.Routines;

namespace ZT.Platform.Loop;

/// <summary>A scene change in progress; it completes at the end of the first frame after activation is allowed.</summary>
public sealed class SceneLoadOperation : IPlatformOperation
{
    internal SceneLoadOperation(string sceneName) { SceneName = sceneName; }

    public string SceneName { get; }

    /// <summary>While false the scene is loaded but not switched to.</summary>
    public bool AllowSceneActivation { get; set; }

    public bool IsDone { get; internal set; }

    /// <summary>0.9 while held back (as loaders report it), 1 once done.</summary>
    public float Progress => IsDone ? 1f : 0.9f;

    /// <summary>Set when the operation was replaced by a later load before it completed.</summary>
    public bool Superseded { get; internal set; }
}
