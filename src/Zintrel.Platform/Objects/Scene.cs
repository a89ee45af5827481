namespace ZT.Platform.Objects;

/// <summary>A loaded scene: a name and its top-level objects.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> Roots = new();

    internal Scene(string name, bool isKeptAlive = false)
    {
        Name = name;
        IsKeptAlive = isKeptAlive;
    }

    public string Name { get; }

    /// <summary>The pseudo-scene of objects kept alive across scene loads.</summary>
    public bool IsKeptAlive { get; }

    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<SceneObject> RootObjects => Roots;

    internal int RootIndexOf(SceneObject obj) => Roots.IndexOf(obj);

    public override string ToString() => Name;
}
