using SimCore;

namespace Rts.Simulation.AI;

public sealed partial class OpponentAi
{
    /// <summary>
    /// A copy of the commander's memory for the mission save; it shares no collection with the commander. Sets are
    /// written in ascending id and the road claims by row, then column, so the same memory always gives the same
    /// record. Settings that follow from difficulty and play style are not written.
    /// </summary>
    public AiSave CaptureState()
    {
        var save = new AiSave
        {
            Player = Player,
            Difficulty = Difficulty,
            EnemyStarts = new List<TileCoord>(enemyBases),
            SeenStructures = new List<int>(seenStructures),
            Personality = Personality,
            Status = Status,
            Flanks = Flanks,
            RetreatsDamaged = RetreatsDamaged,
            Patrols = Patrols,
            Harasses = Harasses,
            Adapts = Adapts,
        };
        Army.Capture(save);
        Repairs.Capture(save);
        BuildOrder.Capture(save);
        Scouting.Capture(save);
        Designs.Capture(save);
        PatrolsAndRaids.Capture(save);
        Targeting.Capture(save);
        Miners.Capture(save);
        Placement.Capture(save);
        return save;
    }

    /// <summary>
    /// A working commander from a saved record: made anew from its player and difficulty, given its play style once,
    /// then its memory. What the record lacks (sets, claims, status of older files) starts empty; the adaptation's
    /// favourites start empty and the last mine-guard order as never.
    /// </summary>
    public static OpponentAi RestoreState(AiSave save)
    {
        ArgumentNullException.ThrowIfNull(save);
        if (!Enum.IsDefined(save.Personality))
            throw new ArgumentOutOfRangeException(nameof(save), save.Personality, "Unknown AI personality.");
        var ai = new OpponentAi(save.Player, save.Difficulty);
        ai.SetPersonality(save.Personality);
        ai.enemyBases.AddRange(save.EnemyStarts ?? []);
        AddAll(ai.seenStructures, save.SeenStructures);
        ai.Army.Restore(save);
        ai.Repairs.Restore(save);
        ai.Status = save.Status ?? string.Empty;
        ai.Placement.Restore(save);
        ai.BuildOrder.Restore(save);
        ai.Flanks = save.Flanks;
        ai.RetreatsDamaged = save.RetreatsDamaged;
        ai.Patrols = save.Patrols;
        ai.Harasses = save.Harasses;
        ai.Adapts = save.Adapts;
        ai.Scouting.Restore(save);
        ai.Designs.Restore(save);
        ai.PatrolsAndRaids.Restore(save);
        ai.Targeting.Restore(save);
        ai.Miners.Restore(save);

        return ai;
    }

    internal static void AddAll(SortedSet<int> set, List<int>? ids)
    {
        foreach (int id in ids ?? [])
            set.Add(id);
    }
}
