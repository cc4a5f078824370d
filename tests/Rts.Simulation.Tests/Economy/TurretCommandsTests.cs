/*
 * Covers the commands that refit towers and mines: a new gun, other ammunition, or a mine's gun or
 * sensor. They go through world.Execute, which returns the refusal messages, so an empty result
 * means the command was accepted. An accepted change alters the structure at once and starts a
 * countdown in Refit. The tests set these countdowns by hand to reach a later state without
 * running ticks.
 */
using Rts.Simulation.Combat;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Tests.TestSupport;

namespace Rts.Simulation.Tests.Economy;

public class TurretCommandsTests
{
    /// <summary>
    /// Gives player 0 a tower and 1000 mineral. With a gun named, the definition is first rebuilt
    /// for that weapon at medium size. The flush comes last, because commands find the tower by its
    /// id.
    /// </summary>
    private static (StancesWorld World, Structure Tower) Tower(string id = "cannon_tower", string? gun = null)
    {
        var world = new StancesWorld(mineral: 1000);
        StructureDef def = StancesTestData.Structure(id);
        if (gun != null)
            def = def.ForTurret(StancesTestData.Weapon(gun), TowerSize.Medium);
        var tower = world.Structure(def, 0, 10, 10);
        world.Flush();
        return (world, tower);
    }

    [Fact]
    public void AGunSwapCostsTwiceItsPriceAndSilencesTheTowerWhileItIsFitted()
    {
        var (world, tower) = Tower(gun: "rocket");
        world.Complete(0, "res_tower_medium");
        // Half health makes it visible if the swap heals or damages the tower.
        tower.Health = tower.MaxHealth / 2;

        Assert.Empty(world.Execute(new SetTowerTurretCommand { StructureId = tower.Id, WeaponId = "cannon" }));

        // The price is 94, twice the cannon's 47.
        Assert.Equal(1000 - 94, world.Player(0).Mineral);
        Assert.Equal(190, tower.Refit.TurretChangeLeft);
        Assert.Same(StancesTestData.Weapon("cannon"), tower.Def.WeaponRef);
        Assert.Equal(tower.MaxHealth / 2, tower.Health);
        // The definition already carries the cannon, but the tower offers no weapon to combat
        // while TurretChangeLeft is running.
        Assert.Empty(CombatSystem.WeaponsOf(tower));
        var e = Assert.Single(world.Drain(), e => e.Type == SimEventType.TurretChanged);
        Assert.Equal((tower.Id, "cannon"), (e.EntityId, e.Message));

        // A second swap is refused until the countdown ends, even though the player could pay for
        // it.
        Assert.Equal(["Cannon Tower is still fitting its turret."],
            world.Execute(new SetTowerTurretCommand { StructureId = tower.Id, WeaponId = "rocket" }));
    }

    [Fact]
    public void ASwapKeepsTheTurretSize()
    {
        var (world, tower) = Tower();
        world.Complete(0, "res_tower_medium", "res_tower_large", "res_rocket");

        // Large towers are researched too, yet only rocket is offered: light and heavy guns have
        // the wrong size, and the cannon is already fitted.
        Assert.Equal(["rocket"], SetTowerTurretCommand.Choices(world.Sim, tower).Select(w => w.Id));
        Assert.Equal(["Cannon Tower can't take 'mg' (not researched, or not its turret size)."],
            world.Execute(new SetTowerTurretCommand { StructureId = tower.Id, WeaponId = "mg" }));
    }

    [Fact]
    public void SwapRefusals()
    {
        var (world, tower) = Tower();
        world.Complete(0, "res_tower_medium", "res_rocket");
        var wall = world.Structure("wall", 0, 3, 3);
        world.Flush();
        // This is 79.999 mineral, one thousandth short of the rocket's 80, so a price check that
        // rounds up would let it through.
        world.Player(0).MineralMilli = 79_999;

        Assert.Equal(["Wall has no turret."], world.Execute(new SetTowerTurretCommand { StructureId = wall.Id, WeaponId = "mg" }));
        Assert.Equal(["Rocket costs 80 mineral."], world.Execute(new SetTowerTurretCommand { StructureId = tower.Id, WeaponId = "rocket" }));
        // A refused swap must leave the old gun in place.
        Assert.Same(StancesTestData.Weapon("cannon"), tower.Def.WeaponRef);
    }

