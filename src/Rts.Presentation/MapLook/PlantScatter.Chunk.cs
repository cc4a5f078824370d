using System.Numerics;
using Platform.Core;
using Platform.Rendering;

namespace Rts.Presentation.MapLook;

public sealed partial class PlantScatter
{
    /// <summary>One plant: its tile (row-major index), its part's mesh, its full placement and whether it floats on water.</summary>
    public readonly record struct Placement(int Tile, Mesh Mesh, Matrix4x4 Matrix, bool OnWater);

    /// <summary>The plants of one 16 × 16 tile chunk that share a material, with their lit and dark merged meshes.</summary>
    internal sealed class Chunk
    {
        public Chunk(int index, Material material)
        {
            Index = index;
            Material = material;
        }

        /// <summary>The chunk's index, row-major over the chunks of the map.</summary>
        public int Index { get; }

        public Material Material { get; }

        public List<Placement> Placements { get; } = new();

        public bool[] Shown { get; set; } = Array.Empty<bool>();

        public bool[] Dark { get; set; } = Array.Empty<bool>();

        public SceneObject Object { get; set; } = null!;

        public MeshRenderer? Filter { get; set; }

        public MeshRenderer? DarkFilter { get; set; }

        public Mesh? Mesh { get; set; }

        public Mesh? DarkMesh { get; set; }
    }
}
