namespace Platform.Audio;

/// <summary>What the game hands the mixing side about one voice.</summary>
internal enum MixCommandKind
{
    /// <summary>The voice starts at <see cref="MixCommand.Position"/> with <see cref="MixCommand.Settings"/>.</summary>
    Start,

    /// <summary>The voice falls silent and is let go.</summary>
    Stop,

    /// <summary>The voice is heard from now on with new <see cref="MixCommand.Settings"/>.</summary>
    Change,

    /// <summary>The voice jumps to <see cref="MixCommand.Position"/>.</summary>
    Seek,
}

/// <summary>One command from the game to the mixing side.</summary>
internal readonly record struct MixCommand(MixCommandKind Kind, MixVoice Voice, VoiceSettings Settings, double Position);
