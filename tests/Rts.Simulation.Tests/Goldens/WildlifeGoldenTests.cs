using Rts.Simulation.Core;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using Rts.Simulation.Orders;
using Rts.Simulation.Wildlife;
using SimCore;
using static Rts.Simulation.Tests.Goldens.GoldenWorld;

namespace Rts.Simulation.Tests.Goldens;

/// <summary>
/// Wildlife staged where its rules bite: slimes whose tally of fire damage sits right on, or a point short of, what
/// provokes their shields, flamers burning shielded slimes until the shields rise and fade again, a broken pool whose
/// worm plants a young pool, pools hit down to the very share of their health below which a worm is freed, worms
/// freed with a buggy just within and just beyond the reach they run from and by the map's edge, skitters fleeing from buggies, frightened skitters whose flights and frights turn on the
/// very distances of their rules, menders walking to just within and just beyond the distance they keep to, raiders
/// at and a step beyond stealing reach of a store, waves drawn by stores of gold either side of a further slime, a
/// wave that meets the cap on slimes, waves that come bigger by night, and a pool destroyed by a player, which raises the slimes' threat.
/// The state after each run is pinned.
/// </summary>
public class WildlifeGoldenTests
{
    private const int Size = 28;

    // How far the buggies start off their tile centres, subunits: where a skitter's flight comes to the keep reach.
    private const int SkitterShift = 0;

    // The state hashes after the runs. Change one only when a rule of the wildlife, or the hashed state, changes on
    // purpose, and say why.
    [Theory]
    [InlineData("a shield tally on the threshold", 1146272114u)]
    [InlineData("a shield tally a point short of the damage", 1150109659u)]
    [InlineData("a shield tally a point short of the thermal share", 1150109659u)]
    [InlineData("flamers on shielded slimes", 920894187u)]
    [InlineData("a broken pool breeds", 2160724495u)]
    [InlineData("pools at the share that frees a worm", 928294095u)]
    [InlineData("worms freed at an attacker's reach and the map's edge", 2070423752u)]
    [InlineData("skitters flee from buggies", 2305514956u)]
    [InlineData("flights at the keep distance", 2576040735u)]
    [InlineData("frights at the edge of the search", 3319489545u)]
    [InlineData("menders walking to the keep distance", 2037607061u)]
    [InlineData("a raider at the store's edge", 2981335638u)]
    [InlineData("a raider at the store's reach", 23535743u)]
    [InlineData("a wave drawn by gold", 3843065878u)]
    [InlineData("a wave drawn by a point less gold", 3920823242u)]
    [InlineData("a wave against the cap on slimes", 3346427544u)]
    [InlineData("waves drawn by a hoard of gold", 123989320u)]
    [InlineData("waves by night", 1550526590u)]
    [InlineData("a pool destroyed by a player", 1036169219u)]
    public void AStagedWildlifeScenarioEndsInItsPinnedState(string staging, uint golden)
    {
        GameSimulation sim = staging switch
        {
            "a shield tally on the threshold" => TallyOnThreshold(154_639, 61_855),
            "a shield tally a point short of the damage" => TallyOnThreshold(154_638, 61_855),
            "a shield tally a point short of the thermal share" => TallyOnThreshold(154_639, 61_854),
            "flamers on shielded slimes" => FlamersOnShields(),
            "a broken pool breeds" => PoolBreeds(),
            "pools at the share that frees a worm" => PoolsAtTheWormsShare(),
            "worms freed at an attacker's reach and the map's edge" => WormsAtTheirReaches(),
            "skitters flee from buggies" => Skitters(SkitterShift),
            "flights at the keep distance" => FlightsAtTheKeepDistance(),
            "frights at the edge of the search" => FrightsAtTheEdgeOfTheSearch(),
            "menders walking to the keep distance" => MendersAtTheKeepDistance(),
            "a raider at the store's edge" => RaiderAtStore(321),
            "a raider at the store's reach" => RaiderAtStore(320),
            "a wave drawn by a point less gold" => WaveDrawnByGold(519),
            "a wave against the cap on slimes" => WaveAgainstTheCap(),
            "waves drawn by a hoard of gold" => WavesDrawnByAHoard(),
            "waves by night" => WavesByNight(),
            "a pool destroyed by a player" => PoolDestroyed(),
            _ => WaveDrawnByGold(520),
        };

        Assert.Equal(golden, sim.ComputeStateHash());
    }

