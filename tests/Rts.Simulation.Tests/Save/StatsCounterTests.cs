/*
 * Feeds events to a StatsCounter and checks the ProfileStats object that the counter writes into.
 * Most tests build their events by hand, while the pool test drains them from a running
 * simulation. The counter is created with the stats, the local player's number and the tick to
 * count from. It remembers hits from damage events, so these must be observed before the destroy
 * event whose kill they decide. Count runs a list of events through a fresh counter, and NonZero
 * names the counts that moved, so a test also fails when a wrong count rises beside the right one.
 */
using Rts.Simulation.Entities;
using Rts.Simulation.Save;
using Rts.Simulation.Tests.TestSupport;
using SimCore;

namespace Rts.Simulation.Tests.Save;

/// <summary>The local player's statistics counted from the simulation's events, and the time played.</summary>
public class StatsCounterTests
{
    private const int Me = 0;
    private const int Rival = 1;
    /// <summary>
    /// Owners below zero are not all alike: the kill rows count a unit or scenery of -2 as a slime
    /// or a pool, while scenery of -1 and a unit of -3 count as nothing.
    /// </summary>
    private const int Wildlife = -2;

    /// <summary>
    /// The tick must be later than the counter's start, which is 0 here, so a unit spawned at tick
    /// 0 is left out and one at tick 1 counts. Structures do not raise UnitsBuilt when they spawn.
    /// </summary>
    [Theory]
    [InlineData(SimEventType.EntitySpawned, 0, EntityKind.Unit, Me, 0)] // the starting base
    [InlineData(SimEventType.EntitySpawned, 1, EntityKind.Unit, Me, 1)]
    [InlineData(SimEventType.EntitySpawned, 5, EntityKind.Structure, Me, 0)]
    [InlineData(SimEventType.EntitySpawned, 5, EntityKind.Unit, Rival, 0)]
    public void UnitsBuiltAreOwnUnitsSpawnedAfterTheStart(SimEventType type, int tick, EntityKind kind, int owner, int built)
    {
        ProfileStats stats = Count(Event(type, tick, 1, kind, owner));

        Assert.Equal(built, stats.UnitsBuilt);
    }

    [Theory]
    [InlineData(0, Me, 0)]
    [InlineData(3, Me, 1)]
    [InlineData(3, Rival, 0)]
    public void BuildingsBuiltAreOwnStructuresCompletedAfterTheStart(int tick, int owner, int built)
    {
        ProfileStats stats = Count(Event(SimEventType.StructureCompleted, tick, 4, EntityKind.Structure, owner));

        Assert.Equal(built, stats.BuildingsBuilt);
    }

    [Theory]
    [InlineData(EntityKind.Unit, Rival, Me, "RivalUnitsDestroyed")]
    [InlineData(EntityKind.Structure, Rival, Me, "RivalBuildingsDestroyed")]
    [InlineData(EntityKind.Unit, Wildlife, Me, "SlimesDestroyed")]
    [InlineData(EntityKind.Scenery, Wildlife, Me, "PoolsDestroyed")]
    [InlineData(EntityKind.Unit, Rival, Wildlife, null)] // slimes finished it off
    [InlineData(EntityKind.Structure, Wildlife, Me, null)]
    [InlineData(EntityKind.Scenery, -1, Me, null)] // a tree or a rock
    [InlineData(EntityKind.Unit, -3, Me, null)]
    [InlineData(EntityKind.Unit, Me, Rival, "UnitsLost")]
    [InlineData(EntityKind.Structure, Me, Me, "BuildingsLost")]
    public void AKillCountsForThePlayerWhoseHitWasLast(EntityKind kind, int owner, int lastHit, string? counted)
    {
        var stats = new ProfileStats();
        var counter = new StatsCounter(stats, Me, 0);
        // The first hit comes from another player than the last one, so crediting the first hitter
        // would fail. In the row where slimes finish a rival's unit, the local player's earlier
        // hit earns nothing.
        counter.Observe(Event(SimEventType.EntityDamaged, 5, 9, kind, lastHit == Me ? Rival : Me));
        counter.Observe(Event(SimEventType.EntityDamaged, 6, 9, kind, lastHit));

        // The player field changes meaning with the type: in a damage event it is the one who hit,
        // here it is the owner of what was destroyed.
        counter.Observe(Event(SimEventType.EntityDestroyed, 6, 9, kind, owner));

        Assert.Equal(counted == null ? [] : new[] { counted }, NonZero(stats));
    }

