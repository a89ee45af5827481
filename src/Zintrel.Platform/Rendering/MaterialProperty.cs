/*
 * Numbers names in order of first request, so an id can differ between runs; one lock guards both
 * collections.
 */
namespace ZT.Platform.Rendering;

/// <summary>Numeric identifiers of named material properties such as "_Tint", stable for the process.</summary>
public static class MaterialProperty
{
    private static readonly Dictionary<string, int> Ids = new();
    private static readonly List<string> Names = new();

    public static int PropertyToId(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (Ids)
        {
            if (Ids.TryGetValue(name, out int id)) return id;
            // Ids start at 1, so id n sits at index n - 1 and 0 names nothing.
            id = Names.Count + 1;
            Names.Add(name);
            Ids[name] = id;
            return id;
        }
    }

    public static string NameOf(int id)
    {
        lock (Ids) return id >= 1 && id <= Names.Count ? Names[id - 1] : null;
    }
}
