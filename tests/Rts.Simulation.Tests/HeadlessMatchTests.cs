using Rts.Simulation.Commands;
using Rts.Simulation.Core;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using Rts.Simulation.Orders;
using Rts.Simulation.Tests.TestSupport;
using SimCore;

namespace Rts.Simulation.Tests;

/// <summary>
/// A whole match on the game's own data, played headless by script: two players with a command post, builders and
/// miners mine, build power, a factory, a lab and towers, research, produce vehicles and attack each other.
/// </summary>
public class HeadlessMatchTests
{
    // The state hash after 6,000 ticks of the script below. Change it only when the rules or the hashed state change
    // on purpose, and say why.
    private const uint GoldenHash = 4132689689u;

    private const int Size = 64;
    private const int Ticks = 6000;

    [Fact]
    public void TwoScriptedPlayersBuildProduceAndFightForSixThousandTicks()
    {
        var match = Play();

        Assert.Equal(Ticks, match.Sim.CurrentTick);
        for (int player = 0; player < 2; player++)
        {
            int enemy = 1 - player;

            // The economy grows: ore keeps coming home through the first half of the match (not one lucky load),
            // the income shown rises, and what is gathered is spent on buildings, research and vehicles.
            Assert.True(match.Delivered[player] >= 1000, $"player {player} delivered only {match.Delivered[player]}");
            for (int span = 0; span < 3; span++)
                Assert.True(match.DeliveredIn[player, span] > 0, $"player {player} delivered nothing in span {span}");
            Assert.True(match.PeakIncome[player] >= 100, $"player {player}'s income peaked at {match.PeakIncome[player]}");
            foreach (string kind in new[] { "solar_panel", "factory", "research_lab", "guard_tower", "wall" })
                Assert.True(match.Completed[player].Contains(kind), $"player {player} completed no {kind}: " + string.Join(", ", match.Completed[player]) + " | " + string.Join(" | ", match.Rejections.Distinct()));
            Assert.True(match.Researched[player] > 0, $"player {player} researched nothing");
            Assert.True(match.Produced(player) >= 4, $"player {player} produced {match.Produced(player)} vehicles");

            // Combat happens between the two: each side hits the other's vehicles and buildings and loses vehicles.
            Assert.True(match.DamageTo(player, enemy, EntityKind.Unit) > 0, $"player {player} never hit an enemy vehicle");
            Assert.True(match.DamageTo(player, enemy, EntityKind.Structure) > 0, $"player {player} never hit an enemy building");
            Assert.True(match.UnitsLost[player] > 0, $"player {player} lost no vehicle");
        }

        Assert.True(match.Count(SimEventType.ProjectileFired) > 0);
        Assert.Equal(GoldenHash, match.Sim.ComputeStateHash());
    }

    [Fact]
    public void TheSameScriptGivesTheSameMatch() => Assert.Equal(Play(1500).Sim.ComputeStateHash(), Play(1500).Sim.ComputeStateHash());

    private static Match Play(int ticks = Ticks)
    {
        GameData data = AssetsCoreData.Data;
        var map = new MapGrid(Size, Size, [data.TerrainTypes.Get("grass")]);
        var sim = new GameSimulation(data, map, 2, 20260101, startingMineral: 1500, startingGold: 100);
        for (int player = 0; player < 2; player++)
            SetUpBase(sim, player);
        sim.CompleteSetup();

        for (int player = 0; player < 2; player++)
            Script(sim, player);

        var match = new Match(sim);
        var events = new List<SimEvent>();
        for (int i = 0; i < ticks; i++)
        {
            match.NoteOwners();
            sim.Tick();
            events.Clear();
            sim.DrainEvents(events);
            match.Note(events);
        }

        return match;
    }

    // Player 1's base is player 0's turned half round the map's centre.
    private static TileCoord At(int player, int x, int y, int width = 1, int depth = 1) =>
        player == 0 ? new TileCoord(x, y) : new TileCoord(Size - x - width, Size - y - depth);

