using Rts.Simulation.Data;

namespace Rts.Simulation.Economy;

/// <summary>The fighting range class that a design's weapons give it.</summary>
public static class DesignRoles
{
    /// <summary>Longest reach, tiles, of a short-range design.</summary>
    public const int ShortRangeMaxTiles = 6;

    /// <summary>Longest reach, tiles, of a medium-range design.</summary>
    public const int MediumRangeMaxTiles = 10;

    /// <summary>Builder for a tool unit; otherwise the class of its longest-reaching weapon.</summary>
    public static DesignRole Of(UnitTemplateDef design)
    {
        if (design.IsToolUnit)
            return DesignRole.Builder;
        // An index loop: the stances ask this for idle armed units every few ticks, without allocating.
        int range = 0;
        IReadOnlyList<WeaponDef> weapons = design.WeaponRefs;
        for (int i = 0; i < weapons.Count; i++)
            range = Math.Max(range, weapons[i].RangeSubunits);
        if (range == 0)
            return DesignRole.AnyRange;
        if (range <= ShortRangeMaxTiles * 256)
            return DesignRole.ShortRange;
        return range <= MediumRangeMaxTiles * 256 ? DesignRole.MediumRange : DesignRole.LongRange;
    }

    /// <summary>Display name of a range class.</summary>
    public static string Name(DesignRole role) => role switch
    {
        DesignRole.Builder => "Builders",
        DesignRole.ShortRange => "Short range",
        DesignRole.MediumRange => "Medium range",
        DesignRole.LongRange => "Long range",
        _ => "Any range",
    };
}
