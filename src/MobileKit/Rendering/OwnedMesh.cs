using Platform.Core;
using Platform.Rendering;

namespace MobileKit.Rendering;

/// <summary>Frees a generated mesh together with the object that shows it.</summary>
public sealed class OwnedMesh : Component
{
    /// <summary>The mesh freed with the object.</summary>
    public Mesh? Mesh { get; set; }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        Mesh?.Destroy();
        Mesh = null;
    }
}
