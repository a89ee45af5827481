using System.Numerics;
using ZT.Audio;
using ZT.Common;
using ZT.Gameplay.Player;
using ZT.Gameplay.Spawner;
using ZT.Platform.Audio;
using ZT.Platform.Diagnostics;
using ZT.Platform.Objects;
using ZT.Platform.Physics;
using ZT.Platform.Rendering;
using ZT.Scenes;

namespace ZT.Tests.Gameplay.Spawner;

/// <summary>A planet, a head that stays where it is put, one hazard spawner with the game's template, and a log of what the hub heard.</summary>
internal sealed class RockPoisonWorld
{
    public const int FramesPerSecond = 60;
    public const int FramesToShrink = 24; // the 0.4 s wait after the 0.3 s shrink
    public const int FramesToGrow = 18;
    public static readonly Vector3 HeadRest = new(0, -10.5f, 0);

    public readonly TestWorld World;
    public readonly RockOrPoison Kind;
    public readonly RecordingAudioDevice Audio = new();
    public readonly List<string> Log = new();
    public PlayerController Head;
    public SceneObject Parent;
    public SpawnerBase Spawner;
    private int _inversionEnd;

    /// <param name="audio">With an audio manager whose hit sound is "hit".</param>
    /// <param name="powerUps">With a stand-in for the power-ups' side of poison: a hit inverts the controls for 4 s.</param>
    public RockPoisonWorld(RockOrPoison kind, bool audio = true, bool powerUps = false, float worldRadius = SpawnWorld.ItemRadius, Vector3? headAt = null)
    {
        Kind = kind;
        SpawnWorld.ResetSingletons();
        World = new TestWorld(_ =>
        {
            SpawnWorld.Planet();
            Head = SpawnWorld.Head(headAt ?? HeadRest);
            if (audio) AddAudio();
            Parent = new SceneObject("Hazards");
            var material = new Material("Items");
            if (kind == RockOrPoison.Rock)
            {
                var rocks = new SceneObject("RockSpawner").AddComponent<RockSpawner>();
                rocks._template = HazardTemplates.Rock(material);
                Spawner = rocks;
            }
            else
            {
                var poison = new SceneObject("PoisonSpawner").AddComponent<PoisonSpawner>();
                poison._template = HazardTemplates.Poison(material);
                Spawner = poison;
            }
            Spawner._parent = Parent.Pose;
            Spawner._worldRadius = worldRadius;
        });
        World.Runtime.Random = new Random(99);
        World.Runtime.Services.Set<IAudioDevice>(Audio);

        var hub = Hub;
        hub.onHitRock += () => Log.Add("hitRock");
        hub.onHitPoison += () => Log.Add("hitPoison");
        hub.onShakeCamera += () => Log.Add($"shake after {Audio.OneShots.Count} sounds");
        if (powerUps) hub.onHitPoison += InvertForFourSeconds;
        World.Frame(); // the spawner's first frame places the items
    }

    public EventManager Hub => EventManager.GetInstance();

    public int Capacity => Kind == RockOrPoison.Rock ? GlobalConstants.RockMaxCapacity : GlobalConstants.PoisonMaxCapacity;

    /// <summary>Frames from a placement to the start of the shrink: 7 s for rocks, 4 s for poison.</summary>
    public int VisibleFrames => (Kind == RockOrPoison.Rock ? 7 : 4) * FramesPerSecond;

    public int CycleFrames => VisibleFrames + FramesToShrink;

    public void Frames(int n) { for (int i = 0; i < n; i++) World.Frame(); }

    public void Frame() => World.Frame();

    /// <summary>Placed items: active children of the items' parent, in placement order.</summary>
    public List<SceneObject> Items()
    {
        var list = new List<SceneObject>();
        foreach (var child in Parent.Pose.Children)
            if (child.Object.ActiveInHierarchy) list.Add(child.Object);
        return list;
    }

    /// <summary>Every instance the pool has made, placed or idle.</summary>
    public int Instances => Parent.Pose.ChildCount;

    public Vector3[] Positions() => Items().Select(o => o.Pose.Position).ToArray();

    public static Collider Shape(SceneObject item) => item.GetComponent<Collider>();

    public static ParticleBurst Burst(SceneObject item) => item.GetComponent<ParticleBurst>();

    public static bool Shown(SceneObject item) => item.GetComponent<MeshRenderer>().Enabled && Shape(item).Enabled;

    public static float DeactivationDelay(SceneObject item) => Burst(item).MainDuration + 0.4f;

    /// <summary>Puts <paramref name="toucher"/> on the item and runs the frame whose physics step reports the contact.</summary>
    public void Touch(SceneObject toucher, SceneObject item)
    {
        toucher.Pose.Position = item.Pose.Position;
        World.Frame();
    }

    public void TouchWithHead(SceneObject item) => Touch(Head.Object, item);

    /// <summary>Takes the head well off the planet, clear of every item.</summary>
    public void ParkHead()
    {
        Head.Pose.Position = new Vector3(0, 0, -40);
        World.Frame();
    }

    public SceneObject Toucher(string tag, int layer)
    {
        var toucher = new SceneObject("Toucher") { Tag = tag, Layer = layer };
        toucher.Pose.Position = new Vector3(0, 0, 40);
        toucher.AddComponent<RigidBody>();
        toucher.AddComponent<SphereCollider>().Radius = 0.5f;
        World.Frame();
        return toucher;
    }

    private void AddAudio()
    {
        var o = new SceneObject("Audio");
        var manager = o.AddComponent<AudioManager>();
        manager._soundSource = o.AddComponent<AudioSource>();
        manager._snakeHitSound = new AudioClip("hit", new float[441]);
    }

    // what the power-ups do on a hit, reduced to the part poison listens to
    private void InvertForFourSeconds()
    {
        var runtime = World.Runtime;
        runtime.Tweens.Cancel(_inversionEnd);
        Hub.OnInvertControls(true);
        _inversionEnd = runtime.Tweens.DelayedCall(GlobalConstants.InvertControlsTime, () => Hub.OnInvertControls(false)).Id;
    }
}
