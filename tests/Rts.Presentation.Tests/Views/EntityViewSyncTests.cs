/*
 * Checks what one Sync of the view manager does with positions, ground height, tilt, sight, turret
 * aim, gun parts and cargo, and that a steady frame allocates no memory. Simulation positions
 * count 256 subunits to a tile and a tile is one view unit long, with simulation Y along view Z;
 * heights divide by 256 too. Tests spawn entities, call Flush to give them views, set simulation
 * fields and then Sync, with an alpha where the point between two ticks matters. Turning and
 * tilting are eased, so those tests sync several times. Elevation and TurnTowards are static and
 * are called directly.
 */
using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Rts.Presentation.Animation;
using Rts.Presentation.Decorations;
using Rts.Presentation.Tests.TestSupport;
using Rts.Presentation.Views;
using Rts.Simulation.Combat;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using SimCore;

namespace Rts.Presentation.Tests.Views;

[Collection(MeasuredAlone.Name)]
public class EntityViewSyncTests
{
    /// <summary>
    /// The unit moves from tile 4 to tile 6. An alpha of 0.5 gives 5, while 1.3 and -0.2 are held
    /// to the ends, 6 and 4, so a view never runs beyond the two ticks it lies between.
    /// </summary>
    [Theory]
    [InlineData(1.3f, 6f)]
    [InlineData(-0.2f, 4f)]
    [InlineData(0.5f, 5f)]
    public void Units_are_placed_between_their_last_two_ticks(float alpha, float expectedX)
    {
        using var world = new ViewsTestWorld();
        Unit unit = world.Spawn("tpl_scout", 0, 4 * 256, 4 * 256);
        world.Flush();
        unit.PreviousPosition = new WorldPos(4 * 256, 4 * 256);
        unit.Position = new WorldPos(6 * 256, 4 * 256);

        world.Sync(alpha);

        Assert.Equal(expectedX, world.View(unit).Root.Position.X, 1e-4f);
    }

    [Fact]
    public void The_ground_is_sampled_at_the_interpolated_point_rounded_to_even()
    {
        using var world = new ViewsTestWorld();
        // A slope rising along X: corner heights grow by 256 per tile, so every subunit adds one height unit.
        for (int y = 0; y <= 16; y++)
        {
            for (int x = 0; x <= 16; x++)
                world.Map.SetVertexHeight(x, y, x * 256);
        }

        Unit slime = world.SpawnCreature("slime", 256, 4 * 256);
        world.Flush();
        // Halfway between 256 and 257 is 256.5, which rounds to even as 256. Rounding up would
        // sample subunit 257, one height unit or about 0.0039 higher, far outside the tolerance of
        // 1e-5.
        slime.PreviousPosition = new WorldPos(256, 4 * 256);
        slime.Position = new WorldPos(257, 4 * 256);

        world.Sync(0.5f);

        Assert.Equal(world.Map.HeightAt(new WorldPos(256, 4 * 256)) / 256f, world.View(slime).Root.Position.Y, 1e-5f);
    }

    [Fact]
    public void A_vehicle_on_a_lake_never_sinks_below_the_water()
    {
        using var world = new ViewsTestWorld();
        // The water level is in height units, so 128 becomes 0.5 in the view. The ground here is
        // lower, and the view takes the higher of the two.
        world.Manager.WaterLevel = 128;
        Unit unit = world.Spawn("tpl_scout", 0);
        world.Flush();

        world.Sync();

        Assert.Equal(0.5f, world.View(unit).Root.Position.Y, 1e-4f);
    }

