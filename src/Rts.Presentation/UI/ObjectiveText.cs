using System.Globalization;
using System.Text;
using Rts.Simulation;
using Rts.Simulation.Save;

namespace Rts.Presentation.UI;

/// <summary>The player's texts of mission objectives: sentences, the HUD panel, game-over lines, the briefing and the one-line list.</summary>
public static class ObjectiveText
{
    /// <summary>The rivals' colour names by player id, in the order of the player colours.</summary>
    public static readonly IReadOnlyList<string> ColorNames =
        Array.AsReadOnly(new[] { "blue", "red", "green", "yellow", "purple", "orange", "cyan", "pink" });

    private const string Dot = " · ";

    /// <summary>One objective as a sentence.</summary>
    public static string Describe(MissionObjective o)
    {
        ArgumentNullException.ThrowIfNull(o);
        return o.Kind switch
        {
            ObjectiveKind.GatherGold => "Gather " + Number(o.Target) + " gold",
            ObjectiveKind.DestroyPools => o.Target == 1 ? "Destroy the ooze pool" : "Destroy all " + Number(o.Target) + " ooze pools",
            ObjectiveKind.EliminateRival => "Defeat the " + ColorName(o.TargetPlayer) + " commander",
            ObjectiveKind.EliminateAllRivals => "Defeat all " + Number(o.Target) + " rival commanders",
            ObjectiveKind.HuntSlimes => "Destroy " + Number(o.Target) + " slimes",
            ObjectiveKind.RecoverRelic => "Recover the relic (circled on the minimap)",
            ObjectiveKind.CollectItems => "Collect " + Number(o.Target) + " items (destroy rivals' item carriers)",
            _ => o.Kind.ToString(),
        };
    }

    /// <summary>The colour name of a player; any id, negative ones too, wraps into the eight colours.</summary>
    public static string ColorName(int player) => ColorNames[((player % 8) + 8) % 8];

    /// <summary>The HUD's objective panel, or null when the mission has no objectives.</summary>
    public static string? Panel(GameSimulation sim)
    {
        ArgumentNullException.ThrowIfNull(sim);
        IReadOnlyList<MissionObjective> all = sim.Objectives.All;
        if (all.Count == 0)
            return null;
        var text = new StringBuilder("<b>Objectives</b>");
        foreach (MissionObjective o in all)
        {
            text.Append('\n');
            string description = Describe(o);
            if (o.DoneBefore)
            {
                text.Append("<color=#7d8790>Done earlier: ").Append(description).Append("</color>");
            }
            else if (o.Completed)
            {
                text.Append("<color=#8fe38f>Done: ").Append(description).Append("  +$").Append(Number(o.Bonus)).Append("</color>");
            }
            else
            {
                text.Append(description);
                if (o.Kind != ObjectiveKind.EliminateRival)
                    text.Append(" <color=#9fb3c8>").Append(Number(sim.Objectives.Progress(sim, o))).Append('/').Append(Number(o.Target)).Append("</color>");
                text.Append("  <color=#8fe38f>$").Append(Number(o.Bonus)).Append("</color>");
            }
        }

        return text.ToString();
    }

    /// <summary>The objective lines under the game-over popup (no title), or null without objectives.</summary>
    public static string? Results(GameSimulation sim)
    {
        ArgumentNullException.ThrowIfNull(sim);
        IReadOnlyList<MissionObjective> all = sim.Objectives.All;
        if (all.Count == 0)
            return null;
        var text = new StringBuilder();
        foreach (MissionObjective o in all)
        {
            if (text.Length > 0)
                text.Append('\n');
            string description = Describe(o);
            if (o.DoneBefore)
            {
                text.Append("<color=#7d8790><b>Done earlier:</b> ").Append(description).Append("</color>");
            }
            else if (o.Completed)
            {
                text.Append("<color=#8fe38f><b>Done:</b> ").Append(description).Append("  <b>+$").Append(Number(o.Bonus)).Append("</b></color>");
            }
            else
            {
                text.Append("<color=#ff9b85><b>Failed:</b> ").Append(description);
                if (o.Kind != ObjectiveKind.EliminateRival)
                    text.Append(" (").Append(Number(sim.Objectives.Progress(sim, o))).Append('/').Append(Number(o.Target)).Append(')');
                text.Append("  <color=#6f7f8f>$").Append(Number(o.Bonus)).Append("</color></color>");
            }
        }

        return text.ToString();
    }

    /// <summary>The toast shown when a mission starts, or null without objectives.</summary>
    public static string? Briefing(GameSimulation sim)
    {
        ArgumentNullException.ThrowIfNull(sim);
        return sim.Objectives.All.Count == 0 ? null : "Mission objectives: " + List(sim.Objectives.All);
    }

    /// <summary>The objectives on one line, joined by a middle dot; the empty text for none.</summary>
    public static string List(IReadOnlyList<MissionObjective> all)
    {
        ArgumentNullException.ThrowIfNull(all);
        var text = new StringBuilder();
        foreach (MissionObjective o in all)
        {
            if (text.Length > 0)
                text.Append(Dot);
            if (o.DoneBefore)
                text.Append("<color=#7d8790>").Append(Describe(o)).Append(" (done earlier)</color>");
            else
                text.Append(Describe(o)).Append(" <color=#8fe38f>(+$").Append(Number(o.Bonus)).Append(")</color>");
        }

        return text.ToString();
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
