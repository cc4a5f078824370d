using SimCore;

namespace Rts.Simulation.AI;

/// <summary>The rivals' personalities: which one a rival of a planet gets, and how the menu names it.</summary>
public static class AiPersonalities
{
    /// <summary>The stream of a rival's personality roll.</summary>
    public const ulong RollStream = 54;

    /// <summary>Mixed into the map seed so the roll does not follow the map's own draws.</summary>
    public const ulong RollSalt = 0x2B992DDFA23249D6;

    /// <summary>The personalities a roll can give, in roll order; a balanced rival is never rolled.</summary>
    public static IReadOnlyList<AiPersonality> Rolled { get; } = Array.AsReadOnly(
        [AiPersonality.Rusher, AiPersonality.Turtle, AiPersonality.Artillery, AiPersonality.HoverRaider]);

    /// <summary>
    /// The personality of a rival on a planet: always a turtle on the two easiest levels, otherwise rolled from the
    /// map seed and the player alone, so the menu can show it before the mission starts and the match start agrees.
    /// </summary>
    public static AiPersonality For(ulong mapSeed, DifficultyLevel level, int player)
    {
        if (level < DifficultyLevel.Regular)
            return AiPersonality.Turtle;
        ulong seed = mapSeed ^ (unchecked((ulong)(player + 1)) << 32) ^ RollSalt;
        var random = new DeterministicRandom(seed, RollStream);
        return Rolled[random.NextInt(Rolled.Count)];
    }

    /// <summary>The personality's display name: the enum value's name, with a space in "Hover raider".</summary>
    public static string Name(AiPersonality personality) =>
        personality == AiPersonality.HoverRaider ? "Hover raider" : personality.ToString();

    /// <summary>One line on how the personality plays.</summary>
    public static string Description(AiPersonality personality) => personality switch
    {
        AiPersonality.Rusher => "attacks early and often with small waves",
        AiPersonality.Turtle => "digs in behind towers and attacks rarely, in force",
        AiPersonality.Artillery => "shells you from range: mortars, artillery, rocket batteries",
        AiPersonality.HoverRaider => "raids your mines, miners and transports with fast hover craft",
        _ => "a bit of everything",
    };
}
