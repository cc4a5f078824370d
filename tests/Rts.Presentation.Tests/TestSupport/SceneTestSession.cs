using Platform.Core;
using Platform.Input;
using Rts.Simulation;
using Rts.Simulation.Commands;

namespace Rts.Presentation.Tests.TestSupport;

/// <summary>
/// A fresh headless host for a test of the real scenes, with the process-wide state they change (the game data
/// cache, the input source, the sound volumes) set up first and put back afterwards.
/// </summary>
public sealed class SceneTestSession : IDisposable
{
    private readonly List<SimCore.SimCommand<GameSimulation>> pending = new();

    /// <summary>
    /// Starts the session with the input source and what the menu scene builds (with the session's launcher, settings and interface factory); the match
    /// scene is the real one.
    /// </summary>
    public SceneTestSession(IInputSource input, Action<Launcher, GameSettings, MobileKit.UI.UiFactory> menuScene)
    {
        Test = new PresentationTestHost(0.05f, holdBackgroundTasks: true);
        PlayerInput.Source = input;
        Scenes.Register(MissionLaunch.MenuScene, () => menuScene(Launcher, Settings, Ui));
        Scenes.Register(MissionLaunch.GameScene, () => MatchScene.Build(Launcher, Settings, Ui));
    }

    public PresentationTestHost Test { get; }

    /// <summary>The game's launches, handed to both scenes.</summary>
    public Launcher Launcher { get; } = new();

    /// <summary>The game's settings, handed to both scenes.</summary>
    public GameSettings Settings { get; } = new();

    /// <summary>The game's interface factory, handed to both scenes.</summary>
    public MobileKit.UI.UiFactory Ui { get; } = new();

    /// <summary>Adds to the list the commands waiting for the simulation's next tick that are not in it yet (of one player, or of all).</summary>
    public void NoteGiven(GameSimulation sim, List<SimCommand> given, int? player = null)
    {
        pending.Clear();
        sim.Commands.CopyPending(pending);
        foreach (var c in pending)
        {
            if (c is SimCommand command && (player == null || command.PlayerId == player) && !given.Contains(command))
                given.Add(command);
        }
    }

    public void Dispose()
    {
        PlayerInput.Source = null;
        Test.Dispose();
    }
}
