/*
 * Drives the achievements component through hub events against the local game services and reads
 * the outcome back from their records. Meals must add a step to one food achievement, and survivor
 * achievements must unlock only after enough continuous play. xUnit makes a new instance per test,
 * so each has its own LocalServicesWorld, disposed afterwards.
 */
using ZT.Common;
using ZT.Gameplay;
using ZT.Platform.Objects;
using ZT.Platform.Services.GameServices;
using ZT.Tests.Common;

namespace ZT.Tests.Gameplay;

public class AchievementsManagerTests : IDisposable
{
    private static readonly ZT.Platform.Services.DeploymentConfig Ids = LocalServicesWorld.Ids;
    /// <summary>
    /// The order here is the order in which the tests expect the chain to be completed; Take(n)
    /// relies on it to mark the first n as done.
    /// </summary>
    private static readonly string[] Food = { Ids.FoodFirstAchievementId, Ids.FoodSecondAchievementId, Ids.FoodThirdAchievementId };
    private static readonly string[] Survivor = { Ids.SurvivorBeginnerAchievementId, Ids.SurvivorIntermediateAchievementId, Ids.SurvivorNinjaAchievementId };

    private readonly LocalServicesWorld _w = new();

    /// <summary>
    /// Field initialisers run before the constructor body, so the world's runtime already exists
    /// when the component joins it.
    /// </summary>
    public AchievementsManagerTests() => new SceneObject("Achievements", _w.World.Runtime).AddComponent<AchievementsManager>();

    public void Dispose() => _w.Dispose();

    private static EventManager Hub => EventManager.GetInstance();

    [Theory]
    // food achievements already completed before the meal, which one gains the step
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, -1)]
    public void A_meal_adds_one_step_to_the_first_food_achievement_not_yet_completed(int completed, int gains)
    {
        _w.SignIn();
        _w.Unlock(Food.Take(completed).ToArray());
        // Steps are compared with this snapshot because unlocking may already have changed the
        // counts.
        var before = Food.Select(id => _w.Record(id).CurrentSteps).ToArray();

        Hub.OnEatFood(null);
        _w.Frame();
        _w.Frame();

        var after = Food.Select(id => _w.Record(id).CurrentSteps).ToArray();
        // With completed = 1, gains = 1: only Food[1] may rise, by one. With all three done, gains
        // is -1, which matches no index, so no record may change.
        for (int i = 0; i < 3; i++) Assert.Equal(before[i] + (i == gains ? 1 : 0), after[i]);
    }

    [Fact]
    public void Meals_while_signed_out_count_for_nothing()
    {
        Hub.OnEatFood(null);
        Hub.OnEatFood(null);
        _w.Frame();
        _w.SignIn();
        // Read after signing in, so meals held back and credited later would show up here.
        Assert.Equal(0, _w.Record(Ids.FoodFirstAchievementId).CurrentSteps);
    }

    /// <summary>
    /// The rows sit half a second either side of 60 and 300 seconds. Paused time does not count: 30
    /// + 29.5 gives 59.5 and stays locked, 30 + 30.5 gives 60.5 and unlocks. A game over discards
    /// progress: 50 seconds before and 50 after a revive do not add up to 100.
    /// </summary>
    [Theory]
    // survivor tiers completed before, a script of hub events and seconds of play, whether the next tier unlocks
    [InlineData(0, "start 59.5", false)]
    [InlineData(0, "start 60.5", true)]
    [InlineData(0, "start 30 pause 100 resume 29.5", false)]
    [InlineData(0, "start 30 pause 100 resume 30.5", true)]
    [InlineData(0, "start 59 over 10", false)]
    [InlineData(0, "start 50 over revive 50", false)]
    [InlineData(0, "start 50 over revive 60.5", true)]
    [InlineData(1, "start 299.5", false)]
    [InlineData(1, "start 100 pause 50 resume 200.5", true)]
    [InlineData(2, "start 600.5", true)]
    public void A_survivor_achievement_needs_one_unbroken_unpaused_stretch_of_its_full_time(int completed, string script, bool unlocks)
    {
        _w.SignIn();
        _w.Unlock(Survivor.Take(completed).ToArray());
        foreach (string token in script.Split(' '))
        {
            switch (token)
            {
                case "start": Hub.OnGameStart(); break;
                case "pause": Hub.OnPause(); break;
                case "resume": Hub.OnResumeGame(); break;
                case "over": Hub.OnGameOver(); break;
                case "revive": Hub.OnRevive(); break;
                // Any other word is seconds of play; the invariant culture makes 59.5 parse alike
                // whatever the machine's decimal separator.
                default: _w.Play(float.Parse(token, System.Globalization.CultureInfo.InvariantCulture)); break;
            }
        }
        // The completed tiers come first in the array, so this index is the next tier; completed
        // must stay below 3.
        Assert.Equal(unlocks, _w.Record(Survivor[completed]).Completed);
        // Time must not spill over into the tiers after the one being timed.
        for (int later = completed + 1; later < 3; later++) Assert.False(_w.Record(Survivor[later]).Completed);
    }

    [Fact]
    public void With_every_survivor_achievement_done_the_log_shows_an_empty_id_and_no_timer_starts()
    {
        _w.SignIn();
        _w.Unlock(Survivor);
        // Taken after signing in and unlocking, so the comparison covers only what the game start
        // adds.
        int tweensBefore = _w.World.Runtime.Tweens.Count;
        Hub.OnGameStart();
        _w.Frame();
        // The two spaces before the bar are where the identifier would stand; the text must match
        // exactly.
        Assert.Contains(_w.LogLines, l => l.EndsWith("Current achievement id:  | Time: 0"));
        Assert.Equal(tweensBefore, _w.World.Runtime.Tweens.Count);
    }

    [Fact]
    public void Signed_out_a_start_loads_nothing_and_pause_resume_and_game_over_are_harmless()
    {
        Hub.OnGameStart();
        Hub.OnPause();
        Hub.OnResumeGame();
        Hub.OnGameOver();
        Hub.OnRevive();
        // 61 seconds is past the 60 of the first tier, so a timer started while signed out would
        // have run its course.
        _w.Play(61);
        Assert.Equal(0, _w.World.Runtime.Tweens.Count);
        Assert.DoesNotContain(_w.LogLines, l => l.Contains("Current achievement id"));
        _w.SignIn();
        // The record is read only after signing in, to show that the signed-out play earned
        // nothing afterwards either.
        Assert.False(_w.Record(Ids.SurvivorBeginnerAchievementId).Completed);
    }
}
