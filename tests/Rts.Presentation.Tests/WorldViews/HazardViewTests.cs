/*
 * Checks how HazardView shows a planet's hazards: night light, haze, vent smoke and glow, and
 * eruptions. The nested Scene builds a world with the chosen hazards, a known sun and ambient
 * light, and a view that reports its effects to a recorder. Most tests call Step themselves with a
 * simulation tick, the seconds passed and the current time, so fades can be checked at exact
 * moments. Others let the host run the frames, or hand the view an event.
 */
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Presentation.Tests.TestSupport;
using Rts.Presentation.WorldViews;
using Rts.Simulation;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using Rts.Simulation.World;
using SimCore;

namespace Rts.Presentation.Tests.WorldViews;

public class HazardViewTests
{
    private static readonly Color Ambient = new(0.5f, 0.4f, 0.3f, 1f);

    /// <summary>
    /// Sets everything up in the order the view needs: hazards and light first, then Initialize.
    /// The light values here are the ones the view must later return to.
    /// </summary>
    private sealed class Scene : IDisposable
    {
        public Scene(params PlanetHazard[] hazards)
        {
            World = new ViewsTestWorld(48, 48);
            World.Sim.Hazards.Configure(World.Sim, hazards, 77UL, [new TileCoord(4, 4), new TileCoord(43, 43)]);
            Sun = new SceneObject("Sun").AddComponent<Light>();
            Sun.Intensity = 2f;
            Sun.Color = new Color(1f, 0.9f, 0.8f, 1f);
            // RenderSettings is shared by the whole program, so each scene sets both values again
            // and does not rely on what an earlier test left.
            RenderSettings.Sun = Sun;
            RenderSettings.AmbientLight = Ambient;
            View = new SceneObject("Runner").AddComponent<HazardView>();
            View.Effects = Effects;
            View.Initialize(World.Sim, 0, null);
        }

        public ViewsTestWorld World { get; }

        public Light Sun { get; }

        public WorldViewsEffects Effects { get; } = new();

        public HazardView View { get; }

        public void Dispose() => World.Dispose();
    }

    private static void Near(Color expected, Color actual, int digits = 4)
    {
        Assert.Equal(expected.R, actual.R, digits);
        Assert.Equal(expected.G, actual.G, digits);
        Assert.Equal(expected.B, actual.B, digits);
        Assert.Equal(expected.A, actual.A, digits);
    }

    /// <summary>
    /// The rows fit a straight fall from 1 at 100 percent sight to 0 where the bonus cancels the
    /// hazard. A hazard sight of 60 is cancelled at 10000 / 60, about 167 percent, so 130 gives 1 -
    /// 30 / 66.7 = 0.55. A hazard sight of 100 takes nothing away and leaves 1 whatever the bonus.
    /// </summary>
    [Theory]
    [InlineData(100, 60, 1f)]
    [InlineData(115, 50, 0.85f)]
    [InlineData(130, 60, 0.55f)]
    [InlineData(167, 60, 0f)]
    [InlineData(200, 50, 0f)]
    [InlineData(250, 100, 1f)]
    public void Haze_left_falls_with_the_local_players_sight_bonus(int sightPercent, int hazardSight, float left)
    {
        using var scene = new Scene(PlanetHazard.NightCycle);
        scene.World.Sim.Players[0].SightPercent = sightPercent;

        Assert.Equal(left, scene.View.HazeLeft(hazardSight), 1e-3f);
    }

    [Fact]
    public void An_unknown_local_player_sees_the_full_hazard()
    {
        using var scene = new Scene(PlanetHazard.NightCycle);
        // Ids past the end and below zero must both count as a player without a bonus, and neither
        // may throw.
        scene.View.Initialize(scene.World.Sim, 9, null);
        Assert.Equal(1f, scene.View.HazeLeft(60));
        scene.View.Initialize(scene.World.Sim, -1, null);
        Assert.Equal(1f, scene.View.HazeLeft(60));
    }

