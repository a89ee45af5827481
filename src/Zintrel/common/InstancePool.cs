using System.Numerics;
using ZT.Platform.Objects;

namespace ZT.Common;

/// <summary>A pool of instances of one template; idle ones wait deactivated under a parent object.</summary>
public class InstancePool : Pool<object>
{
    private readonly List<Prefab> _templateList;
    private readonly SceneObject _parent;

    public InstancePool(Prefab template, int maxCapacity, SceneObject parent) : base(maxCapacity)
    {
        _templateList = new List<Prefab> { template };
        _parent = parent;
    }

    /// <summary>Puts back a scene object, or the scene object of a component.</summary>
    public override void Add(object obj)
    {
        if (obj == null) return;
        var go = obj as SceneObject ?? (obj as Component)?.Object;
        if (go == null) return;
        base.Add(go);
        go.SetActive(false);
        go.SetParent(_parent, keepWorldPose: true);
    }

    /// <summary>Takes an instance out, under <paramref name="newParent"/>, returning it or its component of type T.</summary>
    public T Get<T>(SceneObject newParent, bool shouldSearchChildren) where T : class
    {
        var obj = (SceneObject)Get();
        T result;
        if (typeof(T) == typeof(SceneObject)) result = obj as T;
        else if (shouldSearchChildren) result = obj.GetComponentInChildren<T>(includeInactive: true);
        else result = obj.GetComponent<T>();
        obj.SetActive(true);
        obj.SetParent(newParent, keepWorldPose: true);
        obj.Pose.LocalScale = Vector3.One;
        return result;
    }

    protected override object CreateObject() => _templateList[0].Instantiate();

    /// <summary>Idle instances stay where they are and go away with their parent.</summary>
    public override void Dispose() { }
}
