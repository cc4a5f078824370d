using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Wildlife;
using Rts.Simulation.World;
using SimCore;
using SimCore.Grid;

namespace Rts.Simulation.Combat;

/// <summary>
/// Rolls, launches and flies every shot, deals its hit, splash, burning, stun, slowing, blindness and chain
/// lightning when it lands, and keeps the burning patches of ground that fire leaves behind.
/// </summary>
public class ProjectileSystem : ISimSystem
{
    /// <summary>How far beyond the target's radius a missed shot lands, subunits.</summary>
    public const int MissOffset = 192;

    /// <summary>How far a non-homing shot's target may have moved from the aim point and still be hit, subunits.</summary>
    public const int FlameReach = 64;

    /// <summary>Most ground fires burning at once.</summary>
    public const int MaxGroundFires = 48;

    /// <summary>Miss directions along X: direction 0 along +X, then counter-clockwise in steps of 45°.</summary>
    public static readonly int[] MissDx = [1, 1, 0, -1, -1, -1, 0, 1];

    /// <summary>Miss directions along Y, matching <see cref="MissDx"/>.</summary>
    public static readonly int[] MissDy = [0, 1, 1, 1, 0, -1, -1, -1];

    private readonly List<Projectile> active = new();
    private readonly List<Projectile> finished = new();
    private int nextId = 1;
    private readonly List<GroundFire> fires = new();
    private int nextFireId = 1;

    // Units a chain of lightning has already struck; reused by every chain.
    private readonly List<int> struck = new();

    // The entities near a landing shot, a chain's last victim or a fire, in list order; found through a grid of the
    // entity list while a step in which nothing moves runs, else by testing every entity.
    private readonly TargetIndex index = new();
    private int[] nearby = new int[64];
    private bool inBattleStep;
    private TargetIndex? grid;

    // The combat step's grid of the entity list, lent for the rest of its tick: nothing moves and the list keeps its
    // order from the combat step until this system's tick ends, so the same grid serves the shots landing in both.
    // The entities destroyed meanwhile stay filed in it, and every test of a nearby entity passes over them.
    private TargetIndex? lent;
    private long lentTick = -1;
    private int lentVersion;

    // Landed shots kept for the next ones, so a battle does not allocate a shot object per firing. A shot is only
    // taken again once it has left the active list; views tell shots apart by their id.
    private readonly Stack<Projectile> spare = new();

    /// <summary>The shots in flight, in launch order.</summary>
    public IReadOnlyList<Projectile> Active => active;

    /// <summary>The burning patches, oldest first.</summary>
    public IReadOnlyList<GroundFire> Fires => fires;

    /// <summary>The id the next shot gets.</summary>
    public int NextId => nextId;

    /// <summary>The id the next ground fire gets.</summary>
    public int NextFireId => nextFireId;

    /// <summary>
    /// Whether splashes, chains and fires find the entities near them through a grid of the entity list rather than
    /// by testing every entity. Both ways hit exactly the same entities in the same order; the grid is only faster.
    /// </summary>
    public bool UseIndex { get; set; } = true;

    /// <summary>Burns the ground fires, then moves every shot and lands those that reach their aim point.</summary>
    public void Tick(GameSimulation sim)
    {
        BeginBattleStep();
        try
        {
            MoveShots(sim);
        }
        finally
        {
            EndBattleStep();
        }
    }

    /// <summary>
    /// Marks the start of a step in which no entity moves (the combat step, this system's tick), so that one grid of
    /// the entity list serves every shot that lands until <see cref="EndBattleStep"/>.
    /// </summary>
    internal void BeginBattleStep()
    {
        inBattleStep = true;
        grid = null;
    }

    /// <summary>Ends the step begun by <see cref="BeginBattleStep"/>: shots landing after it test every entity.</summary>
    internal void EndBattleStep()
    {
        inBattleStep = false;
        grid = null;
    }

    /// <summary>
    /// Lends this system the grid the combat step just built of the entity list, for the shots that land in the
    /// combat step and in this system's tick right after it; both come before anything moves or the list changes.
    /// </summary>
    internal void Lend(TargetIndex built, GameSimulation sim)
    {
        lent = built;
        lentTick = sim.CurrentTick;
        lentVersion = sim.EntityListVersion;
    }

