using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using Rts.Simulation.Wildlife;
using Rts.Simulation.World;
using SimCore;
using SimCore.Grid;

namespace Rts.Simulation.Combat;

/// <summary>
/// Burns what is on fire, wears off stuns, slowing and blindness, and lets every armed unit and tower count down its
/// reload, choose a target, fire its volley and turn a limited-arc gun towards what it could shoot.
/// </summary>
public class CombatSystem : ISimSystem
{
    /// <summary>An empty weapon list shared by every caller.</summary>
    public static readonly IReadOnlyList<WeaponState> NoWeapons = Array.Empty<WeaponState>();

    /// <summary>Ticks after a stun ends during which the unit cannot be stunned again.</summary>
    public const int StunImmuneTicks = 40;

    private static readonly Comparison<(long DistanceSquared, Entity Entity)> NearestFirst = static (a, b) =>
    {
        int byDistance = a.DistanceSquared.CompareTo(b.DistanceSquared);
        return byDistance != 0 ? byDistance : a.Entity.Id.CompareTo(b.Entity.Id);
    };

    // Scratch of the extra targets of one firing, reused by every call.
    private readonly List<(long DistanceSquared, Entity Entity)> extraTargets = new();
    private readonly List<Entity> extraChosen = new();

    private readonly TargetIndex index = new();

    /// <summary>
    /// Whether the tick finds candidate targets through a grid of the entity list rather than by scanning the whole
    /// list for every weapon. Both ways choose exactly the same targets; the grid is only faster.
    /// </summary>
    public bool UseTargetIndex { get; set; } = true;

    /// <summary>
    /// The grid of the entity list this system built in its last step, while it still holds: nothing joined or left
    /// the list, moved or changed size since. Otherwise none.
    /// </summary>
    internal TargetIndex? StandingGrid(GameSimulation sim) => index.Holds(sim) ? index : null;

    /// <summary>One combat step: burning, wearing off, then every weapon in registry order.</summary>
    public void Tick(GameSimulation sim)
    {
        // Nothing moves in this step, so shots that land at once share one grid of the entity list.
        sim.Projectiles.BeginBattleStep();
        try
        {
            Fight(sim);
        }
        finally
        {
            sim.Projectiles.EndBattleStep();
        }
    }

    private void Fight(GameSimulation sim)
    {
        Burn(sim);
        WearOffStuns(sim);
        var all = sim.Entities.All;
        if (UseTargetIndex)
        {
            // In a standing fight most ticks find everything where the last step's grid filed it: that grid still
            // answers as one built now, but for entities destroyed since, which every test of a target passes over
            // (as it does those the step's own shots destroy).
            if (!index.Holds(sim))
            {
                index.Build(all, sim.Map.WorldWidth, sim.Map.WorldHeight);
                index.Stamp(sim);
            }

            sim.Projectiles.Lend(index, sim);
        }
        // The list in place: nothing joins or leaves it before the tick ends.
        ReadOnlySpan<Entity> listed = sim.Entities.AllInPlace;
        int count = listed.Length;
        for (int i = 0; i < count; i++)
        {
            // At a few thousand entities their objects lie scattered over more memory than a core keeps at hand:
            // the entity some way ahead is asked for, and the first gun of the one half as far, whose own first
            // bytes were asked for before. The hints change nothing the pass reads.
            CacheHint.FetchAhead(listed, i);
            if (i + CacheHint.Ahead / 2 < count && listed[i + CacheHint.Ahead / 2] is Unit { FirstGun: { } soon })
                CacheHint.Fetch(soon);
            // And the entity the first gun of the next but one last aimed at, which its gun tests first: a target
            // lies anywhere in the list.
            if (i + CacheHint.Ahead / 4 < count && listed[i + CacheHint.Ahead / 4] is Unit { FirstGun: { } next })
                CacheHint.Fetch(next.RememberedTarget);
            Entity entity = listed[i];
            if (entity is Structure structure)
            {
                // Before the weapons are read, so a tower fires on the tick its change runs out.
                if (structure.Refit.AmmoChangeLeft >= 1)
                    structure.Refit.AmmoChangeLeft--;
                if (structure.Refit.TurretChangeLeft >= 1)
                    structure.Refit.TurretChangeLeft--;
            }
            else if (entity is Unit unit)
            {
                // The first gun straight from the unit: most carry only that one.
                WeaponState? first = unit.FirstGun;
                if (first == null || unit.IsDestroyed)
                    continue;
                bool disabled = unit.IsStunned || unit.Burrow != BurrowPhase.Surface;
                ActWith(sim, unit, i, unit, first, disabled);
                if (unit.HasSeveralGuns)
                {
                    ReadOnlySpan<WeaponState> guns = unit.Guns;
                    for (int w = 1; w < guns.Length; w++)
                        ActWith(sim, unit, i, unit, guns[w], disabled);
                }

                if (!disabled)
                    TurnToBear(sim, unit, i, UseTargetIndex ? index : null);
                continue;
            }

            IReadOnlyList<WeaponState> weapons = WeaponsOf(entity);
            if (weapons.Count == 0 || entity.IsDestroyed)
                continue;
            for (int w = 0; w < weapons.Count; w++)
                ActWith(sim, entity, i, null, weapons[w], false);
        }
    }

