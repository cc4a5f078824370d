/*
 * Checks what the hazards do to a simulation: weapon ranges, sight, the placing and erupting of
 * vents, acid water, and the state taken back from a save. Configure comes first in each simulated
 * hazard test, since it sets the hazards and places the vents from the seed and the start tiles;
 * the ticks run afterwards act on them. Two sets of test data are in use, WorldTestData with the
 * plain catalog and WorldFeaturesTestWorld with the "tpl_", "wpn_" and "item_" ids, and ids of one
 * do not belong in the other. Events are collected with Run, where Run(0) fetches what earlier
 * ticks left waiting.
 */
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using Rts.Simulation.Save;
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
        // This system has never been configured, so the asserts hold its state straight after
        // construction. A missing weapon counts as range 0 instead of throwing.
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
        // Goggles add nothing while no hazard shortens sight: both tanks see 2048. A radius of 0
        // stays 0.
        Assert.Equal([2048, 2048, 1536, 0], new[]
        {
            sim.Hazards.Sight(sim, plain, 2048), sim.Hazards.Sight(sim, goggled, 2048),
            sim.Hazards.Sight(sim, tower, 1536), sim.Hazards.Sight(sim, plain, 0),
        });
    }

    // The hazards are held as bits and the projectile range percent worked out when they are set: every set of
    // hazards, given at mission start or taken back from a save over another set, answers as the list does.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EverySetOfHazardsAnswersAsItsList(bool restored)
    {
        PlanetHazard[] kinds = Enum.GetValues<PlanetHazard>();
        var mortar = Catalog.Weapons.Get("mortar");
        var flamer = Catalog.Weapons.Get("flamer");
        var sim = WorldTestData.Grass();
        // Each number from 0 to 2^n - 1 stands for one set, with bit k choosing kinds[k]; mask 5,
        // binary 101, picks the first and the third kind. This covers the empty set and the full
        // one too.
        for (int mask = 0; mask < 1 << kinds.Length; mask++)
        {
            var set = kinds.Where((_, k) => (mask & (1 << k)) != 0).ToList();
            if (restored)
            {
                // Whatever the planet had before is replaced by the save's hazards.
                sim.Hazards.Configure(sim, kinds.Except(set), Seed, []);
                // The planet held exactly the kinds missing from the set, so a restore that merged
                // instead of replacing would fail the Has check below.
                sim.Hazards.RestoreState(sim, new HazardSave { Hazards = set });
            }
            else
            {
                sim.Hazards.Configure(sim, set, Seed, []);
            }

            Assert.All(kinds, h => Assert.Equal(set.Contains(h), sim.Hazards.Has(h)));
            // Low gravity is asked first because it wins when both are set.
            int percent = set.Contains(PlanetHazard.LowGravity) ? 120 : set.Contains(PlanetHazard.HighGravity) ? 80 : 100;
            Assert.Equal((percent, 100), (sim.Hazards.RangePercent(mortar), sim.Hazards.RangePercent(flamer)));
            Assert.Equal(mortar.RangeSubunits * percent / 100, sim.Hazards.Range(mortar));
            Assert.Equal(mortar.MinRangeSubunits * percent / 100, sim.Hazards.MinRange(mortar));
        }

        // A save without hazard data clears everything, including the range percent left from the
        // full set of the last round.
        sim.Hazards.RestoreState(sim, null);
        Assert.All(kinds, h => Assert.False(sim.Hazards.Has(h)));
        Assert.Equal(100, sim.Hazards.RangePercent(mortar));
    }

    private const ulong Seed = 0xC0FFEE;

    /// <summary>
    /// Both tiles lie inside the smallest map that uses them, 48 by 48.
    /// </summary>
    private static readonly TileCoord[] Starts = [new(5, 5), new(42, 42)];

    [Theory]
    [InlineData(48, 3)]
    [InlineData(64, 4)]
    public void VentsGoOnFirmGroundFarFromTheStartsAndFromEachOther(int size, int wanted)
    {
        // Every fifth row, beginning with row 2, is water, so a vent placed without looking at the
        // ground could land on a tile that is not buildable.
        var rows = Enumerable.Range(0, size).Select(y => y % 5 == 2 ? new string('~', size) : new string('.', size)).ToArray();
        var sim = WorldFeaturesTestWorld.Create(2, rows);
        sim.Hazards.Configure(sim, [PlanetHazard.VolcanicVents], Seed, Starts);

        var tiles = sim.Hazards.Vents.Select(TileCoord.FromWorld).ToList();
        Assert.Equal(wanted, tiles.Count);
        Assert.All(tiles, t =>
        {
            Assert.True(sim.Map.IsBuildable(t));
            Assert.All(Starts, s => Assert.True(t.ChebyshevDistanceTo(s) > 11));
        });
        // Each vent is paired only with those after it, so no pair is checked twice and none with
        // itself: 3 vents give 3 distances, 4 give 6.
        Assert.All(tiles.SelectMany((a, i) => tiles.Skip(i + 1), (a, b) => a.ChebyshevDistanceTo(b)), d => Assert.True(d > 7));
        Assert.Equal(tiles.Select(t => t.Center), sim.Hazards.Vents);

        var again = WorldFeaturesTestWorld.Create(2, rows);
        // The same seed must give the same vents even with another hazard listed before them, so
        // the placing may not depend on the rest of the list.
        again.Hazards.Configure(again, [PlanetHazard.NightCycle, PlanetHazard.VolcanicVents], Seed, Starts);
        Assert.Equal(sim.Hazards.Vents, again.Hazards.Vents);
    }

    [Fact]
    public void ACrowdedMapGetsFewerVentsOrNone()
    {
        // From tile (10, 10) the farthest tile of a 20 by 20 map is 10 away, and a vent must be
        // more than 11 from a start, so no tile qualifies.
        var sim = WorldFeaturesTestWorld.Grass(20, 20);
        sim.Hazards.Configure(sim, [PlanetHazard.VolcanicVents], Seed, [new TileCoord(10, 10)]);
        Assert.Empty(sim.Hazards.Vents);
    }

    [Fact]
    public void EachVentEruptsAtMostOncePerPeriodSettingFiresOfTheHazardsOnDryLandRoundIt()
    {
        var rows = Enumerable.Range(0, 48).Select(y => y % 3 == 0 ? new string('~', 48) : new string('.', 48)).ToArray();
        var sim = WorldFeaturesTestWorld.Create(2, rows);
        sim.Hazards.Configure(sim, [PlanetHazard.VolcanicVents], Seed, Starts);
        var fires = new List<(int Owner, TileCoord Tile)>();
        var eruptions = new List<SimEvent>();
        // 9000 ticks are ten eruption periods of 900 ticks.
        for (int tick = 0; tick < 9000; tick++)
        {
            // The id of the last fire before the tick marks the border: a fire with a higher id
            // was lit in this tick. With no fire burning the border is 0.
            int firesBefore = sim.Projectiles.Fires.Count == 0 ? 0 : sim.Projectiles.Fires[^1].Id;
            sim.Tick();
            var events = sim.Run(0).Where(e => e.Type == SimEventType.VentErupted).ToList();
            eruptions.AddRange(events);
            fires.AddRange(sim.Projectiles.Fires.Where(f => f.Id > firesBefore).Select(f => (f.Owner, TileCoord.FromWorld(f.Position))));
        }

        Assert.NotEmpty(eruptions);
        Assert.All(eruptions, e => Assert.Equal((0, EntityKind.Unit, -3, null, 0), (e.EntityId, e.Kind, e.PlayerId, e.Message, e.Value)));
        Assert.All(eruptions, e => Assert.Contains(e.Position, sim.Hazards.Vents));
        // Two eruptions of one vent within the same 900 ticks would give the same pair, and the
        // distinct count would fall below the number of eruptions.
        Assert.Equal(eruptions.Count, eruptions.Select(e => (e.Position, e.Tick / 900)).Distinct().Count());
        Assert.NotEmpty(fires);
        // An eruption lights at most four fires; it may light fewer, as tiles of water are left
        // out.
        Assert.True(fires.Count <= eruptions.Count * 4);
        Assert.All(fires, f =>
        {
            Assert.Equal(HazardSystem.HazardOwner, f.Owner);
            Assert.NotEqual("water", sim.Map.GetTerrain(f.Tile).Id);
            Assert.Contains(sim.Hazards.Vents, v => TileCoord.FromWorld(v).ChebyshevDistanceTo(f.Tile) <= 3);
        });
    }

    [Fact]
    public void WithoutTheFlamerTheVentsNeverErupt()
    {
        var sim = WorldTestData.Grass(48, 48);
        sim.Hazards.Configure(sim, [PlanetHazard.VolcanicVents], Seed, Starts);
        // The vents are placed in this world as well, so the empty results below come from missing
        // eruptions and not from missing vents.
        Assert.NotEmpty(sim.Hazards.Vents);
        for (int i = 0; i < 2700; i++)
            sim.Tick();
        Assert.Empty(sim.Projectiles.Fires);
        Assert.DoesNotContain(sim.Run(0), e => e.Type == SimEventType.VentErupted);
    }

    /// <summary>
    /// Columns 0 to 4 are water and the rest is grass. Of 300 health 2 % is 6, and three burns take
    /// 18, which leaves 282. Of 10 health 2 % is less than 1, so each burn takes the minimum of 1
    /// and leaves 7.
    /// </summary>
    [Theory]
    [InlineData("tpl_raider", 2, 300, null, 282)] // hover on water: 2 % a second, three times
    [InlineData("tpl_raider", 2, 10, null, 7)] // at least 1 a second
    [InlineData("tpl_raider", 2, 300, "item_sealed_hull", 300)]
    [InlineData("tpl_raider", 6, 300, null, 300)] // hover on grass
    [InlineData("tpl_scout", 6, 300, null, 300)]
    public void AcidWaterEatsHoverCraftOnItEverySecond(string template, int x, int maxHealth, string? hullItem, int healthAfter)
    {
        var sim = WorldFeaturesTestWorld.Create(2, "~~~~~.....", "~~~~~.....", "~~~~~.....");
        sim.Hazards.Configure(sim, [PlanetHazard.AcidWater], Seed, []);
        Unit unit = sim.SpawnAt(template, 0, x, 1);
        if (hullItem != null)
            sim.Items.Give(sim, unit, WorldFeaturesTestWorld.Item(hullItem), 1);
        // Health is set after the item is fitted, because an item can change the maximum and the
        // expected numbers rest on exactly this one.
        unit.MaxHealth = unit.Health = maxHealth;

        var events = sim.Run(30); // ticks 0, 10 and 20 burn

        Assert.Equal(healthAfter, unit.Health);
        var burns = events.Where(e => e.Type == SimEventType.EntityDamaged).ToList();
        Assert.Equal(maxHealth == healthAfter ? 0 : 3, burns.Count);
        Assert.All(burns, e => Assert.Equal((unit.Id, HazardSystem.HazardOwner), (e.EntityId, e.PlayerId)));
    }

    [Fact]
    public void ARestoredMissionHasTheSameWeatherAndEruptionsAsTheUnbrokenOne()
    {
        PlanetHazard[] all = Enum.GetValues<PlanetHazard>();
        var sim = WorldFeaturesTestWorld.Grass(48, 48);
        sim.Hazards.Configure(sim, all, Seed, Starts);
        sim.SpawnAt("tpl_raider", 0, 20, 20);
        // Tick 4100 lies beyond the first night and the storm-free first period, and in the middle
        // of an eruption period, so the restored mission has to pick up schedules that are already
        // under way.
        for (int i = 0; i < 4100; i++)
            sim.Tick();
        // The events so far are thrown away, so that both runs are compared only from the snapshot
        // on.
        sim.Run(0);

        GameSimulation restored = Snapshots.Restore(WorldFeaturesTestWorld.Data, Snapshots.Capture(sim));
        Assert.Equal(sim.ComputeStateHash(), restored.ComputeStateHash());
        Assert.Equal(sim.Visibility.SightPercent, restored.Visibility.SightPercent);

        var original = new List<SimEvent>();
        var copy = new List<SimEvent>();
        // The 2000 ticks lead past tick 6000, where the second night falls, and past the eruption
        // period borders at 4500 and 5400.
        for (int i = 0; i < 2000; i++)
        {
            Assert.Equal(sim.Hazards.SightPercent(sim.CurrentTick), restored.Hazards.SightPercent(restored.CurrentTick));
            original.AddRange(sim.Run(1).Where(e => e.Type == SimEventType.VentErupted));
            copy.AddRange(restored.Run(1).Where(e => e.Type == SimEventType.VentErupted));
        }

        Assert.NotEmpty(original);
        Assert.Equal(original, copy);
        // Equal hashes at the end show that the runs did not drift apart in anything the hash
        // covers, beyond the sight and eruptions compared above.
        Assert.Equal(sim.ComputeStateHash(), restored.ComputeStateHash());
    }
}
