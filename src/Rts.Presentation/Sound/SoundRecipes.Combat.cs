using static Rts.Presentation.Sound.SoundSynth;

namespace Rts.Presentation.Sound;

/// <summary>Weapons firing, shots landing and things destroyed.</summary>
internal static partial class SoundRecipes
{
    // A sharp crack of band-passed noise whose pitch drops a little, over a small low punch.
    private static float[] MachineGun(Take k)
    {
        float[] clip = Clip(0.1f);
        float p = k.Pitch, b = k.Bright;
        SynthLayer.Noise(0.09f, k.Strand(1)).Band(Sweep(2300f * b, 1300f * b), 0.9f).Hit(0.002f, 5f).AddTo(clip, 0f, 1f);
        SynthLayer.Noise(0.05f, k.Strand(2)).Low(Fixed(900f * b)).Hit(0.001f, 8f).AddTo(clip, 0f, 0.7f);
        SynthLayer.Tone(0.05f, Sweep(190f * p, 90f * p), SynthWave.Sine).Hit(0.001f, 4f).AddTo(clip, 0f, 0.5f);
        return clip;
    }

    // Three quick, bright pops: a rotary gun's barrels firing in turn.
    private static float[] Rotary(Take k)
    {
        float[] clip = Clip(0.14f);
        float b = k.Bright;
        for (int i = 0; i < 3; i++)
        {
            float gain = 1f - (0.2f * i);
            SynthLayer.Noise(0.05f, k.Strand(i)).Band(Sweep(3400f * b, 2200f * b), 1.2f).Hit(0.001f, 6f).AddTo(clip, 0.028f * i, gain);
            SynthLayer.Noise(0.03f, k.Strand(10 + i)).Low(Fixed(1400f)).Hit(0.001f, 6f).AddTo(clip, 0.028f * i, 0.35f * gain);
        }

        SynthLayer.Tone(0.12f, Fixed(1150f * k.Pitch), SynthWave.Saw).Low(Fixed(2500f)).Swell(0.01f, 0.08f).AddTo(clip, 0f, 0.08f);
        return clip;
    }

    // A low falling thump with a noisy blast and a short crack on top.
    private static float[] Cannon(Take k)
    {
        float[] clip = Clip(0.36f);
        float p = k.Pitch;
        SynthLayer.Tone(0.35f, Sweep(115f * p, 50f * p, 0.5f), SynthWave.Triangle).Hit(0.003f, 2.5f).AddTo(clip, 0f, 1f);
        SynthLayer.Noise(0.26f, k.Strand(1)).Low(Sweep(2000f * k.Bright, 400f)).Hit(0.001f, 4f).AddTo(clip, 0f, 0.8f);
        SynthLayer.Noise(0.04f, k.Strand(2)).Band(Fixed(3000f), 1f).Hit(0.0005f, 5f).AddTo(clip, 0f, 0.3f);
        return clip;
    }

    // Deeper and longer than the light cannon, the blast driven hard.
    private static float[] CannonHeavy(Take k)
    {
        float[] clip = Clip(0.56f);
        float p = k.Pitch;
        SynthLayer.Tone(0.55f, Sweep(82f * p, 34f * p, 0.5f), SynthWave.Sine).Hit(0.004f, 2f).AddTo(clip, 0f, 1f);
        SynthLayer.Tone(0.4f, Sweep(55f * p, 30f * p), SynthWave.Triangle).Hit(0.004f, 2f).AddTo(clip, 0f, 0.5f);
        SynthLayer.Noise(0.46f, k.Strand(1)).Low(Sweep(1300f * k.Bright, 240f, 0.6f)).Drive(2f).Hit(0.002f, 3f).AddTo(clip, 0f, 0.8f);
        SynthLayer.Noise(0.05f, k.Strand(2)).Band(Fixed(2500f), 1f).Hit(0.0005f, 5f).AddTo(clip, 0f, 0.35f);
        return clip;
    }