    [Fact]
    public void A_vehicle_straddling_a_trough_rests_on_the_mean_of_its_front_and_back_samples()
    {
        // A single sample under the middle would read 0 and sink the vehicle into the slopes.
        // Front and back are equally high, so their mean is 0.6 and there is no pitch, which keeps
        // GroundUp close to vertical.
        using var world = new ViewsTestWorld();
        // A trough along X at y = 4 with the ground rising both ways, under a vehicle facing +Y.
        for (int y = 0; y <= 16; y++)
        {
            for (int x = 0; x <= 16; x++)
                world.Map.SetVertexHeight(x, y, y == 4 ? 0 : 512);
        }

        Unit unit = world.Spawn("tpl_scout", 0, 4 * 256 + 128, 4 * 256);
        world.Flush();

        world.Sync();

        EntityViewManager.EntityView view = world.View(unit);
        // Front and back samples lie 0.3 tiles either side of the trough, 0.3 × 2 up the slopes.
        Assert.Equal(0f, world.Map.HeightAt(unit.Position));
        Assert.Equal(0.6f, view.Root.Position.Y, 1e-2f);
        Assert.True(view.Model.GroundUp.Y > 0.99f);
    }

    /// <summary>
    /// The ground rises by 128 height units, half a view unit, for each tile along Y. Its normal is
    /// (0, 1, -0.5) divided by √1.25, which gives Z = -0.447. The first sync goes only part of the
    /// way, so the settled value must be further below zero than the first.
    /// </summary>
    [Fact]
    public void A_vehicle_on_a_slope_eases_its_tilt_towards_the_ground()
    {
        using var world = new ViewsTestWorld();
        for (int y = 0; y <= 16; y++)
        {
            for (int x = 0; x <= 16; x++)
                world.Map.SetVertexHeight(x, y, y * 128);
        }

        Unit unit = world.Spawn("tpl_scout", 0);
        world.Flush();

        world.Sync();
        float first = world.View(unit).Model.GroundUp.Z;
        for (int i = 0; i < 20; i++)
            world.Sync();
        float settled = world.View(unit).Model.GroundUp.Z;

        Assert.True(first < 0f && settled < first);
        Assert.Equal(-0.447f, settled, 1e-2f);
    }

