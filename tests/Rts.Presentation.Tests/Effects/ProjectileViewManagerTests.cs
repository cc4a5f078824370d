/*
 * Checks how ProjectileViewManager turns the simulation's shots into scene objects: their size,
 * tint, shape, flight path, smoke trail and pooling. A test adds shots to an EffectsTestMatch and
 * calls Sync, which creates, moves or releases views to match; the views are then looked up by
 * shot id. The argument to Sync is how far the frame lies between a shot's previous and current
 * position. To move a shot, tests change its positions and call Sync again.
 */
using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Presentation.EffectViews;
using Rts.Presentation.Tests.TestSupport;
using Rts.Presentation.Views;
using Rts.Simulation;
using Rts.Simulation.Combat;
using Rts.Simulation.Data;
using SimCore;
using static Rts.Presentation.Tests.TestSupport.EffectsTestMatch;

namespace Rts.Presentation.Tests.Effects;

/// <summary>
/// One test here measures allocations, and xUnit does not run tests of one collection in parallel
/// with each other.
/// </summary>
[Collection(MeasuredAlone.Name)]
public class ProjectileViewManagerTests
{
    [Theory]
    [InlineData("wpn_mg_762", 0.08f)] // 0.077 raised to the minimum
    [InlineData("wpn_artillery", 0.225f)]
    [InlineData("wpn_flamer", 0.22f)] // no calibre, a splash
    [InlineData("wpn_slime_bite", 0.14f)] // neither
    public void A_shot_is_sized_by_its_calibre_else_by_its_splash(string weapon, float size)
    {
        // Size needs only the weapon on the projectile, so no match or scene is set up.
        Assert.Equal(size, ProjectileViewManager.Size(new Projectile { Weapon = Weapon(weapon) }), 1e-5f);
    }

    [Fact]
    public void A_very_large_calibre_is_capped()
    {
        Assert.Equal(0.24f, ProjectileViewManager.Size(new Projectile { Weapon = new WeaponDef { CaliberMm = 200 } }), 1e-5f);
    }

    /// <summary>
    /// Owners 1 and 9 share a colour because 9 % 8 = 1.
    /// </summary>
    [Theory]
    [InlineData(1, 9)] // owners wrap round the eight player colours
    [InlineData(-2, -1)]
    [InlineData(-3, -2)] // every owner below 0 takes the wildlife tint
    public void Shot_bodies_are_tinted_by_their_owner(int owner, int alike)
    {
        using var match = new EffectsTestMatch();
        match.Shot(1, "wpn_cannon", Tile(2, 2), Tile(8, 2), owner: owner);
        match.Shot(2, "wpn_cannon", Tile(2, 4), Tile(8, 4), owner: alike);
        match.Manager.Sync(0f);

        var a = match.Manager.ViewOf(1)!.BodyRenderer.ColorIn(0);
        var b = match.Manager.ViewOf(2)!.BodyRenderer.ColorIn(0);
        Assert.Equal(a, b);
        // The sign is tested first because the remainder of a negative number in C# is zero or
        // negative and could not index the colours.
        var o = owner >= 0 ? EntityViewManager.PlayerColors[owner % 8] : EntityViewManager.WildlifeColor;
        var body = ProjectileViewManager.StyleOf(WeaponFamily.Cannon).Body;
        // The owner's colour is first moved 60 percent toward white, then the body takes 15
        // percent of it. With a body red of 1 and an owner red of 0, the mix is 0.6 and the result
        // 1 - 0.4 * 0.15 = 0.94.
        var m = o + ((Color.White - o) * 0.6f);
        Assert.Equal(body.R + ((m.R - body.R) * 0.15f), a.R, 1e-4f);
    }

    /// <summary>
    /// The last three columns are multiples of the shot's size times its style's scale, so they
    /// describe shape alone. Text after the colon picks the ammunition.
    /// </summary>
    [Theory]
    [InlineData("wpn_mg_762:ammo_tracer", 0.8f, 0.8f, 6f)] // a tracer streak: thinner, at least 5 long
    [InlineData("wpn_mg_762", 1f, 1f, 6f)]
    [InlineData("wpn_cannon:ammo_heat", 0.7f, 1.7f, 0.7f)] // a capsule keeps its proportions
    public void Shot_models_are_shaped_by_their_style_and_tracer(string weapon, float x, float y, float z)
    {
        using var match = new EffectsTestMatch();
        var p = match.Shot(1, weapon, Tile(2, 2), Tile(8, 2));
        match.Manager.Sync(0f);

        var view = match.Manager.ViewOf(1)!;
        var style = ProjectileViewManager.StyleOf(p.Weapon.Family);
        var s = ProjectileViewManager.Size(p) * style.SizeScale;
        Assert.Equal(new Vector3(x, y, z) * s, view.Body.LocalScale);
        var tracer = Color.White;
        // TracerColor returns false for a shot without a tracer, and the colour is then left
        // unchecked.
        if (ProjectileViewManager.TracerColor(p, ref tracer))
            Assert.Equal(tracer, view.BodyRenderer.ColorIn(0));
    }

