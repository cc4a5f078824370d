using Rts.Simulation.Economy;

namespace Rts.Presentation.UI;

public sealed partial class DesignerPanel
{
    /// <summary>The short name of a fighting range.</summary>
    public static string RangeLabel(DesignRole role) => role switch
    {
        DesignRole.ShortRange => "Short",
        DesignRole.MediumRange => "Medium",
        DesignRole.LongRange => "Long",
        _ => "Any",
    };

    /// <summary>How units of a fighting range behave, in one line.</summary>
    public static string RangeHint(DesignRole role) => role switch
    {
        DesignRole.ShortRange => "chases enemies",
        DesignRole.MediumRange => "closes in on enemies near its range",
        DesignRole.LongRange => "backs away from enemies that come close",
        _ => "holds its ground",
    };
}
