namespace Rts.Simulation.AI;

// Neither saved nor hashed: the favoured weapons, chosen afresh by every design choice before anything reads them, so
// a continued mission hashes as the one it was saved from; the units ordered in a think, cleared at the start of the
// next, so they never outlive a tick; and the last mine-guard order, which only limits orders within its own tick.
public sealed partial class OpponentAi
{
    /// <summary>
    /// A copy of the commander's memory for the mission save; it shares no collection with the commander. Sets are
    /// written in ascending id and the road claims by row, then column, so the same memory always gives the same
    /// record. Settings that follow from difficulty and play style are not written.
    /// </summary>
    public AiSave CaptureState()
    {
        var save = new AiSave();
        CaptureSaved(save);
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
        ai.RestoreSaved(save);
        return ai;
    }
}
