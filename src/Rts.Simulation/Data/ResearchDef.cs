using SimCore.Data;

namespace Rts.Simulation.Data;

/// <summary>A research topic: its price and work, the topics it requires first, what it unlocks and the upgrades it gives.</summary>
public class ResearchDef : RtsDefinition
{
    /// <summary>Price of starting the topic.</summary>
    public int Cost;

    /// <summary>Research work needed to complete it.</summary>
    public int ResearchWork;

    /// <summary>Every player starts the match with the topic completed.</summary>
    public bool ResearchedAtStart;

    /// <summary>Ids of the topics that must be completed first.</summary>
    public List<string> Requires = new();

    /// <summary>What completing the topic makes available.</summary>
    public ResearchUnlocks Unlocks = new();

    /// <summary>Upgrades applied to the player on completion.</summary>
    public List<UpgradeDef> Upgrades = new();

    private readonly List<ResearchDef> requiresRefs = new();
    private readonly List<Definition> unlockRefs = new();

    /// <summary>The resolved requirements, in order.</summary>
    public IReadOnlyList<ResearchDef> RequiresRefs => requiresRefs;

    /// <summary>The resolved unlocks: hulls, plating, drivetrains, weapons, ammunition, tools, structures, roads.</summary>
    public IReadOnlyList<Definition> UnlockRefs => unlockRefs;

    protected override void Validate(List<string> errors)
    {
        Require(Cost >= 0, "cost cannot be negative.", errors);
        Require(ResearchWork > 0, "researchWork must be positive.", errors);
        Require(Requires != null && Unlocks != null && Upgrades != null, "requires, unlocks and upgrades cannot be null.", errors);
        if (Upgrades != null)
        {
            foreach (UpgradeDef upgrade in Upgrades)
                Require(upgrade != null && upgrade.Percent is >= -99 and <= 500, "upgrade percent must be between -99 and 500.", errors);
        }

        if (Requires != null)
            Require(!Requires.Contains(Id), "a topic cannot require itself.", errors);
    }

    protected override void Resolve(GameData data, List<string> errors)
    {
        requiresRefs.Clear();
        unlockRefs.Clear();
        if (Requires == null || Unlocks == null)
            return;

        foreach (string id in Requires)
        {
            ResearchDef? topic = ResolveRef(data.Research, id, "requires", true, errors);
            if (topic != null)
                requiresRefs.Add(topic);
        }

        // Plain table ids only: a plated hull or a loaded weapon is available once its parts are.
        AddAll(data.Hulls, Unlocks.Hulls, "unlocks.hulls", errors);
        AddAll(data.Plating, Unlocks.Plating, "unlocks.plating", errors);
        AddAll(data.Drivetrains, Unlocks.Drivetrains, "unlocks.drivetrains", errors);
        AddAll(data.Weapons, Unlocks.Weapons, "unlocks.weapons", errors);
        AddAll(data.Ammo, Unlocks.Ammo, "unlocks.ammo", errors);
        AddAll(data.Tools, Unlocks.Tools, "unlocks.tools", errors);
        AddAll(data.Structures, Unlocks.Structures, "unlocks.structures", errors);
        AddAll(data.Roads, Unlocks.Roads, "unlocks.roads", errors);
    }

    private void AddAll<T>(DefinitionTable<T> table, List<string>? ids, string field, List<string> errors)
        where T : Definition
    {
        if (ids == null)
            return;
        foreach (string id in ids)
            Add(ResolveRef(table, id, field, true, errors));
    }

    private void Add(Definition? def)
    {
        if (def != null)
            unlockRefs.Add(def);
    }
}
