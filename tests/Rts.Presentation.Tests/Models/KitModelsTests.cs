/*
 * Builds small kit models out of box meshes with known sizes and checks the placement, scale,
 * height and materials that come out. Each test that builds something makes its own ModelsTestKit
 * around a loader, so its warnings and the models it defines start fresh. The usual path is Build
 * on a model name, which fills a body object, may hand back a turret and returns the height; the
 * test then reads the body's children by index, in the order of the model's parts. Expected
 * numbers are mesh size times slot scale, so changing a box size here changes the expected values
 * further down.
 */
using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Presentation.Models;
using Rts.Presentation.Tests.TestSupport;
using static Rts.Presentation.Tests.TestSupport.ModelsTestKit;

namespace Rts.Presentation.Tests.Models;

public class KitModelsTests
{
    /// <summary>
    /// Maps a mesh path to a factory, so each lookup that runs one makes a new prefab and tests
    /// cannot alter each other's meshes through this shared table. A path left out counts as a
    /// missing mesh, which the test for the 'factory' model depends on.
    /// </summary>
    private static readonly Dictionary<string, Func<KitPrefab>> Meshes = new()
    {
        ["SpaceKit/hangar_roundB"] = () => BoxMesh("hangar", new Vector3(3.7f, 1f, 3.7f)),
        ["SpaceKit/satelliteDish_detailed"] = () => BoxMesh("dish", new Vector3(1.5f, 0.4f, 1.5f)),
        ["SpaceKit/structure_closed"] = () => BoxMesh("block", new Vector3(1.6f, 1f, 1.6f)),
        ["Vehicles/gun_base"] = () => BoxMesh("base", new Vector3(1.44f, 0.2f, 1.44f)),
        ["Vehicles/gun_head"] = () => BoxMesh("head", new Vector3(0.738432f, 0.5f, 1.673568f)),
        ["Vehicles/rocket_base"] = () => BoxMesh("rbase", new Vector3(1.44f, 0.2f, 1.44f), new Vector3(0.3f, 0f, 0f)),
        ["Vehicles/rocket_head"] = () => BoxMesh("rhead", new Vector3(0.5f, 0.5f, 0.5f)),
        ["SpaceKit/platform_large"] = () => BoxMesh("pad", new Vector3(3.8f, 0.2f, 3.8f)),
        ["SpaceKit/rocket_baseA"] = () => BoxMesh("rocket", new Vector3(1f, 1f, 1f)),
        ["SpaceKit/hangar_largeA"] = () => BoxMesh("hangarL", new Vector3(1f, 1f, 1f)),
        ["SpaceKit/machine_barrelLarge"] = () => BoxMesh("barrel", new Vector3(1f, 1f, 1f)),
        ["Test/long_z"] = () => BoxMesh("long", new Vector3(1f, 1f, 2f)),
    };

    /// <summary>
    /// The hangar box is 3.7 wide and 1 high; at scale 0.5 it is 1.85 wide and 0.5 high, which is
    /// where the dish stands. The dish mesh is 0.4 high, so at the same scale its top is 0.5 + 0.4
    /// * 0.5 = 0.7, the returned height.
    /// </summary>
    [Fact]
    public void TheHqStacksItsTurnedDishOnTheHangarAndReturnsTheDishTop()
    {
        using var kit = new ModelsTestKit(Loader(Meshes));
        var parent = Root();

        var height = kit.Kit.Build("hq", parent.Transform, Red, out var body, out var turret);

        Assert.Null(turret);
        Assert.Equal("Body", body.Name);
        var hangar = body.Transform.GetChild(0);
        var dish = body.Transform.GetChild(1);
        Assert.Equal(new Vector3(0.5f), hangar.LocalScale);
        Assert.Equal(new Vector3(0.1f, 0.5f, -0.1f), dish.LocalPosition);
        Assert.Equal(200f, Rotations.ToEuler(dish.LocalRotation).Y, 1e-3f);
        Assert.Equal(0.7f, height, 1e-4f);
        // The turned dish, 1.5 * 0.5 = 0.75 wide, stays inside the hangar's outline, so the whole
        // model is as wide as the hangar.
        var box = KitModels.LocalBounds(parent, parent.Transform);
        Assert.Equal(1.85f, box.Size.X, 1e-3f);
    }

