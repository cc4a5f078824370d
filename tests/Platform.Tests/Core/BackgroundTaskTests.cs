/*
 * Runs actions through BackgroundTask under a headless host and checks when they finish, how a
 * failure is kept and logged, and how the host can hold them back. Wait comes before the checks
 * because a task started normally runs on its own time.
 */
using Platform.Core;

namespace Platform.Tests.Core;

public class BackgroundTaskTests
{
    [Fact]
    public void A_task_runs_in_the_background_and_waiting_sees_its_work_done()
    {
        using var host = new HeadlessHost();
        var result = 0;

        var task = BackgroundTask.Run(() => result = 42);
        task.Wait();

        Assert.True(task.IsFinished);
        Assert.Null(task.Error);
        Assert.Equal(42, result);
    }

    [Fact]
    public void A_failing_task_finishes_with_its_error_and_logs_it()
    {
        using var host = new HeadlessHost();

        var task = BackgroundTask.Run(() => throw new IOException("disk full"));
        // Wait returns normally even though the action threw; the exception is found in Error and
        // in the log.
        task.Wait();

        Assert.True(task.IsFinished);
        Assert.IsType<IOException>(task.Error);
        var line = Assert.Single(host.Logged);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.StartsWith("[Platform] Background task failed: System.IO.IOException: disk full", line.Message);
    }

    [Fact]
    public void A_held_task_stays_unfinished_until_released_or_waited_for()
    {
        using var host = new HeadlessHost { HoldBackgroundTasks = true };
        var runs = 0;

        var first = BackgroundTask.Run(() => runs++);
        var second = BackgroundTask.Run(() => runs++);
        Assert.False(first.IsFinished);
        Assert.Equal(0, runs);

        // Waiting for a held task runs that one alone and leaves the earlier one held.
        second.Wait();
        Assert.True(second.IsFinished);
        Assert.False(first.IsFinished);

        // The returned 2 includes the task that Wait already finished, yet runs ends at 2, so no
        // action ran twice.
        Assert.Equal(2, host.RunHeldBackgroundTasks());
        Assert.True(first.IsFinished);
        Assert.Equal(2, runs);
    }
}
