/*
 * Checks how structures load and which variants they make of themselves for a tower height, a gun
 * or a mine turret. Data loads the sample set plus the Towers JSON anew on each call, and the
 * tests then ask a structure for variants through ForSize, ForTurret, ForMineTurret and
 * WeaponWith. Repeating a request must return the same object, so identity is asserted as well as
 * values. A variant leads back to its base, so asking it for another height starts from the base
 * instead of scaling twice. Further tests cover refusal messages, rates per tick, sight and tower
 * models.
 */
using Rts.Simulation.Data;
using Rts.Simulation.Tests.TestSupport;

namespace Rts.Simulation.Tests.Data;

public class StructureDefTests
{
    // Beside the sample set: a tower whose own gun costs 20, a heavy gun, and a tower that is built tall only.
    private const string Towers = """
    {
      "weapons": [
        { "id": "wpn_pop", "name": "Popgun", "family": "machineGun", "damage": 3, "rangeTiles": 4, "reloadSeconds": 1, "cost": 20 },
        { "id": "wpn_howitzer", "name": "Howitzer", "family": "artillery", "size": "heavy", "damage": 60, "rangeTiles": 10,
          "reloadSeconds": 5, "cost": 90 }
      ],
      "structures": [
        { "id": "cannon_base", "name": "Cannon base", "kind": "defense", "health": 300, "cost": 100, "buildWork": 60,
          "weapon": "wpn_pop", "model": "plainTower" },
        { "id": "spire", "name": "Spire", "kind": "defense", "health": 200, "cost": 80, "buildWork": 50,
          "weapon": "wpn_pop", "onlySize": "tall" }
      ]
    }
    """;

    /// <summary>
    /// Loads a new GameData per call, so variants made in one test are not met in another.
    /// </summary>
    private static GameData Data() => DefsSampleData.Complete(Towers);

    /// <summary>
    /// Each row breaks one rule and fills in the other required values, because the whole error
    /// list is compared. A mine, for example, has two rules of its own, so one row supplies
    /// extractPerSecond and the other requiresScenery.
    /// </summary>
    [Theory]
    [InlineData("""{ "id": "s", "health": 10, "buildWork": 5, "sightTiles": 0 }""", "sightTiles must be between 0 and 20.")]
    [InlineData("""{ "id": "s", "health": 10, "buildWork": 5, "sightTiles": 20.5 }""", "sightTiles must be between 0 and 20.")]
    [InlineData("""{ "id": "s", "health": 10, "buildWork": 5, "width": 9 }""", "width and depth must be between 1 and 8.")]
    [InlineData("""{ "id": "s", "buildWork": 5 }""", "health must be positive.")]
    [InlineData("""{ "id": "s", "health": 10 }""", "buildWork must be positive.")]
    [InlineData("""{ "id": "s", "health": 10, "buildWork": 5, "storeGold": -1 }""", "storeMineral and storeGold cannot be negative.")]
    [InlineData("""{ "id": "s", "health": 10, "buildWork": 5, "energyUse": -1 }""", "economy values cannot be negative.")]
    [InlineData("""{ "id": "s", "kind": "mine", "health": 10, "buildWork": 5, "extractPerSecond": 1 }""",
        "mines must be built on a vein (requiresScenery).")]
    [InlineData("""{ "id": "s", "kind": "mine", "health": 10, "buildWork": 5, "requiresScenery": "gold_vein" }""",
        "mines need extractPerSecond.")]
    [InlineData("""{ "id": "s", "health": 10, "buildWork": 5, "width": 2, "depth": 2, "requiresScenery": "gold_vein" }""",
        "structures built on a scenery must be 1x1.")]
    [InlineData("""{ "id": "s", "kind": "factory", "health": 10, "buildWork": 5 }""", "factories need productionWorkPerSecond.")]
    [InlineData("""{ "id": "s", "kind": "researchLab", "health": 10, "buildWork": 5 }""", "research facilities need researchWorkPerSecond.")]
    [InlineData("""{ "id": "s", "kind": "solarPanel", "health": 10, "buildWork": 5 }""", "pumps and solar panels need energyOutput.")]
    [InlineData("""{ "id": "s", "kind": "powerPlant", "health": 10, "buildWork": 5 }""", "power plants need oilSlots.")]
    [InlineData("""{ "id": "s", "kind": "launchPad", "health": 10, "buildWork": 5, "tradeSeconds": 10, "tradeCargo": 5, "tradeReserve": -1 }""",
        "launch pads need tradeSeconds and tradeCargo (and tradeReserve >= 0).")]
    [InlineData("""{ "id": "s", "health": 10, "buildWork": 5, "upgrades": null }""", "upgrades must be a list (or left out).")]
    [InlineData("""{ "id": "s", "health": 10, "buildWork": 5, "upgrades": [ null ] }""", "upgrades cannot contain null.")]
    [InlineData("""{ "id": "s", "health": 10, "buildWork": 5, "models": null }""", "models must be a list of names (or left out).")]
    [InlineData("""{ "id": "s", "health": 10, "buildWork": 5, "models": [ null ] }""", "models must be a list of names (or left out).")]
    [InlineData("""{ "id": "s", "health": 10, "buildWork": 5, "weapon": "wpn_flamer:ammo_ap" }""",
        "'weapon' refers to unknown weapon (or ammunition that doesn't fit) 'wpn_flamer:ammo_ap'.")]
    [InlineData("""{ "id": "s", "health": 10, "buildWork": 5, "requiresScenery": "nowhere" }""",
        "'requiresScenery' refers to unknown id 'nowhere'.")]
    public void RefusesBadStructures(string structure, string message)
    {
        // The parts and the world are loaded first so that ids such as gold_vein resolve and only
        // the tested one can be unknown.
        List<string> errors = DataTestLoad.FileErrors(DefsSampleData.Parts, DefsSampleData.World, "{ \"structures\": [ " + structure + " ] }");

        Assert.Equal(["StructureDef 's': " + message], errors);
    }

