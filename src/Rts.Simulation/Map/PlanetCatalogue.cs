using SimCore;

namespace Rts.Simulation.Map;

/// <summary>What the biome, trait and hazard catalogues share: dealing a sector and finding a planet's place.</summary>
internal static class PlanetCatalogue
{
    /// <summary>
    /// Deals one entry to each planet place of a sector, without repeats: each draw takes one of the entries left.
    /// </summary>
    public static T[] Deal<T>(IReadOnlyList<T> all, ulong seed)
    {
        var random = new DeterministicRandom(seed, DeterministicRandom.DefaultStream);
        var left = new List<T>(all);
        var dealt = new T[Sectors.PlanetsPerSector];
        for (int i = 0; i < dealt.Length; i++)
        {
            int j = random.NextInt(left.Count);
            dealt[i] = left[j];
            left.RemoveAt(j);
        }

        return dealt;
    }

    /// <summary>The planet's place among its sector's planets, or -1 when it is not one of them.</summary>
    public static int IndexInSector(string? sectorName, string? planetName)
    {
        if (Sectors.Clean(sectorName) == null || PlanetNames.Clean(planetName) == null)
            return -1;
        ulong seed = PlanetNames.ToSeed(planetName);
        string[] planets = Sectors.Planets(sectorName);
        for (int i = 0; i < planets.Length; i++)
        {
            if (PlanetNames.ToSeed(planets[i]) == seed)
                return i;
        }

        return -1;
    }

    /// <summary>The sector's deal at the planet's place, or a draw from the planet's own seed outside it.</summary>
    public static T Of<T>(IReadOnlyList<T> all, string prefix, ulong planetMix, string? sectorName,
        string? planetName)
    {
        int index = IndexInSector(sectorName, planetName);
        if (index >= 0)
            return Deal(all, PlanetNames.CatalogueSeed(prefix, sectorName))[index];
        var random = new DeterministicRandom(PlanetNames.ToSeed(planetName) ^ planetMix,
            DeterministicRandom.DefaultStream);
        return all[random.NextInt(all.Count)];
    }
}
