using System.Numerics;
using Platform.Mathx;

namespace Rts.Presentation;

/// <summary>What the selection controller shows in the scene: the selection rings of entity views and the short-lived tap markers.</summary>
public interface ISelectionViews
{
    /// <summary>Replaces the set of selected entities: exactly their views show selection rings.</summary>
    void SetSelected(IReadOnlyList<int> ids);

    /// <summary>Leaves a short-lived marker on the ground at a scene point.</summary>
    void GroundMarker(Vector3 position, Color color);
}
