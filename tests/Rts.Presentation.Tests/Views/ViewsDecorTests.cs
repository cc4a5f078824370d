/*
 * Checks the small decorations on entity views: heat glows on flamers, glints on gold ore, gold
 * flakes on slimes and chimneys on power plants. Worlds from ViewsDecorKit supply models, while a
 * bare ViewsTestWorld falls back on primitive shapes, which go without most of these extras. Each
 * test changes simulation state, runs a flush or sync to carry it over, and reads the result from
 * the view. The last test checks that repeated syncs allocate no memory.
 */
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Presentation.Decorations;
using Rts.Presentation.Tests.TestSupport;
using Rts.Presentation.Views;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;

namespace Rts.Presentation.Tests.Views;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, which matters for the
/// allocation count in the last test.
/// </summary>
[Collection(MeasuredAlone.Name)]
public class ViewsDecorTests
{
    [Fact]
    public void A_flamer_turret_gets_a_heat_glow_on_its_barrels_and_follows_the_weapon_heat()
    {
        using ViewsTestWorld world = ViewsDecorKit.World();
        Unit rover = world.Spawn("tpl_flame_rover", 0);
        world.Flush();
        EntityViewManager.EntityView view = world.View(rover);

        // Heat has one slot for each turret, in the same order, with null where the turret has no
        // flamer. Code that walks it must expect those nulls.
        Assert.Equal(view.Model.Turrets.Count, view.Model.Heat.Count);
        HeatGlow glow = Assert.IsType<HeatGlow>(view.Model.Heat[0]);
        Assert.Same(view.Model.Barrels[0], glow.Transform);
        // The machine gun beside the flamer has no glow.
        Assert.All(view.Model.Heat.Skip(1), h => Assert.Null(h));

        // Heat counts in thousandths, so 600 becomes a target of 0.6. The glow learns of it only
        // through the next sync.
        rover.Weapons[0].Heat = 600;
        world.Sync();
        Assert.Equal(0.6f, glow.Target, 1e-5f);

        rover.Weapons[0].Heat = 0;
        world.Sync();
        Assert.Equal(0f, glow.Target);
    }

    [Theory]
    [InlineData("tpl_raider")]
    [InlineData("tpl_scout")]
    public void Turrets_without_a_flamer_get_no_heat_glow(string template)
    {
        using ViewsTestWorld world = ViewsDecorKit.World();
        Unit unit = world.Spawn(template, 0);
        world.Flush();

        EntityViewManager.EntityView view = world.View(unit);
        Assert.All(view.Model.Heat, h => Assert.Null(h));
        Assert.Empty(ViewsDecorKit.All<HeatGlow>(view.Root));
    }

    [Fact]
    public void Primitive_vehicles_and_creatures_carry_no_heat_glows()
    {
        using var world = new ViewsTestWorld();
        Unit rover = world.Spawn("tpl_flame_rover", 0);
        Unit slime = world.SpawnCreature("slime_sticky", 8 * 256, 8 * 256);
        world.Flush();

        // A creature has no heat slots at all, while the primitive rover has slots that are all
        // null.
        Assert.Empty(world.View(slime).Model.Heat);
        Assert.All(world.View(rover).Model.Heat, h => Assert.Null(h));
        rover.Weapons[0].Heat = 1000;
        // Nothing is asserted after this: the test passes if a hot weapon without a glow goes
        // through a sync without throwing.
        world.Sync();
    }

    [Theory]
    [InlineData("rock_gold", true)]
    [InlineData("gold_vein", true)]
    [InlineData("rock_mineral", false)]
    [InlineData("mineral_vein", false)]
    public void Gold_ore_sparkles_and_other_ore_does_not(string id, bool sparkles)
    {
        using ViewsTestWorld world = ViewsDecorKit.World();
        Scenery ore = world.PlaceScenery(id, 6, 6);
        world.Flush();

        Transform root = world.View(ore).Root;
        Transform? holder = root.FindChild("Glints");
        Assert.Equal(sparkles, holder != null);
        if (holder == null)
            return;
        Glints glints = holder.SceneObject.GetComponent<Glints>()!;
        Assert.NotNull(glints);
        // The seed staggers the first sparkle by the ore's id.
        Assert.Equal(Time.Elapsed + Glints.FirstDelay(ore.Id), glints.Next, 1e-4f);
    }

    [Fact]
    public void A_gold_rock_without_its_model_is_a_boulder_without_sparkle()
    {
        using var world = new ViewsTestWorld();
        Scenery ore = world.PlaceScenery("rock_gold", 6, 6);
        world.Flush();

        Assert.Null(world.View(ore).Root.FindChild("Glints"));
    }

    /// <summary>
    /// A flake count of -1 stands for no glitter object at all, which is what a slime without gold
    /// or with minerals must have.
    /// </summary>
    [Theory]
    [InlineData(ResourceType.Gold, 40, 20)]
    [InlineData(ResourceType.Gold, 72, 28)]
    [InlineData(ResourceType.Gold, 2, 10)]
    [InlineData(ResourceType.Gold, 0, -1)]
    [InlineData(ResourceType.Mineral, 40, -1)]
    public void A_slime_shows_flakes_of_the_gold_it_carries(ResourceType type, int amount, int flakes)
    {
        using var world = new ViewsTestWorld();
        Unit slime = world.SpawnCreature("slime_sticky");
        world.Flush();
        slime.Cargo.CarriedType = type;
        slime.Cargo.Carried = amount;

        world.Sync();

        EntityViewManager.EntityView view = world.View(slime);
        if (flakes < 0)
        {
            Assert.Null(view.Creature!.Glitter);
            return;
        }

        SlimeGlitter glitter = Assert.IsType<SlimeGlitter>(view.Creature!.Glitter);
        // The glitter hangs under the wobbling part, so the flakes move with the slime's body.
        Assert.Same(view.Creature!.Wobble, glitter.Transform.Parent);
        Assert.Equal(flakes, glitter.Shown);
    }