    private void MoveShots(GameSimulation sim)
    {
        BurnGround(sim);
        finished.Clear();
        for (int i = 0; i < active.Count; i++)
        {
            // The shots, taken from those that landed before, lie anywhere in memory: the one ahead is asked for.
            CacheHint.FetchAhead(active, i, active.Count);
            Projectile p = active[i];
            p.PreviousPosition = p.Position;
            WeaponDef weapon = p.Weapon;
            // A homing shot follows its target on every tick; any other flies to a fixed point and looks for its
            // target only when it lands, so its flight never reaches into the target.
            bool follows = weapon.FollowsTarget;
            Entity? direct = null;
            if (follows && p.TargetId != 0 && RememberedEntity.TryGet(sim.Entities, p.TargetId, ref p.RememberedTarget, out var found))
            {
                direct = found;
                p.AimPoint = found.Position;
            }

            long dx = (long)p.AimPoint.X - p.Position.X;
            long dy = (long)p.AimPoint.Y - p.Position.Y;
            long d = IntMath.Sqrt(dx * dx + dy * dy);
            int speed = weapon.ProjectileSpeedSubunitsPerTick;
            if (speed < d)
            {
                p.Position = new WorldPos((int)(p.Position.X + dx * speed / d), (int)(p.Position.Y + dy * speed / d));
                continue;
            }

            p.Position = p.AimPoint;
            if (!follows && p.TargetId != 0 && RememberedEntity.TryGet(sim.Entities, p.TargetId, ref p.RememberedTarget, out var landedOn))
                direct = landedOn;
            // A shell flies to where the target was; a target that drove away from that point dodges it.
            if (direct != null && !follows && Dodged(direct, p.AimPoint))
                direct = null;

            Impact(sim, p, direct);
            finished.Add(p);
        }

        if (finished.Count > 0)
            RemoveFinished();
    }

    /// <summary>Launches one shot of the weapon at the target; an instant weapon's shot lands at once.</summary>
    public void Fire(GameSimulation sim, Entity shooter, WeaponState weapon, Entity target)
    {
        WeaponDef def = weapon.Def;
        int roll = sim.Random.NextInt(100);
        bool hit = roll < HitChancePercent(sim, shooter, def, target);
        WorldPos aim = target.Position;
        if (!hit)
        {
            int dir = sim.Random.NextInt(8);
            aim = MissPoint(target.Position, dir, DamageRules.TargetRadius(target) + MissOffset);
        }

        WorldPos muzzle = CombatSystem.MuzzlePosition(shooter, weapon);
        Projectile p = spare.Count > 0 ? spare.Pop() : new Projectile();
        p.Id = nextId;
        p.Owner = shooter.Owner;
        p.SourceId = shooter.Id;
        p.SourceKind = shooter.Kind;
        p.Weapon = def;
        p.Origin = muzzle;
        p.Position = muzzle;
        p.PreviousPosition = muzzle;
        p.TargetId = hit ? target.Id : 0;
        p.RememberedTarget = hit ? target : null;
        p.AimPoint = aim;
        p.WillHit = hit;
        p.DamagePercent = 100;
        p.PenetrationBonusPercent = 0;
        p.SplashBonusSubunits = 0;
        nextId = checked(nextId + 1);
        if (shooter is Unit unit)
        {
            p.DamagePercent = (int)((long)unit.ShotDamagePercent * (100 + sim.Items.DamageBonusPercent(unit)) / 100);
            // The item is read where the unit holds it, not through its item part.
            ItemDef? item = unit.TurretItem;
            p.PenetrationBonusPercent = item?.PenetrationPercent ?? 0;
            p.SplashBonusSubunits = item?.SplashSubunits ?? 0;
        }

        sim.RaiseEvent(new SimEvent(SimEventType.ProjectileFired, sim.CurrentTick, shooter.Id, shooter.Kind, shooter.Owner,
            def.Id, muzzle, p.Id));
        if (def.ProjectileSpeedSubunitsPerTick <= 0)
        {
            Impact(sim, p, hit ? target : null);
            spare.Push(p);
        }
        else
        {
            active.Add(p);
        }
    }

