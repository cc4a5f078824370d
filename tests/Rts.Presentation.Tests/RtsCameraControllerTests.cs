/*
 * Checks the camera rig inside a stepped PresentationTestHost: its nearest zoom, the clamping of
 * its focus to the map, and how it drives the global RenderSettings.ShadowDistance while enabled.
 * Rig wires a camera and a controller together by hand; the tests create the host before calling
 * it and step the host before they read what the controller did.
 */
using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Rts.Presentation.Tests.TestSupport;
using Rts.Simulation.Data;
using Rts.Simulation.Map;

namespace Rts.Presentation.Tests;

public class RtsCameraControllerTests
{
    [Fact]
    public void The_match_camera_zooms_closer_and_is_bounded_by_the_map()
    {
        using var test = new PresentationTestHost();
        var rig = Rig(pitch: 55f, distance: 20f);
        test.Host.Step();

        Assert.Equal(RtsCameraController.NearestZoom, rig.MinDistance);
        rig.SetBounds(new MapGrid(48, 30, new[] { new TerrainTypeDef { Id = "grass" } }));
        // The jump overshoots on both axes of the 48 by 30 map: x 100 is held at 48 and z -5 at 0.
        rig.JumpTo(new Vector3(100f, 0f, -5f));
        Assert.Equal(new Vector3(48f, 0f, 0f), rig.Focus);
    }

    [Theory]
    [InlineData(89f, 10f, false)]
    [InlineData(15f, 30f, true)]
    public void Shadows_reach_as_far_as_the_top_of_the_view_and_come_back_when_the_camera_stops(float pitch, float distance, bool horizonInView)
    {
        using var test = new PresentationTestHost();
        // Set before the rig exists, so 40 is the value that must return once the rig is disabled
        // and one more step has run.
        RenderSettings.ShadowDistance = 40f;
        var rig = Rig(pitch, distance);
        test.Host.Step(2);

        float fitted = RenderSettings.ShadowDistance;
        if (horizonInView)
        {
            Assert.Equal(RtsCameraController.MaxShadowDistance, fitted);
        }
        else
        {
            // Looking straight down from 10 units, the top corners of the view meet the ground some 15 units away.
            Assert.InRange(fitted, RtsCameraController.MinShadowDistance + 1f, 25f);
        }

        rig.Enabled = false;
        test.Host.Step();
        Assert.Equal(40f, RenderSettings.ShadowDistance);
    }

    private static RtsCameraController Rig(float pitch, float distance)
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        var rig = new SceneObject("Camera Rig").AddComponent<RtsCameraController>();
        rig.TargetCamera = camera;
        rig.Pitch = pitch;
        rig.SetOrbit(0f, distance);
        return rig;
    }
}
