/*
 * Destroys objects and components at different moments and checks when they really go and which
 * callbacks they get on the way. Destroy only marks its target: the removal is carried out by a
 * later point of a host step, or by closing the host. Recorders write their calls to a shared
 * list, which is usually cleared after a first step so that creation does not show. The order of
 * the list is part of what is checked.
 */
using Platform.Core;
using Platform.Tests.TestSupport;

namespace Platform.Tests.Core;

public class DestroyTests
{
    [Fact]
    public void An_object_destroyed_during_the_frame_lives_until_the_end_of_that_frame()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        var target = PlatformRecorder.On("Target", calls);
        var killer = PlatformRecorder.On("Killer", calls);
        var foundLate = false;
        host.Step();
        calls.Clear();

        killer.OnFrameDo = _ => target.SceneObject.Destroy();
        // The late pass runs after the Destroy call of the same frame, so finding the target here
        // shows that it is still in the scene.
        killer.OnLateFrameDo = _ => foundLate = SceneObject.Find("Target") != null;
        host.Step();

        Assert.True(foundLate);
        // Target still gets its late callback, and its Disable and Destroy come after the late
        // callbacks of all objects.
        Assert.Equal(new[] { "Target.Frame", "Killer.Frame", "Target.Late", "Killer.Late", "Target.Disable", "Target.Destroy" }, calls);
        Assert.True(target.SceneObject.IsDestroyed);
        Assert.True(target.IsDestroyed);
        Assert.Null(SceneObject.Find("Target"));

        calls.Clear();
        // The target is gone, so the callback that destroys it is taken away before the next step.
        killer.OnFrameDo = null;
        host.Step();
        Assert.Equal(new[] { "Killer.Frame", "Killer.Late" }, calls);
    }

    [Fact]
    public void Destroying_a_parent_between_frames_takes_its_children_first_each_disabled_then_destroyed_before_the_next_frame()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        var parent = PlatformRecorder.On("Parent", calls);
        var child = PlatformRecorder.On("Child", calls, parent.Transform);
        PlatformRecorder.On("Grandchild", calls, child.Transform);
        host.Step();
        calls.Clear();

        parent.SceneObject.Destroy();
        host.Step();

        // No Frame or Late entry appears, so the removal was done before the step's callbacks. The
        // deepest object goes first, and each one is disabled and destroyed before its parent is
        // touched.
        Assert.Equal(
            new[] { "Grandchild.Disable", "Grandchild.Destroy", "Child.Disable", "Child.Destroy", "Parent.Disable", "Parent.Destroy" },
            calls);
        Assert.True(child.SceneObject.IsDestroyed);
    }

    /// <summary>
    /// At scale 1 a frame of 0.1 s uses up the 0.5 s in five steps, so the object is alive after 4.
    /// At scale 0.5 a frame counts as 0.05 s, which takes ten steps and leaves it alive after 9.
    /// </summary>
    [Theory]
    [InlineData(1f, 4)]
    [InlineData(0.5f, 9)]
    public void A_delayed_destroy_waits_for_that_much_game_time(float timeScale, int framesStillAlive)
    {
        using var host = new HeadlessHost(new HostOptions { FrameTime = 0.1f });
        Time.TimeScale = timeScale;
        var obj = new SceneObject("Smoke");

        obj.Destroy(0.5f);
        host.Step(framesStillAlive);
        Assert.False(obj.IsDestroyed);

        host.Step();
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void An_object_may_destroy_itself_from_its_own_callback()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        var self = PlatformRecorder.On("Button", calls);
        // The second call must change nothing: the list below has one Disable and one Destroy.
        self.OnFrameDo = r =>
        {
            r.SceneObject.Destroy();
            r.SceneObject.Destroy();
        };

        host.Step();
        host.Step();

        Assert.Equal(new[] { "Button.Create", "Button.Enable", "Button.Frame", "Button.Late", "Button.Disable", "Button.Destroy" }, calls);
    }

    [Fact]
    public void An_object_destroyed_before_its_first_frame_never_calls_its_components()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        var recorder = PlatformRecorder.On("Short", calls);

        recorder.SceneObject.Destroy();
        host.Step();

        // The component was never created or enabled, so it gets no Disable or Destroy either,
        // though it does count as destroyed.
        Assert.Empty(calls);
        Assert.True(recorder.IsDestroyed);
    }

    [Fact]
    public void Destroying_one_component_leaves_its_object_and_the_other_components()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        var obj = new SceneObject("Unit");
        var first = obj.AddComponent<PlatformRecorder>();
        first.Calls = calls;
        // This one is not given the list, so the entries below come from the first recorder alone.
        var second = obj.AddComponent<PlatformRecorder>();
        host.Step();
        calls.Clear();

        first.Destroy();
        host.Step();

        Assert.Equal(new[] { "Unit.Disable", "Unit.Destroy" }, calls);
        Assert.False(obj.IsDestroyed);
        Assert.Same(second, obj.GetComponent<PlatformRecorder>());
    }

    [Fact]
    public void Closing_the_host_destroys_every_object_kept_ones_too()
    {
        var calls = new List<string>();
        // Disposed by hand, since closing the host is the step under test.
        var host = new HeadlessHost();
        var kept = PlatformRecorder.On("Kept", calls);
        // Keeping an object protects it from scene loads only. When the host closes it goes like
        // the others, here in order of creation.
        Scenes.KeepAcrossLoads(kept.SceneObject);
        PlatformRecorder.On("Plain", calls);
        host.Step();
        calls.Clear();

        host.Dispose();

        Assert.Equal(new[] { "Kept.Disable", "Kept.Destroy", "Plain.Disable", "Plain.Destroy" }, calls);
    }
}
