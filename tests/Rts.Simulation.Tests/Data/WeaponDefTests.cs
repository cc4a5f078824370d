/*
 * Checks how weapons are read from JSON, validated and converted into the whole ticks and subunits
 * the simulation counts in. Most tests build one weapon "w" from a text of members and then look
 * either at the exact error list or at the loaded values. Others derive a second weapon from a
 * loaded one, through ammunition or Scaled, and check that the base weapon stays as it was. The
 * expected numbers rest on 256 subunits to a tile and 10 ticks to a second.
 */
using Rts.Simulation.Data;
using Rts.Simulation.Tests.TestSupport;

namespace Rts.Simulation.Tests.Data;

public class WeaponDefTests
{
    /// <summary>
    /// The members needed for a load without errors. Several expected values below are worked out
    /// from this range of 7 tiles and reload of 1 second.
    /// </summary>
    private const string Valid = "\"damage\": 10, \"rangeTiles\": 7, \"reloadSeconds\": 1";

    /// <summary>
    /// The members are appended to the valid ones, so they must start with a comma.
    /// </summary>
    private static WeaponDef LoadWeapon(string members) =>
        DataTestLoad.LoadValid(DataTestLoad.File("weapons", "{ \"id\": \"w\", " + Valid + members + " }")).Weapons.Get("w");

    /// <summary>
    /// Unlike LoadWeapon this does not add the valid members, so that a case can leave a required
    /// one out.
    /// </summary>
    private static List<string> WeaponErrors(string members) =>
        DataTestLoad.Errors("weapons", "{ \"id\": \"w\", " + members + " }");

    /// <summary>
    /// Each case breaks one rule only, because the whole error list is compared. Limits are tried
    /// just outside where possible: a minimum range of 7 equals the range and is refused, as it
    /// must be smaller. Paired values such as burn damage and burn seconds fail when just one is
    /// given. The fire patch cases include a burn, since a patch without one is a different error.
    /// The three bad vs values in the last case share a single message.
    /// </summary>
    [Theory]
    [InlineData("\"rangeTiles\": 7, \"reloadSeconds\": 1", "damage must be positive.")]
    [InlineData(Valid + ", \"minRangeTiles\": 7", "minRangeTiles must be at least 0 and less than rangeTiles.")]
    [InlineData(Valid + ", \"minRangeTiles\": -0.5", "minRangeTiles must be at least 0 and less than rangeTiles.")]
    [InlineData("\"damage\": 1, \"rangeTiles\": 7", "reloadSeconds must be positive.")]
    [InlineData(Valid + ", \"projectileSpeedTiles\": -1", "projectileSpeedTiles cannot be negative.")]
    [InlineData(Valid + ", \"abbreviation\": \"SEVENSS\"", "abbreviation must be 1-6 characters.")]
    [InlineData(Valid + ", \"splashRadiusTiles\": -1", "splashRadiusTiles cannot be negative.")]
    [InlineData(Valid + ", \"cost\": -1", "cost cannot be negative.")]
    [InlineData(Valid + ", \"buildWork\": -1", "buildWork cannot be negative.")]
    [InlineData(Valid + ", \"accuracyPercent\": 101", "accuracyPercent must be between 0 and 100.")]
    [InlineData(Valid + ", \"mounts\": 3", "mounts must be between 1 and 2.")]
    [InlineData(Valid + ", \"mounts\": 0", "mounts must be between 1 and 2.")]
    [InlineData(Valid + ", \"weight\": 101", "weight must be between 0 and 100 (0: by size and kind).")]
    [InlineData(Valid + ", \"caliberMm\": -1", "caliberMm cannot be negative.")]
    [InlineData(Valid + ", \"volley\": 5", "volley must be between 1 and 4.")]
    [InlineData(Valid + ", \"armorPiercePercent\": -1", "armorPiercePercent must be between 0 and 100.")]
    [InlineData(Valid + ", \"penetration\": -1", "penetration cannot be negative.")]
    [InlineData(Valid + ", \"burnSeconds\": -1", "burnDamagePerSecond and burnSeconds cannot be negative.")]
    [InlineData(Valid + ", \"burnDamagePerSecond\": 5", "burnDamagePerSecond and burnSeconds go together.")]
    [InlineData(Valid + ", \"stunSeconds\": 10.1", "stunSeconds must be between 0 and 10.")]
    [InlineData(Valid + ", \"chainTiles\": 1", "chainTiles must be 0-4, with chainFromSize at least 1.")]
    [InlineData(Valid + ", \"chainTiles\": 4.5, \"chainFromSize\": 1", "chainTiles must be 0-4, with chainFromSize at least 1.")]
    [InlineData(Valid + ", \"slowPercent\": 91, \"slowSeconds\": 1", "slowPercent must be 0-90 and slowSeconds 0-30.")]
    [InlineData(Valid + ", \"slowSeconds\": 2", "slowPercent and slowSeconds go together.")]
    [InlineData(Valid + ", \"blindSeconds\": 11", "blindSeconds must be between 0 and 10.")]
    [InlineData(Valid + ", \"burnDamagePerSecond\": 1, \"burnSeconds\": 1, \"firePatchSeconds\": 31, \"firePatchRadiusTiles\": 1", "firePatchSeconds must be 0-30 and firePatchRadiusTiles 0-3.")]
    [InlineData(Valid + ", \"burnDamagePerSecond\": 1, \"burnSeconds\": 1, \"firePatchRadiusTiles\": 1", "firePatchSeconds and firePatchRadiusTiles go together.")]
    [InlineData(Valid + ", \"look\": null", "look is required (or leave it out for the defaults).")]
    [InlineData(Valid + ", \"vs\": null", "vs is required.")]
    [InlineData(Valid + ", \"vs\": { \"air\": 501, \"walker\": 900, \"tower\": -5 }", "vs values must be between 0 and 500.")]
    public void ChecksGiveTheirMessage(string members, string message)
    {
        Assert.Equal(["WeaponDef 'w': " + message], WeaponErrors(members));
    }

