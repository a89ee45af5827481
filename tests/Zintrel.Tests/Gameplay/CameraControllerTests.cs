using System.Numerics;
using ZT.Common;
using ZT.Gameplay;
using ZT.Gameplay.Player;
using ZT.Platform.Objects;
using ZT.Platform.Rendering;
using ZT.Tests.Gameplay.Spawner;

namespace ZT.Tests.Gameplay;

public class CameraControllerTests
{
    private const float Deg = MathF.PI / 180f;
    private static readonly Quaternion PitchDown = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 90f * Deg);
    private static readonly Vector2 ScreenSize = new(1280, 720);

    public CameraControllerTests() => SpawnWorld.ResetSingletons();

    /// <summary>A head on the planet and the camera; a probe reads the camera just before the follow step and after the frame.</summary>
    private sealed class CameraWorld
    {
        public readonly TestWorld World;
        public PlayerController Head;
        public Camera Camera;
        public Vector3 BeforeFollow;
        public readonly List<Vector3> Pushes = new();
        private Vector3 _afterFrame;

        public CameraWorld(Vector3 headAt, Quaternion headRotation, Vector3? cameraAt = null, int seed = 1)
        {
            World = new TestWorld(_ =>
            {
                SpawnWorld.Planet();
                Head = SpawnWorld.Head(headAt, headRotation);
                // made before the camera, so its after-frame step runs first
                new SceneObject("Probe").AddComponent<Probe>().CameraWorld = this;
                var cam = new SceneObject("Camera");
                cam.Pose.Position = cameraAt ?? Vector3.Zero;
                Camera = cam.AddComponent<Camera>();
                Camera.FieldOfView = 60f;
                cam.AddComponent<CameraController>();
            });
            World.Runtime.Random = new Random(seed);
            World.Runtime.FrameEnded += () => _afterFrame = Camera.Pose.Position;
            _afterFrame = Camera.Pose.Position;
        }

        public Pose CameraPose => Camera.Pose;

        public Vector3 Target => 2.5f * Head.Pose.Position;

        public Quaternion TargetRotation => Head.Pose.Rotation * PitchDown;

        // what moved the camera between the end of the last frame and this frame's follow step
        internal void Record()
        {
            BeforeFollow = Camera.Pose.Position;
            Pushes.Add(BeforeFollow - _afterFrame);
        }

        /// <summary>The camera's offset by a shake that began between frames; later pushes are measured from here.</summary>
        public Vector3 PushNow()
        {
            var push = Camera.Pose.Position - _afterFrame;
            _afterFrame = Camera.Pose.Position;
            return push;
        }
    }

    private sealed class Probe : Component
    {
        public CameraWorld CameraWorld;
        protected override void OnAfterFrame() => CameraWorld?.Record();
    }

    private static float AngleDegrees(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))));
        return 2f * MathF.Acos(dot) / Deg;
    }

    private static CameraWorld OnTopOfThePlanet(Vector3? cameraAt = null, int seed = 1) =>
        new(new Vector3(0, 10, 0), SpawnWorld.Upright(Vector3.UnitY, Vector3.UnitZ), cameraAt, seed);

    [Theory]
    [InlineData(1f / 9f)]
    [InlineData(0.2f)]
    public void With_a_frame_of_a_ninth_of_a_second_or_more_the_camera_lands_on_its_target(float dt)
    {
        var rig = new CameraWorld(new Vector3(6, 0, 8), SpawnWorld.Upright(new Vector3(6, 0, 8), Vector3.UnitY), new Vector3(-30, 4, 0));
        rig.World.Frame(dt);

        // a head 10 from the centre puts the camera 25 out on the same ray
        SpawnWorld.AssertNear(new Vector3(15, 0, 20), rig.CameraPose.Position, 1e-3f);
        Assert.True(AngleDegrees(rig.CameraPose.Rotation, rig.TargetRotation) < 0.05f);
        // and it looks straight down at the planet's centre
        Assert.Equal(-0.6f, rig.CameraPose.Forward.X, 3);
        Assert.Equal(-0.8f, rig.CameraPose.Forward.Z, 3);
    }

    [Fact]
    public void At_a_steady_frame_rate_each_frame_closes_the_same_share_of_the_gap()
    {
        var startRotation = SpawnWorld.Upright(Vector3.UnitY, Vector3.UnitZ) * PitchDown * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 30f * Deg);
        var rig = OnTopOfThePlanet(new Vector3(8, 25, 0));
        rig.CameraPose.Rotation = startRotation;

        for (int frame = 0; frame < 3; frame++)
        {
            var gapBefore = rig.Target - rig.CameraPose.Position;
            float angleBefore = AngleDegrees(rig.CameraPose.Rotation, rig.TargetRotation);
            rig.World.Frame(1f / 60f);
            var gapAfter = rig.Target - rig.CameraPose.Position;
            SpawnWorld.AssertNear(0.85f * gapBefore, gapAfter, 1e-3f);
            // a linear blend of rotations is close to an even turn for angles this small
            Assert.Equal(0.85f * angleBefore, AngleDegrees(rig.CameraPose.Rotation, rig.TargetRotation), 0.3f);
        }
    }

    [Fact]
    public void The_camera_follows_before_the_run_starts_and_after_it_ends()
    {
        var rig = OnTopOfThePlanet();
        EventManager.GetInstance().OnGameOver();
        var moved = new Vector3(0, 0, 10);
        rig.Head.Pose.SetPositionAndRotation(moved, SpawnWorld.Upright(moved, -Vector3.UnitY));
        for (int i = 0; i < 5; i++) rig.World.Frame(0.2f);
        SpawnWorld.AssertNear(new Vector3(0, 0, 25), rig.CameraPose.Position, 1e-3f);
    }

    [Theory]
    [InlineData("", 60f)]
    [InlineData("start", 67f)]
    [InlineData("start pause", 60f)]   // pausing narrows back to the scene's view
    [InlineData("start pause resume", 67f)]
    [InlineData("start over", 60f)]    // a game over narrows it too
    [InlineData("start over revive", 67f)]
    [InlineData("pause resume", 67f)]
    public void The_view_widens_while_a_run_is_played_and_narrows_back_otherwise(string events, float expectedFov)
    {
        var rig = OnTopOfThePlanet();
        var hub = EventManager.GetInstance();
        foreach (var e in events.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (e)
            {
                case "start": hub.OnGameStart(); break;
                case "pause": hub.OnPause(); break;
                case "resume": hub.OnResumeGame(); break;
                case "over": hub.OnGameOver(); break;
                case "revive": hub.OnRevive(); break;
            }
            rig.World.Frames(300);
        }
        rig.World.Frames(300);
        Assert.Equal(expectedFov, rig.Camera.FieldOfView, 2);
    }

    [Theory]
    [InlineData(60f, 60.35f)] // 5 % of the 7 degrees to go
    [InlineData(66f, 66.05f)]
    public void At_a_steady_frame_rate_each_frame_closes_the_same_share_of_the_zoom(float from, float expected)
    {
        var rig = OnTopOfThePlanet();
        EventManager.GetInstance().OnGameStart();
        rig.Camera.FieldOfView = from;
        rig.World.Frame(1f / 60f);
        Assert.Equal(expected, rig.Camera.FieldOfView, 3);
    }

    [Fact]
    public void A_rock_hit_shakes_the_camera_briefly_without_changing_the_zoom()
    {
        var rig = OnTopOfThePlanet();
        rig.World.Frames(120); // settled on the head
        float fov = rig.Camera.FieldOfView;
        rig.Pushes.Clear();

        EventManager.GetInstance().OnShakeCamera();
        var first = rig.PushNow();
        rig.World.Frames(60);

        // the first offset comes at once, then one per frame until a quarter second has passed
        Assert.NotEqual(Vector3.Zero, first);
        int shaken = 1 + rig.Pushes.TakeWhile(p => p != Vector3.Zero).Count();
        Assert.InRange(shaken, 15, 16);
        Assert.All(rig.Pushes.Skip(shaken), p => Assert.Equal(Vector3.Zero, p));
        Assert.All(rig.Pushes.Take(shaken - 1).Append(first), p =>
        {
            Assert.InRange(MathF.Abs(p.X), 0f, 0.15f);
            Assert.InRange(MathF.Abs(p.Y), 0f, 0.15f);
            Assert.InRange(MathF.Abs(p.Z), 0f, 0.15f);
        });
        Assert.Equal(fov, rig.Camera.FieldOfView);
        // the follow step eases it back onto the head
        SpawnWorld.AssertNear(rig.Target, rig.CameraPose.Position, 1e-3f);
    }

    [Fact]
    public void A_game_over_both_narrows_the_view_and_shakes_it()
    {
        var rig = OnTopOfThePlanet();
        var hub = EventManager.GetInstance();
        hub.OnGameStart();
        rig.World.Frames(300);
        rig.Pushes.Clear();

        hub.OnGameOver();
        Assert.NotEqual(Vector3.Zero, rig.PushNow());
        rig.World.Frames(300);
        Assert.Equal(60f, rig.Camera.FieldOfView, 2);
        Assert.InRange(1 + rig.Pushes.TakeWhile(p => p != Vector3.Zero).Count(), 15, 16);
    }

    [Fact]
    public void Two_hits_a_tenth_of_a_second_apart_shake_together_and_add_their_offsets()
    {
        const int seed = 42;
        var rig = OnTopOfThePlanet(seed: seed);
        rig.World.Frames(120);
        rig.World.Runtime.Random = new Random(seed);
        rig.Pushes.Clear();
        var hub = EventManager.GetInstance();

        hub.OnShakeCamera();
        var pushes = new List<Vector3> { rig.PushNow() };
        rig.World.Frames(6);
        pushes.AddRange(rig.Pushes);
        rig.Pushes.Clear();
        // the second shake's first offset lands on top of the first shake's seventh
        hub.OnShakeCamera();
        pushes[^1] += rig.PushNow();
        rig.World.Frames(30);
        pushes.AddRange(rig.Pushes);

        // replay the draws: x, y, z per shake, the older shake first within a frame
        var random = new Random(seed);
        Vector3 Draw() => new(Next(random), Next(random), Next(random));
        var expected = new List<Vector3>();
        for (int frame = 0; frame < 22; frame++)
        {
            var sum = Vector3.Zero;
            if (frame < 15) sum += Draw();
            if (frame >= 6 && frame < 21) sum += Draw();
            expected.Add(sum);
        }

        int shakenFrames = pushes.TakeWhile(p => p != Vector3.Zero).Count();
        Assert.Equal(21, shakenFrames);
        for (int i = 0; i < shakenFrames; i++)
            SpawnWorld.AssertNear(expected[i], pushes[i], 1e-4f);
        // in the frames where both run the offsets may reach past a single shake's reach
        Assert.Contains(pushes.Skip(6).Take(9), p => MathF.Max(MathF.Abs(p.X), MathF.Max(MathF.Abs(p.Y), MathF.Abs(p.Z))) > 0.15f);
    }

    private static float Next(Random random) => -0.15f + (float)random.NextDouble() * 0.3f;

    public static TheoryData<Vector3, Vector3> PlacesOnThePlanet => new()
    {
        { Vector3.UnitY, Vector3.UnitZ },
        { Vector3.UnitY, -Vector3.UnitX },
        { -Vector3.UnitY, Vector3.UnitZ },          // the south pole, upside down in the world
        { Vector3.UnitX, Vector3.UnitY },
        { -Vector3.UnitZ, new Vector3(1, 1, 0) },
        { new Vector3(1, 2, -3), new Vector3(-2, 0, 1) },
        { new Vector3(-0.3f, -0.9f, 0.4f), new Vector3(0, 0.2f, 1) },
    };

    [Theory]
    [MemberData(nameof(PlacesOnThePlanet))]
    public void Moving_along_the_heads_front_goes_up_the_screen_and_along_its_right_goes_right(Vector3 normal, Vector3 heading)
    {
        var up = Vector3.Normalize(normal);
        var rig = new CameraWorld(up * 10f, SpawnWorld.Upright(up, heading));
        rig.World.Frame(0.2f); // onto its target at once

        var head = rig.Head.Pose;
        var atHead = rig.Camera.WorldToScreen(head.Position, ScreenSize);
        var ahead = rig.Camera.WorldToScreen(head.Position + head.Forward * 0.5f, ScreenSize);
        var right = rig.Camera.WorldToScreen(head.Position + head.Right * 0.5f, ScreenSize);

        // the head sits in the middle of the screen, in front of the camera
        Assert.Equal(640f, atHead.X, 1);
        Assert.Equal(360f, atHead.Y, 1);
        Assert.Equal(15f, atHead.Z, 2);

        Assert.True(ahead.Y - atHead.Y > 10f, $"front should go up the screen: {atHead} -> {ahead}");
        Assert.Equal(atHead.X, ahead.X, 1);
        Assert.True(right.X - atHead.X > 10f, $"right should go right on the screen: {atHead} -> {right}");
        Assert.Equal(atHead.Y, right.Y, 1);
    }
}
