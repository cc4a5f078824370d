using Platform.Core;

namespace Rts.Presentation;

/// <summary>The match scene: the "Bootstrap" object whose runner starts or continues the launched mission.</summary>
public static class MatchScene
{
    /// <summary>Name of the object holding the runner.</summary>
    public const string RunnerObject = "Bootstrap";

    /// <summary>Builds the scene's objects.</summary>
    public static void Build() => new SceneObject(RunnerObject).AddComponent<SimulationRunner>();
}
