/*
 * Tests where, when and how large DustView raises dust behind a driving vehicle. Drive gives the
 * unit a real move order and runs three ticks, so that its position differs from its previous one,
 * which the view needs to see. Time is then advanced with StepSeconds, and puffs are counted
 * against a number taken beforehand. The water level is set on the same manager that NewView hands
 * to the view.
 */
using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Rts.Presentation.EffectViews;
using Rts.Presentation.Tests.TestSupport;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using SimCore;

namespace Rts.Presentation.Tests.Effects;

public class DustViewTests
{
    [Fact]
    public void A_driving_vehicle_puffs_dust_behind_it_alternating_right_and_left()
    {
        using var world = new ViewsTestWorld();
        var unit = world.Spawn("tpl_scout", 0, facing: 0);
        NewView(world);
        Drive(world, unit);
        var puffs = Puffs();

        // The first frame puffs at once and the next 0.15 seconds bring the second puff, one for
        // each side.
        world.Host.StepSeconds(0f);
        world.Host.StepSeconds(0.15f);

        var system = Fx.Particles.PuffSystem!;
        Assert.Equal(puffs + 2, system.Count);
        var first = system.GetParticle(puffs);
        var second = system.GetParticle(puffs + 1);
        Assert.Equal(DustView.DustColor, first.StartColor);
        var ground = WorldSpace.ToScene(unit.Position, world.Map.HeightAt(unit.Position));
        // The vehicle's own sideways axis in the scene; a positive dot product with it means the
        // puff lies on the +c side.
        var side = Vector3.Transform(Vector3.UnitX, WorldSpace.FacingToRotation(unit.Facing));
        Assert.True(Vector3.Dot(first.Position - ground, side) > 0.1f);  // the first on the +c side
        Assert.True(Vector3.Dot(second.Position - ground, side) < -0.1f);
        var c = DustView.HalfWidth(unit.Template.HullRef!.Size);
        var baseSize = unit.Stats.MovementClass == MovementClass.Wheeled ? 0.15f : 0.2f;
        // Size grows with the hull's half width and varies by 15 percent either way: a wheeled
        // light hull, with c = 0.6, gives 0.1275 to 0.1725.
        Assert.InRange(first.StartSize, baseSize * (c / 0.6f) * 0.85f, baseSize * (c / 0.6f) * 1.15f);
    }

    [Fact]
    public void A_vehicle_that_did_not_move_in_the_last_tick_or_drives_below_the_water_raises_no_dust()
    {
        using var world = new ViewsTestWorld();
        var unit = world.Spawn("tpl_scout", 0);
        var view = NewView(world);
        Drive(world, unit);
        world.Manager.WaterLevel = world.Map.HeightAt(unit.Position) + 1;
        var puffs = Puffs();
        world.Host.StepSeconds(0.15f);
        Assert.Equal(puffs, Puffs());

        // A level equal to the ground does not count as under water; the level has to be higher.
        world.Manager.WaterLevel = world.Map.HeightAt(unit.Position); // on the shore: dust again
        world.Host.StepSeconds(0.15f);
        Assert.Equal(puffs + 1, Puffs());

        // Equal positions mean no movement in the last tick, even though the move order still
        // stands.
        unit.PreviousPosition = unit.Position;
        world.Host.StepSeconds(0.15f);
        Assert.Equal(puffs + 1, Puffs());
    }

    [Theory]
    [InlineData(HullSize.Light, 0.6f)]
    [InlineData(HullSize.Medium, 0.75f)]
    [InlineData(HullSize.Heavy, 0.9f)]
    public void Hull_sizes_set_how_far_apart_the_dust_goes(HullSize size, float half)
    {
        Assert.Equal(half, DustView.HalfWidth(size));
    }

    private static DustView NewView(ViewsTestWorld world)
    {
        world.Settings.Particles = true;
        var view = new SceneObject("Bootstrap").AddComponent<DustView>();
        view.Initialize(world.Sim, 0, new Material(ShaderLibrary.Unlit), world.Manager);
        return view;
    }

    private static void Drive(ViewsTestWorld world, Unit unit)
    {
        // The unit must be flushed into the entity list before a command can find it by id.
        world.Sim.Entities.Flush(null, null);
        new MoveUnitsCommand { PlayerId = 0, UnitIds = [unit.Id], Target = new WorldPos(12 * 256, 4 * 256 + 128) }.Execute(world.Sim);
        for (var i = 0; i < 3; i++)
            world.Sim.Tick();
        Assert.True(unit.Movement.IsMoving);
        Assert.NotEqual(unit.Position, unit.PreviousPosition);
    }

    // The effects of the dust view on show in this test's scene.
    private static Rts.Presentation.EffectViews.Effects Fx => SceneObject.FindComponent<DustView>()!.Effects;

    private static int Puffs() => Fx.Particles.PuffSystem?.Count ?? 0;
}