    // The tally of damage to slimes, in thousandths, as it stands before its first fade of 3 %. 150,000 of it
    // provoke the shields, 40 % of it thermal: 154,639 fade to 150,000 and 61,855 to 60,000, exactly what provokes
    // them, and the shields rise once and then drop away; 154,638 fade to 149,999 and 61,854 to 59,999, a point
    // short, and no shield rises.
    private static GameSimulation TallyOnThreshold(long totalMilli, long thermalMilli)
    {
        GameSimulation sim = Grass(Size);
        // Slimes of a hard wave: tough enough that a share of their shield is more than a point.
        sim.SlimeWaves.HealthPercent = 500;
        for (int k = 0; k < 6; k++)
            Creature(sim, k % 2 == 0 ? "slime_sticky" : "slime_spark", 8 + k * 2, 12);
        // What fades to 150,000 and to 60,000, 40 % of it, in one step.
        sim.SlimeShields.RestoreState(sim, new SlimeShieldSave { Level = 4, TotalMilli = totalMilli, ThermalMilli = thermalMilli });
        sim.CompleteSetup();
        GoldenEvents run = GoldenEvents.Run(sim, 11, (s, _, r) =>
            r.SawIf(Units(s).Any(u => u.Slime.Shield > 0), "a shield"));
        if (totalMilli == 154_639 && thermalMilli == 61_855)
        {
            run.AssertSaw("a shield");
            Assert.Contains(Units(sim), u => u.Slime.Shield > 0 && u.Slime.Shield < u.Slime.ShieldMax);
        }
        else
        {
            Assert.DoesNotContain(Units(sim), u => u.Slime.ShieldMax > 0);
        }

        return sim;
    }

    // Flame rovers burn a pack of shield-bearing slimes; the fire provokes the shields, and when the rovers pull
    // back the shields fade.
    private static GameSimulation FlamersOnShields()
    {
        GameSimulation sim = Grass(Size);
        sim.SlimeShields.Level = 2;
        sim.SlimeWaves.HealthPercent = 300;
        for (int k = 0; k < 10; k++)
            Creature(sim, k % 2 == 0 ? "slime_sticky" : "slime_spark", 14 + k % 3, 8 + k);
        int[] rovers = [.. new[] { 9, 12, 15 }.Select(y => Spawn(sim, "tpl_flame_rover", 0, 8, y, 90).Id)];
        sim.CompleteSetup();
        sim.IssueAt(new MoveUnitsCommand { PlayerId = 0, UnitIds = rovers, Target = new TileCoord(2, 12).Center }, 70);
        GoldenEvents run = GoldenEvents.Run(sim, 220, (s, _, r) =>
        {
            r.SawIf(Units(s).Any(u => u.Slime.Shield > 0 && u.Slime.Shield == u.Slime.ShieldMax), "a full shield");
            r.SawIf(s.CurrentTick > 120 && Units(s).Any(u => u.Slime.Shield > 0 && u.Slime.Shield < u.Slime.ShieldMax), "a fading shield");
        });
        run.AssertSaw("a fading shield");
        return sim;
    }

    // A pool knocked down to a third of its health releases its worm, which crawls off and plants a young pool.
    private static GameSimulation PoolBreeds()
    {
        (GameSimulation sim, Scenery pool) = PoolAndABuilder();
        sim.ApplyDamage(pool, pool.Health - pool.MaxHealth / 3, 0);
        GoldenEvents run = GoldenEvents.Run(sim, 200, (s, _, r) =>
            r.SawIf(s.Entities.All.OfType<Scenery>().Any(p => p.YoungUntilTick > 0), "a young pool"));
        run.AssertSaw("a young pool");
        return sim;
    }

    // Two pools of 800 health hit down to 272 and 271: a pool below 34 % of its health frees its worm, so only the
    // second does.
    private static GameSimulation PoolsAtTheWormsShare()
    {
        GameSimulation sim = Grass(40);
        int[] left = [272, 271];
        var pools = new List<Scenery>();
        for (int k = 0; k < left.Length; k++)
        {
            Assert.True(sim.TryPlaceScenery(sim.Data.Scenery.Get("ooze_pool"), new TileCoord(10, 10 + k * 18), out Scenery? pool, out string? error), error);
            Assert.Equal(800, pool.MaxHealth);
            pools.Add(pool);
        }

        Spawn(sim, "tpl_builder", 0, 30, 20);
        sim.CompleteSetup();
        for (int k = 0; k < left.Length; k++)
            sim.ApplyDamage(pools[k], 800 - left[k], 0);
        Assert.Equal([272, 271], pools.Select(p => p.Health));
        Assert.Equal([false, true], pools.Select(p => p.WormReleased));
        GoldenEvents.Run(sim, 120);
        return sim;
    }

