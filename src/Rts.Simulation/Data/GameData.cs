using System.Diagnostics.CodeAnalysis;
using SimCore.Data;

namespace Rts.Simulation.Data;

/// <summary>
/// The game's definition catalog: fourteen categories, plated hulls and loaded weapons made on demand, and the
/// definitions that only research makes available.
/// </summary>
public class GameData : DataCatalog
{
    private readonly HashSet<Definition> lockedByResearch = new(ReferenceEqualityComparer.Instance);

    // The only state that changes after loading. One catalog serves every simulation of the process, and tests and
    // benchmarks run simulations side by side, so the caches are locked; each combined id still yields one object.
    private readonly Dictionary<string, WeaponDef> loaded = new(StringComparer.Ordinal);
    private readonly Dictionary<string, HullDef> plated = new(StringComparer.Ordinal);
    private readonly Lock cacheLock = new();

    public GameData()
    {
        Hulls = Register<HullDef>("hulls");
        Plating = Register<PlatingDef>("plating");
        Drivetrains = Register<DrivetrainDef>("drivetrains");
        Weapons = Register<WeaponDef>("weapons");
        Ammo = Register<AmmoDef>("ammo");
        Tools = Register<ToolDef>("tools");
        Scenery = Register<SceneryDef>("scenery");
        Structures = Register<StructureDef>("structures");
        TerrainTypes = Register<TerrainTypeDef>("terrainTypes");
        Roads = Register<RoadDef>("roads");
        Templates = Register<UnitTemplateDef>("templates");
        Creatures = Register<CreatureDef>("creatures");
        Items = Register<ItemDef>("items");
        Research = Register<ResearchDef>("research");
    }

    public DefinitionTable<HullDef> Hulls { get; }
    public DefinitionTable<PlatingDef> Plating { get; }
    public DefinitionTable<DrivetrainDef> Drivetrains { get; }
    public DefinitionTable<WeaponDef> Weapons { get; }
    public DefinitionTable<AmmoDef> Ammo { get; }
    public DefinitionTable<ToolDef> Tools { get; }
    public DefinitionTable<SceneryDef> Scenery { get; }
    public DefinitionTable<StructureDef> Structures { get; }
    public DefinitionTable<TerrainTypeDef> TerrainTypes { get; }
    public DefinitionTable<RoadDef> Roads { get; }
    public DefinitionTable<UnitTemplateDef> Templates { get; }
    public DefinitionTable<CreatureDef> Creatures { get; }
    public DefinitionTable<ItemDef> Items { get; }
    public DefinitionTable<ResearchDef> Research { get; }

    /// <summary>Definitions a player may use only after a completed research unlocked them (by identity).</summary>
    public IReadOnlySet<Definition> LockedByResearch => lockedByResearch;

    /// <summary>A hull by its id, or a plated hull by "hull:plating"; the same id always gives the same object.</summary>
    public bool TryGetHull(string? id, [MaybeNullWhen(false)] out HullDef hull)
    {
        hull = null;
        if (string.IsNullOrEmpty(id))
            return false;
        int colon = id.IndexOf(':', StringComparison.Ordinal);
        if (colon < 0)
            return Hulls.TryGet(id, out hull);
        if (!Hulls.TryGet(id[..colon], out HullDef? baseHull) || !Plating.TryGet(id[(colon + 1)..], out PlatingDef? plating))
            return false;

        lock (cacheLock)
        {
            if (plated.TryGetValue(id, out HullDef? cached) && cached.BaseHull == baseHull && cached.Plating == plating)
            {
                hull = cached;
                return true;
            }

            HullDef made;
            try
            {
                made = baseHull.WithPlating(plating);
            }
            catch (OverflowException)
            {
                return false;
            }

            plated[id] = made;
            hull = made;
            return true;
        }
    }

