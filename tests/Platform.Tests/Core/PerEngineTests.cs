/*
 * Checks that PerEngine hands out a separate value for each running engine, plus one for code that
 * runs while no engine does.
 */
using Platform.Core;

namespace Platform.Tests.Core;

public class PerEngineTests
{
    private sealed class Counter
    {
        public int Count;
    }

    [Fact]
    public void Each_engine_keeps_its_own_value_and_forgetting_drops_only_the_running_ones()
    {
        var state = new PerEngine<Counter>();
        // Read before a host exists; this instance must come back once both hosts are closed.
        Counter outside = state.Value;
        outside.Count = 7;

        using (new HeadlessHost())
        {
            Assert.Equal(0, state.Value.Count);
            state.Value.Count = 1;
            Assert.Equal(1, state.Value.Count);
        }

        using (new HeadlessHost())
        {
            Assert.Equal(0, state.Value.Count);
            state.Value.Count = 2;
            state.Forget();
            Assert.Equal(0, state.Value.Count);
        }

        Assert.Same(outside, state.Value);
        Assert.Equal(7, state.Value.Count);
        // With no engine running, Forget leaves the outside value in place.
        state.Forget();
        Assert.Same(outside, state.Value);
    }
}
