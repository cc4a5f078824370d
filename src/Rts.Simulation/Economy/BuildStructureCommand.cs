using System.Globalization;
using Rts.Simulation.Commands;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using Rts.Simulation.Save;
using SimCore;

namespace Rts.Simulation.Economy;

/// <summary>
/// Places a construction site and sends the selected builders to it: checks the structure, its availability and
/// limits, the site and the price, pays, replaces an own wall under a one-tile tower, places the site, moves the
/// player's idle units off the footprint and gives the builders Build orders.
/// </summary>
public sealed class BuildStructureCommand : UnitGroupCommand
{
    /// <summary>The structure definition id.</summary>
    public string? StructureId;

    /// <summary>The footprint's origin tile (lowest x and y).</summary>
    public TileCoord Origin;

    /// <summary>Append the Build orders to the builders' orders instead of replacing them.</summary>
    public bool Queue;

    /// <summary>The height of a tower or wall.</summary>
    public TowerSize Size = TowerSize.Medium;

    /// <summary>The turret weapon of a tower; null or empty for the structure's own weapon.</summary>
    public string? WeaponId;

    /// <summary>
    /// The player's structures of the definition, every size and turret variant counted together, including sites
    /// placed earlier in this tick that join the entity list only at the flush.
    /// </summary>
    public static int CountWithNew(GameSimulation sim, int player, StructureDef def)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(def);
        int count = sim.CountStructures(player, def);
        StructureDef wanted = def.BaseStructure;
        for (int id = Construction.FirstUnlistedId(sim); id < sim.Entities.NextId; id++)
        {
            // A tall tower placed a moment ago is a variant of its base; the base is what the limit counts.
            if (sim.Entities.TryGet(id, out Entity? e) && e is Structure s && s.Owner == player
                && ReferenceEquals(s.Def.BaseStructure, wanted))
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>Every live ground unit standing on a tile of the footprint, in entity order (new ones last).</summary>
    public static void UnitsOnFootprint(GameSimulation sim, StructureDef def, TileCoord origin, List<Unit> into)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(def);
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        IReadOnlyList<Entity> all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
            AddIfOnFootprint(sim, all[i], def, origin, into);
        for (int id = Construction.FirstUnlistedId(sim); id < sim.Entities.NextId; id++)
        {
            if (sim.Entities.TryGet(id, out Entity? e))
                AddIfOnFootprint(sim, e, def, origin, into);
        }
    }

    /// <summary>The centre of the tile just below the middle of the site's first row.</summary>
    public static WorldPos NearestOutside(Structure site)
    {
        ArgumentNullException.ThrowIfNull(site);
        return new TileCoord(site.Origin.X + site.Def.Width / 2, site.Origin.Y - 1).Center;
    }

