/*
 * Checks the answers EntityViewManager gives about a view's geometry: muzzles, tool tips, tops,
 * turret positions and the ground height. Views are built by Flush from simulated entities, and
 * the expected points come from the model's own transforms, from the simulation or from a shape
 * laid out by hand. The Try methods return false when there is no answer, and the tests cover both
 * outcomes.
 */
using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Rts.Presentation.Tests.TestSupport;
using Rts.Presentation.Views;
using Rts.Simulation.Combat;
using Rts.Simulation.Entities;
using SimCore;

namespace Rts.Presentation.Tests.Views;

public class EntityViewQueriesTests
{
    [Fact]
    public void A_shot_leaves_the_barrel_whose_mount_matches_its_origin_else_the_first()
    {
        using var world = new ViewsTestWorld();
        Unit tank = world.Spawn("tpl_twin_cannon", 0);
        world.Flush();
        world.Sync();
        EntityViewManager.EntityView view = world.View(tank);
        Assert.Equal(2, view.Model.Turrets.Count);
        WorldPos second = CombatSystem.MuzzlePosition(tank, tank.Weapons[1]);
        // Both queries use the first weapon's id, so only the shot's origin can pick the barrel.
        // The second weapon's mount selects turret 1, while (-5, -5) matches no mount and falls
        // back to turret 0.
        string weapon = tank.Weapons[0].Def.Id;

        Assert.True(world.Manager.TryGetMuzzle(tank.Id, weapon, second, out Vector3 fromSecond, out Vector3 forward));
        Assert.True(world.Manager.TryGetMuzzle(tank.Id, weapon, new WorldPos(-5, -5), out Vector3 fromFirst));

        Transform first = view.Model.Turrets[0]!, rear = view.Model.Turrets[1]!;
        // MuzzleOf answers in the turret's own space, so TransformPoint is needed before comparing
        // with a scene position.
        Assert.Equal(rear.TransformPoint(EntityViewManager.MuzzleOf(rear)), fromSecond);
        Assert.Equal(first.TransformPoint(EntityViewManager.MuzzleOf(first)), fromFirst);
        Assert.NotEqual(fromFirst, fromSecond);
        Assert.Equal(1f, forward.Length(), 1e-4f);
        Assert.False(world.Manager.TryGetMuzzle(tank.Id, "wpn_nothing", second, out Vector3 none));
        Assert.Equal(Vector3.Zero, none);
    }

    [Fact]
    public void Merging_a_vehicles_parts_keeps_its_muzzles_and_tool_tip_and_draws_fewer_parts()
    {
        // Goes through all templates, so a new design is covered as soon as it is in the data.
        // Merging may only change how many renderers there are, not where shots and tools start.
        foreach (var design in ViewsTestWorld.Data.Templates.All)
        {
            var (apartMuzzles, apartTip, apartParts) = Measure(design.Id, merge: false);
            var (mergedMuzzles, mergedTip, mergedParts) = Measure(design.Id, merge: true);

            Assert.Equal(apartMuzzles.Count, mergedMuzzles.Count);
            for (int i = 0; i < apartMuzzles.Count; i++)
                Assert.True(Vector3.Distance(apartMuzzles[i], mergedMuzzles[i]) < 1e-4f, design.Id + " muzzle " + i);
            Assert.Equal(apartTip.HasValue, mergedTip.HasValue);
            if (apartTip.HasValue)
                Assert.True(Vector3.Distance(apartTip.Value, mergedTip!.Value) < 1e-4f, design.Id + " tool tip");
            // Equality is allowed, for a design whose parts cannot be reduced.
            Assert.True(mergedParts <= apartParts, design.Id + ": " + mergedParts + " renderers against " + apartParts);
        }
    }

    /// <summary>
    /// Builds the design in a world of its own and returns its muzzles in weapon order, which lets
    /// the caller compare them by index. Weapons without a muzzle are skipped, so the lists can be
    /// shorter than the weapon list.
    /// </summary>
    private static (List<Vector3> Muzzles, Vector3? ToolTip, int Parts) Measure(string design, bool merge)
    {
        using var world = new ViewsTestWorld();
        // Must be set before Flush, which builds the model.
        world.Manager.UnitModels.Merging = merge;
        Unit unit = world.Spawn(design, 0);
        world.Flush();
        world.Sync();
        // Lets pending destruction take effect, so that parts replaced by a merge are not counted
        // below.
        world.Host.Step();
        var muzzles = new List<Vector3>();
        foreach (WeaponState weapon in unit.Weapons)
        {
            if (world.Manager.TryGetMuzzle(unit.Id, weapon.Def.Id, CombatSystem.MuzzlePosition(unit, weapon), out Vector3 at))
                muzzles.Add(at);
        }

        Vector3? tip = world.Manager.TryGetToolTip(unit.Id, out Vector3 t) ? t : null;
        var renderers = new List<MeshRenderer>();
        world.View(unit).Root.SceneObject.GetComponentsInChildren(renderers);
        return (muzzles, tip, renderers.Count(r => !r.IsDestroyed));
    }

