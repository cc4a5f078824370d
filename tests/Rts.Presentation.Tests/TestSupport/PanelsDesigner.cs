/*
 * Drives a DesignerPanel through its own interface nodes, so tests press the panel's buttons and
 * read its labels. The constructor sets up the match, the selected factory and an empty library
 * before it builds the panel over them. Button presses may queue commands in the simulation;
 * Pending reads those still waiting, and Tick runs them and rebuilds the panel. Rows, slots and
 * texts are looked up among the current children on each call, so look controls up again after a
 * Tick.
 */
using Platform.Core;
using Platform.Mathx;
using Platform.UI;
using Rts.Presentation.UI;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;

namespace Rts.Presentation.Tests.TestSupport;

/// <summary>A designer panel open on a factory of player 0, with its toasts and preview calls written down.</summary>
public sealed class PanelsDesigner : IDisposable
{
    public PanelsDesigner(string? extraData = null)
    {
        Scene = new PanelsScene(extraData);
        Factory = Scene.Place("factory", 2, 2);
        Scene.Flush();
        // Set after the flush, which makes the newly placed factory visible among the simulation's
        // entities.
        Scene.Selection.SelectedStructure = Factory.Id;
        // The match hands out its start designs; the tests begin with an empty library.
        foreach (DesignEntry entry in Library.Entries.ToList())
            Library.Remove(entry.Id);
        Panel = new DesignerPanel(Scene.Ui, Scene.Canvas, () => Scene.Sim, 0, Scene.Selection, Preview, Toasts.Add, Scene.Clock);
    }

    public PanelsScene Scene { get; }

    public Structure Factory { get; }

    public DesignerPanel Panel { get; }

    public List<string> Toasts { get; } = new();

    public PanelsPreview Preview { get; } = new();

    public PlayerState Player => Scene.Sim.Players[0];

    public DesignLibrary Library => Player.Designs;

    /// <summary>Every research topic done: every part may be used.</summary>
    public void ResearchAll()
    {
        foreach (ResearchDef r in Scene.Sim.Data.Research.All)
            Player.CompleteResearch(r);
    }

    /// <summary>
    /// Fails the test with the simulation's own error text when the parts do not make a design.
    /// </summary>
    public UnitTemplateDef Design(string hull, string drive, string[] weapons, string? tool = null)
    {
        Assert.True(Scene.Sim.TryGetDesign(hull, drive, weapons, tool, out UnitTemplateDef? design, out string? error), error);
        return design;
    }

    /// <summary>
    /// Goes straight into the library without a command, so no Tick is needed for it to be stored,
    /// but the panel is not rebuilt here.
    /// </summary>
    public DesignEntry Save(string name, string hull, string drive, params string[] weapons) =>
        Library.AddFamily(Design(hull, drive, weapons), name);

    /// <summary>Runs the commands the panel issued, then rebuilds as the HUD would on the library's change.</summary>
    public void Tick()
    {
        Scene.Sim.Tick();
        Panel.Rebuild();
    }

    private IEnumerable<SceneObject> EditorChildren()
    {
        Transform t = Panel.Editor.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            yield return t.GetChild(i).SceneObject;
    }

    private static string? Text(SceneObject o) => o.GetComponent<Label>()?.Text;

    /// <summary>The controls of the row whose caption starts with the text: its value, "&lt;" and "&gt;".</summary>
    public (string? Value, Button? Prev, Button? Next) RowOf(string caption)
    {
        List<SceneObject> all = EditorChildren().ToList();
        // A row has no node of its own: it is a "Label" child followed by its controls as
        // siblings. The first caption with this prefix wins, so pass enough of it to be unique.
        int at = all.FindIndex(o => o.Name == "Label" && (Text(o) ?? string.Empty).StartsWith(caption, StringComparison.Ordinal));
        Assert.True(at >= 0, "no row " + caption);
        string? value = null;
        Button? prev = null, next = null;
        // The row ends at the next "Label" or at a child of another name; controls not met by then
        // stay null, which Next and Prev do not accept.
        for (int i = at + 1; i < all.Count && all[i].Name != "Label"; i++)
        {
            if (all[i].Name == "Value")
                value = Text(all[i]);
            else if (all[i].Name == "Prev")
                prev = all[i].GetComponent<Button>();
            else if (all[i].Name == "Next")
                next = all[i].GetComponent<Button>();
            else
                break;
        }

        return (value, prev, next);
    }

    public string? Value(string caption) => RowOf(caption).Value;

    public void Next(string caption) => RowOf(caption).Next!.OnClick.Invoke();

    public void Prev(string caption) => RowOf(caption).Prev!.OnClick.Invoke();

    /// <summary>The bottom button in a slot, by position.</summary>
    public Button Slot(int slot)
    {
        // Slots are 158 units apart with slot 2 in the centre: slot 0 gives -316, slot 2 gives 0
        // and slot 3 gives 158. These whole numbers are exact as floats, so the equality test
        // below holds.
        float x = (slot - 2) * 158f;
        // The bottom-centre anchor tells these buttons from others at the same x; Single throws
        // unless exactly one matches.
        return EditorChildren().Select(o => o.GetComponent<Button>())
            .Single(b => b != null && b.SceneObject.GetComponent<RectTransform>()!.AnchorMin == new System.Numerics.Vector2(0.5f, 0f)
                && b.SceneObject.GetComponent<RectTransform>()!.AnchoredPosition.X == x)!;
    }

    public static string Caption(Button b) => b.Transform.FindChild("Label")!.SceneObject.GetComponent<Label>()!.Text;

    public string Stats => Text(EditorChildren().Single(o => o.Name == "Stats"))!;

    public string Saved => Text(EditorChildren().Single(o => o.Name == "Saved"))!;

    /// <summary>The tree's row texts, headers included.</summary>
    public List<string> TreeRows()
    {
        // Each child of the tree must be a button, headers too, so an index in this list is also
        // the index TapTreeRow takes.
        var rows = new List<string>();
        Transform t = Panel.Tree.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            rows.Add(Caption(t.GetChild(i).SceneObject.GetComponent<Button>()!));
        return rows;
    }

    public void TapTreeRow(int index) => Panel.Tree.Transform.GetChild(index).SceneObject.GetComponent<Button>()!.OnClick.Invoke();

    /// <summary>
    /// Call before Tick, which takes the waiting commands; reading them works on a copied list.
    /// </summary>
    public List<T> Pending<T>() => Scene.Pending().OfType<T>().ToList();

    public void Dispose() => Scene.Dispose();
}
