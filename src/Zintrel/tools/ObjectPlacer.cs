using ZT.Platform.Objects;

namespace Common.Tools;

/// <summary>A scene-authoring helper: holds one object reference for whoever lays out the scene, and does nothing.</summary>
public sealed class ObjectPlacer : Component
{
    public SceneObject go;
}