    [Fact]
    public void Night_dims_the_sun_and_ambient_light_over_four_seconds_and_day_brings_them_back()
    {
        using var scene = new Scene(PlanetHazard.NightCycle);
        const int night = HazardSystem.DayTicks + 10;

        scene.View.Step(night, 1f, 0);
        Assert.Equal(0.25f, scene.View.Darkness, 1e-4f);
        // These bring the total to five seconds, one more than the fade takes, so Darkness must
        // stop at 1.
        for (int i = 0; i < 4; i++)
            scene.View.Step(night, 1f, 0);

        Assert.Equal(1f, scene.View.Darkness, 1e-4f);
        // Full night leaves 0.3 of the sun's intensity, 2 * 0.3 = 0.6, and tints its colour
        // channel by channel.
        Assert.Equal(0.6f, scene.Sun.Intensity, 1e-4f);
        Near(new Color(0.55f, 0.585f, 0.8f, 1f), scene.Sun.Color);
        Near(Ambient * 0.45f, RenderSettings.AmbientLight);

        // Tick 10 is daytime. Two of the four seconds bring back half the light, and the next step
        // the rest.
        scene.View.Step(10, 2f, 0);
        Assert.Equal(0.5f, scene.View.Darkness, 1e-4f);
        scene.View.Step(10, 2f, 0);
        Assert.Equal(2f, scene.Sun.Intensity, 1e-4f);
        Near(Ambient, RenderSettings.AmbientLight);
    }

    [Fact]
    public void Destroying_the_view_puts_the_light_back()
    {
        using var scene = new Scene(PlanetHazard.NightCycle);
        scene.World.Host.Step();
        // Three seconds leave the light partly dimmed, so there is something to put back.
        for (int i = 0; i < 3; i++)
            scene.View.Step(HazardSystem.DayTicks, 1f, 0);

        scene.View.SceneObject.Destroy();
        scene.World.Host.Step();

        // Compared without a tolerance, as the stored value must come back and not one worked out
        // from the fade.
        Assert.Equal(2f, scene.Sun.Intensity);
        Near(new Color(1f, 0.9f, 0.8f, 1f), scene.Sun.Color);
        Near(Ambient, RenderSettings.AmbientLight);
    }

    [Fact]
    public void A_planet_without_hazards_switches_the_view_off_and_never_touches_the_light()
    {
        using var scene = new Scene();
        // Gives the view five host steps in which it could touch the light if it were still
        // running.
        scene.World.Host.Step(5);

        Assert.False(scene.View.Enabled);
        Assert.Null(scene.View.HazeImage);
        Assert.Equal(2f, scene.Sun.Intensity);
        Near(Ambient, RenderSettings.AmbientLight);
    }

    [Fact]
    public void A_dense_atmosphere_hazes_all_the_time_and_a_storm_blends_it_brown_and_back()
    {
        using var scene = new Scene(PlanetHazard.Sandstorms, PlanetHazard.DenseAtmosphere);
        HazardSystem hazards = scene.World.Sim.Hazards;
        // Looks for the first storm tick within the second storm period. First throws if there is
        // none, so the test cannot go on without a storm.
        int storm = Enumerable.Range(HazardSystem.StormPeriodTicks, HazardSystem.StormPeriodTicks).First(hazards.IsSandstorm);
        Assert.NotNull(scene.View.HazeImage);
        Assert.Equal("Haze", scene.View.HazeImage!.Name);
        Assert.Equal(Color.Clear, scene.View.HazeImage.Color);

        // The dense haze is there in full after a tenth of a second: it does not fade in, only the
        // storm does.
        scene.View.Step(10, 0.1f, 0);
        Near(HazardView.DenseHaze, scene.View.HazeImage.Color);

        // The storm blends over four seconds, so two seconds give the halfway colour.
        scene.View.Step(storm, 2f, 0);
        Near(Color.LerpUnclamped(HazardView.DenseHaze, HazardView.StormHaze, 0.5f), scene.View.HazeImage.Color);
        scene.View.Step(storm, 2f, 0);
        Near(HazardView.StormHaze, scene.View.HazeImage.Color);
        scene.View.Step(10, 4f, 0);
        Near(HazardView.DenseHaze, scene.View.HazeImage.Color);

        // The player's sight is read again on each step, so a bonus gained during play clears the
        // haze at once.
        scene.World.Sim.Players[0].SightPercent = 200;
        scene.View.Step(10, 0.1f, 0);
        Assert.Equal(0f, scene.View.HazeImage.Color.A, 1e-4f);
    }

    [Fact]
    public void A_sandstorm_alone_is_clear_between_storms()
    {
        using var scene = new Scene(PlanetHazard.Sandstorms);
        scene.View.Step(10, 0.1f, 0);
        Near(Color.Clear, scene.View.HazeImage!.Color);
    }

