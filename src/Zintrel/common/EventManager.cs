/*
 * Connects code that raises game events with code that handles them, so neither needs a reference
 * to the other. Each event keeps its handlers in a private HubEvent field; the public event's
 * accessors add to and remove from that field, and a public method walks what Raise returns and
 * calls each handler itself. Callers reach the hub through GetInstance, which picks the running
 * game's own or, with no runtime current, a shared one. A handler has to be removed from the hub
 * it was added to, so a reset between the two leaves it on the old hub. Reflection over the same
 * fields lists and counts the subscriptions.
 */
using ZT.Gameplay.Spawner;
using ZT.Platform.Hosting;
using ZT.Platform.Loop;
using ZT.Platform.Objects;

namespace ZT.Common;

/// <summary>The game's event hub: each event a <see cref="HubEvent{T}"/>, declared, subscribed and raised in one block below.</summary>
/// <remarks>
/// Subscribe in "activated", unsubscribe in "deactivated". A raise calls the list it read at its start,
/// in subscription order, on the raiser's thread; a failing handler ends that raise.
/// </remarks>
public sealed class EventManager
{
    // code running outside any game (a bare test) shares this one
    private static EventManager _detached = new();

    /// <summary>
    /// GetInstance and the reset build the hubs in use; one constructed directly is a separate hub
    /// that nothing raised through GetInstance reaches.
    /// </summary>
    internal EventManager() { }

    /// <summary>The running game's hub: each runtime has its own, so games side by side never hear each other.</summary>
    public static EventManager GetInstance() => GameRuntime.Current?.Single(static () => new EventManager()) ?? Volatile.Read(ref _detached);

    /// <summary>A fresh hub for the running game (or for code outside any game).</summary>
    internal static void ResetForNewGame()
    {
        // With a runtime current only that game's hub is dropped and the detached one stays as it
        // is. Handlers are not carried over, so whoever subscribed before the reset must subscribe
        // again to hear the new hub.
        if (GameRuntime.Current is { } runtime) runtime.ResetSingle<EventManager>();
        else Volatile.Write(ref _detached, new EventManager());
    }

    public delegate void OnSceneLoadEventHandler(Scene scene);
    /// <summary>
    /// The nameof label follows the public event through a rename, where a plain string would go
    /// stale.
    /// </summary>
    private readonly HubEvent<OnSceneLoadEventHandler> _sceneLoaded = new(nameof(onSceneLoaded));
    /// <summary>
    /// With accessors written by hand the compiler makes no backing delegate, so even inside this
    /// class the event cannot be invoked by its name; raising has to go through the field.
    /// </summary>
    public event OnSceneLoadEventHandler onSceneLoaded { add => _sceneLoaded.Add(value); remove => _sceneLoaded.Remove(value); }
    /// <summary>
    /// The scene's name is read before any handler runs, so a null scene throws here and nobody is
    /// told.
    /// </summary>
    public void OnSceneLoaded(Scene scene) { foreach (var h in _sceneLoaded.Raise(scene.Name)) h(scene); }

    public delegate void OnSceneUnLoadEventHandler(Scene scene);
    private readonly HubEvent<OnSceneUnLoadEventHandler> _sceneUnLoaded = new(nameof(onSceneUnLoaded));
    public event OnSceneUnLoadEventHandler onSceneUnLoaded { add => _sceneUnLoaded.Add(value); remove => _sceneUnLoaded.Remove(value); }
    public void OnSceneUnLoaded(Scene scene) { foreach (var h in _sceneUnLoaded.Raise(scene.Name)) h(scene); }

    public delegate void EatFoodEventHandler(Food food);
    private readonly HubEvent<EatFoodEventHandler> _eatFood = new(nameof(onEatFood));
    public event EatFoodEventHandler onEatFood { add => _eatFood.Add(value); remove => _eatFood.Remove(value); }
    /// <summary>
    /// A null food, or one without an object, only makes the detail given to Raise null; the
    /// handlers still run and receive the food as it came, so they must cope with null.
    /// </summary>
    public void OnEatFood(Food food) { foreach (var h in _eatFood.Raise(food?.Object?.Name)) h(food); }

