using Rts.Simulation.Combat;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using Rts.Simulation.Orders;
using Rts.Simulation.Wildlife;
using Rts.Simulation.World;
using SimCore;
using static Rts.Simulation.Tests.Goldens.GoldenWorld;

namespace Rts.Simulation.Tests.Goldens;

/// <summary>
/// Fights and drives staged where the finer rules bite: flamers on giants so heavily plated that their burn stops at
/// its floor, with a second wave of flamers still heating up as the run ends; heavy rotary guns spraying light
/// buggies they find hard to hit; spark slimes stunning a patrol again and again; tanks that see each other along
/// the very edge of a wall between them; walkers climbing a ramp steeper than their slope floor; and a builder
/// and a buggy caught on water they cannot cross, driving off it; flamers that fire first just below and just at
/// the heat where they stop being cold; one ground fire more than burn at once; and guard towers at a quarter of
/// their health and a point under; and tanks whose shots pass a wall's corner so closely that only where the
/// points a shot is tested at fall decides whether the wall is in the way; and a tank whose rockets reach ten tiles,
/// the most a medium-range design reaches, closing in on a buggy. The state after each run is pinned.
/// </summary>
public class CombatEdgesGoldenTests
{
    private const int Size = 24;

    // The state hashes after the runs. Change one only when a rule of fighting or driving, or the hashed state,
    // changes on purpose, and say why.
    [Theory]
    [InlineData("flamers on plated giants", 3614860958u)]
    [InlineData("heavy rotary guns at buggies", 3070557489u)]
    [InlineData("spark slimes on a patrol", 3995418175u)]
    [InlineData("tanks along a wall's edge", 3299772924u)]
    [InlineData("tanks a subunit off a wall's edge", 1856187564u)]
    [InlineData("walkers up a steep ramp", 4081303724u)]
    [InlineData("vehicles caught on water", 1375711946u)]
    [InlineData("flamers either side of cold", 2678438045u)]
    [InlineData("forty-nine fires at once", 713583464u)]
    [InlineData("heavy rotary guns at buggies kept whole", 729146195u)]
    [InlineData("towers at a quarter of their health", 1683498448u)]
    [InlineData("tanks past a wall's corner", 2287873968u)]
    [InlineData("a heavy rocket tank with a buggy eleven tiles off", 2906302807u)]
    public void AStagedFightOrDriveEndsInItsPinnedState(string staging, uint golden)
    {
        GameSimulation sim = staging switch
        {
            "flamers on plated giants" => Flamers(),
            "heavy rotary guns at buggies" => RotaryGuns(),
            "spark slimes on a patrol" => SparkSlimes(),
            "tanks along a wall's edge" => WallEdge(32),
            "tanks a subunit off a wall's edge" => WallEdge(31),
            "walkers up a steep ramp" => Walkers(),
            "flamers either side of cold" => FlamersEitherSideOfCold(),
            "forty-nine fires at once" => FortyNineFires(),
            "heavy rotary guns at buggies kept whole" => RotaryGunsAtWholeBuggies(),
            "towers at a quarter of their health" => TowersAtAQuarter(),
            "tanks past a wall's corner" => PastAWallsCorner(),
            "a heavy rocket tank with a buggy eleven tiles off" => RocketTankClosingIn(),
            _ => CaughtOnWater(),
        };

        Assert.Equal(golden, sim.ComputeStateHash());
    }

