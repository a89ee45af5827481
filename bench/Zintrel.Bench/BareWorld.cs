/*
 * Rebuilds recorded colliders as bodies of a Jitter2 world and replays the recording on it, timing
 * each step. The constructor copies the layer rules and mirrors frame 0, giving each body the
 * index its collider has in the recording. Step then places the bodies whose state changed, pushes
 * the head with the recorded force and steps the world. BareFilter reads each BareBody through its
 * body's Tag, so flags changed here count in the next step.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using ZT.Common;
using ZT.Platform.Physics;

namespace ZT.Bench;

/// <summary>A plain Jitter2 world holding the recorded scene's bodies and shapes, moved and stepped as a hand-written program would.</summary>
public sealed class BareWorld
{
    private readonly World _world;
    private readonly BareFilter _filter;
    private readonly MovingShapes _moving;
    private readonly PhysicsRecording _recording;
    private readonly BareBody[] _bodies;
    private readonly BareBody _head;
    /// <summary>
    /// The frame the last Step played; -1 before the first, which makes that step place all bodies.
    /// </summary>
    private int _last = -1;

    public BareWorld(PhysicsRecording recording, PhysicsWorld layersFrom)
    {
        _recording = recording;
        _world = new World { Gravity = new JVector(0f, -9.81f, 0f) };
        // whatever the runtime's world gets, this one gets too
        JitterPairTable.StartSmall(_world);
        _moving = new MovingShapes(_world);
        // Takes the world's own narrow-phase filter before it is replaced below, so BareFilter can
        // still hand pushing contacts on to it.
        _filter = new BareFilter(_world.NarrowPhaseFilter) { World = _world };
        _world.DynamicTree.Filter = BareFilter.KeepsPair;
        _world.BroadPhaseFilter = _filter;
        _world.NarrowPhaseFilter = _filter;
        for (int a = 0; a < 32; a++)
            for (int b = 0; b < 32; b++)
                _filter.SetCollide(a, b, !layersFrom.GetIgnoreLayerCollision(a, b));

        var first = recording.Frame(0);
        _bodies = new BareBody[recording.Colliders.Count];
        for (int i = 0; i < _bodies.Length; i++) _bodies[i] = Mirror(recording.Colliders[i], first[i]);
        _head = _bodies[recording.HeadIndex];
    }

    public int BodyCount => _world.RigidBodies.Count;

    /// <summary>Where the step left the head, read back as the game would read it.</summary>
    public Vector3 HeadPosition { get; private set; }

    /// <summary>Makes frame <paramref name="i"/>'s moves and steps once; returns the ticks of both.</summary>
    public long Step(int i, float dt)
    {
        long t0 = Stopwatch.GetTimestamp();
        var states = _recording.Frame(i);
        var before = _last < 0 ? null : _recording.Frame(_last);
        for (int k = 0; k < _bodies.Length; k++)
        {
            ref readonly var s = ref states[k];
            var b = _bodies[k];
            // Refreshed even for bodies that did not move, because the filter reads it during the
            // world's step.
            b.Solid = s.Live && !s.Trigger;
            // Compared with the frame last played, not with i - 1, so going from frame 99 back to
            // 0 places what differs between those two.
            if (before == null || s.MovedFrom(before[k])) Place(b, s, dt);
        }
        // This pair can change from frame to frame, so it overrides what the constructor copied
        // from the layer table.
        _filter.SetCollide(GameLayers.Tree, GameLayers.Player, !_recording.TreesIgnorePlayer(i));

        // Force times time is the impulse: a force of 20 over 0.02 s becomes 0.4.
        var impulse = ToJitter(_recording.HeadForce(i) * dt);
        _head.Body.ApplyImpulse(impulse, true);
        _world.Step(dt, false);
        _moving.EndStep();
        JitterPairTable.KeepSmall(_world);
        HeadPosition = ToNumerics(_head.Body.Position);
        _last = i;
        return Stopwatch.GetTimestamp() - t0;
    }

    private void Place(BareBody b, in TrackedState s, float dt)
    {
        bool resized = s.LossyScale != b.Scale;
        if (resized) Resize(b, s.LossyScale);
        if (b.Dynamic)
        {
            b.Body.Position = ToJitter(s.Position);
            b.Body.Orientation = ToJitter(s.Rotation);
            return;
        }
        // The centre is scaled, then rotated, then added to the object's position: centre (0, 1,
        // 0) at scale 2, unrotated, lies 2 above it. PlaceFirst uses the same expression, so the
        // exact comparison below holds for a shape that stayed put.
        var position = ToJitter(s.Position + Vector3.Transform(b.Center * s.LossyScale, s.Rotation));
        var orientation = ToJitter(s.Rotation);
        // a shape that never moves stays static; one that moves goes as the runtime moves its segments
        if (b.Body.MotionType == MotionType.Static && b.Body.Data.Position == position && b.Body.Data.Orientation == orientation)
        {
            if (resized) PlaceFirst(b, s);
            return;
        }
        _moving.Move(b.Body, b.Shapes, position, orientation, dt);
    }

    private static void PlaceFirst(BareBody b, in TrackedState s)
    {
        // placed before its shapes join, so each is filed once, where it is
        b.Body.Data.Orientation = ToJitter(s.Rotation);
        // Orientation is already in place when the Position setter runs.
        b.Body.Position = ToJitter(s.Position + Vector3.Transform(b.Center * s.LossyScale, s.Rotation));
    }

    /// <summary>
    /// Builds the body for one collider. A RigidBody component on its object makes it dynamic, with
    /// locked rotation and no gravity; without one it starts static. A mesh collider leaves Shape
    /// null and fills Shapes with triangles instead, so the dynamic path needs a sphere, box or
    /// capsule.
    /// </summary>
    private BareBody Mirror(Collider collider, in TrackedState s)
    {
        var b = new BareBody
        {
            Layer = collider.Object.Layer,
            Pushes = collider.PushesBodies,
            Solid = s.Live && !s.Trigger,
            Center = collider.Center,
            Scale = s.LossyScale,
        };
        switch (collider)
        {
            case SphereCollider sphere: b.Radius = sphere.Radius; b.Shape = new SphereShape(SphereRadius(b, s.LossyScale)); break;
            case BoxCollider box: b.Size = box.Size; b.Shape = new BoxShape(ToJitter(BoxSize(b, s.LossyScale))); break;
            case CapsuleCollider capsule:
                b.Radius = capsule.Radius;
                b.Height = capsule.Height;
                var (r, length) = CapsuleSize(b, s.LossyScale);
                b.Shape = new CapsuleShape(r, length);
                break;
        }

        var body = _world.CreateRigidBody();
        // Set before any shape joins, since the filters cast the Tag of the bodies they are asked
        // about.
        body.Tag = b;
        b.Body = body;
        var rigid = collider.Object.GetComponent<ZT.Platform.Physics.RigidBody>();
        if (rigid != null)
        {
            b.Dynamic = true;
            body.Restitution = 0f;
            // Drops the linear damping and keeps the angular value, so the body does not slow down
            // by itself.
            body.Damping = (0f, body.Damping.Item2);
            body.DeactivationTime = TimeSpan.MaxValue;
            body.AllowedMotion = MotionAxes.Linear;
            body.AffectedByGravity = false;
            // Preserve keeps the joining shape from setting the mass, which comes from the
            // component on the next line.
            body.AddShape(b.Shape, MassInertiaUpdateMode.Preserve);
            body.SetMassInertia(rigid.Mass);
            body.Position = ToJitter(s.Position);
            body.Orientation = ToJitter(s.Rotation);
            return b;
        }
        body.MotionType = MotionType.Static;
        if (collider is MeshCollider mesh) b.Shapes.AddRange(TriangleShapes(mesh, s.LossyScale));
        else b.Shapes.Add(b.Shape);
        PlaceFirst(b, s);
        body.AddShapes(b.Shapes, MassInertiaUpdateMode.Preserve);
        return b;
    }

    private static List<RigidBodyShape> TriangleShapes(MeshCollider collider, Vector3 scale)
    {
        var positions = collider.Mesh.Positions;
        var vertices = new JVector[positions.Length];
        // The scale is baked into the vertices, as the triangles have no scale of their own.
        for (int i = 0; i < positions.Length; i++) vertices[i] = ToJitter(positions[i] * scale);
        var triangles = new TriangleMesh(vertices, collider.Mesh.Indices, ignoreDegenerated: true);
        return TriangleShape.CreateAllShapes(triangles).Cast<RigidBodyShape>().ToList();
    }

    /// <summary>
    /// Works from the unscaled sizes kept on the body, not from the shape's present size, so
    /// repeated resizing does not add up.
    /// </summary>
    private static void Resize(BareBody b, Vector3 scale)
    {
        b.Scale = scale;
        switch (b.Shape)
        {
            case SphereShape sphere: sphere.Radius = SphereRadius(b, scale); break;
            case BoxShape box: box.Size = ToJitter(BoxSize(b, scale)); break;
            case CapsuleShape capsule:
                var (r, length) = CapsuleSize(b, scale);
                capsule.Radius = r;
                capsule.Length = length;
                break;
        }
    }

    // sized as the scene's colliders size themselves; the engine refuses shapes of size zero
    private const float MinSize = 1e-4f;

    /// <summary>
    /// A sphere stays round by taking the largest absolute axis scale: radius 0.5 at scale (1, -3,
    /// 2) gives 1.5.
    /// </summary>
    private static float SphereRadius(BareBody b, Vector3 s) =>
        MathF.Max(b.Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z))), MinSize);

    private static Vector3 BoxSize(BareBody b, Vector3 s) => Vector3.Max(Vector3.Abs(b.Size * s), new Vector3(MinSize));

    /// <summary>
    /// Height includes the round ends, while the shape's length is only the straight part between
    /// them. Radius 0.5 and height 2 at scale (1, 2, 1) give radius 0.5 and length 4 - 1 = 3; if
    /// the ends use up the height, the length is MinSize.
    /// </summary>
    private static (float, float) CapsuleSize(BareBody b, Vector3 s)
    {
        float r = MathF.Max(b.Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z)), MinSize);
        return (r, MathF.Max(b.Height * MathF.Abs(s.Y) - 2f * r, MinSize));
    }

    private static JVector ToJitter(Vector3 v) => new(v.X, v.Y, v.Z);

    private static JQuaternion ToJitter(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    private static Vector3 ToNumerics(JVector v) => new(v.X, v.Y, v.Z);
}
