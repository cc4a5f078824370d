using System.Numerics;
using Platform.Mathx;

namespace Rts.Presentation.Tests.TestSupport;

/// <summary>Selection rings and tap markers that only note what they were asked to show.</summary>
public sealed class SelectionTestViews : ISelectionViews
{
    public List<int> Ringed { get; } = new();

    public List<(Vector3 Position, Color Color)> Markers { get; } = new();

    public void SetSelected(IReadOnlyList<int> ids)
    {
        Ringed.Clear();
        Ringed.AddRange(ids);
    }

    public void GroundMarker(Vector3 position, Color color) => Markers.Add((position, color));

    public Color LastMarker => Markers[^1].Color;
}
