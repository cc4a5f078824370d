using System.Diagnostics;
using System.Reflection;
using Rts.Simulation;
using SimCore;

namespace Rts.Benchmarks;

/// <summary>
/// Times each system of a simulation's tick apart: every system in the tick's list is wrapped in one that reads
/// the clock around it. The wrappers forward the tick unchanged, so the game plays exactly as it would without them.
/// What the tick spends outside its systems (commands, the entity list's flush, sight) is counted as "rest".
/// </summary>
internal sealed class SystemTimes
{
    private readonly Timed[] timed;
    private long wholeNanoseconds;
    private int ticks;

    private SystemTimes(Timed[] timed) => this.timed = timed;

    /// <summary>
    /// Wraps every system of the simulation's tick, timed by the thread's processor time or by the wall clock; call
    /// before its first tick.
    /// </summary>
    public static SystemTimes Attach(GameSimulation sim, bool threadTime)
    {
        Func<long> clock = threadTime ? ThreadClock.Now : ThreadClock.WallNow;
        var field = typeof(DeterministicSimulation<GameSimulation>).GetField("systems", BindingFlags.Instance | BindingFlags.NonPublic)
            ?? throw new InvalidOperationException("The tick's list of systems has moved.");
        var list = (List<ISimSystem<GameSimulation>>)field.GetValue(sim)!;
        var timed = new Timed[list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            timed[i] = new Timed(list[i], clock);
            list[i] = timed[i];
        }

        return new SystemTimes(timed);
    }

    /// <summary>Counts one whole tick's time in nanoseconds of the same clock, so the part outside the systems can be told.</summary>
    public void AddTick(long nanoseconds)
    {
        wholeNanoseconds += nanoseconds;
        ticks++;
    }

    /// <summary>Mean milliseconds per tick of each system that took any time, then of the rest, largest first.</summary>
    public IReadOnlyList<(string Name, double Ms)> MeanPerTick()
    {
        double perTick = 1e-6 / Math.Max(1, ticks);
        var rows = timed.Select(t => (t.Name, Ms: t.Elapsed * perTick)).ToList();
        rows.Add(("rest", (wholeNanoseconds - timed.Sum(t => t.Elapsed)) * perTick));
        return rows.Where(r => r.Ms >= 0.0005).OrderByDescending(r => r.Ms).ToList();
    }

    private sealed class Timed(ISimSystem<GameSimulation> inner, Func<long> clock) : ISimSystem<GameSimulation>
    {
        public string Name { get; } = inner.GetType().Name.Replace("System", "", StringComparison.Ordinal);

        public long Elapsed { get; private set; }

        public void Tick(GameSimulation sim)
        {
            long start = clock();
            inner.Tick(sim);
            Elapsed += clock() - start;
        }
    }
}