    /// <summary>A weapon by its id, or a loaded weapon by "weapon:ammo" when the ammunition fits; one object per id.</summary>
    public bool TryGetWeapon(string? id, [MaybeNullWhen(false)] out WeaponDef weapon)
    {
        weapon = null;
        if (string.IsNullOrEmpty(id))
            return false;
        int colon = id.IndexOf(':', StringComparison.Ordinal);
        if (colon < 0)
            return Weapons.TryGet(id, out weapon);
        if (!Weapons.TryGet(id[..colon], out WeaponDef? baseWeapon) || !Ammo.TryGet(id[(colon + 1)..], out AmmoDef? ammo)
            || !ammo.Fits(baseWeapon))
        {
            return false;
        }

        lock (cacheLock)
        {
            if (loaded.TryGetValue(id, out WeaponDef? cached) && cached.BaseWeapon == baseWeapon && cached.Ammo == ammo)
            {
                weapon = cached;
                return true;
            }

            WeaponDef made;
            try
            {
                made = baseWeapon.WithAmmo(ammo);
            }
            catch (OverflowException)
            {
                // Scaled values beyond what the rules can hold: no such weapon rather than a crash mid-match.
                return false;
            }

            loaded[id] = made;
            weapon = made;
            return true;
        }
    }

    /// <summary>Every ammunition the weapon can load, in table order.</summary>
    public IEnumerable<AmmoDef> AmmoFor(WeaponDef weapon)
    {
        foreach (AmmoDef ammo in Ammo.All)
        {
            if (ammo.Fits(weapon))
                yield return ammo;
        }
    }

    protected override void OnLoaded(List<string> errors)
    {
        CheckResearchCycles(errors);

        lockedByResearch.Clear();
        foreach (ResearchDef topic in Research.All)
        {
            if (topic.UnlockRefs == null)
                continue;
            foreach (Definition def in topic.UnlockRefs)
            {
                if (def == null)
                    continue;
                if (def is RtsDefinition { Wildlife: true })
                    errors.Add("ResearchDef '" + topic.Id + "': '" + def.Id + "' is wildlife only and can't be unlocked.");
                lockedByResearch.Add(def);
            }
        }

        AddWildlife(Hulls);
        AddWildlife(Drivetrains);
        AddWildlife(Weapons);
        AddWildlife(Tools);
        AddWildlife(Templates);
        foreach (StructureDef structure in Structures.All)
        {
            if (structure.UpgradeOnly || structure.StartOnly)
                lockedByResearch.Add(structure);
        }
    }

    private void AddWildlife<T>(DefinitionTable<T> table)
        where T : RtsDefinition
    {
        foreach (T def in table.All)
        {
            if (def.Wildlife)
                lockedByResearch.Add(def);
        }
    }

    // Depth-first over the requirements with an explicit stack, so that a long chain in the data cannot overflow
    // the call stack. Reports only the first loop met, naming the topic at which it closes.
    private void CheckResearchCycles(List<string> errors)
    {
        const int OnPath = 1;
        const int Finished = 2;
        var marks = new Dictionary<ResearchDef, int>(ReferenceEqualityComparer.Instance);
        var path = new Stack<(ResearchDef Topic, int Next)>();
        foreach (ResearchDef root in Research.All)
        {
            if (marks.ContainsKey(root))
                continue;
            marks[root] = OnPath;
            path.Push((root, 0));
            while (path.Count > 0)
            {
                (ResearchDef topic, int next) = path.Pop();
                IReadOnlyList<ResearchDef>? requires = topic.RequiresRefs;
                if (requires == null || next >= requires.Count)
                {
                    marks[topic] = Finished;
                    continue;
                }

                path.Push((topic, next + 1));
                ResearchDef required = requires[next];
                if (required == null)
                    continue;
                if (!marks.TryGetValue(required, out int mark))
                {
                    marks[required] = OnPath;
                    path.Push((required, 0));
                }
                else if (mark == OnPath)
                {
                    errors.Add("ResearchDef '" + required.Id + "': research requirements form a loop.");
                    return;
                }
            }
        }
    }
}
