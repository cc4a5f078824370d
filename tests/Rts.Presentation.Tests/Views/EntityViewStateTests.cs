/*
 * Checks how the state of a simulated entity shows in its view: shields, stun and acid, burning,
 * building progress, upgrades, wall and tower joins, pool bubbles and burrowing. A typical test
 * spawns or places entities in a fresh ViewsTestWorld, calls Flush so that the manager gets them
 * and builds their views, changes simulation fields directly, then calls Sync and reads the
 * transforms, colours and active flags. Sync carries the state across, so a change made after it
 * stays unseen until the next one. Effects that ease or flicker need several syncs before their
 * result can be read.
 */
using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Presentation.Animation;
using Rts.Presentation.Tests.TestSupport;
using Rts.Presentation.Views;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;

namespace Rts.Presentation.Tests.Views;

public class EntityViewStateTests
{
    [Fact]
    public void A_broken_slime_shield_hides_and_the_same_sphere_comes_back()
    {
        using var world = new ViewsTestWorld();
        Unit slime = world.SpawnCreature("slime_sticky");
        world.Flush();
        // Half a shield, 10 of 20, gives (0.65 × 0.5 + 0.35) × 0.45 = 0.30375 as the bubble's
        // alpha. The 0.35 is a floor that keeps a nearly spent shield visible, and a full one
        // reaches 0.45, as checked at the end.
        slime.Slime.Shield = 10;
        slime.Slime.ShieldMax = 20;
        world.Sync();
        EntityViewManager.EntityView view = world.View(slime);
        Transform sphere = view.Creature!.ShieldBubble!;
        Assert.True(sphere.SceneObject.ActiveSelf);
        Assert.Equal((0.65f * 0.5f + 0.35f) * 0.45f, view.Creature!.ShieldRenderer!.ColorIn(0).A, 1e-4f);

        slime.Slime.Shield = 0;
        world.Sync();
        Assert.False(sphere.SceneObject.ActiveSelf);

        slime.Slime.Shield = 20;
        world.Sync();
        // Same compares references: the sphere that was switched off has to be switched on again,
        // not replaced by a new one.
        Assert.Same(sphere, view.Creature!.ShieldBubble);
        Assert.True(sphere.SceneObject.ActiveSelf);
        Assert.Equal(0.45f, view.Creature!.ShieldRenderer.ColorIn(0).A, 1e-4f);
    }

    /// <summary>
    /// The first row sets both conditions and expects the stun colour, so stun wins over slow.
    /// Single also fails if a sync emits two flashes, one for each condition.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1f, 0.95f)]
    [InlineData(true, false, 1f, 0.95f)]
    [InlineData(false, true, 0.72f, 0.35f)]
    public void Stunned_units_crackle_and_units_slowed_by_acid_fizz(bool stunned, bool slowed, float r, float g)
    {
        using var world = new ViewsTestWorld();
        Unit unit = world.Spawn("tpl_scout", 0);
        world.Flush();
        unit.Conditions.StunTicks = stunned ? 10 : 0;
        unit.Conditions.SlowTicks = slowed ? 10 : 0;

        world.Sync();

        ViewsRecordingEffects.Call spark = Assert.Single(world.Effects.Of("flash"));
        Assert.Equal(r, spark.Color.R, 1e-3f);
        Assert.Equal(g, spark.Color.G, 1e-3f);
    }

