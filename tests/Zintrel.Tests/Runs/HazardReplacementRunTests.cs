using System.Numerics;
using ZT.Common;
using ZT.Gameplay.Spawner;
using ZT.Platform.Input;
using ZT.Platform.Objects;
using ZT.Platform.Physics;
using ZT.Platform.Rendering;
using ZT.Tests.Gameplay.Spawner;
using ZT.UI;

namespace ZT.Tests.Runs;

/// <summary>Rocks and poison placed again by their spawners after a hit or a pause, in the real gameplay scene.</summary>
public class HazardReplacementRunTests
{
    private const float Tolerance = 1e-3f;

    private static int Count(GameplayRun run, string ev) => run.Game.Trace.Count(l => l.Contains($"\"event\":\"{ev}\""));

    /// <summary>Every instance of the kind, placed or idle; the pools reuse the same few all run long.</summary>
    private static List<SceneObject> Instances(GameplayRun run, RockOrPoison kind) =>
        run.Game.Runtime.Objects.Where(o => kind == RockOrPoison.Rock ? o.GetComponent<Rock>() != null : o.GetComponent<Poison>() != null).ToList();

    private static List<SceneObject> Placed(GameplayRun run, RockOrPoison kind) => Instances(run, kind).Where(o => o.ActiveInHierarchy).ToList();

    private static int Capacity(RockOrPoison kind) => kind == RockOrPoison.Rock ? GlobalConstants.RockMaxCapacity : GlobalConstants.PoisonMaxCapacity;

    // the time from a placement to the shrink: 7 s for rocks, 4 s for poison
    private static float Visible(RockOrPoison kind) => kind == RockOrPoison.Rock ? 7f : 4f;

    private static bool Solid(SceneObject item) =>
        item.ActiveInHierarchy && item.GetComponent<MeshRenderer>().Enabled && item.GetComponent<Collider>() is { Enabled: true, IsTrigger: false };

    /// <summary>Runs until the spawner places its items anew (they all move) and returns that moment.</summary>
    private static double WaitForPlacement(GameplayRun run, RockOrPoison kind)
    {
        var items = Placed(run, kind);
        var at = items.Select(o => o.Pose.Position).ToArray();
        Assert.True(run.Game.RunUntil(() => items.Select((o, i) => o.Pose.Position != at[i]).All(moved => moved), 8f), $"the {kind} spawner placed nothing new");
        return run.Game.Time;
    }

    private static void RunUntilTime(GameplayRun run, double time)
    {
        while (run.Game.Time < time - 1e-6) run.Game.Step();
    }

    private static GameplayPauseUIPanel PausePanel(GameplayRun run) => run.Game.Find<GameplayPauseUIPanel>();

    /// <summary>A run past the sign-in question, which sits over the pause button until answered.</summary>
    private static GameplayRun NewRun(float step)
    {
        var run = new GameplayRun();
        if (run.Game.Click("NotNowButton")) run.Game.Step(3);
        run.Game.FixedStep = step;
        return run;
    }

