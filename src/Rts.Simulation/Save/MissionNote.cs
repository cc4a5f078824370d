namespace Rts.Simulation.Save;

/// <summary>A line about how a mission was set up, for the game's log; a warning says something went less well than asked.</summary>
public readonly record struct MissionNote(string Text, bool IsWarning = false);
