using SimCore;

namespace Rts.Simulation.Save;

/// <summary>
/// The match's end flags: whether it is over, who won, whether a human victor plays on, and its challenge; saved and
/// hashed in the order declared.
/// </summary>
[SavedIn(typeof(MatchSave))]
public partial class MatchState
{
    /// <summary>The end rules run only when set; the match set-up sets it.</summary>
    [Saved(0, Hash = 0)]
    public bool VictoryConditionsEnabled;

    /// <summary>The match has ended.</summary>
    [Saved(1, Hash = 1)]
    public bool IsOver;

    /// <summary>The winner's player id, −1 for nobody.</summary>
    [Saved(2, Hash = 2)]
    public int Winner = -1;

    /// <summary>The tick at which the match ended.</summary>
    [Saved(3, Hash = 3)]
    public int EndTick;

    /// <summary>A human who wins keeps playing as <see cref="Victor"/> instead of the match ending.</summary>
    [Saved(4, Hash = 4)]
    public bool PlayOnAfterVictory;

    /// <summary>The human who has won and plays on, −1 while nobody has.</summary>
    [Saved(5, Hash = 5, Missing = -1)]
    public int Victor = -1;

    /// <summary>The victor won by finishing the objectives rather than by beating every rival.</summary>
    [Saved(6, Hash = 6)]
    public bool WonByObjectives;

    /// <summary>The mission is a challenge.</summary>
    [Saved(7, Hash = 7)]
    public bool IsChallenge;

    /// <summary>The challenge's handicaps.</summary>
    [Saved(8, Hash = 8)]
    public ChallengeModifier Challenge;
}
