/*
 * Checks the permanent upgrades that a player brings into a match: the table with its prices and
 * texts, and how Apply turns levels into a starting state. Apply asks a callback for the level of
 * each upgrade by id, so a test can set one upgrade and answer 0 for the others. It works on a
 * simulation whose starting bases are already placed, since units, command upgrades and roads
 * depend on the command post. Started prepares such a match, and RoadTiles counts the roads laid
 * on its map.
 */
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Save;
using Rts.Simulation.Tests.TestSupport;
using SimCore;
using static Rts.Simulation.Tests.TestSupport.SetupTestWorld;

namespace Rts.Simulation.Tests.Economy;

public class HqUpgradesTests
{
    /// <summary>
    /// Start positions for two players; Started takes as many from the front as it has players.
    /// </summary>
    private static readonly TileCoord[] TwoCorners = [new(8, 8), new(31, 31)];

    [Fact]
    public void TheTableListsNineUpgradesOfThreePricedLevelsInScreenOrder()
    {
        Assert.Equal(
            ["command_level", "miners", "builders", "starting_mineral", "storage", "generator", "sight", "fortification",
                "auto_roads"],
            HqUpgrades.All.Select(u => u.Id));
        // The highest level matches the number of prices, three for every upgrade.
        Assert.All(HqUpgrades.All, u => Assert.Equal(3, u.MaxLevel));
        Assert.Equal([1000L, 2500L, 4000L], HqUpgrades.Get("builders")!.Prices);
        Assert.Equal([2000L, 4000L, 6000L], HqUpgrades.Get("sight")!.Prices);
        Assert.Equal("Command Center Level", HqUpgrades.All[0].Name);
    }

    /// <summary>
    /// The figures in these texts are the ones Apply works with: 250 mineral a level, for example,
    /// takes the starting 500 to 1250 at level 3.
    /// </summary>
    [Theory]
    [InlineData("starting_mineral", "Every new mission starts with 250 more mineral a level.")]
    [InlineData("storage", "Command posts and depots hold 25% more mineral and gold a level.")]
    [InlineData("sight", "Every unit and building sees 15% farther a level.")]
    [InlineData("auto_roads",
        "Roads are laid round every building as it's finished, for 10% more mineral a building (not walls). Level 1 lays Worn Asphalt, 2 Asphalt Road, 3 Tar Road: the best of those researched.")]
    public void DescriptionsHaveTheirFiguresFilledIn(string id, string description) =>
        Assert.Equal(description, HqUpgrades.Get(id)!.Description);

