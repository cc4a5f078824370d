/*
 * Pins down AiPersonalities.For, which picks a rival's personality from the match seed, the
 * difficulty and the player number, and the texts shown for each personality. The two easiest
 * levels give Turtle whatever the seed; the levels tested above them share one roll. That roll
 * must be repeatable, so some results are fixed as known values.
 */
using Rts.Simulation.AI;

namespace Rts.Simulation.Tests.AI;

public class AiPersonalitiesTests
{
    [Theory]
    [InlineData(DifficultyLevel.Noob)]
    [InlineData(DifficultyLevel.Beginner)]
    public void RivalsOnTheEasiestLevelsAreAlwaysTurtles(DifficultyLevel level)
    {
        // Tries 8 players with 20 seeds each, 160 calls a level, and includes seed 0.
        for (int player = 0; player < 8; player++)
        {
            for (ulong seed = 0; seed < 20; seed++)
                Assert.Equal(AiPersonality.Turtle, AiPersonalities.For(seed * 7919, level, player));
        }
    }

    [Fact]
    public void FromRegularOnTheRollDependsOnSeedAndPlayerOnlyAndCoversEveryRolledPersonality()
    {
        var seen = new HashSet<AiPersonality>();
        bool playersDiffer = false;
        for (ulong seed = 1; seed <= 64; seed++)
        {
            AiPersonality first = AiPersonalities.For(seed, DifficultyLevel.Regular, 1);
            Assert.Equal(first, AiPersonalities.For(seed, DifficultyLevel.Regular, 1));
            // Regular and Veteran must agree on the same seed and player, as the level takes no
            // part in the roll.
            Assert.Equal(first, AiPersonalities.For(seed, DifficultyLevel.Veteran, 1));
            // One seed out of the 64 where players 1 and 2 differ is enough; they may well agree
            // on others.
            playersDiffer |= first != AiPersonalities.For(seed, DifficultyLevel.Regular, 2);
            seen.Add(first);
        }

        Assert.True(playersDiffer);
        // Both sides are sorted, so only the content counts. It fails if a personality in Rolled
        // never comes up in 64 seeds, or if one outside it does.
        Assert.Equal(AiPersonalities.Rolled.OrderBy(p => p), seen.OrderBy(p => p));
        Assert.DoesNotContain(AiPersonality.Balanced, seen);
    }

    // Worked out by hand from the seed rule: the menu shows these before the mission, so they must never drift.
    [Theory]
    [InlineData(0UL, 0, AiPersonality.HoverRaider)]
    [InlineData(123456789UL, 1, AiPersonality.Artillery)]
    [InlineData(0xDEADBEEFCAFEF00DUL, 3, AiPersonality.Rusher)]
    [InlineData(42UL, 7, AiPersonality.Turtle)]
    public void TheRollOfAKnownSeedAndPlayer(ulong seed, int player, AiPersonality expected) =>
        Assert.Equal(expected, AiPersonalities.For(seed, DifficultyLevel.Experienced, player));

    /// <summary>
    /// The value 9 is no named personality: its name falls back to the number and its description
    /// to the Balanced text.
    /// </summary>
    [Theory]
    [InlineData(AiPersonality.Balanced, "Balanced", "a bit of everything")]
    [InlineData(AiPersonality.Rusher, "Rusher", "attacks early and often with small waves")]
    [InlineData(AiPersonality.Turtle, "Turtle", "digs in behind towers and attacks rarely, in force")]
    [InlineData(AiPersonality.Artillery, "Artillery", "shells you from range: mortars, artillery, rocket batteries")]
    [InlineData(AiPersonality.HoverRaider, "Hover raider", "raids your mines, miners and transports with fast hover craft")]
    [InlineData((AiPersonality)9, "9", "a bit of everything")]
    public void NamesAndDescriptions(AiPersonality personality, string name, string description)
    {
        Assert.Equal(name, AiPersonalities.Name(personality));
        Assert.Equal(description, AiPersonalities.Description(personality));
    }
}
