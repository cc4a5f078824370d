using Rts.Simulation.Combat;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Save;

using SimCore;
using SimCore.Data;
using View = Rts.Simulation.AI.OpponentAi.View;

namespace Rts.Simulation.AI;

/// <summary>
/// The rival's army designs: the weapon cycle, the design family kept for each weapon, and the weapons it
/// favours against what it has seen of the enemy army. It keeps that memory, its hash and its save.
/// </summary>
[SavedIn(typeof(AiSave), Lookups = false)]
internal sealed partial class DesignModule
{
    private readonly OpponentAi ai;

    // The weapon cycle's place, the family kept for each weapon, the weapons favoured against the enemy army and
    // the enemy army units seen. Only this module changes them.
    [Saved(20, Name = "WeaponRotation", Hash = 0, Group = "Cycle")]
    private int weaponRotation;

    // A saved pair without a weapon id names nothing the design choice could ask for; a load drops it.
    [Saved(21, Name = "FamilyFor", Record = typeof(List<KeyValuePair<string, int>>), Hash = 1, Group = "Cycle")]
    private readonly Dictionary<string, int> familyFor = new(StringComparer.Ordinal);
    private readonly List<string> favoured = new();

    [Saved(43, Name = "SeenEnemyArmy", Optional = true, Hash = 0, Group = "Seen")]
    private readonly SortedSet<int> seenEnemyArmy = new();

    internal DesignModule(OpponentAi ai) => this.ai = ai;

    /// <summary>How far the weapon cycle has turned.</summary>
    internal int WeaponRotation => weaponRotation;

    /// <summary>The design family kept for each weapon.</summary>
    internal IReadOnlyDictionary<string, int> FamilyFor => familyFor;

    /// <summary>The enemy army units seen, in ascending id.</summary>
    internal IReadOnlyCollection<int> SeenEnemyArmy => seenEnemyArmy;

    /// <summary>Test set-up: the weapon cycle's place.</summary>
    internal void SetWeaponRotation(int rotation) => weaponRotation = rotation;

    /// <summary>Test set-up: the design family kept for a weapon.</summary>
    internal void SetFamily(string weaponId, int family) => familyFor[weaponId] = family;

    /// <summary>Test set-up: a weapon favoured against the enemy army.</summary>
    internal void AddFavoured(string weaponId) => favoured.Add(weaponId);

    /// <summary>Test set-up: an enemy army unit has been seen.</summary>
    internal void AddSeenEnemy(int id) => seenEnemyArmy.Add(id);

    /// <summary>Moves the weapon cycle on by one, after an army unit of the current weapon is queued.</summary>
    internal void AdvanceWeaponCycle() => weaponRotation++;

    /// <summary>Adds the enemy army units seen that still exist to the list, in ascending id.</summary>
    internal void AddSeenEnemyArmy(GameSimulation sim, List<Entity> into)
    {
        foreach (int id in seenEnemyArmy)
        {
            if (sim.Entities.TryGet(id, out Entity? e))
                into.Add(e);
        }
    }

    // Working lists of a design choice, reused so that the choice made several times a think allocates little.
    private readonly List<string> tryWeapons = new();
    private readonly List<string> usableWeapons = new();
    private readonly List<string> fallbackWeapons = new();
    private readonly List<WeaponDef> secondWeapons = new();
    private readonly List<string> secondIds = new();
    private readonly List<string> gunIds = new();
    private readonly List<Entity> armourSamples = new();
    private readonly HashSet<StructureDef> sampleKinds = new();

    // Plated hull and loaded weapon ids made once: "part:addition" for each pair asked for.
    private readonly Dictionary<(string, string), string> joinedIds = new();
    private readonly Dictionary<(string, string, string, string), UnitTemplateDef?> triedDesigns = new();

    /// <summary>The weapons the last adaptation kept; empty when it did not apply.</summary>
    public IReadOnlyList<string> Favoured => favoured;

