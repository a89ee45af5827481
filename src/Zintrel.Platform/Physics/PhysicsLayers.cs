namespace ZT.Platform.Physics;

/// <summary>The named physics layers (an object's layer number selects one; masks use bit n for layer n).</summary>
public static class PhysicsLayers
{
    public const int Default = 0;
    public const int Tree = 1;
    public const int Player = 2;
    public const int World = 7;
    public const int Food = 15;

    private static readonly string[] Names = BuildNames();

    private static string[] BuildNames()
    {
        var names = new string[32];
        names[Default] = "Default";
        names[Tree] = "Tree";
        names[Player] = "Player";
        names[World] = "World";
        names[Food] = "Food";
        return names;
    }

    /// <summary>The layer number of a name, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < Names.Length; i++)
            if (Names[i] != null && Names[i] == name) return i;
        return -1;
    }

    /// <summary>The name of a layer, or an empty string for an unnamed or invalid one.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] ?? "" : "";

    /// <summary>A mask selecting just this layer.</summary>
    public static int MaskOf(int layer) => 1 << layer;
}
