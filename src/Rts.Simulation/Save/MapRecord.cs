using System.Text.Json.Serialization;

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
}