    /// <summary>
    /// Without stretch the block is 0.3 high, and 1.5 makes it 0.45, where the gun base begins. The
    /// turret scale of 1.2 takes the base from 0.5 to 0.6, so its 0.2 mesh adds 0.12 and the head
    /// sits at 0.57. The height stops there too: the head's own 0.5 * 0.6 = 0.3 is left out.
    /// </summary>
    [Fact]
    public void AGunTowerStretchesItsBlockAndScalesItsTurretButCountsOnlyTheBaseTowardItsHeight()
    {
        using var kit = new ModelsTestKit(Loader(Meshes));
        var plain = Root();
        var stretched = Root();

        kit.Kit.Build("gunTower", plain.Transform, Red, out var plainBody, out _);
        var height = kit.Kit.Build("gunTower", stretched.Transform, Red, out var body, out var turret, turretScale: 1.2f, blockStretch: 1.5f);

        var block = body.Transform.GetChild(0);
        var gunBase = body.Transform.GetChild(1);
        // The stretch acts on Y only: the 1.6 wide block still measures 0.8 across.
        Assert.Equal(0.8f, KitModels.LocalBounds(block.SceneObject, stretched.Transform).Size.X, 1e-4f);
        Assert.Equal(1.5f * plainBody.Transform.GetChild(0).LocalScale.Y, block.LocalScale.Y, 1e-4f);
        Assert.Equal(0.45f, gunBase.LocalPosition.Y, 1e-4f);
        Assert.Equal(0.6f, gunBase.LocalScale.X, 1e-4f);
        Assert.NotNull(turret);
        Assert.Equal("Vehicles/gun_head", turret!.Name);
        // The turret hangs under the parent and not under the body, so it can turn without the
        // block and base.
        Assert.Same(stretched.Transform, turret.Transform.Parent);
        Assert.Equal(0.57f, turret.Transform.LocalPosition.Y, 1e-4f);
        Assert.Equal(0.6f, turret.Transform.LocalScale.X, 1e-4f);
        Assert.Equal(0.57f, height, 1e-4f);
    }

    /// <summary>
    /// The head is compared with the base at two levels, the pivot and the mesh child beneath it.
    /// Were only the pivot copied, the head would lose the offset held by the child and sit beside
    /// its base.
    /// </summary>
    [Fact]
    public void ARocketTowerHeadCopiesTheBasePlacementAndTheHeightCountsBlockAndBase()
    {
        using var kit = new ModelsTestKit(Loader(Meshes));
        var parent = Root();

        var height = kit.Kit.Build("rocketTower", parent.Transform, Red, out var body, out var turret);

        var pivot = body.Transform.GetChild(1);
        Assert.NotNull(turret);
        Assert.Equal(pivot.LocalPosition, turret!.Transform.LocalPosition);
        Assert.Equal(pivot.LocalScale, turret.Transform.LocalScale);
        Assert.Equal(Quaternion.Identity, turret.Transform.LocalRotation);
        Assert.Equal(pivot.GetChild(0).LocalPosition, turret.Transform.GetChild(0).LocalPosition);
        Assert.Equal(0.4f, height, 1e-4f);
    }

    /// <summary>
    /// The second part has its own height of 0.05. The rocket mesh is 1 high and ends up 0.81 high,
    /// so the returned top is 0.05 + 0.81 = 0.86, with no platform height added.
    /// </summary>
    [Fact]
    public void TheLaunchPadRocketBaseStandsAtItsOwnHeightNotOnThePlatform()
    {
        using var kit = new ModelsTestKit(Loader(Meshes));
        var parent = Root();

        var height = kit.Kit.Build("launchPad", parent.Transform, Red, out var body, out _);

        Assert.Equal(0.05f, body.Transform.GetChild(1).LocalPosition.Y, 1e-5f);
        Assert.Equal(0.05f + 0.81f, height, 1e-4f);
    }

    /// <summary>
    /// After a quarter turn the mesh's Z side, 2 long, lies across the slot. The slot width of 2 is
    /// therefore divided by 2 and the scale is 1; dividing by the mesh's X side of 1 would give 2.
    /// </summary>
    [Fact]
    public void APartTurnedAQuarterMatchesTheSlotWidthAgainstTheMeshDepth()
    {
        using var kit = new ModelsTestKit(Loader(Meshes));
        var part = KitModels.P("Test/long_z", 0f, 0f, 2f, 1f) with { Yaw = 90f };
        kit.Kit.Define("testQuarterTurn", [part]);
        kit.Kit.Build("testQuarterTurn", Root().Transform, Red, out var body, out _);

        Assert.Equal(1f, body.Transform.GetChild(0).LocalScale.X, 1e-5f);
    }

