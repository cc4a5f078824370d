using System.Numerics;

namespace Platform.Rendering;

/// <summary>One piece of a mesh merge: a mesh, the matrix that places it, and which sub-mesh (−1: all).</summary>
public readonly record struct CombineInstance(Mesh Mesh, Matrix4x4 Transform, int SubMesh = -1);
