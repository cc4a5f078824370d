using System.Diagnostics;
using System.Reflection;
using Rts.Simulation;
using SimCore;

namespace Rts.Benchmarks;

/// <summary>
/// Times each system of a simulation's tick apart: every system in the tick's list is wrapped in one that reads
/// the clock around it. The wrappers forward the tick unchanged, so the game plays exactly as it would without them.
/// What the tick spends outside its systems (commands, the entity list's flush, sight) is counted as "rest". Only
/// steady ticks are counted: the first ones plan every unit's first walk and size the reused buffers, costing
/// several times a tick of the fight itself.
/// </summary>
internal sealed class SystemTimes
{
    private readonly Timed[] timed;
    private long wholeNanoseconds;
    private int steadyTicks;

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

    /// <summary>
    /// Counts one whole tick's time in nanoseconds of the same clock, once steady, so the part outside the systems
    /// can be told.
    /// </summary>
    public void AddTick(long nanoseconds)
    {
        if (timed.Length == 0 || !timed[0].Steady)
            return;
        wholeNanoseconds += nanoseconds;
        steadyTicks++;
    }

    /// <summary>
    /// Counts the time and bytes of the systems from the next tick on: the first ticks plan the first walks and size
    /// the systems' reused buffers to the army, which steady ticks never do again.
    /// </summary>
    public void CountFromNow()
    {
        foreach (var t in timed)
            t.Steady = true;
    }

    /// <summary>
    /// Mean milliseconds per steady tick of each system that took any time, with the bytes it allocated in one,
    /// then the time of the rest, largest first.
    /// </summary>
    public IReadOnlyList<(string Name, double Ms, double Bytes)> MeanPerTick()
    {
        double perTick = 1e-6 / Math.Max(1, steadyTicks);
        var rows = timed.Select(t => (t.Name, Ms: t.Elapsed * perTick, Bytes: (double)t.Allocated / Math.Max(1, steadyTicks))).ToList();
        rows.Add(("rest", (wholeNanoseconds - timed.Sum(t => t.Elapsed)) * perTick, 0));
        return rows.Where(r => r.Ms >= 0.0005).OrderByDescending(r => r.Ms).ToList();
    }

    private sealed class Timed(ISimSystem<GameSimulation> inner, Func<long> clock) : ISimSystem<GameSimulation>
    {
        public string Name { get; } = inner.GetType().Name.Replace("System", "", StringComparison.Ordinal);

        public long Elapsed { get; private set; }

        public long Allocated { get; private set; }

        public bool Steady { get; set; }

        public void Tick(GameSimulation sim)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = clock();
            inner.Tick(sim);
            long took = clock() - start;
            if (!Steady)
                return;
            Elapsed += took;
            Allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
        }
    }
}
