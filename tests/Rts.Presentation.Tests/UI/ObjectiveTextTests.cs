/*
 * Pins the exact wording and colour tags that ObjectiveText produces for objectives in the in-game
 * panel, the results, the briefing and the plain list. Describe supplies the bare sentence, and
 * the other texts put progress, bonus and state around it. The tests build a match, replace its
 * objectives and compare whole strings, so any change to wording, spacing or colour has to be
 * repeated here.
 */
using Rts.Presentation.Tests.TestSupport;
using Rts.Presentation.UI;
using Rts.Simulation.Save;
using static Rts.Presentation.Tests.TestSupport.UiTextsData;

namespace Rts.Presentation.Tests.UI;

public class ObjectiveTextTests
{
    /// <summary>
    /// The rows cover the singular and plural for pools, and rival numbers outside the usual range:
    /// 9 reads as red like 1, and -1 as pink like 7, which fits counting round in eights. An
    /// undefined kind falls back to its number.
    /// </summary>
    [Theory]
    [InlineData(ObjectiveKind.GatherGold, 1500, -1, "Gather 1500 gold")]
    [InlineData(ObjectiveKind.DestroyPools, 1, -1, "Destroy the ooze pool")]
    [InlineData(ObjectiveKind.DestroyPools, 3, -1, "Destroy all 3 ooze pools")]
    [InlineData(ObjectiveKind.EliminateRival, 1, 1, "Defeat the red commander")]
    [InlineData(ObjectiveKind.EliminateRival, 1, 7, "Defeat the pink commander")]
    [InlineData(ObjectiveKind.EliminateRival, 1, 9, "Defeat the red commander")]
    [InlineData(ObjectiveKind.EliminateRival, 1, -1, "Defeat the pink commander")]
    [InlineData(ObjectiveKind.EliminateAllRivals, 2, -1, "Defeat all 2 rival commanders")]
    [InlineData(ObjectiveKind.HuntSlimes, 12, -1, "Destroy 12 slimes")]
    [InlineData(ObjectiveKind.RecoverRelic, 1, -1, "Recover the relic (circled on the minimap)")]
    [InlineData(ObjectiveKind.CollectItems, 3, -1, "Collect 3 items (destroy rivals' item carriers)")]
    [InlineData((ObjectiveKind)42, 1, -1, "42")]
    public void Describe_writes_one_sentence_per_kind(ObjectiveKind kind, int target, int rival, string expected)
    {
        // The bonus of 100 appears in none of the expected sentences; the texts built around
        // Describe add it.
        Assert.Equal(expected, ObjectiveText.Describe(Objective(kind, target, 100, targetPlayer: rival)));
    }

    [Fact]
    public void A_match_without_objectives_has_no_panel_results_or_briefing()
    {
        // Panel, Results and Briefing give null when there is nothing to show, whereas List gives
        // an empty string.
        var sim = Match();
        Assert.Null(ObjectiveText.Panel(sim));
        Assert.Null(ObjectiveText.Results(sim));
        Assert.Null(ObjectiveText.Briefing(sim));
        Assert.Equal("", ObjectiveText.List([]));
    }

    [Fact]
    public void An_open_gold_objective_shows_its_progress_and_bonus_and_fails_with_them()
    {
        var sim = Match();
        SetObjectives(sim, Objective(ObjectiveKind.GatherGold, 1500, 250));
        // Gold is counted in thousandths: 600,999 is 600.999 gold and shows as 600, cut off and
        // not rounded up to 601.
        sim.Players[0].GoldGatheredMilli = 600_999;

        Assert.Equal("<b>Objectives</b>\nGather 1500 gold <color=#9fb3c8>600/1500</color>  <color=#8fe38f>$250</color>",
            ObjectiveText.Panel(sim));
        // Results treats an objective that is still open as failed and greys out its bonus.
        Assert.Equal("<color=#ff9b85><b>Failed:</b> Gather 1500 gold (600/1500)  <color=#6f7f8f>$250</color></color>",
            ObjectiveText.Results(sim));
    }

    [Fact]
    public void A_rival_objective_shows_no_progress_count()
    {
        var sim = Match();
        // The target is a single commander, so a count such as 0/1 is left out of both texts.
        SetObjectives(sim, Objective(ObjectiveKind.EliminateRival, 1, 300, targetPlayer: 1));

        Assert.Equal("<b>Objectives</b>\nDefeat the red commander  <color=#8fe38f>$300</color>", ObjectiveText.Panel(sim));
        Assert.Equal("<color=#ff9b85><b>Failed:</b> Defeat the red commander  <color=#6f7f8f>$300</color></color>",
            ObjectiveText.Results(sim));
    }

    [Fact]
    public void Done_and_done_earlier_objectives_read_so_in_every_text()
    {
        var sim = Match();
        // The first objective carries both flags, and done earlier wins over done. Its bonus of 0
        // is not printed.
        SetObjectives(sim,
            Objective(ObjectiveKind.HuntSlimes, 12, 0, completed: true, doneBefore: true),
            Objective(ObjectiveKind.DestroyPools, 2, 180, completed: true));

        Assert.Equal("<b>Objectives</b>\n<color=#7d8790>Done earlier: Destroy 12 slimes</color>\n" +
            "<color=#8fe38f>Done: Destroy all 2 ooze pools  +$180</color>", ObjectiveText.Panel(sim));
        Assert.Equal("<color=#7d8790><b>Done earlier:</b> Destroy 12 slimes</color>\n" +
            "<color=#8fe38f><b>Done:</b> Destroy all 2 ooze pools  <b>+$180</b></color>", ObjectiveText.Results(sim));
        // The briefing does not mark the completed pool objective as done; it only offers its
        // bonus. Entries are joined on one line by a dot, where the panel and results use line
        // breaks.
        Assert.Equal("Mission objectives: <color=#7d8790>Destroy 12 slimes (done earlier)</color> · " +
            "Destroy all 2 ooze pools <color=#8fe38f>(+$180)</color>", ObjectiveText.Briefing(sim));
    }
}
