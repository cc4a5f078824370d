using Rts.Simulation.Combat;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Movement;
using SimCore.Grid;

namespace Rts.Simulation.Orders;

/// <summary>
/// The guard order: armed escorts fight threats to their charge and otherwise stay close, medics mend the charge
/// and those near it or help its production, keepers repair the guarded building, transports escort a miner.
/// </summary>
public static class GuardRules
{
    /// <summary>How far from the charge a threat, or a patient of a medic or keeper, is looked for.</summary>
    public const int GuardRadiusTiles = 6;

    /// <summary>The farthest a guard may be from its charge to fight; how far a current threat may stray.</summary>
    public const int LeashTiles = 8;

    /// <summary>A travelling guard stops within this edge distance of its charge.</summary>
    public const int FollowTiles = 2;

    /// <summary>A standing guard walks back once farther than this from its charge.</summary>
    public const int RejoinTiles = 3;

    /// <summary>A guard without a current threat looks for one every this many ticks.</summary>
    public const int ScanIntervalTicks = 5;

    /// <summary>Subunits per tile.</summary>
    public const int Tile = 256;

    // Square of the distance within which a walk's goal counts as already heading for a point.
    private const long NearGoalSquared = (long)FollowTiles * Tile * FollowTiles * Tile;

    /// <summary>The charge stands, is the guard's own, is not the guard itself, and is a unit or a structure.</summary>
    public static bool CanGuard(Unit guard, Entity? charge)
    {
        ArgumentNullException.ThrowIfNull(guard);
        return charge is Unit or Structure && !charge.IsDestroyed && charge.Owner == guard.Owner &&
               !ReferenceEquals(charge, guard);
    }

    /// <summary>One tick of a guard order; true when the order is finished.</summary>
    public static bool Update(GameSimulation sim, Unit unit, Order order)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(unit);
        sim.Entities.TryGet(order.TargetId, out Entity? charge);

        // A transport guards only miners, and escorts them for as long as the order stands.
        if (unit.CanHaul)
        {
            if (charge is Unit miner && CanGuard(unit, miner) && miner.CanMine)
            {
                HaulRules.UpdateEscort(sim, unit, miner);
                return false;
            }

            return true;
        }

        if (!(unit.IsArmed || unit.CanRepair || unit.CanBuild) || charge == null || !CanGuard(unit, charge))
            return true;

