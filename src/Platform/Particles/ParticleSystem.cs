using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;

namespace Platform.Particles;

/// <summary>A CPU particle system: particles come only from explicit emits, live in world space and are drawn as camera-facing billboards.</summary>
/// <remarks>
/// The particle buffer is made once, at the system's fixed maximum; an emit into a full system adds nothing, and dead
/// particles give their slot to the last live one, so a running system never allocates. Particles age with the
/// scaled game time, on screen or not.
/// </remarks>
public sealed class ParticleSystem : Component, IRegistryMember
{
    /// <summary>Downward acceleration that a gravity factor of 1 gives, scene units per second squared.</summary>
    public const float Gravity = 9.81f;

    private Particle[] particles = new Particle[256];
    private int count;
    private int maxParticles = 256;
    private int columns = 1;
    private int rows = 1;

    /// <summary>Most live particles; an emit beyond it adds nothing. Changing it clears the system.</summary>
    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            maxParticles = value;
            particles = new Particle[value];
            count = 0;
        }
    }

    /// <summary>Live particles now.</summary>
    public int Count => count;

    /// <summary>Whether emits are taken (a stopped system lets its live particles finish).</summary>
    public bool IsEmitting { get; private set; } = true;

    /// <summary>Gravity factor: 1 pulls down at <see cref="Gravity"/>, a negative factor lifts.</summary>
    public float GravityFactor { get; set; }

    /// <summary>Start size factor over the life; null keeps the start size.</summary>
    public ParticleCurve? SizeOverLifetime { get; set; }

    /// <summary>Colour factor over the life; null keeps the start colour.</summary>
    public ParticleGradient? ColorOverLifetime { get; set; }

    /// <summary>The material the billboards are drawn with; without one nothing is drawn.</summary>
    public Material? Material { get; set; }

    /// <summary>Flipbook frame (0..1 of the sheet) over the life; used when the sheet has more than one tile.</summary>
    public ParticleCurve FrameOverLifetime { get; set; } = ParticleCurve.Linear(0f, 1f);

    /// <summary>Tiles across the flipbook sheet.</summary>
    public int FlipbookColumns => columns;

    /// <summary>Tiles down the flipbook sheet.</summary>
    public int FlipbookRows => rows;

    /// <summary>True to draw far particles before near ones (needed for soft-edged sheets that overlap).</summary>
    public bool SortByDistance { get; set; }

    int IRegistryMember.RegistryIndex { get; set; } = -1;

    /// <summary>Draws the billboards from a sheet of columns × rows frames, read left to right from the top row.</summary>
    public void SetFlipbook(int columns, int rows)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(columns, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(rows, 1);
        this.columns = columns;
        this.rows = rows;
    }

    /// <summary>Adds one particle; false when the system is full or stopped.</summary>
    public bool Emit(in ParticleEmit emit)
    {
        if (!IsEmitting || count >= maxParticles)
        {
            return false;
        }

        ref var p = ref particles[count++];
        p.Position = emit.Position;
        p.Velocity = emit.Velocity;
        p.StartSize = emit.Size;
        p.StartColor = emit.Color;
        p.Rotation = emit.Rotation;
        p.Age = 0f;
        // A lifetime that is not a finite number would never end and hold its slot for good.
        p.Lifetime = float.IsFinite(emit.Lifetime) ? MathF.Max(emit.Lifetime, 0.0001f) : 0.0001f;
        return true;
    }

    /// <summary>Takes emits again.</summary>
    public void Play() => IsEmitting = true;

    /// <summary>Stops taking emits; live particles finish their lives.</summary>
    public void Stop() => IsEmitting = false;

    /// <summary>Removes every live particle.</summary>
    public void Clear() => count = 0;

    /// <summary>A live particle by index (0..Count − 1; the order changes as particles die).</summary>
    public ref readonly Particle GetParticle(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, count);
        return ref particles[index];
    }

    /// <summary>A particle's size now: start size times the size curve.</summary>
    public float SizeOf(in Particle p) => p.StartSize * (SizeOverLifetime?.Evaluate(p.LifeFraction) ?? 1f);

    /// <summary>A particle's colour now: start colour times the gradient.</summary>
    public Color ColorOf(in Particle p) => ColorOverLifetime is { } g ? p.StartColor * g.Evaluate(p.LifeFraction) : p.StartColor;

    /// <summary>A particle's flipbook frame now, 0 .. columns × rows − 1.</summary>
    public int FrameOf(in Particle p)
    {
        var frames = columns * rows;
        if (frames <= 1)
        {
            return 0;
        }

        var f = (int)MathF.Floor(Math.Clamp(FrameOverLifetime.Evaluate(p.LifeFraction), 0f, 1f) * frames);
        return Math.Clamp(f, 0, frames - 1);
    }

    /// <summary>Ages and moves every particle by a time step; particles at the end of their life go.</summary>
    public void Simulate(float seconds)
    {
        if (seconds <= 0f)
        {
            return;
        }

        var fall = new Vector3(0f, -Gravity * GravityFactor * seconds, 0f);
        var i = 0;
        while (i < count)
        {
            ref var p = ref particles[i];
            p.Age += seconds;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }

            p.Velocity += fall;
            p.Position += p.Velocity * seconds;
            i++;
        }
    }

    internal Particle[] Buffer => particles;

    /// <inheritdoc/>
    protected override void OnFrame() => Simulate(Time.DeltaTime);

    /// <inheritdoc/>
    protected override void OnEnable() => SceneObject.Engine.Render.ParticleSystems.Add(this);

    /// <inheritdoc/>
    protected override void OnDisable() => SceneObject.Engine.Render.ParticleSystems.Remove(this);
}
