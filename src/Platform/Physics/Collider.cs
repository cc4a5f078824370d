using Platform.Core;
using Platform.Mathx;

namespace Platform.Physics;

/// <summary>Something rays can hit; its object's render layer is its layer for ray masks.</summary>
public abstract class Collider : Component, Rendering.IRegistryMember
{
    int Rendering.IRegistryMember.RegistryIndex { get; set; } = -1;

    /// <summary>The collider's box in world space.</summary>
    public abstract Bounds WorldBounds { get; }

    /// <summary>The nearest hit of a world ray within the distance, if any.</summary>
    public abstract bool Raycast(Ray ray, float maxDistance, out RaycastHit hit);

    /// <inheritdoc/>
    protected override void OnEnable() => SceneObject.Engine.Physics.Colliders.Add(this);

    /// <inheritdoc/>
    protected override void OnDisable() => SceneObject.Engine.Physics.Colliders.Remove(this);
}
