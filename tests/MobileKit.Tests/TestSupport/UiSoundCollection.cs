namespace MobileKit.Tests.TestSupport;

/// <summary>The interface sounds keep process-wide state, so their tests run one after another.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class UiSoundCollection
{
    public const string Name = "Interface sounds";
}
