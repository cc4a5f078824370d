/*
 * Checks how the match flags, slime waves, shields, hazards, points of interest, items and
 * objectives pass through a saved mission. Most tests take a small match or its snapshot from
 * SaveTestWorld, change some records, restore them and look at the live systems or at a second
 * capture. ThroughTheFile carries a snapshot through the JSON text; other tests hand it straight
 * to Snapshots.Restore, or call RestoreState on the items alone. Between them they separate three
 * outcomes: a record comes back as saved, an absent or unknown one falls back to an empty state,
 * or the load is refused with a reason.
 */
using System.Text.Json.Nodes;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using Rts.Simulation.Save;
using Rts.Simulation.Tests.TestSupport;
using Rts.Simulation.Wildlife;
using Rts.Simulation.World;
using SimCore;

namespace Rts.Simulation.Tests.Save;

/// <summary>The records of the match flags and the world systems in a saved mission: what they keep and what they refuse.</summary>
public class SnapshotsWorldSystemsTests
{
    private static GameData Data => SaveTestWorld.Data;

    /// <summary>
    /// Taken from the loaded data by slot, so its id is one the restore can look up; an item id the
    /// data lacks is dropped on load.
    /// </summary>
    private static ItemDef TurretItem => Data.Items.All.First(i => i.Slot == ItemSlot.Turret);

    private static ItemDef HullItem => Data.Items.All.First(i => i.Slot == ItemSlot.Hull);

    /// <summary>
    /// Leaves the other mission members at their defaults, so two texts differ only where their
    /// snapshots do.
    /// </summary>
    private static string Json(SimSnapshot snapshot) => new MissionSave { Sim = snapshot }.ToJson();

    // The world systems' records alone, as the file writes them.
    private static string Records(SimSnapshot s) => Json(new SimSnapshot
    {
        Match = s.Match, SlimeWaves = s.SlimeWaves, SlimeShields = s.SlimeShields, Hazards = s.Hazards,
        PointsOfInterest = s.PointsOfInterest, Items = s.Items, Objectives = s.Objectives,
    });

    /// <summary>
    /// Goes through the text and back, so a value lost by the writer or the reader shows up in the
    /// restored match as well as one lost by the restore itself.
    /// </summary>
    private static GameSimulation ThroughTheFile(SimSnapshot snapshot) =>
        Snapshots.Restore(Data, MissionSave.FromJson(Json(snapshot)).Sim);

