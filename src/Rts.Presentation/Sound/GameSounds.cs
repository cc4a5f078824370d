using System.Numerics;
using Platform.Audio;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Platform.Storage;
using Rts.Simulation;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using SimCore;

namespace Rts.Presentation.Sound;

/// <summary>
/// The match's sound director: 24 voices that play clip variants by key, refusing sounds that are too quiet, too
/// frequent or too many; each sound is placed on the screen (quieter off screen and far away, panned by its screen
/// position); simulation events become sounds, and looping ambience follows what the player sees.
/// </summary>
public sealed partial class GameSounds : Component
{
    /// <summary>Packaged folder of the match sounds.</summary>
    public const string Folder = "Sounds";

    /// <summary>Voices for one-off sounds.</summary>
    public const int VoiceCount = 24;

    /// <summary>Least real time between two attack alerts, in seconds.</summary>
    public const float AttackAlertInterval = 20f;

    private const float OffScreenFade = 0.35f;
    private const float NearDepth = 12f;
    private const float FarDepthSpan = 33f;
    private const float MaxDistanceLoss = 0.45f;
    private const float PanSpread = 1.3f;
    private const float MaxPan = 0.75f;
    private const float QuietestFactor = 0.03f;

    private readonly Dictionary<string, AudioClip[]> clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, WeaponDef?> weapons = new(StringComparer.Ordinal);
    private readonly AudioSource[] voices = new AudioSource[VoiceCount];
    private readonly string?[] voiceKeys = new string?[VoiceCount];
    private readonly double[] voiceStarts = new double[VoiceCount];
    private readonly Dictionary<string, double> lastPlayed = new(StringComparer.Ordinal);
    private readonly Dictionary<int, SeenEntity> seen = new();
    private readonly HashSet<string> silentKeys = new(StringComparer.Ordinal);
    private SimulationRunner? runner;
    private GameSimulation? sim;
    private int me;
    private double sceneStart;
    private Biome biome;
    private double nextAttackAlert;
    private bool gameOverPlayed;
    private int viewSearchFrame = -1;

    /// <summary>The effects volume 0..1, on every effect sound and loop; the HUD sets it from the stored settings.</summary>
    public float Volume { get; set; } = 1f;

    /// <summary>Raised with the attack alarm: one of the local player's things is hurt where the player is not looking.</summary>
    public event Action? UnderAttackAlert;

    /// <summary>
    /// Keys with no packaged clip play the game's made sounds (true by default); false leaves them silent, so only
    /// packaged clips sound.
    /// </summary>
    public bool SynthesizeMissing { get; set; } = true;

    /// <summary>The view sounds are placed in; without one the scene's camera is looked up, and without a camera every sound is centred.</summary>
    public ISoundView? View { get; set; }

    /// <summary>The voices, in index order.</summary>
    public IReadOnlyList<AudioSource> Voices => voices;

    /// <summary>Keeps the runner's simulation and local player, loads the clips, makes the voices and listens to the runner.</summary>
    public void Initialize(SimulationRunner runner)
    {
        ArgumentNullException.ThrowIfNull(runner);
        if (this.runner != null)
            this.runner.EventRaised -= OnSimEvent;
        this.runner = runner;
        sim = runner.Simulation;
        me = runner.LocalPlayer;
        sceneStart = Time.RealElapsed;
        biome = runner.Biome;
        LoadClips();
        if (SynthesizeMissing)
            MadeSounds.Prepare(biome, new HashSet<string>(clips.Keys, StringComparer.Ordinal));
        for (int i = 0; i < VoiceCount; i++)
        {
            if (voices[i] != null)
                continue;
            var voice = new SceneObject("Voice " + i, Transform).AddComponent<AudioSource>();
            voice.Priority = 100;
            voices[i] = voice;
        }

        runner.EventRaised += OnSimEvent;
    }

