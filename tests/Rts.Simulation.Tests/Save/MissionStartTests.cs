/*
 * Starts missions with MissionStart.Begin and inspects the StartedMission that comes back: its
 * simulation, map, notes, settings and starting money. Tests vary the shared Launch and the number
 * that seeds the side draw, which separates what the planet decides from what the draw decides.
 * Determinism is judged by comparing state hashes, and the settings by computing the expected ones
 * from the same launch.
 */
using Rts.Simulation.Map;
using Rts.Simulation.Save;
using Rts.Simulation.Tests.TestSupport;
using SimCore;

namespace Rts.Simulation.Tests.Save;

public class MissionStartTests
{
    /// <summary>
    /// Tests vary this with a with-expression, which makes a copy, so one test's change does not
    /// reach another.
    /// </summary>
    private static readonly NewMission Launch = new() { PlanetName = "Keltor", Difficulty = DifficultyLevel.Regular };

    /// <summary>
    /// A new generator is made per call, so equal numbers give equal draws whatever was started
    /// before.
    /// </summary>
    private static StartedMission Begin(NewMission launch, ulong sides) =>
        MissionStart.Begin(AssetsCoreData.Data, launch, new DeterministicRandom(sides));

    [Fact]
    public void TheSameLaunchAndSideDrawStartTheSameMission()
    {
        StartedMission first = Begin(Launch, 7);
        StartedMission second = Begin(Launch, 7);

        Assert.Equal(first.Simulation.ComputeStateHash(), second.Simulation.ComputeStateHash());
        Assert.Equal(first.Map.StartPositions, second.Map.StartPositions);
        // Equal hashes at the start could hide a difference the hash doesn't cover; one tick gives
        // it a chance to show.
        first.Simulation.Tick();
        second.Simulation.Tick();
        Assert.Equal(first.Simulation.ComputeStateHash(), second.Simulation.ComputeStateHash());
    }

    [Fact]
    public void TheSideDrawMovesTheStartsButNotThePlanet()
    {
        var layouts = new HashSet<string>();
        for (ulong sides = 1; sides <= 8; sides++)
        {
            StartedMission started = Begin(Launch, sides);
            // The expected seed is computed from planet name and difficulty alone, so a side draw
            // that leaked into it would fail here.
            Assert.Equal(PlanetNames.MapSeed("Keltor", (int)DifficultyLevel.Regular), started.MapSeed);
            layouts.Add(string.Join(";", started.Map.StartPositions));
        }

        // Two draws may well give the same layout, so only more than one among the eight is asked
        // for.
        Assert.True(layouts.Count > 1, "every side draw put the players on the same starts");
    }

    [Fact]
    public void EveryOtherPlayerGetsARivalAndTheLocalPlayersMoneyIsNoted()
    {
        // Player 1 is the local one here, so a start that takes player 0 for granted fails.
        StartedMission started = Begin(Launch with { LocalPlayer = 1 }, 3);
        GameSimulation sim = started.Simulation;

        Assert.Equal(0, sim.CurrentTick);
        Assert.True(sim.Match.VictoryConditionsEnabled);
        Assert.DoesNotContain(sim.Ai.Players, ai => ai.Player == 1);
        // Together with the line above, which rules out player 1, this count leaves room for one
        // rival per remaining player.
        Assert.Equal(sim.PlayerCount - 1, sim.Ai.Players.Count);
        Assert.Equal(sim.Players[1].Money, started.MoneyAtStart);
        Assert.NotEmpty(sim.Objectives.All);

        // A regular mission rolls no points of interest, and the notes say so; each rival's reserve is listed.
        List<string> notes = started.Notes.Select(n => n.Text).ToList();
        Assert.Contains("[Map] Points of interest: none.", notes);
        foreach (var ai in sim.Ai.Players)
        {
            // The names are joined in stock order, so the note must list them in that order as
            // well.
            string held = string.Join(", ", sim.Items.Stock.Where(s => s.Player == ai.Player).Select(s => s.Item.Name));
            Assert.Contains("[Mission] Rival " + ai.Player + " holds " + held + ".", notes);
        }
    }

    [Fact]
    public void AMissionWithoutForcesIsAnEmptyMapWithoutRivals()
    {
        StartedMission started = Begin(Launch with { PlaceForces = false }, 3);

        Assert.Empty(started.Simulation.Ai.Players);
        Assert.False(started.Simulation.Match.VictoryConditionsEnabled);
        Assert.Equal(0, started.MoneyAtStart);
        // Only owners from 0 to PlayerCount - 1 are ruled out; entities with an owner outside that
        // range may stand on the map.
        Assert.DoesNotContain(started.Simulation.Entities.All, e => e.Owner >= 0 && e.Owner < started.Simulation.PlayerCount);
    }

    [Fact]
    public void TheMapSettingsAreThoseOfThePlanetsTraits()
    {
        NewMission launch = Launch with { SectorName = "Orion", SectorLevel = 4 };
        PlanetTrait trait = PlanetTraits.Of(launch.SectorName, launch.PlanetName);
        Biome biome = Biomes.Of(launch.SectorName, launch.PlanetName);
        // The 4 repeats the launch's SectorLevel, as does the one given to GoldPercent below;
        // change them together.
        MapGenSettings expected = MissionStart.MapSettings(launch.PlanetName, launch.Difficulty, biome, trait, 4, 2);

        StartedMission started = Begin(launch, 3);

        Assert.Equal(expected.PlayerCount, started.Simulation.PlayerCount);
        Assert.Equal(expected.Width, started.Simulation.Map.Width);
        Assert.Equal(Sectors.GoldPercent(4), started.Settings.GoldAmountPercent);
        Assert.Equal(expected.WaterLevel, started.WaterLevel);
    }
}
