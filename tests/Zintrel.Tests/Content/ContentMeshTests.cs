/*
 * Checks the generated meshes for valid data, flat shading, size, position and repeatability by
 * seed. Meshes maps a name to a factory, and most theories pass only names, so each case builds
 * its own mesh. Parts of a mesh are recognised by vertex colour, either exactly or within Near's
 * tolerance, so a palette change can alter which vertices a test picks. Positions are in the
 * mesh's own space, with the origin as the point it is placed by.
 */
using System.Numerics;
using ZT.Content;
using ZT.Platform.Rendering;

namespace ZT.Tests.Content;

public class ContentMeshTests
{
    /// <summary>
    /// An entry added here also goes through the general mesh test, since AllMeshes reads the keys.
    /// The names in Footprints must match keys here, or the lookup throws.
    /// </summary>
    static readonly Dictionary<string, Func<Mesh>> Meshes = new()
    {
        ["planet"] = () => PlanetMesh.Create(),
        ["snake head"] = SnakeHeadMesh.Create,
        ["light segment"] = () => SnakeSegmentMesh.Create(SnakeSegmentMesh.LightGreen),
        ["dark segment"] = () => SnakeSegmentMesh.Create(SnakeSegmentMesh.DarkGreen),
        ["food"] = FoodMesh.Create,
        ["tree 1"] = () => TreeMesh.Create(1),
        ["tree 2"] = () => TreeMesh.Create(2),
        ["tree 3"] = () => TreeMesh.Create(3),
        ["rock 1"] = () => RockMesh.Create(1),
        ["rock 2"] = () => RockMesh.Create(2),
        ["poison"] = PoisonMesh.Create,
        ["cloud 1"] = () => CloudMesh.Create(1),
        ["cloud 2"] = () => CloudMesh.Create(2),
        ["moon"] = MoonMesh.Create,
    };

    public static TheoryData<string> AllMeshes => new(Meshes.Keys);

