using System.Numerics;
using Platform.Mathx;

namespace Platform.Particles;

/// <summary>One live particle of a <see cref="ParticleSystem"/>.</summary>
public struct Particle
{
    /// <summary>World position.</summary>
    public Vector3 Position;

    /// <summary>World velocity, scene units per second.</summary>
    public Vector3 Velocity;

    /// <summary>Size at birth.</summary>
    public float StartSize;

    /// <summary>Colour at birth.</summary>
    public Color StartColor;

    /// <summary>Billboard turn about the line of sight, degrees.</summary>
    public float Rotation;

    /// <summary>Seconds since birth.</summary>
    public float Age;

    /// <summary>Seconds it lives.</summary>
    public float Lifetime;

    /// <summary>Fraction of its life gone, 0..1.</summary>
    public readonly float LifeFraction => Math.Clamp(Age / Lifetime, 0f, 1f);
}
