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
        return Get(def.Id) ?? Get(KindIcon(def)) ?? Get("structure");
    }

    /// <summary>The icon of a unit design: a tool unit shows its tool's job, everything else a vehicle.</summary>
    public static Platform.UI.Sprite? For(UnitTemplateDef template)
    {
        ArgumentNullException.ThrowIfNull(template);
        string name = template.ToolRef != null && template.IsToolUnit
            ? template.ToolRef.Kind switch
            {
                ToolKind.Construct => "builders",
                ToolKind.Mine => "production",
                ToolKind.Sense => "watch",
                ToolKind.Repair => "plus",
                ToolKind.Haul => "mineral",
                _ => "vehicle",
            }
            : "vehicle";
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
            return def.StoreGold > 0 ? "gold" : "mineral";
        return KindIcon(def.Kind);
    }

    /// <summary>The icon name of a structure kind.</summary>
    public static string KindIcon(StructureKind kind) => kind switch
    {
        StructureKind.SolarPanel => "power",
        StructureKind.Depot => "depot",
        _ => "structure",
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
            return Get("structure");
        if (weapon)
            return Get("weapon");
        if (hull)
            return Get("hull");
        if (drive)
            return Get("speed");
        if (tool)
            return Get("builders");
        if (topic.Upgrades == null || topic.Upgrades.Count == 0 || topic.Upgrades[0] == null)
            return Get("research");
        return topic.Upgrades[0].Kind switch
        {
            UpgradeKind.WeaponDamage => Get("damage"),
            UpgradeKind.UnitArmor or UpgradeKind.ThermalArmor => Get("armor"),
            UpgradeKind.StructureArmor => Get("fortify"),
            UpgradeKind.EnergyOutput => Get("power"),
            UpgradeKind.ProductionSpeed or UpgradeKind.MiningSpeed or UpgradeKind.MinerCapacity or UpgradeKind.MineYield => Get("production"),
            UpgradeKind.ConstructionSpeed => Get("construction"),
            UpgradeKind.PlantSlots => Get("power_plant"),
            UpgradeKind.DefenseHealth => Get("wall") ?? Get("fortify"),
            _ => Get("research"),
        };
    }
}
