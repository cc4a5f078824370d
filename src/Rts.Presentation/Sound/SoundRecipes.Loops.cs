using Rts.Simulation.Map;
using static Rts.Presentation.Sound.SoundSynth;

namespace Rts.Presentation.Sound;

/// <summary>
/// The loops and the planet beds, made of circular strands (whole cycles of every drone and wobble) so each clip's
/// end runs straight into its start; and the launch-pad rocket, the longest one-shot.
/// </summary>
internal static partial class SoundRecipes
{
    private const float ShortLoop = 2f;
    private const float LongLoop = 3f;
    private const float BedLoop = 8f;

    // Tracked engines: a low saw drone that throbs, and the clatter of track links.
    private static float[] Tracks()
    {
        float[] clip = Clip(ShortLoop);
        Drone(ShortLoop, 46f, SynthWave.Saw).Low(Fixed(320f)).Tremolo(16f, 0.3f).AddTo(clip, 0f, 0.8f);
        SynthLayer.Clicks(ShortLoop, 16f, 0.01f, 101, circular: true).Band(Fixed(1800f), 1.2f).AddTo(clip, 0f, 0.5f);
        SynthLayer.Noise(ShortLoop, 102, circular: true).Low(Fixed(500f)).AddTo(clip, 0f, 0.35f);
        return clip;
    }

    // Wheeled engines: a smoother, higher hum over tyre roar.
    private static float[] Wheels()
    {
        float[] clip = Clip(ShortLoop);
        Drone(ShortLoop, 72f, SynthWave.Saw).Low(Fixed(520f)).Tremolo(8f, 0.15f).AddTo(clip, 0f, 0.7f);
        Drone(ShortLoop, 144f, SynthWave.Sine).AddTo(clip, 0f, 0.15f);
        SynthLayer.Noise(ShortLoop, 111, circular: true).Low(Wobble(700f, 0.2f, 2f)).AddTo(clip, 0f, 0.6f);
        return clip;
    }

    // Hover fans: a whooshing band of air with a fan hum and a faint whine.
    private static float[] Hover()
    {
        float[] clip = Clip(ShortLoop);
        SynthLayer.Noise(ShortLoop, 121, circular: true).Band(Wobble(900f, 0.15f, 2f), 1.2f).Tremolo(4f, 0.2f).AddTo(clip, 0f, 0.9f);
        Drone(ShortLoop, 155f, SynthWave.Triangle).AddTo(clip, 0f, 0.35f);
        Drone(ShortLoop, 620f, SynthWave.Sine).Tremolo(2f, 0.5f).AddTo(clip, 0f, 0.12f);
        return clip;
    }

    // Fire: a wobbling roar with crackle.
    private static float[] Fire()
    {
        float[] clip = Clip(LongLoop);
        SynthLayer.Noise(LongLoop, 131, circular: true).Low(Wobble(700f, 0.5f, 3f)).Tremolo(5f, 0.4f).AddTo(clip, 0f, 0.8f);
        SynthLayer.Noise(LongLoop, 132, circular: true).Low(Fixed(140f)).AddTo(clip, 0f, 0.7f);
        SynthLayer.Clicks(LongLoop, 25f, 0.004f, 133, circular: true).High(Fixed(1500f)).AddTo(clip, 0f, 0.55f);
        return clip;
    }

    // Building work: ratchet ticks, bursts of a drill and the hiss of welding.
    private static float[] Build()
    {
        float[] clip = Clip(ShortLoop);
        SynthLayer.Clicks(ShortLoop, 20f, 0.006f, 141, circular: true).Band(Fixed(2000f), 1.5f).AddTo(clip, 0f, 0.6f);
        Drone(ShortLoop, 180f, SynthWave.Square).Low(Fixed(1200f)).Tremolo(4f, 1f).AddTo(clip, 0f, 0.3f);
        SynthLayer.Noise(ShortLoop, 142, circular: true).High(Fixed(4000f)).Tremolo(2f, 0.8f, 0.5f).AddTo(clip, 0f, 0.12f);
        return clip;
    }

    // Mining: a beam's hum and a grinding band of noise.
    private static float[] Mining()
    {
        float[] clip = Clip(ShortLoop);
        Drone(ShortLoop, 110f, SynthWave.Saw).Low(Fixed(900f)).Tremolo(12f, 0.2f).AddTo(clip, 0f, 0.6f);
        Drone(ShortLoop, 220f, SynthWave.Sine).AddTo(clip, 0f, 0.3f);
        SynthLayer.Noise(ShortLoop, 151, circular: true).Band(Wobble(1600f, 0.3f, 4f), 2f).AddTo(clip, 0f, 0.5f);
        return clip;
    }