    // Flame rovers burn plated giants whose armour leaves them the least burn; a later wave of rovers comes up as the
    // run ends, its flamers half heated.
    private static GameSimulation Flamers()
    {
        GameSimulation sim = Grass(Size);
        Assert.True(sim.TryGetDesign("hull_goliath:plate_ceramic", "drive_tracks", null, "tool_haul", out UnitTemplateDef? giant, out string? error), error);
        var giants = new List<Unit>();
        for (int y = 8; y < 16; y += 3)
        {
            Unit g = Spawn(sim, giant, 1, new TileCoord(14, y).Center);
            sim.Items.Give(sim, g, sim.Data.Items.Get("item_relic_carapace"), sim.Items.NewInstance());
            giants.Add(g);
        }

        int[] first = [Spawn(sim, "tpl_flame_rover", 0, 10, 9, 90).Id, Spawn(sim, "tpl_flame_rover", 0, 10, 13, 90).Id];
        int[] late = [Spawn(sim, "tpl_flame_rover", 0, 2, 10, 90).Id, Spawn(sim, "tpl_flame_rover", 0, 2, 12, 90).Id];
        sim.CompleteSetup();
        sim.IssueAt(new MoveUnitsCommand { PlayerId = 0, UnitIds = late, Target = new TileCoord(11, 11).Center }, 150);
        GoldenEvents run = GoldenEvents.Run(sim, 200, (s, _, r) =>
            r.SawIf(giants.Any(g => g.IsBurning && DamageRules.BurnPercent(g) == DamageRules.MinBurnPercent), "a giant burns at the floor"));
        run.AssertSaw("a giant burns at the floor");
        Assert.Contains(Units(sim), u => u.Weapons.Any(w => w.HeatsUp && w.Heat > 0 && w.Heat < WeaponState.HeatMax));
        return sim;
    }

    // Twin heavy rotary guns on giants pour fire on a line of light buggies, a hull two sizes smaller than the guns.
    private static GameSimulation RotaryGuns()
    {
        GameSimulation sim = Grass(Size);
        UnitTemplateDef gunner = Design(sim, "hull_goliath", "drive_tracks", "wpn_rotary_30_twin");
        Spawn(sim, gunner, 0, new TileCoord(8, 10).Center, 90);
        Spawn(sim, gunner, 0, new TileCoord(8, 14).Center, 90);
        for (int y = 6; y < 19; y += 2)
            Spawn(sim, "tpl_scout", 1, 13, y, 270);
        sim.CompleteSetup();
        GoldenEvents run = GoldenEvents.Run(sim, 300);
        run.AssertRaised(SimEventType.ProjectileFired, SimEventType.EntityDestroyed);
        return sim;
    }

    // The heavy rotary guns again, at buggies mended to full health after every tick, so that the guns fire long
    // enough for every roll of the dice to come up: against a hull two sizes smaller they hit 42 times in a hundred.
    private static GameSimulation RotaryGunsAtWholeBuggies()
    {
        GameSimulation sim = Grass(Size);
        UnitTemplateDef gunner = Design(sim, "hull_goliath", "drive_tracks", "wpn_rotary_30_twin");
        Spawn(sim, gunner, 0, new TileCoord(8, 10).Center, 90);
        Spawn(sim, gunner, 0, new TileCoord(8, 14).Center, 90);
        var buggies = new List<Unit>();
        for (int y = 6; y < 19; y += 4)
            buggies.Add(Spawn(sim, "tpl_scout", 1, 13, y, 270));
        sim.CompleteSetup();
        GoldenEvents run = GoldenEvents.Run(sim, 300, (_, _, _) =>
        {
            foreach (Unit buggy in buggies)
                buggy.Health = buggy.MaxHealth;
        });
        run.AssertRaised(SimEventType.ProjectileFired, SimEventType.EntityDamaged);
        return sim;
    }

