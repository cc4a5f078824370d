/*
 * Tests the HUD's quick select column by pressing its buttons in a running HudTestMatch and
 * reading the controller's selection and the toasts. Expected ids are worked out from the
 * simulation's own entity list, so the tests hold whatever units the match starts with. SpawnArmed
 * adds fighters where a test needs a group that is not empty.
 */
using Platform.UI;
using Rts.Presentation.Tests.TestSupport;
using Rts.Presentation.UI;
using Rts.Simulation;
using Rts.Simulation.Entities;

namespace Rts.Presentation.Tests.UI;

public class QuickSelectButtonTests
{
    [Fact]
    public void The_column_holds_the_four_groups_then_research_with_its_glow_first()
    {
        using var hud = new HudTestMatch();
        RectTransform column = hud.Rect("Quick Select");
        Assert.Equal(["Army", "Builders", "Idle Builders", "Miners", "Research"],
            Enumerable.Range(0, column.Transform.ChildCount).Select(i => column.Transform.GetChild(i).SceneObject.Name).ToArray());
        Assert.Equal("Idle", hud.Text("Idle Builders"));
        RectTransform research = hud.Rect("Research");
        Assert.Equal("Done Glow", research.Transform.GetChild(0).SceneObject.Name);
        // The glow lies within the button, so it must not catch the presses meant for it.
        Assert.False(research.Transform.GetChild(0).SceneObject.GetComponent<Image>()!.RaycastTarget);
    }

    [Theory]
    [InlineData("Army")]
    [InlineData("Builders")]
    [InlineData("Idle Builders")]
    [InlineData("Miners")]
    public void A_group_button_selects_the_own_live_units_of_its_group_in_id_order(string button)
    {
        using var hud = new HudTestMatch();
        GameSimulation sim = hud.Runner.Simulation!;
        int me = hud.Runner.LocalPlayer;
        // Restates each group's rule independently of the HUD. The fallback arm stands for Miners,
        // and an idle builder is one with an empty order queue.
        Func<Unit, bool> group = button switch
        {
            "Army" => u => u.IsArmed,
            "Builders" => u => u.CanBuild,
            "Idle Builders" => u => u.CanBuild && u.OrderQueue.Count == 0,
            _ => u => u.CanMine,
        };
        // The comparison below checks order as well as content, hence the sort by id.
        int[] expected = sim.Entities.All.OfType<Unit>().Where(u => u.Owner == me && !u.IsDestroyed && group(u))
            .Select(u => u.Id).OrderBy(id => id).ToArray();

        HudPanelsTests.Press(hud, button);

        // The starting units may leave a group empty. The press then has to say so in a toast,
        // with nothing selected.
        if (expected.Length == 0)
        {
            Assert.Empty(hud.Driver.Controller.Selected);
            Assert.Contains(SelectionController.NoneAvailable, hud.Hud.Toasts.Text);
        }
        else
        {
            Assert.Equal(expected, hud.Driver.Controller.Selected);
        }
    }

    [Fact]
    public void Army_selects_the_armed_units_and_a_second_press_keeps_that_selection()
    {
        using var hud = new HudTestMatch();
        int me = hud.Runner.LocalPlayer;
        SpawnArmed(hud, 2);
        // Not sorted here, so the entity list's own order must already agree with the selection's.
        int[] army = hud.Runner.Simulation!.Entities.All.OfType<Unit>().Where(u => u.Owner == me && u.IsArmed).Select(u => u.Id).ToArray();
        Assert.True(army.Length >= 2);

        HudPanelsTests.Press(hud, "Army");
        Assert.Equal(army, hud.Driver.Controller.Selected);
        // The second press must neither clear the selection nor report an empty group.
        HudPanelsTests.Press(hud, "Army");
        Assert.Equal(army, hud.Driver.Controller.Selected);
        Assert.DoesNotContain(SelectionController.NoneAvailable, hud.Hud.Toasts.Text);
    }

    [Fact]
    public void A_group_without_members_toasts_and_leaves_the_selection_alone()
    {
        using var hud = new HudTestMatch();
        GameSimulation sim = hud.Runner.Simulation!;
        int me = hud.Runner.LocalPlayer;
        // An unarmed unit survives the kills below and is no member of Army, so it shows whether
        // the failed press touched the selection.
        Unit keep = hud.Driver.Controller.OwnUnits().First(u => !u.IsArmed);
        // ToList takes a snapshot, so the killing cannot disturb the query it walks over. Damage
        // equal to the unit's health is dealt in the name of the other player, 1 - me.
        foreach (Unit u in sim.Entities.All.OfType<Unit>().Where(u => u.Owner == me && u.IsArmed).ToList())
            sim.ApplyDamage(u, u.Health, 1 - me);
        // The match runs on before the selection is made, so the deaths are dealt with by the time
        // the button is pressed.
        hud.Host.Step(2);
        hud.Driver.Controller.SelectUnits([keep.Id]);

        HudPanelsTests.Press(hud, "Army");
        Assert.Equal([keep.Id], hud.Driver.Controller.Selected);
        // The line break put before both sides makes this match a whole last line, even when it is
        // the single toast: a longer message that merely ends in the same words would fail.
        Assert.EndsWith("\n" + SelectionController.NoneAvailable, "\n" + hud.Hud.Toasts.Text);
    }

    // Armed units of the local player next to its headquarters.
    private static void SpawnArmed(HudTestMatch hud, int count)
    {
        GameSimulation sim = hud.Runner.Simulation!;
        Rts.Simulation.Data.UnitTemplateDef armed = sim.Data.Templates.All.First(t => t.WeaponRefs.Count > 0);
        SimCore.WorldPos at = hud.LocalHeadquarters().Position;
        for (int i = 0; i < count; i++)
        {
            // Units stand 256 apart in a row, so two land at X + 1024 and X + 1280. A refused
            // spawn fails the test with the simulation's own reason.
            Assert.True(sim.TrySpawnUnit(armed, hud.Runner.LocalPlayer, new SimCore.WorldPos(at.X + 1024 + i * 256, at.Y + 1024), 0,
                out _, out string? error), error);
        }

        hud.Host.Step(1);
    }
}
