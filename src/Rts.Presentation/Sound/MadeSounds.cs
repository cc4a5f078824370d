using System.Globalization;
using Platform.Audio;
using Rts.Simulation.Map;

namespace Rts.Presentation.Sound;

/// <summary>
/// The game's own match sounds, made in code and kept for the whole run, so a second match costs nothing. A match
/// starts making them in the background; a key asked for before its turn is made there and then. Safe to call from
/// any thread.
/// </summary>
public static class MadeSounds
{
    private static readonly object Gate = new();
    private static readonly Dictionary<(string Key, Biome Biome), Lazy<AudioClip[]>> Made = new();

    /// <summary>
    /// The takes of a key the director plays, named like packaged variants ("sfx_wpn_mg_01" …) when there are
    /// several; the planet's ambience is made for its biome. Null for a name the director never plays.
    /// </summary>
    public static AudioClip[]? For(string key, Biome biome)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!SoundKeys.TryFind(key, out SoundKey entry))
            return null;
        Biome bed = entry.Kind == SoundKind.Ambience ? biome : Biome.Temperate;
        Lazy<AudioClip[]>? made;
        lock (Gate)
        {
            if (!Made.TryGetValue((key, bed), out made))
            {
                made = new Lazy<AudioClip[]>(() => Make(entry, bed), LazyThreadSafetyMode.ExecutionAndPublication);
                Made[(key, bed)] = made;
            }
        }

        // Made outside the table's lock: a key being made holds up only those who want that key.
        return made.Value;
    }

    /// <summary>
    /// Makes every key of a match on a planet of this landscape in the background, the bed first, leaving out the
    /// keys a packaged clip already covers; a match's first shots then find their sounds ready. It only fills this
    /// cache and touches no game state, so it runs on the thread pool, outside the engine's tracked tasks.
    /// </summary>
    public static Task Prepare(Biome biome, IReadOnlySet<string> packaged)
    {
        ArgumentNullException.ThrowIfNull(packaged);
        return Task.Run(() =>
        {
            if (!packaged.Contains(SoundKeys.LoopAmbience))
                For(SoundKeys.LoopAmbience, biome);
            foreach (SoundKey key in SoundKeys.All)
            {
                if (!packaged.Contains(key.Key))
                    For(key.Key, biome);
            }
        });
    }

    private static AudioClip[] Make(SoundKey entry, Biome bed)
    {
        var clips = new AudioClip[entry.Variants];
        for (int v = 0; v < entry.Variants; v++)
        {
            string name = entry.Variants == 1 ? entry.Key : entry.Key + "_" + (v + 1).ToString("00", CultureInfo.InvariantCulture);
            float[] samples = SoundRecipes.Make(entry.Key, v, bed)!;
            clips[v] = AudioClip.Create(name, samples, 1, SoundSynth.Rate);
        }

        return clips;
    }
}