    [Fact]
    public void Enemy_units_leave_sight_at_once_and_enemy_structures_stay_once_seen()
    {
        // Without seesAll, sight comes from the player's own entities. The scout at (2, 2) reveals
        // the enemy scout and tower next to it but not the rock at (14, 14).
        using var world = new ViewsTestWorld(seesAll: false);
        Unit own = world.Spawn("tpl_scout", 0, 2 * 256, 2 * 256);
        Unit enemy = world.Spawn("tpl_scout", 1, 3 * 256, 2 * 256);
        Structure enemyTower = world.Place("guard_tower", 3, 3, owner: 1);
        Scenery farRock = world.PlaceScenery("rock_mineral", 14, 14);
        world.Flush();
        world.Sync();
        Assert.True(world.View(enemy).Root.SceneObject.ActiveSelf);
        Assert.True(world.View(enemyTower).Root.SceneObject.ActiveSelf);
        Assert.False(world.View(farRock).Root.SceneObject.ActiveSelf);

        // With the scout gone nothing sees that spot any more. The enemy unit must hide on the
        // very next sync, but a structure seen once stays shown.
        world.Destroy(own);
        world.Sync();

        Assert.False(world.View(enemy).Root.SceneObject.ActiveSelf);
        Assert.True(world.View(enemyTower).Root.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(200, 72f)]
    [InlineData(100, 72f)]
    [InlineData(2000, 45f)]
    public void Lobbed_weapons_aim_high_and_flatten_with_range(int offset, float expected)
    {
        WeaponDef mortar = ViewsTestWorld.Data.Weapons.Get("wpn_mortar");
        // The offset only selects a case, it is not used as a distance: 200 means the minimum
        // range, 100 means ten subunits less, and 2000 means full range. The first two both give
        // 72 degrees, so the angle stops growing below the minimum range.
        int distance = offset == 200 ? mortar.MinRangeSubunits : offset == 100 ? mortar.MinRangeSubunits - 10 : mortar.RangeSubunits;
        Assert.Equal(expected, EntityViewManager.Elevation(mortar, Vector3.UnitZ, distance), 1e-3f);
    }

    /// <summary>
    /// Equal rise and distance would be 45 degrees, cut to 35; the same slope downwards would be
    /// -45, cut to -15. A rise of 0.1 over 1 lies within the limits and gives its true angle, atan
    /// 0.1 = 5.71 degrees.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 35f)]
    [InlineData(-1f, 1f, -15f)]
    [InlineData(0.1f, 1f, 5.71f)]
    public void Direct_fire_aims_at_the_target_within_its_limits(float up, float along, float expected)
    {
        WeaponDef gun = ViewsTestWorld.Data.Weapons.Get("wpn_mg_762");
        Assert.Equal(expected, EntityViewManager.Elevation(gun, new Vector3(0f, up, along), 256), 1e-2f);
    }

    [Fact]
    public void A_tower_keeps_its_aim_when_the_target_dies_and_stops_at_its_arc()
    {
        using var world = new ViewsTestWorld();
        Structure tower = world.Place("guard_tower", 6, 6);
        Unit target = world.Spawn("tpl_scout", 1, 6 * 256 + 128, 9 * 256);
        world.Flush();
        WeaponState weapon = tower.Weapons[0];
        weapon.TargetId = target.Id;
        for (int i = 0; i < 10; i++)
            world.Sync();
        Transform turret = world.View(tower).Model.Turrets[0]!;
        float aimed = Rotations.ToEuler(turret.LocalRotation).Y;
        // Adding 180, wrapping and taking 180 off again maps the yaw to the range around zero. A
        // turret at 359.95 degrees then reads as -0.05 instead of failing.
        Assert.Equal(0f, Rotations.Wrap360(aimed + 180f) - 180f, 1e-1f);

        // The target is moved a quarter turn away and destroyed before the next sync. A turret
        // that still followed the last known position would swing round, so an unchanged yaw
        // proves that it kept its aim.
        target.Position = new WorldPos(9 * 256, 6 * 256 + 128);
        world.Destroy(target);
        for (int i = 0; i < 10; i++)
            world.Sync();

        Assert.Equal(aimed, Rotations.ToEuler(turret.LocalRotation).Y, 1e-2f);
    }

    [Fact]
    public void A_unit_whose_target_is_gone_swings_back_to_the_middle_of_its_arc()
    {
        using var world = new ViewsTestWorld();
        Unit tank = world.Spawn("tpl_scout", 0, 4 * 256, 4 * 256);
        Unit target = world.Spawn("tpl_scout", 1, 8 * 256, 4 * 256);
        world.Flush();
        tank.Weapons[0].TargetId = target.Id;
        for (int i = 0; i < 5; i++)
            world.Sync();
        Transform turret = world.View(tank).Model.Turrets[0]!;
        Assert.Equal(90f, Rotations.ToEuler(turret.LocalRotation).Y, 1e-1f);

        // A target id of 0 means no target. Unlike the tower, whose aim stays, a unit turns back
        // to the midpoint of its weapon's arc.
        tank.Weapons[0].TargetId = 0;
        for (int i = 0; i < 5; i++)
            world.Sync();

        float rest = (tank.Weapons[0].MinAngle + tank.Weapons[0].MaxAngle) / 2f;
        // Both sides are wrapped because the midpoint can be negative while ToEuler may report the
        // same direction as a positive angle.
        Assert.Equal(Rotations.Wrap360(rest), Rotations.Wrap360(Rotations.ToEuler(turret.LocalRotation).Y), 1e-1f);
    }

    // The primitive views carry no gun parts of their own; these stand in for the ones a gun model brings.
    private static (RotaryBarrelSpin Spin, BarrelHeat Heat) GunParts(Transform turret, bool inactive = false)
    {
        // The head hangs under the cluster, so switching the cluster off makes both parts inactive
        // in the hierarchy. The components are added after that, and the view has to find them all
        // the same.
        var cluster = new SceneObject("Cluster");
        cluster.Transform.SetParent(turret, false);
        var head = new SceneObject("Head");
        head.Transform.SetParent(cluster.Transform, false);
        if (inactive)
            cluster.SetActive(false);
        return (cluster.AddComponent<RotaryBarrelSpin>(), head.AddComponent<BarrelHeat>());
    }

    /// <summary>
    /// Both templates get the same two parts, so a spin that stays off for the scout comes from its
    /// weapon not being rotary, not from a missing component. The heat depends on having a target
    /// alone.
    /// </summary>
    [Theory]
    [InlineData("tpl_raider", true)]
    [InlineData("tpl_scout", false)]
    public void Rotary_barrels_spin_and_gun_barrels_heat_while_the_weapon_has_a_target(string template, bool rotary)
    {
        using var world = new ViewsTestWorld();
        Unit gunner = world.Spawn(template, 0, 4 * 256, 4 * 256);
        Unit target = world.Spawn("tpl_scout", 1, 8 * 256, 4 * 256);
        world.Flush();
        var (spin, heat) = GunParts(world.View(gunner).Model.Turrets[0]!, inactive: true);

        gunner.Weapons[0].TargetId = target.Id;
        world.Sync();
        Assert.Equal(rotary, spin.Firing);
        Assert.True(heat.Firing);

        gunner.Weapons[0].TargetId = 0;
        world.Sync();
        Assert.False(spin.Firing);
        Assert.False(heat.Firing);
    }

    [Fact]
    public void A_tower_changing_its_ammunition_stops_firing_and_keeps_its_aim()
    {
        using var world = new ViewsTestWorld();
        Structure tower = world.Place("guard_tower", 6, 6);
        Unit target = world.Spawn("tpl_scout", 1, 6 * 256 + 128, 9 * 256);
        world.Flush();
        Transform turret = world.View(tower).Model.Turrets[0]!;
        var (_, heat) = GunParts(turret);
        tower.Weapons[0].TargetId = target.Id;
        world.Sync();
        Assert.True(heat.Firing);
        Quaternion aim = turret.LocalRotation;

        // The target stays set and moves a quarter turn away while the change is running. The heat
        // must go off and the rotation must match the earlier one exactly, so the turret neither
        // fires nor tracks.
        tower.Refit.AmmoChangeLeft = 30;
        target.Position = new WorldPos(9 * 256, 6 * 256 + 128);
        world.Sync();

        Assert.False(heat.Firing);
        Assert.Equal(aim, turret.LocalRotation);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(1000)]
    public void A_hauler_shows_as_many_crates_as_its_load_fills(int carried)
    {
        using var world = new ViewsTestWorld();
        Unit transport = world.Spawn("tpl_transport", 0);
        world.Flush();
        var bed = new SceneObject("Bed");
        bed.Transform.SetParent(world.View(transport).Root, false);
        bed.SetActive(false);
        CargoBoxes boxes = bed.AddComponent<CargoBoxes>();
        // Twelve crates have to be at least as many as the hull's boxes, or the full load could
        // never match. They start hidden, so each one counted was switched on by the sync.
        boxes.Crates = Enumerable.Range(0, 12).Select(_ => new SceneObject("Crate")).ToArray();
        foreach (SceneObject crate in boxes.Crates)
        {
            crate.Transform.SetParent(bed.Transform, false);
            crate.SetActive(false);
        }

        transport.Cargo.Carried = Math.Min(carried, HaulRules.Capacity(transport));
        transport.Cargo.CarriedType = ResourceType.Mineral;
        world.Sync();

        int expected = HaulRules.BoxesShown(transport);
        // This pins the rule itself before the view is compared with it: nothing carried shows no
        // crate, a single unit already shows one, and a full load, with 1000 capped at the
        // capacity, shows all the hull's boxes.
        Assert.Equal(carried == 0 ? 0 : carried == 1 ? 1 : HaulRules.Boxes(transport.Template.HullRef!), expected);
        Assert.Equal(expected, boxes.Crates.Count(c => c.ActiveSelf));
    }

    [Fact]
    public void Turrets_turn_no_faster_than_their_speed()
    {
        Quaternion from = Quaternion.Identity;
        Quaternion to = Rotations.Euler(0f, 170f, 0f);
        // The third argument is the largest turn in degrees, so 54 of the 170 are covered. A
        // turret already on target must return the target itself, without any drift.
        Quaternion step = EntityViewManager.TurnTowards(from, to, 54f);
        Assert.Equal(54f, Rotations.Angle(from, step), 1e-1f);
        Assert.Equal(to, EntityViewManager.TurnTowards(to, to, 54f));
    }

    [Fact]
    public void Synchronising_a_busy_match_allocates_nothing()
    {
        using var world = new ViewsTestWorld(width: 48, height: 48, players: 8);
        var movers = new List<Unit>();
        string[] designs = ["tpl_scout", "tpl_twin_cannon", "tpl_miner", "tpl_mortar_carrier", "tpl_raider"];
        // The units fill rows of 40, five tiles apart. Every third one is damaged to between one
        // and four fifths of its health, so that different health bars take part in the measured
        // frames.
        for (int i = 0; i < 320; i++)
        {
            int owner = i % 8;
            movers.Add(world.Spawn(designs[i % designs.Length], owner, (2 + i % 40) * 256 + 128, (2 + i / 40 * 5) * 256 + 128));
            if (i % 3 == 0)
                movers[i].Health = movers[i].MaxHealth * (i % 4 + 1) / 5;
        }

        // Each chosen unit targets the one spawned before it, which belongs to another owner. Some
        // designs may have no weapon, hence the count check.
        for (int i = 1; i < movers.Count; i += 9)
        {
            if (movers[i].Weapons.Count > 0)
                movers[i].Weapons[0].TargetId = movers[i - 1].Id;
        }

        for (int i = 0; i < 8; i++)
        {
            world.Place("factory", 2 + i * 5, 44, owner: i, complete: i % 2 == 0);
            world.Place("guard_tower", 3 + i * 5, 42, owner: i);
            world.Place("wall", 4 + i * 5, 42, owner: i);
        }

        world.SpawnCreature("slime_sticky", 30 * 256, 30 * 256).Slime.Shield = 5;
        world.PlaceScenery("rock_mineral", 45, 2);
        world.PlaceScenery("tree", 45, 5);
        world.PlaceScenery("ooze_pool", 44, 10);
        world.Flush();
        world.AddCamera(new Vector3(24f, 0f, 24f));
        Move(movers, 0);
        for (int i = 0; i < 5; i++)
            world.Sync(0.5f);

        // One full round of the measured frames first, so every first-time path (lazy caches, pools reaching their
        // size) is behind us and only steady frames are counted.
        for (int frame = 1; frame <= 20; frame++)
        {
            Move(movers, frame);
            // The manager is called directly, as in the measured loop, so work done by the test
            // world's own Sync helper isn't counted.
            world.Manager.Sync(frame % 10 / 10f);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        // These twenty frames repeat the warm-up's pattern: each alpha from 0 to 0.9 comes up
        // twice and the units sway the same way. The counter covers the current thread alone, and
        // it is read before Assert runs, so the assertion's own allocations stay out.
        for (int frame = 21; frame <= 40; frame++)
        {
            Move(movers, frame);
            world.Manager.Sync(frame % 10 / 10f);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// This runs inside the measured frames and must not allocate either. The old values are saved
    /// before the new ones are set, giving each sync a real step to interpolate. Even frames add 3
    /// subunits and odd ones take them off, so units stay near their start, while the facing wraps
    /// from 355 to 0.
    /// </summary>
    private static void Move(List<Unit> movers, int frame)
    {
        foreach (Unit unit in movers)
        {
            unit.PreviousPosition = unit.Position;
            unit.Position = new WorldPos(unit.Position.X + (frame % 2 == 0 ? 3 : -3), unit.Position.Y);
            unit.PreviousFacing = unit.Facing;
            unit.Facing = (unit.Facing + 5) % 360;
        }
    }
}
