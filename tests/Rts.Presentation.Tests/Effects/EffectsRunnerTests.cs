/*
 * Runs a whole match through its SimulationRunner for three frames and then checks that the runner
 * has built its effect views, given the entity, hazard, point and item views their effects
 * objects, and logged no error.
 */
using Platform.Core;
using Rts.Presentation.EffectViews;
using Rts.Presentation.Tests.TestSupport;
using Rts.Presentation.Views;

namespace Rts.Presentation.Tests.Effects;

public class EffectsRunnerTests
{
    [Fact]
    public void The_runner_builds_the_projectile_and_state_views_and_hands_every_view_the_shared_effects()
    {
        using var match = new RunnerTestMatch();
        SimulationRunner runner = match.Runner;
        match.Host.Step(3);

        var shots = Assert.IsType<ProjectileViewManager>(runner.ProjectileViews);
        var entities = Assert.IsType<EntityViewManager>(runner.EntityViews);
        Assert.IsType<ViewEffects>(entities.Effects);
        Assert.IsType<ToolkitEffects>(runner.HazardView!.Effects);
        Assert.IsType<ToolkitEffects>(runner.PoiView!.Effects);
        Assert.IsType<ToolkitEffects>(runner.ItemView!.Effects);
        // These views are components on the runner's own object; a missing one comes back as null
        // and fails below.
        foreach (var view in new Component?[]
        {
            runner.SceneObject.GetComponent<MiningBeamView>(), runner.SceneObject.GetComponent<BurnView>(),
            runner.SceneObject.GetComponent<DustView>(), runner.SceneObject.GetComponent<BuildSprayView>(),
        })
        {
            Assert.NotNull(view);
        }

        Assert.True(shots.Material != null);
        // Effects that fail to load may only show up in the log, so it is checked too.
        Assert.DoesNotContain(match.Test.Lines(LogLevel.Error), l => l.Length > 0);
    }
}
