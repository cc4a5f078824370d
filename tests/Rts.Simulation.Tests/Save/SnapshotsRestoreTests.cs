/*
 * Covers Snapshots.Restore, which builds a running simulation from a SimSnapshot. Most tests take
 * a snapshot of the shared test world, change a few fields as an older or damaged file would have
 * them, restore it, and compare the entity or player found again in the new simulation. The
 * outcomes fall into three groups: values kept as saved, values mended or dropped so that the
 * mission still loads, and records refused with a SnapshotException whose message names the cause.
 * The snapshot is changed in place, so each change must come before the restore it is meant for.
 */
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using Rts.Simulation.Save;
using Rts.Simulation.Tests.TestSupport;
using SimCore;

namespace Rts.Simulation.Tests.Save;

/// <summary>How a snapshot becomes a simulation again: what it keeps, what it mends, what it moves on from.</summary>
public class SnapshotsRestoreTests
{
    private static GameSimulation Restore(SimSnapshot snapshot) => Snapshots.Restore(SaveTestWorld.Data, snapshot);

    /// <summary>
    /// Takes a null snapshot too, since having nothing to load is one of the refusals tested.
    /// </summary>
    private static SnapshotException Refused(SimSnapshot? snapshot) =>
        Assert.Throws<SnapshotException>(() => Snapshots.Restore(SaveTestWorld.Data, snapshot));

    [Fact]
    public void ARestoredWorldCapturesAsTheSnapshotItCameFrom()
    {
        GameSimulation original = SaveTestWorld.Create();
        // Goes through the JSON text instead of handing over the snapshot object, so a value lost
        // in writing or reading shows up as well.
        string saved = new MissionSave { Sim = Snapshots.Capture(original) }.ToJson();

        GameSimulation restored = Restore(MissionSave.FromJson(saved).Sim!);

        Assert.Equal(saved, new MissionSave { Sim = Snapshots.Capture(restored) }.ToJson());
        // The text can only show a difference in what is saved; the state hash compares the two
        // simulations themselves, and the ids below also compare the order of the entities.
        Assert.Equal(original.ComputeStateHash(), restored.ComputeStateHash());
        Assert.Equal(original.Entities.All.Select(e => e.Id), restored.Entities.All.Select(e => e.Id));
    }

    [Theory]
    [InlineData("cannon_tower", null, "wpn_cannon", TowerSize.Tall)]
    [InlineData("flame_tower", null, "wpn_flamer", TowerSize.Short)]
    [InlineData("cannon_tower", "wpn_rockets", "wpn_rockets", TowerSize.Tall)]
    [InlineData("guard_tower", null, null, TowerSize.Tall)]
    public void AnOldTowerBecomesAGuardTowerWithItsTurret(string def, string? turret, string? expectedTurret, TowerSize expectedSize)
    {
        // The old id supplies a weapon only where the record names none: cannon_tower gives
        // wpn_cannon, but with a saved wpn_rockets the rockets win. A guard_tower without a turret
        // stays without one, so a missing turret alone is no sign of an old file.
        SimSnapshot snapshot = SaveTestWorld.Snapshot();
        EntitySave tower = SaveTestWorld.StructureOf(snapshot, "guard_tower");
        tower.Structure!.Def = def;
        tower.Structure.Turret = turret;
        // The saved size is Tall in each case, so the Short expected for flame_tower can come only
        // from its old id.
        tower.Structure.Size = TowerSize.Tall;

        var restored = SaveTestWorld.Restored<Structure>(Restore(snapshot), tower);

        Assert.Equal("guard_tower", restored.Def.BaseStructure.Id);
        Assert.Equal(expectedTurret, restored.Def.TurretWeapon?.Id);
        Assert.Equal(expectedSize, restored.Def.Size);
    }

