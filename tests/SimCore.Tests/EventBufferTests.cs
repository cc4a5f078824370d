/*
 * Pins how the event buffer drains: raise order is kept, and handing events over empties it.
 */
namespace SimCore.Tests;

public class EventBufferTests
{
    [Fact]
    public void DrainHandsOverEachEventOnceInRaiseOrder()
    {
        var buffer = new EventBuffer<string>();
        var drained = new List<string>();
        buffer.DrainTo(drained);
        Assert.Empty(drained);

        buffer.Raise("spawned");
        buffer.Raise("fired");
        buffer.DrainTo(drained);
        // Has nothing left to add; otherwise the list would hold four entries.
        buffer.DrainTo(drained);

        Assert.Equal(new[] { "spawned", "fired" }, drained);
    }
}
