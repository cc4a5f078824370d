/*
 * Drives the HUD of a running test match to check how the designer, the research list, the detail
 * panel and the preview open, close and make room for each other. A test usually places a
 * structure beside the headquarters, selects it through the driver, and calls Poll so that the
 * HUD's periodic refresh reacts to the selection. It then clicks card or quick-select buttons and
 * reads the panels' state. Some results are there at once after a click, while others, such as the
 * preview's visibility, are read after another frame.
 */
using Platform.Core;
using Platform.UI;
using Rts.Presentation.Tests.TestSupport;
using Rts.Presentation.UI;
using Rts.Simulation;
using Rts.Simulation.Entities;
using SimCore;

namespace Rts.Presentation.Tests.UI;

public class HudPanelsTests
{
    [Fact]
    public void The_designer_opens_from_the_factory_card_and_the_research_button_swaps_it_for_the_research_list()
    {
        using var hud = new HudTestMatch();
        Structure factory = PlaceNearHeadquarters(hud, "factory");
        hud.Driver.SelectStructure(factory);
        Poll(hud);

        // The handler is invoked directly, so no pointer input is simulated. The Poll above is
        // needed first, because the button exists only once the card has been filled for the
        // selected factory.
        CardButton(hud, "Design…").OnClick!();
        Assert.True(hud.Hud.Designer!.IsOpen);
        Assert.False(hud.Hud.Research!.IsOpen);
        // The preview and the detail panel are read after a further frame, whereas the two IsOpen
        // flags above already hold right after the click.
        hud.Host.Step(1);
        Assert.True(hud.Hud.Preview!.Frame.SceneObject.ActiveSelf);
        Assert.False(hud.Hud.Details!.IsShown);

        Press(hud, "Research");
        Assert.True(hud.Hud.Research.IsOpen);
        // A LabId of 0 means the list is for all labs and not for one selected lab.
        Assert.Equal(0, hud.Hud.Research.LabId);
        Assert.False(hud.Hud.Designer.IsOpen);
        hud.Host.Step(1);
        Assert.False(hud.Hud.Preview.Frame.SceneObject.ActiveSelf);

        Poll(hud);
        CardButton(hud, "Design…").OnClick!();
        Assert.True(hud.Hud.Designer.IsOpen);
        Assert.False(hud.Hud.Research.IsOpen);
        Assert.Empty(hud.Match.Test.Lines(LogLevel.Error));
    }

    [Fact]
    public void A_change_of_the_design_library_rebuilds_the_open_designer_at_the_next_refresh()
    {
        using var hud = new HudTestMatch();
        GameSimulation sim = hud.Runner.Simulation!;
        Structure factory = PlaceNearHeadquarters(hud, "factory");
        hud.Driver.SelectStructure(factory);
        Poll(hud);
        hud.Hud.OpenDesigner();
        Rts.Simulation.Economy.DesignEntry entry = sim.Players[hud.Runner.LocalPlayer].Designs.Entries[0];
        // Checked before the rename so that finding the name later proves a change.
        Assert.DoesNotContain(DesignerTexts(hud), t => t.Contains("Renamed Rover", StringComparison.Ordinal));

        sim.Issue(new Rts.Simulation.Economy.RenameDesignCommand { PlayerId = hud.Runner.LocalPlayer, DesignId = entry.Id, Name = "Renamed Rover" });
        // These frames have to cover both the simulation carrying out the command and the HUD
        // refresh. The designer is not reopened, so the new name can appear only if the open panel
        // was rebuilt.
        Poll(hud);
        Assert.True(hud.Hud.Designer!.IsOpen);
        Assert.Contains(DesignerTexts(hud), t => t.Contains("Renamed Rover", StringComparison.Ordinal));
    }

    [Fact]
    public void Selecting_an_idle_lab_opens_its_list_and_hiding_it_from_the_card_deselects_the_lab()
    {
        using var hud = new HudTestMatch();
        Structure lab = PlaceNearHeadquarters(hud, "research_lab");
        hud.Driver.SelectStructure(lab);
        Poll(hud);
        Assert.True(hud.Hud.Research!.IsOpen);
        Assert.Equal(lab.Id, hud.Hud.Research.LabId);

        // The first refresh opened the list; this one lets the card catch up and offer the button
        // that hides it. The caption is matched exactly, including its line break.
        Poll(hud);
        CardButton(hud, "Hide\nresearch").OnClick!();
        Assert.False(hud.Hud.Research.IsOpen);
        // A SelectedStructure of 0 means that no structure is selected.
        Assert.Equal(0, hud.Driver.Controller.SelectedStructure);
    }

