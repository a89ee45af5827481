namespace ZT.Platform.Objects;

/// <summary>A contact that began this physics step between a shape of this object and one of another.</summary>
public readonly struct Contact
{
    public Contact(SceneObject other, Component otherShape, Component ownShape)
    {
        Other = other;
        OtherShape = otherShape;
        OwnShape = ownShape;
    }

    /// <summary>The object on the other side of the contact.</summary>
    public SceneObject Other { get; }
    public Component OtherShape { get; }
    public Component OwnShape { get; }
}