    /// <summary>
    /// The upper limit itself is allowed, while 20.5 is refused above. There is no assertion here:
    /// the test passes or fails with LoadValid.
    /// </summary>
    [Fact]
    public void SightOfTwentyTilesPasses() =>
        DataTestLoad.LoadValid("""{ "structures": [ { "id": "s", "health": 10, "buildWork": 5, "sightTiles": 20 } ] }""");

    /// <summary>
    /// There are ten ticks a second, so 2.5 a second is 0.25 a tick: 250 thousandths, but 1 as a
    /// whole number, since a positive rate gives at least 1. 25 a second is 2.5 a tick and becomes
    /// 3. 0.004 is 0.4 thousandths and is also lifted to 1. Zero and negative rates give 0.
    /// </summary>
    [Theory]
    [InlineData("2.5", 1, 250)]
    [InlineData("25", 3, 2500)]
    [InlineData("0.004", 1, 1)]
    [InlineData("0", 0, 0)]
    [InlineData("-1", 0, 0)]
    public void RatesPerTickNeverRoundAWorkingBuildingDownToNothing(string perSecond, int perTick, int milliPerTick)
    {
        // The rate travels as text because an attribute argument cannot be a decimal; the
        // invariant culture keeps the point a decimal separator on any machine.
        decimal rate = decimal.Parse(perSecond, System.Globalization.CultureInfo.InvariantCulture);

        Assert.Equal(perTick, StructureDef.PerTick(rate));
        Assert.Equal(milliPerTick, StructureDef.MilliPerTick(rate));
    }

    [Fact]
    public void LoadedValuesAreConvertedOnce()
    {
        GameData data = Data();
        StructureDef factory = data.Structures.Get("factory");
        StructureDef mine = data.Structures.Get("gold_mine");
        StructureDef pad = data.Structures.Get("launch_pad");
        StructureDef tower = data.Structures.Get("guard_tower");

        // The same factory rate is held twice, as whole work per tick and in thousandths; a
        // structure without research work has 0 there.
        Assert.Equal((1, 250, 0), (factory.ProductionWorkPerTick, factory.ProductionMilliPerTick, factory.ResearchWorkPerTick));
        Assert.Equal(50, mine.ExtractMilliPerTick);
        Assert.Same(data.Scenery.Get("gold_vein"), mine.RequiredSceneryRef);
        Assert.Equal(600, pad.TradeTicks);
        Assert.Equal(0, factory.TradeTicks);
        Assert.Same(data.Weapons.Get("wpn_mg_762"), tower.WeaponRef);
        // A tile is 256 subunits, so a range of five tiles is 1280.
        Assert.Equal(5 * 256, tower.RangeSubunits);
        Assert.Equal(0, factory.RangeSubunits);
        // A loaded structure is its own base, so callers need no null check before comparing
        // bases.
        Assert.Same(tower, tower.BaseStructure);
        Assert.Equal(TowerSize.Medium, tower.Size);
    }