    /// <summary>
    /// The world records are compared as text before and after the load, then a few live values are
    /// read, since equal text alone would not show that the systems act on what they were given.
    /// </summary>
    [Fact]
    public void EveryWorldRecordComesBackAsSaved()
    {
        SimSnapshot snapshot = SaveTestWorld.Snapshot();
        // Winner and Victor stand away from their defaults of 0 and -1, so a member that was not
        // carried over would change the text.
        snapshot.Match = new MatchSave
        {
            VictoryConditionsEnabled = true, PlayOnAfterVictory = true, Victor = 0, WonByObjectives = true,
            IsChallenge = true, Challenge = ChallengeModifier.NoTowers | ChallengeModifier.LastStand, Winner = -1,
        };
        // A total of 5,000,000,000 is beyond the 32-bit limit of 2,147,483,647, so it comes back
        // whole only if each step keeps 64 bits.
        snapshot.SlimeShields = new SlimeShieldSave { Level = 3, TotalMilli = 5_000_000_000, ThermalMilli = 2000 };
        snapshot.Hazards = new HazardSave
        {
            Hazards = [PlanetHazard.VolcanicVents, PlanetHazard.NightCycle], Seed = ulong.MaxValue,
            Vents = [new TileCoord(3, 3).Center, new TileCoord(9, 2).Center],
        };
        // The first point is partway through a claim, with a claimer and 20 ticks; the second is
        // already claimed by player 1. Both stages must survive.
        snapshot.PointsOfInterest = new PoiSystemSave
        {
            Seed = 77,
            Points =
            [
                new PoiSave { Id = 1, Kind = PoiKind.SupplyCache, Claimer = 1, ClaimTicks = 20, Position = new WorldPos(640, 640) },
                new PoiSave { Id = 2, Kind = PoiKind.SurveyBeacon, ClaimedBy = 1, Position = new WorldPos(2432, 2432) },
            ],
        };
        // The counters already stand above the numbers in use: the highest crate id is 2 and the
        // highest instance 7, against 4 and 9. The load therefore has no cause to raise them, and
        // the text can match exactly.
        snapshot.Items = new ItemSystemSave
        {
            NextCrateId = 4, NextInstance = 9, PoolId = 12, PoolInstance = 3, PoolItem = HullItem.Id,
            Crates = [new ItemCrateSave { Id = 2, Instance = 5, DroppedBy = 1, Item = TurretItem.Id, Position = new WorldPos(900, 700) }],
            Stock = [new StockedItemSave { Player = 1, Instance = 7, Item = HullItem.Id }],
            Held = [new HeldItemsSave { Player = 0, Collected = 2, Instances = [1, 4] }, new HeldItemsSave { Player = 1, Collected = 1 }],
        };
        // The relic's instance 5 is also the instance of the crate saved above.
        snapshot.Objectives = new ObjectivesSave
        {
            Player = 0, SlimeKills = [3, 1],
            Objectives = [new ObjectiveSave { Kind = ObjectiveKind.RecoverRelic, Target = 1, Bonus = 900, RelicInstance = 5, RelicRadius = 768, RelicArea = new WorldPos(1000, 800) }],
        };
        string saved = Records(snapshot);

        GameSimulation sim = ThroughTheFile(snapshot);

        Assert.Equal(saved, Records(Snapshots.Capture(sim)));
        // A second trip starts from the restored match and must end in the same state hash, so
        // loading and saving again does not drift.
        Assert.Equal(sim.ComputeStateHash(), ThroughTheFile(Snapshots.Capture(sim)).ComputeStateHash());
        Assert.Equal(ChallengeModifier.NoTowers | ChallengeModifier.LastStand, sim.Match.Challenge);
        // The sight is not written in the record by itself: restoring the claimed beacon gives
        // player 1 a sight of 4096 at its position, while the supply cache adds none.
        Assert.Equal([(1, new WorldPos(2432, 2432), 4096)], sim.Visibility.ExtraSight);
        Assert.True(sim.Items.HasHeld(0, 4));
        Assert.Equal((2, 1), (sim.Items.Collected(0), sim.Items.Collected(1)));
    }

    /// <summary>
    /// Unlike the match flags and the slime waves, these five records may be null, and the load
    /// goes on with empty systems.
    /// </summary>
    [Fact]
    public void TheSystemsWhoseRecordsAreMissingStartEmpty()
    {
        SimSnapshot snapshot = SaveTestWorld.Snapshot();
        (snapshot.SlimeShields, snapshot.Hazards, snapshot.PointsOfInterest, snapshot.Items, snapshot.Objectives) =
            (null, null, null, null, null);

        GameSimulation sim = ThroughTheFile(snapshot);

        SimSnapshot again = Snapshots.Capture(sim);
        // The new capture holds a shield record although the loaded snapshot had none, with its
        // values at zero.
        Assert.Equal(0, again.SlimeShields!.Level + again.SlimeShields.TotalMilli + again.SlimeShields.ThermalMilli);
        Assert.Empty(sim.Hazards.Hazards);
        Assert.Empty(sim.PointsOfInterest.Points);
        Assert.Empty(sim.Items.Crates);
        // Both counters start at 1, while a pool id of 0 with a null item means that nothing is
        // hidden.
        Assert.Equal((1, 1, 0, null), (sim.Items.NextCrateId, sim.Items.NextInstance, sim.Items.PoolId, sim.Items.PoolItem));
        Assert.Empty(sim.Objectives.All);
        Assert.Equal(-1, sim.Objectives.Player);
    }

