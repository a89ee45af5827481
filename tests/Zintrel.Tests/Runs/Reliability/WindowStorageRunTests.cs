/*
 * Hooks on the preferences and the services database note which thread touches each file while the
 * test presses its way through the settings and the sign-in. The test's own thread steps the
 * frames, so its id must not turn up among the touches. Press calls Settle first, so storage work
 * already queued is finished before a button is looked for. The files are read only after the game
 * has closed, to show that the last change and the sign-in were kept.
 */
using System.Collections.Concurrent;
using System.Numerics;
using ZT.Platform.Hosting;
using ZT.Platform.Services.GameServices;
using ZT.Platform.UI;

namespace ZT.Tests.Runs.Reliability;

/// <summary>The game as a window runs it, storage on its own threads: a frame never waits for a file.</summary>
public class WindowStorageRunTests
{
    [Fact]
    public void Settings_changes_and_the_settings_sign_in_never_touch_a_file_on_the_frame_thread_and_are_all_kept()
    {
        using var dir = new OwnedDataDir();
        File.WriteAllText(dir.File("prefs.json"), "{\"TutorialFinished\":1}");
        // A concurrent queue, because the hooks run on whichever thread does the storage work.
        var touched = new ConcurrentQueue<(string File, int Thread)>();
        var faults = new StorageFaults { Touched = () => touched.Enqueue(("services.db", Environment.CurrentManagedThreadId)) };
        int frameThread = Environment.CurrentManagedThreadId;

        using (var game = GameRun.Start(dir.Path, 1f / 60f, o => { o.StorageFaults = faults; o.StorageThreads = true; }))
        {
            game.Runtime.Preferences.Writing = () => touched.Enqueue(("prefs.json", Environment.CurrentManagedThreadId));
            void Settle()
            {
                // The flush waits for the storage threads; the two frames after it let the game
                // act on what they finished.
                Assert.True(game.Host.FlushStorage(TimeSpan.FromSeconds(30)), "the storage threads did not finish");
                game.Step(2);
            }
            void Press(string button)
            {
                Settle();
                Assert.True(game.RunUntil(() => game.FindButton(button)?.IsInteractableInHierarchy == true, 3f), $"{button} never took touches");
                Assert.True(game.Click(button));
                game.Step(2);
            }
            Assert.True(game.RunUntil(() => game.ActiveScene == "MainMenu", 3f));
            // the start's card for a new profile: not now
            Press("NotNowButton");
            Press("SettingsButton");
            // Three quick changes with no Settle between them; the last, at 0.9 of the width, is
            // the one the file must hold. On a slider 200 wide starting at 100, that tap lands at
            // 280.
            foreach (float along in new[] { 0.3f, 0.6f, 0.9f })
            {
                Selectable slider = null;
                Assert.True(game.RunUntil(() => (slider = Slider("MusicSlider"))?.IsInteractableInHierarchy == true, 2f));
                var r = slider.GetComponent<UIRect>().GetScreenRect(game.ScreenSize);
                game.Tap(new Vector2(r.X + r.Width * along, r.Y + r.Height * 0.5f));
                game.Step(2);
            }
            // the settings' sign-in: the card, then yes
            Press("PlayGamesButton");
            Press("SignInButton");
            Settle();
            Assert.True(game.Runtime.Services.Get<IGameServices>().IsSignedIn);
            Press("BackButton");
            Settle();

            Selectable Slider(string name)
            {
                // Looked up afresh on each call; the last widget of that name wins, and null means
                // there is none yet, so RunUntil keeps stepping.
                var widgets = new List<Selectable>();
                game.Runtime.UI.GetWidgets(widgets);
                return widgets.LastOrDefault(w => w.Object.Name == name);
            }
        }

        // These two checks keep the thread check below from passing on an empty queue.
        Assert.Contains(touched, t => t.File == "prefs.json");
        Assert.Contains(touched, t => t.File == "services.db");
        Assert.DoesNotContain(touched, t => t.Thread == frameThread);
        // the newest record is the one on disk, and the sign-in is stored
        Assert.Contains("\\\"music\\\":0.9", File.ReadAllText(dir.File("prefs.json")));
        using var db = ServicesDatabase.Open(dir.File("services.db"));
        Assert.True(db.GetOrCreatePlayer(ZT.Platform.Services.GameServices.LocalGameServices.DefaultUserName()).Value.SignedIn);
    }
}
