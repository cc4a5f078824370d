using Rts.Simulation.Data;

namespace Rts.Simulation.Economy;

/// <summary>Which guns a player may mount on towers: light always, heavier sizes once their research is done.</summary>
public static class TowerTurrets
{
    /// <summary>Research that allows medium turrets on towers.</summary>
    public const string MediumResearch = "res_tower_medium";

    /// <summary>Research that allows heavy turrets on towers.</summary>
    public const string LargeResearch = "res_tower_large";

    /// <summary>Light always; medium and heavy once the player has completed their research (never when the data lacks it).</summary>
    public static bool SizeAllowed(GameData data, PlayerState player, TurretSize size)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(player);
        return size switch
        {
            TurretSize.Light => true,
            TurretSize.Medium => HasCompleted(data, player, MediumResearch),
            TurretSize.Heavy => HasCompleted(data, player, LargeResearch),
            _ => false,
        };
    }

    /// <summary>A weapon the player may put on a tower: not a wildlife weapon, available and of an allowed size.</summary>
    public static bool Allowed(GameData data, PlayerState player, WeaponDef weapon)
    {
        ArgumentNullException.ThrowIfNull(weapon);
        return !weapon.Wildlife && player.IsAvailable(weapon) && SizeAllowed(data, player, weapon.Size);
    }

    /// <summary>Every allowed weapon of the game data, by turret size, then cost, then id (ordinal).</summary>
    public static List<WeaponDef> Choices(GameData data, PlayerState player)
    {
        ArgumentNullException.ThrowIfNull(data);
        var list = new List<WeaponDef>();
        foreach (WeaponDef weapon in data.Weapons.All)
        {
            if (Allowed(data, player, weapon))
                list.Add(weapon);
        }

        list.Sort(BySizeCostId);
        return list;
    }

    internal static bool HasCompleted(GameData data, PlayerState player, string researchId) =>
        data.Research.TryGet(researchId, out ResearchDef? topic) && player.HasCompleted(topic);

    private static int BySizeCostId(WeaponDef a, WeaponDef b)
    {
        int c = ((int)a.Size).CompareTo((int)b.Size);
        if (c != 0)
            return c;
        c = a.Cost.CompareTo(b.Cost);
        return c != 0 ? c : string.CompareOrdinal(a.Id, b.Id);
    }
}