    /// <summary>
    /// The result is the larger of the structure's sight and the gun's range plus 128, half a tile:
    /// 1280 + 128 = 1408 beats 512 but not 1536. Without a gun the sight stays as it is.
    /// </summary>
    [Theory]
    [InlineData(1536, 0, 1536)]
    [InlineData(512, 1280, 1408)]
    [InlineData(1536, 1280, 1536)]
    public void StructuresSeeHalfATileBeyondTheirGun(int sight, int range, int expected)
    {
        WeaponDef? gun = null;
        // The range only decides whether there is a gun. The gun below has a fixed five tiles, so
        // any row with a gun must say 1280.
        if (range > 0)
        {
            gun = DataTestLoad.LoadValid("""
                { "weapons": [ { "id": "g", "damage": 1, "rangeTiles": 5, "reloadSeconds": 1 } ] }
                """).Weapons.Get("g");
        }

        Assert.Equal(expected, StructureDef.SightReaching(sight, gun));
    }

    [Fact]
    public void ATallTowerTradesHealthForReach()
    {
        StructureDef tower = Data().Structures.Get("guard_tower");

        StructureDef tall = tower.ForSize(TowerSize.Tall);

        Assert.Equal((TowerSize.Tall, "guard_tower", "Guard tower (tall)"), (tall.Size, tall.Id, tall.Name));
        // A tall tower has 75 percent of the health and 140 percent of the work and cost.
        Assert.Equal((225, 84, 140), (tall.Health, tall.BuildWork, tall.Cost));
        Assert.Equal(9.1m, tall.SightTiles);
        // Tall adds 30 percent to the range: 1280 x 130 / 100 = 1664. The longer range sits on a
        // separate weapon object, which points back to the loaded one through BaseWeapon.
        Assert.Equal(1664, tall.WeaponRef!.RangeSubunits);
        Assert.Equal(6, tall.WeaponRef.ReloadTicks);
        Assert.Same(tower.WeaponRef, tall.WeaponRef.BaseWeapon);
        // 9.1 tiles x 256 is 2329.6, rounded to 2330. That is already more than the gun's 1664 +
        // 128, so the gun does not raise it.
        Assert.Equal(2330, tall.SightSubunits);
        Assert.Same(tower, tall.BaseStructure);
        // Asking a variant for its own height returns itself, and asking for medium returns the
        // loaded structure, not a copy.
        Assert.Same(tall, tall.ForSize(TowerSize.Tall));
        Assert.Same(tower, tall.ForSize(TowerSize.Medium));
    }

    [Fact]
    public void WallsGrowSturdierWithHeight()
    {
        StructureDef wall = Data().Structures.Get("wall");

        StructureDef tall = wall.ForSize(TowerSize.Tall);
        StructureDef low = wall.ForSize(TowerSize.Short);

        // Walls follow other percentages than towers: a tall tower loses health, whereas a tall
        // wall has more of it than a short one.
        Assert.Equal((640, 15, 15, 6m), (tall.Health, tall.BuildWork, tall.Cost, tall.SightTiles));
        Assert.Equal((240, 6, 6, "Wall (short)"), (low.Health, low.BuildWork, low.Cost, low.Name));
    }

