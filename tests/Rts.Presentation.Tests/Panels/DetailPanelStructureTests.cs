/*
 * Checks what the detail panel shows for a selected structure: its deconstruct button, the state
 * of taking it apart, and its energy, production and storage texts. Most cases place a structure,
 * adjust its state directly and call Show, which selects it and refreshes the panel; the
 * assertions then read the finished texts. The storage cases skip the panel and call the static
 * StorageLine with a structure and its owner. Expected amounts that depend on game rules are often
 * taken from the same rule classes, so the tests pin wording and order more than balance values.
 */
using MobileKit.UI;
using Rts.Presentation.Tests.TestSupport;
using Rts.Presentation.UI;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;

namespace Rts.Presentation.Tests.Panels;

public sealed class DetailPanelStructureTests : IDisposable
{
    private readonly PanelsScene scene = new();
    private readonly DetailPanel panel;

    public DetailPanelStructureTests()
    {
        panel = new DetailPanel(scene.Ui, scene.Canvas, scene.Clock);
    }

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Selects the structure and refreshes. The clock moves on by a full second first, because the
    /// panel rewrites its texts only after an interval and could otherwise still show the old ones.
    /// </summary>
    private void Show(Structure s)
    {
        scene.Flush();
        scene.Selection.SelectedStructure = s.Id;
        scene.Now += 1;
        panel.Refresh(scene.Sim, scene.Selection, true);
    }

    private bool ButtonShown => panel.DeconstructButton.SceneObject.ActiveSelf;

    /// <summary>
    /// The command center never offers the button, even to its owner. A depot offers it whether
    /// finished or not, but only to player 0; the last case belongs to player 1.
    /// </summary>
    [Theory]
    [InlineData("command_center", 0, true, false)]
    [InlineData("depot", 0, false, true)]
    [InlineData("depot", 0, true, true)]
    [InlineData("depot", 1, true, false)]
    public void Deconstruct_button_only_for_own_structures_that_can_be_taken_apart(string id, int owner, bool complete, bool shown)
    {
        Show(scene.Place(id, 6, 6, owner, complete));
        Assert.Equal(shown, ButtonShown);
    }

    /// <summary>
    /// The button is already on from the depot, so the rock view has to switch it off actively.
    /// </summary>
    [Fact]
    public void Selecting_a_rock_after_a_structure_hides_the_button()
    {
        Show(scene.Place("depot", 6, 6));
        Assert.True(ButtonShown);
        Scenery rock = scene.Rock("rock_mineral", 12, 12, 100);
        scene.Flush();
        scene.Selection.SelectedRock = rock.Id;
        scene.Now += 1;
        panel.Refresh(scene.Sim, scene.Selection, true);
        Assert.False(ButtonShown);
    }

    /// <summary>
    /// The colour changes before any tick or refresh, so the player sees the tap at once while the
    /// command is still waiting.
    /// </summary>
    [Fact]
    public void Toggling_marks_then_unmarks_and_changes_the_look_at_once()
    {
        Structure depot = scene.Place("depot", 6, 6);
        Show(depot);
        Assert.Equal(scene.Ui.Button, panel.DeconstructBack.Color);

        panel.ToggleDeconstruct();
        Assert.Equal(DetailPanel.MarkedBack, panel.DeconstructBack.Color);
        var first = Assert.IsType<SetDeconstructCommand>(Assert.Single(scene.Pending()));
        // The command says which state is wanted, not just that it should flip, so the second tap
        // sends a separate one with On set to false.
        Assert.Equal((0, depot.Id, true), (first.PlayerId, first.StructureId, first.On));

        panel.ToggleDeconstruct();
        Assert.Equal(scene.Ui.Button, panel.DeconstructBack.Color);
        Assert.False(((SetDeconstructCommand)scene.Pending()[1]).On);
    }

    [Fact]
    public void Toggle_rebuilds_the_texts_at_the_next_refresh()
    {
        Structure depot = scene.Place("depot", 6, 6);
        Show(depot);
        panel.ToggleDeconstruct();
        // The tick applies the mark. The clock isn't moved before the refresh, so the new text
        // shows that a toggle makes the panel rewrite without waiting for its interval.
        scene.Sim.Tick();
        panel.Refresh(scene.Sim, scene.Selection, true);
        Assert.Contains("Marked to be taken apart", panel.BodyText, StringComparison.Ordinal);
    }