    /// <summary>Starts a ground fire for another rule (volcanic vents): at least 192 subunits wide and 100 ticks long.</summary>
    public void StartFire(int owner, WeaponDef weapon, WorldPos at)
    {
        ArgumentNullException.ThrowIfNull(weapon);
        int ticks = Math.Max(weapon.FirePatchTicks, 100);
        AddFire(owner, weapon, at, Math.Max(weapon.FirePatchRadiusSubunits, 192), ticks);
    }

    /// <summary>Replaces the shots in flight and the shot counter with those of a saved mission.</summary>
    public void Restore(IEnumerable<Projectile> shots, int savedNextId)
    {
        ArgumentNullException.ThrowIfNull(shots);
        active.Clear();
        active.AddRange(shots);
        // A restored shot finds its target afresh: the entity it last found may belong to the world before.
        foreach (Projectile p in active)
            p.RememberedTarget = null;
        nextId = savedNextId;
    }

    /// <summary>Replaces the ground fires and the fire counter with those of a saved mission.</summary>
    public void RestoreFires(IEnumerable<GroundFire> saved, int savedNextId)
    {
        ArgumentNullException.ThrowIfNull(saved);
        fires.Clear();
        fires.AddRange(saved);
        nextFireId = savedNextId;
    }

    /// <summary>Adds the shots in flight, the ground fires and both counters to the state hash.</summary>
    public void AddToHash(ref StateHasher hasher)
    {
        hasher.Add(active.Count);
        hasher.Add(nextId);
        foreach (Projectile p in active)
            p.AddToHash(ref hasher);

        hasher.Add(fires.Count);
        hasher.Add(nextFireId);
        foreach (GroundFire f in fires)
            f.AddToHash(ref hasher);
    }

    /// <summary>
    /// The shooter's chance to hit: the weapon's accuracy against the target, less the planet's penalty, plus a
    /// unit's turret item, scaled down while the unit is blinded; never below 5 %.
    /// </summary>
    internal static int HitChancePercent(GameSimulation sim, Entity shooter, WeaponDef def, Entity target)
    {
        int chance = DamageRules.HitChancePercent(def, target);
        int penalty = sim.Hazards.AccuracyPenalty(sim.CurrentTick);
        if (shooter is Unit unit)
        {
            int item = unit.TurretItem?.AccuracyPoints ?? 0;
            int b = unit.IsBlinded ? Unit.BlindAccuracyPercent : 100;
            return Math.Max(5, b * (item + chance - penalty) / 100);
        }

        return Math.Max(5, chance - penalty);
    }

    /// <summary>Where a missed shot lands: offset from the target in one of eight directions, diagonals at 7/10.</summary>
    internal static WorldPos MissPoint(WorldPos target, int dir, int offset)
    {
        int dx = MissDx[dir];
        int dy = MissDy[dir];
        if (dx != 0 && dy != 0)
            offset = offset * 7 / 10;
        return new WorldPos(target.X + dx * offset, target.Y + dy * offset);
    }