    /// <summary>
    /// A range left out fails the positive check, and the default minimum of 0 is then not less
    /// than a range of 0, so one omission gives two errors in this order.
    /// </summary>
    [Fact]
    public void MissingRangeAlsoFailsTheMinimumRange()
    {
        Assert.Equal([
            "WeaponDef 'w': rangeTiles must be positive.",
            "WeaponDef 'w': minRangeTiles must be at least 0 and less than rangeTiles.",
        ], WeaponErrors("\"damage\": 1, \"reloadSeconds\": 1"));
    }

    /// <summary>
    /// Both patch values are given and within their limits, which leaves the missing burn as the
    /// only error.
    /// </summary>
    [Fact]
    public void FirePatchWithoutBurnIsRefused()
    {
        Assert.Equal(["WeaponDef 'w': a fire patch needs the weapon's burn (burnDamagePerSecond)."],
            WeaponErrors(Valid + ", \"firePatchSeconds\": 5, \"firePatchRadiusTiles\": 1"));
    }

    /// <summary>
    /// A bad wheeled and a bad structure value give an error each, unlike the air, walker and tower
    /// values above, which share one.
    /// </summary>
    [Fact]
    public void EveryBadVsValueIsReportedOnce()
    {
        Assert.Equal(2, WeaponErrors(Valid + ", \"vs\": { \"wheeled\": -1, \"structure\": 600 }").Count);
    }

    /// <summary>
    /// TryGetWeapon takes ids such as "gun:ap", so a ':' in a weapon's own id would make them
    /// ambiguous.
    /// </summary>
    [Fact]
    public void IdWithAColonIsRefused()
    {
        var result = DataTestLoad.Load(DataTestLoad.File("weapons", "{ \"id\": \"w:x\", " + Valid + " }"));

        Assert.Equal(["WeaponDef 'w:x': ids cannot contain ':' (it separates a weapon from its ammunition)."], result.Errors);
    }