    // Three pools broken at once, each with a buggy due east of it: 3,839 and 3,840 subunits away, where a worm runs
    // from an armed unit nearer than 3,840 and otherwise sets off any way at all; and 2,048 away from a pool by the
    // west edge, whose worm heads west to a spot kept 512 inside the map.
    private static GameSimulation WormsAtTheirReaches()
    {
        GameSimulation sim = Grass(64);
        (TileCoord At, int Gap)[] setups = [(new TileCoord(10, 8), 3839), (new TileCoord(10, 52), 3840), (new TileCoord(4, 30), 2048)];
        var pools = new List<Scenery>();
        foreach ((TileCoord at, int gap) in setups)
        {
            Assert.True(sim.TryPlaceScenery(sim.Data.Scenery.Get("ooze_pool"), at, out Scenery? pool, out string? error), error);
            pools.Add(pool);
            Spawn(sim, sim.Data.Templates.Get("tpl_scout"), 0, new WorldPos(pool.Position.X + gap, pool.Position.Y), 270);
        }

        sim.CompleteSetup();
        foreach (Scenery pool in pools)
            sim.ApplyDamage(pool, pool.Health - 100, 0);
        // The worms join the world at the end of the tick.
        GoldenEvents.Run(sim, 1);
        Unit[] worms = [.. pools.Select(p => Units(sim).Where(u => u.Wild.Breeding).MinBy(u => u.Position.DistanceSquaredTo(p.Position))!)];
        Assert.Equal(3, worms.Distinct().Count());
        Assert.Equal(pools[0].Position.Y, worms[0].Wild.BreedAt.Y);
        Assert.True(worms[0].Wild.BreedAt.X < pools[0].Position.X);
        Assert.NotEqual(pools[1].Position.Y, worms[1].Wild.BreedAt.Y);
        Assert.Equal(new WorldPos(512, pools[2].Position.Y), worms[2].Wild.BreedAt);
        GoldenEvents run = GoldenEvents.Run(sim, 200, (s, _, r) =>
            r.SawIf(s.Entities.All.OfType<Scenery>().Count(p => p.YoungUntilTick > 0) == 3, "three young pools"));
        run.AssertSaw("three young pools");
        return sim;
    }

    // Buggies hunt skitters, which flee from them and from the builder driving among them.
    internal static GameSimulation Skitters(int shift)
    {
        GameSimulation sim = Grass(Size);
        var skitters = new List<Unit>();
        for (int k = 0; k < 6; k++)
            skitters.Add(Creature(sim, "skitter", 12 + k % 3 * 3, 10 + k / 3 * 6));
        int[] hunters =
        [
            .. new[] { 9, 13, 17 }.Select(y => Spawn(sim, sim.Data.Templates.Get("tpl_scout"), 0, new WorldPos(6 * 256 + 128 + shift, y * 256 + 128), 90).Id),
        ];
        Unit builder = Spawn(sim, "tpl_builder", 0, 4, 12, 90);
        sim.CompleteSetup();
        for (int k = 0; k < hunters.Length; k++)
            sim.IssueAt(new AttackCommand { PlayerId = 0, UnitIds = [hunters[k]], TargetId = skitters[k * 2].Id }, 1);
        for (int leg = 0; leg < 4; leg++)
            sim.IssueAt(new MoveUnitsCommand { PlayerId = 0, UnitIds = [builder.Id], Target = new TileCoord(leg % 2 == 0 ? 23 : 4, 12 + leg).Center, Queue = leg > 0 }, 1);
        GoldenEvents run = GoldenEvents.Run(sim, 300, (s, _, r) =>
            r.SawIf(skitters.Any(u => !u.IsDestroyed && u.Movement.IsMoving && s.CurrentTick - u.LastHitTick <= u.Wild.Creature!.FleeTicks), "a skitter fleeing"));
        run.AssertSaw("a skitter fleeing");
        return sim;
    }

