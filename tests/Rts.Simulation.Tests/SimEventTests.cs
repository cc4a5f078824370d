/*
 * Checks the text a SimEvent prints, the numbering of SimEventType, and how a simulation hands out
 * its events. For the last, Raiser raises an event in each tick and Spawner adds a spawn through a
 * command, so the drained list mixes two sources.
 */
using Rts.Simulation.Entities;
using Rts.Simulation.Tests.TestSupport;
using SimCore;

namespace Rts.Simulation.Tests;

public class SimEventTests
{
    [Fact]
    public void ARejectionPrintsTheTickPlayerAndReason() =>
        Assert.Equal("[tick 12] command from player 0 rejected: no builders selected.",
            new SimEvent(SimEventType.CommandRejected, 12, 0, EntityKind.Unit, 0, "no builders selected.", WorldPos.Zero, 0).ToString());

    [Fact]
    public void OtherEventsPrintTheirKindAndEntity() =>
        Assert.Equal("[tick 3] EntityDestroyed Structure #17",
            new SimEvent(SimEventType.EntityDestroyed, 3, 17, EntityKind.Structure, 1, "depot", new WorldPos(5, 5), 9).ToString());

    [Fact]
    public void ThereAreThirtyFiveKindsNumberedInOrder()
    {
        var kinds = Enum.GetValues<SimEventType>();
        // The values must run from 0 to 34 without gaps. A kind inserted in the middle shifts
        // those after it and breaks the checks below.
        Assert.Equal(Enumerable.Range(0, 35), kinds.Select(k => (int)k));
        Assert.Equal(SimEventType.GoldRecovered, (SimEventType)21);
        Assert.Equal(SimEventType.PoolMatured, kinds[^1]);
    }

    [Fact]
    public void EventsOfSeveralTicksAreDrainedInRaiseOrderAndOnce()
    {
        var sim = SimTestWorld.Create();
        sim.AddSystem(new Raiser());
        sim.Issue(new Spawner());
        sim.Tick();
        sim.Tick();
        sim.Tick();
        var events = sim.Drain();
        // The spawn command is issued before the first tick, yet its event follows the one Raiser
        // raises in tick 0.
        Assert.Equal(
            [(0, SimEventType.PoiClaimed), (0, SimEventType.EntitySpawned), (1, SimEventType.PoiClaimed), (2, SimEventType.PoiClaimed)],
            events.Select(e => (e.Tick, e.Type)));
        // Draining empties the queue, so a second drain with no tick between finds nothing.
        Assert.Empty(sim.Drain());
    }

    // Raises one event per tick from inside the systems.
    private sealed class Raiser : ISimSystem
    {
        public void Tick(GameSimulation sim) =>
            sim.RaiseEvent(new SimEvent(SimEventType.PoiClaimed, sim.CurrentTick, 0, EntityKind.Unit, 0, null, WorldPos.Zero, 0));
    }

    private sealed class Spawner : Rts.Simulation.Commands.SimCommand
    {
        protected override void Apply(GameSimulation sim) => sim.Spawn("tpl_car", 0, new WorldPos(600, 600));
    }
}