    /// <summary>
    /// Errors of the nested look carry a "look: " prefix after the weapon's id. The last two cases
    /// have a wrong digit and a missing '#'.
    /// </summary>
    [Theory]
    [InlineData("""{ "elevation": -11 }""", "elevation must be between -10 and 80.")]
    [InlineData("""{ "barrelLength": 0.1 }""", "barrelLength must be between 0.2 and 3.")]
    [InlineData("""{ "barrelThickness": 3.01 }""", "barrelThickness must be between 0.2 and 3.")]
    [InlineData("""{ "barrels": 5 }""", "barrels must be between 1 and 4.")]
    [InlineData("""{ "turretColor": "#12345G" }""", "turretColor must be \"#RRGGBB\" (or left out).")]
    [InlineData("""{ "barrelColor": "123456" }""", "barrelColor must be \"#RRGGBB\" (or left out).")]
    public void LookChecksAreReportedUnderLook(string look, string message)
    {
        Assert.Equal(["WeaponDef 'w': look: " + message], WeaponErrors(Valid + ", \"look\": " + look));
    }

    /// <summary>
    /// Null passes because a colour may be left out. The case with a trailing newline matters if
    /// the check is a regular expression, since '$' also matches before a final newline in .NET.
    /// The last case has the right characters and length but the '#' at the wrong end.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("", true)]
    [InlineData("#a0B1c2", true)]
    [InlineData("#a0B1c", false)]
    [InlineData("#a0B1c2\n", false)]
    [InlineData("a0B1c2#", false)]
    public void IsColorAcceptsOnlyHashAndSixHexDigits(string? value, bool expected)
    {
        Assert.Equal(expected, WeaponLook.IsColor(value));
    }

    /// <summary>
    /// A weight of 0 means that it is worked out from family and size, while another value is used
    /// as it is: the medium cannon weighs 13 with weight 0 and 25 with weight 25.
    /// </summary>
    [Theory]
    [InlineData("machineGun", "light", 1, 0, 1)]
    [InlineData("cannon", "medium", 1, 0, 13)]
    [InlineData("artillery", "heavy", 2, 0, 42)]
    [InlineData("rotary", "heavy", 1, 0, 11)]
    [InlineData("cannon", "medium", 1, 25, 25)]
    public void LoadWeightFollowsFamilyAndSizeUnlessGiven(string family, string size, int mounts, int weight, int expected)
    {
        WeaponDef weapon = LoadWeapon(", \"family\": \"" + family + "\", \"size\": \"" + size + "\", \"mounts\": " + mounts + ", \"weight\": " + weight);

        Assert.Equal(expected, weapon.LoadWeight);
    }

    /// <summary>
    /// Tiles become subunits times 256 and seconds become ticks times 10, so 1.5 tiles are 384
    /// subunits. Speed needs both: 20 tiles a second are 20 * 256 / 10 = 512 subunits a tick. Burn
    /// is kept in thousandths per tick to avoid losing fractions: 5 * 1000 / 10 = 500.
    /// </summary>
    [Fact]
    public void DerivedValuesAreConvertedWithTheZeroGuard()
    {
        WeaponDef flamer = LoadWeapon("""
            , "minRangeTiles": 1.5, "projectileSpeedTiles": 20, "splashRadiusTiles": 0.5, "burnDamagePerSecond": 5, "burnSeconds": 3,
            "slowPercent": 20, "slowSeconds": 0.04, "chainTiles": 2, "chainFromSize": 1, "firePatchSeconds": 4, "firePatchRadiusTiles": 1
            """);

        Assert.Same(flamer, flamer.BaseWeapon);
        Assert.Null(flamer.Ammo);
        Assert.Equal(1792, flamer.RangeSubunits);
        Assert.Equal(384, flamer.MinRangeSubunits);
        Assert.Equal(10, flamer.ReloadTicks);
        Assert.Equal(512, flamer.ProjectileSpeedSubunitsPerTick);
        Assert.Equal(128, flamer.SplashRadiusSubunits);
        Assert.Equal(500, flamer.BurnMilliPerTick);
        Assert.Equal(30, flamer.BurnTicks);
        // Effects that are not given stay at 0 ticks and are not raised to 1.
        Assert.Equal(0, flamer.StunTicks);
        Assert.Equal(0, flamer.BlindTicks);
        // 0.04 seconds are 0.4 of a tick, which must become 1 or the slow effect would vanish.
        Assert.Equal(1, flamer.SlowTicks);
        Assert.Equal(512, flamer.ChainSubunits);
        Assert.Equal(40, flamer.FirePatchTicks);
        Assert.Equal(256, flamer.FirePatchRadiusSubunits);
    }

