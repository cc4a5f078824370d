namespace Platform.Core;

/// <summary>A routine started by <see cref="Scheduler.Start"/>: whether it still runs, and a way to stop it.</summary>
public sealed class ScheduledRoutine
{
    internal ScheduledRoutine(IEnumerator<float> steps, Component? owner)
    {
        Steps = steps;
        Owner = owner;
    }

    /// <summary>True until the routine ends, is stopped, fails, or its owner is destroyed.</summary>
    public bool IsRunning { get; internal set; } = true;

    internal IEnumerator<float> Steps { get; }

    internal Component? Owner { get; }

    /// <summary>Stops the routine before its next step.</summary>
    public void Stop()
    {
        if (IsRunning)
        {
            IsRunning = false;
            Steps.Dispose();
        }
    }
}
