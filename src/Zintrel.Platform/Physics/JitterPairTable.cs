using System.Reflection;
using Jitter2;
using Jitter2.Collision;

namespace ZT.Platform.Physics;

/// <summary>
/// Starts Jitter2's table of candidate pairs small. The library walks the whole table every step, empty slots
/// included, and never makes it smaller than 16,384 slots; a world of a few dozen shapes pays for all of them.
/// </summary>
/// <remarks>
/// The table is internal to the library and has no option, so this is the one place that reaches into it, for
/// the one version it was read against (the package reference is pinned to it). The table is swapped while
/// empty for a smaller one of the same kind and keeps its own rules: when it fills past half it grows to the
/// library's size, and once few pairs are left it is rehashed back by its own code. Any other version, or a
/// member that is not where it was, leaves the library's table as it is.
/// </remarks>
internal static class JitterPairTable
{
    /// <summary>The build of Jitter2 whose internals this was read against.</summary>
    public const string ReadAgainst = "2.13.0+8f72ddf5ed103fa791f421b35059604cd862160a";

    /// <summary>Slots to start with: a power of two, as the table's hashing needs; the game's worlds stay far below half of it.</summary>
    public const int StartSlots = 256;

    private static readonly FieldInfo PairsField =
        typeof(DynamicTree).GetField("potentialPairs", BindingFlags.NonPublic | BindingFlags.Instance);

    private static readonly FieldInfo SlotsField =
        PairsField?.FieldType.GetField("Slots", BindingFlags.Public | BindingFlags.Instance);

    // the table's own rehash into a given number of slots
    private static readonly MethodInfo ResizeMethod =
        PairsField?.FieldType.GetMethod("Resize", BindingFlags.NonPublic | BindingFlags.Instance, [typeof(int)]);

    /// <summary>Pairs at most in a table taken back to its small size: a quarter of it, well below where it grows.</summary>
    private const int TrimBelow = StartSlots / 4;

    /// <summary>The Jitter2 build in use.</summary>
    public static string LibraryVersion =>
        typeof(World).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;

    /// <summary>Whether this build's table can be started small (the version matches and the fields are where they were).</summary>
    public static bool Applies =>
        LibraryVersion == ReadAgainst && PairsField != null && SlotsField != null && SlotsField.FieldType.IsArray
        && ResizeMethod != null;

    /// <summary>Gives a new, empty world's tree the small table; false (and the library's own) when it cannot.</summary>
    public static bool StartSmall(World world)
    {
        if (!Applies) return false;
        var tree = world.DynamicTree;
        if (tree.HashSetInfo.Count != 0) return false;
        try
        {
            object pairs = PairsField.GetValue(tree);
            if (pairs == null) return false;
            SlotsField.SetValue(pairs, Array.CreateInstance(SlotsField.FieldType.GetElementType(), StartSlots));
        }
        catch (Exception e) when (e is FieldAccessException or ArgumentException or TargetException or NotSupportedException)
        {
            return false;
        }
        return tree.HashSetInfo.TotalSize == StartSlots;
    }

    /// <summary>Takes a table that grew back to its small size once few pairs are left in it; call between steps.</summary>
    /// <remarks>
    /// Building a scene files every triangle of a mesh with the shapes around it, a burst of pairs the library
    /// prunes over the next steps, but it never makes the table smaller than its own minimum again. The rehash is
    /// the table's own; it allocates the new slots once per burst, never in a steady frame.
    /// </remarks>
    public static void KeepSmall(World world)
    {
        var (slots, pairs) = world.DynamicTree.HashSetInfo;
        if (slots <= StartSlots || pairs > TrimBelow || !Applies) return;
        try
        {
            ResizeMethod.Invoke(PairsField.GetValue(world.DynamicTree), [StartSlots]);
        }
        catch (Exception e) when (e is TargetInvocationException or ArgumentException or TargetException or NotSupportedException)
        {
            // the library's table stays as it is
        }
    }
}