    /// <summary>
    /// Changing ammunition is free and takes 100 ticks. Choosing what is already loaded is accepted
    /// but must not start the countdown again.
    /// </summary>
    [Fact]
    public void AnAmmunitionChangeTakesAHundredTicksAndTheSameChoiceChangesNothing()
    {
        var (world, tower) = Tower();

        Assert.Empty(world.Execute(new SetTowerAmmoCommand { StructureId = tower.Id, AmmoId = "he" }));
        Assert.Equal("he", tower.Ammo?.Id);
        Assert.Equal(100, tower.Refit.AmmoChangeLeft);
        Assert.Equal(1000, world.Player(0).Mineral);

        // Clearing the countdown lets the next command show whether it starts a new one.
        tower.Refit.AmmoChangeLeft = 0;
        Assert.Empty(world.Execute(new SetTowerAmmoCommand { StructureId = tower.Id, AmmoId = "he" }));
        Assert.Equal(0, tower.Refit.AmmoChangeLeft);

        // Going back to the standard round is a change like any other: the weapon returns to the
        // tower's own definition and another 100 ticks begin.
        Assert.Empty(world.Execute(new SetTowerAmmoCommand { StructureId = tower.Id, AmmoId = "" }));
        Assert.Null(tower.Ammo);
        Assert.Same(tower.Def.WeaponRef, tower.Weapon!.Def);
        Assert.Equal(100, tower.Refit.AmmoChangeLeft);

        // No special ammunition is loaded now, so asking for none is the same choice and the
        // countdown stays at 0.
        tower.Refit.AmmoChangeLeft = 0;
        Assert.Empty(world.Execute(new SetTowerAmmoCommand { StructureId = tower.Id, AmmoId = null }));
        Assert.Equal(0, tower.Refit.AmmoChangeLeft);
    }

    [Fact]
    public void AmmunitionMustFitAndBeResearchedButATurretChangeDoesNotBlockIt()
    {
        var (world, tower) = Tower();
        // These two are on offer without any research, while 'ap' is refused just below.
        Assert.Equal(["he", "incendiary"], SetTowerAmmoCommand.Choices(world.Sim, tower).Select(a => a.Id));
        Assert.Equal(["Cannon Tower can't load 'ap' (not researched, or it doesn't fit the gun)."],
            world.Execute(new SetTowerAmmoCommand { StructureId = tower.Id, AmmoId = "ap" }));

        // The cannon tower may load 'he' without research, so the refusal here comes from the
        // guard tower's gun.
        var (other, mgTower) = Tower("guard_tower");
        Assert.Equal(["Guard Tower can't load 'he' (not researched, or it doesn't fit the gun)."],
            other.Execute(new SetTowerAmmoCommand { StructureId = mgTower.Id, AmmoId = "he" }));

        // Unlike a second gun swap, an ammunition change is accepted while a turret is still being
        // fitted.
        tower.Refit.TurretChangeLeft = 50;
        Assert.Empty(world.Execute(new SetTowerAmmoCommand { StructureId = tower.Id, AmmoId = "he" }));
        Assert.Equal("he", tower.Ammo?.Id);
    }

    /// <summary>
    /// Goes through the refusals first and then two successful fittings, each with its own price
    /// and time.
    /// </summary>
    [Fact]
    public void AMineIsFittedForItsPriceAndTime()
    {
        var world = new StancesWorld(mineral: 100);
        // The vein lies on the same tile as the mine that is placed next.
        world.Scenery("vein", 10, 10);
        var mine = world.Structure("mineral_mine", 0, 10, 10);
        var tower = world.Structure("guard_tower", 0, 3, 3);
        world.Flush();

        Assert.Equal(["mine turrets aren't researched yet."], world.Execute(new SetMineTurretCommand { StructureId = mine.Id, FittingId = "radar" }));
        world.Complete(0, "res_mine_turret");
        Assert.Equal(["Guard Tower isn't a mine."], world.Execute(new SetMineTurretCommand { StructureId = tower.Id, FittingId = "radar" }));
        Assert.Equal(["Mineral Mine can't take 'cannon' (not researched, not light, or not a gun or sensor)."],
            world.Execute(new SetMineTurretCommand { StructureId = mine.Id, FittingId = "cannon" }));

        Assert.Empty(world.Execute(new SetMineTurretCommand { StructureId = mine.Id, FittingId = "radar" }));
        // The radar takes 100 ticks and costs nothing: all 100 mineral are still there.
        Assert.Equal((100, 100), (mine.Refit.TurretChangeLeft, world.Player(0).Mineral));
        // A sensor ends up in TurretTool and a gun in TurretWeapon, so code that reads a mine's
        // fitting has to look at both.
        Assert.Same(world.Data.Tools.Get("radar"), mine.Def.TurretTool);
        Assert.Equal(["Mineral Mine (Radar) is still fitting its turret."], world.Execute(new SetMineTurretCommand { StructureId = mine.Id, FittingId = "mg" }));

        // Ends the radar's fitting by hand, since the commands below would otherwise be refused as
        // still fitting.
        mine.Refit.TurretChangeLeft = 0;
        Assert.Equal(["Long gun costs 120 mineral."], world.Execute(new SetMineTurretCommand { StructureId = mine.Id, FittingId = "longgun" }));
        Assert.Empty(world.Execute(new SetMineTurretCommand { StructureId = mine.Id, FittingId = "mg" }));
        // The machine gun costs 20 of the 100 mineral and takes 120 ticks.
        Assert.Equal((80, 120), (world.Player(0).Mineral, mine.Refit.TurretChangeLeft));
        Assert.Same(StancesTestData.Weapon("mg"), mine.Def.TurretWeapon);
        Assert.NotNull(mine.Weapon);
    }
}