    [Fact]
    public void A_burning_creature_flickers_and_gets_exactly_its_own_colours_back()
    {
        using var world = new ViewsTestWorld();
        Unit slime = world.SpawnCreature("slime");
        world.Flush();
        EntityViewManager.EntityView view = world.View(slime);
        // The colours are copied with ToArray before the burn starts. A lazy query would read the
        // renderers again at the final comparison and would match whatever they held by then.
        Color[] own = view.Creature!.Flicker!.Select(s => s.Renderer.ColorIn(s.Slot)).ToArray();
        slime.BurnTicks = 50;
        var seen = new HashSet<Color>();
        // One sync shows one flicker colour, so thirty are gathered in a set. More than one
        // distinct value proves that the colour moves, without fixing the pattern it follows.
        for (int i = 0; i < 30; i++)
        {
            world.Sync();
            seen.Add(view.Creature!.Flicker![0].Renderer.ColorIn(0));
        }

        Assert.True(view.Creature!.Flickering);
        Assert.True(seen.Count > 1);

        // A single sync after the burn ends must restore the colours exactly. Equal has no
        // tolerance here, so undoing the flicker by arithmetic that leaves a rounding error would
        // fail.
        slime.BurnTicks = 0;
        world.Sync();

        Assert.False(view.Creature!.Flickering);
        Assert.Equal(own, view.Creature!.Flicker!.Select(s => s.Renderer.ColorIn(s.Slot)).ToArray());
    }

