/*
 * Checks which hazards a planet gets from its sector, its name and the sector's level. Dealt hands
 * a sector's five planets one first hazard each, and IndexInSector tells whether a planet belongs
 * to that deal. Of returns the planet's list, first hazard in front, with its length set by the
 * level. A planet outside the given sector gets its hazards from its own name instead. The tests
 * share only the ManyPlanets array, which they read and never change.
 */
using Rts.Simulation.Map;
using Rts.Simulation.Tests.TestSupport;

namespace Rts.Simulation.Tests.Map;

public class PlanetHazardsTests
{
    /// <summary>
    /// Built once for the class. 600 names are enough for a 50 percent chance to settle near half,
    /// and for eight different second hazards to turn up.
    /// </summary>
    private static readonly string[] ManyPlanets = PlanetsTestNames.RandomPlanets(600, 2024);

    /// <summary>
    /// The first chance is 50 at level 1 and 100 from level 2. The second climbs 20 a level, so
    /// level 4 gives (4 - 1) * 20 = 60, and it stops at 100 from level 6. Levels below 1 count as
    /// level 1.
    /// </summary>
    [Theory]
    [InlineData(-4, 50, 0)]
    [InlineData(1, 50, 0)]
    [InlineData(2, 100, 20)]
    [InlineData(3, 100, 40)]
    [InlineData(4, 100, 60)]
    [InlineData(5, 100, 80)]
    [InlineData(6, 100, 100)]
    [InlineData(26, 100, 100)]
    [InlineData(40, 100, 100)]
    public void HazardChancesGrowWithTheSectorLevel(int level, int first, int second)
    {
        Assert.Equal(first, PlanetHazards.FirstHazardPercent(level));
        Assert.Equal(second, PlanetHazards.SecondHazardPercent(level));
    }

    /// <summary>
    /// A hazard never pairs with itself, and each clashing pair stands in both orders because the
    /// answer must not depend on which hazard was drawn first.
    /// </summary>
    [Theory]
    [InlineData(PlanetHazard.NightCycle, PlanetHazard.NightCycle, false)]
    [InlineData(PlanetHazard.LowGravity, PlanetHazard.HighGravity, false)]
    [InlineData(PlanetHazard.HighGravity, PlanetHazard.LowGravity, false)]
    [InlineData(PlanetHazard.Sandstorms, PlanetHazard.DenseAtmosphere, false)]
    [InlineData(PlanetHazard.DenseAtmosphere, PlanetHazard.Sandstorms, false)]
    [InlineData(PlanetHazard.Sandstorms, PlanetHazard.LowGravity, true)]
    [InlineData(PlanetHazard.HighGravity, PlanetHazard.DenseAtmosphere, true)]
    [InlineData(PlanetHazard.AcidWater, PlanetHazard.VolcanicVents, true)]
    public void GoTogetherKeepsClashingHazardsApart(PlanetHazard a, PlanetHazard b, bool together)
    {
        Assert.Equal(together, PlanetHazards.GoTogether(a, b));
    }

    [Fact]
    public void EverySectorDealsFiveDifferentFirstHazardsToItsPlanets()
    {
        foreach (string sector in PlanetsTestNames.TableSectors())
        {
            // Position matters: entry i of the deal belongs to planet i of Sectors.Planets, so
            // reordering either one moves hazards between planets.
            PlanetHazard[] dealt = PlanetHazards.Dealt(sector);
            Assert.Equal(5, dealt.Distinct().Count());
            string[] planets = Sectors.Planets(sector);
            // At level 26 the first chance is 100 percent, so the list has an element 0 to read.
            for (int i = 0; i < planets.Length; i++)
                Assert.Equal(dealt[i], PlanetHazards.Of(sector, planets[i], 26)[0]);
        }
    }

    [Fact]
    public void IndexInSectorFindsAPlanetByItsSeed()
    {
        string[] planets = Sectors.Planets("Cetus Belt");
        for (int i = 0; i < planets.Length; i++)
        {
            Assert.Equal(i, PlanetHazards.IndexInSector("Cetus Belt", planets[i]));
            // The lookup compares seeds rather than text, so changed case and extra spaces in
            // either name still find the same index.
            Assert.Equal(i, PlanetHazards.IndexInSector(" CETUS  belt ", " " + planets[i].ToLowerInvariant()));
        }

        Assert.Equal(-1, PlanetHazards.IndexInSector("Cetus Belt", "Nowhere"));
        // A real planet name is not enough: it has to be among the planets of the sector asked
        // about.
        Assert.Equal(-1, PlanetHazards.IndexInSector("Cetus Drift", planets[0]));
        // The unnamed sector does have planets of its own, yet a blank or null sector name gives
        // -1 even for the first of them.
        Assert.Equal(-1, PlanetHazards.IndexInSector("   ", Sectors.Planets(null)[0]));
        Assert.Equal(-1, PlanetHazards.IndexInSector(null, Sectors.Planets(null)[0]));
        Assert.Equal(-1, PlanetHazards.IndexInSector("Cetus Belt", "  "));
    }

