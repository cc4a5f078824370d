using SimCore;

namespace Rts.Simulation.Map;

/// <summary>
/// The hazard catalogue: which planet has which hazards at which sector level, and their texts. Harder sectors
/// give more planets hazards, and from level 6 every planet has two.
/// </summary>
public static class PlanetHazards
{
    /// <summary>The sector level from which every planet has two hazards.</summary>
    public const int TwoHazardsFromLevel = 6;

    private const ulong FirstHazardMix = 0x6A09E667F3BCC909UL;
    private const ulong ChanceMix = 0xBB67AE8584CAA73BUL;

    /// <summary>The eight hazards in value order.</summary>
    public static IReadOnlyList<PlanetHazard> All { get; } =
    [
        PlanetHazard.NightCycle, PlanetHazard.Sandstorms, PlanetHazard.VolcanicVents, PlanetHazard.LowGravity,
        PlanetHazard.MagneticField, PlanetHazard.AcidWater, PlanetHazard.DenseAtmosphere, PlanetHazard.HighGravity,
    ];

    /// <summary>The five different first hazards a sector deals to its planets, by planet place.</summary>
    public static PlanetHazard[] Dealt(string? sectorName) =>
        PlanetCatalogue.Deal(All, PlanetNames.CatalogueSeed("hazards ", sectorName));

    /// <summary>The planet's place among its sector's planets, or -1 when it is not one of them.</summary>
    public static int IndexInSector(string? sectorName, string? planetName) =>
        PlanetCatalogue.IndexInSector(sectorName, planetName);

    /// <summary>The chance in percent that a planet has a hazard at all.</summary>
    public static int FirstHazardPercent(int sectorLevel) => Sectors.Clamp(sectorLevel) == 1 ? 50 : 100;

    /// <summary>The chance in percent that a planet with a hazard has a second one.</summary>
    public static int SecondHazardPercent(int sectorLevel)
    {
        int level = Sectors.Clamp(sectorLevel);
        return level >= TwoHazardsFromLevel ? 100 : (level - 1) * 20;
    }

    /// <summary>
    /// Whether two hazards can share a planet: never twice the same one, nor the two gravities, nor storms in a
    /// dense atmosphere.
    /// </summary>
    public static bool GoTogether(PlanetHazard a, PlanetHazard b)
    {
        if (a == b)
            return false;
        return !IsPair(a, b, PlanetHazard.LowGravity, PlanetHazard.HighGravity)
            && !IsPair(a, b, PlanetHazard.Sandstorms, PlanetHazard.DenseAtmosphere);
    }

    /// <summary>The planet's hazards at that sector level, none to two, the first one first.</summary>
    public static List<PlanetHazard> Of(string? sectorName, string? planetName, int sectorLevel)
    {
        ulong seed = PlanetNames.ToSeed(planetName);
        int index = IndexInSector(sectorName, planetName);
        PlanetHazard first = index >= 0
            ? Dealt(sectorName)[index]
            : All[new DeterministicRandom(seed ^ FirstHazardMix, DeterministicRandom.DefaultStream).NextInt(All.Count)];

        var chances = new DeterministicRandom(seed ^ ChanceMix, DeterministicRandom.DefaultStream);
        int c = chances.NextInt(100);
        int d = chances.NextInt(100);
        var hazards = new List<PlanetHazard>(2);
        if (c >= FirstHazardPercent(sectorLevel))
            return hazards;
        hazards.Add(first);
        if (d >= SecondHazardPercent(sectorLevel))
            return hazards;

        var candidates = new List<PlanetHazard>(All.Count);
        foreach (PlanetHazard hazard in All)
        {
            if (GoTogether(first, hazard))
                candidates.Add(hazard);
        }

        hazards.Add(candidates[chances.NextInt(candidates.Count)]);
        return hazards;
    }

    /// <summary>The hazard's name shown to the player; unknown values read as high gravity.</summary>
    public static string Name(PlanetHazard hazard) => hazard switch
    {
        PlanetHazard.NightCycle => "Night cycle",
        PlanetHazard.Sandstorms => "Sandstorms",
        PlanetHazard.VolcanicVents => "Volcanic vents",
        PlanetHazard.LowGravity => "Low gravity",
        PlanetHazard.MagneticField => "Magnetic field",
        PlanetHazard.AcidWater => "Acid water",
        PlanetHazard.DenseAtmosphere => "Dense atmosphere",
        _ => "High gravity",
    };

    /// <summary>One line telling the player what the hazard does; unknown values read as high gravity.</summary>
    public static string Description(PlanetHazard hazard) => hazard switch
    {
        PlanetHazard.NightCycle => "Long nights: everyone sees less, and slime waves are bigger in the dark.",
        PlanetHazard.Sandstorms => "Sandstorms blow through now and then: half the view, and shots go wide.",
        PlanetHazard.VolcanicVents => "Vents erupt now and then, setting the ground round them on fire.",
        PlanetHazard.LowGravity => "Shells, bullets and rockets fly farther: projectile weapons reach further.",
        PlanetHazard.MagneticField => "Guns aim worse, and solar panels' output swings up and down.",
        PlanetHazard.AcidWater => "The water eats hover craft crossing it.",
        PlanetHazard.DenseAtmosphere => "Thick air all the time: everyone sees half as far.",
        _ => "Shells, bullets and rockets drop short: projectile weapons reach less far.",
    };

    private static bool IsPair(PlanetHazard a, PlanetHazard b, PlanetHazard x, PlanetHazard y) =>
        (a == x && b == y) || (a == y && b == x);
}