    private void Impact(GameSimulation sim, Projectile p, Entity? direct)
    {
        WeaponDef weapon = p.Weapon;
        sim.RaiseEvent(new SimEvent(SimEventType.ProjectileImpact, sim.CurrentTick, p.SourceId, p.SourceKind, p.Owner,
            weapon.Id, p.AimPoint, p.Id));
        int bonus = p.Owner >= 0 && p.Owner < sim.PlayerCount ? sim.Players[p.Owner].Upgrades.WeaponDamage(weapon.DamageType) : 0;

        if (direct != null && p.WillHit && DamageRules.IsTargetable(direct) && !Bounces(sim, p, direct))
        {
            int armorBonus = ArmorBonus(sim, direct);
            int dmg = HeatShielded(sim, direct, weapon.DamageType,
                Scale(DamageRules.DirectDamage(weapon, direct, bonus, armorBonus), p.DamagePercent));
            sim.SlimeShields.NoteDamage(direct, p.Owner, weapon.DamageType, Math.Max(dmg, 1));
            sim.ApplyDamage(direct, dmg, p.Owner);
            IgniteTarget(weapon, direct, p.Owner, 100);
            IgniteCreature(sim, weapon, direct, p.Owner);
            StunTarget(sim, weapon, direct);
            SlowTarget(weapon, direct);
            BlindTarget(weapon, direct);
            ChainLightning(sim, p, direct, bonus);
        }

        if (weapon.FirePatchTicks > 0)
            StartFire(p);

        int radius = weapon.SplashRadiusSubunits + p.SplashBonusSubunits;
        if (radius <= 0)
            return;
        var all = sim.Entities.All;
        int n = Nearby(sim, p.AimPoint, radius, TargetIndex.AnyOwner, out bool scanAll);
        for (int k = 0; k < n; k++)
        {
            Entity t = all[scanAll ? k : nearby[k]];
            if (ReferenceEquals(t, direct) || !DamageRules.IsTargetable(t))
                continue;
            bool fellable = weapon.BurnTicks > 0 && DamageRules.IsFellable(t);
            if (t.Owner != p.Owner)
            {
                if (!fellable && !WildlifeOwner.Fights(t.Owner))
                    continue;
            }
            else if (t.Id == p.SourceId || (!fellable && !weapon.FriendlyFire))
            {
                continue;
            }

            // Beyond the blast is told on squared distances; the distance itself, a square root, only for those
            // it reaches.
            if (!DamageRules.EdgeWithin(p.AimPoint, t, radius))
                continue;
            int e = DamageRules.EdgeDistance(p.AimPoint, t);
            if (e > radius || Bounces(sim, p, t))
                continue;
            int dmg = HeatShielded(sim, t, weapon.DamageType,
                Scale(DamageRules.SplashDamage(weapon, t, e, radius, bonus, ArmorBonus(sim, t)), p.DamagePercent));
            sim.SlimeShields.NoteDamage(t, p.Owner, weapon.DamageType, Math.Max(dmg, 1));
            sim.ApplyDamage(t, dmg, p.Owner);
            IgniteTarget(weapon, t, p.Owner, 100);
            SlowTarget(weapon, t);
            BlindTarget(weapon, t);
        }
    }

    // Whether the shot glances off the target's armour; raises the deflection when it does.
    private static bool Bounces(GameSimulation sim, Projectile p, Entity target)
    {
        int chance = DamageRules.BounceChancePercent(p.Weapon, target, ArmorBonus(sim, target), p.PenetrationBonusPercent);
        if (chance <= 0)
            return false;
        if (chance < 100 && sim.Random.NextInt(100) >= chance)
            return false;
        sim.RaiseEvent(new SimEvent(SimEventType.ShotDeflected, sim.CurrentTick, target.Id, target.Kind, p.Owner, null,
            target.Position, p.Id));
        return true;
    }

    // The owner's armour research that applies to the target.
    internal static int ArmorBonus(GameSimulation sim, Entity target)
    {
        if (target.Owner < 0 || target.Owner >= sim.PlayerCount)
            return 0;
        var player = sim.Players[target.Owner];
        return target switch
        {
            Unit => player.Upgrades.UnitArmor,
            Structure { Def.Kind: StructureKind.Headquarters, Building.Rebuilt: false } =>
                player.Upgrades.StructureArmor + player.HqFortificationPercent,
            _ => player.Upgrades.StructureArmor,
        };
    }

    // A player's machines carry the thermal armour their owner researched; nothing else does.
    internal static int ThermalArmorOf(GameSimulation sim, Entity target) =>
        target is Unit && target.Owner >= 0 && target.Owner < sim.PlayerCount ? sim.Players[target.Owner].Upgrades.ThermalArmor : 0;

    private static int HeatShielded(GameSimulation sim, Entity target, DamageType type, int damage)
    {
        if (type != DamageType.Thermal || damage <= 0)
            return damage;
        int t = ThermalArmorOf(sim, target);
        return t > 0 ? (int)Math.Max(1, (100L - t) * damage / 100) : damage;
    }

    private static void IgniteTarget(WeaponDef weapon, Entity target, int owner, int heatPercent)
    {
        if (weapon.BurnTicks <= 0 || target.IsDestroyed)
            return;
        long heat = (long)heatPercent * weapon.BurnMilliPerTick / 100;
        long milli = DamageRules.BurnPercent(target) * (DamageRules.ModifierPercent(weapon, target) * heat / 100) / 100;
        target.Ignite(weapon.BurnTicks, (int)Math.Min(int.MaxValue, milli), owner);
    }

