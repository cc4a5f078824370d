/*
 * Checks the state a Structure starts with, the values it derives from that state, and what feeds
 * its hash. Construction, power, stores, rocket and refit data sit in separate parts of the
 * structure, while the definition decides whether it has a production queue, a research slot or a
 * gun. ChangeTurret and LoadAmmo replace the weapon, so the tests compare instances as well as
 * values. The hash tests change one thing at a time and expect another hash.
 */
using Rts.Simulation.Entities;
using Rts.Simulation.Tests.TestSupport;
using SimCore;
using static Rts.Simulation.Tests.TestSupport.EntitiesTestData;

namespace Rts.Simulation.Tests.Entities;

public class StructureTests
{
    /// <summary>
    /// The origin (10, 4) differs in x and y, so swapped axes would show up in the positions.
    /// </summary>
    private static Structure New(string def, bool complete = true) =>
        new(StructureType(def), 0, new TileCoord(10, 4), complete);

    [Fact]
    public void ConstructionSiteStandsAtItsFootprintCentreWithOneHealth()
    {
        var site = New("factory", complete: false);
        Assert.Equal(EntityKind.Structure, site.Kind);
        // The factory covers 3 by 2 tiles of 256 subunits: x = 2560 + 384 = 2944 and y = 1024 +
        // 256 = 1280.
        Assert.Equal(new WorldPos(2944, 1280), site.Position);
        Assert.Equal(site.Position, site.PreviousPosition);
        Assert.Equal((1, 500), (site.Health, site.MaxHealth));
        Assert.False(site.IsComplete);

        // Completion follows from the work done and isn't a flag of its own: 49 of 50 is still a
        // site, 50 is a finished structure.
        site.Building.BuildWorkDone = 49;
        Assert.False(site.IsComplete);
        site.Building.BuildWorkDone = 50;
        Assert.True(site.IsComplete);
    }

    [Fact]
    public void CompleteStructureStartsAtFullHealthWithItsDefaults()
    {
        var factory = New("factory");
        Assert.True(factory.IsComplete);
        Assert.Equal((500, 500), (factory.Health, factory.MaxHealth));
        Assert.Equal(-1, factory.Stores.LastHauledTick);
        // -1 means not marked, which leaves tick 0 free as a real time for a mark.
        Assert.Equal(-1, factory.Building.DeconstructMarkedTick);
        Assert.False(factory.Building.MarkedForDeconstruction);
        Assert.Equal(100, factory.Power.PowerPercent);
        Assert.Empty(factory.Upgrades.Installed);
        Assert.Equal(factory.Def.SightSubunits, factory.SightRadius);
    }

    /// <summary>
    /// The side is turned into subunits before it is halved: 3 tiles give 768 / 2 = 384. Halving
    /// the tile count first would lose the half tile and give 256.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 128, 128)]
    [InlineData(3, 2, 384, 256)]
    [InlineData(2, 3, 256, 384)]
    public void FootprintCentreHalvesTheWholeSide(int width, int depth, int x, int y) =>
        Assert.Equal(new WorldPos(x, y), Structure.FootprintCenter(TileCoord.FromWorld(WorldPos.Zero), width, depth));

    [Theory]
    [InlineData("factory", true, false, false)]
    [InlineData("lab", false, true, false)]
    [InlineData("tower", false, false, true)]
    [InlineData("wall", false, false, false)]
    public void DefinitionDecidesQueueSlotAndGun(string def, bool production, bool research, bool weapon)
    {
        var s = New(def);
        Assert.Equal(production, s.Production != null);
        Assert.Equal(research, s.Research != null);
        Assert.Equal(weapon, s.Weapon != null);
        // The Weapons list must agree with the single Weapon property: one entry with a gun, none
        // without.
        Assert.Equal(weapon ? 1 : 0, s.Weapons.Count);
        if (weapon)
        {
            Assert.Same(s.Weapon, s.Weapons[0]);
            Assert.Null(s.Weapon!.Slot);
        }
    }

    /// <summary>
    /// For the power plant and the depot the limit is 90 percent, with 90 itself still on. The
    /// factory, the lab and the silo count as powered even at 0.
    /// </summary>
    [Theory]
    [InlineData("power_plant", 89, false)]
    [InlineData("power_plant", 90, true)]
    [InlineData("depot", 89, false)]
    [InlineData("depot", 100, true)]
    [InlineData("factory", 0, true)]
    [InlineData("lab", 0, true)]
    [InlineData("silo", 0, true)]
    public void ConsumersSwitchOffBelowNinetyPercentButProducersNever(string def, int power, bool powered)
    {
        var s = New(def);
        s.Power.PowerPercent = power;
        Assert.Equal(powered, s.IsPowered);
    }

