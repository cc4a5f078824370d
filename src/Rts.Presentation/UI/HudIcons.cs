using MobileKit.UI;
using Rts.Simulation.Data;

namespace Rts.Presentation.UI;

/// <summary>The interface's icons: packaged images "Icons/" + name, and the icons of structures, designs and research topics with their fallbacks.</summary>
public static class HudIcons
{
    /// <summary>The packaged folder of the icons.</summary>
    public const string Folder = "Icons/";

    /// <summary>The icon of that name, or null when there is none (the caller then shows no icon).</summary>
    public static Platform.UI.Sprite? Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return UiFactory.LoadSprite(Folder + name);
    }

    /// <summary>The icon of a structure type: its own by id, else its kind's, else the plain structure icon.</summary>
    public static Platform.UI.Sprite? For(StructureDef def)
    {
        ArgumentNullException.ThrowIfNull(def);
        return Get(def.Id) ?? Get(KindIcon(def)) ?? Get(IconNames.Structure);
    }

    /// <summary>The icon of a unit design: a tool unit shows its tool's job, everything else a vehicle.</summary>
    public static Platform.UI.Sprite? For(UnitTemplateDef template)
    {
        ArgumentNullException.ThrowIfNull(template);
        string name = template.ToolRef != null && template.IsToolUnit
            ? template.ToolRef.Kind switch
            {
                ToolKind.Construct => IconNames.Builders,
                ToolKind.Mine => IconNames.Production,
                ToolKind.Sense => IconNames.Watch,
                ToolKind.Repair => IconNames.Plus,
                ToolKind.Haul => IconNames.Mineral,
                _ => IconNames.Vehicle,
            }
            : IconNames.Vehicle;
        return Get(name);
    }

    /// <summary>The icon of a research topic: its own under "Research/", else the one of what it gives.</summary>
    public static Platform.UI.Sprite? For(ResearchDef topic)
    {
        ArgumentNullException.ThrowIfNull(topic);
        return Get("Research/" + topic.Id) ?? ByKind(topic);
    }

    /// <summary>The icon name of a structure type's kind; a mine shows what it digs.</summary>
    public static string KindIcon(StructureDef def)
    {
        ArgumentNullException.ThrowIfNull(def);
        if (def.Kind == StructureKind.Mine)
            return def.StoreGold > 0 ? IconNames.Gold : IconNames.Mineral;
        return KindIcon(def.Kind);
    }

    /// <summary>The icon name of a structure kind.</summary>
    public static string KindIcon(StructureKind kind) => kind switch
    {
        StructureKind.SolarPanel => IconNames.Power,
        StructureKind.Depot => IconNames.Depot,
        _ => IconNames.Structure,
    };

    /// <summary>The icon of what a topic unlocks (structures before weapons, hulls, drives and tools), else of its first upgrade.</summary>
    public static Platform.UI.Sprite? ByKind(ResearchDef topic)
    {
        ArgumentNullException.ThrowIfNull(topic);
        bool structure = false, weapon = false, hull = false, drive = false, tool = false;
        foreach (SimCore.Data.Definition unlocked in topic.UnlockRefs)
        {
            structure |= unlocked is StructureDef;
            weapon |= unlocked is WeaponDef or AmmoDef;
            hull |= unlocked is HullDef or PlatingDef;
            drive |= unlocked is DrivetrainDef;
            tool |= unlocked is ToolDef;
        }

        if (structure)
            return Get(IconNames.Structure);
        if (weapon)
            return Get(IconNames.Weapon);
        if (hull)
            return Get(IconNames.Hull);
        if (drive)
            return Get(IconNames.Speed);
        if (tool)
            return Get(IconNames.Builders);
        if (topic.Upgrades == null || topic.Upgrades.Count == 0 || topic.Upgrades[0] == null)
            return Get(IconNames.Research);
        return topic.Upgrades[0].Kind switch
        {
            UpgradeKind.WeaponDamage => Get(IconNames.Damage),
            UpgradeKind.UnitArmor or UpgradeKind.ThermalArmor => Get(IconNames.Armor),
            UpgradeKind.StructureArmor => Get(IconNames.Fortify),
            UpgradeKind.EnergyOutput => Get(IconNames.Power),
            UpgradeKind.ProductionSpeed or UpgradeKind.MiningSpeed or UpgradeKind.MinerCapacity or UpgradeKind.MineYield => Get(IconNames.Production),
            UpgradeKind.ConstructionSpeed => Get(IconNames.Construction),
            UpgradeKind.PlantSlots => Get(IconNames.PowerPlant),
            UpgradeKind.DefenseHealth => Get(IconNames.Wall) ?? Get(IconNames.Fortify),
            _ => Get(IconNames.Research),
        };
    }
}
