namespace SimCore.Grid.Tests;

public class CacheHintTests
{
    // A pass asks ahead at every place of its list, up to the last: nothing past the end is read, and empty places
    // and strings, arrays or boxed values are only hints.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(CacheHint.Ahead)]
    [InlineData(CacheHint.Ahead + 1)]
    [InlineData(3 * CacheHint.Ahead + 5)]
    public void AskingAheadReadsNothingPastTheList(int length)
    {
        var items = new List<object?>();
        for (int i = 0; i < length; i++)
            items.Add((i % 4) switch { 0 => null, 1 => "shot", 2 => new int[3], _ => (object)i });
        // Null entries stand for entities already gone from the pass's list.
        IReadOnlyList<object> list = items!;
        for (int i = 0; i < list.Count; i++)
            CacheHint.FetchAhead(list, i, list.Count);
        CacheHint.Fetch(null);
        Assert.Equal(length, items.Count);
    }
}