    // Two skitters frightened beside a wall each, with two thinks of flight left. Before the second, each is put
    // back on its way, level with its wall, so that the escape point it would pick next lies 512 or 513 subunits
    // short of the one it is heading for: the first flight goes on, the second turns to the nearer point.
    private static GameSimulation FlightsAtTheKeepDistance()
    {
        GameSimulation sim = Grass(40);
        int[] gaps = [512, 513];
        var skitters = new List<Unit>();
        var walls = new List<Structure>();
        for (int k = 0; k < gaps.Length; k++)
        {
            walls.Add(Place(sim, "wall", 0, 6, 10 + k * 16));
            skitters.Add(Creature(sim, "skitter", 9, 10 + k * 16));
        }

        sim.CompleteSetup();
        var secondThink = new int[gaps.Length];
        var heading = new WorldPos[gaps.Length];
        for (int k = 0; k < gaps.Length; k++)
        {
            Unit skitter = skitters[k];
            // Three tiles east of the wall, level with it; the skitter flees five tiles a think.
            skitter.Position = new WorldPos(walls[k].Position.X + 768, walls[k].Position.Y);
            int firstThink = sim.CurrentTick + (5 - (sim.CurrentTick + skitter.Id) % 5) % 5;
            secondThink[k] = firstThink + 5;
            // Frightened 25 ticks before its first think: it flees on that think and the next, three seconds after.
            skitter.LastHitTick = firstThink - 25;
        }

        GoldenEvents run = GoldenEvents.Run(sim, 160, (s, _, r) =>
        {
            for (int k = 0; k < gaps.Length; k++)
            {
                Unit skitter = skitters[k];
                if (s.CurrentTick == secondThink[k])
                {
                    heading[k] = skitter.Orders[0].Target;
                    Assert.Equal(walls[k].Position.Y, heading[k].Y);
                    Assert.True(skitter.Movement.IsMoving);
                    skitter.Position = new WorldPos(heading[k].X - 1280 - gaps[k], heading[k].Y);
                }
                else if (s.CurrentTick == secondThink[k] + 1)
                {
                    r.SawIf(skitter.Orders[0].Target == heading[k], "a flight kept at " + gaps[k]);
                    r.SawIf(skitter.Orders[0].Target == new WorldPos(heading[k].X - gaps[k], heading[k].Y), "a flight turned at " + gaps[k]);
                }
            }
        });
        run.AssertSaw("a flight kept at 512", "a flight turned at 513");
        return sim;
    }

    // Two frightened skitters, each level with a wall 3,072 and 3,073 subunits west of it: a frightened creature
    // runs from what stands within 3,072 of it and otherwise heads home, so the first runs and the second goes home.
    private static GameSimulation FrightsAtTheEdgeOfTheSearch()
    {
        GameSimulation sim = Grass(40);
        int[] gaps = [3072, 3073];
        var skitters = new List<Unit>();
        var walls = new List<Structure>();
        for (int k = 0; k < gaps.Length; k++)
        {
            walls.Add(Place(sim, "wall", 0, 4, 10 + k * 16));
            skitters.Add(Creature(sim, "skitter", 17, 10 + k * 16));
        }

        sim.CompleteSetup();
        for (int k = 0; k < gaps.Length; k++)
        {
            skitters[k].Position = new WorldPos(walls[k].Position.X + gaps[k], walls[k].Position.Y);
            skitters[k].LastHitTick = sim.CurrentTick;
        }

        int frightened = sim.CurrentTick;
        // Their first thinks, while they are frightened, decide where they run.
        GoldenEvents run = GoldenEvents.Run(sim, 100, (s, _, r) =>
        {
            for (int k = 0; k < gaps.Length && s.CurrentTick <= frightened + 5; k++)
            {
                Unit skitter = skitters[k];
                r.SawIf(skitter.Orders.Count > 0 && skitter.Orders[0].Target == skitter.Wild.Home, "home from " + gaps[k]);
                r.SawIf(skitter.Orders.Count > 0 && skitter.Orders[0].Target.X > skitter.Wild.Home.X + 512, "away from " + gaps[k]);
            }
        });
        run.AssertSaw("away from 3072", "home from 3073");
        Assert.DoesNotContain("home from 3072", run.ToString());
        Assert.DoesNotContain("away from 3073", run.ToString());
        return sim;
    }