    /// <summary>
    /// 0.01 seconds are a tenth of a tick. The reload is held at 1 or more so that it cannot become
    /// 0.
    /// </summary>
    [Fact]
    public void TinyReloadStillTakesOneTick()
    {
        Assert.Equal(1, DataTestLoad.LoadValid(DataTestLoad.File("weapons",
            """{ "id": "w", "damage": 1, "rangeTiles": 1, "reloadSeconds": 0.01 }""")).Weapons.Get("w").ReloadTicks);
    }

    /// <summary>
    /// The gun's figures are chosen so that the scaled ones hit rounding and both ends of the
    /// percentage range. The lookup "gun:ap" gives a separate weapon with the ammunition applied.
    /// </summary>
    [Fact]
    public void AmmunitionScalesTheLoadedCopyOnly()
    {
        GameData data = DataTestLoad.LoadValid(
            DataTestLoad.File("weapons", """
                { "id": "gun", "name": "Cannon", "damage": 10, "rangeTiles": 7, "minRangeTiles": 1, "reloadSeconds": 2,
                  "projectileSpeedTiles": 10, "splashRadiusTiles": 1, "accuracyPercent": 30, "armorPiercePercent": 60,
                  "penetration": 9, "cost": 33, "buildWork": 11, "family": "cannon", "volley": 2 }
                """),
            DataTestLoad.File("ammo", """
                { "id": "ap", "families": [ "cannon" ], "tag": "AP", "damagePercent": 10, "rangePercent": 150, "reloadPercent": 75,
                  "projectileSpeedPercent": 200, "splashPercent": 50, "splashBonusTiles": 0.25, "accuracyBonus": -50,
                  "armorPiercePercent": 60, "penetrationPercent": 150, "costPercent": 110 }
                """));
        WeaponDef gun = data.Weapons.Get("gun");

        Assert.True(data.TryGetWeapon("gun:ap", out WeaponDef? loaded));
        Assert.Equal("gun:ap", loaded.Id);
        Assert.Equal("Cannon AP", loaded.Name);
        Assert.Same(gun, loaded.BaseWeapon);
        Assert.Equal(1, loaded.Damage);
        Assert.Equal(10.5m, loaded.RangeTiles);
        Assert.Equal(2688, loaded.RangeSubunits);
        // The minimum range grows with the range, 1 * 150 % = 1.5 tiles.
        Assert.Equal(1.5m, loaded.MinRangeTiles);
        // 2 seconds * 75 % are 1.5 seconds, or 15 ticks.
        Assert.Equal(15, loaded.ReloadTicks);
        Assert.Equal(512, loaded.ProjectileSpeedSubunitsPerTick);
        // The percentage applies before the bonus: 1 * 50 % + 0.25 = 0.75.
        Assert.Equal(0.75m, loaded.SplashRadiusTiles);
        // 30 - 50 = -20 is held at 0, and the piercing values add up to 60 + 60 = 120, which is
        // held at 100.
        Assert.Equal(0, loaded.AccuracyPercent);
        Assert.Equal(100, loaded.ArmorPiercePercent);
        // 9 * 150 % = 13.5 is cut to 13, not rounded up. Likewise cost 36.3 becomes 36 and build
        // work 12.1 becomes 12.
        Assert.Equal(13, loaded.Penetration);
        Assert.Equal(36, loaded.Cost);
        Assert.Equal(12, loaded.BuildWork);
        Assert.Equal(2, loaded.Volley);
        // The ammunition gives no vs values, so the loaded weapon shares the gun's object, and a
        // change to it would show in both.
        Assert.Same(gun.Vs, loaded.Vs);
        Assert.Equal(10, gun.Damage);
        Assert.Equal(1792, gun.RangeSubunits);
    }