    /// <summary>
    /// The tower has 1000 health, so 249 is crippled and exactly 250 is not. An unfinished tower
    /// isn't crippled even at 1 health, nor is a wall.
    /// </summary>
    [Theory]
    [InlineData("tower", true, 240, true)]
    [InlineData("tower", true, 249, true)]
    [InlineData("tower", true, 250, false)]
    [InlineData("tower", false, 1, false)]
    [InlineData("wall", true, 100, false)]
    public void DefenceBelowAQuarterOfItsHealthIsCrippled(string def, bool complete, int health, bool crippled)
    {
        var s = New(def, complete);
        s.Health = health;
        Assert.Equal(crippled, s.IsCrippled);
    }

    [Fact]
    public void DestroyedTowerIsNotCrippled()
    {
        var registry = new EntityRegistry<Entity>();
        var tower = registry.Add(New("tower"));
        tower.Health = 10;
        // Removal from the registry is what marks the tower as destroyed. With 10 of 1000 health
        // it would otherwise count as crippled.
        registry.Remove(tower);
        Assert.False(tower.IsCrippled);
    }

    [Fact]
    public void StoredAmountsAreWholeUnitsAndCargoAddsUp()
    {
        var s = New("depot");
        // Stores are kept in thousandths and rounded down when read: 1999 gives 1, not 2.
        s.Stores.StoredMineralMilli = 1999;
        s.Stores.StoredGoldMilli = 25_000;
        s.Rocket.MineralLoaded = 3;
        s.Rocket.GoldLoaded = 4;
        Assert.Equal((1, 25, 7), (s.Stores.StoredMineral, s.Stores.StoredGold, s.Rocket.CargoLoaded));
    }

    [Fact]
    public void TurretChangeCarriesTheHealthFractionAndDropsTheAmmunition()
    {
        var tower = New("tower");
        tower.Health = 500;
        tower.LoadAmmo(Catalog, Ammo("he"));
        tower.Refit.AmmoChangeLeft = 30;
        var oldWeapon = tower.Weapon;

        // The tower has 500 of 1000 health, so under the new maximum of 1600 it keeps the same
        // half: 800.
        tower.ChangeTurret(StructureType("tower"), 1600);

        Assert.Equal((800, 1600), (tower.Health, tower.MaxHealth));
        Assert.Null(tower.Ammo);
        Assert.Equal(0, tower.Refit.AmmoChangeLeft);
        // The weapon is built anew even though the definition has the same gun, so a reference
        // kept from before the change is out of date.
        Assert.NotSame(oldWeapon, tower.Weapon);
        Assert.Equal("cannon", tower.Weapon!.Def.Id);
    }

    [Fact]
    public void TurretChangeToADefinitionWithoutGunLeavesNoWeaponAndAtLeastOneHealth()
    {
        var tower = New("tower");
        tower.Health = 1;
        // A maximum of 0 is raised to 1, and health with it, so a turret change can't leave a
        // living structure without health.
        tower.ChangeTurret(StructureType("wall"), 0);
        Assert.Null(tower.Weapon);
        Assert.Empty(tower.Weapons);
        Assert.Equal((1, 1), (tower.Health, tower.MaxHealth));
    }

    [Fact]
    public void AmmunitionTheGunCanTakeIsLoadedAndOtherChangesNothing()
    {
        var tower = New("tower");
        var standard = tower.Weapon;
        // Ammunition that doesn't fit is ignored without an error, and even the weapon instance
        // stays the same.
        tower.LoadAmmo(Catalog, Ammo("napalm"));
        Assert.Null(tower.Ammo);
        Assert.Same(standard, tower.Weapon);

        tower.LoadAmmo(Catalog, Ammo("he"));
        Assert.Same(Ammo("he"), tower.Ammo);
        // The loaded round is also part of the weapon's own definition, so code that holds only
        // the weapon still finds it.
        Assert.Same(Ammo("he"), tower.Weapon!.Def.Ammo);
        Assert.Same(tower.Weapon, Assert.Single(tower.Weapons));
    }

