using System.Numerics;
using Rts.Simulation;
using Rts.Simulation.Commands;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using SimCore;
using Color = Platform.Mathx.Color;

namespace Rts.Presentation.Selection;

/// <summary>
/// The one order a tap on the map gives: what lies under the tap and what the selection can do decide it, the first
/// rule that fits wins. The player never chooses; the marker's colour tells which order was understood.
/// </summary>
internal sealed class SmartOrder
{
    /// <summary>Marker of a new gather point.</summary>
    public static readonly Color GatherColor = new(0.4f, 0.7f, 1f, 1f);

    /// <summary>Marker of a guard order.</summary>
    public static readonly Color GuardColor = new(0.45f, 0.8f, 1f, 1f);

    /// <summary>Marker of a repair: repairers guarding a damaged unit, or damaged units sent to a factory.</summary>
    public static readonly Color RepairColor = new(0.55f, 1f, 0.6f, 1f);

    /// <summary>Marker of construction, hauling and building on a deposit.</summary>
    public static readonly Color ConstructColor = new(1f, 0.85f, 0.3f, 1f);

    /// <summary>Marker of mining mineral.</summary>
    public static readonly Color MineMineralColor = new(0.75f, 0.8f, 0.9f, 1f);

    /// <summary>Marker of mining gold.</summary>
    public static readonly Color MineGoldColor = new(1f, 0.85f, 0.2f, 1f);

    /// <summary>Marker of an attack.</summary>
    public static readonly Color AttackColor = new(1f, 0.3f, 0.25f, 1f);

    /// <summary>Marker of a move.</summary>
    public static readonly Color MoveColor = new(0.3f, 1f, 0.4f, 1f);

    /// <summary>Marker of a queued move.</summary>
    public static readonly Color MoveQueuedColor = new(1f, 0.8f, 0.2f, 1f);

    private readonly List<SimCommand> commands = new();

    private SmartOrder()
    {
    }

    /// <summary>The commands to issue, in order (a repair at a factory may bring a guard order for the rest).</summary>
    public IReadOnlyList<SimCommand> Commands => commands;

    /// <summary>The colour of the ground marker at the tap, none when nothing is ordered.</summary>
    public Color? Marker { get; private set; }

    /// <summary>
    /// The order for a tap at a ground point with these unit ids (in selection order) or this structure selected;
    /// <paramref name="queue"/> appends it to the units' orders. No commands when the selection gives none.
    /// </summary>
    public static SmartOrder Choose(GameSimulation sim, MapPicker picks, IReadOnlyList<int> selected, int selectedStructure,
        Vector3 ground, bool queue)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(selected);
        WorldPos point = WorldSpace.ToSim(ground);
        TileCoord tile = TileCoord.FromWorld(point);

        if (selectedStructure != 0 && sim.Entities.TryGet(selectedStructure, out Entity? picked) &&
            picked is Structure producer && producer.Production != null)
        {
            return One(new SetGatherPointCommand { StructureId = producer.Id, Target = point }, GatherColor);
        }

        if (selected.Count == 0)
            return new SmartOrder();
        var can = new Abilities(sim, selected);

        Structure? b = picks.OwnStructure(ground);
        if (b != null)
        {
            if (can.Build && b.IsComplete && b.Def.Kind == StructureKind.Defense && !b.Building.MarkedForDeconstruction)
                return One(new GuardCommand { UnitIds = Ids(selected), TargetId = b.Id, Queue = queue }, GuardColor);
            if (can.Build && Construction.NeedsWork(b))
                return One(new ConstructCommand { UnitIds = Ids(selected), TargetId = b.Id, Queue = queue }, ConstructColor);
            if (b.Def.Kind == StructureKind.Mine && b.IsComplete && can.Haul)
                return One(new HaulCommand { UnitIds = Ids(selected), TargetId = b.Id, Queue = queue }, ConstructColor);
            if (b.Def.Kind == StructureKind.Factory && b.IsComplete &&
                RepairAtFactory(sim, selected, b, queue, can.Arm || can.Repair) is SmartOrder repair)
            {
                return repair;
            }
        }

