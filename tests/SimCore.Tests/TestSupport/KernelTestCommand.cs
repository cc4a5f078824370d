namespace SimCore.Tests.TestSupport;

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
