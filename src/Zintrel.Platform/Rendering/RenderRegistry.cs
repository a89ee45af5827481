using System.Runtime.CompilerServices;
using ZT.Platform.Loop;

namespace ZT.Platform.Rendering;

/// <summary>The live renderers and particle bursts of one runtime, in activation order, for the host's renderer.</summary>
/// <remarks>Components add themselves when they go live and leave when they stop, so drawing never searches the scene.</remarks>
public sealed class RenderRegistry
{
    private static readonly ConditionalWeakTable<GameRuntime, RenderRegistry> All = new();

    private readonly List<MeshRenderer> _renderers = new(128);
    private readonly List<ParticleBurst> _bursts = new(16);

    public static RenderRegistry Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return All.GetValue(runtime, _ => new RenderRegistry());
    }

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;
    public IReadOnlyList<ParticleBurst> Bursts => _bursts;

    internal void Add(MeshRenderer r) { if (!_renderers.Contains(r)) _renderers.Add(r); }
    internal void Remove(MeshRenderer r) => _renderers.Remove(r);
    internal void Add(ParticleBurst b) { if (!_bursts.Contains(b)) _bursts.Add(b); }
    internal void Remove(ParticleBurst b) => _bursts.Remove(b);
}
