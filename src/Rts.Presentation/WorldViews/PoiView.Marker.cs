using Platform.Core;

namespace Rts.Presentation.WorldViews;

public sealed partial class PoiView
{
    /// <summary>A shown point: its root, its label and the text last set on it.</summary>
    public sealed class Marker(Transform root, WorldLabel label)
    {
        public Transform Root { get; } = root;

        public WorldLabel Label { get; } = label;

        public string? Text { get; set; }

        public int ClaimedBy { get; set; } = -1;

        public int Claimer { get; set; } = -1;

        public int ClaimTicks { get; set; }
    }
}
