/*
 * Checks the life of a ParticleBurst: how particles spread, fade and fall, when playing ends, that
 * a replay allocates nothing, and what switching the object off does. Fixture builds a world with
 * one configured burst, and each test calls Play and then moves time on. Most tests step the whole
 * world with Frames, while those that measure memory or compare two bursts call CallFrame on the
 * burst directly. The switch-off test builds its own world because it needs a parent object.
 */
using System.Numerics;
using ZT.Platform.Objects;
using ZT.Platform.Rendering;

namespace ZT.Platform.Tests.Rendering;

public class ModelParticleTests
{
    static readonly Color Orange = Color.Hex("#FF7A2F"), Leaf = Color.Hex("#6BBF3A");

    // A food item's burst: on the planet's surface, its forward pointing away from the centre.
    static (TestWorld, ParticleBurst) Fixture(float lifetime = 0.5f, float mainDuration = 0.5f, float spread = 45f)
    {
        ParticleBurst burst = null;
        var t = new TestWorld(_ =>
        {
            var item = new SceneObject("food");
            item.Pose.Position = new Vector3(0, 10.2f, 0);
            // Forward points along +y, away from the planet's centre, so the cone opens upwards
            // and a spread of 0 throws straight up.
            item.Pose.Rotation = Pose.LookRotation(Vector3.UnitY, Vector3.UnitZ);
            burst = item.AddComponent<ParticleBurst>();
            burst.Count = 12;
            burst.Lifetime = lifetime;
            burst.MainDuration = mainDuration;
            burst.Spread = spread;
            burst.Colors = new[] { Orange, Leaf };
        });
        // One frame passes before the burst is handed out, so tests start from a burst that has
        // been through a frame without being played.
        t.Frame();
        return (t, burst);
    }

    [Fact]
    public void Play_throws_every_particle_out_within_the_cone_in_the_items_colours()
    {
        var (t, burst) = Fixture();
        Assert.False(burst.IsPlaying);

        burst.Play();
        // Six frames are 0.1 s at 60 a second, long enough to move and begin fading but far short
        // of a 0.5 s lifetime, so all 12 must still be alive.
        t.Frames(6);

        Assert.True(burst.IsPlaying);
        Assert.Equal(12, burst.AliveCount);
        float cos = MathF.Cos(45f * MathF.PI / 180f);
        var ps = burst.Particles.ToArray();
        for (int i = 0; i < ps.Length; i++)
        {
            var away = ps[i].Position - new Vector3(0, 10.2f, 0);
            Assert.True(away.Length() > 0.05f, $"particle {i} did not move");
            // The dot product of two unit vectors is the cosine of the angle between them, so at
            // least 0.707 means at most 45 degrees from straight up.
            Assert.True(Vector3.Dot(Vector3.Normalize(away), Vector3.UnitY) >= cos - 1e-3f, $"particle {i} left the cone: {away}");
            var c = ps[i].Color;
            // Colours are dealt out by index in turn, so even particles are orange and odd ones
            // leaf green.
            var expected = i % 2 == 0 ? Orange : Leaf;
            Assert.Equal(expected.R, c.R, 4);
            Assert.Equal(expected.G, c.G, 4);
            Assert.True(c.A < 1f && c.A > 0f, "should be fading");
        }
    }

    [Theory]
    [InlineData(0.5f, 0.2f, 0.55f)] // ends when the last particle dies
    [InlineData(0.3f, 1.0f, 1.05f)] // or when the main duration is over, whichever is later
    public void Playing_ends_after_the_particles_and_the_main_duration(float lifetime, float mainDuration, float endsBy)
    {
        var (t, burst) = Fixture(lifetime, mainDuration);
        burst.Play();
        float end = MathF.Max(lifetime * 0.75f, mainDuration); // nothing can stop before both are surely possible
        // Two frames are held back for rounding. With lifetime 0.5 and main duration 0.2, end is
        // 0.375 s, so 22 - 2 = 20 frames must still be playing, and 13 more reach frame 33, which
        // is 0.55 s.
        int before = (int)(end * 60f) - 2;
        t.Frames(before);
        Assert.True(burst.IsPlaying, "stopped too early");

        t.Frames((int)(endsBy * 60f) - before);
        Assert.False(burst.IsPlaying);
        Assert.Equal(0, burst.AliveCount);
    }

