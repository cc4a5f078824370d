using System.Numerics;
using Platform.Core;
using Platform.Input;
using Rts.Simulation;
using Rts.Simulation.Commands;
using SimCore;

namespace Rts.Presentation.Tests.TestSupport;

/// <summary>
/// The real match scene loaded on the headless host, with scripted input and the commands the player gave; the scene's
/// sound volumes are put back afterwards.
/// </summary>
public sealed class MatchSceneTestRun : IDisposable
{
    private readonly ScriptedInput input = new();
    private readonly SceneTestSession session;

    public MatchSceneTestRun()
    {
        session = new SceneTestSession(input, (_, _, _) => { });
        Host.Start(MissionLaunch.GameScene);
        Host.Step(1);
        Runner = SceneObject.FindComponent<SimulationRunner>() ?? throw new InvalidOperationException("no runner");
        Selection = SceneObject.FindComponent<SelectionController>() ?? throw new InvalidOperationException("no selection");
    }

    public PresentationTestHost Test => session.Test;

    /// <summary>The game's launches, handed to both scenes.</summary>
    public Launcher Launcher => session.Launcher;

    /// <summary>The game's settings, handed to the match scene.</summary>
    public GameSettings Settings => session.Settings;

    /// <summary>The game's interface factory, handed to the match scene.</summary>
    public MobileKit.UI.UiFactory Ui => session.Ui;

    public HeadlessHost Host => Test.Host;

    public SimulationRunner Runner { get; }

    public SelectionController Selection { get; }

    public GameSimulation Sim => Runner.Simulation!;

    /// <summary>The commands the player gave, in the order given, read off the queue before each tick takes them.</summary>
    public List<SimCommand> Given { get; } = new();

    /// <summary>The screen point showing a simulation position on the ground.</summary>
    public Vector2 ScreenOf(WorldPos p)
    {
        Vector3 s = Selection.TargetCamera!.WorldToScreenPoint(WorldSpace.ToScene(p, Sim.Map.HeightAt(p)));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Runs frames, noting after each one the commands waiting for the next tick.</summary>
    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Host.Step(1);
            session.NoteGiven(Sim, Given);
        }
    }

    /// <summary>A mouse click: press in one frame, release in the next.</summary>
    public void Click(Vector2 at, MouseButton button)
    {
        input.MousePresent = true;
        input.MoveMouse(at).SetButton(button, true);
        Frames(1);
        input.SetButton(button, false);
        Frames(1);
    }

    public void Dispose() => session.Dispose();
}
