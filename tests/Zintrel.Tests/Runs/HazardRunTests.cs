/*
 * Plays the real gameplay scene through GameplayRun and checks what rocks, poison, the
 * invisibility power-up and the changing sky do to a run. A test puts the head into a situation
 * with helpers such as FeedAhead, PlaceAhead or AimAtTree, advances game time, then reads the
 * effect from the event trace, the UI texts or flags set by EventManager handlers. Those handlers
 * are subscribed before the snake moves, because a flag learns of a change only from its event.
 * Waits count game time, so expected durations and countdown texts can be exact.
 */
using System.Numerics;
using ZT.Common;
using ZT.Gameplay.Spawner;
using ZT.Platform.Physics;
using ZT.UI;

namespace ZT.Tests.Runs;

public class HazardRunTests
{
    /// <summary>
    /// The quotes around the name are part of the match, so an event whose name merely begins with
    /// ev is not counted.
    /// </summary>
    private static int Count(GameplayRun run, string ev) => run.Game.Trace.Count(l => l.Contains($"\"event\":\"{ev}\""));

    /// <summary>
    /// Picks an item that can be touched now: active, collider on and grown to full size. First
    /// throws when none qualifies, so callers let the run advance beforehand.
    /// </summary>
    private static ZT.Platform.Objects.SceneObject LiveItem<T>(GameplayRun run) where T : class =>
        run.Game.Runtime.Objects.First(o => o.ActiveInHierarchy && o.GetComponent<T>() != null
            && o.GetComponent<Collider>() is { Enabled: true } && o.Pose.LocalScale.X > 0.99f);

    [Fact]
    public void A_rock_hit_after_one_food_takes_the_score_to_zero_shakes_the_camera_and_breaks_the_rock()
    {
        using var run = new GameplayRun();
        run.StartHeadingUp();
        run.FeedAhead();
        Assert.Equal("80", run.Game.Find<GameplayUIPanel>()._scoreText.Text);
        run.Game.RunSeconds(0.5f);
        var rock = LiveItem<Rock>(run);
        run.PlaceAhead(rock);
        Assert.True(run.Game.RunUntil(() => Count(run, "onHitRock") == 1, 2f), "the rock was not hit");
        Assert.Equal("0", run.Game.Find<GameplayUIPanel>()._scoreText.Text);
        Assert.Equal(1, Count(run, "onShakeCamera"));
        // With its collider off, the broken rock cannot be hit a second time.
        Assert.False(rock.GetComponent<Collider>().Enabled);
        Assert.Equal(0, run.GameOvers);
    }

    [Fact]
    public void Poison_clears_the_planet_of_poison_and_turns_the_controls_round_for_the_inversion_time()
    {
        using var run = new GameplayRun();
        bool inverted = false;
        // -1 means not seen yet.
        double invertedAt = -1, restoredAt = -1;
        EventManager.GetInstance().onInvertControls += on =>
        {
            inverted = on;
            // An "off" event counts only after an "on", so a reset raised earlier cannot pass for
            // the end of the inversion.
            if (on) invertedAt = run.Game.Time; else if (invertedAt >= 0) restoredAt = run.Game.Time;
        };
        run.StartMoving(new Vector2(0, 1));
        run.Game.RunSeconds(0.6f);
        var poison = LiveItem<Poison>(run);
        run.PlaceAhead(poison);
        Assert.True(run.Game.RunUntil(() => inverted, 2f), "the poison was not touched");
        run.Game.Step(1);
        // Touching one poison takes back the others too, not just the one that was hit.
        Assert.DoesNotContain(run.Game.Runtime.Objects, o => o.ActiveInHierarchy && o.GetComponent<Poison>() != null);
        Assert.Equal(1, Count(run, "onHitPoison"));
        Assert.True(run.Game.Find<TimerUI>()._poisonRoot.ActiveInHierarchy);
        Assert.True(run.Game.RunUntil(() => restoredAt >= 0, 5f));
        Assert.InRange(restoredAt - invertedAt, 3.95, 4.05);
        run.Game.Step(2);
        Assert.Equal(2, run.Game.Runtime.Objects.Count(o => o.ActiveInHierarchy && o.GetComponent<Poison>() != null));
    }