    /// <summary>
    /// The flight is 1024 subunits, or 4 tiles, so 512 is its midpoint, where the lift on top of
    /// the 0.45 launch height is 2.5.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(512, 2.5f)] // mid-flight: the top of the arc
    [InlineData(1024, 0f)]
    public void An_indirect_shot_rises_on_an_arc_and_flies_level_at_its_top(int flownSubunits, float lift)
    {
        using var match = new EffectsTestMatch();
        var origin = Tile(2, 2);
        match.Shot(1, "wpn_mortar", origin, new WorldPos(origin.X + 1024, origin.Y), pos: new WorldPos(origin.X + flownSubunits, origin.Y));
        match.Manager.Sync(1f);

        var root = match.Manager.ViewOf(1)!.Root;
        Assert.Equal(0.45f + lift, root.Position.Y, 1e-4f);
        if (flownSubunits == 512)
            Assert.Equal(0f, root.Forward.Y, 1e-4f);
        else
            Assert.True(flownSubunits == 0 ? root.Forward.Y > 0.5f : root.Forward.Y < -0.5f);
    }

    [Fact]
    public void A_shot_is_placed_between_its_last_two_positions()
    {
        using var match = new EffectsTestMatch();
        match.Shot(1, "wpn_cannon", Tile(2, 2), Tile(10, 2), pos: new WorldPos(Tile(2, 2).X + 512, Tile(2, 2).Y), prev: Tile(2, 2));
        match.Manager.Sync(0.25f);

        var root = match.Manager.ViewOf(1)!.Root;
        // A quarter of the 512 subunits travelled is 128, so the view stands at (640 + 128) / 256
        // = 3.
        Assert.Equal((Tile(2, 2).X + 128f) / 256f, root.Position.X, 1e-4f);
        Assert.Equal(1f, root.Forward.X, 1e-4f);
    }

    [Fact]
    public void A_shot_whose_aim_is_its_origin_keeps_its_rotation_and_gets_no_volley_offset()
    {
        using var match = new EffectsTestMatch();
        match.Shot(2, "wpn_mg_762_twin", Tile(3, 3), Tile(3, 3));
        match.Manager.Sync(0f);

        var root = match.Manager.ViewOf(2)!.Root;
        // With no distance to the aim there is no direction to turn to or to shift sideways from,
        // although this twin weapon normally spreads its shots.
        Assert.Equal(Quaternion.Identity, root.Rotation);
        Assert.Equal(WorldSpace.ToScene(Tile(3, 3), 0).X, root.Position.X, 1e-5f);
        Assert.Equal(WorldSpace.ToScene(Tile(3, 3), 0).Z, root.Position.Z, 1e-5f);
    }

    [Fact]
    public void Shots_of_a_volley_fly_side_by_side_by_the_parity_of_their_ids()
    {
        using var match = new EffectsTestMatch();
        match.Shot(2, "wpn_mg_762_twin", Tile(2, 2), Tile(2, 10));
        match.Shot(3, "wpn_mg_762_twin", Tile(2, 2), Tile(2, 10));
        match.Manager.Sync(0f);

        var even = match.Manager.ViewOf(2)!.Root.Position.X;
        var odd = match.Manager.ViewOf(3)!.Root.Position.X;
        // Each shot is moved 0.07 to its own side of the line at 2.5. The flight runs along Z, so
        // the gap appears in X.
        Assert.Equal(0.14f, MathF.Abs(even - odd), 1e-4f);
        Assert.Equal(2.5f, (even + odd) / 2f, 1e-4f);
    }

    [Fact]
    public void A_shot_in_fog_is_hidden_and_leaves_no_trail_until_it_flies_back_into_sight()
    {
        using var match = new EffectsTestMatch();
        // Sight reaches two tiles from Tile(2, 2), so a shot at Tile(10, 2) starts out in fog.
        match.SeeOnly(Tile(2, 2), 2 * 256);
        var p = match.Shot(1, "wpn_rockets", Tile(2, 2), Tile(12, 2), pos: Tile(10, 2));
        match.Manager.Sync(0f);
        var puffs = Fx.Particles.PuffSystem?.Count ?? 0;

        Assert.False(match.Manager.ViewOf(1)!.Root.SceneObject.ActiveSelf);
        Assert.Equal(puffs, Fx.Particles.PuffSystem?.Count ?? 0);
        // Both positions are set together so that the shot stands still at this point whatever
        // fraction Sync is given.
        p.Position = p.PreviousPosition = Tile(2, 2);
        match.Manager.Sync(0f);
        Assert.True(match.Manager.ViewOf(1)!.Root.SceneObject.ActiveSelf);
        // One puff only: the eight tiles between the hidden place and this one must not be filled
        // with smoke.
        Assert.Equal(puffs + 1, Fx.Particles.PuffSystem!.Count);
        Assert.Equal(WhiteSmoke(), Fx.Particles.PuffSystem.GetParticle(Fx.Particles.PuffSystem.Count - 1).StartColor);
    }

