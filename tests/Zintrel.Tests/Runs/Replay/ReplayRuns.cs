using System.Numerics;
using System.Text.Json;
using ZT.Platform.Hosting;
using ZT.Platform.Input;
using ZT.Platform.Replay;
using ZT.Replay;
using ZT.Scenes;

namespace ZT.Tests.Runs.Replay;

/// <summary>Runs of the real game recorded as a window would play them, and their re-runs.</summary>
internal static class ReplayRuns
{
    /// <summary>A recorded run: the file's parts and the hub events the live run traced in its frames.</summary>
    public sealed record Recorded(ReplayHeader Header, ReplayBody Body, byte[] File, List<string> Trace);

    /// <summary>
    /// Plays the game for <paramref name="seconds"/> of game time on a clock jittered between 1/144 and 1/30 s,
    /// with the SDKs and the disk on their own threads as in a window; <paramref name="drive"/> adds input each frame
    /// (null: the autopilot plays). Returns every run that finished, as kept in replays/.
    /// </summary>
    public static List<Recorded> Record(int seed, float seconds, Action<HeadlessHost, Random> drive = null, Func<Random, float> step = null)
    {
        using var dir = new OwnedDataDir();
        File.WriteAllText(dir.File("prefs.json"), "{\"TutorialFinished\":1}");
        var args = new List<string> { "--seed", seed.ToString() };
        if (drive == null) args.Add("--autoplay");
        var options = HostOptions.Parse(args, out var error) ?? throw new ArgumentException(error);
        options.DataDir = dir.Path;
        options.StorageThreads = true;
        options.WorkerThreads = true;
        var trace = new List<string>();
        var clock = new Random(seed * 7919 + 1);
        using (var host = HeadlessHost.Start(new ZintrelGame(), options))
        {
            host.UseTraceInto(trace);
            var runtime = host.Runtime;
            while (runtime.Clock.Time < seconds)
            {
                drive?.Invoke(host, clock);
                float dt = step?.Invoke(clock) ?? 1f / 144f + (float)clock.NextDouble() * (1f / 30f - 1f / 144f);
                runtime.MakeCurrent();
                runtime.Frame(dt);
            }
        }
        var kept = new List<Recorded>();
        string folder = Path.Combine(dir.Path, ReplayKeeper.FolderName);
        foreach (string path in Directory.Exists(folder) ? Directory.GetFiles(folder, "*" + ReplayFile.Extension).Order().ToArray() : Array.Empty<string>())
        {
            byte[] bytes = File.ReadAllBytes(path);
            Assert.True(ReplayFile.TryRead(bytes, out var header, out var body, out string why), why);
            kept.Add(new Recorded(header, body, bytes, Within(trace, body)));
        }
        return kept;
    }

    // the answers from outside themselves: raised on the SDK's thread whenever it answers; the run reads them from its file
    // postScore is the call to the game services, made only for a signed-in player: a re-run signs nobody in
    private static readonly HashSet<string> Outside = ["autopilot", "onRewardAdWatched", "onRewardAdClosed", "onGooglePlayGamesStateChanged", "onFirebaseInitialised", "postScore"];

    /// <summary>The hub events of the run's own frames, the autopilot's notes and the outside answers left out.</summary>
    public static List<string> Within(IEnumerable<string> trace, ReplayBody body) =>
        trace.Where(l =>
        {
            using var doc = JsonDocument.Parse(l);
            long frame = doc.RootElement.GetProperty("frame").GetInt64();
            return frame > body.StartFrame && frame <= body.StartFrame + body.Frames
                && !Outside.Contains(doc.RootElement.GetProperty("event").GetString());
        }).ToList();

    public static void UseTraceInto(this HeadlessHost host, List<string> lines) =>
        host.Host.UseTrace(new EventTrace(host.Runtime, new ListWriter(lines)));

    /// <summary>Re-runs a recorded run in a new host and returns its outcome and its trace within the run's frames.</summary>
    public static (ReplayVerifier.Outcome Outcome, List<string> Trace) Replay(Recorded run)
    {
        var lines = new List<string>();
        var outcome = ReplayVerifier.Resimulate(run.Header, run.Body, started: h => h.UseTraceInto(lines));
        return (outcome, Within(lines, run.Body));
    }

    /// <summary>Keeps each written line (the trace writes one JSON line per event).</summary>
    private sealed class ListWriter(List<string> lines) : StringWriter
    {
        public override void WriteLine(string value)
        {
            lock (lines) lines.Add(value);
        }

        public override void Write(string value)
        {
            if (value == null) return;
            foreach (string line in value.Split('\n', StringSplitOptions.RemoveEmptyEntries)) lock (lines) lines.Add(line);
        }
    }

    /// <summary>Scripted play as a player's: taps and swipes with the mouse, arrow keys, a pause and a resume.</summary>
    public static Action<HeadlessHost, Random> Player()
    {
        int frame = 0;
        return (host, rng) =>
        {
            frame++;
            if (host.Script.Pending > 0) return;
            var screen = host.ScreenSize;
            string scene = host.ActiveScene;
            if (scene == "MainMenu")
            {
                if (frame % 30 == 0) host.Click("Play");
                return;
            }
            if (scene != "Gameplay") return;
            if (host.FindButton("RestartButton") is { IsInteractableInHierarchy: true } && frame % 90 == 0) { host.Click("RestartButton"); return; }
            if (host.FindButton("ResumeButton") is { IsInteractableInHierarchy: true }) { if (frame % 40 == 0) host.Click("ResumeButton"); return; }
            int r = rng.Next(100);
            if (r < 4)
            {
                var from = screen * 0.5f;
                var dir = rng.Next(4) switch { 0 => new Vector2(0, 1), 1 => new Vector2(0, -1), 2 => new Vector2(1, 0), _ => new Vector2(-1, 0) };
                host.Swipe(from - dir * 150f, from + dir * 150f, 3);
            }
            else if (r < 7) host.PressKey(rng.Next(4) switch { 0 => Key.Up, 1 => Key.Down, 2 => Key.Left, _ => Key.Right });
            else if (r < 8) host.Tap(screen * 0.5f);
            else if (r == 8 && rng.Next(20) == 0) host.PressKey(Key.Escape);
        };
    }
}