    /// <summary>
    /// Pins the moment the text changes: up to 19 ticks after marking, idle builders may still come
    /// by themselves; from tick 20 the player is told to send one.
    /// </summary>
    [Theory]
    [InlineData(10, 0, "idle builders nearby start in a moment")]
    [InlineData(19, 0, "idle builders nearby start in a moment")]
    [InlineData(20, 0, "waiting for a builder (send one to it)")]
    public void Taking_apart_state_before_any_work(int ticksSinceMarking, int work, string state)
    {
        // Runs the simulation forward first, so that a marking 20 ticks ago still falls on a tick
        // that isn't negative.
        for (int i = 0; i < 30; i++)
            scene.Sim.Tick();
        Structure depot = scene.Place("depot", 6, 6);
        depot.Building.DeconstructMarkedTick = scene.Sim.CurrentTick - ticksSinceMarking;
        depot.Building.DeconstructWork = work;
        Show(depot);
        Assert.Contains("<color=#ff8a70>Marked to be taken apart: " + state + "</color>\n"
            + "<color=#9fb3c8>Gives back " + Construction.DeconstructRefund(depot) + " mineral · tap the button again to keep it</color>\n",
            panel.BodyText, StringComparison.Ordinal);
    }

    [Fact]
    public void Taking_apart_shows_what_is_left_once_work_has_started()
    {
        Structure depot = scene.Place("depot", 6, 6);
        depot.Building.DeconstructMarkedTick = 0;
        depot.Building.DeconstructWork = Construction.DeconstructWorkNeeded(depot) / 4;
        Show(depot);
        // Repeats the panel's whole-number arithmetic, as a fixed 75 could be off by rounding.
        // With 90 work needed, a quarter is 22, 22 * 100 / 90 is 24, and 76% is left.
        int left = 100 - depot.Building.DeconstructWork * 100 / Construction.DeconstructWorkNeeded(depot);
        Assert.Contains("being taken apart, " + left + "% left", panel.BodyText, StringComparison.Ordinal);
    }

    [Fact]
    public void Plain_wall_needs_and_produces_no_energy()
    {
        Show(scene.Place("wall", 6, 6));
        Assert.Equal("<color=#9fb3c8>Energy: none needed, none produced</color>", panel.EnergyText);
        // The body text ends just above the energy block: the block's bottom, its height and a gap
        // of 2. One short line needs only the standard height.
        Assert.Equal(DetailPanel.EnergyBottom + DetailPanel.EnergyHeight + 2f, panel.BodyBottomInset);
    }

    /// <summary>
    /// This energy text is too long for the standard block, so the block must grow to hold the
    /// wrapped lines, and the body's lower edge has to move up with it.
    /// </summary>
    [Fact]
    public void A_power_plant_s_wrapped_pump_line_shows_whole_above_the_bottom_edge()
    {
        Show(scene.Place("power_plant", 6, 6));
        Assert.Contains("Burns the oil of", panel.EnergyText, StringComparison.Ordinal);
        Assert.True(panel.EnergyFits, "the energy block cuts its lines at " + panel.EnergyBlockHeight);
        Assert.Equal(DetailPanel.EnergyBottom + panel.EnergyBlockHeight + 2f, panel.BodyBottomInset);
    }

    /// <summary>
    /// One example for each state: full power in grey, reduced power in yellow with its percentage,
    /// and switched off in red, where the percentage is dropped.
    /// </summary>
    [Theory]
    [InlineData(100, "#9fb3c8", "full power")]
    [InlineData(95, "#ffd966", "running at 95%")]
    [InlineData(50, "#ff8a70", "switched off")]
    public void Energy_need_reads_the_power_state(int power, string colour, string state)
    {
        Structure tower = scene.Place("guard_tower", 6, 6);
        tower.Power.PowerPercent = power;
        Show(tower);
        Assert.Equal("Needs 2 energy <color=" + colour + ">(" + state + ")</color>", panel.EnergyText);
    }

