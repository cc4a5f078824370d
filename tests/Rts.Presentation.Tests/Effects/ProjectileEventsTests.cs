/*
 * Feeds hand-made simulation events to a ProjectileViewManager and checks the flashes, smoke,
 * rings, scorches and lightning bolts that result. Most tests send events without creating a shot,
 * so the effects have to come from the event itself: its weapon id, its position and the shot id
 * given last. A fired event can leave a record under that id which the later impact uses, so the
 * two must be sent in order. Counts are taken before the event because new particles are added at
 * the end, and a match must exist before Fx is read.
 */
using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Presentation.EffectViews;
using Rts.Presentation.Tests.TestSupport;
using Rts.Simulation;
using SimCore;
using static Rts.Presentation.Tests.TestSupport.EffectsTestMatch;

namespace Rts.Presentation.Tests.Effects;

public class ProjectileEventsTests
{
    [Fact]
    public void A_shot_that_lands_within_its_tick_shows_the_plain_impact_without_ring_or_scorch()
    {
        using var match = new EffectsTestMatch();
        // The baselines are read after the match is made, as Fx looks up the manager in the scene
        // and would fail without one.
        var flashes = FlashCount();
        var rings = Fx.PooledCount(PrimitiveType.Cylinder);
        match.Manager.HandleEvent(match.Event(SimEventType.ProjectileFired, 5, "wpn_mg_762", Tile(2, 2), 7));
        var afterFire = FlashCount();
        match.Manager.HandleEvent(match.Event(SimEventType.ProjectileImpact, 5, "wpn_mg_762", Tile(4, 2), 7));

        // The newest particle sits at the last index, so this is the impact's flash and not one
        // from the muzzle.
        var flash = Fx.Particles.FlashSystem!.GetParticle(Fx.Particles.FlashSystem.Count - 1);
        Assert.Equal(afterFire + 1, FlashCount());
        Assert.True(afterFire > flashes); // the muzzle flash
        Assert.Equal(new Color(1f, 0.85f, 0.4f), flash.StartColor);
        Assert.Equal(0.55f, flash.StartSize, 1e-5f);
        Assert.Equal(0.25f, flash.Lifetime, 1e-5f);
        Assert.Equal(0.2f, flash.Position.Y, 1e-5f);
        // An unchanged cylinder count shows that no area ring was rented for a weapon without
        // splash.
        Assert.Equal(rings, Fx.PooledCount(PrimitiveType.Cylinder));
        // Nothing may be left stored under the shot's id after it has landed.
        Assert.Null(match.Manager.MuzzleOffsetOf(7));
    }

    [Fact]
    public void A_splash_of_two_tiles_flashes_wide_and_leaves_a_ring_four_wide_and_a_scorch_three_wide()
    {
        using var match = new EffectsTestMatch();
        var p = match.Shot(3, "wpn_artillery", Tile(2, 2), Tile(8, 8));
        match.Manager.Sync(0f);
        // There are 256 subunits to a tile, and one tile is one scene unit.
        var radius = p.Weapon.SplashRadiusSubunits / 256f;
        match.Land();
        match.Manager.HandleEvent(match.Event(SimEventType.ProjectileImpact, 1, "wpn_artillery", Tile(8, 8), 3));

        // The view is gone although the test makes no second Sync call after the landing.
        Assert.Equal(0, match.Manager.ViewCount);
        var flash = Fx.Particles.FlashSystem!.GetParticle(Fx.Particles.FlashSystem.Count - 1);
        // The flash is 1.4 times the radius but at least 1.5 wide: a radius of 2 gives 2.8, while
        // a radius of 1 would give 1.4 and be raised to 1.5.
        Assert.Equal(MathF.Max(1.5f, 1.4f * radius), flash.StartSize, 1e-4f);
        // Ring() uses Fx as the name of a component type, while Fx in an expression is the
        // property at the end of this class.
        var ring = Ring();
        // The ring starts at 80 percent of the splash diameter, 3.2 for a radius of 2, and has
        // grown to about 4 after 0.29 seconds. The later check is looser because the growth may
        // not be quite finished.
        Assert.Equal(0.8f * 2f * radius, ring.Transform.LocalScale.X, 1e-4f);
        match.Host.StepSeconds(0.29f);
        Assert.Equal(2f * radius, ring.Transform.LocalScale.X, 1e-1f);
        // Tile(8, 8) is the centre of its tile, hence 8.5 on both axes.
        var scorch = LatestScorch(new Vector3(8.5f, 0f, 8.5f));
        Assert.Equal(1.5f * radius, scorch.Transform.LocalScale.X, 1e-4f);
    }

