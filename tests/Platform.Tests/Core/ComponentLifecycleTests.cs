/*
 * Records the callbacks of components in a shared list of "name.callback" entries and compares it
 * with the exact order expected. A test puts recorders on scene objects, steps the host and reads
 * the list, often clearing it between steps so that only the latest frame counts. Together the
 * tests fix when a component is created and enabled, how callbacks are ordered within a frame, and
 * what switching an object or component on or off does at once.
 */
using Platform.Core;
using Platform.Tests.TestSupport;

namespace Platform.Tests.Core;

public class ComponentLifecycleTests
{
    [Fact]
    public void First_frame_runs_created_enabled_frame_then_late_and_later_frames_only_frame_and_late()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        // Adding a component calls nothing by itself; Create and Enable wait for the next step.
        PlatformRecorder.On("A", calls);
        Assert.Empty(calls);

        host.Step();
        Assert.Equal(new[] { "A.Create", "A.Enable", "A.Frame", "A.Late" }, calls);

        calls.Clear();
        host.Step();
        Assert.Equal(new[] { "A.Frame", "A.Late" }, calls);
    }

    [Fact]
    public void Every_frame_callback_runs_before_any_late_frame_callback()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        PlatformRecorder.On("A", calls);
        PlatformRecorder.On("B", calls);

        host.Step();

        // Creation goes component by component, each created and then enabled, while the frame and
        // late passes each go through all components before the next pass starts.
        Assert.Equal(new[] { "A.Create", "A.Enable", "B.Create", "B.Enable", "A.Frame", "B.Frame", "A.Late", "B.Late" }, calls);
    }

    [Fact]
    public void Components_run_by_execution_order_then_creation_order()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        PlatformRecorder.On("A", calls);
        // Added between A and B, so its first place below can come only from its execution order
        // and not from when it was created.
        new SceneObject("Early").AddComponent<EarlyRecorder>().Calls = calls;
        PlatformRecorder.On("B", calls);
        host.Step();
        calls.Clear();

        host.Step();

        Assert.Equal(new[] { "Early.Frame", "A.Frame", "B.Frame", "A.Late", "B.Late" }, calls);
    }

    [Fact]
    public void A_component_added_during_a_frame_is_created_next_frame_with_the_fields_its_adder_set()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        var adder = PlatformRecorder.On("Adder", calls);
        PlatformRecorder? added = null;
        // Runs every frame, so the null check keeps it to one added object.
        adder.OnFrameDo = self =>
        {
            if (added == null)
            {
                added = new SceneObject("Added").AddComponent<PlatformRecorder>();
                // Set after AddComponent has returned. This works because Create is not called
                // inside AddComponent but in the next frame, by which time the list is in place.
                added.Calls = calls;
            }
        };

        host.Step();
        Assert.DoesNotContain("Added.Create", calls);

        calls.Clear();
        host.Step();
        Assert.Equal(new[] { "Added.Create", "Added.Enable", "Adder.Frame", "Added.Frame", "Adder.Late", "Added.Late" }, calls);
    }

    [Fact]
    public void A_component_under_an_inactive_parent_waits_and_activation_switches_it_on_and_off()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        var parent = new SceneObject("Parent");
        parent.SetActive(false);
        PlatformRecorder.On("Child", calls, parent.Transform);

        host.Step(2);
        Assert.Empty(calls);

        parent.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "Child.Create", "Child.Enable", "Child.Frame", "Child.Late" }, calls);

        calls.Clear();
        parent.SetActive(false);
        // Disable is called inside SetActive, before any step, and the step after it adds nothing.
        Assert.Equal(new[] { "Child.Disable" }, calls);
        host.Step();
        Assert.Equal(new[] { "Child.Disable" }, calls);
    }

    [Fact]
    public void A_disabled_component_is_created_but_gets_no_frames_until_enabled()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        var recorder = PlatformRecorder.On("A", calls);
        // Switched off before the first frame, so it is created without being enabled. Create does
        // not come again later; turning it on calls Enable at once.
        recorder.Enabled = false;

        host.Step();
        Assert.Equal(new[] { "A.Create" }, calls);
        Assert.False(recorder.IsActiveAndEnabled);

        calls.Clear();
        recorder.Enabled = true;
        Assert.Equal(new[] { "A.Enable" }, calls);
        host.Step();
        Assert.Equal(new[] { "A.Enable", "A.Frame", "A.Late" }, calls);
    }

    [Fact]
    public void The_app_pause_notice_reaches_only_active_and_enabled_components()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        PlatformRecorder.On("On", calls);
        // Off was never enabled, while Hidden ran a frame before its object was switched off; both
        // ways of being inactive keep the notice away.
        PlatformRecorder.On("Off", calls).Enabled = false;
        var hidden = PlatformRecorder.On("Hidden", calls);
        host.Step();
        hidden.SceneObject.SetActive(false);
        calls.Clear();

        host.SendAppPause(true);
        host.SendAppPause(false);

        Assert.Equal(new[] { "On.Pause", "On.Resume" }, calls);
    }

    [Fact]
    public void A_failing_callback_is_logged_the_frame_goes_on_and_the_test_host_rethrows_it()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        PlatformRecorder.On("Bad", calls).OnFrameDo = _ => throw new InvalidOperationException("boom");
        PlatformRecorder.On("Good", calls);

        // The exception leaves Step only after the frame is complete, which is why the other
        // recorder has both its frame and its late entry.
        var error = Assert.Throws<InvalidOperationException>(() => host.Step());

        Assert.Equal("boom", error.Message);
        Assert.Contains("Good.Frame", calls);
        Assert.Contains("Good.Late", calls);
        var line = Assert.Single(host.Logged, e => e.Level == LogLevel.Error);
        Assert.StartsWith("[Platform] PlatformRecorder.OnFrame on 'Bad' failed: System.InvalidOperationException: boom", line.Message);

        // Without rethrowing, the same failure is only logged and Step returns, which brings the
        // count of errors to two.
        host.RethrowFailures = false;
        host.Step();
        Assert.Equal(2, host.Logged.Count(e => e.Level == LogLevel.Error));
    }

    /// <summary>
    /// Has an order of -10, which puts it ahead of the recorders, and records OnFrame only, so it
    /// leaves no late entry in the list.
    /// </summary>
    private sealed class EarlyRecorder : Component
    {
        public List<string> Calls { get; set; } = new();

        public override int ExecutionOrder => -10;

        protected override void OnFrame() => Calls.Add(Name + ".Frame");
    }
}