    // A player's vault keeps only entries with an id and a count, and the blueprints only topics the game still has;
    // a rule in force stays in force even when none of its topics is left.
    [Fact]
    public void APlayersVaultAndBlueprintsKeepOnlyWhatTheGameCanUse()
    {
        SimSnapshot snapshot = SaveTestWorld.Snapshot();
        // The counts of 0 and -2 show that an entry needs a count above zero; gyro with 2 is the
        // one that stays.
        snapshot.Players[0].Vault = new Dictionary<string, int> { [""] = 3, ["banner"] = 0, ["plate"] = -2, ["gyro"] = 2 };
        snapshot.Players[0].Blueprints = ["res_tracks", "res_time_travel", null!];
        // The only topic saved here is unknown, which leaves the player with an empty set while
        // NeedsBlueprints must still be true. An empty set and no rule at all are two different
        // states.
        snapshot.Players[1].Blueprints = ["res_time_travel"];

        GameSimulation sim = Restore(snapshot);

        Assert.Equal([new KeyValuePair<string, int>("gyro", 2)], sim.Players[0].Vault);
        Assert.Equal(["res_tracks"], sim.Players[0].Blueprints.Select(t => t.Id));
        Assert.True(sim.Players[1].NeedsBlueprints);
        Assert.Empty(sim.Players[1].Blueprints);
    }

    // A lab whose topic is gone, or that has none, is idle whatever payment and progress its record holds.
    [Theory]
    [InlineData("res_tower_mortar")]
    [InlineData(null)]
    public void TheOldTowerResearchIsDroppedFromPlayersAndLabs(string? topic)
    {
        SimSnapshot snapshot = SaveTestWorld.Snapshot();
        snapshot.Players[0].Research.Add("res_tower_mortar");
        EntitySave lab = SaveTestWorld.StructureOf(snapshot, "research_lab");
        lab.Structure!.ResearchTopic = topic;
        // Guards the premise of the test: if the saved lab held no payment or progress, an idle
        // slot after the restore would prove nothing.
        Assert.True(lab.Structure.ResearchPaid && lab.Structure.ResearchProgress > 0);

        GameSimulation sim = Restore(snapshot);

        ResearchSlot slot = SaveTestWorld.Restored<Structure>(sim, lab).Research!;
        // An idle slot is cleared as a whole, with -1 as the tick of a start that never took
        // place.
        Assert.Equal((false, false, 0, -1), (slot.IsBusy, slot.Paid, slot.Progress, slot.StartedTick));
        // The record's list still counts the topic added above, so exactly one fewer may be
        // completed. Losing a second topic by mistake would fail here too.
        Assert.Equal(snapshot.Players[0].Research.Count - 1, sim.Data.Research.All.Count(sim.Players[0].HasCompleted));
    }

    [Theory]
    [InlineData(2, 50, 0, 10, 0, 60)]
    [InlineData(1, 50, 0, 10, 50, 10)]
    [InlineData(0, 50, 3, 10, 3, 10)]
    public void TheCargoOfOlderFilesJoinsItsKind(int cargo, int cargoLoaded, int mineral, int gold, int expectedMineral, int expectedGold)
    {
        SimSnapshot snapshot = SaveTestWorld.Snapshot();
        EntitySave pad = SaveTestWorld.StructureOf(snapshot, "launch_pad");
        // Cargo picks the kind that CargoLoaded is added to. With 2, the 50 joins the 10 gold and
        // makes 60; with 1, it becomes 50 mineral; with 0, it joins neither, and the 3 mineral and
        // 10 gold stay as saved.
        pad.Structure!.Cargo = cargo;
        pad.Structure.CargoLoaded = cargoLoaded;
        pad.Structure.MineralLoaded = mineral;
        pad.Structure.GoldLoaded = gold;

        var restored = SaveTestWorld.Restored<Structure>(Restore(snapshot), pad);

        Assert.Equal((expectedMineral, expectedGold), (restored.Rocket.MineralLoaded, restored.Rocket.GoldLoaded));
    }