    [Fact]
    public void A_busy_lab_does_not_open_the_list_and_selecting_another_building_closes_a_list_opened_for_a_lab()
    {
        using var hud = new HudTestMatch();
        GameSimulation sim = hud.Runner.Simulation!;
        Structure idle = PlaceNearHeadquarters(hud, "research_lab");
        Structure busy = PlaceNearHeadquarters(hud, "research_lab");
        // Writing the topic straight into the lab makes it busy without paying for research or
        // waiting for a command.
        busy.Research!.Topic = sim.Data.Research.All[0];

        hud.Driver.SelectStructure(idle);
        Poll(hud);
        // The list must really be open for the idle lab first, or its being closed below would
        // prove nothing.
        Assert.Equal(idle.Id, hud.Hud.Research!.LabId);

        hud.Driver.SelectStructure(busy);
        Poll(hud);
        Assert.False(hud.Hud.Research.IsOpen);
    }

    [Fact]
    public void The_research_button_switches_a_one_lab_list_to_all_labs_then_closes_it()
    {
        using var hud = new HudTestMatch();
        Structure lab = PlaceNearHeadquarters(hud, "research_lab");
        hud.Driver.SelectStructure(lab);
        Poll(hud);
        Assert.Equal(lab.Id, hud.Hud.Research!.LabId);

        // The button is not a plain toggle: with the list open for one lab, the first press widens
        // it to all labs (LabId 0), and only the next press closes it.
        Press(hud, "Research");
        Assert.True(hud.Hud.Research.IsOpen);
        Assert.Equal(0, hud.Hud.Research.LabId);
        Press(hud, "Research");
        Assert.False(hud.Hud.Research.IsOpen);
    }

    [Fact]
    public void The_detail_panel_names_a_selected_unit_and_hides_while_the_research_list_covers_its_place()
    {
        using var hud = new HudTestMatch();
        GameSimulation sim = hud.Runner.Simulation!;
        Unit unit = hud.Driver.Controller.OwnUnits().First();
        hud.Driver.Controller.SelectUnits([unit.Id]);
        hud.Host.Step(1);
        Assert.True(hud.Hud.Details!.IsShown);
        // The title carries the shortened design name, so the expected text goes through the same
        // GameHud.Short and is matched as a part of the title.
        Assert.Contains(GameHud.Short(DetailPanel.DesignName(sim, unit.Owner, unit.Template)), hud.Hud.Details.TitleText);

        Press(hud, "Research");
        hud.Host.Step(1);
        Assert.False(hud.Hud.Details.IsShown);
    }

    [Fact]
    public void The_research_glow_pulses_until_the_button_is_pressed()
    {
        using var hud = new HudTestMatch();
        Image glow = hud.Find("Done Glow").GetComponent<Image>()!;
        Assert.False(glow.Enabled);

        hud.Hud.PulseResearch();
        hud.Host.Step(1);
        Assert.True(glow.Enabled);
        // The bounds are the glow's swing from 0.15 to 0.95, widened by 0.001 for rounding,
        // because the test does not control at which point of the pulse the frame falls.
        Assert.InRange(glow.Color.A, 0.149f, 0.951f);
        Assert.Equal(GameHud.ResearchGlowColor.R, glow.Color.R);

        Press(hud, "Research");
        hud.Host.Step(1);
        Assert.False(glow.Enabled);
        // Both the image and the pulsing state are checked, since a glow that is only hidden could
        // come back on a later frame.
        Assert.False(hud.Hud.ResearchPulsing);
    }

    [Fact]
    public void The_research_glow_stops_once_research_is_under_way_again()
    {
        using var hud = new HudTestMatch();
        Structure lab = PlaceNearHeadquarters(hud, "research_lab");
        hud.Hud.PulseResearch();
        hud.Host.Step(1);
        lab.Research!.Topic = hud.Runner.Simulation!.Data.Research.All[0];
        // Six frames are twice what Poll waits, which gives the HUD time to notice that the lab
        // has a topic.
        hud.Host.Step(6);
        Assert.False(hud.Hud.ResearchPulsing);
        Assert.False(hud.Find("Done Glow").GetComponent<Image>()!.Enabled);
    }

