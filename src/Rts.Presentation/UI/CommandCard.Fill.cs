using Rts.Simulation;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;

namespace Rts.Presentation.UI;

/// <summary>Filling the card for the current selection.</summary>
public sealed partial class CommandCard
{
    private string? pageKey;

    /// <summary>
    /// Empties the card for a rebuild; a different selection (other unit ids, order included, or another structure)
    /// starts again on the first page with the item picker closed.
    /// </summary>
    public void BeginRebuild(string selectionKey)
    {
        Buttons.Clear();
        Title.Clear();
        if (string.Equals(selectionKey, pageKey, StringComparison.Ordinal))
            return;
        pageKey = selectionKey;
        Page = 0;
        ItemPicking = 0;
        BuildTab = null;
        ProduceTab = null;
    }

    /// <summary>True when the selected structure exists and has a production queue.</summary>
    public bool FactorySelected() =>
        Selection.SelectedStructure != 0 && Sim is { } sim && sim.Entities.TryGet(Selection.SelectedStructure, out Entity? e)
        && e is Structure { Production: not null };

    /// <summary>The structure card of one selected structure; its choices, then "Deselect".</summary>
    public void StructureCard(Structure s, PlayerState me)
    {
        Title.Append("<b>").Append(s.Def.Name).Append("</b>");
        if (s.Owner == Me && s.IsComplete)
        {
            if (s.Def.Kind == StructureKind.Defense && s.Def.WeaponRef != null)
            {
                AmmoButtons(s);
                TurretButtons(s, me);
            }

            if (s.Def.Kind == StructureKind.Mine)
                MineTurretButtons(s, me);
            UpgradeButtons(s, me);
        }

        AddButton("Deselect", Selection.ClearSelection, true, "cancel", pinned: true);
    }
}