    /// <summary>
    /// Remembers the enemy's armed units seen, for a commander that adapts: the dead are forgotten, the armed
    /// units in sight now are added.
    /// </summary>
    internal void Observe(GameSimulation sim, View v)
    {
        if (!ai.Adapts)
            return;
        ai.ScratchIds.Clear();
        foreach (int id in seenEnemyArmy)
        {
            if (!sim.Entities.TryGet(id, out Entity? e) || e.IsDestroyed)
                ai.ScratchIds.Add(id);
        }

        for (int i = 0; i < ai.ScratchIds.Count; i++)
            seenEnemyArmy.Remove(ai.ScratchIds[i]);
        foreach (Entity e in v.VisibleEnemies)
        {
            if (e is Unit { IsArmed: true })
                seenEnemyArmy.Add(e.Id);
        }
    }

    /// <summary>
    /// The library entry to produce for the next army unit: the latest version of the family kept for the cycle
    /// weapon. A design the library lacks is saved first (as a new family, or as a new version when it outranks
    /// the latest one); a new family is produced only once it is saved, so then there is none yet.
    /// </summary>
    public DesignEntry? NextDesign(GameSimulation sim, View v)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(v);
        UnitTemplateDef? design = PickDesign(sim, v, out string? weapon);
        if (design == null || weapon == null)
            return null;
        DesignLibrary library = v.Me.Designs;
        if (!familyFor.TryGetValue(weapon, out int family) || library.Latest(family) == null)
        {
            DesignEntry? found = library.Find(design);
            if (found == null)
            {
                SaveDesign(sim, design, 0);
                return null;
            }

            family = found.Family;
            familyFor[weapon] = family;
        }

