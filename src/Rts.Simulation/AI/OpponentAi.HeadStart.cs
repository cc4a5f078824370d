using Rts.Simulation.Data;
using Rts.Simulation.Economy;

namespace Rts.Simulation.AI;

public sealed partial class OpponentAi
{
    /// <summary>The share, in percent, of a rival's head-start unlocks spent on headquarters levels.</summary>
    public const int HqSharePercent = 33;

    /// <summary>The headquarters upgrades in the order a rival receives their levels.</summary>
    public static IReadOnlyList<string> HqPriority { get; } = Array.AsReadOnly(
    [
        "builders", "miners", "generator", "storage", "fortification", "starting_mineral", "sight", "command_level",
        "auto_roads",
    ]);

    /// <summary>
    /// Gives a rival its head start at mission start: a third of the unlocks as headquarters levels, applied to its
    /// player, and the rest as research, some of it completed and all of it its blueprints. Returns the levels.
    /// </summary>
    public static Dictionary<string, int> GrantUnlocks(GameSimulation sim, int player, int unlocks,
        AiPersonality personality)
    {
        ArgumentNullException.ThrowIfNull(sim);
        Dictionary<string, int> levels = HqLevelsFor(unlocks);
        HqUpgrades.Apply(sim, player, id => levels.TryGetValue(id, out int level) ? level : 0);
        int spent = 0;
        foreach (int level in levels.Values)
            spent += level;
        (int granted, int completed) = ResearchSplit(unlocks - spent);
        GrantResearch(sim, player, granted, personality, completed);
        return levels;
    }

    /// <summary>
    /// The headquarters levels bought with a third of the unlocks: level 1 of each upgrade in priority order, then
    /// level 2, then level 3, one unlock each; none with fewer than 4 unlocks.
    /// </summary>
    public static Dictionary<string, int> HqLevelsFor(int unlocks)
    {
        var levels = new Dictionary<string, int>(StringComparer.Ordinal);
        long share = Math.Max(0, unlocks) * (long)HqSharePercent;
        if (share < 100)
            return levels;
        long n = share / 100;
        for (int level = 1; level <= 3; level++)
        {
            foreach (string id in HqPriority)
            {
                if (n < 1)
                    return levels;
                HqUpgrade? upgrade = HqUpgrades.Get(id);
                if (upgrade == null || upgrade.MaxLevel < level)
                    continue;
                levels[id] = level;
                n--;
            }
        }

        return levels;
    }

    /// <summary>The research part of a head start: topics granted (four in five, at least one) and how many completed (half).</summary>
    public static (int Granted, int Completed) ResearchSplit(int unlocks)
    {
        int granted = unlocks <= 0 ? 0 : Math.Max(1, (int)(unlocks * 4L / 5));
        return (granted, granted / 2);
    }

    /// <summary>
    /// Picks research topics for a rival one at a time, each at random among the topics whose prerequisites it owns
    /// (one draw of the shared generator per pick), completes the first <paramref name="permanent"/> of them (all
    /// when negative) and makes exactly the picked topics its blueprints. Stops early when nothing is left to pick.
    /// The personality does not change the picks.
    /// </summary>
    public static void GrantResearch(GameSimulation sim, int player, int topics, AiPersonality personality,
        int permanent)
    {
        ArgumentNullException.ThrowIfNull(sim);
        _ = personality;
        PlayerState state = sim.Players[player];
        var picked = new List<ResearchDef>();
        var candidates = new List<ResearchDef>();
        while (picked.Count < topics)
        {
            candidates.Clear();
            foreach (ResearchDef topic in sim.Data.Research.All)
            {
                if (!topic.Wildlife && !Owns(state, picked, topic) && OwnsAllRequired(state, picked, topic))
                    candidates.Add(topic);
            }

            if (candidates.Count == 0)
                break;
            picked.Add(candidates[sim.Random.NextInt(candidates.Count)]);
        }

        int n = permanent < 0 ? picked.Count : Math.Min(permanent, picked.Count);
        for (int i = 0; i < n; i++)
            state.CompleteResearch(picked[i]);
        state.SetBlueprints(picked);
    }

    private static bool Owns(PlayerState state, List<ResearchDef> picked, ResearchDef topic) =>
        state.HasCompleted(topic) || picked.Contains(topic);

    private static bool OwnsAllRequired(PlayerState state, List<ResearchDef> picked, ResearchDef topic)
    {
        foreach (ResearchDef required in topic.RequiresRefs)
        {
            if (!Owns(state, picked, required))
                return false;
        }

        return true;
    }
}
