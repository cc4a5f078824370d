/*
 * Lets a test choose the selection by writing Ids and the single-id properties directly, while
 * Selected exposes the same live list to the panels.
 */
using Rts.Presentation.UI;
using Rts.Simulation;
using Rts.Simulation.Entities;

namespace Rts.Presentation.Tests.TestSupport;

/// <summary>A selection set by hand.</summary>
public sealed class PanelsSelection(GameSimulation sim) : DetailPanel.ISelection
{
    public List<int> Ids { get; } = new();

    public IReadOnlyList<int> Selected => Ids;

    public int SelectedStructure { get; set; }

    public int SelectedRock { get; set; }

    public int SelectedEnemy { get; set; }

    public int LocalPlayer { get; set; }

    public void CollectSelectedUnits(List<Unit> into)
    {
        foreach (int id in Ids)
        {
            // Ids that are unknown, not units or already destroyed are skipped; units are appended
            // without clearing the list.
            if (sim.Entities.TryGet(id, out Entity? e) && e is Unit u && !u.IsDestroyed)
                into.Add(u);
        }
    }
}
