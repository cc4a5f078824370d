namespace SimCore.Tests.TestSupport;

/// <summary>A simulation that logs nothing, for measuring what the kernel itself allocates.</summary>
public sealed class KernelSilentSimulation : DeterministicSimulation<KernelSilentSimulation>
{
    protected override void AddToHash(ref StateHasher hasher) => hasher.Add(CurrentTick);
}
