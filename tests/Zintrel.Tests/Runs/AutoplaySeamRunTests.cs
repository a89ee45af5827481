/*
 * Lets the autopilot play long runs at fixed seeds and frame lengths and checks them in two ways.
 * Play steps the game frame by frame; after each step WorldWatch looks at the live world, and at
 * the end TraceAudit goes through the recorded trace. WorldWatch follows the event hub to know
 * whether a run is on and which effects are active, and collects broken rules as text. One test
 * demands that each kind of exit occurred with no violation, the other that equal seeds give equal
 * traces.
 */
using System.Globalization;
using Xunit.Abstractions;
using ZT.Common;
using ZT.Gameplay.Player;
using ZT.Gameplay.Spawner;
using ZT.Platform.Hosting;
using ZT.Platform.Physics;

namespace ZT.Tests.Runs;

/// <summary>
/// The real game played by the autopilot for a few hundred seconds at several frame rates: every way of leaving
/// a run is taken, and neither the trace audit nor a watch on the running world finds a broken rule.
/// </summary>
public class AutoplaySeamRunTests
{
    private readonly ITestOutputHelper _output;

    public AutoplaySeamRunTests(ITestOutputHelper output) => _output = output;

    /// <summary>What the trace does not show, read from the world after every frame.</summary>
    private sealed class WorldWatch
    {
        /// <summary>
        /// The head may be 0.3 below the surface and up to 1.2 above it before its height counts as
        /// broken.
        /// </summary>
        private const float LowestHead = ZT.Scenes.GameplayScene.PlanetRadius - 0.3f;
        private const float HighestHead = ZT.Scenes.GameplayScene.PlanetRadius + 1.2f;

        private readonly HeadlessHost _game;
        private readonly List<Poison> _poison = new();
        private bool _invisible, _inverted, _running;
        /// <summary>
        /// Each rule is reported once and then kept quiet until its flag is cleared; otherwise one
        /// lasting fault would add a line per frame.
        /// </summary>
        private bool _treesReported, _headReported, _poisonReported;
        public readonly List<string> Violations = new();

        public WorldWatch(HeadlessHost game)
        {
            _game = game;
            var hub = EventManager.GetInstance();
            // Effects and reports do not carry over a scene load, and no run is on until the game
            // start event.
            hub.onSceneLoaded += _ => { _invisible = _inverted = _running = false; _treesReported = _headReported = _poisonReported = false; };
            hub.onGameStart += () => _running = true;
            hub.onRevive += () => _running = true;
            hub.onGameOver += () => _running = false;
            hub.onInvisiblePowerUp += on => _invisible = on;
            // Each switch of the controls rearms the poison rule, so a second inversion in the
            // same scene can be reported too.
            hub.onInvertControls += on => { _inverted = on; _poisonReported = false; };
        }

        private void Add(string rule, string detail) =>
            Violations.Add($"t={_game.Time.ToString("0.000", CultureInfo.InvariantCulture)}: {rule}: {detail}");

        /// <summary>
        /// Must follow each step, since it sees only the present state: a fault that comes and goes
        /// between two calls is missed.
        /// </summary>
        public void AfterFrame()
        {
            if (_game.ActiveScene != GlobalConstants.GameplayScene || !_running) return;
            // a visible head is stopped by the trees: their collisions are only off while it is invisible
            if (!_invisible && !_treesReported &&
                _game.Runtime.Physics.GetIgnoreLayerCollision(GameLayers.Tree, GameLayers.Player))
            {
                _treesReported = true;
                Add("trees-off-while-visible", "the trees' and the head's layers do not collide though the snake is visible");
            }
            var head = _game.Find<PlayerController>();
            // The position's length is the distance from the planet's centre. Without a head the
            // radius itself is used, which lies inside the limits, so a missing head is not
            // reported.
            float altitude = head?.Pose.Position.Length() ?? ZT.Scenes.GameplayScene.PlanetRadius;
            if (!_headReported && (altitude < LowestHead || altitude > HighestHead))
            {
                _headReported = true;
                Add("head-off-the-planet", $"the head is {altitude.ToString("0.00", CultureInfo.InvariantCulture)} from the planet's centre (radius {ZT.Scenes.GameplayScene.PlanetRadius})");
            }
            if (_inverted && !_poisonReported)
            {
                _poison.Clear();
                _game.Runtime.FindAll(_poison);
                // An item counts as lying there when its scale is above zero and its renderer is
                // not switched off; the pattern also lets an item without a renderer count.
                int lying = _poison.Count(p => p._meshRenderer is not { Enabled: false } && p.Pose.LocalScale.X > 0f);
                if (lying > 0)
                {
                    _poisonReported = true;
                    Add("poison-while-inverted", $"{lying} poison item(s) on the planet with the controls inverted");
                }
            }
        }
    }