    // A hollow "thoonk": a short thump and a resonant pop from the tube, then air.
    private static float[] Mortar(Take k)
    {
        float[] clip = Clip(0.32f);
        float p = k.Pitch;
        SynthLayer.Tone(0.28f, Sweep(150f * p, 80f * p, 0.6f), SynthWave.Sine).Hit(0.002f, 3f).AddTo(clip, 0f, 0.9f);
        SynthLayer.Noise(0.13f, k.Strand(1)).Band(Fixed(480f * p), 4f).Hit(0.001f, 3f).AddTo(clip, 0f, 0.9f);
        SynthLayer.Noise(0.3f, k.Strand(2)).Low(Fixed(900f * k.Bright)).Hit(0.015f, 2f).AddTo(clip, 0.01f, 0.3f);
        return clip;
    }

    // A rising swoosh: noise whose band climbs as the rocket leaves, after a soft ignition thump.
    private static float[] Rocket(Take k)
    {
        float[] clip = Clip(0.72f);
        float b = k.Bright;
        SynthLayer.Noise(0.7f, k.Strand(1)).Band(Sweep(380f * b, 2900f * b), 1.4f).Swell(0.16f, 0.34f).AddTo(clip, 0f, 1f);
        SynthLayer.Noise(0.7f, k.Strand(2)).Low(Sweep(300f, 1200f)).Swell(0.1f, 0.4f).AddTo(clip, 0f, 0.5f);
        SynthLayer.Noise(0.18f, k.Strand(3)).Low(Fixed(260f)).Hit(0.004f, 2f).AddTo(clip, 0f, 0.5f);
        return clip;
    }

    // A wobbling rumble of low-passed noise with a little crackle.
    private static float[] Flamer(Take k)
    {
        float[] clip = Clip(0.56f);
        float b = k.Bright;
        SynthLayer.Noise(0.55f, k.Strand(1)).Low(Wobble(520f * b, 0.5f, 4f), 0.9f).Tremolo(5f, 0.35f).Swell(0.05f, 0.25f).AddTo(clip, 0f, 1f);
        SynthLayer.Noise(0.55f, k.Strand(2)).Low(Fixed(160f)).Swell(0.04f, 0.3f).AddTo(clip, 0f, 0.9f);
        SynthLayer.Clicks(0.5f, 60f, 0.003f, k.Strand(3)).Band(Fixed(2500f), 1f).Swell(0.05f, 0.2f).AddTo(clip, 0.02f, 0.25f);
        return clip;
    }

    // A swept square: a falling buzz with a fast warble, and a spark at its start.
    private static float[] Zap(Take k)
    {
        float[] clip = Clip(0.29f);
        float p = k.Pitch;
        SynthLayer.Tone(0.28f, Sweep(1800f * p, 250f * p, 0.6f), SynthWave.Square, 40f, 0.6f).Low(Fixed(4500f)).Hit(0.002f, 1.5f).AddTo(clip, 0f, 1f);
        SynthLayer.Tone(0.28f, Sweep(2700f * p, 375f * p, 0.6f), SynthWave.Square, 40f, 0.6f).Low(Fixed(4500f)).Hit(0.002f, 2f).AddTo(clip, 0f, 0.35f);
        SynthLayer.Noise(0.06f, k.Strand(1)).High(Fixed(4000f)).Hit(0.001f, 4f).AddTo(clip, 0f, 0.25f);
        return clip;
    }

    // A short metal tick: a bright noise snap with a faint ping.
    private static float[] BulletHit(Take k)
    {
        float[] clip = Clip(0.075f);
        float b = k.Bright;
        SynthLayer.Noise(0.07f, k.Strand(1)).Band(Fixed(4800f * b), 1f).Hit(0.0008f, 6f).AddTo(clip, 0f, 1f);
        SynthLayer.Tone(0.06f, Sweep(2500f * k.Pitch, 1900f * k.Pitch), SynthWave.Sine).Hit(0.001f, 3f).AddTo(clip, 0f, 0.3f);
        SynthLayer.Noise(0.03f, k.Strand(2)).Low(Fixed(500f)).Hit(0.001f, 4f).AddTo(clip, 0f, 0.35f);
        return clip;
    }

