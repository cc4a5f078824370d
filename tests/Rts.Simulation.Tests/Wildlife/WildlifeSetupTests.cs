using Rts.Simulation.Entities;
using Rts.Simulation.Tests.TestSupport;
using Rts.Simulation.Wildlife;
using SimCore;

namespace Rts.Simulation.Tests.Wildlife;

public class WildlifeSetupTests
{
    [Theory]
    [InlineData(1, false, "9,9 10,9 11,9 9,10 11,10 9,11 10,11 11,11")]
    [InlineData(1, true, "9,9 11,9 9,11 11,11")]
    [InlineData(2, true, "9,9 11,9 9,11 11,11 8,8 10,8 12,8 8,10 12,10 8,12 10,12 12,12")]
    [InlineData(0, false, "")]
    public void RingsGoOutwardRowByRowLeavingTheCentre(int radius, bool spaced, string tiles)
    {
        var expected = tiles.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(t => t.Split(',')).Select(p => new TileCoord(int.Parse(p[0]), int.Parse(p[1])));
        var rings = WildlifeSetup.RingTiles(new TileCoord(10, 10), radius, spaced);
        Assert.Equal(expected, rings);
        Assert.Equal(expected, rings); // walked again from the start
    }

    [Fact]
    public void ASlimeComesWithEyesAndThenASizeAndTheWavesStrength()
    {
        var sim = WorldTestData.Grass();
        sim.SlimeWaves.StrengthPercent = 200;
        var twin = new DeterministicRandom(7, 54);
        int eyes = twin.NextInt(3) + 1;
        int roll = twin.NextInt(100);
        int size = roll < 38 ? 1 : roll < 74 ? 2 : 3;
        var home = new WorldPos(99, 77);

        var slime = WildlifeSetup.SpawnOne(sim, WorldTestData.Creature("slime"), new TileCoord(5, 6), 45, home, true);

        Assert.NotNull(slime);
        Assert.Equal((-2, new TileCoord(5, 6).Center, 45), (slime.Owner, slime.Position, slime.Facing));
        Assert.Equal((home, true, BurrowPhase.Surface), (slime.Home, slime.Raiding, slime.Burrow));
        Assert.Same(WorldTestData.Creature("slime"), slime.Creature);
        Assert.Equal((eyes, size), (slime.Eyes, slime.Size));
        Assert.Equal(80 * SlimeSizes.HealthPercent(size) * 2 / 100, slime.MaxHealth);
        Assert.Equal(twin.State, sim.Random.State);
    }

    [Fact]
    public void ABurrowerStartsUndergroundAndOtherCreaturesDrawNothing()
    {
        var sim = WorldTestData.Grass();
        ulong before = sim.Random.State;
        var digger = WildlifeSetup.SpawnOne(sim, WorldTestData.Creature("digger"), new TileCoord(3, 3), 0, default, false);
        var worm = WildlifeSetup.SpawnOne(sim, WorldTestData.Creature("worm"), new TileCoord(4, 3), 0, default, false);
        Assert.Equal(BurrowPhase.Underground, digger!.Burrow);
        Assert.Equal((BurrowPhase.Surface, 0, 0), (worm!.Burrow, worm.Eyes, worm.Size));
        Assert.Equal(before, sim.Random.State);
    }

    [Fact]
    public void ABlockedTileTakesNoCreatureAndCostsNoDraw()
    {
        var sim = WorldTestData.Create("~.", "..");
        sim.AddScenery("boulder", 1, 0);
        ulong before = sim.Random.State;
        Assert.Null(WildlifeSetup.SpawnOne(sim, WorldTestData.Creature("slime"), new TileCoord(1, 0), 0, default, false));
        Assert.Null(WildlifeSetup.SpawnOne(sim, WorldTestData.Creature("slime"), new TileCoord(0, 0), 0, default, false));
        Assert.Null(WildlifeSetup.SpawnOne(sim, WorldTestData.Creature("slime"), new TileCoord(5, 5), 0, default, false));
        Assert.Equal(before, sim.Random.State);
        sim.Flush();
        Assert.Single(sim.Entities.All);
    }
}
