namespace Rts.Presentation.Animation;

/// <summary>A model's player of named animation clips, as the creature models bring them.</summary>
public interface IClipPlayer
{
    /// <summary>Whether the player starts its default clip by itself.</summary>
    bool PlayAutomatically { get; set; }

    /// <summary>The full names of the clips the player holds.</summary>
    IReadOnlyList<string> ClipNames { get; }

    /// <summary>Length of a clip in seconds.</summary>
    float Length(string clip);

    /// <summary>How a clip behaves at its end.</summary>
    void SetWrapMode(string clip, ClipWrap mode);

    bool IsPlaying(string clip);

    /// <summary>Plays a clip at once, stopping the others.</summary>
    void Play(string clip);

    /// <summary>Fades over to a clip in the given seconds.</summary>
    void CrossFade(string clip, float seconds);

    /// <summary>Sets a clip's time back to its start.</summary>
    void Rewind(string clip);
}
