/*
 * Checks that starting a match through SimulationRunner sets up the whole map look from one seeded
 * palette: terrain, fog and plants. The MapView and FogView are made in the configure callback and
 * handed to the runner, which builds them to the size of the simulation's map.
 */
using Platform.Core;
using Rts.Presentation.MapLook;
using Rts.Presentation.Tests.TestSupport;
using Rts.Simulation.Map;

namespace Rts.Presentation.Tests.MapLook;

public class MapLookRunnerTests
{
    [Fact]
    public void The_view_set_up_shares_the_palette_and_builds_the_map_fog_and_plants()
    {
        using var match = new RunnerTestMatch(configure: r =>
        {
            r.PaletteSeed = 4242;
            var map = new SceneObject("Map").AddComponent<MapView>();
            var fog = new SceneObject("Fog").AddComponent<FogView>();
            fog.MapView = map;
            r.MapView = map;
            r.FogView = fog;
        });
        SimulationRunner runner = match.Runner;

        AlienPalette palette = Assert.IsType<AlienPalette>(runner.MatchViews!.Palette);
        Assert.Equal(4242, palette.Seed);
        // Acid water replaces the seeded hue with 82; otherwise a fresh palette of the same seed
        // must give the same hue.
        Assert.Equal(runner.Simulation!.Hazards.Has(PlanetHazard.AcidWater) ? 82f : new AlienPalette(4242).WaterHue, palette.WaterHue);
        Assert.Contains(match.Test.Lines(LogLevel.Info), l => l.StartsWith("[Map] Palette seed 4242 ", StringComparison.Ordinal));

        var terrain = runner.MapView!.Terrain!;
        Assert.Equal(runner.Simulation.Map.Width, terrain.Width);
        var fogView = (FogView)runner.FogView!;
        Assert.Equal(runner.Simulation.Map.Width * runner.Simulation.Map.Height, fogView.Bytes!.Length);
        Assert.NotNull(runner.Plants);
        Assert.NotEmpty(runner.Plants!.Chunks);
        Assert.Equal(fogView.UnexploredAlpha, runner.Plants.Darkness);

        // Five host steps make five ticks, after which some tile is in sight and has fog byte 0.
        match.Host.Step(5);
        Assert.Equal(5, runner.Simulation.CurrentTick);
        Assert.Contains(fogView.Bytes, b => b == 0);
    }
}
