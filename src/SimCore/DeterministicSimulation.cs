namespace SimCore;

/// <summary>
/// The fixed-tick simulation base: every outside influence arrives as a queued command, and each tick runs that
/// tick's commands and then every system in registration order.
/// </summary>
public abstract class DeterministicSimulation<T>
    where T : DeterministicSimulation<T>
{
    private readonly List<ISimSystem<T>> systems = new();
    private readonly List<SimCommand<T>> commandBuffer = new();
    private bool commandsTaken;

    /// <summary>The commands waiting for future ticks.</summary>
    public CommandQueue<SimCommand<T>> Commands { get; } = new();

    /// <summary>The next tick to run; while a tick runs, the tick being run.</summary>
    public int CurrentTick { get; private set; }

    // Once the running tick has taken its commands, a new command can join the next tick at the earliest.
    private int FirstOpenTick => commandsTaken ? CurrentTick + 1 : CurrentTick;

    private T Self => (T)this;

    /// <summary>Appends a per-tick system; systems run in the order added.</summary>
    public void AddSystem(ISimSystem<T> system)
    {
        ArgumentNullException.ThrowIfNull(system);
        systems.Add(system);
    }

    /// <summary>
    /// Queues the command <paramref name="delayTicks"/> ticks from now, but never into a tick that has already taken
    /// its commands. A negative delay, or one that reaches past the last representable tick, queues nothing.
    /// </summary>
    public bool Issue(SimCommand<T> command, int delayTicks = 0)
    {
        ArgumentNullException.ThrowIfNull(command);
        if (delayTicks < 0)
            return false;
        long wanted = (long)CurrentTick + delayTicks;
        if (wanted > int.MaxValue)
            return false;
        command.Tick = Math.Max((int)wanted, FirstOpenTick);
        Commands.Enqueue(command);
        return true;
    }

    /// <summary>Queues the command for the given tick; false when that tick can no longer take commands.</summary>
    public bool IssueAt(SimCommand<T> command, int tick)
    {
        ArgumentNullException.ThrowIfNull(command);
        if (tick < FirstOpenTick)
            return false;
        command.Tick = tick;
        Commands.Enqueue(command);
        return true;
    }

    /// <summary>Runs one tick: its commands by player and issue order, then every system, then the tick's end.</summary>
    public void Tick()
    {
        // The clock never wraps round to a negative tick, which no save could hold: at its last value the match
        // stops before the tick runs, with the state as it was.
        if (CurrentTick == int.MaxValue)
            throw new InvalidOperationException("The match clock has run out.");
        OnTickStarting();
        commandBuffer.Clear();
        Commands.TakeForTick(CurrentTick, commandBuffer);
        commandsTaken = true;
        T self = Self;
        for (int i = 0; i < commandBuffer.Count; i++)
            commandBuffer[i].Execute(self);
        for (int i = 0; i < systems.Count; i++)
            systems[i].Tick(self);
        OnTickEnding();
        commandsTaken = false;
        CurrentTick++;
    }

    /// <summary>Sets the clock of a simulation being rebuilt from a save; never called during a tick.</summary>
    protected void RestoreTick(int tick)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(tick);
        CurrentTick = tick;
        commandsTaken = false;
    }

    /// <summary>Runs first in every tick, before the commands.</summary>
    protected virtual void OnTickStarting()
    {
    }

    /// <summary>Runs last in every tick, after the systems.</summary>
    protected virtual void OnTickEnding()
    {
    }

    /// <summary>Adds the complete state of the concrete simulation to the state hash.</summary>
    protected abstract void AddToHash(ref StateHasher hasher);
}