    /// <summary>
    /// Plays a sound of a key, or tells why not: "volume off", "no clip " + key, "off screen", "too soon after the
    /// last" or "too many at once". Without a position the sound is centred at full placement.
    /// </summary>
    public string? Play(string key, Vector3? at, float volume, float minInterval, int maxAtOnce, float pitchVariation)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!(Volume > 0f))
            return "volume off";
        if (!TryClips(key, out AudioClip[] variants))
            return "no clip " + key;

        float factor = 1f, pan = 0f;
        if (at.HasValue)
        {
            (factor, pan) = Placement(at.Value);
            if (factor < QuietestFactor)
                return "off screen";
        }

        double now = Time.RealElapsed;
        if (lastPlayed.TryGetValue(key, out double last) && now - last < minInterval)
            return "too soon after the last";
        int sameKey = 0, chosen = -1, oldest = 0;
        for (int i = 0; i < VoiceCount; i++)
        {
            bool playing = voices[i].IsPlaying;
            if (playing && voiceKeys[i] == key)
                sameKey++;
            if (!playing && chosen < 0)
                chosen = i;
            if (voiceStarts[i] < voiceStarts[oldest])
                oldest = i;
        }

        if (sameKey >= maxAtOnce)
            return "too many at once";
        if (chosen < 0)
            chosen = oldest;
        lastPlayed[key] = now;
        AudioSource voice = voices[chosen];
        voice.Stop();
        voice.Clip = variants[RandomSource.Range(0, variants.Length)];
        voice.Volume = Math.Clamp(factor * volume * Volume, 0f, 1f);
        voice.Pan = pan;
        voice.Pitch = 1f + RandomSource.Range(-pitchVariation, pitchVariation);
        voice.Play();
        voiceKeys[chosen] = key;
        voiceStarts[chosen] = now;
        return null;
    }

    /// <summary>A walker's footstep at a point.</summary>
    public void Footstep(Vector3 at) => Play(SoundKeys.UnitStep, at, 0.275f, 0.06f, 3, 0.1f);

    /// <summary>
    /// How loud a sound at a scene point is (1 on screen and near, fading over 0.35 of a screen outside it and losing
    /// up to 45 % with depth) and its stereo pan; behind the camera the factor is 0.
    /// </summary>
    public (float Factor, float Pan) Placement(Vector3 at)
    {
        ISoundView? view = FindView();
        if (view == null)
            return (1f, 0f);
        Vector3 p = view.WorldToViewport(at);
        if (p.Z <= 0f)
            return (0f, 0f);
        float outside = Math.Max(Math.Abs(p.X - 0.5f), Math.Abs(p.Y - 0.5f)) - 0.5f;
        float screen = outside <= 0f ? 1f : Math.Clamp(1f - (outside / OffScreenFade), 0f, 1f);
        float d = (p.Z - NearDepth) / FarDepthSpan;
        float loss = d < 0f ? 0f : d > 1f ? MaxDistanceLoss : MaxDistanceLoss * d;
        float pan = Math.Clamp((p.X - 0.5f) * PanSpread, -MaxPan, MaxPan);
        return (screen * (1f - loss), pan);
    }

    /// <summary>The scene point on the ground under a simulation position.</summary>
    public Vector3 WorldOf(WorldPos position) => WorldSpace.ToScene(position, sim!.Map.HeightAt(position));

    /// <summary>True when the position's tile is in the local player's sight now.</summary>
    public bool Visible(WorldPos position) =>
        sim != null && me >= 0 && me < sim.PlayerCount && sim.Visibility.IsVisible(me, sim.Map.WorldToTile(position));

    /// <summary>The key of the sound an entity makes when it is destroyed, or null for a silent one.</summary>
    public static string? DeathSound(Entity entity) => entity switch
    {
        Unit unit => unit.Wild.Creature != null ? SoundKeys.DieSlime : SoundKeys.DieVehicle,
        Structure s => s.Def.Kind == StructureKind.Wall ? SoundKeys.DieWall : SoundKeys.DieBuilding,
        Scenery scenery => scenery.SpawnCreature != null || scenery.Def.Id == "ooze_pool" ? SoundKeys.DiePool : null,
        _ => null,
    };

    /// <summary>
    /// The key of a clip name: a name ending in an underscore and digits (not its first or last character) is a
    /// variant of the part before it; any other name is its own key.
    /// </summary>
    public static string KeyOf(string clipName)
    {
        ArgumentNullException.ThrowIfNull(clipName);
        int u = clipName.LastIndexOf('_');
        if (u <= 0 || u == clipName.Length - 1)
            return clipName;
        for (int i = u + 1; i < clipName.Length; i++)
        {
            if (!char.IsAsciiDigit(clipName[i]))
                return clipName;
        }

        return clipName[..u];
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (runner != null)
            runner.EventRaised -= OnSimEvent;
    }

    private void LoadClips()
    {
        clips.Clear();
        var found = new Dictionary<string, List<AudioClip>>(StringComparer.Ordinal);
        foreach (string path in Resources.ListFolder(Folder, ResourceKind.Sound))
        {
            AudioClip? clip = AudioClip.Load(path);
            if (clip == null)
                continue;
            string key = KeyOf(clip.Name);
            if (!found.TryGetValue(key, out List<AudioClip>? list))
                found[key] = list = new List<AudioClip>();
            list.Add(clip);
        }

        foreach (KeyValuePair<string, List<AudioClip>> pair in found)
            clips[pair.Key] = pair.Value.ToArray();
    }

    // A packaged clip wins; a key without one takes the game's made sound, kept from then on. Only a name that is
    // neither stays silent, and the first request for it says so, once.
    private bool TryClips(string key, out AudioClip[] variants)
    {
        if (clips.TryGetValue(key, out AudioClip[]? found))
        {
            variants = found;
            return true;
        }

        if (SynthesizeMissing && MadeSounds.For(key, biome) is { } made)
        {
            clips[key] = made;
            variants = made;
            return true;
        }

        WarnSilent(key);
        variants = [];
        return false;
    }

    // A key without packaged clips stays silent; the first request for it says so, once.
    private void WarnSilent(string key)
    {
        if (silentKeys.Add(key))
            Log.Warning("[Sound] No clip for \"" + key + "\" under \"" + Folder + "\": that sound stays silent.");
    }

    // A missing camera is looked for at most once a frame: without one, a scan would walk the scene for every sound.
    private ISoundView? FindView()
    {
        if (View != null && View.IsAlive)
            return View;
        if (viewSearchFrame == Time.FrameCount)
            return null;
        viewSearchFrame = Time.FrameCount;
        Camera? camera = SceneObject.FindComponent<Camera>();
        View = camera != null ? new CameraSoundView(camera) : null;
        return View;
    }

    /// <summary>What the director remembers of a visible entity for its destruction.</summary>
    private readonly record struct SeenEntity(Vector3 Position, string? DeathSound);
}
