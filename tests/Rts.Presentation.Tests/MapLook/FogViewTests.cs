/*
 * Pins how FogView turns sight into one darkness byte per tile and puts those bytes in the texture
 * the ground material samples. Each test builds a small MapLookWorld, lights tiles with Watch and
 * runs Sim.Tick, so that visibility is worked out before the fog reads it. A host step or a direct
 * Refresh then carries the result over. Tile (x, y) sits at index y * width + x.
 */
using Platform.Core;
using Rts.Presentation.MapLook;
using Rts.Presentation.Tests.TestSupport;

namespace Rts.Presentation.Tests.MapLook;

[Collection(MeasuredAlone.Name)]
public class FogViewTests
{
    [Fact]
    public void Tiles_in_sight_seen_before_and_never_seen_get_their_fog_bytes()
    {
        using var world = MapLookWorld.Plain(12, 3);
        MapView map = world.NewMapView();
        world.Watch(1, 1, 1);
        // This tick makes the tiles round (1, 1) seen. Clearing the sight and ticking again leaves
        // them explored but out of view, which gives the middle value 114.
        world.Sim.Tick();
        world.Sim.Visibility.ExtraSight.Clear();
        world.Watch(6, 1, 1);
        world.Sim.Tick();

        var fog = new SceneObject("Fog").AddComponent<FogView>();
        fog.Initialize(world.Sim, 0, map.Terrain);

        Assert.Equal(0, fog.Bytes![(1 * 12) + 6]);
        Assert.Equal(114, fog.Bytes[(1 * 12) + 1]);
        Assert.Equal(216, fog.Bytes[(1 * 12) + 11]);
        Assert.Equal(fog.Bytes, FogMap(map));
    }

    [Fact]
    public void The_fog_follows_the_next_tick_and_a_changed_strength_is_resent()
    {
        using var world = MapLookWorld.Plain(10, 10);
        MapView map = world.NewMapView();
        var fog = new SceneObject("Fog").AddComponent<FogView>();
        fog.MapView = map;
        fog.Initialize(world.Sim, 0);
        Assert.All(FogMap(map), b => Assert.Equal(216, b));

        world.Watch(5, 5, 2);
        world.Sim.Tick();
        // The tick alone leaves the texture as it was; the host step after it brings the new sight
        // across.
        Assert.Equal(216, FogMap(map)[55]);
        world.Host.Step(1);
        Assert.Equal(0, FogMap(map)[55]);

        // A new strength also waits for a tick: the step without one still shows 216. After it,
        // 0.5 * 255 = 127.5 is stored as 127, the fraction dropped.
        fog.UnexploredAlpha = 0.5f;
        world.Host.Step(1);
        Assert.Equal(216, FogMap(map)[0]);
        world.Sim.Tick();
        world.Host.Step(1);
        Assert.Equal(127, FogMap(map)[0]);
    }

    [Theory]
    [InlineData(1.5f, 255)]
    [InlineData(-0.2f, 0)]
    [InlineData(1f, 255)]
    public void Strengths_outside_zero_to_one_are_held_to_the_byte_range(float strength, int expected)
    {
        using var world = MapLookWorld.Plain(4, 4);
        var fog = new SceneObject("Fog").AddComponent<FogView>();
        fog.UnexploredAlpha = strength;
        fog.Initialize(world.Sim, 0, world.NewMapView().Terrain);
        Assert.All(fog.Bytes!, b => Assert.Equal(expected, b));
    }

    [Fact]
    public void Refreshing_the_fog_allocates_nothing_once_running()
    {
        using var world = MapLookWorld.Plain(64, 64);
        MapView map = world.NewMapView();
        var fog = new SceneObject("Fog").AddComponent<FogView>();
        fog.Initialize(world.Sim, 0, map.Terrain);
        // A long warm-up, as the steady-frame tests have: after one of three refreshes a busy machine now and then
        // showed bytes in the measured ones that no refresh asks for.
        for (int i = 0; i < 60; i++)
        {
            world.Sim.Visibility.ExtraSight.Clear();
            world.Watch(10 + (i % 8), 10, 4);
            world.Sim.Tick();
            fog.Refresh();
        }

        long allocated = 0;
        for (int i = 0; i < 5; i++)
        {
            world.Sim.Visibility.ExtraSight.Clear();
            world.Watch(20 + (3 * i), 30, 4);
            world.Sim.Tick();
            // Only Refresh lies between the two readings, so what Watch and Tick allocate is not
            // counted.
            long before = GC.GetAllocatedBytesForCurrentThread();
            fog.Refresh();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, allocated);
        // The last round watches (20 + 3 * 4, 30) = (32, 30), so a zero here shows that the
        // measured refreshes did real work.
        Assert.Equal(0, fog.Bytes![(30 * 64) + 32]);
    }

    private static byte[] FogMap(MapView map) => map.Terrain!.Material!.GetTexture("_FogMap")!.GetPixelData().ToArray();
}
