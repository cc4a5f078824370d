namespace Rts.Presentation.Sound;

/// <summary>One key the sound director plays, what kind of sound it is, and how many takes are made of it.</summary>
/// <param name="Key">The key, which is also the clip name of a packaged sound that replaces the made one.</param>
/// <param name="Kind">What the sound is for.</param>
/// <param name="Variants">Takes made of it; keys heard many times a second get several, so a battle doesn't drone.</param>
public readonly record struct SoundKey(string Key, SoundKind Kind, int Variants)
{
    /// <summary>True for the sounds that play on repeat.</summary>
    public bool Loops => Kind is SoundKind.Loop or SoundKind.Ambience;
}
