using System.Numerics;
using ZT.Platform.Tweens;
using ZT.Tests.Gameplay.Spawner;
using ZT.UI.Common;

namespace ZT.Tests.UI.Common;

public class AnimatedPanelTests
{
    private const float Dt = 0.05f;

    public AnimatedPanelTests() => SpawnWorld.ResetSingletons();

    private sealed class SlidingPanel : AnimatedPanelBase { }

    private sealed class SlidingPanelWorld
    {
        public readonly TestWorld World;
        public SlidingPanel Panel;
        public ZT.Platform.UI.Button Button;
        public int Clicks;

        public SlidingPanelWorld(PanelWorld.Timing timing = null)
        {
            World = new TestWorld(_ =>
            {
                Panel = PanelWorld.Build<SlidingPanel>("Panel", timing);
                Button = PanelWorld.BodyButton(Panel, "Go", () => Clicks++);
            });
        }

        public Vector2 Header => Panel._panelHeader.target.AnchoredPosition;
        public Vector2 Body => Panel._panelBody.target.AnchoredPosition;
        public bool Input => Panel._panelCanvasGroup.Interactable;
        public float Alpha => Panel._panelCanvasGroup.Alpha;

        public void Run(float seconds)
        {
            int frames = (int)MathF.Round(seconds / Dt);
            for (int i = 0; i < frames; i++) World.Frame(Dt);
        }

        /// <summary>Seconds of frames until input came back, or -1.</summary>
        public float SecondsUntilInput(float max = 3f)
        {
            for (int i = 1; i * Dt <= max + 1e-4f; i++)
            {
                World.Frame(Dt);
                if (Input) return i * Dt;
            }
            return -1f;
        }
    }

    public static TheoryData<PanelWorld.Timing, float> InputTimings => new()
    {
        // the header arrives at 0.3 s; the body at 0.3 + 0.5
        { new PanelWorld.Timing(HeaderTime: 0.3f, HeaderDelay: 0f, BodyTime: 0.5f, BodyDelay: 0.3f), 0.8f },
        // a header still moving when the body lands does not hold input back
        { new PanelWorld.Timing(HeaderTime: 1.2f, HeaderDelay: 0.2f, BodyTime: 0.4f, BodyDelay: 0.1f), 0.5f },
        { new PanelWorld.Timing(HeaderTime: 0.2f, HeaderDelay: 0f, BodyTime: 0.6f, BodyDelay: 0f), 0.6f },
    };

    [Theory]
    [MemberData(nameof(InputTimings))]
    public void Opening_takes_no_input_until_the_body_has_arrived(PanelWorld.Timing timing, float inputBackAt)
    {
        var f = new SlidingPanelWorld(timing);
        PanelStacker.AddPanel(f.Panel);

        Assert.True(f.Panel.IsOpen());
        Assert.False(f.Input);
        Assert.Equal(1f, f.Alpha);
        // both parts start off screen at once, not a frame later
        Assert.Equal(PanelWorld.HeaderStart, f.Header);
        Assert.Equal(PanelWorld.BodyStart, f.Body);

        f.Run(inputBackAt - Dt);
        Assert.False(f.Input);
        Assert.False(f.Button.Press());
        if (timing.HeaderDelay + timing.HeaderTime < inputBackAt - Dt) Assert.Equal(PanelWorld.HeaderRest, f.Header);

        f.Run(Dt);
        Assert.True(f.Input);
        Assert.Equal(PanelWorld.BodyRest, f.Body);
        Assert.True(f.Button.Press());
        Assert.Equal(1, f.Clicks);
    }

