namespace SimCore.Tests.TestSupport;

/// <summary>A system that does nothing.</summary>
public sealed class KernelIdleSystem : ISimSystem<KernelSilentSimulation>
{
    public int Ticks;

    public void Tick(KernelSilentSimulation sim) => Ticks++;
}
