using System.Numerics;
using ZT.Common;
using ZT.Gameplay;
using ZT.Gameplay.Spawner;
using ZT.Platform.Physics;
using Xunit.Abstractions;

namespace ZT.Tests.Runs;

/// <summary>The same run at the frame rates a player's machine may give: the head's height and the game-time rules.</summary>
public class FrameRateRunTests
{
    private const float TopSpeed = 22f;
    private const float HeightTolerance = 0.05f;

    private readonly ITestOutputHelper _output;

    public FrameRateRunTests(ITestOutputHelper output) => _output = output;

    /// <summary>Turns of the zigzag, each held for a while: long straight stretches are where a rising head got away.</summary>
    private static readonly Vector2[] Turns = { new(1, 0), new(0, 1), new(-1, 0), new(0, 1) };

    [Theory]
    [InlineData(15)]
    [InlineData(20)]
    [InlineData(30)]
    [InlineData(40)]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(240)]
    public void At_top_speed_the_head_keeps_its_resting_height_and_pace_at_any_frame_rate(int fps)
    {
        using var run = new GameplayRun();
        ClearTheWay(run, keepPoison: false);
        run.Game.RunSeconds(1f);
        float rest = run.Head.Pose.Position.Length(); // settled on the ground before the start
        run.StartHeadingUp();
        while (run.Head.GetSpeed() < TopSpeed) FeedWhenServed(run);
        Assert.Equal(TopSpeed, run.Head.GetSpeed());

        run.Game.FixedStep = 1f / fps;
        var body = run.Head.GetComponent<RigidBody>();
        float low = float.MaxValue, high = 0f, slide = 0f;
        double ground = 0, start = run.Game.Time;
        var last = run.Head.Pose.Position;
        int turn = 0;
        while (run.Game.Time - start < 20.0)
        {
            if (run.Game.Time - start >= 3.0 * turn) run.Swipe(Turns[turn++ % Turns.Length]);
            else run.Game.Step();
            var p = run.Head.Pose.Position;
            float r = p.Length();
            low = MathF.Min(low, r);
            high = MathF.Max(high, r);
            var up = p / r;
            var v = body.Velocity;
            slide = MathF.Max(slide, (v - Vector3.Dot(v, up) * up).Length());
            // the ground covered, measured on the sphere the head rests on
            ground += MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(last), up), -1f, 1f)) * rest;
            last = p;
        }
        double pace = ground / (run.Game.Time - start);
        _output.WriteLine($"{fps} fps: rest {rest:0.0000}, distance from the centre {low:0.0000}..{high:0.0000}, " +
            $"velocity along the surface up to {slide:0.000}, pace {pace:0.00}");

        Assert.Equal(0, run.GameOvers);
        Assert.InRange(low, rest - HeightTolerance, rest + HeightTolerance);
        Assert.InRange(high, rest - HeightTolerance, rest + HeightTolerance);
        Assert.True(slide < 0.05f, $"the head's body slides along the surface at {slide} units/s");
        Assert.InRange(pace, TopSpeed * 0.995, TopSpeed * 1.005);
    }

    [Theory]
    [InlineData(15)]
    [InlineData(20)]
    [InlineData(30)]
    [InlineData(40)]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(240)]
    public void Speed_and_score_per_meal_and_the_lengths_of_effects_are_the_same_in_game_time_at_any_frame_rate(int fps)
    {
        using var run = new GameplayRun();
        ClearTheWay(run, keepPoison: true);
        double invisibleAt = -1, visibleAt = -1, invertedAt = -1, restoredAt = -1;
        var hub = EventManager.GetInstance();
        hub.onInvisiblePowerUp += on =>
        {
            if (on) invisibleAt = run.Game.Time; else if (invisibleAt >= 0) visibleAt = run.Game.Time;
        };
        hub.onInvertControls += on =>
        {
            if (on) invertedAt = run.Game.Time; else if (invertedAt >= 0) restoredAt = run.Game.Time;
        };
        var speeds = new List<float>();
        var gains = new List<double>();
        double score = 0;
        hub.onEatFood += _ =>
        {
            // after the game's own handlers: the score has counted the meal and the head has sped up
            double now = ScoreManager.GetInstance().GetScore();
            gains.Add(now - score);
            score = now;
            speeds.Add(run.Head.GetSpeed());
        };
        run.Game.RunSeconds(1f);
        float rest = run.Head.Pose.Position.Length();
        float low = float.MaxValue, high = 0f;
        void Watch()
        {
            float r = run.Head.Pose.Position.Length();
            low = MathF.Min(low, r);
            high = MathF.Max(high, r);
        }

        run.Game.FixedStep = 1f / fps;
        run.StartHeadingUp();
        for (int i = 0; i < 12; i++) { FeedWhenServed(run); Watch(); }
        Assert.True(run.Game.RunUntil(() => { Watch(); return visibleAt >= 0; }, 11f), "the invisibility did not end");

        ZT.Platform.Objects.SceneObject poison = null;
        // one touched by chance on the way clears the planet of poison for a while
        Assert.True(run.Game.RunUntil(() => (poison = run.Game.Runtime.Objects.FirstOrDefault(o => o.ActiveInHierarchy
            && o.GetComponent<Poison>() != null && o.GetComponent<Collider>() is { Enabled: true } && o.Pose.LocalScale.X > 0.99f)) != null, 10f));
        invertedAt = restoredAt = -1;
        run.PlaceAhead(poison);
        Assert.True(run.Game.RunUntil(() => invertedAt >= 0, 2f), "the poison was not touched");
        Assert.True(run.Game.RunUntil(() => { Watch(); return restoredAt >= 0; }, 5f), "the controls were not turned back");
        _output.WriteLine($"{fps} fps: invisible {visibleAt - invisibleAt:0.000} s, inverted {restoredAt - invertedAt:0.000} s, " +
            $"distance from the centre {low:0.0000}..{high:0.0000}");

        Assert.Equal(0, run.GameOvers);
        // a half more every third meal; each meal scores ten times the speed it was eaten at
        // (a meal met by chance while waiting comes after the twelve)
        Assert.Equal(new[] { 8f, 8f, 8.5f, 8.5f, 8.5f, 9f, 9f, 9f, 9.5f, 9.5f, 9.5f, 10f }, speeds.Take(12));
        Assert.Equal(new double[] { 80, 80, 80, 85, 85, 85, 90, 90, 90, 95, 95, 95 }, gains.Take(12));
        // an effect ends in the first frame at or after its length
        double frame = 1.0 / fps + 1e-3;
        Assert.InRange(visibleAt - invisibleAt, GlobalConstants.InvisiblePowerUpTime - 1e-3, GlobalConstants.InvisiblePowerUpTime + frame);
        Assert.InRange(restoredAt - invertedAt, GlobalConstants.InvertControlsTime - 1e-3, GlobalConstants.InvertControlsTime + frame);
        Assert.InRange(low, rest - HeightTolerance, rest + HeightTolerance);
        Assert.InRange(high, rest - HeightTolerance, rest + HeightTolerance);
    }

    /// <summary>No trees to crash into and no rocks to shake the camera or take the score; poison only where it is wanted.</summary>
    private static void ClearTheWay(GameplayRun run, bool keepPoison)
    {
        foreach (var tree in run.Game.Runtime.Objects.Where(o => o.CompareTag(GlobalConstants.Tree)).ToList()) tree.SetActive(false);
        run.Game.Runtime.Objects.First(o => o.Name == "Rocks").SetActive(false);
        if (!keepPoison) run.Game.Runtime.Objects.First(o => o.Name == "Poisons").SetActive(false);
    }

    /// <summary>Feeds the next meal, first waiting for one to be served: an eaten item comes back half a second later.</summary>
    private static void FeedWhenServed(GameplayRun run)
    {
        Assert.True(run.Game.RunUntil(() => run.Game.Runtime.Objects.Any(o => o.ActiveInHierarchy && o.GetComponent<Food>() != null
            && o.GetComponent<SphereCollider>() is { Enabled: true }), 2f), "no food came back");
        run.FeedAhead();
    }
}
