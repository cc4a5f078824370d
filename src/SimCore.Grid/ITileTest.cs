namespace SimCore.Grid;

/// <summary>
/// A tile acceptance test the line walks can call without a delegate, so the pathfinder's own tests
/// run allocation-free and inline.
/// </summary>
internal interface ITileTest
{
    bool Accepts(TileCoord t);
}

/// <summary>Adapts a caller's delegate to the line walks.</summary>
internal readonly struct DelegateTileTest : ITileTest
{
    private readonly Func<TileCoord, bool> test;

    public DelegateTileTest(Func<TileCoord, bool> test) => this.test = test;

    public bool Accepts(TileCoord t) => test(t);
}
