/*
 * Checks that tweens started on the runtime drive a rect's position and a panel group's alpha as
 * frames advance. The tests pass explicit frame times, so the value halfway and the value after
 * the end are both known exactly.
 */
using System.Numerics;
using ZT.Platform.Tweens;
using ZT.Platform.UI;

namespace ZT.Platform.Tests.UI;

public class UITweenTests
{
    [Fact]
    public void A_slide_starts_from_the_explicit_start_and_ends_on_the_target()
    {
        var bed = new UIWorld();
        var rect = UIKit.Rect(bed.Canvas(), "Body");
        // This position must be ignored, since the tween is given its own start.
        rect.AnchoredPosition = new Vector2(5, 5);
        bool done = false;
        bed.Runtime.Tweens.AnchoredPosition(rect, new Vector2(0, 0), 0.5f, from: new Vector2(0, -1200))
            .SetEase(Ease.Linear).SetOnComplete(() => done = true);
        // Half of the 0.5 seconds with linear easing gives half the way: -1200 to -600.
        bed.T.Frame(0.25f);
        Assert.Equal(-600f, rect.AnchoredPosition.Y, 2);
        // The total of 0.55 seconds overshoots the duration, yet the value must stop exactly on
        // the target and the callback must have run.
        bed.T.Frame(0.3f);
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
        Assert.True(done);
    }

    [Fact]
    public void A_fade_moves_the_group_alpha_and_input_follows_it()
    {
        var bed = new UIWorld();
        var panel = bed.Box(bed.Canvas(), "Panel", Vector2.Zero, new Vector2(1920, 1080));
        var group = panel.Object.AddComponent<PanelGroup>();
        var button = bed.Button(panel.Object, "Play", new Vector2(100, 100), new Vector2(300, 200));
        group.Alpha = 0f;
        // No start is given, so the fade begins at the alpha of 0 set just above.
        bed.Runtime.Tweens.Alpha(group, 1f, 0.2f).SetEase(Ease.Linear);
        bed.T.Frame(0.1f);
        Assert.Equal(0.5f, group.Alpha, 3);
        bed.T.Frames(2, 0.1f);
        Assert.Equal(1f, group.Alpha);
        // The tap comes only after the fade has reached 1, when the group lets input through to
        // the button.
        bed.Tap(new Vector2(200, 200));
        Assert.Equal(1, bed.Clicks[button]);
    }
}
