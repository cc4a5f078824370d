/*
 * Checks the slow swell and fade that GoldPulse gives to glowing gold. Collect takes renderers and
 * picks the materials to animate, Pulse then writes an emission colour for the given time, and
 * Clear ends the hold on them. Both tests read the colour back from the shared materials, so
 * Collect has to run before Pulse for there to be a change to see.
 */
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Presentation.Tests.TestSupport;
using Rts.Presentation.Views;

namespace Rts.Presentation.Tests.Views;

public class GoldPulseTests
{
    // A quarter of a pulse in swells the glow by its depth, three quarters in fades it by as much.
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(GoldPulse.Seconds / 4f, 1f + GoldPulse.Depth)]
    [InlineData(GoldPulse.Seconds * 3f / 4f, 1f - GoldPulse.Depth)]
    public void Only_the_glowing_materials_pulse_with_the_gold_glow(float now, float share)
    {
        using var host = new PresentationTestHost();
        var glowing = new Material(ShaderLibrary.Lit) { Name = "Gold" };
        glowing.EnableKeyword("_EMISSION");
        var dull = new Material(ShaderLibrary.Lit) { Name = "Rock" };
        var rock = new SceneObject("Gold rock");
        MeshRenderer renderer = rock.AddComponent<MeshRenderer>();
        // Only the first material has the emission keyword on. The null stands for an empty slot,
        // which Collect must pass over without throwing.
        renderer.SharedMaterials = [glowing, dull, null];
        var pulse = new GoldPulse();
        Color dullBefore = dull.GetColor("_EmissionColor");

        pulse.Collect([renderer]);
        pulse.Pulse(now);

        // The expected colour is built from the gold finish alone, as the test gives the material
        // no emission colour of its own.
        Color expected = EntityViewManager.GoldFinish.Color * (EntityViewManager.GoldFinish.Glow * share);
        Color glow = glowing.GetColor("_EmissionColor");
        Assert.Equal(expected.R, glow.R, 1e-4f);
        Assert.Equal(expected.G, glow.G, 1e-4f);
        Assert.Equal(expected.B, glow.B, 1e-4f);
        Assert.Equal(dullBefore, dull.GetColor("_EmissionColor"));
    }

    [Fact]
    public void Forgotten_materials_no_longer_pulse()
    {
        using var host = new PresentationTestHost();
        var glowing = new Material(ShaderLibrary.Lit) { Name = "Gold" };
        glowing.EnableKeyword("_EMISSION");
        MeshRenderer renderer = new SceneObject("Gold rock").AddComponent<MeshRenderer>();
        renderer.SharedMaterial = glowing;
        var pulse = new GoldPulse();
        pulse.Collect([renderer]);
        Color before = glowing.GetColor("_EmissionColor");

        pulse.Clear();
        // A quarter of the period is the peak, where a material still held would be furthest from
        // its plain glow.
        pulse.Pulse(GoldPulse.Seconds / 4f);

        Assert.Equal(before, glowing.GetColor("_EmissionColor"));
    }
}
