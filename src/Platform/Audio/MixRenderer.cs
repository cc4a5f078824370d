namespace Platform.Audio;

/// <summary>
/// The mixing side of the mixer: the voices being mixed, resampled, panned and summed into stereo floats, then
/// through the master limiter. It is run by one thread at a time: the sound device's own (through its stream), or the
/// game's frame on the headless host and while the device is still opening. It learns what to play only from the
/// commands it takes, and allocates nothing.
/// </summary>
internal sealed class MixRenderer
{
    // The limiter lets go by 2 gain units a second (from half gain back to full in a quarter of a second), so a
    // loud moment ducks the mix without pumping it.
    private const float LimiterRelease = 2f / AudioMixer.OutputRate;

    private readonly MixCommandQueue commands;
    private MixVoice? first; // the newest voice; each one's Next is the one started before it
    private float limiterGain = 1f;

    public MixRenderer(MixCommandQueue commands)
    {
        this.commands = commands;
    }

    /// <summary>Takes the commands handed over so far, then fills the stereo buffer with the next stretch of the mix.</summary>
    public void Render(Span<float> stereo)
    {
        foreach (ref readonly var command in commands.TakeAll())
        {
            Apply(command);
        }

        Mix(stereo);
    }

    private void Apply(in MixCommand command)
    {
        var voice = command.Voice;
        switch (command.Kind)
        {
            case MixCommandKind.Start:
                voice.Settings = command.Settings;
                voice.MixPosition = command.Position;
                voice.Mixing = true;
                voice.Previous = null;
                voice.Next = first;
                if (first != null)
                {
                    first.Previous = voice;
                }

                first = voice;
                break;
            case MixCommandKind.Stop when voice.Mixing:
                Release(voice);
                break;
            case MixCommandKind.Change when voice.Mixing:
                voice.Settings = command.Settings;
                break;
            case MixCommandKind.Seek when voice.Mixing:
                voice.MixPosition = command.Position;
                voice.PublishSeek();
                break;
        }
    }

    private void Mix(Span<float> stereo)
    {
        stereo.Clear();
        var frames = stereo.Length / 2;
        for (var voice = first; voice != null;)
        {
            var next = voice.Next;
            if (!voice.Settings.Held)
            {
                var ended = MixVoice(voice, stereo, frames);
                if (ended)
                {
                    Release(voice);
                }
                else
                {
                    voice.PublishPosition();
                }
            }

            voice = next;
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
            if (peak * gain > AudioMixer.Ceiling)
            {
                gain = AudioMixer.Ceiling / peak;
            }

            stereo[i] = Math.Clamp(stereo[i] * gain, -1f, 1f);
            stereo[i + 1] = Math.Clamp(stereo[i + 1] * gain, -1f, 1f);
            gain = Math.Min(1f, gain + LimiterRelease);
        }

        limiterGain = gain;
    }

    // Returns true when the voice came to its end.
    private static bool MixVoice(MixVoice voice, Span<float> stereo, int frames)
    {
        var clip = voice.Clip;
        var data = clip.Data;
        var length = clip.Frames;
        var channels = clip.Channels;
        var settings = voice.Settings;
        var loop = settings.Loop;
        var step = settings.Step;
        var left = settings.Left;
        var right = settings.Right;
        var position = voice.MixPosition;
        for (var f = 0; f < frames; f++)
        {
            if (position >= length)
            {
                if (!loop || step <= 0)
                {
                    voice.MixPosition = position;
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

        voice.MixPosition = position;
        return !loop && position >= length;
    }

    private void Release(MixVoice voice)
    {
        if (voice.Previous != null)
        {
            voice.Previous.Next = voice.Next;
        }
        else
        {
            first = voice.Next;
        }

        if (voice.Next != null)
        {
            voice.Next.Previous = voice.Previous;
        }

        voice.Previous = null;
        voice.Next = null;
        voice.Mixing = false;
        voice.PublishFinished();
    }
}
