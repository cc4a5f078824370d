/*
 * Measures that HazardView, PoiView, ItemView and PlantChimneys allocate no managed memory in
 * frames where nothing new appears. One world is filled so that each of them has something to
 * draw, then 120 frames warm them up, and 40 more are measured with the thread's allocation
 * counter. The simulation does not tick during the frames; only the time handed to the views moves
 * on.
 */
using System.Numerics;
using Platform.Core;
using Rts.Presentation.Decorations;
using Rts.Presentation.Models;
using Rts.Presentation.Tests.TestSupport;
using Rts.Presentation.Views;
using Rts.Presentation.WorldViews;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using Rts.Simulation.World;
using SimCore;

namespace Rts.Presentation.Tests.WorldViews;

[Collection(MeasuredAlone.Name)]
public class WorldViewsSteadyFrameTests
{
    [Fact]
    public void Steady_frames_of_the_world_views_and_chimneys_allocate_nothing()
    {
        using var world = new ViewsTestWorld(48, 48);
        world.Sim.Hazards.Configure(world.Sim,
            [PlanetHazard.NightCycle, PlanetHazard.Sandstorms, PlanetHazard.DenseAtmosphere, PlanetHazard.VolcanicVents],
            5UL, [new TileCoord(4, 4), new TileCoord(43, 43)]);
        var save = new PoiSystemSave();
        // Ten claim ticks show as a claim in progress, and since they never advance, the label
        // text stays the same.
        save.Points.Add(new PoiSave { Id = 1, Kind = PoiKind.SurveyBeacon, Position = new WorldPos(20 * 256 + 128, 20 * 256 + 128), Claimer = 0, ClaimTicks = 10 });
        world.Sim.PointsOfInterest.RestoreState(world.Sim, save);
        var crateAt = new WorldPos(22 * 256 + 128, 22 * 256 + 128);
        world.Sim.Items.Drop(world.Sim, ViewsTestWorld.Data.Items.Get("item_scope"), 1, crateAt, 1);
        world.Sim.Visibility.Fog.BeginUpdate();
        // The centre lies between the point at tile 20 and the crate at tile 22, so one reveal of
        // radius 4 covers both.
        world.Sim.Visibility.Fog.Reveal(0, new WorldPos(21 * 256, 21 * 256), 4);

        Unit leader = world.Spawn("tpl_scout", 0, 10 * 256, 10 * 256);
        Unit gunner = world.Spawn("tpl_scout", 0, 14 * 256, 10 * 256);
        world.Flush();
        // The flag brings a command mark with an aura ring and the charge an ordinary diamond, so
        // both kinds of mark are measured.
        world.Sim.Items.Give(world.Sim, leader, ViewsTestWorld.Data.Items.Get("item_command_flag"), 1);
        world.Sim.Items.Give(world.Sim, gunner, ViewsTestWorld.Data.Items.Get("item_blast_charge"), 2);
        world.Sim.Items.Tick(world.Sim);
        Structure plant = world.Place("power_plant", 30, 30);
        // The pump state is set by hand because no simulation tick follows that could feed the
        // plant.
        plant.Power.PumpSlots = 3;
        plant.Power.PumpsFed = 3;
        world.AddCamera(new Vector3(20f, 0f, 20f));
        world.Sync();

        var runner = new SceneObject("Runner");
        HazardView hazards = runner.AddComponent<HazardView>();
        hazards.Initialize(world.Sim, 0, null);
        PoiView points = runner.AddComponent<PoiView>();
        points.Initialize(world.Sim, 0, null);
        ItemView items = runner.AddComponent<ItemView>();
        items.Initialize(world.Sim, world.Manager, 0, null);
        PlantChimneys chimneys = new SceneObject("Body").AddComponent<PlantChimneys>();
        chimneys.Init(new KitModels(world.Manager.PlaceholderMaterial, _ => null), plant, EntityViewManager.OwnerColor(0), null);

        double now = 0;
        void Frame()
        {
            now += 0.05;
            // The tick stays at five past DayTicks, while the time grows by 0.05 s a frame.
            hazards.Step(HazardSystem.DayTicks + 5, 0.05f, now);
            points.Step();
            items.Step((float)now);
            chimneys.Step(now, 0.05f);
        }

        // Six seconds of frames let markers, marks and puffs appear and buffers grow before the
        // count starts.
        for (int i = 0; i < 120; i++)
            Frame();
        // Without these checks an idle view would pass with 0 bytes. They stand before the first
        // reading, since asserts may allocate themselves.
        Assert.Single(items.Crates);
        Assert.Single(points.Markers);
        Assert.Equal(2, items.Marks.Count);
        Assert.NotEmpty(chimneys.Puffs);
        Assert.NotEmpty(hazards.VentGlows);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 40; i++)
            Frame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
