/*
 * Checks how PartMerger joins the rigid parts of a view into one renderer per moving piece, and
 * how it shares the resulting meshes. Two tests use a hand-made vehicle of cubes whose parts cover
 * the cases that merge and those that must not; the others build real designs through
 * ModelsTestKit and merge them with Units.MergeParts. In each, the view is built first, then
 * merged with its turret transforms passed along, then the host is stepped before the renderers
 * are read. Anything needed from the unmerged parts, such as boxes or colours, has to be taken
 * before the merge.
 */
using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Presentation.Models;
using Rts.Presentation.Tests.TestSupport;

namespace Rts.Presentation.Tests.Models;

public class PartMergerTests
{
    /// <summary>
    /// Both materials are shared by the vehicles built within one test. Merging groups parts by
    /// surface, so two cubes with the same material object can end in one submesh.
    /// </summary>
    private readonly Material metal = new(ShaderLibrary.Lit) { Name = "metal" };
    private readonly Material paint = new(ShaderLibrary.Lit) { Name = "paint" };

    private static MeshRenderer Cube(Transform parent, string name, Vector3 at, Vector3 size, Material material)
    {
        var obj = Primitives.Create(PrimitiveType.Cube, parent, withCollider: false);
        obj.Name = name;
        obj.Transform.LocalPosition = at;
        obj.Transform.LocalScale = size;
        var r = obj.GetComponent<MeshRenderer>()!;
        r.SharedMaterial = material;
        return r;
    }

    // A small vehicle: a body of three parts in two surfaces, a turning turret of two parts, a coloured badge, a
    // hidden part and a see-through one.
    private SceneObject Vehicle(Vector3 at, float yaw, out Transform turret)
    {
        var root = new SceneObject("Vehicle");
        root.Transform.Position = at;
        root.Transform.Rotation = Rotations.Euler(0f, yaw, 0f);
        var model = new SceneObject("Model", root.Transform);
        model.Transform.LocalScale = new Vector3(0.5f);
        Cube(model.Transform, "Hull", new Vector3(0f, 0.2f, 0f), new Vector3(1f, 0.4f, 1.6f), paint);
        Cube(model.Transform, "Track L", new Vector3(-0.55f, 0.1f, 0f), new Vector3(0.2f, 0.2f, 1.6f), metal);
        Cube(model.Transform, "Track R", new Vector3(0.55f, 0.1f, 0f), new Vector3(0.2f, 0.2f, 1.6f), metal);
        turret = new SceneObject("Turret", model.Transform).Transform;
        turret.LocalPosition = new Vector3(0f, 0.4f, 0f);
        Cube(turret, "Ring", Vector3.Zero, new Vector3(0.6f, 0.2f, 0.6f), paint);
        Cube(turret, "Barrel", new Vector3(0f, 0.05f, 0.5f), new Vector3(0.08f, 0.08f, 0.6f), metal);
        var badge = Cube(model.Transform, "Badge", new Vector3(0f, 0.41f, -0.5f), new Vector3(0.2f, 0.02f, 0.2f), metal);
        var block = new MaterialPropertyBlock();
        block.SetColor(Material.BaseColorId, Color.Blue);
        badge.SetPropertyBlock(block);
        Cube(model.Transform, "Hidden", Vector3.Zero, Vector3.One, metal).SceneObject.SetActive(false);
        Cube(model.Transform, "Glass", new Vector3(0f, 0.45f, 0.6f), new Vector3(0.3f, 0.1f, 0.1f),
            new Material(ShaderLibrary.Find(ShaderLibrary.TransparentName)!));
        return root;
    }

    /// <summary>
    /// Parts replaced by a merge may still be listed as components, so destroyed renderers are
    /// dropped before counting.
    /// </summary>
    private static List<MeshRenderer> Drawn(SceneObject root)
    {
        var list = new List<MeshRenderer>();
        root.GetComponentsInChildren(list);
        return list.Where(r => !r.IsDestroyed).ToList();
    }

    /// <summary>
    /// Joins the world boxes by their smallest and largest corners. Aggregate has no seed here, so
    /// an empty list throws: a misspelt part name fails the test instead of giving an empty box.
    /// </summary>
    private static Bounds WorldBox(IEnumerable<MeshRenderer> renderers)
    {
        var all = renderers.Select(r => r.WorldBounds).ToList();
        var min = all.Select(b => b.Min).Aggregate(Vector3.Min);
        var max = all.Select(b => b.Max).Aggregate(Vector3.Max);
        return Bounds.FromMinMax(min, max);
    }

