using System.Globalization;
using ZT.Common;
using ZT.Platform.UI;

namespace ZT.Tests.Runs;

/// <summary>The autopilot finds the game's buttons through the panels that own them, so a button's object name is free to change.</summary>
public class AutoplayRenamedButtonsRunTests
{
    // the game's own, and the service screens': the sign-in card, a screen's Close, the rating dialog's Not now
    private static readonly string[] GameButtons = { "PlayButton", "PauseButton", "ResumeButton", "RestartButton", "MenuButton", "ReviveButton", "SignInButton", "CloseButton" };

    private static string[] Play(bool renamed)
    {
        using var dir = new OwnedDataDir();
        File.WriteAllText(dir.File("prefs.json"), "{\"TutorialFinished\":1}");
        using var game = GameRun.Start(dir.Path, 1f / 60f, "--autoplay", "--ads", "fill", "--seed", 4.ToString(CultureInfo.InvariantCulture));
        if (renamed)
        {
            // every scene's buttons get new names as it comes in, before the autopilot looks for any,
            // and a screen a service opens later has its renamed by the end of the frame it came in
            void Rename()
            {
                foreach (var o in game.Runtime.Objects)
                    if (Array.IndexOf(GameButtons, o.Name) >= 0 && o.GetComponent<Button>() != null) o.Name = "Renamed" + o.Name;
            }
            EventManager.GetInstance().onSceneLoaded += _ => Rename();
            game.Runtime.FrameEnded += Rename;
        }
        game.RunSeconds(150f);
        // the analytics SDK starts on a worker of its own, in the first frame, in either order
        return game.Trace.Where(l => !l.Contains("\"onFirebaseInitialised\"", StringComparison.Ordinal)).ToArray();
    }

    [Fact]
    public void Renamed_buttons_are_pressed_as_before_and_the_run_plays_the_same_trace()
    {
        var plain = Play(renamed: false);
        var renamed = Play(renamed: true);

        var audit = TraceAudit.FromLines(renamed);
        Assert.True(audit.Exits[TraceAudit.Revive] > 0 && audit.Exits[TraceAudit.GameOverRestart] + audit.Exits[TraceAudit.PauseRestart] > 0,
            "the renamed run left no run by revive or restart:\n" + audit.Report());
        Assert.Equal(plain, renamed);
    }
}
