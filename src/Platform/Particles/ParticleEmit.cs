using System.Numerics;
using Platform.Mathx;

namespace Platform.Particles;

/// <summary>What one explicitly emitted particle starts with (world space).</summary>
/// <param name="Position">Where it is born.</param>
/// <param name="Velocity">Scene units per second.</param>
/// <param name="Size">Its start size (the side of its billboard), scaled over its life by the system's size curve.</param>
/// <param name="Lifetime">Seconds it lives; at least 0.0001.</param>
/// <param name="Color">Its start colour, multiplied over its life by the system's gradient.</param>
/// <param name="Rotation">Degrees its billboard is turned about the line of sight.</param>
public readonly record struct ParticleEmit(Vector3 Position, Vector3 Velocity, float Size, float Lifetime, Color Color, float Rotation = 0f);
