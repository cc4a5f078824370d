using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Movement;
using Rts.Simulation.Tests.TestSupport;
using SimCore;
using SimCore.Grid;

namespace Rts.Simulation.Tests.Movement;

public class SeparationSystemTests
{
    public enum Meddling
    {
        None,
        Moved,
        Regeared,
        MadeFlyer,
        Destroyed,
        FlyerWalks,
        FlyerLands,
    }

    // A packed crowd of cars settles, and now and then a few of them walk through it while the rest stand; between
    // two ticks a standing car is picked up and set down elsewhere, refitted to another gear (its own ground),
    // refitted to fly or back, or destroyed, or a flyer walks over the crowd, or is refitted to drive (or back) and
    // sent off at once. While the entity lists are on, the
    // separation hands over only the walkers and takes the rest as it left them: every tick each unit must stand
    // where a separation that looks at every unit, with the lists off, puts its twin.
    [Theory]
    [InlineData(Meddling.None)]
    [InlineData(Meddling.Moved)]
    [InlineData(Meddling.Regeared)]
    [InlineData(Meddling.MadeFlyer)]
    [InlineData(Meddling.Destroyed)]
    [InlineData(Meddling.FlyerWalks)]
    [InlineData(Meddling.FlyerLands)]
    public void HandingOverOnlyTheWalkersPushesAsLookingAtEveryone(Meddling meddling)
    {
        var lists = Crowd(true);
        var plain = Crowd(false);
        var random = new DeterministicRandom(7);
        int pushed = 0;
        for (int tick = 0; tick < 240; tick++)
        {
            int pick = random.NextInt(lists.Units.Count);
            int dx = random.NextInt(-300, 301);
            int dy = random.NextInt(-300, 301);
            var goal = new WorldPos(random.NextInt(2 * 256, 22 * 256), random.NextInt(2 * 256, 22 * 256));
            bool walk = tick % 20 == 10;
            bool meddle = tick % 20 == 15;
            // A standing car, the first from the one picked.
            while (lists.Units[pick].IsDestroyed || lists.Units[pick].Movement.State is MoveState.Moving or MoveState.WaitingForPath)
                pick = (pick + 1) % lists.Units.Count;
            foreach (var (sim, units) in new[] { lists, plain })
            {
                Unit unit = units[pick];
                if (walk)
                {
                    for (int k = 0; k < 4; k++)
                        MovementSystem.StartMove(sim, units[(pick + k * 7) % units.Count], goal);
                }

                if (meddle)
                {
                    switch (meddling)
                    {
                        case Meddling.Moved:
                            unit.Position = new WorldPos(unit.Position.X + dx, unit.Position.Y + dy);
                            break;
                        case Meddling.Regeared:
                            unit.Refit(SimTestWorld.Template(unit.MovementClass == MovementClass.Wheeled ? "tpl_tank" : "tpl_car"), 0, 0);
                            break;
                        case Meddling.MadeFlyer:
                            unit.Refit(SimTestWorld.Template(unit.MovementClass == MovementClass.Air ? "tpl_car" : "tpl_flyer"), 0, 0);
                            break;
                        case Meddling.Destroyed:
                            sim.DestroyEntity(unit);
                            break;
                        case Meddling.FlyerWalks:
                            MovementSystem.StartMove(sim, units[0], goal);
                            break;
                        case Meddling.FlyerLands:
                            units[0].Refit(SimTestWorld.Template(units[0].MovementClass == MovementClass.Air ? "tpl_car" : "tpl_flyer"), 0, 0);
                            MovementSystem.StartMove(sim, units[0], goal);
                            break;
                    }
                }

                sim.Tick();
            }

            var at = lists.Units.Select(u => u.Position).ToArray();
            Assert.Equal(plain.Units.Select(u => u.Position), at);
            pushed += lists.Units.Count(u => u.Position != u.PreviousPosition && u.Movement.State is not (MoveState.Moving or MoveState.WaitingForPath));
        }

        // Standing units were pushed by walkers, so the pushes were put to the test.
        Assert.True(pushed > 100, $"only {pushed} pushes of standing units");
    }

    // Cars packed in a block, overlapping their neighbours, and a flyer; the same on the same seed every time.
    private static (GameSimulation Sim, List<Unit> Units) Crowd(bool useLists)
    {
        var sim = SimTestWorld.Create(24, 24);
        sim.Roles.Enabled = useLists;
        var units = new List<Unit> { sim.Spawn("tpl_flyer", 0, new WorldPos(3 * 256, 3 * 256)) };
        for (int i = 0; i < 80; i++)
            units.Add(sim.Spawn("tpl_car", i % 2, new WorldPos(6 * 256 + i % 10 * 120, 6 * 256 + i / 10 * 120)));
        sim.Flush();
        return (sim, units);
    }
}
