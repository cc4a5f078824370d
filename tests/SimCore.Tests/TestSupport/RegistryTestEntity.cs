namespace SimCore.Tests.TestSupport;

/// <summary>A plain entity for registry tests.</summary>
public sealed class RegistryTestEntity : SimEntity
{
}
