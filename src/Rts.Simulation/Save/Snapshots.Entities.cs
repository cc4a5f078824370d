/*
 * Rebuilds one saved entity as a live unit, structure or piece of scenery, and reads saved order
 * lists back. RestoreEntity picks the builder by the detail record present, checks the result
 * against the map and then applies the state common to all kinds. It only returns the entity;
 * Rebuild registers it with the simulation under its saved id. A refusal leaves as an exception,
 * and Restore then drops the whole simulation.
 */
using System.Globalization;
using Rts.Simulation.Combat;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using SimCore;
using SimCore.Grid;

namespace Rts.Simulation.Save;

public static partial class Snapshots
{
    private static Entity RestoreEntity(Resolver resolver, EntitySave saved)
    {
        // The first record present decides, in the order unit, structure, scenery; an entity with
        // none of them is refused.
        Entity entity = saved.Unit != null ? RestoreUnit(resolver, saved, saved.Unit)
            : saved.Structure != null ? RestoreStructure(resolver, saved, saved.Structure)
            : saved.Scenery != null ? RestoreScenery(resolver, saved.Scenery)
            : throw new SnapshotException(string.Format(CultureInfo.InvariantCulture, "entity {0} has no details.", saved.Id));

        // Everything on the map is looked up by tile; a place off the map would be read outside the grids.
        bool onMap = resolver.Sim.Map.Contains(saved.Position) && entity switch
        {
            Structure s => resolver.Sim.Map.InBounds(s.Origin, s.Def.Width, s.Def.Depth),
            Scenery s => resolver.Sim.Map.InBounds(s.Origin, s.Def.Width, s.Def.Depth),
            _ => true,
        };
        if (!onMap)
            throw new SnapshotException(string.Format(CultureInfo.InvariantCulture, "entity {0} lies outside the map.", saved.Id));

        entity.Position = saved.Position;
        entity.PreviousPosition = saved.Position;
        entity.RestoreSaved(saved, resolver);

        // Files of earlier versions kept no health for burnable scenery such as trees.
        if (entity is Scenery { Def: { Flammable: true, Health: >= 1 } def } && saved.MaxHealth <= 0)
        {
            // With a saved maximum of 0 and a definition health of 40, the scenery comes back at
            // 40 of 40.
            entity.Health = def.Health;
            entity.MaxHealth = def.Health;
        }

        return entity;
    }

    private static Unit RestoreUnit(Resolver resolver, EntitySave entity, UnitSave saved)
    {
        var unit = new Unit(resolver.Template(saved.Template), entity.Owner, entity.Position, saved.Facing);
        unit.RestoreSaved(saved, resolver);
        foreach (IUnitPart part in unit.Parts)
            part.Restore(saved, unit, resolver);

        // Saved weapons carry over by position, so the counts must match. A missing list counts as
        // zero and fits only an unarmed unit.
        List<WeaponSave> weapons = Listed(saved.Weapons, "Weapons");
        if (unit.Weapons.Count != weapons.Count)
        {
            throw new SnapshotException(string.Format(CultureInfo.InvariantCulture,
                "unit {0} ({1}) has {2} weapons; the save has {3}.", entity.Id, unit.Template.Id, unit.Weapons.Count,
                weapons.Count));
        }

        for (int i = 0; i < weapons.Count; i++)
            unit.Weapons[i].RestoreSaved(weapons[i]);
        return unit;
    }

    /// <summary>
    /// Appends without clearing the target list. An unknown order type throws after the orders
    /// before it were added.
    /// </summary>
    internal static void RestoreOrders(List<OrderSave>? saved, OrderList into, string name)
    {
        foreach (OrderSave order in Listed(saved, name))
            into.Add(new Order(Known(order.Type, "order type"), order.Target, order.TargetId));
    }

    private static Structure RestoreStructure(Resolver resolver, EntitySave entity, StructureSave saved)
    {
        GameData data = resolver.Data;

        // The towers of earlier versions are guard towers now, carrying the turret they stood for.
        if (saved.Def != null && !data.Structures.TryGet(saved.Def, out _) &&
            OldTowers.TryGetValue(saved.Def, out string? oldTurret))
        {
            // Changes the record itself, so the lookup below and RestoreSaved both see the new id:
            // "cannon_tower" becomes the guard tower with "wpn_cannon", unless a turret was
            // already saved.
            saved.Def = GuardTower;
            saved.Turret ??= oldTurret;
        }

        StructureDef baseDef = resolver.Structure(saved.Def);
        TowerSize size = Known(saved.Size, "tower size");
        // A turret weapon wins over a mining tool, and the size plays no part in a mine turret.
        StructureDef def = saved.Turret != null ? baseDef.ForTurret(resolver.Weapon(saved.Turret), size)
            : saved.TurretTool != null ? baseDef.ForMineTurret(null, data.Tools.Get(saved.TurretTool))
            : baseDef.ForSize(size);

        var structure = new Structure(def, entity.Owner, saved.Origin, false);
        structure.RestoreSaved(saved, resolver);
        return structure;
    }

    private static Scenery RestoreScenery(Resolver resolver, ScenerySave saved)
    {
        if (!resolver.Data.Scenery.TryGet(saved.Def, out SceneryDef? def))
            throw new SnapshotException("unknown scenery '" + saved.Def + "'.");
        // A quality below 1 reads as the full 100, while a saved 1 stays 1.
        var scenery = new Scenery(def, saved.Origin, saved.StartAmount, saved.QualityPercent < 1 ? 100 : saved.QualityPercent);
        scenery.RestoreSaved(saved, resolver);
        return scenery;
    }
}
