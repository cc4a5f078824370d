/*
 * Brings a planet's saved state into a mission and back. For maps, PrepareMap finds or creates the
 * record of a planet's level, counts the visit and applies earlier mining to a newly generated
 * map, while MapRecord.Update takes over what the mission mined. For designs, RecordPlanetProgress
 * stores a player's library and ApplyPlanetProgress restores it, adding missing start designs
 * while there is room. Generate gives the same map for the same planet and level, which lets the
 * tests compare one visit with the next.
 */
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using Rts.Simulation.Save;
using Rts.Simulation.Tests.TestSupport;
using SimCore;

namespace Rts.Simulation.Tests.Save;

/// <summary>A planet's history brought into a new mission and back: its map record and its designs.</summary>
public class PlayerProfilePlanetsTests
{
    private const string Planet = "Kessel Prime";
    private const string Sector = "Orion Reach";

    [Fact]
    public void AFirstVisitRecordsTheGeneratedGoldAtTheSectorsPercent()
    {
        var profile = new PlayerProfile { Visits = 4 };
        GeneratedMap map = Generate(Planet, 2);
        // Copied to a list before PrepareMap, so the expected deposits come from the generator and
        // not from the call under test.
        var gold = map.Scenery.Where(p => MapRecord.IsGold(p.Def)).ToList();
        Assert.NotEmpty(gold);

        MapRecord record = profile.PrepareMap("  kessel   Prime ", 2, map, " orion reach", 130)!;

        Assert.Equal(130, record.GoldPercent);
        // The first visit records the map's amounts as they are: the 130 percent is stored beside
        // them and doesn't scale them again.
        Assert.Equal(gold.Sum(p => (long)p.Amount), record.GoldGenerated);
        Assert.Equal(gold.Select(p => (p.Tile.X, p.Tile.Y, p.Amount)), record.Gold!.Select(g => (g!.X, g.Y, g.Left)));
        Assert.Equal(0, record.GoldRemoved);
        PlanetRecord planet = profile.Planet(Planet, false)!;
        // The spacing is cleaned but the letters keep their case in the stored name, while the
        // lookup above ignores case.
        Assert.Equal("kessel Prime", planet.Name);
        Assert.Equal("orion reach", planet.Sector);
        Assert.Equal("orion reach", profile.Sector);
        Assert.Equal(5, profile.Visits);
        // The visit is counted before the planet is stamped, so LastVisit holds the new total: 4 +
        // 1 = 5.
        Assert.Equal(5, planet.LastVisit);
        Assert.Same(record, profile.Map(Planet, 2));
    }

    [Fact]
    public void GoldMinedOnAMirroredMapStaysMinedOnTheNextVisit()
    {
        var profile = new PlayerProfile();
        GeneratedMap map = Generate(Planet, 1);
        var generated = map.Scenery.ToList();
        // Positions in the scenery list, not tiles. They stay valid after mirroring, which moves
        // the pieces but keeps their order.
        int[] gold = Enumerable.Range(0, generated.Count).Where(i => MapRecord.IsGold(generated[i].Def)).ToArray();
        // The record is made before MirrorX and so holds unmirrored tiles. Update has to match the
        // mirrored mission to those tiles, or the mining would be charged to the wrong deposits.
        MapRecord record = profile.PrepareMap(Planet, 1, map, Sector, 100)!;
        map.MirrorX();
        GameSimulation sim = GameSimulation.Create(AssetsCoreData.Data, map, 2, 1);
        // Relies on the simulation creating its scenery in the map's order, so that gold[0] and
        // gold[1] point at the same deposits as in the generated list.
        var scenery = sim.Entities.All.OfType<Scenery>().ToList();
        scenery[gold[0]].Amount -= 30;
        // Stands for a deposit mined out completely, which must be missing from the next visit's
        // map.
        sim.DestroyEntity(scenery[gold[1]]);
        record.Update(sim);

        GeneratedMap again = Generate(Planet, 1);
        Assert.Same(record, profile.PrepareMap(Planet, 1, again, Sector, 100));

        // The expected scenery has gold[0] with 30 less and gold[1] removed, everything else
        // unchanged and in order. Select keeps the number of pieces, so the index in Where still
        // matches the generated list.
        var expected = generated.Select((p, i) => i == gold[0] ? p with { Amount = p.Amount - 30 } : p).Where((_, i) => i != gold[1]);
        Assert.Equal(expected, again.Scenery);
        Assert.Equal(2, profile.Visits);
        Assert.Single(profile.Planet(Planet, false)!.Maps!);
    }