    /// <summary>
    /// The weapons that may act now: a unit's; a structure's only when it is finished, powered and not changing
    /// turret or ammunition.
    /// </summary>
    public static IReadOnlyList<WeaponState> WeaponsOf(Entity entity) => entity switch
    {
        Unit unit => unit.Weapons,
        Structure { IsComplete: true, IsPowered: true, Refit: { AmmoChangeLeft: <= 0, TurretChangeLeft: <= 0 } } s => s.Weapons,
        _ => NoWeapons,
    };

    /// <summary>A live headquarters or depot: what raiders and rivals go for.</summary>
    public static bool IsStorage(Entity e) =>
        e is Structure { IsDestroyed: false, Def.Kind: StructureKind.Headquarters or StructureKind.Depot };

    /// <summary>An armed unit, or a finished structure with a gun.</summary>
    public static bool IsMilitary(Entity e) => e switch
    {
        Unit unit => unit.IsArmed,
        Structure s => s.IsComplete && s.Weapons.Count > 0,
        _ => false,
    };

    /// <summary>Whether the weapon is the shooter's first.</summary>
    public static bool IsMainGun(Entity shooter, WeaponState weapon)
    {
        // A unit that closes in on its ordered target asks on every tick: its first gun is held in the unit itself.
        if (shooter is Unit unit)
            return ReferenceEquals(unit.FirstGun, weapon);
        IReadOnlyList<WeaponState> weapons = shooter is Structure s ? s.Weapons : NoWeapons;
        return weapons.Count > 0 && ReferenceEquals(weapons[0], weapon);
    }

    /// <summary>Whether an order gave the weapon a target that still stands and can be shot at.</summary>
    public static bool HasForcedTarget(GameSimulation sim, WeaponState weapon, out Entity? forced)
    {
        forced = null;
        if (weapon.ForcedTargetId == 0
            || !RememberedEntity.TryGet(sim.Entities, weapon.ForcedTargetId, ref weapon.RememberedForcedTarget, out var found)
            || !DamageRules.IsTargetable(found))
        {
            return false;
        }

        forced = found;
        return true;
    }

    /// <summary>Both fight (players and wildlife) and they are on different sides.</summary>
    public static bool IsEnemy(Entity a, Entity b) =>
        WildlifeOwner.Fights(a.Owner) && WildlifeOwner.Fights(b.Owner) && a.Owner != b.Owner;

    /// <summary>
    /// Whether the shooter attacks the target without an order: any enemy, except that a player's guns leave
    /// peaceful wildlife alone and only shoot pools, raiders of that player and creatures attacking its side.
    /// </summary>
    public static bool PicksOnItsOwn(GameSimulation sim, Entity shooter, Entity target)
    {
        // Only a structure can be ignored, and that is asked first: the shooter's creature part is looked into only
        // for such a target.
        if (!IsEnemy(shooter, target) || (target is Structure && DamageRules.IgnoredBy(shooter, target)))
            return false;
        if (shooter.Owner < 0 || target.Owner != WildlifeOwner.Id)
            return true;
        return target switch
        {
            Scenery s => s.Def.Kind == SceneryKind.Pool,
            Unit u => (u.Wild.Raiding && u.Wild.RaidPlayer == shooter.Owner) || IsAttacking(u, shooter) || AttacksWithinSight(sim, u, shooter),
            _ => false,
        };
    }

