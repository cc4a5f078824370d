/*
 * Builds weapon turrets from kit parts and shapes their barrels by calibre and family.
 * AddModelTurret sets a base on the pivot and hangs the heads from a "Barrels" node at the height
 * where they tilt. For guns it then splits rotary barrels, sizes them and darkens them, in that
 * order. The barrel helpers find their targets by renderer names starting with "Barrel", so a mesh
 * with other names passes through unchanged. TurretDiameterTiles gives a comparable size for
 * weapons that have no hull.
 */
using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Presentation.Animation;
using Rts.Simulation.Data;

namespace Rts.Presentation.Models;

public sealed partial class UnitModels
{
    public const float GunModelScale = 0.85f;
    public const float SmallGunModelScale = 0.97f;
    /// <summary>
    /// Inclusive: a 20 mm gun still gets the larger scale.
    /// </summary>
    public const int SmallGunUpToMm = 20;
    public const float RocketModelScale = 0.85f;
    public const int DarkBarrelsUpToMm = 30;
    /// <summary>
    /// Marks a finished cluster: MakeRotaryBarrels skips barrels whose parent has this name.
    /// </summary>
    public const string RotaryCluster = "Rotary Barrels";

    public static readonly Color BarrelDark = new(0.22f, 0.23f, 0.25f, 1f);


    /// <summary>The kit turret name of a weapon family ("gun" … "gun4" by volley, "cannon", "rocket", "laser", "mortar"), or null.</summary>
    internal static string? TurretModelFor(WeaponDef w) => w.Family switch
    {
        WeaponFamily.MachineGun or WeaponFamily.Rotary => w.Volley < 2 ? "gun" : w.Volley == 2 ? "gun2" : w.Volley == 3 ? "gun3" : "gun4",
        WeaponFamily.Cannon or WeaponFamily.Artillery => "cannon",
        WeaponFamily.Rocket => "rocket",
        WeaponFamily.Flamer => "laser",
        WeaponFamily.Mortar => "mortar",
        _ => null,
    };

    /// <summary>The base mesh name of a kit turret: every gun shares "gun".</summary>
    internal static string BaseOf(string name) => name.StartsWith("gun", StringComparison.Ordinal) ? "gun" : name;

    /// <summary>Small-calibre guns are drawn a little larger than the rest.</summary>
    internal static float GunScale(WeaponDef w) => w.CaliberMm <= SmallGunUpToMm ? SmallGunModelScale : GunModelScale;

    /// <summary>The diameter in tiles of this weapon's turret on a medium-length hull; towers scale their turrets by it.</summary>
    public float TurretDiameterTiles(WeaponDef w)
    {
        ArgumentNullException.ThrowIfNull(w);
        // Until this has run, info holds the defaults rather than the measured turret width.
        Measure();
        // 0.72 is the hull length in tiles and 1.05 the single-mount factor of AddModelTurret. A
        // turret width of 0.5 and a turret scale of 1 give 0.378 tiles.
        var d = info.TurretWidth * 0.72f * TurretScale(w.Size, 0.72f) * 1.05f;
        return w.Family switch
        {
            WeaponFamily.MachineGun or WeaponFamily.Rotary => d * GunScale(w),
            WeaponFamily.Flamer => d * 0.5f,
            WeaponFamily.Rocket => d * 0.85f,
            _ => d,
        };
    }

    /// <summary>Thickens and lengthens every barrel below head by the weapon's calibre.</summary>
    public static void SizeBarrels(SceneObject head, WeaponDef w)
    {
        ArgumentNullException.ThrowIfNull(head);
        ArgumentNullException.ThrowIfNull(w);
        var c = w.CaliberMm < 2 ? 1 : w.CaliberMm;
        // The first line is the larger above 30 mm, the second below it: 20 mm gives 1.35, while
        // 40 mm gives 1.8 and is cut to 1.7.
        var thick = Math.Clamp(MathF.Max(0.6f + (0.03f * c), 1.05f + (0.015f * c)), 0.75f, 1.7f);
        var along = Math.Clamp(1.3f + (0.01f * c), 1.3f, 1.6f);
        var renderers = new List<MeshRenderer>();
        head.GetComponentsInChildren(renderers);
        foreach (var r in renderers)
        {
            if (r.Mesh == null || !r.Name.StartsWith("Barrel", StringComparison.Ordinal))
            {
                continue;
            }

            // The mesh's own axes are those of LocalScale, so the longest one can be stretched
            // separately.
            var k = LongAxis(r.Mesh.Bounds.Size);
            var factor = new Vector3(thick);
            factor = With(factor, k, along);
            // Multiplies the present scale, so a second call on the same head would enlarge the
            // barrels again.
            r.Transform.LocalScale *= factor;
        }
    }