    private static void IgniteCreature(GameSimulation sim, WeaponDef weapon, Entity target, int owner)
    {
        if (weapon.Ammo is not { IgniteChancePercent: > 0 } ammo || target.IsDestroyed || DamageRules.IsFireProof(target))
            return;
        if (target is not Unit { CreatureKind: not null } && !DamageRules.IsFellable(target))
            return;
        if (sim.Random.NextInt(100) < ammo.IgniteChancePercent)
            target.Ignite(ammo.IgniteTicks, ammo.IgniteMilliPerTick, owner);
    }

    private static void StunTarget(GameSimulation sim, WeaponDef weapon, Entity target)
    {
        if (target is not Unit unit || weapon.StunTicks <= 0 || !unit.Stun(weapon.StunTicks))
            return;
        sim.RaiseEvent(new SimEvent(SimEventType.UnitStunned, sim.CurrentTick, unit.Id, EntityKind.Unit, unit.Owner,
            weapon.Id, unit.Position, weapon.StunTicks));
    }

    private static void SlowTarget(WeaponDef weapon, Entity target)
    {
        if (target is Unit unit && weapon.SlowTicks > 0)
            unit.Slow(weapon.SlowTicks, weapon.SlowPercent);
    }

    private static void BlindTarget(WeaponDef weapon, Entity target)
    {
        if (target is Unit { IsDestroyed: false } unit && weapon.BlindTicks > 0 && !DamageRules.IsFireProof(unit))
            unit.Conditions.BlindTicks = Math.Max(unit.Conditions.BlindTicks, weapon.BlindTicks);
    }

    // Lightning of a big enough slime jumps from the unit it hit to the nearest enemy units, one after another.
    private void ChainLightning(GameSimulation sim, Projectile p, Entity hit, int bonus)
    {
        WeaponDef weapon = p.Weapon;
        if (weapon.ChainSubunits <= 0 || !sim.Entities.TryGet(p.SourceId, out var source)
            || source is not Unit { } shooter || shooter.Slime.Size < weapon.ChainFromSize)
        {
            return;
        }

        int jumps = shooter.Slime.Size - weapon.ChainFromSize + 1;
        struck.Clear();
        struck.Add(hit.Id);
        var all = sim.Entities.All;
        for (int jump = 0; jump < jumps; jump++)
        {
            Unit? next = null;
            int best = int.MaxValue;
            int n = Nearby(sim, hit.Position, weapon.ChainSubunits, p.Owner, out bool scanAll);
            for (int k = 0; k < n; k++)
            {
                if (all[scanAll ? k : nearby[k]] is not Unit u || struck.Contains(u.Id) || !DamageRules.IsTargetable(u)
                    || u.Owner == p.Owner || !WildlifeOwner.Fights(u.Owner))
                {
                    continue;
                }

                int e = DamageRules.EdgeDistance(hit.Position, u);
                if (e <= weapon.ChainSubunits && e < best)
                {
                    best = e;
                    next = u;
                }
            }

            if (next == null)
                return;
            sim.RaiseEvent(new SimEvent(SimEventType.LightningChained, sim.CurrentTick, next.Id, EntityKind.Unit, next.Owner,
                weapon.Id, hit.Position, hit.Id));
            int dmg = HeatShielded(sim, next, weapon.DamageType,
                Scale(DamageRules.DirectDamage(weapon, next, bonus, ArmorBonus(sim, next)), p.DamagePercent));
            sim.SlimeShields.NoteDamage(next, p.Owner, weapon.DamageType, Math.Max(dmg, 1));
            sim.ApplyDamage(next, dmg, p.Owner);
            StunTarget(sim, weapon, next);
            struck.Add(next.Id);
            hit = next;
        }
    }

    // A flame shot landing inside its owner's own fire renews it; otherwise it starts a new one.
    private void StartFire(Projectile p)
    {
        for (int i = 0; i < fires.Count; i++)
        {
            GroundFire f = fires[i];
            if (f.Owner == p.Owner && f.Position.DistanceTo(p.AimPoint) <= f.RadiusSubunits)
            {
                f.TicksLeft = p.Weapon.FirePatchTicks;
                f.TotalTicks = p.Weapon.FirePatchTicks;
                return;
            }
        }

        AddFire(p.Owner, p.Weapon, p.AimPoint, p.Weapon.FirePatchRadiusSubunits, p.Weapon.FirePatchTicks);
    }

