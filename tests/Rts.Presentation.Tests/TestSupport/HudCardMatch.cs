using Platform.Core;
using Rts.Presentation.UI;
using Rts.Simulation;
using Rts.Simulation.Commands;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using SimCore;

namespace Rts.Presentation.Tests.TestSupport;

/// <summary>
/// A small match for the command card on a headless engine (icons load from the packaged assets): extra ammunition,
/// an upgradable post, and a card that notes its commands and toasts.
/// </summary>
public sealed class HudCardMatch : IDisposable
{
    private readonly PresentationTestHost host = new();

    /// <summary>
    /// Two machine-gun rounds and a light gun open from the start (the rounds with a short and a long tag), and an
    /// upgradable post.
    /// </summary>
    public const string Extras = """
    {
      "ammo": [
        { "id": "ammo_hud_dum", "name": "Dum Rounds", "families": ["machineGun"], "tag": "DUMB", "mark": "D", "rangePercent": 150 },
        { "id": "ammo_hud_long", "name": "Long Rounds", "families": ["machineGun"], "tag": "LONGS", "mark": "L" }
      ],
      "weapons": [
        {
          "id": "wpn_hud_pop", "name": "Pop Gun (test)", "description": "A test gun.", "damageType": "kinetic", "damage": 3,
          "rangeTiles": 4, "reloadSeconds": 0.5, "abbreviation": "PG", "accuracyPercent": 70, "cost": 30, "buildWork": 20,
          "size": "light", "family": "machineGun", "caliberMm": 7, "penetration": 3
        }
      ],
      "structures": [
        {
          "id": "hud_post", "name": "Test Post", "kind": "other", "health": 500, "cost": 10, "buildWork": 10, "sightTiles": 4,
          "upgrades": [
            { "id": "hud_first", "name": "First (basic)", "description": "More room.", "cost": 50, "populationBonus": 1 },
            { "id": "hud_second", "name": "Second", "description": "Even more.", "cost": 60, "goldCost": 5, "populationBonus": 1, "requires": ["hud_first"] },
            { "id": "hud_costly", "name": "Costly", "description": "Dear.", "cost": 5000, "populationBonus": 1 }
          ]
        }
      ]
    }
    """;

    private static readonly Lazy<GameData> Data = new(() => UiTextsData.CoreWith(Extras));

    public HudCardMatch()
    {
        Sim = UiTextsData.Match(Data.Value);
        var runnerObject = new SceneObject("Bootstrap");
        runnerObject.SetActive(false);
        var runner = runnerObject.AddComponent<SimulationRunner>();
        runner.Simulation = Sim;
        Driver = new HudSelectionDriver(host.Host, runner, new TileCoord(8, 8).Center);
        Card = new CommandCard(() => Sim, 0, Selection, Issued.Add, Toasts.Add, () => Now);
    }

    public GameSimulation Sim { get; }

    public Platform.Core.HeadlessHost Host => host.Host;

    public void Dispose()
    {
        Driver.Dispose();
        host.Dispose();
    }

    /// <summary>The real controller, driven by the match's scripted clicks and taps.</summary>
    public HudSelectionDriver Driver { get; }

    public SelectionController Selection => Driver.Controller;

    public CommandCard Card { get; }

    public List<SimCommand> Issued { get; } = new();

    public List<string> Toasts { get; } = new();

    public double Now { get; set; } = 100;

    public PlayerState Me => Sim.Players[0];

    public Structure Place(string id, int x, int y, bool complete = true)
    {
        Assert.True(Sim.TryPlaceStructure(Sim.Data.Structures.Get(id), 0, new TileCoord(x, y), complete, out Structure? s,
            out string? error), error);
        return s!;
    }

    public Unit Spawn(string template, int x, int y)
    {
        Assert.True(Sim.TrySpawnUnit(Sim.Data.Templates.Get(template), 0, new TileCoord(x, y).Center, 0, out Unit? u,
            out string? error), error);
        return u!;
    }

    /// <summary>Finishes the setup and runs one tick, so placed things are in the world.</summary>
    public void Settle()
    {
        Sim.CompleteSetup();
        Sim.Tick();
    }

    /// <summary>Makes these units the selection, in this order.</summary>
    public void Select(params Unit[] units) => Selection.SelectUnits(units.Select(u => u.Id).ToList());

    /// <summary>Sets the player's mineral to a whole amount.</summary>
    public void SetMineral(int whole) => Me.MineralMilli = (long)whole * EconomyRules.ResourceScale;

    public GameHud.CardButton Button(string captionStart) =>
        Card.Buttons.Single(b => b.Text.StartsWith(captionStart, StringComparison.Ordinal));

    public List<string> Captions => Card.Buttons.Select(b => b.Text).ToList();
}