        if (!unit.IsArmed && unit.CanRepair)
            UpdateMedic(sim, unit, charge);
        else if (unit.IsArmed)
            UpdateArmed(sim, unit, charge);
        else if (charge is Structure building)
            UpdateKeeper(sim, unit, building);
        else
            return true;
        return false;
    }

    /// <summary>
    /// The medic step: mend the charge, else the most damaged unit in reach, else one near the charge; a patient out
    /// of reach is left alone for a while. Without a patient, help the charge's production or follow it.
    /// </summary>
    public static void UpdateMedic(GameSimulation sim, Unit unit, Entity charge)
    {
        ToolDef? tool = unit.Template.ToolOf(ToolKind.Repair);
        if (tool == null)
            return;
        int fromCharge = DamageRules.EdgeDistance(unit.Position, charge);
        Unit? patient = charge is Unit u && RepairRules.CanRepair(unit, u) && !RepairRules.GaveUpOn(sim, unit, u)
            ? u
            : RepairRules.MostDamagedNear(sim, unit, null, tool.RangeSubunits);
        if (patient == null && fromCharge <= LeashTiles * Tile)
            patient = RepairRules.MostDamagedNear(sim, unit, charge, GuardRadiusTiles * Tile);
        if (patient != null)
        {
            if (!RepairRules.Mend(sim, unit, patient))
                return;
            RepairRules.GiveUp(sim, unit, patient);
        }

        if (RepairRules.CanAssist(unit, charge))
            RepairRules.Assist(sim, unit, (Structure)charge);
        else
            Follow(sim, unit, charge, unit.Movement.IsMoving, fromCharge);
    }

    /// <summary>
    /// The keeper step: repair the guarded building, else the most damaged one in reach, else one near the charge;
    /// one it cannot reach is left alone for a while. Otherwise follow the charge.
    /// </summary>
    public static void UpdateKeeper(GameSimulation sim, Unit unit, Structure charge)
    {
        ToolDef? tool = unit.Template.ToolOf(ToolKind.Construct);
        if (tool == null)
            return;
        int fromCharge = DamageRules.EdgeDistance(unit.Position, charge);
        Structure? building = Construction.NeedsRepair(unit, charge) && !RepairRules.GaveUpOn(sim, unit, charge)
            ? charge
            : Construction.MostDamagedNear(sim, unit, null, tool.RangeSubunits);
        if (building == null && fromCharge <= LeashTiles * Tile)
            building = Construction.MostDamagedNear(sim, unit, charge, GuardRadiusTiles * Tile);
        if (building != null)
        {
            if (!Construction.Repair(sim, unit, building))
                return;
            RepairRules.GiveUp(sim, unit, building);
        }

        Follow(sim, unit, charge, unit.Movement.IsMoving, fromCharge);
    }

    /// <summary>
    /// Keeps a guard near its charge: a travelling guard stops once close, keeps a walk that already heads for the
    /// charge, else walks to it anew; a standing guard walks back on its staggered tick once it has drifted off.
    /// </summary>
    public static void Follow(GameSimulation sim, Unit unit, Entity charge, bool travelling, int fromCharge)
    {
        PathFollower walk = unit.Movement;
        if (travelling)
        {
            if (fromCharge <= FollowTiles * Tile)
                unit.HaltWalk();
            else if (walk.Goal.DistanceSquaredTo(charge.Position) > NearGoalSquared)
                MovementSystem.StartMove(sim, unit, charge.Position);
            return;
        }

        if (IsStaggeredTick(sim, unit) && fromCharge > RejoinTiles * Tile)
            MovementSystem.StartMove(sim, unit, charge.Position);
    }

    /// <summary>The threat the guard is already fighting, while it stays a threat within the leash of the charge.</summary>
    public static Unit? CurrentThreat(GameSimulation sim, Unit guard, Entity charge)
    {
        int forced = guard.Weapons.Count > 0 ? guard.Weapons[0].ForcedTargetId : 0;
        return forced != 0 && sim.Entities.TryGet(forced, out Entity? e) && e is Unit other &&
               IsThreat(sim, guard, charge, other, LeashTiles)
            ? other
            : null;
    }

    /// <summary>Of all threats near the charge, the one nearest to it; ties go to the first in entity order.</summary>
    public static Unit? FindThreat(GameSimulation sim, Unit guard, Entity charge)
    {
        Unit? best = null;
        int bestDistance = int.MaxValue;
        var all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not Unit other || !IsThreat(sim, guard, charge, other, GuardRadiusTiles))
                continue;
            int d = DamageRules.EdgeDistance(other.Position, charge);
            if (d < bestDistance)
            {
                best = other;
                bestDistance = d;
            }
        }

        return best;
    }

    /// <summary>
    /// Whether another entity is a threat the guard should fight: standing, targetable, seen, one the guard would
    /// attack by itself or an enemy attacking the charge, and near enough to the charge.
    /// </summary>
    public static bool IsThreat(GameSimulation sim, Unit guard, Entity charge, Entity other, int radiusTiles)
    {
        // The distance test is the cheapest, so it runs first; every test is a plain query.
        if (other.IsDestroyed || DamageRules.EdgeDistance(other.Position, charge) > (long)radiusTiles * Tile)
            return false;
        if (!DamageRules.IsTargetable(other) || !sim.Visibility.CanSee(guard.Owner, other))
            return false;
        return CombatSystem.PicksOnItsOwn(sim, guard, other) ||
               (CombatSystem.IsEnemy(guard, other) && CombatSystem.IsAttacking(other, charge));
    }

    // The armed step: fight a threat while near enough to the charge, closing in until the guard could fire at it;
    // otherwise drop the ordered targets and follow.
    private static void UpdateArmed(GameSimulation sim, Unit unit, Entity charge)
    {
        Unit? threat = CurrentThreat(sim, unit, charge);
        if (threat == null && IsStaggeredTick(sim, unit))
            threat = FindThreat(sim, unit, charge);
        int fromCharge = DamageRules.EdgeDistance(unit.Position, charge);
        PathFollower walk = unit.Movement;
        bool travelling = walk.IsMoving;
        var weapons = unit.Weapons;
        if (threat != null && fromCharge <= LeashTiles * Tile)
        {
            for (int i = 0; i < weapons.Count; i++)
                weapons[i].ForcedTargetId = threat.Id;

            // In range counts only with a clear shot, so a guard behind a wall keeps closing in.
            if (CombatSystem.InRangeToFire(sim, unit, weapons[0], threat))
                unit.HaltWalk();
            else if (!(travelling && walk.Goal.DistanceSquaredTo(threat.Position) <= NearGoalSquared))
                MovementSystem.StartMove(sim, unit, threat.Position);
            return;
        }

        for (int i = 0; i < weapons.Count; i++)
            weapons[i].ForcedTargetId = 0;
        Follow(sim, unit, charge, travelling, fromCharge);
    }

    internal static bool IsStaggeredTick(GameSimulation sim, Unit unit) =>
        ((long)sim.CurrentTick + unit.Id) % ScanIntervalTicks == 0;
}
