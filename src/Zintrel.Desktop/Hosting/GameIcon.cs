using System.Numerics;
using Raylib_cs;
using ZT.Content;
using GameColor = ZT.Platform.Rendering.Color;

namespace ZT.Desktop.Hosting;

/// <summary>The game's icon, drawn in code from the game's own colours: a planet at night with the snake curled over it.</summary>
/// <remarks>
/// The window takes it at start; the published Linux folder carries it as <c>zintrel.png</c>, written from this
/// same drawing (<c>ZINTREL_WRITE_ICON=1 dotnet test --filter GameIconTests</c> writes it anew).
/// </remarks>
public static unsafe class GameIcon
{
    public const int Size = 256;

    private static readonly GameColor Night = GameColor.Hex("#0E1020");
    private static readonly GameColor Rim = GameColor.Hex("#FFB703");

    /// <summary>The icon's RGBA pixels, rows from the top, <paramref name="size"/> square.</summary>
    public static byte[] Pixels(int size = Size)
    {
        var canvas = new Canvas(size);
        float s = size / 256f;
        // a rounded night square with an amber rim, the planet low in it, and the snake crawling over its top
        canvas.RoundedSquare(8 * s, 48 * s, Rim);
        canvas.RoundedSquare(16 * s, 40 * s, Night);
        var planet = new Vector2(128, 166) * s;
        float radius = 78 * s;
        canvas.Disc(planet, radius, PlanetMesh.DarkGrass);
        canvas.Disc(planet - new Vector2(10, 12) * s, radius * 0.86f, PlanetMesh.Grass);
        canvas.Disc(planet + new Vector2(30, 28) * s, 14 * s, PlanetMesh.Sand);
        canvas.Disc(planet + new Vector2(-40, 34) * s, 9 * s, PlanetMesh.Sand);

        // the body: segments along an arc above the planet, lighter and darker in turn, the head at the right
        const int segments = 9;
        float arc = radius + 22 * s;
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.PI * (1.12f - 0.62f * i / (segments - 1));
            var at = planet + new Vector2(MathF.Cos(a), -MathF.Sin(a)) * arc;
            float r = (15 + 3f * i / (segments - 1)) * s;
            canvas.Disc(at, r, i % 2 == 0 ? SnakeSegmentMesh.DarkGreen : SnakeSegmentMesh.LightGreen);
        }
        float headAngle = MathF.PI * 0.40f;
        var head = planet + new Vector2(MathF.Cos(headAngle), -MathF.Sin(headAngle)) * arc;
        canvas.Disc(head, 26 * s, SnakeHeadMesh.Lime);
        var ahead = new Vector2(MathF.Sin(headAngle), MathF.Cos(headAngle));
        var side = new Vector2(-ahead.Y, ahead.X);
        foreach (float k in new[] { -1f, 1f })
        {
            var eye = head + ahead * (8 * s) + side * (k * 11 * s) - new Vector2(0, 6) * s;
            canvas.Disc(eye, 7.5f * s, SnakeHeadMesh.Eye);
            canvas.Disc(eye + ahead * (2.5f * s), 3.5f * s, Night);
        }
        // the meal it is after
        var food = planet + new Vector2(MathF.Cos(0.16f * MathF.PI), -MathF.Sin(0.16f * MathF.PI)) * arc;
        canvas.Disc(food, 13 * s, FoodMesh.Skin);
        canvas.Disc(food - new Vector2(4, 4) * s, 5 * s, GameColor.Lerp(FoodMesh.SkinShade, GameColor.White, 0.6f));
        canvas.Disc(food + new Vector2(3, -15) * s, 5 * s, FoodMesh.Leaf);
        return canvas.Rgba;
    }

    /// <summary>Gives the open window the icon; a window manager that shows none simply ignores it.</summary>
    public static void SetOnWindow()
    {
        var image = ToImage(Pixels());
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>Writes the icon as a PNG; false when it could not be written.</summary>
    public static bool WritePng(string path, int size = Size)
    {
        var image = ToImage(Pixels(size));
        try
        {
            fixed (byte* name = System.Text.Encoding.UTF8.GetBytes(path + "\0")) return Raylib.ExportImage(image, (sbyte*)name);
        }
        finally { Raylib.UnloadImage(image); }
    }

    private static Image ToImage(byte[] rgba)
    {
        int size = (int)MathF.Sqrt(rgba.Length / 4);
        // raylib frees image data with its own allocator
        void* data = Raylib.MemAlloc((uint)rgba.Length);
        fixed (byte* src = rgba) Buffer.MemoryCopy(src, data, rgba.Length, rgba.Length);
        return new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>Straight-alpha RGBA with shapes laid over each other, edges smoothed over one pixel.</summary>
    private sealed class Canvas
    {
        private readonly int _size;
        public readonly byte[] Rgba;

        public Canvas(int size)
        {
            _size = size;
            Rgba = new byte[size * size * 4];
        }

        public void Disc(Vector2 centre, float radius, GameColor color) =>
            Fill(color, (x, y) => radius - Vector2.Distance(new Vector2(x, y), centre));

        /// <summary>A square inset by <paramref name="inset"/> with corners of <paramref name="corner"/> radius.</summary>
        public void RoundedSquare(float inset, float corner, GameColor color)
        {
            float half = _size / 2f - inset, inner = half - corner, mid = _size / 2f;
            Fill(color, (x, y) =>
            {
                float dx = MathF.Max(MathF.Abs(x - mid) - inner, 0), dy = MathF.Max(MathF.Abs(y - mid) - inner, 0);
                return corner - MathF.Sqrt(dx * dx + dy * dy);
            });
        }

        // inside(x, y) is the distance inside the shape's edge (negative outside), at the pixel's centre
        private void Fill(GameColor color, Func<float, float, float> inside)
        {
            for (int y = 0; y < _size; y++)
            for (int x = 0; x < _size; x++)
            {
                float cover = Math.Clamp(inside(x + 0.5f, y + 0.5f) + 0.5f, 0f, 1f) * color.A;
                if (cover <= 0) continue;
                int i = (y * _size + x) * 4;
                float below = Rgba[i + 3] / 255f;
                float alpha = cover + below * (1 - cover);
                Blend(i, color.R, cover, below, alpha);
                Blend(i + 1, color.G, cover, below, alpha);
                Blend(i + 2, color.B, cover, below, alpha);
                Rgba[i + 3] = (byte)MathF.Round(alpha * 255);
            }
        }

        private void Blend(int i, float value, float cover, float below, float alpha)
        {
            float mixed = (value * cover + Rgba[i] / 255f * below * (1 - cover)) / alpha;
            Rgba[i] = (byte)MathF.Round(Math.Clamp(mixed, 0f, 1f) * 255);
        }
    }
}
