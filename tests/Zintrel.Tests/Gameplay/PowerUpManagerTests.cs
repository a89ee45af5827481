/*
 * Checks when invisibility and inverted controls begin, end, overlap and freeze, along with the
 * countdown texts and fills shown for them. Each test builds a PowerUpWorld, raises hub events
 * directly and advances time with Run, then reads the recorded announcements, each stored with its
 * game time. End times are bracketed: a run stops 0.1 s short of the end, and a further 0.2 s
 * passes it. AssertAt then compares the recorded time itself.
 */
using ZT.Common;
using ZT.Tests.Gameplay.Spawner;

namespace ZT.Tests.Gameplay;

public class PowerUpManagerTests
{
    private const double Frame = 1.0 / PowerUpWorld.FramesPerSecond;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one starts from cleared
    /// singletons.
    /// </summary>
    public PowerUpManagerTests() => SpawnWorld.ResetSingletons();

    /// <summary>
    /// Effects end on a frame step, so the announcement may be up to one frame (about 0.0167 s)
    /// away from the exact time; the extra 1e-6 absorbs rounding.
    /// </summary>
    private static void AssertAt(double expected, double actual) =>
        Assert.True(Math.Abs(expected - actual) <= Frame + 1e-6, $"expected at {expected:0.###} s, was at {actual:0.###} s");

    [Fact]
    public void The_power_up_food_makes_the_snake_invisible_and_the_next_one_while_invisible_changes_nothing()
    {
        var s = new PowerUpWorld();
        s.EatFood(9);
        Assert.Empty(s.Invisible);

        s.EatFood(1);
        double start = s.Now;
        Assert.True(s.IsInvisible);
        Assert.True(s.InvisibleShown);
        Assert.Equal("Invisibility ends in 10 seconds.", s.InvisibleText);

        s.Run(5f);
        s.EatFood(10); // the 20th, still invisible
        Assert.Single(s.Invisible);

        // 5 + 4.9 = 9.9 s since the tenth food. Had the 20th restarted the effect, it would still
        // be on after the next 0.2 s.
        s.Run(4.9f);
        Assert.True(s.IsInvisible);
        s.Run(0.2f);
        Assert.False(s.IsInvisible);
        AssertAt(start + 10, s.Invisible[1].At);
        Assert.False(s.InvisibleShown);

        s.EatFood(10); // the 30th, visible again
        Assert.Equal(new[] { true, false, true }, s.Invisible.Select(e => e.On));
    }

    [Theory]
    [InlineData(10, 20)]
    [InlineData(15, 20)]
    [InlineData(20, 30)]  // the 20th came while invisible: missed, not made up
    [InlineData(255, 256)] // the counter wraps to 0, a multiple of ten
    [InlineData(256, 266)]
    public void After_a_burst_of_food_the_next_invisibility_comes_at_the_next_tenth_of_the_wrapping_count(int burst, int nextTrigger)
    {
        var s = new PowerUpWorld();
        s.EatFood(burst);
        // The burst takes no game time, so the tenth food starts the effect and each later
        // multiple of ten in it falls while the snake is invisible.
        Assert.Single(s.Invisible);
        s.Run(10.5f);
        Assert.False(s.IsInvisible);

        int eaten = burst;
        // The cap of 400 ends the loop if no trigger comes, so the test fails on the count instead
        // of hanging. For a burst of 256 the counter stands at 0, and ten more foods give 266.
        while (!s.IsInvisible && eaten < 400)
        {
            s.EatFood(1);
            eaten++;
        }
        Assert.Equal(nextTrigger, eaten);
    }

