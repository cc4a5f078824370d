using Rts.Simulation.Economy;
using Rts.Simulation.Save;

namespace Rts.Simulation.Entities;

/// <summary>What a structure holds and makes: a mine's extraction and the mineral and gold stored in it.</summary>
[SavedIn(typeof(StructureSave))]
public sealed partial class StructureStores
{
    /// <summary>Extraction progress of a mine toward the next whole unit, thousandths.</summary>
    [Saved(6, Hash = 0)]
    public int ExtractMilli;

    /// <summary>Mineral held by this structure, thousandths.</summary>
    [Saved(8, Hash = 1)]
    public long StoredMineralMilli;

    /// <summary>Gold held by this structure, thousandths.</summary>
    [Saved(9, Hash = 2)]
    public long StoredGoldMilli;

    /// <summary>Tick a transport last loaded here; −1 never.</summary>
    [Saved(10, Hash = 3, Missing = -1)]
    public int LastHauledTick = -1;

    /// <summary>Whole units of mineral held.</summary>
    public int StoredMineral => (int)(StoredMineralMilli / EconomyRules.ResourceScale);

    /// <summary>Whole units of gold held.</summary>
    public int StoredGold => (int)(StoredGoldMilli / EconomyRules.ResourceScale);
}
