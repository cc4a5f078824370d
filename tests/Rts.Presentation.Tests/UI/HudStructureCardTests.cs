/*
 * Checks the title, buttons and queue strip that the card shows for a selected structure, and the
 * commands its buttons issue. Selecting places a structure, selects it and fills the card; a test
 * then reads the captions or invokes a click handler and looks at the issued commands. The card
 * does not follow state by itself here, so after a click or a changed field Rebuild has to run
 * before titles, captions or buttons are read again. Time is the match helper's Now, which the
 * tests move by hand.
 */
using Rts.Presentation.Tests.TestSupport;
using Rts.Presentation.UI;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;

namespace Rts.Presentation.Tests.UI;

public class HudStructureCardTests
{
    private static HudCardMatch Selecting(string id, bool complete = true) => Selecting(id, complete, out _);

    private static HudCardMatch Selecting(string id, bool complete, out Structure s)
    {
        var m = new HudCardMatch();
        s = m.Place(id, 4, 4, complete);
        m.Settle();
        m.Driver.SelectStructure(s);
        Rebuild(m);
        return m;
    }

    private static void Rebuild(HudCardMatch m)
    {
        // BeginRebuild must come before Fill. Its key joins the selected unit ids with the
        // selected structure, so it changes with the selection.
        m.Card.BeginRebuild(string.Join(",", m.Selection.Selected) + "|" + m.Selection.SelectedStructure);
        m.Card.Fill();
    }

    [Fact]
    public void A_factory_under_construction_shows_its_progress_and_only_deselect()
    {
        using var m = Selecting("factory", false);
        // The numbers are matched by pattern, which keeps the test independent of the structure's
        // health and of how far building has got.
        Assert.Matches(@"^<b>Factory</b> · under construction \d+% · \d+/\d+ hp$", m.Card.Title.ToString());
        Assert.Equal(["Deselect"], m.Captions);
    }

    [Fact]
    public void A_factory_offers_its_production_tabs_and_the_designer()
    {
        using var m = Selecting("factory");
        Assert.StartsWith("<b>Factory</b> · right-click the ground for rally point", m.Card.Title.ToString());
        // Captions hold the name on the first line and smaller details below it, so only the first
        // lines are compared as names.
        List<string> firstLines = m.Captions.Select(c => c.Split('\n')[0]).ToList();
        Assert.Equal(["Builders", "Short", "Medium", "Long", "Design…", "Deselect"], firstLines);
        Assert.StartsWith("Builders\n<size=18>", m.Captions[0]);
        Assert.DoesNotContain("range · ", m.Captions[0]);
        Assert.StartsWith("Short\n<size=18>range · ", m.Captions[1]);
        // A tab can be clicked unless its design count is 0. The count closes the caption, after
        // "· " on the range tabs and directly after the size tag on Builders, so both endings are
        // tested.
        foreach (GameHud.CardButton tab in m.Card.Buttons.Take(4))
            Assert.Equal(!tab.Text.EndsWith("· 0</size>", StringComparison.Ordinal) && !tab.Text.EndsWith(">0</size>", StringComparison.Ordinal), tab.Interactable);
    }

    [Fact]
    public void A_tab_lists_its_designs_with_unit_counts_and_produces_on_a_tap()
    {
        using var m = Selecting("factory", true, out Structure factory);
        // An empty tab is disabled, so the first one that can be clicked is certain to have
        // designs.
        GameHud.CardButton tab = m.Card.Buttons.First(b => b.Interactable);
        tab.OnClick!();
        Rebuild(m);
        Assert.Equal("Back", m.Card.Buttons[0].Text);
        // Back takes index 0, which puts the first design at index 1.
        GameHud.CardButton design = m.Card.Buttons[1];
        Assert.Equal("0", design.Count);
        design.OnClick!();
        var cmd = Assert.IsType<ProduceCommand>(Assert.Single(m.Issued));
        Assert.Equal(factory.Id, cmd.StructureId);
        Assert.Equal(1, cmd.Count);
    }

    [Fact]
    public void An_idle_lab_counts_every_topic_of_the_game()
    {
        using var m = Selecting("research_lab");
        // The total is the whole research list, not just the topics available now, and the
        // expected number is worked out from the same data.
        int done = m.Sim.Data.Research.All.Count(m.Me.HasCompleted);
        string name = m.Sim.Data.Structures.Get("research_lab").Name!;
        Assert.Equal($"<b>{name}</b> · idle ({done}/{m.Sim.Data.Research.Count} done)", m.Card.Title.ToString());
        Assert.Equal(["Research…", "Deselect"], m.Captions);
    }