    [Fact]
    public void A_slime_that_drops_its_gold_keeps_the_same_glitter_with_no_flakes()
    {
        using var world = new ViewsTestWorld();
        Unit slime = world.SpawnCreature("slime_sticky");
        world.Flush();
        slime.Cargo.CarriedType = ResourceType.Gold;
        slime.Cargo.Carried = 12;
        world.Sync();
        SlimeGlitter first = world.View(slime).Creature!.Glitter!;
        Assert.Equal(13, first.Shown);

        slime.Cargo.Carried = 0;
        world.Sync();

        // The glitter is made once and then kept with no flakes shown. This differs from a slime
        // that has never carried gold, whose Glitter is still null.
        Assert.Same(first, world.View(slime).Creature!.Glitter);
        Assert.Equal(0, first.Shown);
        Assert.Single(ViewsDecorKit.All<SlimeGlitter>(world.View(slime).Creature!.Wobble!));
    }

    [Fact]
    public void Two_slimes_carrying_the_same_gold_get_flakes_of_their_own_ids()
    {
        using var world = new ViewsTestWorld();
        Unit a = world.SpawnCreature("slime_sticky", 4 * 256, 4 * 256);
        Unit b = world.SpawnCreature("slime_sticky", 9 * 256, 9 * 256);
        world.Flush();
        foreach (Unit u in new[] { a, b })
        {
            u.Cargo.CarriedType = ResourceType.Gold;
            u.Cargo.Carried = 20;
        }

        world.Sync();

        var homesA = world.View(a).Creature!.Glitter!.Flakes.Select(f => f.Home).ToList();
        var homesB = world.View(b).Creature!.Glitter!.Flakes.Select(f => f.Home).ToList();
        // Both carry 20 gold and so show equally many flakes. The lists can then differ only in
        // where the flakes sit.
        Assert.NotEqual(homesA, homesB);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(7, 5)]
    public void A_power_plant_body_carries_chimneys_for_its_slots(int slots, int shown)
    {
        using ViewsTestWorld world = ViewsDecorKit.World();
        Structure plant = world.Place("power_plant", 6, 6);
        // The slots are set before the flush, so the view already finds them when it is built.
        plant.Power.PumpSlots = slots;
        world.Flush();
        EntityViewManager.EntityView view = world.View(plant);

        PlantChimneys chimneys = view.Model.Body!.SceneObject.GetComponent<PlantChimneys>()!;
        Assert.NotNull(chimneys);
        // The full set of chimneys exists whatever the slot count, and only the number shown
        // varies. Seven slots therefore still show five.
        Assert.Equal(PlantChimneys.MaxChimneys, chimneys.Chimneys.Count);
        Assert.Equal(shown, chimneys.Shown);
        Assert.True(chimneys.ChimneyTop > 0f);
    }

    [Fact]
    public void A_power_plant_drawn_as_a_block_and_other_buildings_get_no_chimneys()
    {
        using var world = new ViewsTestWorld();
        Structure block = world.Place("power_plant", 6, 6);
        world.Flush();
        Assert.Empty(ViewsDecorKit.All<PlantChimneys>(world.View(block).Root));

        using ViewsTestWorld kitWorld = ViewsDecorKit.World();
        Structure factory = kitWorld.Place("factory", 6, 6);
        kitWorld.Flush();
        Assert.Empty(ViewsDecorKit.All<PlantChimneys>(kitWorld.View(factory).Root));
    }

    [Fact]
    public void Steady_frames_of_decorated_views_allocate_nothing()
    {
        using ViewsTestWorld world = ViewsDecorKit.World();
        Unit rover = world.Spawn("tpl_flame_rover", 0);
        Unit slime = world.SpawnCreature("slime_sticky", 8 * 256, 8 * 256);
        Structure plant = world.Place("power_plant", 10, 3);
        world.PlaceScenery("rock_gold", 3, 10);
        world.PlaceScenery("gold_vein", 5, 10);
        world.PlaceScenery("tree", 7, 10);
        world.Flush();
        slime.Cargo.CarriedType = ResourceType.Gold;
        slime.Cargo.Carried = 30;
        plant.Power.PumpSlots = 3;
        world.AddCamera(new System.Numerics.Vector3(6f, 0f, 6f));
        // The first syncs may allocate, for instance to create the slime's glitter, so they run
        // before the count starts.
        for (int i = 0; i < 5; i++)
            world.Sync();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 1; frame <= 20; frame++)
        {
            rover.Weapons[0].Heat = frame * 50;
            // Calls the manager directly, so the count covers its work and not that of the test
            // world's own Sync.
            world.Manager.Sync(0.5f);
        }

        // The difference is taken before any assertion, because assertions may allocate too.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // The last frame sets the heat to 20 * 50 = 1000, a target of 1. This and the flake count
        // show that the measured frames did real work.
        Assert.Equal(1f, world.View(rover).Model.Heat[0]!.Target, 1e-5f);
        Assert.Equal(SlimeGlitter.FlakesFor(30), world.View(slime).Creature!.Glitter!.Shown);
    }
}