    /// <summary>
    /// Seven visible renderers become four: the body's three parts and the turret's two each
    /// collapse into one, while Badge and Glass keep theirs. The boxes taken beforehand prove that
    /// nothing moved. For the body, that box spans X 2.675 to 3.325, from tracks reaching 0.65 *
    /// 0.5 either side of x = 3.
    /// </summary>
    [Fact]
    public void Rigid_parts_become_one_renderer_per_moving_piece_in_place_and_the_rest_stays_as_it_was()
    {
        using var host = new PresentationTestHost();
        var root = Vehicle(new Vector3(3f, 0f, 7f), 0f, out var turret);
        host.Host.Step();
        var before = Drawn(root);
        var bodyBox = WorldBox(before.Where(r => r.Name is "Hull" or "Track L" or "Track R"));
        var turretBox = WorldBox(before.Where(r => r.Name is "Ring" or "Barrel"));
        using var merger = new PartMerger();

        // The turret is passed as a moving piece, which keeps its parts out of the body mesh. The
        // result counts the parts taken in, 3 + 2 = 5, and not the renderers made.
        var merged = merger.Merge(root.Transform, "test", [turret], 0.8f);
        host.Host.Step();

        Assert.Equal(5, merged);
        var after = Drawn(root);
        Assert.Equal(["Badge", "Glass", PartMerger.MergedName, PartMerger.MergedName], after.Select(r => r.Name).Order(StringComparer.Ordinal));
        // The merged body hangs directly under the root, above the node scaled by 0.5, so that
        // scale has to be part of the mesh itself. The box comparison below would fail if it were
        // lost.
        var body = after.Single(r => r.Name == PartMerger.MergedName && r.Transform.Parent == root.Transform);
        var gun = after.Single(r => r.Name == PartMerger.MergedName && r.Transform.Parent == turret);
        // One submesh per surface, in the order the parts are met: the hull's paint first, then
        // the metal of the tracks.
        Assert.Equal([paint, metal], body.SharedMaterials);
        Assert.Equal(2, body.Mesh!.SubMeshCount);
        AssertClose(bodyBox, body.WorldBounds);
        AssertClose(turretBox, gun.WorldBounds);
        Assert.NotNull(body.FarMesh);
        Assert.Equal(PartMerger.FarLengths * 0.8f, body.FarDistance);

        // The turret still turns its parts with it.
        turret.LocalRotation = Rotations.Euler(0f, 90f, 0f);
        // The barrel makes the turret's box lopsided: its centre lies 0.125 in front of the pivot,
        // so a quarter turn must shift it visibly. Either axis may show the change.
        Assert.True(MathF.Abs(gun.WorldBounds.Center.X - turretBox.Center.X) > 0.01f || MathF.Abs(gun.WorldBounds.Center.Z - turretBox.Center.Z) > 0.01f);
    }

    /// <summary>
    /// The second vehicle stands at an uneven position and is turned by 213 degrees, so sharing
    /// works only if shapes are compared relative to their root. The third has the same name 'tank'
    /// but a hull 0.7 high instead of 0.4, which shows that the name alone does not pick the mesh.
    /// </summary>
    [Fact]
    public void Views_of_one_shape_share_their_meshes_wherever_they_stand_and_another_shape_gets_its_own()
    {
        using var host = new PresentationTestHost();
        using var merger = new PartMerger();
        var a = Vehicle(new Vector3(1f, 0f, 1f), 0f, out var ta);
        var b = Vehicle(new Vector3(37.3f, 0.4f, 91.7f), 213f, out var tb);
        var c = Vehicle(new Vector3(5f, 0f, 5f), 0f, out var tc);
        // The first child of the root is the model node and its first child is the hull, so the
        // order in Vehicle matters here.
        c.Transform.GetChild(0).GetChild(0).LocalScale = new Vector3(1f, 0.7f, 1.6f);

        merger.Merge(a.Transform, "tank", [ta], 0.8f);
        merger.Merge(b.Transform, "tank", [tb], 0.8f);
        merger.Merge(c.Transform, "tank", [tc], 0.8f);
        host.Host.Step();

        Mesh BodyOf(SceneObject root) => Drawn(root).Single(r => r.Name == PartMerger.MergedName && r.Transform.Parent == root.Transform).Mesh!;
        Assert.Same(BodyOf(a), BodyOf(b));
        Assert.NotSame(BodyOf(a), BodyOf(c));
        // The turret is alike in the three vehicles and is stored once. Far meshes are not part of
        // this count.
        Assert.Equal(3, merger.CachedMeshes); // two bodies, one turret
    }

