using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace ZT.Platform.Physics;

/// <summary>
/// Moves shapes that have no rigid body of their own (the snake's segments) the way Jitter2 moves its awake
/// bodies cheaply: their holder is a kinematic body whose tree entry has loose bounds, stretched ahead along
/// its motion, so a move within them is a write of the pose and its bounds, not a trip out of the tree and back.
/// </summary>
/// <remarks>
/// Contacts stay exactly as with static holders: the engine never pairs two bodies of which neither is dynamic,
/// and every move that leaves the loose bounds is filed in the tree at once, as a static move was, so the step
/// sees every pair where the shapes are. The velocity lives for one step only and only stretches the bounds:
/// the engine's own move of the holder during the step is undone before the tree files it, and the velocity is
/// cleared after the step.
/// </remarks>
internal sealed class MovingShapes
{
    // a move this long is a placement somewhere else (an item respawned), filed as it always was
    private const float Jump = 1f;

    private readonly World _world;
    private readonly List<Moved> _moved = new(32);

    private struct Moved
    {
        public JBody Holder;
        public List<RigidBodyShape> Shapes;
        public JVector Position;
        public JQuaternion Orientation;
        public bool Refiled;
    }

    public MovingShapes(World world)
    {
        _world = world;
        world.PostSubStep += Settle;
    }

    /// <summary>Moves a holder of <paramref name="shapes"/> to a pose (or refreshes it after a resize); <paramref name="dt"/> is the step the motion is spread over.</summary>
    public void Move(JBody holder, List<RigidBodyShape> shapes, in JVector position, in JQuaternion orientation, float dt)
    {
        if (holder.MotionType == MotionType.Static)
        {
            // awake for good: a holder that sleeps would keep stale bounds
            holder.DeactivationTime = TimeSpan.MaxValue;
            holder.MotionType = MotionType.Kinematic;
        }
        ref var data = ref holder.Data;
        var step = position - data.Position;
        data.Orientation = orientation;
        if (step.LengthSquared() > Jump * Jump || !(dt > 0f))
        {
            data.Velocity = JVector.Zero;
            holder.Position = position;
            return;
        }
        data.Velocity = step * (1f / dt);
        data.Position = position;
        var nodes = _world.DynamicTree.Nodes;
        bool inside = true;
        for (int i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            shape.UpdateWorldBoundingBox();
            inside &= nodes[((IDynamicTreeProxy)shape).NodePtr].ExpandedBox.Contains(shape.WorldBoundingBox);
        }
        // out of its loose bounds: filed now, so this step pairs it with what it reached
        if (!inside) holder.Position = position;
        _moved.Add(new Moved { Holder = holder, Shapes = shapes, Position = position, Orientation = orientation, Refiled = !inside });
    }

    /// <summary>Writes an awake body's position; true if its shapes stayed inside their loose bounds in the tree, false (nothing filed) if they left them.</summary>
    public bool MoveWithinBounds(JBody body, in JVector position)
    {
        ref var data = ref body.Data;
        if (!data.IsActive) return false;
        data.Position = position;
        var nodes = _world.DynamicTree.Nodes;
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            shape.UpdateWorldBoundingBox();
            if (!nodes[((IDynamicTreeProxy)shape).NodePtr].ExpandedBox.Contains(shape.WorldBoundingBox)) return false;
        }
        return true;
    }

    /// <summary>A holder leaving the world is no longer touched by the step.</summary>
    public void Forget(JBody holder)
    {
        for (int i = _moved.Count - 1; i >= 0; i--)
            if (_moved[i].Holder == holder) _moved.RemoveAt(i);
    }

    /// <summary>After the step: no velocity is left to move the holders or stretch their bounds again.</summary>
    public void EndStep()
    {
        for (int i = 0; i < _moved.Count; i++) _moved[i].Holder.Data.Velocity = JVector.Zero;
        _moved.Clear();
    }

    // after the engine moved the holders by their velocity and before its tree files what moved
    private void Settle(TimeStep timeStep)
    {
        var tree = _world.DynamicTree;
        for (int i = 0; i < _moved.Count; i++)
        {
            var m = _moved[i];
            ref var data = ref m.Holder.Data;
            data.Position = m.Position;
            data.Orientation = m.Orientation;
            if (!m.Refiled) continue;
            // filed tight a moment ago: have the tree file it again, with bounds stretched along its velocity
            for (int s = 0; s < m.Shapes.Count; s++)
            {
                tree.DeactivateProxy(m.Shapes[s]);
                tree.ActivateProxy(m.Shapes[s]);
            }
            m.Refiled = false;
            _moved[i] = m;
        }
    }
}
