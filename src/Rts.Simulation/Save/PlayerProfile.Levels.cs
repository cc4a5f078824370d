using System.Diagnostics.CodeAnalysis;
using Rts.Simulation.Data;
using Rts.Simulation.Map;
using SimCore;

namespace Rts.Simulation.Save;

public sealed partial class PlayerProfile
{
    /// <summary>The headquarters upgrade that opens difficulty levels on every planet without winning those below.</summary>
    public const string CommandLevelUpgrade = "command_level";

    /// <summary>The generator stream of the sector bonus draw.</summary>
    public const ulong SectorBonusStream = 54;

    private const int HighestLevel = ProfileStats.DifficultyCount - 1;

    /// <summary>The planet's won levels, 0 .. 5; 0 for a planet without a record.</summary>
    public int LevelsWon(string? planetName) =>
        Planet(planetName, false) is { } planet ? IntMath.Clamp(planet.LevelsWon, 0, ProfileStats.DifficultyCount) : 0;

    /// <summary>The highest level that may be launched on the planet: one above the won ones, or the command level.</summary>
    public int HighestUnlocked(string? planetName) =>
        Math.Min(Math.Max(LevelsWon(planetName), HqLevel(CommandLevelUpgrade)), HighestLevel);

    /// <summary>The level may be launched on the planet.</summary>
    public bool IsUnlocked(string? planetName, int level) => level <= HighestUnlocked(planetName);

    /// <summary>Every level of the planet is won, so its challenge may be launched.</summary>
    public bool ChallengeOpen(string? planetName) => LevelsWon(planetName) >= ProfileStats.DifficultyCount;

    /// <summary>
    /// Records a won mission: the level and every level below it count as won. True when this opened a further level;
    /// false when it was won before, was the top level, or the planet's name cleans to nothing.
    /// </summary>
    public bool RecordWin(string? planetName, int level)
    {
        PlanetRecord? planet = Planet(planetName, true);
        if (planet == null || level < planet.LevelsWon)
            return false;
        planet.LevelsWon = Math.Min(level + 1, ProfileStats.DifficultyCount);
        return level + 1 < ProfileStats.DifficultyCount;
    }

    /// <summary>Every planet of the sector has all its levels won.</summary>
    public bool SectorConquered(string? sectorName)
    {
        if (Sectors.Clean(sectorName) == null)
            return false;
        foreach (string planet in Sectors.Planets(sectorName))
        {
            if (LevelsWon(planet) < ProfileStats.DifficultyCount)
                return false;
        }

        return true;
    }

    /// <summary>
    /// Gives the bonus blueprint of a conquered sector, once per sector: a topic drawn from those the profile does not
    /// own but could buy now, wildlife topics aside. A sector without such a topic stays unclaimed for a later win.
    /// </summary>
    public bool TryClaimSectorBonus(GameData data, string? sectorName, [NotNullWhen(true)] out ResearchDef? bonus)
    {
        ArgumentNullException.ThrowIfNull(data);
        bonus = null;
        string? key = Sectors.Clean(sectorName)?.ToLowerInvariant();
        SectorBonuses ??= new List<string?>();
        if (key == null || SectorBonuses.Contains(key) || !SectorConquered(sectorName))
            return false;

        var candidates = new List<ResearchDef>();
        foreach (ResearchDef topic in data.Research.All)
        {
            if (!topic.Wildlife && !Owns(topic) && topic.RequiresRefs.All(Owns))
                candidates.Add(topic);
        }

        if (candidates.Count == 0)
            return false;

        ulong seed = PlanetNames.ToSeed("bonus " + key) ^ unchecked((ulong)(long)Visits);
        var random = new DeterministicRandom(seed, SectorBonusStream);
        bonus = candidates[random.NextInt(candidates.Count)];
        Research ??= new List<string?>();
        Research.Add(bonus.Id);
        SectorBonuses.Add(key);
        return true;
    }
}