    // Tough spark slimes spit at an unarmed patrol of builders and transports that drives past them and back:
    // a vehicle is stunned again as soon as it may be.
    private static GameSimulation SparkSlimes()
    {
        GameSimulation sim = Grass(Size);
        sim.SlimeWaves.HealthPercent = 800;
        foreach ((int x, int y) in new[] { (12, 9), (13, 12), (12, 15) })
            Assert.NotNull(WildlifeSetup.SpawnOne(sim, sim.Data.Creatures.Get("slime_spark"), new TileCoord(x, y), 0, new TileCoord(x, y).Center, false));
        int[] patrol = [.. new[] { (8, 8), (8, 11), (8, 14), (8, 17) }.Select((t, k) => Spawn(sim, k % 2 == 0 ? "tpl_builder" : "tpl_transport", 0, t.Item1, t.Item2).Id)];
        sim.CompleteSetup();
        for (int leg = 0; leg < 4; leg++)
            sim.IssueAt(new MoveUnitsCommand { PlayerId = 0, UnitIds = patrol, Target = new TileCoord(10, leg % 2 == 0 ? 20 : 4).Center, Queue = leg > 0 }, 1);
        GoldenEvents run = GoldenEvents.Run(sim, 300, (s, _, r) =>
        {
            foreach (Unit u in Units(s))
            {
                r.SawIf(u.Conditions.StunTicks > 0, "a stunned vehicle");
                r.SawIf(u.Conditions.StunImmuneTicks > 0, "a vehicle shaking off a stun");
            }
        });
        run.AssertSaw("a stunned vehicle", "a vehicle shaking off a stun");
        return sim;
    }

    // Pairs of cannon tanks face each other across a wall, each pair on a line the given subunits in from the west or
    // the east side of the wall's footprint. A footprint is shrunk by 32 subunits on every side before a shot is
    // tested against it: at 32 the line runs exactly along the shrunk footprint, at 31 a subunit outside it.
    private static GameSimulation WallEdge(int inset)
    {
        GameSimulation sim = Grass(Size);
        foreach (int wx in new[] { 6, 12, 18 })
            Place(sim, "wall", 1, wx, 11);
        foreach (int x in new[] { 6 * 256 + inset, 12 * 256 + 256 - inset, 18 * 256 + inset })
        {
            Spawn(sim, sim.Data.Templates.Get("tpl_warden_cannon"), 0, new WorldPos(x, 8 * 256 + 128), 90);
            Spawn(sim, sim.Data.Templates.Get("tpl_warden_cannon"), 1, new WorldPos(x, 14 * 256 + 128), 270);
        }

        sim.CompleteSetup();
        GoldenEvents run = GoldenEvents.Run(sim, 200);
        run.AssertRaised(SimEventType.ProjectileFired);
        return sim;
    }