    [Theory]
    [InlineData(0, 0, 60)]
    [InlineData(5, 5, 5)]
    public void BurnableSceneryWithoutSavedHealthTakesItsDefinitionsHealth(int savedHealth, int savedMax, int expected)
    {
        SimSnapshot snapshot = SaveTestWorld.Snapshot();
        EntitySave tree = SaveTestWorld.SceneryOf(snapshot, "tree");
        // Health and maximum both at 0 stand for a file that held neither, so the tree takes 60
        // for both from its definition. The pair 5 and 5 is a real value and is kept.
        tree.Health = savedHealth;
        tree.MaxHealth = savedMax;

        var restored = SaveTestWorld.Restored<Scenery>(Restore(snapshot), tree);

        Assert.Equal((expected, expected), (restored.Health, restored.MaxHealth));
    }

    [Fact]
    public void OutOfRangeBonusesAreClampedAndAZeroQualityVeinIsWholeAgain()
    {
        SimSnapshot snapshot = SaveTestWorld.Snapshot();
        // The floors differ: the storage and sight percentages end at 1 at the least, so 0 and -5
        // both become 1, while the energy bonus, fortification and road level of -3, -1 and -2
        // become 0.
        PlayerSave player = snapshot.Players[0];
        (player.StoragePercent, player.SightPercent, player.HqEnergyBonus) = (0, -5, -3);
        (player.HqFortificationPercent, player.AutoRoadLevel) = (-1, -2);
        EntitySave vein = SaveTestWorld.SceneryOf(snapshot, "mineral_vein");
        // Unlike the percentages above, a quality of 0 isn't raised to the nearest allowed value
        // but read as a full 100.
        vein.Scenery!.QualityPercent = 0;

        GameSimulation sim = Restore(snapshot);

        PlayerState restored = sim.Players[0];
        Assert.Equal((1, 1, 0, 0, 0), (restored.StoragePercent, restored.SightPercent, restored.HqEnergyBonus,
            restored.HqFortificationPercent, restored.AutoRoadLevel));
        Assert.Equal(100, SaveTestWorld.Restored<Scenery>(sim, vein).QualityPercent);
    }

    [Fact]
    public void ADesignCounterBelowTheSavedEntriesIsRaisedAboveThem()
    {
        SimSnapshot snapshot = SaveTestWorld.Snapshot();
        PlayerSave player = snapshot.Players[0];
        int highest = player.Designs.Max(d => d.Id);
        // A counter of 0 would hand out ids the saved designs already have, so the restore moves
        // it to one above the highest of them.
        player.DesignNextId = 0;

        DesignLibrary library = Restore(snapshot).Players[0].Designs;

        Assert.Equal(highest + 1, library.NextId);
        Assert.Equal(player.Designs.Select(d => d.Id), library.Entries.Select(e => e.Id));
    }

    [Fact]
    public void SavedCommandsKeepTheirOrderAndNoneLandsInThePast()
    {
        SimSnapshot snapshot = SaveTestWorld.Snapshot();
        // The world stands at tick 100. The command for tick 90 is moved up to 100, and the two
        // for 105 must keep the order they were saved in; the x of each target tells the commands
        // apart.
        snapshot.Tick = 100;
        // Clears the test world's own pending commands, so the list compared below holds just
        // these three.
        snapshot.Commands.Clear();
        foreach ((int tick, int x) in new[] { (90, 1), (105, 2), (105, 3) })
        {
            snapshot.Commands.Add(new CommandSave
            {
                Type = typeof(MoveUnitsCommand).FullName,
                Json = "{\"PlayerId\":1,\"Tick\":" + tick + ",\"Target\":[" + x + ",0]}",
            });
        }

        GameSimulation sim = Restore(snapshot);

        var pending = new List<SimCommand<GameSimulation>>();
        sim.Commands.CopyPending(pending);
        Assert.Equal([(100, 1), (105, 2), (105, 3)],
            pending.Cast<MoveUnitsCommand>().Select(c => (c.Tick, c.Target.X)));
    }

