using ZT.Gameplay.Spawner;
using ZT.Platform.Hosting;
using ZT.Platform.Loop;
using ZT.Platform.Objects;

namespace ZT.Common;

/// <summary>The game's event hub: seventeen events, each an immutable handler list swapped in atomically.</summary>
/// <remarks>
/// Subscribe in "activated", unsubscribe in "deactivated". A raise calls the list it read at its start,
/// in subscription order, on the raiser's thread; a failing handler ends that raise.
/// </remarks>
public sealed class EventManager
{
    // code running outside any game (a bare test) shares this one
    private static EventManager _detached = new();

    internal EventManager() { }

    /// <summary>The running game's hub: each runtime has its own, so games side by side never hear each other.</summary>
    public static EventManager GetInstance() => GameRuntime.Current?.Single(static () => new EventManager()) ?? Volatile.Read(ref _detached);

    /// <summary>A fresh hub for the running game (or for code outside any game).</summary>
    internal static void ResetForNewGame()
    {
        if (GameRuntime.Current is { } runtime) runtime.ResetSingle<EventManager>();
        else Volatile.Write(ref _detached, new EventManager());
    }

    public delegate void OnSceneLoadEventHandler(Scene scene);
    public delegate void OnSceneUnLoadEventHandler(Scene scene);
    public delegate void EatFoodEventHandler(Food food);
    public delegate void HitRockEventHandler();
    public delegate void HitPoisonEventHandler();
    public delegate void GameStart();
    public delegate void Pause();
    public delegate void Resume();
    public delegate void Revive();
    public delegate void GameOver();
    public delegate void ShakeCamera();
    public delegate void InvisiblePowerUp(bool shouldEnable);
    public delegate void InvertControls(bool invertControls);
    public delegate void OnRewardAdWatched();
    public delegate void OnRewardAdClosed();
    public delegate void OnGooglePlayGamesStateChanged(bool signedIn);
    public delegate void OnFirebaseInitialised();

    private OnSceneLoadEventHandler[] _onSceneLoaded;
    private OnSceneUnLoadEventHandler[] _onSceneUnLoaded;
    private EatFoodEventHandler[] _onEatFood;
    private HitRockEventHandler[] _onHitRock;
    private HitPoisonEventHandler[] _onHitPoison;
    private GameStart[] _onGameStart;
    private Pause[] _onPause;
    private Resume[] _onResume;
    private Revive[] _onRevive;
    private GameOver[] _onGameOver;
    private ShakeCamera[] _onShakeCamera;
    private InvisiblePowerUp[] _onInvisiblePowerUp;
    private InvertControls[] _onInvertControls;
    private OnRewardAdWatched[] _onRewardAdWatched;
    private OnRewardAdClosed[] _onRewardAdClosed;
    private OnGooglePlayGamesStateChanged[] _onGooglePlayGamesStateChanged;
    private OnFirebaseInitialised[] _onFirebaseInitialised;

    public event OnSceneLoadEventHandler onSceneLoaded
    {
        add => HandlerList.Add(ref _onSceneLoaded, value);
        remove => HandlerList.Remove(ref _onSceneLoaded, value);
    }

    public event OnSceneUnLoadEventHandler onSceneUnLoaded
    {
        add => HandlerList.Add(ref _onSceneUnLoaded, value);
        remove => HandlerList.Remove(ref _onSceneUnLoaded, value);
    }

    public event EatFoodEventHandler onEatFood
    {
        add => HandlerList.Add(ref _onEatFood, value);
        remove => HandlerList.Remove(ref _onEatFood, value);
    }

    public event HitRockEventHandler onHitRock
    {
        add => HandlerList.Add(ref _onHitRock, value);
        remove => HandlerList.Remove(ref _onHitRock, value);
    }

    public event HitPoisonEventHandler onHitPoison
    {
        add => HandlerList.Add(ref _onHitPoison, value);
        remove => HandlerList.Remove(ref _onHitPoison, value);
    }

