namespace Rts.Simulation.Save;

/// <summary>The match flags as the mission save keeps them.</summary>
[SaveRecord]
public sealed class MatchSave
{
    /// <summary>Victory and defeat are judged.</summary>
    public bool VictoryConditionsEnabled;

    /// <summary>The match has ended.</summary>
    public bool IsOver;

    /// <summary>The winning player, −1 when none.</summary>
    public int Winner;

    /// <summary>Tick the match ended.</summary>
    public int EndTick;

    /// <summary>The human player plays on after winning.</summary>
    public bool PlayOnAfterVictory;

    /// <summary>The player who won while play went on, −1 when none.</summary>
    public int Victor = -1;

    /// <summary>The win came from the objectives.</summary>
    public bool WonByObjectives;

    /// <summary>The mission is a challenge.</summary>
    public bool IsChallenge;

    /// <summary>The challenge's modifiers.</summary>
    public ChallengeModifier Challenge;
}
