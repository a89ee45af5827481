using System.Numerics;
using System.Reflection;
using ZT.Common;
using ZT.Platform.Loop;
using ZT.Platform.Objects;
using ZT.Platform.Physics;

namespace ZT.Bench;

/// <summary>Frames of a real run as physics saw them: every registered collider's pose, size and state at each frame's end.</summary>
/// <remarks>A frame's end is what the next frame's physics step starts from: the game has moved everything by then.</remarks>
public sealed class PhysicsRecording
{
    // the runtime keeps a collider's engine binding internal; set once the collider has been activated
    private static readonly FieldInfo BindingField = typeof(Collider).GetField("Binding", BindingFlags.NonPublic | BindingFlags.Instance);

    private readonly List<TrackedState[]> _frames = new();
    private readonly List<bool> _treesIgnorePlayer = new();

    public PhysicsRecording(GameRuntime runtime)
    {
        var colliders = new List<Collider>();
        foreach (var obj in runtime.Objects)
        {
            foreach (var c in obj.Components)
                if (c is Collider collider && BindingField.GetValue(collider) != null) colliders.Add(collider);
        }
        Colliders = colliders;
        Head = colliders.Single(c => c.Object.GetComponent<RigidBody>() != null);
        HeadIndex = colliders.IndexOf(Head);
    }

    /// <summary>The colliders known to the engine, in the order they were found.</summary>
    public IReadOnlyList<Collider> Colliders { get; }

    /// <summary>The one collider carried by a rigid body (the snake's head).</summary>
    public Collider Head { get; }

    public int FrameCount => _frames.Count;

    public TrackedState[] Frame(int i) => _frames[i];

    public bool TreesIgnorePlayer(int i) => _treesIgnorePlayer[i];

    /// <summary>The pull the planet gives the head in frame <paramref name="i"/> (the game's own rule: toward the centre, 10 units).</summary>
    public Vector3 HeadForce(int i) => -Vector3.Normalize(_frames[i][HeadIndex].Position) * 10f;

    public int HeadIndex { get; }

    /// <summary>True while no collider has joined the engine since the recording started.</summary>
    public bool SameColliders(GameRuntime runtime)
    {
        int n = 0;
        foreach (var obj in runtime.Objects)
        {
            foreach (var c in obj.Components)
                if (c is Collider collider && BindingField.GetValue(collider) != null) n++;
        }
        return n == Colliders.Count;
    }

    public void Capture(GameRuntime runtime)
    {
        var states = new TrackedState[Colliders.Count];
        for (int i = 0; i < states.Length; i++)
        {
            var c = Colliders[i];
            var pose = c.Object.Pose;
            states[i] = new TrackedState
            {
                Position = pose.Position,
                Rotation = pose.Rotation,
                LocalScale = pose.LocalScale,
                LossyScale = pose.LossyScale,
                Live = c.IsActiveAndEnabled,
                Trigger = c.IsTrigger,
            };
        }
        _frames.Add(states);
        _treesIgnorePlayer.Add(runtime.Physics.GetIgnoreLayerCollision(GameLayers.Tree, GameLayers.Player));
    }
}
