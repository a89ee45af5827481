/*
 * Plays whole sessions of the gameplay scene on the headless host and checks what the player would
 * see, mostly by reading the frame's draw list. Each test owns one GameplayRun, whose disposal
 * ends the host and the data folder, and drives it with taps, swipes and stepped frames. A run
 * begins with a tap or a pad button, and only then do the helpers steer the head, feed it or send
 * it into a tree. Time is game time in steps of 1/60 s, so durations are counted in frames, and a
 * drawn item is good only for the frame it was listed in.
 */
using System.Numerics;
using System.Text.Json;
using ZT.Gameplay.Spawner;
using ZT.Platform.Objects;
using ZT.Platform.Physics;
using ZT.Platform.Rendering;
using ZT.Platform.UI;
using ZT.UI;
using UColor = ZT.Platform.Rendering.Color;

namespace ZT.Tests.Runs;

/// <summary>What a first session sees and feels at 1280x720: the start hint, the best score, the cues of a meal and a rock, the head's facing, faded decorations, drawn glyphs, the revive offer.</summary>
public class FeelRunTests
{
    /// <summary>
    /// Goes into prefs.json as a string under "Settings", so it is JSON inside JSON. The two
    /// records differ in "controls" only: 1 gives swipes, 2 the on-screen pad.
    /// </summary>
    private const string SwipeSettings = "{\"music\":0.7,\"sound\":1.0,\"controls\":1,\"vibration\":true}";
    private const string ButtonSettings = "{\"music\":0.7,\"sound\":1.0,\"controls\":2,\"vibration\":true}";

    private static GameplayRun NewRun(string settings = SwipeSettings, params string[] args)
    {
        var run = GameplayRun.WithSettings(settings, args);
        // Click reports whether it pressed the button, so frames are spent only when the question
        // was up. It has to go before a test taps the screen.
        if (run.Game.Click("NotNowButton")) run.Game.Step(3);
        return run;
    }

    /// <summary>
    /// Matches the trace's raw text, so it relies on JSON written without spaces. The closing quote
    /// keeps a longer event name with the same beginning from counting.
    /// </summary>
    private static int Count(GameplayRun run, string ev) => run.Game.Trace.Count(l => l.Contains($"\"event\":\"{ev}\""));

    /// <summary>The text items painted this frame whose label's object is named <paramref name="name"/>.</summary>
    private static List<UIDrawItem> Painted(GameplayRun run, string name) =>
        run.Game.DrawList().Where(i => i.Kind == UIDrawKind.Text && i.Label?.Object.Name == name && i.Alpha > 0.05f).ToList();

    /// <summary>
    /// The number is the total since the GameplayRun was made, not since the last restart: a second
    /// death in the same run has to pass 2.
    /// </summary>
    private static void EndOnATree(GameplayRun run, int gameOvers = 1)
    {
        run.AimAtTree();
        Assert.True(run.Game.RunUntil(() => run.GameOvers == gameOvers, 2f), "the tree did not end the run");
        // An open panel is not enough: callers click its buttons next, so this also waits until
        // its canvas group takes input.
        Assert.True(run.Game.RunUntil(() => run.Game.Find<GameOverUIPanel>() is { } p && p.IsOpen() && p._panelCanvasGroup.Interactable, 2f));
    }

