using System.Text.Json;
using System.Text.Json.Nodes;

namespace Rts.Simulation.Tests.TestSupport;

/// <summary>
/// The members of a mission file's records by their place, list indexes left out ("$.Sim.Entities[].Unit.Home"),
/// to tell which of them hold a value other than their default in at least one record of the file.
/// </summary>
internal static class MemberValues
{
    /// <summary>Every member's place in the text.</summary>
    public static SortedSet<string> Places(string json)
    {
        var places = new SortedSet<string>(StringComparer.Ordinal);
        Walk(JsonNode.Parse(json)!, "$", (place, _) => places.Add(place));
        return places;
    }

    /// <summary>The places of the members that hold a value other than their default somewhere in the text.</summary>
    public static SortedSet<string> Set(string json)
    {
        var set = new SortedSet<string>(StringComparer.Ordinal);
        Walk(JsonNode.Parse(json)!, "$", (place, value) =>
        {
            if (!IsDefault(value))
                set.Add(place);
        });
        return set;
    }

    private static bool IsDefault(JsonNode? value) => value switch
    {
        null => true,
        JsonArray array => array.Count == 0,
        JsonObject obj => obj.Count == 0,
        JsonValue plain => plain.GetValueKind() switch
        {
            JsonValueKind.False => true,
            JsonValueKind.Number => plain.ToJsonString() is "0" or "-1",
            JsonValueKind.String => plain.GetValue<string>().Length == 0,
            _ => false,
        },
        _ => false,
    };

    private static void Walk(JsonNode node, string at, Action<string, JsonNode?> visit)
    {
        if (node is JsonObject obj)
        {
            foreach (var (name, value) in obj)
            {
                string place = at + "." + name;
                // A pair of numbers is a position, one value, unset at the origin.
                if (IsPair(value))
                {
                    visit(place, value![0]!.ToJsonString() == "0" && value[1]!.ToJsonString() == "0" ? null : value);
                    continue;
                }

                visit(place, value);
                if (value != null)
                    Walk(value, place, visit);
            }
        }
        else if (node is JsonArray array)
        {
            foreach (JsonNode? item in array)
            {
                if (item is JsonObject or JsonArray)
                    Walk(item, at + "[]", visit);
            }
        }
    }

    private static bool IsPair(JsonNode? value) =>
        value is JsonArray { Count: 2 } pair && pair.All(v => v is JsonValue plain && plain.GetValueKind() == JsonValueKind.Number);
}
