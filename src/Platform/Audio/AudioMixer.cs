using Platform.Core;

namespace Platform.Audio;

/// <summary>
/// The software mixer, game's side: it keeps the voices the game has started and hands every start, stop, jump and
/// change of how they sound to the mixing side (<see cref="MixRenderer"/>) as commands. With a sound device open the
/// mixing side runs on the device's own thread, on its schedule, so no frame, however long, leaves the device without
/// sound; on the headless host (and while the device opens) each frame mixes its real time into a buffer that tests
/// can read.
/// </summary>
internal sealed class AudioMixer
{
    public const int OutputRate = 44100;

    /// <summary>The loudest level the output reaches: above it the master limiter turns the whole mix down together.</summary>
    public const float Ceiling = 0.97f;

    private readonly LogBook log;
    private readonly MixCommandQueue commands = new();
    private readonly MixRenderer renderer;
    private readonly List<MixVoice> voices = new();
    private readonly List<MixVoice> stopping = new(); // stopped here, not yet let go by the mixing side
    private readonly Stack<MixVoice> spare = new();
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);
    private float[] output = new float[2 * 4096];
    private int outputSamples;
    private double owedFrames;
    private RaylibAudioOutput? device;
    private Task<RaylibAudioOutput?>? opening;
    private bool mixesElsewhere;

    public AudioMixer(LogBook log)
    {
        this.log = log;
        renderer = new MixRenderer(commands);
    }

    public float MasterVolume { get; set; } = 1f;

    public bool Paused { get; set; }

    public bool HasDevice => Opened() != null;

    public int PlayingCount => voices.Count;

    public long StartedCount { get; private set; }

    public ReadOnlySpan<float> LastOutput => output.AsSpan(0, outputSamples);

    /// <summary>
    /// Starts opening the sound card and its stream on the thread pool (window host), which takes a while of its own;
    /// until it is open the frames mix into the buffer, as without one; without one the game stays silent.
    /// </summary>
    public void OpenDeviceAhead()
    {
        if (device == null && opening == null)
        {
            opening = Task.Run(() => RaylibAudioOutput.TryOpen(log));
        }
    }

    public void CloseDevice()
    {
        WaitForOpening();
        device?.Close();
        device = null;
        mixesElsewhere = false;
    }

    // The device once the opening started ahead has ended, or null while it still runs.
    private RaylibAudioOutput? Opened()
    {
        if (opening is { IsCompleted: true })
        {
            WaitForOpening();
        }

        return device;
    }

    private void WaitForOpening()
    {
        var pending = opening;
        if (pending == null)
        {
            return;
        }

        opening = null;
        device = pending.GetAwaiter().GetResult();
    }

    /// <summary>
    /// The frame's part: lets go of sources that were destroyed, hands over changes of how the voices sound, and
    /// takes back the voices the mixing side has finished. Without a device the frame's real time is mixed here.
    /// </summary>
    public void Pump(float realDeltaSeconds)
    {
        SendChanges();
        if (!mixesElsewhere && Opened() is { } open)
        {
            // From here on the device's thread mixes: the frames stop mixing before it starts.
            open.StartMixing(MixElsewhere());
        }

        if (mixesElsewhere)
        {
            if (RaylibAudioOutput.TakeFailure() is { } failure)
            {
                log.Write(LogLevel.Error, "[Sound] The mixer failed and the game runs silent: " + failure);
            }

            outputSamples = 0;
        }
        else
        {
            owedFrames += Math.Max(0f, realDeltaSeconds) * OutputRate;
            var frames = (int)owedFrames;
            owedFrames -= frames;
            if (output.Length < frames * 2)
            {
                output = new float[frames * 2];
            }

            outputSamples = frames * 2;
            renderer.Render(output.AsSpan(0, outputSamples));
        }

        TakeBackFinished();
    }

    /// <summary>
    /// Hands the mixing side over to another thread (the device's), which from now on renders it as it needs sound;
    /// the frames then only hand over commands and take back finished voices.
    /// </summary>
    public MixRenderer MixElsewhere()
    {
        mixesElsewhere = true;
        return renderer;
    }

    public MixVoice Start(AudioSource source, AudioClip clip, float volumeScale, bool oneShot, double fromFrame)
    {
        var voice = spare.Count > 0 ? spare.Pop() : new MixVoice();
        voice.Source = source;
        voice.Clip = clip;
        voice.VolumeScale = volumeScale;
        voice.OneShot = oneShot;
        voice.Reset(fromFrame);
        voice.Sent = SettingsOf(voice);
        voices.Add(voice);
        StartedCount++;
        commands.Add(new MixCommand(MixCommandKind.Start, voice, voice.Sent, fromFrame));
        return voice;
    }

    public void Stop(MixVoice voice)
    {
        var index = voices.IndexOf(voice);
        if (index >= 0)
        {
            Release(index);
        }
    }

    public void StopAll(AudioSource source)
    {
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            if (voices[i].Source == source)
            {
                Release(i);
            }
        }
    }

    /// <summary>Moves a playing voice to a point of its clip.</summary>
    public void Seek(MixVoice voice, double frame)
    {
        if (!voices.Contains(voice))
        {
            return;
        }

        voice.SeekTarget = frame;
        voice.SeeksSent++;
        commands.Add(new MixCommand(MixCommandKind.Seek, voice, voice.Sent, frame));
    }

    /// <summary>Logs the first problem with a sound path, once; later misses of the same path stay quiet.</summary>
    public void WarnOnce(string path, string problem)
    {
        if (warned.Add(path))
        {
            log.Write(LogLevel.Warning, "[Sound] No sound '" + path + "' (" + problem + "): it stays silent.");
        }
    }

    // How a voice is heard now: its source's volume, pan and pitch, the master volume and the pause.
    private VoiceSettings SettingsOf(MixVoice voice)
    {
        var source = voice.Source;
        var gain = MasterVolume * source.Volume * voice.VolumeScale;
        var pan = source.Pan;
        return new VoiceSettings(
            gain * (pan > 0f ? 1f - pan : 1f),
            gain * (pan < 0f ? 1f + pan : 1f),
            source.Pitch * voice.Clip.Frequency / (double)OutputRate,
            !voice.OneShot && source.Loop,
            Paused && !source.IgnorePause);
    }

    private void SendChanges()
    {
        for (var v = voices.Count - 1; v >= 0; v--)
        {
            var voice = voices[v];
            if (voice.Source.IsDestroyed)
            {
                Release(v);
                continue;
            }

            var settings = SettingsOf(voice);
            if (settings != voice.Sent)
            {
                voice.Sent = settings;
                commands.Add(new MixCommand(MixCommandKind.Change, voice, settings, 0));
            }
        }
    }

    private void TakeBackFinished()
    {
        for (var v = voices.Count - 1; v >= 0; v--)
        {
            if (voices[v].Finished)
            {
                Release(v);
            }
        }

        for (var i = stopping.Count - 1; i >= 0; i--)
        {
            var voice = stopping[i];
            if (voice.Finished)
            {
                stopping.RemoveAt(i);
                voice.Source = null!;
                voice.Clip = null!;
                spare.Push(voice);
            }
        }
    }

    // The game's side lets go of a voice at once; the mixing side stops it when it takes the command (it may have
    // finished it already), and only then may the voice be used again.
    private void Release(int index)
    {
        var voice = voices[index];
        voices.RemoveAt(index);
        if (!voice.OneShot && voice.Source.MainVoice == voice)
        {
            voice.Source.MainVoice = null;
        }

        if (!voice.Finished)
        {
            commands.Add(new MixCommand(MixCommandKind.Stop, voice, voice.Sent, 0));
        }

        stopping.Add(voice);
    }
}