    /// <summary>The attacker is a unit whose attack order, or one of whose weapons, is aimed at the victim.</summary>
    public static bool IsAttacking(Entity attacker, Entity victim)
    {
        if (attacker is not Unit unit)
            return false;
        if (unit.Orders.Count > 0 && unit.Orders[0].Type == OrderType.Attack && unit.Orders[0].TargetId == victim.Id)
            return true;
        var weapons = unit.Weapons;
        for (int i = 0; i < weapons.Count; i++)
        {
            if (weapons[i].TargetId == victim.Id)
                return true;
        }

        return false;
    }

    /// <summary>What the attacker attacks belongs to the friend's side and lies within the friend's sight.</summary>
    public static bool AttacksWithinSight(GameSimulation sim, Entity attacker, Entity friend)
    {
        if (attacker is not Unit unit || friend is not ISightSource eyes)
            return false;
        if (unit.Orders.Count > 0 && unit.Orders[0].Type == OrderType.Attack
            && WithinSight(sim, unit.Orders[0].TargetId, friend, eyes))
        {
            return true;
        }

        var weapons = unit.Weapons;
        for (int i = 0; i < weapons.Count; i++)
        {
            if (weapons[i].TargetId != 0 && WithinSight(sim, weapons[i].TargetId, friend, eyes))
                return true;
        }

        return false;
    }

    /// <summary>The victim stands, belongs to the friend's owner and lies within the eyes' sight of the friend.</summary>
    public static bool WithinSight(GameSimulation sim, int victimId, Entity friend, ISightSource eyes)
    {
        if (!sim.Entities.TryGet(victimId, out var victim) || victim.IsDestroyed || victim.Owner != friend.Owner)
            return false;
        return DamageRules.EdgeDistance(friend.Position, victim) <= sim.Hazards.Sight(sim, friend, eyes.SightRadius);
    }

    /// <summary>Whether the weapon could hit the target now if it were turned towards it.</summary>
    public static bool CanFireIgnoringArc(GameSimulation sim, Entity shooter, WeaponState weapon, Entity target)
    {
        // A player can order shots at trees; nobody picks them on their own.
        if (!IsEnemy(shooter, target) && !(DamageRules.IsFellable(target) && shooter.Owner >= 0))
            return false;
        // The reach before the fog: a unit closing in on its ordered target asks on every tick until it is in
        // range, and the reach needs only what is at hand, the fog a look into a map of its own.
        if (!DamageRules.IsTargetable(target) || !InRange(sim, shooter, weapon, target))
            return false;
        return sim.Visibility.CanSee(shooter.Owner, target) && LineOfFire.IsClear(sim, shooter, weapon.Def, target);
    }

    // CanFireAt for the target of an order, which the gun mostly could hit on the tick before, or the order step
    // found it could this tick: that answer is taken while it stands, and a new clear shot is remembered.
    private static bool CanFireAtOrdered(GameSimulation sim, Entity shooter, WeaponState weapon, Entity target)
    {
        if ((!IsEnemy(shooter, target) && !(DamageRules.IsFellable(target) && shooter.Owner >= 0)) || !DamageRules.IsTargetable(target))
            return false;
        Reaches(sim, shooter, weapon.Def, out long reach, out int minReach);
        if (!ClearShot.Holds(sim, shooter, weapon, target, reach, minReach))
        {
            if (!CanFireIgnoringArc(sim, shooter, weapon, target))
                return false;
            ClearShot.Note(sim, shooter, weapon, target, reach, minReach);
        }

        return InArc(shooter, weapon, target);
    }

    /// <summary>Whether the weapon can hit the target now.</summary>
    public static bool CanFireAt(GameSimulation sim, Entity shooter, WeaponState weapon, Entity target) =>
        CanFireIgnoringArc(sim, shooter, weapon, target) && InArc(shooter, weapon, target);

