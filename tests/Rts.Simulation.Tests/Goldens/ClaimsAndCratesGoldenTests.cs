using Rts.Simulation.Core;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using Rts.Simulation.World;
using SimCore;
using static Rts.Simulation.Tests.Goldens.GoldenWorld;

namespace Rts.Simulation.Tests.Goldens;

/// <summary>
/// Points of interest and crates staged where their rules bite: vehicles parked at and just beyond the reach they
/// pick a crate up from, a research cache claimed by a player with nothing left to learn, and a claimed healing
/// spring mending the vehicles round it. The state after each run is pinned.
/// </summary>
public class ClaimsAndCratesGoldenTests
{
    private const int Size = 28;

    // The state hashes after the runs. Change one only when a rule of points or crates, or the hashed state, changes
    // on purpose, and say why.
    [Theory]
    [InlineData("crates at the pickup reach", 3787084174u)]
    [InlineData("a cache and a spring claimed", 2416122365u)]
    public void AStagedClaimOrPickupEndsInItsPinnedState(string staging, uint golden)
    {
        GameSimulation sim = staging == "crates at the pickup reach" ? Crates() : Claims();
        Assert.Equal(golden, sim.ComputeStateHash());
    }

    // Two buggies stand beside two crates: one a subunit within the reach it picks up from, one exactly at it.
    private static GameSimulation Crates()
    {
        GameSimulation sim = Grass(Size);
        UnitTemplateDef buggy = sim.Data.Templates.Get("tpl_scout");
        foreach ((int y, int beyond) in new[] { (8, 0), (16, 1) })
        {
            var crate = new TileCoord(12, y).Center;
            sim.Items.Drop(sim, sim.Data.Items.Get(y < 12 ? "item_scope" : "item_drum_magazine"), sim.Items.NewInstance(), crate, SimConstants.NeutralPlayer);
            Unit u = Spawn(sim, buggy, 0, crate);
            // 153 subunits beyond its own radius is as far as a vehicle reaches for a crate.
            u.Position = new WorldPos(crate.X - u.Stats.CollisionRadius - 153 - beyond, crate.Y);
        }

        sim.CompleteSetup();
        GoldenEvents run = GoldenEvents.Run(sim, 20);
        run.AssertRaised(SimEventType.ItemPickedUp);
        Assert.Single(sim.Items.Crates);
        return sim;
    }

    // A buggy parks by a research cache its owner, who has learnt everything, claims; tanks stand damaged round a
    // spring the owner holds already.
    private static GameSimulation Claims()
    {
        GameSimulation sim = Grass(Size);
        while (sim.Data.Research.All.FirstOrDefault(t => !t.Wildlife && sim.Players[0].CanResearch(t)) is { } topic)
            ResearchRules.Complete(sim, 0, topic);
        var cache = new TileCoord(8, 8);
        var spring = new TileCoord(18, 18);
        sim.PointsOfInterest.RestoreState(sim, new PoiSystemSave
        {
            Seed = 47,
            Points =
            {
                new PoiSave { Id = 1, Kind = PoiKind.ResearchCache, Position = cache.Center },
                new PoiSave { Id = 2, Kind = PoiKind.HealingSpring, Position = spring.Center, ClaimedBy = 0 },
            },
        });
        Spawn(sim, "tpl_scout", 0, 9, 8);
        foreach ((int x, int y) in new[] { (17, 18), (20, 19), (18, 15) })
        {
            Unit tank = Spawn(sim, "tpl_warden_cannon", 0, x, y);
            tank.Health = tank.MaxHealth / 4;
        }

        sim.CompleteSetup();
        GoldenEvents run = GoldenEvents.Run(sim, 80, (s, _, r) =>
        {
            r.SawIf(s.PointsOfInterest.Points[0].ClaimTicks > 0, "a claim under way");
            r.SawIf(Units(s).Any(u => u.Template.Id == "tpl_warden_cannon" && u.Health > u.MaxHealth / 4), "the spring mends");
        });
        run.AssertSaw("a claim under way", "the spring mends");
        Assert.True(sim.PointsOfInterest.Points[0].IsClaimed, "the cache was never claimed: " + run);
        return sim;
    }
}