    /// <inheritdoc />
    protected override void Apply(GameSimulation sim)
    {
        PlayerState player = sim.Players[PlayerId];
        if (!sim.Data.Structures.TryGet(StructureId, out StructureDef? def))
        {
            Reject(sim, "unknown structure " + RejectionText.Quoted(StructureId) + ".");
            return;
        }

        bool rebuild = Construction.CanRebuild(sim, PlayerId, def);
        if ((def.StartOnly && !rebuild) || def.UpgradeOnly)
        {
            Reject(sim, def.StartOnly
                ? "the " + def.Name + " can't be built while you still have one."
                : "the " + def.Name + " is built by an upgrade, not by builders.");
            return;
        }

        if (Challenges.Blocks(sim, PlayerId, def, out string? challenge))
        {
            Reject(sim, challenge ?? string.Empty);
            return;
        }

        if (!rebuild && !player.IsAvailable(def))
        {
            Reject(sim, def.Name + " has not been researched.");
            return;
        }

        if (def.MaxPerPlayer > 0 && CountWithNew(sim, PlayerId, def) >= def.MaxPerPlayer)
        {
            Reject(sim, string.Format(CultureInfo.InvariantCulture, "you can only have {0} {1}.", def.MaxPerPlayer, def.Name));
            return;
        }

        StructureDef? structure = StructureToPlace(sim, player, def);
        if (structure == null)
            return;

        List<Unit> builders = ResolveUnits(sim);
        builders.RemoveAll(static u => !u.CanBuild);
        if (builders.Count == 0)
        {
            Reject(sim, "no builders selected.");
            return;
        }

        Structure? wall = sim.WallUnder(structure, PlayerId, Origin);
        int cost;
        string? error;
        if (wall != null)
        {
            if (!sim.CanPlaceOnWall(structure, wall, out error))
            {
                Reject(sim, error);
                return;
            }

            cost = Math.Max(0, structure.Cost - wall.Def.Cost);
        }
        else
        {
            if (!sim.CanPlaceWithGap(structure, Origin, out error))
            {
                Reject(sim, error);
                return;
            }

            cost = structure.Cost;
        }

        int amount = Construction.PriceFor(player, structure, cost);

        var onFootprint = new List<Unit>();
        UnitsOnFootprint(sim, structure, Origin, onFootprint);
        foreach (Unit unit in onFootprint)
        {
            if (unit.Owner != PlayerId)
            {
                Reject(sim, "enemy units are in the way.");
                return;
            }
        }

        if (!player.SpendMineral(amount))
        {
            Reject(sim, string.Format(CultureInfo.InvariantCulture, "not enough mineral ({0} needed).", amount));
            return;
        }

        // The tower takes the wall's tile. The wall is only removed once the site stands, and a refused placement
        // hands the price back, so a failure never costs the player the wall or the mineral.
        if (wall != null)
            sim.Occupancy.Clear(wall.Origin, 1, 1, wall.Id);
        if (!sim.TryPlaceStructure(structure, PlayerId, Origin, false, out Structure? site, out error))
        {
            if (wall != null)
                sim.Occupancy.Fill(wall.Origin, 1, 1, wall.Id);
            player.RefundMineral(amount);
            Reject(sim, error);
            return;
        }

        if (wall != null)
        {
            sim.RaiseEvent(new SimEvent(SimEventType.StructureReplaced, sim.CurrentTick, wall.Id, EntityKind.Structure,
                wall.Owner, wall.Def.Id, wall.Position, 0));
            sim.DestroyEntity(wall);
        }

        if (rebuild)
        {
            // A command post built again has the plain health, without the fortification bonus.
            site.Building.Rebuilt = true;
            site.MaxHealth = structure.Health;
            site.Health = Math.Min(site.Health, site.MaxHealth);
        }

        WorldPos outside = NearestOutside(site);
        foreach (Unit unit in onFootprint)
        {
            if (unit.OrderQueue.Count == 0)
                OrderSystem.Give(sim, unit, Order.Move(outside), false);
        }

        foreach (Unit builder in builders)
            OrderSystem.Give(sim, builder, Order.Build(site.Id), Queue);
    }

    private static void AddIfOnFootprint(GameSimulation sim, Entity e, StructureDef def, TileCoord origin, List<Unit> into)
    {
        if (e is not Unit unit || unit.IsDestroyed || unit.Stats.MovementClass == MovementClass.Air)
            return;
        TileCoord t = sim.Map.WorldToTile(unit.Position);
        if (t.X >= origin.X && t.X < origin.X + def.Width && t.Y >= origin.Y && t.Y < origin.Y + def.Depth)
            into.Add(unit);
    }

    // The definition to place: the chosen height, or for a tower with a chosen gun its turret variant. Rejects and
    // returns none when the gun is unknown or not allowed on towers.
    private StructureDef? StructureToPlace(GameSimulation sim, PlayerState player, StructureDef def)
    {
        if (string.IsNullOrEmpty(WeaponId) || !def.HasSizes)
            return def.ForSize(Size);
        if (!sim.Data.Weapons.TryGet(WeaponId, out WeaponDef? weapon))
        {
            Reject(sim, "unknown weapon " + RejectionText.Quoted(WeaponId) + ".");
            return null;
        }

        if (TowerTurrets.Allowed(sim.Data, player, weapon))
            return def.ForTurret(weapon, Size);

        if (player.IsAvailable(weapon))
        {
            string size = weapon.Size.ToString().ToLowerInvariant();
            string research = weapon.Size == TurretSize.Heavy ? "Large" : "Medium";
            Reject(sim, "towers can't carry " + size + " turrets yet: research " + research + " Tower Turret.");
        }
        else
        {
            Reject(sim, weapon.Name + " has not been researched.");
        }

        return null;
    }

    private void Reject(GameSimulation sim, string reason) => sim.RejectCommand(this, reason);
}
