using System.Collections.Frozen;
using System.Globalization;
using System.Text;
using Platform.Audio;
using Platform.Core;
using Platform.Mathx;

namespace MobileKit.UI;

/// <summary>
/// Plays one game's interface sounds through one hidden audio source that survives scene loads and the pause screen;
/// the game's interface factory holds them. Each sound's packaged clips (plain and numbered variants) are looked up once; a sound with none gets a synthesized tone,
/// so the interface is never silent for lack of art.
/// </summary>
public sealed class UiSounds
{
    /// <summary>Sample rate of the synthesized tones.</summary>
    public const int ToneRate = 44100;

    /// <summary>Name of the hidden object that carries the interface's audio source.</summary>
    public const string SourceObjectName = "UI Sounds";

    private const int MaxVariants = 9;

    private readonly Dictionary<UiSound, AudioClip[]> clips = new();
    private readonly Dictionary<UiSound, double> lastPlayed = new();
    private AudioSource? source;

    /// <summary>Packaged folder of the interface clips.</summary>
    public string ResourceFolder { get; set; } = "Sounds/UI";

    /// <summary>Master switch of the interface sounds.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Playback volume 0..1 (the stored settings set their percentage / 100).</summary>
    public float Volume { get; set; } = 0.7f;

    /// <summary>Least real time between two plays of the same sound, in seconds.</summary>
    public float CooldownSeconds { get; set; } = 0.05f;

    /// <summary>Each play's pitch is 1 plus or minus up to this much.</summary>
    public float PitchVariation { get; set; } = 0.03f;

    /// <summary>Synthesize a tone for a sound that has no packaged clip.</summary>
    public bool SynthesizeMissing { get; set; } = true;

    /// <summary>The clip the last play started, or null before any.</summary>
    internal AudioClip? LastClip { get; private set; }

    /// <summary>Button names (exact, case-sensitive) that give a sound other than the click; fixed for the game's run.</summary>
    public static IReadOnlyDictionary<string, UiSound> ByButtonName { get; } = new Dictionary<string, UiSound>(StringComparer.Ordinal)
    {
        ["Cancel"] = UiSound.Cancel,
        ["Close"] = UiSound.Cancel,
        ["Back"] = UiSound.Cancel,
    }.ToFrozenDictionary(StringComparer.Ordinal);

    /// <summary>Plays one of the sound's clips once over any earlier sound, or nothing (off, too soon, no clip).</summary>
    public void Play(UiSound sound)
    {
        if (sound == UiSound.None || !Enabled || !(Volume > 0f) || Engine.Current == null)
            return;
        double now = Time.RealElapsed;
        if (lastPlayed.TryGetValue(sound, out double last) && now - last < CooldownSeconds)
            return;
        AudioClip[] found = ClipsFor(sound);
        if (found.Length == 0)
            return;
        lastPlayed[sound] = now;
        AudioSource player = Source();
        player.Pitch = 1f + RandomSource.Range(-PitchVariation, PitchVariation);
        AudioClip clip = found[RandomSource.Range(0, found.Length)];
        player.PlayOneShot(clip, Math.Clamp(Volume, 0f, 1f));
        LastClip = clip;
    }

    /// <summary>The sound of a button by its object name: a <see cref="ByButtonName"/> entry, else the click.</summary>
    public static UiSound ForButton(string name) =>
        name != null && ByButtonName.TryGetValue(name, out UiSound sound) ? sound : UiSound.Click;

    /// <summary>The clip base name of a sound: "sfx_ui_" and the sound's name in snake case (sfx_ui_click_disabled).</summary>
    public static string FileName(UiSound sound)
    {
        string name = sound.ToString();
        var text = new StringBuilder("sfx_ui_", 7 + (name.Length * 2));
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            if (i > 0 && char.IsUpper(c))
                text.Append('_');
            text.Append(char.ToLowerInvariant(c));
        }

        return text.ToString();
    }

    /// <summary>The sound's clips: the plain clip, then numbered variants up to the first gap, else its tone; looked up once.</summary>
    public AudioClip[] ClipsFor(UiSound sound)
    {
        if (clips.TryGetValue(sound, out AudioClip[]? cached))
            return cached;
        var found = new List<AudioClip>();
        string baseName = FileName(sound);
        AudioClip? plain = AudioClip.TryLoad(ResourceFolder + "/" + baseName);
        if (plain != null)
            found.Add(plain);
        for (int k = 1; k <= MaxVariants; k++)
        {
            AudioClip? variant = AudioClip.TryLoad(string.Format(CultureInfo.InvariantCulture, "{0}/{1}_{2:00}", ResourceFolder, baseName, k));
            if (variant == null)
                break;
            found.Add(variant);
        }

        if (found.Count == 0 && SynthesizeMissing)
        {
            AudioClip? tone = Synthesize(sound);
            if (tone != null)
                found.Add(tone);
        }

        AudioClip[] result = found.ToArray();
        clips[sound] = result;
        return result;
    }

    /// <summary>The stand-in tone of a sound, or null for <see cref="UiSound.None"/>.</summary>
    public static AudioClip? Synthesize(UiSound sound) => sound switch
    {
        UiSound.Click => Tone("click", 2200f, 1500f, 0.035f, 0.5f),
        UiSound.ClickDisabled => Tone("click_disabled", 260f, 200f, 0.07f, 0.45f, square: true),
        UiSound.Open => Tone("open", 700f, 1300f, 0.09f, 0.35f),
        UiSound.Close => Tone("close", 1300f, 700f, 0.09f, 0.35f),
        UiSound.Confirm => Tone("confirm", 900f, 1800f, 0.12f, 0.4f),
        UiSound.Cancel => Tone("cancel", 1100f, 550f, 0.08f, 0.4f),
        UiSound.Error => Tone("error", 180f, 150f, 0.16f, 0.35f, square: true),
        UiSound.Toggle => Tone("toggle", 1600f, 1200f, 0.04f, 0.45f),
        UiSound.Tab => Tone("tab", 1400f, 1100f, 0.05f, 0.4f),
        _ => null,
    };

    /// <summary>
    /// A mono tone sweeping linearly from one pitch to another, with a one-millisecond fade-in and a cubic fade-out;
    /// a square tone has amplitude 0.6 so it sounds no louder than a sine.
    /// </summary>
    public static AudioClip Tone(string name, float fromHz, float toHz, float seconds, float gain, bool square = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        int n = Math.Max(1, (int)(seconds * ToneRate));
        var samples = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)n;
            float f = fromHz + ((toHz - fromHz) * Math.Clamp(t, 0f, 1f));
            phase += f * 2.0 * Math.PI / ToneRate;
            float s = (float)Math.Sin(phase);
            float wave = square ? (s >= 0f ? 0.6f : -0.6f) : s;
            float attack = Math.Min(1f, i / 44f);
            float decay = (1f - t) * (1f - t) * (1f - t);
            samples[i] = attack * decay * wave * gain;
        }

        return AudioClip.Create("ui_" + name + "_synth", samples, 1, ToneRate);
    }

    // Made on the first play that gets this far; a new one when the engine that held the last one shut down.
    private AudioSource Source()
    {
        if (source != null && !source.IsDestroyed)
            return source;
        var holder = new SceneObject(SourceObjectName);
        Scenes.KeepAcrossLoads(holder);
        source = holder.AddComponent<AudioSource>();
        source.IgnorePause = true;
        return source;
    }
}