    /// <summary>Whether the target lies inside the arc of the weapon's turret slot.</summary>
    public static bool InArc(Entity shooter, WeaponState weapon, Entity target)
    {
        if (weapon.Slot == null || weapon.TurnsFully || shooter is not Unit unit || target.Position == shooter.Position)
            return true;
        int bearing = IntMath.BearingDegrees((long)target.Position.X - shooter.Position.X, (long)target.Position.Y - shooter.Position.Y);
        int relative = IntMath.AngleDelta(unit.Facing, bearing);
        return relative >= weapon.MinAngle && relative <= weapon.MaxAngle;
    }

    /// <summary>Whether the target is within the weapon's reach on this planet, with the turret item, and not too close.</summary>
    public static bool InRange(GameSimulation sim, Entity shooter, WeaponState weapon, Entity target)
    {
        Reaches(sim, shooter, weapon.Def, out long reach, out int minReach);
        return DamageRules.EdgeWithin(shooter.Position, target, reach) && FarEnough(shooter, target, minReach);
    }

    /// <summary>
    /// The weapon's reach from this shooter on this planet, with the turret item, and its minimum reach, subunits: the
    /// two ends the range test takes. Every gun asks this every tick, so the planet's percent is worked out once for both.
    /// </summary>
    public static void Reaches(GameSimulation sim, Entity shooter, WeaponDef weapon, out long reach, out int minReach)
    {
        int percent = sim.Hazards.RangePercent(weapon);
        if (percent == 100)
        {
            // The plain reach, as on most planets.
            reach = (long)weapon.RangeSubunits + RangeBonus(shooter);
            minReach = weapon.MinRangeSubunits;
            return;
        }

        reach = (long)HazardSystem.Scaled(weapon.RangeSubunits, percent) + RangeBonus(shooter);
        minReach = HazardSystem.Scaled(weapon.MinRangeSubunits, percent);
    }

    /// <summary>Whether the target is within the weapon's plain reach and not too close, without hazards and items.</summary>
    public static bool InRange(Entity shooter, WeaponState weapon, Entity target) =>
        DamageRules.EdgeWithin(shooter.Position, target, weapon.Def.RangeSubunits)
        && FarEnough(shooter, target, weapon.Def.MinRangeSubunits);

    /// <summary>
    /// Whether the unit could fire at the target from where it stands, arc aside: in range and, for direct fire, past
    /// every tower and wall. Orders that close in on a target use it, so a gun behind a wall keeps moving.
    /// </summary>
    public static bool InRangeToFire(GameSimulation sim, Entity shooter, WeaponState weapon, Entity target) =>
        InRange(sim, shooter, weapon, target) && LineOfFire.IsClear(sim, shooter, weapon.Def, target);

    /// <summary>The weapon's reach from this shooter on this planet, subunits.</summary>
    public static int Range(GameSimulation sim, Entity shooter, WeaponDef weapon) =>
        sim.Hazards.Range(weapon) + RangeBonus(shooter);

    /// <summary>The reach a unit's turret item adds.</summary>
    public static int RangeBonus(Entity shooter) => shooter is Unit unit ? unit.TurretItem?.RangeSubunits ?? 0 : 0;

    /// <summary>Where the weapon's shots start: the slot's offset turned with the unit, else the shooter's centre.</summary>
    public static WorldPos MuzzlePosition(Entity shooter, WeaponState weapon)
    {
        // An offset under a subunit turns into none, as the centre does.
        if (shooter is Unit unit && weapon.Slot is { } slot && (slot.ForwardSubunits != 0 || slot.SideSubunits != 0))
        {
            long f = slot.ForwardSubunits;
            long s = slot.SideSubunits;
            long sin = IntMath.Sin(unit.Facing);
            long cos = IntMath.Cos(unit.Facing);
            return new WorldPos((int)(unit.Position.X + (f * sin + s * cos) / 1024), (int)(unit.Position.Y + (f * cos - s * sin) / 1024));
        }

        return shooter.Position;
    }

    /// <summary>
    /// The target the weapon shoots this tick: the ordered one, else the current one while it is armed, else the
    /// nearest of the best class (armed, then storage, then anything), keeping the current one against equals.
    /// </summary>
    public static Entity? ChooseTarget(GameSimulation sim, Entity shooter, WeaponState weapon) =>
        ChooseTarget(sim, shooter, weapon, null);

