/*
 * Tests the tick loop and command queue of the deterministic simulation through a small simulation
 * that logs what runs. A tick logs its start, runs the commands due by player and then sequence,
 * runs the systems in registration order, logs its end and advances the clock. Commands get their
 * tick and sequence when they are accepted; a refused one is neither queued nor changed. Other
 * tests cover the limits of the clock, failures in mid-tick, restoring saved commands and
 * allocation.
 */
using SimCore.Tests.TestSupport;

namespace SimCore.Tests;

public class DeterministicSimulationTests
{
    [Fact]
    public void CommandsOfOneTickRunByPlayerThenSequenceWhileCopyPendingKeepsSequenceOrder()
    {
        var sim = new KernelTestSimulation();
        // These take sequences 0 to 9 and wait at tick 100, so the three commands below get 10 to
        // 12 but are due first.
        for (int i = 0; i < 10; i++)
            Assert.True(sim.IssueAt(new KernelTestCommand(), 100));
        var c10 = new KernelTestCommand(playerId: 1);
        var c11 = new KernelTestCommand(playerId: 0);
        var c12 = new KernelTestCommand(playerId: 1);
        sim.Issue(c10);
        sim.Issue(c11);
        sim.Issue(c12);
        Assert.Equal(new long[] { 10, 11, 12 }, new[] { c10.Sequence, c11.Sequence, c12.Sequence });

        var pending = new List<SimCommand<KernelTestSimulation>>();
        sim.Commands.CopyPending(pending);
        // Pending commands are listed by tick and then by sequence, without regard to player, so
        // the later-issued 10 to 12 lead.
        Assert.Equal(new long[] { 10, 11, 12, 0, 1, 2, 3, 4, 5, 6, 7, 8, 9 }, pending.Select(c => c.Sequence));
        Assert.Equal(13, sim.Commands.Count);

        sim.Tick();

        // Command 11 of player 0 overtakes 10 of player 1, while 10 and 12 share a player and keep
        // their issue order.
        Assert.Equal(new[] { "start 0", "cmd 11", "cmd 10", "cmd 12", "end 0" }, sim.Log);
        Assert.Equal(10, sim.Commands.Count);
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(3, 8)]
    public void IssueBetweenTicksRunsAfterTheDelay(int delay, int expectedTick)
    {
        var sim = new KernelTestSimulation();
        sim.SetClock(5);
        var command = new KernelTestCommand();
        Assert.True(sim.Issue(command, delay));
        Assert.Equal(expectedTick, command.Tick);

        while (sim.CurrentTick <= expectedTick)
            sim.Tick();
        Assert.Contains("cmd 0", sim.Log);
        // The command must directly follow the start entry of its own tick; with a delay of 3 from
        // tick 5 that is tick 8.
        Assert.Equal(sim.Log.IndexOf("start " + expectedTick) + 1, sim.Log.IndexOf("cmd 0"));
    }

    [Fact]
    public void NegativeDelayQueuesNothingAndLeavesTheCommandUntouched()
    {
        var sim = new KernelTestSimulation();
        // Values a new command would not have, so that any stamping before the refusal would show.
        var command = new KernelTestCommand { Tick = 42, Sequence = 7 };
        Assert.False(sim.Issue(command, -1));
        Assert.Equal(0, sim.Commands.Count);
        Assert.Equal(42, command.Tick);
        Assert.Equal(7, command.Sequence);
    }

    [Fact]
    public void DelayPastTheLastTickIsRefusedInsteadOfWrappingToTheNextTick()
    {
        var sim = new KernelTestSimulation();
        sim.SetClock(10);
        // 10 + int.MaxValue does not fit in an int. The caller is told by a false result, not by
        // an exception.
        Assert.False(sim.Issue(new KernelTestCommand(), int.MaxValue));
        Assert.Equal(0, sim.Commands.Count);
    }

    [Fact]
    public void TheClockStopsAtItsLastTickInsteadOfWrappingToANegativeOne()
    {
        var sim = new KernelTestSimulation();
        sim.SetClock(int.MaxValue);

        // No tick number follows int.MaxValue, so the tick throws and the clock stays where it is.
        Assert.Throws<InvalidOperationException>(sim.Tick);

        Assert.Equal(int.MaxValue, sim.CurrentTick);
    }

