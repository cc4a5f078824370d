using SimCore.Data;

namespace Rts.Simulation.Data;

/// <summary>A research topic: what it requires first and what completing it unlocks.</summary>
public class ResearchDef : RtsDefinition
{
    /// <summary>Ids of the topics that must be completed first.</summary>
    public List<string> Requires = new();

    /// <summary>What completing the topic makes available.</summary>
    public ResearchUnlocks Unlocks = new();

    private readonly List<ResearchDef> requiresRefs = new();
    private readonly List<Definition> unlockRefs = new();

    /// <summary>The resolved requirements, in order.</summary>
    public IReadOnlyList<ResearchDef> RequiresRefs => requiresRefs;

    /// <summary>The resolved unlocks: hulls, plating, drivetrains, weapons, ammunition, tools, structures, roads.</summary>
    public IReadOnlyList<Definition> UnlockRefs => unlockRefs;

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
