namespace SimCore.Grid;

/// <summary>What a walk tells when it starts from standing, so a pass over the walkers can pass over the rest.</summary>
public interface IWalkWatcher
{
    /// <summary>The walk left <see cref="MoveState.Idle"/>.</summary>
    void WalkStarted();
}
