using System.Globalization;
using System.Text;
using Platform.Mathx;
using Rts.Simulation.Data;
using Rts.Simulation.Save;

namespace Rts.Presentation.UI;

/// <summary>The texts of the victory popup and the game-over overlay.</summary>
public static class HudPopupTexts
{
    /// <summary>Colour of a won result.</summary>
    public static readonly Color WonColor = new(0.5f, 0.95f, 0.55f, 1f);

    /// <summary>Colour of a mission left without winning.</summary>
    public static readonly Color LeftColor = new(0.6f, 0.8f, 1f, 1f);

    /// <summary>Colour of a defeat or a draw.</summary>
    public static readonly Color LostColor = new(1f, 0.55f, 0.45f, 1f);

    /// <summary>The victory popup's text; without a way to leave it asks for a launch pad.</summary>
    public static string Victory(bool byObjectives, bool canLeave) =>
        (byObjectives ? "Every objective is done" : "Every rival is beaten")
        + (canLeave
            ? ": the mission is won.\nLaunch more gold first if you like; leaving on the rocket ends the mission."
            : ": the mission is won.\n<color=#ffd966>To leave, build a launch pad (the command post's trade upgrade)</color>, then leave on its rocket.");

    /// <summary>
    /// The result head of the game-over overlay and its colour. A match over without a winner is a draw for a player
    /// still standing; a defeated player reads why.
    /// </summary>
    public static (string Text, Color Color) Result(bool left, bool won, string? planetName, bool noWinner, bool defeated,
        string? defeatReason)
    {
        if (left)
        {
            string head = won ? "<b>Victory!</b>\n<size=30>Every rival beaten; you left " : "<b>Mission ended</b>\n<size=30>You left ";
            string planet = string.IsNullOrEmpty(planetName) ? "the planet" : planetName;
            return (head + planet + " on the rocket</size>", won ? WonColor : LeftColor);
        }

        if (won)
            return ("<b>Victory!</b>", WonColor);
        string text = noWinner && !defeated ? "<b>Draw</b>" : "<b>Defeat</b>";
        if (defeated)
            text += "\n<size=30>" + defeatReason + "</size>";
        return (text, LostColor);
    }

    /// <summary>The money line: money banked, and what this mission added (never below 0).</summary>
    public static string Money(long banked, long moneyNow, long moneyAtStart) =>
        string.Format(CultureInfo.InvariantCulture, "<color=#8fe38f>Money banked: <b>${0}</b></color>  ", banked)
        + string.Format(CultureInfo.InvariantCulture,
            "<color=#9fb3c8>(+${0} this mission from rockets and objectives; gold and mineral aren't kept)</color>",
            Math.Max(0, moneyNow - moneyAtStart));

    /// <summary>The objectives part: the command-post penalty line first when the post was lost, then the results.</summary>
    public static string Objectives(bool lostCommandPost, long penalty, string? results)
    {
        string? line = lostCommandPost
            ? string.Format(CultureInfo.InvariantCulture,
                "<color=#ff8a70><b>Penalty: -${0}</b> ({1}% of the money earned this mission; your banked money is safe)</color>",
                penalty, VictorySystem.CommandPostLossPenaltyPercent)
            : null;
        if (line != null && !string.IsNullOrEmpty(results))
            return line + "\n" + results;
        return line ?? results ?? string.Empty;
    }

    /// <summary>
    /// The items part: what went to the vault and what was lost; empty when neither. Unknown item ids are skipped.
    /// </summary>
    public static string Items(GameData data, IReadOnlyList<(string Id, int Count)>? banked, ItemDef? veteranItem,
        IReadOnlyList<ItemDef>? challengeItems)
    {
        ArgumentNullException.ThrowIfNull(data);
        var vault = new List<string>();
        var lost = new List<string>();
        foreach ((string id, int count) in banked ?? [])
        {
            if (id == null || !data.Items.TryGet(id, out ItemDef? item))
                continue;
            int copies = Math.Abs(count);
            string entry = ItemText.Name(item) + (copies >= 2 ? string.Format(CultureInfo.InvariantCulture, " ×{0}", copies) : "");
            (count > 0 ? vault : lost).Add(entry);
        }

        if (veteranItem != null)
            vault.Add(ItemText.Name(veteranItem) + " <color=#9fb3c8>(Veteran win)</color>");
        foreach (ItemDef item in challengeItems ?? [])
            vault.Add(ItemText.Name(item) + " <color=#9fb3c8>(challenge won)</color>");

        var text = new StringBuilder();
        if (vault.Count > 0)
            text.Append("<color=#8fe38f>Items to the vault:</color> ").Append(string.Join(", ", vault));
        if (vault.Count > 0 && lost.Count > 0)
            text.Append('\n');
        if (lost.Count > 0)
            text.Append("<color=#ff8a70>Items lost:</color> ").Append(string.Join(", ", lost));
        return text.ToString();
    }
}