    [Fact]
    public void AtLevelOneAboutHalfThePlanetsAreCalmAndNoneHasTwoHazards()
    {
        int calm = 0;
        foreach (string planet in ManyPlanets)
        {
            var hazards = PlanetHazards.Of(null, planet, 1);
            Assert.True(hazards.Count <= 1);
            if (hazards.Count == 0)
                calm++;
        }

        // With 600 names the bounds are 240 and 360, both included, which leaves room round the
        // expected 300.
        Assert.InRange(calm, ManyPlanets.Length * 40 / 100, ManyPlanets.Length * 60 / 100);
    }

    [Theory]
    [InlineData(6)]
    [InlineData(26)]
    public void FromLevelSixEveryPlanetHasTwoHazardsThatGoTogether(int level)
    {
        // Collects the second hazards to show that the clash rule does not shut any of the eight
        // out for good.
        var seconds = new HashSet<PlanetHazard>();
        foreach (string planet in ManyPlanets)
        {
            var hazards = PlanetHazards.Of("Orion Reach", planet, level);
            // Both chances are 100 percent from level 6, so a shorter list would mean that a clash
            // had dropped the second hazard instead of choosing another.
            Assert.Equal(2, hazards.Count);
            Assert.True(PlanetHazards.GoTogether(hazards[0], hazards[1]));
            seconds.Add(hazards[1]);
        }

        Assert.Equal(8, seconds.Count);
    }

    [Fact]
    public void AHarderSectorOnlyAddsToAPlanetsHazards()
    {
        // The chance draws are the planet's own, so climbing the levels keeps the hazards a planet already had.
        foreach (string planet in ManyPlanets.Take(150))
        {
            var previous = new List<PlanetHazard>();
            for (int level = 1; level <= 7; level++)
            {
                var hazards = PlanetHazards.Of(null, planet, level);
                // The earlier list must be a prefix of the new one, order included. A list that
                // shrank fails too, since Take then returns fewer items than previous holds.
                Assert.Equal(previous, hazards.Take(previous.Count));
                // Level 1 may leave a planet calm, but from level 2 the first chance is 100
                // percent.
                Assert.True(level < 2 || hazards.Count >= 1);
                previous = hazards;
            }
        }
    }

    [Fact]
    public void APlanetOutsideItsSectorHasTheSameHazardsInAnySector()
    {
        // The empty name is included because it must also give a steady answer, the same in each
        // sector.
        foreach (string planet in ManyPlanets.Take(100).Append("").Append("Nowhere"))
        {
            // At level 4 the second chance is 60 percent, so a draw that depended on the sector
            // would show up as lists of different length.
            var own = PlanetHazards.Of(null, planet, 4);
            Assert.Equal(own, PlanetHazards.Of("Lyra Deep", planet, 4));
            Assert.Equal(own, PlanetHazards.Of("   ", planet.ToUpperInvariant(), 4));
        }

        Assert.Equal(PlanetHazards.Of(null, "", 9), PlanetHazards.Of(null, null, 9));
    }

    /// <summary>
    /// The last row casts 12 to the enum and expects High gravity's texts, so such a value gets a
    /// usable text instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(PlanetHazard.NightCycle, "Night cycle",
        "Long nights: everyone sees less, and slime waves are bigger in the dark.")]
    [InlineData(PlanetHazard.Sandstorms, "Sandstorms",
        "Sandstorms blow through now and then: half the view, and shots go wide.")]
    [InlineData(PlanetHazard.VolcanicVents, "Volcanic vents",
        "Vents erupt now and then, setting the ground round them on fire.")]
    [InlineData(PlanetHazard.LowGravity, "Low gravity",
        "Shells, bullets and rockets fly farther: projectile weapons reach further.")]
    [InlineData(PlanetHazard.MagneticField, "Magnetic field",
        "Guns aim worse, and solar panels' output swings up and down.")]
    [InlineData(PlanetHazard.AcidWater, "Acid water", "The water eats hover craft crossing it.")]
    [InlineData(PlanetHazard.DenseAtmosphere, "Dense atmosphere", "Thick air all the time: everyone sees half as far.")]
    [InlineData(PlanetHazard.HighGravity, "High gravity",
        "Shells, bullets and rockets drop short: projectile weapons reach less far.")]
    [InlineData((PlanetHazard)12, "High gravity",
        "Shells, bullets and rockets drop short: projectile weapons reach less far.")]
    public void EachHazardHasItsTexts(PlanetHazard hazard, string name, string description)
    {
        Assert.Equal(name, PlanetHazards.Name(hazard));
        Assert.Equal(description, PlanetHazards.Description(hazard));
    }
}
