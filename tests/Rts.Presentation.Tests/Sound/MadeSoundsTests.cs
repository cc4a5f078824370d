/*
 * Measures the made clips themselves, without a match or a director: their length, peak, loudness,
 * brightness and steps between samples. The test rows are built from the director's own key table,
 * so a key added there is tested at once and must fit the length range LengthOf gives it. EveryKey
 * is the root of these rows; Made turns them back into typed pairs, from which EveryLoop and the
 * comparison of all sounds draw. MadeSounds keeps its clips, so tests that ask for the same key
 * share them and must only read the samples.
 */
using Platform.Audio;
using Rts.Presentation.Sound;
using Rts.Presentation.Tests.TestSupport;
using Rts.Simulation.Map;

namespace Rts.Presentation.Tests.Sound;

public class MadeSoundsTests
{
    // Every key the director plays, the planet bed once per landscape.
    public static TheoryData<string, Biome> EveryKey()
    {
        var rows = new TheoryData<string, Biome>();
        foreach (SoundKey key in SoundKeys.All)
        {
            if (key.Kind == SoundKind.Ambience)
            {
                foreach (Biome biome in Biomes.All)
                    rows.Add(key.Key, biome);
            }
            else
            {
                // One biome is enough here, since these sounds don't depend on the landscape; the
                // machine gun check in the last test relies on the same rule.
                rows.Add(key.Key, Biome.Temperate);
            }
        }

        return rows;
    }

    /// <summary>
    /// Picks rows by the entry's Loops flag and not by its kind, so a looping key of another kind
    /// gets the seam test too. It must stay public and static for MemberData to find it.
    /// </summary>
    public static TheoryData<string, Biome> EveryLoop()
    {
        var rows = new TheoryData<string, Biome>();
        foreach ((string key, Biome biome) in Made())
        {
            if (Entry(key).Loops)
                rows.Add(key, biome);
        }

        return rows;
    }

    [Theory]
    [MemberData(nameof(EveryKey))]
    public void Every_key_has_takes_that_sound_last_as_long_as_its_kind_needs_and_end_in_silence(string key, Biome biome)
    {
        SoundKey entry = Entry(key);
        AudioClip[] clips = MadeSounds.For(key, biome)!;

        Assert.Equal(entry.Variants, clips.Length);
        (float shortest, float longest) = LengthOf(entry);
        foreach (AudioClip clip in clips)
        {
            ReadOnlySpan<float> s = clip.Samples;
            Assert.Equal(1, clip.Channels);
            Assert.InRange(clip.LengthSeconds, shortest, longest);
            Assert.InRange(SoundMeasure.Peak(s), 0.3f, 0.7f);
            // A single spike could pass the peak check, so the average loudness needs a floor of
            // its own.
            Assert.True(SoundMeasure.Rms(s) > 0.03, key + " is close to silent");
            // A one-shot that starts or stops away from zero would click. Loops are exempt because
            // they never need to fall silent; their seam has its own test.
            if (!entry.Loops)
            {
                Assert.Equal(0f, s[0], 1e-3f);
                Assert.Equal(0f, s[^1], 1e-3f);
            }
        }

        // Takes of one key are different recordings of the same thing, never copies.
        for (int a = 0; a < clips.Length; a++)
        {
            // Starting at a + 1 compares each pair once and no clip with itself; a key with a
            // single take has no pairs.
            for (int b = a + 1; b < clips.Length; b++)
                Assert.False(clips[a].Samples.SequenceEqual(clips[b].Samples), key + " has two identical takes");
        }
    }

