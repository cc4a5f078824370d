using Rts.Simulation;

namespace Rts.Presentation.Tests.TestSupport;

/// <summary>Entity and projectile views that only note what the runner gave them.</summary>
public sealed class RunnerTestViews : IEntityViews, IProjectileViews
{
    public List<SimEventType> Events { get; } = new();

    public List<float> Syncs { get; } = new();

    public int Initialized { get; private set; }

    public int Water { get; private set; } = -1;

    /// <summary>Events of this type make the view fail, as a broken view would.</summary>
    public SimEventType? FailOn { get; set; }

    public int WaterLevel { set => Water = value; }

    public void Initialize(GameSimulation simulation, int localPlayer) => Initialized++;

    public void Initialize(GameSimulation simulation, int localPlayer, IEntityViews? entityViews) => Initialized++;

    public void HandleEvent(in SimEvent e)
    {
        Events.Add(e.Type);
        if (e.Type == FailOn)
            throw new InvalidOperationException("the view broke");
    }

    public void Sync(float alpha) => Syncs.Add(alpha);
}
