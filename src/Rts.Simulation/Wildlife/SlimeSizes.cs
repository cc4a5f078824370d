using SimCore;

namespace Rts.Simulation.Wildlife;

/// <summary>What a slime's size (1 tiny to 5 very large) makes of its health, damage, speed, loot and looks.</summary>
public static class SlimeSizes
{
    /// <summary>Number of sizes.</summary>
    public const int Count = 5;

    /// <summary>The smallest size.</summary>
    public const int Tiny = 1;

    /// <summary>Size 2.</summary>
    public const int Small = 2;

    /// <summary>Size 3, also what an unknown size counts as.</summary>
    public const int Medium = 3;

    /// <summary>Size 4.</summary>
    public const int Large = 4;

    /// <summary>The largest size.</summary>
    public const int VeryLarge = 5;

    private static readonly string[] Names = { "Tiny", "Small", "Medium", "Large", "Very Large" };
    private static readonly int[] Health = { 55, 80, 100, 150, 220 };
    private static readonly int[] Damage = { 60, 80, 100, 140, 190 };
    private static readonly int[] Speed = { 125, 110, 100, 80, 65 };
    private static readonly int[] Gold = { 15, 25, 30, 45, 65 };
    private static readonly int[] Drawn = { 65, 82, 100, 130, 165 };
    private static readonly int[] ThreeEyeTargetCount = { 2, 3, 3, 4, 5 };

    // Odds of each size in percent, one row per threat level: bigger slimes only as the threat grows.
    private static readonly int[][] ChanceByThreat =
    {
        new[] { 38, 36, 26, 0, 0 },
        new[] { 30, 30, 25, 15, 0 },
        new[] { 25, 27, 26, 17, 5 },
        new[] { 22, 26, 26, 18, 8 },
        new[] { 16, 22, 26, 22, 14 },
    };

    private static readonly Func<int, int> Weight = w => w;

    /// <summary>The table index of a size: 0 or less counts as medium, above 5 as 5.</summary>
    internal static int Index(int size) => size <= 0 ? Medium - 1 : size > Count ? Count - 1 : size - 1;

    /// <summary>Draws the size of a new slime with the odds of the current slime threat level.</summary>
    public static int Pick(GameSimulation sim)
    {
        int level = IntMath.Clamp(sim.SlimeWaves.ThreatLevel, 1, SlimeWaveSystem.MaxThreatLevel);
        return sim.Random.NextWeighted(ChanceByThreat[level - 1], Weight) + 1;
    }

    /// <summary>Health percent of a slime of this size.</summary>
    public static int HealthPercent(int size) => Health[Index(size)];

    /// <summary>Damage percent of a slime of this size.</summary>
    public static int DamagePercent(int size) => Damage[Index(size)];

    /// <summary>Speed percent of a slime of this size.</summary>
    public static int SpeedPercent(int size) => Speed[Index(size)];

    /// <summary>Whole gold units a raiding slime of this size carries off per theft.</summary>
    public static int CarryGold(int size) => Gold[Index(size)];

    /// <summary>Percent by which the slime's model is drawn.</summary>
    public static int DrawnPercent(int size) => Drawn[Index(size)];

    /// <summary>Display name of the size.</summary>
    public static string Name(int size) => Names[Index(size)];

    /// <summary>Targets one firing of a three-eyed slime of this size covers.</summary>
    public static int ThreeEyeTargets(int size) => ThreeEyeTargetCount[Index(size)];
}