    /// <summary>
    /// The count is two puffs plus two for each tile of radius, so a flame without splash still
    /// smokes.
    /// </summary>
    [Theory]
    [InlineData(0f, 2)]
    [InlineData(1f, 4)]
    [InlineData(2f, 6)]
    public void A_flamer_impact_rings_its_smoke_by_its_splash(float radiusTiles, int puffs)
    {
        using var match = new EffectsTestMatch();
        var manager = match.Manager;
        var before = Fx.Particles.PuffSystem?.Count ?? 0;
        manager.FlameSmoke(new Vector3(3f, 0.2f, 3f), radiusTiles);

        Assert.Equal(before + puffs, Fx.Particles.PuffSystem!.Count);
        Assert.Equal(ProjectileViewManager.FlameSmokeSeconds * 1.6f, Fx.Particles.PuffSystem.GetParticle(before).Lifetime, 1e-4f);
        // The puffs grow with the splash as well: a radius of 2 gives 0.35 + 0.9 = 1.25.
        Assert.Equal(0.35f + (0.45f * radiusTiles), Fx.Particles.PuffSystem.GetParticle(before).StartSize, 1e-4f);
    }

    [Fact]
    public void A_heavy_rocket_launcher_flashes_without_a_tongue_and_puffs_smoke()
    {
        using var match = new EffectsTestMatch();
        var flashes = FlashCount();
        var puffs = Fx.Particles.PuffSystem?.Count ?? 0;
        match.Manager.HandleEvent(match.Event(SimEventType.ProjectileFired, 5, "wpn_rocket_battery", Tile(2, 2), 9));

        var f = Fx.Particles.FlashSystem!;
        // Exactly two flashes, the main one and a smaller one at 0.45 of its size (0.75 * 0.45 =
        // 0.3375); a tongue would make a third.
        Assert.Equal(flashes + 2, f.Count);
        Assert.Equal(0.75f, f.GetParticle(flashes).StartSize, 1e-5f);
        Assert.Equal(ProjectileViewManager.RocketFlash, f.GetParticle(flashes).StartColor);
        Assert.Equal(0.3375f, f.GetParticle(flashes + 1).StartSize, 1e-5f);
        var smoke = Fx.Particles.PuffSystem!.GetParticle(puffs);
        // The smoke is 1.4 times as wide as the main flash: 0.75 * 1.4 = 1.05.
        Assert.Equal(1.05f, smoke.StartSize, 1e-5f);
        Assert.Equal(0.9f, smoke.Lifetime, 1e-5f);
    }

    /// <summary>
    /// The products in the size column are a base size times a family factor, so the first row
    /// expects 0.42 * 1.1 = 0.462.
    /// </summary>
    [Theory]
    [InlineData("wpn_mg_762", 0.42f * 1.1f, 0.12f)]
    [InlineData("wpn_rotary", 0.58f * 1.25f, 0.14f)]
    [InlineData("wpn_cannon_105", 0.75f, 0.13f)]
    public void Gun_muzzle_flashes_are_sized_by_weapon_size_and_family(string weapon, float size, float seconds)
    {
        using var match = new EffectsTestMatch();
        var flashes = FlashCount();
        match.Manager.HandleEvent(match.Event(SimEventType.ProjectileFired, 5, weapon, Tile(2, 2), 9));

        var f = Fx.Particles.FlashSystem!;
        Assert.Equal(flashes + 2, f.Count); // no barrel direction without entity views: no tongue
        Assert.Equal(size, f.GetParticle(flashes).StartSize, 1e-4f);
        Assert.Equal(seconds, f.GetParticle(flashes).Lifetime, 1e-4f);
        // The second flash dies sooner, after 0.8 of the first one's time: 0.096 seconds for the
        // first row.
        Assert.Equal(0.8f * seconds, f.GetParticle(flashes + 1).Lifetime, 1e-4f);
    }

    [Fact]
    public void Shots_fired_in_fog_show_no_flash_but_still_record_where_the_flame_starts()
    {
        using var match = new EffectsTestMatch();
        // Sight is one tile around a far corner, which leaves the muzzle at Tile(2, 2) in fog.
        match.SeeOnly(Tile(12, 12), 256);
        var flashes = FlashCount();
        match.Manager.HandleEvent(match.Event(SimEventType.ProjectileFired, 5, "wpn_cannon", Tile(2, 2), 4));
        match.Manager.HandleEvent(match.Event(SimEventType.ProjectileFired, 5, "wpn_flamer", Tile(2, 2), 5));

        Assert.Equal(flashes, FlashCount());
        // The start is kept even in fog because the flame may reach a place the player sees. It is
        // looked up by shot id, and the cannon shot with id 4 stores none.
        Assert.Equal(new Vector3(2.5f, 0.45f, 2.5f), match.Manager.FlameStartOf(5));
        Assert.Null(match.Manager.FlameStartOf(4));
    }

