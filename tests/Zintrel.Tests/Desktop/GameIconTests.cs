using ZT.Desktop.Hosting;

namespace ZT.Tests.Desktop;

/// <summary>The icon drawn in code, and the PNG the published Linux folder carries, which must be that same drawing.</summary>
public class GameIconTests
{
    private static string Packaging => Path.Combine(RepoRoot(), "src", "Zintrel.Desktop", "packaging");

    [Fact]
    public void The_checked_in_png_is_the_drawing()
    {
        using var dir = new OwnedDataDir();
        string drawn = dir.File("zintrel.png");
        Assert.True(GameIcon.WritePng(drawn));
        string kept = Path.Combine(Packaging, "zintrel.png");
        // the one way to bring the file up to date after the drawing changed
        if (Environment.GetEnvironmentVariable("ZINTREL_WRITE_ICON") == "1") File.Copy(drawn, kept, overwrite: true);
        Assert.True(File.Exists(kept), $"{kept} is missing: ZINTREL_WRITE_ICON=1 dotnet test --filter GameIconTests writes it");
        Assert.Equal(File.ReadAllBytes(drawn), File.ReadAllBytes(kept));
    }

    [Fact]
    public void The_icon_shows_the_planet_inside_a_rounded_square()
    {
        var px = GameIcon.Pixels();
        int n = GameIcon.Size;
        (byte R, byte G, byte B, byte A) At(int x, int y) { int i = (y * n + x) * 4; return (px[i], px[i + 1], px[i + 2], px[i + 3]); }

        Assert.Equal(0, At(1, 1).A); // a rounded corner lets the desktop through
        var planet = At(n / 2, n * 3 / 4);
        Assert.True(planet.A == 255 && planet.G > planet.R && planet.G > planet.B, $"not the planet's green: {planet}");
        var rim = At(n / 2, 11);
        Assert.True(rim.R > 200 && rim.G > 150 && rim.B < 60, $"not the amber rim: {rim}");
        // many colours: a drawing, not a blank square
        var colours = new HashSet<int>();
        for (int i = 0; i < px.Length; i += 4) colours.Add(px[i] << 16 | px[i + 1] << 8 | px[i + 2]);
        Assert.True(colours.Count > 100, $"{colours.Count} colours");
    }

    [Fact]
    public void The_desktop_entry_starts_the_game_with_its_icon()
    {
        var lines = File.ReadAllLines(Path.Combine(Packaging, "zintrel.desktop"));
        Assert.Equal("[Desktop Entry]", lines[0]);
        Assert.Contains("Exec=zintrel", lines);
        Assert.Contains("Icon=zintrel", lines);
        Assert.Contains("Type=Application", lines);
    }

    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Zintrel.sln"))) return d.FullName;
        throw new InvalidOperationException("no Zintrel.sln above " + AppContext.BaseDirectory);
    }
}