    // The "pyeew" of a glancing shot: a falling ringing tone after a snap.
    private static float[] Ricochet(Take k)
    {
        float[] clip = Clip(0.42f);
        float p = k.Pitch;
        SynthLayer.Tone(0.4f, Sweep(3300f * p, 1400f * p, 0.8f), SynthWave.Sine, 30f, 0.3f).Hit(0.001f, 1.5f).AddTo(clip, 0.005f, 0.75f);
        SynthLayer.Noise(0.03f, k.Strand(1)).Band(Fixed(5000f), 1f).Hit(0.0005f, 5f).AddTo(clip, 0f, 0.6f);
        return clip;
    }

    // A solid shell striking: a thump, a noise burst and a short metal clank.
    private static float[] ShellHit(Take k)
    {
        float[] clip = Clip(0.32f);
        float p = k.Pitch;
        SynthLayer.Tone(0.3f, Sweep(125f * p, 60f * p, 0.6f), SynthWave.Sine).Hit(0.002f, 3f).AddTo(clip, 0f, 1f);
        SynthLayer.Noise(0.22f, k.Strand(1)).Low(Sweep(2600f * k.Bright, 600f)).Hit(0.001f, 4f).AddTo(clip, 0f, 0.8f);
        SynthLayer.Tone(0.09f, Fixed(720f * p), SynthWave.Square).Low(Fixed(2000f)).Hit(0.001f, 5f).AddTo(clip, 0f, 0.25f);
        return clip;
    }

    // An explosion: a deep thump under a driven, darkening roar, with debris pattering after.
    private static float[] Blast(Take k)
    {
        float[] clip = Clip(0.82f);
        float p = k.Pitch;
        SynthLayer.Tone(0.6f, Sweep(72f * p, 34f * p, 0.5f), SynthWave.Sine).Hit(0.003f, 2.5f).AddTo(clip, 0f, 1f);
        SynthLayer.Noise(0.8f, k.Strand(1)).Low(Sweep(3000f * k.Bright, 280f, 0.4f)).Drive(2f).Hit(0.002f, 2.2f).AddTo(clip, 0f, 0.9f);
        SynthLayer.Clicks(0.6f, 40f, 0.006f, k.Strand(2)).Low(Fixed(2500f)).Hit(0.05f, 2f).AddTo(clip, 0.08f, 0.3f);
        return clip;
    }

    // Acid landing: a wet splat that keeps sizzling and popping.
    private static float[] AcidHit(Take k)
    {
        float[] clip = Clip(0.46f);
        SynthLayer.Tone(0.13f, Sweep(520f * k.Pitch, 180f * k.Pitch), SynthWave.Sine, 15f, 1f).Hit(0.003f, 3f).AddTo(clip, 0f, 0.6f);
        SynthLayer.Noise(0.45f, k.Strand(1)).High(Fixed(2600f * k.Bright)).Tremolo(18f, 0.6f).Hit(0.004f, 1.5f).AddTo(clip, 0f, 0.5f);
        SynthLayer.Clicks(0.42f, 110f, 0.004f, k.Strand(2)).Band(Fixed(1800f * k.Bright), 4f).Hit(0.01f, 1.5f).AddTo(clip, 0.03f, 0.7f);
        return clip;
    }

    // A vehicle blowing up: bigger than a shell's blast, with metal debris and a groan.
    private static float[] VehicleDeath(Take k)
    {
        float[] clip = Clip(1.02f);
        float p = k.Pitch;
        SynthLayer.Tone(0.8f, Sweep(62f * p, 28f * p, 0.5f), SynthWave.Sine).Hit(0.004f, 2f).AddTo(clip, 0f, 1f);
        SynthLayer.Noise(1f, k.Strand(1)).Low(Sweep(2600f * k.Bright, 200f, 0.5f)).Drive(2.5f).Hit(0.002f, 1.8f).AddTo(clip, 0f, 1f);
        SynthLayer.Clicks(0.9f, 50f, 0.008f, k.Strand(2)).Band(Fixed(1800f), 0.8f).Hit(0.08f, 2f).AddTo(clip, 0.06f, 0.35f);
        SynthLayer.Tone(0.3f, Sweep(300f * p, 140f * p), SynthWave.Square).Low(Fixed(1200f)).Hit(0.01f, 2f).AddTo(clip, 0.05f, 0.15f);
        return clip;
    }