        DesignEntry latest = library.Latest(family)!;
        if (Outranks(design, latest.Design) && library.Find(design) == null)
            SaveDesign(sim, design, latest.Id);
        return latest;
    }

    /// <summary>
    /// The best army design that can be built now and the cycle weapon it is built around: the weapon cycle from
    /// the rotation on, on the best available hull (heavy ones only with a good income), plated, on the play
    /// style's drivetrain, with twin guns where the hull takes them, else a second weapon, else the gun alone.
    /// </summary>
    public UnitTemplateDef? PickDesign(GameSimulation sim, View v, out string? weapon)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(v);
        weapon = null;
        GameData data = sim.Data;
        PlayerState me = v.Me;
        List<string> weapons = Adapt(sim, v, UsableCycle(data, me));
        DrivetrainDef? drivetrain = PickDrivetrain(data, me);
        if (weapons.Count == 0 || drivetrain == null)
            return null;

        List<WeaponDef> seconds = secondWeapons;
        seconds.Clear();
        for (int k = 0; k < OpponentAi.SecondaryWeapons.Count; k++)
        {
            if (data.Weapons.TryGet(OpponentAi.SecondaryWeapons[k], out WeaponDef? w) && me.IsAvailable(w))
                seconds.Add(w);
        }

        PlatingDef? plating = BestPlating(data, me);
        UnitTemplateDef? found = FirstDesign(sim, me, weapons, drivetrain, plating, out weapon);
        if (found == null)
        {
            // None of the cycle's guns fits a hull the rival has (a raider's rotary guns before its first medium
            // hull): it arms with an early gun that does rather than build no army at all.
            List<string> early = fallbackWeapons;
            Usable(data, me, OpponentAi.EarlyWeapons, early);
            found = FirstDesign(sim, me, early, drivetrain, plating, out weapon);
        }

        List<Entity> samples = ArmourSamples(v);
        ArmyOnlyScratches = found != null && OnlyScratches(sim.Data, me, found, weapons, samples);
        if (!ArmyOnlyScratches)
            return found;

        // Every gun the rival would arm with only scratches the buildings that keep the enemy in the match (a light
        // cannon from a head start is in none of the tables, so the machine guns won): it arms with the gun it has
        // that wears them down fastest, when one fits a hull, rather than send an army that can never end it.
        List<string> sharp = fallbackWeapons;
        sharp.Clear();
        if (SharpestWeapon(data, me, samples) is WeaponDef best)
            sharp.Add(best.Id);
        UnitTemplateDef? hurting = FirstDesign(sim, me, sharp, drivetrain, plating, out string? sharpWeapon);
        if (hurting == null)
            return found;
        ArmyOnlyScratches = false;
        weapon = sharpWeapon;
        return hurting;
    }

    /// <summary>
    /// Whether the design the last choice found only scratches the enemy's command posts and factories, and so does
    /// every weapon of the cycle: its army could shoot at them for ever without breaking them.
    /// </summary>
    internal bool ArmyOnlyScratches { get; private set; }

    /// <summary>
    /// The plain weapon the player has, or would have from one of the given topics, that wears the samples down
    /// fastest among those that do more than scratch at least one of them; none when every one only scratches.
    /// </summary>
    internal static WeaponDef? SharpestWeapon(GameData data, PlayerState me, IReadOnlyList<Entity> samples,
        ResearchDef? unlocking = null)
    {
        WeaponDef? best = null;
        long bestScore = 0;
        if (unlocking == null)
        {
            foreach (WeaponDef w in data.Weapons.All)
            {
                if (me.IsAvailable(w))
                    Sharper(w, samples, ref best, ref bestScore);
            }
        }
        else
        {
            foreach (Definition unlocked in unlocking.UnlockRefs)
            {
                if (unlocked is WeaponDef w)
                    Sharper(w, samples, ref best, ref bestScore);
            }
        }

        return best;
    }

    // Keeps the weapon when it is a plain one that hurts some sample and wears them down faster than the best so far.
    private static void Sharper(WeaponDef w, IReadOnlyList<Entity> samples, ref WeaponDef? best, ref long bestScore)
    {
        if (w.Wildlife || w.Ammo != null || w.Damage <= 0 || ScratchesAll(w, samples))
            return;
        long score = WeaponScore(w, samples);
        if (best == null || score > bestScore)
        {
            best = w;
            bestScore = score;
        }
    }

    /// <summary>
    /// One building of each kind the army has to break to end the match, command posts and factories: the enemy's
    /// that the rival knows of, else its own, since both sides build from the same list. Armour goes with the kind,
    /// so one of each is enough.
    /// </summary>
    internal List<Entity> ArmourSamples(View v)
    {
        armourSamples.Clear();
        sampleKinds.Clear();
        AddSamples(v.KnownEnemyStructures);
        if (armourSamples.Count == 0)
            AddSamples(v.Structures);
        return armourSamples;
    }

    private void AddSamples(List<Structure> from)
    {
        foreach (Structure s in from)
        {
            if (!s.IsDestroyed && s.Def.Kind is StructureKind.Headquarters or StructureKind.Factory &&
                sampleKinds.Add(s.Def))
            {
                armourSamples.Add(s);
            }
        }
    }

    // Whether the design's weapons and every weapon of the cycle (at its best version) only scratch every sample.
    private static bool OnlyScratches(GameData data, PlayerState me, UnitTemplateDef design, List<string> cycle,
        List<Entity> samples)
    {
        if (samples.Count == 0)
            return false;
        foreach (WeaponDef w in design.WeaponRefs)
        {
            if (!ScratchesAll(w, samples))
                return false;
        }

        foreach (string id in cycle)
        {
            if (BestVersion(data, me, id) is WeaponDef w && !ScratchesAll(w, samples))
                return false;
        }

        return true;
    }

    // A weapon that sets fire wears buildings down by burning them, whatever its hit does.
    private static bool ScratchesAll(WeaponDef weapon, IReadOnlyList<Entity> samples)
    {
        if (weapon.BurnDamagePerSecond > 0)
            return false;
        for (int i = 0; i < samples.Count; i++)
        {
            if (!DamageRules.OnlyScratches(weapon, samples[i], 0, 0))
                return false;
        }

        return true;
    }

    // The first design, from the rotation on through the weapons, on the best hull that takes the gun: twin guns
    // where the hull takes them, else a second weapon, else the gun alone.
    private UnitTemplateDef? FirstDesign(GameSimulation sim, PlayerState me, List<string> weapons,
        DrivetrainDef drivetrain, PlatingDef? plating, out string? weapon)
    {
        weapon = null;
        GameData data = sim.Data;
        List<WeaponDef> seconds = secondWeapons;
        int n = weapons.Count;
        if (n == 0)
            return null;
        int start = (int)(((long)weaponRotation % n + n) % n);
        for (int i = 0; i < n; i++)
        {
            string cycle = weapons[(start + i) % n];
            WeaponFamily family = data.Weapons.Get(cycle).Family;
            secondIds.Clear();
            foreach (WeaponDef second in seconds)
            {
                if (second.Family != family)
                    secondIds.Add(LoadedId(data, me, second));
            }

            List<string> guns = gunIds;
            guns.Clear();
            if (OpponentAi.Upgrades.TryGetValue(cycle, out IReadOnlyList<string>? versions))
            {
                for (int k = 0; k < versions.Count; k++)
                    AddGun(data, me, versions[k], guns);
            }
            else
            {
                AddGun(data, me, cycle, guns);
            }

            for (int h = 0; h < OpponentAi.HullPreference.Count; h++)
            {
                if (!data.Hulls.TryGet(OpponentAi.HullPreference[h], out HullDef? hull) || !me.IsAvailable(hull) ||
                    (hull.Size == HullSize.Heavy && me.MineralIncomePerMinute < OpponentAi.HeavyHullIncome))
                {
                    continue;
                }

                string plated = plating == null ? hull.Id : Joined(hull.Id, plating.Id);
                bool twin = hull.Turrets.Count >= 2 && hull.Turrets[1].Size is TurretSize.Medium or TurretSize.Heavy;
                foreach (string gun in guns)
                {
                    UnitTemplateDef? design = null;
                    if (twin)
                        design = TryDesign(sim, plated, drivetrain.Id, gun, gun);
                    for (int k = 0; design == null && k < secondIds.Count; k++)
                        design = TryDesign(sim, plated, drivetrain.Id, gun, secondIds[k]);
                    design ??= TryDesign(sim, plated, drivetrain.Id, gun, null);
                    if (design != null)
                    {
                        weapon = cycle;
                        return design;
                    }
                }
            }
        }

        return null;
    }

    /// <summary>Asks the library to keep the design: as a new family (0), or as the next version of an entry.</summary>
    public void SaveDesign(GameSimulation sim, UnitTemplateDef design, int versionOf)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(design);
        ai.Issue(sim, new SaveDesignCommand
        {
            Hull = design.HullRef?.Id ?? design.Hull,
            Drivetrain = design.DrivetrainRef?.Id ?? design.Drivetrain,
            Weapons = design.Weapons.ToArray(),
            Tool = UnitTemplateDef.ToolSpec(design.ToolRefs),
            VersionOf = versionOf,
        });
    }

    /// <summary>A design outranks another when it scores strictly higher: hull size, then weapons, cost and armour.</summary>
    public static bool Outranks(UnitTemplateDef a, UnitTemplateDef b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        return DesignScore(a) > DesignScore(b);
    }

    /// <summary>The rank of a design: hull size, number of weapons, the weapons' costs and the (plated) hull's armour.</summary>
    public static long DesignScore(UnitTemplateDef design)
    {
        ArgumentNullException.ThrowIfNull(design);
        long score = 0;
        if (design.HullRef is HullDef hull)
            score += (long)(int)hull.Size * 100000 + (long)hull.Armor * 10;
        score += (long)design.WeaponRefs.Count * 10000;
        foreach (WeaponDef w in design.WeaponRefs)
            score += w.Cost;
        return score;
    }

    /// <summary>The available versions of a cycle weapon, best first, each loaded with its preferred ammunition.</summary>
    public static List<string> Guns(GameData data, PlayerState me, string cycleWeapon)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(me);
        var guns = new List<string>();
        foreach (string id in VersionsOf(cycleWeapon))
        {
            if (data.Weapons.TryGet(id, out WeaponDef? w) && me.IsAvailable(w))
                guns.Add(Loaded(data, me, w));
        }

        return guns;
    }

    /// <summary>The hull id with the best available plating joined on, or the bare hull id without any.</summary>
    public static string Plated(GameData data, PlayerState me, HullDef hull)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(me);
        ArgumentNullException.ThrowIfNull(hull);
        PlatingDef? plating = BestPlating(data, me);
        return plating == null ? hull.Id : hull.Id + ":" + plating.Id;
    }

    /// <summary>The weapon id with the best available ammunition that fits it joined on, or the bare weapon id.</summary>
    public static string Loaded(GameData data, PlayerState me, WeaponDef weapon)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(me);
        ArgumentNullException.ThrowIfNull(weapon);
        AmmoDef? ammo = BestAmmo(data, me, weapon);
        return ammo == null ? weapon.Id : weapon.Id + ":" + ammo.Id;
    }

    /// <summary>
    /// The best available version of a cycle weapon; else the cycle weapon itself, available or not; else none.
    /// </summary>
    public static WeaponDef? BestVersion(GameData data, PlayerState me, string cycleWeapon)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(me);
        foreach (string id in VersionsOf(cycleWeapon))
        {
            if (data.Weapons.TryGet(id, out WeaponDef? w) && me.IsAvailable(w))
                return w;
        }

        return data.Weapons.TryGet(cycleWeapon, out WeaponDef? own) ? own : null;
    }

    /// <summary>
    /// For a commander that adapts and has seen enough of the enemy: the two distinct weapons of the list that are
    /// worth most against the enemy forces (ties keep the list's order), which also become the favoured ones.
    /// Otherwise the list unchanged.
    /// </summary>
    public List<string> Adapt(GameSimulation sim, View v, List<string> weapons)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(v);
        ArgumentNullException.ThrowIfNull(weapons);
        favoured.Clear();
        if (!ai.Adapts || weapons.Count <= 1)
            return weapons;
        List<Entity> forces = ai.EnemyForces(sim, v);
        if (forces.Count < OpponentAi.AdaptMinSeen)
            return weapons;

        var distinct = new List<(string Id, long Value, int Number)>();
        foreach (string id in weapons)
        {
            if (distinct.Exists(d => d.Id == id))
                continue;
            WeaponDef? best = BestVersion(sim.Data, v.Me, id);
            distinct.Add((id, best == null ? 0 : WeaponValue(best, forces), distinct.Count));
        }

        distinct.Sort(static (a, b) => a.Value != b.Value ? b.Value.CompareTo(a.Value) : a.Number.CompareTo(b.Number));
        for (int i = 0; i < distinct.Count && i < OpponentAi.AdaptChoices; i++)
            favoured.Add(distinct[i].Id);
        return new List<string>(favoured);
    }

    /// <summary>
    /// How fast a weapon wears the forces down: per target, its direct damage less bounces, times accuracy, over the
    /// target's health and the reload time, scaled by the range factor; summed in ten-thousandths.
    /// </summary>
    public static long WeaponScore(WeaponDef weapon, IReadOnlyList<Entity> forces)
    {
        ArgumentNullException.ThrowIfNull(weapon);
        ArgumentNullException.ThrowIfNull(forces);
        long sum = 0;
        foreach (Entity target in forces)
        {
            long damage = DamageRules.DirectDamage(weapon, target, 0, 0);
            long bounce = DamageRules.BounceChancePercent(weapon, target, 0, 0);
            long term = damage * (100 - bounce) * weapon.AccuracyPercent * 10000 /
                        ((long)Math.Max(1, target.MaxHealth) * Math.Max(1, weapon.ReloadTicks));
            sum += term * RangePercent(weapon, target) / 100;
        }

        return sum / 10000;
    }

    /// <summary>
    /// The weapon's reach against the target's longest gun, in percent, between 40 and 150; 100 against anything
    /// without a gun that reaches.
    /// </summary>
    public static int RangePercent(WeaponDef weapon, Entity target)
    {
        ArgumentNullException.ThrowIfNull(weapon);
        ArgumentNullException.ThrowIfNull(target);
        IReadOnlyList<WeaponState>? guns = target switch
        {
            Unit u => u.Weapons,
            Structure s => s.Weapons,
            _ => null,
        };
        int longest = 0;
        if (guns != null)
        {
            for (int i = 0; i < guns.Count; i++)
                longest = Math.Max(longest, guns[i].Def.RangeSubunits);
        }

        if (longest == 0)
            return 100;
        long percent = (long)weapon.RangeSubunits * 100 / longest;
        return (int)Math.Clamp(percent, OpponentAi.MinRangePercent, OpponentAi.MaxRangePercent);
    }

    /// <summary>A weapon's score against the forces per mineral it costs on a design.</summary>
    public static long WeaponValue(WeaponDef weapon, IReadOnlyList<Entity> forces)
    {
        ArgumentNullException.ThrowIfNull(weapon);
        return WeaponScore(weapon, forces) * 1000 / ((long)weapon.Cost * Math.Max(1, weapon.Mounts) + 100);
    }

    private static PlatingDef? BestPlating(GameData data, PlayerState me)
    {
        foreach (string id in OpponentAi.PlatingPreference)
        {
            if (data.Plating.TryGet(id, out PlatingDef? plating) && me.IsAvailable(plating))
                return plating;
        }

        return null;
    }

    private static AmmoDef? BestAmmo(GameData data, PlayerState me, WeaponDef weapon)
    {
        foreach (string id in OpponentAi.AmmoPreference)
        {
            if (data.Ammo.TryGet(id, out AmmoDef? ammo) && ammo.Fits(weapon) && me.IsAvailable(ammo))
                return ammo;
        }

        return null;
    }

    private void AddGun(GameData data, PlayerState me, string id, List<string> guns)
    {
        if (data.Weapons.TryGet(id, out WeaponDef? w) && me.IsAvailable(w))
            guns.Add(LoadedId(data, me, w));
    }

    private string LoadedId(GameData data, PlayerState me, WeaponDef weapon)
    {
        AmmoDef? ammo = BestAmmo(data, me, weapon);
        return ammo == null ? weapon.Id : Joined(weapon.Id, ammo.Id);
    }

    private string Joined(string part, string addition)
    {
        if (!joinedIds.TryGetValue((part, addition), out string? id))
        {
            id = part + ":" + addition;
            joinedIds[(part, addition)] = id;
        }

        return id;
    }

    private static IReadOnlyList<string> VersionsOf(string cycleWeapon) =>
        OpponentAi.Upgrades.TryGetValue(cycleWeapon, out IReadOnlyList<string>? versions) ? versions : [cycleWeapon];

    // The cycle's available weapons in order, repeats kept; the common cycle when a personal one has none; the
    // first available early gun when even that has none.
    private List<string> UsableCycle(GameData data, PlayerState me)
    {
        bool personal = OpponentAi.PersonalCycle.TryGetValue(ai.Personality, out IReadOnlyList<string>? cycle);
        List<string> usable = usableWeapons;
        Usable(data, me, personal ? cycle! : OpponentAi.WeaponCycle, usable);
        if (usable.Count == 0 && personal)
            Usable(data, me, OpponentAi.WeaponCycle, usable);
        if (usable.Count == 0)
        {
            foreach (string id in OpponentAi.EarlyWeapons)
            {
                if (data.Weapons.TryGet(id, out WeaponDef? w) && me.IsAvailable(w))
                {
                    usable.Add(id);
                    break;
                }
            }
        }

        return usable;
    }

    private static void Usable(GameData data, PlayerState me, IReadOnlyList<string> cycle, List<string> usable)
    {
        usable.Clear();
        foreach (string id in cycle)
        {
            if (data.Weapons.TryGet(id, out WeaponDef? w) && me.IsAvailable(w))
                usable.Add(id);
        }
    }

    // Hover craft for a raider, else tracks, else wheels, else the first available ground drivetrain of the data.
    private DrivetrainDef? PickDrivetrain(GameData data, PlayerState me)
    {
        if (ai.Personality == AiPersonality.HoverRaider && Available(data, me, "drive_hover") is DrivetrainDef hover)
            return hover;
        if ((Available(data, me, "drive_tracks") ?? Available(data, me, "drive_wheels")) is DrivetrainDef ground)
            return ground;
        foreach (DrivetrainDef d in data.Drivetrains.All)
        {
            if (!d.Wildlife && me.IsAvailable(d) && d.MovementClass != MovementClass.Air)
                return d;
        }

        return null;
    }

    private static DrivetrainDef? Available(GameData data, PlayerState me, string id) =>
        data.Drivetrains.TryGet(id, out DrivetrainDef? d) && me.IsAvailable(d) ? d : null;

    // Whether parts make a design depends on the parts alone, so each answer, yes or no, is asked for only once.
    private UnitTemplateDef? TryDesign(GameSimulation sim, string hull, string drivetrain, string gun, string? second)
    {
        var key = (hull, drivetrain, gun, second ?? string.Empty);
        if (triedDesigns.TryGetValue(key, out UnitTemplateDef? known))
            return known;
        tryWeapons.Clear();
        tryWeapons.Add(gun);
        if (second != null)
            tryWeapons.Add(second);
        UnitTemplateDef? design = sim.TryGetDesign(hull, drivetrain, tryWeapons, null, out UnitTemplateDef? made, out _)
            ? made
            : null;
        triedDesigns[key] = design;
        return design;
    }
}
