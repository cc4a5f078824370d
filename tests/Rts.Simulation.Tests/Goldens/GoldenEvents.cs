namespace Rts.Simulation.Tests.Goldens;

/// <summary>The events a golden run raised, counted by type, to show the run reached what it is meant to.</summary>
internal sealed class GoldenEvents
{
    private readonly Dictionary<SimEventType, int> counts = new();

    /// <summary>Runs the ticks and counts every event they raise.</summary>
    public static GoldenEvents Run(GameSimulation sim, int ticks)
    {
        var run = new GoldenEvents();
        var events = new List<SimEvent>();
        for (int t = 0; t < ticks; t++)
        {
            sim.Tick();
            events.Clear();
            sim.DrainEvents(events);
            foreach (SimEvent e in events)
                run.counts[e.Type] = run.Count(e.Type) + 1;
        }

        return run;
    }

    public int Count(SimEventType type) => counts.GetValueOrDefault(type);

    /// <summary>Fails unless each of the types was raised at least once, naming what was.</summary>
    public void AssertRaised(params SimEventType[] types)
    {
        foreach (SimEventType type in types)
            Assert.True(Count(type) > 0, type + " never happened: " + this);
    }

    public override string ToString() => string.Join(", ", counts.OrderBy(c => c.Key).Select(c => c.Key + " " + c.Value));
}
