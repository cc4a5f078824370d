namespace Platform.Core;

/// <summary>The engine's clock: frame times, game and real clocks, time scale and frame count.</summary>
internal sealed class FrameClock
{
    private float timeScale = 1f;

    public float DeltaTime { get; private set; }

    public float RealDeltaTime { get; private set; }

    public double Elapsed { get; private set; }

    public double RealElapsed { get; private set; }

    public int FrameCount { get; private set; }

    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be a finite number of at least 0.");
            }

            timeScale = value;
        }
    }

    /// <summary>Starts a frame that took the given real time; game time moves by that times the time scale.</summary>
    public void Advance(float realDeltaSeconds)
    {
        if (!(realDeltaSeconds >= 0f) || float.IsInfinity(realDeltaSeconds))
        {
            realDeltaSeconds = 0f;
        }

        RealDeltaTime = realDeltaSeconds;
        DeltaTime = realDeltaSeconds * timeScale;
        RealElapsed += realDeltaSeconds;
        Elapsed += DeltaTime;
        FrameCount++;
    }
}
