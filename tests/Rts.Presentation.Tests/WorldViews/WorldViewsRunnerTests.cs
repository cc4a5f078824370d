/*
 * Checks in a running match that SimulationRunner puts its hazard, point of interest and item
 * views on its own object in that order.
 */
using Platform.Core;
using Rts.Presentation.Tests.TestSupport;

namespace Rts.Presentation.Tests.WorldViews;

public class WorldViewsRunnerTests
{
    [Fact]
    public void The_runner_sets_up_the_hazard_then_point_of_interest_then_item_view_on_its_own_object()
    {
        using var match = new RunnerTestMatch();
        SimulationRunner runner = match.Runner;
        match.Host.Step(3);

        Assert.NotNull(runner.HazardView);
        Assert.NotNull(runner.PoiView);
        Assert.NotNull(runner.ItemView);
        var components = new List<Component>();
        runner.SceneObject.GetComponents(components);
        int hazard = components.IndexOf(runner.HazardView);
        int poi = components.IndexOf(runner.PoiView);
        int item = components.IndexOf(runner.ItemView);
        // IndexOf gives -1 for a component on another object, so a first index of at least 0 and
        // strictly rising ones prove that all three are here.
        Assert.True(hazard >= 0 && hazard < poi && poi < item, string.Join(", ", components.Select(c => c.GetType().Name)));
        // The hazard view is enabled exactly when the match has hazards.
        Assert.Equal(runner.Simulation!.Hazards.Hazards.Count > 0, runner.HazardView.Enabled);
        Assert.DoesNotContain(match.Test.Lines(LogLevel.Error), l => l.Length > 0);
    }
}
