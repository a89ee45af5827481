using ZT.Platform.Physics;

namespace ZT.Common;

/// <summary>The game's physics layers: code uses these numbers, the runtime's layer table their names.</summary>
public static class GameLayers
{
    public const int Default = PhysicsLayers.Default;
    public const int Tree = 1;
    public const int Player = 2;
    public const int World = 7;
    public const int Food = 15;

    /// <summary>Names the layers in the runtime's table; the game does it once at start.</summary>
    public static void Register()
    {
        PhysicsLayers.Name(Tree, GlobalConstants.Tree);
        PhysicsLayers.Name(Player, GlobalConstants.Player);
        PhysicsLayers.Name(World, GlobalConstants.World);
        PhysicsLayers.Name(Food, GlobalConstants.Food);
    }
}