    /// <summary>
    /// A body that doesn't rise is scaled instead: with no work done it stands at 0.15 of its full
    /// height. Its position is half of that scaled height, because the body is placed by its middle
    /// and its foot has to stay on the ground. The turret is hidden until BuildWorkDone reaches the
    /// definition's BuildWork.
    /// </summary>
    [Fact]
    public void A_site_at_nothing_built_shows_its_body_at_a_seventh_and_its_turret_when_complete()
    {
        using var world = new ViewsTestWorld();
        Structure tower = world.Place("guard_tower", 6, 6, complete: false);
        world.Flush();
        tower.Building.BuildWorkDone = 0;

        world.Sync();

        EntityViewManager.EntityView view = world.View(tower);
        Assert.False(view.Structure!.BodyRises);
        Assert.Equal(0.15f * view.Model.BodyHeight, view.Model.Body!.LocalScale.Y, 1e-4f);
        Assert.Equal(0.15f * view.Model.BodyHeight / 2f, view.Model.Body.LocalPosition.Y, 1e-4f);
        Assert.False(view.Model.Turrets[0]!.SceneObject.ActiveSelf);

        tower.Building.BuildWorkDone = tower.Def.BuildWork;
        world.Sync();

        Assert.Equal(view.Model.BodyHeight, view.Model.Body.LocalScale.Y, 1e-4f);
        Assert.True(view.Model.Turrets[0]!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_plain_building_shows_its_roof_and_fittings_only_once_built()
    {
        using var world = new ViewsTestWorld();
        Structure depot = world.Place("depot", 6, 6, complete: false);
        world.Flush();

        world.Sync();
        // The dressing is a separate transform from the body, so it can stay hidden while the body
        // is already showing progress. The same transform is read again after completion.
        Transform dressing = world.View(depot).Model.Dressing!;
        Assert.False(dressing.SceneObject.ActiveSelf);

        depot.Building.BuildWorkDone = depot.Def.BuildWork;
        world.Sync();
        Assert.True(dressing.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// This is the other way to show progress: BodyRises is true and the body is moved instead of
    /// being judged by its scale. With no work done it sits 0.85 of its height down, the complement
    /// of the 0.15 at which a scaled body starts.
    /// </summary>
    [Fact]
    public void A_rising_body_starts_sunk_by_most_of_its_height()
    {
        using var world = new ViewsTestWorld();
        Structure panel = world.Place("solar_panel", 6, 6, complete: false);
        world.Flush();
        panel.Building.BuildWorkDone = 0;

        world.Sync();

        EntityViewManager.EntityView view = world.View(panel);
        Assert.True(view.Structure!.BodyRises);
        Assert.Equal(-0.85f * view.Model.BodyHeight, view.Model.Body!.LocalPosition.Y, 1e-4f);
    }

    [Fact]
    public void A_command_post_eases_taller_with_its_upgrades_carrying_its_health_bar()
    {
        using var world = new ViewsTestWorld();
        Structure hq = world.Place("command_center", 6, 6);
        world.Flush();
        world.Sync();
        EntityViewManager.EntityView view = world.View(hq);
        // The bar's height is taken before any upgrade, as the base to which the later rise is
        // added.
        float bar = view.Bars.HealthBar!.LocalPosition.Y;
        Assert.Equal(1f, view.Structure!.Stretch);

        hq.Upgrades.Installed.Add(hq.Def.Upgrades[0]);
        hq.Upgrades.Installed.Add(hq.Def.Upgrades[1]);
        // Two upgrades raise the stretch from 1 to 1.4. Five syncs cover half of that, about 0.04
        // each, and six more must end on 1.4 exactly instead of running past it, though equal
        // steps would give 1.44.
        for (int i = 0; i < 5; i++)
            world.Sync();
        Assert.Equal(1.2f, view.Structure!.Stretch, 1e-3f);
        for (int i = 0; i < 6; i++)
            world.Sync();

        Assert.Equal(1.4f, view.Structure!.Stretch, 1e-4f);
        Assert.Equal(view.Model.BodyHeight * 1.4f, view.Model.Body!.LocalScale.Y, 1e-3f);
        // The bar rises by the height the body gained, 0.4 of BodyHeight, on top of where it was.
        // Scaling the bar's own offset by 1.4 would give a different result.
        Assert.Equal(view.Model.BodyHeight * 0.4f + bar, view.Bars.HealthBar.LocalPosition.Y, 1e-3f);
    }

    [Fact]
    public void A_wall_between_a_tower_and_a_wall_reaches_into_both_and_lets_go_of_a_removed_tower()
    {
        using var world = new ViewsTestWorld();
        Structure wall = world.Place("wall", 6, 6);
        Structure other = world.Place("wall", 7, 6);
        Structure tower = world.Place("guard_tower", 5, 6);
        // This wall touches the first one too but belongs to another player, so it must add no bit
        // to the joins.
        world.Place("wall", 6, 7, owner: 1);
        world.Flush();

        world.Sync();

        EntityViewManager.EntityView view = world.View(wall);
        // The wall at (7, 6) sets bit 0 and the tower at (5, 6) sets bit 5, a mask of 1 + 32 = 33.
        // WallArms uses the same numbering, so arms 0 and 5 are the ones shown. Destroying the
        // tower leaves the mask at 1 and hides arm 5.
        Assert.Equal((1 << 0) | (1 << 5), view.Structure!.WallJoins);
        bool[] shown = view.Structure!.WallArms!.Select(a => a!.ActiveSelf).ToArray();
        Assert.Equal([true, false, false, false, false, true, false, false], shown);

        world.Destroy(tower);
        world.Sync();

        Assert.Equal(1 << 0, view.Structure!.WallJoins);
        Assert.False(view.Structure!.WallArms![5]!.ActiveSelf);
        Assert.NotNull(other);
    }

    [Fact]
    public void Neighbouring_towers_link_at_the_smaller_one_wall_height_once_complete()
    {
        using var world = new ViewsTestWorld();
        StructureDef tall = ViewsTestWorld.Data.Structures.Get("guard_tower").ForSize(TowerSize.Tall);
        StructureDef shortTower = ViewsTestWorld.Data.Structures.Get("guard_tower").ForSize(TowerSize.Short);
        Structure big = world.Place(tall, 6, 6);
        world.Place(shortTower, 7, 6);
        // An unfinished tower beside a complete one: the pair must stay unlinked although the two
        // are neighbours.
        Structure site = world.Place(tall, 3, 3, complete: false);
        world.Place(tall, 4, 3);
        world.Flush();
        // The plain stand-in towers carry no link pieces of their own; give the two views some to show.
        EntityViewManager.EntityView view = world.View(big);
        view.Structure!.LinkWith([new SceneObject("Tower Link", view.Root).Transform, new SceneObject("Tower Link", view.Root).Transform]);
        EntityViewManager.EntityView siteView = world.View(site);
        siteView.Structure!.LinkWith([new SceneObject("Tower Link", siteView.Root).Transform, new SceneObject("Tower Link", siteView.Root).Transform]);
        // Hidden by hand first, so the last assertion proves that a sync doesn't switch on the
        // link of an unfinished tower.
        siteView.Structure!.TowerLinks![0]!.SceneObject.SetActive(false);

        world.Sync();

        Assert.True(view.Structure!.TowerLinks![0]!.SceneObject.ActiveSelf);
        // Link 0 faces the neighbour at (7, 6). Link 1 has no tower to reach, so the sync must
        // switch it off. The shown link takes its height from the short tower, whichever of the
        // two owns the link.
        Assert.False(view.Structure!.TowerLinks[1]!.SceneObject.ActiveSelf);
        Assert.Equal(EntityViewManager.WallHeight(shortTower), view.Structure!.TowerLinks[0]!.LocalScale.Y, 1e-4f);
        Assert.False(world.View(site).Structure!.TowerLinks![0]!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Pool_bubbles_only_move_on_screen()
    {
        using var world = new ViewsTestWorld(width: 48, height: 48);
        Scenery pool = world.PlaceScenery("ooze_pool", 44, 44);
        world.Flush();
        // The camera stands in the opposite corner and the pool is out of its view, so the bubbles
        // must keep their zero scale through a sync.
        world.AddCamera(new Vector3(2f, 0f, 2f), yaw: 180f);
        world.Sync();
        EntityViewManager.EntityView view = world.View(pool);
        Assert.All(view.Pool!.Bubbles!, b => Assert.Equal(Vector3.Zero, b.LocalScale));

        var camera = Camera.Main!;
        camera.Transform.Rotation = Rotations.Euler(50f, 0f, 0f);
        // Backing off ten units against the view direction puts the pool in the middle of the
        // screen. Five syncs then give the bubbles time to grow, and one with a scale other than
        // zero is enough.
        camera.Transform.Position = view.Root.Position - camera.Transform.Forward * 10f;
        for (int i = 0; i < 5; i++)
            world.Sync();

        Assert.Contains(view.Pool!.Bubbles!, b => b.LocalScale != Vector3.Zero);
    }

    /// <summary>
    /// The surface gives 0 and underground gives 1 whatever the tick count. A dive at 0 ticks is
    /// fully down, and an emerging worm at 1000 ticks is still at 1, so the depth doesn't run past
    /// its limit. BurrowDepth reads the unit alone and needs neither Flush nor Sync.
    /// </summary>
    [Theory]
    [InlineData(BurrowPhase.Surface, 5, 0f)]
    [InlineData(BurrowPhase.Diving, 0, 1f)]
    [InlineData(BurrowPhase.Underground, 5, 1f)]
    [InlineData(BurrowPhase.Emerging, 1000, 1f)]
    public void Burrow_depth_follows_the_digging(BurrowPhase phase, int ticks, float depth)
    {
        using var world = new ViewsTestWorld();
        Unit worm = world.SpawnCreature("pool_worm");
        worm.Burrowing.Burrow = phase;
        worm.Burrowing.BurrowTicks = ticks;
        Assert.Equal(depth, EntityViewManager.BurrowDepth(worm), 1e-4f);
    }
    [Fact]
    public void A_worm_sinks_as_it_burrows()
    {
        using var world = new ViewsTestWorld();
        Unit worm = world.SpawnCreature("pool_worm");
        world.Flush();
        WormBody body = world.View(worm).Creature!.Worm!;

        world.Sync();
        Assert.Equal(0f, body.TargetDepth);

        // TargetDepth switches to 1 within one sync, while the body follows over time. That is why
        // the hidden head and the visible mound are checked ten syncs later.
        worm.Burrowing.Burrow = BurrowPhase.Underground;
        world.Sync();
        Assert.Equal(1f, body.TargetDepth);
        for (int i = 0; i < 10; i++)
            world.Sync();
        Assert.False(body.Head!.ActiveSelf);
        Assert.True(body.Mound!.ActiveSelf);
    }
}