    /// <summary>Turns every single barrel below head into a spinning cluster of three.</summary>
    public static void MakeRotaryBarrels(SceneObject head)
    {
        ArgumentNullException.ThrowIfNull(head);
        var renderers = new List<MeshRenderer>();
        head.GetComponentsInChildren(renderers, includeInactive: true);
        // The list is fixed before the hierarchy changes, so new copies are not split in turn, and
        // the parent test keeps a repeated call from nesting clusters.
        var barrels = renderers.Where(r => r.Mesh != null && r.Name.StartsWith("Barrel", StringComparison.Ordinal)
            && r.Transform.Parent != null && r.Transform.Parent.SceneObject.Name != RotaryCluster).ToList();
        foreach (var b in barrels)
        {
            var size = b.Mesh!.Bounds.Size;
            var k = LongAxis(size);
            int c1 = (k + 1) % 3, c2 = (k + 2) % 3;
            // Three tenths of the mean thickness: barrels 0.1 thick sit 0.03 off the axis and are
            // drawn 0.048 thick, so the cluster is about as wide as the barrel it replaces.
            var r = (Get(size, c1) + Get(size, c2)) / 2f * 0.3f;
            var barrel = b.SceneObject;
            var cluster = new SceneObject(RotaryCluster, barrel.Transform.Parent);
            // The cluster takes over the barrel's placement, so the members below can be laid out
            // around its origin in the mesh's own units.
            cluster.Transform.LocalPosition = barrel.Transform.LocalPosition;
            cluster.Transform.LocalRotation = barrel.Transform.LocalRotation;
            cluster.Transform.LocalScale = barrel.Transform.LocalScale;
            barrel.Transform.SetParent(cluster.Transform, keepWorldPose: false);
            var members = new[] { barrel, CopyOf(barrel, cluster.Transform), CopyOf(barrel, cluster.Transform) };
            for (var j = 0; j < 3; j++)
            {
                // Members stand at 90, 210 and 330 degrees in the plane across the long axis.
                var theta = (90f + (120f * j)) * Rotations.Deg2Rad;
                var t = members[j].Transform;
                t.LocalPosition = With(With(Vector3.Zero, c1, r * MathF.Cos(theta)), c2, r * MathF.Sin(theta));
                t.LocalRotation = Quaternion.Identity;
                t.LocalScale = With(new Vector3(0.48f), k, 1f);
            }

            cluster.AddComponent<RotaryBarrelSpin>().Axis = k;
        }
    }

