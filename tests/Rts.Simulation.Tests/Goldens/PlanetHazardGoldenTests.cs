using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using Rts.Simulation.Orders;
using Rts.Simulation.World;
using SimCore;
using static Rts.Simulation.Tests.Goldens.GoldenWorld;

namespace Rts.Simulation.Tests.Goldens;

/// <summary>
/// Each planet hazard staged where its rule bites: skimmers firing while a sandstorm spoils the aim, light and medium
/// hover craft idling on acid water, tanks parked round volcanic vents as they erupt (one vent's roll sits right on
/// the chance), and buggies driving head-on at a line of tanks in dense air by day and at night, where sight falls to
/// its floor. The state after each run is pinned.
/// </summary>
public class PlanetHazardGoldenTests
{
    private const int Size = 28;

    // The state hashes after the runs. Change one only when a hazard's rule, or the hashed state, changes on
    // purpose, and say why.
    [Theory]
    [InlineData("rotary fire in a sandstorm", 2574627682u)]
    [InlineData("hover craft on acid water", 3310176396u)]
    [InlineData("medium hover craft on acid water", 3500906055u)]
    [InlineData("tanks round erupting vents", 847607648u)]
    [InlineData("buggies in dense air by day", 3635350014u)]
    [InlineData("buggies in dense air at night", 604314825u)]
    [InlineData("tanks at dawn", 1599308244u)]
    [InlineData("tanks in a sandstorm", 1667251570u)]
    public void AStagedHazardEndsInItsPinnedState(string staging, uint golden)
    {
        GameSimulation sim = staging switch
        {
            "rotary fire in a sandstorm" => Storm(),
            "hover craft on acid water" => Acid(),
            "medium hover craft on acid water" => AcidOnGiants(),
            "tanks round erupting vents" => Vents(),
            "buggies in dense air by day" => DenseAir(false),
            "tanks at dawn" => TanksAtDawn(),
            "tanks in a sandstorm" => TanksInAStorm(),
            _ => DenseAir(true),
        };

        Assert.Equal(golden, sim.ComputeStateHash());
    }

    // Skimmers with rotary guns pour fire on unarmed giants while the storm blows.
    private static GameSimulation Storm()
    {
        GameSimulation sim = Planet(7, PlanetHazard.Sandstorms);
        Assert.True(sim.TryGetDesign("hull_goliath", "drive_tracks", null, "tool_haul", out UnitTemplateDef? giant, out string? error), error);
        for (int y = 8; y < 20; y += 2)
            Spawn(sim, "tpl_raider", 0, 10, y, 90);
        for (int y = 9; y < 20; y += 3)
            Spawn(sim, giant, 1, new TileCoord(13, y).Center, 270);

        Begin(sim, 3000 + sim.Hazards.TicksToStormChange(3000));
        GoldenEvents run = GoldenEvents.Run(sim, 300, (s, events, r) =>
            r.SawIf(s.Hazards.IsSandstorm(s.CurrentTick) && events.Any(e => e.Type == SimEventType.ProjectileFired), "shots in a storm"));
        run.AssertSaw("shots in a storm");
        return sim;
    }

    // Skimmers idle on a lake of acid, and one on the shore beside it.
    private static GameSimulation Acid()
    {
        GameSimulation sim = Planet(7, PlanetHazard.AcidWater);
        for (int y = 10; y < 18; y++)
        {
            for (int x = 10; x < 18; x++)
                sim.Map.SetTerrain(new TileCoord(x, y), sim.Data.TerrainTypes.Get("water"));
        }

        foreach ((int x, int y) in new[] { (11, 11), (14, 12), (16, 16), (9, 13) })
            Spawn(sim, "tpl_raider", 0, x, y);
        Begin(sim, 0);
        GoldenEvents run = GoldenEvents.Run(sim, 200, (_, events, r) =>
            r.SawIf(events.Any(e => e.Type == SimEventType.EntityDamaged && e.PlayerId == HazardSystem.HazardOwner), "acid eats a skimmer"));
        run.AssertSaw("acid eats a skimmer");
        return sim;
    }

    // Medium hover craft, with health enough that each second's share of it comes to several points, idle on a lake
    // of acid.
    private static GameSimulation AcidOnGiants()
    {
        GameSimulation sim = Planet(7, PlanetHazard.AcidWater);
        for (int y = 10; y < 18; y++)
        {
            for (int x = 10; x < 18; x++)
                sim.Map.SetTerrain(new TileCoord(x, y), sim.Data.TerrainTypes.Get("water"));
        }

        Unit[] craft =
        [
            Spawn(sim, Design(sim, "hull_warden", "drive_hover"), 0, new TileCoord(12, 12).Center),
            Spawn(sim, Design(sim, "hull_twin", "drive_hover"), 0, new TileCoord(15, 15).Center),
        ];
        Begin(sim, 0);
        GoldenEvents.Run(sim, 100);
        Assert.All(craft, c => Assert.True(c.Health < c.MaxHealth));
        return sim;
    }

