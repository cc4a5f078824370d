namespace Rts.Presentation.UI;

/// <summary>The hazard system's timing queries that the HUD's hazard line reads, all for a given simulation tick.</summary>
public interface IHazardClock
{
    /// <summary>Night has fallen on a night-cycle planet.</summary>
    bool IsNight(int tick);

    /// <summary>Ticks until night begins or ends (0 without a night cycle).</summary>
    int TicksToNightChange(int tick);

    /// <summary>A sandstorm is blowing.</summary>
    bool IsSandstorm(int tick);

    /// <summary>Ticks until the next storm begins or ends (0 when none is due).</summary>
    int TicksToStormChange(int tick);

    /// <summary>Solar output in percent.</summary>
    int SolarPercent(int tick);
}
