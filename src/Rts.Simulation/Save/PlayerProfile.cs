using System.Text;
using System.Text.Json.Serialization;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Map;

namespace Rts.Simulation.Save;

/// <summary>
/// The campaign record of one named profile: its money, owned blueprints, what it knows of every planet visited,
/// headquarters levels, memory banks, item vault and lifetime statistics. The fields are the members of the profile
/// file, written in this order.
/// </summary>
public sealed partial class PlayerProfile
{
    /// <summary>The format version a new profile and a converted one are written with.</summary>
    public const int CurrentVersion = 2;

    /// <summary>The item every profile finds in its vault once.</summary>
    public const string StarterItem = "item_command_flag";

    /// <summary>The longest profile name, in characters.</summary>
    public const int MaxNameLength = 20;

    /// <summary>A blueprint without prerequisites costs this share of the full price.</summary>
    public const int FirstLevelPricePercent = 50;

    /// <summary>
    /// Retired tower blueprints with what they once cost; a profile that still owns one is refunded when it is read.
    /// In refund order.
    /// </summary>
    public static IReadOnlyList<KeyValuePair<string, int>> OldTowerBlueprints { get; } = Array.AsReadOnly(
    [
        new KeyValuePair<string, int>("res_tower_rotary", 100),
        new KeyValuePair<string, int>("res_tower_cannon", 120),
        new KeyValuePair<string, int>("res_tower_mortar", 150),
        new KeyValuePair<string, int>("res_tower_rocket", 140),
        new KeyValuePair<string, int>("res_tower_flame", 110),
        new KeyValuePair<string, int>("res_tower_artillery", 200),
    ]);

    /// <summary>The format version; nothing reads it.</summary>
    public int Version = CurrentVersion;

    /// <summary>The profile's name.</summary>
    public string? Name = "";

    /// <summary>Campaign money in dollars.</summary>
    public long Money;

    /// <summary>The old currency, turned into money when a profile is read; left out of the file while it is 0.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public int Gold;

    /// <summary>Research ids whose blueprints the profile owns, in the order gained.</summary>
    public List<string?>? Research = new();

    /// <summary>One record per planet visited, by <see cref="PlanetKey"/> of its name, in the order first visited.</summary>
    public Dictionary<string, PlanetRecord?>? Planets = new(StringComparer.Ordinal);

    /// <summary>Missions started with this profile.</summary>
    public int Visits;

    /// <summary>The sector of the latest mission started.</summary>
    public string? Sector;

    /// <summary>Sectors whose conquest bonus was claimed, as lower-case cleaned names.</summary>
    public List<string?>? SectorBonuses = new();

    /// <summary>Bought level of each headquarters upgrade, by upgrade id.</summary>
    public Dictionary<string, int>? Hq = new(StringComparer.Ordinal);

    /// <summary>Research ids made permanent in memory banks.</summary>
    public List<string?>? Permanent = new();

    /// <summary>Items kept between missions with their counts, by item id.</summary>
    public Dictionary<string, int>? Vault = new(StringComparer.Ordinal);

    /// <summary>The starter item has been put into the vault.</summary>
    public bool StarterItemsGiven;

    /// <summary>Lifetime statistics.</summary>
    public ProfileStats? Stats = new();

    /// <summary>
    /// Campaign progress: owned blueprints plus bought headquarters levels (each upgrade counted up to its top level).
    /// The menu offers sector levels by it.
    /// </summary>
    [JsonIgnore]
    public int Unlocks
    {
        get
        {
            int unlocks = Research?.Count ?? 0;
            foreach (HqUpgrade upgrade in HqUpgrades.All)
                unlocks += Math.Min(HqLevel(upgrade.Id), upgrade.MaxLevel);
            return unlocks;
        }
    }