    private sealed record Played(TraceAudit Audit, WorldWatch Watch, string[] Trace);

    private Played Play(int seed, float step, float seconds)
    {
        using var dir = new OwnedDataDir();
        // Written before the start so that the game finds the tutorial finished when it reads its
        // preferences.
        File.WriteAllText(dir.File("prefs.json"), "{\"TutorialFinished\":1}");
        using var game = GameRun.Start(dir.Path, step, "--autoplay", "--ads", "fill", "--seed", seed.ToString(CultureInfo.InvariantCulture));
        var watch = new WorldWatch(game);
        // Rounds up so that the run is not shorter than asked: 400 s at 0.05 s takes 8000 frames,
        // at 0.00694 s it takes 57637.
        int frames = (int)MathF.Ceiling(seconds / step);
        for (int i = 0; i < frames; i++)
        {
            game.Step();
            watch.AfterFrame();
        }
        var trace = game.Trace.ToArray();
        var audit = TraceAudit.FromLines(trace);
        // Written before any assertion, so the report is there for a failed run too.
        _output.WriteLine(audit.Report());
        _output.WriteLine($"world watch: {watch.Violations.Count}");
        foreach (var v in watch.Violations) _output.WriteLine("  " + v);
        return new Played(audit, watch, trace);
    }

    [Theory]
    [InlineData(1, 1f / 60f, 400f)]
    [InlineData(2, 0.05f, 400f)]
    [InlineData(3, 0.00694f, 400f)]
    [Trait("Category", "Seams")]
    public void Autoplay_leaves_runs_every_way_and_no_rule_is_broken(int seed, float step, float seconds)
    {
        var played = Play(seed, step, seconds);

        foreach (var kind in TraceAudit.ExitKinds)
            Assert.True(played.Audit.Exits[kind] > 0, $"no {kind} in {seconds} s:\n{played.Audit.Report()}");
        // The part after the @ names the state in which a run was left; being invisible from a
        // power-up or after a revive both count here.
        Assert.True(played.Audit.ExitMoments.Keys.Any(k => k.EndsWith("@invisible", StringComparison.Ordinal) || k.EndsWith("@invisible-revive", StringComparison.Ordinal)), "no exit while invisible");
        Assert.True(played.Audit.ExitMoments.Keys.Any(k => k.EndsWith("@inverted", StringComparison.Ordinal)), "no exit while inverted");
        Assert.True(played.Audit.ExitMoments.Keys.Any(k => k.EndsWith("@shrink", StringComparison.Ordinal)), "no pause while items shrank");
        // At least one meal per ten seconds, so 40 in 400 s: a run that hardly eats would prove
        // little.
        Assert.True(played.Audit.Meals >= seconds / 10, $"only {played.Audit.Meals} meals");
        Assert.True(played.Audit.Clean && played.Watch.Violations.Count == 0,
            played.Audit.Report() + string.Join("\n", played.Watch.Violations));
    }

    [Fact]
    public void The_same_seed_plays_the_same_trace()
    {
        // long enough for revives, whose ad answers on the ad SDK's own thread
        var first = Play(4, 1f / 60f, 150f);
        // Play makes a new folder with the same preferences, so nothing the first run saved can
        // influence the second.
        var second = Play(4, 1f / 60f, 150f);

        Assert.True(first.Audit.Exits[TraceAudit.Revive] > 0, "no revive in the run");
        // the analytics SDK starts on a worker of its own, in the first frame, in either order
        static string[] Game(string[] trace) => trace.Where(l => !l.Contains("\"onFirebaseInitialised\"", StringComparison.Ordinal)).ToArray();
        Assert.Equal(Game(first.Trace), Game(second.Trace));
    }
}
