using System.Text.Json.Nodes;

namespace Rts.Simulation.Tests.TestSupport;

/// <summary>The values of a JSON text by path, to damage or change them one at a time.</summary>
internal static class JsonPaths
{
    /// <summary>
    /// Every member of every object and every record of a list in the text, but of a list of plain values only the
    /// first, as a path of names and indexes from "$".
    /// </summary>
    public static IEnumerable<string> Of(string json) => Paths(JsonNode.Parse(json)!, "$");

    private static IEnumerable<string> Paths(JsonNode node, string at)
    {
        if (node is JsonObject obj)
        {
            foreach (var (name, value) in obj)
            {
                foreach (string inner in PathsTo(value, at + "." + name))
                    yield return inner;
            }
        }
        else if (node is JsonArray array)
        {
            int count = array.Count > 0 && array[0] is JsonObject ? array.Count : Math.Min(1, array.Count);
            for (int i = 0; i < count; i++)
            {
                foreach (string inner in PathsTo(array[i], at + "[" + i + "]"))
                    yield return inner;
            }
        }
    }

    private static IEnumerable<string> PathsTo(JsonNode? value, string path)
    {
        yield return path;
        if (value == null)
            yield break;
        foreach (string inner in Paths(value, path))
            yield return inner;
    }

    /// <summary>The text with the value at the path replaced by the given JSON.</summary>
    public static string Replace(string json, string path, string replacement)
    {
        JsonNode root = JsonNode.Parse(json)!;
        JsonNode parent = root;
        var steps = new List<string>();
        foreach (string part in path[2..].Split('.'))
        {
            int bracket = part.IndexOf('[', StringComparison.Ordinal);
            steps.Add(bracket < 0 ? part : part[..bracket]);
            for (int i = bracket; i >= 0; i = part.IndexOf('[', i + 1))
                steps.Add(part[i..(part.IndexOf(']', i) + 1)]);
        }

        for (int i = 0; i < steps.Count - 1; i++)
            parent = Step(parent, steps[i]);
        JsonNode? value = JsonNode.Parse(replacement);
        string last = steps[^1];
        if (last.StartsWith('['))
            parent.AsArray()[Index(last)] = value;
        else
            parent.AsObject()[last] = value;
        return root.ToJsonString();
    }

    private static JsonNode Step(JsonNode node, string step) => step.StartsWith('[') ? node[Index(step)]! : node[step]!;

    private static int Index(string step) => int.Parse(step[1..^1], System.Globalization.CultureInfo.InvariantCulture);
}
