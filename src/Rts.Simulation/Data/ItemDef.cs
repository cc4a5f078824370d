using System.Globalization;
using Rts.Simulation.Core;
using SimCore;

namespace Rts.Simulation.Data;

/// <summary>An item a unit can carry on its turret or its hull, with its bonuses converted to the rules' units.</summary>
public class ItemDef : RtsDefinition
{
    /// <summary>The strongest fire-rate bonus an item may give, percent.</summary>
    public const int MaxFireRatePercent = 80;

    public ItemRarity Rarity = ItemRarity.Common;

    /// <summary>The bonuses; all of one slot, each kind at most once.</summary>
    public List<ItemBonus> Bonuses = new();

    public int DamagePercent { get; private set; }
    public int FireRatePercent { get; private set; }
    public int RangeSubunits { get; private set; }
    public int AccuracyPoints { get; private set; }
    public int PenetrationPercent { get; private set; }
    public int SplashSubunits { get; private set; }
    public int Armor { get; private set; }
    public int MaxHealthPercent { get; private set; }

    /// <summary>Self-repair in tenths of a percent of full health per second.</summary>
    public int RepairTenthsPercentPerSecond { get; private set; }

    public int SpeedPercent { get; private set; }
    public int TurnPercent { get; private set; }
    public int SightSubunits { get; private set; }

    /// <summary>1 or 2: how much rough terrain stops slowing the unit.</summary>
    public int TerrainProof { get; private set; }

    public int AuraDamagePercent { get; private set; }
    public int AuraRangeSubunits { get; private set; }

    /// <summary>The kind of the first bonus; it decides the slot.</summary>
    public ItemBonusKind MainKind => Bonuses is { Count: > 0 } && Bonuses[0] != null ? Bonuses[0].Kind : ItemBonusKind.Damage;

    public ItemSlot Slot => SlotOf(MainKind);

    /// <summary>The item lends its damage bonus to nearby units of its owner.</summary>
    public bool IsCommand => AuraDamagePercent > 0;

    /// <summary>Armour through terrain proofing are hull bonuses; weapon bonuses and the command aura go on the turret.</summary>
    public static ItemSlot SlotOf(ItemBonusKind kind) =>
        kind is >= ItemBonusKind.Armor and <= ItemBonusKind.TerrainProof ? ItemSlot.Hull : ItemSlot.Turret;

    protected override void Validate(List<string> errors)
    {
        Require(Bonuses != null && Bonuses.Count > 0, "needs at least one bonus.", errors);

        // An item without a bonus list has nothing more worth checking.
        if (Bonuses == null)
            return;
        ItemSlot slot = Slot;
        var seen = new HashSet<ItemBonusKind>();
        foreach (ItemBonus bonus in Bonuses)
        {
            Require(bonus != null && bonus.Amount > 0, "every bonus needs an amount above 0.", errors);
            if (bonus == null)
                continue;
            string kind = bonus.Kind.ToString();
            Require(seen.Add(bonus.Kind), string.Format(CultureInfo.InvariantCulture, "has two {0} bonuses.", kind), errors);
            Require(SlotOf(bonus.Kind) == slot,
                string.Format(CultureInfo.InvariantCulture, "mixes turret and hull bonuses ({0}).", kind), errors);
            if (bonus.Kind == ItemBonusKind.CommandAura)
                Require(bonus.RangeTiles > 0, "a command aura needs rangeTiles above 0.", errors);
            if (bonus.Kind == ItemBonusKind.TerrainProof)
                Require(bonus.Amount is 1 or 2, "terrainProof is 1 or 2.", errors);
        }

        Require(!Wildlife, "items aren't wildlife.", errors);
    }

    protected override void Resolve(GameData data, List<string> errors)
    {
        if (Bonuses == null)
            return;
        foreach (ItemBonus bonus in Bonuses)
        {
            if (bonus == null)
                continue;
            decimal amount = bonus.Amount;
            switch (bonus.Kind)
            {
                case ItemBonusKind.Damage:
                    DamagePercent = IntMath.RoundToInt(amount);
                    break;
                case ItemBonusKind.FireRate:
                    FireRatePercent = Math.Min(MaxFireRatePercent, IntMath.RoundToInt(amount));
                    break;
                case ItemBonusKind.Range:
                    RangeSubunits = SimConstants.TilesToSubunits(amount);
                    break;
                case ItemBonusKind.Accuracy:
                    AccuracyPoints = IntMath.RoundToInt(amount);
                    break;
                case ItemBonusKind.Penetration:
                    PenetrationPercent = IntMath.RoundToInt(amount);
                    break;
                case ItemBonusKind.Splash:
                    SplashSubunits = SimConstants.TilesToSubunits(amount);
                    break;
                case ItemBonusKind.Armor:
                    Armor = IntMath.RoundToInt(amount);
                    break;
                case ItemBonusKind.MaxHealth:
                    MaxHealthPercent = IntMath.RoundToInt(amount);
                    break;
                case ItemBonusKind.SelfRepair:
                    RepairTenthsPercentPerSecond = IntMath.RoundToInt(amount * 10);
                    break;
                case ItemBonusKind.Speed:
                    SpeedPercent = IntMath.RoundToInt(amount);
                    break;
                case ItemBonusKind.Turning:
                    TurnPercent = IntMath.RoundToInt(amount);
                    break;
                case ItemBonusKind.Sight:
                    SightSubunits = SimConstants.TilesToSubunits(amount);
                    break;
                case ItemBonusKind.TerrainProof:
                    TerrainProof = IntMath.RoundToInt(amount);
                    break;
                case ItemBonusKind.CommandAura:
                    AuraDamagePercent = IntMath.RoundToInt(amount);
                    AuraRangeSubunits = SimConstants.TilesToSubunits(bonus.RangeTiles);
                    break;
            }
        }
    }
}
