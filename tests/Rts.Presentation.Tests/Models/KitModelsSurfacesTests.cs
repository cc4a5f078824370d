/*
 * Checks which materials KitModels gives the slots of a model, and where it puts window panes on a
 * dome. Most tests spawn one prefab whose slots cover the kinds of names that are treated
 * differently, then look at the renderer's shared materials by slot index. Shared instances matter
 * as much as colours, since materials are cached by what they look like. The window tests need no
 * kit and work on a cone built in code.
 */
using System.Numerics;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Presentation.Models;
using Rts.Presentation.Tests.TestSupport;
using static Rts.Presentation.Tests.TestSupport.ModelsTestKit;

namespace Rts.Presentation.Tests.Models;

public class KitModelsSurfacesTests
{
    /// <summary>
    /// In bytes this is 51, 115 and 242, which gives the 3373F2 in the material name below.
    /// </summary>
    private static readonly Color Blue = new(0.2f, 0.45f, 0.95f);

    /// <summary>
    /// The tests go by slot number: 0 is the team colour, 1 glows, 2 carries an "(Instance)"
    /// suffix, 3 has a name the palette does not know, 4 has no material, and 5 and 6 are the dark
    /// and the green leaves.
    /// </summary>
    private static KitPrefab Slotted() => new("slotted", Primitives.SharedMesh(PrimitiveType.Cube),
        Imported("metalRed"), Imported("Glow"), Imported("rock (Instance)"), Imported("custom", new Color(0.1f, 0.2f, 0.3f)), null,
        Imported("leafsDark"), Imported("leafsGreen"));

    /// <summary>
    /// Returns the shared materials, so tests can compare instances and not just values.
    /// </summary>
    private static Material?[] SpawnSlots(ModelsTestKit kit, Color? tint = null, KitModels.Finish? paint = null) =>
        kit.Kit.Spawn("slotted", Root().Transform, Blue, paint, tint)!.GetComponent<MeshRenderer>()!.SharedMaterials;

    private static ModelsTestKit NewKit() => new(Loader(new() { ["slotted"] = Slotted }));

    /// <summary>
    /// The material's name carries the owner's colour as hex. Two spawns for one owner must give
    /// the same instance in each slot, otherwise every model would bring materials of its own.
    /// </summary>
    [Fact]
    public void TeamSlotsTakeTheOwnerColourAndOneOwnerSharesItsMaterials()
    {
        using var kit = NewKit();

        var first = SpawnSlots(kit);
        var second = SpawnSlots(kit);

        Assert.Equal("Kit team 3373F2", first[0]!.Name);
        Assert.Equal(Blue, first[0]!.GetColor(KitModels.BaseColorId));
        Assert.Equal(0.45f, first[0]!.GetFloat("_Smoothness"));
        Assert.Equal(0.3f, first[0]!.GetFloat("_Metallic"));
        for (var i = 0; i < first.Length; i++)
        {
            Assert.Same(first[i], second[i]);
        }
    }

