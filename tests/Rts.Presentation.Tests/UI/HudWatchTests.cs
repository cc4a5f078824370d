/*
 * Checks the running heads-up display in a full test match: the hover tip over a creature, and the
 * briefing toast when a mission opens. The driver moves the pointer, which updates the selection
 * at once, and a host step then lets the display follow, so a step has to come between hovering
 * and reading the tip.
 */
using Rts.Presentation.Tests.TestSupport;
using Rts.Presentation.UI;

namespace Rts.Presentation.Tests.UI;

public class HudWatchTests
{
    [Fact]
    public void Hovering_a_slime_shows_its_name_and_health_in_a_taller_tip()
    {
        using var hud = new HudTestMatch();
        var sim = hud.Runner.Simulation!;
        // The slime is spawned on the spot of the local player's first unit, owned by wildlife.
        // The error text is handed to the assert, so a refused spawn names its reason.
        Assert.True(sim.TrySpawnUnit(sim.Data.Templates.Get("tpl_slime"), Rts.Simulation.Wildlife.WildlifeOwner.Id,
            sim.Entities.All.OfType<Rts.Simulation.Entities.Unit>().First(u => u.Owner == hud.Runner.LocalPlayer).Position, 0, out var slime, out string? error), error);
        // The spawn takes only a unit template, so the creature data is attached by hand
        // afterwards.
        slime!.Wild.Creature = sim.Data.Creatures.Get("slime");
        hud.Host.Step(1);
        hud.Driver.Hover(slime.Position);
        Assert.Equal(slime.Id, hud.Hud.Selection!.HoveredCreature);
        hud.Host.Step(1);
        Assert.True(hud.Find("Hover Tip").ActiveSelf);
        Assert.Contains("Health " + slime.Health + " / " + slime.MaxHealth, hud.Text("Hover Tip"));
        Assert.Equal(120, hud.Rect("Hover Tip").SizeDelta.Y);

        hud.Driver.Hover(hud.LocalHeadquarters().Origin.Center);
        // Id 0 stands for no creature under the pointer; the tip hides with the next step.
        Assert.Equal(0, hud.Hud.Selection.HoveredCreature);
        hud.Host.Step(1);
        Assert.False(hud.Find("Hover Tip").ActiveSelf);
    }

    [Fact]
    public void A_new_mission_opens_with_its_briefing_and_the_over_interface_test_is_installed()
    {
        using var hud = new HudTestMatch();
        string? briefing = ObjectiveText.Briefing(hud.Runner.Simulation!);
        Assert.NotNull(briefing);
        // The toast capitalises its message, so the briefing is put through the same helper before
        // comparing.
        Assert.StartsWith(RichText.Capitalize(briefing), hud.Text("Toast"));
        Assert.NotNull(hud.Hud.Selection!.IsOverUi);
    }
}
