using Rts.Simulation.World;
using static Rts.Simulation.Tests.TestSupport.EntitiesTestData;

namespace Rts.Simulation.Tests.World;

public class HazardSystemTests
{
    [Fact]
    public void PlanetWithoutHazardsLeavesRangesAndSolarPowerWhole()
    {
        var hazards = new HazardSystem();
        var mortar = Catalog.Weapons.Get("mortar");
        Assert.Equal(0, hazards.AccuracyPenalty(1234));
        Assert.Equal(100, hazards.RangePercent(mortar));
        Assert.Equal(mortar.RangeSubunits, hazards.Range(mortar));
        Assert.Equal(mortar.MinRangeSubunits, hazards.MinRange(mortar));
        Assert.Equal((0, 0), (hazards.Range(null), hazards.MinRange(null)));
        Assert.Equal(100, hazards.SolarPercent(300));
    }
}