    /// <summary>
    /// Reading the file succeeds without the member and leaves it null; it is Snapshots.Restore
    /// that refuses it.
    /// </summary>
    [Theory]
    [InlineData("Match", "the match flags are missing.")]
    [InlineData("SlimeWaves", "the slime waves are missing.")]
    public void ASaveWithoutTheMatchFlagsOrTheSlimeWavesDoesNotLoad(string member, string reason)
    {
        JsonNode file = JsonNode.Parse(Json(SaveTestWorld.Snapshot()))!;
        // Remove returns true only if the member was there, so a misspelt or renamed member fails
        // here and not further down.
        Assert.True(file["Sim"]!.AsObject().Remove(member));

        SimSnapshot? snapshot = MissionSave.FromJson(file.ToJsonString()).Sim;

        var refused = Assert.Throws<SnapshotException>(() => Snapshots.Restore(Data, snapshot));
        Assert.EndsWith(reason, refused.Message);
    }

    /// <summary>
    /// Members absent from the text take the defaults of the record classes. Nothing is restored
    /// here, only read.
    /// </summary>
    [Fact]
    public void EmptyRecordsReadWithTheirDefaults()
    {
        SimSnapshot snapshot = MissionSave.FromJson(
            "{\"Sim\":{\"Match\":{},\"SlimeWaves\":{},\"Items\":{},\"Objectives\":{\"Objectives\":[{}]}}}").Sim!;

        // Player 0 is a real player, so a missing victor has to read as -1; the plain zero would
        // name player 0 as the victor.
        Assert.Equal((0, -1), (snapshot.Match!.Winner, snapshot.Match.Victor));
        SlimeWaveSave waves = snapshot.SlimeWaves!;
        Assert.Equal((300, 150, 100, 3, 100, 100),
            (waves.FirstWaveSeconds, waves.WaveIntervalSeconds, waves.WaveSizePercent, waves.SlimesPerSite, waves.StrengthPercent, waves.HealthPercent));
        Assert.Equal((1, 1), (snapshot.Items!.NextCrateId, snapshot.Items.NextInstance));
        Assert.Equal(-1, snapshot.Objectives!.Player);
        ObjectiveSave objective = Assert.Single(snapshot.Objectives.Objectives);
        Assert.Equal((-1, -1), (objective.TargetPlayer, objective.CompletedTick));
    }

    /// <summary>
    /// Each case spoils one value in a snapshot that otherwise loads, and the reason must name that
    /// value. The spoiled snapshot goes to the restore without passing through the file.
    /// </summary>
    [Theory]
    [InlineData("winner", "unknown winner 2.")]
    [InlineData("victor", "unknown victor -2.")]
    [InlineData("challenge", "unknown challenge modifier 128.")]
    [InlineData("hazard", "unknown hazard 8.")]
    [InlineData("point kind", "unknown point of interest 8.")]
    [InlineData("missing point", "entry 0 of PointsOfInterest is missing.")]
    [InlineData("objective kind", "unknown objective 7.")]
    [InlineData("missing objective", "entry 0 of Objectives is missing.")]
    [InlineData("crate twice", "Crate 3 is saved twice.")]
    public void RecordsTheRulesCannotRunOnFailTheLoad(string fault, string reason)
    {
        SimSnapshot snapshot = SaveTestWorld.Snapshot();
        // A fault name without a case here would leave the snapshot unspoiled, and the test would
        // then fail because nothing is thrown.
        switch (fault)
        {
            case "winner":
                snapshot.Match!.Winner = 2;
                break;
            case "victor":
                snapshot.Match!.Victor = -2;
                break;
            case "challenge":
                snapshot.Match!.Challenge = (ChallengeModifier)128;
                break;
            case "hazard":
                // A known hazard comes first, so the check has to reach beyond the first entry.
                snapshot.Hazards = new HazardSave { Hazards = [PlanetHazard.NightCycle, (PlanetHazard)8] };
                break;
            case "point kind":
                snapshot.PointsOfInterest = new PoiSystemSave { Points = [new PoiSave { Id = 1, Kind = (PoiKind)8 }] };
                break;
            case "missing point":
                // A null point or objective refuses the load, whereas a null crate or held record
                // is skipped, as the test of unknown items shows.
                snapshot.PointsOfInterest = new PoiSystemSave { Points = [null!] };
                break;
            case "objective kind":
                snapshot.Objectives = new ObjectivesSave { Player = 0, Objectives = [new ObjectiveSave { Kind = (ObjectiveKind)7 }] };
                break;
            case "missing objective":
                snapshot.Objectives = new ObjectivesSave { Player = 0, Objectives = [null!] };
                break;
            case "crate twice":
                var crate = new ItemCrateSave { Id = 3, Instance = 1, Item = TurretItem.Id };
                snapshot.Items = new ItemSystemSave { Crates = [crate, crate] };
                break;
        }

        var refused = Assert.Throws<SnapshotException>(() => Snapshots.Restore(Data, snapshot));
        Assert.EndsWith(reason, refused.Message);
    }

