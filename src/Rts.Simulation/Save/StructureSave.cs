using Rts.Simulation.Data;
using SimCore;

namespace Rts.Simulation.Save;

/// <summary>
/// The details of a structure: its definition with size and turret, construction, stores, weapon, production,
/// research, upgrades, rocket cargo and power.
/// </summary>
[SaveRecord]
public sealed class StructureSave
{
    /// <summary>Id of the base definition; a turret or size variant keeps the base's id.</summary>
    public string? Def;

    /// <summary>The definition's tower size.</summary>
    public TowerSize Size = TowerSize.Medium;

    /// <summary>Id of the definition's turret weapon; none without one.</summary>
    public string? Turret;

    /// <summary>Id of the definition's turret tool (a mine turret); none without one.</summary>
    public string? TurretTool;

    /// <summary>Footprint origin tile.</summary>
    public TileCoord Origin;

    /// <summary>Construction work done.</summary>
    public int BuildWorkDone;

    /// <summary>Extraction progress, thousandths.</summary>
    public int ExtractMilli;

    /// <summary>The headquarters was built again.</summary>
    public bool Rebuilt;

    /// <summary>Mineral stored in it, thousandths.</summary>
    public long StoredMineralMilli;

    /// <summary>Gold stored in it, thousandths.</summary>
    public long StoredGoldMilli;

    /// <summary>Tick of the last haul from it.</summary>
    public int LastHauledTick = -1;

    /// <summary>Its single weapon state; none without a weapon.</summary>
    public WeaponSave? Weapon;

    /// <summary>Id of the loaded ammunition; none for the standard rounds.</summary>
    public string? Ammo;

    /// <summary>Ticks left of an ammunition change.</summary>
    public int AmmoChangeLeft;

    /// <summary>Ticks left of a turret change.</summary>
    public int TurretChangeLeft;

    /// <summary>The production queue's items in queue order; none without a production queue.</summary>
    public List<ProductionItemSave>? Production;

    /// <summary>The queue has a gather point.</summary>
    public bool HasGatherPoint;

    /// <summary>The queue's gather point.</summary>
    public WorldPos GatherPoint;

    /// <summary>Why the queue's head is not advancing.</summary>
    public string? WaitingFor;

    /// <summary>Id of the research in progress; none when idle.</summary>
    public string? ResearchTopic;

    /// <summary>The research is paid for.</summary>
    public bool ResearchPaid;

    /// <summary>Research progress.</summary>
    public int ResearchProgress;

    /// <summary>Tick the research started.</summary>
    public int ResearchStartedTick = -1;

    /// <summary>Ids of the upgrades done, in order.</summary>
    public List<string> Upgrades = new();

    /// <summary>Id of the upgrade in progress; none when none.</summary>
    public string? Upgrading;

    /// <summary>Upgrade progress.</summary>
    public int UpgradeProgress;

    /// <summary>Rocket launches from it.</summary>
    public int Launches;

    /// <summary>Tick it was marked for deconstruction; −1 when not marked.</summary>
    public int DeconstructMarkedTick = -1;

    /// <summary>Deconstruction work done.</summary>
    public int DeconstructWork;

    /// <summary>A launch pad loads mineral.</summary>
    public bool LoadMineral = true;

    /// <summary>A launch pad loads gold.</summary>
    public bool LoadGold = true;

    /// <summary>Mineral cargo on board.</summary>
    public int MineralLoaded;

    /// <summary>Gold cargo on board.</summary>
    public int GoldLoaded;

    /// <summary>The cargo kind of older files (a resource type number); always written as 0.</summary>
    public int Cargo;

    /// <summary>The cargo amount of older files; always written as 0.</summary>
    public int CargoLoaded;

    /// <summary>Power supplied, percent.</summary>
    public int PowerPercent;

    /// <summary>Oil pump slots.</summary>
    public int PumpSlots;

    /// <summary>Pumps fed.</summary>
    public int PumpsFed;
}
