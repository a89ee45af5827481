/*
 * Turns food eaten and time survived into game-service achievement progress while the component is
 * active and the player is signed in. Handlers on the shared event hub drive two separate paths. A
 * meal loads the records and adds one step to the first unfinished food achievement. A run start
 * or a revive loads them too, then starts a tween as long as the first unfinished survival tier
 * requires, and its completion unlocks that tier. The pause, resume and game over handlers reach
 * that tween through its stored id.
 */
using ZT.Common;
using ZT.Gameplay.Spawner;
using ZT.Platform.Diagnostics;
using ZT.Platform.Objects;
using ZT.Platform.Services.GameServices;
using ZT.Platform.Tweens;

namespace ZT.Gameplay;

/// <summary>Reports food and survival progress to the game services while the player is signed in.</summary>
public sealed class AchievementsManager : Component
{
    /// <summary>
    /// Written only when a wait starts, after the records have arrived; the other handlers control
    /// the wait through it.
    /// </summary>
    internal int _tweenId;
    // made once: a meal asks for the records every time
    private Action<AchievementRecord[]> _onFoodRecords;

    private IGameServices Sdk => Runtime.Services.Get<IGameServices>();
    /// <summary>
    /// A missing service counts as signed out, so code run right behind this check uses Sdk without
    /// a null test.
    /// </summary>
    private bool SignedIn => Sdk?.IsSignedIn == true;

    protected override void OnCreated() => _onFoodRecords = OnFoodRecords;

    protected override void OnActivated()
    {
        var hub = EventManager.GetInstance();
        hub.onEatFood += OnEatFood;
        hub.onGameStart += OnGameStart;
        hub.onResume += OnResume;
        hub.onPause += OnPause;
        hub.onGameOver += OnGameOver;
        hub.onRevive += OnRevive;
    }

    /// <summary>
    /// Mirrors the subscriptions above one for one; a handler left on the hub would run twice per
    /// event after reactivation.
    /// </summary>
    protected override void OnDeactivated()
    {
        var hub = EventManager.GetInstance();
        hub.onEatFood -= OnEatFood;
        hub.onGameStart -= OnGameStart;
        hub.onResume -= OnResume;
        hub.onPause -= OnPause;
        hub.onGameOver -= OnGameOver;
        hub.onRevive -= OnRevive;
    }

    private void OnEatFood(Food food)
    {
        if (SignedIn) IncrementFoodAchievement();
    }

    private void IncrementFoodAchievement() => Sdk.LoadAchievements(_onFoodRecords);

    private void OnFoodRecords(AchievementRecord[] records)
    {
        string target = FirstIncomplete(records, GameServicesIds.FoodFirst, GameServicesIds.FoodSecond, GameServicesIds.FoodThird);
        if (!string.IsNullOrEmpty(target)) UpdateFoodAchievement(target);
    }

    private void UpdateFoodAchievement(string achievementId) =>
        Sdk?.IncrementAchievement(achievementId, 1, static _ => { });

    private void OnGameStart()
    {
        if (SignedIn) StartTimer();
    }

    private void StartTimer()
    {
        Sdk.LoadAchievements(records =>
        {
            var (id, time) = GetSurvivorAchievementDetails(records);
            Log.Message("Current achievement id: {0} | Time: {1}", id, time);
            // Finished chain or missing record: no wait starts and _tweenId keeps its earlier
            // value.
            if (id.Length == 0) return;
            // a value over the whole wait rather than a delayed call: its on-update runs on every frame of the wait
            var call = Tweens.Value(0f, time, time, static t => Log.Message("{0}", t)).SetEase(Ease.Linear);
            call.SetOnComplete(() =>
            {
                Log.Message("Achievement time reached! Triggering achievement completed.");
                // Sdk is looked up again when the wait ends, hence the null check.
                Sdk?.UnlockAchievement(id, static _ => { });
            });
            _tweenId = call.Id;
        });
    }

    /// <summary>
    /// With beginner completed and intermediate not, this returns intermediate and its full time. A
    /// missing record ends the search instead of being skipped.
    /// </summary>
    private static (string id, float time) GetSurvivorAchievementDetails(AchievementRecord[] v_achievementList)
    {
        var chain = new[]
        {
            (GameServicesIds.SurvivorBeginner, GlobalConstants.UltimateSurvivorBeginnerTime),
            (GameServicesIds.SurvivorIntermediate, GlobalConstants.UltimateSurvivorIntermediateTime),
            (GameServicesIds.SurvivorNinja, GlobalConstants.UltimateSurvivorNinjaTime),
        };
        foreach (var (id, time) in chain)
        {
            var record = Find(v_achievementList, id);
            if (record == null) return ("", 0f);
            if (!record.Completed) return (id, time);
        }
        return ("", 0f);
    }

    private void OnPause() => Tweens.Pause(_tweenId);

    private void OnResume() => Tweens.Resume(_tweenId);

    private void OnGameOver() => Tweens.Cancel(_tweenId);

    private void OnRevive()
    {
        if (!SignedIn) return;
        // Cancel comes first because StartTimer's callback overwrites the id. The new wait counts
        // from zero.
        Tweens.Cancel(_tweenId);
        StartTimer();
    }

    /// <summary>The first of a chain that is not completed; empty when the chain is done or a link is missing.</summary>
    private static string FirstIncomplete(AchievementRecord[] records, string first, string second, string third)
    {
        // The pattern also matches "", so a missing link returns at once; only null, a completed
        // link, moves on.
        if (Incomplete(records, first) is { } found) return found;
        if (Incomplete(records, second) is { } next) return next;
        return Incomplete(records, third) ?? "";
    }

    // the id when it is not completed, "" when a link is missing (which ends the chain), null when it is done
    private static string Incomplete(AchievementRecord[] records, string id)
    {
        var record = Find(records, id);
        if (record == null) return "";
        return record.Completed ? null : id;
    }

    private static AchievementRecord Find(AchievementRecord[] records, string id)
    {
        // A null list reads as every record missing, which ends either chain with an empty id.
        if (records == null) return null;
        foreach (var r in records)
            if (r != null && r.Id == id) return r;
        return null;
    }
}
