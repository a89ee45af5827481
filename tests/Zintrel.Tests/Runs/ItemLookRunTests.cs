/*
 * Checks in a running gameplay scene that food, rocks and poison are drawn where their colliders
 * are. Each test starts its own GameplayRun, lets half a second of game time pass, collects the
 * active objects that carry a given component and measures distances between points. The helpers
 * bring collider centres, mesh bounds and vertices from the object's own space into world space
 * through its pose, so the results can be compared directly. The food test also picks parts of the
 * mesh by vertex colour.
 */
using System.Numerics;
using ZT.Content;
using ZT.Gameplay.Spawner;
using ZT.Platform.Objects;
using ZT.Platform.Physics;
using ZT.Platform.Rendering;

namespace ZT.Tests.Runs;

/// <summary>What the placed items look like against where they collide, in the real gameplay scene.</summary>
public class ItemLookRunTests
{
    private static List<SceneObject> Placed<T>(GameplayRun run) where T : Component =>
        run.Game.Runtime.Objects.Where(o => o.ActiveInHierarchy && o.GetComponent<T>() != null).ToList();

    private static Vector3 ShapeCentre(SceneObject item) => item.Pose.TransformPoint(item.GetComponent<Collider>().Center);

    private static Vector3 MeshCentre(SceneObject item)
    {
        // The middle of the bounding box is used, not the mean of the vertices, so a finely
        // modelled part does not pull it. Corners (0,0,0) and (2,4,2) give (1,2,1) before the pose
        // is applied.
        var (min, max) = item.GetComponent<MeshFilter>().Mesh.Bounds();
        return item.Pose.TransformPoint((min + max) / 2f);
    }

    private static List<Vector3> WorldVertices(SceneObject item, Func<Color, bool> where)
    {
        var mesh = item.GetComponent<MeshFilter>().Mesh;
        return Enumerable.Range(0, mesh.VertexCount).Where(i => where(mesh.Colors[i]))
            .Select(i => item.Pose.TransformPoint(mesh.Positions[i])).ToList();
    }

    /// <summary>
    /// An empty list divides zero by zero and gives NaN, which fails the distance check below
    /// because no comparison with NaN is true.
    /// </summary>
    private static Vector3 Centroid(List<Vector3> points) => points.Aggregate(Vector3.Zero, (s, p) => s + p) / points.Count;

    public static TheoryData<string> Kinds => new() { "food", "rock", "poison" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_placed_item_is_drawn_around_its_collision_shape(string kind)
    {
        using var run = new GameplayRun();
        // past the growth from nothing
        run.Game.RunSeconds(0.5f);
        var items = kind switch
        {
            "food" => Placed<Food>(run),
            "rock" => Placed<Rock>(run),
            _ => Placed<Poison>(run),
        };
        Assert.NotEmpty(items);
        foreach (var item in items)
        {
            float off = Vector3.Distance(MeshCentre(item), ShapeCentre(item));
            Assert.True(off < 0.1f, $"{kind} at {item.Pose.Position}: drawn {off:0.00} away from its collision shape");
        }
    }

    [Fact]
    public void Every_placed_food_is_a_fruit_on_its_sphere_with_the_stem_pointing_away_from_the_planet()
    {
        using var run = new GameplayRun();
        run.Game.RunSeconds(0.5f);
        var foods = Placed<Food>(run);
        Assert.Equal(5, foods.Count);
        foreach (var food in foods)
        {
            var centre = ShapeCentre(food);
            // The planet is taken to be centred on the world origin, so a food's normalized
            // position is also its direction away from the planet.
            var outward = Vector3.Normalize(centre);
            var fruit = Centroid(WorldVertices(food, c => c == FoodMesh.Skin || c == FoodMesh.SkinShade));
            Assert.True(Vector3.Distance(fruit, centre) < 0.05f, $"food at {centre}: the fruit's centre is {Vector3.Distance(fruit, centre):0.00} off its sphere's");

            var stem = WorldVertices(food, c => c == FoodMesh.Stem);
            var tip = stem.MaxBy(p => Vector3.Dot(p - centre, outward));
            var toTip = Vector3.Normalize(tip - centre);
            // Both vectors have length one, so the product is the cosine of the angle between
            // them: 0.9 lets the stem lean by about 26 degrees.
            Assert.True(Vector3.Dot(toTip, outward) > 0.9f, $"food at {centre}: the stem tip points {toTip}, away from the planet is {outward}");
        }
    }
}