    /// <summary>
    /// The cases fit 0.55 + 0.4 * sin(6 * now): at pi/12 the sine is 1, giving 0.95, and at pi/4 it
    /// is -1, giving 0.15.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.55f)]
    [InlineData(Math.PI / 12, 0.95f)]
    [InlineData(Math.PI / 4, 0.15f)]
    public void The_glow_swings_between_a_faint_and_a_strong_yellow(double now, float alpha) =>
        Assert.Equal(alpha, GameHud.GlowAlpha(now), 1e-3f);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_panels_dock_on_the_side_away_from_the_minimap(bool mapRight)
    {
        using var hud = new HudTestMatch();
        // The old side is kept and put back in the finally block, so a failed assertion does not
        // leave the changed setting behind.
        bool before = hud.Hud.Settings.MinimapOnRight;
        hud.Hud.Settings.MinimapOnRight = mapRight;
        try
        {
            hud.Hud.ApplySettings();
            // An anchor of 0 is the left edge and 1 the right one. With the minimap on the right,
            // the panels must therefore be anchored at 0.
            float away = mapRight ? 0f : 1f;
            Assert.Equal(away, hud.Hud.Research!.Root.RectTransform.AnchorMin.X);
            Assert.Equal(away, hud.Hud.Details!.Root.RectTransform.AnchorMin.X);
            Assert.Equal(away, hud.Hud.Designer!.Root.RectTransform.AnchorMin.X);
            float previewX = hud.Hud.Preview!.Frame.AnchoredPosition.X;
            // The preview moves the opposite way from the panels: with the designer on the left
            // its x must not be negative, and with the designer on the right it must not be
            // positive.
            Assert.True(mapRight ? previewX >= 0 : previewX <= 0, "the preview at " + previewX + " sits over the designer");
        }
        finally
        {
            hud.Hud.Settings.MinimapOnRight = before;
        }
    }

    [Fact]
    public void The_match_scene_builds_the_panels_and_runs_without_error_lines()
    {
        using var run = new MatchSceneTestRun();
        var hud = SceneObject.FindComponent<GameHud>()!;
        Assert.NotNull(hud.Research);
        Assert.NotNull(hud.Details);
        Assert.NotNull(hud.Designer);
        Assert.NotNull(hud.Preview);
        Assert.NotNull(hud.Card!.DesignName(run.Sim.Data.Templates.All[0]));
        // The first toggle opens the list and the second closes it, so frames run in both states
        // before the log is searched for error lines.
        hud.ToggleResearch();
        run.Frames(30);
        hud.ToggleResearch();
        run.Frames(5);
        Assert.Empty(run.Test.Lines(LogLevel.Error));
    }

    /// <summary>An own complete building on free ground next to the local headquarters, in the world after a frame.</summary>
    internal static Structure PlaceNearHeadquarters(HudTestMatch hud, string id)
    {
        GameSimulation sim = hud.Runner.Simulation!;
        TileCoord hq = hud.LocalHeadquarters().Origin;
        // Places are tried in this order, first 4 tiles away along the axes, then on the
        // diagonals, then 8 tiles away along the axes. A test that places two buildings relies on
        // this, since the second one takes the next offset where placement succeeds.
        foreach ((int dx, int dy) in new[] { (4, 0), (-4, 0), (0, 4), (0, -4), (4, 4), (-4, -4), (4, -4), (-4, 4), (8, 0), (-8, 0), (0, 8), (0, -8) })
        {
            if (sim.TryPlaceStructure(sim.Data.Structures.Get(id), hud.Runner.LocalPlayer, new TileCoord(hq.X + dx, hq.Y + dy), true,
                    out Structure? s, out _))
            {
                // One frame runs before returning, so callers can select the structure straight
                // away.
                hud.Host.Step(1);
                return s!;
            }
        }

        // Throwing here makes a test stop at its setup with the cause, where a null would fail
        // later and less clearly.
        throw new InvalidOperationException("no room for " + id + " near the headquarters");
    }

    private static List<string> DesignerTexts(HudTestMatch hud)
    {
        var labels = new List<Label>();
        // The call fills the given list with the labels found below the designer's root, from
        // which the texts are then read.
        hud.Hud.Designer!.Tree.SceneObject.GetComponentsInChildren(labels);
        return labels.Select(l => l.Text).ToList();
    }

    // Runs frames until the HUD's 0.2 s refresh has come round at least once.
    private static void Poll(HudTestMatch hud) => hud.Host.Step(3);

    /// <summary>
    /// SingleOrDefault throws by itself when two buttons share the caption. With no match, the
    /// message lists the captions that are there, which shows a changed wording at once.
    /// </summary>
    private static GameHud.CardButton CardButton(HudTestMatch hud, string caption) =>
        hud.Hud.Card!.Buttons.SingleOrDefault(b => b.Text == caption)
        ?? throw new InvalidOperationException("no " + caption + " among " + string.Join(" | ", hud.Hud.Card.Buttons.Select(b => b.Text)));

    // A button of the quick-select column, pressed as a tap would.
    internal static void Press(HudTestMatch hud, string name) =>
        hud.Find("Quick Select").FindInChildren(name)!.GetComponent<Button>()!.OnClick.Invoke();
}
