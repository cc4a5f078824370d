// The profile store, the launch record and the game data cache are process-wide, as in the game: tests that use them
// must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
