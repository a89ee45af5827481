/*
 * Follows the game from its start-up scene through the loading panel to the main menu and on into
 * gameplay. Most tests pin a moment by running to just before it, asserting the old state, and
 * then allowing a short window for the new one. Scene order is read from the host's trace, and
 * what must survive a restart is checked by starting a second host on the same directory. Times
 * are simulated seconds, so the results depend on the host's step and not on the machine's speed.
 */
using System.Text.Json;
using ZT.Common;
using ZT.Platform.UI;
using ZT.UI;
using ZT.UI.Common;

namespace ZT.Tests.Runs;

public class StartupFlowTests
{
    /// <summary>
    /// Each trace line is a JSON object with an event name and a payload. A payload that is not a
    /// string becomes null, while a line lacking either property throws and fails the test.
    /// </summary>
    private static List<(string ev, string payload)> Events(IEnumerable<string> trace) =>
        trace.Select(l => JsonDocument.Parse(l).RootElement)
             .Select(e => (e.GetProperty("event").GetString(), e.GetProperty("payload").ValueKind == JsonValueKind.String ? e.GetProperty("payload").GetString() : null))
             .ToList();

    [Fact]
    public void First_start_goes_to_the_main_menu_with_the_tutorials_on_top_and_remembers_it()
    {
        using var owned = new OwnedDataDir();
        string dir = owned.Path;
        using (var game = GameRun.Start(dir))
        {
            // The scene must still be the first one at 1.5 seconds and must change within the
            // following 2.
            game.RunSeconds(1.5f);
            Assert.Equal("InitScene", game.ActiveScene);
            Assert.True(game.RunUntil(() => game.ActiveScene == "MainMenu", 2f));
            game.RunSeconds(0.5f);
            Assert.True(game.Find<TutorialsUIPanel>().IsOpen());
            Assert.False(game.Find<MainMenuUIPanel>().IsOpen()); // hidden by the tutorials
            Assert.Equal("InitScene", game.Find<SceneLoadManager>().GetPreviousScene());
            var loaded = Events(game.Trace).Where(e => e.ev == "onSceneLoaded").Select(e => e.payload).ToList();
            // Compares the whole list, so a scene loaded twice or in another order fails as well.
            Assert.Equal(new[] { "InitScene", "MainMenu" }, loaded);
        }
        // Read after the first host is disposed, so this is what a later start will find.
        var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json"))).RootElement;
        Assert.Equal(1, prefs.GetProperty("TutorialFinished").GetInt32());

        using (var again = GameRun.Start(dir))
        {
            Assert.True(again.RunUntil(() => again.ActiveScene == "MainMenu", 3f));
            again.RunSeconds(0.5f);
            Assert.True(again.Find<MainMenuUIPanel>().IsOpen());
            Assert.False(again.Find<TutorialsUIPanel>().IsOpen());
        }
    }

    [Fact]
    public void Closing_the_tutorials_shows_the_menu_and_play_runs_the_same_change_into_the_gameplay_scene()
    {
        using var game = GameRun.Start();
        Assert.True(game.RunUntil(() => game.ActiveScene == "MainMenu", 3f));
        game.RunSeconds(0.5f);
        Assert.True(game.Click("Got it"));
        game.RunSeconds(0.5f);
        Assert.True(game.Find<MainMenuUIPanel>().IsOpen());
        Assert.True(game.Click("Play"));
        // Puts the scene change between 1.9 and 2.4 seconds after the click.
        game.RunSeconds(1.9f);
        Assert.Equal("MainMenu", game.ActiveScene);
        Assert.True(game.RunUntil(() => game.ActiveScene == "Gameplay", 0.5f));
        Assert.Equal("MainMenu", game.Find<SceneLoadManager>().GetPreviousScene());
        // The panel belongs to the menu scene, so it can no longer be found once that scene is
        // gone.
        Assert.Null(game.Find<MainMenuUIPanel>());
    }

    [Fact]
    public void The_bar_follows_unscaled_time_and_the_scene_is_released_in_the_frame_it_reaches_one()
    {
        // A quarter second is exact in binary floating point, so the fill amounts below can be
        // compared without a tolerance.
        using var game = GameRun.Start(step: 0.25f);
        // the start-up scene is built at the end of the first frame and asks for the menu; one second's wait follows
        game.Step(1);
        var bar = game.Find<LoadingUIPanel>()._progressImage;
        var seen = new List<float>();
        game.Step(3);
        // The scene is tested before each step, so the frame that changes it still adds its fill
        // amount. That is where the last 0 in the expected list comes from. The limit of four ends
        // the loop if the change never comes.
        for (int i = 0; i < 4 && game.ActiveScene == "InitScene"; i++)
        {
            game.Step();
            seen.Add(bar.FillAmount);
        }
        Assert.Equal("MainMenu", game.ActiveScene);
        Assert.Equal(new[] { 0f, 0.25f, 0.5f, 0f }, seen); // the fourth frame releases; the loaded scene resets the bar
    }

    [Fact]
    public void The_loading_panel_appears_a_moment_after_the_request_and_leaves_after_the_load()
    {
        using var game = GameRun.Start();
        game.Step(1); // the first frame builds the start-up scene and requests the menu
        var loading = game.Find<LoadingUIPanel>();
        // Checks at 0.15 and 0.25 seconds after the request bracket the moment the panel opens.
        game.RunSeconds(0.15f);
        Assert.False(loading.IsOpen());
        game.RunSeconds(0.1f);
        Assert.True(loading.IsOpen());
        Assert.True(game.RunUntil(() => game.ActiveScene == "MainMenu", 3f));
        // The panel still covers the screen when the new scene becomes active, and closes within
        // the next quarter second.
        Assert.True(loading.IsOpen());
        game.RunSeconds(0.25f);
        Assert.False(loading.IsOpen());
    }

    [Fact]
    public void A_preferences_file_that_is_not_json_is_kept_aside_and_the_game_starts_with_defaults()
    {
        using var owned = new OwnedDataDir();
        string dir = owned.Path;
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{ this is not json");
        using var game = GameRun.Start(dir);
        Assert.True(game.RunUntil(() => game.ActiveScene == "MainMenu", 3f));
        // Matches by prefix, so the test does not depend on what follows it in the name.
        Assert.Contains(Directory.GetFiles(dir), f => Path.GetFileName(f).StartsWith("prefs.json.corrupt"));
        Assert.Equal("{ this is not json", File.ReadAllText(Directory.GetFiles(dir).First(f => Path.GetFileName(f).StartsWith("prefs.json.corrupt"))));
        Assert.Contains("prefs.json", File.ReadAllText(Path.Combine(dir, "zintrel.log")));
        // The music volume with no readable preferences, which shows that the defaults took over.
        Assert.Equal(0.4f, Settings.GetInstance().GetSettings().GetMusicVolume());
    }
}
