/*
 * Checks how weapon data shapes a turret: barrel scale by calibre, the rotary cluster, rocket pod
 * layout, tower diameter, model choice and rest elevation. Some tests call static UnitModels
 * methods, two of them on a small handmade head. Others put a test weapon into the first turret of
 * a kit design and let kit.Units.Build return the turret objects. In those the weapon must be
 * replaced before Build, because the model is derived from it there.
 */
using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Rts.Presentation.Animation;
using Rts.Presentation.Models;
using Rts.Presentation.Tests.TestSupport;
using Rts.Simulation.Data;
using static Rts.Presentation.Tests.TestSupport.ModelsTestKit;

namespace Rts.Presentation.Tests.Models;

public class UnitModelsTurretsTests : IDisposable
{
    private readonly ModelsTestKit kit = new();

    public void Dispose() => kit.Dispose();

    /// <summary>A head with one barrel mesh of a size (a unit cube scaled by its holder's mesh bounds).</summary>
    private static SceneObject Head(Vector3 barrelSize)
    {
        // Two opposite corners are enough for RecalculateBounds to yield the wanted size; the mesh
        // needs no triangles because it is only measured.
        var mesh = new Mesh("barrel") { Vertices = [-barrelSize / 2f, barrelSize / 2f] };
        mesh.RecalculateBounds();
        var head = Root("head");
        var barrel = new SceneObject("Barrel", head.Transform);
        barrel.AddComponent<MeshRenderer>().Mesh = mesh;
        // Shares the barrel's mesh, so only the name sets it apart. It shows that sizing leaves
        // other parts of the head alone.
        new SceneObject("Sight", head.Transform).AddComponent<MeshRenderer>().Mesh = mesh;
        return head;
    }

    /// <summary>
    /// Makes a medium weapon with a plain look unless one is given; tests that need another size or
    /// volley set it afterwards.
    /// </summary>
    private static WeaponDef Weapon(WeaponFamily family, int caliber, WeaponLook? look = null) => new()
    {
        Id = "wpn_test",
        Family = family,
        CaliberMm = caliber,
        Size = TurretSize.Medium,
        Look = look ?? new WeaponLook(),
    };

    /// <summary>
    /// The rows fit a thickness of 1.05 + 0.015 per mm, held at 1.7, and a length of 1.3 + 0.01 per
    /// mm, held at 1.6. For 12 mm that is 1.23 and 1.42; 60 mm would give 1.95 and 1.9 and meets
    /// both limits. Calibre 0 gives the same as 1 mm.
    /// </summary>
    [Theory]
    [InlineData(12, 1.23f, 1.42f)]
    [InlineData(30, 1.5f, 1.6f)]
    [InlineData(60, 1.7f, 1.6f)]
    [InlineData(0, 1.065f, 1.31f)]
    public void BarrelsGrowThickerAndLongerWithCalibreWithinLimits(int caliber, float thick, float along)
    {
        var head = Head(new Vector3(0.1f, 0.1f, 1f));

        UnitModels.SizeBarrels(head, Weapon(WeaponFamily.MachineGun, caliber));

        // The barrel is longest on Z, so the length factor goes there and the thickness factor to
        // X and Y.
        var barrel = One(head, "Barrel").Transform.LocalScale;
        Assert.Equal(thick, barrel.X, 1e-4f);
        Assert.Equal(thick, barrel.Y, 1e-4f);
        Assert.Equal(along, barrel.Z, 1e-4f);
        Assert.Equal(Vector3.One, One(head, "Sight").Transform.LocalScale);
    }

