/*
 * Checks how UnitModels turns a unit design into a scene: hull, drive, turrets, barrels and legs,
 * scaled from measured tank meshes. Most tests make a design, either from packaged data or from a
 * small test hull, pass it through Build under a new root, and look up the named objects that
 * result. Expected positions are worked out from the same measurements the builder uses, the
 * imported length, turret width and deck height, instead of fixed numbers. xUnit creates the class
 * anew for each test case, so the kit and its list of warnings are never shared between them.
 */
using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Presentation.Animation;
using Rts.Presentation.Models;
using Rts.Presentation.Tests.TestSupport;
using Rts.Simulation.Data;
using static Rts.Presentation.Tests.TestSupport.ModelsTestKit;

namespace Rts.Presentation.Tests.Models;

public class UnitModelsTests : IDisposable
{
    private readonly ModelsTestKit kit = new();

    public void Dispose() => kit.Dispose();

    /// <summary>A copy of a light hull whose model fields a test may change.</summary>
    private static HullDef LightHull(Action<HullDef>? change = null)
    {
        var hull = new HullDef { Id = "hull_test", Name = "Test hull", Size = HullSize.Light };
        hull.Turrets.Add(new TurretMountDef());
        change?.Invoke(hull);
        return hull;
    }

    /// <summary>
    /// A design the rules reject stops the test at once with the reason given by TryDesign, so a
    /// bad setup is not mistaken for a drawing error.
    /// </summary>
    private UnitTemplateDef DesignOn(HullDef hull, string drive, WeaponDef[]? weapons = null, ToolDef[]? tools = null)
    {
        Assert.True(UnitTemplateDef.TryDesign(hull, kit.Data.Drivetrains.Get(drive), weapons ?? [], tools ?? [], out var design, out var error), error);
        return design!;
    }

    private SceneObject Build(UnitTemplateDef design, out float height, out SceneObject[] turrets)
    {
        var root = Root();
        height = kit.Units.Build(design, root.Transform, Red, out turrets);
        return root;
    }

    /// <summary>
    /// Only mounts that hold a weapon get a turret, so the expected number is counted from the
    /// slots and an empty mount adds none.
    /// </summary>
    [Fact]
    public void EveryPackagedDesignBuildsWithHullDriveAndOneTurretPerWeapon()
    {
        Assert.True(kit.Units.Available);
        foreach (var design in kit.Data.Templates.All)
        {
            var root = Build(design, out var height, out var turrets);

            var model = One(root, "Model");
            Assert.NotNull(model.Transform.FindChild("Hull"));
            Assert.Equal(design.Turrets.Count(s => s.Weapon != null), turrets.Length);
            Assert.All(turrets, t => Assert.StartsWith("Turret ", t.Name));
            Assert.InRange(height, 0.1f, 1.5f);
        }

        // The mesh path is the first quoted text of a warning, hence index 1 after splitting at
        // the apostrophe. The list must match exactly, so two meshes are missing and each is
        // reported once, however many designs ask for it.
        var missing = kit.Warnings.Select(w => w.Split('\'')[1]).Order(StringComparer.Ordinal);
        Assert.Equal(["SpaceKit/rover_crane", "Vehicles/crane_base"], missing);
    }

    /// <summary>
    /// The loader records each path and refuses the hover drive. The search ends at that first
    /// miss, and the second read of Available asks for nothing more, so the failed result is
    /// remembered and the warning is not repeated.
    /// </summary>
    [Fact]
    public void ThePartSetIsMeasuredOnceAndAMissingTankMeshKeepsTheBuilderUnavailable()
    {
        var asked = new List<string>();
        using var counted = new ModelsTestKit(path =>
        {
            asked.Add(path);
            return path == "Tanks/tank_hover" ? null : CodeKit.Find(path);
        });

        Assert.False(counted.Units.Available);
        Assert.False(counted.Units.Available);

        Assert.Equal(["Tanks/tank_chassis", "Tanks/tank_tracks", "Tanks/tank_wheels", "Tanks/tank_hover"], asked);
        Assert.Single(counted.Warnings);
    }

    /// <summary>
    /// The turret width of 0.46 differs from the default of 0.5 used when the field is absent, so
    /// this value shows that the shipped file was read. An identity facing means the part set needs
    /// no turn.
    /// </summary>
    [Fact]
    public void TheShippedMeasurementsAreReadAndTheProbeFindsTheChassisLength()
    {
        Assert.True(kit.Units.Available);

        Assert.Equal(0.46f, kit.Units.Info.TurretWidth);
        Assert.Equal(0.33f, kit.Units.Info.DeckHeight);
        Assert.Equal(0.47f, kit.Units.VehicleParts!.Gun!.HeadPivot);
        Assert.Equal(1f, kit.Units.VehicleParts.Cartop!.Length);
        Assert.Equal(1f, kit.Units.ImportedLength, 1e-4f);
        Assert.Equal(Quaternion.Identity, kit.Units.Facing);
    }