    [Theory]
    [InlineData(EntityKind.Unit, Me)]
    [InlineData(EntityKind.Structure, Me)]
    [InlineData(EntityKind.Unit, Rival)]
    public void WhatIsRemovedStillAliveIsNoLossAndNoKill(EntityKind kind, int owner)
    {
        var stats = new ProfileStats();
        var counter = new StatsCounter(stats, Me, 0);
        // The hit comes from the other side. For a rival's unit it is the local player's, so the
        // second removal below would count as a kill if the hit were still remembered.
        counter.Observe(Event(SimEventType.EntityDamaged, 5, 9, kind, owner == Me ? Rival : Me));

        // A value above 0 on a destroy event marks something removed while still alive, so this
        // one counts nothing. The next has value 0 and is a real death, which for an own entity is
        // a loss.
        counter.Observe(Event(SimEventType.EntityDestroyed, 6, 9, kind, owner, value: 40));
        counter.Observe(Event(SimEventType.EntityDestroyed, 7, 9, kind, owner));

        // The hit was forgotten with the first removal: an entity reusing nothing of it counts as undamaged.
        Assert.Equal(owner == Me ? [kind == EntityKind.Unit ? "UnitsLost" : "BuildingsLost"] : [], NonZero(stats));
    }

    [Fact]
    public void AnOwnEntityNobodyDamagedIsALossAndARivalsCountsNothing()
    {
        ProfileStats stats = Count(
            Event(SimEventType.EntityDestroyed, 3, 1, EntityKind.Unit, Me),
            Event(SimEventType.EntityDestroyed, 3, 2, EntityKind.Unit, Rival));

        Assert.Equal(["UnitsLost"], NonZero(stats));
    }

    [Fact]
    public void OwnDeliveriesLaunchesAndObjectivesAreCounted()
    {
        // The message names the resource and the value is the amount, so the 99 of "Oil" reaches
        // neither sum. A launch adds 1 to the rockets and its value, 640, to the gold sent to
        // orbit.
        ProfileStats stats = Count(
            Event(SimEventType.ResourceDelivered, 2, 1, EntityKind.Unit, Me, "Gold", 12),
            Event(SimEventType.ResourceDelivered, 2, 1, EntityKind.Unit, Me, "Mineral", 30),
            Event(SimEventType.ResourceDelivered, 2, 1, EntityKind.Unit, Me, "Oil", 99),
            Event(SimEventType.ResourceDelivered, 2, 5, EntityKind.Unit, Rival, "Gold", 50),
            Event(SimEventType.RocketLaunched, 9, 3, EntityKind.Structure, Me, value: 640),
            Event(SimEventType.RocketLaunched, 9, 4, EntityKind.Structure, Rival, value: 100),
            Event(SimEventType.ObjectiveCompleted, 9, 0, EntityKind.Unit, Me),
            Event(SimEventType.ObjectiveCompleted, 9, 1, EntityKind.Unit, Rival));

        Assert.Equal((12L, 30L, 1, 640L, 1), (stats.GoldMined, stats.MineralMined, stats.RocketsLaunched, stats.GoldToOrbit, stats.ObjectivesDone));
    }

    [Fact]
    public void PlayTimeCountsWholeSecondsAndCarriesTheRestToTheNextSave()
    {
        var stats = new ProfileStats { PlaySeconds = 100 };
        var counter = new StatsCounter(stats, Me, 0);
        var added = new List<long>();

        // Ten ticks make a second. From tick 0, 15 gives 1 second with 5 ticks over, 27 reaches 2
        // seconds and 40 reaches 4. Dropping the rest at each call would give only 3 in all. A
        // repeated tick or an earlier one, such as 30 after 40, adds nothing.
        foreach (int tick in new[] { 15, 27, 40, 40, 30 })
        {
            long before = stats.PlaySeconds;
            counter.AddPlayTime(tick);
            added.Add(stats.PlaySeconds - before);
        }

        Assert.Equal([1, 1, 2, 0, 0], added);
        Assert.Equal(104, stats.PlaySeconds);
    }