    public delegate void HitRockEventHandler();
    private readonly HubEvent<HitRockEventHandler> _hitRock = new(nameof(onHitRock));
    public event HitRockEventHandler onHitRock { add => _hitRock.Add(value); remove => _hitRock.Remove(value); }
    public void OnHitRock() { foreach (var h in _hitRock.Raise(null)) h(); }

    public delegate void HitPoisonEventHandler();
    private readonly HubEvent<HitPoisonEventHandler> _hitPoison = new(nameof(onHitPoison));
    public event HitPoisonEventHandler onHitPoison { add => _hitPoison.Add(value); remove => _hitPoison.Remove(value); }
    public void OnHitPoison() { foreach (var h in _hitPoison.Raise(null)) h(); }

    public delegate void GameStart();
    private readonly HubEvent<GameStart> _gameStart = new(nameof(onGameStart));
    public event GameStart onGameStart { add => _gameStart.Add(value); remove => _gameStart.Remove(value); }
    /// <summary>
    /// Only the first letter's case separates this raise from the event onGameStart, and the
    /// delegate type is GameStart: subscribe with the lower-case name, raise with this one.
    /// </summary>
    public void OnGameStart() { foreach (var h in _gameStart.Raise(null)) h(); }

    public delegate void Pause();
    private readonly HubEvent<Pause> _pause = new(nameof(onPause));
    public event Pause onPause { add => _pause.Add(value); remove => _pause.Remove(value); }
    public void OnPause() { foreach (var h in _pause.Raise(null)) h(); }

    public delegate void Resume();
    private readonly HubEvent<Resume> _resume = new(nameof(onResume));
    public event Resume onResume { add => _resume.Add(value); remove => _resume.Remove(value); }
    public void OnResumeGame() { foreach (var h in _resume.Raise(null)) h(); }

    public delegate void Revive();
    private readonly HubEvent<Revive> _revive = new(nameof(onRevive));
    public event Revive onRevive { add => _revive.Add(value); remove => _revive.Remove(value); }
    public void OnRevive() { foreach (var h in _revive.Raise(null)) h(); }

    public delegate void GameOver();
    private readonly HubEvent<GameOver> _gameOver = new(nameof(onGameOver));
    public event GameOver onGameOver { add => _gameOver.Add(value); remove => _gameOver.Remove(value); }
    public void OnGameOver() { foreach (var h in _gameOver.Raise(null)) h(); }

    public delegate void ShakeCamera();
    private readonly HubEvent<ShakeCamera> _shakeCamera = new(nameof(onShakeCamera));
    public event ShakeCamera onShakeCamera { add => _shakeCamera.Add(value); remove => _shakeCamera.Remove(value); }
    public void OnShakeCamera() { foreach (var h in _shakeCamera.Raise(null)) h(); }

    public delegate void InvisiblePowerUp(bool shouldEnable);
    private readonly HubEvent<InvisiblePowerUp> _invisiblePowerUp = new(nameof(onInvisiblePowerUp));
    public event InvisiblePowerUp onInvisiblePowerUp { add => _invisiblePowerUp.Add(value); remove => _invisiblePowerUp.Remove(value); }
    /// <summary>
    /// One event carries both switching on and switching off: OnInvisiblePowerUp(false) calls the
    /// same handlers as true does, so each has to look at the flag.
    /// </summary>
    public void OnInvisiblePowerUp(bool shouldEnable) { foreach (var h in _invisiblePowerUp.Raise(shouldEnable)) h(shouldEnable); }

    public delegate void InvertControls(bool invertControls);
    private readonly HubEvent<InvertControls> _invertControls = new(nameof(onInvertControls));
    public event InvertControls onInvertControls { add => _invertControls.Add(value); remove => _invertControls.Remove(value); }
    public void OnInvertControls(bool invertControls) { foreach (var h in _invertControls.Raise(invertControls)) h(invertControls); }