    /// <summary>
    /// Has answers false on both calls but warns on the first only, so code may ask repeatedly
    /// without flooding the log. An unknown or empty name is also just false, and one incomplete
    /// model does not stop 'hq' from being available.
    /// </summary>
    [Fact]
    public void AModelWithAMissingMeshIsReportedOnceAndNotBuilt()
    {
        using var kit = new ModelsTestKit(Loader(Meshes));

        Assert.False(kit.Kit.Has("factory"));
        Assert.False(kit.Kit.Has("factory"));

        var warning = Assert.Single(kit.Warnings);
        Assert.Equal("[Views] Kit model 'SpaceKit/chimney_detailed' not found (Resources/Models/SpaceKit/chimney_detailed); using placeholder blocks.", warning);
        Assert.False(kit.Kit.Has("noSuchModel"));
        Assert.False(kit.Kit.Has(""));
        Assert.True(kit.Kit.Has("hq"));
    }

    /// <summary>
    /// The second definition replaces the first one's parts instead of adding to them. It is
    /// visible through PartsOf on this kit, while the static Models table stays without it, so a
    /// cluster from one kit does not leak into another.
    /// </summary>
    [Fact]
    public void ATreeClusterOfAnExistingNameReplacesIt()
    {
        using var kit = new ModelsTestKit(Loader(Meshes));
        kit.Kit.DefineTreeCluster("testTrees", "a", "b", "c");
        kit.Kit.DefineTreeCluster("testTrees", "d", "e", "f");

        var parts = kit.Kit.PartsOf("testTrees")!;
        Assert.Equal(["d", "e", "f"], parts.Select(p => p.Mesh));
        Assert.Equal(new Vector3(0.21f, 0f, 0.17f), parts[1].Offset);
        Assert.Equal(new Vector3(0.32f, 0.65f, 0.32f), parts[2].Size);
        Assert.False(KitModels.Models.ContainsKey("testTrees"));
    }

    [Fact]
    public void TheCatalogueHoldsEveryModelName()
    {
        // Planet tree clusters are defined while a match runs; the packaged catalogue (with the depot yard) is the rest.
        Assert.Equal(47, KitModels.Models.Keys.Count(k =>
            !k.StartsWith("test", StringComparison.Ordinal) && !k.StartsWith("planetTrees", StringComparison.Ordinal)));
        Assert.Equal("NaturePackRocks/boulder08", KitModels.Models["npBoulder8"][0].Mesh);
        Assert.True(KitModels.Models["flameTower"][2].WithPrevious);
    }

    /// <summary>
    /// The same wall is built twice from one kit. The plain build shows the added core and its
    /// material; the second passes a surface, which must replace the material of each renderer
    /// found, the core and trim included.
    /// </summary>
    [Fact]
    public void AFilledPartGetsACoreInTheKitMetalAndACoverTakesTheSurface()
    {
        var meshes = new Dictionary<string, Func<KitPrefab>>
        {
            ["SpaceKit/structure_closed"] = () =>
            {
                var frame = BoxMesh("frame", new Vector3(1f, 1f, 1f), slot: "dark");
                frame.Add(new KitPrefab("trim", Primitives.SharedMesh(PrimitiveType.Cube), Imported("metal")) { Position = new Vector3(0f, 0.5f, 0f) });
                return frame;
            },
        };
        using var kit = new ModelsTestKit(Loader(meshes));
        var surface = Imported("Exterior");

        kit.Kit.Build("wall", Root().Transform, Red, out var plainBody, out _);
        kit.Kit.Build("wall", Root().Transform, Red, out var covered, out _, surface: surface);

        var core = One(plainBody, "Core");
        Assert.Equal("Kit metal", core.GetComponent<MeshRenderer>()!.SharedMaterial!.Name);
        Assert.Equal(0.47f, core.Transform.LocalPosition.Y, 1e-4f);
        var renderers = new List<MeshRenderer>();
        covered.GetComponentsInChildren(renderers);
        Assert.All(renderers, r => Assert.Same(surface, r.SharedMaterial));
        // The team colour lives in the renderer's property block and not in its material, so it
        // has to survive the swap to the shared surface.
        var block = new MaterialPropertyBlock();
        renderers[0].GetPropertyBlock(block);
        Assert.Equal(Red, block.GetColor(KitModels.TeamColorId));
    }
}
