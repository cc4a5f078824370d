using Platform.Mathx;
using Platform.Rendering;

namespace Rts.Presentation.EffectViews;

public sealed partial class ProjectileViewManager
{
    /// <summary>The look of one weapon family's shots: body shape and proportions, colours, trail and impact.</summary>
    /// <param name="Shape">Primitive shape of the body.</param>
    /// <param name="Stretch">Body length factor.</param>
    /// <param name="SizeScale">Size factor.</param>
    /// <param name="Body">Body colour.</param>
    /// <param name="Head">Nose colour; alpha 0 means no nose.</param>
    /// <param name="Trail">Trail colour; alpha 0 means no trail.</param>
    /// <param name="TrailSize">Size of a trail puff.</param>
    /// <param name="TrailSpacing">Distance between puffs; 0 leaves no trail.</param>
    /// <param name="TrailLife">Seconds a trail puff lasts.</param>
    /// <param name="Flicker">A flame-style trail of flashes and smoke.</param>
    /// <param name="Impact">Colour of the impact flash.</param>
    /// <param name="ImpactSize">Size of the impact flash.</param>
    public readonly record struct Style(PrimitiveType Shape, float Stretch, float SizeScale, Color Body, Color Head, Color Trail,
        float TrailSize, float TrailSpacing, float TrailLife, bool Flicker, Color Impact, float ImpactSize);

    /// <summary>One pooled shot model: its root, body, optional nose and pool kind.</summary>
    public sealed record View(Platform.Core.Transform Root, Platform.Core.Transform Body, MeshRenderer BodyRenderer,
        Platform.Core.Transform? Head, MeshRenderer? HeadRenderer, int Kind);
}
