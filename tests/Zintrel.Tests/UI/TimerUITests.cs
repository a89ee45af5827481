/*
 * Drives the timer panel's two countdowns, invisibility and poison, frame by frame in a test world
 * and checks the sentence, the fill and whether each group shows. A test builds a TimerWorld,
 * opens the panel through PanelStacker, starts a countdown with a length in seconds, then steps
 * frames and reads the panel's fields. Sixty frames make one second, so expected values follow
 * from frame counts. The panel has to be added before a group can count as shown, since the
 * helpers look at the whole hierarchy.
 */
using ZT.Platform.UI;
using ZT.Scenes;
using ZT.Scenes.Panels;
using ZT.Tests.Gameplay.Spawner;
using ZT.UI;
using ZT.UI.Common;

namespace ZT.Tests.UI;

public class TimerUITests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this reset runs before every one and
    /// keeps singleton state from leaking between them.
    /// </summary>
    public TimerUITests() => SpawnWorld.ResetSingletons();

    private sealed class TimerWorld
    {
        public readonly TestWorld World;
        /// <summary>
        /// Assigned inside the callback handed to TestWorld, which is why it cannot be readonly
        /// like World.
        /// </summary>
        public TimerUI Timer;

        public TimerWorld()
        {
            World = new TestWorld(_ => Timer = TimerPanelLayout.Build(UIKit.Canvas("HudCanvas", sortOrder: 10)).Panel);
            World.Frame();
        }

        /// <summary>
        /// ActiveInHierarchy also needs the parents to be active, so a group switched on inside a
        /// closed panel still reads as hidden.
        /// </summary>
        public bool InvisibleShown => Timer._invisiblePowerUpRoot.ActiveInHierarchy;
        public bool PoisonShown => Timer._poisonRoot.ActiveInHierarchy;
    }

    [Fact]
    public void The_panel_starts_closed_with_both_groups_hidden_and_opens_without_joining_the_stack()
    {
        var f = new TimerWorld();
        Assert.False(f.Timer.IsOpen());
        Assert.False(f.Timer._invisiblePowerUpRoot.ActiveSelf);
        Assert.False(f.Timer._poisonRoot.ActiveSelf);

        PanelStacker.AddPanel(f.Timer);

        Assert.True(f.Timer.IsOpen());
        // Opening goes through PanelStacker, yet the timer must leave the stack empty.
        Assert.Empty(PanelStacker.Panels);
        Assert.False(f.InvisibleShown);
        Assert.False(f.PoisonShown);
    }

    public enum Countdown { Invisibility, Poison }

    /// <summary>
    /// Fill is frames left over total frames, and the text drops the fraction of the seconds left.
    /// Poison for 4 seconds is 240 frames: after 90, 150 remain, giving 150 / 240 = 0.625 and 2.5
    /// seconds, shown as 2. A single frame already turns 4 into 3, because 3.98 is cut down, not
    /// rounded. The last second therefore reads 0 while the group is still visible.
    /// </summary>
    [Theory]
    [InlineData(Countdown.Poison, 4, 0, "Controls are inverted till 4 seconds.", 1f)]
    [InlineData(Countdown.Poison, 4, 1, "Controls are inverted till 3 seconds.", 0.9958f)]
    [InlineData(Countdown.Poison, 4, 90, "Controls are inverted till 2 seconds.", 0.625f)]
    [InlineData(Countdown.Poison, 4, 150, "Controls are inverted till 1 seconds.", 0.375f)]
    [InlineData(Countdown.Poison, 4, 210, "Controls are inverted till 0 seconds.", 0.125f)]
    [InlineData(Countdown.Invisibility, 10, 0, "Invisibility ends in 10 seconds.", 1f)]
    [InlineData(Countdown.Invisibility, 10, 1, "Invisibility ends in 9 seconds.", 0.9983f)]
    [InlineData(Countdown.Invisibility, 10, 570, "Invisibility ends in 0 seconds.", 0.05f)]
    [InlineData(Countdown.Invisibility, 5, 0, "Invisibility ends in 5 seconds.", 1f)]
    public void The_sentence_shows_the_seconds_left_cut_down_to_a_whole_number_and_the_fill_empties(Countdown which, int seconds, int frames, string text, float fill)
    {
        var f = new TimerWorld();
        PanelStacker.AddPanel(f.Timer);
        if (which == Countdown.Poison) f.Timer.InitializePoison(seconds);
        else f.Timer.InitializeInvisiblePowerUp(seconds);

        f.World.Frames(frames);

        var label = which == Countdown.Poison ? f.Timer._poisonMessageText : f.Timer._invisiblePowerUpMessageText;
        var image = which == Countdown.Poison ? f.Timer._poisonFillImage : f.Timer._invisiblePowerUpFillImage;
        Assert.Equal(text, label.Text);
        Assert.Equal(fill, image.FillAmount, 3);
        Assert.True(which == Countdown.Poison ? f.PoisonShown : f.InvisibleShown);
    }

    [Fact]
    public void A_countdown_hides_its_group_once_it_has_run_out()
    {
        var f = new TimerWorld();
        PanelStacker.AddPanel(f.Timer);
        f.Timer.InitializePoison(4);
        // One frame short of the 240 that 4 seconds take, so the group must still show; the next
        // two frames step past the end.
        f.World.Frames(239);
        Assert.True(f.PoisonShown);
        f.World.Frames(2);
        Assert.False(f.PoisonShown);
        Assert.Equal(0f, f.Timer._poisonFillImage.FillAmount);
    }

    [Fact]
    public void A_restart_with_seconds_left_starts_from_full_and_the_old_countdown_neither_hides_nor_writes()
    {
        var f = new TimerWorld();
        PanelStacker.AddPanel(f.Timer);
        f.Timer.InitializeInvisiblePowerUp(10);
        // 450 of 600 frames, leaving the first countdown 2.5 seconds when the second one replaces
        // it.
        f.World.Frames(7 * 60 + 30);

        f.Timer.InitializeInvisiblePowerUp(5);
        Assert.Equal(1f, f.Timer._invisiblePowerUpFillImage.FillAmount);
        Assert.Equal("Invisibility ends in 5 seconds.", f.Timer._invisiblePowerUpMessageText.Text);

        // 210 of the new 300 frames leave 90: 1.5 seconds, shown as 1, and a fill of 90 / 300 =
        // 0.3. A surviving old countdown would run out after 150 of these frames and hide the
        // group.
        f.World.Frames(3 * 60 + 30); // the old countdown would have ended in here
        Assert.True(f.InvisibleShown);
        Assert.Equal("Invisibility ends in 1 seconds.", f.Timer._invisiblePowerUpMessageText.Text);
        Assert.Equal(0.3f, f.Timer._invisiblePowerUpFillImage.FillAmount, 3);

        // 90 frames remain, so 91 goes one past the end.
        f.World.Frames(91);
        Assert.False(f.InvisibleShown);
    }

    [Fact]
    public void Cancelling_the_poison_countdown_hides_only_that_group_and_stops_it()
    {
        var f = new TimerWorld();
        PanelStacker.AddPanel(f.Timer);
        f.Timer.InitializeInvisiblePowerUp(10);
        f.Timer.InitializePoison(4);
        f.World.Frames(60);

        f.Timer.CancelPoisonUI();
        // Read after the cancel, so a countdown still running would change the text during the
        // next 30 frames and fail the comparison.
        var text = f.Timer._poisonMessageText.Text;
        f.World.Frames(30);

        Assert.False(f.PoisonShown);
        Assert.Equal(text, f.Timer._poisonMessageText.Text);
        Assert.True(f.InvisibleShown);
        // 90 of 600 frames have passed, so 8.5 seconds remain and the other countdown was not
        // disturbed.
        Assert.Equal("Invisibility ends in 8 seconds.", f.Timer._invisiblePowerUpMessageText.Text);
    }

    [Fact]
    public void Pausing_every_tween_freezes_the_countdown_and_resuming_goes_on_from_there()
    {
        var f = new TimerWorld();
        PanelStacker.AddPanel(f.Timer);
        f.Timer.InitializePoison(4);
        f.World.Frames(90);
        var fill = f.Timer._poisonFillImage.FillAmount;

        f.World.Runtime.Tweens.PauseAll();
        // Far more than the 150 frames left, so a countdown that ignored the pause would have
        // finished and hidden its group.
        f.World.Frames(600);
        Assert.Equal(fill, f.Timer._poisonFillImage.FillAmount);
        Assert.True(f.PoisonShown);

        f.World.Runtime.Tweens.ResumeAll();
        // Only unpaused frames count: 90 + 60 = 150 of 240, which leaves 1.5 seconds.
        f.World.Frames(60);
        Assert.Equal("Controls are inverted till 1 seconds.", f.Timer._poisonMessageText.Text);
        f.World.Frames(91);
        Assert.False(f.PoisonShown);
    }
}
