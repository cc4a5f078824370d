using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using Rts.Simulation.World;
using SimCore;

namespace Rts.Simulation.Save;

/// <summary>
/// The local player's objectives of a mission, drawn reproducibly from the map's seed, and everybody's slime kills.
/// Every ten ticks it measures progress, pays each objective's bonus once and, when every objective is done, wins
/// the mission for the player just as beating every rival does.
/// </summary>
[SavedIn(typeof(ObjectivesSave), Lookups = false)]
public partial class MissionObjectives : ISimSystem
{
    /// <summary>Objectives a mission gives at most.</summary>
    public const int ObjectivesPerMission = 2;

    /// <summary>Ticks between two progress checks.</summary>
    public const int CheckInterval = 10;

    /// <summary>Share of the map's gold the gold objective asks for, percent.</summary>
    public const int GatherGoldPercent = 40;

    /// <summary>How far from every command post a relic is placed, tiles.</summary>
    public const int RelicAwayTiles = 20;

    /// <summary>The diameter of the relic's hint circle, tiles.</summary>
    public const int RelicAreaTiles = 6;

    /// <summary>How far the hint circle's centre may lie from the relic on each axis, subunits.</summary>
    public const int RelicAreaJitter = 512;

    /// <summary>The event message of a mission won by its objectives.</summary>
    public const string WonMessage = "objectives";

    // By objective kind, in the kinds' order.
    private static readonly int[] BaseBonus = [750, 1000, 1250, 1750, 600, 900, 800];

    // By difficulty level, Noob to Veteran.
    private static readonly int[] BonusPercent = [60, 80, 100, 130, 160];
    private static readonly int[] SlimesToHunt = [8, 12, 16, 22, 28];

    [Saved(1, Name = "Objectives", Hash = 1)]
    private readonly List<MissionObjective> objectives = new();

    // One counter per player id.
    [Saved(2, Name = "SlimeKills", Hash = 2)]
    private readonly List<int> slimeKills = new();

    /// <summary>The player the objectives belong to, −1 while there are none.</summary>
    [Saved(0, Hash = 0, Missing = -1)]
    public int Player { get; private set; } = -1;

    /// <summary>This mission's objectives, in planning order.</summary>
    public IReadOnlyList<MissionObjective> All => objectives;

    /// <summary>
    /// Plans and assigns the player's objectives from the live simulation at the start of a new mission: the rivals
    /// are the other players in game, the gold is what the map's deposits hold, the pools are the live slime pools.
    /// </summary>
    public void Choose(GameSimulation sim, int player, int difficulty, ulong mapSeed, int rewardPercent)
    {
        ArgumentNullException.ThrowIfNull(sim);
        var rivals = new List<int>();
        for (int id = 0; id < sim.PlayerCount; id++)
        {
            if (id != player && sim.Players[id].IsInGame)
                rivals.Add(id);
        }

        long gold = 0;
        int pools = 0;
        IReadOnlyList<Entity> all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
            CountScenery(all[i], ref gold, ref pools);
        for (int id = Construction.FirstUnlistedId(sim); id < sim.Entities.NextId; id++)
        {
            if (sim.Entities.TryGet(id, out Entity? e))
                CountScenery(e, ref gold, ref pools);
        }

        var planned = Plan(mapSeed, difficulty, (int)Math.Min(gold, int.MaxValue), pools, rivals, rewardPercent);
        objectives.Clear();
        Player = player;
        GrowCounters(sim.PlayerCount);
        objectives.AddRange(planned);
    }