    [Fact]
    public void Trail_puffs_are_laid_no_closer_than_the_style_spacing()
    {
        using var match = new EffectsTestMatch();
        var p = match.Shot(1, "wpn_rockets", Tile(2, 2), Tile(12, 2));
        match.Manager.Sync(0f);
        // The first Sync has already laid smoke at the origin, and the spacing is measured from
        // there.
        var start = Fx.Particles.PuffSystem!.Count;

        p.Position = p.PreviousPosition = new WorldPos(p.Origin.X + 40, p.Origin.Y); // 0.16 units: under 0.2
        match.Manager.Sync(0f);
        Assert.Equal(start, Fx.Particles.PuffSystem.Count);
        // 60 subunits are 0.23 units from the last puff, enough for a new one. Measured from the
        // previous frame it would be only 20 subunits, or 0.08, so the distance has to add up over
        // frames.
        p.Position = p.PreviousPosition = new WorldPos(p.Origin.X + 60, p.Origin.Y);
        match.Manager.Sync(0f);
        Assert.Equal(start + 1, Fx.Particles.PuffSystem.Count);
        Assert.Equal(1.1f * ProjectileViewManager.SmokeLinger, Fx.Particles.PuffSystem.GetParticle(start).Lifetime, 1e-4f);
    }

    [Fact]
    public void Ended_shots_go_back_to_their_pool_and_the_97th_released_in_one_frame_is_destroyed()
    {
        using var match = new EffectsTestMatch();
        // One shot more than the pool can keep, all of one kind, because spares are counted by
        // kind.
        for (var i = 1; i <= ProjectileViewManager.MaxSpare + 1; i++)
            match.Shot(i, "wpn_slime_bite", Tile(2, 2), Tile(8, 2));
        match.Manager.Sync(0f);
        var views = Enumerable.Range(1, ProjectileViewManager.MaxSpare + 1).Select(i => match.Manager.ViewOf(i)!).ToList();
        var kind = ProjectileViewManager.KindOf(ProjectileViewManager.StyleOf(WeaponFamily.Other));

        match.Land();
        match.Manager.Sync(0f);
        // The host is stepped before the views are examined for destruction.
        match.Host.Step();
        Assert.Equal(0, match.Manager.ViewCount);
        Assert.Equal(ProjectileViewManager.MaxSpare, match.Manager.SpareCount(kind));
        // Only the one view that found the pool full is destroyed; the other 96 wait for reuse.
        Assert.Single(views, v => v.Root.SceneObject.IsDestroyed);

        match.Shot(500, "wpn_slime_bite", Tile(2, 2), Tile(8, 2));
        match.Manager.Sync(0f);
        // The new shot must get one of the old views, switched on again.
        Assert.Contains(match.Manager.ViewOf(500)!, views);
        Assert.True(match.Manager.ViewOf(500)!.Root.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Flying_shots_and_their_trails_allocate_nothing_once_warmed_up()
    {
        using var match = new EffectsTestMatch();
        var shots = new List<Projectile>();
        // Alternates rockets, which lay smoke trails, with mortar shells, which fly on an arc, so
        // both paths are measured.
        for (var i = 1; i <= 20; i++)
            shots.Add(match.Shot(i, i % 2 == 0 ? "wpn_rockets" : "wpn_mortar", Tile(1, i % 14), Tile(14, i % 14)));

        void Fly(int step)
        {
            foreach (var p in shots)
            {
                p.PreviousPosition = p.Position;
                // A step is 37 subunits, or 0.14 units, so trail puffs are due on some frames and
                // not on others. The remainder sends shots back near their origin after step 81.
                p.Position = new WorldPos(p.Origin.X + (step * 37 % 3000), p.Origin.Y);
            }

            match.Manager.Sync(0.5f);
        }

        // The first 60 frames may allocate while views are created and buffers grow, so they run
        // before the counter is read.
        for (var f = 0; f < 60; f++)
            Fly(f);
        // This counter covers the current thread only, so allocations on other threads do not
        // disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 60; f < 120; f++)
            Fly(f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static Color WhiteSmoke() => Rts.Presentation.EffectViews.Effects.SmokeColor(ProjectileViewManager.WhiteSmokeShade);

    // The effects of the projectile views on show in this test's scene.
    private static Rts.Presentation.EffectViews.Effects Fx => SceneObject.FindComponent<ProjectileViewManager>()!.Effects;
}