    [Fact]
    public void MissingExploredFlagsLeaveTheirTilesUnexplored()
    {
        SimSnapshot snapshot = SaveTestWorld.Snapshot();
        // Explored flags lie row by row, so a tile's index is y times the map's width plus x.
        int far = SaveTestWorld.FarTile.Y * SaveTestWorld.Size + SaveTestWorld.FarTile.X;
        var all = new bool[SaveTestWorld.Size * SaveTestWorld.Size];
        all[far] = true;
        snapshot.Explored[0] = Snapshots.PackBits(all);
        snapshot.Explored[1] = snapshot.Explored[0];
        // Restored before the cut as the control: it shows that the flag does arrive when the data
        // is whole, so the missing one below is due to the cut.
        GameSimulation full = Restore(snapshot);

        // Eight flags share one packed element, so a slice ending before far / 8 loses the far
        // tile's flag and those after it. Player 1 loses the whole entry instead, and both losses
        // must load as unexplored.
        snapshot.Explored[0] = snapshot.Explored[0][..(far / 8)];
        snapshot.Explored.RemoveAt(1);
        GameSimulation cut = Restore(snapshot);

        Assert.True(full.Visibility.IsExplored(0, SaveTestWorld.FarTile) && full.Visibility.IsExplored(1, SaveTestWorld.FarTile));
        Assert.False(cut.Visibility.IsExplored(0, SaveTestWorld.FarTile) || cut.Visibility.IsExplored(1, SaveTestWorld.FarTile));
    }

    [Fact]
    public void ANewerFormatOrNoSnapshotIsRefusedWithItsReason()
    {
        SimSnapshot snapshot = SaveTestWorld.Snapshot();
        // The format is checked against the one this version reads, so 2 is refused outright and
        // not read as far as possible.
        snapshot.Version = 2;

        Assert.Equal("Can't load the mission: saved with format 2; this version reads 1.", Refused(snapshot).Message);
        Assert.Equal("Can't load the mission: no saved game.", Refused(null).Message);
    }

    [Fact]
    public void RestoredDesignsKeepWhatTheFilterAcceptsAndRaiseTheNextId()
    {
        GameSimulation sim = SaveTestWorld.Create();
        DesignLibrary library = sim.Players[0].Designs;
        // Kept from before the call, because the revision is compared as a step from it and not as
        // a fixed number.
        int revision = library.Revision;
        TemplateSave scout = Snapshots.CaptureTemplate(sim.Data.Templates.Get("tpl_scout"));
        TemplateSave builder = Snapshots.CaptureTemplate(sim.Data.Templates.Get("tpl_builder"));
        // One entry of each sort: a design to keep, a missing one, one the filter turns down, and
        // one whose hull is unknown. Called directly, RestoreDesigns passes over the last three,
        // whereas a whole snapshot with a missing or unbuildable library design is refused.
        var saved = new[]
        {
            new DesignSave { Id = 3, Family = 3, Version = 1, Design = scout, BaseName = "Scout" },
            null,
            new DesignSave { Id = 7, Family = 7, Version = 1, Design = builder, BaseName = "Builder" },
            new DesignSave { Id = 12, Family = 12, Version = 1, Design = new TemplateSave { Id = "design:gone", Hull = "hull_gone" } },
        };

        Snapshots.RestoreDesigns(sim, library, saved, 5, t => t.Id != "tpl_builder");

        Assert.Equal([3], library.Entries.Select(e => e.Id));
        // The saved counter of 5 is too low. Design 7 raises it to 8 although the filter turned it
        // down, while design 12, which can't be built, doesn't count.
        Assert.Equal(8, library.NextId);
        // The whole list counts as one change, however many designs were kept.
        Assert.Equal(revision + 1, library.Revision);
    }