    [Theory]
    [InlineData(SimEventType.EntitySpawned, 5000, 0)] // the restored world appears at the tick the mission continues at
    [InlineData(SimEventType.EntitySpawned, 5001, 1)]
    [InlineData(SimEventType.StructureCompleted, 5000, 0)]
    [InlineData(SimEventType.StructureCompleted, 5001, 1)]
    public void AContinuedMissionCountsOnlyWhatIsBuiltAfterItContinues(SimEventType type, int tick, int built)
    {
        var stats = new ProfileStats();
        var counter = new StatsCounter(stats, Me, 5000);
        // The kind must fit the type, because a spawn counts only for units; completions are given
        // as structures.
        EntityKind kind = type == SimEventType.EntitySpawned ? EntityKind.Unit : EntityKind.Structure;

        counter.Observe(Event(type, tick, 1, kind, Me));

        Assert.Equal(built, type == SimEventType.EntitySpawned ? stats.UnitsBuilt : stats.BuildingsBuilt);
    }

    [Fact]
    public void AContinuedMissionCountsFromTheTickItContinuesAt()
    {
        var stats = new ProfileStats();
        var counter = new StatsCounter(stats, Me, 5000);

        // A tick before the start adds nothing and must not move the starting point back: 5123 -
        // 5000 = 123 ticks, which is 12 whole seconds. Counting from 4000 would give 112.
        counter.AddPlayTime(4000);
        counter.AddPlayTime(5123);

        Assert.Equal(12, stats.PlaySeconds);
    }

    [Fact]
    public void APoolTheLocalPlayerDestroysInAMissionIsCounted()
    {
        GameSimulation sim = ProfileTestWorld.NewMission();
        Assert.True(sim.TryPlaceScenery(sim.Data.Scenery.Get(StatsCounter.PoolStructure), new TileCoord(20, 20), out Scenery? pool, out _));
        Assert.True(sim.TryPlaceScenery(sim.Data.Scenery.Get(StatsCounter.PoolStructure), new TileCoord(24, 20), out Scenery? other, out _));
        sim.CompleteSetup();
        var stats = new ProfileStats();
        var counter = new StatsCounter(stats, Me, sim.CurrentTick);
        var events = new List<SimEvent>();
        // Takes out the events raised while the world was set up; the list is cleared before the
        // second drain, so the counter sees only what follows the damage.
        sim.DrainEvents(events);

        sim.ApplyDamage(pool!, 5, Me);
        // Health is read after the first hit, so this one takes exactly what is left and the local
        // player is the last to hit.
        sim.ApplyDamage(pool!, pool!.Health, Me);
        // The second pool falls to the rival, so a counter that ignored who hit last would report
        // 2.
        sim.ApplyDamage(other!, other!.Health, Rival);
        sim.Tick();
        events.Clear();
        sim.DrainEvents(events);
        foreach (SimEvent e in events)
            counter.Observe(e);

        Assert.Equal(1, stats.PoolsDestroyed);
        Assert.Equal(["PoolsDestroyed"], NonZero(stats));
    }

    private static ProfileStats Count(params SimEvent[] events)
    {
        var stats = new ProfileStats();
        var counter = new StatsCounter(stats, Me, 0);
        foreach (SimEvent e in events)
            counter.Observe(e);
        return stats;
    }

    /// <summary>
    /// The position is always zero, as no test here depends on it. Leaving out the value makes a
    /// destroy event a death rather than a removal.
    /// </summary>
    private static SimEvent Event(SimEventType type, int tick, int entity, EntityKind kind, int player, string? message = null,
        int value = 0) =>
        new(type, tick, entity, kind, player, message, WorldPos.Zero, value);

    // The names of the counts that are no longer 0 (the per-level arrays aside).
    private static string[] NonZero(ProfileStats stats) =>
        typeof(ProfileStats).GetFields()
            .Where(f => !f.IsStatic && (f.FieldType == typeof(int) || f.FieldType == typeof(long)))
            .Where(f => Convert.ToInt64(f.GetValue(stats), System.Globalization.CultureInfo.InvariantCulture) != 0)
            .Select(f => f.Name)
            .ToArray();
}
