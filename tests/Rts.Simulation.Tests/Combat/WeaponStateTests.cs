/*
 * Checks the state a weapon carries between shots: its reload, the heat of a flamer and the
 * setting up of a mortar. Each test makes a fresh state from a catalog definition and drives it by
 * hand, one UpdateHeat or UpdateSetup call standing for one tick. NextReload also changes the
 * state, so the order and number of calls matter.
 */
using Rts.Simulation.Combat;
using Rts.Simulation.Data;
using static Rts.Simulation.Tests.TestSupport.EntitiesTestData;

namespace Rts.Simulation.Tests.Combat;

public class WeaponStateTests
{
    private static WeaponDef Weapon(string id) => Catalog.Weapons.Get(id);

    [Fact]
    public void NewStateIsReadySetUpColdAndTurnsFullyWithoutASlot()
    {
        // The mortar is a weapon that needs setting up, yet a new one starts ready to fire.
        var state = new WeaponState(Weapon("mortar"), null);
        Assert.Equal(0, state.ReloadTicks);
        Assert.Equal(0, state.SetupLeft);
        Assert.Equal(0, state.Heat);
        Assert.True(state.IsSetUp);
        Assert.True(state.TurnsFully);
        Assert.Equal(-180, state.MinAngle);
        Assert.Equal(180, state.MaxAngle);
    }

    [Fact]
    public void ColdFlamerReloadsInThreeAndTwoTicksByTurnsAndHotInFive()
    {
        var state = new WeaponState(Weapon("flamer"), null);
        Assert.Equal(5, state.Def.ReloadTicks);
        Assert.True(state.IsCold);
        // Cold halves the reload of 5 to 2.5 ticks; the half is carried over, so each pair of
        // shots takes 3 + 2 = 5.
        Assert.Equal(new[] { 3, 2, 3, 2 }, new[] { state.NextReload(), state.NextReload(), state.NextReload(), state.NextReload() });

        for (int i = 0; i < 9; i++)
            state.UpdateHeat(true);
        // Nine heating ticks from zero give 360, or 40 a tick, which is already past cold.
        Assert.Equal(360, state.Heat);
        Assert.False(state.IsCold);
        Assert.Equal(5, state.NextReload());
    }

    [Fact]
    public void FlamerHeatStaysWithinItsBounds()
    {
        var state = new WeaponState(Weapon("flamer"), null);
        state.UpdateHeat(false);
        Assert.Equal(0, state.Heat);
        // More ticks than are needed to reach the maximum, so the cap is tested too.
        for (int i = 0; i < 30; i++)
            state.UpdateHeat(true);
        Assert.Equal(WeaponState.HeatMax, state.Heat);
        state.UpdateHeat(false);
        Assert.Equal(WeaponState.HeatMax - WeaponState.CoolPerTick, state.Heat);
    }

    [Fact]
    public void MortarThatStopsFiresNoEarlierThanTenTicksLater()
    {
        var state = new WeaponState(Weapon("mortar"), null);
        state.UpdateSetup(true);
        Assert.False(state.IsSetUp);
        // The loop covers the first SetupTicks - 1 still ticks, none of which is enough; the call
        // after it completes the wait.
        for (int i = 1; i < WeaponState.SetupTicks; i++)
        {
            state.UpdateSetup(false);
            Assert.False(state.IsSetUp);
        }

        state.UpdateSetup(false);
        Assert.True(state.IsSetUp);
    }

    [Fact]
    public void OtherWeaponsNeitherHeatNorNeedSetUp()
    {
        var state = new WeaponState(Weapon("mg"), null);
        state.UpdateHeat(true);
        state.UpdateSetup(true);
        Assert.Equal(0, state.Heat);
        Assert.Equal(0, state.SetupLeft);
        Assert.False(state.HeatsUp);
        Assert.False(state.NeedsSetup);
        // The full reload comes back with no half tick carried, as the cold rate is not applied to
        // a weapon that does not heat.
        Assert.Equal(state.Def.ReloadTicks, state.NextReload());
        Assert.False(state.HalfTickCarry);
    }
}
