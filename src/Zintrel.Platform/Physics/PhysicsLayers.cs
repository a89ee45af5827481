namespace ZT.Platform.Physics;

/// <summary>The layer table: an object's layer number (0-31) selects one; masks use bit n for layer n.</summary>
/// <remarks>The runtime names only <see cref="Default"/>; a game names its own layers once at start.</remarks>
public static class PhysicsLayers
{
    public const int Default = 0;

    private static readonly string[] Names = BuildNames();

    private static string[] BuildNames()
    {
        var names = new string[32];
        names[Default] = "Default";
        return names;
    }

    /// <summary>Gives <paramref name="layer"/> its name; naming a layer again the same way is harmless.</summary>
    /// <exception cref="InvalidOperationException">The layer or the name is taken by another.</exception>
    public static void Name(int layer, string name)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(layer, 31);
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (Names)
        {
            if (Names[layer] == name) return;
            if (Names[layer] != null) throw new InvalidOperationException($"layer {layer} is already named \"{Names[layer]}\"");
            if (Array.IndexOf(Names, name) >= 0) throw new InvalidOperationException($"\"{name}\" already names layer {Array.IndexOf(Names, name)}");
            Names[layer] = name;
        }
    }

    /// <summary>The layer number of a name, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        lock (Names)
        {
            for (int i = 0; i < Names.Length; i++)
                if (Names[i] != null && Names[i] == name) return i;
        }
        return -1;
    }

    /// <summary>The name of a layer, or an empty string for an unnamed or invalid one.</summary>
    public static string LayerToName(int layer)
    {
        if (layer is < 0 or >= 32) return "";
        lock (Names) return Names[layer] ?? "";
    }

    /// <summary>A mask selecting just this layer.</summary>
    public static int MaskOf(int layer) => 1 << layer;
}
