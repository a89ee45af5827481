namespace ZT.Platform.Physics;

public sealed partial class PhysicsWorld
{
    // bit b of entry a: layers a and b collide
    private readonly uint[] _layerCollides = new uint[32];

    private void InitLayers() => Array.Fill(_layerCollides, uint.MaxValue);

    /// <summary>Switches collisions (and so contacts) between two layers off or back on, for every shape.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (ignore)
        {
            _layerCollides[layerA] &= ~(1u << layerB);
            _layerCollides[layerB] &= ~(1u << layerA);
        }
        else
        {
            _layerCollides[layerA] |= 1u << layerB;
            _layerCollides[layerB] |= 1u << layerA;
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return !LayersCollide(layerA, layerB);
    }

    internal bool LayersCollide(int layerA, int layerB) => (_layerCollides[layerA] & (1u << layerB)) != 0;

    private static void CheckLayer(int layer)
    {
        if (layer < 0 || layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), "layers are 0-31");
    }
}