    // Two mender slimes, each six tiles from a hurt slime and already walking to a point 256 or 257 subunits east of
    // it when they first think: a healer walking to within 256 of its patient goes on, so the first keeps its way and
    // the second turns to walk to the patient itself.
    private static GameSimulation MendersAtTheKeepDistance()
    {
        GameSimulation sim = Grass(40);
        int[] gaps = [256, 257];
        var menders = new List<Unit>();
        var patients = new List<Unit>();
        for (int k = 0; k < gaps.Length; k++)
        {
            Unit patient = Creature(sim, "slime", 10, 10 + k * 16);
            patient.Health = patient.MaxHealth / 2;
            patients.Add(patient);
            menders.Add(Creature(sim, "slime_mender", 16, 10 + k * 16));
        }

        sim.CompleteSetup();
        var firstThink = new int[gaps.Length];
        var walkTo = new WorldPos[gaps.Length];
        for (int k = 0; k < gaps.Length; k++)
        {
            walkTo[k] = new WorldPos(patients[k].Position.X + gaps[k], patients[k].Position.Y);
            OrderSystem.Give(menders[k], Order.Move(walkTo[k]), false);
            firstThink[k] = sim.CurrentTick + (5 - (sim.CurrentTick + menders[k].Id) % 5) % 5;
        }

        GoldenEvents run = GoldenEvents.Run(sim, 120, (s, _, r) =>
        {
            for (int k = 0; k < gaps.Length; k++)
            {
                if (s.CurrentTick != firstThink[k] + 1)
                    continue;
                r.SawIf(menders[k].Orders[0].Target == walkTo[k], "a walk kept at " + gaps[k]);
                r.SawIf(menders[k].Orders[0].Target == patients[k].Position, "a walk turned at " + gaps[k]);
            }
        });
        run.AssertSaw("a walk kept at 256", "a walk turned at 257");
        return sim;
    }

    // A raider after the gold of a command post stands the given subunits west of its footprint: a raider steals
    // from 320 subunits of a store's footprint, so at 320 it steals at once and at 321 only once it has stepped
    // nearer. The post's store only fills on the first tick, so the raider joins the raid once the gold is in and
    // its first raid step sees it where it was put.
    private static GameSimulation RaiderAtStore(int gap)
    {
        GameSimulation sim = Grass(Size, gold: 400);
        Structure post = Place(sim, "command_center", 0, 12, 12);
        Unit raider = Creature(sim, "slime", 8, 13);
        raider.Wild.RaidPlayer = 0;
        raider.Wild.RaidTargetId = post.Id;
        sim.CompleteSetup();
        GoldenEvents.Run(sim, SlimeWaveSystem.ThinkInterval);
        Assert.True(post.Stores.StoredGold > 0);
        raider.Position = new WorldPos(post.Origin.X * 256 - gap, post.Origin.Y * 256 + 300);
        raider.Wild.Raiding = true;
        GoldenEvents run = GoldenEvents.Run(sim, 60);
        run.AssertRaised(SimEventType.GoldStolen);
        return sim;
    }

    // A store of gold draws a wave, the first, and its raiders make for the gold. A wave is three slimes for the
    // first gold beyond 100 and one more for each further 60, and a first wave half that: 520 gold just bring the
    // tenth slime, five in the first wave, and 519 are a point short of it, four.
    private static GameSimulation WaveDrawnByGold(int gold)
    {
        GameSimulation sim = Grass(Size, gold: gold);
        Place(sim, "command_center", 0, 12, 12);
        sim.SlimeWaves.Enabled = true;
        sim.SlimeWaves.Configure(firstWaveSeconds: 2, waveIntervalSeconds: 60, waveSizePercent: 100, slimesPerSite: 0);
        sim.CompleteSetup();
        GoldenEvents run = GoldenEvents.Run(sim, 120);
        run.AssertRaised(SimEventType.SlimeWave);
        return sim;
    }

