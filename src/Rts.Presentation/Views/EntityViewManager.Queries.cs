using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Presentation.Animation;
using Rts.Simulation.Combat;
using Rts.Simulation.Entities;
using SimCore;

namespace Rts.Presentation.Views;

public sealed partial class EntityViewManager
{
    /// <summary>The scene point a shot of a weapon leaves the shooter's model from; false when the view lacks the barrel.</summary>
    public bool TryGetMuzzle(int shooterId, string weaponId, WorldPos simOrigin, out Vector3 world) =>
        TryGetMuzzle(shooterId, weaponId, simOrigin, out world, out _);

    /// <summary>The muzzle point and the direction the barrel points in.</summary>
    public bool TryGetMuzzle(int shooterId, string weaponId, WorldPos simOrigin, out Vector3 world, out Vector3 forward)
    {
        world = Vector3.Zero;
        forward = Vector3.Zero;
        if (Simulation is not { } simulation || !TryGetView(shooterId, out EntityView view) || view.Model.Turrets.Count == 0
            || !simulation.Entities.TryGet(shooterId, out Entity? shooter))
        {
            return false;
        }

        IReadOnlyList<WeaponState> weapons = CombatSystem.WeaponsOf(shooter);
        int count = Math.Min(weapons.Count, view.Model.Turrets.Count);
        int index = -1;
        for (int i = 0; i < count; i++)
        {
            if (!string.Equals(weapons[i].Def.Id, weaponId, StringComparison.Ordinal))
                continue;
            if (index < 0)
                index = i;
            if (CombatSystem.MuzzlePosition(shooter, weapons[i]) == simOrigin)
            {
                index = i;
                break;
            }
        }

        return view.Model.TryGetMuzzle(index, out world, out forward);
    }

    /// <summary>The front centre of the barrels under a pivot, in its local space.</summary>
    public static Vector3 MuzzleOf(Transform pivot)
    {
        float sumX = 0f, sumY = 0f, maxZ = float.MinValue;
        int corners = 0;
        foreach (Vector3 corner in MeshCorners(pivot))
        {
            sumX += corner.X;
            sumY += corner.Y;
            maxZ = Math.Max(maxZ, corner.Z);
            corners++;
        }

        return corners == 0 ? Vector3.Zero : new Vector3(sumX / corners, sumY / corners, maxZ);
    }

    /// <summary>The eight bounding-box corners of every mesh under a part, carried into the part's local space.</summary>
    private static IEnumerable<Vector3> MeshCorners(Transform part)
    {
        var renderers = new List<MeshRenderer>();
        part.SceneObject.GetComponentsInChildren(renderers, includeInactive: true);
        Matrix4x4 toPart = part.WorldToLocalMatrix;
        foreach (MeshRenderer r in renderers)
        {
            if (r.Mesh == null)
                continue;
            Bounds b = r.Mesh.Bounds;
            Matrix4x4 m = r.Transform.LocalToWorldMatrix * toPart;
            for (int k = 0; k < 8; k++)
            {
                var local = new Vector3(
                    (k & 1) == 0 ? b.Min.X : b.Max.X,
                    (k & 2) == 0 ? b.Min.Y : b.Max.Y,
                    (k & 4) == 0 ? b.Min.Z : b.Max.Z);
                yield return Vector3.Transform(local, m);
            }
        }
    }

    /// <summary>A point just above a shown view, over its health bar.</summary>
    public bool TryGetTop(int id, out Vector3 world)
    {
        world = Vector3.Zero;
        if (!TryGetView(id, out EntityView view) || view.Root.SceneObject.IsDestroyed
            || !view.Root.SceneObject.ActiveInHierarchy)
        {
            return false;
        }

        float k = view.Bars.HealthBar != null ? view.Bars.HealthBar.Position.Y - view.Root.Position.Y + 0.25f : 1.2f;
        world = view.Root.Position + new Vector3(0f, k, 0f);
        return true;
    }

    /// <summary>The scene height of the top of a shown structure's body, stretched as it now stands; false without one.</summary>
    public bool TryGetBodyTop(int id, out float top)
    {
        top = 0f;
        if (!TryGetView(id, out EntityView view) || view.Root.SceneObject.IsDestroyed
            || !view.Root.SceneObject.ActiveInHierarchy || view.Model.BodyHeight <= 0f)
        {
            return false;
        }

        top = view.Root.Position.Y + view.Model.BodyHeight * (view.Structure?.Stretch ?? 1f);
        return true;
    }

    /// <summary>The scene position of a view's first turret.</summary>
    public bool TryGetTurretPosition(int id, out Vector3 world)
    {
        world = Vector3.Zero;
        if (!TryGetView(id, out EntityView view) || view.Model.Turrets.Count == 0 || view.Model.Turrets[0] == null)
            return false;
        world = view.Model.Turrets[0]!.Position;
        return true;
    }

    /// <summary>The tip of a unit's tool in the scene; false when its model has no tool.</summary>
    public bool TryGetToolTip(int unitId, out Vector3 world)
    {
        world = Vector3.Zero;
        return TryGetView(unitId, out EntityView view) && !view.Root.SceneObject.IsDestroyed
            && view.Model.TryGetToolTip(view.Root, out world);
    }

    /// <summary>Turns a unit's tool toward a scene point for the next half second, when its tool turns at all.</summary>
    public void AimTool(int unitId, Vector3 world)
    {
        if (TryGetToolTip(unitId, out _) && TryGetView(unitId, out EntityView view))
            view.Model.AimTool(world);
    }

    /// <summary>The first part under a root named "Tool …" that carries a mesh.</summary>
    public static Transform? FindTool(Transform root)
    {
        for (int i = 0; i < root.ChildCount; i++)
        {
            Transform child = root.GetChild(i);
            if (child.SceneObject.Name.StartsWith("Tool ", StringComparison.Ordinal)
                && child.SceneObject.GetComponentInChildren<MeshRenderer>(includeInactive: true) != null)
            {
                return child;
            }

            Transform? deeper = FindTool(child);
            if (deeper != null)
                return deeper;
        }

        return null;
    }

    /// <summary>
    /// The working end of a tool in its own space: out to the side when it reaches further across than forward,
    /// else at its front; always at its top.
    /// </summary>
    public static Vector3 TipOf(Transform mount)
    {
        float minX = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        bool any = false;
        foreach (Vector3 c in MeshCorners(mount))
        {
            any = true;
            minX = Math.Min(minX, c.X);
            maxX = Math.Max(maxX, c.X);
            maxY = Math.Max(maxY, c.Y);
            minZ = Math.Min(minZ, c.Z);
            maxZ = Math.Max(maxZ, c.Z);
        }

        if (!any)
            return Vector3.Zero;
        float ex = -minX > maxX ? minX : maxX;
        float ez = -minZ > maxZ ? minZ : maxZ;
        return Math.Abs(ex) > Math.Abs(ez)
            ? new Vector3(ex, maxY, (minZ + maxZ) / 2f)
            : new Vector3((minX + maxX) / 2f, maxY, ez);
    }

    // The ground height query in the shape the ground blobs take.
    private float GroundHeightOf(float x, float z) => GroundHeightAt(new Vector2(x, z));

    /// <summary>The scene height of the ground at a scene point (x, z), without any water floor.</summary>
    public float GroundHeightAt(Vector2 xz)
    {
        WorldPos p = WorldSpace.ToSim(new Vector3(xz.X, 0f, xz.Y));
        return WorldSpace.HeightToScene(Simulation!.Map.HeightAt(p));
    }
}
