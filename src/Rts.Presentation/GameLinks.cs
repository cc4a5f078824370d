using Rts.Simulation;

namespace Rts.Presentation;

/// <summary>Links out of the game; no feedback address is configured, so there is no feedback form.</summary>
public static class GameLinks
{
    /// <summary>Always false: the HUD and the menu offer no feedback link.</summary>
    public const bool HasFeedbackForm = false;

    /// <summary>
    /// Opens nothing while no feedback address is configured; the planet, difficulty and mission length it takes are
    /// what a form would be filled in with.
    /// </summary>
    public static void OpenFeedbackForm(string? _, DifficultyLevel _1, int _2)
    {
    }
}
