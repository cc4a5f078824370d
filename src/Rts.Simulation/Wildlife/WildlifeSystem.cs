namespace Rts.Simulation.Wildlife;

/// <summary>The wild creatures' behaviour around their homes. A match without creatures gives it nothing to do.</summary>
public sealed class WildlifeSystem
{
}
