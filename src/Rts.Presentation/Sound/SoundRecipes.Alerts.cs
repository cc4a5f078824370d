using static Rts.Presentation.Sound.SoundSynth;

namespace Rts.Presentation.Sound;

/// <summary>The alerts: short chimes and arpeggios on a pentatonic scale, a different figure for each meaning.</summary>
internal static partial class SoundRecipes
{
    // Two notes up: a unit is ready.
    private static float[] UnitReady() => Chime(0.6f, [(3, 0f, 0.3f), (5, 0.12f, 0.45f)], 1f, SynthWave.Sine);

    // Three notes up: a structure is finished.
    private static float[] Built() => Chime(0.72f, [(5, 0f, 0.3f), (7, 0.1f, 0.3f), (8, 0.2f, 0.5f)], 1f, SynthWave.Sine);

    // A bright four-note run: research done.
    private static float[] Research() =>
        Chime(0.85f, [(7, 0f, 0.25f), (8, 0.08f, 0.25f), (9, 0.16f, 0.25f), (10, 0.24f, 0.6f)], 1.6f, SynthWave.Sine);

    // A rising arpeggio that lands on a held chord: the match is won.
    private static float[] Victory()
    {
        float[] clip = Chime(1.9f, [(5, 0f, 0.35f), (7, 0.14f, 0.35f), (8, 0.28f, 0.35f), (10, 0.42f, 1.45f), (8, 0.42f, 1.45f), (3, 0.42f, 1.45f)],
            1.2f, SynthWave.Sine);
        return clip;
    }

    // A slow fall to a low drone: the match is lost.
    private static float[] Defeat()
    {
        float[] clip = Chime(1.9f, [(4, 0f, 0.5f), (3, 0.24f, 0.5f), (2, 0.48f, 0.5f), (0, 0.72f, 1.15f)], 0.6f, SynthWave.Triangle);
        SynthLayer.Tone(1.3f, Fixed(Note(-5)), SynthWave.Triangle).Low(Fixed(800f)).Swell(0.3f, 0.7f).AddTo(clip, 0.6f, 0.35f);
        return clip;
    }

    // A low, wobbling call and answer: a slime wave is on its way.
    private static float[] SlimeWave()
    {
        float[] clip = Clip(1.15f);
        int[] steps = [-1, 2, -1, 2];
        for (int i = 0; i < steps.Length; i++)
        {
            float hz = Note(steps[i]);
            SynthLayer.Tone(0.3f, Sweep(hz * 0.94f, hz), SynthWave.Triangle, 7f, 0.4f).Low(Fixed(1500f)).Swell(0.02f, 0.2f).AddTo(clip, 0.2f * i, 0.8f);
            SynthLayer.Tone(0.3f, Sweep(hz * 1.88f, hz * 2f), SynthWave.Sine, 7f, 0.4f).Swell(0.02f, 0.2f).AddTo(clip, 0.2f * i, 0.2f);
        }

        return clip;
    }

    // Two notes back and forth, twice, rounder than a siren: something of the player's is under attack.
    private static float[] Attack()
    {
        float[] clip = Clip(0.8f);
        int[] steps = [7, 5, 7, 5];
        for (int i = 0; i < steps.Length; i++)
        {
            SynthLayer.Tone(0.15f, Fixed(Note(steps[i])), SynthWave.Square).Low(Fixed(2200f)).Swell(0.01f, 0.08f).AddTo(clip, 0.15f * i, 0.8f);
            SynthLayer.Tone(0.15f, Fixed(Note(steps[i])), SynthWave.Sine).Swell(0.01f, 0.08f).AddTo(clip, 0.15f * i, 0.5f);
        }

        return clip;
    }

    // A high coin-like ting, two notes.
    private static float[] Gold(Take k)
    {
        int lift = k.Variant % 2;
        return Chime(0.38f, [(12 + lift, 0f, 0.18f), (14 + lift, 0.06f, 0.3f)], 2.2f, SynthWave.Sine);
    }

    // A lower clink of stone, two notes with a tick.
    private static float[] Mineral(Take k)
    {
        int drop = k.Variant % 2;
        float[] clip = Chime(0.32f, [(8 - drop, 0f, 0.14f), (6 - drop, 0.07f, 0.24f)], 0.5f, SynthWave.Triangle);
        SynthLayer.Noise(0.02f, k.Strand(1)).Band(Fixed(2600f), 2f).Hit(0.0005f, 4f).AddTo(clip, 0f, 0.4f);
        return clip;
    }

    // Bell-like notes (scale step, start, length): a struck tone with a little of its octave and twelfth, which
    // <paramref name="shine"/> brings up for the brighter alerts.
    private static float[] Chime(float seconds, (int Step, float At, float Length)[] notes, float shine, SynthWave wave)
    {
        float[] clip = Clip(seconds);
        foreach ((int step, float at, float length) in notes)
        {
            float hz = Note(step);
            SynthLayer note = SynthLayer.Tone(length, Fixed(hz), wave);
            if (wave != SynthWave.Sine)
                note.Low(Fixed(MathF.Min(hz * 5f, 3000f)));
            note.Hit(0.004f, 2.2f).AddTo(clip, at, 1f);
            SynthLayer.Tone(length * 0.7f, Fixed(hz * 2f), SynthWave.Sine).Hit(0.002f, 4f).AddTo(clip, at, 0.22f * shine);
            SynthLayer.Tone(length * 0.4f, Fixed(hz * 3f), SynthWave.Sine).Hit(0.002f, 6f).AddTo(clip, at, 0.07f * shine);
        }

        return clip;
    }
}
