using ZT.Platform.Loop;

namespace ZT.Platform.Objects;

/// <summary>A template: a builder function that makes a fresh object tree.</summary>
public sealed class Prefab
{
    private readonly Func<SceneObject> _build;

    public Prefab(string name, Func<SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>Builds a new instance at the top level of the active scene, with the template's active state.</summary>
    public SceneObject Instantiate() => GameRuntime.Current.Instantiate(this);

    internal SceneObject BuildRaw() => _build();
}
