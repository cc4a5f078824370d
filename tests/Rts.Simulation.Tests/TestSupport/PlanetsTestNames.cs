using Rts.Simulation.Map;
using SimCore;

namespace Rts.Simulation.Tests.TestSupport;

/// <summary>Names for the planet catalogue tests: every sector the name tables can make, and many planets.</summary>
internal static class PlanetsTestNames
{
    /// <summary>All 288 sector names of the first and second word tables.</summary>
    public static IEnumerable<string> TableSectors() =>
        from first in Sectors.Firsts from second in Sectors.Seconds select first + " " + second;

    /// <summary>Random planet names, no two sharing a seed.</summary>
    public static string[] RandomPlanets(int count, ulong seed)
    {
        var random = new DeterministicRandom(seed);
        var names = new List<string>();
        var seeds = new HashSet<ulong>();
        while (names.Count < count)
        {
            string name = PlanetNames.Random(random);
            if (seeds.Add(PlanetNames.ToSeed(name)))
                names.Add(name);
        }

        return names.ToArray();
    }
}
