using System.Globalization;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using Rts.Simulation.Save;
using SimCore;

using View = Rts.Simulation.AI.OpponentAi.View;

namespace Rts.Simulation.AI;

/// <summary>
/// The rival's build order: its builders' wishes from a factory to roads, the command post's upgrades, and the place
/// its miners found for a far depot. It keeps the depot spot, with its hash and its save.
/// </summary>
[SavedIn(typeof(AiSave), Lookups = false)]
internal sealed partial class BuildOrderModule
{
    /// <summary>A rock this many tiles from its drop-off or more makes a depot beside it worth building.</summary>
    public const int FarFromDropOffTiles = 10;

    /// <summary>Solar panels a rival builds at most.</summary>
    public const int MaxSolars = 8;

    /// <summary>The headquarters is upgraded once the army is within this many slots of the population cap.</summary>
    public const int PopulationHeadroom = 4;

    /// <summary>From this tick on a rival without an armed unit saves for one before it builds anything else.</summary>
    public const int FirstArmyDueTick = 900;

    /// <summary>Ids of the buildings of the build order.</summary>
    public const string FactoryId = "factory";

    /// <summary>The power plant's id.</summary>
    public const string PowerPlantId = "power_plant";

    /// <summary>The oil pump's id.</summary>
    public const string OilPumpId = "oil_pump";

    /// <summary>The solar panel's id.</summary>
    public const string SolarPanelId = "solar_panel";

    /// <summary>The depot's id.</summary>
    public const string DepotId = "depot";

    /// <summary>The research lab's id.</summary>
    public const string ResearchLabId = "research_lab";

    /// <summary>The command post's id.</summary>
    public const string CommandCenterId = "command_center";

    private readonly OpponentAi ai;

    // Where the miners found rocks far from every drop-off, while no depot has been built there. Only this module
    // changes it.
    [Saved(29, Name = "HasDepotSpot", Hash = 0)]
    private bool hasDepotSpot;

    [Saved(30, Name = "DepotSpot", Hash = 1)]
    private WorldPos depotSpot;

    // Whether the rival has had an armed unit made or on the way; until then its builders leave the unit's price.
    [Saved(55, Name = "FirstArmyFielded", Hash = 2)]
    private bool firstArmyFielded;

    // The deposits claimed by a pump or a mine in the current build pass.
    private readonly HashSet<TileCoord> claimedDeposits = new();

    internal BuildOrderModule(OpponentAi ai) => this.ai = ai;

    /// <summary>A depot is wanted where the miners found rocks far from every drop-off.</summary>
    internal bool HasDepotSpot => hasDepotSpot;

    /// <summary>Where that depot is wanted.</summary>
    internal WorldPos DepotSpot => depotSpot;

    /// <summary>The rival has had an armed unit made or on the way.</summary>
    internal bool FirstArmyFielded => firstArmyFielded;

    /// <summary>Test set-up: the rival has had an armed unit.</summary>
    internal void SetFirstArmyFielded() => firstArmyFielded = true;

    /// <summary>Test set-up: a depot is wanted at the point.</summary>
    internal void SetDepotSpot(WorldPos spot)
    {
        depotSpot = spot;
        hasDepotSpot = true;
    }

    /// <summary>True when some non-wildlife research topic can be researched by the player now.</summary>
    public static bool ResearchLeft(GameSimulation sim, PlayerState me)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(me);
        foreach (ResearchDef topic in sim.Data.Research.All)
        {
            if (!topic.Wildlife && me.CanResearch(topic))
                return true;
        }

