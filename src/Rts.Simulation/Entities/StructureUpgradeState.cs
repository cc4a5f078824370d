using Rts.Simulation.Data;
using Rts.Simulation.Save;

namespace Rts.Simulation.Entities;

/// <summary>The upgrades installed on a structure, in the order installed, and the one being worked on.</summary>
[SavedIn(typeof(StructureSave))]
public sealed partial class StructureUpgradeState
{
    private readonly Structure structure;

    /// <summary>No upgrades yet on the structure, whose definition lists those it may take.</summary>
    internal StructureUpgradeState(Structure structure) => this.structure = structure;

    /// <summary>Upgrades installed, in the order installed.</summary>
    [Saved(23, Name = "Upgrades", Record = typeof(List<string>))]
    public readonly List<StructureUpgradeDef> Installed = new();

    /// <summary>The upgrade being worked on.</summary>
    [Saved(24, Record = typeof(string))]
    public StructureUpgradeDef? Upgrading;

    /// <summary>Ticks of work done on that upgrade.</summary>
    [Saved(25, Hash = 2)]
    public int UpgradeProgress;

    // How many are installed, and the upgrade worked on as its place among the definition's upgrades (0 none).
    [Hashed(0)]
    private int InstalledCount => Installed.Count;

    [Hashed(1)]
    private int UpgradingPlace => Upgrading == null ? 0 : IndexOf(Upgrading) + 1;

    partial void Captured(StructureSave saved)
    {
        saved.Upgrading = Upgrading?.Id;
        saved.Upgrades ??= new List<string>();
        saved.Upgrades.Clear();
        foreach (StructureUpgradeDef upgrade in Installed)
            saved.Upgrades.Add(upgrade.Id ?? string.Empty);
    }

    // An id the structure's definition has no upgrade of refuses the load.
    partial void Restored(StructureSave saved, Snapshots.Resolver resolver)
    {
        foreach (string? id in Snapshots.Listed(saved.Upgrades, "Upgrades"))
            Installed.Add(Of(saved.Def, id));
        if (saved.Upgrading != null)
            Upgrading = Of(saved.Def, saved.Upgrading);
    }

    private StructureUpgradeDef Of(string? structureId, string? id)
    {
        foreach (StructureUpgradeDef upgrade in structure.Def.Upgrades)
        {
            if (upgrade.Id == id)
                return upgrade;
        }

        throw new SnapshotException(structureId + " has no upgrade '" + id + "'.");
    }

    private int IndexOf(StructureUpgradeDef upgrade)
    {
        var list = structure.Def.Upgrades;
        for (int i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], upgrade))
                return i;
        }

        return -1;
    }
}
