using System.Diagnostics;
using System.Globalization;
using System.Text;
using Rts.Simulation;
using Rts.Simulation.AI;
using Rts.Simulation.Combat;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using Rts.Simulation.Orders;
using Rts.Simulation.Save;
using SimCore;

namespace Rts.Benchmarks;

/// <summary>
/// Rivals against rivals on generated planets, started exactly as the game starts a mission (the local seat goes to
/// a rival too): one planet for every pair of trait and biome, played as a duel and as matches of 3, 4 and 5 rivals
/// (a planet with an extra rival counts it among them), the five difficulties in turn, an hour each (36,000 ticks, or
/// the ticks given), the matches in parallel on at most six threads. Prints per match the rivals' income by minute,
/// structures, armed units, topics done, kills, how and when it ended, and units that kept an order without moving;
/// then, per number of rivals and per difficulty, how many matches were decided within the hour, the rivals without
/// income after tick 3,000 and without an armed unit by tick 9,000, topics researched per rival-hour, slime waves per
/// match and units standing on an order for 600 ticks; and whether the league met its marks: 95 in 100 duels and 80
/// in 100 crowded matches decided, every rival armed by tick 9,000.
/// Options: ticks, then the number of planets (42 covers every pair), then planet names to play only those; a match
/// played by name also prints the slime pools left, what each player has standing and what killed its units where.
/// "--players 2,3" plays only those numbers of rivals, "--threads N" sets the threads, "--draw N" draws another set
/// of planets (0, the default, is the league's usual set), to see whether a change holds beyond the planets it was
/// measured on.
/// </summary>
public sealed class LeagueBenchmark : IBenchmark
{
    private const int IncomeFromTick = 3000;
    private const int ArmedByTick = 9000;
    private const ulong PlanetStream = 77;

    /// <inheritdoc />
    public string Name => "league";

    /// <inheritdoc />
    public void Run(string[] args)
    {
        var options = new List<string>();
        int[] counts = [2, 3, 4, 5];
        int threads = MaxThreads;
        ulong planetSet = 0;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--draw" && i + 1 < args.Length)
                planetSet = ulong.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--players" && i + 1 < args.Length)
                counts = args[++i].Split(',').Select(c => int.Parse(c, CultureInfo.InvariantCulture)).ToArray();
            else if (args[i] == "--threads" && i + 1 < args.Length)
                threads = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else
                options.Add(args[i]);
        }