    private void AddFire(int owner, WeaponDef weapon, WorldPos at, int radius, int ticks)
    {
        if (fires.Count >= MaxGroundFires)
            fires.RemoveAt(0);
        fires.Add(new GroundFire
        {
            Id = nextFireId,
            Owner = owner,
            Weapon = weapon,
            Position = at,
            RadiusSubunits = radius,
            TicksLeft = ticks,
            TotalTicks = ticks,
        });
        nextFireId = checked(nextFireId + 1);
    }

    // Every fire sets the enemy units and the trees inside it alight, then burns down by a tick.
    private void BurnGround(GameSimulation sim)
    {
        var all = sim.Entities.All;
        for (int f = fires.Count - 1; f >= 0; f--)
        {
            GroundFire fire = fires[f];
            bool hazard = fire.Owner == HazardSystem.HazardOwner;
            int heat = hazard ? HazardSystem.VentBurnPercent : 100;
            int n = Nearby(sim, fire.Position, fire.RadiusSubunits, TargetIndex.AnyOwner, out bool scanAll);
            for (int k = 0; k < n; k++)
            {
                Entity e = all[scanAll ? k : nearby[k]];
                if (e is Unit unit)
                {
                    if (unit.IsDestroyed || unit.Owner == fire.Owner || !WildlifeOwner.Fights(unit.Owner))
                        continue;
                    if (FartherThan(fire.Position, unit.Position, fire.RadiusSubunits + DamageRules.TargetRadius(unit)))
                        continue;
                    if (hazard && unit.IgnoresHazardDamage)
                        continue;
                    IgniteTarget(fire.Weapon, unit, fire.Owner, heat);
                }
                else if (DamageRules.IsFellable(e) && DamageRules.EdgeDistance(fire.Position, e) <= fire.RadiusSubunits)
                {
                    IgniteTarget(fire.Weapon, e, fire.Owner, heat);
                }
            }

            fire.TicksLeft--;
            if (fire.TicksLeft <= 0)
                fires.RemoveAt(f);
        }
    }

    // How many entities to test around the point, and which: with the grid, the list positions of those of other
    // owners than the given one whose extent comes within reach, in list order (kept in nearby); without it, every
    // entity (scanAll).
    private int Nearby(GameSimulation sim, WorldPos at, int reach, int owner, out bool scanAll)
    {
        var all = sim.Entities.All;
        scanAll = !UseIndex || !inBattleStep;
        if (scanAll)
            return all.Count;
        if (grid == null)
        {
            if (lent != null && lentTick == sim.CurrentTick && lentVersion == sim.EntityListVersion)
            {
                grid = lent;
            }
            else
            {
                index.Build(all, sim.Map.WorldWidth, sim.Map.WorldHeight);
                grid = index;
            }
        }

        ReadOnlySpan<int> found = grid.Query(at, Math.Max(0, reach), owner);
        if (nearby.Length < found.Length)
            nearby = new int[Math.Max(found.Length, nearby.Length * 2)];
        Span<int> into = nearby.AsSpan(0, found.Length);
        found.CopyTo(into);
        into.Sort();
        return found.Length;
    }

    private void RemoveFinished()
    {
        // The landed shots are in launch order, as in the active list, so one pass drops them all.
        int write = 0;
        int next = 0;
        for (int read = 0; read < active.Count; read++)
        {
            Projectile p = active[read];
            if (next < finished.Count && ReferenceEquals(finished[next], p))
            {
                next++;
                spare.Push(p);
                continue;
            }

            active[write++] = p;
        }

        active.RemoveRange(write, active.Count - write);
    }

    // Whether the target stands farther from the point a shell lands on than its radius and the flame's reach.
    internal static bool Dodged(Entity target, WorldPos landing) =>
        FartherThan(target.Position, landing, DamageRules.TargetRadius(target) + FlameReach);

    // Whether the whole-subunit distance between the points is more than the reach, without the square root: it is
    // just when the squared distance is at least the square of the next whole subunit.
    internal static bool FartherThan(WorldPos a, WorldPos b, long reach) =>
        reach < 0 || a.DistanceSquaredTo(b) >= (reach + 1) * (reach + 1);

    private static int Scale(int damage, int percent) => (int)((long)damage * percent / 100);
}
