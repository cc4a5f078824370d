namespace Platform.Physics;

/// <summary>The enabled colliders of an engine.</summary>
internal sealed class PhysicsWorld
{
    public Rendering.RegistryList<Collider> Colliders { get; } = new();
}
