using System.Numerics;

namespace Rts.Presentation;

public sealed partial class KitModels
{
    /// <summary>One mesh placement of a catalogue model: which kit mesh, its slot in the footprint and how it stacks.</summary>
    public sealed class Part
    {
        public string Mesh = "";
        public Vector3 Offset;
        public Vector3 Size;
        public float Squash = 1f;
        public float Yaw;
        public bool OnTop;
        public bool Windows;
        public bool Turret;
        public bool OnAxis;
        public bool Filled;
        public bool Block;
        public bool TurretPart;
        public bool WithPrevious;
    }
}
