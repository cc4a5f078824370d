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
/// pick a crate up from, a research cache claimed by a player with nothing left to learn, a claimed healing
/// spring mending the vehicles round it, and springs claimed from the edge of the claiming reach, held up by enemies
/// at the edge of the contest reach and mending builders at the edge of their own. The state after each run is
/// pinned.
/// </summary>
public class ClaimsAndCratesGoldenTests
{
    private const int Size = 28;

    // The state hashes after the runs. Change one only when a rule of points or crates, or the hashed state, changes
    // on purpose, and say why.
    [Theory]
    [InlineData("crates at the pickup reach", 3787084174u)]
    [InlineData("a cache and a spring claimed", 3948200743u)]
    [InlineData("springs claimed and contested at their reaches", 1493578342u)]
    [InlineData("a ship, ruins, supplies and a beacon claimed", 2486367244u)]
    [InlineData("turrets and vehicles claimed", 1462602203u)]
    [InlineData("points placed at a mission's start", 3143965470u)]
    public void AStagedClaimOrPickupEndsInItsPinnedState(string staging, uint golden)
    {
        GameSimulation sim = staging switch
        {
            "crates at the pickup reach" => Crates(),
            "a cache and a spring claimed" => Claims(),
            "a ship, ruins, supplies and a beacon claimed" => RewardsClaimed(),
            "turrets and vehicles claimed" => TurretsAndVehiclesClaimed(),
            "points placed at a mission's start" => PointsPlaced(),
            _ => SpringsAtTheirReaches(),
        };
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
        // The claim takes five seconds; the run ends half a second after it.
        GoldenEvents run = GoldenEvents.Run(sim, 55, (s, _, r) =>
        {
            r.SawIf(s.PointsOfInterest.Points[0].ClaimTicks > 0, "a claim under way");
            r.SawIf(Units(s).Any(u => u.Template.Id == "tpl_warden_cannon" && u.Health > u.MaxHealth / 4), "the spring mends");
        });
        run.AssertSaw("a claim under way", "the spring mends");
        Assert.True(sim.PointsOfInterest.Points[0].IsClaimed, "the cache was never claimed: " + run);
        return sim;
    }

    // Four healing springs, each with a builder south of it to be mended, too far off to claim, and a builder
    // claiming it from the west: a point is
    // claimed from two and a half tiles, 640 subunits, and an enemy within six tiles, 1,536, holds the claim up. The
    // first claimer stands 640 off and claims, the second 641 off and doesn't; the third and fourth stand on their
    // springs with an enemy builder east of it, 1,536 off, which holds the claim up, and 1,537 off, which doesn't.
    // The springs claimed mend builders within four tiles, 1,024 subunits, from the moment the five-second claim
    // ends: the first spring's stands 1,024 off and is mended, the fourth's 1,025 off and is not.
    private static GameSimulation SpringsAtTheirReaches()
    {
        GameSimulation sim = Grass(40);
        TileCoord[] springs = [new(8, 8), new(28, 8), new(8, 28), new(28, 28)];
        int[] claimFrom = [640, 641, 0, 0];
        int[] enemyAt = [0, 0, 1536, 1537];
        int[] patientAt = [1024, 768, 768, 1025];
        PlacePoints(sim, [.. springs.Select(at => (PoiKind.HealingSpring, at))]);
        var claimers = new List<Unit>();
        var patients = new List<Unit>();
        for (int k = 0; k < springs.Length; k++)
        {
            WorldPos at = springs[k].Center;
            Unit patient = Spawn(sim, "tpl_builder", 0, springs[k].X, springs[k].Y + 3);
            patient.Position = new WorldPos(at.X, at.Y + patientAt[k]);
            patient.Health = patient.MaxHealth / 2;
            patients.Add(patient);
            claimers.Add(Spawn(sim, "tpl_builder", 0, springs[k].X - 3, springs[k].Y));
            if (enemyAt[k] > 0)
                Spawn(sim, "tpl_builder", 1, springs[k].X + 6, springs[k].Y).Position = new WorldPos(at.X + enemyAt[k], at.Y);
        }

        sim.CompleteSetup();
        for (int k = 0; k < springs.Length; k++)
            claimers[k].Position = new WorldPos(springs[k].Center.X - claimFrom[k], springs[k].Center.Y);
        GoldenEvents.Run(sim, 90);
        Assert.Equal([true, false, false, true], sim.PointsOfInterest.Points.Select(p => p.IsClaimed));
        Assert.Equal([true, false, false, false], patients.Select(p => p.Health > p.MaxHealth / 2));
        return sim;
    }