    // Healing: a soft shimmering pentatonic chord, each note swelling in its own time.
    private static float[] Heal()
    {
        float[] clip = Clip(LongLoop);
        int[] steps = [5, 7, 8, 10];
        for (int i = 0; i < steps.Length; i++)
            Drone(LongLoop, Note(steps[i]), SynthWave.Sine).Tremolo(3 + i, 0.6f, 0.25f * i).AddTo(clip, 0f, 0.4f);
        SynthLayer.Noise(LongLoop, 161, circular: true).High(Fixed(6000f)).Tremolo(6f, 0.8f).AddTo(clip, 0f, 0.05f);
        // Its four tones swing widest from sample to sample where they all climb at once; the loop is turned to wrap
        // where they sway least, which changes nothing of what a looping ear hears and keeps the seam smooth.
        return WrapAtSmallestStep(clip);
    }

    /// <summary>The same loop started at the sample that differs least from the one before it.</summary>
    internal static float[] WrapAtSmallestStep(float[] clip)
    {
        int n = clip.Length;
        int best = 0;
        float smallest = MathF.Abs(clip[0] - clip[n - 1]);
        for (int i = 1; i < n; i++)
        {
            float step = MathF.Abs(clip[i] - clip[i - 1]);
            if (step < smallest)
            {
                smallest = step;
                best = i;
            }
        }

        if (best == 0)
            return clip;
        var turned = new float[n];
        Array.Copy(clip, best, turned, 0, n - best);
        Array.Copy(clip, 0, turned, n - best, best);
        return turned;
    }

    // Stunned machines: an electric buzz that stutters, and sparks.
    private static float[] Stun()
    {
        float[] clip = Clip(ShortLoop);
        Drone(ShortLoop, 120f, SynthWave.Square).Low(Fixed(2500f)).Tremolo(24f, 0.5f).AddTo(clip, 0f, 0.6f);
        Drone(ShortLoop, 240f, SynthWave.Sine).AddTo(clip, 0f, 0.2f);
        SynthLayer.Clicks(ShortLoop, 30f, 0.003f, 171, circular: true).High(Fixed(3000f)).AddTo(clip, 0f, 0.6f);
        return clip;
    }

    // Acid eating at armour: a sizzle with ringing bubble pops.
    private static float[] Acid()
    {
        float[] clip = Clip(LongLoop);
        SynthLayer.Noise(LongLoop, 181, circular: true).High(Fixed(3000f)).Tremolo(15f, 0.5f).AddTo(clip, 0f, 0.5f);
        SynthLayer.Clicks(LongLoop, 60f, 0.005f, 182, circular: true).Band(Fixed(1200f), 4f).AddTo(clip, 0f, 0.7f);
        return clip;
    }

