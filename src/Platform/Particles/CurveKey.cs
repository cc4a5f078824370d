namespace Platform.Particles;

/// <summary>One key of a <see cref="ParticleCurve"/>: a value at a time of the particle's life, with the slopes leaving and reaching it.</summary>
/// <param name="Time">Fraction of the life, 0..1.</param>
/// <param name="Value">The curve's value there.</param>
/// <param name="InSlope">Slope arriving at the key (value per unit of time).</param>
/// <param name="OutSlope">Slope leaving the key.</param>
public readonly record struct CurveKey(float Time, float Value, float InSlope = float.NaN, float OutSlope = float.NaN);
