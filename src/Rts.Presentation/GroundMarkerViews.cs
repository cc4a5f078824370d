using System.Numerics;
using Platform.Rendering;
using Color = Platform.Mathx.Color;

namespace Rts.Presentation;

/// <summary>
/// The selection's short-lived tap markers as pooled ground discs of the shared effects; selection rings are left to
/// the entity views, which the selection controller tells itself.
/// </summary>
public sealed class GroundMarkerViews : ISelectionViews
{
    private readonly Material material;

    /// <summary>Makes the markers with the plain material they are drawn in.</summary>
    public GroundMarkerViews(Material material)
    {
        ArgumentNullException.ThrowIfNull(material);
        this.material = material;
    }

    /// <inheritdoc />
    public void SetSelected(IReadOnlyList<int> ids)
    {
    }

    /// <inheritdoc />
    public void GroundMarker(Vector3 position, Color color) => Effects.GroundMarker(position, color, material);
}