    [Fact]
    public void The_muzzle_is_the_front_centre_of_the_barrels()
    {
        using var world = new ViewsTestWorld();
        Transform turret = world.Manager.BuildTurret(world.Manager.Transform, Vector3.Zero, 1f, wide: true);

        Vector3 muzzle = EntityViewManager.MuzzleOf(turret);

        // An X of 0 puts the muzzle midway between the barrels of the wide turret and not on one
        // of them.
        Assert.Equal(0f, muzzle.X, 1e-4f);
        Assert.Equal(0.75f, muzzle.Z, 1e-4f);
    }

    [Fact]
    public void An_unpowered_tower_has_no_muzzle_and_the_caller_uses_the_simulation_point()
    {
        using var world = new ViewsTestWorld();
        Structure tower = world.Place("guard_tower", 6, 6);
        world.Flush();
        WorldPos origin = CombatSystem.MuzzlePosition(tower, tower.Weapons[0]);
        Assert.True(world.Manager.TryGetMuzzle(tower.Id, tower.Weapons[0].Def.Id, origin, out _));

        // No Sync follows, so the query has to read the structure's power at the moment it is
        // asked. The earlier success with the same arguments shows that power alone makes the
        // difference.
        tower.Power.PowerPercent = 0;

        Assert.False(world.Manager.TryGetMuzzle(tower.Id, tower.Weapons[0].Def.Id, origin, out _));
    }

    [Theory]
    [InlineData(2f, 0.3f, 2f, 0.2f, 0.15f)]
    [InlineData(-2f, 0.3f, -2f, 0.2f, 0.15f)]
    [InlineData(0.3f, 2f, 0.15f, 0.2f, 2f)]
    public void A_tool_tip_sits_on_top_at_the_end_it_reaches_furthest(float across, float along, float x, float y, float z)
    {
        using var world = new ViewsTestWorld();
        var mount = new SceneObject("Tool crane", world.Manager.Transform);
        // The cube runs from the mount's origin to across and along, and from 0 to 0.2 in height.
        // With across 2 and along 0.3 the tip is the far end of the longer side, the top, and the
        // middle of the shorter side: (2, 0.2, 0.15). Size takes the absolute value because across
        // may be negative.
        world.Manager.Part(mount.Transform, PrimitiveType.Cube, new Vector3(across / 2f, 0.1f, along / 2f),
            new Vector3(Math.Abs(across), 0.2f, along), default);
        var tip = EntityViewManager.TipOf(mount.Transform);

        Assert.Equal(x, tip.X, 1e-3f);
        Assert.Equal(y, tip.Y, 1e-3f);
        Assert.Equal(z, tip.Z, 1e-3f);
    }

    [Fact]
    public void A_unit_without_a_tool_is_searched_once_and_answers_no_tip()
    {
        using var world = new ViewsTestWorld();
        Unit builder = world.Spawn("tpl_builder", 0);
        world.Flush();

        Assert.False(world.Manager.TryGetToolTip(builder.Id, out Vector3 tip));
        // The flag records that the search was made even though it found nothing, so a miss need
        // not be searched for again.
        Assert.True(world.View(builder).Model.ToolSearched);
        Assert.Equal(Vector3.Zero, tip);
    }

    [Fact]
    public void A_hidden_view_has_no_top_but_still_answers_for_its_turret()
    {
        using var world = new ViewsTestWorld(seesAll: false);
        Unit enemy = world.Spawn("tpl_scout", 1, 14 * 256, 14 * 256);
        Unit own = world.Spawn("tpl_scout", 0, 2 * 256, 2 * 256);
        world.Flush();
        world.Sync();

        Assert.False(world.Manager.TryGetTop(enemy.Id, out _));
        // Visibility hides the top but not the turret, so a caller must not take a turret position
        // as a sign that the unit is shown.
        Assert.True(world.Manager.TryGetTurretPosition(enemy.Id, out Vector3 turret));
        Assert.Equal(world.View(enemy).Model.Turrets[0]!.Position, turret);
        Assert.True(world.Manager.TryGetTop(own.Id, out Vector3 top));
        Transform bar = world.View(own).Bars.HealthBar!;
        // The top lies 0.25 above the health bar, not at the highest point of the model.
        Assert.Equal(bar.Position.Y + 0.25f, top.Y, 1e-4f);
    }

    [Fact]
    public void The_ground_height_is_the_map_height_at_the_scene_point()
    {
        using var world = new ViewsTestWorld();
        world.Map.SetVertexHeight(3, 3, 512);

        // A point a quarter of a cell off the vertex, 64 / 256 = 0.25, checks heights between
        // vertices against the map's own answer. On the vertex itself the height is 512 / 256 = 2.
        Assert.Equal(world.Map.HeightAt(new WorldPos(3 * 256 - 64, 3 * 256)) / 256f,
            world.Manager.GroundHeightAt(new Vector2(3f - 0.25f, 3f)), 1e-5f);
        Assert.Equal(2f, world.Manager.GroundHeightAt(new Vector2(3f, 3f)), 1e-5f);
    }
}
