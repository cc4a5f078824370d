/*
 * Tests the glow of a hot gun barrel: Init swaps the barrel's materials for private copies, Step
 * moves Heat towards Target, and Apply turns a heat value into colours. Barrel builds a pivot with
 * one cylinder whose material slots carry the given names, because the names decide which slots
 * are copied. The tests keep the shared materials to show that they are neither altered nor
 * destroyed.
 */
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Presentation.Decorations;
using Rts.Presentation.Tests.TestSupport;

namespace Rts.Presentation.Tests.Decorations;

public class HeatGlowTests
{
    /// <summary>
    /// The renderer sits on a child of the object with the glow, so Init has to search below its
    /// own object. Materials must be in place before Init, which reads the slots then.
    /// </summary>
    private static (HeatGlow Glow, MeshRenderer Renderer, Material[] Shared) Barrel(params string[] slotNames)
    {
        var pivot = new SceneObject("Barrels");
        SceneObject barrel = Primitives.Create(PrimitiveType.Cylinder, pivot.Transform, withCollider: false);
        MeshRenderer renderer = barrel.GetComponent<MeshRenderer>()!;
        Material[] shared = slotNames.Select(n => new Material(ShaderLibrary.Lit) { Name = n }).ToArray();
        renderer.SharedMaterials = shared;
        HeatGlow glow = pivot.AddComponent<HeatGlow>();
        glow.Init();
        return (glow, renderer, shared);
    }

    private static void Near(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 1e-4f);
        Assert.Equal(expected.G, actual.G, 1e-4f);
        Assert.Equal(expected.B, actual.B, 1e-4f);
        Assert.Equal(expected.A, actual.A, 1e-4f);
    }

    [Fact]
    public void Init_copies_barrel_paint_and_glow_once_each_and_leaves_other_and_shared_materials_alone()
    {
        using var test = new PresentationTestHost();
        var (glow, renderer, shared) = Barrel("Kit Barrel", "Kit BarrelGlow", "Kit Paint");

        // "BarrelGlow" also contains "Barrel", so a single Paint entry shows that the glow slot is
        // not taken for paint as well.
        Assert.Single(glow.Paint);
        Assert.Single(glow.Glow);
        Material?[] slots = renderer.SharedMaterials;
        Assert.Same(glow.Paint[0], slots[0]);
        Assert.Same(glow.Glow[0], slots[1]);
        Assert.Same(shared[2], slots[2]);
        Assert.True(glow.Paint[0].IsKeywordEnabled("_EMISSION"));
        Assert.True(glow.Glow[0].IsKeywordEnabled("_EMISSION"));
        // The keyword is switched on in the copy only; on the shared material it would light up
        // whatever else uses it.
        Assert.False(shared[0].IsKeywordEnabled("_EMISSION"));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void Apply_blends_the_colours_and_scales_the_emission_by_the_heat(float h)
    {
        using var test = new PresentationTestHost();
        var (glow, _, _) = Barrel("Barrel", "BarrelGlow");

        glow.Apply(h);

        // Base colours blend in a straight line, but the paint's emission grows with the square of
        // the heat and the glow's in proportion. At heat 0.5 the factors are 1.3 × 0.25 = 0.325
        // and 3 × 0.5 = 1.5, so the glow part lights up well before the paint.
        Near(HeatGlow.ColdPaint + (HeatGlow.HotPaint - HeatGlow.ColdPaint) * h, glow.Paint[0].GetColor(HeatGlow.BaseColorId));
        Near(HeatGlow.HotGlow * (1.3f * h * h), glow.Paint[0].GetColor(HeatGlow.EmissionId));
        Near(HeatGlow.ColdGlow + (HeatGlow.HotGlow - HeatGlow.ColdGlow) * h, glow.Glow[0].GetColor(HeatGlow.BaseColorId));
        Near(HeatGlow.HotGlow * (3f * h), glow.Glow[0].GetColor(HeatGlow.EmissionId));
    }

    [Fact]
    public void Heat_follows_the_target_at_three_units_a_second_both_ways()
    {
        using var test = new PresentationTestHost();
        var (glow, _, _) = Barrel("Barrel");
        glow.Target = 1f;

        glow.Step(0.1f);
        Assert.Equal(0.3f, glow.Heat, 1e-4f);
        // 0.3 + 3 × 0.3 would be 1.2, so this step also shows that heat stops at its target.
        // Cooling then takes 0.3 off again, from 1 to 0.7.
        glow.Step(0.3f);
        Assert.Equal(1f, glow.Heat, 1e-4f);
        glow.Target = 0.2f;
        glow.Step(0.1f);
        Assert.Equal(0.7f, glow.Heat, 1e-4f);
    }

    [Fact]
    public void Destroying_the_glow_destroys_its_copies_only()
    {
        using var test = new PresentationTestHost();
        var (glow, _, shared) = Barrel("Barrel", "BarrelGlow");
        test.Host.Step();
        // The copies are fetched before the glow is destroyed, so that their state can be checked
        // afterwards. Destruction is checked only after another host step.
        Material paint = glow.Paint[0];
        Material hot = glow.Glow[0];

        glow.SceneObject.Destroy();
        test.Host.Step();

        Assert.True(paint.IsDestroyed);
        Assert.True(hot.IsDestroyed);
        Assert.All(shared, m => Assert.False(m.IsDestroyed));
    }
}
