namespace Rts.Simulation.Data;

/// <summary>How a tower or wall height changes its base definition, each value in percent of the base.</summary>
public readonly record struct HeightEffects(int HealthPercent, int BuildWorkPercent, int CostPercent, int RangePercent,
    int ReloadPercent);