    [Theory]
    [InlineData(1f / 20f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    public void A_touched_poison_placed_again_after_the_inversion_plays_no_burst(float step)
    {
        using var run = NewRun(step);
        bool inverted = false;
        EventManager.GetInstance().onInvertControls += on => inverted = on;
        run.StartMoving(new Vector2(0, 1));
        run.Game.RunSeconds(0.6f);
        var poison = Placed(run, RockOrPoison.Poison).First(o => o.Pose.LocalScale.X > 0.99f);
        var burst = poison.GetComponent<ParticleBurst>();
        run.PlaceAhead(poison);
        Assert.True(run.Game.RunUntil(() => inverted, 2f), "the poison was not touched");
        Assert.False(poison.ActiveInHierarchy); // taken back with the other at once, before its own break-apart

        Assert.True(run.Game.RunUntil(() => !inverted, 5f), "the controls did not come back");
        Assert.Equal(1, Count(run, "onHitPoison"));
        Assert.True(poison.ActiveInHierarchy, "the touched poison was not placed again");
        // through the time its old burst would have taken, from the frame of the placement on
        for (double end = run.Game.Time + 0.7; run.Game.Time < end; run.Game.Step())
            foreach (var item in Placed(run, RockOrPoison.Poison))
            {
                var b = item.GetComponent<ParticleBurst>();
                Assert.False(b.IsPlaying, $"a burst plays at {item.Pose.Position} after the placement at {run.Game.Time:0.000}");
                Assert.Equal(0, b.Particles.Length);
            }
        Assert.Equal(1, Count(run, "onHitPoison"));
        Assert.False(burst.IsPlaying);
    }

    [Theory]
    [InlineData(1f / 20f, 0.7f)]
    [InlineData(1f / 60f, 0.7f)]
    [InlineData(1f / 60f, 0.45f)]
    [InlineData(1f / 144f, 0.7f)]
    public void A_rock_hit_less_than_a_second_before_the_next_placement_is_placed_again_and_stays(float step, float beforePlacement)
    {
        using var run = NewRun(step);
        double placed = WaitForPlacement(run, RockOrPoison.Rock);
        double next = placed + Visible(RockOrPoison.Rock) + 0.4;
        // the head starts late, so it has little time to meet anything else
        RunUntilTime(run, next - beforePlacement - 0.8);
        run.StartMoving(new Vector2(0, 1));
        RunUntilTime(run, next - beforePlacement - 0.1);
        var rock = Placed(run, RockOrPoison.Rock).First(Solid);
        run.PlaceAhead(rock);
        Assert.True(run.Game.RunUntil(() => Count(run, "onHitRock") == 1, 1f), "the rock was not hit");
        double hit = run.Game.Time;
        Assert.InRange(next - hit, beforePlacement - 0.15, beforePlacement + 0.15);
        Assert.False(rock.GetComponent<Collider>().Enabled);
        Assert.True(rock.ActiveInHierarchy);

        Assert.InRange(WaitForPlacement(run, RockOrPoison.Rock) - next, -1e-3, step + 1e-3);
        // past the switch-off the hit scheduled (its burst's length and 0.4 s), and on to the shrink of this cycle
        Assert.True(hit + rock.GetComponent<ParticleBurst>().MainDuration + 0.4 > next);
        for (double end = next + Visible(RockOrPoison.Rock) - 0.05; run.Game.Time < end; run.Game.Step())
        {
            var now = Placed(run, RockOrPoison.Rock);
            Assert.True(now.Count == Capacity(RockOrPoison.Rock), $"{now.Count} rocks placed at {run.Game.Time - next:0.000} s after the placement");
            Assert.All(now, r => Assert.True(Solid(r)));
        }
        Assert.Contains(rock, Placed(run, RockOrPoison.Rock));
        Assert.All(Placed(run, RockOrPoison.Rock), r => Assert.Equal(1f, r.Pose.LocalScale.X, Tolerance));
        Assert.Equal(1, Count(run, "onHitRock"));
        Assert.Equal(0, run.GameOvers);
    }

    public enum PauseWay { Escape, Button }

    /// <param name="into">Seconds after the shrink's first frame at which the pause begins.</param>
    /// <param name="length">Seconds of game time the pause lasts.</param>
    [Theory]
    [InlineData(RockOrPoison.Rock, 1f / 60f, 0f, 0.2f, PauseWay.Escape)]
    [InlineData(RockOrPoison.Rock, 1f / 60f, 0.1f, 0.6f, PauseWay.Escape)]
    [InlineData(RockOrPoison.Rock, 1f / 60f, 0.2f, 3f, PauseWay.Button)]
    [InlineData(RockOrPoison.Rock, 1f / 60f, 0.05f, 10f, PauseWay.Escape)]
    [InlineData(RockOrPoison.Rock, 1f / 20f, 0.1f, 2f, PauseWay.Escape)]
    [InlineData(RockOrPoison.Rock, 1f / 144f, 0.15f, 1f, PauseWay.Button)]
    [InlineData(RockOrPoison.Poison, 1f / 60f, 0f, 0.2f, PauseWay.Escape)]
    [InlineData(RockOrPoison.Poison, 1f / 60f, 0.1f, 0.6f, PauseWay.Button)]
    [InlineData(RockOrPoison.Poison, 1f / 60f, 0.2f, 3f, PauseWay.Escape)]
    [InlineData(RockOrPoison.Poison, 1f / 60f, 0.05f, 10f, PauseWay.Escape)]
    [InlineData(RockOrPoison.Poison, 1f / 20f, 0f, 1.5f, PauseWay.Button)]
    [InlineData(RockOrPoison.Poison, 1f / 144f, 0.2f, 2f, PauseWay.Escape)]
    public void A_pause_during_the_shrink_leaves_every_item_at_full_size_after_the_resume(RockOrPoison kind, float step, float into, float length, PauseWay way)
    {
        using var run = NewRun(step);
        int pauses = 0;
        EventManager.GetInstance().onPause += () => pauses++;
        // a started run whose snake has no direction yet stands still: the spawners are all that moves
        run.Game.Tap(run.ScreenCentre);
        run.Game.Step(3);
        Assert.True(run.Game.RunUntil(() => Placed(run, kind).All(o => o.Pose.LocalScale.X > 1f - Tolerance), 1f));
        Assert.True(run.Game.RunUntil(() => Placed(run, kind).Any(o => o.Pose.LocalScale.X < 1f - Tolerance), Visible(kind) + 0.5f), "no shrink began");
        run.Game.RunSeconds(into - step); // the pause takes a frame to land

        if (way == PauseWay.Escape) run.Game.PressKey(Key.Escape);
        else Assert.True(run.Game.Click("PauseButton"));
        Assert.True(run.Game.RunUntil(() => pauses == 1, 0.1f), $"{way} did not pause");
        var shrinking = Placed(run, kind);
        Assert.Equal(Capacity(kind), shrinking.Count);
        Assert.All(shrinking, o => Assert.InRange(o.Pose.LocalScale.X, Tolerance, 1f - Tolerance));

        run.Game.RunSeconds(length);
        Assert.True(PausePanel(run).IsOpen());
        if (run.Game.FindButton("ResumeButton")?.IsInteractableInHierarchy == true) Assert.True(run.Game.Click("ResumeButton"));
        else PausePanel(run).OnClickResume(); // a pause shorter than the panel's slide-in: the button's own handler
        Assert.True(run.Game.RunUntil(() => Count(run, "onResume") == 1, 0.1f), "the run did not resume");

        // past whatever the pause held, and before the next shrink
        run.Game.RunSeconds(1f);
        var placed = Placed(run, kind);
        Assert.Equal(Capacity(kind), placed.Count);
        Assert.All(placed, o =>
        {
            Assert.True(Solid(o));
            Assert.Equal(1f, o.Pose.LocalScale.X, Tolerance);
        });
        Assert.Equal(0, run.GameOvers);
    }

    private static List<SceneObject> PlacedFood(GameplayRun run) =>
        run.Game.Runtime.Objects.Where(o => o.ActiveInHierarchy && o.GetComponent<Food>() != null).ToList();

    /// <param name="afterMeal">Seconds after the meal at which the pause begins: before the replacement (0.5 s) or during its grow.</param>
    [Theory]
    [InlineData(1f / 60f, 0.1f, 0.6f)]
    [InlineData(1f / 60f, 0.3f, 10f)]
    [InlineData(1f / 60f, 0.6f, 2f)]
    [InlineData(1f / 20f, 0.25f, 3f)]
    [InlineData(1f / 144f, 0.65f, 1f)]
    public void A_pause_after_a_meal_leaves_every_food_placed_at_full_size_and_the_eaten_ones_burst_over(float step, float afterMeal, float length)
    {
        using var run = NewRun(step);
        run.HideHazards();
        int pauses = 0;
        EventManager.GetInstance().onPause += () => pauses++;
        Food eaten = null;
        EventManager.GetInstance().onEatFood += f => eaten = f;
        run.StartHeadingUp();
        run.FeedAhead();
        double meal = run.Game.Time - step; // the helper steps once past the meal
        RunUntilTime(run, meal + afterMeal - step);

        run.Game.PressKey(Key.Escape);
        Assert.True(run.Game.RunUntil(() => pauses == 1, 0.1f), "Esc did not pause");
        if (afterMeal < 0.5f) Assert.False(eaten.GetComponent<MeshRenderer>().Enabled); // its replacement is still pending
        else Assert.InRange(eaten.Pose.LocalScale.X, Tolerance, 1f - Tolerance); // placed again and growing
        run.Game.RunSeconds(length);
        if (run.Game.FindButton("ResumeButton")?.IsInteractableInHierarchy == true) Assert.True(run.Game.Click("ResumeButton"));
        else PausePanel(run).OnClickResume();
        Assert.True(run.Game.RunUntil(() => Count(run, "onResume") == 1, 0.1f), "the run did not resume");

        run.Game.RunSeconds(0.8f);
        Assert.Equal(1, run.FoodsEaten);
        var placed = PlacedFood(run);
        Assert.Equal(GlobalConstants.FoodMaxCapacity, placed.Count);
        Assert.Contains(eaten.Object, placed);
        Assert.All(placed, o =>
        {
            Assert.True(o.GetComponent<MeshRenderer>().Enabled && o.GetComponent<Collider>().Enabled);
            Assert.Equal(1f, o.Pose.LocalScale.X, Tolerance);
        });
        Assert.False(eaten.GetComponent<ParticleBurst>().IsPlaying);
        Assert.Equal(0, run.GameOvers);
    }
}
