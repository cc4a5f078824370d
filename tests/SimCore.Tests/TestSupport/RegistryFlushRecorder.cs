namespace SimCore.Tests.TestSupport;

/// <summary>Records the flush callbacks of a registry as readable lines ("added 3", "removed 3 visible").</summary>
public sealed class RegistryFlushRecorder
{
    public readonly List<string> Calls = new();

    public void Flush(EntityRegistry<RegistryTestEntity> registry) =>
        registry.Flush(
            e => Calls.Add($"added {e.Id}"),
            (e, wasVisible) => Calls.Add($"removed {e.Id} {(wasVisible ? "visible" : "unseen")}"));
}