    // The planet's bed: slowly moving filtered noise and a soft drone, its colour set by the landscape.
    private static float[] Ambience(Biome biome)
    {
        float[] clip = Clip(BedLoop);
        switch (biome)
        {
            case Biome.Ocean:
                // Surf: two slow swells of broad noise in each turn, over a low hum.
                SynthLayer.Noise(BedLoop, 201, circular: true).Low(Wobble(650f, 0.5f, 2f)).Tremolo(2f, 0.85f).AddTo(clip, 0f, 1f);
                Drone(BedLoop, 82f, SynthWave.Sine).Tremolo(1f, 0.4f).AddTo(clip, 0f, 0.15f);
                break;
            case Biome.Canyons:
                // Hollow wind: a resonant band that moans as it wanders, over low gusts.
                SynthLayer.Noise(BedLoop, 211, circular: true).Band(Wobble(620f, 0.4f, 3f), 5f).Tremolo(2f, 0.5f).AddTo(clip, 0f, 0.8f);
                SynthLayer.Noise(BedLoop, 212, circular: true).Low(Fixed(250f)).Tremolo(2f, 0.6f, 0.5f).AddTo(clip, 0f, 0.5f);
                Drone(BedLoop, 73f, SynthWave.Triangle).AddTo(clip, 0f, 0.2f);
                break;
            case Biome.Jungle:
                // Humid air thick with a shimmer of insects.
                SynthLayer.Noise(BedLoop, 221, circular: true).Low(Fixed(900f)).Tremolo(4f, 0.3f).AddTo(clip, 0f, 0.5f);
                SynthLayer.Noise(BedLoop, 222, circular: true).Band(Fixed(4500f), 6f).Tremolo(64f, 0.8f).Tremolo(2f, 0.7f).AddTo(clip, 0f, 0.3f);
                Drone(BedLoop, 98f, SynthWave.Triangle).Tremolo(1f, 0.3f).AddTo(clip, 0f, 0.2f);
                break;
            case Biome.Desert:
                // A dry, thin wind with a hiss of sand.
                SynthLayer.Noise(BedLoop, 231, circular: true).Band(Wobble(1400f, 0.5f, 2f), 1.5f).Tremolo(3f, 0.6f).AddTo(clip, 0f, 0.7f);
                SynthLayer.Noise(BedLoop, 232, circular: true).High(Fixed(5000f)).Tremolo(3f, 0.5f, 0.3f).AddTo(clip, 0f, 0.15f);
                Drone(BedLoop, 130f, SynthWave.Sine).AddTo(clip, 0f, 0.1f);
                break;
            case Biome.Barren:
                // Stillness: a deep, slowly beating drone and the faintest rumble.
                Drone(BedLoop, 55f, SynthWave.Triangle).Tremolo(1f, 0.3f).AddTo(clip, 0f, 0.5f);
                Drone(BedLoop, 82.5f, SynthWave.Sine).Tremolo(2f, 0.4f, 0.25f).AddTo(clip, 0f, 0.3f);
                SynthLayer.Noise(BedLoop, 241, circular: true).Low(Fixed(180f)).Tremolo(1f, 0.5f).AddTo(clip, 0f, 0.5f);
                break;
            default:
                // Temperate: a soft wind rising and falling over grassland, and a calm open chord.
                SynthLayer.Noise(BedLoop, 251, circular: true).Low(Wobble(320f, 0.6f, 2f)).Tremolo(3f, 0.5f).AddTo(clip, 0f, 0.8f);
                Drone(BedLoop, 110f, SynthWave.Sine).Tremolo(1f, 0.4f).AddTo(clip, 0f, 0.15f);
                Drone(BedLoop, 165f, SynthWave.Sine).Tremolo(1f, 0.4f, 0.5f).AddTo(clip, 0f, 0.1f);
                break;
        }

        return clip;
    }

    // A launch: the rocket rumbles on the pad, then roars away rising in pitch and fading as it climbs out of hearing.
    private static float[] RocketLaunch(Take k)
    {
        const float seconds = 4f;
        const float rumbleEnd = 0.6f / seconds;
        float[] clip = Clip(seconds);
        SynthLayer.Noise(seconds, k.Strand(1)).Low(Fixed(180f)).Shape(t => t < rumbleEnd ? Smooth(t / rumbleEnd) : 1f - Smooth((t - rumbleEnd) / (1f - rumbleEnd)))
            .AddTo(clip, 0f, 1f);
        SynthLayer.Noise(seconds, k.Strand(2)).Band(t => t < rumbleEnd ? 300f : 300f * MathF.Pow(6f, (t - rumbleEnd) / (1f - rumbleEnd)), 1.2f)
            .Shape(t => t < rumbleEnd ? 0.2f * Smooth(t / rumbleEnd) : Roar((t - rumbleEnd) / (1f - rumbleEnd)))
            .Drive(1.5f).AddTo(clip, 0f, 1f);
        SynthLayer.Tone(seconds, Sweep(38f, 60f), SynthWave.Saw).Low(Fixed(150f)).Shape(t => t < 0.5f ? Smooth(t * 4f) : 1f - Smooth((t - 0.5f) * 2f))
            .AddTo(clip, 0f, 0.4f);
        return clip;

        // Loud right after lift-off, then dying away toward the end.
        static float Roar(float u) => (0.2f + (0.8f * Smooth(u * 5f))) * (1f - Smooth(u));
    }

    // A drone of whole cycles per loop, so it meets itself at the seam.
    private static SynthLayer Drone(float loopSeconds, float hz, SynthWave wave) =>
        SynthLayer.Tone(loopSeconds, Fixed(LoopHz(hz, loopSeconds)), wave, circular: true);
}
