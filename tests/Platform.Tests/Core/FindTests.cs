/*
 * Builds small trees of scene objects, switches part of them off and checks what each search
 * returns. The searches differ in two ways: whether they see inactive objects, and how far down
 * the tree they look. No step is needed, because objects and components can be found as soon as
 * they are made.
 */
using Platform.Core;
using Platform.Tests.TestSupport;

namespace Platform.Tests.Core;

public class FindTests
{
    [Fact]
    public void Find_by_name_skips_inactive_objects_unless_asked()
    {
        using var host = new HeadlessHost();
        var panel = new SceneObject("Panel");
        var label = new SceneObject("Label", panel.Transform);
        // Only the parent is switched off; the label counts as inactive through it.
        panel.SetActive(false);

        Assert.Null(SceneObject.Find("Label"));
        Assert.Same(label, SceneObject.Find("Label", includeInactive: true));
    }

    [Fact]
    public void Finding_in_children_searches_the_whole_tree_inactive_ones_included_but_not_the_object_itself()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("Frame");
        var content = new SceneObject("Content", root.Transform);
        content.SetActive(false);
        // Shares the root's name, so a search that looked at the root itself would return the
        // wrong object.
        var deep = new SceneObject("Frame", content.Transform);

        Assert.Same(deep, root.FindInChildren("Frame"));
        Assert.Same(content, root.Transform.FindChild("Content")?.SceneObject);
        // FindChild looks at direct children only, and this name belongs to a grandchild.
        Assert.Null(root.Transform.FindChild("Frame"));
    }

    [Fact]
    public void Components_in_children_include_inactive_ones_only_when_asked()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("Root");
        var top = root.AddComponent<PlatformRecorder>();
        var hidden = new SceneObject("Hidden", root.Transform);
        var below = hidden.AddComponent<PlatformRecorder>();
        hidden.SetActive(false);

        var active = new List<PlatformRecorder>();
        root.GetComponentsInChildren(active);
        var all = new List<PlatformRecorder>();
        root.GetComponentsInChildren(all, includeInactive: true);

        Assert.Equal(new[] { top }, active);
        Assert.Equal(new[] { top, below }, all);
        // The search includes the object it starts from, so the flag alone decides whether its own
        // component is found.
        Assert.Null(hidden.GetComponentInChildren<PlatformRecorder>());
        Assert.Same(below, hidden.GetComponentInChildren<PlatformRecorder>(includeInactive: true));
    }
}
