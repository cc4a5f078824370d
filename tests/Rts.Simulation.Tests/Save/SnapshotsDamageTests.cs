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
        foreach (string path in JsonPaths.Of(saved))
        {
            foreach (string replacement in Replacements)
            {
                tried++;
                string damaged = JsonPaths.Replace(saved, path, replacement);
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
}
