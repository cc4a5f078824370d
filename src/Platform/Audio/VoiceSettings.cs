namespace Platform.Audio;

/// <summary>
/// How one voice is heard, worked out on the game's side from its source and the master volume and pause: the gain
/// of each side, the step through the clip per output frame, whether it loops, and whether the pause holds it.
/// </summary>
internal readonly record struct VoiceSettings(float Left, float Right, double Step, bool Loop, bool Held);
