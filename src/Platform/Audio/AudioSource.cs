using Platform.Core;

namespace Platform.Audio;

/// <summary>
/// Plays clips on its object: one main clip (which may loop and start at an offset) plus any number of overlapping
/// one-shots. Every sound is two-dimensional: volume and stereo pan are set directly. Changes apply while playing,
/// heard from the end of the frame that made them; a start, stop or jump is handed to the mixer at once.
/// </summary>
public sealed class AudioSource : Component
{
    private float volume = 1f;
    private float pitch = 1f;
    private float pan;
    private double startFrame;

    /// <summary>The main clip, played by <see cref="Play"/>.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Volume 0..1 of everything this source plays.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed factor (1 unchanged, 2 an octave up); never below 0.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 4f);
    }

    /// <summary>Stereo position −1 (left) .. 1 (right).</summary>
    public float Pan
    {
        get => pan;
        set => pan = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);
    }

    /// <summary>The main clip starts over when it ends.</summary>
    public bool Loop { get; set; }

    /// <summary>Keeps playing while <see cref="Audio.Paused"/> holds every other sound (interface sounds on the pause screen).</summary>
    public bool IgnorePause { get; set; }

    /// <summary>Priority 0 (highest) .. 256, kept for the callers that sort their sources by it.</summary>
    public int Priority { get; set; } = 128;

    /// <summary>True while the main clip plays.</summary>
    public bool IsPlaying => MainVoice != null;

    /// <summary>Playback position of the main clip in seconds; set while stopped, it is where the next <see cref="Play"/> starts.</summary>
    public float Time
    {
        get
        {
            var clip = MainVoice?.Clip ?? Clip;
            return clip == null ? 0f : (float)((MainVoice?.Position ?? startFrame) / clip.Frequency);
        }

        set
        {
            var clip = MainVoice?.Clip ?? Clip;
            var frame = clip == null ? 0.0 : Math.Max(0.0, value) * clip.Frequency;
            if (MainVoice != null)
            {
                Mixer.Seek(MainVoice, Math.Min(frame, MainVoice.Clip.Frames));
            }
            else
            {
                startFrame = frame;
            }
        }
    }

    internal MixVoice? MainVoice { get; set; }

    // The mixer of the engine this source lives in, which need not be the current one while hosts shut down.
    private AudioMixer Mixer => SceneObject.Engine.Audio;

    /// <summary>Starts the main clip from the set <see cref="Time"/> (0 unless set), restarting it when it played.</summary>
    public void Play()
    {
        if (SceneObject == null)
        {
            return;
        }

        var mixer = Mixer;
        if (MainVoice != null)
        {
            mixer.Stop(MainVoice);
        }

        var clip = Clip;
        var from = startFrame;
        startFrame = 0;
        if (clip == null || !IsUsable || from >= clip.Frames)
        {
            return;
        }

        MainVoice = mixer.Start(this, clip, 1f, oneShot: false, from);
    }

    /// <summary>Plays a clip once over whatever this source already plays, at a share of its volume.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (IsUsable)
        {
            Mixer.Start(this, clip, Math.Clamp(volumeScale, 0f, 1f), oneShot: true, 0);
        }
    }

    /// <summary>Stops the main clip and every one-shot of this source.</summary>
    public void Stop()
    {
        startFrame = 0;
        if (SceneObject != null)
        {
            Mixer.StopAll(this);
        }

        MainVoice = null;
    }

    /// <inheritdoc/>
    protected override void OnDisable() => Stop();

    private bool IsUsable => SceneObject != null && !IsDestroyed && !SceneObject.IsDestroyed && Enabled && SceneObject.ActiveInHierarchy;
}
