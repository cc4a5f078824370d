/*
 * Builds light wheeled designs that carry one tool and checks the scene objects that result:
 * hidden crates, a spinning dish, a crane, a mining arm and a repair rover. Most tests go through
 * Build, which returns the root the model was put under, and then find the mount by the name "Tool
 * " plus the tool id. Expected sizes are worked out from ImportedLength and measured kit parts, so
 * they follow the models when those change. The test framework makes a new instance for each test,
 * so no test sees another's kit.
 */
using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Presentation.Animation;
using Rts.Presentation.Decorations;
using Rts.Presentation.Models;
using Rts.Presentation.Tests.TestSupport;
using static Rts.Presentation.Tests.TestSupport.ModelsTestKit;

namespace Rts.Presentation.Tests.Models;

public class UnitModelsToolsTests : IDisposable
{
    private readonly ModelsTestKit kit = new();

    public void Dispose() => kit.Dispose();

    private SceneObject Build(string tool, out float height)
    {
        var root = Root();
        height = kit.Units.Build(kit.Design("hull_light", "drive_wheels", tools: [tool]), root.Transform, Red, out _);
        return root;
    }

    [Fact]
    public void ACargoBedHasTwoRowsOfHiddenCratesLighterOnTheLeft()
    {
        var root = Build("tool_haul", out _);

        var mount = One(root, "Tool tool_haul");
        var boxes = mount.GetComponent<CargoBoxes>();
        Assert.NotNull(boxes);
        Assert.Equal(4, boxes!.Crates.Length);
        Assert.All(boxes.Crates, c => Assert.False(c.ActiveSelf));
        var u = kit.Units.ImportedLength;
        // Crate edge: the smaller of two limits. 0.72 / 2.24 is about 0.321, so for a positive
        // length the 0.24 limit decides.
        var c = MathF.Min(u * 0.72f / 2.24f, u * 0.24f);
        var carTop = u * 0.8f * kit.Units.VehicleParts!.Cartop!.Height;
        // Crate 0 is left and rear, crate 3 right and front. Neighbours stand 1.12 edges apart on
        // both axes, half an edge of height rests the crate on the car top, and both rows are
        // shifted back by 0.04 of the length.
        Assert.Equal(new Vector3(-0.56f * c, (c / 2f) + carTop, (c * -0.5f * 1.12f) - (0.04f * u)), boxes.Crates[0].Transform.LocalPosition);
        Assert.Equal(new Vector3(0.56f * c, (c / 2f) + carTop, (c * 0.5f * 1.12f) - (0.04f * u)), boxes.Crates[3].Transform.LocalPosition);
        var left = boxes.Crates[0].GetComponent<MeshRenderer>()!.SharedMaterial!.GetColor(Material.BaseColorId);
        var right = boxes.Crates[1].GetComponent<MeshRenderer>()!.SharedMaterial!.GetColor(Material.BaseColorId);
        Assert.True(left.R > right.R);
    }

    [Fact]
    public void CargoShowsTheFirstCratesAndLeavesTheRestHidden()
    {
        var boxes = One(Build("tool_haul", out _), "Tool tool_haul").GetComponent<CargoBoxes>()!;

        boxes.Show(3);
        Assert.Equal([true, true, true, false], boxes.Crates.Select(c => c.ActiveSelf));
        // Asking for more crates than the four that exist must show them all and not fail; the
        // call with 0 then proves that Show also hides crates it had shown.
        boxes.Show(9);
        Assert.All(boxes.Crates, c => Assert.True(c.ActiveSelf));
        boxes.Show(0);
        Assert.All(boxes.Crates, c => Assert.False(c.ActiveSelf));
    }

    [Fact]
    public void ARadarMountIsScaledSoTheDishSpansTheDiameterAndSpins()
    {
        var root = Build("tool_sensor", out _);

        var mount = One(root, "Tool tool_sensor");
        Assert.NotNull(mount.GetComponent<Spinner>());
        var dish = mount.Transform.GetChild(0).SceneObject;
        // Measured in the space of the mount's parent, so that the scale on the mount itself
        // counts towards the size.
        var box = KitModels.LocalBounds(dish, mount.Transform.Parent!);
        var diameter = UnitModels.TurretScale(Rts.Simulation.Data.TurretSize.Light, 0.6f) * kit.Units.Info.TurretWidth * kit.Units.ImportedLength;
        // The wider of the two horizontal extents has to match, which leaves the dish free to be
        // narrower on the other one.
        Assert.Equal(diameter, MathF.Max(box.Size.X, box.Size.Z), 1e-4f);
        Assert.Equal(mount.Transform.LocalPosition.Y, box.Min.Y, 1e-4f);
    }

