namespace Platform.Particles;

/// <summary>An opacity of a <see cref="ParticleGradient"/> at a fraction of the particle's life.</summary>
public readonly record struct GradientAlphaKey(float Time, float Alpha);