    // A building coming down: a long, low rumble with rubble falling through it.
    private static float[] BuildingDeath(Take k)
    {
        float[] clip = Clip(1.85f);
        float p = k.Pitch;
        SynthLayer.Tone(1.4f, Sweep(50f * p, 27f * p, 0.6f), SynthWave.Sine).Hit(0.01f, 1.5f).AddTo(clip, 0f, 1f);
        SynthLayer.Noise(1.8f, k.Strand(1)).Low(Sweep(1300f * k.Bright, 150f, 0.6f)).Drive(1.8f).Tremolo(6f, 0.3f).Swell(0.02f, 1.2f).AddTo(clip, 0f, 1f);
        SynthLayer.Clicks(1.5f, 35f, 0.012f, k.Strand(2)).Low(Fixed(1500f)).Hit(0.2f, 1.5f).AddTo(clip, 0.2f, 0.45f);
        return clip;
    }

    // A wall crumbling: gritty rubble over a short thud.
    private static float[] WallDeath(Take k)
    {
        float[] clip = Clip(0.86f);
        SynthLayer.Clicks(0.85f, 95f, 0.01f, k.Strand(1)).Low(Fixed(2200f * k.Bright)).Hit(0.02f, 1.5f).AddTo(clip, 0f, 0.9f);
        SynthLayer.Noise(0.5f, k.Strand(2)).Low(Sweep(900f, 250f)).Hit(0.003f, 2f).AddTo(clip, 0f, 0.7f);
        SynthLayer.Tone(0.3f, Sweep(95f * k.Pitch, 50f * k.Pitch), SynthWave.Triangle).Hit(0.002f, 2.5f).AddTo(clip, 0f, 0.6f);
        return clip;
    }

    // A slime bursting: a dying, wobbling tone that sinks, and a splat.
    private static float[] SlimeDeath(Take k)
    {
        float[] clip = Clip(0.66f);
        float p = k.Pitch;
        SynthLayer.Tone(0.65f, Sweep(540f * p, 70f * p, 0.8f), SynthWave.Sine, 14f, 2f).Hit(0.005f, 1.3f).AddTo(clip, 0f, 1f);
        SynthLayer.Noise(0.4f, k.Strand(1)).Low(Sweep(1500f * k.Bright, 300f)).Hit(0.002f, 2.5f).AddTo(clip, 0f, 0.7f);
        SynthLayer.Tone(0.3f, Sweep(950f * p, 200f * p), SynthWave.Sine, 20f, 1f).Hit(0.004f, 2f).AddTo(clip, 0.02f, 0.2f);
        return clip;
    }

    // A creature pool bursting: a big splash, a deep gulp and a string of bubbles.
    private static float[] PoolDeath(Take k)
    {
        float[] clip = Clip(1.32f);
        SynthLayer.Noise(1.1f, k.Strand(1)).Low(Sweep(900f, 180f, 0.6f)).Hit(0.02f, 1.6f).AddTo(clip, 0f, 0.8f);
        SynthLayer.Tone(0.7f, Sweep(95f, 38f), SynthWave.Sine, 6f, 1f).Hit(0.01f, 2f).AddTo(clip, 0f, 0.7f);
        uint state = k.Strand(2);
        for (int i = 0; i < 9; i++)
        {
            float at = 0.08f + (1f * NextUnit(ref state));
            float hz = 160f + (260f * NextUnit(ref state));
            SynthLayer.Tone(0.12f, Sweep(hz, hz * 2.3f), SynthWave.Sine).Hit(0.01f, 2f).AddTo(clip, at, 0.35f);
        }

        return clip;
    }
}
