using MobileKit.UI;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;

namespace Rts.Presentation;

/// <summary>The match scene: the camera and its rig, the sun, the map and fog views, and the "Bootstrap" object whose runner starts or continues the launched mission.</summary>
public static class MatchScene
{
    /// <summary>Name of the object holding the runner.</summary>
    public const string RunnerObject = "Bootstrap";

    /// <summary>Builds the scene's objects.</summary>
    public static void Build()
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.05f, 0.07f, 0.10f);
        camera.FarClip = 400f;

        var rig = new SceneObject("Camera Rig").AddComponent<RtsCameraController>();
        rig.Input = new PlayerCameraInput();
        rig.IsOverUi = UiFactory.IsPointerOverUi;
        rig.TargetCamera = camera;

        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = Rotations.Euler(50f, 30f, 0f);
        RenderSettings.Sun = sun;

        var runner = new SceneObject(RunnerObject).AddComponent<SimulationRunner>();
        runner.CameraController = rig;
        var map = new SceneObject("Map").AddComponent<MapView>();
        var fog = new SceneObject("Fog").AddComponent<FogView>();
        fog.MapView = map;
        runner.MapView = map;
        runner.FogView = fog;
    }
}