    [Fact]
    public void A_revive_makes_the_snake_invisible_for_the_revive_time_with_the_countdown_full()
    {
        var s = new PowerUpWorld();
        s.Hub.OnGameOver();
        s.Hub.OnRevive();
        double start = s.Now;

        Assert.True(s.IsInvisible);
        Assert.True(s.Timer.IsOpen());
        Assert.Equal("Invisibility ends in 5 seconds.", s.InvisibleText);

        s.Run(4.9f);
        Assert.True(s.IsInvisible);
        s.Run(0.2f);
        Assert.False(s.IsInvisible);
        // The last entry is the end of the effect; the revive itself made an earlier one.
        AssertAt(start + 5, s.Invisible[^1].At);
    }

    [Fact]
    public void A_revive_before_the_end_replaces_the_pending_end()
    {
        var s = new PowerUpWorld();
        s.EatFood(10);
        double start = s.Now;
        s.Run(7f);
        s.Hub.OnRevive();

        // 7 + 4.9 = 11.9 s after the tenth food. A surviving first end would have switched the
        // effect off at 10 s.
        s.Run(4.9f); // past the first end at 10 s
        Assert.True(s.IsInvisible);
        s.Run(0.2f);
        // The revive announces "on" again with no "off" between, and the only end comes at 7 + 5 =
        // 12 s.
        Assert.Equal(new[] { true, true, false }, s.Invisible.Select(e => e.On));
        AssertAt(start + 12, s.Invisible[^1].At);
    }

    [Fact]
    public void The_inversion_is_cleared_before_the_first_frame()
    {
        var s = new PowerUpWorld();
        // The list is subscribed before the components are made, so the single "off" comes from
        // building the scene or from its first frame.
        Assert.Equal(new[] { false }, s.Inverted.Select(e => e.On));
    }

    [Fact]
    public void A_second_poison_during_the_inversion_keeps_the_controls_inverted_a_full_time_from_it()
    {
        var s = new PowerUpWorld();
        // Drops the "off" announced at start-up, so the sequence checked below holds only what
        // this test causes.
        s.Inverted.Clear();
        s.Hub.OnHitPoison();
        double start = s.Now;
        Assert.True(s.IsInverted);
        Assert.Equal("Controls are inverted till 4 seconds.", s.PoisonText);

        s.Run(3f);
        Assert.NotEqual("Controls are inverted till 4 seconds.", s.PoisonText);
        s.Hub.OnHitPoison();
        Assert.Equal("Controls are inverted till 4 seconds.", s.PoisonText);
        Assert.Equal(1f, s.Timer._poisonFillImage.FillAmount);

        // 3 + 3.9 = 6.9 s, well past the first poison's end at 4 s; the second one lasts until 3 +
        // 4 = 7 s.
        s.Run(3.9f);
        Assert.True(s.IsInverted);
        Assert.True(s.PoisonShown);
        s.Run(0.2f);
        Assert.Equal(new[] { true, true, false }, s.Inverted.Select(e => e.On));
        AssertAt(start + 7, s.Inverted[^1].At);
        Assert.False(s.PoisonShown);
    }

    [Fact]
    public void A_game_over_hides_the_poison_countdown_and_clears_the_inversion_at_once_while_invisibility_runs_on()
    {
        var s = new PowerUpWorld();
        s.Inverted.Clear();
        s.Hub.OnHitPoison();
        s.EatFood(10);
        // Both effects began at the same instant, so at this point 3 s of inversion and 9 s of
        // invisibility remain.
        s.Run(1f);

        s.Hub.OnGameOver();
        Assert.False(s.IsInverted);
        Assert.False(s.PoisonShown);
        Assert.True(s.InvisibleShown);

        s.Run(3.1f); // the pending end still fires once more
        Assert.Equal(new[] { true, false, false }, s.Inverted.Select(e => e.On));
        Assert.False(s.PoisonShown);
        Assert.True(s.InvisibleShown);
        Assert.True(s.IsInvisible);

        // 1 + 3.1 + 6 = 10.1 s since the tenth food, just past the normal end of invisibility: the
        // game over neither shortened nor extended it.
        s.Run(6f);
        Assert.False(s.InvisibleShown);
        Assert.False(s.IsInvisible);
    }

