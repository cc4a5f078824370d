/*
 * Steps a runner match that supplies no views and checks that the runner falls back to an
 * EntityViewManager holding one view for each live entity, with the local player's structure
 * visible.
 */
using Rts.Presentation.Tests.TestSupport;
using Rts.Presentation.Views;
using Rts.Simulation.Entities;

namespace Rts.Presentation.Tests.Views;

public class EntityViewRunnerTests
{
    [Fact]
    public void A_match_without_views_of_its_own_shows_every_entity_through_the_view_manager()
    {
        using var match = new RunnerTestMatch();
        SimulationRunner runner = match.Runner;

        match.Host.Step(3);

        EntityViewManager manager = Assert.IsType<EntityViewManager>(runner.EntityViews);
        // Destroyed entities may still be listed in All, so they are left out before comparing
        // with ViewCount.
        int live = runner.Simulation!.Entities.All.Count(e => !e.IsDestroyed);
        Assert.Equal(live, manager.ViewCount);
        Structure hq = runner.Simulation.Entities.All.OfType<Structure>().First(s => s.Owner == runner.LocalPlayer);
        Assert.True(manager.ViewOf(hq.Id)!.Root.SceneObject.ActiveSelf);
        Assert.DoesNotContain(match.Test.Lines(Platform.Core.LogLevel.Error), l => l.Contains("view", StringComparison.OrdinalIgnoreCase));
    }
}
