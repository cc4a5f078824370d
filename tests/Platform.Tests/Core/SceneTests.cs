/*
 * Checks how Scenes swaps registered scenes while a host steps frames. A load requested during a
 * frame takes effect when that frame ends: the old scene's objects are disabled and destroyed,
 * while kept objects and their children stay. Each test opens its own HeadlessHost first, then
 * compares lists of marks that callbacks added in the order they ran.
 */
using Platform.Core;
using Platform.Tests.TestSupport;

namespace Platform.Tests.Core;

public class SceneTests
{
    [Fact]
    public void A_scene_load_happens_at_the_end_of_the_frame_and_keeps_the_kept_objects()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        Scenes.Register("Menu", () => PlatformRecorder.On("MenuRoot", calls));
        Scenes.Register("Bootstrap", () => PlatformRecorder.On("MatchRoot", calls));
        host.Start("Menu");
        var keeper = PlatformRecorder.On("Keeper", calls);
        Scenes.KeepAcrossLoads(keeper.SceneObject);
        var keptChild = new SceneObject("KeptChild", keeper.Transform);
        var nameDuringFrame = "";
        keeper.OnFrameDo = _ =>
        {
            // Frame 1 is left for the create and enable calls, which are cleared below, so the
            // list for frame 2 shows just the frame and the unload.
            if (Time.FrameCount == 2)
            {
                Scenes.Load("Bootstrap");
                nameDuringFrame = Scenes.ActiveName;
            }
        };
        host.Step();
        calls.Clear();

        host.Step();

        Assert.Equal("Menu", nameDuringFrame);
        Assert.Equal("Bootstrap", Scenes.ActiveName);
        // The old root still gets its late call in the frame that asked for the load. Keeper has
        // no Disable or Destroy entry because it is kept.
        Assert.Equal(new[] { "MenuRoot.Frame", "Keeper.Frame", "MenuRoot.Late", "Keeper.Late", "MenuRoot.Disable", "MenuRoot.Destroy" }, calls);
        Assert.False(keeper.IsDestroyed);
        Assert.False(keptChild.IsDestroyed);

        calls.Clear();
        host.Step();
        // The new root was built at the end of frame 2, but its Create and Enable calls come at
        // the start of frame 3, ahead of the frame callbacks.
        Assert.Equal(new[] { "MatchRoot.Create", "MatchRoot.Enable", "Keeper.Frame", "MatchRoot.Frame", "Keeper.Late", "MatchRoot.Late" }, calls);
    }

    [Fact]
    public void The_unloaded_notice_names_the_old_scene_after_its_objects_are_gone()
    {
        using var host = new HeadlessHost();
        Scenes.Register("Menu", () => new SceneObject("MenuRoot"));
        Scenes.Register("Bootstrap", () => new SceneObject("MatchRoot"));
        host.Start("Menu");
        var notices = new List<string>();
        // The lookup runs inside the notice itself, so it shows whether the old objects can still
        // be found at that moment.
        Scenes.Unloaded += name => notices.Add(name + (SceneObject.Find("MenuRoot") == null ? " (gone)" : " (still there)"));

        Scenes.Load("Bootstrap");
        host.Step();

        Assert.Equal(new[] { "Menu (gone)" }, notices);
        Assert.NotNull(SceneObject.Find("MatchRoot"));
    }

    [Fact]
    public void Loading_an_unknown_scene_or_keeping_a_child_object_is_refused()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("Parent");
        var child = new SceneObject("Child", parent.Transform);

        // The refusal comes from the Load call itself, not from the end of a frame.
        Assert.Throws<ArgumentException>(() => Scenes.Load("Nowhere"));
        Assert.Throws<InvalidOperationException>(() => Scenes.KeepAcrossLoads(child));
    }

    [Fact]
    public void A_child_detached_from_a_kept_object_stays_kept()
    {
        using var host = new HeadlessHost();
        Scenes.Register("Menu", () => { });
        var keeper = new SceneObject("Keeper");
        Scenes.KeepAcrossLoads(keeper);
        var child = new SceneObject("Child", keeper.Transform);

        // The child is now a root of its own, so it can no longer rely on its parent to survive
        // the load.
        child.Transform.SetParent(null);
        Scenes.Load("Menu");
        host.Step();

        Assert.False(child.IsDestroyed);
    }

    [Fact]
    public void A_first_scene_built_ahead_is_created_in_the_first_frame_and_what_it_puts_off_waits_for_the_second()
    {
        using var host = new HeadlessHost();
        var marks = new List<string>();
        Scenes.Register("Match", () =>
        {
            var root = new SceneObject("Root").AddComponent<AheadProbe>();
            root.Marks = marks;
        });

        // OnCreate runs inside this call, with the frame count already at 1, which is why
        // "create@1" comes before "built".
        host.Engine.BuildFirstSceneAhead("Match");
        marks.Add("built");
        host.Step(2);

        Assert.Equal(new[] { "create@1", "built", "frame@1", "frame@2", "next@2" }, marks);
    }

    private sealed class AheadProbe : Component
    {
        public List<string>? Marks { get; set; }

        protected override void OnCreate()
        {
            Marks?.Add("create@" + Time.FrameCount);
            // Put off while frame 1 is being prepared, so it runs in frame 2, after that frame's
            // OnFrame.
            Scheduler.NextFrame(() => Marks?.Add("next@" + Time.FrameCount));
        }

        protected override void OnFrame() => Marks?.Add("frame@" + Time.FrameCount);
    }
}