        Unit? nearest = picks.OwnUnit(ground);
        bool nearestFree = nearest != null && !Contains(selected, nearest.Id);
        if (can.Repair && nearestFree)
        {
            Color color = nearest!.Health < nearest.MaxHealth ? RepairColor : GuardColor;
            return One(new GuardCommand { UnitIds = Ids(selected), TargetId = nearest.Id, Queue = queue }, color);
        }

        if (can.Haul && picks.OwnUnit(ground, u => u.CanMine && !Contains(selected, u.Id)) is Unit miner)
            return One(new GuardCommand { UnitIds = Ids(selected), TargetId = miner.Id, Queue = queue }, GuardColor);

        if ((can.Arm || can.Repair) && (nearestFree ? nearest : (Entity?)b) is Entity escort)
            return One(new GuardCommand { UnitIds = Ids(selected), TargetId = escort.Id, Queue = queue }, GuardColor);

        if (can.Build && BuildSiteFinder.ForDeposit(sim, picks.Player, tile, out Scenery? deposit) is StructureDef def &&
            deposit != null)
        {
            return One(new BuildStructureCommand
            {
                UnitIds = Ids(selected), StructureId = def.Id, Origin = deposit.Origin, Queue = queue,
            }, ConstructColor);
        }

        if (can.Mine && picks.Rock(ground, false) is Scenery rock)
        {
            Color color = rock.Def.Yields == ResourceType.Gold ? MineGoldColor : MineMineralColor;
            return One(new MineCommand { UnitIds = Ids(selected), TargetId = rock.Id, Queue = queue }, color);
        }

        Entity? target = picks.Enemy(ground) ?? (can.Arm ? picks.Tree(ground) : null);
        if (target != null)
            return One(new AttackCommand { UnitIds = Ids(selected), TargetId = target.Id, Queue = queue }, AttackColor);
        return One(new MoveUnitsCommand { UnitIds = Ids(selected), Target = point, Queue = queue },
            queue ? MoveQueuedColor : MoveColor);
    }

    // Damaged vehicles go in for repair; the rest of the group guards the factory when it can fight or mend. None when
    // no selected unit needs the repair.
    private static SmartOrder? RepairAtFactory(GameSimulation sim, IReadOnlyList<int> selected, Structure factory,
        bool queue, bool guards)
    {
        var damaged = new List<int>();
        var others = new List<int>();
        foreach (int id in selected)
        {
            if (sim.Entities.TryGet(id, out Entity? e) && e is Unit u && FactoryRepair.NeedsRepair(u))
                damaged.Add(id);
            else
                others.Add(id);
        }

        if (damaged.Count == 0)
            return null;
        SmartOrder order = One(new RepairAtFactoryCommand
        {
            UnitIds = damaged.ToArray(), FactoryId = factory.Id, Queue = queue,
        }, RepairColor);
        if (others.Count > 0 && guards)
            order.commands.Add(new GuardCommand { UnitIds = others.ToArray(), TargetId = factory.Id, Queue = queue });
        return order;
    }

    private static SmartOrder One(SimCommand command, Color marker)
    {
        var order = new SmartOrder { Marker = marker };
        order.commands.Add(command);
        return order;
    }

    private static int[] Ids(IReadOnlyList<int> selected) => selected.ToArray();

    private static bool Contains(IReadOnlyList<int> ids, int id)
    {
        for (int i = 0; i < ids.Count; i++)
        {
            if (ids[i] == id)
                return true;
        }

        return false;
    }

    // What the live selected units can do between them.
    private readonly struct Abilities
    {
        public readonly bool Build;
        public readonly bool Mine;
        public readonly bool Haul;
        public readonly bool Arm;
        public readonly bool Repair;

        public Abilities(GameSimulation sim, IReadOnlyList<int> selected)
        {
            for (int i = 0; i < selected.Count; i++)
            {
                if (!sim.Entities.TryGet(selected[i], out Entity? e) || e is not Unit u)
                    continue;
                Build |= u.CanBuild;
                Mine |= u.CanMine;
                Haul |= u.CanHaul;
                Arm |= u.IsArmed;
                Repair |= u.CanRepair;
            }
        }
    }
}
