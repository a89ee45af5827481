/*
 * Walks one game through a whole session at each window size and collects what is laid out badly.
 * The session is a single chain in which a step needs the state left by the one before: tutorials,
 * menu, settings, a paused run, the service screens, the kept runs and a game over. Settle waits
 * for a screen to come to rest, Press goes on to the next, and Check adds its findings to one
 * shared list. That list is asserted empty only at the end, so one failure reports the faults of
 * many screens, while a step that cannot be reached stops the test at once.
 */
using System.Numerics;
using ZT.Common;
using ZT.Gameplay;
using ZT.Platform.Hosting;
using ZT.Platform.Objects;
using ZT.Platform.Replay;
using ZT.Platform.Services.GameServices;
using ZT.Platform.UI;
using ZT.Tests.Runs.Replay;
using ZT.Tests.UI;
using ZT.UI;

namespace ZT.Tests.Runs;

/// <summary>Every screen of a first session at window sizes from small landscape to 4K and portrait: laid out inside the window,
/// its texts fitting their boxes in the desktop's font, and no banner, toast or card over a button.</summary>
public class ScreensFitRunTests
{
    // the longest toast the game shows, so the pill is as large as it gets
    private const string LongToast = ServicesStore.UnsavedToast;

    [Theory]
    [InlineData(640, 480)]
    [InlineData(600, 700)]
    [InlineData(800, 900)]
    [InlineData(1280, 400)]
    [InlineData(640, 360)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    [InlineData(3840, 2160)]
    [InlineData(1080, 1920)]
    public void Every_screen_fits_the_window_reads_whole_and_answers_its_buttons(int width, int height)
    {
        // No prefs.json is written here, unlike in the replay tests: an empty data directory is
        // what brings up the tutorials.
        using var dir = new OwnedDataDir();
        using var game = GameRun.Start(dir.Path, 1f / 60f, "--window", $"{width}x{height}", "--seed", "5");
        // Every measurement below uses ScreenSize, so a window of another size would make the case
        // test something else.
        Assert.Equal(new Vector2(width, height), game.ScreenSize);
        var problems = new List<string>();

        // a first start: the tutorials over the menu
        Settle(game, "NextButton");
        Check(game, "tutorials", problems);
        Press(game, "CloseButton");

        // the menu with its banner and the sign-in card
        Settle(game, "PlayButton");
        Assert.True(game.RunUntil(() => Active(game, "Banner") != null && Active(game, SignInCard.ScreenName) != null, 3f), "no banner or sign-in card on the menu");
        Check(game, "menu", problems);

        Press(game, "SettingsButton");
        Settle(game, "BackButton");
        Check(game, "settings", problems);
        Press(game, "KeysButton");
        Settle(game, "ResetKeysButton");
        Check(game, "keys", problems);
        Press(game, "UpKey");
        Check(game, "keys waiting for a key", problems);
        // Esc may end only the wait for a key. If it closed the keys screen too, the Back after it
        // would leave the settings and KeysButton would never settle.
        game.PressKey(ZT.Platform.Input.Key.Escape);
        game.Step(3);
        Press(game, "BackButton");
        Settle(game, "KeysButton");
        Press(game, "BackButton");

        // a run started with the sign-in card still waiting, then paused
        Press(game, "PlayButton");
        Assert.True(game.RunUntil(() => game.ActiveScene == "Gameplay", 3f));
        Settle(game, "PauseButton");
        Check(game, "run", problems);
        game.Tap(game.ScreenSize * 0.5f);
        game.Step(3);
        // both effects' countdowns up, as after a tenth meal and a poison: the pause must leave them readable
        game.Find<PowerUpManager>().InvisiblePowerUp(GlobalConstants.InvisiblePowerUpTime);
        EventManager.GetInstance().OnHitPoison();
        game.Step(3);
        Check(game, "run with both countdowns", problems);
        Press(game, "PauseButton");
        // A pause button that does not work is noted as a problem, and Esc opens the panel
        // instead, so the later screens are still checked.
        if (game.RunUntil(() => game.FindButton("ResumeButton")?.IsInteractableInHierarchy == true, 2f))
        {
            Settle(game, "ResumeButton");
            Check(game, "pause", problems);
            Press(game, "MenuButton");
        }
        else
        {
            problems.Add("run: the pause button's tap paused nothing");
            game.PressKey(ZT.Platform.Input.Key.Escape);
            Settle(game, "ResumeButton");
            Check(game, "pause", problems);
            Press(game, "MenuButton");
        }
        Assert.True(game.RunUntil(() => game.ActiveScene == "MainMenu", 3f));

        // signed in, the service screens
        Settle(game, "SignInButton");
        Press(game, "SignInButton");
        Press(game, "LeaderboardButton");
        Assert.True(game.RunUntil(() => Active(game, LeaderboardScreen.ScreenName) != null, 2f), "the leaderboard never showed");
        Settle(game, "CloseButton");
        Check(game, "leaderboard", problems, Active(game, LeaderboardScreen.ScreenName));

        // the kept runs, both pages full: the run just left and copies of it with the widest scores and lengths
        var kept = game.Runtime.Services.Get<ReplayKeeper>().List();
        // The run left through the pause menu must be the only one kept, because its file is the
        // source of the copies and the count below allows for one.
        Assert.True(kept.Count == 1, $"{kept.Count} runs kept after one run");
        Assert.True(ReplayFile.TryRead(File.ReadAllBytes(kept[0].Path), out var header, out var body, out string why), why);
        // One fewer than the keeper's two limits together, so that with the real run both pages
        // are full. The files must be there before ReplaysButton is pressed.
        ReplayListRunTests.KeepCopies(dir.Path, header, body, ReplayKeeper.Best + ReplayKeeper.Last - 1);
        Press(game, "ReplaysButton");
        Settle(game, "BackButton");
        Check(game, "replays", problems, Active(game, ReplaysScreen.ScreenName));
        Press(game, "OlderButton");
        // NewerButton takes touches only when there is a newer page, so this also shows that the
        // second page is up.
        Settle(game, "NewerButton");
        Check(game, "replays, second page", problems, Active(game, ReplaysScreen.ScreenName));
        Press(game, "BackButton");
        Settle(game, "CloseButton");
        Press(game, "CloseButton");
        Press(game, "AchievementsButton");
        Assert.True(game.RunUntil(() => Active(game, AchievementsScreen.ScreenName) != null, 2f), "the achievements never showed");
        Settle(game, "CloseButton");
        Check(game, "achievements", problems, Active(game, AchievementsScreen.ScreenName));
        Press(game, "CloseButton");

        // a run that ends: the game-over panel, its best score and Revive
        Press(game, "PlayButton");
        Assert.True(game.RunUntil(() => game.ActiveScene == "Gameplay", 3f));
        Settle(game, "PauseButton");
        game.PressKey(ZT.Platform.Input.Key.Up);
        game.Step(5);
        // Raised on the hub instead of steering into a tree, which gives the game-over panel at a
        // known moment.
        EventManager.GetInstance().OnGameOver();
        var gameOver = game.Find<GameOverUIPanel>();
        // Open is not enough: the panel's group must take input too before its buttons can be
        // judged.
        Assert.True(game.RunUntil(() => gameOver.IsOpen() && gameOver._panelCanvasGroup.Interactable, 3f), "the game-over panel never opened");
        Settle(game, "RestartButton");
        Check(game, "game over", problems);

        // The same fault can be found on several passes, so duplicates are dropped and at most 40
        // lines are shown.
        Assert.True(problems.Count == 0, $"at {width}x{height}:\n" + string.Join("\n", problems.Distinct().Take(40)));
    }

    private static void Settle(HeadlessHost game, string button)
    {
        Assert.True(game.RunUntil(() => game.FindButton(button)?.IsInteractableInHierarchy == true, 3f), $"{button} never took touches");
        game.RunSeconds(0.5f); // whatever slides in alongside comes to rest
    }

    /// <summary>
    /// Settles first, so a press also lets half a second of game time pass before the click.
    /// </summary>
    private static void Press(HeadlessHost game, string button)
    {
        Settle(game, button);
        Assert.True(game.Click(button), $"no {button}");
        game.Step(3);
    }

    /// <param name="modal">A screen that takes every touch while it is up: only its own buttons count.</param>
    private static void Check(HeadlessHost game, string screen, List<string> problems, SceneObject modal = null)
    {
        // Works in screen pixels in three passes: buttons inside the window and reachable, texts
        // inside their boxes, then countdowns and overlays clear of the rest. The last pass uses
        // the buttons and inks gathered by the first two.
        var size = game.ScreenSize;
        var window = new Rect(0, 0, size.X, size.Y);
        var measurer = TrueTypeMeasurer.Desktop;
        var widgets = new List<Selectable>();
        game.Runtime.UI.GetWidgets(widgets);
        // Scroll views and widgets that fill the window are left out, because other widgets
        // normally lie on top of them and would take a tap at their centre.
        var buttons = widgets.Where(w => w.IsInteractableInHierarchy && w is not ScrollView && !FillsWindow(w, size)
            && (modal == null || Under(w.Object, modal))).ToList();
        var inks = new List<(string text, SceneObject owner, Rect ink)>();

        foreach (var w in buttons)
        {
            // The tap is tested at the centre of the button and must reach this very widget. A
            // button outside the window gets only the first message.
            var r = w.GetComponent<UIRect>().GetScreenRect(size);
            if (!Inside(r, window)) problems.Add($"{screen}: {w.Object.Name} at {r} is outside the window");
            else if (!ReferenceEquals(game.Runtime.UI.HitTestScreen(r.Center).Widget, w))
                problems.Add($"{screen}: a tap on {w.Object.Name} reaches {game.Runtime.UI.HitTestScreen(r.Center).Widget?.Object.Name ?? "nothing"}");
        }

        foreach (var item in game.DrawList())
        {
            // Text fainter than 5% counts as not shown.
            if (item.Kind != UIDrawKind.Text || item.Label == null || item.Alpha < 0.05f) continue;
            string text = item.Label.PlainText;
            var r = item.Rect;
            // a page of the tutorials off to the side of its window is not on show
            if (item.Clipped && !item.Clip.Overlaps(r)) continue;
            // A clipped text may reach past the window, as in a scrolled list, but its lines still
            // have to fit their own box.
            if (!item.Clipped && !Inside(r, window)) problems.Add($"{screen}: the box of \"{text}\" at {r} is outside the window");
            // a line's letters take the font's size of its line's height, the rest is the gap between lines
            float gap = (measurer.LineHeight(item.FontSize) - item.FontSize) * 0.5f;
            // Offsets run down from the top of the box while screen Y runs up, hence the
            // subtraction for the ink. With a box at Y 100 and 40 high, font size 20, line height
            // 24 and offset 0, the gap is 2 and the ink spans 118 to 138. Half a pixel of
            // overshoot is allowed for rounding. With a modal, inks keeps only its own texts, but
            // the fit is checked for the others too.
            foreach (var piece in item.LayoutText(measurer))
            {
                bool across = piece.Offset.X >= -0.5f && piece.Offset.X + piece.Width <= r.Width + 0.5f;
                bool down = piece.Offset.Y + gap >= -0.5f && piece.Offset.Y + gap + item.FontSize <= r.Height + 0.5f;
                if (modal == null || Under(item.Label.Object, modal)) inks.Add((piece.Text, item.Label.Object, new Rect(r.X + piece.Offset.X, r.Y + r.Height - piece.Offset.Y - gap - item.FontSize, piece.Width, item.FontSize)));
                if (!across || !down)
                    problems.Add($"{screen}: \"{piece.Text}\" of \"{text}\" ({piece.Width:0}x{item.FontSize:0} px at {piece.Offset}) does not fit its {r.Width:0}x{r.Height:0} box");
            }
        }

        // the effects' countdowns stay clear of everything else on screen, with a margin: touching reads as one lump
        var timer = game.Find<TimerUI>();
        float margin = 12f * Canvas.ScaleFor(size);
        // Outside a run there is no timer, so both roots are null and the loop does nothing.
        foreach (var countdown in new[] { timer?._invisiblePowerUpRoot, timer?._poisonRoot })
        {
            if (countdown == null || !countdown.ActiveInHierarchy) continue;
            var c = Screen(countdown, size);
            var near = new Rect(c.X - margin, c.Y - margin, c.Width + 2 * margin, c.Height + 2 * margin);
            foreach (var (text, owner, ink) in inks)
                if (!Under(owner, countdown) && ink.Width > 0 && ink.Overlaps(near))
                    problems.Add($"{screen}: the text \"{text}\" at {ink} touches the countdown {countdown.Name} at {c}");
            foreach (var item in game.DrawList())
            {
                if (item.Kind != UIDrawKind.Rect || item.Alpha < 0.05f || item.Owner == null || Under(item.Owner.Object, countdown)) continue;
                var r = item.Rect;
                // Backgrounds as large as the window touch everything and are no obstacle. At 1280
                // wide that means from 1254.4 px on, if the height matches too.
                if (r.Width >= size.X * 0.98f && r.Height >= size.Y * 0.98f) continue;
                if (r.Overlaps(near)) problems.Add($"{screen}: {item.Owner.Object.Name} at {r} touches the countdown {countdown.Name} at {c}");
            }
        }

        var overlays = new List<(string name, SceneObject obj, Rect rect)>();
        if (Active(game, "Banner") is { } banner)
        {
            overlays.Add(("the banner", banner, Screen(banner, size)));
            // an ad's strip keeps clear of the screen's words too
            foreach (var (text, owner, ink) in inks)
                if (!Under(owner, banner) && ink.Width > 0 && ink.Overlaps(Screen(banner, size)))
                    problems.Add($"{screen}: the banner covers the text \"{text}\" at {ink}");
        }
        if (Active(game, SignInCard.ScreenName) is { } signIn)
        {
            // The sign-in screen's object is only the holder. The child named Card is what covers
            // anything, so its rectangle is the one compared.
            var card = signIn.Pose.Children.Select(c => c.Object).First(o => o.Name == "Card");
            overlays.Add(("the sign-in card", card, Screen(card, size)));
        }
        // No toast is raised: the layout is asked where the longest one would go around the
        // obstacles now on screen. It has no object, so the loop below compares it with all the
        // buttons.
        var toast = ToastLayout.Place(LongToast, size, measurer, ToastLayout.Obstacles(game.Runtime, size));
        overlays.Add(("a toast", null, toast.Box));
        if (!Inside(toast.Box, window)) problems.Add($"{screen}: a toast at {toast.Box} is outside the window");
        foreach (var (name, obj, rect) in overlays)
            foreach (var w in buttons)
            {
                // An overlay's own buttons lie on it by design.
                if (obj != null && Under(w.Object, obj)) continue;
                var r = w.GetComponent<UIRect>().GetScreenRect(size);
                if (r.Overlaps(rect)) problems.Add($"{screen}: {name} at {rect} covers {w.Object.Name} at {r}");
            }
    }

    private static Rect Screen(SceneObject o, Vector2 size) => o.GetComponent<UIRect>().GetScreenRect(size);

    private static bool FillsWindow(Selectable w, Vector2 size)
    {
        var r = w.GetComponent<UIRect>().GetScreenRect(size);
        return r.Width >= size.X * 0.98f && r.Height >= size.Y * 0.98f;
    }

    /// <summary>
    /// The window must start at 0,0, as Check builds it, because the far edges are compared with
    /// its width and height alone. Half a pixel over is accepted on all four sides.
    /// </summary>
    private static bool Inside(Rect r, Rect window) =>
        r.X >= window.X - 0.5f && r.Y >= window.Y - 0.5f && r.X + r.Width <= window.Width + 0.5f && r.Y + r.Height <= window.Height + 0.5f;

    private static SceneObject Active(HeadlessHost game, string name) =>
        game.Runtime.Objects.FirstOrDefault(o => o.Name == name && o.ActiveInHierarchy);

    /// <summary>
    /// Climbs the parents from the object itself, so an object counts as under itself. That lets a
    /// countdown or banner skip its own parts.
    /// </summary>
    private static bool Under(SceneObject o, SceneObject root)
    {
        for (var p = o.Pose; p != null; p = p.Parent)
            if (p.Object == root) return true;
        return false;
    }
}