    /// <summary>
    /// A factory ignores the height and returns itself. The spire's onlySize overrides whatever is
    /// asked, so the three sizes lead to one tall object.
    /// </summary>
    [Theory]
    [InlineData(TowerSize.Short)]
    [InlineData(TowerSize.Medium)]
    [InlineData(TowerSize.Tall)]
    public void HeightsApplyOnlyToTowersAndWalls(TowerSize size)
    {
        GameData data = Data();
        StructureDef factory = data.Structures.Get("factory");
        StructureDef spire = data.Structures.Get("spire");

        Assert.Same(factory, factory.ForSize(size));
        Assert.Equal(TowerSize.Tall, spire.ForSize(size).Size);
        Assert.Same(spire.ForSize(TowerSize.Tall), spire.ForSize(size));
    }

    [Fact]
    public void TheTowersOwnGunIsThePlainHeightVariant()
    {
        GameData data = Data();
        StructureDef tower = data.Structures.Get("guard_tower");
        WeaponDef ownGun = tower.WeaponRef!;

        // ForTurret with the tower's own gun, or with none, must end at the same object as
        // ForSize; otherwise one tower would exist as two variants that fail a reference
        // comparison.
        Assert.Same(tower.ForSize(TowerSize.Tall), tower.ForTurret(ownGun, TowerSize.Tall));
        Assert.Same(tower, tower.ForTurret(ownGun, TowerSize.Medium));
        Assert.Same(tower.ForSize(TowerSize.Short), tower.ForTurret(null, TowerSize.Short));
    }

    [Fact]
    public void ATallCannonTowerPaysForTheDearerGun()
    {
        GameData data = Data();
        StructureDef baseTower = data.Structures.Get("cannon_base");
        WeaponDef cannon = data.Weapons.Get("wpn_cannon");

        StructureDef tall = baseTower.ForTurret(cannon, TowerSize.Tall);

        // extra = 50 - 20 = 30: cost (100 + 48) x 140 / 100, work (60 + 120) x 140 / 100, health 300 x 120 / 100 x 75 / 100.
        Assert.Equal((207, 252, 270), (tall.Cost, tall.BuildWork, tall.Health));
        // Only the name, weapon and model tell of the gun; the id stays that of the base, so it
        // cannot be used to tell variants apart.
        Assert.Equal(("Cannon base (Cannon, tall)", "cannon_base", "wpn_cannon"), (tall.Name, tall.Id, tall.Weapon));
        // The model follows the mounted gun and replaces the plainTower set on the base.
        Assert.Equal(("cannonTower", TowerSize.Tall), (tall.Model, tall.Size));
        // TurretWeapon is the gun as it was asked for, while WeaponRef is its copy with the tall
        // tower's range.
        Assert.Same(cannon, tall.TurretWeapon);
        Assert.Same(cannon, tall.WeaponRef!.BaseWeapon);
        Assert.Equal(2330, tall.WeaponRef.RangeSubunits);
        Assert.Same(tall, baseTower.ForTurret(cannon, TowerSize.Tall));
        Assert.Same(tall, tall.ForSize(TowerSize.Tall));
        // A turret variant remembers its gun, so changing its height leads to the short cannon
        // tower and not to the plain short base.
        Assert.Same(baseTower.ForTurret(cannon, TowerSize.Short), tall.ForSize(TowerSize.Short));
    }

    [Fact]
    public void HeavierGunsMakeSturdierTowers()
    {
        GameData data = Data();
        StructureDef baseTower = data.Structures.Get("cannon_base");

        StructureDef heavy = baseTower.ForTurret(data.Weapons.Get("wpn_howitzer"), TowerSize.Medium);
        StructureDef light = baseTower.ForTurret(data.Weapons.Get("wpn_mg_762"), TowerSize.Short);

        // The base has 300 health. The heavy howitzer raises it to 140 percent, 420.
        Assert.Equal((420, "Cannon base (Howitzer)"), (heavy.Health, heavy.Name));
        // Medium changes nothing about the gun, so the loaded weapon itself is used instead of a
        // height copy.
        Assert.Same(data.Weapons.Get("wpn_howitzer"), heavy.WeaponRef);
        // The light gun adds no health, so 390 is the 130 percent of a short tower alone.
        Assert.Equal((390, "Cannon base (MG, short)", "gunTower"), (light.Health, light.Name, light.Model));
    }

