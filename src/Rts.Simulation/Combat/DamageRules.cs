using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using SimCore;

namespace Rts.Simulation.Combat;

/// <summary>The damage formulas and the shared questions about targets: can it be shot, how far, how big, how armoured.</summary>
public static class DamageRules
{
    /// <summary>Armour never takes more than three quarters of a hit away.</summary>
    public const int MinimumDamagePercent = 25;

    /// <summary>Burn percent that each point of a machine's armour takes away.</summary>
    public const int BurnLossPerArmor = 3;

    /// <summary>The least burn percent that armour leaves a machine.</summary>
    public const int MinBurnPercent = 20;

    /// <summary>Highest bounce chance against armour unless the ammunition says otherwise.</summary>
    public const int MaxBounceChancePercent = 70;

    /// <summary>Accuracy percent lost per size step that a target's hull is smaller than the gun.</summary>
    public const int SmallTargetPenaltyPercent = 20;

    /// <summary>Whether anything can shoot at the entity: live units above ground, structures, pools and trees.</summary>
    public static bool IsTargetable(Entity e)
    {
        if (e.IsDestroyed)
            return false;
        return e switch
        {
            Unit unit => !unit.IsUnderground,
            Structure => true,
            Scenery scenery => (scenery.Def.Kind == SceneryKind.Pool || scenery.Def.Flammable) && scenery.MaxHealth > 0,
            _ => false,
        };
    }

    /// <summary>A tree that can be shot or burnt down.</summary>
    public static bool IsFellable(Entity e) =>
        e is Scenery scenery && scenery.Def.Flammable && scenery.MaxHealth > 0 && !scenery.IsDestroyed;

    /// <summary>A creature that fire cannot hurt: immune to thermal damage, or behind its shield.</summary>
    public static bool IsFireProof(Entity e) =>
        e is Unit { CreatureKind: { } creature } unit && (creature.DamageTaken.Thermal <= 0 || unit.IsShielded);

    /// <summary>A creature that walks past towers does not attack them.</summary>
    public static bool IgnoredBy(Entity shooter, Entity target) =>
        shooter is Unit { CreatureKind.IgnoresTowers: true } && target is Structure { Def.Kind: StructureKind.Defense };

    /// <summary>How big the target is for hits and ranges, subunits.</summary>
    public static int TargetRadius(Entity e) => e switch
    {
        Unit unit => unit.CollisionRadius,
        Structure structure => Math.Min(structure.Def.Width, structure.Def.Depth) * 128,
        Scenery scenery => Math.Min(scenery.Def.Width, scenery.Def.Depth) * 128,
        _ => 0,
    };

    /// <summary>Distance from a point to the target's edge: its footprint, or its radius around its centre.</summary>
    public static int EdgeDistance(WorldPos from, Entity target) => target switch
    {
        Structure s => Construction.DistanceToFootprint(from, s.Origin, s.Def.Width, s.Def.Depth),
        Scenery s => Construction.DistanceToFootprint(from, s.Origin, s.Def.Width, s.Def.Depth),
        _ => Math.Max(0, from.DistanceTo(target.Position) - TargetRadius(target)),
    };

    /// <summary>
    /// Whether <see cref="EdgeDistance"/> from the point to the target is at most <paramref name="reach"/>, worked out
    /// on squared distances: the same answer without a square root, for the range tests every weapon runs.
    /// </summary>
    public static bool EdgeWithin(WorldPos from, Entity target, long reach)
    {
        if (reach < 0)
            return false;
        switch (target)
        {
            case Structure s:
                return Construction.FootprintGapSquared(from, s.Origin, s.Def.Width, s.Def.Depth) < (reach + 1) * (reach + 1);
            case Scenery s:
                return Construction.FootprintGapSquared(from, s.Origin, s.Def.Width, s.Def.Depth) < (reach + 1) * (reach + 1);
            default:
                long limit = reach + TargetRadius(target) + 1;
                return from.DistanceSquaredTo(target.Position) < limit * limit;
        }
    }

    /// <summary>The target's own armour: a unit's with its hull item, a building's or scenery's from its definition.</summary>
    public static int Armor(Entity target) => target switch
    {
        Unit unit => unit.Stats.Armor + (unit.HullItem?.Armor ?? 0),
        Structure structure => structure.Def.Armor,
        Scenery scenery => scenery.Def.Armor,
        _ => 0,
    };

    /// <summary>The weapon's damage percent against this kind of target.</summary>
    public static int ModifierPercent(WeaponDef weapon, Entity target)
    {
        switch (target)
        {
            case Unit { CreatureKind: null } unit:
                return weapon.Vs.ForMovement(unit.MovementClass);
            case Unit { CreatureKind: { } creature } unit:
                if (weapon.DamageType == DamageType.Thermal && IsFireProof(unit))
                    return 0;
                return weapon.Vs.ForMovement(unit.MovementClass) * creature.DamageTaken.For(weapon.DamageType) / 100;
            case Structure structure:
                return structure.Def.Kind == StructureKind.Defense ? weapon.Vs.Tower ?? weapon.Vs.Structure : weapon.Vs.Structure;
            case Scenery scenery:
                return weapon.DamageType == DamageType.Thermal && scenery.Def.Flammable ? 200 : weapon.Vs.Structure;
            default:
                return 0;
        }
    }

