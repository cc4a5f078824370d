namespace Rts.Presentation.Tests.TestSupport;

/// <summary>
/// Test classes that count the bytes a frame allocates run alone, after the others: with other tests running beside
/// them the counted frames now and then showed bytes the frame itself never asked for.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MeasuredAlone
{
    public const string Name = "Measured alone";
}