    private static WorldPos Centre(TileCoord t) => new(t.X * 256 + 128, t.Y * 256 + 128);

    private static void SetUpBase(GameSimulation sim, int player)
    {
        GameData data = sim.Data;
        Assert.True(sim.TryPlaceStructure(data.Structures.Get("command_center"), player, At(player, 6, 6, 3, 3), true, out _, out string? error), error);
        foreach ((int x, int y) in new[] { (14, 5), (15, 7), (14, 9), (16, 10), (13, 3) })
            Assert.True(sim.TryPlaceScenery(data.Scenery.Get("rock_mineral"), At(player, x, y), out _, out error), error);
        foreach ((string template, int x, int y) in new[] { ("tpl_builder", 10, 6), ("tpl_builder", 10, 8), ("tpl_miner", 11, 5), ("tpl_miner", 11, 9) })
            Assert.True(sim.TrySpawnUnit(data.Templates.Get(template), player, Centre(At(player, x, y)), 0, out _, out error), error);
    }

    private static void Script(GameSimulation sim, int player)
    {
        void At0(int tick, Func<GameSimulation, SimCommand?> make) => sim.IssueAt(new Step(make) { PlayerId = player }, tick);

        At0(1, s => new MineCommand { UnitIds = MatchScript.Units(s, player, u => u.CanMine), TargetId = NearestRock(s, player) });
        At0(2, s => MatchScript.Build(s, player, "solar_panel", At(player, 5, 12, 2, 2), false));
        At0(3, s => MatchScript.Build(s, player, "factory", At(player, 12, 13, 3, 3), true));
        At0(4, s => MatchScript.Build(s, player, "research_lab", At(player, 5, 16, 2, 2), true));
        At0(5, s => new BuildWalledTowersCommand
        {
            UnitIds = MatchScript.Units(s, player, u => u.CanBuild),
            StructureId = "guard_tower",
            From = At(player, 19, 8),
            To = At(player, 19, 13),
            Queue = true,
        });

        for (int tick = 300; tick < Ticks; tick += 300)
        {
            At0(tick, s => new MineCommand { UnitIds = MatchScript.Units(s, player, u => u.CanMine && u.OrderQueue.Count == 0), TargetId = NearestRock(s, player) });
            At0(tick + 1, s => MatchScript.First(s, player, "research_lab") is Structure lab && lab.Research!.Topic == null
                ? new ResearchCommand { StructureId = lab.Id, ResearchId = MatchScript.NextTopic(s, player) }
                : null);
            At0(tick + 2, s => MatchScript.First(s, player, "factory") is Structure factory && factory.Production!.Items.Count == 0
                ? new ProduceCommand { StructureId = factory.Id, TemplateId = "tpl_scout", Count = 2 }
                : null);
        }

        int enemy = 1 - player;
        At0(3500, s => new MoveUnitsCommand { UnitIds = MatchScript.Units(s, player, u => u.IsArmed), Target = Centre(At(enemy, 14, 14)) });
        for (int tick = 4200; tick < Ticks; tick += 400)
        {
            At0(tick, s => MatchScript.First(s, enemy, "command_center") is Structure hq && s.Visibility.CanSee(player, hq)
                ? new AttackCommand { UnitIds = MatchScript.Units(s, player, u => u.IsArmed), TargetId = hq.Id }
                : new MoveUnitsCommand { UnitIds = MatchScript.Units(s, player, u => u.IsArmed), Target = Centre(At(enemy, 8, 8)) });
        }
    }

    private static int NearestRock(GameSimulation sim, int player)
    {
        WorldPos home = Centre(At(player, 7, 7));
        return sim.Entities.All.OfType<Scenery>().Where(s => !s.IsDestroyed && s.Def.Kind == SceneryKind.Rock)
            .OrderBy(s => s.Position.DistanceSquaredTo(home)).ThenBy(s => s.Id).Select(s => s.Id).FirstOrDefault();
    }