    [Fact]
    public void Playing_again_allocates_nothing_and_restarts_the_burst()
    {
        var (t, burst) = Fixture();
        burst.Play();
        t.Frames(40);
        Assert.False(burst.IsPlaying);

        // Measured only after a complete first burst, so storage set up on first use is not
        // counted. CallFrame is used below to keep the world's own stepping out of the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        burst.Play();
        for (int i = 0; i < 20; i++) burst.CallFrame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(burst.IsPlaying);
        Assert.Equal(12, burst.AliveCount);
    }

    [Fact]
    public void Gravity_pulls_particles_back_toward_the_planet()
    {
        // No spread and no damping leave gravity as the one difference between the two bursts.
        var (t, free) = Fixture(lifetime: 2f, spread: 0f);
        free.Damping = 0f;
        free.Speed = 4f;
        var (t2, pulled) = Fixture(lifetime: 2f, spread: 0f);
        pulled.Damping = 0f;
        pulled.Speed = 4f;
        pulled.Gravity = 20f;
        free.Play();
        pulled.Play();
        // Thirty frames are about 0.5 s. A particle leaving at speed 4 rises 2 without gravity;
        // with 20 it ends near 2 - 2.5 = -0.5 and its velocity is 4 - 10 = -6.
        for (int i = 0; i < 30; i++) { free.CallFrame(); pulled.CallFrame(); }

        // straight up, so only the height can differ
        Assert.True(pulled.Particles[0].Position.Y < free.Particles[0].Position.Y - 0.5f);
        Assert.True(pulled.Particles[0].Velocity.Y < 0f, "should be falling back by now");
    }

    /// <summary>
    /// With Parent the item is inactive only through the object above it, so the burst must react
    /// to that as it does to its own switch.
    /// </summary>
    public enum SwitchOff { Itself, Parent }

    /// <param name="playWhileOff">Played once the object is already switched off, as a hit on an item just taken back does.</param>
    [Theory]
    [InlineData(SwitchOff.Itself, false)]
    [InlineData(SwitchOff.Parent, false)]
    [InlineData(SwitchOff.Itself, true)]
    [InlineData(SwitchOff.Parent, true)]
    public void A_burst_ends_when_its_object_is_switched_off_and_does_not_come_back_with_it(SwitchOff how, bool playWhileOff)
    {
        ParticleBurst burst = null;
        SceneObject parent = null;
        var t = new TestWorld(_ =>
        {
            parent = new SceneObject("items");
            var item = new SceneObject("item");
            item.Pose.SetParent(parent.Pose);
            item.Pose.Position = new Vector3(0, 10.2f, 0);
            burst = item.AddComponent<ParticleBurst>();
            burst.Lifetime = 0.5f;
            burst.MainDuration = 0.5f;
        });
        var off = how == SwitchOff.Itself ? burst.Object : parent;
        if (!playWhileOff) burst.Play();
        t.Frames(3);

        off.SetActive(false);
        if (playWhileOff) burst.Play();
        // Checked before another frame runs: switching off must clear the burst at once, and a
        // Play while off must start nothing.
        Assert.False(burst.IsPlaying);
        Assert.Equal(0, burst.Particles.Length);
        t.Frames(10);
        off.SetActive(true);
        // Forty frames outlast the 0.5 s burst, and each is checked, so a burst that came back
        // even briefly would be caught.
        for (int i = 0; i < 40; i++)
        {
            t.Frame();
            Assert.False(burst.IsPlaying);
            Assert.Equal(0, burst.AliveCount);
            Assert.Equal(0, burst.Particles.Length);
        }

        burst.Play(); // played again, it throws a new burst from where the object is now
        t.Frames(3);
        Assert.True(burst.IsPlaying);
        Assert.Equal(burst.Count, burst.AliveCount);
    }
}