    [Fact]
    public void A_stunning_shot_draws_its_bolt_from_the_muzzle_when_only_the_far_end_is_visible()
    {
        using var match = new EffectsTestMatch();
        match.SeeOnly(Tile(10, 10), 256);
        match.Manager.HandleEvent(match.Event(SimEventType.ProjectileFired, 5, "wpn_slime_spark", Tile(2, 2), 6));
        // The impact names only the far end, so the bolt's start has to come from what the fired
        // event recorded for shot 6.
        match.Manager.HandleEvent(match.Event(SimEventType.ProjectileImpact, 5, "wpn_slime_spark", Tile(10, 10), 6));

        var bolt = SceneObject.FindComponent<Flicker>()!;
        Assert.NotNull(bolt);
        Assert.True(bolt.SceneObject.ActiveSelf);
        // Steps back from the first segment's centre by half its length to find where the bolt
        // begins. Segments are 0.03 longer than the stretch they cover, so one scaled to 1.03
        // starts 0.5 behind its centre.
        var start = bolt.Segments[0].Position - (bolt.Segments[0].Forward * (bolt.Segments[0].LocalScale.Z - 0.03f) / 2f);
        Assert.True(Vector3.Distance(new Vector3(2.5f, 0.45f, 2.5f), start) < 0.001f, start.ToString());
    }

    [Fact]
    public void Lightning_that_jumps_to_a_unit_no_longer_there_draws_nothing()
    {
        using var match = new EffectsTestMatch();
        var before = Fx.PooledBolts;
        // No entity has the id 999, so the jump has no end point, and no bolt may be taken or
        // created for it.
        match.Manager.HandleEvent(match.Event(SimEventType.LightningChained, 999, "wpn_slime_spark", Tile(2, 2), 3));

        Assert.Null(SceneObject.FindComponent<Flicker>());
        Assert.Equal(before, Fx.PooledBolts);
    }

    [Fact]
    public void A_deflected_shot_sparks_only_where_the_player_can_see()
    {
        using var match = new EffectsTestMatch();
        match.SeeOnly(Tile(2, 2), 256);
        var flashes = FlashCount();
        // The hidden deflection comes first, so the spark from the visible one lands exactly at
        // the old count's index. A deflection carries no weapon id.
        match.Manager.HandleEvent(match.Event(SimEventType.ShotDeflected, 5, null, Tile(12, 12), 6));
        Assert.Equal(flashes, FlashCount());
        match.Manager.HandleEvent(match.Event(SimEventType.ShotDeflected, 5, null, Tile(2, 2), 6));
        var spark = Fx.Particles.FlashSystem!.GetParticle(flashes);
        Assert.Equal(new Color(0.9f, 0.95f, 1f, 1f), spark.StartColor);
        Assert.Equal(0.3f, spark.StartSize);
        Assert.Equal(0.45f, spark.Position.Y, 1e-5f);
    }

    [Fact]
    public void An_unknown_weapon_id_on_a_fired_event_shows_nothing()
    {
        using var match = new EffectsTestMatch();
        var flashes = FlashCount();
        match.Manager.HandleEvent(match.Event(SimEventType.ProjectileFired, 5, "no_such_gun", Tile(2, 2), 6));
        // A null id must be passed over just like an unknown one, without throwing.
        match.Manager.HandleEvent(match.Event(SimEventType.ProjectileFired, 5, null, Tile(2, 2), 7));
        Assert.Equal(flashes, FlashCount());
    }

    /// <summary>
    /// The flash system may not exist before the first flash, which counts as zero.
    /// </summary>
    private static int FlashCount() => Fx.Particles.FlashSystem?.Count ?? 0;

    // With particles on, the area ring is the only pooled primitive an impact rents.
    private static Fx Ring() => Assert.IsType<Fx>(SceneObject.FindComponent<Fx>());

    /// <summary>
    /// Goes through the scorch slots and returns the first live, active decal within 0.01 of the
    /// given point. Height is set to zero before comparing, so pass a point with Y = 0.
    /// </summary>
    private static Linger LatestScorch(Vector3 near)
    {
        for (var s = 0; s < Rts.Presentation.EffectViews.Effects.MaxScorches; s++)
        {
            var decal = Fx.ScorchAt(s);
            // The order matters: a slot may be empty, and a destroyed decal is ruled out before
            // its active state is read.
            if (decal != null && !decal.SceneObject.IsDestroyed && decal.SceneObject.ActiveSelf
                && Vector3.Distance(decal.Transform.Position with { Y = 0f }, near) < 0.01f)
            {
                return decal;
            }
        }

        // Throwing fails the test here with a clear message instead of a null reference later on.
        throw new InvalidOperationException("No scorch there.");
    }

    // The effects of the projectile views on show in this test's scene.
    private static Rts.Presentation.EffectViews.Effects Fx => SceneObject.FindComponent<ProjectileViewManager>()!.Effects;
}
