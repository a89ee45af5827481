using ZT.Platform.Objects;

namespace ZT.Platform.Physics;

public sealed partial class PhysicsWorld
{
    // pairs touching in this step and in the previous one, keyed by both shapes' serials;
    // tracked here because Jitter2 forgets a body's contacts whenever the game places it
    private HashSet<long> _touching = new(256);
    private HashSet<long> _touchedBefore = new(256);
    private readonly List<ContactPair> _began = new(32);

    /// <summary>Whether two shapes may collide at all: both live, both solid, layers not switched off.</summary>
    internal bool CanTouch(ColliderBinding a, ColliderBinding b) =>
        a.Collider.IsActiveAndEnabled && b.Collider.IsActiveAndEnabled
        && !a.Collider.IsTrigger && !b.Collider.IsTrigger
        && LayersCollide(a.Object.Layer, b.Object.Layer);

    /// <summary>Called by the filter for every touching shape pair; a mesh may call it once per triangle.</summary>
    internal void RecordTouch(ColliderBinding a, ColliderBinding b)
    {
        long key = a.Serial < b.Serial ? PairKey(a.Serial, b.Serial) : PairKey(b.Serial, a.Serial);
        if (!_touching.Add(key)) return;
        if (!_touchedBefore.Contains(key)) _began.Add(new ContactPair(a, b));
    }

    private static long PairKey(int low, int high) => ((long)low << 32) | (uint)high;

    private void BeginContactStep()
    {
        _touching.Clear();
        _began.Clear();
    }

    private void EndContactStep() => (_touching, _touchedBefore) = (_touchedBefore, _touching);

    private void DeliverContacts()
    {
        SortBegan();
        for (int i = 0; i < _began.Count; i++)
        {
            // every pair found in the step is delivered even if a handler switches a shape off meanwhile;
            // only components that are no longer live miss it
            var pair = _began[i];
            Deliver(pair.First, pair.Second);
            Deliver(pair.Second, pair.First);
        }
        _began.Clear();
    }

    // the engine finds pairs in no useful order; a handful begin per step, so insertion sort
    private void SortBegan()
    {
        for (int i = 1; i < _began.Count; i++)
        {
            var item = _began[i];
            int j = i - 1;
            while (j >= 0 && item.Precedes(_began[j]))
            {
                _began[j + 1] = _began[j];
                j--;
            }
            _began[j + 1] = item;
        }
    }

    private static void Deliver(ColliderBinding own, ColliderBinding other)
    {
        var contact = new Contact(other.Object, other.Collider, own.Collider);
        SendTo(own.Object, contact);
        var bodyObject = own.Owner?.Component.Object;
        if (bodyObject != null && bodyObject != own.Object) SendTo(bodyObject, contact);
    }

    private static void SendTo(SceneObject obj, Contact contact)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsActiveAndEnabled) c.CallContactBegin(contact);
        }
    }
}
