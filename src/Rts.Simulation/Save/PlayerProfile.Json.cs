using System.Diagnostics.CodeAnalysis;
using System.Text;
using System.Text.Json;

namespace Rts.Simulation.Save;

public sealed partial class PlayerProfile
{
    // Dollars a retired blueprint refunds per unit of its old cost: its old price.
    private const int OldBlueprintRefundFactor = 12;

    // Dollars one unit of the old currency was worth.
    private const int OldGoldValue = 100;

    /// <summary>The whole profile as the indented text of its file. Writing changes nothing.</summary>
    public string ToJson() => JsonSerializer.Serialize(this, ProfileJson.Settings);

    /// <summary>A deep copy of the profile as its file holds it, read back without the updates of reading a file.</summary>
    public PlayerProfile Copy() => JsonSerializer.Deserialize<PlayerProfile>(ToJson(), ProfileJson.Settings)!;

    /// <summary>
    /// Reads a profile file, never failing on its content: no text, the text null and a text that is not a valid
    /// profile give a new profile. What is read is brought up to date: old gold becomes money, retired tower
    /// blueprints are refunded, levels whose objectives were all met count as won, and the statistics get one
    /// entry per difficulty level. Safe to repeat on every read.
    /// </summary>
    public static PlayerProfile FromJson(string? json)
    {
        return FromRead(Read(json) ?? new PlayerProfile());
    }

    // Brings a profile just read up to date.
    private static PlayerProfile FromRead(PlayerProfile profile)
    {
        profile.ConvertOldGold();
        profile.RefundRetiredBlueprints();
        profile.CatchUpObjectiveWins();
        profile.Stats ??= new ProfileStats();
        profile.Stats.Repair();
        return profile;
    }

    /// <summary>
    /// Reads a profile file only when its text reads as a profile: one JSON object carrying its format version, every
    /// value of the kind and within the range of its member, no text with a broken character or longer than the game
    /// makes it, no member named twice, and no member that a damaged name has replaced. False, with what is wrong, for anything else; the store then recovers the file
    /// from its siblings or keeps it aside rather than start the player again from nothing.
    /// </summary>
    public static bool TryFromJson(string? json, [NotNullWhen(true)] out PlayerProfile? profile,
        [NotNullWhen(false)] out string? fault)
    {
        profile = null;
        if (string.IsNullOrWhiteSpace(json))
        {
            fault = "the file is empty.";
            return false;
        }

        try
        {
            byte[] utf8 = Encoding.UTF8.GetBytes(json);
            fault = ProfileFileCheck.TextFault(utf8);
            if (fault != null)
                return false;
            using (JsonDocument document = JsonDocument.Parse(utf8, ProfileJson.DocumentOptions))
                fault = ProfileFileCheck.Fault(document.RootElement);
            if (fault != null)
                return false;
            PlayerProfile? read = JsonSerializer.Deserialize<PlayerProfile>(utf8, ProfileJson.Settings);
            if (read == null)
            {
                fault = "the file holds no profile record.";
                return false;
            }

            profile = FromRead(read);
            return true;
        }
        catch (Exception e) when (IsTextFault(e))
        {
            fault = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Counts a level as won when both of its objectives are done, for every planet, from the lowest level up, so
    /// consecutive such levels are all counted at once. True when a planet's won levels changed.
    /// </summary>
    internal bool CatchUpObjectiveWins()
    {
        if (Planets == null)
            return false;
        bool changed = false;
        foreach (PlanetRecord? planet in Planets.Values)
        {
            if (planet?.Maps == null)
                continue;
            var byLevel = planet.Maps.Where(m => m != null).Select(m => m!).OrderBy(m => (int)m.Difficulty);
            foreach (MapRecord map in byLevel)
            {
                int level = (int)map.Difficulty;
                if ((map.ObjectivesDone?.Count ?? 0) >= MissionObjectives.ObjectivesPerMission &&
                    level == planet.LevelsWon && level < ProfileStats.DifficultyCount)
                {
                    planet.LevelsWon = level + 1;
                    changed = true;
                }
            }
        }

        return changed;
    }

    // A text that is not a profile, or a value of the wrong type or out of range, reads as no profile at all; the
    // store keeps the damaged file aside.
    private static PlayerProfile? Read(string? json)
    {
        if (string.IsNullOrWhiteSpace(json))
            return null;
        try
        {
            return JsonSerializer.Deserialize<PlayerProfile>(json, ProfileJson.Settings);
        }
        catch (Exception e) when (IsTextFault(e))
        {
            return null;
        }
    }

    // The reader's faults of the text: bad syntax, a wrong kind or size of value, and a string holding half of a
    // character pair (which the reader reports as an invalid operation).
    private static bool IsTextFault(Exception e) => e is JsonException or InvalidOperationException;

    private void ConvertOldGold()
    {
        if (Gold <= 0)
            return;
        Money = AddMoney(Money, Gold * (long)OldGoldValue);
        Gold = 0;
        Version = CurrentVersion;
    }

    private void RefundRetiredBlueprints()
    {
        foreach (KeyValuePair<string, int> old in OldTowerBlueprints)
        {
            if (Research != null && Research.Remove(old.Key))
                Money = AddMoney(Money, old.Value * (long)OldBlueprintRefundFactor);
            Permanent?.Remove(old.Key);
        }
    }

    // Money read from a file may be anything; a sum that would wrap round stops at the largest amount instead.
    private static long AddMoney(long money, long amount) =>
        amount > 0 && money > long.MaxValue - amount ? long.MaxValue : money + amount;
}
