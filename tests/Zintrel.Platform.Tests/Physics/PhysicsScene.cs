using System.Numerics;
using ZT.Platform.Objects;
using ZT.Platform.Physics;

namespace ZT.Platform.Tests.Physics;

/// <summary>Small builders for physics fixtures: shapes and bodies on fresh objects, each with a contact log.</summary>
public static class PhysicsScene
{
    public static SceneObject StaticSphere(string name, Vector3 at, float radius, bool pushes = false, int layer = 0)
    {
        var o = Make(name, at, layer);
        var c = o.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.PushesBodies = pushes;
        return o;
    }

    public static SceneObject StaticBox(string name, Vector3 at, Vector3 size, bool pushes = false, int layer = 0)
    {
        var o = Make(name, at, layer);
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.PushesBodies = pushes;
        return o;
    }

    /// <summary>A sphere body with rotation frozen and engine gravity off, like the snake's head.</summary>
    public static SceneObject Head(string name, Vector3 at, float radius = 0.5f, int layer = 2)
    {
        var o = Make(name, at, layer);
        var rb = o.AddComponent<RigidBody>();
        rb.Constraints = RigidBodyConstraints.FreezeRotation;
        o.AddComponent<SphereCollider>().Radius = radius;
        return o;
    }

    public static ContactLog Log(this SceneObject o) => o.GetComponent<ContactLog>();

    private static SceneObject Make(string name, Vector3 at, int layer)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Pose.Position = at;
        o.AddComponent<ContactLog>();
        return o;
    }
}
