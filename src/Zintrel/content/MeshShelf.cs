using System.Collections.Concurrent;
using ZT.Platform.Rendering;

namespace ZT.Content;

/// <summary>Keeps the meshes a builder made, one per key, so scenes that load again share them and a loading screen can make them ahead, on any thread.</summary>
/// <remarks>Only for builders whose mesh depends on the key alone; nothing changes a content mesh once it is made.</remarks>
internal sealed class MeshShelf<TKey>
{
    private readonly ConcurrentDictionary<TKey, Lazy<Mesh>> _made = new();
    private readonly Func<TKey, Lazy<Mesh>> _start;

    public MeshShelf(Func<TKey, Mesh> build) =>
        _start = key => new Lazy<Mesh>(() => build(key), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The mesh for <paramref name="key"/>, made now unless another caller made or is making it.</summary>
    public Mesh Get(TKey key) => _made.GetOrAdd(key, _start).Value;
}
