using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using Rts.Simulation.Map;

namespace Rts.Simulation.Save;

/// <summary>
/// Tells a profile file whose keys were damaged from one written by an older or newer game. A member the game
/// doesn't know is ignored, and one it misses keeps its new-profile value, but both at once in the same record mean
/// a name was changed into one the game doesn't know (a flipped letter), and reading on would quietly drop that
/// member's value. Every profile file also carries its format version.
/// </summary>
internal static class ProfileFileCheck
{
    // Members a record may lack without damage: the old currency is left out at 0, the gold totals of a map are
    // written for the player's eyes only, and the planets' old research list is retired.
    private static readonly HashSet<string> MayBeMissing = new(StringComparer.OrdinalIgnoreCase)
    {
        nameof(PlayerProfile.Gold), nameof(MapRecord.GoldLeft), nameof(MapRecord.GoldRemoved),
        nameof(PlanetRecord.Researched),
    };

    private static readonly Shape ProfileShape = ShapeOf<PlayerProfile>();
    private static readonly Shape PlanetShape = ShapeOf<PlanetRecord>();
    private static readonly Shape MapShape = ShapeOf<MapRecord>();
    private static readonly Shape DepositShape = ShapeOf<GoldDeposit>();
    private static readonly Shape StatsShape = ShapeOf<ProfileStats>();
    private static readonly Shape DesignShape = ShapeOf<DesignSave>();
    private static readonly Shape TemplateShape = ShapeOf<TemplateSave>();

    /// <summary>
    /// The longest text of the file, in UTF-8 bytes as the file holds it: every name and id the game writes is far
    /// shorter, even written as escapes. A longer one is damage, found before anything is made of the text.
    /// </summary>
    public const int MaxTextBytes = 1024;

    /// <summary>What makes a text too long to be the game's, or null when every text and name is within bounds.</summary>
    public static string? TextFault(ReadOnlySpan<byte> utf8)
    {
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
        while (reader.Read())
        {
            if (reader.TokenType is JsonTokenType.String or JsonTokenType.PropertyName &&
                (reader.HasValueSequence ? reader.ValueSequence.Length : reader.ValueSpan.Length) > MaxTextBytes)
            {
                return "a text is longer than any the game writes.";
            }
        }

        return null;
    }

    /// <summary>What makes the root not read as a profile, or null when its members are sound.</summary>
    public static string? Fault(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
            return "the file holds no profile record.";
        if (!Has(root, nameof(PlayerProfile.Version)))
            return "the file has no format version.";
        return Check(root, ProfileShape, "the profile")
               ?? Longer(root, nameof(PlayerProfile.Name), PlayerProfile.MaxNameLength, "the profile's name")
               ?? Longer(root, nameof(PlayerProfile.Sector), Sectors.MaxLength, "the sector")
               ?? Each(root, nameof(PlayerProfile.Planets), planet =>
                   Check(planet, PlanetShape, "a planet")
                   ?? Longer(planet, nameof(PlanetRecord.Name), PlanetNames.MaxLength, "a planet's name")
                   ?? Longer(planet, nameof(PlanetRecord.Sector), Sectors.MaxLength, "a planet's sector")
                   ?? Each(planet, nameof(PlanetRecord.Maps), map =>
                       Check(map, MapShape, "a map record")
                       ?? Each(map, nameof(MapRecord.Gold), deposit => Check(deposit, DepositShape, "a gold deposit")))
                   ?? Each(planet, nameof(PlanetRecord.Designs), design =>
                       Check(design, DesignShape, "a design")
                       ?? Child(design, nameof(DesignSave.Design), template => Check(template, TemplateShape, "a design's parts"))))
               ?? Child(root, nameof(PlayerProfile.Stats), stats => Check(stats, StatsShape, "the statistics"));
    }

    private static string? Check(JsonElement record, Shape shape, string what)
    {
        if (record.ValueKind != JsonValueKind.Object)
            return null;
        bool unknown = false;
        var present = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (JsonProperty member in record.EnumerateObject())
        {
            present.Add(member.Name);
            unknown |= !shape.Members.Contains(member.Name);
        }

        if (!unknown)
            return null;
        foreach (string name in shape.Members)
        {
            if (!present.Contains(name) && !MayBeMissing.Contains(name))
                return what + " lacks " + name + " and has a member the game doesn't know in its place.";
        }

        return null;
    }

    // Checks every element of a member that holds an array or an object of records.
    private static string? Each(JsonElement record, string member, Func<JsonElement, string?> check)
    {
        if (!TryMember(record, member, out JsonElement value))
            return null;
        if (value.ValueKind == JsonValueKind.Array)
        {
            foreach (JsonElement element in value.EnumerateArray())
            {
                if (check(element) is string fault)
                    return fault;
            }
        }
        else if (value.ValueKind == JsonValueKind.Object)
        {
            foreach (JsonProperty element in value.EnumerateObject())
            {
                if (check(element.Value) is string fault)
                    return fault;
            }
        }

        return null;
    }

    // A text member longer than the game lets that text be.
    private static string? Longer(JsonElement record, string member, int maxLength, string what) =>
        TryMember(record, member, out JsonElement value) && value.ValueKind == JsonValueKind.String &&
        value.GetString()!.Length > maxLength
            ? what + " is longer than " + maxLength.ToString(System.Globalization.CultureInfo.InvariantCulture) + " characters."
            : null;

    private static string? Child(JsonElement record, string member, Func<JsonElement, string?> check) =>
        TryMember(record, member, out JsonElement value) ? check(value) : null;

    private static bool Has(JsonElement record, string member) => TryMember(record, member, out _);

    // Members are matched by name exactly, or failing that without regard to case, as the reader does.
    private static bool TryMember(JsonElement record, string member, out JsonElement value)
    {
        if (record.ValueKind == JsonValueKind.Object)
        {
            if (record.TryGetProperty(member, out value))
                return true;
            foreach (JsonProperty property in record.EnumerateObject())
            {
                if (string.Equals(property.Name, member, StringComparison.OrdinalIgnoreCase))
                {
                    value = property.Value;
                    return true;
                }
            }
        }

        value = default;
        return false;
    }

    // The member names of a record as its file carries them: its public fields and properties not left out.
    private static Shape ShapeOf<T>()
    {
        var members = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (MemberInfo member in typeof(T).GetMembers(BindingFlags.Public | BindingFlags.Instance))
        {
            if (member is not (FieldInfo or PropertyInfo))
                continue;
            if (member.GetCustomAttribute<JsonIgnoreAttribute>() is { Condition: JsonIgnoreCondition.Always })
                continue;
            members.Add(member.Name);
        }

        return new Shape(members);
    }

    private sealed record Shape(HashSet<string> Members);
}