    /// <summary>The armour the weapon meets: research-boosted armour less the share the weapon pierces.</summary>
    public static int EffectiveArmor(WeaponDef weapon, Entity target, int armorBonusPercent) =>
        (int)((100L - weapon.ArmorPiercePercent) * PlayerUpgrades.Boost(Armor(target), armorBonusPercent) / 100);

    /// <summary>Damage of a direct hit: modified, boosted, less armour, but never below a quarter and never below 1.</summary>
    public static int DirectDamage(WeaponDef weapon, Entity target, int damageBonusPercent, int armorBonusPercent)
    {
        if (!TrySplitHit(weapon, target, damageBonusPercent, armorBonusPercent, out long floor, out long armoured))
            return 0;
        return Saturate(Math.Max(floor, armoured));
    }

    /// <summary>
    /// Whether a direct hit only scratches the target: it does nothing at all, or the armour stops all of it but the
    /// floor, so however the weapon is fired it wears the target down at the floor's pace.
    /// </summary>
    public static bool OnlyScratches(WeaponDef weapon, Entity target, int damageBonusPercent, int armorBonusPercent) =>
        !TrySplitHit(weapon, target, damageBonusPercent, armorBonusPercent, out long floor, out long armoured) ||
        armoured <= floor;

    // A direct hit's two candidates: the floor (a quarter of the boosted hit, at least 1) and the hit less armour.
    // False when the weapon does nothing to this kind of target.
    private static bool TrySplitHit(WeaponDef weapon, Entity target, int damageBonusPercent, int armorBonusPercent,
        out long floor, out long armoured)
    {
        floor = armoured = 0;
        int m = ModifierPercent(weapon, target);
        if (m <= 0)
            return false;
        long hundredths = (long)weapon.Damage * m / 100 * (100L + damageBonusPercent);
        floor = Math.Max(1, hundredths * MinimumDamagePercent / 10000);
        armoured = hundredths / 100 - EffectiveArmor(weapon, target, armorBonusPercent);
        return true;
    }

    /// <summary>Splash damage: full at the centre, falling to half at the rim, at least 1.</summary>
    public static int SplashDamage(WeaponDef weapon, Entity target, int distance, int radius, int damageBonusPercent,
        int armorBonusPercent)
    {
        int a = DirectDamage(weapon, target, damageBonusPercent, armorBonusPercent);
        if (radius <= 0 || a <= 0)
            return a;
        long falloff = 100L - (long)Math.Min(distance, radius) * 50 / radius;
        return Saturate(Math.Max(1, falloff * a / 100));
    }

    /// <summary>Percent of a fire's heat that reaches the target: armour protects machines, down to 20 %.</summary>
    public static int BurnPercent(Entity target) =>
        target is Unit { CreatureKind: null } ? Math.Max(MinBurnPercent, 100 - Armor(target) * BurnLossPerArmor) : 100;

    /// <summary>
    /// Chance that a shot glances off a unit: none while the effective penetration reaches twice the armour, the
    /// maximum once the armour reaches the penetration, linear in between.
    /// </summary>
    public static int BounceChancePercent(WeaponDef weapon, Entity target, int armorBonusPercent, int penetrationBonusPercent)
    {
        if (target is not Unit || weapon.Penetration <= 0)
            return 0;
        long a = EffectiveArmor(weapon, target, armorBonusPercent);
        long p = (long)weapon.Penetration * (100L + penetrationBonusPercent);
        long lo = p / 200;
        long hi = p / 100;
        if (lo >= a)
            return 0;
        int max = MaxBounceFor(weapon);
        if (a >= hi)
            return max;
        return hi == lo ? 0 : (int)(max * (a - lo) / (hi - lo));
    }

    /// <summary>The bounce ceiling: the ammunition's own when it gives one.</summary>
    public static int MaxBounceFor(WeaponDef weapon) =>
        weapon.Ammo is { MaxBounceChancePercent: > 0 } ammo ? ammo.MaxBounceChancePercent : MaxBounceChancePercent;

    /// <summary>The weapon's accuracy against the target; a big gun finds it hard to hit a small hull.</summary>
    public static int HitChancePercent(WeaponDef weapon, Entity target)
    {
        if (target is Unit unit && unit.Template.HullRef is HullDef hull)
        {
            int d = (int)weapon.Size - (int)hull.BaseHull.Size;
            if (d > 0)
                return weapon.AccuracyPercent * (100 - d * SmallTargetPenaltyPercent) / 100;
        }

        return weapon.AccuracyPercent;
    }

    // A long result held to the int range, so huge damage never wraps around.
    private static int Saturate(long value) => value > int.MaxValue ? int.MaxValue : value < int.MinValue ? int.MinValue : (int)value;
}
