using Platform.Core;
using Platform.UI;
using Rts.Presentation.UI;
using Rts.Simulation.Entities;

namespace Rts.Presentation.Tests.TestSupport;

/// <summary>A match scene on the headless host with the HUD built over its runner.</summary>
public sealed class HudTestMatch : IDisposable
{
    public HudTestMatch(Action<SimulationRunner>? configure = null, IReadOnlyList<string>? args = null)
    {
        Match = new RunnerTestMatch(configure: configure, args: args);
        Hud = new SceneObject("HUD").AddComponent<GameHud>();
        Hud.Runner = Match.Runner;
        Hud.Settings = Match.Runner.Settings;
        Hud.Ui = Match.Runner.Ui;
        Driver = new HudSelectionDriver(Match.Host, Match.Runner, LocalHeadquarters().Origin.Center);
        Hud.Selection = Driver.Controller;
        Match.Host.Step(1);
    }

    public RunnerTestMatch Match { get; }

    /// <summary>The real selection controller the HUD reads, with a camera over the local headquarters.</summary>
    public HudSelectionDriver Driver { get; }

    public GameHud Hud { get; }

    public SimulationRunner Runner => Match.Runner;

    public HeadlessHost Host => Match.Host;

    /// <summary>The rectangle of a named element anywhere under the HUD.</summary>
    public RectTransform Rect(string name) => Find(name).GetComponent<RectTransform>()!;

    /// <summary>A label's text by the name of the label's object, or of the object holding its "Text" or "Label" child.</summary>
    public string Text(string name)
    {
        SceneObject o = Find(name);
        Label? label = o.GetComponent<Label>() ?? o.FindInChildren("Text")?.GetComponent<Label>() ?? o.FindInChildren("Label")?.GetComponent<Label>();
        return label!.Text;
    }

    public SceneObject Find(string name) => Hud.SceneObject.FindInChildren(name) ?? throw new InvalidOperationException("no " + name);

    /// <summary>The local player's first building.</summary>
    public Structure LocalHeadquarters() =>
        Runner.Simulation!.Entities.All.OfType<Structure>().First(s => s.Owner == Runner.LocalPlayer);

    public void Dispose()
    {
        Driver.Dispose();
        Match.Dispose();
    }
}
