using MobileKit.UI;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Presentation.MapLook;
using Rts.Presentation.UI;
using Rts.Presentation.Views;

namespace Rts.Presentation;

/// <summary>
/// The match scene: the camera and its rig, the sun, the "Bootstrap" object whose runner starts or continues the
/// launched mission and builds the views, the map, fog and entity views, the selection controller and the HUD.
/// </summary>
public static class MatchScene
{
    /// <summary>Name of the object holding the runner.</summary>
    public const string RunnerObject = "Bootstrap";

    /// <summary>Name of the object holding the selection controller.</summary>
    public const string SelectionObject = "Selection";

    /// <summary>Name of the object holding the HUD.</summary>
    public const string HudObject = "HUD";

    /// <summary>
    /// Builds the scene's objects for the launcher's latest launch, following the game's settings, the interface in the game's look. Each is created at the start of the next frame in
    /// this order, so the runner has its simulation before the selection and the HUD start.
    /// </summary>
    public static void Build(Launcher launcher, GameSettings settings, UiFactory ui)
    {
        ArgumentNullException.ThrowIfNull(launcher);
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(ui);
        GameHud.LoadAhead();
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
        runner.Launcher = launcher;
        runner.Settings = settings;
        runner.Ui = ui;
        runner.CameraController = rig;
        var map = new SceneObject("Map").AddComponent<MapView>();
        map.Settings = settings;
        var fog = new SceneObject("Fog").AddComponent<FogView>();
        fog.MapView = map;
        runner.MapView = map;
        runner.FogView = fog;
        var entityViews = new SceneObject("Entity Views").AddComponent<EntityViewManager>();
        runner.EntityViews = entityViews;

        var selection = new SceneObject(SelectionObject).AddComponent<SelectionController>();
        selection.Runner = runner;
        selection.TargetCamera = camera;
        selection.StrategyCamera = rig;
        selection.EntityViews = entityViews;
        var markerMaterial = new Material(ShaderLibrary.Unlit) { Name = "Selection markers" };
        selection.MarkerMaterial = markerMaterial;
        selection.MarkerViews = new GroundMarkerViews(markerMaterial, () => runner.MatchViews?.Effects);
        selection.IsOverUi = UiFactory.IsPointerOverUi;

        var hud = new SceneObject(HudObject).AddComponent<GameHud>();
        hud.Runner = runner;
        hud.Settings = settings;
        hud.Ui = ui;
        hud.Selection = selection;
        hud.CameraController = rig;
        hud.ApplyVolumes();
    }
}
