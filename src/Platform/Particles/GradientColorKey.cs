using Platform.Mathx;

namespace Platform.Particles;

/// <summary>A colour of a <see cref="ParticleGradient"/> at a fraction of the particle's life.</summary>
public readonly record struct GradientColorKey(float Time, Color Color);
