using System.Numerics;
using Platform.Rendering;
using Rts.Presentation.EffectViews;
using Color = Platform.Mathx.Color;

namespace Rts.Presentation;

/// <summary>
/// The selection's short-lived tap markers as pooled ground discs of the shared effects; selection rings are left to
/// the entity views, which the selection controller tells itself.
/// </summary>
public sealed class GroundMarkerViews : ISelectionViews
{
    private readonly Material material;
    private readonly Func<Effects?> match;
    private Effects? own;

    /// <summary>Makes the markers with the plain material they are drawn in, from effects of their own.</summary>
    public GroundMarkerViews(Material material)
        : this(material, static () => null)
    {
    }

    /// <summary>Makes the markers with their material, from the effects of the match on show once there is one.</summary>
    public GroundMarkerViews(Material material, Func<Effects?> matchEffects)
    {
        ArgumentNullException.ThrowIfNull(material);
        ArgumentNullException.ThrowIfNull(matchEffects);
        this.material = material;
        match = matchEffects;
    }

    /// <inheritdoc />
    public void SetSelected(IReadOnlyList<int> ids)
    {
    }

    /// <inheritdoc />
    public void GroundMarker(Vector3 position, Color color) =>
        (match() ?? (own ??= new Effects())).GroundMarker(position, color, material);
}