    /// <summary>Up to <paramref name="count"/> further targets besides the first, nearest first; a new list.</summary>
    public static List<Entity> MoreTargets(GameSimulation sim, Entity shooter, WeaponState weapon, Entity first, int count)
    {
        var result = new List<Entity>();
        MoreTargets(sim, shooter, -1, weapon, first, count, null, new List<(long, Entity)>(), result);
        return result;
    }

    /// <summary>Turns a unit whose limited-arc main gun has no target towards what it could shoot.</summary>
    public static void TurnToBear(GameSimulation sim, Unit unit) => TurnToBear(sim, unit, -1, null);

    /// <summary>Burns every entity on fire: thermal armour softens it, fire-proof creatures put it out.</summary>
    public static void Burn(GameSimulation sim)
    {
        var all = sim.Roles.Burning(sim);
        for (int i = 0; i < all.Count; i++)
        {
            Entity e = all[i];
            if (e.BurnTicks <= 0 || e.IsDestroyed)
                continue;
            if (DamageRules.IsFireProof(e))
            {
                e.BurnTicks = 0;
                e.BurnMilliPerTick = 0;
                e.BurnCarryMilli = 0;
                continue;
            }

            e.BurnTicks--;
            long carry = e.BurnCarryMilli + (100L - ProjectileSystem.ThermalArmorOf(sim, e)) * e.BurnMilliPerTick / 100;
            e.BurnCarryMilli = (int)(carry % 1000);
            if (carry >= 1000)
            {
                int damage = (int)Math.Min(int.MaxValue, carry / 1000);
                sim.SlimeShields.NoteDamage(e, e.BurnOwner, DamageType.Thermal, damage);
                sim.ApplyDamage(e, damage, e.BurnOwner);
            }

            if (e.BurnTicks == 0)
            {
                e.BurnMilliPerTick = 0;
                e.BurnCarryMilli = 0;
            }
        }

        sim.Roles.DropBurnedOut();
    }

    /// <summary>Counts down stuns (then a short immunity), slowing and blindness.</summary>
    public static void WearOffStuns(GameSimulation sim)
    {
        var all = sim.Roles.Conditioned(sim);
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not Unit { IsDestroyed: false } unit)
                continue;
            if (unit.Conditions.StunTicks > 0)
            {
                unit.Conditions.StunTicks--;
                if (unit.Conditions.StunTicks == 0)
                    unit.Conditions.StunImmuneTicks = StunImmuneTicks;
            }
            else if (unit.Conditions.StunImmuneTicks > 0)
            {
                unit.Conditions.StunImmuneTicks--;
            }

            if (unit.Conditions.SlowTicks > 0)
            {
                unit.Conditions.SlowTicks--;
                if (unit.Conditions.SlowTicks == 0)
                    unit.Conditions.SlowPercent = 0;
            }