    [Fact]
    public void AReturnVisitAtAnotherGoldPercentRescalesTheRecordFirst()
    {
        var profile = new PlayerProfile();
        GeneratedMap first = Generate(Planet, 0);
        MapRecord record = profile.PrepareMap(Planet, 0, first, Sector, 100)!;
        // Kept as a reference: the return visit changes this same deposit, so its new amount can
        // be read from it directly.
        GoldDeposit deposit = record.Gold!.First()!;
        deposit.Left = 10;

        GeneratedMap again = Generate(Planet, 0);
        profile.PrepareMap(Planet, 0, again, Sector, 150);

        Assert.Equal(150, record.GoldPercent);
        // 10 left at 100 percent becomes 10 * 150 / 100 = 15. The rescaling has to come before the
        // record is applied, or the new map would get the old 10.
        Assert.Equal(15, deposit.Left);
        Assert.Equal(15, again.Scenery.Single(p => p.Tile == new TileCoord(deposit.X, deposit.Y)).Amount);
    }

    [Fact]
    public void EachLevelHasARecordOfItsOwnInTheOrderFirstPlayed()
    {
        var profile = new PlayerProfile();

        profile.PrepareMap(Planet, 3, Generate(Planet, 3), null, 100);
        profile.PrepareMap(Planet, 0, Generate(Planet, 0), null, 100);

        // Level 3 is played before level 0, so sorting the records by level would fail here.
        Assert.Equal([DifficultyLevel.Experienced, DifficultyLevel.Noob], profile.Planet(Planet, false)!.Maps!.Select(m => m!.Difficulty));
        Assert.Null(profile.Sector);
    }

    [Fact]
    public void APlanetNameThatCleansToNothingRunsWithoutARecord()
    {
        var profile = new PlayerProfile();
        GeneratedMap map = Generate(Planet, 0);
        var before = map.Scenery.ToList();

        // Without a usable name the call returns null and leaves the visit count, the sector, the
        // planet list and the map as they were.
        Assert.Null(profile.PrepareMap(" ", 0, map, Sector, 100));

        Assert.Equal(0, profile.Visits);
        Assert.Null(profile.Sector);
        Assert.Empty(profile.Planets!);
        Assert.Equal(before, map.Scenery);
    }

    [Fact]
    public void DesignsSavedOnAPlanetComeBackInTheNextMissionThroughTheFile()
    {
        GameSimulation sim = ProfileTestWorld.NewMission();
        DesignLibrary library = sim.Players[0].Designs;
        DesignEntry scout = library.Entries.Single(e => e.Design.Id == "tpl_scout");
        library.Rename(scout.Family, "Pathfinder");
        library.Remove(library.Entries.Single(e => e.Design.Id == "tpl_transport").Id);
        var profile = new PlayerProfile();
        // An older research list on the record; recording progress clears it, as the null checked
        // after the file round trip shows.
        profile.Planet(Planet, true)!.Researched = ["res_old"];

        profile.RecordPlanetProgress(Planet, sim, 0);
        PlayerProfile read = PlayerProfile.FromJson(profile.ToJson());
        GameSimulation next = ProfileTestWorld.NewMission();
        read.ApplyPlanetProgress(Planet, next, 0);

        PlanetRecord planet = read.Planet(Planet, false)!;
        Assert.Null(planet.Researched);
        // The next id is saved with the designs, so numbering goes on where the old library
        // stopped. The transport added again gets exactly this id.
        Assert.Equal(library.NextId, planet.DesignNextId);
        DesignLibrary restored = next.Players[0].Designs;
        var saved = library.Entries.Select(e => (e.Id, e.Design.Id, e.BaseName)).ToList();
        // The transport was a start design the player had removed: it comes back as a new family after the saved ones.
        Assert.Equal(saved, restored.Entries.Take(saved.Count).Select(e => (e.Id, e.Design.Id, e.BaseName)));
        DesignEntry readded = restored.Entries.Skip(saved.Count).Single();
        Assert.Equal(("tpl_transport", "Transport", library.NextId), (readded.Design.Id, readded.BaseName, readded.Id));
    }

