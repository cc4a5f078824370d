namespace Rts.Presentation.Sound;

/// <summary>What a match sound is for, which sets how long it runs, how loud it is made and how it is built.</summary>
public enum SoundKind
{
    /// <summary>A weapon firing: short and punchy, under the alerts.</summary>
    Weapon,

    /// <summary>A shot landing.</summary>
    Impact,

    /// <summary>Something destroyed: longer and lower for bigger things.</summary>
    Death,

    /// <summary>Slimes and crawling creatures: spits, bites, hurts, hops, chitters.</summary>
    Creature,

    /// <summary>A chime that tells the player something happened, heard wherever the camera is.</summary>
    Alert,

    /// <summary>Small mechanical noises: footsteps and turret servos.</summary>
    Mechanism,

    /// <summary>A falling shell's whistle, heard for its last second and a half.</summary>
    Whistle,

    /// <summary>A launch-pad rocket leaving the planet.</summary>
    Launch,

    /// <summary>A sound that plays on repeat while something goes on (engines, fire, building).</summary>
    Loop,

    /// <summary>The planet's background bed, one per landscape, on repeat for the whole match.</summary>
    Ambience,
}
