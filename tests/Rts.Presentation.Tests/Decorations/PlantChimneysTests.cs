/*
 * Tests the row of chimneys on a power plant and its smoke. Make attaches the chimneys to a plant
 * placed in a small test world, and the tests then change the plant's slot and fed-pump numbers
 * and call Step, which reads them again, so no event is needed. Step takes the current time, which
 * decides when a chimney puffs, and the elapsed time, which ages the puffs; the tests move the two
 * apart on purpose. Puffs come from a pool and return to it.
 */
using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Rts.Presentation.Decorations;
using Rts.Presentation.Models;
using Rts.Presentation.Tests.TestSupport;
using Rts.Presentation.Views;
using Rts.Simulation.Entities;

namespace Rts.Presentation.Tests.Decorations;

public class PlantChimneysTests
{
    // A chimney mesh 0.5 wide, 3 tall, standing on its centre: it is scaled by 1.35 / 3 = 0.45 to fit the height.
    private static KitPrefab? TallChimney(string name) => name == PlantChimneys.ChimneyMesh
        ? new KitPrefab("chimney", Primitives.SharedMesh(PrimitiveType.Cube), new Material(ShaderLibrary.Lit) { Name = "Paint" })
        {
            Scale = new Vector3(0.5f, 3f, 0.5f),
        }
        : null;

    /// <summary>
    /// Without the mesh the loader answers null for any name, so the holders stay empty. Effects is
    /// set before Init so that it is there from the start.
    /// </summary>
    private static PlantChimneys Make(ViewsTestWorld world, Structure plant, bool withMesh = false)
    {
        var kit = new KitModels(world.Manager.PlaceholderMaterial, withMesh ? TallChimney : _ => null);
        PlantChimneys chimneys = new SceneObject("Body").AddComponent<PlantChimneys>();
        chimneys.Effects = new WorldViewsEffects();
        chimneys.Init(kit, plant, EntityViewManager.OwnerColor(0), world.Manager.PlaceholderMaterial);
        return chimneys;
    }

    // The packaged power plant has two oil slots of its own: a plant without slots set falls back on them.
    [Theory]
    [InlineData(0, new[] { -0.72f, 0.72f })]
    [InlineData(1, new[] { 0f })]
    [InlineData(2, new[] { -0.72f, 0.72f })]
    [InlineData(3, new[] { -0.72f, 0f, 0.72f })]
    [InlineData(7, new[] { -0.72f, -0.36f, 0f, 0.36f, 0.72f })]
    public void The_row_shows_one_chimney_per_slot_at_least_one_and_at_most_five(int slots, float[] z)
    {
        using var world = new ViewsTestWorld();
        Structure plant = world.Place("power_plant", 6, 6);
        // Guards the first row: with 0 slots set, the two chimneys expected come from this
        // definition value.
        Assert.Equal(2, plant.Def.OilSlots);
        plant.Power.PumpSlots = slots;

        PlantChimneys chimneys = Make(world, plant);

        // All five holders exist from the start and are only switched on or off, the shown ones
        // being first in the list.
        Assert.Equal(PlantChimneys.MaxChimneys, chimneys.Chimneys.Count);
        Assert.Equal(z.Length, chimneys.Shown);
        for (int i = 0; i < chimneys.Chimneys.Count; i++)
            Assert.Equal(i < z.Length, chimneys.Chimneys[i].SceneObject.ActiveSelf);
        for (int i = 0; i < z.Length; i++)
        {
            Assert.Equal(PlantChimneys.RowX, chimneys.Chimneys[i].LocalPosition.X, 1e-4f);
            // The row is spread evenly between -0.72 and 0.72, so the gap is 1.44 / (count - 1):
            // 0.72 for three chimneys and 0.36 for five. A single chimney stands in the middle.
            Assert.Equal(z[i], chimneys.Chimneys[i].LocalPosition.Z, 1e-4f);
        }
    }

    [Fact]
    public void The_row_follows_a_slot_upgrade_on_the_next_frame()
    {
        using var world = new ViewsTestWorld();
        Structure plant = world.Place("power_plant", 6, 6);
        plant.Power.PumpSlots = 2;
        PlantChimneys chimneys = Make(world, plant);

        plant.Power.PumpSlots = 3;
        // No time passes in this step, so the new row does not depend on elapsed time. The second
        // chimney moves from 0.72 to the middle, as the row is laid out again and not just
        // extended.
        chimneys.Step(0, 0f);

        Assert.Equal(3, chimneys.Shown);
        Assert.Equal(0f, chimneys.Chimneys[1].LocalPosition.Z, 1e-4f);
    }

    /// <summary>
    /// CountFor only limits the number to 1 to 5. It knows nothing of the plant's definition, so 0
    /// gives 1 here, while a plant with no slots set shows two.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(5, 5)]
    [InlineData(9, 5)]
    public void Chimney_count_follows_the_slots(int slots, int count) => Assert.Equal(count, PlantChimneys.CountFor(slots));

