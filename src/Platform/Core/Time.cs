namespace Platform.Core;

/// <summary>Frame time of the running engine: scaled game time for effects and the simulation, real time for timers that run through pauses.</summary>
public static class Time
{
    /// <summary>Game time of the current frame in seconds: the real frame time times <see cref="TimeScale"/>.</summary>
    public static float DeltaTime => Engine.Require().Clock.DeltaTime;

    /// <summary>Real (unscaled) duration of the current frame in seconds.</summary>
    public static float RealDeltaTime => Engine.Require().Clock.RealDeltaTime;

    /// <summary>Game seconds since the engine started.</summary>
    public static double Elapsed => Engine.Require().Clock.Elapsed;

    /// <summary>Real seconds since the engine started.</summary>
    public static double RealElapsed => Engine.Require().Clock.RealElapsed;

    /// <summary>Factor from real to game time (0 stops game time); never negative.</summary>
    public static float TimeScale
    {
        get => Engine.Require().Clock.TimeScale;
        set => Engine.Require().Clock.TimeScale = value;
    }

    /// <summary>Number of the current frame: 1 during the first frame.</summary>
    public static int FrameCount => Engine.Require().Clock.FrameCount;
}