    [Theory]
    [MemberData(nameof(EveryLoop))]
    public void Each_loop_runs_from_its_end_into_its_start_without_a_click(string key, Biome biome)
    {
        ReadOnlySpan<float> s = MadeSounds.For(key, biome)![0].Samples;
        const int near = 32;

        // On repeat the last sample is followed by the first, so this difference is the step heard
        // at the seam.
        float seam = Math.Abs(s[0] - s[^1]);
        // The yardstick is the larger of the biggest steps within the last 32 and the first 32
        // samples. If that is 0.01, the seam may jump 0.0151; the added 1e-4 leaves some room
        // where both ends are nearly flat.
        float around = Math.Max(SoundMeasure.LargestStep(s[^near..]), SoundMeasure.LargestStep(s[..near]));

        Assert.True(seam <= (1.5f * around) + 1e-4f, $"{key} ({biome}) jumps {seam:0.0000} at its seam against steps of {around:0.0000} around it");
        // Nor does the seam stand out among the loop's largest steps anywhere in it.
        float high = SoundMeasure.StepPercentile(s, 0.99);
        // Rough samples close to the seam would loosen the first limit, so this one measures
        // against the whole loop.
        Assert.True(seam <= 1.1f * high, $"{key} ({biome}) jumps {seam:0.0000} at its seam against a 99th-percentile step of {high:0.0000}");
    }

    [Fact]
    public void No_two_keys_or_planet_beds_sound_alike_in_length_brightness_or_the_shape_of_their_loudness()
    {
        // Measures everything once into a list; left lazy, the query would measure the clips again
        // on each pass of the inner loop.
        var measured = Made().Select(m =>
        {
            AudioClip clip = MadeSounds.For(m.Key, m.Biome)![0];
            return (Name: m.Key + " " + m.Biome, clip.LengthSeconds, Bright: SoundMeasure.Brightness(clip.Samples, clip.Frequency),
                Centre: SoundMeasure.EnergyCentre(clip.Samples, clip.Frequency));
        }).ToList();

        foreach (var a in measured)
        {
            // The ordinal order takes each pair once and skips a sound against itself. The biome
            // is part of the name, so the planet beds are compared with each other as well.
            foreach (var b in measured.Where(b => string.CompareOrdinal(a.Name, b.Name) < 0))
            {
                // At least a fifth apart in one of the three, which an ear tells at once.
                double apart = new[] { Ratio(a.LengthSeconds, b.LengthSeconds), Ratio(a.Bright, b.Bright), Ratio(a.Centre, b.Centre) }.Max();
                // One clear difference is enough: lengths of 0.5 s and 0.65 s give 1.3 and pass
                // even if brightness and energy centre are equal.
                Assert.True(apart >= 1.2, $"{a.Name} and {b.Name} are too much alike ({apart:0.00})");
            }
        }
    }

    [Theory]
    [InlineData(SoundKeys.WeaponMachineGun, SoundKeys.WeaponCannon)]
    [InlineData(SoundKeys.WeaponRotary, SoundKeys.WeaponCannonHeavy)]
    [InlineData(SoundKeys.WeaponMachineGun, SoundKeys.WeaponMortar)]
    [InlineData(SoundKeys.HitBullet, SoundKeys.HitBlast)]
    [InlineData(SoundKeys.WeaponCannon, SoundKeys.WeaponCannonHeavy)]
    [InlineData(SoundKeys.DieVehicle, SoundKeys.DieBuilding)]
    [InlineData(SoundKeys.BaseGold, SoundKeys.BaseMineral)]
    [InlineData(SoundKeys.AlertVictory, SoundKeys.AlertDefeat)]
    public void Gunfire_rings_brighter_than_a_thump_and_bigger_things_sound_lower(string brighter, string darker)
    {
        AudioClip high = MadeSounds.For(brighter, Biome.Temperate)![0];
        AudioClip low = MadeSounds.For(darker, Biome.Temperate)![0];

        // A bare lead is not enough: 1000 against 700 is a ratio of 1.43 and passes, 1000 against
        // 800 is 1.25 and fails.
        Assert.True(SoundMeasure.Brightness(high.Samples, high.Frequency) > 1.3 * SoundMeasure.Brightness(low.Samples, low.Frequency));
    }

