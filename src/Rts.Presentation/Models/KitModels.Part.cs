using System.Numerics;

namespace Rts.Presentation.Models;

public sealed partial class KitModels
{
    /// <summary>One mesh placement of a catalogue model: which kit mesh, its slot in the footprint and how it stacks.</summary>
    public sealed record Part
    {
        public string Mesh { get; init; } = "";
        public Vector3 Offset { get; init; }
        public Vector3 Size { get; init; }
        public float Squash { get; init; } = 1f;
        public float Yaw { get; init; }
        public bool OnTop { get; init; }
        public bool Windows { get; init; }
        public bool Turret { get; init; }
        public bool OnAxis { get; init; }
        public bool Filled { get; init; }
        public bool Block { get; init; }
        public bool TurretPart { get; init; }
        public bool WithPrevious { get; init; }
    }
}