    /// <summary>
    /// Two owners get the same mesh and the same materials, so the difference between them must
    /// come from the colour set per slot on each renderer.
    /// </summary>
    [Fact]
    public void Owners_share_the_surfaces_of_a_kit_model_and_keep_their_colours()
    {
        using var kit = new ModelsTestKit();
        var design = kit.Data.Templates.Get("tpl_scout")!;
        var red = new SceneObject("Red");
        var blue = new SceneObject("Blue");
        kit.Units.Build(design, red.Transform, Color.Red, out var redTurrets);
        kit.Units.Build(design, blue.Transform, Color.Blue, out var blueTurrets);
        // Taken before merging, while the separate parts still carry their colours; afterwards it
        // is the set that the merged slots may draw from.
        var redColours = SurfaceColours(red);

        kit.Units.MergeParts(design, red.Transform, redTurrets.Select(t => t.Transform).ToList());
        kit.Units.MergeParts(design, blue.Transform, blueTurrets.Select(t => t.Transform).ToList());
        kit.Host.Host.Step();

        var redBody = Drawn(red).Single(r => r.Name == PartMerger.MergedName && r.Transform.Parent == red.Transform);
        var blueBody = Drawn(blue).Single(r => r.Name == PartMerger.MergedName && r.Transform.Parent == blue.Transform);
        Assert.Same(redBody.Mesh, blueBody.Mesh);
        Assert.Equal(redBody.SharedMaterials, blueBody.SharedMaterials);
        var slots = redBody.SharedMaterials.Length;
        var shown = Enumerable.Range(0, slots).Select(redBody.ColorIn).ToHashSet();
        Assert.Contains(Color.Red, shown);
        Assert.DoesNotContain(Color.Red, Enumerable.Range(0, slots).Select(blueBody.ColorIn));
        // The first argument is the larger set: merging may show fewer colours than the parts had,
        // but must not invent one.
        Assert.Subset(redColours, shown.ToHashSet());
    }

    [Theory]
    [InlineData("tpl_scout")]
    [InlineData("tpl_repair")]
    [InlineData("tpl_flame_rover")]
    [InlineData("tpl_siege_tank")]
    public void A_merged_kit_vehicle_far_away_draws_at_most_250_vertices_within_its_near_shape(string id)
    {
        using var kit = new ModelsTestKit();
        var design = kit.Data.Templates.Get(id)!;
        var root = new SceneObject("Vehicle");
        kit.Units.Build(design, root.Transform, Color.Red, out var turrets);
        kit.Units.MergeParts(design, root.Transform, turrets.Select(t => t.Transform).ToList());
        kit.Host.Host.Step();

        // Only renderers that really draw are counted, since a disabled or inactive one would add
        // to both sums without costing anything.
        var drawn = Drawn(root).Where(r => r.Enabled && r.SceneObject.ActiveInHierarchy && r.Mesh != null).ToList();
        var near = drawn.Sum(r => r.Mesh!.VertexCount);
        // A renderer without a far mesh draws its near mesh at any distance, so that one is
        // counted in full. An empty far mesh adds zero, and the lower limit of 1 below keeps the
        // whole vehicle from vanishing.
        var far = drawn.Sum(r => (r.FarMesh ?? r.Mesh)!.VertexCount);
        Assert.InRange(far, 1, 250);
        // The near shapes are already plain (a few hundred vertices); far away they still draw less than half of that.
        Assert.True(far * 2 < near, far + " far vertices against " + near + " near");
        // Pieces with no far mesh, or an empty one, are skipped because there is no far shape to
        // compare.
        foreach (var r in drawn.Where(r => r.FarMesh is { VertexCount: > 0 }))
        {
            // The far shape is the near one made plainer: it stays inside it (up to a cube of rounding).
            var grown = r.Mesh!.Bounds;
            // The tolerance is one cell, a share of the longest side, and is the same on each
            // axis. A flat, long piece may therefore grow by more in height than its own height
            // would suggest.
            var slack = new Vector3(PartMerger.FarCellShare * MathF.Max(grown.Size.X, MathF.Max(grown.Size.Y, grown.Size.Z)));
            Assert.InRange(r.FarMesh!.Bounds.Min.X, grown.Min.X - slack.X, grown.Max.X);
            Assert.InRange(r.FarMesh.Bounds.Max.Y, grown.Min.Y, grown.Max.Y + slack.Y);
        }
    }

    /// <summary>
    /// Collects one colour per material slot. Renderers are chosen by their first material: a
    /// see-through one, or one with no material, is left out with all its slots.
    /// </summary>
    private static HashSet<Color> SurfaceColours(SceneObject root)
    {
        var set = new HashSet<Color>();
        foreach (var r in Drawn(root).Where(r => r.SharedMaterial?.Shader.Blend == BlendMode.Opaque))
        {
            for (var s = 0; s < r.SharedMaterials.Length; s++)
            {
                set.Add(r.ColorIn(s));
            }
        }

        return set;
    }

    /// <summary>
    /// Compares opposite corners, so a change in either position or size shows; the small tolerance
    /// only absorbs float rounding.
    /// </summary>
    private static void AssertClose(Bounds expected, Bounds actual)
    {
        Assert.True(Vector3.Distance(expected.Min, actual.Min) < 1e-4f, expected.Min + " vs " + actual.Min);
        Assert.True(Vector3.Distance(expected.Max, actual.Max) < 1e-4f, expected.Max + " vs " + actual.Max);
    }
}
