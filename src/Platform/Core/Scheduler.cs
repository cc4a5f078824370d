namespace Platform.Core;

/// <summary>Work for later frames: steps that run one frame later, waits in game time, routines, and the start-up hook.</summary>
/// <remarks>
/// Due steps run every frame after the components' <c>OnFrame</c> and before <c>OnLateFrame</c>, in the order they
/// were scheduled. A step or routine given an owner is dropped when that component is destroyed. Game time stops
/// with the time scale, so a wait of game seconds lasts longer while the game runs slowly or is paused.
/// </remarks>
public static class Scheduler
{
    /// <summary>Runs the step during the next frame.</summary>
    public static void NextFrame(Action step, Component? owner = null) => Engine.Require().Schedule.AddNextFrame(step, owner);

    /// <summary>Runs the step in the first frame in which this many seconds of game time have passed.</summary>
    public static void After(float gameSeconds, Action step, Component? owner = null) => Engine.Require().Schedule.AddAfter(gameSeconds, step, owner);

    /// <summary>Starts a routine at once: it runs up to its first yield, and each yielded number is the game seconds to wait (0 or less: the next frame).</summary>
    public static ScheduledRoutine Start(IEnumerable<float> routine, Component? owner = null) => Engine.Require().Schedule.Start(routine, owner);

    /// <summary>Runs the hook once, before the first scene is built; register it before the host starts.</summary>
    public static void AtStartup(Action hook) => Engine.Require().Schedule.AddStartup(hook);
}
