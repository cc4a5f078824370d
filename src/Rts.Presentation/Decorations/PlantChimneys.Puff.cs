using System.Numerics;
using Platform.Core;
using Platform.Rendering;

namespace Rts.Presentation.Decorations;

public sealed partial class PlantChimneys
{
    /// <summary>A live smoke puff: its placement, its renderer, its age in seconds and its drift in scene units per second.</summary>
    public readonly record struct Puff(Transform Node, MeshRenderer? Renderer, float Age, Vector3 Drift);
}
