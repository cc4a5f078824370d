using static Rts.Presentation.Sound.SoundSynth;

namespace Rts.Presentation.Sound;

/// <summary>Slimes and crawlers, and the small mechanical noises of walkers and turrets.</summary>
internal static partial class SoundRecipes
{
    // A wet spat glob: a bent, warbling tone falling away, with a low splash as it leaves.
    private static float[] Spit(Take k)
    {
        float[] clip = Clip(0.3f);
        float p = k.Pitch;
        SynthLayer.Tone(0.29f, Sweep(720f * p, 220f * p, 0.7f), SynthWave.Sine, 18f, 1.2f).Hit(0.01f, 2f).AddTo(clip, 0f, 1f);
        SynthLayer.Tone(0.2f, Sweep(1440f * p, 500f * p, 0.7f), SynthWave.Sine, 18f, 1.2f).Hit(0.008f, 2.5f).AddTo(clip, 0f, 0.15f);
        SynthLayer.Noise(0.2f, k.Strand(1)).Low(Sweep(1300f * k.Bright, 450f)).Hit(0.005f, 3f).AddTo(clip, 0.02f, 0.5f);
        return clip;
    }

    // A bite: a crunching click and a short squelch.
    private static float[] Bite(Take k)
    {
        float[] clip = Clip(0.2f);
        float p = k.Pitch;
        SynthLayer.Noise(0.04f, k.Strand(1)).Band(Fixed(1500f * k.Bright), 2f).Hit(0.001f, 6f).AddTo(clip, 0f, 0.8f);
        SynthLayer.Tone(0.19f, Sweep(330f * p, 115f * p), SynthWave.Sine, 25f, 0.8f).Hit(0.004f, 2f).AddTo(clip, 0.005f, 0.8f);
        SynthLayer.Noise(0.15f, k.Strand(2)).Low(Fixed(700f)).Hit(0.004f, 3f).AddTo(clip, 0.01f, 0.5f);
        return clip;
    }

    // A slime's hurt gurgle: a bent tone with a fast wide warble.
    private static float[] Hurt(Take k)
    {
        float[] clip = Clip(0.38f);
        float p = k.Pitch;
        SynthLayer.Tone(0.37f, Sweep(430f * p, 250f * p), SynthWave.Sine, 22f, 2f).Swell(0.02f, 0.2f).AddTo(clip, 0f, 1f);
        SynthLayer.Tone(0.37f, Sweep(645f * p, 375f * p), SynthWave.Triangle, 22f, 2f).Swell(0.02f, 0.2f).AddTo(clip, 0f, 0.3f);
        SynthLayer.Noise(0.2f, k.Strand(1)).Low(Fixed(600f * k.Bright)).Hit(0.004f, 2.5f).AddTo(clip, 0f, 0.3f);
        return clip;
    }

    // A hop: a small rising bloop and a soft squish as it lands.
    private static float[] Hop(Take k)
    {
        float[] clip = Clip(0.17f);
        float p = k.Pitch;
        SynthLayer.Tone(0.16f, Sweep(160f * p, 390f * p), SynthWave.Sine, 12f, 0.5f).Hit(0.008f, 2f).AddTo(clip, 0f, 1f);
        SynthLayer.Noise(0.06f, k.Strand(1)).Low(Fixed(420f * k.Bright)).Hit(0.002f, 4f).AddTo(clip, 0.1f, 0.5f);
        return clip;
    }

    // A crawler's chitter: a quick run of high clicks and a fluttering chirp.
    private static float[] Chitter(Take k)
    {
        float[] clip = Clip(0.22f);
        SynthLayer.Clicks(0.21f, 70f, 0.004f, k.Strand(1)).Band(Fixed(4200f * k.Bright), 2f).Swell(0.01f, 0.05f).AddTo(clip, 0f, 1f);
        SynthLayer.Tone(0.2f, Sweep(3100f * k.Pitch, 2600f * k.Pitch), SynthWave.Sine).Tremolo(9f, 1f).Swell(0.02f, 0.08f).AddTo(clip, 0.01f, 0.3f);
        return clip;
    }

    // Many legs running off: a longer, faster patter of clicks thinning out, and a chirp of alarm.
    private static float[] Flee(Take k)
    {
        float[] clip = Clip(0.5f);
        SynthLayer.Clicks(0.49f, 120f, 0.003f, k.Strand(1)).Band(Fixed(3500f * k.Bright), 1.5f).Shape(t => 1f - (0.7f * t)).Swell(0.02f, 0.15f)
            .AddTo(clip, 0f, 1f);
        SynthLayer.Tone(0.25f, Sweep(3400f * k.Pitch, 2500f * k.Pitch), SynthWave.Sine).Tremolo(12f, 1f).Swell(0.02f, 0.1f).AddTo(clip, 0f, 0.3f);
        return clip;
    }

    // A walker's foot coming down: a short thud with a clank of metal.
    private static float[] Step(Take k)
    {
        float[] clip = Clip(0.085f);
        float p = k.Pitch;
        SynthLayer.Tone(0.08f, Sweep(150f * p, 70f * p), SynthWave.Sine).Hit(0.001f, 4f).AddTo(clip, 0f, 1f);
        SynthLayer.Noise(0.025f, k.Strand(1)).Low(Fixed(1800f * k.Bright)).Hit(0.0005f, 6f).AddTo(clip, 0f, 0.6f);
        SynthLayer.Tone(0.02f, Fixed(900f * p), SynthWave.Square).Hit(0.0005f, 3f).AddTo(clip, 0.002f, 0.15f);
        return clip;
    }

    // A turret swinging round: a short rising motor whirr.
    private static float[] Servo(Take k)
    {
        float[] clip = Clip(0.28f);
        float p = k.Pitch;
        SynthLayer.Tone(0.27f, Sweep(240f * p, 360f * p), SynthWave.Saw).Low(Fixed(1500f)).Tremolo(3f, 0.3f).Swell(0.03f, 0.08f).AddTo(clip, 0f, 1f);
        SynthLayer.Noise(0.27f, k.Strand(1)).Band(Fixed(800f * k.Bright), 2f).Swell(0.03f, 0.08f).AddTo(clip, 0f, 0.2f);
        return clip;
    }

    // A falling shell: a descending whistle that grows as it comes down and stops as it lands.
    private static float[] Whistle(Take k)
    {
        float[] clip = Clip(1.5f);
        float p = k.Pitch;
        SynthLayer.Tone(1.49f, Sweep(2100f * p, 700f * p), SynthWave.Sine, 6f, 0.15f).Shape(t => 0.15f + (0.85f * t * t)).Swell(0.3f, 0.03f)
            .AddTo(clip, 0f, 1f);
        SynthLayer.Noise(1.49f, k.Strand(1)).Band(Sweep(2100f * p, 700f * p), 8f).Shape(t => t).Swell(0.3f, 0.03f).AddTo(clip, 0f, 0.15f);
        return clip;
    }
}
