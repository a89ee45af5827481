/*
 * Feeds the achievements component record sets with one identifier left out and checks through the
 * SDK journal how far it gets. Each test sets the records, raises an event on the hub, and
 * compares the journal with the exact calls expected. The constructor builds a signed-in world for
 * each test.
 */
using ZT.Common;
using ZT.Gameplay;
using ZT.Platform.Objects;
using ZT.Platform.Services;
using ZT.Platform.Services.GameServices;
using ZT.Tests.Fakes;
using ZT.UI.Common;

namespace ZT.Tests.Gameplay;

/// <summary>What the achievements do with records the console sends that lack one of the game's identifiers.</summary>
public class AchievementsManagerRecordsTests
{
    private static readonly DeploymentConfig Ids = DeploymentConfig.Placeholder;
    private readonly ScriptedGameServices _sdk = new() { SignedIn = true };
    private readonly TestWorld _world = new();

    public AchievementsManagerRecordsTests()
    {
        // The hub, panels and factories are static, so leftovers from an earlier test would
        // otherwise react here too.
        EventManager.ResetForNewGame();
        PanelStacker.ResetForNewGame();
        UIFactory.Clear();
        ManagerFactory.Clear();
        // The component gets the same identifiers that AllBut puts in the records, and both
        // services are registered before it is added.
        _world.Runtime.Services.Set(Ids);
        _world.Runtime.Services.Set<IGameServices>(_sdk);
        new SceneObject("Achievements", _world.Runtime).AddComponent<AchievementsManager>();
    }

    /// <summary>
    /// Builds records in chain order without the missing identifier; those named in completed are
    /// marked done and the rest are open.
    /// </summary>
    private static AchievementRecord[] AllBut(string missing, params string[] completed) => new[]
    {
        Ids.FoodFirstAchievementId, Ids.FoodSecondAchievementId, Ids.FoodThirdAchievementId,
        Ids.SurvivorBeginnerAchievementId, Ids.SurvivorIntermediateAchievementId, Ids.SurvivorNinjaAchievementId,
    }.Where(id => id != missing).Select(id => new AchievementRecord { Id = id, Completed = completed.Contains(id) }).ToArray();

    [Theory]
    [InlineData("first", false)]
    [InlineData("second", false)]
    [InlineData("second", true)]
    public void A_food_chain_link_missing_from_the_records_stops_the_step_there(string missing, bool firstDone)
    {
        string id = missing == "first" ? Ids.FoodFirstAchievementId : Ids.FoodSecondAchievementId;
        _sdk.Records = AllBut(id, firstDone ? new[] { Ids.FoodFirstAchievementId } : Array.Empty<string>());
        // With the second link missing and the first open, the first takes the step. Once the
        // first is done the search reaches the gap, so only the load is journalled.
        EventManager.GetInstance().OnEatFood(null);
        // the first achievement still takes the step when the gap lies after it
        var expected = missing == "second" && !firstDone
            ? new[] { "load", "increment " + Ids.FoodFirstAchievementId + " by 1" }
            : new[] { "load" };
        Assert.Equal(expected, _sdk.Journal);
    }

    [Fact]
    public void A_survivor_chain_link_missing_from_the_records_starts_no_timer()
    {
        // The beginner tier is done, so the next one to time would be the missing intermediate
        // tier.
        _sdk.Records = AllBut(Ids.SurvivorIntermediateAchievementId, Ids.SurvivorBeginnerAchievementId);
        EventManager.GetInstance().OnGameStart();
        // 700 frames of one second outlast the longest survivor time, so a timer started by
        // mistake would have finished and left a journal line.
        for (int i = 0; i < 700; i++) _world.Frame(1f);
        Assert.Equal(new[] { "load" }, _sdk.Journal);
        Assert.Equal(0, _world.Runtime.Tweens.Count);
    }
}
