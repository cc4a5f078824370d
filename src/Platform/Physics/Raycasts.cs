using Platform.Core;
using Platform.Mathx;

namespace Platform.Physics;

/// <summary>Ray casts against the enabled colliders of the running scene.</summary>
public static class Raycasts
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = -1;

    /// <summary>The nearest hit along the ray within the distance, on the layers of the mask.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        hit = default;
        if (ray.Direction == System.Numerics.Vector3.Zero || !(maxDistance >= 0f))
        {
            return false;
        }

        var found = false;
        var best = maxDistance;
        foreach (var collider in Engine.Require().Physics.Colliders)
        {
            if ((layerMask & (1 << collider.SceneObject.Layer)) == 0)
            {
                continue;
            }

            // The box test is cheap; only colliders whose box is entered before the best hit so far are tested closely.
            if (!collider.WorldBounds.IntersectRay(ray, out var enter) || enter > best)
            {
                continue;
            }

            if (collider.Raycast(ray, best, out var candidate) && candidate.Distance <= best)
            {
                best = candidate.Distance;
                hit = candidate;
                found = true;
            }
        }

        return found;
    }
}