    // Walkers, and tanks beside them, climb a ramp that rises four hundred a tile.
    private static GameSimulation Walkers()
    {
        GameSimulation sim = Grass(Size);
        for (int vy = 0; vy <= Size; vy++)
        {
            for (int vx = 0; vx <= Size; vx++)
                sim.Map.SetVertexHeight(vx, vy, Math.Clamp(vx - 8, 0, 8) * 400);
        }

        sim.Map.HeightsChanged();
        // Rows of rock across the ramp, which slow the walkers before the slope does.
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                if (y % 4 < 2)
                    sim.Map.SetTerrain(new TileCoord(x, y), sim.Data.TerrainTypes.Get("rock"));
            }
        }

        UnitTemplateDef[] kinds =
        [
            Design(sim, "hull_light", "drive_walker", "wpn_hmg_127"), Design(sim, "hull_warden", "drive_walker", "wpn_cannon"),
            sim.Data.Templates.Get("tpl_warden_cannon"),
        ];
        var climbers = new List<int>();
        for (int y = 4; y < 20; y += 2)
            climbers.Add(Spawn(sim, kinds[y / 2 % 3], 0, new TileCoord(5, y).Center, 90).Id);
        sim.CompleteSetup();
        sim.IssueAt(new MoveUnitsCommand { PlayerId = 0, UnitIds = [.. climbers], Target = new TileCoord(19, 12).Center }, 1);
        GoldenEvents run = GoldenEvents.Run(sim, 300, (s, _, r) =>
            r.SawIf(Units(s).Any(u => u.Stats.MovementClass == MovementClass.Walker && u.Movement.IsMoving &&
                                      u.Position.X is > 8 * 256 and < 16 * 256), "a walker on the ramp"));
        run.AssertSaw("a walker on the ramp");
        return sim;
    }

    // Water comes up under a parked builder and a buggy, which then drive off it onto the grass.
    private static GameSimulation CaughtOnWater()
    {
        GameSimulation sim = Grass(Size);
        Unit builder = Spawn(sim, "tpl_builder", 0, 10, 10);
        Unit buggy = Spawn(sim, "tpl_scout", 0, 12, 13);
        foreach (TileCoord t in new[] { new TileCoord(10, 10), new TileCoord(12, 13) })
            sim.Map.SetTerrain(t, sim.Data.TerrainTypes.Get("water"));
        sim.CompleteSetup();
        sim.IssueAt(new MoveUnitsCommand { PlayerId = 0, UnitIds = [builder.Id, buggy.Id], Target = new TileCoord(16, 4).Center }, 1);
        GoldenEvents run = GoldenEvents.Run(sim, 120, (s, _, r) =>
            r.SawIf(builder.Movement.IsMoving && s.Map.GetTerrain(s.Map.WorldToTile(builder.Position)).Id == "water", "a builder driving on water"));
        run.AssertSaw("a builder driving on water");
        return sim;
    }

    // Two flame rovers with walls in reach, one with its flamer at 332 of heat and one at 333 as it fires first: a
    // flamer below 333 is cold and reloads in half the time, so the first reloads fast and the second does not.
    private static GameSimulation FlamersEitherSideOfCold()
    {
        GameSimulation sim = Grass(Size);
        int[] heat = [332, 333];
        var rovers = new List<Unit>();
        for (int k = 0; k < heat.Length; k++)
        {
            Place(sim, "wall", 1, 12, 8 + k * 8);
            rovers.Add(Spawn(sim, "tpl_flame_rover", 0, 10, 8 + k * 8, 90));
        }

        sim.CompleteSetup();
        for (int k = 0; k < heat.Length; k++)
            rovers[k].Weapons[0].Heat = heat[k];
        var reloads = new int[heat.Length];
        GoldenEvents run = GoldenEvents.Run(sim, 1, (_, _, _) =>
        {
            for (int k = 0; k < heat.Length; k++)
                reloads[k] = rovers[k].Weapons[0].ReloadTicks;
        });
        run.AssertRaised(SimEventType.ProjectileFired);
        Assert.True(reloads[0] < reloads[1], "cold " + reloads[0] + ", warm " + reloads[1]);
        GoldenEvents.Run(sim, 60);
        return sim;
    }

    // Forty-nine fires lit at once, as a vent lights them, seven rows of seven three tiles apart, the first two
    // under a builder each: only the newest 48 burn on, so the first goes out at once and the second burns.
    private static GameSimulation FortyNineFires()
    {
        GameSimulation sim = Grass(Size);
        Unit first = Spawn(sim, "tpl_builder", 0, 2, 2);
        Unit second = Spawn(sim, "tpl_builder", 0, 5, 2);
        sim.CompleteSetup();
        WeaponDef flamer = sim.Data.Weapons.Get("wpn_flamer");
        for (int row = 0; row < 7; row++)
        {
            for (int column = 0; column < 7; column++)
                sim.Projectiles.StartFire(HazardSystem.HazardOwner, flamer, new TileCoord(2 + column * 3, 2 + row * 3).Center);
        }

        GoldenEvents.Run(sim, 40);
        Assert.Equal(first.MaxHealth, first.Health);
        Assert.True(second.Health < second.MaxHealth);
        return sim;
    }

    // Two guard towers of 600 health at plated giants, one left with 150 and one with 149: a defence below a quarter
    // of its health is crippled and reloads in twice the time, so only the second is slowed.
    private static GameSimulation TowersAtAQuarter()
    {
        GameSimulation sim = Grass(Size);
        Place(sim, "command_center", 0, 2, 2);
        Place(sim, "solar_panel", 0, 2, 8);
        Assert.True(sim.TryGetDesign("hull_goliath:plate_ceramic", "drive_tracks", null, "tool_haul", out UnitTemplateDef? giant, out string? error), error);
        int[] health = [150, 149];
        var towers = new List<Structure>();
        for (int k = 0; k < health.Length; k++)
        {
            Structure tower = Place(sim, "guard_tower", 0, 10, 6 + k * 10);
            Assert.Equal(600, tower.MaxHealth);
            tower.Health = health[k];
            towers.Add(tower);
            Spawn(sim, giant, 1, new TileCoord(13, 6 + k * 10).Center);
        }

        sim.CompleteSetup();
        var shots = new int[health.Length];
        GoldenEvents.Run(sim, 120, (_, events, _) =>
        {
            foreach (SimEvent e in events)
            {
                for (int k = 0; k < towers.Count; k++)
                {
                    if (e.Type == SimEventType.ProjectileFired && e.EntityId == towers[k].Id)
                        shots[k]++;
                }
            }
        });
        Assert.True(shots[1] > 0 && shots[1] < shots[0], "shots: " + string.Join(", ", shots));
        return sim;
    }

    // Two pairs of cannon tanks, each pair on a line that cuts a corner of a third side's wall, its footprint shrunk by
    // 32 on every side, for less than 64 subunits: a shot is tested at points 64 subunits or a little more apart, as
    // many as fit whole. The first pair stands 1,024 subunits apart across and 768 up, tested at 15 points, one of
    // which falls in the corner, so the wall is in the way and they fire at the wall; 1,008 across and 512 up, the
    // second pair is tested at 14 points, all outside, and the tanks fire at each other.
    private static GameSimulation PastAWallsCorner()
    {
        GameSimulation sim = Grass(40, players: 3);
        Place(sim, "wall", 2, 10, 10);
        Place(sim, "wall", 2, 30, 10);
        UnitTemplateDef tank = sim.Data.Templates.Get("tpl_warden_cannon");
        Unit[] blocked = [Spawn(sim, tank, 0, new WorldPos(2176, 2176), 45), Spawn(sim, tank, 1, new WorldPos(3200, 2944), 225)];
        Unit[] clear = [Spawn(sim, tank, 0, new WorldPos(7040, 2176), 45), Spawn(sim, tank, 1, new WorldPos(8048, 2688), 225)];
        sim.CompleteSetup();
        GoldenEvents run = GoldenEvents.Run(sim, 30, (_, _, r) =>
        {
            foreach (Unit[] pair in new[] { blocked, clear })
            {
                for (int k = 0; k < 2; k++)
                    r.SawIf(pair[k].Weapons[0].TargetId == pair[1 - k].Id, (pair == clear ? "clear" : "blocked") + " tank " + k + " aims at the other");
            }
        });
        run.AssertSaw("clear tank 0 aims at the other", "clear tank 1 aims at the other");
        Assert.DoesNotContain("blocked tank", run.ToString());
        GoldenEvents.Run(sim, 120);
        return sim;
    }

    // An idle giant with heavy rockets, which reach 10 tiles, and a stunned enemy buggy 11 tiles east in its owner's
    // sight: a design reaching no more than 10 tiles is of medium range and closes in on an enemy within two tiles
    // beyond its reach, where a long-range one would only keep clear of enemies nearer than half its reach.
    private static GameSimulation RocketTankClosingIn()
    {
        GameSimulation sim = Grass(Size);
        Unit tank = Spawn(sim, Design(sim, "hull_goliath", "drive_tracks", "wpn_rocket_heavy"), 0, new TileCoord(4, 12).Center, 90);
        Spawn(sim, sim.Data.Templates.Get("tpl_scout"), 1, new WorldPos(tank.Position.X + 2816, tank.Position.Y), 270).Conditions.StunTicks = 1000;
        sim.Players[0].SeesAll = true;
        sim.CompleteSetup();
        GoldenEvents run = GoldenEvents.Run(sim, 80, (_, _, r) => r.SawIf(tank.Orders.Count > 0 && tank.Orders[0].Type == OrderType.Attack, "closing in"));
        run.AssertSaw("closing in");
        return sim;
    }
}
