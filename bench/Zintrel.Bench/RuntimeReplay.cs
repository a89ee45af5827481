using System.Diagnostics;
using System.Reflection;
using ZT.Common;
using ZT.Platform.Loop;
using ZT.Platform.Objects;
using ZT.Platform.Physics;

namespace ZT.Bench;

/// <summary>Replays recorded frames on the real scene: the game's moves are made as the game made them, then one physics step of the runtime is timed.</summary>
/// <remarks>
/// The game's contact handlers (eating, game over) are switched off first: their work is the game's, not the
/// runtime's, and they would change the scene under the replay. Contacts are still tracked and delivered.
/// </remarks>
public sealed class RuntimeReplay
{
    private readonly GameRuntime _runtime;
    private readonly PhysicsRecording _recording;
    private readonly Action<float> _step;
    private readonly RigidBody _headBody;
    private int _last = -1;

    public RuntimeReplay(GameRuntime runtime, PhysicsRecording recording)
    {
        _runtime = runtime;
        _recording = recording;
        // the fixed step is the runtime's own (the frame loop calls it); the bench calls the same method
        var step = typeof(PhysicsWorld).GetMethod("Step", BindingFlags.NonPublic | BindingFlags.Instance, new[] { typeof(float) });
        _step = step.CreateDelegate<Action<float>>(runtime.Physics);
        _headBody = recording.Head.Object.GetComponent<RigidBody>();
        MuteContactHandlers();
    }

    /// <summary>Handlers switched off (for the report).</summary>
    public int Muted { get; private set; }

    /// <summary>Makes frame <paramref name="i"/>'s moves, then times one step; returns its ticks.</summary>
    public long Step(int i, float dt)
    {
        Apply(i);
        long t0 = Stopwatch.GetTimestamp();
        _step(dt);
        return Stopwatch.GetTimestamp() - t0;
    }

    public System.Numerics.Vector3 HeadPosition => _recording.Head.Object.Pose.Position;

    private void Apply(int i)
    {
        var states = _recording.Frame(i);
        var before = _last < 0 ? null : _recording.Frame(_last);
        var colliders = _recording.Colliders;
        for (int k = 0; k < states.Length; k++)
        {
            ref readonly var s = ref states[k];
            var c = colliders[k];
            var pose = c.Object.Pose;
            // only what the game changed: an untouched pose costs the runtime nothing, as in play
            if (before == null || s.MovedFrom(before[k]))
            {
                pose.SetPositionAndRotation(s.Position, s.Rotation);
                if (pose.LocalScale != s.LocalScale) pose.LocalScale = s.LocalScale;
            }
            if (c.IsTrigger != s.Trigger) c.IsTrigger = s.Trigger;
            if (c.IsActiveAndEnabled != s.Live) SetLive(c, s.Live);
        }
        bool ignore = _recording.TreesIgnorePlayer(i);
        if (_runtime.Physics.GetIgnoreLayerCollision(GameLayers.Tree, GameLayers.Player) != ignore)
            _runtime.Physics.IgnoreLayerCollision(GameLayers.Tree, GameLayers.Player, ignore);
        _headBody.AddForce(_recording.HeadForce(i));
        _last = i;
    }

    private static void SetLive(Collider c, bool live)
    {
        if (!live) { c.Enabled = false; return; }
        if (!c.Object.ActiveSelf) c.Object.SetActive(true);
        c.Enabled = true;
    }

    private void MuteContactHandlers()
    {
        var seen = new HashSet<SceneObject>();
        foreach (var c in _recording.Colliders)
        {
            if (!seen.Add(c.Object)) continue;
            foreach (var component in c.Object.Components)
            {
                var handler = component.GetType().GetMethod("OnContactBegin", BindingFlags.NonPublic | BindingFlags.Instance, new[] { typeof(Contact) });
                if (handler == null || handler.DeclaringType == typeof(Component) || !component.Enabled) continue;
                component.Enabled = false;
                Muted++;
            }
        }
    }
}
