using Rts.Simulation;
using Rts.Simulation.Data;

namespace Rts.Presentation.UI;

/// <summary>What the runner recorded when it saved a finished mission, as the end-of-match toasts read it.</summary>
public sealed record MissionAwards(
    IReadOnlyList<ItemDef>? ChallengeItems,
    ItemDef? VeteranItem,
    DifficultyLevel? UnlockedByWin,
    ResearchDef? SectorBonus,
    string? PlanetName)
{
    /// <summary>Nothing awarded.</summary>
    public static MissionAwards None { get; } = new(null, null, null, null, null);

    /// <summary>The runner's end-of-mission fields as they stand now.</summary>
    public static MissionAwards From(SimulationRunner runner)
    {
        ArgumentNullException.ThrowIfNull(runner);
        return new MissionAwards(runner.ChallengeItems, runner.VeteranItem, runner.UnlockedByWin, runner.SectorBonus, runner.PlanetName);
    }
}