    // Tanks stand round every vent while two of them erupt, the second as the run ends; the third vent's roll sits
    // right on the chance.
    private static GameSimulation Vents()
    {
        GameSimulation sim = Planet(VentSeed, PlanetHazard.VolcanicVents);
        foreach (WorldPos vent in sim.Hazards.Vents)
        {
            TileCoord c = TileCoord.FromWorld(vent);
            for (int dy = -1; dy <= 1; dy++)
            {
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx != 0 || dy != 0)
                        Spawn(sim, "tpl_warden_cannon", 0, c.X + dx, c.Y + dy);
                }
            }
        }

        Begin(sim, 0);
        GoldenEvents run = GoldenEvents.Run(sim, 320, (_, events, r) =>
            r.SawIf(events.Any(e => e.Type == SimEventType.EntityDamaged && e.PlayerId == HazardSystem.HazardOwner), "a vent's fire burns a tank"));
        run.AssertRaised(SimEventType.VentErupted);
        run.AssertSaw("a vent's fire burns a tank");
        Assert.Contains(Units(sim), u => u.IsBurning && u.BurnOwner == HazardSystem.HazardOwner);
        return sim;
    }

    // Buggies drive head-on at a line of standing tanks in dense air, and the tanks open fire once they see them:
    // by day the tanks' sight ends right on the fourth tile ahead, at night (with periscopes) right on the third.
    private static GameSimulation DenseAir(bool night)
    {
        GameSimulation sim = night ? Planet(7, PlanetHazard.DenseAtmosphere, PlanetHazard.NightCycle) : Planet(7, PlanetHazard.DenseAtmosphere);
        var buggies = new List<(int Id, int Y)>();
        for (int y = 5; y < 24; y += 4)
        {
            Unit tank = Spawn(sim, "tpl_warden_cannon", 0, 6, y, 90);
            if (night)
                sim.Items.Give(sim, tank, sim.Data.Items.Get("item_periscope"), sim.Items.NewInstance());
            buggies.Add((Spawn(sim, "tpl_scout", 1, 18, y, 270).Id, y));
        }

        Begin(sim, night ? HazardSystem.DayTicks : 0);
        foreach ((int id, int y) in buggies)
            sim.IssueAt(new MoveUnitsCommand { PlayerId = 1, UnitIds = [id], Target = new TileCoord(7, y).Center }, sim.CurrentTick + 1);
        int sight = night ? HazardSystem.MinSightPercent : HazardSystem.DenseSightPercent;
        GoldenEvents run = GoldenEvents.Run(sim, 250, (s, events, r) =>
            r.SawIf(s.Visibility.SightPercent == sight && events.Any(e => e.Type == SimEventType.ProjectileFired && e.PlayerId == 0),
                "fire at what the thin sight shows"));
        run.AssertSaw("fire at what the thin sight shows");
        return sim;
    }

    // Tanks face stunned buggies six tiles off through the last ticks of the first night: by night their sight of
    // eight tiles falls to 60 %, short of the buggies, and the night, from tick 2,400, lasts 1,200 ticks, so they open
    // fire as the day comes at tick 3,600. The buggies are brought up once the night's sight has settled.
    private static GameSimulation TanksAtDawn()
    {
        GameSimulation sim = Planet(7, PlanetHazard.NightCycle);
        (List<int> tanks, List<Unit> buggies) = TanksAndStunnedBuggies(sim);

        Begin(sim, 3570);
        GoldenEvents.Run(sim, 10);
        foreach (Unit buggy in buggies)
            buggy.Position = new WorldPos(8 * 256 + 128, buggy.Position.Y);
        int firstShot = -1;
        GoldenEvents.Run(sim, 40, (s, events, _) =>
        {
            if (firstShot < 0 && events.Any(e => e.Type == SimEventType.ProjectileFired && tanks.Contains(e.EntityId)))
                firstShot = s.CurrentTick;
        });
        Assert.InRange(firstShot, 3600, 3602);
        return sim;
    }

    // Tanks and stunned buggies four tiles off in a sandstorm, brought up once the storm's sight has settled: the storm
    // halves the tanks' sight of eight tiles, 2,048 subunits, to 1,024, which reaches the buggies' tiles exactly, and
    // the tanks open fire.
    private static GameSimulation TanksInAStorm()
    {
        GameSimulation sim = Planet(7, PlanetHazard.Sandstorms);
        (List<int> tanks, List<Unit> buggies) = TanksAndStunnedBuggies(sim);

        Begin(sim, 3000 + sim.Hazards.TicksToStormChange(3000));
        GoldenEvents.Run(sim, 10);
        Assert.True(sim.Hazards.IsSandstorm(sim.CurrentTick));
        foreach (Unit buggy in buggies)
            buggy.Position = new WorldPos(6 * 256 + 128, buggy.Position.Y);
        int shots = 0;
        GoldenEvents.Run(sim, 40, (_, events, _) => shots += events.Count(e => e.Type == SimEventType.ProjectileFired && tanks.Contains(e.EntityId)));
        Assert.True(shots > 0);
        return sim;
    }

    // Four cannon tanks down the west edge facing four stunned buggies far off to the east, to be brought up later.
    private static (List<int> Tanks, List<Unit> Buggies) TanksAndStunnedBuggies(GameSimulation sim)
    {
        var tanks = new List<int>();
        var buggies = new List<Unit>();
        for (int y = 5; y < 24; y += 6)
        {
            tanks.Add(Spawn(sim, "tpl_warden_cannon", 0, 2, y, 90).Id);
            Unit buggy = Spawn(sim, "tpl_scout", 1, 21, y, 270);
            buggy.Conditions.StunTicks = 1000;
            buggies.Add(buggy);
        }

        return (tanks, buggies);
    }

    // The planet seed that gives a vent a roll exactly on the eruption chance in the first period.
    private const ulong VentSeed = 39;

    private static GameSimulation Planet(ulong seed, params PlanetHazard[] hazards)
    {
        GameSimulation sim = Grass(Size);
        sim.Hazards.Configure(sim, hazards, seed, []);
        return sim;
    }

    private static void Begin(GameSimulation sim, int tick)
    {
        sim.CompleteSetup();
        if (tick > 0)
            sim.RestoreClock(tick);
    }
}