    /// <summary>
    /// The seeded plan: up to two different kinds drawn from those the map offers, each with its target and its
    /// bonus for the difficulty and the sector's reward percent.
    /// </summary>
    public static List<MissionObjective> Plan(ulong mapSeed, int difficulty, int goldOnMap, int pools,
        IReadOnlyList<int> rivals, int rewardPercent)
    {
        ArgumentNullException.ThrowIfNull(rivals);
        int level = Math.Clamp(difficulty, 0, BonusPercent.Length - 1);
        var candidates = new List<ObjectiveKind>(7);
        if (goldOnMap > 0)
            candidates.Add(ObjectiveKind.GatherGold);
        if (pools > 0)
            candidates.Add(ObjectiveKind.DestroyPools);
        if (rivals.Count >= 1)
            candidates.Add(ObjectiveKind.EliminateRival);
        if (rivals.Count >= 2)
            candidates.Add(ObjectiveKind.EliminateAllRivals);
        candidates.Add(ObjectiveKind.HuntSlimes);
        candidates.Add(ObjectiveKind.RecoverRelic);
        if (rivals.Count >= 1)
            candidates.Add(ObjectiveKind.CollectItems);

        var random = new DeterministicRandom(Mix(mapSeed), 23);
        var chosen = new List<MissionObjective>(ObjectivesPerMission);
        while (candidates.Count > 0 && chosen.Count < ObjectivesPerMission)
        {
            int pick = random.NextInt(candidates.Count);
            ObjectiveKind kind = candidates[pick];
            candidates.RemoveAt(pick);
            var objective = new MissionObjective(kind) { Bonus = BonusFor(kind, level, rewardPercent) };
            switch (kind)
            {
                case ObjectiveKind.GatherGold:
                    objective.Target = GoldTarget(goldOnMap);
                    break;
                case ObjectiveKind.DestroyPools:
                    objective.Target = pools;
                    break;
                case ObjectiveKind.EliminateRival:
                    objective.Target = 1;
                    objective.TargetPlayer = rivals[random.NextInt(rivals.Count)];
                    break;
                case ObjectiveKind.EliminateAllRivals:
                    objective.Target = rivals.Count;
                    break;
                case ObjectiveKind.HuntSlimes:
                    objective.Target = SlimesToHunt[level];
                    break;
                case ObjectiveKind.RecoverRelic:
                    objective.Target = 1;
                    break;
                case ObjectiveKind.CollectItems:
                    objective.Target = difficulty > (int)DifficultyLevel.Regular ? 3 : 2;
                    break;
            }

            chosen.Add(objective);
        }

        return chosen;
    }

    /// <summary>
    /// The menu's preview of a generated map's objectives, counting its pools and gold from the scenery to be placed;
    /// the map record's gold left replaces the count when given.
    /// </summary>
    public static List<MissionObjective> Plan(GeneratedMap map, int difficulty, IReadOnlyList<int> rivals,
        long? goldLeft, int rewardPercent)
    {
        ArgumentNullException.ThrowIfNull(map);
        long gold = 0;
        int pools = 0;
        foreach (SceneryPlacement p in map.Scenery)
        {
            if (p.Def.Kind == SceneryKind.Pool)
                pools++;
            // A negative amount is placed as the deposit's maximum, so the preview counts it so too.
            if (p.Def.Yields == ResourceType.Gold)
                gold += p.Amount < 0 ? p.Def.AmountMax : p.Amount;
        }

        long onMap = Math.Clamp(goldLeft ?? gold, 0, int.MaxValue);
        return Plan(map.SeedUsed, difficulty, (int)onMap, pools, rivals, rewardPercent);
    }

    /// <summary>Marks the objectives done on an earlier visit (by their keys) as completed, for no bonus.</summary>
    public static void MarkDoneBefore(IReadOnlyList<MissionObjective> objectives, IReadOnlyCollection<string>? doneKeys)
    {
        ArgumentNullException.ThrowIfNull(objectives);
        if (doneKeys == null || doneKeys.Count == 0)
            return;
        foreach (MissionObjective o in objectives)
        {
            if (o.Completed || !doneKeys.Contains(o.Key, StringComparer.Ordinal))
                continue;
            o.Completed = true;
            o.DoneBefore = true;
            o.Bonus = 0;
        }
    }