    [Fact]
    public void Research_opens_the_panel_for_the_lab_and_hide_closes_it_by_the_player()
    {
        using var m = Selecting("research_lab", true, out Structure lab);
        bool open = false;
        // The start value -1 differs from the lab's id, so the later check shows that the callback
        // ran with the right one.
        int openedFor = -1, closed = 0;
        // A local flag plays the part of the research panel. The card asks this callback while it
        // is filled and offers either the opening or the hiding button, so Rebuild must follow
        // each change of the flag.
        m.Card.ResearchPanelOpen = () => open;
        m.Card.OpenResearch = id => { openedFor = id; open = true; };
        m.Card.CloseResearchByPlayer = () => { closed++; open = false; };
        Rebuild(m);
        m.Button("Research").OnClick!();
        Assert.Equal(lab.Id, openedFor);
        Rebuild(m);
        m.Button("Hide\nresearch").OnClick!();
        Assert.Equal(1, closed);
    }

    [Fact]
    public void A_command_post_title_carries_the_unit_count()
    {
        using var m = Selecting("command_center");
        // The expected counts are read from the player's state, so the test does not depend on the
        // starting army.
        Assert.EndsWith($" hp · units {m.Me.PopulationUsed}/{m.Me.PopulationCap}", m.Card.Title.ToString());
    }

    [Fact]
    public void An_empty_launch_pad_with_nothing_switched_on_cannot_launch()
    {
        using var m = Selecting("launch_pad", true, out Structure pad);
        pad.Rocket.LoadMineral = false;
        pad.Rocket.LoadGold = false;
        Rebuild(m);
        Assert.Equal($"<b>{pad.Def.Name}</b> · loading nothing (switch mineral or gold on) · nothing aboard (0/{pad.Def.TradeCargo}) · 0 sent",
            m.Card.Title.ToString());
        Assert.False(m.Button("Launch\n").Interactable);
        m.Button("Mineral: off").OnClick!();
        var cmd = Assert.IsType<SetCargoCommand>(Assert.Single(m.Issued));
        // The command carries both switches and not only the one clicked: mineral turns on and
        // gold is sent as it was, off.
        Assert.Equal((true, false), (cmd.Mineral, cmd.Gold));
    }

    [Fact]
    public void Two_taps_within_three_seconds_leave_and_farther_apart_only_arm()
    {
        using var m = Selecting("launch_pad");
        m.Card.LaunchAndLeave();
        // The first tap arms leaving for three seconds. After 3.5 it has run out, so the second
        // tap only arms again and no command is issued; a third tap 1 second later falls inside
        // the new window and leaves.
        m.Now += 3.5;
        m.Card.LaunchAndLeave();
        Assert.Empty(m.Issued);
        Rebuild(m);
        Assert.Contains(m.Captions, c => c.StartsWith("Click again", StringComparison.Ordinal));
        m.Now += 1;
        m.Card.LaunchAndLeave();
        Assert.IsType<LeaveMissionCommand>(Assert.Single(m.Issued));
    }

    [Fact]
    public void A_refused_leave_is_never_armed_and_says_why()
    {
        using var m = Selecting("launch_pad");
        m.Sim.Match.IsOver = true;
        m.Card.LaunchAndLeave();
        m.Card.LaunchAndLeave();
        // Each tap gives the reason again, which shows that the refusal is checked before arming;
        // LeaveArmedUntil therefore stays at 0.
        Assert.Equal(["Can't leave: the mission is over.", "Can't leave: the mission is over."], m.Toasts);
        Assert.Empty(m.Issued);
        Assert.Equal(0, m.Card.LeaveArmedUntil);
    }

    [Fact]
    public void The_queue_strip_lists_items_with_progress_and_removes_by_index()
    {
        using var m = Selecting("factory", true, out Structure factory);
        var design = m.Me.Designs.Entries[0].Design;
        // The paid item counts as started and shows its percentage, even at 0%, while the unpaid
        // one below reads "queued".
        factory.Production!.Items.Add(new ProductionItem(design) { Paid = true, Progress = 0 });
        factory.Production.Items.Add(new ProductionItem(design));
        Rebuild(m);
        Assert.Equal(["Queue 0", "Queue 1"], m.Card.Queue.Select(q => q.Name));
        string name = GameHud.Short(m.Card.DesignName(design));
        Assert.Equal(name + "\n<size=18>0%  x</size>", m.Card.Queue[0].Text);
        Assert.Equal(name + "\n<size=18>queued  x</size>", m.Card.Queue[1].Text);
        m.Card.Queue[1].OnClick();
        var cmd = Assert.IsType<CancelProductionCommand>(Assert.Single(m.Issued));
        // Both items have the same design, so only the position tells them apart: the second entry
        // must send index 1.
        Assert.Equal((factory.Id, 1), (cmd.StructureId, cmd.Index));
    }
}
