using System.Numerics;
using Platform.Core;

namespace Platform.Physics;

/// <summary>Where a ray hit a collider.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider, int TriangleIndex)
{
    /// <summary>The transform of the object hit.</summary>
    public Transform Transform => Collider.Transform;
}
