using System.Numerics;
using Rts.Simulation;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using SimCore;
using Color = Platform.Mathx.Color;

namespace Rts.Presentation;

public sealed partial class SelectionController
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

    /// <summary>True while the next tap on the map picks a unit or building to guard.</summary>
    public bool PickingGuard { get; private set; }

    /// <summary>Ends any placing or line mode; the next tap on the map picks what the selection guards.</summary>
    public void BeginGuardPick()
    {
        CancelPlacement();
        PickingGuard = true;
    }

    private int[] SelectedIds() => selected.ToArray();

    /// <summary>The smart command: what lies under the tap and what the selection can do decide the one order given.</summary>
    private void CommandTap(Vector2 screenPosition, bool queue)
    {
        GameSimulation? sim = Sim;
        if (sim == null || !RaycastGround(screenPosition, out Vector3 ground))
            return;
        WorldPos point = WorldSpace.ToSim(ground);
        TileCoord tile = TileCoord.FromWorld(point);

        if (SelectedStructure != 0 && sim.Entities.TryGet(SelectedStructure, out Entity? picked) &&
            picked is Structure producer && producer.Production != null)
        {
            Issue(new SetGatherPointCommand { StructureId = producer.Id, Target = point });
            Marker(ground, GatherColor);
            return;
        }

        if (selected.Count == 0)
            return;
        bool builders = HasBuilders;
        bool transports = HasTransports;
        bool armed = HasArmed;
        bool repairers = HasRepairers;

        Structure? b = PickOwnStructure(ground);
        if (b != null)
        {
            if (builders && b.IsComplete && b.Def.Kind == StructureKind.Defense && !b.MarkedForDeconstruction)
            {
                Order(new GuardCommand { UnitIds = SelectedIds(), TargetId = b.Id, Queue = queue }, ground, GuardColor);
                return;
            }

            if (builders && Construction.NeedsWork(b))
            {
                Order(new ConstructCommand { UnitIds = SelectedIds(), TargetId = b.Id, Queue = queue }, ground, ConstructColor);
                return;
            }

            if (b.Def.Kind == StructureKind.Mine && b.IsComplete && transports)
            {
                Order(new HaulCommand { UnitIds = SelectedIds(), TargetId = b.Id, Queue = queue }, ground, ConstructColor);
                return;
            }

            if (b.Def.Kind == StructureKind.Factory && b.IsComplete && RepairAtFactory(b, ground, queue, armed || repairers))
                return;
        }

        Unit? nearest = PickOwnUnit(ground);
        bool nearestFree = nearest != null && !selected.Contains(nearest.Id);
        if (repairers && nearestFree)
        {
            Color color = nearest!.Health < nearest.MaxHealth ? RepairColor : GuardColor;
            Order(new GuardCommand { UnitIds = SelectedIds(), TargetId = nearest.Id, Queue = queue }, ground, color);
            return;
        }

        if (transports)
        {
            Unit? miner = PickOwnUnit(ground, u => u.CanMine && !selected.Contains(u.Id));
            if (miner != null)
            {
                Order(new GuardCommand { UnitIds = SelectedIds(), TargetId = miner.Id, Queue = queue }, ground, GuardColor);
                return;
            }
        }

        if (armed || repairers)
        {
            Entity? escort = nearestFree ? nearest : b;
            if (escort != null)
            {
                Order(new GuardCommand { UnitIds = SelectedIds(), TargetId = escort.Id, Queue = queue }, ground, GuardColor);
                return;
            }
        }

        if (builders)
        {
            StructureDef? def = BuildSiteFinder.ForDeposit(sim, LocalPlayer, tile, out Scenery? deposit);
            if (def != null && deposit != null)
            {
                Order(new BuildStructureCommand
                {
                    UnitIds = SelectedIds(), StructureId = def.Id, Origin = deposit.Origin, Queue = queue,
                }, ground, ConstructColor);
                return;
            }
        }

        if (HasMiners)
        {
            Scenery? rock = PickRock(ground, false);
            if (rock != null)
            {
                Color color = rock.Def.Yields == ResourceType.Gold ? MineGoldColor : MineMineralColor;
                Order(new MineCommand { UnitIds = SelectedIds(), TargetId = rock.Id, Queue = queue }, ground, color);
                return;
            }
        }

        Entity? target = PickEnemy(ground) ?? (armed ? PickTree(ground) : null);
        if (target != null)
        {
            Order(new AttackCommand { UnitIds = SelectedIds(), TargetId = target.Id, Queue = queue }, ground, AttackColor);
            return;
        }

        Order(new MoveUnitsCommand { UnitIds = SelectedIds(), Target = point, Queue = queue }, ground,
            queue ? MoveQueuedColor : MoveColor);
    }

    // Damaged vehicles go in for repair; the rest of the group guards the factory when it can fight or mend.
    private bool RepairAtFactory(Structure factory, Vector3 ground, bool queue, bool guards)
    {
        var damaged = new List<int>();
        var others = new List<int>();
        GameSimulation sim = Sim!;
        foreach (int id in selected)
        {
            if (sim.Entities.TryGet(id, out Entity? e) && e is Unit u && FactoryRepair.NeedsRepair(u))
                damaged.Add(id);
            else
                others.Add(id);
        }

        if (damaged.Count == 0)
            return false;
        Order(new RepairAtFactoryCommand { UnitIds = damaged.ToArray(), FactoryId = factory.Id, Queue = queue }, ground,
            RepairColor);
        if (others.Count > 0 && guards)
            Issue(new GuardCommand { UnitIds = others.ToArray(), TargetId = factory.Id, Queue = queue });
        return true;
    }

    private void Order(Rts.Simulation.Commands.SimCommand command, Vector3 ground, Color color)
    {
        Issue(command);
        Marker(ground, color);
    }

    /// <summary>The guard pick: the nearest unselected own unit, else the own building under the tap.</summary>
    private void GuardPick(Vector3 ground)
    {
        Entity? target = PickOwnUnit(ground, u => !selected.Contains(u.Id));
        target ??= PickOwnStructure(ground);
        if (target == null)
            return;
        Order(new GuardCommand { UnitIds = SelectedIds(), TargetId = target.Id, Queue = false }, ground, GuardColor);
        PickingGuard = false;
    }
}
