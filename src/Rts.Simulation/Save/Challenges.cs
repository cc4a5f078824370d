using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;

namespace Rts.Simulation.Save;

/// <summary>
/// The handicaps of a challenge mission: their names, what they change at the start, the buildings they forbid the
/// human player, the last-stand defeat and the reward. The restrictions never bind a rival commander.
/// </summary>
public static class Challenges
{
    /// <summary>How much of its sight a player keeps in thick fog, percent.</summary>
    public const int ThickFogSightPercent = 70;

    /// <summary>How much of the wave timings remains in a slime frenzy, percent.</summary>
    public const int SlimeFrenzyTimePercent = 50;

    /// <summary>The seven single modifiers in ascending order; every list of modifiers walks them so.</summary>
    public static IReadOnlyList<ChallengeModifier> All { get; } = Array.AsReadOnly(new[]
    {
        ChallengeModifier.SlimeFrenzy, ChallengeModifier.NoTowers, ChallengeModifier.OneFactory,
        ChallengeModifier.NoHqUpgrades, ChallengeModifier.StrongRivals, ChallengeModifier.ThickFog,
        ChallengeModifier.LastStand,
    });

    /// <summary>The display name of a single modifier; any other value (a combination, none) gives its enum text.</summary>
    public static string Name(ChallengeModifier m) => m switch
    {
        ChallengeModifier.SlimeFrenzy => "Slime frenzy",
        ChallengeModifier.NoTowers => "No towers",
        ChallengeModifier.OneFactory => "One factory",
        ChallengeModifier.NoHqUpgrades => "No HQ upgrades",
        ChallengeModifier.StrongRivals => "Strong rivals",
        ChallengeModifier.ThickFog => "Thick fog",
        ChallengeModifier.LastStand => "Last stand",
        _ => m.ToString(),
    };

    /// <summary>The one-line description of a single modifier; empty for any other value.</summary>
    public static string Description(ChallengeModifier m) => m switch
    {
        ChallengeModifier.SlimeFrenzy => "Slime waves come twice as often, the first one sooner.",
        ChallengeModifier.NoTowers => "You can't build towers.",
        ChallengeModifier.OneFactory => "One vehicle factory at most.",
        ChallengeModifier.NoHqUpgrades => "Your HQ upgrades don't count.",
        ChallengeModifier.StrongRivals => "Rivals start with twice the tech.",
        ChallengeModifier.ThickFog => string.Format(CultureInfo.InvariantCulture, "Everyone sees {0}% less far.",
            100 - ThickFogSightPercent),
        ChallengeModifier.LastStand => "Lose your command post and you lose the mission.",
        _ => string.Empty,
    };

    /// <summary>Whether the mission is a challenge carrying any of the given modifiers.</summary>
    public static bool Has(GameSimulation sim, ChallengeModifier m)
    {
        ArgumentNullException.ThrowIfNull(sim);
        return sim.Match.IsChallenge && (m & sim.Match.Challenge) != 0;
    }

    /// <summary>How many of the single modifiers are set.</summary>
    public static int Count(ChallengeModifier mods)
    {
        int count = 0;
        foreach (ChallengeModifier m in All)
        {
            if ((mods & m) != 0)
                count++;
        }

        return count;
    }

    /// <summary>The special items a won challenge gives: one more than its modifiers.</summary>
    public static int RewardItems(ChallengeModifier mods) => Count(mods) + 1;

    /// <summary>
    /// Whether a challenge modifier forbids the human player to build this structure, with the reason: no towers at
    /// all, or no second vehicle factory (sites placed earlier in the same tick count). Changes nothing.
    /// </summary>
    public static bool Blocks(GameSimulation sim, int player, StructureDef def, [NotNullWhen(true)] out string? reason)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(def);
        reason = null;
        if (!sim.Match.IsChallenge || VictorySystem.IsAi(sim, player))
            return false;
        if (Has(sim, ChallengeModifier.NoTowers) && def.Kind == StructureKind.Defense)
            reason = "Challenge: no towers.";
        else if (Has(sim, ChallengeModifier.OneFactory) && def.Kind == StructureKind.Factory && Factories(sim, player) > 0)
            reason = "Challenge: one vehicle factory only.";
        return reason != null;
    }

    /// <summary>
    /// Sets the challenge on a new mission, as the last step of its set-up: marks the match as a challenge, speeds
    /// up the slime waves in a frenzy and cuts every player's sight in thick fog (on top of the sight upgrades).
    /// </summary>
    public static void ApplyAtStart(GameSimulation sim, ChallengeModifier mods)
    {
        ArgumentNullException.ThrowIfNull(sim);
        sim.Match.Challenge = mods;
        sim.Match.IsChallenge = true;
        if (Has(sim, ChallengeModifier.SlimeFrenzy))
        {
            var waves = sim.SlimeWaves;
            waves.Configure(waves.FirstWaveAfterSeconds * SlimeFrenzyTimePercent / 100,
                waves.WaveEverySeconds * SlimeFrenzyTimePercent / 100, waves.WaveSizePercent, waves.SlimesPerSpawnPoint);
        }

        if (Has(sim, ChallengeModifier.ThickFog))
        {
            foreach (PlayerState p in sim.Players)
                p.SightPercent = Math.Max(1, p.SightPercent * ThickFogSightPercent / 100);
        }
    }

    /// <summary>
    /// Whether a last-stand challenge has just been lost by this player: a human who has had a command post in this
    /// mission and has none now.
    /// </summary>
    public static bool LostLastStand(GameSimulation sim, PlayerState player, bool hasCommandPost)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(player);
        return Has(sim, ChallengeModifier.LastStand) && !VictorySystem.IsAi(sim, player.Id) && player.HadCommandPost
            && !hasCommandPost;
    }

    // The player's vehicle factories of every factory definition, sites registered this tick included.
    private static int Factories(GameSimulation sim, int player)
    {
        int count = 0;
        foreach (StructureDef def in sim.Data.Structures.All)
        {
            if (def.Kind == StructureKind.Factory)
                count += BuildStructureCommand.CountWithNew(sim, player, def);
        }

        return count;
    }
}