    // A command of the script, built when it runs from the state of that tick and executed at once.
    private sealed class Step : SimCommand
    {
        private readonly Func<GameSimulation, SimCommand?> make;

        public Step(Func<GameSimulation, SimCommand?> make) => this.make = make;

        protected override void Apply(GameSimulation sim)
        {
            SimCommand? command = make(sim);
            if (command == null)
                return;
            command.PlayerId = PlayerId;
            command.Tick = Tick;
            command.Execute(sim);
        }
    }

    private sealed class Match
    {
        private readonly Dictionary<SimEventType, int> counts = new();

        public Match(GameSimulation sim) => Sim = sim;

        public GameSimulation Sim { get; }

        public int[] Delivered { get; } = new int[2];

        // Deliveries per player in each span of 1,000 ticks.
        public int[,] DeliveredIn { get; } = new int[2, Ticks / 1000];

        // The highest income per minute each player was shown.
        public int[] PeakIncome { get; } = new int[2];

        public int[] UnitsLost { get; } = new int[2];

        public int[] Researched { get; } = new int[2];

        // Every unit that joined the match, the four of each start included.
        public int[] Spawned { get; } = new int[2];

        public HashSet<string>[] Completed { get; } = [new(), new()];

        public List<string> Rejections { get; } = new();

        // The owner of every entity that has stood on the map, so that events about destroyed ones can be placed.
        private readonly Dictionary<int, int> owners = new();

        // Damage dealt, by attacking player, victim's owner and victim's kind.
        private readonly Dictionary<(int, int, EntityKind), long> damage = new();

        public int Count(SimEventType type) => counts.GetValueOrDefault(type);

        public long DamageTo(int attacker, int victim, EntityKind kind) => damage.GetValueOrDefault((attacker, victim, kind));

        // Vehicles made in the match: every unit that joined it but the four each player starts with.
        public int Produced(int player) => Spawned[player] - 4;

        public void NoteOwners()
        {
            foreach (var e in Sim.Entities.All)
                owners.TryAdd(e.Id, e.Owner);
        }

        public void Note(List<SimEvent> events)
        {
            for (int player = 0; player < 2; player++)
                PeakIncome[player] = Math.Max(PeakIncome[player], Sim.Players[player].MineralIncomePerMinute);
            foreach (SimEvent e in events)
            {
                counts[e.Type] = Count(e.Type) + 1;
                int owner = owners.GetValueOrDefault(e.EntityId, SimConstants.NeutralPlayer);
                if (e.Type == SimEventType.EntityDamaged && e.PlayerId is 0 or 1)
                    damage[(e.PlayerId, owner, e.Kind)] = DamageTo(e.PlayerId, owner, e.Kind) + e.Value;
                if (e.Type == SimEventType.EntityDestroyed && e.Kind == EntityKind.Unit && owner is 0 or 1)
                    UnitsLost[owner]++;
                if (e.Type == SimEventType.CommandRejected)
                    Rejections.Add(e.PlayerId + ": " + e.Message);
                bool ours = e.PlayerId is 0 or 1;
                if (!ours)
                    continue;
                switch (e.Type)
                {
                    case SimEventType.ResourceDelivered:
                        Delivered[e.PlayerId] += e.Value;
                        DeliveredIn[e.PlayerId, Math.Min(e.Tick / 1000, Ticks / 1000 - 1)] += e.Value;
                        break;
                    case SimEventType.StructureCompleted when e.Message != null:
                        Completed[e.PlayerId].Add(e.Message);
                        break;
                    case SimEventType.ResearchCompleted:
                        Researched[e.PlayerId]++;
                        break;
                    case SimEventType.EntitySpawned when e.Kind == EntityKind.Unit:
                        Spawned[e.PlayerId]++;
                        break;
                }
            }
        }
    }
}
