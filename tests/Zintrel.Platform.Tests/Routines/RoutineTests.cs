/*
 * Checks how a component's routines start, wait, resume and end, one simulated frame at a time.
 * Make builds a TestWorld with one Host component in it; each test starts iterators on that host,
 * steps the world with Frame or Frames, and then looks at what the iterators left in captured
 * locals. The asserts between steps pin the frame in which a routine resumes or stops.
 */
using System.Collections;
using ZT.Platform.Objects;
using ZT.Platform.Routines;

namespace ZT.Platform.Tests.Routines;

public class RoutineTests
{
    private sealed class Host : Component { }

    private sealed class Op : IPlatformOperation { public bool IsDone { get; set; } }

    private static (TestWorld, Host) Make()
    {
        // The callback given to TestWorld sets h, so it has to have run by the time the
        // constructor returns: h is handed out straight after.
        Host h = null;
        var t = new TestWorld(_ => h = new SceneObject("h").AddComponent<Host>());
        return (t, h);
    }

    [Fact]
    public void Starting_runs_at_once_up_to_the_first_wait_then_null_resumes_next_frame()
    {
        var (t, h) = Make();
        var log = new List<string>();
        IEnumerator Body() { log.Add("a"); yield return null; log.Add("b"); yield return null; log.Add("c"); }
        var handle = h.StartRoutine(Body());
        Assert.Equal(new[] { "a" }, log);
        t.Frame();
        Assert.Equal(new[] { "a", "b" }, log);
        t.Frame();
        Assert.Equal(new[] { "a", "b", "c" }, log);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void A_reused_wait_object_waits_its_seconds_of_game_time_each_time()
    {
        var (t, h) = Make();
        var wait = new WaitForSeconds(0.5f);
        var times = new List<double>();
        IEnumerator Body() { for (int i = 0; i < 2; i++) { yield return wait; times.Add(t.Runtime.Clock.Time); } }
        double start = t.Runtime.Clock.Time;
        h.StartRoutine(Body());
        // 70 frames are about 1.17 s. Two waits of at most 0.5 s plus one frame each need about
        // 1.03 s, so both have ended by then.
        t.Frames(70, 1f / 60f);
        Assert.Equal(2, times.Count);
        Assert.InRange(times[0] - start, 0.5 - 1e-6, 0.5 + 1 / 60.0);
        Assert.InRange(times[1] - times[0], 0.5 - 1e-6, 0.5 + 1 / 60.0);
    }

    [Fact]
    public void Platform_operation_wait_resumes_in_the_first_frame_it_is_done()
    {
        var (t, h) = Make();
        var op = new Op();
        bool resumed = false;
        IEnumerator Body() { yield return op; resumed = true; }
        h.StartRoutine(Body());
        t.Frames(3);
        Assert.False(resumed);
        op.IsDone = true;
        t.Frame();
        Assert.True(resumed);
    }

    [Fact]
    public void A_routine_ends_when_stopped_or_when_its_component_is_deactivated()
    {
        var (t, h) = Make();
        int ticks = 0;
        IEnumerator Body() { while (true) { ticks++; yield return null; } }
        var a = h.StartRoutine(Body());
        var b = h.StartRoutine(Body());
        // Stopping a leaves b alone: the next frame raises ticks from 2 to 3, not to 4.
        h.StopRoutine(a);
        t.Frame();
        Assert.Equal(3, ticks); // two starts, then only b resumed
        h.Object.SetActive(false);
        t.Frames(2);
        Assert.Equal(3, ticks);
        Assert.False(b.IsRunning);
    }
}
