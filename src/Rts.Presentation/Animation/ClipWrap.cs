namespace Rts.Presentation.Animation;

/// <summary>What a clip does at its end.</summary>
public enum ClipWrap
{
    /// <summary>Starts again.</summary>
    Loop = 0,

    /// <summary>Plays once and stops.</summary>
    Once = 1,

    /// <summary>Holds its last pose.</summary>
    ClampForever = 2,
}