    /// <summary>
    /// Maps a name to one change that must alter a finished tower's hash. Each value has to differ
    /// from what the constructor sets: BuildWorkDone goes down from complete, and
    /// DeconstructMarkedTick becomes 0 because it starts at -1. Add an entry here when a new field
    /// joins the hash.
    /// </summary>
    private static readonly Dictionary<string, Action<Structure>> HashedChanges = new()
    {
        ["Position"] = s => s.Position = new WorldPos(1, 1),
        ["Health"] = s => s.Health--,
        ["BurnTicks"] = s => s.BurnTicks = 1,
        ["BurnMilliPerTick"] = s => s.BurnMilliPerTick = 1,
        ["BurnCarryMilli"] = s => s.BurnCarryMilli = 1,
        ["Size"] = s => s.ChangeTurret(s.Def.ForSize(Rts.Simulation.Data.TowerSize.Tall), s.MaxHealth),
        ["BuildWorkDone"] = s => s.Building.BuildWorkDone--,
        ["Rebuilt"] = s => s.Building.Rebuilt = true,
        ["ExtractMilli"] = s => s.Stores.ExtractMilli = 1,
        ["StoredMineralMilli"] = s => s.Stores.StoredMineralMilli = 1,
        ["StoredGoldMilli"] = s => s.Stores.StoredGoldMilli = 1,
        ["LastHauledTick"] = s => s.Stores.LastHauledTick = 5,
        ["Weapon"] = s => s.Weapon!.TargetId = 3,
        ["Upgrades"] = s => s.Upgrades.Installed.Add(new Rts.Simulation.Data.StructureUpgradeDef()),
        ["UpgradeProgress"] = s => s.Upgrades.UpgradeProgress = 1,
        ["Launches"] = s => s.Rocket.Launches = 1,
        ["Ammo"] = s => s.LoadAmmo(Catalog, Ammo("he")),
        ["AmmoChangeLeft"] = s => s.Refit.AmmoChangeLeft = 1,
        ["TurretChangeLeft"] = s => s.Refit.TurretChangeLeft = 1,
        ["DeconstructMarkedTick"] = s => s.Building.DeconstructMarkedTick = 0,
        ["DeconstructWork"] = s => s.Building.DeconstructWork = 1,
        ["LoadMineral"] = s => s.Rocket.LoadMineral = true,
        ["LoadGold"] = s => s.Rocket.LoadGold = true,
        ["MineralLoaded"] = s => s.Rocket.MineralLoaded = 1,
        ["GoldLoaded"] = s => s.Rocket.GoldLoaded = 1,
    };

    /// <summary>
    /// Hands only the names to the theory, and the test looks up the action by its name. A new
    /// entry in the dictionary thus becomes a test case without further work.
    /// </summary>
    public static TheoryData<string> HashedFields => new(HashedChanges.Keys);

    /// <summary>
    /// The tests below rely on this: if equal structures hashed differently, a changed hash would
    /// prove nothing.
    /// </summary>
    [Fact]
    public void StructuresBuiltFromTheSameInputsHashAlike() =>
        Assert.Equal(EntitiesHash.Of(New("tower")), EntitiesHash.Of(New("tower")));

    [Theory]
    [MemberData(nameof(HashedFields))]
    public void ChangingAHashedFieldChangesTheHash(string field)
    {
        // Every case gets a fresh tower, so no change can hide behind an earlier one.
        var tower = New("tower");
        uint before = EntitiesHash.Of(tower);
        HashedChanges[field](tower);
        Assert.NotEqual(before, EntitiesHash.Of(tower));
    }

    [Fact]
    public void TheUpgradeUnderWayFeedsTheHash()
    {
        // Takes the command center from another data set, as the test needs a definition with at
        // least two upgrades.
        var hq = new Structure(DefsSampleData.Complete().Structures.Get("command_center"), 0, new TileCoord(4, 4), true);
        uint before = EntitiesHash.Of(hq);

        hq.Upgrades.Upgrading = hq.Def.Upgrades[0];
        uint first = EntitiesHash.Of(hq);
        // Swapping one running upgrade for another must change the hash too, so it has to cover
        // which upgrade is under way and not just that there is one.
        hq.Upgrades.Upgrading = hq.Def.Upgrades[1];

        Assert.NotEqual(before, first);
        Assert.NotEqual(first, EntitiesHash.Of(hq));
    }

    /// <summary>
    /// The tower used for the table above has neither a queue nor a research slot, so these two
    /// need a factory and a lab.
    /// </summary>
    [Fact]
    public void QueueAndResearchSlotFeedTheHash()
    {
        var factory = New("factory");
        uint before = EntitiesHash.Of(factory);
        factory.Production!.Items.Add(new Rts.Simulation.Economy.ProductionItem(Template("tank")));
        Assert.NotEqual(before, EntitiesHash.Of(factory));

        var lab = New("lab");
        before = EntitiesHash.Of(lab);
        lab.Research!.Topic = Topic("heavy_hulls");
        Assert.NotEqual(before, EntitiesHash.Of(lab));
    }
}
