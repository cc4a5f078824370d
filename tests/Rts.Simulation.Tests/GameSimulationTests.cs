/*
 * Checks the core of GameSimulation: its construction, the order of work within a tick, how
 * entities join and leave, and the services for deposits, AI players, designs and generated maps.
 * Most tests build a world with SimTestWorld, act on it directly or through a ProbeCommand, then
 * inspect the state and the drained events. Spawning and destroying take effect in two stages:
 * lookups change at once, while the entity list, the freed tiles and the spawn and destroy events
 * wait for a flush, which a tick also performs.
 */
using Rts.Simulation.AI;
using Rts.Simulation.Combat;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using Rts.Simulation.Movement;
using Rts.Simulation.Orders;
using Rts.Simulation.Save;
using Rts.Simulation.Tests.TestSupport;
using Rts.Simulation.Wildlife;
using Rts.Simulation.World;
using SimCore;
using static Rts.Simulation.Tests.TestSupport.SimTestWorld;

namespace Rts.Simulation.Tests;

public class GameSimulationTests
{
    /// <summary>
    /// Tests the values just outside the range; the next test covers the limits 1 and 8 themselves.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    [InlineData(-1)]
    public void PlayerCountOutsideOneToEightIsRefused(int count)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => SimTestWorld.Create(players: count));
        Assert.Equal("playerCount", e.ParamName);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    public void PlayersAreNumberedFromZero(int count)
    {
        var sim = SimTestWorld.Create(players: count);
        Assert.Equal(count, sim.Players.Count);
        for (int i = 0; i < count; i++)
            Assert.Equal(i, sim.Players[i].Id);
        Assert.Equal(500, sim.Players[0].Mineral);
    }

    [Fact]
    public void MissingDataOrMapIsRefused()
    {
        Assert.Equal("data", Assert.Throws<ArgumentNullException>(() => new GameSimulation(null!, SimTestMaps.Grass(4, 4), 1, 0)).ParamName);
        Assert.Equal("map", Assert.Throws<ArgumentNullException>(() => new GameSimulation(SimTestData.Data, null!, 1, 0)).ParamName);
    }

    /// <summary>
    /// Pins both the set of systems and their order, since a system works on what the ones before
    /// it left behind in the same tick. A new system has to be added here at its place, and the
    /// indexes below shift with it.
    /// </summary>
    [Fact]
    public void TheTwentySystemsStandInTheirFixedOrder()
    {
        var sim = SimTestWorld.Create();
        Type[] expected =
        [
            typeof(HazardSystem), typeof(AiSystem), typeof(StanceSystem), typeof(AutoBuildSystem), typeof(RepairSystem),
            typeof(FleeSystem), typeof(HaulSystem), typeof(WildlifeSystem), typeof(SlimeWaveSystem),
            typeof(SlimeShieldSystem), typeof(PointsOfInterestSystem), typeof(OrderSystem), typeof(MovementSystem),
            typeof(SeparationSystem), typeof(ItemSystem), typeof(EconomySystem), typeof(CombatSystem),
            typeof(ProjectileSystem), typeof(VictorySystem), typeof(MissionObjectives),
        ];
        Assert.Equal(expected, sim.Systems.Select(s => s.GetType()));
        // The named properties must be the very instances in the list; otherwise callers would
        // read a system that is not being ticked.
        Assert.Same(sim.Hazards, sim.Systems[0]);
        Assert.Same(sim.Ai, sim.Systems[1]);
        Assert.Same(sim.SlimeWaves, sim.Systems[8]);
        Assert.Same(sim.SlimeShields, sim.Systems[9]);
        Assert.Same(sim.PointsOfInterest, sim.Systems[10]);
        Assert.Same(sim.Items, sim.Systems[14]);
        Assert.Same(sim.Projectiles, sim.Systems[17]);
        Assert.Same(sim.Objectives, sim.Systems[19]);
    }

    [Fact]
    public void EveryTickRunsTheSystemsAfterTheCommandsAndAdvancesTheClock()
    {
        var sim = SimTestWorld.Create();
        var log = new List<string>();
        // The probe is added before the command is issued, yet the command is logged first. Both
        // see tick 0, so the clock moves on only after the systems, and the command doesn't run
        // again in the second tick.
        sim.AddSystem(new Probe(s => log.Add("system " + s.CurrentTick)));
        sim.Issue(new ProbeCommand(s => log.Add("command " + s.CurrentTick)));
        sim.Tick();
        sim.Tick();
        Assert.Equal(["command 0", "system 0", "system 1"], log);
        Assert.Equal(2, sim.CurrentTick);
    }

    [Fact]
    public void TicksStartByRememberingPositionsAndFacings()
    {
        var sim = SimTestWorld.Create();
        var unit = sim.Spawn("tpl_car", 0, new WorldPos(640, 640), 90);
        sim.Flush();
        // Moves the unit between ticks. The command must see these new values as the previous
        // ones, which proves that they are copied at the start of the tick, before commands run.
        unit.Position = new WorldPos(700, 700);
        unit.Facing = 180;
        WorldPos seen = default;
        int seenFacing = 0;
        sim.Issue(new ProbeCommand(_ => (seen, seenFacing) = (unit.PreviousPosition, unit.PreviousFacing)));
        sim.Tick();
        Assert.Equal(new WorldPos(700, 700), seen);
        Assert.Equal(180, seenFacing);
    }

    [Fact]
    public void AUnitSpawnedDuringATickIsFoundAtOnceButJoinsTheListAtTheFlush()
    {
        var sim = SimTestWorld.Create();
        Unit? spawned = null;
        bool foundAtOnce = false;
        int countDuringTick = -1;
        sim.Issue(new ProbeCommand(s =>
        {
            spawned = s.Spawn("tpl_car", 1, new WorldPos(640, 640));
            foundAtOnce = s.Entities.TryGet(spawned.Id, out _);
            // The list still counts 0 here, although TryGet already finds the unit. Code that
            // loops over the entities during a tick therefore doesn't meet newcomers halfway.
            countDuringTick = s.Entities.Count;
        }));
        sim.Tick();
        Assert.True(foundAtOnce);
        Assert.Equal(0, countDuringTick);
        Assert.Same(spawned, Assert.Single(sim.Entities.All));
        var e = Assert.Single(sim.Drain());
        // The spawn event bears tick 0, the tick in which the unit was made, and no position: it
        // holds WorldPos.Zero although the unit stands at (640, 640).
        Assert.Equal(new SimEvent(SimEventType.EntitySpawned, 0, spawned!.Id, EntityKind.Unit, 1, null, WorldPos.Zero, 0), e);
        Assert.Same(sim.Players[1].Upgrades, spawned.OwnerUpgrades);
    }

    /// <summary>
    /// The unit dies before the flush that would announce it, so neither its spawn nor its death is
    /// reported. Other events, such as the damage, are not ruled out.
    /// </summary>
    [Fact]
    public void AUnitSpawnedAndKilledInOneTickIsNeverAnnounced()
    {
        var sim = SimTestWorld.Create();
        sim.Issue(new ProbeCommand(s =>
        {
            var unit = s.Spawn("tpl_car", 0, new WorldPos(640, 640));
            s.ApplyDamage(unit, 1000, 1);
        }));
        sim.Tick();
        var events = sim.Drain();
        Assert.DoesNotContain(events, e => e.Type is SimEventType.EntitySpawned or SimEventType.EntityDestroyed);
        Assert.Empty(sim.Entities.All);
    }

    [Fact]
    public void ADestroyedStructureReportsItsDefinitionPositionAndHealth()
    {
        var sim = SimTestWorld.Create();
        var depot = sim.Place("depot", 2, 2);
        sim.Flush();
        // An unusual health value shows that the event reports what was left at destruction.
        // DestroyEntity bypasses ApplyDamage, so no damage event comes with it.
        depot.Health = 70;
        sim.DestroyEntity(depot);
        var e = Assert.Single(sim.Flush());
        // The position is the centre of the 2 by 2 depot: 2 * 256 + 256 = 768.
        Assert.Equal(new SimEvent(SimEventType.EntityDestroyed, 0, depot.Id, EntityKind.Structure, 0, "depot",
            new WorldPos(768, 768), 70), e);
        Assert.True(sim.Occupancy.IsFree(T(2, 2), 2, 2));
    }

    [Fact]
    public void AKilledSlimeCarryingGoldGivesItBackBeforeItIsReportedDestroyed()
    {
        var sim = SimTestWorld.Create();
        var slime = sim.SpawnSlime(new WorldPos(1000, 1000));
        sim.Flush();
        slime.Cargo.Carried = 30;
        slime.Cargo.CarriedType = ResourceType.Gold;
        // The gold goes back to the raided player 1, although player 0 makes the kill.
        slime.Wild.RaidPlayer = 1;
        sim.ApplyDamage(slime, 10000, 0);
        // The killing hit raises its own damage event, which is dropped here so that the order of
        // the other two can be checked.
        var events = sim.Flush().Where(e => e.Type != SimEventType.EntityDamaged).ToList();

        Assert.Equal(30, sim.Players[1].Gold);
        Assert.Equal(2, events.Count);
        Assert.Equal(new SimEvent(SimEventType.GoldRecovered, 0, slime.Id, EntityKind.Unit, 1, null, slime.Position, 30), events[0]);
        Assert.Equal(SimEventType.EntityDestroyed, events[1].Type);
    }

    /// <summary>
    /// Raid player 5 lies beyond the existing players and must be ignored, just like -1. Carried
    /// mineral is lost, not refunded.
    /// </summary>
    [Theory]
    [InlineData(-1, ResourceType.Gold)]
    [InlineData(5, ResourceType.Gold)]
    [InlineData(1, ResourceType.Mineral)]
    public void GoldIsRecoveredOnlyForAPlayerAndOnlyGold(int raidPlayer, ResourceType type)
    {
        var sim = SimTestWorld.Create();
        var slime = sim.SpawnSlime(new WorldPos(1000, 1000));
        sim.Flush();
        (slime.Cargo.Carried, slime.Cargo.CarriedType, slime.Wild.RaidPlayer) = (30, type, raidPlayer);
        sim.DestroyEntity(slime);
        Assert.DoesNotContain(sim.Flush(), e => e.Type == SimEventType.GoldRecovered);
        Assert.All(sim.Players, p => Assert.Equal(0, p.Gold));
    }

    [Fact]
    public void DestroyingAMineReblocksItsVein()
    {
        var sim = SimTestWorld.Create();
        var vein = sim.PlaceScenery("vein", 5, 5);
        var mine = sim.Place("mine", 5, 5);
        // The mine takes over the tile that its vein had blocked. The vein remains a resource
        // underneath and blocks the tile again once the mine is gone.
        Assert.Equal(mine.Id, sim.Occupancy.BlockerAt(T(5, 5)));
        Assert.True(sim.IsBuiltOn(vein));
        sim.Flush();

        sim.DestroyEntity(mine);
        sim.Flush();
        Assert.Equal(vein.Id, sim.Occupancy.BlockerAt(T(5, 5)));
        Assert.False(sim.IsBuiltOn(vein));
        Assert.Same(vein, sim.ResourceAt(T(5, 5)));
    }

    [Fact]
    public void ADestroyedDepositLeavesTheIndexAndItsTiles()
    {
        var sim = SimTestWorld.Create();
        var field = sim.PlaceScenery("mineral", 3, 3);
        Assert.Same(field, sim.ResourceAt(T(3, 3)));
        // The field covers [4, 4] too, but a deposit is indexed only under its top left tile.
        Assert.Null(sim.ResourceAt(T(4, 4)));
        sim.Flush();
        sim.DestroyEntity(field);
        // The index drops the deposit at once, before the flush; the tiles are checked only after
        // it.
        Assert.Null(sim.ResourceAt(T(3, 3)));
        sim.Flush();
        Assert.True(sim.Occupancy.IsFree(T(3, 3), 2, 2));
        Assert.True(sim.TryPlaceScenery(Scenery("vein"), T(3, 3), out _, out _));
    }

    [Fact]
    public void RestoredEntitiesTakeTheirIdsAndTiles()
    {
        var sim = new GameSimulation(SimTestData.Data, SimTestMaps.Grass(16, 16), 2, 0, 0, 0);
        sim.RestoreClock(340);
        var vein = new Scenery(Scenery("vein"), T(4, 4), 80);
        var mine = new Structure(Structure("mine"), 1, T(4, 4), false);
        var car = new Unit(Template("tpl_car"), 0, new WorldPos(2000, 2000), 0);
        // Ids are restored in the order 3, 9, 5, yet the list has to come out sorted by id. The
        // vein goes in before the mine, which must end up as the blocker of their shared tile.
        sim.RestoreEntity(vein, 3);
        sim.RestoreEntity(mine, 9);
        sim.RestoreEntity(car, 5);
        // The next id lies above the highest restored one, 9, so new entities can't clash with
        // them.
        sim.Entities.RestoreNextId(12);
        sim.CompleteSetup();

        Assert.Equal(340, sim.CurrentTick);
        Assert.Equal([3, 5, 9], sim.Entities.All.Select(e => e.Id));
        Assert.Same(vein, sim.ResourceAt(T(4, 4)));
        Assert.Equal(9, sim.Occupancy.BlockerAt(T(4, 4)));
        // Restored entities are announced like new ones.
        Assert.Equal(3, sim.Drain().Count(e => e.Type == SimEventType.EntitySpawned));
        Assert.Equal(0, sim.Players[0].Mineral);
    }

    [Fact]
    public void ResourceAtIsNullOffTheMap() => Assert.Null(SimTestWorld.Create().ResourceAt(T(-1, 0)));

    [Fact]
    public void RejectionsAreReportedAsEventsWithTheReasonUnchanged()
    {
        var sim = SimTestWorld.Create();
        // Two ticks bring the clock to 2, so the event's tick can be told from a default 0. A
        // rejection concerns no entity, hence id 0 and position zero.
        sim.Tick();
        sim.Tick();
        sim.RejectCommand(new ProbeCommand(_ => { }) { PlayerId = 1 }, "no builders selected.");
        Assert.Equal(new SimEvent(SimEventType.CommandRejected, 2, 0, EntityKind.Unit, 1, "no builders selected.",
            WorldPos.Zero, 0), Assert.Single(sim.Drain()));
    }

    [Fact]
    public void AddAiGivesTheRivalItsStartingBonusAndCapsItsResearch()
    {
        var sim = SimTestWorld.Create();
        // Level 2 stands for Hard. The rival gets 200 mineral on top of the usual 500, and player
        // 0 gets nothing extra.
        sim.AddAi(1, 2);
        Assert.Equal(700, sim.Players[1].Mineral);
        Assert.Equal(500, sim.Players[0].Mineral);
        Assert.True(sim.Players[1].NeedsBlueprints);
        var ai = Assert.Single(sim.Ai.Players);
        Assert.Equal((1, AiDifficulty.Hard), (ai.Player, ai.Difficulty));
    }

    [Fact]
    public void AiCommandersStaySortedWithOnePerPlayer()
    {
        var sim = SimTestWorld.Create(players: 4);
        sim.AddAi(3, 0);
        sim.AddAi(1, 0);
        // A second call for player 3 replaces the Easy commander with a Normal one. The list is
        // sorted by player, whatever the order of the calls.
        sim.AddAi(3, 1);
        Assert.Equal([(1, AiDifficulty.Easy), (3, AiDifficulty.Normal)], sim.Ai.Players.Select(a => (a.Player, a.Difficulty)));
        Assert.True(VictorySystem.IsAi(sim, 3));
        Assert.False(VictorySystem.IsAi(sim, 0));
    }

    [Fact]
    public void CountStructuresCountsLiveOnesOfTheSameBase()
    {
        var sim = SimTestWorld.Create();
        var tower = Structure("tower");
        sim.Place("tower", 1, 1);
        // The tall variant counts together with the plain tower, and asking with the short variant
        // gives the same total.
        sim.TryPlaceStructure(tower.ForSize(TowerSize.Tall), 0, T(3, 1), true, out _, out _);
        var third = sim.Place("tower", 5, 1);
        sim.Place("tower", 7, 1, owner: 1);
        sim.Flush();
        // No flush follows, so the third tower must drop out of the count as soon as it is
        // destroyed: 3 - 1 = 2.
        sim.DestroyEntity(third);
        Assert.Equal(2, sim.CountStructures(0, tower));
        Assert.Equal(2, sim.CountStructures(0, tower.ForSize(TowerSize.Short)));
        Assert.Equal(1, sim.CountStructures(1, tower));
    }

    [Fact]
    public void TheSamePartsGiveTheSameDesign()
    {
        var sim = SimTestWorld.Create();
        // Empty weapon slots are skipped, and a null tool equals an empty one. Both calls thus
        // come down to the same parts and must return the same instance, not just an equal one.
        Assert.True(sim.TryGetDesign("hull", "wheels", ["", "bite"], null, out var first, out _));
        Assert.True(sim.TryGetDesign("hull", "wheels", ["bite"], "", out var second, out _));
        Assert.Same(first, second);
        Assert.Equal("design:hull:wheels:bite", first.Id);
    }

    /// <summary>
    /// Each row has one bad part, and the message names it. In the last row the doubled plus sign
    /// leaves an empty name between two valid tools, which is refused rather than skipped.
    /// </summary>
    [Theory]
    [InlineData("nohull", "wheels", "bite", null, "unknown hull (or plating) 'nohull'.")]
    [InlineData("hull", "legs", "bite", null, "unknown drivetrain 'legs'.")]
    [InlineData("hull", "wheels", "laser", null, "unknown weapon (or ammunition that doesn't fit) 'laser'.")]
    [InlineData("hull", "wheels", null, "tool_construct++tool_construct", "unknown tool ''.")]
    public void UnknownPartsAreNamed(string hull, string drive, string? weapon, string? tool, string message)
    {
        var sim = SimTestWorld.Create();
        Assert.False(sim.TryGetDesign(hull, drive, weapon == null ? null : [weapon], tool, out var design, out var error));
        Assert.Null(design);
        Assert.Equal(message, error);
    }

    [Fact]
    public void CreatePlacesTheGeneratedSceneryInListOrderAndAnnouncesIt()
    {
        var map = new GeneratedMap { Grid = SimTestMaps.Grass(16, 16) };
        // An amount of -1 asks for the maximum, which is 40 for a rock.
        map.Scenery.Add(new SceneryPlacement(Scenery("rock"), T(4, 4), -1, 100));
        map.Scenery.Add(new SceneryPlacement(Scenery("vein"), T(8, 8), 120, 80));
        var sim = GameSimulation.Create(SimTestData.Data, map, 2, 7);

        Assert.Equal(2, sim.Entities.Count);
        var vein = (Scenery)sim.Entities.All[1];
        // Ids start at 1 and follow the list, so the vein, second in the list, gets 2. Reordering
        // the placements would change the ids.
        Assert.Equal((2, 120, 80), (vein.Id, vein.Amount, vein.QualityPercent));
        Assert.Equal(40, ((Scenery)sim.Entities.All[0]).Amount);
        Assert.Equal(2, sim.Drain().Count(e => e.Type == SimEventType.EntitySpawned));
    }

    /// <summary>
    /// The second rock lands on the first. Create must throw, naming the tile and the reason,
    /// rather than leave the scenery out.
    /// </summary>
    [Fact]
    public void CreateRefusesAnImpossibleScenery()
    {
        var map = new GeneratedMap { Grid = SimTestMaps.Grass(8, 8) };
        map.Scenery.Add(new SceneryPlacement(Scenery("rock"), T(2, 2), -1, 100));
        map.Scenery.Add(new SceneryPlacement(Scenery("rock"), T(2, 2), -1, 100));
        var e = Assert.Throws<InvalidOperationException>(() => GameSimulation.Create(SimTestData.Data, map, 1, 0));
        Assert.Equal("Generated map has an invalid scenery at [2, 2]: the area at [2, 2] is occupied.", e.Message);
    }

    /// <summary>
    /// Runs a delegate as a system, so a test can look into the middle of a tick.
    /// </summary>
    private sealed class Probe(Action<GameSimulation> onTick) : ISimSystem
    {
        public void Tick(GameSimulation sim) => onTick(sim);
    }

    /// <summary>
    /// Runs a delegate when the command is applied, after the positions are remembered and before
    /// the systems run.
    /// </summary>
    private sealed class ProbeCommand(Action<GameSimulation> run) : Rts.Simulation.Commands.SimCommand
    {
        protected override void Apply(GameSimulation sim) => run(sim);
    }
}