    /// <summary>
    /// An unfinished structure doesn't produce yet, so its energy is announced as a future amount.
    /// </summary>
    [Fact]
    public void Unfinished_structures_tell_their_energy_for_later()
    {
        Show(scene.Place("solar_panel", 6, 6, complete: false));
        Assert.Equal("<color=#9fb3c8>Produces +10 energy when finished</color>", panel.EnergyText);
        Assert.EndsWith("Under construction: 0%\n", panel.BodyText, StringComparison.Ordinal);
    }

    [Fact]
    public void Mine_on_a_used_up_vein_is_switched_off_and_says_so()
    {
        // The vein is emptied before the mine is placed on the same tile, so the mine has nothing
        // to dig from the start and needs no energy.
        scene.Rock("mineral_vein", 6, 6, 500).Amount = 0;
        scene.Flush();
        Structure mine = scene.Place("mineral_mine", 6, 6);
        Show(mine);
        Assert.Contains("Mining mineral: 0 left in the vein\n", panel.BodyText, StringComparison.Ordinal);
        Assert.Contains("Holds <b>0</b>/60 mineral for transports\n", panel.BodyText, StringComparison.Ordinal);
        Assert.Equal("<color=#9fb3c8>Switched off: its vein is used up (needs no energy)</color>", panel.EnergyText);
    }

    [Fact]
    public void Idle_factory_has_no_build_speed_line()
    {
        Show(scene.Place("factory", 6, 6));
        Assert.Contains("Idle: queue units on the command card\n", panel.BodyText, StringComparison.Ordinal);
        Assert.DoesNotContain("Build speed", panel.BodyText, StringComparison.Ordinal);

        // The line appears only when there is a bonus to report, even though the factory is still
        // idle.
        scene.Sim.Players[0].Upgrades.ProductionSpeed = 20;
        scene.Now += 1;
        panel.Refresh(scene.Sim, scene.Selection, true);
        Assert.Contains("Build speed <color=#7fe08a>+20%</color> <color=#9fb3c8>(research +20%)</color>\n", panel.BodyText, StringComparison.Ordinal);
    }

    [Fact]
    public void Store_lists_each_resource_it_has_room_for_then_all_storage()
    {
        Structure depot = scene.Place("depot", 6, 6);
        // The store counts in thousandths, so 400,000 is the 400 gold shown. That fills the
        // depot's room for gold, hence the full mark, which the empty mineral part doesn't get.
        depot.Stores.StoredGoldMilli = 400_000;
        PlayerState owner = scene.Sim.Players[0];
        string line = DetailPanel.StorageLine(depot, owner);
        int mineralCap = StorageRules.Capacity(depot, Rts.Simulation.Data.ResourceType.Mineral, owner);
        Assert.Equal("Holds <color=#dfe7ef><b>0</b>/" + mineralCap + " mineral</color>, <color=#ffd966><b>400</b>/"
            + StorageRules.Capacity(depot, Rts.Simulation.Data.ResourceType.Gold, owner) + " gold</color> <color=#ff8a70>(full)</color>"
            + " <color=#9fb3c8>· all storage " + owner.Mineral + "/" + owner.MineralCapacity + " mineral, " + owner.Gold + "/"
            + owner.GoldCapacity + " gold</color>\n", line);
    }

    /// <summary>
    /// An unfinished depot has no room for any resource, so the list is empty and the two spaces
    /// around it meet after the first word.
    /// </summary>
    [Fact]
    public void Store_without_room_writes_the_all_storage_part_straight_after_holds()
    {
        Structure depot = scene.Place("depot", 6, 6, complete: false);
        PlayerState owner = scene.Sim.Players[0];
        Assert.StartsWith("Holds  <color=#9fb3c8>· all storage", DetailPanel.StorageLine(depot, owner), StringComparison.Ordinal);
    }

    [Fact]
    public void Headquarters_shows_its_unit_cap()
    {
        Show(scene.Place("command_center", 6, 6));
        PlayerState p = scene.Sim.Players[0];
        // Checking the start of the text fixes the order as well: armor and sight first, the unit
        // cap directly below.
        Assert.StartsWith("Armor 8 · sight 10\nUnit cap " + p.PopulationCap + " (" + p.PopulationUsed + " used)\n", panel.BodyText,
            StringComparison.Ordinal);
        Assert.Contains("Miners drop their loads here\n", panel.BodyText, StringComparison.Ordinal);
    }
}
