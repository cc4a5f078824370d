namespace Rts.Presentation.Tests.TestSupport;

/// <summary>The effects keep their pools in static state: their tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EffectsCollection
{
    public const string Name = "Effects";
}
