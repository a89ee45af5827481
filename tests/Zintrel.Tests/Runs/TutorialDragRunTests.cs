/*
 * Plays a first start up to the tutorial, steps forward with the next button, then swipes part of
 * the way to the following page and lets go. The scroll position must come back to the page the
 * buttons had reached, and one more click must move on from there. Positions are normalized over
 * seven steps, so after n clicks the view rests at n / 7.
 */
using System.Numerics;
using ZT.Platform.UI;
using ZT.UI;

namespace ZT.Tests.Runs;

/// <summary>A finger dragging the tutorial's pages in a real first start: the view never rests between two pages.</summary>
public class TutorialDragRunTests
{
    [Theory]
    [InlineData(15, 1280, 720, 0.4f, 0)]
    [InlineData(60, 1280, 720, 0.6f, 1)]
    [InlineData(240, 1280, 720, 0.3f, 2)]
    [InlineData(60, 600, 700, 0.45f, 0)]
    [InlineData(144, 2560, 1080, 0.55f, 1)]
    public void A_drag_let_go_between_two_pages_settles_back_on_the_page_the_buttons_show(int fps, int width, int height, float along, int nexts)
    {
        using var dir = new OwnedDataDir();
        using var game = GameRun.Start(dir.Path, 1f / fps, "--window", $"{width}x{height}");
        Assert.True(game.RunUntil(() => game.FindButton("NextButton")?.IsInteractableInHierarchy == true, 5f), "the tutorials never opened");
        var panel = game.Find<TutorialsUIPanel>();
        for (int i = 0; i < nexts; i++)
        {
            Assert.True(game.Click("NextButton"));
            game.RunSeconds(0.5f);
        }
        float page = nexts / 7f;
        Assert.Equal(page, panel._scrollRect.NormalizedPosition, 4);

        // a slow drag to the left across part of a page, let go there
        var view = panel._scrollRect.GetComponent<UIRect>().GetScreenRect(game.ScreenSize);
        var from = new Vector2(view.X + view.Width * 0.8f, view.Center.Y);
        // A quarter of a second in frames, with a floor of three: 15 fps gives 15 / 4 = 3, 240 fps
        // gives 60.
        game.Swipe(from, from - new Vector2(view.Width * along, 0), frames: Math.Max(3, fps / 4));
        bool sawBetween = false;
        Assert.True(game.RunUntil(() =>
        {
            // IsDragging is also false before the swipe begins; without this flag the wait could
            // end before the drag had moved anything.
            if (panel._scrollRect.IsDragging && MathF.Abs(panel._scrollRect.NormalizedPosition - page) > 0.02f) sawBetween = true;
            return !panel._scrollRect.IsDragging && sawBetween;
        }, 2f), "the drag never moved the pages");

        game.RunSeconds(0.6f);
        // The 0.6 row drags over more than half the view and must still return.
        Assert.Equal(page, panel._scrollRect.NormalizedPosition, 4);
        Assert.Equal(nexts > 0, panel._previousButton.Interactable);
        Assert.True(panel._nextButton.Interactable);

        // the buttons still aim from the page they show
        Assert.True(game.Click("NextButton"));
        game.RunSeconds(0.6f);
        Assert.Equal((nexts + 1) / 7f, panel._scrollRect.NormalizedPosition, 4);
    }
}
