using System.Numerics;
using MobileKit.UI;
using Platform.UI;
using Rts.Presentation.UI;
using Rts.Simulation;
using Rts.Simulation.Entities;
using SimCore;

namespace Rts.Presentation.Tests.TestSupport;

/// <summary>A headless canvas over a small two-player match, a hand-set selection and a clock the test moves.</summary>
public sealed class PanelsScene : IDisposable
{
    public PanelsScene(string? extraData = null)
    {
        Test = new PresentationTestHost();
        Canvas = UiFactory.Canvas("Canvas", new Vector2(1920f, 1080f));
        Sim = UiTextsData.Match(extraData == null ? null : UiTextsData.CoreWith(extraData));
        Selection = new PanelsSelection(Sim);
    }

    public PresentationTestHost Test { get; }

    public RectTransform Canvas { get; }

    /// <summary>The interface factory the panels are built with.</summary>
    public UiFactory Ui { get; } = new();

    public GameSimulation Sim { get; }

    public PanelsSelection Selection { get; }

    /// <summary>Real seconds as the panels read them.</summary>
    public double Now { get; set; } = 10;

    public double Clock() => Now;

    public Unit Spawn(string template, int owner = 0, int tileX = 4, int tileY = 4)
    {
        Assert.True(Sim.TrySpawnUnit(Sim.Data.Templates.Get(template), owner, new WorldPos(tileX * 256 + 128, tileY * 256 + 128), 0,
            out Unit? unit, out string? error), error);
        return unit;
    }

    public Structure Place(string id, int x, int y, int owner = 0, bool complete = true)
    {
        Assert.True(Sim.TryPlaceStructure(Sim.Data.Structures.Get(id), owner, new TileCoord(x, y), complete, out Structure? s,
            out string? error), error);
        return s;
    }

    public Scenery Rock(string id, int x, int y, int amount, int quality = 100)
    {
        Assert.True(Sim.TryPlaceScenery(Sim.Data.Scenery.Get(id), new TileCoord(x, y), out Scenery? rock, out string? error,
            amount, quality), error);
        return rock;
    }

    /// <summary>Makes new and removed entities visible, as the end of a tick does.</summary>
    public void Flush() => Sim.Entities.Flush(null, null);

    /// <summary>The commands waiting for the next tick.</summary>
    public List<SimCommand<GameSimulation>> Pending()
    {
        var list = new List<SimCommand<GameSimulation>>();
        Sim.Commands.CopyPending(list);
        return list;
    }

    public void Dispose() => Test.Dispose();
}