    [Fact]
    public void Enough_foods_make_the_snake_invisible_for_a_while_and_it_passes_through_a_tree()
    {
        using var run = new GameplayRun();
        bool invisible = false;
        EventManager.GetInstance().onInvisiblePowerUp += on => invisible = on;
        // rocks and poison would shake and invert; this run is about the trees
        run.HideHazards();
        run.StartHeadingUp();
        for (int i = 0; i < 9; i++) run.FeedAhead();
        Assert.False(invisible);
        run.FeedAhead();
        Assert.True(invisible);
        var timer = run.Game.Find<TimerUI>();
        // a frame after the tenth food 9.98 seconds are left: the count truncates
        Assert.Equal("Invisibility ends in 9 seconds.", timer._invisiblePowerUpMessageText.PlainText);
        // 9.98 seconds less 5 leaves 4.98, shown as 4.
        run.Game.RunSeconds(5f);
        Assert.Equal("Invisibility ends in 4 seconds.", timer._invisiblePowerUpMessageText.PlainText);
        var head = run.Head;
        Assert.Same(head.GetInvisibleMaterial(), head.GetComponent<ZT.Platform.Rendering.MeshRenderer>().SharedMaterial);

        run.AimAtTree();
        // About 4.98 seconds of invisibility remain here, so the whole second spent heading at the
        // tree falls within the effect.
        run.Game.RunSeconds(1f);
        Assert.Equal(0, run.GameOvers);
        Assert.True(run.Game.RunUntil(() => !invisible, 10f));
        Assert.Same(head.GetDefaultMaterial(), head.GetComponent<ZT.Platform.Rendering.MeshRenderer>().SharedMaterial);
    }

    [Fact]
    public void The_sky_turns_from_day_toward_dusk_during_a_run_and_is_day_again_after_it()
    {
        using var run = new GameplayRun();
        var settings = ZT.Platform.Rendering.RenderSettings.Of(run.Game.Runtime);
        // Read before the run starts, as the daytime reference for the check back in the menu.
        var before = settings.SkyColors().Top;
        // a started run whose snake has no direction yet stands still: nothing can end it
        run.Game.Tap(run.ScreenCentre);
        run.Game.RunSeconds(10f);
        var ten = settings.SkyColors().Top;
        run.Game.RunSeconds(60f);
        var seventy = settings.SkyColors().Top;
        Assert.Equal(0, run.GameOvers);
        Assert.True(Distance(ten, seventy) > 0.15f, $"sky at 10 s {ten}, at 70 s {seventy}");
        // The standing snake cannot crash, so the game over is raised by hand.
        EventManager.GetInstance().OnGameOver();
        run.Game.RunSeconds(1f);
        Assert.True(run.Game.Click("Menu"));
        Assert.True(run.Game.RunUntil(() => run.Game.ActiveScene == "MainMenu", 3f));
        Assert.True(Distance(before, settings.SkyColors().Top) < 0.05f, "the sky was not restored");
    }

    /// <summary>
    /// Sums the differences of the three channels and ignores alpha: 0.1, 0.05 and 0.02 give 0.17,
    /// just past the 0.15 asked of the dusk.
    /// </summary>
    private static float Distance(ZT.Platform.Rendering.Color a, ZT.Platform.Rendering.Color b) =>
        MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);

    [Fact]
    public void A_pause_during_invisibility_freezes_the_effect_and_its_countdown_until_resume()
    {
        using var run = new GameplayRun();
        bool invisible = false;
        EventManager.GetInstance().onInvisiblePowerUp += on => invisible = on;
        run.HideHazards();
        run.StartHeadingUp();
        for (int i = 0; i < 10; i++) run.FeedAhead();
        Assert.True(invisible);
        run.Game.RunSeconds(2f);
        var text = run.Game.Find<TimerUI>()._invisiblePowerUpMessageText;
        Assert.Equal("Invisibility ends in 7 seconds.", text.PlainText);

        run.Game.PressKey(ZT.Platform.Input.Key.Escape);
        Assert.True(run.Game.RunUntil(() => run.Game.FindButton("ResumeButton")?.IsInteractableInHierarchy == true, 2f), "Esc did not open the pause panel");
        var head = run.Head.Pose.Position;
        // Longer than the 7.98 seconds left, so a countdown that kept running would end the effect
        // during the pause.
        run.Game.RunSeconds(12f);
        Assert.True(invisible);
        Assert.Equal("Invisibility ends in 7 seconds.", text.PlainText);
        Assert.True(Vector3.Distance(head, run.Head.Pose.Position) < 1e-3f);

        Assert.True(run.Game.Click("ResumeButton"));
        // The 7.98 seconds resume where they stopped: 4.98 are left after this, inside the 6
        // allowed below.
        run.Game.RunSeconds(3f);
        Assert.True(invisible);
        Assert.True(run.Game.RunUntil(() => !invisible, 6f), "the invisibility did not end after the resume");
    }
}