    /// <summary>
    /// The suffix "(Instance)" is dropped before the palette is searched, so slot 2 becomes plain
    /// "Kit rock". An unknown name keeps its imported colour with a general finish, and an empty
    /// slot becomes mid grey with nothing after "Kit ".
    /// </summary>
    [Fact]
    public void PaletteSlotsTakeTheGameLookAndUnknownSlotsKeepTheirColour()
    {
        using var kit = NewKit();

        var slots = SpawnSlots(kit);

        Assert.Equal("Kit Glow", slots[1]!.Name);
        Assert.True(slots[1]!.IsKeywordEnabled("_EMISSION"));
        var emission = slots[1]!.GetColor("_EmissionColor");
        // The glow colour is multiplied by 2.2, alpha included: 0.45 gives 0.99 and 0.08 gives
        // 0.176.
        Assert.Equal(2.2f, emission.R, 1e-4f);
        Assert.Equal(0.99f, emission.G, 1e-4f);
        Assert.Equal(0.176f, emission.B, 1e-4f);
        Assert.Equal(2.2f, emission.A, 1e-4f);
        Assert.Equal("Kit rock", slots[2]!.Name);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f), slots[3]!.GetColor(KitModels.BaseColorId));
        Assert.Equal(0.35f, slots[3]!.GetFloat("_Smoothness"));
        Assert.Equal(0.2f, slots[3]!.GetFloat("_Metallic"));
        Assert.Equal("Kit ", slots[4]!.Name);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), slots[4]!.GetColor(KitModels.BaseColorId));
    }

    /// <summary>
    /// A tinted rock gets 336699 in its name, which keeps it apart from the untinted one in the
    /// cache, but its smoothness and metallic values stay those of rock. A paint changes slot 0 and
    /// leaves rock under its usual name.
    /// </summary>
    [Fact]
    public void ATintReplacesOnlyTheColourAndAPaintColoursOnlyTeamSlots()
    {
        using var kit = NewKit();
        var tint = new Color(0.2f, 0.4f, 0.6f, 1f);

        var tinted = SpawnSlots(kit, tint);
        var painted = SpawnSlots(kit, paint: new KitModels.Finish(Red, 0.6f, 0.65f));

        Assert.Equal("Kit rock 336699", tinted[2]!.Name);
        Assert.Equal(tint, tinted[2]!.GetColor(KitModels.BaseColorId));
        Assert.Equal(0.08f, tinted[2]!.GetFloat("_Smoothness"));
        Assert.Equal(0f, tinted[2]!.GetFloat("_Metallic"));
        Assert.Equal("Kit paint FF0000", painted[0]!.Name);
        Assert.Equal("Kit rock", painted[2]!.Name);
    }

    /// <summary>
    /// The name has two spaces because the slot name between them is empty; 0.55, 0.38 and 0.2 make
    /// 8C6133. Dispose must also empty the cache, or the next call would hand out a destroyed
    /// material.
    /// </summary>
    [Fact]
    public void PlainMaterialsAreCachedByFinishAndDisposeDestroysThemAndStartsAfresh()
    {
        using var kit = NewKit();
        var finish = new KitModels.Finish(new Color(0.55f, 0.38f, 0.2f), 0.15f, 0f);

        var plain = kit.Kit.Plain(finish);

        Assert.Equal("Kit  8C6133", plain.Name);
        Assert.Same(plain, kit.Kit.Plain(finish));
        kit.Kit.Dispose();
        Assert.True(plain.IsDestroyed);
        Assert.NotSame(plain, kit.Kit.Plain(finish));
    }

    /// <summary>
    /// Here the model's own finish goes before the palette: the glass glows at 1.3 times its
    /// colour, and the metal slot is set to a metallic value of 0.1.
    /// </summary>
    [Fact]
    public void TheLabDomeGlowsWithItsOwnFinishOverThePalette()
    {
        var dome = () => new KitPrefab("dome", Primitives.SharedMesh(PrimitiveType.Sphere), Imported("_defaultMat"), Imported("metal"));
        using var kit = new ModelsTestKit(Loader(new() { ["SpaceKit/hangar_roundGlass"] = dome }));

        kit.Kit.Build("lab", Root().Transform, Red, out var body, out _);

        var slots = body.GetComponentInChildren<MeshRenderer>()!.SharedMaterials;
        var glow = slots[0]!.GetColor("_EmissionColor");
        Assert.Equal(0.45f * 1.3f, glow.R, 1e-4f);
        Assert.Equal(0.92f * 1.3f, glow.G, 1e-4f);
        Assert.Equal(1.3f, glow.B, 1e-4f);
        Assert.Equal(0.1f, slots[1]!.GetFloat("_Metallic"));
    }

    /// <summary>
    /// The table has eight shades and the index wraps both ways: 9 gives 1, and -1 gives 7 rather
    /// than a negative remainder.
    /// </summary>
    [Theory]
    [InlineData(-1, 7)]
    [InlineData(0, 0)]
    [InlineData(9, 1)]
    public void LeavesTakeTheShadeOfTheirIndexWrappedRoundTheTable(int shade, int expected)
    {
        // The default shades hold while no planet is on show.
        using var kit = NewKit();
        var tree = kit.Kit.Spawn("slotted", Root().Transform, Blue)!;

        kit.Kit.ShadeLeaves(tree, shade);

        var c = KitModels.DefaultLeafShades[expected];
        var slots = tree.GetComponent<MeshRenderer>()!.SharedMaterials;
        // Dark leaves are the same shade made darker, red by 0.68 and green and blue by 0.72,
        // while slot 6 takes the shade as it is. Rock must keep its usual material.
        Assert.Equal(new Color(0.68f * c.R, 0.72f * c.G, 0.72f * c.B, 1f), slots[5]!.GetColor(KitModels.BaseColorId));
        Assert.Equal(c, slots[6]!.GetColor(KitModels.BaseColorId));
        Assert.Equal("Kit leafsGreen " + KitModels.Hex(c), slots[6]!.Name);
        Assert.Equal("Kit rock", slots[2]!.Name);
    }

    /// <summary>
    /// The cap at height 5 sets the top of the mesh, so slopes that end at 1 lie too low for
    /// windows. The cap itself is flat and gets none either, which leaves no mesh to return.
    /// </summary>
    [Fact]
    public void ADomeWhoseSlopesStayBelowTheTopGivesNoWindows()
    {
        var mesh = Pyramid(apexHeight: 1f, addFlatTop: true);

        Assert.Null(KitModels.WindowMesh(mesh, Vector3.UnitY));
    }

    /// <summary>
    /// Of six sides three get a pane of one triangle, so 3 times 3 makes 9 vertices. The sides lean
    /// so that their normals have a Y of about 0.65, inside the range checked.
    /// </summary>
    [Fact]
    public void AConeGetsLiftedPanesOnItsAlternateSectorsOnly()
    {
        var mesh = Pyramid(apexHeight: 1f, addFlatTop: false);

        var windows = KitModels.WindowMesh(mesh, Vector3.UnitY);

        Assert.NotNull(windows);
        Assert.Equal("cone windows", windows!.Name);
        Assert.Equal(9, windows.VertexCount);
        Assert.All(windows.Normals, n => Assert.InRange(n.Y, 0.6f, 0.97f));
    }

    /// <summary>A six-sided cone (apex above the centre), or one whose slopes end below a high flat cap.</summary>
    private static Mesh Pyramid(float apexHeight, bool addFlatTop)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        var apex = new Vector3(0f, apexHeight, 0f);
        for (var i = 0; i < 6; i++)
        {
            // Starting at -30 degrees centres the first side on 0 and the others on multiples of
            // 60, so each side falls within one sector.
            var a = (i * MathF.PI / 3f) - (MathF.PI / 6f);
            var b = a + (MathF.PI / 3f);
            var pa = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            var pb = new Vector3(MathF.Sin(b), 0f, MathF.Cos(b));
            var outward = Vector3.Normalize(Vector3.Cross(pb - pa, apex - pa));
            if (outward.Y < 0f)
            {
                (pa, pb) = (pb, pa);
            }

            // Each side has three vertices of its own, shared with no neighbour, so it can keep
            // its own flat normal.
            var start = vertices.Count;
            vertices.AddRange([pa, pb, apex]);
            triangles.AddRange([start, start + 1, start + 2]);
        }

        if (addFlatTop)
        {
            var start = vertices.Count;
            vertices.AddRange([new Vector3(0f, 5f, 0f), new Vector3(1f, 5f, 0f), new Vector3(0f, 5f, 1f)]);
            // The last two corners are swapped so that the cap faces up.
            triangles.AddRange([start, start + 2, start + 1]);
        }

        // Vertices go in before the triangles that index them, and the bounds are worked out last
        // from the finished mesh.
        var mesh = new Mesh("cone") { Vertices = vertices.ToArray() };
        mesh.Triangles = triangles.ToArray();
        mesh.RecalculateBounds();
        return mesh;
    }
}