    public event GameStart onGameStart
    {
        add => HandlerList.Add(ref _onGameStart, value);
        remove => HandlerList.Remove(ref _onGameStart, value);
    }

    public event Pause onPause
    {
        add => HandlerList.Add(ref _onPause, value);
        remove => HandlerList.Remove(ref _onPause, value);
    }

    public event Resume onResume
    {
        add => HandlerList.Add(ref _onResume, value);
        remove => HandlerList.Remove(ref _onResume, value);
    }

    public event Revive onRevive
    {
        add => HandlerList.Add(ref _onRevive, value);
        remove => HandlerList.Remove(ref _onRevive, value);
    }

    public event GameOver onGameOver
    {
        add => HandlerList.Add(ref _onGameOver, value);
        remove => HandlerList.Remove(ref _onGameOver, value);
    }

    public event ShakeCamera onShakeCamera
    {
        add => HandlerList.Add(ref _onShakeCamera, value);
        remove => HandlerList.Remove(ref _onShakeCamera, value);
    }

    public event InvisiblePowerUp onInvisiblePowerUp
    {
        add => HandlerList.Add(ref _onInvisiblePowerUp, value);
        remove => HandlerList.Remove(ref _onInvisiblePowerUp, value);
    }

    public event InvertControls onInvertControls
    {
        add => HandlerList.Add(ref _onInvertControls, value);
        remove => HandlerList.Remove(ref _onInvertControls, value);
    }

    public event OnRewardAdWatched onRewardAdWatched
    {
        add => HandlerList.Add(ref _onRewardAdWatched, value);
        remove => HandlerList.Remove(ref _onRewardAdWatched, value);
    }

    public event OnRewardAdClosed onRewardAdClosed
    {
        add => HandlerList.Add(ref _onRewardAdClosed, value);
        remove => HandlerList.Remove(ref _onRewardAdClosed, value);
    }

    public event OnGooglePlayGamesStateChanged onGooglePlayGamesStateChanged
    {
        add => HandlerList.Add(ref _onGooglePlayGamesStateChanged, value);
        remove => HandlerList.Remove(ref _onGooglePlayGamesStateChanged, value);
    }

    public event OnFirebaseInitialised onFirebaseInitialised
    {
        add => HandlerList.Add(ref _onFirebaseInitialised, value);
        remove => HandlerList.Remove(ref _onFirebaseInitialised, value);
    }

    public void OnSceneLoaded(Scene scene)
    {
        EventTrace.Record(nameof(onSceneLoaded), scene.Name);
        var list = Volatile.Read(ref _onSceneLoaded);
        if (list == null) return;
        for (int i = 0; i < list.Length; i++) list[i](scene);
    }

    public void OnSceneUnLoaded(Scene scene)
    {
        EventTrace.Record(nameof(onSceneUnLoaded), scene.Name);
        var list = Volatile.Read(ref _onSceneUnLoaded);
        if (list == null) return;
        for (int i = 0; i < list.Length; i++) list[i](scene);
    }

    public void OnEatFood(Food food)
    {
        EventTrace.Record(nameof(onEatFood), food?.Object?.Name);
        var list = Volatile.Read(ref _onEatFood);
        if (list == null) return;
        for (int i = 0; i < list.Length; i++) list[i](food);
    }

    public void OnHitRock()
    {
        EventTrace.Record(nameof(onHitRock), null);
        var list = Volatile.Read(ref _onHitRock);
        if (list == null) return;
        for (int i = 0; i < list.Length; i++) list[i]();
    }

    public void OnHitPoison()
    {
        EventTrace.Record(nameof(onHitPoison), null);
        var list = Volatile.Read(ref _onHitPoison);
        if (list == null) return;
        for (int i = 0; i < list.Length; i++) list[i]();
    }

    public void OnGameStart()
    {
        EventTrace.Record(nameof(onGameStart), null);
        var list = Volatile.Read(ref _onGameStart);
        if (list == null) return;
        for (int i = 0; i < list.Length; i++) list[i]();
    }

