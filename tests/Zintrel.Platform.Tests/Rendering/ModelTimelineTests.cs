/*
 * Checks how a TimelinePlayer moves through its keys: blending, holding, looping, pausing,
 * stopping and restarting. TimelineWorld sets up a player with a colour track and a number track
 * whose callbacks record the last values pushed, and Run advances it in quarter-second frames. The
 * tests then compare the player's state and time with what the callbacks recorded.
 */
using ZT.Platform.Objects;
using ZT.Platform.Rendering;

namespace ZT.Platform.Tests.Rendering;

public class ModelTimelineTests
{
    static readonly Color Red = new(1, 0, 0), Blue = new(0, 0, 1), Green = new(0, 1, 0);
    const float Step = 0.25f; // exact in binary, so elapsed times add up exactly

    // A sky-like timeline: red to blue to green over 4 s, and a number whose first key is at 1 s.
    sealed class TimelineWorld
    {
        public readonly TestWorld T;
        public TimelinePlayer Player;
        public Color LastColor;
        /// <summary>
        /// NaN stands for nothing pushed yet and equals no expected number, so a track that was
        /// never evaluated cannot pass by accident.
        /// </summary>
        public float LastNumber = float.NaN;
        public int ColorCalls;

        public TimelineWorld(bool loop, bool playOnActivation = true)
        {
            // The player is configured inside the callback, so loop, duration and keys are in
            // place by the time playback starts. Playback can push values during construction,
            // which the case with 0 s elapsed relies on.
            T = new TestWorld(_ =>
            {
                Player = new SceneObject("timeline").AddComponent<TimelinePlayer>();
                Player.Loop = loop;
                Player.Duration = 4f;
                Player.PlayOnActivation = playOnActivation;
                var sky = Player.AddTrack(new ColorTrack("sky"));
                sky.Key(4f, Green).Key(0f, Red).Key(2f, Blue); // out of order on purpose
                sky.OnEvaluate = c => { LastColor = c; ColorCalls++; };
                var number = Player.AddTrack(new FloatTrack("number"));
                number.Key(1f, 10f).Key(3f, 30f);
                number.OnEvaluate = v => LastNumber = v;
            });
        }

        /// <summary>
        /// Takes multiples of Step: 10.5 s is 42 frames. Other values are rounded to whole frames,
        /// so 0.3 s would run just one frame of 0.25 s.
        /// </summary>
        public void Run(float seconds) => T.Frames((int)MathF.Round(seconds / Step), Step);
    }

    /// <summary>
    /// Compares red, green and blue only; alpha is not checked.
    /// </summary>
    static void AssertColor(Color expected, Color actual) =>
        Assert.True(MathF.Abs(expected.R - actual.R) < 1e-4f && MathF.Abs(expected.G - actual.G) < 1e-4f && MathF.Abs(expected.B - actual.B) < 1e-4f,
            $"expected {expected}, got {actual}");

    /// <summary>
    /// Worked example for 10.5 s looping: two rounds of 4 s leave 2.5 s. That is a quarter of the
    /// way from blue at 2 s to green at 4 s, giving (0, 0.25, 0.75), and 1.5 s into the 2 s between
    /// the number keys, giving 10 + 0.75 x 20 = 25. Without looping, 6 s is cut to 4 s.
    /// </summary>
    public static TheoryData<float, bool, Color, float, float, TimelineState> Cases => new()
    {
        // elapsed, loop, colour, number, time, state
        { 0f, false, Red, 10f, 0f, TimelineState.Playing },
        { 0.5f, false, new Color(0.75f, 0, 0.25f), 10f, 0.5f, TimelineState.Playing },     // number held before its first key
        { 1f, false, new Color(0.5f, 0, 0.5f), 10f, 1f, TimelineState.Playing },
        { 2f, false, Blue, 20f, 2f, TimelineState.Playing },
        { 3f, false, new Color(0, 0.5f, 0.5f), 30f, 3f, TimelineState.Playing },
        { 6f, false, Green, 30f, 4f, TimelineState.Stopped },                              // holds the end and stops
        { 5f, true, new Color(0.5f, 0, 0.5f), 10f, 1f, TimelineState.Playing },            // wrapped once
        { 10.5f, true, new Color(0, 0.25f, 0.75f), 25f, 2.5f, TimelineState.Playing },     // wrapped twice
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Evaluates_keys_in_order_and_wraps_or_holds_at_the_end(float elapsed, bool loop, Color color, float number, float time, TimelineState state)
    {
        var f = new TimelineWorld(loop);
        f.Run(elapsed);

        Assert.Equal(state, f.Player.State);
        Assert.Equal(time, f.Player.Time, 4);
        AssertColor(color, f.LastColor);
        Assert.Equal(number, f.LastNumber, 4);
    }

    [Fact]
    public void Pause_keeps_the_time_and_resume_goes_on_from_it()
    {
        var f = new TimelineWorld(loop: true);
        f.Run(1f);
        f.Player.Pause();
        // Taken after Pause, so a push made by pausing itself would not count, only pushes during
        // the paused frames.
        int calls = f.ColorCalls;
        f.Run(2f);

        Assert.Equal(TimelineState.Paused, f.Player.State);
        Assert.Equal(1f, f.Player.Time, 4);
        Assert.Equal(calls, f.ColorCalls); // a paused timeline pushes nothing
        AssertColor(new Color(0.5f, 0, 0.5f), f.LastColor);

        f.Player.Resume();
        // The 2 s spent paused must not be caught up: 1 s + 0.5 s gives 1.5 s, three quarters of
        // the way from red to blue.
        f.Run(0.5f);
        Assert.Equal(TimelineState.Playing, f.Player.State);
        Assert.Equal(1.5f, f.Player.Time, 4);
        AssertColor(new Color(0.25f, 0, 0.75f), f.LastColor);
    }

    [Fact]
    public void Stop_rewinds_and_play_starts_again_from_zero()
    {
        var f = new TimelineWorld(loop: false);
        f.Run(1.5f);
        f.Player.Stop();
        // These frames show that a stopped player stays at 0 and does not creep forward.
        f.Run(1f);
        Assert.Equal(TimelineState.Stopped, f.Player.State);
        Assert.Equal(0f, f.Player.Time);

        // Resume acts on a paused player only; after Stop it has to leave state and time alone,
        // and Play is the way to start.
        f.Player.Resume(); // nothing to resume after a stop
        Assert.Equal(TimelineState.Stopped, f.Player.State);

        f.Player.Play();
        AssertColor(Red, f.LastColor); // pushed at once, not a frame later
        f.Run(0.5f);
        Assert.Equal(0.5f, f.Player.Time, 4);
    }

    [Fact]
    public void Without_play_on_activation_it_waits_for_play_and_a_reactivation_restarts_it()
    {
        var quiet = new TimelineWorld(loop: true, playOnActivation: false);
        quiet.Run(1f);
        // Even the first values are held back: no colour may be pushed until Play is called.
        Assert.Equal(TimelineState.Stopped, quiet.Player.State);
        Assert.Equal(0, quiet.ColorCalls);

        var eager = new TimelineWorld(loop: true);
        eager.Run(1.5f);
        // Switched off and on with no frame between, so the jump from 1.5 s back to 0 comes from
        // the activation itself.
        eager.Player.Object.SetActive(false);
        eager.Player.Object.SetActive(true);
        Assert.Equal(0f, eager.Player.Time);
        eager.Run(0.25f);
        Assert.Equal(0.25f, eager.Player.Time, 4);
    }
}
