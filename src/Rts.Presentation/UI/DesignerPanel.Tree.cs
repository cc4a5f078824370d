/*
 * Fills the tree column with one foldable header per category and, beneath it, the saved designs
 * grouped by family. BuildTree counts the player's live units once, then hands each entry to
 * DesignRow; headers and entries are both drawn by Row. Rows keep no state: a tap changes the
 * folded set or loads an entry, and Rebuild then clears the tree and draws it again. RoleShown and
 * NameShown supply category and name, so an entry being edited moves with its current parts and
 * range.
 */
using System.Numerics;
using MobileKit.UI;
using Platform.Mathx;
using Platform.UI;
using Rts.Simulation;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;

namespace Rts.Presentation.UI;

public sealed partial class DesignerPanel
{
    private static readonly Color RowColor = new(0.14f, 0.17f, 0.21f, 1f);

    private void BuildTree(GameSimulation sim, PlayerState player, DesignLibrary library)
    {
        // Live own units per (family, version).
        var active = new Dictionary<(int, int), int>();
        foreach (Entity e in sim.Entities.All)
        {
            // Units with family 0 are left out of the counts.
            if (e is Unit u && !u.IsDestroyed && u.Owner == me && u.DesignFamily != 0)
            {
                (int, int) key = (u.DesignFamily, u.DesignVersion);
                active[key] = active.GetValueOrDefault(key) + 1;
            }
        }

        foreach (DesignRole role in Categories)
        {
            // A category without entries still gets its header, with a count of 0.
            List<DesignEntry> entries = library.Entries.Where(x => RoleShown(x) == role).ToList();
            bool isFolded = folded.Contains(role);
            string header = string.Format(Inv, "{0}  <b>{1}</b>  <color=#9fb3c8>({2})</color>", isFolded ? "+" : "−",
                DesignRoles.Name(role), entries.Count);
            DesignRole tapped = role;
            Row(header, 26, 56, 8, Ui.Button, () =>
            {
                // Remove returns false if the category was not folded, so these two lines toggle
                // it.
                if (!folded.Remove(tapped))
                    folded.Add(tapped);
                Rebuild();
            }, flat: false);
            if (isFolded)
                continue;

            // Families in the order of their first entry, newest version first within each.
            foreach (IGrouping<int, DesignEntry> family in entries.GroupBy(x => x.Family))
            {
                bool first = true;
                foreach (DesignEntry entry in family.OrderByDescending(x => x.Version))
                {
                    DesignRow(player, entry, first, active);
                    first = false;
                }
            }
        }
    }

    private void DesignRow(PlayerState player, DesignEntry e, bool first, Dictionary<(int, int), int> active)
    {
        // Editing is true only when editorDesign is set. The price then follows the parts in the
        // editor, while the active count below stays that of the saved version.
        Rts.Simulation.Data.UnitTemplateDef design = Editing(e) ? editorDesign! : e.Design;
        bool available = player.IsDesignAvailable(design);
        string price = available ? (design.Stats?.Cost ?? 0).ToString(Inv) : "needs research";
        // Only the newest version carries the full name; older ones read "Mk 1" and are indented
        // further, 60 instead of 30.
        string name = first ? NameShown(e) : string.Format(Inv, "Mk {0}", e.Version);
        int count = active.GetValueOrDefault((e.Family, e.Version));
        string activeText = count == 0 ? " · none active" : string.Format(Inv, " · <color=#bfe3a0>{0} active</color>", count);
        string text = (available ? string.Empty : "<color=#9fb3c8>") + name + (available ? string.Empty : "</color>")
            + "  <size=18><color=#9fb3c8>" + price + activeText + "</color></size>";
        DesignEntry tapped = e;
        Row(text, 22, 52, first ? 30 : 60, e.Id == selectedId ? Selected : RowColor, () =>
        {
            // Load only fills the editor's fields; Rebuild makes the change visible.
            Load(tapped);
            Rebuild();
        }, flat: true);
    }

    private void Row(string text, int fontSize, float height, float indent, Color color, Action onClick, bool flat)
    {
        Button button = Ui.TextButton("Row", tree, string.Empty, onClick, fontSize);
        if (flat)
            UiFactory.Flat(button);
        button.SceneObject.GetComponent<Image>()!.Color = color;
        // Relies on the button having a child named "Label"; the text is set here so that
        // alignment and indent can be adjusted with it.
        Label label = button.Transform.FindChild("Label")!.SceneObject.GetComponent<Label>()!;
        label.Text = text;
        label.Alignment = TextAnchor.MiddleLeft;
        label.RectTransform.OffsetMin = new Vector2(indent, 4f);
        button.SceneObject.AddComponent<LayoutElement>().PreferredHeight = height;
    }
}
