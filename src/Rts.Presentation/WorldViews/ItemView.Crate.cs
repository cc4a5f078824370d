using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;

namespace Rts.Presentation.WorldViews;

public sealed partial class ItemView
{
    /// <summary>A crate shown on the ground: its root, the moving box, the pulsing band, the label and the rarity colour.</summary>
    public sealed record Crate(Transform Root, Transform Box, MeshRenderer Glow, WorldLabel Label, Color Color);
}