    [Fact]
    public void AUnitWhoseDesignNowHasOtherWeaponsIsRefused()
    {
        SimSnapshot snapshot = SaveTestWorld.Snapshot();
        EntitySave scout = SaveTestWorld.Scout(snapshot);
        // The scout's design gives it one weapon, so a second weapon record has nothing to belong
        // to. The restore compares the counts and refuses the unit instead of dropping the extra
        // record.
        scout.Unit!.Weapons.Add(new WeaponSave());

        Assert.Equal($"Can't load the mission: unit {scout.Id} (tpl_scout) has 1 weapons; the save has 2.", Refused(snapshot).Message);
    }

    /// <summary>
    /// The first value of each row picks the damage in the switch below, and the second is the
    /// start of the expected message after the common prefix. A {0} in it is filled with the id of
    /// the broken entity.
    /// </summary>
    [Theory]
    [InlineData("unknown terrain", "unknown terrain 'lava'.")]
    [InlineData("tile beyond the palette", "the map is damaged.")]
    [InlineData("short tiles", "the map is missing or damaged.")]
    [InlineData("no map", "the map is missing or damaged.")]
    [InlineData("short heights", "the map is missing or damaged.")]
    [InlineData("road beyond the list", "unknown road ''.")]
    [InlineData("unknown road", "unknown road 'road_gold'.")]
    [InlineData("unknown research", "unknown research 'res_time_travel'.")]
    [InlineData("unknown lab topic", "unknown research 'res_time_travel'.")]
    [InlineData("missing research entry", "entry 0 of Research is missing.")]
    [InlineData("missing library design", "entry 0 of Designs is missing.")]
    [InlineData("unbuildable library design", "design 'design:odd': unknown drivetrain 'drive_legs'.")]
    [InlineData("library design id twice", "the saved mission is damaged: Design 3 is saved twice.")]
    [InlineData("no details", "entity {0} has no details.")]
    [InlineData("unknown shot weapon", "unknown weapon 'wpn_laser'.")]
    [InlineData("unknown fire weapon", "unknown weapon 'wpn_laser'.")]
    [InlineData("no shot weapon", "unknown weapon ''.")]
    [InlineData("no fire weapon", "unknown weapon ''.")]
    [InlineData("unknown shot source", "unknown entity kind 9.")]
    [InlineData("unknown turret", "unknown weapon 'wpn_laser'.")]
    [InlineData("no unit design", "a unit design is missing.")]
    [InlineData("no queued design", "a unit design is missing.")]
    [InlineData("missing queue entry", "entry 1 of Production is missing.")]
    [InlineData("unbuildable design", "design 'design:odd': unknown drivetrain 'drive_legs'.")]
    [InlineData("unknown creature", "unknown creature 'dragon'.")]
    [InlineData("unknown pool creature", "unknown creature 'dragon'.")]
    [InlineData("unknown structure", "unknown structure 'castle'.")]
    [InlineData("unknown upgrade", "command_center has no upgrade 'moat'.")]
    [InlineData("unknown scenery", "unknown scenery 'cactus'.")]
    [InlineData("too few players", "the save holds 1 players of 2.")]
    [InlineData("missing entity", "entry 1 of Entities is missing.")]
    [InlineData("off the map", "entity {0} lies outside the map.")]
    [InlineData("unknown order", "unknown order type 42.")]
    [InlineData("unknown burrow phase", "unknown burrow phase 9.")]
    [InlineData("unknown movement state", "unknown movement state 9.")]
    [InlineData("unknown carried resource", "unknown resource 7.")]
    [InlineData("unknown mined resource", "unknown resource 8.")]
    [InlineData("taken id", "the saved mission is damaged: Id {0} is not free.")]
    [InlineData("nine players", "the saved mission is damaged: A simulation has 1 to 8 players.")]
    [InlineData("last tick", "the saved Tick of 2147483647 is out of range.")]
    [InlineData("tick past the limit", "the saved Tick of 1073741824 is out of range.")]
    [InlineData("last entity id", "the saved NextEntityId of 2147483647 is out of range.")]
    [InlineData("last projectile id", "the saved NextProjectileId of 2147483647 is out of range.")]
    [InlineData("last fire id", "the saved NextGroundFireId of 2147483647 is out of range.")]
    [InlineData("last crate id", "the saved NextCrateId of 2147483647 is out of range.")]
    [InlineData("last item instance", "the saved NextInstance of 2147483647 is out of range.")]
    [InlineData("last design id", "the saved DesignNextId of 2147483647 is out of range.")]
    [InlineData("last design revision", "the saved DesignRevision of 2147483647 is out of range.")]
    [InlineData("last id on an entity", "the saved mission is damaged: Id 2147483647 is not free.")]
    public void ARecordThatCannotBeRebuiltNamesWhatIsWrong(string fault, string reason)
    {
        // The kernel's own refusals are passed on after the damaged-save reason; their wording may run on.
        SimSnapshot snapshot = SaveTestWorld.Snapshot();
        EntitySave scout = SaveTestWorld.Scout(snapshot);
        // The scout is the default; a case that breaks another entity has to set this as well if
        // the message names that entity's id.
        EntitySave broken = scout;
        MapSave map = snapshot.Map!;
        // There is no default case: a row whose name matches nothing leaves the snapshot whole,
        // the restore succeeds, and the test fails for want of an exception.
        switch (fault)
        {
            case "unknown terrain": map.Palette[1] = "lava"; break;
            // The palette has entries 0 and 1, so 2 is the first index beyond it.
            case "tile beyond the palette": map.Tiles![5] = 2; break;
            case "short tiles": map.Tiles = map.Tiles![1..]; break;
            case "no map": snapshot.Map = null; break;
            case "short heights": map.Heights = map.Heights![1..]; break;
            // Road bytes count from 1, as the next case shows by using byte 1 for RoadTypes[0].
            // Count + 1 is therefore the first byte without a road type.
            case "road beyond the list": map.Roads![3] = (byte)(map.RoadTypes.Count + 1); break;
            case "unknown road": map.RoadTypes[0] = "road_gold"; map.Roads![3] = 1; break;
            // An unknown research topic stops the load here, while the old res_tower_mortar and
            // unknown blueprints are dropped without a word.
            case "unknown research": snapshot.Players[1].Research.Add("res_time_travel"); break;
            case "missing research entry": snapshot.Players[1].Research.Insert(0, null!); break;
            case "missing library design": snapshot.Players[0].Designs.Insert(0, null!); break;
            case "library design id twice": snapshot.Players[0].Designs[0].Id = 3; snapshot.Players[0].Designs[1].Id = 3; break;
            case "unbuildable library design": snapshot.Players[0].Designs[0].Design = new TemplateSave { Id = "design:odd", Hull = "hull_light", Drivetrain = "drive_legs" }; break;
            case "unknown lab topic": SaveTestWorld.StructureOf(snapshot, "research_lab").Structure!.ResearchTopic = "res_time_travel"; break;
            case "no details": scout.Unit = null; break;
            case "unknown shot weapon": snapshot.Projectiles[0].Weapon = "wpn_laser"; break;
            case "unknown fire weapon": snapshot.GroundFires[0].Weapon = "wpn_laser"; break;
            case "no shot weapon": snapshot.Projectiles[0].Weapon = null; break;
            case "no fire weapon": snapshot.GroundFires[0].Weapon = null; break;
            // C# lets any number be cast to an enum, and a file can hold any number, so the
            // restore has to check the kind itself. The order, burrow, movement and resource cases
            // below rest on the same point.
            case "unknown shot source": snapshot.Projectiles[0].SourceKind = (EntityKind)9; break;
            case "unknown turret": broken = SaveTestWorld.StructureOf(snapshot, "guard_tower"); broken.Structure!.Turret = "wpn_laser"; break;
            case "no unit design": scout.Unit!.Template = null; break;
            // The factory already has one item in production, so the added null is entry 1.
            case "missing queue entry": SaveTestWorld.StructureOf(snapshot, "factory").Structure!.Production!.Add(null!); break;
            case "no queued design": SaveTestWorld.StructureOf(snapshot, "factory").Structure!.Production![0].Design = null; break;
            case "unbuildable design": scout.Unit!.Template = new TemplateSave { Id = "design:odd", Hull = "hull_light", Drivetrain = "drive_legs" }; break;
            case "unknown creature": scout.Unit!.Creature = "dragon"; break;
            case "unknown pool creature": SaveTestWorld.SceneryOf(snapshot, "tree").Scenery!.SpawnCreature = "dragon"; break;
            case "unknown structure": SaveTestWorld.StructureOf(snapshot, "factory").Structure!.Def = "castle"; break;
            case "unknown upgrade": SaveTestWorld.StructureOf(snapshot, "command_center").Structure!.Upgrades.Add("moat"); break;
            case "unknown scenery": SaveTestWorld.SceneryOf(snapshot, "tree").Scenery!.Def = "cactus"; break;
            // PlayerCount stays at 2 while the list shrinks to one, which is the mismatch the
            // message reports.
            case "too few players": snapshot.Players.RemoveAt(1); break;
            case "missing entity": snapshot.Entities[1] = null!; break;
            case "off the map": broken = SaveTestWorld.SceneryOf(snapshot, "rock_mineral"); broken.Scenery!.Origin = new TileCoord(16, 2); break;
            case "unknown order": scout.Unit!.Orders.Add(new OrderSave { Type = (OrderType)42 }); break;
            case "unknown burrow phase": scout.Unit!.Burrow = (BurrowPhase)9; break;
            case "unknown movement state": scout.Unit!.Movement!.State = (SimCore.Grid.MoveState)9; break;
            case "unknown carried resource": scout.Unit!.CarriedType = (ResourceType)7; break;
            case "unknown mined resource": scout.Unit!.MiningType = (ResourceType)8; break;
            // The scout must not itself be the first entity, or no id would be used twice. Both
            // share the id afterwards, so the message is the same whichever of them is placed
            // second.
            case "taken id": broken = snapshot.Entities[0]; scout.Id = broken.Id; break;
            // Only the count changes and the list keeps two players, yet the expected reason is
            // the limit of 8, not the mismatch with the list.
            case "nine players": snapshot.PlayerCount = 9; break;
            case "last tick": snapshot.Tick = int.MaxValue; break;
            // MaxCounter is 1073741823, far below int.MaxValue, so one more is the smallest value
            // refused. This case tests the limit itself, and the ones with int.MaxValue test the
            // far end.
            case "tick past the limit": snapshot.Tick = SimSnapshot.MaxCounter + 1; break;
            case "last entity id": snapshot.NextEntityId = int.MaxValue; break;
            case "last projectile id": snapshot.NextProjectileId = int.MaxValue; break;
            case "last fire id": snapshot.NextGroundFireId = int.MaxValue; break;
            case "last crate id": snapshot.Items!.NextCrateId = int.MaxValue; break;
            case "last item instance": snapshot.Items!.NextInstance = int.MaxValue; break;
            case "last design id": snapshot.Players[0].DesignNextId = int.MaxValue; break;
            case "last design revision": snapshot.Players[1].DesignRevision = int.MaxValue; break;
            // NextEntityId is set to a small number so that the counter passes its own range check
            // and the refusal comes from the entity's id.
            case "last id on an entity": scout.Id = int.MaxValue; snapshot.NextEntityId = 5; break;
        }

        // The invariant culture keeps the id's digits free of local formatting; reasons without
        // {0} pass through unchanged.
        Assert.StartsWith(SnapshotException.Prefix + string.Format(System.Globalization.CultureInfo.InvariantCulture, reason, broken.Id),
            Refused(snapshot).Message);
    }
}
