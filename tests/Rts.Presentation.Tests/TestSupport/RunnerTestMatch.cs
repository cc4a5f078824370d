using Platform.Core;

namespace Rts.Presentation.Tests.TestSupport;

/// <summary>A match scene on the headless host: the "Bootstrap" object with its runner, opened without the menu.</summary>
public sealed class RunnerTestMatch : IDisposable
{
    public RunnerTestMatch(float frameTime = 0.1f, Action<SimulationRunner>? configure = null, Launcher? launcher = null,
        IReadOnlyList<string>? args = null)
    {
        Launcher = launcher ?? new Launcher();
        Test = new PresentationTestHost(frameTime, holdBackgroundTasks: true, args: args);
        Scenes.Register(MissionLaunch.MenuScene, () => { });
        Scenes.Register(MissionLaunch.GameScene, () => { });
        Runner = Add(configure);
    }

    public PresentationTestHost Test { get; }

    /// <summary>The launches the match's runners start.</summary>
    public Launcher Launcher { get; private set; }

    /// <summary>Starts over with a new launcher, as a new run of the game would.</summary>
    public void NewLauncher() => Launcher = new Launcher();

    public HeadlessHost Host => Test.Host;

    public SimulationRunner Runner { get; private set; }

    /// <summary>Adds a runner and runs the frame that creates it.</summary>
    public SimulationRunner Add(Action<SimulationRunner>? configure = null)
    {
        var runner = new SceneObject("Bootstrap").AddComponent<SimulationRunner>();
        runner.Launcher = Launcher;
        runner.SpawnDemoForces = true;
        configure?.Invoke(runner);
        Runner = runner;
        Host.StepSeconds(0f);
        return runner;
    }

    public void Dispose()
    {
        Test.Dispose();
    }
}