    [Fact]
    public void A_game_over_without_a_timer_panel_still_clears_the_inversion()
    {
        // Timer is null in this world, so only the announcements can be read; the text and shown
        // properties would dereference it.
        var s = new PowerUpWorld(timerPanel: false);
        s.Inverted.Clear();
        s.Hub.OnHitPoison();
        s.Hub.OnGameOver();
        Assert.Equal(new[] { true, false }, s.Inverted.Select(e => e.On));
    }

    [Fact]
    public void A_pause_longer_than_either_effect_freezes_both_effects_and_their_countdowns()
    {
        var s = new PowerUpWorld();
        s.EatFood(10);
        s.Hub.OnHitPoison();
        // Leaves 7.5 s and 1.5 s. The texts show whole seconds rounded down, hence 7 and 1.
        s.Run(2.5f);
        var invisibleFill = s.Timer._invisiblePowerUpFillImage.FillAmount;
        var poisonFill = s.Timer._poisonFillImage.FillAmount;
        Assert.Equal("Invisibility ends in 7 seconds.", s.InvisibleText);
        Assert.Equal("Controls are inverted till 1 seconds.", s.PoisonText);
        // Counts are compared rather than contents, because Inverted still holds the start-up
        // "off" here.
        int invisibleEvents = s.Invisible.Count, invertedEvents = s.Inverted.Count;

        s.Hub.OnPause();
        s.Run(20f);
        Assert.True(s.IsInvisible);
        Assert.True(s.IsInverted);
        Assert.Equal(invisibleEvents, s.Invisible.Count);
        Assert.Equal(invertedEvents, s.Inverted.Count);
        Assert.Equal("Invisibility ends in 7 seconds.", s.InvisibleText);
        Assert.Equal("Controls are inverted till 1 seconds.", s.PoisonText);
        Assert.Equal(invisibleFill, s.Timer._invisiblePowerUpFillImage.FillAmount);
        Assert.Equal(poisonFill, s.Timer._poisonFillImage.FillAmount);

        s.Hub.OnResumeGame();
        s.Run(1.4f); // 1.5 s of inversion were left
        Assert.True(s.IsInverted);
        s.Run(0.2f);
        Assert.False(s.IsInverted);
        Assert.False(s.PoisonShown);

        s.Run(5.8f); // 7.5 s of invisibility were left
        Assert.True(s.IsInvisible);
        s.Run(0.2f);
        Assert.False(s.IsInvisible);
    }

    public enum Effect { Poison, TenthFood }

    // a touch made just before a pause reaches physics a step later, so an effect can begin inside the pause
    [Theory]
    [InlineData(Effect.Poison, 4f)]
    [InlineData(Effect.TenthFood, 10f)]
    public void An_effect_that_begins_during_a_pause_and_its_countdown_wait_for_the_resume(Effect effect, float length)
    {
        // The pause comes first, so the effect has to start already frozen, unlike the test above
        // where running effects are frozen.
        var s = new PowerUpWorld();
        s.Hub.OnPause();
        switch (effect)
        {
            case Effect.Poison: s.Hub.OnHitPoison(); break;
            case Effect.TenthFood: s.EatFood(10); break;
        }
        bool On() => effect == Effect.Poison ? s.IsInverted : s.IsInvisible;
        string Text() => effect == Effect.Poison ? s.PoisonText : s.InvisibleText;
        Assert.True(On());
        string shown = Text();
        // Longer than the whole effect (9 s for poison, 15 s for the tenth food), so one that
        // ignored the pause would have ended by now.
        s.Run(length + 5f);
        Assert.True(On(), "the effect ran out during the pause");
        Assert.Equal(shown, Text());

        s.Hub.OnResumeGame();
        // The full length is still due after the resume: poison is on at 3.9 s and off at 4.1 s.
        s.Run(length - 0.1f);
        Assert.True(On());
        s.Run(0.2f);
        Assert.False(On());
    }
}
