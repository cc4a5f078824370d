using Rts.Simulation.Tests.TestSupport;
using Rts.Simulation.World;
using SimCore;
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

    [Fact]
    public void WithoutHazardsEverySightSourceSeesItsFullRadiusTickAfterTick()
    {
        var sim = WorldTestData.Grass();
        var plain = sim.AddUnit("tank", 0, new WorldPos(1000, 1000));
        var goggled = sim.AddUnit("tank", 1, new WorldPos(3000, 1000));
        sim.Items.Give(sim, goggled, WorldTestData.Item("goggles"), 1);
        var tower = sim.AddStructure("tower", 10, 10);
        for (int i = 0; i < 3; i++)
            sim.Tick();

        Assert.Equal(100, sim.Visibility.SightPercent);
        Assert.Equal(100, sim.Hazards.SightPercent(sim.CurrentTick));
        Assert.Equal([2048, 2048, 1536, 0], new[]
        {
            sim.Hazards.Sight(sim, plain, 2048), sim.Hazards.Sight(sim, goggled, 2048),
            sim.Hazards.Sight(sim, tower, 1536), sim.Hazards.Sight(sim, plain, 0),
        });
    }
}