    public delegate void OnRewardAdWatched();
    private readonly HubEvent<OnRewardAdWatched> _rewardAdWatched = new(nameof(onRewardAdWatched));
    public event OnRewardAdWatched onRewardAdWatched { add => _rewardAdWatched.Add(value); remove => _rewardAdWatched.Remove(value); }
    /// <summary>
    /// The nested delegate type already holds the name OnRewardAdWatched, and a class cannot give a
    /// method the same name, hence the Trigger prefix.
    /// </summary>
    public void TriggerOnRewardAdWatched() { foreach (var h in _rewardAdWatched.Raise(null)) h(); }

    public delegate void OnRewardAdClosed();
    private readonly HubEvent<OnRewardAdClosed> _rewardAdClosed = new(nameof(onRewardAdClosed));
    public event OnRewardAdClosed onRewardAdClosed { add => _rewardAdClosed.Add(value); remove => _rewardAdClosed.Remove(value); }
    public void TriggerOnRewardAdClosed() { foreach (var h in _rewardAdClosed.Raise(null)) h(); }

    public delegate void OnGooglePlayGamesStateChanged(bool signedIn);
    private readonly HubEvent<OnGooglePlayGamesStateChanged> _googlePlayGamesStateChanged = new(nameof(onGooglePlayGamesStateChanged));
    public event OnGooglePlayGamesStateChanged onGooglePlayGamesStateChanged { add => _googlePlayGamesStateChanged.Add(value); remove => _googlePlayGamesStateChanged.Remove(value); }
    public void OnGooglePlayGamesStateChange(bool signedIn) { foreach (var h in _googlePlayGamesStateChanged.Raise(signedIn)) h(signedIn); }

    public delegate void OnFirebaseInitialised();
    private readonly HubEvent<OnFirebaseInitialised> _firebaseInitialised = new(nameof(onFirebaseInitialised));
    public event OnFirebaseInitialised onFirebaseInitialised { add => _firebaseInitialised.Add(value); remove => _firebaseInitialised.Remove(value); }
    /// <summary>
    /// FirebaseManager calls this from its dependency check's continuation, after logging the
    /// session start and only when the status is Available. Handlers then run on the SDK's thread
    /// and must not touch scene objects.
    /// </summary>
    public void TriggerFirebaseInitialised() { foreach (var h in _firebaseInitialised.Raise(null)) h(); }

    /// <summary>Every event of the hub, found once from its fields: a new event needs no entry here.</summary>
    public IEnumerable<IHubEvent> Events
    {
        get
        {
            // The cast holds because EventFields admits only fields whose type implements
            // IHubEvent. The iterator is lazy: nothing is read until a caller enumerates, and each
            // enumeration walks the fields again.
            foreach (var info in EventFields) yield return (IHubEvent)info.GetValue(this);
        }
    }

    /// <summary>Handlers subscribed over all events (leak checks count them at scene ends).</summary>
    public int HandlerCount
    {
        get
        {
            // Sums subscriptions, not subscribers: an object listening to three events adds three.
            int count = 0;
            foreach (var info in EventFields) count += ((IHubEvent)info.GetValue(this)).Count;
            return count;
        }
    }

    /// <summary>
    /// Built once per process and shared by all hubs, since it holds field descriptions and not
    /// values. Only non-public instance fields are searched, so a HubEvent field made public or
    /// static would drop out of Events and HandlerCount unnoticed. Reflection promises no order, so
    /// nothing should rely on declaration order. Static initialisers run from top to bottom, so
    /// this is still null while _detached is constructed; the constructor must not use it.
    /// </summary>
    private static readonly System.Reflection.FieldInfo[] EventFields = typeof(EventManager)
        .GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)
        .Where(f => typeof(IHubEvent).IsAssignableFrom(f.FieldType))
        .ToArray();
}