    [Fact]
    public void AFlameTowerIsAlwaysShortEvenOnATallOnlyBase()
    {
        GameData data = Data();
        WeaponDef flamer = data.Weapons.Get("wpn_flamer");

        StructureDef asked = data.Structures.Get("guard_tower").ForTurret(flamer, TowerSize.Tall);
        StructureDef spire = data.Structures.Get("spire").ForTurret(flamer, TowerSize.Tall);
        StructureDef otherGun = data.Structures.Get("spire").ForTurret(data.Weapons.Get("wpn_cannon"), TowerSize.Short);

        // The flamer forces short on a tower that was asked to be tall.
        Assert.Equal((TowerSize.Short, "Guard tower (Flamer, short)", "flameTower"), (asked.Size, asked.Name, asked.Model));
        // The flamer's rule also wins over onlySize. With any gun that does not force a height,
        // onlySize wins over the request, as the cannon shows on the next line.
        Assert.Equal(TowerSize.Short, spire.Size);
        Assert.Equal(TowerSize.Tall, otherGun.Size);
    }

    [Fact]
    public void TurretsOnAMineAreMineTurrets()
    {
        GameData data = Data();
        StructureDef mine = data.Structures.Get("gold_mine");
        WeaponDef gun = data.Weapons.Get("wpn_mg_762");
        ToolDef sensor = data.Tools.Get("tool_sensor");

        // Both a gun and a tool are passed on purpose: the gun wins and the tool is dropped, as
        // the null TurretTool below shows.
        StructureDef armed = mine.ForMineTurret(gun, sensor);
        StructureDef sensing = mine.ForMineTurret(null, sensor);

        Assert.Equal(("Gold mine (MG)", "wpn_mg_762", (ToolDef?)null), (armed.Name, armed.Weapon, armed.TurretTool));
        Assert.Same(gun, armed.TurretWeapon);
        Assert.Same(gun, armed.WeaponRef);
        // ForTurret on a mine arrives at the same variant as ForMineTurret and ignores the height,
        // and ForSize leaves an armed mine as it is.
        Assert.Same(armed, mine.ForTurret(gun, TowerSize.Tall));
        Assert.Same(armed, armed.ForSize(TowerSize.Short));
        Assert.Equal((300, 80, 80), (armed.Health, armed.Cost, armed.BuildWork));
        // 1536 is six tiles. The gun reaches 1280, and half a tile more is only 1408, so the sight
        // is not raised.
        Assert.Equal(1536, armed.SightSubunits);

        Assert.Equal(("Gold mine (Sensor)", (string?)null, (WeaponDef?)null), (sensing.Name, sensing.Weapon, sensing.WeaponRef));
        Assert.Same(sensor, sensing.TurretTool);
        // A sensor raises the sight instead of bringing a weapon: 10 tiles x 256 = 2560.
        Assert.Equal((10m, 2560), (sensing.SightTiles, sensing.SightSubunits));
        Assert.Same(sensing, sensing.ForSize(TowerSize.Tall));

        // With neither gun nor tool there is nothing to mount, so the mine itself comes back; a
        // structure that is not a mine returns itself even when given a gun.
        Assert.Same(mine, mine.ForMineTurret(null, null));
        Assert.Same(data.Structures.Get("factory"), data.Structures.Get("factory").ForMineTurret(gun, null));
    }

    [Fact]
    public void LoadedGunsFollowTheTowersHeight()
    {
        GameData data = Data();
        StructureDef tower = data.Structures.Get("guard_tower");
        StructureDef tall = tower.ForSize(TowerSize.Tall);
        AmmoDef ap = data.Ammo.Get("ammo_ap");

        Assert.True(data.TryGetWeapon("wpn_mg_762:ammo_ap", out WeaponDef? loaded));
        // At medium height the loaded gun is the very object that GameData holds under the
        // weapon:ammo id.
        Assert.Same(loaded, tower.WeaponWith(data, ap));
        WeaponDef tallLoaded = tall.WeaponWith(data, ap)!;
        // Ammunition and height both count: 2496 is one and a half times the 1664 that the tall
        // tower reaches without this ammunition.
        Assert.Equal(2496, tallLoaded.RangeSubunits);
        Assert.Same(ap, tallLoaded.Ammo);
        Assert.Same(tallLoaded, tall.WeaponWith(data, ap));
        // Null ammunition means the gun as mounted, with the height already applied.
        Assert.Same(tall.WeaponRef, tall.WeaponWith(data, null));

        StructureDef flameTower = tower.ForTurret(data.Weapons.Get("wpn_flamer"), TowerSize.Medium);
        // Null covers two cases: ammunition that does not fit the gun, and a structure that has no
        // gun.
        Assert.Null(flameTower.WeaponWith(data, ap));
        Assert.Null(data.Structures.Get("factory").WeaponWith(data, ap));
    }