    public void OnPause()
    {
        EventTrace.Record(nameof(onPause), null);
        var list = Volatile.Read(ref _onPause);
        if (list == null) return;
        for (int i = 0; i < list.Length; i++) list[i]();
    }

    public void OnResumeGame()
    {
        EventTrace.Record(nameof(onResume), null);
        var list = Volatile.Read(ref _onResume);
        if (list == null) return;
        for (int i = 0; i < list.Length; i++) list[i]();
    }

    public void OnRevive()
    {
        EventTrace.Record(nameof(onRevive), null);
        var list = Volatile.Read(ref _onRevive);
        if (list == null) return;
        for (int i = 0; i < list.Length; i++) list[i]();
    }

    public void OnGameOver()
    {
        EventTrace.Record(nameof(onGameOver), null);
        var list = Volatile.Read(ref _onGameOver);
        if (list == null) return;
        for (int i = 0; i < list.Length; i++) list[i]();
    }

    public void OnShakeCamera()
    {
        EventTrace.Record(nameof(onShakeCamera), null);
        var list = Volatile.Read(ref _onShakeCamera);
        if (list == null) return;
        for (int i = 0; i < list.Length; i++) list[i]();
    }

    public void OnInvisiblePowerUp(bool shouldEnable)
    {
        EventTrace.Record(nameof(onInvisiblePowerUp), shouldEnable);
        var list = Volatile.Read(ref _onInvisiblePowerUp);
        if (list == null) return;
        for (int i = 0; i < list.Length; i++) list[i](shouldEnable);
    }

    public void OnInvertControls(bool invertControls)
    {
        EventTrace.Record(nameof(onInvertControls), invertControls);
        var list = Volatile.Read(ref _onInvertControls);
        if (list == null) return;
        for (int i = 0; i < list.Length; i++) list[i](invertControls);
    }

    public void TriggerOnRewardAdWatched()
    {
        EventTrace.Record(nameof(onRewardAdWatched), null);
        var list = Volatile.Read(ref _onRewardAdWatched);
        if (list == null) return;
        for (int i = 0; i < list.Length; i++) list[i]();
    }

    public void TriggerOnRewardAdClosed()
    {
        EventTrace.Record(nameof(onRewardAdClosed), null);
        var list = Volatile.Read(ref _onRewardAdClosed);
        if (list == null) return;
        for (int i = 0; i < list.Length; i++) list[i]();
    }

    public void OnGooglePlayGamesStateChange(bool signedIn)
    {
        EventTrace.Record(nameof(onGooglePlayGamesStateChanged), signedIn);
        var list = Volatile.Read(ref _onGooglePlayGamesStateChanged);
        if (list == null) return;
        for (int i = 0; i < list.Length; i++) list[i](signedIn);
    }

    public void TriggerFirebaseInitialised()
    {
        EventTrace.Record(nameof(onFirebaseInitialised), null);
        var list = Volatile.Read(ref _onFirebaseInitialised);
        if (list == null) return;
        for (int i = 0; i < list.Length; i++) list[i]();
    }

    /// <summary>Handlers subscribed over all events (leak checks count them at scene ends).</summary>
    public int HandlerCount => HandlerList.Count(_onSceneLoaded) + HandlerList.Count(_onSceneUnLoaded) + HandlerList.Count(_onEatFood) + HandlerList.Count(_onHitRock) + HandlerList.Count(_onHitPoison) + HandlerList.Count(_onGameStart) + HandlerList.Count(_onPause) + HandlerList.Count(_onResume) + HandlerList.Count(_onRevive) + HandlerList.Count(_onGameOver) + HandlerList.Count(_onShakeCamera) + HandlerList.Count(_onInvisiblePowerUp) + HandlerList.Count(_onInvertControls) + HandlerList.Count(_onRewardAdWatched) + HandlerList.Count(_onRewardAdClosed) + HandlerList.Count(_onGooglePlayGamesStateChanged) + HandlerList.Count(_onFirebaseInitialised);
}