    /// <summary>
    /// Ids are matched by exact case, and an empty or null id gives null instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("miners", "Miners")]
    [InlineData("Miners", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void GetFindsAnUpgradeByItsExactId(string? id, string? name) => Assert.Equal(name, HqUpgrades.Get(id)?.Name);

    /// <summary>
    /// Levels of 0 and below read as "none", and a count of one takes the singular. Levels beyond
    /// the table do not fail: auto_roads at 5 names the last road, and command_level at 9 keeps its
    /// number but stops at Veteran.
    /// </summary>
    [Theory]
    [InlineData("builders", 0, "none")]
    [InlineData("sight", -1, "none")]
    [InlineData("builders", 1, "+1 builder")]
    [InlineData("builders", 2, "+2 builders")]
    [InlineData("miners", 1, "+1 miner")]
    [InlineData("miners", 3, "+3 miners")]
    [InlineData("sight", 2, "+30% sight")]
    [InlineData("storage", 3, "+75% storage")]
    [InlineData("generator", 2, "+50 energy")]
    [InlineData("auto_roads", 1, "Worn Asphalt round buildings, +10% building cost")]
    [InlineData("auto_roads", 2, "Asphalt Road round buildings, +10% building cost")]
    [InlineData("auto_roads", 5, "Tar Road round buildings, +10% building cost")]
    [InlineData("command_level", 1, "command post level 1, up to Beginner open")]
    [InlineData("command_level", 3, "command post level 3, up to Experienced open")]
    [InlineData("command_level", 9, "command post level 9, up to Veteran open")]
    [InlineData("fortification", 1, "+25% command post health and armor")]
    [InlineData("starting_mineral", 2, "+500 starting mineral")]
    public void EffectTextsNameWhatALevelGives(string id, int level, string text) =>
        Assert.Equal(text, HqUpgrades.Effect(HqUpgrades.Get(id)!, level));

    /// <summary>
    /// An id without a text of its own falls back to the plain level.
    /// </summary>
    [Fact]
    public void AnUpgradeOutsideTheTableReadsAsItsLevel() =>
        Assert.Equal("level 2", HqUpgrades.Effect(new HqUpgrade("x", "X", "", [1, 2]), 2));

    [Fact]
    public void LevelsTurnIntoThePlayersStartingState()
    {
        var sim = Started(2);

        // Every upgrade is at level 2, so each figure below is the starting value plus two steps.
        HqUpgrades.Apply(sim, 0, _ => 2);

        PlayerState state = sim.Players[0];
        // 500 at the start plus 2 x 250.
        Assert.Equal(1000, state.Mineral);
        Assert.Equal(150, state.StoragePercent);
        Assert.Equal(50, state.HqEnergyBonus);
        Assert.Equal(130, state.SightPercent);
        Assert.Equal(50, state.HqFortificationPercent);
        Assert.Equal(2, state.AutoRoadLevel);

        Structure post = Assert.Single(StructuresOf(sim, 0));
        // Fortification of 50% raises the command post from 3000 to 4500. Current health has to
        // rise too, or the post would start the match damaged.
        Assert.Equal(4500, post.MaxHealth);
        Assert.Equal(4500, post.Health);
        Assert.Equal(["command_relay", "command_uplink"], post.Upgrades.Installed.Select(u => u.Id));
        // The first two units come with the base. The bought builders are added before the bought
        // miners, in the order in which Apply asks for their levels.
        Assert.Equal(["tpl_builder", "tpl_miner", "tpl_builder", "tpl_builder", "tpl_miner", "tpl_miner"],
            UnitsOf(sim, 0).Select(u => u.Template.Id));

        // The other player is untouched.
        Assert.Equal(500, sim.Players[1].Mineral);
        Assert.Equal(2, UnitsOf(sim, 1).Count);
        Assert.Empty(Assert.Single(StructuresOf(sim, 1)).Upgrades.Installed);
    }

    [Fact]
    public void LevelsAreAskedForInTheirFixedOrder()
    {
        var sim = Started(2);
        var asked = new List<string>();

        HqUpgrades.Apply(sim, 0, id =>
        {
            asked.Add(id);
            return 0;
        });

        // This is not the order of the table: command_level comes first on the screen but is asked
        // for last. Each upgrade is asked for once.
        Assert.Equal(
            ["starting_mineral", "storage", "generator", "sight", "fortification", "auto_roads", "builders", "miners",
                "command_level"],
            asked);
    }

    [Theory]
    [InlineData(7, 3, 175)]
    [InlineData(3, 3, 175)]
    [InlineData(-2, 0, 100)]
    public void LevelsAreClampedToTheUpgradesRange(int asked, int extraMiners, int storagePercent)
    {
        // A base starts with two units, so level 3 makes 2 + 3 = 5, and storage stops at 100 + 3 x
        // 25 = 175. A negative level counts as 0.
        var sim = Started(2);

        HqUpgrades.Apply(sim, 0, id => id is "miners" or "storage" ? asked : 0);

        Assert.Equal(2 + extraMiners, UnitsOf(sim, 0).Count);
        Assert.Equal(storagePercent, sim.Players[0].StoragePercent);
    }

    [Fact]
    public void LevelZeroResetsTheBonusesAndAddsNothingButStillFinishesTheSetUp()
    {
        var sim = Started(2);
        PlayerState state = sim.Players[0];
        // Leftover bonuses are put in first: Apply must set these figures outright, as adding to
        // them would carry old values into the match.
        state.StoragePercent = 150;
        state.SightPercent = 145;
        state.HqEnergyBonus = 25;
        state.HqFortificationPercent = 75;
        state.AutoRoadLevel = 3;
        // A unit added before Apply has to be there afterwards, which makes three with the two of
        // the base.
        MatchSetup.SpawnExtraUnits(sim, 0, "tpl_builder", 1);

        HqUpgrades.Apply(sim, 0, _ => 0);

        // The mineral is not reset like the bonuses; level 0 just adds nothing to the starting
        // 500.
        Assert.Equal(500, state.Mineral);
        Assert.Equal((100, 100, 0, 0, 0),
            (state.StoragePercent, state.SightPercent, state.HqEnergyBonus, state.HqFortificationPercent,
                state.AutoRoadLevel));
        Assert.Empty(Assert.Single(StructuresOf(sim, 0)).Upgrades.Installed);
        Assert.Equal(3, UnitsOf(sim, 0).Count);
        Assert.Equal(0, RoadTiles(sim));
    }

    [Fact]
    public void APlayerWithoutACommandPostGetsTheFiguresButNoUnitsOrRoads()
    {
        var map = NewMap(40, 40, TwoCorners);
        var sim = Create(map, 2);
        // The list names the players to leave out, so player 1 is in the match without a base.
        MatchSetup.PlaceStartingBases(sim, map, [1]);

        HqUpgrades.Apply(sim, 1, _ => 3);

        PlayerState state = sim.Players[1];
        // Three levels give 500 + 3 x 250 = 1250. What belongs to the player's state is applied
        // even without a command post.
        Assert.Equal(1250, state.Mineral);
        Assert.Equal(145, state.SightPercent);
        // The road level is remembered although there is no building yet to lay a road round.
        Assert.Equal(3, state.AutoRoadLevel);
        Assert.DoesNotContain(sim.Entities.All, e => e.Owner == 1);
        Assert.Equal(0, RoadTiles(sim));
    }

    [Theory]
    [InlineData(1, new[] { "command_relay" }, 40)]
    [InlineData(3, new[] { "command_relay", "command_uplink", "command_array" }, 60)]
    public void TheCommandLevelGivesTheCommandPostItsFirstCommandUpgrades(int level, string[] upgrades, int cap)
    {
        var sim = Started(1);

        HqUpgrades.Apply(sim, 0, id => id == "command_level" ? level : 0);

        Assert.Equal(upgrades, Assert.Single(StructuresOf(sim, 0)).Upgrades.Installed.Select(u => u.Id));
        // Each command upgrade is worth 10 places, so the two more at level 3 lift the cap from 40
        // to 60.
        Assert.Equal(cap, StructureUpgrades.PopulationCap(sim, 0));
    }

    [Fact]
    public void UpgradesThatAreNotCommandLevelsAreSkippedWithoutBeingCounted()
    {
        // The Trade Link stands between the two command upgrades and raises no population cap. If
        // it counted as a level, level 2 would end there and the Uplink would be missing.
        var data = CoreWith("""
        {
          "structures": [
            { "id": "command_center", "name": "Command Center", "kind": "headquarters", "width": 3, "depth": 3,
              "health": 3000, "buildWork": 900, "startOnly": true,
              "upgrades": [
                { "id": "command_relay", "name": "Relay", "cost": 200, "populationBonus": 10 },
                { "id": "trade_link", "name": "Trade Link", "cost": 400, "adds": "launch_pad" },
                { "id": "command_uplink", "name": "Uplink", "cost": 350, "populationBonus": 10 }
              ] }
          ]
        }
        """);
        // The map and the simulation are both built from the same changed data.
        var map = NewMap(data, 40, 40, [new TileCoord(8, 8)]);
        var sim = Create(map, 1, data);
        MatchSetup.PlaceStartingBases(sim, map, null);

        HqUpgrades.Apply(sim, 0, id => id == "command_level" ? 2 : 0);

        Assert.Equal(["command_relay", "command_uplink"], Assert.Single(StructuresOf(sim, 0)).Upgrades.Installed.Select(u => u.Id));
    }

    [Theory]
    [InlineData(false, "road_worn")]
    [InlineData(true, "road_tar")]
    public void AutoRoadsRingEveryFinishedBuildingWithTheBestResearchedRoadOfTheLevel(bool tarResearched, string road)
    {
        var sim = Started(1);
        // Level 3 allows the tar road, but only research makes it available. Without it the choice
        // falls back past the asphalt road, which is not researched either, to the worn one.
        if (tarResearched)
            sim.Players[0].CompleteResearch(sim.Data.Research.Get("res_roads_tar"));
        Assert.True(sim.TryPlaceStructure(sim.Data.Structures.Get("factory"), 0, new TileCoord(20, 20), false, out _,
            out _));
        sim.CompleteSetup();
        var events = new List<SimEvent>();
        // Takes out the events of the set-up, so that those read after Apply come from Apply
        // alone.
        sim.DrainEvents(events);

        HqUpgrades.Apply(sim, 0, id => id == "auto_roads" ? 3 : 0);

        // The 5 x 5 ring round the 3 x 3 command post at (7, 7); the unfinished factory gets none.
        for (int y = 6; y <= 10; y++)
        {
            for (int x = 6; x <= 10; x++)
            {
                bool ring = x is 6 or 10 || y is 6 or 10;
                Assert.Equal(ring ? road : null, sim.Map.GetRoad(new TileCoord(x, y))?.Id);
            }
        }

        // The ring has 25 - 9 = 16 tiles. Counting the whole map also proves that no road was laid
        // round the factory.
        Assert.Equal(16, RoadTiles(sim));
        // The list still holds the events of the set-up and is emptied before it is filled again.
        events.Clear();
        sim.DrainEvents(events);
        // The whole ring is reported as one event, not one for each tile.
        Assert.Single(events, e => e.Type == SimEventType.RoadLaid);
    }

    // Player 0 (and player 1) placed on a 40 x 40 grass map, as the match start leaves them.
    private static GameSimulation Started(int players)
    {
        // The map gets exactly one start position for each player.
        var map = NewMap(40, 40, TwoCorners[..players]);
        var sim = Create(map, players);
        MatchSetup.PlaceStartingBases(sim, map, null);
        return sim;
    }

    /// <summary>
    /// Goes over every tile of the map, so a road laid in the wrong place shows up in the count as
    /// well.
    /// </summary>
    private static int RoadTiles(GameSimulation sim)
    {
        int count = 0;
        for (int y = 0; y < sim.Map.Height; y++)
        {
            for (int x = 0; x < sim.Map.Width; x++)
            {
                if (sim.Map.GetRoad(new TileCoord(x, y)) != null)
                    count++;
            }
        }

        return count;
    }
}
