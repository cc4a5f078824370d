/*
 * Checks SelectionRing, which makes flat marker objects under a parent and the materials they use.
 * A SelectionRing instance keeps one material per shape and gives it to the rings it creates,
 * while CreateMaterial makes a separate one for a caller's colour. When its shader source returns
 * null, no object or material is made.
 */
using System.Numerics;
using MobileKit.Rendering;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;

namespace MobileKit.Tests.Rendering;

public class SelectionRingTests
{
    /// <summary>
    /// The scale is the wanted size divided by 0.72, axis by axis: 1.44 / 0.72 = 2 and 0.36 / 0.72
    /// = 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.72f, 0.72f, 1f, 1f)]
    [InlineData(1.44f, 0.36f, 2f, 0.5f)]
    public void A_ring_is_scaled_so_the_marker_spans_its_size(float x, float z, float sx, float sz)
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("Unit");

        var rings = new SelectionRing();

        var ring = rings.Create("Selection", parent.Transform, new Vector2(x, z), squareShape: false)!;

        Assert.Equal(new Vector3(sx, 1f, sz), ring.Transform.LocalScale);
        Assert.Equal(new Vector3(0f, 0.03f, 0f), ring.Transform.LocalPosition);
        var renderer = ring.GetComponent<MeshRenderer>()!;
        Assert.Same(rings.Material(false), renderer.SharedMaterial);
        Assert.False(renderer.CastShadows || renderer.ReceiveShadows);
        Assert.Equal("Selection Ring Quad", renderer.Mesh!.Name);
    }

    [Fact]
    public void The_shared_materials_are_made_once_per_shape()
    {
        var rings = new SelectionRing();
        var circle = rings.Material(false)!;
        var square = rings.Material(true)!;

        Assert.Same(circle, rings.Material(false));
        // The sharing is per instance: a second SelectionRing makes its own material.
        Assert.NotSame(circle, new SelectionRing().Material(false));
        Assert.Equal("Selection Ring", circle.Name);
        Assert.Equal("Selection Ring (square)", square.Name);
        Assert.Equal(1f, square.GetFloat("_Square"));
        Assert.Equal(0f, circle.GetFloat("_Square"));
        Assert.Equal(0.5f, circle.GetFloat("_Opacity"));
        Assert.Equal(SelectionRing.DefaultColor, circle.GetColor("_Color"));
    }

    [Fact]
    public void A_caller_material_is_named_after_its_colour()
    {
        var rings = new SelectionRing();
        var material = rings.CreateMaterial(new Color(1f, 0.85f, 0.15f, 1f), 0.8f, squareShape: true)!;

        // The name is the colour's red, green and blue in hex: 1 gives FF, 0.85 × 255 ≈ 217 gives
        // D9, and 0.15 × 255 ≈ 38 gives 26.
        Assert.Equal("Ring FFD926", material.Name);
        Assert.Equal(0.8f, material.GetFloat("_Opacity"));
        Assert.NotSame(material, rings.CreateMaterial(Color.Red, 1f));
    }

    [Fact]
    public void Without_the_shader_rings_are_not_made_and_the_warning_comes_once()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("Unit");
        var rings = new SelectionRing(() => null);

        Assert.Null(rings.Create("Selection", parent.Transform, Vector2.One, squareShape: true));
        Assert.Null(rings.Create("Selection", parent.Transform, Vector2.One, squareShape: false));
        Assert.Null(rings.CreateMaterial(Color.Red, 1f));
        // The cast picks the overload that takes a material, which has to cope with the null that
        // CreateMaterial returned above.
        Assert.Null(rings.Create("Target", parent.Transform, Vector2.One, (Material?)null));

        Assert.Single(host.Logged, l => l.Message == "[MobileKit] Resources/MobileKit/SelectionRing shader not found.");
        // The failed calls must not leave empty objects under the parent.
        Assert.Equal(0, parent.Transform.ChildCount);
    }
}