    [Fact]
    public void CommandsIssuedDuringATickJoinTheNextTickAtTheEarliest()
    {
        var sim = new KernelTestSimulation();
        sim.SetClock(5);
        var fromCommand = new KernelTestCommand();
        var fromSystem = new KernelTestCommand();
        // Both flags start opposite to the expected result, so the asserts also fail if the
        // command never runs.
        bool issueAtNow = true, issueAtNext = false;
        sim.Issue(new KernelTestCommand(action: s =>
        {
            s.Issue(fromCommand);
            // Tick 5 is already running its commands, so it is closed to new ones; tick 6 is the
            // first that accepts any.
            issueAtNow = s.IssueAt(new KernelTestCommand(), s.CurrentTick);
            issueAtNext = s.IssueAt(new KernelTestCommand(), s.CurrentTick + 1);
        }));
        sim.AddSystem(new KernelTestSystem("system", s =>
        {
            if (s.CurrentTick == 5)
                s.Issue(fromSystem);
        }));

        sim.Tick();

        Assert.Equal(6, fromCommand.Tick);
        Assert.Equal(6, fromSystem.Tick);
        Assert.False(issueAtNow);
        Assert.True(issueAtNext);
        // Left are fromCommand, fromSystem and the one issued for tick 6; the refused command was
        // not queued.
        Assert.Equal(3, sim.Commands.Count);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    [InlineData(1, true)]
    public void IssueAtBetweenTicksAcceptsTheCurrentTickAndLater(int offset, bool accepted)
    {
        var sim = new KernelTestSimulation();
        sim.SetClock(4);
        var command = new KernelTestCommand();
        // Between ticks the current tick has not run yet, so 4 is still open, while 3 is past and
        // refused.
        Assert.Equal(accepted, sim.IssueAt(command, sim.CurrentTick + offset));
        Assert.Equal(accepted ? 1 : 0, sim.Commands.Count);
        if (accepted)
            Assert.Equal(4 + offset, command.Tick);
    }

    [Fact]
    public void EveryTickRunsEverySystemInRegistrationOrderAndAdvancesByOne()
    {
        var sim = new KernelTestSimulation();
        sim.AddSystem(new KernelTestSystem("b"));
        sim.AddSystem(new KernelTestSystem("a"));
        sim.AddSystem(new KernelTestSystem("c"));

        sim.Tick();
        sim.Tick();

        // The names are registered out of alphabetical order, so sorting them would fail here.
        Assert.Equal(new[] { "start 0", "b", "a", "c", "end 0", "start 1", "b", "a", "c", "end 1" }, sim.Log);
        Assert.Equal(2, sim.CurrentTick);
    }

    [Fact]
    public void AFailingCommandStopsTheTickWithoutAdvancingOrRequeueing()
    {
        var sim = new KernelTestSimulation();
        sim.AddSystem(new KernelTestSystem("system"));
        sim.Issue(new KernelTestCommand(action: _ => throw new InvalidOperationException("broken")));
        sim.Issue(new KernelTestCommand());

        Assert.Throws<InvalidOperationException>(sim.Tick);

        // The failing command is logged, but the second command, the system and the end of the
        // tick never are.
        Assert.Equal(new[] { "start 0", "cmd 0" }, sim.Log);
        Assert.Equal(0, sim.CurrentTick);
        // Command 1 never ran, yet it is gone too: a failed tick drops all commands that were due
        // in it.
        Assert.Equal(0, sim.Commands.Count);
    }

    [Fact]
    public void ArgumentErrorsNameTheirParameters()
    {
        var sim = new KernelTestSimulation();
        Assert.Equal("system", Assert.Throws<ArgumentNullException>(() => sim.AddSystem(null!)).ParamName);
        Assert.Equal("command", Assert.Throws<ArgumentNullException>(() => sim.Issue(null!)).ParamName);
        Assert.Equal("command", Assert.Throws<ArgumentNullException>(() => sim.IssueAt(null!, 3)).ParamName);
        Assert.Equal("tick", Assert.Throws<ArgumentOutOfRangeException>(() => sim.SetClock(-1)).ParamName);
    }

    [Fact]
    public void RestoredCommandsKeepTheirOrderWithinATick()
    {
        var original = new KernelTestSimulation();
        original.SetClock(20);
        original.IssueAt(new KernelTestCommand(playerId: 1), 22);
        original.IssueAt(new KernelTestCommand(playerId: 0), 21);
        original.IssueAt(new KernelTestCommand(playerId: 1), 22);
        var saved = new List<SimCommand<KernelTestSimulation>>();
        original.Commands.CopyPending(saved);

        var restored = new KernelTestSimulation();
        restored.SetClock(21);
        // Reissuing hands out new sequences, so the order of this loop decides. The saved list
        // holds old sequence 1 for tick 21, then 0 and 2 for tick 22, and these become 0, 1 and 2.
        foreach (var command in saved)
            Assert.True(restored.IssueAt(command, Math.Max(restored.CurrentTick, command.Tick)));

        // IssueAt stamps the same command objects that the saved list holds, so their new numbers
        // can be read from it.
        Assert.Equal(new long[] { 0, 1, 2 }, saved.Select(c => c.Sequence));
        Assert.Equal(new[] { 21, 22, 22 }, saved.Select(c => c.Tick));
    }

    [Fact]
    public void AnEmptySimulationTicksWithoutAllocating()
    {
        var sim = new KernelSilentSimulation();
        var system = new KernelIdleSystem();
        sim.AddSystem(system);
        // A first tick outside the measurement takes any one-time allocations; it also explains
        // the 1001 below.
        sim.Tick();

        // Counts this thread only, so tests running in parallel don't disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
            sim.Tick();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(1001, system.Ticks);
        Assert.Equal(1001, sim.CurrentTick);
    }
}
