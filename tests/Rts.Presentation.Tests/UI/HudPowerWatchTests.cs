/*
 * Checks the warnings about buildings short of power and about idle oil pumps. HudPowerWatch
 * receives the time and the toast callback as arguments, so the tests choose the clock and collect
 * the messages in a list. One watch object must be kept across the checks of a test, because it
 * remembers what it last warned about.
 */
using Rts.Presentation.Tests.TestSupport;
using Rts.Presentation.UI;
using Rts.Simulation.Entities;

namespace Rts.Presentation.Tests.UI;

public class HudPowerWatchTests
{
    private static List<Structure> Towers(HudCardMatch m, int count, int powerPercent)
    {
        var list = new List<Structure>();
        for (int i = 0; i < count; i++)
            list.Add(m.Place("guard_tower", 2 + 2 * i, 2));
        m.Settle();
        // The power is written after Settle, so that the test's value is the last one set before
        // the check.
        foreach (Structure s in list)
            s.Power.PowerPercent = powerPercent;
        return list;
    }

    [Fact]
    public void A_growing_shortage_warns_at_once_and_a_steady_one_once_a_minute()
    {
        using var m = new HudCardMatch();
        var toasts = new List<string>();
        var watch = new HudPowerWatch();
        List<Structure> towers = Towers(m, 3, 50);
        towers[2].Power.PowerPercent = 100;

        watch.Check(m.Sim, m.Me, 0, toasts.Add);
        Assert.Single(toasts);
        Assert.Contains(" 2 buildings without full power ", toasts[0]);

        // The third tower raises the count from 2 to 3. The check at second 1 stays silent, and
        // the one at second 2 reports it.
        towers[2].Power.PowerPercent = 40;
        watch.Check(m.Sim, m.Me, 1, toasts.Add);
        Assert.Single(toasts);
        watch.Check(m.Sim, m.Me, 2, toasts.Add);
        Assert.Equal(2, toasts.Count);
        Assert.Contains(" 3 buildings ", toasts[1]);

        // The last toast was at second 2, so at 60 only 58 seconds have passed; at 62 the full
        // minute is reached.
        watch.Check(m.Sim, m.Me, 60, toasts.Add);
        Assert.Equal(2, toasts.Count);
        watch.Check(m.Sim, m.Me, 62, toasts.Add);
        Assert.Equal(3, toasts.Count);
    }

    [Fact]
    public void Unfinished_and_doomed_buildings_are_not_counted()
    {
        using var m = new HudCardMatch();
        Structure site = m.Place("guard_tower", 2, 2, complete: false);
        Structure doomed = m.Place("guard_tower", 4, 2);
        Structure wall = m.Place("wall", 6, 2);
        m.Settle();
        site.Power.PowerPercent = 0;
        doomed.Power.PowerPercent = 0;
        // Tick 0 already counts as marked for removal, so an unmarked building must hold some
        // other value.
        doomed.Building.DeconstructMarkedTick = 0;
        wall.Power.PowerPercent = 0;
        Assert.Equal(0, HudPowerWatch.Unpowered(m.Sim, 0));
    }

    [Fact]
    public void One_idle_pump_with_plant_slots_advises_another_plant()
    {
        using var m = new HudCardMatch();
        m.Settle();
        // Two pumps with one active leave 1 idle, and the single slot is taken by the active one,
        // hence the advice to build another plant.
        m.Me.Pumps = 2;
        m.Me.ActivePumps = 1;
        m.Me.PumpSlots = 1;
        var toasts = new List<string>();
        new HudPowerWatch().Check(m.Sim, m.Me, 0, toasts.Add);
        Assert.Equal(["<color=#ffd966>1 oil pump isn't producing:</color> your power plants are full; build another"], toasts);
    }
}