    /// <summary>
    /// A typed profile name with every run of whitespace made one blank and the ends trimmed; null when there is no
    /// name, nothing but whitespace, more than <see cref="MaxNameLength"/> characters, or a broken character (half of
    /// a surrogate pair, which no file can hold).
    /// </summary>
    public static string? CleanName(string? name)
    {
        if (name == null)
            return null;
        if (HasBrokenCharacter(name))
            return null;
        var cleaned = new StringBuilder(name.Length);
        bool blank = false;
        foreach (char c in name)
        {
            if (char.IsWhiteSpace(c))
            {
                blank = cleaned.Length > 0;
                continue;
            }

            if (blank)
                cleaned.Append(' ');
            blank = false;
            cleaned.Append(c);
        }

        return cleaned.Length == 0 || cleaned.Length > MaxNameLength ? null : cleaned.ToString();
    }

    /// <summary>True when the text holds half of a surrogate pair: a character no file can store.</summary>
    public static bool HasBrokenCharacter(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                i++;
            else if (char.IsSurrogate(text[i]))
                return true;
        }

        return false;
    }

    /// <summary>
    /// Puts the starter item into the vault, once per profile: true the first time, false (and nothing done) after.
    /// </summary>
    public bool GiveStarterItems()
    {
        if (StarterItemsGiven)
            return false;
        StarterItemsGiven = true;
        Vault ??= new Dictionary<string, int>(StringComparer.Ordinal);
        Vault[StarterItem] = VaultCount(StarterItem) + 1;
        return true;
    }

    /// <summary>The vault's count of an item; 0 for no id or an item not in it.</summary>
    public int VaultCount(string? itemId) =>
        itemId != null && Vault != null && Vault.TryGetValue(itemId, out int count) ? count : 0;

    /// <summary>The bought level of a headquarters upgrade, never below 0.</summary>
    public int HqLevel(string? id) =>
        id != null && Hq != null && Hq.TryGetValue(id, out int level) ? Math.Max(0, level) : 0;

    /// <summary>The profile owns the topic's blueprint: it is known from the start or was gained.</summary>
    public bool Owns(ResearchDef topic)
    {
        ArgumentNullException.ThrowIfNull(topic);
        return topic.ResearchedAtStart || (Research != null && Research.Contains(topic.Id));
    }

    /// <summary>The topic is known in every mission: from the start, or through a memory bank.</summary>
    public bool IsPermanent(ResearchDef topic)
    {
        ArgumentNullException.ThrowIfNull(topic);
        return topic.ResearchedAtStart || (Permanent != null && Permanent.Contains(topic.Id));
    }

    /// <summary>The key of a planet's record: its cleaned name in lower case; null for a name that cleans to nothing.</summary>
    public static string? PlanetKey(string? planetName) => PlanetNames.Clean(planetName)?.ToLowerInvariant();

    /// <summary>
    /// The planet's record; with <paramref name="create"/> a missing one is made and kept. Null for a name that cleans
    /// to nothing, and for a planet without a record when nothing is to be created.
    /// </summary>
    public PlanetRecord? Planet(string? planetName, bool create)
    {
        Planets ??= new Dictionary<string, PlanetRecord?>(StringComparer.Ordinal);
        string? key = PlanetKey(planetName);
        if (key == null)
            return null;
        if (Planets.TryGetValue(key, out PlanetRecord? record) && record != null)
            return record;
        if (!create)
            return null;
        record = new PlanetRecord();
        Planets[key] = record;
        return record;
    }

    /// <summary>The planet's record of that difficulty level; none is created.</summary>
    public MapRecord? Map(string? planetName, int level) => Planet(planetName, false)?.Map(level);

    /// <summary>
    /// Every planet record with its name (the record's, else its key), the most recently started first; planets
    /// started at the same visit in name order.
    /// </summary>
    public List<(string Name, PlanetRecord Record)> History()
    {
        var history = new List<(string Name, PlanetRecord Record)>();
        if (Planets == null)
            return history;
        foreach (KeyValuePair<string, PlanetRecord?> planet in Planets)
        {
            if (planet.Value != null)
                history.Add((planet.Value.Name ?? planet.Key, planet.Value));
        }

        return history
            .OrderByDescending(h => h.Record.LastVisit)
            .ThenBy(h => h.Name, StringComparer.Ordinal)
            .ToList();
    }
}
