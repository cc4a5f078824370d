/*
 * Checks the watch that announces slime waves and keeps the state behind the warning icon. Each
 * Update gets the time, the tick and two callbacks into a small fake world, and returns a message
 * just when something new is to be said, else null. The tests change the world between updates and
 * follow the state from None through Coming to Here and back.
 */
using Rts.Presentation.UI;

namespace Rts.Presentation.Tests.UI;

public class HudWaveWatchTests
{
    private sealed class World
    {
        public bool Raid;
        public int? NextWaveIn;

        /// <summary>
        /// Matches the callback that Update expects: a null NextWaveIn means no wave is due, so it
        /// returns false and leaves 0 ticks.
        /// </summary>
        public bool Next(out int ticksLeft)
        {
            ticksLeft = NextWaveIn ?? 0;
            return NextWaveIn != null;
        }
    }

    [Fact]
    public void A_wave_warns_in_its_last_thirty_seconds_then_at_the_base_for_sixty()
    {
        var world = new World { NextWaveIn = 310 };
        var watch = new HudWaveWatch();
        Assert.Null(watch.Update(0, 0, () => world.Raid, world.Next));
        Assert.Equal(HudWaveState.None, watch.State);

        world.NextWaveIn = 300;
        // At ten ticks a second 300 ticks are the last thirty seconds, while 310 above was still
        // too early. The second update returns null because the warning is given once.
        Assert.Equal("SLIME WAVE INCOMING", watch.Update(1, 10, () => world.Raid, world.Next));
        Assert.Null(watch.Update(2, 20, () => world.Raid, world.Next));
        Assert.Equal(HudWaveState.Coming, watch.State);

        world.Raid = true;
        world.NextWaveIn = null;
        // The raid has started but this update doesn't report it yet; the one at 8 does. The sixty
        // seconds then count from tick 310, so 910 is still Here and 911 is not, even though the
        // raid goes on.
        Assert.Null(watch.Update(3, 300, () => world.Raid, world.Next));
        Assert.Equal("SLIME WAVE AT YOUR BASE", watch.Update(8, 310, () => world.Raid, world.Next));
        Assert.Null(watch.Update(16, 910, () => world.Raid, world.Next));
        Assert.Equal(HudWaveState.Here, watch.State);
        Assert.Null(watch.Update(24, 911, () => world.Raid, world.Next));
        Assert.Equal(HudWaveState.None, watch.State);
    }

    [Fact]
    public void A_new_raid_after_the_last_one_ended_is_here_again()
    {
        var world = new World { Raid = true };
        var watch = new HudWaveWatch();
        Assert.Equal("SLIME WAVE AT YOUR BASE", watch.Update(0, 0, () => world.Raid, world.Next));
        world.Raid = false;
        // The end of the raid clears the state at tick 100, long before the 600 ticks are over.
        // That reset is what lets the second raid be announced again.
        watch.Update(8, 100, () => world.Raid, world.Next);
        Assert.Equal(HudWaveState.None, watch.State);
        world.Raid = true;
        Assert.Equal("SLIME WAVE AT YOUR BASE", watch.Update(16, 2000, () => world.Raid, world.Next));
    }

    /// <summary>
    /// The icon dims to 0.15 rather than vanishing: it is dim at 0.2 and 0.5 and full again by 0.6.
    /// </summary>
    [Theory]
    [InlineData(0.0, 1f)]
    [InlineData(0.2, 0.15f)]
    [InlineData(0.5, 0.15f)]
    [InlineData(0.6, 1f)]
    public void The_wave_icon_blinks(double now, float alpha) => Assert.Equal(alpha, HudWaveWatch.IconAlpha(now));
}
