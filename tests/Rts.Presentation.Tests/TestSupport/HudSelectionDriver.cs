using System.Numerics;
using Platform.Core;
using Platform.Input;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Simulation.Entities;
using SimCore;

namespace Rts.Presentation.Tests.TestSupport;

/// <summary>
/// The real selection controller over a runner, a camera looking straight down at a ground point, and scripted input,
/// so HUD tests reach selection states through the controller's own taps and clicks.
/// </summary>
public sealed class HudSelectionDriver : IDisposable
{
    private readonly HeadlessHost host;
    private readonly ScriptedInput input = new();

    public HudSelectionDriver(HeadlessHost host, SimulationRunner runner, WorldPos lookAt)
    {
        this.host = host;
        PlayerInput.Source = input;
        var cameraObject = new SceneObject("Hud Test Camera");
        cameraObject.Transform.Position = WorldSpace.ToScene(lookAt, 0) + new Vector3(0f, 40f, 0f);
        cameraObject.Transform.Rotation = Rotations.Euler(90f, 0f, 0f);
        Camera = cameraObject.AddComponent<Camera>();
        Controller = new SceneObject("Selection").AddComponent<SelectionController>();
        Controller.Runner = runner;
        Controller.TargetCamera = Camera;
    }

    public Camera Camera { get; }

    /// <summary>The keyboard, mouse and touch the HUD and the controller read.</summary>
    public ScriptedInput Input => input;

    public SelectionController Controller { get; }

    /// <summary>The screen point showing a simulation position on the ground.</summary>
    public Vector2 ScreenOf(WorldPos p)
    {
        Vector3 s = Camera.WorldToScreenPoint(WorldSpace.ToScene(p, 0));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>A left click on the ground: press in one frame, release in the next.</summary>
    public void Click(WorldPos at)
    {
        input.MousePresent = true;
        input.MoveMouse(ScreenOf(at)).SetButton(MouseButton.Left, true);
        host.Step(1);
        input.SetButton(MouseButton.Left, false);
        host.Step(1);
    }

    /// <summary>A finger down in one frame and up in the next, the mouse out of the way.</summary>
    public void Tap(WorldPos at)
    {
        input.MousePresent = false;
        input.SetTouch(1, ScreenOf(at));
        host.Step(1);
        input.LiftTouch(1);
        host.Step(1);
        input.MousePresent = true;
    }

    /// <summary>Moves the mouse over a ground point and runs the frame that looks at what lies under it.</summary>
    public void Hover(WorldPos at)
    {
        input.MousePresent = true;
        input.MoveMouse(ScreenOf(at));
        host.Step(1);
    }

    /// <summary>Selects one of the local player's buildings by clicking a tile it stands on.</summary>
    public void SelectStructure(Structure s)
    {
        Click(s.Origin.Center);
        Assert.Equal(s.Id, Controller.SelectedStructure);
    }

    public void Dispose() => PlayerInput.Source = null;
}