    [Theory]
    [InlineData("tool_construct", 0.96f)]
    [InlineData("tool_repair", 0.35f)]
    public void ACraneStandsOnItsMountInTheToolColourWithAJibThatRestsAndAims(string tool, float red)
    {
        var root = Build(tool, out var height);

        var mount = One(root, "Tool " + tool);
        var aim = mount.GetComponent<ToolAim>();
        Assert.NotNull(aim);
        Assert.Equal(aim!.RestYaw, Rotations.ToEuler(mount.Transform.LocalRotation).Y, 1e-2f);
        var crane = One(mount, "crane");
        // The foot is taken in the mount's space, so zero on X and Z means that the crane stands
        // right over the point it turns about.
        var foot = UnitModels.FootCentre(crane, mount.Transform);
        Assert.Equal(0f, foot.X, 1e-4f);
        Assert.Equal(0f, foot.Z, 1e-4f);
        // Single also fails the test if the crane has more than one Mast.
        var team = All(crane, "Mast").Single().GetComponent<MeshRenderer>()!.SharedMaterial!;
        Assert.Equal(red, team.GetColor(Material.BaseColorId).R, 1e-3f);
        Assert.True(height > One(root, "Model").Transform.LocalScale.Y * kit.Units.Info.DeckHeight);
    }

    [Fact]
    public void AMiningRigStandsItsArmOnTheCarTop()
    {
        var root = Build("tool_mine", out _);

        var mount = One(root, "Tool tool_mine");
        var arm = One(mount, "Arm");
        var u = kit.Units.ImportedLength;
        // The factor here is 0.78 of the imported length, not the 0.8 used for the car top under
        // the cargo crates.
        Assert.Equal(u * 0.78f * kit.Units.VehicleParts!.Cartop!.Height, arm.Transform.LocalPosition.Y, 1e-4f);
        Assert.NotNull(arm.Transform.FindChild("arm"));
    }

    [Fact]
    public void TheGearBadgeMeshIsAnEightToothRingWithFrontAndBackFaces()
    {
        var mesh = UnitModels.GearMesh;

        Assert.Equal("Gear badge", mesh.Name);
        // 64 vertices for each face: 32 steps round the ring, four for each of eight teeth, with
        // an inner and an outer vertex. The back face therefore starts at index 64, where its
        // normal is read below.
        Assert.Equal(128, mesh.VertexCount);
        Assert.Equal(2 * 32 * 2 * 3, mesh.Triangles.Length);
        Assert.Equal(0.5f, mesh.Vertices.Max(v => v.Length()), 1e-4f);
        Assert.Equal(0.17f, mesh.Vertices.Min(v => v.Length()), 1e-4f);
        Assert.Equal(Vector3.UnitZ, mesh.Normals[0]);
        Assert.Equal(-Vector3.UnitZ, mesh.Normals[64]);
        // The mesh is shared: asking again must return the same instance.
        Assert.Same(mesh, UnitModels.GearMesh);
    }

    [Fact]
    public void ARepairRoverIsOneHullLongAndWearsABadgeFacingOutFromItsMarkers()
    {
        // Wraps each kit path in a function that looks the prefab up when called, so that one
        // entry can be replaced while the others stay as they are.
        var meshes = CodeKit.Paths.ToDictionary(p => p, p => (Func<KitPrefab>)(() => CodeKit.Find(p)!));
        meshes["SpaceKit/rover_crane"] = () =>
        {
            var rover = BoxMesh("rover", new Vector3(2f, 1f, 1f));
            rover.Add(new KitPrefab("CraneMount") { Position = new Vector3(0f, 1f, 0f) });
            // Gear and Gear_out differ only in X, and that direction tells the badge which way is
            // outward.
            rover.Add(new KitPrefab("Gear") { Position = new Vector3(1f, 0.5f, 0f) });
            rover.Add(new KitPrefab("Gear_out") { Position = new Vector3(2f, 0.5f, 0f) });
            return rover;
        };
        using var roverKit = new ModelsTestKit(Loader(meshes));
        var root = Root();

        roverKit.Units.Build(roverKit.Design("hull_light", "drive_wheels", tools: ["tool_repair"]), root.Transform, Red, out _);

        var model = One(root, "Model");
        Assert.Empty(All(root, "tank_chassis"));
        var rover = One(root, "Rover");
        var u = roverKit.Units.ImportedLength;
        // Length is read along Z in the model's space, although the box was made longest along X.
        Assert.Equal(u, KitModels.LocalBounds(rover, model.Transform).Size.Z, 1e-3f);
        var badge = One(root, "Gear badge");
        // The gear mesh has its front normal on +Z, so turning that axis by the badge's rotation
        // gives the way it faces.
        var facing = Vector3.Transform(Vector3.UnitZ, badge.Transform.LocalRotation);
        var gearAt = model.Transform.InverseTransformPoint(One(rover, "Gear").Transform.Position);
        var lifted = badge.Transform.LocalPosition - gearAt;
        Assert.Equal(u * UnitModels.GearBadgeLift, lifted.Length(), 1e-4f);
        // A dot product above 0.999 allows about 2.5 degrees between the lift and the facing, so
        // the badge is lifted straight out along its own front.
        Assert.True(Vector3.Dot(Vector3.Normalize(lifted), facing) > 0.999f);
        Assert.NotNull(One(root, "Tool tool_repair").GetComponent<ToolAim>());
    }
}
