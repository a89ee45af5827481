using ZT.Common;
using ZT.Gameplay;
using ZT.Gameplay.Spawner;
using ZT.Platform.Hosting;
using ZT.Platform.Loop;
using ZT.Platform.Objects;
using ZT.Platform.Replay;
using ZT.Platform.Services.GameServices.Remote;

namespace ZT.Replay;

/// <summary>
/// Every run of the gameplay scene as a replay: each run gets its own seed, is recorded from the frame after its
/// scene is built to the frame it leaves (revives included), and is kept in replays/. A replay host starts the
/// recorded run straight from the start-up scene, with the recorded settings, clock and input.
/// </summary>
public sealed class RunTapes
{
    private readonly GameRuntime _runtime;
    private readonly HostOptions _options;
    private readonly ReplayKeeper _keeper;
    private readonly Random _seeds;
    private RunRecorder _recorder;
    private bool _inRun;

    private RunTapes(GameRuntime runtime, HostOptions options)
    {
        _runtime = runtime;
        _options = options;
        _keeper = runtime.Services.Get<ReplayKeeper>();
        Player = options?.ReplayPlayer;
        // the runs' seeds come from --seed alone, so a run plays the same whatever the menus drew before it
        _seeds = new Random(options?.Seed ?? Random.Shared.Next());
    }

    /// <summary>Hooks the gameplay scene of <paramref name="runtime"/>: its build starts a run.</summary>
    public static void Install(GameRuntime runtime, HostOptions options, Action<Scene> buildGameplay)
    {
        var tapes = new RunTapes(runtime, options);
        runtime.Services.Set(tapes);
        if (tapes._keeper != null) tapes._keeper.Closing = tapes.EndOnClose;
        if (tapes.Player != null && SettingsData.TryParse(tapes.Player.Body.Settings, out var settings)) Settings.GetInstance().UseForReplay(settings);
        runtime.Scenes.Register(GlobalConstants.GameplayScene, scene =>
        {
            tapes.BeginRun();
            buildGameplay(scene);
            // last, so its hub handlers run after the score's
            new SceneObject("RunTape").AddComponent<RunTapeWatch>()._tapes = tapes;
        });
    }

    public static RunTapes Of(GameRuntime runtime) => runtime?.Services.Get<RunTapes>();

    /// <summary>The replay this host plays, or null when it plays live.</summary>
    public RunPlayer Player { get; }

    /// <summary>The seed of the run now on (or the last).</summary>
    public int Seed { get; private set; }

    public double Score { get; internal set; }
    public int Meals { get; internal set; }
    public int Runs { get; private set; }

    /// <summary>In a replay: the score and meals as the run left its scene; null while it is on.</summary>
    public (int Score, int Meals)? Ended { get; private set; }

    /// <summary>Where the last finished run's replay is kept.</summary>
    public string LastSaved { get; private set; }

    /// <summary>The recorder of the run now on (tests read its frames).</summary>
    public RunRecorder Recorder => _recorder;

    private bool _watchWhenKept;

    /// <summary>The run now on opens for watching once it has left its scene and is kept.</summary>
    public void WatchWhenKept() => _watchWhenKept = Player == null;

    private void BeginRun()
    {
        if (_inRun) EndRun();
        Runs++;
        Score = 0;
        Meals = 0;
        if (Player != null)
        {
            // a replay holds one run; a scene after it (the restart it ended with) plays on its own seed
            Seed = Player.Started ? _seeds.Next() : Player.Header.Seed;
            if (!Player.Started) Player.Begin(_runtime);
        }
        else
        {
            // --seed N plays its first run on N itself and each later one on a seed of its own, as a menu-less replay needs
            Seed = _options?.Seed is int first ? unchecked(first + (Runs - 1) * 1_000_003) : _seeds.Next();
            _recorder = RunRecorder.Begin(_runtime, Seed, _options?.Autoplay == true, Settings.GetInstance().GetSettings().ToJson());
        }
        _runtime.Random = new Random(Seed);
        _inRun = true;
    }

    /// <summary>The run left its scene: a live run is kept, a replayed one gives its result.</summary>
    internal void EndRun()
    {
        if (!_inRun) return;
        _inRun = false;
        var result = ((int)Math.Round(Score), Meals);
        if (Player != null)
        {
            Ended ??= result;
            return;
        }
        var recorder = _recorder;
        _recorder = null;
        if (recorder == null) return;
        var (header, body) = recorder.Finish(result.Item1, result.Item2);
        if (body.Frames == 0 || _keeper == null) return;
        try { LastSaved = _keeper.Save(header, body); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            ZT.Platform.Diagnostics.Log.Runtime("Replays: the run could not be kept: {0}", e.Message);
            return;
        }
        // a leaderboard server takes the run once its file is written
        if (_runtime.Services.Get<IFinishedRuns>() is { } finished)
        {
            string kept = LastSaved;
            _keeper.AfterWrites(() => finished.RunEnded(kept));
        }
        if (_watchWhenKept)
        {
            _watchWhenKept = false;
            string path = LastSaved;
            var viewer = _runtime.Services.Get<ReplayViewer>();
            _keeper.AfterWrites(() => viewer?.Watch(path));
        }
    }

    /// <summary>The score and meals now, for a replay that ends with its scene still on.</summary>
    public (int Score, int Meals) Now => ((int)Math.Round(Score), Meals);

    private void EndOnClose() => EndRun();
}

/// <summary>Follows the run's score and meals from the hub, and ends the run's replay when the scene goes.</summary>
internal sealed class RunTapeWatch : Component
{
    internal RunTapes _tapes;

    protected override void OnActivated()
    {
        var hub = EventManager.GetInstance();
        hub.onEatFood += OnEatFood;
        hub.onHitRock += OnHitRock;
    }

    protected override void OnDeactivated()
    {
        var hub = EventManager.GetInstance();
        hub.onEatFood -= OnEatFood;
        hub.onHitRock -= OnHitRock;
        _tapes?.EndRun();
    }

    private void OnEatFood(Food food)
    {
        _tapes.Meals++;
        ReadScore();
    }

    private void OnHitRock() => ReadScore();

    private void ReadScore()
    {
        var score = ScoreManager.GetInstance();
        if (score != null) _tapes.Score = score.GetScore();
    }
}
