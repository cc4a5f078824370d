namespace SimCore.Tests.TestSupport;

/// <summary>A bare simulation that records what ran in each tick, in order.</summary>
public sealed class KernelTestSimulation : DeterministicSimulation<KernelTestSimulation>
{
    public readonly List<string> Log = new();

    public void SetClock(int tick) => RestoreTick(tick);

    protected override void OnTickStarting() => Log.Add("start " + CurrentTick.ToString(System.Globalization.CultureInfo.InvariantCulture));

    protected override void OnTickEnding() => Log.Add("end " + CurrentTick.ToString(System.Globalization.CultureInfo.InvariantCulture));

    protected override void AddToHash(ref StateHasher hasher) => hasher.Add(CurrentTick);
}

/// <summary>A command that logs its sequence number and then runs an optional action.</summary>
public sealed class KernelTestCommand : SimCommand<KernelTestSimulation>
{
    private readonly Action<KernelTestSimulation>? action;

    public KernelTestCommand(int playerId = 0, Action<KernelTestSimulation>? action = null)
    {
        PlayerId = playerId;
        this.action = action;
    }

    public override void Execute(KernelTestSimulation sim)
    {
        sim.Log.Add("cmd " + Sequence.ToString(System.Globalization.CultureInfo.InvariantCulture));
        action?.Invoke(sim);
    }
}

/// <summary>A system that logs its name every tick and then runs an optional action.</summary>
public sealed class KernelTestSystem(string name, Action<KernelTestSimulation>? action = null) : ISimSystem<KernelTestSimulation>
{
    public void Tick(KernelTestSimulation sim)
    {
        sim.Log.Add(name);
        action?.Invoke(sim);
    }
}

/// <summary>A simulation that logs nothing, for measuring what the kernel itself allocates.</summary>
public sealed class SilentTestSimulation : DeterministicSimulation<SilentTestSimulation>
{
    protected override void AddToHash(ref StateHasher hasher) => hasher.Add(CurrentTick);
}

/// <summary>A system that does nothing.</summary>
public sealed class IdleTestSystem : ISimSystem<SilentTestSimulation>
{
    public int Ticks;

    public void Tick(SilentTestSimulation sim) => Ticks++;
}
