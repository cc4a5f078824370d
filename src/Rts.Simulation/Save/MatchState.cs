using SimCore;

namespace Rts.Simulation.Save;

/// <summary>The match's end flags: whether it is over, who won, and whether a human victor plays on.</summary>
public class MatchState
{
    /// <summary>The end rules run only when set; the match set-up sets it.</summary>
    public bool VictoryConditionsEnabled;

    /// <summary>The match has ended.</summary>
    public bool IsOver;

    /// <summary>The winner's player id, −1 for nobody.</summary>
    public int Winner = -1;

    /// <summary>The tick at which the match ended.</summary>
    public int EndTick;

    /// <summary>A human who wins keeps playing as <see cref="Victor"/> instead of the match ending.</summary>
    public bool PlayOnAfterVictory;

    /// <summary>The human who has won and plays on, −1 while nobody has.</summary>
    public int Victor = -1;

    /// <summary>The victor won by finishing the objectives.</summary>
    public bool WonByObjectives;

    /// <summary>The mission is a challenge.</summary>
    public bool IsChallenge;

    /// <summary>Adds the saved part of the match state to the state hash; nothing is saved yet.</summary>
    public void AddToHash(ref StateHasher hasher)
    {
    }
}