    [Theory]
    [InlineData(SwipeSettings, new[] { "Swipe", "arrow keys", "WASD" }, "1280x720")]
    [InlineData(ButtonSettings, new[] { "buttons", "arrow keys" }, "1280x720")]
    [InlineData(ButtonSettings, new[] { "buttons", "arrow keys" }, "640x480")]
    public void A_hint_names_the_chosen_controls_until_the_run_starts(string settings, string[] named, string window)
    {
        // the sign-in question is left open: a tap on it would start a run with swipe controls
        using var run = GameplayRun.WithSettings(settings, "--window", window);
        // A second without input shows that the hint stays up and that nothing starts the run by
        // itself.
        run.Game.RunSeconds(1f);
        Assert.Equal(0, run.GameStarts);
        var hint = Painted(run, "StartHint");
        Assert.Single(hint);
        foreach (var word in named) Assert.Contains(word, hint[0].Label.PlainText, StringComparison.OrdinalIgnoreCase);
        var screen = new Rect(0, 0, run.Game.ScreenSize.X, run.Game.ScreenSize.Y);
        // Two opposite corners are enough, since both rectangles have sides parallel to the axes.
        // The 640x480 case is the tight one.
        Assert.True(screen.Contains(hint[0].Rect.Min) && screen.Contains(hint[0].Rect.Max), "the hint is off the screen");

        if (settings == ButtonSettings) Assert.True(run.Game.Click("UpButton"));
        else run.Game.Tap(run.ScreenCentre);
        run.Game.Step(4);
        Assert.Equal(1, run.GameStarts);
        // Gives the hint time to fade. Painted drops text at alpha 0.05 or less, so a hint that is
        // still listed but all but invisible counts as gone.
        run.Game.RunSeconds(0.6f);
        Assert.Empty(Painted(run, "StartHint"));
    }

    public enum StoredBest { None, Lower, Higher, Broken }