    [Fact]
    public void ARotaryClusterRingsThreeBarrelsAcrossTheLongAxisAndIsMadeOnce()
    {
        var head = Head(new Vector3(0.1f, 0.1f, 1f));

        UnitModels.MakeRotaryBarrels(head);
        // The second call must change nothing: the cluster still has three barrels, not a ring
        // made from the ring.
        UnitModels.MakeRotaryBarrels(head);

        var cluster = One(head, UnitModels.RotaryCluster);
        // Axis 2 is Z, the long side of this barrel, so the cluster spins about the line it fires
        // along.
        Assert.Equal(2, cluster.GetComponent<RotaryBarrelSpin>()!.Axis);
        Assert.Equal(3, cluster.Transform.ChildCount);
        // The ring's radius is 0.3 of the barrel's thickness, here 0.03. Neighbouring centres are
        // then about 0.052 apart, and barrels thinned to 0.48 are 0.048 thick, so they just clear
        // each other.
        var r = 0.1f * 0.3f;
        float[] angles = [90f, 210f, 330f];
        for (var j = 0; j < 3; j++)
        {
            var t = cluster.Transform.GetChild(j);
            var a = angles[j] * MathF.PI / 180f;
            Assert.Equal("Barrel", t.SceneObject.Name);
            Assert.Equal(r * MathF.Cos(a), t.LocalPosition.X, 1e-5f);
            Assert.Equal(r * MathF.Sin(a), t.LocalPosition.Y, 1e-5f);
            Assert.Equal(0f, t.LocalPosition.Z);
            Assert.Equal(new Vector3(0.48f, 0.48f, 1f), t.LocalScale);
        }
    }

    /// <summary>
    /// The limit is inclusive: 30 mm is still dark and 31 mm is not.
    /// </summary>
    [Theory]
    [InlineData(12, true)]
    [InlineData(30, true)]
    [InlineData(31, false)]
    public void SmallCalibreGunHeadsHaveDarkBarrels(int caliber, bool dark)
    {
        var design = kit.Design("hull_light", "drive_tracks", ["wpn_mg_762"]);
        // The design is made with a weapon id that the data knows, then its weapon is swapped for
        // one with the calibre under test.
        design.Turrets[0].Weapon = Weapon(WeaponFamily.MachineGun, caliber);

        var root = Root();
        kit.Units.Build(design, root.Transform, Red, out var turrets);

        var head = One(turrets[0], "gun_head");
        var barrel = One(head, "Barrel").GetComponent<MeshRenderer>()!;
        var block = new MaterialPropertyBlock();
        barrel.GetPropertyBlock(block);
        // The dark colour is read from the renderer's property block, so it belongs to this barrel
        // and not to the material it shares.
        Assert.Equal(dark, block.GetColor(KitModels.BaseColorId) == UnitModels.BarrelDark);
        Assert.NotNull(head.GetComponent<BarrelHeat>());
        Assert.NotNull(One(turrets[0], "gun_base"));
    }

    [Fact]
    public void ASmallMachineGunTurretIsScaledUpAndItsBarrelsSizedByCalibre()
    {
        var design = kit.Design("hull_light", "drive_tracks", ["wpn_mg_762"]);
        var small = Weapon(WeaponFamily.MachineGun, 12);
        small.Size = TurretSize.Light;
        design.Turrets[0].Weapon = small;
        Assert.True(kit.Units.Available);

        kit.Units.Build(design, Root().Transform, Red, out var turrets);

        var ts = UnitModels.TurretScale(TurretSize.Light, 0.6f) * UnitModels.WeaponTurretScale;
        // The base's scale is the turret width in world units times the light turret's scale, then
        // 1.05 and the machine gun's own 0.97.
        var a = kit.Units.Info.TurretWidth * kit.Units.ImportedLength * ts * 1.05f * 0.97f;
        Assert.Equal(a, One(turrets[0], "gun_base").Transform.LocalScale.X, 1e-5f);
        var barrel = One(One(turrets[0], "gun_head"), "Barrel").Transform.LocalScale;
        // 1.23 and 1.42 are the thickness and length factors for 12 mm. In this model the length
        // factor lands on Y, unlike the handmade head, where it lands on Z.
        Assert.Equal(0.08f * 1.23f, barrel.X, 1e-5f);
        Assert.Equal(0.25f * 1.42f, barrel.Y, 1e-5f);
    }

    [Fact]
    public void ACannonLookStretchesTheBarrelsNode()
    {
        var design = kit.Design("hull_warden", "drive_tracks", ["wpn_cannon"]);
        design.Turrets[0].Weapon = Weapon(WeaponFamily.Cannon, 75, new WeaponLook { BarrelLength = 1.4m, BarrelThickness = 1.2m });

        kit.Units.Build(design, Root().Transform, Red, out var turrets);

        var a = One(turrets[0], "cannon_base").Transform.LocalScale.X;
        var barrels = One(turrets[0], "Barrels").Transform.LocalScale;
        // Both look values act on top of the base's scale. A length of 1.4 is applied in full,
        // while a thickness of 1.2 comes out as 1.1.
        Assert.Equal(new Vector3(1.1f * a, 1.1f * a, 1.4f * a), barrels);
    }