    /// <summary>
    /// Both arguments are percentages, range first. The minimum range follows the range, 2 * 150 %
    /// = 3 tiles or 768 subunits, and the reload of 10 ticks is halved to 5. The id stays "w",
    /// whereas ammunition extends it.
    /// </summary>
    [Fact]
    public void ScaledCopyKeepsIdentityAndRescalesRangeAndReload()
    {
        WeaponDef gun = LoadWeapon(", \"minRangeTiles\": 2");
        WeaponDef scaled = gun.Scaled(150, 50);

        Assert.Equal("w", scaled.Id);
        Assert.Same(gun, scaled.BaseWeapon);
        Assert.Equal(10.5m, scaled.RangeTiles);
        Assert.Equal(768, scaled.MinRangeSubunits);
        Assert.Equal(5, scaled.ReloadTicks);
        Assert.Equal(1792, gun.RangeSubunits);
    }

    /// <summary>
    /// A rocket needs guided ammunition to follow its target; the bare rocket and the one with
    /// plain ammunition do not. The machine gun follows without any ammunition.
    /// </summary>
    [Fact]
    public void OnlyGuidedRocketsAndLightGunsFollowTheirTarget()
    {
        GameData data = DataTestLoad.LoadValid(
            DataTestLoad.File("weapons",
                "{ \"id\": \"rocket\", " + Valid + ", \"family\": \"rocket\" }",
                "{ \"id\": \"mg\", " + Valid + ", \"family\": \"machineGun\" }",
                "{ \"id\": \"mortar\", " + Valid + ", \"family\": \"mortar\" }"),
            DataTestLoad.File("ammo",
                """{ "id": "guided", "families": [ "rocket" ], "tag": "G", "guided": true }""",
                """{ "id": "dumb", "families": [ "rocket" ], "tag": "D" }"""));

        Assert.False(data.Weapons.Get("rocket").FollowsTarget);
        Assert.True(data.TryGetWeapon("rocket:guided", out WeaponDef? guided) && guided.FollowsTarget);
        Assert.True(data.TryGetWeapon("rocket:dumb", out WeaponDef? dumb) && !dumb.FollowsTarget);
        Assert.True(data.Weapons.Get("mg").FollowsTarget);
        Assert.False(data.Weapons.Get("mortar").FollowsTarget);
    }

    /// <summary>
    /// Without a walker value the legged one counts, 40 here, and a given walker value goes first.
    /// Hover was not set and gives the default of 100. A movement class outside the enum gets the
    /// air value.
    /// </summary>
    [Fact]
    public void VsFallsBackForWalkersAndTowers()
    {
        WeaponDef weapon = LoadWeapon(""", "vs": { "legged": 40, "air": 10, "structure": 70 }""");

        Assert.Equal(40, weapon.Vs.ForMovement(MovementClass.Walker));
        Assert.Equal(100, weapon.Vs.ForMovement(MovementClass.Hover));
        Assert.Equal(10, weapon.Vs.ForMovement(MovementClass.Air));
        Assert.Equal(10, weapon.Vs.ForMovement((MovementClass)42));
        Assert.Null(weapon.Vs.Tower);
        // Tower stays null when it is not given, so the caller has to fall back to the structure
        // value itself.
        Assert.Equal(70, weapon.Vs.Tower ?? weapon.Vs.Structure);
        Assert.Equal(55, LoadWeapon(""", "vs": { "walker": 55 }""").Vs.ForMovement(MovementClass.Walker));
    }

    /// <summary>
    /// Both values pass as JSON but grow too large on conversion: 100000000000 tiles * 256 and
    /// 2000000000 * 1000 / 10 are far beyond a 32-bit integer. Each weapon must end as one load
    /// error.
    /// </summary>
    [Fact]
    public void ValuesTooLargeForTheRulesFailTheLoadInsteadOfThrowing()
    {
        var result = DataTestLoad.Load(DataTestLoad.File("weapons",
            """{ "id": "w", "damage": 1, "rangeTiles": 100000000000, "reloadSeconds": 1 }""",
            """{ "id": "b", "damage": 1, "rangeTiles": 1, "reloadSeconds": 1, "burnDamagePerSecond": 2000000000, "burnSeconds": 1 }"""));

        Assert.Equal(2, result.Errors.Count);
        // These errors start with the name of the data file, which the messages of the ordinary
        // checks above do not.
        Assert.All(result.Errors, e => Assert.StartsWith("core/a.json: WeaponDef '", e));
        Assert.Null(result.Data);
    }
}