    /// <summary>
    /// The volley picks the model only for machine guns and rotary guns, which share the gunTower
    /// names; the rocket row has a volley of 2 and still gets the plain rocketTower. A family
    /// without a tower model gives null.
    /// </summary>
    [Theory]
    [InlineData(WeaponFamily.MachineGun, 1, "gunTower")]
    [InlineData(WeaponFamily.Rotary, 2, "gun2Tower")]
    [InlineData(WeaponFamily.MachineGun, 3, "gun3Tower")]
    [InlineData(WeaponFamily.Rotary, 4, "gun4Tower")]
    [InlineData(WeaponFamily.Cannon, 1, "cannonTower")]
    [InlineData(WeaponFamily.Artillery, 1, "cannonTower")]
    [InlineData(WeaponFamily.Rocket, 2, "rocketTower")]
    [InlineData(WeaponFamily.Flamer, 1, "flameTower")]
    [InlineData(WeaponFamily.Mortar, 1, "mortarTower")]
    [InlineData(WeaponFamily.Other, 1, null)]
    public void TowerModelsFollowTheGun(WeaponFamily family, int volley, string? model) =>
        Assert.Equal(model, StructureDef.TowerModel(new WeaponDef { Family = family, Volley = volley }));

    /// <summary>
    /// Variants are made on first request and then shared, and callers compare them by reference,
    /// so two threads asking at the same moment must not end up with an object each.
    /// </summary>
    [Fact]
    public void VariantsMadeOnTwoThreadsAtOnceAreOneObject()
    {
        // A race shows only now and then, hence the many rounds. Each needs new data, because once
        // a variant exists the threads would merely read it.
        for (int round = 0; round < 40; round++)
        {
            GameData data = Data();
            StructureDef tower = data.Structures.Get("cannon_base");
            StructureDef mine = data.Structures.Get("gold_mine");
            WeaponDef cannon = data.Weapons.Get("wpn_cannon");
            AmmoDef ap = data.Ammo.Get("ammo_ap");
            var results = new object?[2][];
            var failures = new Exception?[2];
            using var start = new Barrier(2);
            var threads = new Thread[2];
            for (int t = 0; t < 2; t++)
            {
                // The lambda captures variables, not values. Using t directly could let a late
                // thread see the next index, or even 2, which is past the end of the arrays.
                int index = t;
                threads[t] = new Thread(() =>
                {
                    // Holds each thread until both have arrived, so that the first requests
                    // overlap as much as possible.
                    start.SignalAndWait();
                    try
                    {
                        // One request for each way of making a variant: turret, height, mine
                        // turret and loaded gun.
                        results[index] =
                        [
                            tower.ForTurret(cannon, TowerSize.Tall), tower.ForSize(TowerSize.Short),
                            mine.ForMineTurret(cannon, null), tower.ForSize(TowerSize.Tall).WeaponWith(data, ap),
                        ];
                    }
                    catch (Exception ex)
                    {
                        // An exception that escapes a thread would end the test process, so it is
                        // kept and asserted on the test's own thread.
                        failures[index] = ex;
                    }
                });
                threads[t].Start();
            }

            // Both threads must have ended before their results are read and before the barrier is
            // disposed.
            foreach (Thread thread in threads)
                thread.Join();
            Assert.Equal([null, null], failures);
            for (int i = 0; i < results[0].Length; i++)
            {
                Assert.NotNull(results[0][i]);
                Assert.Same(results[0][i], results[1][i]);
            }
        }
    }
}
