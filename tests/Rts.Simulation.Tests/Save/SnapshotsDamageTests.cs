using System.Text.Json.Nodes;
using Rts.Simulation.Save;
using Rts.Simulation.Tests.TestSupport;

namespace Rts.Simulation.Tests.Save;

/// <summary>
/// A damaged mission file, whatever is wrong with it, ends in the one failure the menu can show: every value of a
/// saved world is replaced in turn by values of other kinds and sizes, and reading and restoring either succeed or
/// raise <see cref="SnapshotException"/>.
/// </summary>
public class SnapshotsDamageTests
{
    private static readonly string[] Replacements = ["null", "-1", "2147483647", "1025", "\"x\"", "[]", "{}", "[[1,2]]"];

    [Fact]
    public void EveryDamagedValueEndsInASnapshotExceptionOrALoadedMission()
    {
        string saved = new MissionSave { Sim = SaveTestWorld.Snapshot() }.ToJson();
        var crashes = new List<string>();
        int tried = 0;
        foreach (string path in Paths(JsonNode.Parse(saved)!, "$"))
        {
            foreach (string replacement in Replacements)
            {
                tried++;
                string damaged = Replace(saved, path, replacement);
                try
                {
                    GameSimulation sim = Snapshots.Restore(AssetsCoreData.Data, MissionSave.FromJson(damaged).Sim);
                    try
                    {
                        for (int t = 0; t < 6; t++)
                            sim.Tick();
                    }
                    catch (Exception e)
                    {
                        crashes.Add("TICK " + path + " = " + replacement + ": " + e.GetType().Name + ": " + e.Message);
                    }
                }
                catch (SnapshotException)
                {
                }
                catch (Exception e)
                {
                    crashes.Add(path + " = " + replacement + ": " + e.GetType().Name + ": " + e.Message);
                }
            }
        }

        Assert.True(tried > 4000, "too few values tried: " + tried);
        Assert.True(crashes.Count == 0, string.Join("\n", crashes.Distinct().Take(40)));
    }

    // Every member of every object and every record of a list, but of a list of plain values only the first, as a
    // path of names and indexes.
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

    private static string Replace(string json, string path, string replacement)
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
