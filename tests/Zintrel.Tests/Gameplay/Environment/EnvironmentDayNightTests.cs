/*
 * Drives a full day-night timeline by stepping frames and checks the skybox tint against the named
 * colours of the day. A DayNightWorld builds the sky and the sequence, then the tests raise run
 * events on the shared EventManager, step time with Run and read the result back through Sky. The
 * event hub is reached through a static instance, so the constructor resets the singletons before
 * a test builds its world.
 */
using ZT.Common;
using ZT.Gameplay.Environment;
using ZT.Platform.Loop;
using ZT.Platform.Objects;
using ZT.Platform.Rendering;
using ZT.Scenes;
using ZT.Tests.Gameplay.Spawner;

namespace ZT.Tests.Gameplay.Environment;

public class EnvironmentDayNightTests
{
    /// <summary>
    /// Run turns seconds into frames with this number, so it has to agree with the step
    /// World.Frames takes when no frame time is given.
    /// </summary>
    private const int Fps = 60;

    public EnvironmentDayNightTests() => SpawnWorld.ResetSingletons();

    private sealed class DayNightWorld
    {
        public readonly TestWorld World;
        public DayNightSequence Sequence;
        public TimelinePlayer Timeline;

        public DayNightWorld()
        {
            World = new TestWorld(_ =>
            {
                EnvironmentContent.Sky(GameRuntime.Current);
                Sequence = EnvironmentContent.DayNight(new SceneObject("DayNight"));
                Timeline = Sequence._timelinePlayer;
            });
            World.Runtime.Scenes.Register("Elsewhere", _ => new SceneObject("Elsewhere marker"));
            // One frame passes here, so a test raises its events after the first-frame step of the
            // objects.
            World.Frame();
        }

        public EventManager Hub => EventManager.GetInstance();

        /// <summary>
        /// Looked up afresh on every read, so it still gives the sky in use after a scene change.
        /// </summary>
        public Color Sky => RenderSettings.Of(World.Runtime).Skybox.GetColor(GlobalConstants.Tint);

        public void Run(float seconds) => World.Frames((int)MathF.Round(seconds * Fps));
    }

    private static void AssertNear(Color expected, Color actual, float tolerance = 0.01f)
    {
        // Alpha is left out of the comparison. The bounds are inclusive, so a tolerance of 0 asks
        // for exactly equal channels.
        bool near = MathF.Abs(expected.R - actual.R) <= tolerance && MathF.Abs(expected.G - actual.G) <= tolerance
            && MathF.Abs(expected.B - actual.B) <= tolerance;
        Assert.True(near, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The rows at 58.5 and 103 seconds expect a colour halfway between two neighbours, which tests
    /// the blending and not just the plateaus. The rows at 85 and 205 seconds lie 120 seconds apart
    /// and expect the same night.
    /// </summary>
    public static TheoryData<float, Color> SkyAtTimes() => new()
    {
        { 1f, EnvironmentContent.Day },
        { 30f, EnvironmentContent.Day },
        { 58.5f, Color.Lerp(EnvironmentContent.Dusk, EnvironmentContent.Twilight, 0.5f) },
        { 85f, EnvironmentContent.Night },
        { 103f, Color.Lerp(EnvironmentContent.Night, EnvironmentContent.Dawn, 0.5f) },
        { 140f, EnvironmentContent.Day },   // the day comes round again
        { 205f, EnvironmentContent.Night },
    };

    [Theory]
    [MemberData(nameof(SkyAtTimes))]
    public void Once_the_run_starts_the_sky_follows_a_looping_day(float seconds, Color expected)
    {
        var f = new DayNightWorld();
        f.Hub.OnGameStart();
        f.Run(seconds);
        AssertNear(expected, f.Sky, 0.02f);
    }

    [Fact]
    public void Before_the_run_starts_the_sky_keeps_the_scene_tint()
    {
        var f = new DayNightWorld();
        // Dawn differs from what the timeline would show after 85 seconds, which is Night, so a
        // sequence that played too early would be noticed.
        RenderSettings.Of(f.World.Runtime).Skybox.SetColor(GlobalConstants.Tint, EnvironmentContent.Dawn);
        f.Run(85f);
        AssertNear(EnvironmentContent.Dawn, f.Sky, 0f);
        Assert.False(f.Timeline.IsPlaying);
    }

    public enum Stop { Pause, GameOver }

    [Theory]
    [InlineData(Stop.Pause)]
    [InlineData(Stop.GameOver)]
    public void Stopping_the_run_freezes_the_sky_and_going_on_continues_from_the_same_point(Stop stop)
    {
        var f = new DayNightWorld();
        f.Hub.OnGameStart();
        f.Run(50f);
        if (stop == Stop.Pause) f.Hub.OnPause(); else f.Hub.OnGameOver();
        // Read before another frame runs and later compared with no tolerance, so the sky may not
        // move even one frame after the stop.
        var frozen = f.Sky;

        f.Run(30f);
        AssertNear(frozen, f.Sky, 0f);

        if (stop == Stop.Pause) f.Hub.OnResumeGame(); else f.Hub.OnRevive();
        f.Run(35f); // 85 s into the day: without the stop it would be dawn by now
        AssertNear(EnvironmentContent.Night, f.Sky);
    }

    [Fact]
    public void Every_run_start_begins_the_day_again_and_clears_the_play_on_activation_flag()
    {
        var f = new DayNightWorld();
        // Set by hand so that the False at the end can only come from the run start clearing it.
        f.Timeline.PlayOnActivation = true;
        f.Hub.OnGameStart();
        f.Run(85f);
        AssertNear(EnvironmentContent.Night, f.Sky);

        f.Hub.OnGameStart();
        f.World.Frame();

        AssertNear(EnvironmentContent.Day, f.Sky);
        // A single frame since the restart is about 0.017 seconds, whereas a timeline that went on
        // would stand near 85.
        Assert.True(f.Timeline.Time < 0.1f);
        Assert.True(f.Timeline.IsPlaying);
        Assert.False(f.Timeline.PlayOnActivation);
    }

    [Fact]
    public void Leaving_the_scene_in_the_middle_of_the_night_puts_the_scene_tint_back_on_the_shared_sky()
    {
        var f = new DayNightWorld();
        // Kept to prove below that the next scene uses the same material. With a fresh one, a Day
        // tint would say nothing about the old scene putting it back.
        var sky = RenderSettings.Of(f.World.Runtime).Skybox;
        f.Hub.OnGameStart();
        f.Run(85f);
        AssertNear(EnvironmentContent.Night, f.Sky);

        f.World.Runtime.Scenes.LoadSceneAsync("Elsewhere").AllowSceneActivation = true;
        f.World.Frames(2);

        Assert.Equal("Elsewhere", f.World.Runtime.Scenes.ActiveScene.Name);
        Assert.Same(sky, RenderSettings.Of(f.World.Runtime).Skybox);
        AssertNear(EnvironmentContent.Day, f.Sky, 0f);
        f.Hub.OnGameStart(); // nobody left listening
        // Long enough to reach Night if the old sequence still heard the start.
        f.Run(85f);
        AssertNear(EnvironmentContent.Day, f.Sky, 0f);
    }
}
