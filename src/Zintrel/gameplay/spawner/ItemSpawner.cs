namespace ZT.Gameplay.Spawner;

/// <summary>
/// Keeps items of one kind on the planet on the shared schedule and does nothing else, for an item whose spawner hears
/// no hub event (a new power-up): its scene places it with <see cref="HazardSpawner{T}.Schedule"/>, no spawner of its own.
/// </summary>
public sealed class ItemSpawner<T> : HazardSpawner<T> where T : HazardItem
{
    // the scene gives the schedule before the spawner starts
    public ItemSpawner() : base(0, 0f) { }
}
