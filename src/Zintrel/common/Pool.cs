namespace ZT.Common;

/// <summary>Idle objects kept for reuse; the one idle longest is handed out first.</summary>
public class Pool<T> where T : class
{
    protected List<T> _objectList;
    protected int _maxCapacity;

    public Pool(int maxCapacity)
    {
        _objectList = new List<T>(Math.Max(0, maxCapacity));
        _maxCapacity = maxCapacity;
    }

    /// <summary>Idle objects, oldest first.</summary>
    public int IdleCount => _objectList?.Count ?? 0;

    public virtual void Add(T obj)
    {
        if (obj == null) return;
        _objectList.Add(obj);
    }

    public T Get()
    {
        if (_objectList.Count == 0) return CreateObject();
        var obj = _objectList[0];
        _objectList.RemoveAt(0);
        return obj;
    }

    protected virtual T CreateObject() => Activator.CreateInstance<T>();

    public virtual void Dispose()
    {
        _objectList?.Clear();
        _objectList = null;
    }
}
