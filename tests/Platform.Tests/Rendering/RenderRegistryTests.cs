/*
 * Checks the list of renderers the engine offers for drawing and the order in which a draw looks
 * up a property. The first test switches cubes on and off, steps the host and compares the list
 * with the cubes still on. The second sets the same properties on a material, a renderer block and
 * a slot block, then asks PropertyLookup.Find which one wins.
 */
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public class RenderRegistryTests
{
    [Fact]
    public void Renderers_switched_on_and_off_in_any_order_are_each_listed_once_while_on()
    {
        using var host = new HeadlessHost();
        var objects = Enumerable.Range(0, 6).Select(_ => Primitives.Create(PrimitiveType.Cube, withCollider: false)).ToArray();
        host.Step();
        // Fetched once, before the changes, so the asserts also show that this same list follows
        // them.
        var list = host.Engine.Render.MeshRenderers;

        objects[0].SetActive(false);
        objects[3].SetActive(false);
        objects[5].GetComponent<MeshRenderer>()!.Enabled = false;
        // Object 0 is already off; a second switch-off must not take another renderer out of the
        // list. Object 3 goes off and on again and must be listed once. With 1 destroyed and 5
        // disabled, objects 2, 3 and 4 remain.
        objects[0].SetActive(false);
        objects[3].SetActive(true);
        objects[1].Destroy();
        host.Step();

        var expected = new[] { objects[2], objects[3], objects[4] }.Select(o => o.GetComponent<MeshRenderer>()!);
        Assert.Equal(expected.ToHashSet(), list.ToHashSet());
        // The sets above hide duplicates, so the count is what catches a renderer listed twice.
        Assert.Equal(3, list.Count);
    }

    [Fact]
    public void A_draw_reads_a_value_from_the_slot_block_then_the_renderer_block_then_the_material()
    {
        using var host = new HeadlessHost();
        var renderer = Primitives.Create(PrimitiveType.Cube, withCollider: false).GetComponent<MeshRenderer>()!;
        var material = new Material(ShaderLibrary.Lit);
        material.SetFloat("_Smoothness", 0.1f);
        material.SetFloat("_Metallic", 0.2f);
        material.SetColor("_TeamColor", Color.Red);
        var own = new MaterialPropertyBlock();
        own.SetFloat("_Metallic", 0.7f);
        own.SetColor("_TeamColor", Color.Blue);
        renderer.SetPropertyBlock(own);
        var slot = new MaterialPropertyBlock();
        slot.SetColor("_TeamColor", Color.Green);
        renderer.SetPropertyBlock(slot, 0);

        float Read(string name, MaterialPropertyBlock? slotBlock)
        {
            Assert.True(PropertyLookup.Find(Shader.PropertyToId(name), material, renderer, slotBlock, out var v));
            // Folds the value into one number: x + 10y + 100z. Red reads as 1, green as 10 and
            // blue as 100, while a plain float sits in x and reads as itself.
            return v.Numbers.X + (v.Numbers.Y * 10f) + (v.Numbers.Z * 100f);
        }

        Assert.Equal(0.1f, Read("_Smoothness", renderer.SlotBlock(0)), 1e-4f);
        Assert.Equal(0.7f, Read("_Metallic", renderer.SlotBlock(0)), 1e-4f);
        Assert.Equal(10f, Read("_TeamColor", renderer.SlotBlock(0)), 1e-4f); // green from the slot
        Assert.Equal(100f, Read("_TeamColor", renderer.SlotBlock(1)), 1e-4f); // blue from the renderer
        // None of the three places sets this property, so the lookup reports a miss instead of a
        // default value.
        Assert.False(PropertyLookup.Find(Shader.PropertyToId("_EmissionColor"), material, renderer, null, out _));
    }
}
