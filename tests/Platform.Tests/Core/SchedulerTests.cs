/*
 * Checks when Scheduler runs put-off work: next-frame steps, timed waits, routines and start-up
 * hooks. Scheduled work runs while the host steps, between the frame and late-frame callbacks, and
 * waits are measured in scaled game time. A routine is an IEnumerable of float whose yielded
 * values are the seconds to wait before it resumes. Tests record frame numbers or marks and
 * compare them after a known number of steps.
 */
using Platform.Core;

namespace Platform.Tests.Core;

public class SchedulerTests
{
    [Fact]
    public void A_next_frame_step_runs_once_in_the_following_frame_after_the_frame_callbacks()
    {
        using var host = new HeadlessHost();
        var order = new List<string>();
        var probe = new SceneObject("Probe").AddComponent<OrderProbe>();
        probe.Log = order;
        host.Step();
        // Scheduled between frames 1 and 2, so it is due in frame 2, after "frame" and before
        // "late".
        Scheduler.NextFrame(() => order.Add("step@" + Time.FrameCount));
        order.Clear();

        host.Step(2);

        Assert.Equal(new[] { "frame", "step@2", "late", "frame", "late" }, order);
    }

    [Fact]
    public void A_step_scheduled_by_a_step_waits_for_the_frame_after()
    {
        using var host = new HeadlessHost();
        var frames = new List<int>();
        // The outer step is scheduled at frame 0 and runs in frame 1; the inner one must not run
        // in that same pass, so it lands in frame 2.
        Scheduler.NextFrame(() =>
        {
            frames.Add(Time.FrameCount);
            Scheduler.NextFrame(() => frames.Add(Time.FrameCount));
        });

        host.Step(3);

        Assert.Equal(new[] { 1, 2 }, frames);
    }

    [Theory]
    [InlineData(1f, 0.25f, 4)] // 4 frames of 0.25 s
    [InlineData(1f, 0.3f, 4)] // 0.9 s is not enough; 1.2 s is
    [InlineData(0f, 0.25f, 1)] // no wait still means a later frame
    [InlineData(-3f, 0.25f, 1)]
    public void A_wait_counts_game_time(float seconds, float frameTime, int frame)
    {
        using var host = new HeadlessHost(new HostOptions { FrameTime = frameTime });
        var ranAt = 0;
        Scheduler.After(seconds, () => ranAt = Time.FrameCount);

        // Eight frames are more than the longest case needs, so a wait that ends too late still
        // shows its frame number.
        host.Step(8);

        Assert.Equal(frame, ranAt);
    }

    [Fact]
    public void A_wait_stands_still_while_the_game_is_paused()
    {
        using var host = new HeadlessHost(new HostOptions { FrameTime = 0.5f });
        var ran = false;
        Scheduler.After(1f, () => ran = true);
        Time.TimeScale = 0f;
        // Ten frames of 0.5 s would cover the wait five times over in real time, but at scale 0
        // they add no game time.
        host.Step(10);
        Assert.False(ran);

        Time.TimeScale = 1f;
        // Two frames of 0.5 s make up the whole 1 s, so nothing was counted during the pause.
        host.Step(2);
        Assert.True(ran);
    }

    [Fact]
    public void A_routine_runs_to_its_first_wait_at_once_then_waits_game_seconds()
    {
        using var host = new HeadlessHost(new HostOptions { FrameTime = 0.5f });
        var marks = new List<string>();

        // Start runs the body up to its first yield before it returns, so the first mark carries
        // frame 0.
        var routine = Scheduler.Start(Steps(marks));
        Assert.Equal(new[] { "start@0" }, marks);

        host.Step(5);

        // The wait of 0 resumes in frame 1; the wait of 1 s then takes two frames of 0.5 s and
        // ends in frame 3.
        Assert.Equal(new[] { "start@0", "next@1", "late@3" }, marks);
        Assert.False(routine.IsRunning);

        static IEnumerable<float> Steps(List<string> marks)
        {
            marks.Add("start@" + Time.FrameCount);
            yield return 0f;
            marks.Add("next@" + Time.FrameCount);
            yield return 1f;
            marks.Add("late@" + Time.FrameCount);
        }
    }

    [Fact]
    public void Steps_and_routines_of_a_destroyed_owner_never_run()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("Owner").AddComponent<OrderProbe>();
        host.Step();
        var ran = 0;
        Scheduler.NextFrame(() => ran++, owner);
        Scheduler.After(0.5f, () => ran++, owner);
        var routine = Scheduler.Start(Forever(() => ran++), owner);
        // Starting the routine has already ticked once, so the count is reset to see just what
        // happens after the owner is destroyed.
        ran = 0;

        owner.SceneObject.Destroy();
        // Sixty frames give the 0.5 s wait time to fall due, had it survived its owner.
        host.Step(60);

        Assert.Equal(0, ran);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void A_stopped_routine_takes_no_more_steps()
    {
        using var host = new HeadlessHost();
        var count = 0;
        var routine = Scheduler.Start(Forever(() => count++));
        host.Step(3);
        routine.Stop();
        host.Step(3);

        // One tick came from Start itself and three from the frames before Stop: 1 + 3 = 4.
        Assert.Equal(4, count);
    }

    [Fact]
    public void A_failing_step_is_reported_and_the_others_still_run()
    {
        // With rethrowing off, the failure goes to the host's log and Step returns normally, so
        // the second step can be checked.
        using var host = new HeadlessHost { RethrowFailures = false };
        var ran = false;
        Scheduler.NextFrame(() => throw new InvalidOperationException("boom"));
        Scheduler.NextFrame(() => ran = true);

        host.Step();

        Assert.True(ran);
        Assert.Contains(host.Logged, l => l.Message.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void Start_up_hooks_run_once_before_the_first_scene_and_refuse_late_registration()
    {
        using var host = new HeadlessHost();
        var order = new List<string>();
        Scenes.Register("A", () => order.Add("scene A"));
        Scenes.Register("B", () => order.Add("scene B"));
        // Registered after both scenes, yet it runs before the first one is built, and the later
        // load of B does not run it again.
        Scheduler.AtStartup(() => order.Add("hook"));

        host.Start("A");
        Scenes.Load("B");
        host.Step();

        Assert.Equal(new[] { "hook", "scene A", "scene B" }, order);
        Assert.Throws<InvalidOperationException>(() => Scheduler.AtStartup(() => { }));
    }

    /// <summary>
    /// Ticks before each yield and asks for no wait, so it runs once at Start and once per frame.
    /// It has no end of its own; it stops when the routine is stopped or its owner destroyed.
    /// </summary>
    private static IEnumerable<float> Forever(Action tick)
    {
        while (true)
        {
            tick();
            yield return 0f;
        }
    }

    private sealed class OrderProbe : Component
    {
        public List<string>? Log { get; set; }

        protected override void OnFrame() => Log?.Add("frame");

        protected override void OnLateFrame() => Log?.Add("late");
    }
}
