using Rts.Simulation.Economy;
using Rts.Simulation.Map;
using SimCore;

namespace Rts.Simulation.Tests.Map;

public class MapGeneratorTests
{
    [Fact]
    public void VeinQualityStaysWithinTheVeinBoundsAndRepeats()
    {
        int lowest = int.MaxValue;
        int highest = int.MinValue;
        for (int x = 0; x < 64; x++)
        {
            for (int y = 0; y < 64; y++)
            {
                int q = MapGenerator.VeinQuality(new TileCoord(x, y), 12345u);
                lowest = Math.Min(lowest, q);
                highest = Math.Max(highest, q);
                Assert.Equal(q, MapGenerator.VeinQuality(new TileCoord(x, y), 12345u));
            }
        }

        Assert.InRange(lowest, MiningRules.MinVeinQuality, MiningRules.MaxVeinQuality);
        Assert.InRange(highest, MiningRules.MinVeinQuality, MiningRules.MaxVeinQuality);
        Assert.True(highest > lowest);
    }
}
