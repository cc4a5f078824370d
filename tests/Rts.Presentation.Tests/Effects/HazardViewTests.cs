/*
 * Drives a HazardView against a running simulation and checks what it does to the scene: the night
 * fade on sun and ambient light, the haze colour, the glow and smoke of vents, and the burst of an
 * eruption. Ticking the simulation brings on the wanted hazard phase, and stepping the host lets
 * the view answer with its fades. Particle checks compare with a count taken beforehand, since the
 * puff system may already hold particles.
 */
using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Simulation.Map;
using Rts.Presentation.Tests.TestSupport;
using SimCore;

namespace Rts.Presentation.Tests.Effects;

/// <summary>
/// The tests write to static state such as RenderSettings and GameSettings, and xUnit does not run
/// tests of one collection in parallel with each other.
/// </summary>
[Collection(EffectsCollection.Name)]
public class HazardViewTests
{
    /// <summary>
    /// The rows fit (100 - sight * hazardSight / 100) / (100 - hazardSight), held at 0 or above:
    /// 115 and 50 give (100 - 57.5) / 50 = 0.85. A hazardSight of 100 would make that divisor zero,
    /// and the expected result there is 1.
    /// </summary>
    [Theory]
    [InlineData(100, 60, 1f)]
    [InlineData(115, 50, 0.85f)]
    [InlineData(167, 60, 0f)] // enough sight: no night darkening at all
    [InlineData(200, 50, 0f)]
    [InlineData(150, 100, 1f)] // a hazard that takes no sight
    public void The_darkening_left_shrinks_with_the_players_sight_bonus(int sight, int hazardSight, float left)
    {
        using var world = new ViewsTestWorld();
        world.Sim.Players[0].SightPercent = sight;
        var view = NewView(world, PlanetHazard.NightCycle);
        Assert.Equal(left, view.HazeLeft(hazardSight), 4);
    }

    [Fact]
    public void At_night_the_sun_and_ambient_light_dim_over_four_seconds_and_come_back_when_the_view_goes()
    {
        using var world = new ViewsTestWorld();
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Intensity = 2f;
        sun.Color = Color.White;
        RenderSettings.Sun = sun;
        var ambient = RenderSettings.AmbientLight;
        var view = NewView(world, PlanetHazard.NightCycle);
        // Night is reached by ticking the simulation alone, so the fade still stands at 0 when the
        // host steps: 2 of 4 seconds give 0.5, and 4.5 seconds stop at 1.
        while (!world.Sim.Hazards.IsNight(world.Sim.CurrentTick))
            world.Sim.Tick();

        world.Host.StepSeconds(2f);
        Assert.Equal(0.5f, view.Darkness, 2);
        world.Host.StepSeconds(2.5f);
        Assert.Equal(1f, view.Darkness);
        Assert.Equal(2f * HazardView.NightLight, sun.Intensity, 4);
        Assert.Equal(HazardView.NightTint.R, sun.Color.R, 4);
        Assert.Equal(ambient.R * 0.45f, RenderSettings.AmbientLight.R, 4);

        view.SceneObject.Destroy();
        world.Host.Step();
        Assert.Equal(2f, sun.Intensity);
        Assert.Equal(ambient, RenderSettings.AmbientLight);
    }

    [Fact]
    public void A_planet_without_hazards_leaves_the_light_alone()
    {
        using var world = new ViewsTestWorld();
        var ambient = RenderSettings.AmbientLight;
        var view = new SceneObject("Bootstrap").AddComponent<HazardView>();
        // Initialize returns false when no hazard is configured, so the null material does no harm
        // here and the view ends up disabled.
        Assert.False(view.Initialize(world.Sim, 0, null));
        world.Host.StepSeconds(1f);

        Assert.False(view.Enabled);
        Assert.Equal(ambient, RenderSettings.AmbientLight);
    }

    [Fact]
    public void A_dense_atmosphere_shows_its_pale_haze_and_a_sandstorm_blends_it_toward_brown()
    {
        using var world = new ViewsTestWorld();
        var view = NewView(world, PlanetHazard.DenseAtmosphere);
        world.Host.StepSeconds(0.1f);
        Assert.Equal(HazardView.DenseHaze, view.HazeImage!.Color);

        // This configures the same simulation anew, so the dense haze has to be checked before it.
        var storm = NewView(world, PlanetHazard.Sandstorms);
        while (!world.Sim.Hazards.IsSandstorm(world.Sim.CurrentTick))
            world.Sim.Tick();
        world.Host.StepSeconds(5f);
        Assert.Equal(HazardView.StormHaze, storm.HazeImage!.Color);
    }

    [Fact]
    public void Vents_without_a_night_glow_at_60_percent_and_smoke_every_1_2_seconds()
    {
        using var world = new ViewsTestWorld();
        GameSettings.Particles = true;
        world.Sim.Hazards.Configure(world.Sim, new[] { PlanetHazard.VolcanicVents }, 7, new[] { new TileCoord(2, 2) });
        var view = new SceneObject("Bootstrap").AddComponent<HazardView>();
        Assert.True(view.Initialize(world.Sim, 0, new Material(ShaderLibrary.Unlit)));
        Assert.NotEmpty(view.Vents);
        var puffs = ParticlePuffs.PuffSystem?.Count ?? 0;

        world.Host.StepSeconds(0.1f);
        Assert.Equal(HazardView.VentGlow.A * 0.6f, view.Vents[0].Glow.ColorIn(0).A, 4);
        Assert.Equal(puffs + view.Vents.Count, ParticlePuffs.PuffSystem!.Count);
        // That makes 0.6 seconds in all, short of the 1.2 between puffs, so the count must stay at
        // one puff per vent.
        world.Host.StepSeconds(0.5f);
        Assert.Equal(puffs + view.Vents.Count, ParticlePuffs.PuffSystem.Count);
    }

    [Fact]
    public void An_eruption_without_packaged_fire_shows_its_smoke_cloud_and_glowing_dust()
    {
        using var world = new ViewsTestWorld();
        GameSettings.Particles = true;
        var view = NewView(world, PlanetHazard.VolcanicVents);
        var puffs = ParticlePuffs.PuffSystem?.Count ?? 0;
        view.Erupt(new WorldPos(5 * 256, 5 * 256));

        var system = ParticlePuffs.PuffSystem!;
        // The smoke cloud is added first, at the index equal to the old count, and the dust
        // follows it.
        Assert.Equal(puffs + 2, system.Count);
        Assert.Equal(2.4f, system.GetParticle(puffs).StartSize);
        Assert.Equal(HazardView.VentGlow, system.GetParticle(puffs + 1).StartColor);
    }

    private static HazardView NewView(ViewsTestWorld world, PlanetHazard hazard)
    {
        // The hazards must be configured before Initialize, which would otherwise return false and
        // fail the assertion below.
        world.Sim.Hazards.Configure(world.Sim, new[] { hazard }, 7, new[] { new TileCoord(2, 2) });
        var view = new SceneObject("Bootstrap").AddComponent<HazardView>();
        Assert.True(view.Initialize(world.Sim, 0, new Material(ShaderLibrary.Unlit)));
        return view;
    }
}