    [Fact]
    public void SavedDesignsThePlayerCannotBuildOrTheDataNoLongerHasAreDropped()
    {
        GameSimulation sim = ProfileTestWorld.NewMission();
        var profile = new PlayerProfile();
        PlanetRecord planet = profile.Planet(Planet, true)!;
        planet.Designs =
        [
            Saved(3, "tpl_scout", "Kept"),
            Saved(4, "tpl_warden_cannon", "Locked"), // needs research the mission lacks
            Saved(5, "tpl_gone", "Gone", hull: "hull_gone"),
            Saved(3, "tpl_builder", "Same id again"),
            null,
        ];
        // Lower than the saved ids, so using it as it stands could give a new design an id already
        // taken.
        planet.DesignNextId = 2;

        profile.ApplyPlanetProgress(Planet, sim, 0);

        var entries = sim.Players[0].Designs.Entries;
        // Of two saved designs with id 3 the first one wins, and the later one is dropped.
        Assert.Equal(("Kept", 3), (entries[0].BaseName, entries[0].Id));
        Assert.DoesNotContain(entries, e => e.BaseName is "Locked" or "Gone" or "Same id again");
        Assert.Equal(entries.Select(e => e.Id).Distinct(), entries.Select(e => e.Id));
        // The start designs other than the scout come back as new families, numbered after every saved id.
        Assert.Equal(["tpl_builder", "tpl_miner", "tpl_transport"], entries.Skip(1).Select(e => e.Design.Id));
        // Numbering starts at 5: it passes the 4 of the locked design even though that was
        // dropped, but uses again the 5 of the design whose hull is gone.
        Assert.Equal([5, 6, 7], entries.Skip(1).Select(e => e.Id));
    }

    [Fact]
    public void AFullLibraryTakesNoStartDesignBack()
    {
        GameSimulation sim = ProfileTestWorld.NewMission();
        var profile = new PlayerProfile();
        PlanetRecord planet = profile.Planet(Planet, true)!;
        // Fills the library to its limit with designs that all have different ids, so none is
        // dropped as a duplicate and no place is left for the missing start designs.
        planet.Designs = Enumerable.Range(1, DesignLibrary.MaxDesigns).Select(id => (DesignSave?)Saved(id, "tpl_scout", "Scout " + id)).ToList();

        profile.ApplyPlanetProgress(Planet, sim, 0);

        Assert.Equal(DesignLibrary.MaxDesigns, sim.Players[0].Designs.Entries.Count);
        Assert.All(sim.Players[0].Designs.Entries, e => Assert.Equal("tpl_scout", e.Design.Id));
    }

    [Fact]
    public void APlanetWithoutSavedDesignsLeavesTheLibraryAndCreatesNoRecord()
    {
        GameSimulation sim = ProfileTestWorld.NewMission();
        var before = sim.Players[0].Designs.Entries.ToList();
        var profile = new PlayerProfile();
        profile.Planet("Tharos", true);

        profile.ApplyPlanetProgress("Tharos", sim, 0);
        // Tharos has a record without designs and this planet has no record at all. Both leave the
        // library alone, and the lookup must not create a record.
        profile.ApplyPlanetProgress(Planet, sim, 0);

        Assert.Equal(before, sim.Players[0].Designs.Entries);
        Assert.Null(profile.Planet(Planet, false));
    }

    /// <summary>
    /// Makes each design a family of its own by using its id as the family too. The default light
    /// hull on wheels can be built at mission start, so a test that wants a design refused has to
    /// change the template or the hull.
    /// </summary>
    private static DesignSave Saved(int id, string template, string name, string hull = "hull_light")
    {
        var design = new TemplateSave { Id = template, Hull = hull, Drivetrain = "drive_wheels" };
        return new DesignSave { Id = id, Family = id, Version = 1, BaseName = name, Design = design };
    }

    // The map of a planet's level as the mission start generates it, before any mirroring.
    private static GeneratedMap Generate(string planet, int level) =>
        MapGenerator.Generate(AssetsCoreData.Data, new MapGenSettings { PlayerCount = 2, Seed = PlanetNames.MapSeed(planet, level) });
}