    /// <summary>
    /// The run scores 80 from one meal in all four cases. That beats a stored 40 and leaves a
    /// stored 500 standing, while a missing or unreadable file counts as no best at all.
    /// </summary>
    [Theory]
    [InlineData(StoredBest.None, "Best: 80", true)]
    [InlineData(StoredBest.Lower, "Best: 80", true)]
    [InlineData(StoredBest.Higher, "Best: 500", false)]
    [InlineData(StoredBest.Broken, "Best: 80", true)]
    public void The_game_over_panel_shows_the_best_score_from_its_own_file_and_marks_a_new_best(StoredBest stored, string shown, bool marked)
    {
        using var run = NewRunWithBest(stored);
        run.Game.Tap(run.ScreenCentre);
        run.Game.Step(3);
        run.Swipe(new Vector2(0, 1));
        // FeedAhead takes the direction of travel from the head's move since this call. Without it
        // the last position would still be zero, the "move" would point straight out from the
        // planet, and the food would land on the head instead of ahead of it.
        run.Track();
        run.Game.Step(2);
        run.FeedAhead();
        EndOnATree(run);

        Assert.Equal("Score: 80", run.Game.Find<GameOverUIPanel>()._scoreText.Text);
        Assert.Equal(shown, Assert.Single(Painted(run, "BestText")).Label.PlainText);
        Assert.Equal(marked, Painted(run, "NewBestBadge").Count == 1);
        // The file is read from disk just below, so the pending write has to be finished first;
        // ten seconds is the limit.
        run.Game.Host.Runtime.Services.Get<ZT.Common.BestScore>().Flush(TimeSpan.FromSeconds(10));
        string file = Path.Combine(run.DataDir, "best.json");
        Assert.Equal(stored == StoredBest.Higher ? 500 : 80, JsonDocument.Parse(File.ReadAllText(file)).RootElement.GetProperty("best").GetDouble());
        // a broken file is kept aside, never lost
        Assert.Equal(stored == StoredBest.Broken ? 1 : 0, Directory.GetFiles(run.DataDir, "best.json.corrupt-*").Length);
        // the preferences keep their two keys only
        var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(run.DataDir, "prefs.json"))).RootElement;
        Assert.All(prefs.EnumerateObject(), p => Assert.Contains(p.Name, new[] { "Settings", "TutorialFinished" }));

        // Only the case that began without a file goes on to a second run, where the best of 80
        // can come only from the first.
        if (stored != StoredBest.None) return;
        // the next run knows the best at once, and a lower score is no new best
        Assert.True(run.Game.Click("RestartButton"));
        // The scene keeps its name over a restart, so the name alone would pass at once. Waiting
        // for the old panel to be destroyed proves that the scene was really loaded again.
        var old = run.Game.Find<GameOverUIPanel>();
        Assert.True(run.Game.RunUntil(() => old.IsDestroyed && run.Game.ActiveScene == "Gameplay", 4f));
        run.Game.RunSeconds(0.3f);
        // StartMoving won't do here: it asserts exactly one game start, and this is the second.
        run.Game.Tap(run.ScreenCentre);
        run.Game.Step(3);
        run.Swipe(new Vector2(0, 1));
        EndOnATree(run, 2);
        Assert.Equal("Best: 80", Assert.Single(Painted(run, "BestText")).Label.PlainText);
        Assert.Empty(Painted(run, "NewBestBadge"));
    }

    /// <summary>
    /// The file is written before the host starts, so the game meets it on its first load. The
    /// broken content is a record cut off after the colon, and None writes no file.
    /// </summary>
    private static GameplayRun NewRunWithBest(StoredBest stored)
    {
        string content = stored switch
        {
            StoredBest.Lower => "{\"best\":40}",
            StoredBest.Higher => "{\"best\":500}",
            StoredBest.Broken => "{\"best\":",
            _ => null,
        };
        var run = GameplayRun.WithFiles(SwipeSettings, content == null ? null : dir => File.WriteAllText(Path.Combine(dir, "best.json"), content));
        if (run.Game.Click("NotNowButton")) run.Game.Step(3);
        return run;
    }

    public enum Cue { Meal, Rock }

    [Theory]
    [InlineData(Cue.Meal, "+80")]
    [InlineData(Cue.Rock, "-80")]
    public void A_meal_and_a_rock_each_give_a_cue_that_spans_48_px_and_lasts_0_4_s_at_1280x720(Cue cue, string points)
    {
        using var run = NewRun();
        // The limits below are in pixels, so they mean something only at this window size.
        Assert.Equal(new Vector2(1280, 720), run.Game.ScreenSize);
        run.StartHeadingUp();
        ParticleBurst burst;
        if (cue == Cue.Meal)
        {
            // An eaten item stays active for a moment with its collider off, hence the check for
            // an enabled one. The item is picked here rather than by FeedAhead because the test
            // needs this very item's burst.
            var food = run.Game.Runtime.Objects.First(o => o.ActiveInHierarchy && o.GetComponent<Food>() != null
                && o.GetComponent<SphereCollider>() is { Enabled: true });
            burst = food.GetComponent<ParticleBurst>();
            // Normalising and scaling puts the food 10.2 from the planet's centre, which is the
            // origin. Forward serves as the travel direction only because this run heads up the
            // screen.
            food.Pose.Position = Vector3.Normalize(run.Head.Pose.Position + run.Head.Pose.Forward * 1.5f) * 10.2f;
            Assert.True(run.Game.RunUntil(() => run.FoodsEaten == 1, 2f), "the food was not eaten");
        }
        else
        {
            run.FeedAhead();
            run.Game.RunSeconds(1.2f); // the meal's cue is over
            // A scale above 0.99 leaves out rocks that are not at full size.
            var rock = run.Game.Runtime.Objects.First(o => o.ActiveInHierarchy && o.GetComponent<Rock>() != null
                && o.GetComponent<Collider>() is { Enabled: true } && o.Pose.LocalScale.X > 0.99f);
            burst = rock.GetComponent<ParticleBurst>();
            run.PlaceAhead(rock);
            Assert.True(run.Game.RunUntil(() => Count(run, "onHitRock") == 1, 2f), "the rock was not hit");
        }

        var camera = run.Game.Find<Camera>();
        var screen = run.Game.ScreenSize;
        // NaN marks that the label has not been seen yet. If it never shows, the rise compared at
        // the end is NaN too, and that check fails.
        float burstSpan = 0, burstWide = 0, labelTime = 0, firstY = float.NaN, lastY = float.NaN;
        // 90 frames are 1.5 s, well past the 0.4 s asked for.
        for (int frame = 0; frame < 90; frame++)
        {
            // the particles' centres and sizes on the screen
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            foreach (var p in burst.Particles)
            {
                if (!p.Alive) continue;
                var s = camera.WorldToScreen(p.Position, screen);
                // At depth Z the view is 2 * Z * TanHalfFov units high and fills screen.Y pixels.
                // With Z 10, TanHalfFov 0.5 and 720 px, a particle of size 1 has a half size of
                // 0.5 * 720 / 10 = 36 px.
                float half = p.StartSize * 0.5f * screen.Y / (2f * s.Z * camera.TanHalfFov);
                minX = MathF.Min(minX, s.X - half); maxX = MathF.Max(maxX, s.X + half);
                minY = MathF.Min(minY, s.Y - half); maxY = MathF.Max(maxY, s.Y + half);
            }
            // With no live particle the minimum stays above the maximum, and the span is 0 rather
            // than a huge negative number.
            float span = maxX > minX ? MathF.Max(maxX - minX, maxY - minY) : 0f;
            burstSpan = MathF.Max(burstSpan, span);
            // Adds up frames, about 24 for 0.4 s, and they need not follow one another.
            if (span >= 48f) burstWide += 1f / 60f;

            var label = Painted(run, "ScoreCue");
            // Comparing the text keeps another cue's label out of the timing.
            if (label.Count == 1 && label[0].Label.PlainText == points)
            {
                // the text itself, not just its box, is 48 px tall on the screen
                if (label[0].Rect.Width >= 48f && label[0].FontSize >= 48f) labelTime += 1f / 60f;
                if (float.IsNaN(firstY)) firstY = label[0].Rect.Y;
                lastY = label[0].Rect.Y;
            }
            run.Game.Step(1);
        }

        Assert.True(burstSpan >= 48f, $"the burst spans {burstSpan:F0} px at most");
        Assert.True(burstWide >= 0.4f, $"the burst spans 48 px for {burstWide:F2} s");
        Assert.True(labelTime >= 0.4f, $"the points label \"{points}\" showed 48 px tall for {labelTime:F2} s");
        // Screen Y grows upward, so a rising label ends with the larger value.
        Assert.True(lastY - firstY > 10f, "the points label does not rise");
    }

    /// <summary>
    /// Rounding can push the dot product of two unit vectors just past 1, where Acos gives NaN; the
    /// clamp prevents that.
    /// </summary>
    private static float Degrees(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * 180f / MathF.PI;

    /// <summary>
    /// Travel up the screen is left out: pose and travel would then agree, and the last check needs
    /// them more than 60 degrees apart.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(0f, -1f)]
    public void The_drawn_head_turns_toward_its_travel_while_its_pose_keeps_facing_up_the_screen(float x, float y)
    {
        using var run = NewRun();
        run.StartMoving(new Vector2(x, y));
        var head = run.Head.Pose;
        var before = head.Position;
        run.Game.RunSeconds(0.5f);
        var up = Vector3.Normalize(head.Position);
        var travel = head.Position - before;
        // The straight line between two points on a sphere dips into it. Taking out the part along
        // up leaves the direction along the ground.
        travel -= Vector3.Dot(travel, up) * up;
        // The renderer's DrawRotation is combined with the pose's rotation here, while
        // head.Forward leaves it out; that difference is what the test is about.
        var drawn = Vector3.Transform(Vector3.UnitZ, head.Rotation * run.Head.GetComponent<MeshRenderer>().DrawRotation);

        Assert.True(Degrees(drawn, travel) < 15f, $"the drawn head is {Degrees(drawn, travel):F0} degrees off its travel");
        // the pose the steering, the camera and the physics read is left as gravity turns it
        Assert.True(Degrees(head.Forward, travel) > 60f);
    }

    [Fact]
    public void A_decoration_between_the_camera_and_the_head_fades_and_comes_back_once_out_of_the_way()
    {
        using var run = NewRun();
        run.Game.RunSeconds(0.5f);
        var moon = run.Game.Runtime.Objects.First(o => o.Name == "Moon");
        var renderer = moon.GetComponent<MeshRenderer>();
        // Both positions are read once, which holds because the run has not been started and the
        // head stands still.
        var camera = run.Game.Find<Camera>().Object.Pose.Position;
        var head = run.Head.Pose.Position;
        Assert.Equal(1f, renderer.Fade);

        for (int i = 0; i < 60; i++)
        {
            // Set again before each frame, so that nothing else that moves the moon can carry it
            // off the line of sight.
            moon.Pose.Position = Vector3.Lerp(head, camera, 0.45f);
            run.Game.Step(1);
        }
        Assert.True(renderer.Fade < 0.4f, $"the moon in the line of sight still shows at {renderer.Fade:F2}");

        for (int i = 0; i < 60; i++)
        {
            // The far side of the planet's centre from the camera, so it can't lie between the
            // camera and the head.
            moon.Pose.Position = -camera * 0.7f;
            run.Game.Step(1);
        }
        Assert.Equal(1f, renderer.Fade, 2);
    }

    [Theory]
    [InlineData("PauseButton", ImageShape.Rect, 2)]
    [InlineData("UpButton", ImageShape.TriangleUp, 1)]
    [InlineData("DownButton", ImageShape.TriangleDown, 1)]
    [InlineData("LeftButton", ImageShape.TriangleLeft, 1)]
    [InlineData("RightButton", ImageShape.TriangleRight, 1)]
    public void The_pause_button_and_the_pad_are_drawn_as_shapes_not_letters(string button, ImageShape shape, int count)
    {
        using var run = NewRun(ButtonSettings);
        run.Game.RunSeconds(0.5f);
        var b = run.Game.FindButton(button);
        var items = run.Game.DrawList();
        // Counts only what lies below the button in the tree. The button's own background is a
        // plain rectangle too and would otherwise pass for a pause bar.
        bool Inside(UIDrawItem i) => i.Owner.Object != b.Object && i.Owner.Object.Pose.Parent != null && IsUnder(i.Owner.Object, b.Object);
        Assert.DoesNotContain(items, i => i.Kind == UIDrawKind.Text && Inside(i) && i.Label.PlainText.Trim().Length > 0);
        var glyphs = items.Where(i => i.Kind == UIDrawKind.Rect && Inside(i) && i.Shape == shape && i.Color.A > 0.5f).ToList();
        Assert.Equal(count, glyphs.Count);
        var rect = b.GetComponent<UIRect>().ScreenRect;
        // For a button 80 px high, a glyph has to be 20 to 60 px high.
        Assert.All(glyphs, g => Assert.InRange(g.Rect.Height, rect.Height * 0.25f, rect.Height * 0.75f));
        if (shape == ImageShape.Rect) Assert.All(glyphs, g => Assert.True(g.Rect.Width < g.Rect.Height * 0.5f, "a pause bar is as tall as it is wide"));
    }

    private static bool IsUnder(SceneObject o, SceneObject parent)
    {
        // Starts at the parent, so an object is not under itself, and ends with false once the
        // root has no parent.
        for (var p = o.Pose.Parent; p != null; p = p.Parent) if (p.Object == parent) return true;
        return false;
    }

    /// <summary>WCAG's contrast of two opaque colours.</summary>
    private static float Contrast(UColor a, UColor b)
    {
        // Undoes the sRGB curve, which is linear near black and a power above that; luminance has
        // to be summed from linear light.
        static float Lin(float c) => c <= 0.03928f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
        static float L(UColor c) => 0.2126f * Lin(c.R) + 0.7152f * Lin(c.G) + 0.0722f * Lin(c.B);
        float la = L(a), lb = L(b);
        // Lighter over darker, so the order of the arguments doesn't matter. White on black gives
        // 1.05 / 0.05 = 21, equal colours give 1.
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>
    /// Blends onto a backdrop taken as opaque, so the result has alpha 1. White at alpha 0.5 over
    /// black gives 0.5 in each channel.
    /// </summary>
    private static UColor Over(UColor top, UColor below) => new(
        top.R * top.A + below.R * (1 - top.A), top.G * top.A + below.G * (1 - top.A), top.B * top.A + below.B * (1 - top.A), 1f);

    /// <summary>The colour on the screen under the centre of <paramref name="target"/>'s rectangle, painted over black up to and including it.</summary>
    private static UColor Composite(IReadOnlyList<UIDrawItem> items, UIDrawItem target)
    {
        var at = target.Rect.Center;
        var c = new UColor(0, 0, 0, 1);
        foreach (var i in items)
        {
            // Only plain filled rectangles are blended; items with a source image or another shape
            // are passed over, as their colour at this point is not simply their fill.
            if (i.Kind == UIDrawKind.Rect && i.Rect.Contains(at) && i.Source == null && i.Shape == ImageShape.Rect) c = Over(i.Color, c);
            // Stops after blending, so the target's own fill is included and whatever is painted
            // over it, such as the caption, is not.
            if (i.Owner == target.Owner) break;
        }
        return c;
    }

    [Fact]
    public void Revive_has_its_own_look_shows_the_wait_and_reads_clearly_once_it_failed()
    {
        using var run = NewRun(SwipeSettings, "--ads", "nofill");
        run.StartMoving(new Vector2(0, 1));
        EndOnATree(run);
        var items = run.Game.DrawList();
        // Reads the captured items variable, so after the list is fetched again below, the same
        // function looks at the new frame.
        UIDrawItem Fill(string name) => items.Last(i => i.Kind == UIDrawKind.Rect && i.Owner == run.Game.FindButton(name).Target);
        Assert.NotEqual(Fill("RestartButton").Color, Fill("ReviveButton").Color);
        Assert.Empty(Painted(run, "ReviveWait"));

        Assert.True(run.Game.Click("ReviveButton"));
        run.Game.RunSeconds(10f);
        var wait = Assert.Single(Painted(run, "ReviveWait"));
        // Keeps only the digits, so the wording around the number is free. The range allows a
        // second either way for rounding.
        Assert.InRange(int.Parse(new string(wait.Label.PlainText.Where(char.IsDigit).ToArray())), 24, 26);
        var revive = run.Game.FindButton("ReviveButton").GetComponent<UIRect>().ScreenRect;
        Assert.True(revive.Contains(wait.Rect.Center), "the wait is not shown on the revive button");
        Assert.Equal("Revive", run.Game.Find<GameOverUIPanel>()._reviveButtonText.Text);
        // The button keeps its caption and stays clickable during the wait; both change only once
        // the ad has failed.
        Assert.True(run.Game.FindButton("ReviveButton").IsInteractableInHierarchy);

        // 30 s outlasts the 24 to 26 s the button has just shown.
        Assert.True(run.Game.RunUntil(() => run.Game.Find<GameOverUIPanel>()._reviveButtonText.Text != "Revive", 30f));
        Assert.Equal("Failed to load ad", run.Game.Find<GameOverUIPanel>()._reviveButtonText.Text);
        Assert.False(run.Game.FindButton("ReviveButton").IsInteractableInHierarchy);
        run.Game.Step(2);
        Assert.Empty(Painted(run, "ReviveWait"));
        items = run.Game.DrawList();
        var caption = items.Single(i => i.Kind == UIDrawKind.Text && i.Label == run.Game.Find<GameOverUIPanel>()._reviveButtonText);
        var under = Composite(items, Fill("ReviveButton"));
        // The caption may be translucent, so it is blended over the button first; contrast is
        // defined for the colours that reach the eye.
        var text = Over(caption.Color, under);
        Assert.True(Contrast(text, under) >= 4.5f, $"the disabled caption's contrast is {Contrast(text, under):F1}:1");
    }
}
