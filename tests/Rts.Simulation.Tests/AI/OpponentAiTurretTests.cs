/*
 * Checks how a rival equips what it has already built: better turrets for towers, ammunition to
 * suit the enemies nearby, and guns or sensors for mines. Most tests start from Base, add towers
 * or mines, call Settle and only then take the view that the tower module works from. The module
 * queues its choices as commands in the sim and charges turrets to the view's mineral, and the
 * tests read both. Several results depend on army size, with three scouts as the least that counts
 * as half a wave.
 */
using Rts.Simulation.AI;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Tests.TestSupport;
using static Rts.Simulation.Tests.TestSupport.AiTestWorld;

namespace Rts.Simulation.Tests.AI;

public class OpponentAiTurretTests
{
    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void TheCheapestTurretIsImprovedOnceTheArmyIsHalfAWave(int army, bool upgrades)
    {
        GameSimulation sim = Base(out OpponentAi ai, army);
        // The tower with the dearer gun is placed first, so choosing the other one shows that
        // price decides and not the order of building.
        Tower(sim, "wpn_hmg_127", 20, 20);
        Structure cheap = Tower(sim, "wpn_mg_762", 26, 20);
        Settle(sim);
        OpponentAi.View v = ai.Look(sim);
        int before = v.Mineral;

        ai.Towers.UpgradeTowers(sim, v);

        List<SetTowerTurretCommand> turrets = Pending<SetTowerTurretCommand>(sim);
        Assert.Equal(upgrades ? 1 : 0, turrets.Count);
        // Without a new turret the phase loads ammunition instead; with one it leaves the ammunition alone.
        Assert.Equal(upgrades ? 0 : 1, Pending<SetTowerAmmoCommand>(sim).Count);
        if (!upgrades)
            return;
        Assert.Equal(cheap.Id, turrets[0].StructureId);
        WeaponDef fitted = sim.Data.Weapons.Get(turrets[0].WeaponId!);
        // The new gun has to stay in the light class of the old one while costing more, and the
        // view pays what Price asks for it.
        Assert.Equal(TurretSize.Light, fitted.Size);
        Assert.True(fitted.Cost > 20, fitted.Id);
        Assert.Equal(before - SetTowerTurretCommand.Price(fitted), v.Mineral);
    }

    [Fact]
    public void NoTurretIsBoughtThatWouldLeaveLessThanTheReserve()
    {
        GameSimulation sim = Base(out OpponentAi ai, army: 3);
        Tower(sim, "wpn_mg_762", 20, 20);
        Settle(sim);
        OpponentAi.View v = ai.Look(sim);
        // The budget is set on the view, which the module spends from. It is one short: after
        // paying for the gun 299 would be left, below the reserve of 300.
        v.Mineral = SetTowerTurretCommand.Price(sim.Data.Weapons.Get("wpn_auto_762")) + 299; // the cheapest better gun

        ai.Towers.UpgradeTowers(sim, v);

        Assert.Empty(Pending<SetTowerTurretCommand>(sim));
    }

    // A cannon tower reaches 6.5 tiles; what stands within 12.5 tiles is counted.
    [Theory]
    [InlineData(5, 2, false, "ammo_he")] // more slimes than armour: the widest splash
    [InlineData(1, 2, false, "ammo_heat")] // armour: the best piercing
    [InlineData(0, 0, false, "ammo_heat")] // nothing about: the dearest rounds
    [InlineData(5, 2, true, null)] // under fire: no change
    public void ATowerLoadsTheAmmunitionForWhatApproaches(int slimes, int vehicles, bool enemyInRange, string? ammo)
    {
        // No army is given, so choosing ammunition does not wait for half a wave as new turrets
        // do.
        GameSimulation sim = Base(out OpponentAi ai, army: 0);
        Structure tower = Tower(sim, "wpn_cannon", 20, 20, TowerSize.Medium);
        // The slimes and the first scouts stand about ten tiles away, beyond the gun's 6.5 but
        // inside the 12.5 that are counted, so they are approaching and not yet fighting.
        for (int i = 0; i < slimes; i++)
            Slime(sim, 30, 17 + i);
        for (int i = 0; i < vehicles; i++)
            Spawn(sim, "tpl_scout", 0, 20 + i, 30);
        // Some four tiles away, this scout is within the gun's reach and holds back the reload
        // that the same slimes and vehicles cause in the first row.
        if (enemyInRange)
            Spawn(sim, "tpl_scout", 0, 24, 21);
        Settle(sim);

        ai.Towers.LoadTowerAmmo(sim, ai.Look(sim));

        List<SetTowerAmmoCommand> loads = Pending<SetTowerAmmoCommand>(sim);
        // An expected null means no command at all; SingleOrDefault would also throw if the one
        // tower were loaded twice.
        Assert.Equal(ammo, loads.SingleOrDefault()?.AmmoId);
        if (ammo != null)
            Assert.Equal(tower.Id, loads[0].StructureId);
    }