        int ticks = options.Count > 0 ? int.Parse(options[0], CultureInfo.InvariantCulture) : 36000;
        int count = options.Count > 1 ? int.Parse(options[1], CultureInfo.InvariantCulture) : PlanetTraits.All.Count * Biomes.All.Count;
        bool byName = options.Count > 2;
        GameData data = BenchData.LoadCore();
        var planets = Planets(count, counts, planetSet).Where(p => !byName || options[2..].Contains(p.Launch.PlanetName!)).ToList();
        var results = new MatchResult[planets.Count];
        var watch = Stopwatch.StartNew();
        int done = 0;
        Parallel.For(0, planets.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, threads) }, i =>
        {
            results[i] = Play(data, planets[i].Launch, planets[i].Sides, ticks, byName);
            Console.Error.WriteLine(string.Format(CultureInfo.InvariantCulture, "league: {0} of {1} played",
                Interlocked.Increment(ref done), planets.Count));
        });
        double seconds = watch.Elapsed.TotalSeconds;

        foreach (MatchResult result in results)
            Console.Write(result.Text);

        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "league: {0} matches, {1} ticks each, {2:F0} s wall on {3} threads", results.Length, ticks, seconds, threads));
        Console.WriteLine("rivals difficulty  matches decided  no-income unarmed  topics/rival-hour  waves/match  standing-units");
        foreach (IGrouping<int, MatchResult> players in results.GroupBy(r => r.Rivals.Length).OrderBy(g => g.Key))
        {
            foreach (IGrouping<DifficultyLevel, MatchResult> level in players.GroupBy(r => r.Difficulty).OrderBy(g => g.Key))
                Console.WriteLine(Summary(players.Key.ToString(CultureInfo.InvariantCulture), level.Key.ToString(), level.ToList()));
            Console.WriteLine(Summary(players.Key.ToString(CultureInfo.InvariantCulture), "all", players.ToList()));
        }

        var duels = results.Where(r => r.Rivals.Length == 2).ToList();
        var crowds = results.Where(r => r.Rivals.Length >= 3).ToList();
        Console.WriteLine(Summary("2", "all", duels) + "  (target 95 % decided)");
        Console.WriteLine(Summary("3-5", "all", crowds) + "  (target 80 % decided)");
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "rivals without an armed unit by tick {0}: {1} of {2} (target none); matches with a unit still on an order {3}+ ticks: {4}",
            ArmedByTick, results.Sum(Unarmed), results.Sum(r => r.Rivals.Length), StandingOrderWatch.DefaultLimitTicks,
            results.Count(r => r.StillUnits > 0)));
        foreach (MatchResult result in results)
        {
            foreach (string stand in result.Stands)
                Console.WriteLine("standing: " + stand);
        }

        foreach (MatchResult result in results.Where(r => r.EndTick < 0))
            Console.WriteLine("undecided: " + result.Why);
        foreach (MatchResult result in results)
        {
            foreach (string line in result.Unarmed)
                Console.WriteLine("unarmed at 9:00: " + line);
        }

        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "commands refused: {0}, without a reason: {1}",
            results.Sum(r => r.Rejected), results.Sum(r => r.Unreasoned)));
    }

    private const int MaxThreads = 6;

    // A match decided before a mark cannot miss it.
    private static int NoIncome(MatchResult r) =>
        r.EndTick is >= 0 and <= IncomeFromTick ? 0 : r.Rivals.Count(p => !p.IncomeAfter);

    private static int Unarmed(MatchResult r) =>
        r.EndTick is >= 0 and <= ArmedByTick ? 0 : r.Rivals.Count(p => !p.ArmedInTime);

    // One line of the summary: the matches of a number of rivals and a difficulty.
    private static string Summary(string players, string level, List<MatchResult> matches)
    {
        int decided = matches.Count(r => r.EndTick >= 0);
        long inGame = matches.Sum(r => r.Rivals.Sum(p => (long)p.TicksInGame));
        int researched = matches.Sum(r => r.Rivals.Sum(p => p.Researched));
        return string.Format(CultureInfo.InvariantCulture,
            "{0,6} {1,-10} {2,8} {3,4} ({4,3}%)  {5,9} {6,7}  {7,17:F1}  {8,11:F1}  {9,14}",
            players, level, matches.Count, decided, matches.Count == 0 ? 0 : decided * 100 / matches.Count,
            matches.Sum(NoIncome), matches.Sum(Unarmed), inGame == 0 ? 0 : researched * 36000.0 / inGame,
            matches.Count == 0 ? 0 : matches.Sum(r => r.SlimeWaves) / (double)matches.Count, matches.Sum(r => r.StillUnits));
    }

    // One planet for each pair of trait and biome, drawn from a fixed stream of names, for every number of rivals;
    // difficulties in turn, shifted with the number so that a planet is played at several.
    private static List<(NewMission Launch, ulong Sides)> Planets(int count, int[] counts, ulong planetSet)
    {
        var random = new DeterministicRandom(20260927 + planetSet, PlanetStream);
        var found = new Dictionary<(PlanetTrait, Biome), string>();
        int wanted = PlanetTraits.All.Count * Biomes.All.Count;
        for (int draw = 0; draw < 200000 && found.Count < wanted; draw++)
        {
            string name = PlanetNames.Random(random);
            found.TryAdd((PlanetTraits.Of(null, name), Biomes.Of(null, name)), name);
        }

        var names = found.OrderBy(p => p.Key.Item1).ThenBy(p => p.Key.Item2).Select(p => p.Value).ToList();
        while (names.Count < count)
            names.Add(PlanetNames.Random(random));
        var missions = new List<(NewMission, ulong)>();
        foreach (int players in counts)
        {
            // The sides of a duel are drawn as they always were; a crowded match draws its own.
            missions.AddRange(names.Take(count).Select((name, i) => (new NewMission
            {
                PlanetName = name,
                Difficulty = (DifficultyLevel)((i + players - 2) % 5),
                SectorLevel = 1 + i % 4,
                // A planet with an extra rival brings it on top of the usual number; the duels keep theirs.
                PlayerCount = players > 2 && PlanetTraits.Of(null, name) == PlanetTrait.ExtraOpponent ? players - 1 : players,
            }, (ulong)(i + 1) + (players == 2 ? 0UL : 1000UL * (ulong)players))));
        }

        return missions;
    }

    private static MatchResult Play(GameData data, NewMission launch, ulong sides, int ticks, bool replay)
    {
        var losses = new LossLedger();
        StartedMission started = MissionStart.Begin(data, launch, new DeterministicRandom(sides));
        GameSimulation sim = started.Simulation;
        if (sim.Players[launch.LocalPlayer].IsInGame)
            MissionStart.AddRival(sim, launch, launch.LocalPlayer, started.MapSeed, false);
        OpponentAi[] ais = sim.Ai.Players.ToArray();
        var rivals = ais.Select(ai => new RivalRecord(ai.Player, ai.Personality)).ToArray();
        var standing = new StandingOrderWatch();
        var seen = new List<string>();
        var events = new List<SimEvent>();
        int rejected = 0, unreasoned = 0, endTick = -1, winner = -1, slimeWaves = 0;
        var reasons = new Dictionary<string, int>();
        var unarmed = new List<string>();
        var trace = new StringBuilder();
        for (int t = 0; t < ticks && endTick < 0; t++)
        {
            sim.Tick();
            events.Clear();
            sim.DrainEvents(events);
            foreach (SimEvent e in events)
            {
                switch (e.Type)
                {
                    case SimEventType.CommandRejected:
                        rejected++;
                        if (string.IsNullOrEmpty(e.Message))
                        {
                            unreasoned++;
                        }
                        else
                        {
                            string shape = (replay ? "p" + e.PlayerId.ToString(CultureInfo.InvariantCulture) + " " : "") + Shape(e.Message);
                            reasons[shape] = reasons.GetValueOrDefault(shape) + 1;
                        }
                        break;
                    case SimEventType.EntityDamaged when replay:
                        losses.Hit(sim, e);
                        break;
                    case SimEventType.EntityDestroyed when e.PlayerId >= 0 && e.PlayerId < sim.PlayerCount:
                        if (replay)
                            losses.Fell(e);
                        foreach (RivalRecord r in rivals)
                        {
                            if (r.Player == e.PlayerId)
                            {
                                if (e.Kind == EntityKind.Unit)
                                    r.UnitsLost++;
                                else
                                    r.StructuresLost++;
                            }
                        }

                        break;
                    case SimEventType.ResearchCompleted when e.EntityId != 0:
                        foreach (RivalRecord r in rivals)
                        {
                            if (r.Player == e.PlayerId)
                                r.Researched++;
                        }

                        break;
                    case SimEventType.SlimeWave:
                        slimeWaves++;
                        break;
                    case SimEventType.GameOver:
                        endTick = sim.CurrentTick;
                        winner = sim.Match.Winner;
                        break;
                }
            }

            int before = standing.Found.Count;
            standing.Watch(sim);
            for (int f = before; f < standing.Found.Count; f++)
                seen.Add(Seen(sim, standing.Found[f]));
            for (int a = 0; a < ais.Length; a++)
                rivals[a].WatchArmy(ais[a], sim.CurrentTick);
            if (sim.CurrentTick % 600 == 0)
            {
                foreach (RivalRecord r in rivals)
                {
                    r.Sample(sim);
                    if (replay && sim.Players[r.Player].IsInGame)
                    {
                        trace.Append("  ").Append(SimulationClock(sim.CurrentTick)).Append(' ').Append(r.Standing(sim))
                            .Append(WaveTrace(sim, ais.First(a => a.Player == r.Player))).Append('\n');
                    }
                }
            }

            if (replay && sim.CurrentTick % 600 == 300)
            {
                foreach (RivalRecord r in rivals)
                {
                    if (sim.Players[r.Player].IsInGame && !sim.Entities.All.Any(e => e is Structure { IsDestroyed: false, IsComplete: true, Def.Kind: StructureKind.Factory } f && f.Owner == r.Player))
                        trace.Append("  ").Append(SimulationClock(sim.CurrentTick)).Append(" p").Append(r.Player).Append(" has no factory: ").Append(NoFactory(sim, r.Player)).Append('\n');
                }
            }

            if (sim.CurrentTick == ArmedByTick)
            {
                foreach (RivalRecord r in rivals)
                {
                    if (!r.ArmedInTime && sim.Players[r.Player].IsInGame)
                        unarmed.Add(launch.PlanetName + " (" + rivals.Length.ToString(CultureInfo.InvariantCulture) + " rivals) " + r.Standing(sim));
                }
            }
        }

        var text = new StringBuilder();
        PlanetTrait trait = PlanetTraits.Of(null, launch.PlanetName);
        text.Append(string.Format(CultureInfo.InvariantCulture, "{0} ({1}, {2}, {3}, {4} rivals): {5}, {6} slime waves\n",
            launch.PlanetName, PlanetTraits.Name(trait), Biomes.Name(Biomes.Of(null, launch.PlanetName)), launch.Difficulty,
            rivals.Length,
            endTick < 0 ? "undecided after " + SimulationClock(ticks)
                : winner >= 0 ? "player " + winner.ToString(CultureInfo.InvariantCulture) + " won at " + SimulationClock(endTick)
                : "all fell at " + SimulationClock(endTick), slimeWaves));
        foreach (RivalRecord r in rivals)
            text.Append("  ").Append(r.Line(sim)).Append('\n');
        text.Append("  ").Append(MineralLeft(sim)).Append('\n');
        string why = endTick >= 0 ? "" : string.Format(CultureInfo.InvariantCulture, "{0} ({1} rivals, {2}): {3}",
            launch.PlanetName, rivals.Length, launch.Difficulty,
            string.Join("; ", rivals.Where(r => sim.Players[r.Player].IsInGame).Select(r => r.Standing(sim))));
        if (endTick < 0)
            text.Append("  why: ").Append(why).Append('\n');
        if (replay)
        {
            text.Append(trace);
            LossLedger.WritePools(sim, text);
            LossLedger.WriteStanding(sim, text);
            losses.Write(text);
        }
        var stands = new List<string>();
        for (int f = 0; f < standing.Found.Count; f++)
        {
            StandingOrder stand = standing.Found[f];
            string line = string.Format(CultureInfo.InvariantCulture, "#{0} {1} of player {2} on {3} (target {4}) at {5} for {6} ticks from {7}; {8}",
                stand.UnitId, stand.Template, stand.Owner, stand.Order.Type, stand.Order.TargetId, stand.Position, stand.Ticks,
                SimulationClock(stand.SinceTick), seen[f]);
            text.Append("  still: ").Append(line).Append('\n');
            stands.Add(string.Format(CultureInfo.InvariantCulture, "{0} ({1} rivals): {2}", launch.PlanetName, rivals.Length, line));
        }

        foreach (KeyValuePair<string, int> reason in reasons.OrderByDescending(p => p.Value).Take(replay ? 20 : 3))
            text.Append(string.Format(CultureInfo.InvariantCulture, "  refused {0}x: {1}\n", reason.Value, reason.Key));
        return new MatchResult(text.ToString(), rivals, launch.Difficulty, endTick, standing.UnitsFound, slimeWaves, rejected,
            unreasoned, stands, why, unarmed);
    }

    // Where a rival's wave is and what its units are after: the centre of the wave and the owners of what it attacks
    // or the point it moves to.
    private static string WaveTrace(GameSimulation sim, OpponentAi ai)
    {
        var units = ai.Army.Wave.Select(id => sim.Entities.TryGet(id, out Entity? e) ? e as Unit : null).OfType<Unit>().ToList();
        if (units.Count == 0)
            return "";
        WorldPos centre = OpponentAi.Centroid(units);
        var goals = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (Unit u in units)
        {
            string goal = u.OrderQueue.Count == 0 ? "idle"
                : u.OrderQueue[0].Type == OrderType.Attack && sim.Entities.TryGet(u.OrderQueue[0].TargetId, out Entity? t)
                    ? "attack " + (t is Structure ts ? ts.Def.Id : t is Unit tu ? tu.Template.Id : t.Kind.ToString()) + "@p" + t.Owner.ToString(CultureInfo.InvariantCulture)
                    : u.OrderQueue[0].Type + " " + TileCoord.FromWorld(u.OrderQueue[0].Target);
            goals[goal] = goals.GetValueOrDefault(goal) + 1;
        }

        var known = ai.SeenStructures.Select(id => sim.Entities.TryGet(id, out Entity? e) ? e as Structure : null)
            .OfType<Structure>().Where(k => !k.IsDestroyed).OrderBy(k => k.Position.DistanceSquaredTo(centre)).Take(3)
            .Select(k => k.Def.Id + "@p" + k.Owner.ToString(CultureInfo.InvariantCulture) + " " + k.Origin
                + (sim.Visibility.CanSee(ai.Player, k) ? " seen" : "") + (DamageRules.IsTargetable(k) ? "" : " untargetable"));
        return " | wave at " + TileCoord.FromWorld(centre) + ": " + string.Join(", ", goals.Select(g => g.Value.ToString(CultureInfo.InvariantCulture) + "x " + g.Key))
            + "; knows " + ai.SeenStructures.Count.ToString(CultureInfo.InvariantCulture) + ", nearest " + string.Join(", ", known)
            + "; unseen sweep points near: " + string.Join(" ", UnseenNear(sim, ai.Player, centre));
    }

    // The sweep points within 10 tiles of the point that the player has not explored, with whether tracks pass there.
    private static IEnumerable<string> UnseenNear(GameSimulation sim, int player, WorldPos at)
    {
        for (int y = 4; y < sim.Map.Height; y += TargetingModule.SearchSpacingTiles)
        {
            for (int x = 4; x < sim.Map.Width; x += TargetingModule.SearchSpacingTiles)
            {
                var tile = new TileCoord(x, y);
                if (!sim.Visibility.IsExplored(player, tile) && tile.Center.DistanceTo(at) <= 10 * 256)
                    yield return tile + (sim.Map.IsPassable(tile, MovementClass.Tracked) ? "" : "x");
            }
        }
    }

    // Why a rival has no factory: where a site for one would be, and what its builders are doing.
    private static string NoFactory(GameSimulation sim, int player)
    {
        StructureDef factory = sim.Data.Structures.Get("factory");
        Structure? hq = sim.Entities.All.OfType<Structure>().FirstOrDefault(e => !e.IsDestroyed && e.Owner == player && e.Def.Kind == StructureKind.Headquarters);
        if (hq == null)
            return "no command post";
        string near = BuildSiteFinder.TryFind(sim, factory, hq.Origin, 10, out TileCoord at) ? at.ToString() : "none";
        string far = BuildSiteFinder.TryFind(sim, factory, hq.Origin, 20, out TileCoord at2) ? at2.ToString() : "none";
        var builders = sim.Entities.All.OfType<Unit>().Where(u => !u.IsDestroyed && u.Owner == player && u.CanBuild)
            .Select(u => TileCoord.FromWorld(u.Position) + " " + (u.OrderQueue.Count == 0 ? "idle" : u.OrderQueue[0].Type + (u.OrderQueue[0].TargetId != 0 && sim.Entities.TryGet(u.OrderQueue[0].TargetId, out Entity? t) && t is Structure ts ? " " + ts.Def.Id : "")));
        var sites = sim.Entities.All.OfType<Structure>().Where(e => !e.IsDestroyed && e.Owner == player && !e.IsComplete)
            .Select(e => e.Def.Id + " " + e.Origin + " work " + e.Building.BuildWorkDone.ToString(CultureInfo.InvariantCulture) + "/" + e.Def.BuildWork.ToString(CultureInfo.InvariantCulture));
        return "sites " + string.Join(", ", sites) + "; site within 10 " + near + ", within 20 " + far + "; mineral " + sim.Players[player].Mineral.ToString(CultureInfo.InvariantCulture)
            + "; builders " + string.Join(", ", builders);
    }

    // The mineral the map's rocks still hold against what they started with, and how many rocks are not dug out.
    private static string MineralLeft(GameSimulation sim)
    {
        long left = 0, start = 0;
        int rocks = 0, full = 0, veins = 0, mined = 0;
        foreach (Entity e in sim.Entities.All)
        {
            if (e is Scenery { Def.Kind: SceneryKind.Vein, IsDestroyed: false })
                veins++;
            if (e is Structure { Def.Kind: StructureKind.Mine, IsDestroyed: false })
                mined++;
            if (e is not Scenery { Def.Kind: SceneryKind.Rock, Def.Yields: ResourceType.Mineral } rock)
                continue;
            start += rock.StartAmount;
            full++;
            if (rock.IsDestroyed || rock.Amount <= 0)
                continue;
            left += rock.Amount;
            rocks++;
        }

        return string.Format(CultureInfo.InvariantCulture,
            "mineral left on the map: {0} of {1} in {2} of {3} rocks not dug out; {4} veins, {5} mines",
            left, start, rocks, full, veins, mined);
    }

    // What a unit found standing was up against when the watch reported it: its order's target, how far off, and
    // whether its guns reach it.
    private static string Seen(GameSimulation sim, StandingOrder stand)
    {
        if (!sim.Entities.TryGet(stand.UnitId, out Entity? found) || found is not Unit unit)
            return "unit gone";
        Order order = stand.Order;
        string place = order.TargetId != 0 && order.Type != OrderType.BuildRoad && sim.Entities.TryGet(order.TargetId, out Entity? target) && target != null
            ? string.Format(CultureInfo.InvariantCulture, "target {0} {1} of player {2} {3} away", target.Kind,
                target is Unit tu ? tu.Template.Id : target is Structure ts ? ts.Def.Id : "-", target.Owner,
                unit.Position.DistanceTo(target.Position))
                + Reach(sim, unit, target)
            : string.Format(CultureInfo.InvariantCulture, "target {0}, order point {1} {2} away",
                order.TargetId == 0 || order.Type == OrderType.BuildRoad ? "none" : "gone", order.Target, unit.Position.DistanceTo(order.Target));
        if (order.Type == OrderType.BuildRoad && unit.Owner >= 0 && unit.Owner < sim.PlayerCount)
        {
            place += string.Format(CultureInfo.InvariantCulture, ", road {0}, work {1}, owner's mineral {2}",
                unit.Work.RoadPaid ? "paid" : "unpaid", unit.Work.RoadWork, sim.Players[unit.Owner].Mineral);
        }

        return place + string.Format(CultureInfo.InvariantCulture, ", {0} orders queued", unit.Orders.Count);
    }

    // Each gun's reach and whether it could fire at the target from where the unit stands.
    private static string Reach(GameSimulation sim, Unit unit, Entity target)
    {
        var text = new StringBuilder();
        foreach (WeaponState gun in unit.Weapons)
        {
            text.Append(string.Format(CultureInfo.InvariantCulture, ", {0} reach {1}{2}", gun.Def.Id,
                CombatSystem.Range(sim, unit, gun.Def), CombatSystem.InRangeToFire(sim, unit, gun, target) ? " can fire" : " cannot fire"));
        }

        return unit.Weapons.Count == 0 ? ", unarmed" : text.ToString();
    }

    // A reason with its numbers taken out, so the same refusal of many entities counts as one kind.
    private static string Shape(string reason)
    {
        var shape = new StringBuilder(reason.Length);
        foreach (char c in reason)
        {
            if (!char.IsDigit(c))
                shape.Append(c);
            else if (shape.Length == 0 || shape[^1] != '#')
                shape.Append('#');
        }

        return shape.ToString();
    }

    internal static string SimulationClock(int ticks) => string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}",
        ticks / 600, ticks / 10 % 60);

    private sealed record MatchResult(string Text, RivalRecord[] Rivals, DifficultyLevel Difficulty, int EndTick,
        int StillUnits, int SlimeWaves, int Rejected, int Unreasoned, List<string> Stands, string Why, List<string> Unarmed);

    // What one rival did: income each minute, its first armed unit, research and losses.
    private sealed class RivalRecord(int player, AiPersonality personality)
    {
        private readonly List<int> income = new();
        private int goldHeld;

        public int Player { get; } = player;

        public int FirstArmedTick { get; private set; } = -1;

        public int UnitsLost;
        public int StructuresLost;
        public int Researched;

        // Ticks the rival was in the game, counted at every sample.
        public int TicksInGame;

        public bool IncomeAfter { get; private set; }

        public bool ArmedInTime => FirstArmedTick >= 0 && FirstArmedTick <= ArmedByTick;

        // Waves sent out, the tick the last one left, and the ticks a wave was out.
        private int launches;
        private int lastLaunchTick = -1;
        private int ticksAttacking;
        private bool wasAttacking;

        public void WatchArmy(OpponentAi ai, int now)
        {
            if (ai.Attacking)
            {
                ticksAttacking++;
                if (!wasAttacking)
                {
                    launches++;
                    lastLaunchTick = now;
                }
            }

            wasAttacking = ai.Attacking;
        }

        // One short line on what the rival has and does now, and what keeps it from ending the match: a rival that
        // can no longer act (no builder and no factory, or a factory with no miner, builder, income nor mineral),
        // one whose army stays home, one that knows no enemy command post or factory, or one whose wave is out.
        public string Standing(GameSimulation sim)
        {
            OpponentAi? ai = sim.Ai.Players.FirstOrDefault(a => a.Player == Player);
            PlayerState state = sim.Players[Player];
            int builders = 0, miners = 0, army = 0, factories = 0, structures = 0;
            bool hq = false;
            TileCoord home = default;
            foreach (Entity e in sim.Entities.All)
            {
                if (e.IsDestroyed || e.Owner != Player)
                    continue;
                if (e is Unit u)
                {
                    if (u.CanBuild)
                        builders++;
                    else if (u.CanMine)
                        miners++;
                    else if (u.IsArmed && !u.CanHaul)
                        army++;
                }
                else if (e is Structure s)
                {
                    structures++;
                    if (s.IsComplete && s.Production != null)
                        factories++;
                    if (s.IsComplete && s.Def.Kind == StructureKind.Headquarters)
                    {
                        hq = true;
                        home = s.Origin;
                    }
                }
            }

            bool knows = false;
            if (ai != null)
            {
                foreach (int id in ai.SeenStructures)
                {
                    if (sim.Entities.TryGet(id, out Entity? seen) && seen is Structure { IsDestroyed: false } known &&
                        known.Def.Kind is StructureKind.Headquarters or StructureKind.Factory)
                    {
                        knows = true;
                    }
                }
            }

            string tag = builders == 0 && factories == 0 ? "STUCK"
                : builders == 0 && miners == 0 && state.MineralIncomePerMinute == 0 && state.Mineral < 100 ? "BROKE"
                : ai is { Attacking: true } ? "WAVE-OUT"
                : !knows ? "NO-TARGET"
                : army > 0 ? "ARMY-HOME"
                : "NO-ARMY";
            return string.Format(CultureInfo.InvariantCulture,
                "p{0} {1} {2}: b{3} m{4} f{5} hq{6}{16} s{7} army {8}, mineral {9}, income {10}, waves {11} (last {12}, out {13}%), retreats {14}, wave {15}",
                Player, AiPersonalities.Name(personality), tag, builders, miners, factories, hq ? 1 : 0, structures, army,
                state.Mineral, state.MineralIncomePerMinute, launches, lastLaunchTick < 0 ? "never" : SimulationClock(lastLaunchTick),
                sim.CurrentTick == 0 ? 0 : ticksAttacking * 100L / sim.CurrentTick, ai?.Retreats ?? 0,
                ai?.Army.Wave.Count ?? 0, hq ? " " + home : "");
        }

        public void Sample(GameSimulation sim)
        {
            PlayerState state = sim.Players[Player];
            income.Add(state.MineralIncomePerMinute);
            if (state.Gold > 0)
                goldHeld++;
            if (!state.IsInGame)
                return;
            TicksInGame += 600;

            if (sim.CurrentTick > IncomeFromTick && state.MineralIncomePerMinute > 0)
                IncomeAfter = true;
            if (FirstArmedTick < 0 && ArmedUnits(sim) > 0)
                FirstArmedTick = sim.CurrentTick;
        }

        public string Line(GameSimulation sim)
        {
            PlayerState state = sim.Players[Player];
            int structures = sim.Entities.All.Count(e => e is Structure { IsDestroyed: false } s && s.Owner == Player);
            int topics = sim.Data.Research.All.Count(state.HasCompleted);
            return string.Format(CultureInfo.InvariantCulture,
                "player {0} {1}{2}: income/min {3}; structures {4}, armed {5} (first at {6}), topics {7} ({8} researched), lost {9} units {10} structures, mineral {11}, gold {12} ({13} gathered, held at {14} of {15} looks)",
                Player, AiPersonalities.Name(personality), state.IsInGame ? "" : " (out)", string.Join(",", income),
                structures, ArmedUnits(sim), FirstArmedTick < 0 ? "never" : SimulationClock(FirstArmedTick), topics,
                Researched, UnitsLost, StructuresLost, state.Mineral, state.Gold, state.GoldGatheredMilli / 1000, goldHeld,
                income.Count) + "; " + Status(sim);
        }

        // The commander's own status line and what its factories hold.
        private string Status(GameSimulation sim)
        {
            OpponentAi? ai = sim.Ai.Players.FirstOrDefault(a => a.Player == Player);
            var queues = sim.Entities.All.OfType<Structure>()
                .Where(s => !s.IsDestroyed && s.Owner == Player && s.Production != null)
                .Select(s => string.Join("+", s.Production!.Items.Select(i => (i.Paid ? "" : "unpaid ") + i.Design.Id)));
            return (ai?.Status ?? "") + "; queues [" + string.Join(" | ", queues) + "]";
        }

        private int ArmedUnits(GameSimulation sim) =>
            sim.Entities.All.Count(e => e is Unit { IsDestroyed: false, IsArmed: true } u && u.Owner == Player);
    }
}