    /// <summary>
    /// The first file sets one known field and one unknown field: the known one is taken, the
    /// unknown one is ignored and the rest keep their defaults, such as 0.5 for the turret width.
    /// The second file is cut off in the middle, which leaves VehicleParts null and logs a warning,
    /// yet the builder stays available.
    /// </summary>
    [Fact]
    public void AMeasurementFileKeepsDefaultsForMissingFieldsAndAnUnreadableOneIsReported()
    {
        var assets = Path.Combine(Path.GetTempPath(), "models-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(assets, "Models", "Tanks"));
        Directory.CreateDirectory(Path.Combine(assets, "Models", "Vehicles"));
        File.WriteAllText(Path.Combine(assets, "Models", "Tanks", "tank_parts.json"), "{ \"deckHeight\": 0.4, \"extra\": 3 }");
        File.WriteAllText(Path.Combine(assets, "Models", "Vehicles", "vehicle_parts.json"), "{ \"gun\": { ");
        try
        {
            // Disposed at the end of the try block, before the folder it reads from is deleted in
            // the finally block.
            using var host = new HeadlessHost(new HostOptions { AssetsFolder = assets });
            var units = new UnitModels(new KitModels(new Material(ShaderLibrary.Lit)));

            Assert.True(units.Available);

            Assert.Equal(0.4f, units.Info.DeckHeight);
            Assert.Equal(0.5f, units.Info.TurretWidth);
            Assert.Equal(0.27f, units.Info.BarrelHeight);
            Assert.Null(units.VehicleParts);
            Assert.Contains(host.Logged, l => l.Level == LogLevel.Warning && l.Message.StartsWith("[Units] Part measurements 'Models/Vehicles/vehicle_parts'", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(assets, recursive: true);
        }
    }

    /// <summary>
    /// The stronger of the two axes decides, and Z wins a tie: (1, 1) gives 0 degrees and (1, -1)
    /// gives 180, while X counts only when it is larger, as in (1, 0) with -90.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, -90f)]
    [InlineData(0f, -1f, 180f)]
    [InlineData(1f, 1f, 0f)]
    [InlineData(1f, -1f, 180f)]
    [InlineData(0f, 1f, 0f)]
    public void TheProbeTurnsThePartSetByQuarterTurnsTowardTheBarrel(float x, float z, float expectedYaw)
    {
        var facing = UnitModels.FacingFor(new Vector3(x, 0f, z));

        var expected = Rotations.Euler(0f, expectedYaw, 0f);
        // A quaternion and its negative are the same turn, so the sign of the dot product is
        // ignored; without that the 180 degree cases could fail by sign alone.
        Assert.True(MathF.Abs(Quaternion.Dot(facing, expected)) > 0.9999f, $"facing {Rotations.ToEuler(facing)}");
    }

    /// <summary>
    /// The model node is scaled by wanted length over imported length. The imported chassis is 1
    /// long, so 0.6 tiles gives a scale of 0.6 and a chassis 0.6 long; the bastion hull shows a
    /// length of its own instead.
    /// </summary>
    [Fact]
    public void ALightHullWithoutAModelLengthIsSixTenthsOfATileLong()
    {
        var root = Build(kit.Design("hull_light", "drive_tracks"), out _, out _);

        var model = One(root, "Model");
        Assert.Equal(0.6f, model.Transform.LocalScale.X, 1e-4f);
        var chassis = One(root, "tank_chassis");
        Assert.Equal(0.6f, KitModels.LocalBounds(chassis, root.Transform).Size.Z, 1e-3f);
        Assert.Equal(0.86f, UnitModels.ModelLengthTiles(kit.Hull("hull_bastion")));
    }

    /// <summary>
    /// With two weapons at different positions the rear turret stands 0.1 of a hull length above
    /// the deck, so it can fire over the front one. With a length of 1 and a deck at 0.33 that is
    /// 0.43 against 0.33. Once both have the same Forward value there is no rear one and both stay
    /// on the deck.
    /// </summary>
    [Fact]
    public void TheRearOfTwoWeaponTurretsIsRaisedOnAWiderRiserUnlessBothStandLevel()
    {
        var design = kit.Design("hull_rover", "drive_wheels", ["wpn_mg_762", "wpn_mg_762"]);
        Assert.True(kit.Units.Available);
        var u = kit.Units.ImportedLength;
        var tw = kit.Units.Info.TurretWidth;
        var deckY = kit.Units.Info.DeckHeight * u;

        var root = Build(design, out _, out var turrets);

        // Turrets come back in slot order, so the index of the slot with the smaller Forward value
        // also finds the rear turret.
        var rear = design.Turrets[0].Forward < design.Turrets[1].Forward ? turrets[0] : turrets[1];
        var front = rear == turrets[0] ? turrets[1] : turrets[0];
        var ts = UnitModels.TurretScale(TurretSize.Light, 0.6f) * UnitModels.WeaponTurretScale;
        Assert.Equal(deckY + (0.1f * u), rear.Transform.LocalPosition.Y, 1e-4f);
        // 0.475 is half of the wider riser's 0.95. The turret's centre must lie far enough back
        // for that riser's rear edge to reach 0.47 of a length behind the middle, close to the
        // hull's end at 0.5.
        Assert.True(rear.Transform.LocalPosition.Z <= -(0.47f - (0.475f * ts * tw)) * u + 1e-5f);
        Assert.Equal(deckY, front.Transform.LocalPosition.Y, 1e-4f);
        // Both turrets have a riser. Sorting by width puts the 0.8 one first and the 0.95 one
        // second, whichever was built first.
        var risers = All(root, "Turret riser").Select(r => r.Transform.LocalScale.X).OrderBy(x => x).ToList();
        Assert.Equal(0.8f * ts * u * tw, risers[0], 1e-4f);
        Assert.Equal(0.95f * ts * u * tw, risers[1], 1e-4f);

        foreach (var slot in design.Turrets)
        {
            slot.Forward = 0.1m;
        }

        Build(design, out _, out var level);
        Assert.All(level, t => Assert.Equal(deckY, t.Transform.LocalPosition.Y, 1e-4f));
    }

    /// <summary>
    /// At Forward 0.3 the turret's front would stick out past the hull, so it is moved back until
    /// the front edge meets the hull's, half a length from the middle. The box is measured inside
    /// the model node, where lengths are still unscaled.
    /// </summary>
    [Fact]
    public void ALoneTurretIsPulledBackUntilItsFrontIsOnTheHull()
    {
        var design = kit.Design("hull_warden", "drive_tracks", ["wpn_cannon"]);
        design.Turrets[0].Forward = 0.3m;

        var root = Build(design, out _, out var turrets);

        var model = One(root, "Model");
        var box = KitModels.LocalBounds(turrets[0], model.Transform);
        Assert.Equal(kit.Units.ImportedLength / 2f, box.Max.Z, 1e-3f);
    }

    /// <summary>
    /// The number of barrels is held between 1 and 4: six are drawn as four, and zero still as one.
    /// More than one barrel makes each 0.8 times as thick so that they fit side by side, while the
    /// length, here 2, is not reduced.
    /// </summary>
    [Theory]
    [InlineData(6, 4, 0.8f)]
    [InlineData(2, 2, 0.8f)]
    [InlineData(1, 1, 1f)]
    [InlineData(0, 1, 1f)]
    public void ATankTurretShowsUpToFourBarrelsThinnerWhenThereAreSeveral(int barrels, int shown, float factor)
    {
        var design = kit.Design("hull_light", "drive_tracks", ["wpn_mg_762"]);
        design.Turrets[0].Weapon = new WeaponDef
        {
            Id = "wpn_odd",
            Family = WeaponFamily.Other,
            Look = new WeaponLook { Barrels = barrels, BarrelThickness = 1m, BarrelLength = 2m },
        };

        var root = Build(design, out _, out _);

        // Only holders directly under the 'Barrels' node are counted, so another object with the
        // same name elsewhere in the unit does not change the number.
        var holders = All(root, "Barrel").Where(b => b.Transform.Parent!.SceneObject.Name == "Barrels").ToList();
        Assert.Equal(shown, holders.Count);
        var ts = UnitModels.TurretScale(TurretSize.Light, 0.6f) * UnitModels.WeaponTurretScale;
        Assert.All(holders, h => Assert.Equal(new Vector3(ts * factor, ts * factor, 2f * ts), h.Transform.LocalScale));
        Assert.NotNull(One(root, "tank_turret"));
    }

    /// <summary>
    /// Hex colours are read in either case. Text that is no colour, empty text and null all give
    /// the steel colour, and the smoothness and metallic values come from the fallback in each
    /// case, since a look colour carries no finish.
    /// </summary>
    [Theory]
    [InlineData("#FF0000", 1f, 0f, 0f)]
    [InlineData("#00ff00", 0f, 1f, 0f)]
    [InlineData("red-ish", 0.56f, 0.58f, 0.61f)]
    [InlineData("", 0.56f, 0.58f, 0.61f)]
    [InlineData(null, 0.56f, 0.58f, 0.61f)]
    public void ALookColourPaintsWithTheFallbackFinishAndNoColourKeepsTheFallback(string? text, float r, float g, float b)
    {
        var paint = UnitModels.Paint(text, UnitModels.Steel);

        Assert.Equal(new Color(r, g, b), paint.Color);
        Assert.Equal(UnitModels.Steel.Smoothness, paint.Smoothness);
        Assert.Equal(UnitModels.Steel.Metallic, paint.Metallic);
    }

    /// <summary>
    /// The lift is applied to the model node and the root stays on the ground, so the returned
    /// height has to add it for anything placed above the unit.
    /// </summary>
    [Fact]
    public void AHoverDesignFloatsAndItsHeightIncludesTheLift()
    {
        var tracked = Build(DesignOn(LightHull(), "drive_tracks"), out var trackedHeight, out _);
        var hover = Build(DesignOn(LightHull(), "drive_hover"), out var hoverHeight, out _);

        Assert.Equal(UnitModels.HoverLift, One(hover, "Model").Transform.LocalPosition.Y);
        Assert.Equal(0f, One(tracked, "Model").Transform.LocalPosition.Y);
        Assert.Equal(trackedHeight + UnitModels.HoverLift, hoverHeight, 1e-4f);
    }

    /// <summary>
    /// A width of 120 percent becomes 1.2 on X only, so the drive grows sideways without getting
    /// longer or taller. At the normal width no extra node is made, and code looking for 'Drive'
    /// must expect it to be absent.
    /// </summary>
    [Fact]
    public void AWiderDriveSitsUnderAScaledDriveObject()
    {
        var root = Build(DesignOn(LightHull(h => h.ModelDriveWidthPercent = 120), "drive_tracks"), out _, out _);
        var plain = Build(DesignOn(LightHull(), "drive_tracks"), out _, out _);

        Assert.Equal(new Vector3(1.2f, 1f, 1f), One(root, "Drive").Transform.LocalScale);
        Assert.NotNull(One(root, "Drive").Transform.FindChild("tank_tracks"));
        Assert.Empty(All(plain, "Drive"));
    }

    /// <summary>
    /// The two designs use separate hull objects that name the same missing mesh, so the single
    /// warning is kept per mesh name and not per hull. Only messages with the units prefix are
    /// compared, as the kit may log others.
    /// </summary>
    [Fact]
    public void AChassisNamedByAHullThatIsMissingWarnsOnceAndFallsBack()
    {
        var first = Build(DesignOn(LightHull(h => h.ModelChassis = "tank_long"), "drive_tracks"), out _, out _);
        Build(DesignOn(LightHull(h => h.ModelChassis = "tank_long"), "drive_tracks"), out _, out _);

        Assert.Equal(["[Units] Body model 'tank_long' not found: using tank_chassis."],
            kit.Warnings.Where(w => w.StartsWith("[Units]", StringComparison.Ordinal)));
        Assert.NotNull(One(first, "tank_chassis"));
    }

    /// <summary>
    /// A bulk of 110 percent scales X and Y by 1.1 and leaves Z at 1, because the length is what
    /// the model's tile size is based on.
    /// </summary>
    [Fact]
    public void PlatingWidensAndHeightensTheHullButNeverLengthensIt()
    {
        var plated = LightHull(h => h.ModelBulkPercent = 110);
        var root = Build(DesignOn(plated, "drive_tracks"), out _, out _);

        Assert.Equal(new Vector3(1.1f, 1.1f, 1f), One(root, "Hull").Transform.LocalScale);
    }

    /// <summary>
    /// The leg component sits on the unit's root and exists only for the walker drive, so code that
    /// animates legs has to accept null for other drives.
    /// </summary>
    [Fact]
    public void AWalkerGetsSwingingLegsAndATrackedDesignDoesNot()
    {
        var walker = Build(kit.Design("hull_light", "drive_walker"), out _, out _);
        var tracked = Build(kit.Design("hull_light", "drive_tracks"), out _, out _);

        var legs = walker.GetComponent<WalkerLegs>();
        Assert.NotNull(legs);
        Assert.Equal(4, legs!.Legs.Count);
        Assert.Null(tracked.GetComponent<WalkerLegs>());
    }
}
