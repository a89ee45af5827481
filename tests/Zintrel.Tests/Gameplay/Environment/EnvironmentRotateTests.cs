/*
 * Checks that RotateSceneObject carries its object round the world's up axis through the origin,
 * at _angle degrees per second, without changing its height or distance. The tests place an
 * object, set _angle while the world is being built, step frames and measure the pose that
 * results. The last test does the same for the real sky decorations from EnvironmentContent.
 */
using System.Numerics;
using ZT.Gameplay.Environment;
using ZT.Platform.Objects;
using ZT.Platform.Rendering;
using ZT.Scenes;
using ZT.Tests.Gameplay.Spawner;

namespace ZT.Tests.Gameplay.Environment;

public class EnvironmentRotateTests
{
    public EnvironmentRotateTests() => SpawnWorld.ResetSingletons();

    /// <summary>Degrees about the world's up axis from +x, positive the way +x turns toward -z.</summary>
    private static float Heading(Vector3 v) => MathF.Atan2(-v.Z, v.X) * 180f / MathF.PI;

    /// <summary>
    /// The expected turn is angle × frames / 60: 90 degrees per second gives 1.5 after one frame,
    /// and 30 gives 60 after 120 frames. A negative angle turns the other way.
    /// </summary>
    [Theory]
    [InlineData(90f, 1, 1.5f)]
    [InlineData(-90f, 1, -1.5f)]
    [InlineData(90f, 60, 90f)]
    [InlineData(30f, 120, 60f)]
    [InlineData(0f, 30, 0f)]
    public void The_object_circles_the_planet_centre_about_the_world_up_axis(float angle, int frames, float expectedDegrees)
    {
        SceneObject moon = null;
        var world = new TestWorld(_ =>
        {
            moon = new SceneObject("Moon");
            // On the +x side the heading starts at 0, so the final heading is the turn itself. The
            // horizontal radius is 15 and the height 3.
            moon.Pose.Position = new Vector3(15, 3, 0);
            moon.AddComponent<RotateSceneObject>()._angle = angle;
        });
        world.Frames(frames);

        var p = moon.Pose.Position;
        Assert.Equal(3f, p.Y, 3);
        Assert.Equal(15f, new Vector2(p.X, p.Z).Length(), 3);
        Assert.Equal(expectedDegrees, Heading(p), 2);
        // it turns as it goes round, so it keeps showing the planet the same side
        Assert.Equal(expectedDegrees, Heading(moon.Pose.Right), 2);
    }

    [Fact]
    public void Half_an_hour_of_small_turns_does_not_spiral_the_object_in_or_out()
    {
        SceneObject cloud = null;
        var world = new TestWorld(_ =>
        {
            cloud = new SceneObject("Cloud");
            cloud.Pose.Position = new Vector3(0, 4, -14);
            cloud.AddComponent<RotateSceneObject>()._angle = 7f;
        });
        // 108,000 frames at 7 degrees per second make 12,600 degrees, or 35 full turns, enough for
        // small rounding errors in radius or height to add up.
        world.Frames(30 * 60 * 60);

        var p = cloud.Pose.Position;
        Assert.Equal(14f, new Vector2(p.X, p.Z).Length(), 2);
        Assert.Equal(4f, p.Y, 3);
    }

    [Fact]
    public void The_clouds_and_the_moon_keep_their_orbits_in_their_band_as_they_go_round()
    {
        SceneObject sky = null;
        var world = new TestWorld(_ => sky = EnvironmentContent.Decorations(new Material("Sky")));
        var orbiting = sky.Pose.Children.Select(c => c.Object).ToList();
        // ToList copies the positions now. A lazy Select would read them after the frames and
        // compare the moved objects with themselves.
        var before = orbiting.Select(o => o.Pose.Position).ToList();

        world.Frames(600);

        Assert.Equal(5, orbiting.Count);
        Assert.All(orbiting, o => Assert.NotNull(o.GetComponent<RotateSceneObject>()));
        Assert.All(orbiting, o => Assert.True(o.GetComponent<MeshRenderer>().Visible));
        for (int i = 0; i < orbiting.Count; i++)
        {
            var now = orbiting[i].Pose.Position;
            Assert.InRange(now.Length(), 14f, 18f);
            // An unchanged distance from the centre together with an unchanged height leaves only
            // a turn about the up axis.
            Assert.Equal(before[i].Length(), now.Length(), 3);
            Assert.Equal(before[i].Y, now.Y, 3);
            // Without this, objects that stood still would pass the checks above.
            Assert.True(Vector3.Distance(before[i], now) > 1f, $"{orbiting[i].Name} did not move");
        }
    }
}
