/*
 * Decodes a sound file through raylib into a managed float array. The nested finally blocks free
 * the native sample buffer first and then the wave, also when the channel check throws.
 */
using Raylib_cs;

namespace Platform.Audio;

/// <summary>Decodes compressed sounds (ogg, mp3, flac) with raylib's CPU-side loaders; window host only.</summary>
internal static unsafe class RaylibWaveLoader
{
    public static DecodedWave Load(string file)
    {
        var wave = Raylib.LoadWave(file);
        if (!Raylib.IsWaveValid(wave))
        {
            throw new InvalidDataException("raylib could not decode the sound");
        }

        try
        {
            if (wave.Channels is < 1 or > 2)
            {
                throw new InvalidDataException("only mono and stereo sounds are played");
            }

            // One float per channel of each frame: 1000 stereo frames give 2000 interleaved
            // samples.
            var count = (int)(wave.SampleCount * wave.Channels); // raylib-cs names the frame count SampleCount
            var samples = new float[count];
            var data = Raylib.LoadWaveSamples(wave);
            try
            {
                // The samples are copied out because the native buffer is freed just below.
                new ReadOnlySpan<float>(data, count).CopyTo(samples);
            }
            finally
            {
                Raylib.UnloadWaveSamples(data);
            }

            return new DecodedWave(samples, (int)wave.Channels, (int)wave.SampleRate);
        }
        finally
        {
            Raylib.UnloadWave(wave);
        }
    }
}