    // Builders claim a crashed ship, alien ruins, a cache of supplies and a survey beacon. The beacon keeps 16 tiles
    // round it in sight: an enemy wall 16 tiles east of it is seen, one 17 tiles west is not.
    private static GameSimulation RewardsClaimed()
    {
        GameSimulation sim = Grass(48);
        Place(sim, "command_center", 0, 2, 2);
        (PoiKind Kind, TileCoord At)[] points =
        [
            (PoiKind.CrashedShip, new TileCoord(10, 4)), (PoiKind.AlienRuins, new TileCoord(4, 10)),
            (PoiKind.SupplyCache, new TileCoord(10, 10)), (PoiKind.SurveyBeacon, new TileCoord(24, 30)),
        ];
        PlacePoints(sim, points);
        foreach ((PoiKind _, TileCoord at) in points)
            Spawn(sim, "tpl_builder", 0, at.X, at.Y);
        Structure[] walls = [Place(sim, "wall", 1, 24 + 16, 30), Place(sim, "wall", 1, 24 - 17, 30)];
        sim.CompleteSetup();
        GoldenEvents run = GoldenEvents.Run(sim, 70);
        Assert.Equal(4, run.Count(SimEventType.PoiClaimed));
        Assert.Equal([true, false], walls.Select(w => sim.Visibility.CanSee(0, w)));
        return sim;
    }

    // A derelict turret on open ground joins the buggy claiming it at 60 % of its health; one amid water on every
    // tile within three of it, claimed by a hover buggy, has nowhere to stand and gives 400 mineral of scrap instead;
    // abandoned vehicles leave two cannon tanks.
    private static GameSimulation TurretsAndVehiclesClaimed()
    {
        GameSimulation sim = Grass(40);
        Place(sim, "command_center", 0, 2, 2);
        (PoiKind Kind, TileCoord At)[] points =
        [
            (PoiKind.DerelictTurret, new TileCoord(10, 10)), (PoiKind.DerelictTurret, new TileCoord(28, 12)),
            (PoiKind.AbandonedVehicles, new TileCoord(12, 30)),
        ];
        PlacePoints(sim, points);
        for (int y = 9; y <= 15; y++)
        {
            for (int x = 25; x <= 31; x++)
                sim.Map.SetTerrain(new TileCoord(x, y), sim.Data.TerrainTypes.Get("water"));
        }

        Spawn(sim, "tpl_scout", 0, 10, 10);
        Spawn(sim, Design(sim, "hull_light", "drive_hover", "wpn_mg_762"), 0, points[1].At.Center);
        Spawn(sim, "tpl_builder", 0, 12, 30);
        sim.CompleteSetup();
        long mineral = sim.Players[0].MineralMilli;
        GoldenEvents run = GoldenEvents.Run(sim, 70);
        Assert.Equal(3, run.Count(SimEventType.PoiClaimed));
        Structure turret = Assert.Single(sim.Entities.All.OfType<Structure>(), s => s.Def.WeaponRef != null && !s.IsDestroyed);
        Assert.Equal(turret.MaxHealth * 60 / 100, turret.Health);
        Assert.Equal(mineral + 400_000, sim.Players[0].MineralMilli);
        Assert.Equal(2, Units(sim).Count(u => u.Template.Id == "tpl_warden_cannon"));
        return sim;
    }

    // The points of a mission, two of every kind, placed at its start round a start by the north-west corner:
    // away from the map's edge, the start and each other, the alien ruins with their guards.
    private static GameSimulation PointsPlaced()
    {
        GameSimulation sim = Grass(48);
        PoiKind[] kinds = [.. Enum.GetValues<PoiKind>().SelectMany(k => new[] { k, k })];
        sim.PointsOfInterest.Place(sim, kinds, 20261228, [new TileCoord(6, 6)]);
        Place(sim, "command_center", 0, 5, 5);
        sim.CompleteSetup();
        Assert.Contains(sim.PointsOfInterest.Points, p => p.Kind == PoiKind.AlienRuins);
        Assert.Contains(Units(sim), u => u.Wild.Creature != null);
        GoldenEvents.Run(sim, 30);
        return sim;
    }

    // Puts the points of interest in place, numbered from 1 in the order given.
    private static void PlacePoints(GameSimulation sim, (PoiKind Kind, TileCoord At)[] points)
    {
        var save = new PoiSystemSave { Seed = 47 };
        for (int k = 0; k < points.Length; k++)
            save.Points.Add(new PoiSave { Id = k + 1, Kind = points[k].Kind, Position = points[k].At.Center });
        sim.PointsOfInterest.RestoreState(sim, save);
    }
}
