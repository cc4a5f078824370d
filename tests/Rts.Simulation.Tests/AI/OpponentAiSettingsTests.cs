/*
 * Checks the settings a computer opponent derives from its difficulty and personality, and the
 * state it starts with, without building a simulation. The constructor takes the difficulty, and
 * SetPersonality then replaces the Balanced default, so the tests that vary the personality call
 * it before reading a setting.
 */
using Rts.Simulation.AI;

namespace Rts.Simulation.Tests.AI;

public class OpponentAiSettingsTests
{
    /// <summary>
    /// In these rows think, builders, miners and gap follow the difficulty alone, while the
    /// personality changes wave, labs and towers. A Rusher's wave is half the Balanced one, rounded
    /// down (7 gives 3), a Turtle's one and a half times it (7 gives 10). Balanced waves don't grow
    /// steadily with difficulty: 10, 7, 8.
    /// </summary>
    [Theory]
    //          difficulty,         personality,                 think, wave, builders, miners, labs, towers, gap
    [InlineData(AiDifficulty.Easy, AiPersonality.Balanced, 30, 10, 2, 2, 1, 2, 3000)]
    [InlineData(AiDifficulty.Normal, AiPersonality.Balanced, 15, 7, 3, 3, 2, 2, 2400)]
    [InlineData(AiDifficulty.Hard, AiPersonality.Balanced, 8, 8, 3, 4, 3, 2, 1800)]
    [InlineData(AiDifficulty.Hard, AiPersonality.Rusher, 8, 4, 3, 4, 1, 0, 1800)]
    [InlineData(AiDifficulty.Easy, AiPersonality.Rusher, 30, 5, 2, 2, 1, 0, 3000)]
    [InlineData(AiDifficulty.Normal, AiPersonality.Rusher, 15, 3, 3, 3, 1, 0, 2400)]
    [InlineData(AiDifficulty.Easy, AiPersonality.Turtle, 30, 15, 2, 2, 1, 6, 3000)]
    [InlineData(AiDifficulty.Normal, AiPersonality.Turtle, 15, 10, 3, 3, 2, 6, 2400)]
    [InlineData(AiDifficulty.Hard, AiPersonality.Artillery, 8, 8, 3, 4, 3, 2, 1800)]
    [InlineData(AiDifficulty.Normal, AiPersonality.HoverRaider, 15, 4, 3, 3, 2, 1, 2400)]
    [InlineData(AiDifficulty.Hard, AiPersonality.HoverRaider, 8, 5, 3, 4, 3, 1, 1800)]
    public void DifficultyAndPersonalityGiveTheSettings(AiDifficulty difficulty, AiPersonality personality, int think,
        int wave, int builders, int miners, int labs, int towers, int gap)
    {
        var ai = new OpponentAi(1, difficulty);
        ai.SetPersonality(personality);

        Assert.Equal((think, wave, builders, miners, labs, towers, gap),
            (ai.ThinkInterval, ai.WaveSize, ai.MaxBuilders, ai.MaxMiners, ai.MaxLabs, ai.MaxTowers, ai.WaveGapTicks));
        Assert.Equal(personality, ai.Personality);
    }

    [Fact]
    public void ANewCommanderHasAnEmptyMemoryAndNoVeteranBehaviours()
    {
        var ai = new OpponentAi(2, AiDifficulty.Normal);

        // Balanced applies here because SetPersonality was not called.
        Assert.Equal(AiPersonality.Balanced, ai.Personality);
        Assert.Equal(string.Empty, ai.Status);
        Assert.Equal(-1, ai.Towers.GuardOrderedTick);
        // Joined with ||, so a single behaviour switched on by default fails the test, though the
        // failure won't say which.
        Assert.False(ai.Adapts || ai.Flanks || ai.RetreatsDamaged || ai.Patrols || ai.Harasses || ai.Army.HasGather);
        Assert.Empty(ai.EnemyBases);
        Assert.Empty(ai.SeenStructures);
        Assert.Equal(0, ai.Army.NextWaveTick);
    }

    /// <summary>
    /// The constructor itself must throw, so a bad difficulty never yields a commander.
    /// </summary>
    [Fact]
    public void AnUnknownDifficultyIsRefused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new OpponentAi(1, (AiDifficulty)3));

    [Fact]
    public void HoldingTheFirstAttackNeverBringsItEarlier()
    {
        var ai = new OpponentAi(1, AiDifficulty.Easy);

        ai.HoldFirstAttackUntil(5400);
        // 3000 is earlier than the 5400 already held, so it changes nothing; the later 6000 does
        // move both the wave and the harassing tick.
        ai.HoldFirstAttackUntil(3000);

        Assert.Equal((5400, 5400), (ai.Army.NextWaveTick, ai.PatrolsAndRaids.NextHarassTick));
        ai.HoldFirstAttackUntil(6000);
        Assert.Equal((6000, 6000), (ai.Army.NextWaveTick, ai.PatrolsAndRaids.NextHarassTick));
    }

    /// <summary>
    /// The last row casts a bare 7 to the enum: it gets Balanced's 25 percent instead of an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData(AiPersonality.Balanced, 25)]
    [InlineData(AiPersonality.Rusher, 10)]
    [InlineData(AiPersonality.Turtle, 40)]
    [InlineData(AiPersonality.Artillery, 30)]
    [InlineData(AiPersonality.HoverRaider, 15)]
    [InlineData((AiPersonality)7, 25)]
    public void TheShareOfTheArmyKeptHome(AiPersonality personality, int percent)
    {
        var ai = new OpponentAi(0, AiDifficulty.Hard);
        ai.SetPersonality(personality);
        Assert.Equal(percent, ai.GuardPercent);
    }

    /// <summary>
    /// The bonus is static and depends on difficulty alone, rising by 100 a step from none on Easy.
    /// </summary>
    [Theory]
    [InlineData(AiDifficulty.Easy, 0)]
    [InlineData(AiDifficulty.Normal, 100)]
    [InlineData(AiDifficulty.Hard, 200)]
    public void TheStartingMineralBonus(AiDifficulty difficulty, int bonus) =>
        Assert.Equal(bonus, OpponentAi.StartingMineralBonus(difficulty));
}