    [Fact]
    public void Vents_smoke_every_one_and_a_fifth_seconds_and_glow_brighter_at_night()
    {
        using var scene = new Scene(PlanetHazard.VolcanicVents, PlanetHazard.NightCycle);
        IReadOnlyList<WorldPos> vents = scene.World.Sim.Hazards.Vents;
        Assert.NotEmpty(vents);
        List<MeshRenderer> glows = scene.View.VentGlows.ToList();
        Assert.Equal(vents.Count, glows.Count);
        Assert.All(glows, g => Assert.Equal("Vent Glow", g.SceneObject.Name));
        Assert.Equal("Vent", glows[0].Transform.Parent!.SceneObject.Name);
        Near(HazardView.VentGlow, glows[0].ColorIn(0));

        // The first step smokes at every vent straight away. By day the glow's alpha is 0.6 of its
        // full 0.9.
        scene.View.Step(10, 0.1f, 0);
        Assert.Equal(vents.Count, scene.Effects.Of("smoke").Count());
        Assert.Equal(0.9f * 0.6f, glows[0].ColorIn(0).A, 1e-4f);
        Assert.All(scene.Effects.Of("smoke"), s => Assert.Equal((0.6f, 2.5f, -0.3f), (s.Size, s.Duration, s.Shade)));

        // 1.1 seconds is still short of the 1.2 second interval, so the smoke count must not grow.
        scene.View.Step(10, 0.1f, 1.1);
        Assert.Equal(vents.Count, scene.Effects.Of("smoke").Count());

        for (int i = 0; i < 5; i++)
            scene.View.Step(HazardSystem.DayTicks, 1f, 2 + i);
        // A step of no length changes no fade, but still sets the glow from the full darkness
        // reached above.
        scene.View.Step(HazardSystem.DayTicks, 0f, 10);
        Assert.Equal(0.9f, glows[0].ColorIn(0).A, 1e-4f);
    }

    [Fact]
    public void An_eruption_smokes_throws_glowing_dust_and_puts_its_ring_of_fire_out_four_seconds_later()
    {
        using var scene = new Scene(PlanetHazard.VolcanicVents);
        scene.World.Host.Step();
        WorldPos at = scene.World.Sim.Hazards.Vents[0];

        scene.View.OnEvent(new SimEvent(SimEventType.VentErupted, 0, 0, EntityKind.Unit, HazardSystem.HazardOwner, null, at, 0));

        // Size 2.4 tells the eruption's smoke from the regular vent smoke, which has size 0.6 and
        // may be recorded as well.
        WorldViewsEffects.Call smoke = Assert.Single(scene.Effects.Of("smoke"), s => s.Size == 2.4f);
        Assert.Equal((4f, -0.6f), (smoke.Duration, smoke.Shade));
        WorldViewsEffects.Call dust = Assert.Single(scene.Effects.Of("dust"));
        Assert.Equal(HazardView.VentGlow, dust.Color);
        Assert.Single(scene.Effects.Of("fire"));

        // The fire must still burn after 38 host steps and be out by the 42nd, which brackets the
        // four seconds.
        scene.World.Host.Step(38);
        Assert.Empty(scene.Effects.Stopped);
        scene.World.Host.Step(4);
        Assert.Single(scene.Effects.Stopped);
    }

    [Fact]
    public void Other_events_and_eruptions_after_the_view_is_gone_show_nothing()
    {
        using var scene = new Scene(PlanetHazard.VolcanicVents);
        WorldPos at = scene.World.Sim.Hazards.Vents[0];
        // No step has run yet, so there is no regular vent smoke and the call list must be
        // completely empty.
        scene.View.OnEvent(new SimEvent(SimEventType.EntitySpawned, 0, 0, EntityKind.Unit, 0, null, at, 0));
        Assert.Empty(scene.Effects.Calls);

        scene.View.SceneObject.Destroy();
        scene.World.Host.Step();
        // The reference outlives the destroyed view, so an event can still reach it and must be
        // ignored.
        scene.View.OnEvent(new SimEvent(SimEventType.VentErupted, 0, 0, EntityKind.Unit, HazardSystem.HazardOwner, null, at, 0));
        Assert.Empty(scene.Effects.Calls);
    }
}
