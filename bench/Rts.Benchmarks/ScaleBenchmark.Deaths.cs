using System.Globalization;
using Rts.Simulation;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using SimCore;

namespace Rts.Benchmarks;

// The scale battle played on until half its units are gone, so the figures take in deaths, wrecks, removals and the
// new target choices they bring.
public sealed partial class ScaleBenchmark
{
    // The opening: the ticks the plain run measures.
    private const int OpeningTicks = 600;

    // A battle that has not lost half its units by then is reported as it stands.
    private const int MaxBattleTicks = 40000;

    /// <summary>
    /// <c>scale deaths [health=P] [engaged] [cpu] [sizes...]</c>: each size's battle (default 500 and 2,000 units),
    /// the grids on, played until half its units are gone, every unit starting at P % of its health (100 unless
    /// told: the battle as the plain run plays it, only longer; a lower share stages the battle as if it had been
    /// fought that long already). Prints the median, p95 and mean tick of the opening 600 ticks and of the whole
    /// battle, the ticks of the first death and of the half, and what the shots did: how many were fired, how many
    /// hurt something, the damage they did and how much of it a shot did on average, and how many glanced off.
    /// </summary>
    private static void RunToHalf(string[] args)
    {
        int healthPercent = 100;
        string? health = args.FirstOrDefault(a => a.StartsWith("health=", StringComparison.Ordinal));
        if (health != null)
            healthPercent = int.Parse(health["health=".Length..], CultureInfo.InvariantCulture);
        bool engaged = args.Contains("engaged");
        UseThreadTime = args.Contains("cpu");
        int[] sizes = args.Where(a => a is not ("engaged" or "cpu") && !a.StartsWith("health=", StringComparison.Ordinal))
            .Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray();
        if (sizes.Length == 0)
            sizes = [500, 2000];
        GameData data = BattleBenchmark.LoadData();
        WarmUp(data, engaged);
        Console.WriteLine($"each battle played until half its units are gone (at most {MaxBattleTicks} ticks), the grids on, units starting at {healthPercent} % health" +
            (engaged ? ", every unit ordered to attack" : "") + (UseThreadTime && ThreadClock.IsThreadTime ? ", the thread's processor time" : ", wall time"));
        Console.WriteLine("units | ticks | first death | half gone | opening median  p95    mean  | whole median  p95    mean  | shots   hurting  damage   per shot  glanced");
        foreach (int units in sizes)
        {
            GameSimulation sim = Build(data, units, engaged);
            foreach (Entity e in sim.Entities.All)
            {
                if (e is Unit unit)
                    unit.Health = Math.Max(1, (int)((long)unit.MaxHealth * healthPercent / 100));
            }

            SimIndexes.Use(sim, true);
            var times = new List<double>(MaxBattleTicks);
            var events = new List<SimEvent>(4096);
            long shots = 0, hurting = 0, damage = 0, glanced = 0;
            int firstDeath = -1;
            int alive = units;
            while (times.Count < MaxBattleTicks && alive * 2 > units)
            {
                long start = Now();
                sim.Tick();
                times.Add((Now() - start) / 1e6);
                events.Clear();
                sim.DrainEvents(events);
                foreach (SimEvent e in events)
                {
                    switch (e.Type)
                    {
                        case SimEventType.ProjectileFired:
                            shots++;
                            break;
                        case SimEventType.EntityDamaged:
                            hurting++;
                            damage += e.Value;
                            break;
                        case SimEventType.ShotDeflected:
                            glanced++;
                            break;
                        case SimEventType.EntityDestroyed when e.Kind == EntityKind.Unit:
                            alive--;
                            if (firstDeath < 0)
                                firstDeath = times.Count;
                            break;
                    }
                }
            }

            var opening = Summary(times.Take(OpeningTicks));
            var whole = Summary(times);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "{0,5} | {1,5} | {2,11} | {3,9} | {4,14:F3} {5,6:F3} {6,6:F3} | {7,12:F3} {8,6:F3} {9,6:F3} | {10,7} {11,8} {12,8} {13,8:F2} {14,8}",
                units, times.Count, firstDeath, alive * 2 <= units ? times.Count.ToString(CultureInfo.InvariantCulture) : "-",
                opening.Median, opening.P95, opening.Mean, whole.Median, whole.P95, whole.Mean,
                shots, hurting, damage, shots == 0 ? 0 : (double)damage / shots, glanced));
        }
    }

    private static (double Median, double P95, double Mean) Summary(IEnumerable<double> ticks)
    {
        double[] sorted = ticks.OrderBy(t => t).ToArray();
        return sorted.Length == 0 ? (0, 0, 0) : (sorted[sorted.Length / 2], sorted[sorted.Length * 95 / 100], sorted.Average());
    }
}