    // The wave of five that 520 gold draw, with 77 slimes already about: only 80 slimes live at once, so three come.
    private static GameSimulation WaveAgainstTheCap()
    {
        GameSimulation sim = Grass(40, gold: 520);
        Place(sim, "command_center", 0, 8, 8);
        for (int k = 0; k < 77; k++)
            Creature(sim, "slime", 26 + k % 11, 26 + k / 11);
        sim.SlimeWaves.Enabled = true;
        sim.SlimeWaves.Configure(firstWaveSeconds: 2, waveIntervalSeconds: 60, waveSizePercent: 100, slimesPerSite: 0);
        sim.CompleteSetup();
        int raiders = 0;
        GoldenEvents run = GoldenEvents.Run(sim, 60, (_, events, _) =>
        {
            foreach (SimEvent e in events)
            {
                if (e.Type == SimEventType.SlimeWave)
                    raiders += e.Value;
            }
        });
        run.AssertRaised(SimEventType.SlimeWave);
        Assert.Equal(3, raiders);
        return sim;
    }

    // 2,000 gold would draw 34 slimes, but gold alone draws no more than 24: the first wave, half, is 12, the next 24.
    private static GameSimulation WavesDrawnByAHoard()
    {
        GameSimulation sim = Grass(40, gold: 2000);
        Place(sim, "command_center", 0, 8, 8);
        sim.SlimeWaves.Enabled = true;
        sim.SlimeWaves.Configure(firstWaveSeconds: 2, waveIntervalSeconds: 6, waveSizePercent: 100, slimesPerSite: 0);
        sim.CompleteSetup();
        var waves = new List<int>();
        GoldenEvents.Run(sim, 100, (_, events, _) =>
        {
            foreach (SimEvent e in events)
            {
                if (e.Type == SimEventType.SlimeWave)
                    waves.Add(e.Value);
            }
        });
        Assert.Equal([12, 24], waves);
        return sim;
    }

    // Waves by night, from a store of 520 gold, which draws ten slimes, at 550 % of their size: 55 slimes, and at night
    // 130 % of that, 71; the first wave, halved, is 35. Its slimes are swept away before the second comes, so that the
    // cap on slimes leaves it whole. At 131 % the second would be 72, at 129 % 70.
    private static GameSimulation WavesByNight()
    {
        GameSimulation sim = Grass(40, gold: 520);
        Place(sim, "command_center", 0, 8, 8);
        sim.Hazards.Configure(sim, [PlanetHazard.NightCycle], 7, []);
        sim.SlimeWaves.Enabled = true;
        sim.SlimeWaves.Configure(firstWaveSeconds: 2, waveIntervalSeconds: 10, waveSizePercent: 550, slimesPerSite: 0);
        sim.CompleteSetup();
        // Well into the first night, which runs from tick 2,400 to 3,600.
        sim.RestoreClock(2500);
        var waves = new List<int>();
        GoldenEvents.Run(sim, 130, (s, events, _) =>
        {
            foreach (SimEvent e in events)
            {
                if (e.Type != SimEventType.SlimeWave)
                    continue;
                waves.Add(e.Value);
                if (waves.Count == 1)
                {
                    foreach (Unit slime in Units(s).Where(u => u.Wild.Raiding).ToList())
                        s.ApplyDamage(slime, slime.Health, SimConstants.NeutralPlayer);
                }
            }
        });
        Assert.Equal([35, 71], waves);
        return sim;
    }

    // A player's builder destroys a pool, which adds ten to the slimes' threat.
    private static GameSimulation PoolDestroyed()
    {
        (GameSimulation sim, Scenery pool) = PoolAndABuilder();
        sim.ApplyDamage(pool, pool.Health, 0);
        Assert.True(pool.IsDestroyed);
        GoldenEvents.Run(sim, 20);
        return sim;
    }

    private static Unit Creature(GameSimulation sim, string kind, int x, int y, bool raiding = false)
    {
        var tile = new TileCoord(x, y);
        Unit? unit = WildlifeSetup.SpawnOne(sim, sim.Data.Creatures.Get(kind), tile, 0, tile.Center, raiding);
        Assert.NotNull(unit);
        return unit;
    }

    // A pool in the middle of the field and a player's builder in its corner, set up and ready to run.
    private static (GameSimulation Sim, Scenery Pool) PoolAndABuilder()
    {
        GameSimulation sim = Grass(Size);
        Assert.True(sim.TryPlaceScenery(sim.Data.Scenery.Get("ooze_pool"), new TileCoord(12, 12), out Scenery? pool, out string? error), error);
        Spawn(sim, "tpl_builder", 0, 3, 3);
        sim.CompleteSetup();
        return (sim, pool);
    }
}
