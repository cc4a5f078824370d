using System.Globalization;
using Platform.Audio;
using Rts.Simulation.Map;

namespace Rts.Presentation;

/// <summary>
/// The game's own match sounds, made in code the first time a key is asked for and kept for the whole run, so a
/// match starts without any sound work and a second match costs nothing. Safe to call from any thread.
/// </summary>
public static class MadeSounds
{
    private static readonly object Gate = new();
    private static readonly Dictionary<(string Key, Biome Biome), AudioClip[]> Made = new();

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
        lock (Gate)
        {
            if (Made.TryGetValue((key, bed), out AudioClip[]? clips))
                return clips;
            clips = new AudioClip[entry.Variants];
            for (int v = 0; v < entry.Variants; v++)
            {
                string name = entry.Variants == 1 ? key : key + "_" + (v + 1).ToString("00", CultureInfo.InvariantCulture);
                float[] samples = SoundRecipes.Make(key, v, bed)!;
                clips[v] = AudioClip.Create(name, samples, 1, SoundSynth.Rate);
            }

            Made[(key, bed)] = clips;
            return clips;
        }
    }
}