    [Fact]
    public void SeveralRocketPodsStandSideBySideAndShrinkToFitTheBase()
    {
        var design = kit.Design("hull_warden", "drive_tracks", ["wpn_rockets"]);
        design.Turrets[0].Weapon = Weapon(WeaponFamily.Rocket, 100, new WeaponLook { Barrels = 3 });

        kit.Units.Build(design, Root().Transform, Red, out var turrets);

        var part = kit.Units.VehicleParts!.Rocket!;
        var pods = All(turrets[0], "rocket_head");
        // The pods are centred on the turret with 1.05 head widths between them, and the list runs
        // from left to right.
        Assert.Equal([-1.05f * part.HeadWidth, 0f, 1.05f * part.HeadWidth], pods.Select(p => MathF.Round(p.Transform.LocalPosition.X, 5)));
        var a = One(turrets[0], "rocket_base").Transform.LocalScale.X;
        // The smaller factor wins: calibre gives (100 / 150)^0.7, about 0.753, and the width
        // factor keeps three heads within 1.2 base widths.
        var l = MathF.Min(MathF.Pow(100f / 150f, 0.7f), 1.2f * part.BaseWidth / (3f * part.HeadWidth));
        Assert.Equal(a * l, One(turrets[0], "Barrels").Transform.LocalScale.X, 1e-5f);
    }

    /// <summary>
    /// Each product is the size factor (0.5184 light, 0.6336 medium, 0.756 heavy), the common 1.05,
    /// and then a family factor, which the cannon row lacks.
    /// </summary>
    [Theory]
    [InlineData(WeaponFamily.Rocket, TurretSize.Medium, 0, 0.6336f * 1.05f * 0.85f)]
    [InlineData(WeaponFamily.Flamer, TurretSize.Heavy, 0, 0.756f * 1.05f * 0.5f)]
    [InlineData(WeaponFamily.MachineGun, TurretSize.Light, 12, 0.5184f * 1.05f * 0.97f)]
    [InlineData(WeaponFamily.Rotary, TurretSize.Light, 30, 0.5184f * 1.05f * 0.85f)]
    [InlineData(WeaponFamily.Cannon, TurretSize.Heavy, 105, 0.756f * 1.05f)]
    public void TowerTurretDiametersFollowSizeAndFamily(WeaponFamily family, TurretSize size, int caliber, float perWidth)
    {
        var w = Weapon(family, caliber);
        w.Size = size;

        var d = kit.Units.TurretDiameterTiles(w);

        // The result is in tiles, so ImportedLength plays no part here, unlike in the scale of a
        // built turret.
        Assert.Equal(kit.Units.Info.TurretWidth * perWidth, d, 1e-5f);
    }

    /// <summary>
    /// The volley picks the number of guns: one gives the plain name, two and three add their
    /// digit, and seven gets the four-gun model. Artillery shares the cannon, flamers use the
    /// laser, and null means that the family has no kit turret.
    /// </summary>
    [Theory]
    [InlineData(WeaponFamily.MachineGun, 1, "gun")]
    [InlineData(WeaponFamily.Rotary, 2, "gun2")]
    [InlineData(WeaponFamily.MachineGun, 3, "gun3")]
    [InlineData(WeaponFamily.MachineGun, 7, "gun4")]
    [InlineData(WeaponFamily.Artillery, 1, "cannon")]
    [InlineData(WeaponFamily.Flamer, 1, "laser")]
    [InlineData(WeaponFamily.Other, 1, null)]
    public void KitTurretsAreChosenByFamilyAndVolley(WeaponFamily family, int volley, string? name)
    {
        var w = Weapon(family, 10);
        w.Volley = volley;

        Assert.Equal(name, UnitModels.TurretModelFor(w));
    }

    [Fact]
    public void TheRestElevationComesFromTheLookThenFromLobbedFire()
    {
        // The loaded mortar rests at 45 degrees and not at the 40 that Indirect gives by itself; a
        // weapon with neither stays level.
        Assert.Equal(45f, UnitModels.RestElevation(kit.Data.Weapons.Get("wpn_mortar")));
        Assert.Equal(40f, UnitModels.RestElevation(new WeaponDef { Indirect = true }));
        Assert.Equal(0f, UnitModels.RestElevation(new WeaponDef()));
    }
}