    /// <summary>Gives every barrel renderer below head the dark barrel colour through its property block.</summary>
    public static void DarkenBarrels(SceneObject head)
    {
        ArgumentNullException.ThrowIfNull(head);
        var barrelBlock = new MaterialPropertyBlock();
        var renderers = new List<MeshRenderer>();
        head.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var r in renderers)
        {
            if (!r.Name.StartsWith("Barrel", StringComparison.Ordinal))
            {
                continue;
            }

            barrelBlock.Clear();
            // Loads the renderer's present values first, so setting the colour keeps its other
            // overrides. Clearing beforehand keeps the previous renderer's values out, and the
            // shared material stays untouched.
            r.GetPropertyBlock(barrelBlock);
            barrelBlock.SetColor(KitModels.BaseColorId, BarrelDark);
            r.SetPropertyBlock(barrelBlock);
        }
    }

    /// <summary>The longest axis of a box size: 0 x, 1 y, 2 z (x wins ties, then y).</summary>
    internal static int LongAxis(Vector3 s) => s.X >= s.Y && s.X >= s.Z ? 0 : s.Y >= s.Z ? 1 : 2;

    private static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    /// <summary>
    /// Returns a changed copy; axes other than 0 and 1 count as z, as in Get.
    /// </summary>
    private static Vector3 With(Vector3 v, int axis, float value) => axis switch
    {
        0 => v with { X = value },
        1 => v with { Y = value },
        _ => v with { Z = value },
    };

    /// <summary>A copy of a barrel holder and what it draws (name, placement, mesh, slots and children).</summary>
    private static SceneObject CopyOf(SceneObject source, Transform parent)
    {
        // Mesh and materials are shared with the source. Property blocks and other components are
        // not copied, so per-renderer colours must be set after copying.
        var copy = new SceneObject(source.Name, parent);
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        var renderer = source.GetComponent<MeshRenderer>();
        if (renderer != null)
        {
            var r = copy.AddComponent<MeshRenderer>();
            r.Mesh = renderer.Mesh;
            r.SharedMaterials = renderer.SharedMaterials;
            r.CastShadows = renderer.CastShadows;
        }

        for (var i = 0; i < source.Transform.ChildCount; i++)
        {
            CopyOf(source.Transform.GetChild(i).SceneObject, copy.Transform);
        }

        if (!source.ActiveSelf)
        {
            copy.SetActive(false);
        }

        return copy;
    }

    /// <summary>A kit turret on a weapon pivot: base, one or more heads on a turning "Barrels" node; returns its height.</summary>
    private float AddModelTurret(SceneObject pivot, string name, VehiclePart p, TurretSlot slot, float ts, float u, Color teamColor)
    {
        var w = slot.Weapon!;
        var gun = name.StartsWith("gun", StringComparison.Ordinal);
        // The wanted base width in model units; slots with two or more mounts get a wider one.
        var a = info.TurretWidth * u * ts * (slot.MountCount < 2 ? 1.05f : 1.3f);
        if (w.Family == WeaponFamily.Flamer)
        {
            a *= FlamerModelScale;
        }
        else if (gun)
        {
            a *= GunScale(w);
        }
        else if (w.Family == WeaponFamily.Rocket)
        {
            a *= RocketModelScale;
        }

        var finish = TurretFinish(w);
        var baseMesh = Part(BaseOf(name) + "_base", pivot.Transform, teamColor, finish, PartsFolder);
        // From here a is a scale, no longer a width: 0.525 wanted over a measured base of 0.5
        // gives 1.05.
        a /= MathF.Max(p.BaseWidth, 0.001f);
        if (baseMesh != null)
        {
            baseMesh.Transform.LocalScale = new Vector3(a);
        }

        var barrels = new SceneObject("Barrels", pivot.Transform);
        // Placed at the height where the head tilts; each head is moved down by the same HeadPivot
        // below, so elevation turns it about that point and not its foot.
        barrels.Transform.LocalPosition = new Vector3(0f, a * p.HeadPivot, 0f);
        barrels.Transform.LocalRotation = Rotations.Euler(-RestElevation(w), 0f, 0f);
        float g = 1f, h = 1f;
        var look = w.Look;
        // The "or" belongs to the pattern, so the null test covers both families.
        if (look != null && w.Family is WeaponFamily.Cannon or WeaponFamily.Artillery)
        {
            g = (float)look.BarrelLength;
            // Only half of the thickness change is applied: 1.4 gives 1.2. The length above is
            // used in full.
            h = (((float)look.BarrelThickness - 1f) * 0.5f) + 1f;
        }

        // Guns have one head, since their volley is already in the mesh chosen by TurretModelFor.
        var count = gun ? 1 : Math.Max(1, look?.Barrels ?? 1);
        var l = 1f;
        if (w.Family == WeaponFamily.Rocket)
        {
            var c = Math.Clamp(w.CaliberMm, 20, 150);
            // Smaller rockets shrink less than in proportion: 150 mm gives 1, 75 mm about 0.62 and
            // not 0.5.
            l = MathF.Pow(c / 150f, 0.7f);
            if (count > 1)
            {
                // Keeps the row of heads near 1.2 base widths: four heads of 0.5 on a base of 1
                // are capped at 0.6.
                l = MathF.Min(l, p.BaseWidth * 1.2f / MathF.Max(p.HeadWidth * count, 0.001f));
            }
        }

        barrels.Transform.LocalScale = new Vector3(a * h * l, a * h * l, a * g * l);
        for (var i = 0; i < count; i++)
        {
            var head = Part(name + "_head", barrels.Transform, teamColor, finish, PartsFolder);
            if (head == null)
            {
                break;
            }

            // Spreads the heads evenly about the centre: three stand at -1, 0 and 1 steps, two at
            // half a step either side.
            var x = count == 1 ? 0f : (i - ((count - 1) / 2f)) * p.HeadWidth * 1.05f;
            head.Transform.LocalPosition = new Vector3(x, -p.HeadPivot, 0f);
            if (gun)
            {
                // Splitting comes first so that sizing and darkening reach the copies too; sizing
                // then thickens each barrel without moving it from the cluster's axis.
                if (w.Family == WeaponFamily.Rotary)
                {
                    MakeRotaryBarrels(head);
                }

                SizeBarrels(head, w);
                if (w.CaliberMm <= DarkBarrelsUpToMm)
                {
                    DarkenBarrels(head);
                }

                BarrelHeat.AddTo(head);
            }
        }

        // Uses the base scale alone; the extra factors on the "Barrels" node do not enter this
        // height.
        return a * p.HeadTop;
    }
}