    [Theory]
    [InlineData(SoundKeys.WeaponRocket, true, false)]
    [InlineData(SoundKeys.BaseRocketLaunch, true, false)]
    [InlineData(SoundKeys.ShellWhistle, false, true)]
    public void A_rocket_rises_in_pitch_and_a_falling_shell_drops_as_it_grows_louder(string key, bool rising, bool louderLate)
    {
        AudioClip clip = MadeSounds.For(key, Biome.Temperate)![0];
        ReadOnlySpan<float> s = clip.Samples;
        // Brightness of the two halves stands in for a pitch that changes over time. With an odd
        // length the extra sample goes to the second half.
        ReadOnlySpan<float> first = s[..(s.Length / 2)], second = s[(s.Length / 2)..];

        Assert.Equal(rising, SoundMeasure.Brightness(second, clip.Frequency) > SoundMeasure.Brightness(first, clip.Frequency));
        // Where the flag is false, as for the rockets, loudness is left unchecked and not required
        // to fall.
        if (louderLate)
            Assert.True(SoundMeasure.Rms(second) > SoundMeasure.Rms(first));
    }

    [Fact]
    public void A_name_the_director_never_plays_has_no_made_sound_and_a_made_one_is_kept_for_the_run()
    {
        Assert.Null(MadeSounds.For("sfx_wpn_laser", Biome.Temperate));
        // The same array for two biomes shows both that the clips are kept and that the biome is
        // ignored for gunfire; the ambience below must differ by biome.
        Assert.Same(MadeSounds.For(SoundKeys.WeaponMachineGun, Biome.Temperate), MadeSounds.For(SoundKeys.WeaponMachineGun, Biome.Desert));
        Assert.NotSame(MadeSounds.For(SoundKeys.LoopAmbience, Biome.Ocean), MadeSounds.For(SoundKeys.LoopAmbience, Biome.Desert));
        Assert.Equal(["sfx_wpn_mg_01", "sfx_wpn_mg_02", "sfx_wpn_mg_03", "sfx_wpn_mg_04"],
            MadeSounds.For(SoundKeys.WeaponMachineGun, Biome.Temperate)!.Select(c => c.Name));
        // Made names carry the numbered suffix of packaged variants, so KeyOf has to lead them
        // back to the key they were made for.
        Assert.All(MadeSounds.For(SoundKeys.WeaponMachineGun, Biome.Temperate)!, c => Assert.Equal(SoundKeys.WeaponMachineGun, GameSounds.KeyOf(c.Name)));
    }

    /// <summary>
    /// The casts depend on the order in which EveryKey adds its columns, key first and biome
    /// second.
    /// </summary>
    private static IEnumerable<(string Key, Biome Biome)> Made() => EveryKey().Select(row => ((string)row[0], (Biome)row[1]));

    /// <summary>
    /// Fails the test on a key missing from the table, so callers never measure against an empty
    /// entry.
    /// </summary>
    private static SoundKey Entry(string key)
    {
        Assert.True(SoundKeys.TryFind(key, out SoundKey entry));
        return entry;
    }

    // How long each kind needs to be. Gunfire and footsteps are short enough that the director's at-once limits (4
    // and 3 voices, 0.06 s apart) never cut one off; the whistle fits the 1.6 s before a shell lands; the launch the
    // rocket's 4 s flight; the loops are long enough not to be heard repeating.
    private static (float Shortest, float Longest) LengthOf(SoundKey entry) => entry.Key switch
    {
        SoundKeys.WeaponMachineGun or SoundKeys.WeaponRotary => (0.05f, 0.24f),
        SoundKeys.UnitStep => (0.04f, 0.18f),
        _ => entry.Kind switch
        {
            SoundKind.Weapon => (0.1f, 0.8f),
            SoundKind.Impact => (0.05f, 0.9f),
            SoundKind.Death => (0.5f, 2f),
            SoundKind.Creature => (0.1f, 0.6f),
            SoundKind.Alert => (0.25f, 2f),
            SoundKind.Mechanism => (0.05f, 0.4f),
            SoundKind.Whistle => (1.2f, 1.6f),
            SoundKind.Launch => (3.5f, 4.2f),
            SoundKind.Loop => (1.5f, 4f),
            _ => (6f, 12f),
        },
    };

    /// <summary>
    /// Larger over smaller, so the order of arguments doesn't matter and 1 means equal. The floor
    /// of 1e-9 avoids dividing by zero: 0 against 2 gives a huge ratio, and two zeros give 0, which
    /// counts as alike.
    /// </summary>
    private static double Ratio(double a, double b) => Math.Max(a, b) / Math.Max(1e-9, Math.Min(a, b));
}