    /// <summary>
    /// Places the relic of each open relic objective away from the command posts, with a hint circle round it that
    /// does not give its exact place away. An objective whose relic can't be placed stays open for good.
    /// </summary>
    public void PlaceRelics(GameSimulation sim)
    {
        ArgumentNullException.ThrowIfNull(sim);
        foreach (MissionObjective o in objectives)
        {
            if (o.Kind != ObjectiveKind.RecoverRelic || o.Completed || o.RelicInstance != 0)
                continue;
            ItemCrate? crate = sim.Items.PlaceRelic(sim, RelicAwayTiles);
            if (crate == null)
                continue;
            o.RelicInstance = crate.Instance;
            int a = sim.Random.NextInt(2 * RelicAreaJitter + 1);
            int b = sim.Random.NextInt(2 * RelicAreaJitter + 1);
            o.RelicArea = new WorldPos(crate.Position.X + a - RelicAreaJitter, crate.Position.Y + b - RelicAreaJitter);
            o.RelicRadius = RelicAreaTiles * 256 / 2;
        }
    }

    /// <summary>How far the objectives' player has come with an objective; a completed one shows its target.</summary>
    public int Progress(GameSimulation sim, MissionObjective objective)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(objective);
        if (objective.Completed)
            return objective.Target;
        bool player = Player >= 0 && Player < sim.PlayerCount;
        switch (objective.Kind)
        {
            case ObjectiveKind.GatherGold:
                return player ? (int)Math.Min(int.MaxValue, sim.Players[Player].GoldGatheredMilli / 1000) : 0;
            case ObjectiveKind.DestroyPools:
                return Math.Max(0, objective.Target - LivePools(sim));
            case ObjectiveKind.EliminateRival:
                int rival = objective.TargetPlayer;
                return rival >= 0 && rival < sim.PlayerCount && sim.Players[rival].IsDefeated ? 1 : 0;
            case ObjectiveKind.EliminateAllRivals:
                int beaten = 0;
                for (int id = 0; id < sim.PlayerCount; id++)
                {
                    if (id != Player && sim.Players[id].IsDefeated)
                        beaten++;
                }

                return beaten;
            case ObjectiveKind.HuntSlimes:
                return SlimeKillsOf(Player);
            case ObjectiveKind.RecoverRelic:
                return objective.RelicInstance > 0 && sim.Items.HasHeld(Player, objective.RelicInstance) ? 1 : 0;
            case ObjectiveKind.CollectItems:
                return player ? sim.Items.Collected(Player) : 0;
            default:
                return 0;
        }
    }

    /// <summary>
    /// Counts one slime killed by a player, whoever it is; kills by wildlife, hazards and neutral sources are
    /// ignored.
    /// </summary>
    public void CountSlimeKill(GameSimulation sim, int player)
    {
        ArgumentNullException.ThrowIfNull(sim);
        GrowCounters(sim.PlayerCount);
        if (player >= 0 && player < slimeKills.Count)
            slimeKills[player]++;
    }

    /// <summary>The slimes a player has killed this mission.</summary>
    public int SlimeKillsOf(int player) => player >= 0 && player < slimeKills.Count ? slimeKills[player] : 0;

    /// <summary>
    /// Every ten ticks while the objectives' player is in game: completes and pays the objectives reached, then
    /// wins the mission when all are done (and at least one was done in this visit).
    /// </summary>
    public void Tick(GameSimulation sim)
    {
        if (Player < 0 || objectives.Count == 0 || sim.CurrentTick % CheckInterval != 0 || Player >= sim.PlayerCount
            || !sim.Players[Player].IsInGame)
        {
            return;
        }

        for (int i = 0; i < objectives.Count; i++)
        {
            MissionObjective o = objectives[i];
            if (o.Completed || Progress(sim, o) < o.Target)
                continue;
            o.Completed = true;
            o.CompletedTick = sim.CurrentTick;
            sim.Players[Player].Money += o.Bonus;
            sim.RaiseEvent(new SimEvent(SimEventType.ObjectiveCompleted, sim.CurrentTick, i, EntityKind.Unit, Player,
                o.Kind.ToString(), WorldPos.Zero, o.Bonus));
        }

        WinIfAllDone(sim);
    }

    /// <summary>Copies the objectives and the slime kills for the mission save.</summary>
    public ObjectivesSave Capture()
    {
        var save = new ObjectivesSave();
        CaptureSaved(save);
        return save;
    }

    /// <summary>
    /// Takes the saved objectives back as they were, without planning again or placing relics; no save leaves no
    /// objectives. A saved list with a missing entry is damaged and is refused whole.
    /// </summary>
    public void Restore(GameSimulation sim, ObjectivesSave? save)
    {
        ArgumentNullException.ThrowIfNull(sim);
        RestoreSaved(save ?? new ObjectivesSave());
    }

    // Every objective is read before any is taken, so a list with a missing entry changes nothing.
    partial void Restoring(ObjectivesSave saved)
    {
        var restored = new List<MissionObjective>();
        foreach (ObjectiveSave? o in saved.Objectives ?? [])
        {
            if (o == null)
                throw new InvalidDataException("a saved objective is missing.");
            var objective = new MissionObjective(o.Kind);
            objective.RestoreSaved(o);
            restored.Add(objective);
        }

        objectives.Clear();
        objectives.AddRange(restored);
    }

    /// <summary>The seed of the objectives' generator: the SplitMix64 mix of the map seed.</summary>
    internal static ulong Mix(ulong mapSeed)
    {
        unchecked
        {
            ulong x = mapSeed + 0x9E3779B97F4A7C15UL;
            x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL;
            x = (x ^ (x >> 27)) * 0x94D049BB133111EBUL;
            return x ^ (x >> 31);
        }
    }

    /// <summary>An objective's bonus at a difficulty level (0 to 4) for the sector's reward percent.</summary>
    internal static int BonusFor(ObjectiveKind kind, int level, int rewardPercent) =>
        rewardPercent * (BaseBonus[(int)kind] * BonusPercent[level] / 100) / 100;

    /// <summary>The gold objective's target: 40 % of the gold, to the nearest multiple of 50 (halves up), at least 50.</summary>
    internal static int GoldTarget(int goldOnMap) =>
        (int)Math.Max(50, ((long)goldOnMap * GatherGoldPercent / 100 + 25) / 50 * 50);

    private static void CountScenery(Entity e, ref long gold, ref int pools)
    {
        if (e is not Scenery { IsDestroyed: false } s)
            return;
        if (s.Def.Kind == SceneryKind.Pool)
            pools++;
        if (s.Def.Yields == ResourceType.Gold)
            gold += s.Amount;
    }

    private static int LivePools(GameSimulation sim)
    {
        int pools = 0;
        IReadOnlyList<Entity> all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is Scenery { IsDestroyed: false } s && s.Def.Kind == SceneryKind.Pool)
                pools++;
        }

        return pools;
    }

    // Every objective done (one done before counts) and at least one done in this visit, while nobody has won yet.
    private void WinIfAllDone(GameSimulation sim)
    {
        MatchState match = sim.Match;
        if (!match.VictoryConditionsEnabled || match.IsOver || match.Victor >= 0)
            return;
        bool newlyDone = false;
        foreach (MissionObjective o in objectives)
        {
            if (!o.Completed)
                return;
            newlyDone |= !o.DoneBefore;
        }

        if (!newlyDone)
            return;
        if (!match.PlayOnAfterVictory || VictorySystem.IsAi(sim, Player))
        {
            VictorySystem.End(sim, Player);
            return;
        }

        match.WonByObjectives = true;
        match.Victor = Player;
        sim.RaiseEvent(new SimEvent(SimEventType.RivalsDefeated, sim.CurrentTick, 0, EntityKind.Unit, Player,
            WonMessage, WorldPos.Zero, 0));
    }

    private void GrowCounters(int players)
    {
        while (slimeKills.Count < players)
            slimeKills.Add(0);
    }
}
