using System.Text.Json.Serialization;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using SimCore;

namespace Rts.Simulation.Save;

/// <summary>
/// One difficulty level of one planet as the campaign remembers it: the gold left in every gold deposit, the
/// objectives completed and the rivals beaten there.
/// </summary>
public sealed class MapRecord
{
    /// <summary>The difficulty level.</summary>
    public DifficultyLevel Difficulty;

    /// <summary>Total gold of the map's gold deposits when the record was made, in whole units, at <see cref="GoldPercent"/>.</summary>
    public long GoldGenerated;

    /// <summary>The map's gold deposits, in the generated map's scenery order.</summary>
    public List<GoldDeposit?>? Gold = new();

    /// <summary>The gold amount percent that <see cref="GoldGenerated"/> and the deposits' amounts are expressed at.</summary>
    public int GoldPercent = 100;

    /// <summary>Keys of the mission objectives completed on this level, in the order first completed.</summary>
    public List<string?>? ObjectivesDone = new();

    /// <summary>Player ids of the rivals defeated on this level, in the order first recorded.</summary>
    public List<int>? RivalsDefeated = new();

    /// <summary>The gold still in the deposits (a negative amount counts 0). Written to the file, never read from it.</summary>
    [JsonPropertyOrder(1)]
    public long GoldLeft
    {
        get
        {
            if (Gold == null)
                return 0;
            long left = 0;
            foreach (GoldDeposit? deposit in Gold)
            {
                if (deposit != null && deposit.Left > 0)
                    left += deposit.Left;
            }

            return left;
        }
    }

    /// <summary>The gold taken from the planet so far, never below 0. Written to the file, never read from it.</summary>
    [JsonPropertyOrder(2)]
    public long GoldRemoved
    {
        get
        {
            // Compared first so that a damaged record's extreme numbers cannot wrap round.
            long left = GoldLeft;
            return GoldGenerated > left ? GoldGenerated - left : 0;
        }
    }

    /// <summary>A gold deposit: a rock or a vein that yields gold.</summary>
    public static bool IsGold(SceneryDef? def) =>
        def != null && (def.Kind == SceneryKind.Rock || def.Kind == SceneryKind.Vein) && def.Yields == ResourceType.Gold;

    /// <summary>
    /// A new record of a freshly generated map at a gold percent: every gold deposit of the map, in its scenery order,
    /// with its amount.
    /// </summary>
    public static MapRecord Create(int level, GeneratedMap map, int goldPercent)
    {
        ArgumentNullException.ThrowIfNull(map);
        var record = new MapRecord { Difficulty = (DifficultyLevel)level, GoldPercent = goldPercent };
        foreach (SceneryPlacement placement in map.Scenery)
        {
            if (!IsGold(placement.Def))
                continue;
            int amount = AmountOf(placement);
            record.Gold!.Add(new GoldDeposit { X = placement.Tile.X, Y = placement.Tile.Y, Left = amount });
            record.GoldGenerated += amount;
        }

        return record;
    }

    /// <summary>The gold left expressed at another gold percent; what the objectives' preview expects on the map.</summary>
    public long GoldLeftAt(int percent) => (long)((Int128)GoldLeft * percent / Math.Max(1, GoldPercent));

    /// <summary>
    /// Re-expresses the record at another gold percent, so that a sector with richer gold gives every deposit more.
    /// Nothing changes for a percent of 0 or below, or the record's own.
    /// </summary>
    public void Rescale(int percent)
    {
        int basePercent = Math.Max(1, GoldPercent);
        if (percent <= 0 || percent == basePercent)
            return;
        foreach (GoldDeposit? deposit in Gold ?? [])
        {
            if (deposit != null)
                deposit.Left = (int)Math.Clamp((long)deposit.Left * percent / basePercent, int.MinValue, int.MaxValue);
        }

        GoldGenerated = (long)Int128.Clamp((Int128)GoldGenerated * percent / basePercent, long.MinValue, long.MaxValue);
        GoldPercent = percent;
    }

    /// <summary>
    /// Puts the recorded gold into the map generated again for a return visit: a deposit mined out is not placed,
    /// one mined down is placed with what was left. Everything else stays as generated.
    /// </summary>
    public void ApplyTo(GeneratedMap map)
    {
        ArgumentNullException.ThrowIfNull(map);
        var recorded = new Dictionary<TileCoord, int>();
        foreach (GoldDeposit? deposit in Gold ?? [])
        {
            if (deposit != null)
                recorded[new TileCoord(deposit.X, deposit.Y)] = deposit.Left;
        }

        for (int i = map.Scenery.Count - 1; i >= 0; i--)
        {
            SceneryPlacement placement = map.Scenery[i];
            if (!IsGold(placement.Def) || !recorded.TryGetValue(placement.Tile, out int left))
                continue;
            if (left <= 0)
                map.Scenery.RemoveAt(i);
            else if (left != AmountOf(placement))
                map.Scenery[i] = placement with { Amount = left };
        }
    }

    /// <summary>
    /// Records the mission's progress at a save: completed objectives and defeated rivals are added once each, and
    /// every deposit keeps the smaller of its recorded amount and what the live map still holds at its tile (0 once
    /// gone), so gold never grows back.
    /// </summary>
    public void Update(GameSimulation sim)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ObjectivesDone ??= new List<string?>();
        RivalsDefeated ??= new List<int>();
        foreach (MissionObjective objective in sim.Objectives.All)
        {
            if (objective.Completed && !ObjectivesDone.Contains(objective.Key))
                ObjectivesDone.Add(objective.Key);
        }

        int local = sim.Objectives.Player;
        if (local >= 0)
        {
            for (int player = 0; player < sim.PlayerCount; player++)
            {
                if (player != local && sim.Players[player].IsDefeated && !RivalsDefeated.Contains(player))
                    RivalsDefeated.Add(player);
            }
        }

        if (Gold == null)
            return;
        MapGrid grid = sim.Map;
        var live = new Dictionary<TileCoord, int>();
        foreach (Entity entity in sim.Entities.All)
        {
            if (entity is not Scenery { IsDestroyed: false } deposit || !IsGold(deposit.Def))
                continue;
            TileCoord origin = deposit.Origin;
            if (grid.Mirrored)
                origin = new TileCoord(grid.Width - origin.X - deposit.Def.Width, origin.Y);
            live[origin] = deposit.Amount;
        }

        foreach (GoldDeposit? deposit in Gold)
        {
            if (deposit != null)
                deposit.Left = live.TryGetValue(new TileCoord(deposit.X, deposit.Y), out int amount) ? Math.Min(deposit.Left, amount) : 0;
        }
    }

    // A placement's amount below 0 stands for the definition's largest amount, which is what the map then holds.
    private static int AmountOf(SceneryPlacement placement) =>
        placement.Amount < 0 ? placement.Def.AmountMax : placement.Amount;
}
