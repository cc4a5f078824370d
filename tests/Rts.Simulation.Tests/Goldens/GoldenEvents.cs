namespace Rts.Simulation.Tests.Goldens;

/// <summary>
/// The events a golden run raised, counted by type, and the moments a watch saw along the way, named by what they
/// show, to show the run reached what it is meant to.
/// </summary>
internal sealed class GoldenEvents
{
    private readonly Dictionary<SimEventType, int> counts = new();
    private readonly SortedDictionary<string, int> seen = new(StringComparer.Ordinal);

    /// <summary>A look at the simulation after every tick, with the events the tick raised.</summary>
    public delegate void Watch(GameSimulation sim, IReadOnlyList<SimEvent> events, GoldenEvents run);

    /// <summary>Runs the ticks and counts every event they raise; the watch, if any, looks after each tick.</summary>
    public static GoldenEvents Run(GameSimulation sim, int ticks, Watch? watch = null)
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
            watch?.Invoke(sim, events, run);
        }

        return run;
    }

    public int Count(SimEventType type) => counts.GetValueOrDefault(type);

    /// <summary>Notes that the watch saw what the name says.</summary>
    public void Saw(string what) => seen[what] = seen.GetValueOrDefault(what) + 1;

    /// <summary>Notes the name when the condition holds.</summary>
    public void SawIf(bool condition, string what)
    {
        if (condition)
            Saw(what);
    }

    /// <summary>Fails unless each of the types was raised at least once, naming what was.</summary>
    public void AssertRaised(params SimEventType[] types)
    {
        foreach (SimEventType type in types)
            Assert.True(Count(type) > 0, type + " never happened: " + this);
    }

    /// <summary>Fails unless the watch saw each of the names at least once, naming what it saw.</summary>
    public void AssertSaw(params string[] whats)
    {
        foreach (string what in whats)
            Assert.True(seen.ContainsKey(what), "never seen: " + what + "; " + this);
    }

    public override string ToString() =>
        string.Join(", ", counts.OrderBy(c => c.Key).Select(c => c.Key + " " + c.Value).Concat(seen.Select(s => s.Key + " " + s.Value)));
}