    [Fact]
    public void ATowerAlreadyLoadedWithTheBestKeepsItAndTheNextTowerIsLoaded()
    {
        GameSimulation sim = Base(out OpponentAi ai, army: 0);
        Structure first = Tower(sim, "wpn_cannon", 20, 20, TowerSize.Medium);
        Structure second = Tower(sim, "wpn_cannon", 30, 30, TowerSize.Medium);
        // With no enemies about, ammo_heat is what the rival would choose, so the first tower has
        // nothing to change. It must be passed over without using up the single load made per
        // call.
        first.LoadAmmo(sim.Data, sim.Data.Ammo.Get("ammo_heat"));
        Settle(sim);

        ai.Towers.LoadTowerAmmo(sim, ai.Look(sim));

        Assert.Equal(second.Id, Assert.Single(Pending<SetTowerAmmoCommand>(sim)).StructureId);
    }

    [Theory]
    [InlineData(30, 3, true)] // 25 tiles out: a sensor
    [InlineData(20, 3, false)] // 15 tiles out: a gun
    [InlineData(30, 2, null)] // the army is below half a wave
    public void MinesAreArmedFarOnesWithASensor(int x, int army, bool? sensor)
    {
        GameSimulation sim = Base(out OpponentAi ai, army);
        Scenery(sim, "mineral_vein", x, 5);
        Structure mine = Place(sim, "mineral_mine", 1, x, 5);
        Settle(sim);

        // The distance is taken from the base in the corner: 25 tiles earns a sensor and 15 a gun.
        // With two scouts the army falls short of the three needed, so neither is bought.
        ai.Towers.ArmMines(sim, ai.Look(sim));

        List<SetMineTurretCommand> fits = Pending<SetMineTurretCommand>(sim);
        if (sensor == null)
        {
            Assert.Empty(fits);
            return;
        }

        SetMineTurretCommand fit = Assert.Single(fits);
        Assert.Equal(mine.Id, fit.StructureId);
        // A sensor is listed among the tools and a gun is not, so looking the fitting up there
        // tells the two apart.
        Assert.Equal(sensor.Value, sim.Data.Tools.TryGet(fit.FittingId!, out _));
    }

    [Fact]
    public void MinesWaitForTheMineTurretResearch()
    {
        // Base completes all research, so this world is built by hand without any. The mine stands
        // where the other test gets a gun and four scouts exceed the three required, which leaves
        // the research as the reason for the refusal.
        GameSimulation sim = Blank(mineral: 5000);
        Place(sim, "command_center", 1, 4, 4);
        Scenery(sim, "mineral_vein", 20, 5);
        Place(sim, "mineral_mine", 1, 20, 5);
        for (int i = 0; i < 4; i++)
            Spawn(sim, "tpl_scout", 1, 10 + i, 40);
        Settle(sim);
        var ai = new OpponentAi(1, AiDifficulty.Normal);

        ai.Towers.ArmMines(sim, ai.Look(sim));

        Assert.Empty(Pending<SetMineTurretCommand>(sim));
    }

    // Player 1 has every topic, a command post in the corner, plenty of mineral and the army asked for.
    private static GameSimulation Base(out OpponentAi ai, int army)
    {
        // The world is returned unsettled so that callers can add towers and mines first; they
        // have to call Settle themselves before taking a view.
        GameSimulation sim = Blank(mineral: 5000);
        foreach (ResearchDef topic in sim.Data.Research.All)
            sim.Players[1].CompleteResearch(topic);
        Place(sim, "command_center", 1, 4, 4);
        for (int i = 0; i < army; i++)
            Spawn(sim, "tpl_scout", 1, 4 + i, 44);
        ai = new OpponentAi(1, AiDifficulty.Normal);
        return sim;
    }

    private static Structure Tower(GameSimulation sim, string weapon, int x, int y, TowerSize size = TowerSize.Tall)
    {
        // The tower's definition is derived from both gun and size, so a medium gun such as the
        // cannon has to be asked for with a matching size instead of the default tall one.
        StructureDef def = sim.Data.Structures.Get("guard_tower").ForTurret(sim.Data.Weapons.Get(weapon), size);
        // A refused placement fails the test at once with the sim's own error text, so a badly
        // chosen tile is not mistaken for a wrong decision by the rival.
        Assert.True(sim.TryPlaceStructure(def, 1, new SimCore.TileCoord(x, y), true, out Structure? s, out string? error), error);
        return s!;
    }
}