        return false;
    }

    /// <summary>
    /// Raises the population cap when the army is about to hit it: the first headquarters upgrade that adds
    /// population and can start, paid from real stock with 200 mineral and 50 gold to spare; one per think.
    /// </summary>
    internal void UpgradeCommandPost(GameSimulation sim, View v)
    {
        Structure? hq = v.Hq;
        if (hq == null || !hq.IsComplete || hq.Upgrades.Upgrading != null)
            return;
        foreach (StructureUpgradeDef upgrade in hq.Def.Upgrades)
        {
            if (upgrade.PopulationBonus <= 0 || v.Me.PopulationUsed < v.Me.PopulationCap - PopulationHeadroom ||
                v.Me.Mineral < upgrade.Cost + 200 || v.Me.Gold < upgrade.GoldCost + 50 ||
                !StructureUpgrades.CanStart(sim, hq, upgrade, out _))
            {
                continue;
            }

            ai.Issue(sim, new UpgradeStructureCommand { StructureId = hq.Id, UpgradeId = upgrade.Id });
            return;
        }
    }

    /// <summary>
    /// The build order: a factory when there is none, the command post when it is lost and may be rebuilt, then for
    /// every idle builder the first wish that works, from finishing and repairing to storage, power, labs, towers,
    /// a second factory and roads. Ends by writing the status line.
    /// </summary>
    internal void UseBuilders(GameSimulation sim, View v)
    {
        planned.Clear();
        GameData data = sim.Data;
        StructureDef? factory = Find(data, FactoryId);
        CountSiteLosses(sim, v);
        bool noFactory = LiveFactories(sim, v) == 0;
        if (noFactory && factory != null)
        {
            Unit? builder = FirstFreeBuilder(v, skipOrdered: false);
            if (builder != null && ai.Placement.TryBuildNear(sim, v, builder, factory, v.Base, ref v.FactoryCount,
                    PlacementModule.WideSiteSearchTiles))
            {
                ai.MarkOrdered(builder.Id);
                noFactory = false;
            }
        }

        // Without a factory nothing lost can be replaced and no unit ever fielded: its price is kept back from
        // everything else until one is ordered, or the pumps and plants would spend it as fast as it comes in.
        if (noFactory && factory != null &&
            (v.Me.IsAvailable(factory) || Construction.CanRebuild(sim, ai.Player, factory)))
        {
            v.Mineral -= Construction.PriceFor(v.Me, factory, factory.Cost);
        }

        if (v.Hq == null && Find(data, CommandCenterId) is StructureDef post &&
            Construction.CanRebuild(sim, ai.Player, post))
        {
            Unit? builder = FirstFreeBuilder(v, skipOrdered: true);
            int scratch = 0;
            if (builder != null && ai.Placement.TryBuildNear(sim, v, builder, post, v.Base, ref scratch,
                    PlacementModule.WideSiteSearchTiles))
            {
                ai.MarkOrdered(builder.Id);
            }
        }

        claimedDeposits.Clear();
        var wishes = new BuildWishes(this, sim, v);
        foreach (Unit builder in v.Builders)
        {
            if (ai.OrderedThisThink(builder.Id) || builder.Repair.RepairTrip)
                continue;

            // A builder standing at a road tile the rival can't pay for is as good as idle: with nothing in the
            // stock it would stand there until the money comes, however long, while sites and repairs wait.
            // Whatever it is given instead replaces the road; given nothing, it is taken off the road.
            bool waitingToPay = RoadRules.WaitsToPay(sim, builder);
            if (builder.OrderQueue.Count > 0 && !waitingToPay)
                continue;
            if (!wishes.Grant(builder) && waitingToPay)
                ai.Issue(sim, new StopUnitsCommand { UnitIds = [builder.Id] });
        }

        ai.Status = StatusLine(v);
    }

    /// <summary>
    /// A rival still without its first armed unit a minute and a half in, made or on the way, keeps the price of the
    /// unit it would make from its builders while it has a factory and miners to make one: that unit is its first
    /// guard and its scout, and on a poor planet pumps, plants and towers would spend every mineral as it comes in.
    /// Before that its first buildings go up as they always did. Answers what it held back, to be handed back before
    /// the factories choose.
    /// </summary>
    internal int HoldBackForFirstArmyUnit(GameSimulation sim, View v)
    {
        if (firstArmyFielded || v.Army.Count > 0 || ArmyQueued(v))
        {
            firstArmyFielded = true;
            return 0;
        }

        if (sim.CurrentTick < FirstArmyDueTick || v.Factories.Count == 0 || v.Miners.Count == 0)
            return 0;
        UnitTemplateDef? design = ai.Designs.PickDesign(sim, v, out string? weapon);
        if (design?.Stats == null || weapon == null)
            return 0;
        int price = design.Stats.Cost;
        v.Mineral -= price;
        return price;
    }

    // Some factory holds an army unit, paid or not.
    private static bool ArmyQueued(View v)
    {
        for (int f = 0; f < v.Factories.Count; f++)
        {
            List<ProductionItem> items = v.Factories[f].Production!.Items;
            for (int i = 0; i < items.Count; i++)
            {
                if (!items[i].IsRefit && items[i].Design.ToolRefs.Count == 0)
                    return true;
            }
        }

        return false;
    }

    private static StructureDef? Find(GameData data, string id) =>
        data.Structures.TryGet(id, out StructureDef? def) ? def : null;

    // A builder that may be given a new building: not on its way to be repaired, and idle or only laying road.
    internal Unit? FirstFreeBuilder(View v, bool skipOrdered)
    {
        foreach (Unit builder in v.Builders)
        {
            if (skipOrdered && ai.OrderedThisThink(builder.Id))
                continue;
            if (builder.Repair.RepairTrip)
                continue;
            if (builder.OrderQueue.Count == 0 || builder.OrderQueue[0].Type == OrderType.BuildRoad)
                return builder;
        }

        return null;
    }

    // The first miner sent to a rock far from every drop-off marks the place for a depot.
    internal void NoteDepotSpot(GameSimulation sim, View v, Unit miner, Scenery rock)
    {
        if (hasDepotSpot || Find(sim.Data, DepotId) is not StructureDef depot || !v.Me.IsAvailable(depot))
            return;
        Structure? drop = MiningRules.NearestDropOff(sim, miner, ResourceType.None);
        if (drop == null)
            return;
        long far = (long)FarFromDropOffTiles * 256;
        if (rock.Position.DistanceSquaredTo(drop.Position) <= far * far)
            return;
        depotSpot = rock.Position;
        hasDepotSpot = true;
    }

    private string StatusLine(View v)
    {
        string line = string.Format(CultureInfo.InvariantCulture, "pumps {0}, plants {1}, solar {2}, labs {3}, miners {4}, army {5}",
            v.Pumps, v.Plants, v.Solars, v.LabCount, v.Miners.Count, v.Army.Count);
        if (ai.Army.Attacking)
            line += string.Format(CultureInfo.InvariantCulture, ", attacking with {0}", ai.Army.Wave.Count);
        if (ai.Retreats >= 1)
            line += string.Format(CultureInfo.InvariantCulture, ", fell back {0}x", ai.Retreats);
        return line;
    }
}