    /// <summary>
    /// Saved counters that are too low are raised above the numbers that were kept. Entries dropped
    /// for an unknown item do not count, even when their numbers are higher.
    /// </summary>
    [Fact]
    public void UnknownItemsAreDroppedAndTheCountersStayAboveEverySavedNumber()
    {
        SimSnapshot snapshot = SaveTestWorld.Snapshot();
        snapshot.Items = new ItemSystemSave
        {
            NextCrateId = 1, NextInstance = 1, PoolId = 12, PoolInstance = 30, PoolItem = "item_long_gone",
            Crates =
            [
                new ItemCrateSave { Id = 5, Instance = 6, Item = TurretItem.Id },
                new ItemCrateSave { Id = 8, Instance = 40, Item = "item_long_gone" },
                null!,
            ],
            Stock = [new StockedItemSave { Player = 1, Instance = 7, Item = "item_long_gone" }, new StockedItemSave { Player = 1, Instance = 2, Item = HullItem.Id }],
            Held = [new HeldItemsSave { Player = 0, Instances = [9] }, null!],
        };

        GameSimulation sim = Snapshots.Restore(Data, snapshot);

        ItemCrate crate = Assert.Single(sim.Items.Crates);
        Assert.Equal((5, 6), (crate.Id, crate.Instance));
        Assert.Equal(HullItem, Assert.Single(sim.Items.Stock).Item);
        // An unknown hidden item clears the pool id too, so 12 becomes 0.
        Assert.Equal((0, null), (sim.Items.PoolId, sim.Items.PoolItem));
        // Crate 5 was kept, which gives 6; the dropped crate 8 is ignored. Of the kept instances
        // 6, 2 and 9 the highest gives 10, while the dropped 7, 30 and 40 play no part.
        Assert.Equal((6, 10), (sim.Items.NextCrateId, sim.Items.NextInstance));
    }

    // A player's held instances saved twice are merged and the last collected count wins; a known hidden item
    // keeps its pool and instance, which the instance counter ends above.
    [Fact]
    public void HeldItemsSavedTwiceMergeAndAKnownHiddenItemRaisesTheInstanceCounter()
    {
        GameSimulation sim = SaveTestWorld.Create();

        sim.Items.RestoreState(sim, new ItemSystemSave
        {
            PoolId = 12, PoolInstance = 30, PoolItem = HullItem.Id,
            Held =
            [
                new HeldItemsSave { Player = 1, Collected = 2, Instances = [4] },
                new HeldItemsSave { Player = 1, Collected = 5, Instances = [3] },
                new HeldItemsSave { Player = 0, Collected = 0 },
            ],
        });

        // The pool's instance 30 is the highest number in the record, above the held 4 and 3, so
        // the next instance is 31.
        Assert.Equal((12, HullItem, 31), (sim.Items.PoolId, sim.Items.PoolItem, sim.Items.NextInstance));
        Assert.True(sim.Items.HasHeld(1, 3) && sim.Items.HasHeld(1, 4));
        // The later count replaces the earlier one: 5, and not 2 + 5 = 7.
        Assert.Equal((5, 0), (sim.Items.Collected(1), sim.Items.Collected(0)));
        // Player 0 has no instances and a count of 0, so the capture writes no held record for
        // that player.
        Assert.Equal([1], sim.Items.CaptureState().Held.Select(h => h.Player));
    }

