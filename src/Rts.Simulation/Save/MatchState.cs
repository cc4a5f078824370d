using SimCore;

namespace Rts.Simulation.Save;

/// <summary>The match's end flags: whether it is over, who won, whether a human victor plays on, and its challenge.</summary>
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

    /// <summary>The victor won by finishing the objectives rather than by beating every rival.</summary>
    public bool WonByObjectives;

    /// <summary>The mission is a challenge.</summary>
    public bool IsChallenge;

    /// <summary>The challenge's handicaps.</summary>
    public ChallengeModifier Challenge;

    /// <summary>Adds the flags to the state hash, in the order the mission save keeps them.</summary>
    public void AddToHash(ref StateHasher hasher)
    {
        hasher.Add(VictoryConditionsEnabled);
        hasher.Add(IsOver);
        hasher.Add(Winner);
        hasher.Add(EndTick);
        hasher.Add(PlayOnAfterVictory);
        hasher.Add(Victor);
        hasher.Add(WonByObjectives);
        hasher.Add(IsChallenge);
        hasher.Add((int)Challenge);
    }
}
