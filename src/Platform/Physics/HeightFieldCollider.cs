using System.Numerics;
using Platform.Mathx;

namespace Platform.Physics;

/// <summary>Lets rays hit a grid of heights (a terrain chunk) from above, walking only the cells under the ray.</summary>
/// <remarks>
/// Heights are given per grid corner, row by row along +x, rows along +z, in the object's local space starting at
/// its origin. Each cell is the two triangles split along its (x, z)–(x + 1, z + 1) diagonal, which is how the
/// terrain's meshes are cut, so the ray meets the surface that is drawn. <see cref="GridOrigin"/> moves corner (0, 0)
/// away from the object's origin (a terrain chunk's corners keep their map coordinates).
/// </remarks>
public sealed class HeightFieldCollider : Collider
{
    private float[] heights = Array.Empty<float>();
    private Bounds localBounds;

    /// <summary>Cells along x.</summary>
    public int CellsX { get; private set; }

    /// <summary>Cells along z.</summary>
    public int CellsZ { get; private set; }

    /// <summary>Size of a cell along x and z.</summary>
    public float CellSize { get; private set; } = 1f;

    /// <summary>Where corner (0, 0) lies in the object's space, on x and z.</summary>
    public Vector2 GridOrigin { get; set; }

    /// <inheritdoc/>
    public override Bounds WorldBounds => new Bounds(localBounds.Center + Offset, localBounds.Size).Transformed(Transform.LocalToWorldMatrix);

    private Vector3 Offset => new(GridOrigin.X, 0f, GridOrigin.Y);

    /// <summary>Sets the grid: (cellsX + 1) × (cellsZ + 1) corner heights.</summary>
    public void SetHeights(int cellsX, int cellsZ, float cellSize, float[] cornerHeights)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(cellsX, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(cellsZ, 1);
        ArgumentNullException.ThrowIfNull(cornerHeights);
        if (!(cellSize > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "A cell needs a size above 0.");
        }

        if (cornerHeights.Length != (cellsX + 1) * (cellsZ + 1))
        {
            throw new ArgumentException("Expected " + ((cellsX + 1) * (cellsZ + 1)) + " corner heights, got " + cornerHeights.Length + ".", nameof(cornerHeights));
        }

        CellsX = cellsX;
        CellsZ = cellsZ;
        CellSize = cellSize;
        heights = (float[])cornerHeights.Clone();
        var min = heights.Min();
        var max = heights.Max();
        localBounds = Bounds.FromMinMax(new Vector3(0f, min, 0f), new Vector3(cellsX * cellSize, max, cellsZ * cellSize));
    }

    /// <summary>The height of a corner.</summary>
    public float HeightAt(int x, int z) => heights[(z * (CellsX + 1)) + x];

    /// <inheritdoc/>
    public override bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (heights.Length == 0 || !WorldBounds.IntersectRay(ray, out var enter) || enter > maxDistance)
        {
            return false;
        }

        var world = Transform.LocalToWorldMatrix;
        if (!Matrix4x4.Invert(world, out var toLocal))
        {
            return false;
        }

        var origin = Vector3.Transform(ray.Origin, toLocal) - Offset;
        var dir = Vector3.TransformNormal(ray.Direction, toLocal);
        if (!localBounds.IntersectRay(new Ray(origin, dir), out _))
        {
            return false;
        }

        // Clip the ray to the grid's box in local space, then walk the cells it crosses in order.
        var (t0, t1) = Clip(origin, dir);
        t1 = MathF.Min(t1, maxDistance);
        if (t0 > t1)
        {
            return false;
        }

        var start = origin + (dir * t0);
        var cx = Math.Clamp((int)MathF.Floor(start.X / CellSize), 0, CellsX - 1);
        var cz = Math.Clamp((int)MathF.Floor(start.Z / CellSize), 0, CellsZ - 1);
        var stepX = dir.X > 0f ? 1 : (dir.X < 0f ? -1 : 0);
        var stepZ = dir.Z > 0f ? 1 : (dir.Z < 0f ? -1 : 0);
        var nextX = stepX == 0 ? float.PositiveInfinity : (((cx + (stepX > 0 ? 1 : 0)) * CellSize) - origin.X) / dir.X;
        var nextZ = stepZ == 0 ? float.PositiveInfinity : (((cz + (stepZ > 0 ? 1 : 0)) * CellSize) - origin.Z) / dir.Z;
        var deltaX = stepX == 0 ? float.PositiveInfinity : CellSize / MathF.Abs(dir.X);
        var deltaZ = stepZ == 0 ? float.PositiveInfinity : CellSize / MathF.Abs(dir.Z);
        var guard = CellsX + CellsZ + 2;
        while (guard-- > 0 && cx >= 0 && cx < CellsX && cz >= 0 && cz < CellsZ)
        {
            if (HitCell(cx, cz, origin, dir, t1, out var t, out var normal))
            {
                var worldNormal = Vector3.Normalize(Vector3.TransformNormal(normal, Matrix4x4.Transpose(toLocal)));
                hit = new RaycastHit(ray.GetPoint(t), worldNormal, t, this, ((cz * CellsX) + cx) * 2);
                return true;
            }

            if (MathF.Min(nextX, nextZ) > t1)
            {
                break;
            }

            if (nextX < nextZ)
            {
                cx += stepX;
                nextX += deltaX;
            }
            else
            {
                cz += stepZ;
                nextZ += deltaZ;
            }
        }

        return false;
    }

    private bool HitCell(int x, int z, Vector3 origin, Vector3 dir, float maxT, out float t, out Vector3 normal)
    {
        var s = CellSize;
        var p00 = new Vector3(x * s, HeightAt(x, z), z * s);
        var p10 = new Vector3((x + 1) * s, HeightAt(x + 1, z), z * s);
        var p01 = new Vector3(x * s, HeightAt(x, z + 1), (z + 1) * s);
        var p11 = new Vector3((x + 1) * s, HeightAt(x + 1, z + 1), (z + 1) * s);
        t = float.PositiveInfinity;
        normal = Vector3.UnitY;

        // Both triangles face up: (p00, p01, p11) and (p00, p11, p10); on their shared edge the second wins, as for a mesh.
        if (Triangles.RayHitsFront(origin, dir, p00, p01, p11, out var ta) && ta <= maxT)
        {
            t = ta;
            normal = Vector3.Cross(p01 - p00, p11 - p00);
        }

        if (Triangles.RayHitsFront(origin, dir, p00, p11, p10, out var tb) && tb <= maxT && tb <= t)
        {
            t = tb;
            normal = Vector3.Cross(p11 - p00, p10 - p00);
        }

        return t <= maxT;
    }

    private (float, float) Clip(Vector3 origin, Vector3 dir)
    {
        var min = localBounds.Min;
        var max = localBounds.Max;
        var t0 = 0f;
        var t1 = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = axis == 0 ? origin.X : axis == 1 ? origin.Y : origin.Z;
            var d = axis == 0 ? dir.X : axis == 1 ? dir.Y : dir.Z;
            var lo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            var hi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            if (MathF.Abs(d) < 1e-12f)
            {
                continue;
            }

            var a = (lo - o) / d;
            var b = (hi - o) / d;
            t0 = MathF.Max(t0, MathF.Min(a, b));
            t1 = MathF.Min(t1, MathF.Max(a, b));
        }

        return (t0, t1);
    }
}