    // A record refused for a crate id saved twice leaves the items as they were: nothing of it was put back.
    [Fact]
    public void ARefusedItemRecordLeavesTheItemsAsTheyWere()
    {
        GameSimulation sim = SaveTestWorld.Create();
        // Gives the match a crate and used-up numbers of its own, so there is something a
        // half-done restore could overwrite.
        sim.Items.Drop(sim, HullItem, sim.Items.NewInstance(), new TileCoord(7, 7).Center, 0);
        uint before = sim.ComputeStateHash();
        var crate = new ItemCrateSave { Id = 3, Instance = 1, Item = TurretItem.Id };

        // Called directly, the refusal is an ArgumentException; through Snapshots.Restore the same
        // doubled crate comes out as a SnapshotException. The record also brings new counters,
        // stock and held items, which must not be applied before the crates are checked.
        Assert.Throws<ArgumentException>(() => sim.Items.RestoreState(sim, new ItemSystemSave
        {
            NextCrateId = 40, NextInstance = 50, Crates = [crate, crate],
            Stock = [new StockedItemSave { Player = 1, Instance = 2, Item = HullItem.Id }],
            Held = [new HeldItemsSave { Player = 0, Collected = 3, Instances = [9] }],
        }));

        Assert.Equal(before, sim.ComputeStateHash());
    }

    /// <summary>
    /// Carriers is read after one tick of the restored items, which must find the unit again from
    /// the item saved on it.
    /// </summary>
    [Fact]
    public void TheUnitsCarryingItemsAreCarriersAgainFromTheFirstTick()
    {
        GameSimulation original = SaveTestWorld.Create();
        Assert.True(original.TrySpawnUnit(Data.Templates.Get("tpl_scout"), 0, new TileCoord(6, 6).Center, 0, out Unit? unit, out _));
        original.CompleteSetup();
        original.Items.Give(original, unit, TurretItem, original.Items.NewInstance());
        original.Items.Drop(original, HullItem, original.Items.NewInstance(), new TileCoord(7, 7).Center, 0);

        GameSimulation sim = ThroughTheFile(Snapshots.Capture(original));
        // Compared before the tick, while both matches stand at the same point; only the restored
        // one is ticked.
        Assert.Equal(original.ComputeStateHash(), sim.ComputeStateHash());
        sim.Items.Tick(sim);

        Assert.Contains(sim.Items.Carriers, c => c.Id == unit.Id);
        // The instance number on the unit must also be among those player 0 has held, which ties
        // the unit's record to the item system's.
        Assert.True(sim.Items.HasHeld(0, unit.Items.TurretItemInstance));
        Assert.Equal(original.Items.Crates.Select(c => (c.Id, c.Instance, c.Position)), sim.Items.Crates.Select(c => (c.Id, c.Instance, c.Position)));
    }

    /// <summary>
    /// The id, instance and item of the pool have to be cleared together when its scenery goes.
    /// </summary>
    [Fact]
    public void APoolItemThatFellOutLeavesNoHiddenInstanceBehind()
    {
        GameSimulation sim = SaveTestWorld.Create();
        Assert.True(sim.Items.PlacePoolItem(sim, 0));
        Scenery pool = Assert.IsType<Scenery>(sim.Entities.All.Single(e => e.Id == sim.Items.PoolId));

        // Reports the removal to the item system directly; the test does not take the scenery out
        // of the match's entities.
        sim.Items.OnRemoved(sim, pool);

        ItemSystemSave saved = sim.Items.CaptureState();
        Assert.Equal((0, 0, null), (saved.PoolId, saved.PoolInstance, saved.PoolItem));
        // The live match must agree with its reloaded copy, so no pool number may linger in one
        // that the other lacks.
        Assert.Equal(sim.ComputeStateHash(), ThroughTheFile(Snapshots.Capture(sim)).ComputeStateHash());
    }
}