    [Fact]
    public void Parts_slide_in_with_an_exponential_ease_out_after_their_delay()
    {
        var f = new SlidingPanelWorld(new PanelWorld.Timing(HeaderTime: 0.4f, HeaderDelay: 0f, BodyTime: 0.4f, BodyDelay: 0.2f));
        PanelStacker.AddPanel(f.Panel);

        f.Run(0.2f);
        Assert.Equal(PanelWorld.BodyStart, f.Body); // still waiting out its delay
        float headerDone = Progress(PanelWorld.HeaderStart, PanelWorld.HeaderRest, f.Header);
        f.Run(0.2f);
        float bodyDone = Progress(PanelWorld.BodyStart, PanelWorld.BodyRest, f.Body);

        // half way through its time, out-expo has covered 1 - 2^-5 of the way (out-quad would be at 0.75)
        float expected = Easing.Apply(Ease.OutExpo, 0.5f);
        Assert.InRange(headerDone, expected - 0.005f, expected + 0.005f);
        Assert.InRange(bodyDone, expected - 0.005f, expected + 0.005f);
    }

    [Fact]
    public void Closing_takes_input_away_fades_out_and_hides_the_root_when_the_body_is_out()
    {
        var f = new SlidingPanelWorld();
        PanelStacker.AddPanel(f.Panel);
        f.Run(1f);
        Assert.True(f.Input);

        PanelStacker.RemovePanel(f.Panel);
        Assert.False(f.Input);
        Assert.True(f.Panel.IsOpen());

        f.Run(0.1f);
        Assert.Equal(0f, f.Alpha);
        Assert.True(f.Panel.IsOpen()); // the body is still on its way out
        f.Run(0.4f - Dt);
        Assert.True(f.Panel.IsOpen());
        f.Run(Dt);
        Assert.False(f.Panel.IsOpen());
        Assert.Equal(PanelWorld.HeaderStart, f.Header);
        Assert.Equal(PanelWorld.BodyStart, f.Body);
        Assert.False(f.Input); // only the next opening gives input back
    }

    [Fact]
    public void Reopening_while_the_slide_out_runs_cancels_it_and_slides_in_again()
    {
        var f = new SlidingPanelWorld();
        PanelStacker.AddPanel(f.Panel);
        f.Run(1f);
        PanelStacker.RemovePanel(f.Panel);
        f.Run(0.05f); // the closing fade and slides are under way

        // the stack leaves a closing panel alone (it still counts as open), so this is the panel's own reopening
        f.Panel.OnPanelOpened();
        Assert.Equal(PanelWorld.HeaderStart, f.Header);
        Assert.Equal(PanelWorld.BodyStart, f.Body);
        Assert.Equal(1f, f.Alpha);

        Assert.Equal(0.8f, f.SecondsUntilInput(), 3);
        f.Run(1f);
        // the cancelled slide-out neither hid the root nor dragged the parts back out, and the old fade is gone
        Assert.True(f.Panel.IsOpen());
        Assert.Equal(PanelWorld.HeaderRest, f.Header);
        Assert.Equal(PanelWorld.BodyRest, f.Body);
        Assert.Equal(1f, f.Alpha);
        Assert.True(f.Button.Press());
    }

    [Fact]
    public void Closing_while_still_opening_still_ends_with_the_root_hidden()
    {
        var f = new SlidingPanelWorld();
        PanelStacker.AddPanel(f.Panel);
        f.Run(0.1f);

        PanelStacker.RemovePanel(f.Panel);
        f.Run(1.5f);

        Assert.False(f.Panel.IsOpen());
    }

    [Fact]
    public void A_part_with_no_time_and_no_delay_is_there_at_once()
    {
        var f = new SlidingPanelWorld(new PanelWorld.Timing(HeaderTime: 0f, HeaderDelay: 0f, BodyTime: 0f, BodyDelay: 0f));
        PanelStacker.AddPanel(f.Panel);

        Assert.Equal(PanelWorld.HeaderRest, f.Header);
        Assert.Equal(PanelWorld.BodyRest, f.Body);
        Assert.True(f.Input);

        PanelStacker.RemovePanel(f.Panel);
        Assert.False(f.Panel.IsOpen());
    }

    private static float Progress(Vector2 from, Vector2 to, Vector2 now) => Vector2.Distance(from, now) / Vector2.Distance(from, to);
}
