using Platform.Core;

namespace Platform.Audio;

/// <summary>
/// The software mixer: every playing voice resampled, panned and summed into stereo floats. The main thread pumps it
/// once per frame, into the raylib stream when a device is open, else into a buffer that tests can read.
/// </summary>
internal sealed class AudioMixer
{
    public const int OutputRate = 44100;

    /// <summary>The loudest level the output reaches: above it the master limiter turns the whole mix down together.</summary>
    public const float Ceiling = 0.97f;

    // The limiter lets go by 2 gain units a second (from half gain back to full in a quarter of a second), so a
    // loud moment ducks the mix without pumping it.
    private const float LimiterRelease = 2f / OutputRate;

    private readonly LogBook log;
    private readonly List<MixVoice> voices = new();
    private readonly Stack<MixVoice> spare = new();
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);
    private float[] output = new float[2 * 4096];
    private int outputSamples;
    private double owedFrames;
    private float limiterGain = 1f;
    private RaylibAudioOutput? device;
    private Task<RaylibAudioOutput?>? opening;

    public AudioMixer(LogBook log)
    {
        this.log = log;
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

    /// <summary>Mixes the sound of one frame: the device takes what its stream needs; headless, the frame's real time is mixed into the buffer.</summary>
    public void Pump(float realDeltaSeconds)
    {
        if (Opened() is { } open)
        {
            outputSamples = 0;
            open.Pump(this);
            return;
        }

        owedFrames += Math.Max(0f, realDeltaSeconds) * OutputRate;
        var frames = (int)owedFrames;
        owedFrames -= frames;
        if (output.Length < frames * 2)
        {
            output = new float[frames * 2];
        }

        outputSamples = frames * 2;
        Mix(output.AsSpan(0, outputSamples));
    }

    public MixVoice Start(AudioSource source, AudioClip clip, float volumeScale, bool oneShot, double fromFrame)
    {
        var voice = spare.Count > 0 ? spare.Pop() : new MixVoice();
        voice.Source = source;
        voice.Clip = clip;
        voice.Position = fromFrame;
        voice.VolumeScale = volumeScale;
        voice.OneShot = oneShot;
        voices.Add(voice);
        StartedCount++;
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

    /// <summary>Logs the first problem with a sound path, once; later misses of the same path stay quiet.</summary>
    public void WarnOnce(string path, string problem)
    {
        if (warned.Add(path))
        {
            log.Write(LogLevel.Warning, "[Sound] No sound '" + path + "' (" + problem + "): it stays silent.");
        }
    }

    /// <summary>Adds every voice into a cleared stereo buffer and moves the voices on; finished voices are released.</summary>
    public void Mix(Span<float> stereo)
    {
        stereo.Clear();
        var frames = stereo.Length / 2;
        for (var v = voices.Count - 1; v >= 0; v--)
        {
            var voice = voices[v];
            var source = voice.Source;
            if (source.IsDestroyed)
            {
                Release(v);
                continue;
            }

            if (Paused && !source.IgnorePause)
            {
                continue;
            }

            if (MixVoice(voice, stereo, frames))
            {
                Release(v);
            }
        }

        Limit(stereo);
    }

    // The master limiter: a frame louder than the ceiling takes the gain straight down to fit, and the gain then
    // recovers smoothly; a mix that stays under the ceiling passes untouched. The clamp is only a last guard.
    private void Limit(Span<float> stereo)
    {
        var gain = limiterGain;
        for (var i = 0; i + 1 < stereo.Length; i += 2)
        {
            var peak = Math.Max(Math.Abs(stereo[i]), Math.Abs(stereo[i + 1]));
            if (peak * gain > Ceiling)
            {
                gain = Ceiling / peak;
            }

            stereo[i] = Math.Clamp(stereo[i] * gain, -1f, 1f);
            stereo[i + 1] = Math.Clamp(stereo[i + 1] * gain, -1f, 1f);
            gain = Math.Min(1f, gain + LimiterRelease);
        }

        limiterGain = gain;
    }

    // Returns true when the voice came to its end.
    private bool MixVoice(MixVoice voice, Span<float> stereo, int frames)
    {
        var source = voice.Source;
        var clip = voice.Clip;
        var data = clip.Data;
        var length = clip.Frames;
        var channels = clip.Channels;
        var loop = !voice.OneShot && source.Loop;
        var step = source.Pitch * clip.Frequency / (double)OutputRate;
        var gain = MasterVolume * source.Volume * voice.VolumeScale;
        var pan = source.Pan;
        var left = gain * (pan > 0f ? 1f - pan : 1f);
        var right = gain * (pan < 0f ? 1f + pan : 1f);
        var position = voice.Position;
        for (var f = 0; f < frames; f++)
        {
            if (position >= length)
            {
                if (!loop || step <= 0)
                {
                    voice.Position = position;
                    return true;
                }

                position %= length;
            }

            var index = (int)position;
            var fraction = (float)(position - index);
            var next = index + 1 < length ? index + 1 : loop ? 0 : -1;
            float l, r;
            if (channels == 1)
            {
                var a = data[index];
                var b = next >= 0 ? data[next] : 0f;
                l = r = a + ((b - a) * fraction);
            }
            else
            {
                var a = index * 2;
                var b = next * 2;
                l = data[a] + (((next >= 0 ? data[b] : 0f) - data[a]) * fraction);
                r = data[a + 1] + (((next >= 0 ? data[b + 1] : 0f) - data[a + 1]) * fraction);
            }

            stereo[f * 2] += l * left;
            stereo[(f * 2) + 1] += r * right;
            position += step;
        }

        voice.Position = position;
        return !loop && position >= length;
    }

    private void Release(int index)
    {
        var voice = voices[index];
        voices.RemoveAt(index);
        if (!voice.OneShot && voice.Source.MainVoice == voice)
        {
            voice.Source.MainVoice = null;
        }

        voice.Source = null!;
        voice.Clip = null!;
        spare.Push(voice);
    }
}
