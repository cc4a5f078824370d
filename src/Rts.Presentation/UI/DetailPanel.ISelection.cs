using Rts.Simulation.Entities;

namespace Rts.Presentation.UI;

public sealed partial class DetailPanel
{
    /// <summary>What the information panels read of the player's selection on the map.</summary>
    public interface ISelection
    {
        /// <summary>Selected unit ids in selection order.</summary>
        IReadOnlyList<int> Selected { get; }

        /// <summary>Id of the selected structure, 0 when none.</summary>
        int SelectedStructure { get; }

        /// <summary>Id of the selected rock or vein, 0 when none.</summary>
        int SelectedRock { get; }

        /// <summary>Id of the selected enemy unit, 0 when none.</summary>
        int SelectedEnemy { get; }

        /// <summary>The player at the screen.</summary>
        int LocalPlayer { get; }

        /// <summary>Adds the live selected units, in selection order, to the list.</summary>
        void CollectSelectedUnits(List<Unit> into);
    }
}
