using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using SimCore;
using static Rts.Simulation.Tests.Goldens.GoldenWorld;

namespace Rts.Simulation.Tests.Goldens;

/// <summary>
/// The economy staged at the very edges of its reaches: units sent to be refitted that stand just within, or a
/// subunit beyond, the reach at which a factory takes them in. The state after each run is pinned.
/// </summary>
public class EconomyEdgesGoldenTests
{
    // The state hashes after the runs. Change one only when a rule of the economy, or the hashed state, changes on
    // purpose, and say why.
    [Theory]
    [InlineData("refits at the dock's reach", 369998795u)]
    public void AStagedEconomyScenarioEndsInItsPinnedState(string staging, uint golden)
    {
        GameSimulation sim = staging switch
        {
            _ => RefitsAtTheDock(),
        };

        Assert.Equal(golden, sim.ComputeStateHash());
    }

    // Two factories, each with a buggy of an older design below it, 384 and 385 subunits from its footprint, sent to
    // be refitted: a unit within 384 of the footprint is docked, so the first is taken in where it stands and the
    // second drives nearer first.
    private static GameSimulation RefitsAtTheDock()
    {
        GameSimulation sim = Grass(40);
        Place(sim, "command_center", 0, 30, 30);
        int[] gaps = [384, 385];
        var factories = new List<Structure>();
        for (int k = 0; k < gaps.Length; k++)
            factories.Add(Place(sim, "factory", 0, 8 + k * 16, 10));
        sim.Players[0].CompleteResearch(sim.Data.Research.Get("res_tracks"));
        sim.CompleteSetup();
        sim.IssueAt(new SaveDesignCommand { PlayerId = 0, Hull = "hull_light", Drivetrain = "drive_wheels", Weapons = ["wpn_mg_762"], Name = "Old" }, sim.CurrentTick);
        GoldenEvents.Run(sim, 1);
        DesignEntry old = sim.Players[0].Designs.Entries[^1];
        var buggies = new List<Unit>();
        for (int k = 0; k < gaps.Length; k++)
            buggies.Add(Spawn(sim, old.Design, 0, new WorldPos(factories[k].Origin.X * 256 + 384, factories[k].Origin.Y * 256 - gaps[k])));
        sim.IssueAt(new SaveDesignCommand { PlayerId = 0, Hull = "hull_light", Drivetrain = "drive_tracks", Weapons = ["wpn_mg_762"], VersionOf = old.Id }, sim.CurrentTick);
        GoldenEvents.Run(sim, 1);
        for (int k = 0; k < gaps.Length; k++)
            sim.IssueAt(new RefitUnitsCommand { PlayerId = 0, UnitIds = [buggies[k].Id], FactoryId = factories[k].Id }, sim.CurrentTick);
        WorldPos[] from = [.. buggies.Select(b => b.Position)];
        GoldenEvents run = GoldenEvents.Run(sim, 3, (s, _, r) =>
        {
            for (int k = 0; k < gaps.Length; k++)
            {
                r.SawIf(factories[k].Production!.Items.Any(i => i.RefitUnitId == buggies[k].Id) && buggies[k].Position == from[k], "taken in at " + gaps[k]);
                r.SawIf(buggies[k].Position != from[k], "drives in from " + gaps[k]);
            }
        });
        run.AssertSaw("taken in at 384", "drives in from 385");
        Assert.Equal(0, run.Count(SimEventType.CommandRejected));
        GoldenEvents.Run(sim, 200);
        return sim;
    }
}
