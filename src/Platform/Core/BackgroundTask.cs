namespace Platform.Core;

/// <summary>One piece of work run off the main thread; the game asks whether it has finished or waits for it.</summary>
/// <remarks>The work must only touch copies of game state. A failure is logged as an error and kept in <see cref="Error"/>.</remarks>
public sealed class BackgroundTask
{
    private readonly Action work;
    private readonly Engine? engine;
    private readonly ManualResetEventSlim done = new(false);
    private int started;
    private volatile bool finished;
    private Exception? error;

    private BackgroundTask(Action work, Engine? engine)
    {
        this.work = work;
        this.engine = engine;
    }

    /// <summary>True once the work has returned or failed.</summary>
    public bool IsFinished => finished;

    /// <summary>The exception the work failed with, once finished; null when it succeeded or is still running.</summary>
    public Exception? Error => finished ? error : null;

    /// <summary>Starts the work in the background.</summary>
    public static BackgroundTask Run(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        var engine = Engine.Current;
        var task = new BackgroundTask(work, engine);
        if (engine != null)
        {
            engine.StartTask(task);
        }
        else
        {
            Task.Run(task.Execute);
        }

        return task;
    }

    /// <summary>Blocks until the work has finished. Work that has not started yet runs on the calling thread.</summary>
    public void Wait()
    {
        if (!finished)
        {
            Execute();
            done.Wait();
        }
    }

    /// <summary>Runs the work once, whichever thread gets here first.</summary>
    internal void Execute()
    {
        if (Interlocked.Exchange(ref started, 1) != 0)
        {
            return;
        }

        try
        {
            work();
        }
        catch (Exception ex)
        {
            error = ex;
            var line = "[Platform] Background task failed: " + ex;
            if (engine != null)
            {
                engine.Log.Write(LogLevel.Error, line);
            }
            else
            {
                Log.Write(LogLevel.Error, line);
            }
        }
        finally
        {
            finished = true;
            done.Set();
        }
    }
}
