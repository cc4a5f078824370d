namespace SimCore.Tests.TestSupport;

/// <summary>A system that logs its name every tick and then runs an optional action.</summary>
public sealed class KernelTestSystem(string name, Action<KernelTestSimulation>? action = null) : ISimSystem<KernelTestSimulation>
{
    public void Tick(KernelTestSimulation sim)
    {
        sim.Log.Add(name);
        action?.Invoke(sim);
    }
}
