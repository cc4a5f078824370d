using System.Diagnostics;
using System.Globalization;
using Rts.Presentation;
using Rts.Presentation.Sound;
using Rts.Simulation.Map;

namespace Rts.Benchmarks;

/// <summary>
/// Making the game's match sounds the first time a run asks for them: every key and the six planet beds, one after
/// another on one thread. The cache keeps them for the run, so this is the whole cost; prints the total and the
/// slowest keys (a match makes them in the background, but a key asked for before its turn costs this much on the
/// main thread).
/// </summary>
public sealed class MadeSoundsBenchmark : IBenchmark
{
    /// <inheritdoc />
    public string Name => "sounds";

    /// <inheritdoc />
    public void Run(string[] args)
    {
        var times = new List<(string Name, double Ms)>();
        long all = Stopwatch.GetTimestamp();
        foreach (SoundKey key in SoundKeys.All)
        {
            IReadOnlyList<Biome> biomes = key.Kind == SoundKind.Ambience ? Biomes.All : [Biome.Temperate];
            foreach (Biome biome in biomes)
            {
                long start = Stopwatch.GetTimestamp();
                MadeSounds.For(key.Key, biome);
                string name = key.Kind == SoundKind.Ambience ? key.Key + " " + biome : key.Key;
                times.Add((name, Stopwatch.GetElapsedTime(start).TotalMilliseconds));
            }
        }

        double total = Stopwatch.GetElapsedTime(all).TotalMilliseconds;
        string slowest = string.Join(", ", times.OrderByDescending(t => t.Ms).Take(3)
            .Select(t => string.Format(CultureInfo.InvariantCulture, "{0} {1:0.0} ms", t.Name, t.Ms)));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "sounds: {0} keys and {1} planet beds made in {2:0} ms, first call included; slowest {3}",
            SoundKeys.All.Count - 1, Biomes.All.Count, total, slowest));
    }
}
