namespace ZT.Platform.Rendering;

/// <summary>How a surface is drawn: a main colour, named colour properties such as "_Tint", opaque or translucent.</summary>
/// <remarks>
/// Shared by reference: every renderer holding the same material changes with it, as the sky and the
/// snake's look-swap rely on. The main colour is also the property "_Color".
/// </remarks>
public sealed class Material
{
    public static readonly int ColorId = MaterialProperty.PropertyToId("_Color");

    // a handful of properties at most, so a flat list beats a dictionary
    private readonly List<(int Id, Color Value)> _colors = new(2);

    public string Name;
    public Color Color = Color.White;

    /// <summary>Drawn after the opaque pass, back to front, blended by alpha and without writing depth.</summary>
    public bool Translucent;

    public Material(string name = "material") { Name = name; }

    public Material(string name, Color color, bool translucent = false) : this(name)
    {
        Color = color;
        Translucent = translucent;
    }

    /// <summary>A copy with its own properties, for variants of a shared look.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        Color = source.Color;
        Translucent = source.Translucent;
        _colors.AddRange(source._colors);
    }

    public bool HasProperty(int id) => id == ColorId || IndexOf(id) >= 0;

    public bool HasProperty(string name) => HasProperty(MaterialProperty.PropertyToId(name));

    public void SetColor(int id, Color value)
    {
        if (id == ColorId) { Color = value; return; }
        int i = IndexOf(id);
        if (i >= 0) _colors[i] = (id, value);
        else _colors.Add((id, value));
    }

    public void SetColor(string name, Color value) => SetColor(MaterialProperty.PropertyToId(name), value);

    /// <summary>The property's colour; transparent black when the material has no such property.</summary>
    public Color GetColor(int id)
    {
        if (id == ColorId) return Color;
        int i = IndexOf(id);
        return i >= 0 ? _colors[i].Value : Color.Clear;
    }

    public Color GetColor(string name) => GetColor(MaterialProperty.PropertyToId(name));

    private int IndexOf(int id)
    {
        for (int i = 0; i < _colors.Count; i++)
            if (_colors[i].Id == id) return i;
        return -1;
    }

    public override string ToString() => Name;
}
