namespace Rts.Simulation.Save;

/// <summary>The handicaps a challenge mission can carry; a challenge may combine several.</summary>
[Flags]
public enum ChallengeModifier
{
    /// <summary>No handicap.</summary>
    None = 0,

    /// <summary>Slime waves come twice as often, the first one sooner.</summary>
    SlimeFrenzy = 1,

    /// <summary>The player can't build towers.</summary>
    NoTowers = 2,

    /// <summary>One vehicle factory at most.</summary>
    OneFactory = 4,

    /// <summary>The headquarters upgrades don't count.</summary>
    NoHqUpgrades = 8,

    /// <summary>Rivals start with twice the tech.</summary>
    StrongRivals = 16,

    /// <summary>Everyone sees less far.</summary>
    ThickFog = 32,

    /// <summary>Losing the command post loses the mission.</summary>
    LastStand = 64,
}
