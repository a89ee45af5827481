namespace ZT.Tests.Gameplay.Spawner;

/// <summary>The two hazard kinds, for tests that hold for both.</summary>
public enum RockOrPoison
{
    Rock,
    Poison,
}
