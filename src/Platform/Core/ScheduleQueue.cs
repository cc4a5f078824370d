/*
 * Holds steps and routines in one list, each stamped with the frame it was added in. RunDue moves
 * the due entries out of that list and runs them in the order they were added; a routine is queued
 * again by Advance after each yield. Start-up hooks sit in a list of their own. Exceptions from
 * steps, hooks and routine steps go to the engine's ReportFailure.
 */
namespace Platform.Core;

/// <summary>The engine's scheduled steps, waits and routines, run once per frame after the frame callbacks.</summary>
internal sealed class ScheduleQueue
{
    private readonly Engine engine;
    private readonly List<Entry> entries = new();
    /// <summary>
    /// Filled and emptied by RunDue, so callbacks can add to entries while this list is being
    /// walked.
    /// </summary>
    private readonly List<Entry> running = new();
    private readonly List<Action> startupHooks = new();
    private bool startupDone;

    public ScheduleQueue(Engine engine)
    {
        this.engine = engine;
    }

    public int Count => entries.Count;

    public void AddNextFrame(Action step, Component? owner)
    {
        ArgumentNullException.ThrowIfNull(step);
        // Negative infinity passes any time test, so only the frame test delays the step, even
        // while game time stands still.
        entries.Add(new Entry(engine.Clock.FrameCount, double.NegativeInfinity, step, null, owner));
    }

    public void AddAfter(float gameSeconds, Action step, Component? owner)
    {
        ArgumentNullException.ThrowIfNull(step);
        // A NaN due time would fail every comparison, and the entry would never run.
        if (float.IsNaN(gameSeconds))
        {
            throw new ArgumentOutOfRangeException(nameof(gameSeconds), gameSeconds, "A wait needs a number of seconds.");
        }

        // Negative waits count as 0, which still means a later frame. With Elapsed at 10, a wait
        // of 2.5 is due at 12.5.
        entries.Add(new Entry(engine.Clock.FrameCount, engine.Clock.Elapsed + Math.Max(0f, gameSeconds), step, null, owner));
    }

    public ScheduledRoutine Start(IEnumerable<float> routine, Component? owner)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var handle = new ScheduledRoutine(routine.GetEnumerator(), owner);
        // The first step runs inside this call, so the returned handle may already have stopped.
        Advance(handle);
        return handle;
    }

    public void AddStartup(Action hook)
    {
        ArgumentNullException.ThrowIfNull(hook);
        if (startupDone)
        {
            throw new InvalidOperationException("The first scene is already built: start-up hooks must be registered before the host starts.");
        }

        startupHooks.Add(hook);
    }

    /// <summary>Runs the start-up hooks once, before the first scene is built.</summary>
    public void RunStartupHooks()
    {
        if (startupDone)
        {
            return;
        }

        // Set before the loop, so a hook that calls AddStartup gets an exception instead of
        // changing the list being walked.
        startupDone = true;
        foreach (var hook in startupHooks)
        {
            Invoke(hook, "A start-up hook");
        }

        startupHooks.Clear();
    }

    /// <summary>Runs what is due this frame; work scheduled meanwhile waits for a later frame.</summary>
    public void RunDue()
    {
        if (entries.Count == 0)
        {
            return;
        }

        var frame = engine.Clock.FrameCount;
        var now = engine.Clock.Elapsed;
        running.Clear();
        var keep = 0;
        // Closes the gaps in place, keeping the order: with A, B, C and only B due, C moves to
        // index 1 and the last slot is cut off.
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            // Dropped entries leave at once, without waiting for their due time.
            if (e.IsDue(frame, now) || e.IsDropped)
            {
                running.Add(e);
            }
            else
            {
                entries[keep++] = e;
            }
        }

        entries.RemoveRange(keep, entries.Count - keep);
        foreach (var e in running)
        {
            // Checked again because an entry run earlier in this pass may have destroyed the owner
            // or stopped the routine.
            if (e.IsDropped)
            {
                e.Routine?.Stop();
                continue;
            }

            if (e.Routine != null)
            {
                Advance(e.Routine);
            }
            else
            {
                Invoke(e.Step!, "A scheduled step");
            }
        }

        running.Clear();
    }

    private void Advance(ScheduledRoutine routine)
    {
        if (!routine.IsRunning)
        {
            return;
        }

        bool more;
        try
        {
            more = routine.Steps.MoveNext();
        }
        catch (Exception ex)
        {
            routine.Stop();
            engine.ReportFailure("A scheduled routine", ex);
            return;
        }

        // The step just run may have stopped its own routine, which then must not be queued again.
        if (!more || !routine.IsRunning)
        {
            routine.Stop();
            return;
        }

        var wait = routine.Steps.Current;
        // Counted from now, not from the previous due time: a step due at 3.5 but run at 3.52 that
        // yields 0.5 is next due at 4.02.
        var due = wait > 0f ? engine.Clock.Elapsed + wait : double.NegativeInfinity;
        entries.Add(new Entry(engine.Clock.FrameCount, due, null, routine, routine.Owner));
    }

    private void Invoke(Action step, string what)
    {
        try
        {
            step();
        }
        catch (Exception ex)
        {
            engine.ReportFailure(what, ex);
        }
    }

    private readonly record struct Entry(int Frame, double Due, Action? Step, ScheduledRoutine? Routine, Component? Owner)
    {
        public bool IsDropped => (Owner != null && Owner.IsDestroyed) || (Routine != null && !Routine.IsRunning);

        // Never in the frame it was scheduled in, and only once its game time has come.
        public bool IsDue(int frame, double now) => frame > Frame && now >= Due;
    }
}
