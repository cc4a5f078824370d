namespace SimCore.Grid;

/// <summary>
/// What a walk tells of itself: when it starts from standing, so a pass over the walkers can pass over the rest, and
/// every setting of its state, so its mover may keep a copy of its own where the passes that only ask whether it
/// walks find it without reaching into the walk.
/// </summary>
public interface IWalkWatcher
{
    /// <summary>The walk left <see cref="MoveState.Idle"/>.</summary>
    void WalkStarted();

    /// <summary>The walk's state was set to the one given (perhaps the one it had).</summary>
    void WalkStateSet(MoveState state);
}
