using Rts.Simulation.Map;
using Rts.Simulation.Save;
using Rts.Simulation.Tests.TestSupport;
using SimCore;

namespace Rts.Simulation.Tests.Goldens;

/// <summary>
/// Missions started as the game starts them, a rival in every seat, on four planets that have every hazard between
/// them: generated ground with slopes and veins, wildlife, slime waves brought forward, points of interest, items,
/// objectives and the rivals' own choices all play out, and each planet's state after the run is pinned. A run
/// starts its clock just before the planet's night or sandstorm, so that those bite too.
/// </summary>
public class RivalMissionGoldenTests
{
    private const int Ticks = 1500;

    // The state hashes after the runs below. Change one only when a rule, a rival's choice or the hashed state
    // changes on purpose, and say why.
    [Theory]
    [InlineData("Rhoarium-9", new[] { PlanetHazard.NightCycle, PlanetHazard.MagneticField }, 2351073652u)]
    [InlineData("Zaneys III", new[] { PlanetHazard.Sandstorms, PlanetHazard.AcidWater }, 3826967002u)]
    [InlineData("Zanek", new[] { PlanetHazard.LowGravity, PlanetHazard.VolcanicVents }, 2707932454u)]
    [InlineData("Draoora-9", new[] { PlanetHazard.DenseAtmosphere, PlanetHazard.HighGravity }, 2619939630u)]
    public void APlanetsMissionOfRivalsEndsInItsPinnedState(string planet, PlanetHazard[] hazards, uint golden)
    {
        var launch = new NewMission { PlanetName = planet, Difficulty = DifficultyLevel.Noob, SectorLevel = 6 };
        StartedMission started = MissionStart.Begin(AssetsCoreData.Data, launch, new DeterministicRandom(1));
        GameSimulation sim = started.Simulation;
        Assert.Equal(hazards, sim.Hazards.Hazards);
        MissionStart.AddRival(sim, launch, launch.LocalPlayer, started.MapSeed, false);
        sim.RestoreClock(StartTick(sim));
        // Gold in store draws the waves, which come within the run.
        sim.SlimeWaves.Configure(firstWaveSeconds: 30, waveIntervalSeconds: 60, waveSizePercent: 100, slimesPerSite: 3);
        for (int player = 0; player < sim.PlayerCount; player++)
            sim.Players[player].RefundGold(300);

        GoldenEvents run = GoldenEvents.Run(sim, Ticks);

        // The run reaches what it is meant to: the rivals mine, build, lay roads and fight, and waves come.
        run.AssertRaised(SimEventType.ResourceDelivered, SimEventType.StructureCompleted, SimEventType.ProjectileFired,
            SimEventType.EntityDestroyed, SimEventType.RoadLaid, SimEventType.SlimeWave);
        Assert.Equal(golden, sim.ComputeStateHash());
    }

    // Just before the first night falls or the first sandstorm blows; the start of the match elsewhere.
    private static int StartTick(GameSimulation sim)
    {
        if (sim.Hazards.Has(PlanetHazard.NightCycle))
            return sim.Hazards.TicksToNightChange(0) - Ticks / 3;
        if (sim.Hazards.Has(PlanetHazard.Sandstorms))
            return 3000 + sim.Hazards.TicksToStormChange(3000) - Ticks / 3;
        return 0;
    }
}