            if (unit.Conditions.BlindTicks > 0)
                unit.Conditions.BlindTicks--;
        }

        sim.Roles.DropRecovered();
    }

    // Centre distance at least the minimum range (the whole-subunit distance, compared squared).
    private static bool FarEnough(Entity shooter, Entity target, int minRange) =>
        minRange <= 0 || shooter.Position.DistanceSquaredTo(target.Position) >= (long)minRange * minRange;

    private void ActWith(GameSimulation sim, Entity entity, int at, Unit? unit, WeaponState weapon, bool disabled)
    {
        if (weapon.ReloadTicks >= 1)
            weapon.ReloadTicks--;
        // Only a gun that sets up asks whether its unit moves, so the rest never reach into the unit's path.
        if (weapon.NeedsSetup)
            weapon.UpdateSetup(unit != null && unit.WalkMoving);
        if (disabled)
        {
            weapon.TargetId = 0;
            weapon.UpdateHeat(false);
            return;
        }

        TargetIndex? grid = UseTargetIndex ? index : null;
        Entity? target = ChooseTarget(sim, entity, weapon, grid, at);
        weapon.TargetId = target?.Id ?? 0;
        if (target != null && weapon.ReloadTicks == 0 && weapon.IsSetUp)
        {
            for (int v = 0; v < weapon.Def.Volley; v++)
            {
                sim.Projectiles.Fire(sim, entity, weapon, target);
                if (target.IsDestroyed)
                    break;
            }

            if (unit != null && unit.TargetsAtOnce >= 2)
            {
                MoreTargets(sim, entity, at, weapon, target, unit.TargetsAtOnce - 1, grid, extraTargets, extraChosen);
                for (int k = 0; k < extraChosen.Count; k++)
                    sim.Projectiles.Fire(sim, entity, weapon, extraChosen[k]);
            }

            weapon.ReloadTicks = weapon.NextReload();
            int fireRate = unit?.TurretItem?.FireRatePercent ?? 0;
            if (fireRate >= 1)
                weapon.ReloadTicks = Math.Max(1, weapon.ReloadTicks * (100 - fireRate) / 100);
            if (entity is Structure { IsCrippled: true })
                weapon.ReloadTicks *= 2;
        }

        // A weapon heats while it has a target, fired or not, and cools without one.
        weapon.UpdateHeat(target != null);
    }

    // The list positions worth testing as targets of the shooter's weapon: from the grid, those of other owners near
    // enough to be in range; without a grid, every entity (scanAll). The shooter's own list position, when known,
    // lets the grid answer at once where it found nothing before.
    private static ReadOnlySpan<int> Candidates(GameSimulation sim, Entity shooter, int shooterAt, WeaponDef weapon,
        TargetIndex? grid, out bool scanAll)
    {
        scanAll = grid == null;
        if (grid == null)
            return default;
        long reach = Math.Max(0, Range(sim, shooter, weapon));
        return grid.Query(shooter.Position, (int)Math.Min(reach, int.MaxValue / 2), shooter.Owner, shooterAt);
    }

    /// <summary>
    /// The target choice, finding candidates through the grid when one is given (one that holds); the shooter's list
    /// position, when given, lets the grid answer at once where it found nothing before.
    /// </summary>
    internal static Entity? ChooseTarget(GameSimulation sim, Entity shooter, WeaponState weapon, TargetIndex? grid,
        int shooterAt = -1)
    {
        if (HasForcedTarget(sim, weapon, out var forced))
        {
            if (CanFireAtOrdered(sim, shooter, weapon, forced!))
                return forced;
            // The main gun waits for its ordered target; other weapons go on choosing.
            if (IsMainGun(shooter, weapon))
                return null;
        }

        Entity? current = null;
        if (weapon.TargetId != 0 && RememberedEntity.TryGet(sim.Entities, weapon.TargetId, ref weapon.RememberedTarget, out var kept)
            && CanFireAt(sim, shooter, weapon, kept))
        {
            current = kept;
        }

        if (current != null && IsMilitary(current))
            return current;

        Entity? best = grid == null ? BestByScan(sim, shooter, weapon, out int bestClass)
            : BestFromGrid(sim, shooter, shooterAt, weapon, grid, out bestClass);

        if (best != null && bestClass == 2)
            return best;
        if (current == null)
            return best;
        if (best != null && bestClass == 1)
            return IsStorage(current) ? current : best;
        return current;
    }

    // The best target of the weapon's own choosing among every entity, in list order: the best class, then the
    // nearest, the first in the list among equals.
    private static Entity? BestByScan(GameSimulation sim, Entity shooter, WeaponState weapon, out int bestClass)
    {
        var all = sim.Entities.All;
        Entity? best = null;
        bestClass = -1;
        long bestDistance = long.MaxValue;
        for (int k = 0; k < all.Count; k++)
        {
            Entity candidate = all[k];
            int cls = IsMilitary(candidate) ? 2 : IsStorage(candidate) ? 1 : 0;
            if (cls < bestClass || !PicksOnItsOwn(sim, shooter, candidate) || !CanFireAt(sim, shooter, weapon, candidate))
                continue;
            long distance = shooter.Position.DistanceSquaredTo(candidate.Position);
            if (best == null || cls > bestClass || distance < bestDistance)
            {
                best = candidate;
                bestClass = cls;
                bestDistance = distance;
            }
        }

        return best;
    }

    // The same choice among the grid's candidates, which come in no set order: a candidate is weighed by class,
    // distance and list position first, and only one that would beat the best so far is tested for firing, the
    // costly part. The answer is the scan's, since the firing tests only read the state.
    private static Entity? BestFromGrid(GameSimulation sim, Entity shooter, int shooterAt, WeaponState weapon,
        TargetIndex grid, out int bestClass)
    {
        var all = sim.Entities.All;
        ReadOnlySpan<int> candidates = Candidates(sim, shooter, shooterAt, weapon.Def, grid, out _);
        Entity? best = null;
        bestClass = -1;
        long bestDistance = long.MaxValue;
        int bestAt = int.MaxValue;
        WorldPos from = shooter.Position;
        for (int k = 0; k < candidates.Length; k++)
        {
            int at = candidates[k];
            Entity candidate = all[at];
            long distance = from.DistanceSquaredTo(candidate.Position);
            bool notNearer = distance > bestDistance || (distance == bestDistance && at > bestAt);
            // Once an armed target is chosen nothing farther can beat it, whatever its class.
            if (bestClass == 2 && notNearer)
                continue;
            int cls = IsMilitary(candidate) ? 2 : IsStorage(candidate) ? 1 : 0;
            if (cls < bestClass || (cls == bestClass && notNearer))
                continue;
            if (!PicksOnItsOwn(sim, shooter, candidate) || !CanFireAt(sim, shooter, weapon, candidate))
                continue;
            best = candidate;
            bestClass = cls;
            bestDistance = distance;
            bestAt = at;
        }

        return best;
    }

    private static void MoreTargets(GameSimulation sim, Entity shooter, int shooterAt, WeaponState weapon, Entity first, int count,
        TargetIndex? grid, List<(long DistanceSquared, Entity Entity)> scratch, List<Entity> into)
    {
        scratch.Clear();
        into.Clear();
        var all = sim.Entities.All;
        ReadOnlySpan<int> candidates = Candidates(sim, shooter, shooterAt, weapon.Def, grid, out bool scanAll);
        int n = scanAll ? all.Count : candidates.Length;
        for (int k = 0; k < n; k++)
        {
            Entity candidate = all[scanAll ? k : candidates[k]];
            if (ReferenceEquals(candidate, first) || !PicksOnItsOwn(sim, shooter, candidate)
                || !CanFireAt(sim, shooter, weapon, candidate))
            {
                continue;
            }

            scratch.Add((shooter.Position.DistanceSquaredTo(candidate.Position), candidate));
        }

        scratch.Sort(NearestFirst);
        for (int k = 0; k < scratch.Count && k < count; k++)
            into.Add(scratch[k].Entity);
    }

    private static void TurnToBear(GameSimulation sim, Unit unit, int unitAt, TargetIndex? grid)
    {
        // The gun first, the path last: most guns turn fully or have a target, and then the path is never read.
        WeaponState? main = unit.FirstGun;
        if (main == null || main.Slot == null || main.TurnsFully || main.TargetId != 0 || unit.WalkMoving)
            return;
        Entity? target = null;
        if (HasForcedTarget(sim, main, out var forced))
        {
            if (!CanFireIgnoringArc(sim, unit, main, forced!))
                return;
            target = forced;
        }
        else
        {
            var all = sim.Entities.All;
            ReadOnlySpan<int> candidates = Candidates(sim, unit, unitAt, main.Def, grid, out bool scanAll);
            long bestDistance = long.MaxValue;
            int bestAt = int.MaxValue;
            int n = scanAll ? all.Count : candidates.Length;
            for (int k = 0; k < n; k++)
            {
                // The grid's candidates come in no set order, so among equally near ones the first in the list wins.
                int at = scanAll ? k : candidates[k];
                Entity candidate = all[at];
                long distance = unit.Position.DistanceSquaredTo(candidate.Position);
                if (distance > bestDistance || (distance == bestDistance && at > bestAt)
                    || !PicksOnItsOwn(sim, unit, candidate) || !CanFireIgnoringArc(sim, unit, main, candidate))
                {
                    continue;
                }

                target = candidate;
                bestDistance = distance;
                bestAt = at;
            }
        }

        if (target == null)
            return;
        int bearing = IntMath.BearingDegrees((long)target.Position.X - unit.Position.X, (long)target.Position.Y - unit.Position.Y);
        int wanted = IntMath.NormalizeDegrees(bearing - (main.MinAngle + main.MaxAngle) / 2);
        int limit = unit.TurnDegreesPerTick;
        int turn = IntMath.Clamp(IntMath.AngleDelta(unit.Facing, wanted), -limit, limit);
        unit.Facing = IntMath.NormalizeDegrees(unit.Facing + turn);
    }
}
