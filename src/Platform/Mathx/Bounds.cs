using System.Numerics;

namespace Platform.Mathx;

/// <summary>An axis-aligned box given by its centre and its half size.</summary>
public struct Bounds : IEquatable<Bounds>
{
    /// <summary>Makes a box from its centre and its full size.</summary>
    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Extents = size * 0.5f;
    }

    /// <summary>The centre.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Half the size along each axis.</summary>
    public Vector3 Extents { get; set; }

    /// <summary>The full size along each axis.</summary>
    public readonly Vector3 Size => Extents * 2f;

    /// <summary>The lowest corner.</summary>
    public readonly Vector3 Min => Center - Extents;

    /// <summary>The highest corner.</summary>
    public readonly Vector3 Max => Center + Extents;

    /// <summary>The box spanning two corners.</summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    /// <inheritdoc/>
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);

    /// <inheritdoc/>
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);

    /// <summary>Grows the box to hold a point.</summary>
    public void Encapsulate(Vector3 point)
    {
        var min = Vector3.Min(Min, point);
        var max = Vector3.Max(Max, point);
        this = FromMinMax(min, max);
    }

    /// <summary>Grows the box to hold another.</summary>
    public void Encapsulate(Bounds other)
    {
        this = FromMinMax(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));
    }

    /// <summary>True when the point lies inside or on the box.</summary>
    public readonly bool Contains(Vector3 p)
    {
        var min = Min;
        var max = Max;
        return p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;
    }

    /// <summary>True when the two boxes overlap or touch.</summary>
    public readonly bool Intersects(Bounds other)
    {
        var a0 = Min;
        var a1 = Max;
        var b0 = other.Min;
        var b1 = other.Max;
        return a0.X <= b1.X && a1.X >= b0.X && a0.Y <= b1.Y && a1.Y >= b0.Y && a0.Z <= b1.Z && a1.Z >= b0.Z;
    }

    /// <summary>Where a ray enters the box (0 when it starts inside), or false when it misses.</summary>
    public readonly bool IntersectRay(Ray ray, out float distance)
    {
        distance = 0f;
        var min = Min;
        var max = Max;
        var near = 0f;
        var far = float.PositiveInfinity;
        if (!Slab(ray.Origin.X, ray.Direction.X, min.X, max.X, ref near, ref far)
            || !Slab(ray.Origin.Y, ray.Direction.Y, min.Y, max.Y, ref near, ref far)
            || !Slab(ray.Origin.Z, ray.Direction.Z, min.Z, max.Z, ref near, ref far))
        {
            return false;
        }

        distance = near;
        return true;
    }

    /// <summary>The box that holds this one after a transform (all eight corners moved).</summary>
    public readonly Bounds Transformed(Matrix4x4 matrix)
    {
        var c = Vector3.Transform(Center, matrix);
        var e = Extents;
        // The world half size is the sum of the absolute columns of the linear part times the local half size.
        var x = (MathF.Abs(matrix.M11) * e.X) + (MathF.Abs(matrix.M21) * e.Y) + (MathF.Abs(matrix.M31) * e.Z);
        var y = (MathF.Abs(matrix.M12) * e.X) + (MathF.Abs(matrix.M22) * e.Y) + (MathF.Abs(matrix.M32) * e.Z);
        var z = (MathF.Abs(matrix.M13) * e.X) + (MathF.Abs(matrix.M23) * e.Y) + (MathF.Abs(matrix.M33) * e.Z);
        return new Bounds { Center = c, Extents = new Vector3(x, y, z) };
    }

    /// <inheritdoc/>
    public readonly bool Equals(Bounds other) => Center == other.Center && Extents == other.Extents;

    /// <inheritdoc/>
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);

    /// <inheritdoc/>
    public override readonly int GetHashCode() => HashCode.Combine(Center, Extents);

    /// <inheritdoc/>
    public override readonly string ToString() => "Bounds(centre " + Center + ", size " + Size + ")";

    private static bool Slab(float origin, float dir, float min, float max, ref float near, ref float far)
    {
        if (MathF.Abs(dir) < 1e-12f)
        {
            return origin >= min && origin <= max;
        }

        var t1 = (min - origin) / dir;
        var t2 = (max - origin) / dir;
        if (t1 > t2)
        {
            (t1, t2) = (t2, t1);
        }

        near = MathF.Max(near, t1);
        far = MathF.Min(far, t2);
        return near <= far;
    }
}