    [Theory]
    [MemberData(nameof(AllMeshes))]
    public void MeshIsWellFormedFlatShadedAndSmall(string name)
    {
        var mesh = Meshes[name]();
        int n = mesh.VertexCount;

        // At least one triangle's worth of vertices. Only the planet may go up to the mesh limit;
        // the rest stay within 3000.
        Assert.InRange(n, 3, name == "planet" ? Mesh.MaxVertices : 3000);
        // Normals and colours run parallel to the positions, one per vertex.
        Assert.Equal(n, mesh.Normals.Length);
        Assert.Equal(n, mesh.Colors.Length);
        Assert.Equal(0, mesh.Indices.Length % 3);
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, n - 1));
        Assert.All(mesh.Colors, c =>
        {
            Assert.InRange(c.R, 0f, 1f); Assert.InRange(c.G, 0f, 1f); Assert.InRange(c.B, 0f, 1f); Assert.Equal(1f, c.A);
        });
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            Vector3 a = mesh.Positions[mesh.Indices[t]], b = mesh.Positions[mesh.Indices[t + 1]], c = mesh.Positions[mesh.Indices[t + 2]];
            // The winding gives the face normal: a=(0,0,0), b=(1,0,0), c=(0,1,0) gives (0,0,1),
            // and all three vertex normals must match it. Swapping b and c flips it and fails. A
            // triangle with no area gives NaN, and the comparison with NaN is false, so it fails
            // as well.
            var face = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            for (int k = 0; k < 3; k++)
                Assert.True(Vector3.Distance(face, mesh.Normals[mesh.Indices[t + k]]) < 1e-4f,
                    $"{name}: triangle {t / 3} is not flat-shaded along its winding");
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(12345)]
    public void PlanetFacesOutwardWithinItsReliefBand(int seed)
    {
        var planet = PlanetMesh.Create(10f, seed);

        var radii = planet.Positions.Select(p => p.Length()).ToArray();
        // With a base radius of 10, the relief may go 0.15 either way.
        Assert.InRange(radii.Min(), 9.85f, 10.15f);
        Assert.InRange(radii.Max(), 9.85f, 10.15f);
        Assert.True(radii.Max() - radii.Min() > 0.05f, "the planet should be gently bumpy, not a perfect ball");
        for (int t = 0; t < planet.Indices.Length; t += 3)
        {
            var centroid = (planet.Positions[planet.Indices[t]] + planet.Positions[planet.Indices[t + 1]] + planet.Positions[planet.Indices[t + 2]]) / 3f;
            // The planet is centred on the origin, so the centroid points outward and a positive
            // dot product means the normal does too. One vertex speaks for the triangle because
            // flat shading gives all three the same normal.
            Assert.True(Vector3.Dot(planet.Normals[planet.Indices[t]], centroid) > 0f, $"seed {seed}: triangle {t / 3} faces into the planet");
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(99)]
    public void PlanetIsMostlyGrassWithSandAndDarkPatches(int seed)
    {
        var planet = PlanetMesh.Create(10f, seed);
        int faces = planet.TriangleCount, sand = 0, dark = 0, grass = 0;
        for (int t = 0; t < planet.Indices.Length; t += 3)
        {
            // One vertex is read per triangle, so the counts below are faces, not vertices.
            var c = planet.Colors[planet.Indices[t]];
            if (Near(c, PlanetMesh.Sand)) sand++;
            else if (Near(c, PlanetMesh.DarkGrass)) dark++;
            else if (Near(c, PlanetMesh.Grass)) grass++;
        }

        // A face near none of the three colours is counted nowhere and makes this sum fall short.
        Assert.Equal(faces, sand + dark + grass);
        Assert.InRange(sand / (float)faces, 0.05f, 0.3f);
        Assert.InRange(dark / (float)faces, 0.05f, 0.3f);
        // As the three counts add up to all faces, this means grass covers more than half of them.
        Assert.True(grass > sand + dark, $"grass {grass}, sand {sand}, dark {dark}");
    }

    // Within the planet's per-face brightness jitter of a palette colour.
    static bool Near(Color c, Color palette) =>
        MathF.Abs(c.R - palette.R) < 0.06f && MathF.Abs(c.G - palette.G) < 0.06f && MathF.Abs(c.B - palette.B) < 0.06f;

    public static TheoryData<string> SeededMeshes => new() { "planet", "tree", "rock", "cloud" };

    /// <summary>
    /// Any kind not named here builds a cloud, so a new entry in SeededMeshes needs its own arm.
    /// </summary>
    static Mesh Seeded(string kind, int seed) => kind switch
    {
        "planet" => PlanetMesh.Create(10f, seed),
        "tree" => TreeMesh.Create(seed),
        "rock" => RockMesh.Create(seed),
        _ => CloudMesh.Create(seed),
    };

    [Theory]
    [MemberData(nameof(SeededMeshes))]
    public void SameSeedGivesTheSameMeshAndAnotherSeedAnother(string kind)
    {
        Mesh first = Seeded(kind, 5), again = Seeded(kind, 5), other = Seeded(kind, 6);

        Assert.Equal(first.Positions, again.Positions);
        Assert.Equal(first.Normals, again.Normals);
        Assert.Equal(first.Colors, again.Colors);
        Assert.Equal(first.Indices, again.Indices);
        // Only the shape is compared: a seed that changed nothing but colours would fail.
        Assert.False(first.Positions.SequenceEqual(other.Positions), $"{kind}: seeds 5 and 6 built the same shape");
    }

    // name, lowest y range, height range, widest horizontal extent range
    public static TheoryData<string, float, float, float, float, float, float> Footprints => new()
    {
        { "poison", -0.01f, 0.01f, 0.5f, 0.7f, 0.3f, 0.6f },
        { "tree 1", -0.01f, 0.01f, 2.2f, 2.8f, 1f, 2f },
        { "tree 2", -0.01f, 0.01f, 2.2f, 2.8f, 1f, 2f },
        { "tree 3", -0.01f, 0.01f, 2.2f, 2.8f, 1f, 2f },
        { "rock 1", -0.1f, 0.02f, 0.3f, 0.8f, 0.6f, 1f },
        { "rock 2", -0.1f, 0.02f, 0.3f, 0.8f, 0.6f, 1f },
        { "light segment", -0.45f, -0.35f, 0.75f, 0.85f, 0.75f, 0.85f },
        { "moon", -1.25f, -1.1f, 2.2f, 2.5f, 2.2f, 2.5f },
    };

    [Theory]
    [MemberData(nameof(Footprints))]
    public void MeshSitsWhereThePlacerExpects(string name, float lowMin, float lowMax, float heightMin, float heightMax, float widthMin, float widthMax)
    {
        var (min, max) = Meshes[name]().Bounds();
        var size = max - min;

        // Trees and poison must start within 0.01 of the origin's height, so they stand on the
        // ground, while rocks may sink by up to 0.1. The segment and the moon are centred instead:
        // a lowest point near -0.4 with a height near 0.8 puts the middle at the origin.
        Assert.InRange(min.Y, lowMin, lowMax);
        Assert.InRange(size.Y, heightMin, heightMax);
        Assert.InRange(MathF.Max(size.X, size.Z), widthMin, widthMax);
    }

    [Fact]
    public void FoodStandsOnItsForwardAxisWithTheFruitOnTheOrigin()
    {
        // the food turns its forward axis away from the planet and collides as a sphere around its origin
        var food = FoodMesh.Create();
        var (min, max) = food.Bounds();
        var size = max - min;
        // The food's height is measured along Z, its forward axis, and its width across X and Y.
        Assert.InRange(size.Z, 0.45f, 0.7f);
        Assert.InRange(MathF.Max(size.X, size.Y), 0.4f, 0.6f);

        // The stem is left out by colour, as it would pull the centre up the Z axis. Both skin
        // shades are needed, since one alone covers only part of the fruit.
        var fruit = Centroid(Enumerable.Range(0, food.VertexCount)
            .Where(i => food.Colors[i] == FoodMesh.Skin || food.Colors[i] == FoodMesh.SkinShade).Select(i => food.Positions[i]).ToList());
        Assert.True(fruit.Length() < 0.01f, $"fruit centred at {fruit}");
        // The fruit is centred on the origin, so this limits how far the food reaches back toward
        // the planet.
        Assert.InRange(min.Z, -0.25f, -0.2f);
        var stem = Enumerable.Range(0, food.VertexCount).Where(i => food.Colors[i] == FoodMesh.Stem).Select(i => food.Positions[i]).ToList();
        Assert.All(stem, p => Assert.True(p.Z > 0.15f && MathF.Abs(p.X) < 0.05f && MathF.Abs(p.Y) < 0.05f, $"stem vertex {p}"));
        // the warm side faces out, toward the camera above
        Assert.True(Centroid(Enumerable.Range(0, food.VertexCount).Where(i => food.Colors[i] == FoodMesh.Skin).Select(i => food.Positions[i]).ToList()).Z > 0.1f);
    }

    [Fact]
    public void HeadIsLongerThanWideAndItsTwoEyesLookForwardFromTheTop()
    {
        var head = SnakeHeadMesh.Create();
        var (min, max) = head.Bounds();
        // Z is forward and X sideways. The two ranges meet only at 0.9, so the length cannot fall
        // below the width.
        Assert.InRange(max.Z - min.Z, 0.9f, 1.1f);
        Assert.InRange(max.X - min.X, 0.7f, 0.9f);

        // Takes -1 and then 1, the sign of X that tells one eye from the other.
        for (int side = -1; side <= 1; side += 2)
        {
            var whites = Where(head, SnakeHeadMesh.Eye, side);
            var pupils = Where(head, SnakeHeadMesh.Pupil, side);
            Assert.NotEmpty(whites);
            Assert.NotEmpty(pupils);
            var eye = Centroid(whites);
            Assert.True(eye.Y > 0f && eye.Z > 0f, $"eye at {eye} should be on the upper front");
            Assert.True(Centroid(pupils).Z > eye.Z + 0.05f, "pupil should sit on the front of the eye");
        }
    }

    /// <summary>
    /// Colours must match exactly. A vertex at X = 0 has sign 0 and belongs to neither side.
    /// </summary>
    static List<Vector3> Where(Mesh m, Color color, int side) =>
        Enumerable.Range(0, m.VertexCount).Where(i => m.Colors[i] == color && Math.Sign(m.Positions[i].X) == side)
            .Select(i => m.Positions[i]).ToList();

    /// <summary>
    /// An empty list gives zero divided by zero, a vector of NaN that fails the comparisons made on
    /// it; the head test checks for empty lists beforehand.
    /// </summary>
    static Vector3 Centroid(List<Vector3> points) => points.Aggregate(Vector3.Zero, (s, p) => s + p) / points.Count;

    [Fact]
    public void SegmentTakesTheColourItIsGiven()
    {
        // If the two greens were equal, the checks below could not tell the argument from a fixed
        // colour.
        Assert.NotEqual(SnakeSegmentMesh.LightGreen, SnakeSegmentMesh.DarkGreen);
        Assert.All(SnakeSegmentMesh.Create(SnakeSegmentMesh.DarkGreen).Colors, c => Assert.Equal(SnakeSegmentMesh.DarkGreen, c));
        Assert.All(SnakeSegmentMesh.Create(SnakeSegmentMesh.LightGreen).Colors, c => Assert.Equal(SnakeSegmentMesh.LightGreen, c));
    }
}