    [Fact]
    public void Only_fed_chimneys_of_a_finished_plant_smoke_and_an_unfinished_one_shows_its_chimneys_without_smoke()
    {
        using var world = new ViewsTestWorld();
        Structure building = world.Place("power_plant", 3, 3, complete: false);
        // All pumps are fed, so the lack of smoke can only come from the plant being unfinished.
        building.Power.PumpSlots = 7;
        building.Power.PumpsFed = 7;
        PlantChimneys unfinished = Make(world, building);
        unfinished.Step(0, 0.1f);
        Assert.Equal(5, unfinished.Shown);
        Assert.Empty(unfinished.Puffs);

        Structure plant = world.Place("power_plant", 8, 8);
        plant.Power.PumpSlots = 7;
        plant.Power.PumpsFed = 2;
        PlantChimneys chimneys = Make(world, plant);
        chimneys.Step(0, 0.1f);
        Assert.Equal(2, chimneys.Puffs.Count);
        // A chimney waits between puffs, and 0.1 seconds is too short for a second one, so the
        // count stays at 2.
        chimneys.Step(0.1, 0.1f);
        Assert.Equal(2, chimneys.Puffs.Count);

        // Nine fed pumps are limited to the five chimneys shown. The three newly fed ones puff at
        // once, while the first two are still waiting, which gives 2 + 3.
        plant.Power.PumpsFed = 9;
        chimneys.Step(0.2, 0.1f);
        Assert.Equal(2 + 3, chimneys.Puffs.Count);
    }

    [Fact]
    public void Puffs_start_at_the_chimney_top_grow_lighten_and_go_back_to_the_pool_after_their_life()
    {
        using var world = new ViewsTestWorld();
        Structure plant = world.Place("power_plant", 6, 6);
        plant.Power.PumpSlots = 1;
        plant.Power.PumpsFed = 1;
        PlantChimneys chimneys = Make(world, plant, withMesh: true);
        Assert.Equal(1.35f, chimneys.ChimneyTop, 1e-3f);
        Assert.Equal(0.45f, chimneys.Chimneys[0].LocalScale.Y, 1e-3f);

        chimneys.Step(0, 0f);
        PlantChimneys.Puff puff = Assert.Single(chimneys.Puffs);
        // The point is in the holder's own space: 3 high, scaled by 0.45, puts the mouth 1.35
        // above the holder's origin.
        Vector3 top = chimneys.Chimneys[0].TransformPoint(new Vector3(0f, 3f, 0f));
        Assert.Equal(top.Y, puff.Node.Position.Y, 1e-3f);

        // The clock moves by only 0.01, too little for a new puff, while the puff ages by 1.1
        // seconds; this leaves a single puff to measure.
        chimneys.Step(0.01, 1.1f);
        puff = chimneys.Puffs[0];
        Assert.Equal(0.27f, puff.Node.LocalScale.X, 1e-3f);
        Assert.True(puff.Node.Position.Y > top.Y + 0.45f);
        // The colour is read from the renderer's property block, where it is set per puff, so
        // puffs can share a material and still differ in shade.
        var block = new MaterialPropertyBlock();
        puff.Renderer!.GetPropertyBlock(block);
        Assert.Equal(0.675f, block.GetColor(PlantChimneys.BaseColorId).R, 1e-3f);

        SceneObject first = puff.Node.SceneObject;
        // The puff is now 2.3 seconds old and past its life, so it is switched off and handed
        // back, not destroyed.
        chimneys.Step(0.02, 1.2f);
        Assert.DoesNotContain(chimneys.Puffs, p => p.Node.SceneObject == first);
        Assert.False(first.ActiveSelf);
        // The first puff filled the pool for one smoking chimney (eight puffs in the air at most), so the returned
        // puff waits with the seven made ahead of need.
        Assert.Equal(8, chimneys.IdlePuffs);

        // By time 10 the next puff is due. It gets the same object back, so the pool hands out the
        // one returned last, and one fewer waits.
        chimneys.Step(10, 0f);
        Assert.Same(first, chimneys.Puffs[^1].Node.SceneObject);
        Assert.Equal(7, chimneys.IdlePuffs);
    }

    [Fact]
    public void A_missing_chimney_mesh_leaves_empty_holders_and_puffs_start_at_their_origin()
    {
        using var world = new ViewsTestWorld();
        Structure plant = world.Place("power_plant", 6, 6);
        plant.Power.PumpSlots = 1;
        plant.Power.PumpsFed = 1;
        PlantChimneys chimneys = Make(world, plant);

        chimneys.Step(0, 0f);

        Assert.Equal(0f, chimneys.ChimneyTop);
        Assert.Equal(0, chimneys.Chimneys[0].ChildCount);
        // With no mesh the top is at height 0, so the smoke starts at the holder itself and the
        // plant still smokes.
        Assert.Equal(chimneys.Chimneys[0].Position, chimneys.Puffs[0].Node.Position);
    }

    [Fact]
    public void A_destroyed_plant_loses_its_smoke_at_once_and_stops()
    {
        using var world = new ViewsTestWorld();
        Structure plant = world.Place("power_plant", 6, 6);
        plant.Power.PumpSlots = 2;
        plant.Power.PumpsFed = 2;
        PlantChimneys chimneys = Make(world, plant);
        chimneys.Step(0, 0.1f);
        // The objects are noted down first, because the puff list is empty once the plant is gone.
        List<SceneObject> smoke = chimneys.Puffs.Select(p => p.Node.SceneObject).ToList();
        Assert.Equal(2, smoke.Count);

        world.Destroy(plant);
        chimneys.Step(0.1, 0.1f);
        // The chimneys let go of their smoke in their own step; the host step after it lets the
        // destruction take effect before it is checked.
        world.Host.Step();

        Assert.Empty(chimneys.Puffs);
        // The waiting puffs are dropped too, so the pool does not outlive the plant.
        Assert.Equal(0, chimneys.IdlePuffs);
        Assert.All(smoke, s => Assert.True(s.IsDestroyed));
        Assert.False(chimneys.Enabled);
    }
}
