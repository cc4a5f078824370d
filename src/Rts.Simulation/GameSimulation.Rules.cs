using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Wildlife;
using SimCore;

namespace Rts.Simulation;

// The only ways units, structures and scenery come into the world, and the one way damage is applied.
public sealed partial class GameSimulation
{
    /// <summary>Spawns a unit of a player or of the wildlife; announced at the next flush.</summary>
    public bool TrySpawnUnit(UnitTemplateDef template, int owner, WorldPos position, int facing,
        [NotNullWhen(true)] out Unit? unit, [NotNullWhen(false)] out string? error)
    {
        unit = null;
        if (!IsValidPlayer(owner) && owner != WildlifeOwner.Id)
            return Fail(out error, "invalid player {0}.", owner);
        if (!Map.Contains(position))
            return Fail(out error, "position {0} is outside the map.", position);
        var tile = Map.WorldToTile(position);
        var mc = (template.DrivetrainRef ?? throw new ArgumentException(
            "Template '" + template.Id + "' has no drivetrain.", nameof(template))).MovementClass;
        if (!Map.IsPassable(tile, mc))
            return Fail(out error, "{0} cannot stand on {1} at {2}.", template.Id, Map.GetTerrain(tile).Id, tile);
        if (mc != MovementClass.Air && Occupancy.BlockerAt(tile) != 0)
            return Fail(out error, "tile {0} is blocked.", tile);

        unit = Entities.Add(new Unit(template, owner, position, IntMath.NormalizeDegrees(facing)));
        if (owner >= 0)
        {
            var player = players[owner];
            unit.OwnerUpgrades = player.Upgrades;
            var entry = player.Designs.Find(template);
            if (entry != null)
            {
                unit.DesignFamily = entry.Family;
                unit.DesignVersion = entry.Version;
            }
        }

        error = null;
        return true;
    }

    /// <summary>Whether the structure fits at the origin: on the map, on buildable free ground, on its deposit.</summary>
    public bool CanPlaceStructure(StructureDef def, TileCoord origin, [NotNullWhen(false)] out string? error)
    {
        if (!Map.InBounds(origin, def.Width, def.Depth))
            return Fail(out error, "{0} at {1} does not fit on the map.", def.Id, origin);

        for (int y = origin.Y; y < origin.Y + def.Depth; y++)
        {
            for (int x = origin.X; x < origin.X + def.Width; x++)
            {
                var tile = new TileCoord(x, y);
                if (!Map.IsBuildable(tile))
                    return Fail(out error, "cannot build on {0} at {1}.", Map.GetTerrain(tile).Id, tile);
                if (Map.GetRoad(tile) != null)
                    return Fail(out error, "cannot build on the road at {0}.", tile);
            }
        }

        var required = def.RequiredSceneryRef;
        for (int y = origin.Y; y < origin.Y + def.Depth; y++)
        {
            for (int x = origin.X; x < origin.X + def.Width; x++)
            {
                var tile = new TileCoord(x, y);
                int blocker = Occupancy.BlockerAt(tile);
                if (blocker == 0)
                    continue;
                // A mine or pump stands on the very deposit it needs, although that deposit blocks the tile.
                var deposit = required != null ? ResourceAt(tile) : null;
                if (deposit == null || deposit.Id != blocker || deposit.Def != required)
                    return Fail(out error, "the area at {0} is occupied.", origin);
            }
        }

        if (required != null && ResourceAt(origin)?.Def != required)
        {
            error = def.Id + " must be built on " + required.Id + ".";
            return false;
        }

        error = null;
        return true;
    }

    /// <summary>
    /// <see cref="CanPlaceStructure"/> plus the spacing rules: a free tile between a building and rocks, deposits and
    /// other buildings, and no blocked ring tile that would close the gap to a neighbour. Walls are exempt.
    /// </summary>
    public bool CanPlaceWithGap(StructureDef def, TileCoord origin, [NotNullWhen(false)] out string? error)
    {
        if (!CanPlaceStructure(def, origin, out error))
            return false;

        int x0 = origin.X, y0 = origin.Y, x1 = origin.X + def.Width, y1 = origin.Y + def.Depth;
        for (int y = y0 - 1; y <= y1; y++)
        {
            for (int x = x0 - 1; x <= x1; x++)
            {
                var tile = new TileCoord(x, y);
                if (!Map.InBounds(tile))
                    continue;
                var scenery = GapSceneryAt(tile);
                if (scenery == null)
                    continue;
                bool inFootprint = x >= x0 && x < x1 && y >= y0 && y < y1;
                if (inFootprint)
                {
                    if (def.RequiredSceneryRef != null && scenery.Def == def.RequiredSceneryRef)
                        continue;
                    error = def.Name + " can't be built over " + scenery.Def.Name + ".";
                    return false;
                }

                error = "leave a free tile between " + def.Name + " and the " + scenery.Def.Name + ".";
                return false;
            }
        }

        if (def.Kind == StructureKind.Wall)
            return true;

        bool isDefense = def.Kind == StructureKind.Defense;
        for (int y = y0 - 1; y <= y1; y++)
        {
            for (int x = x0 - 1; x <= x1; x++)
            {
                if (x >= x0 && x < x1 && y >= y0 && y < y1)
                    continue;
                var tile = new TileCoord(x, y);
                if (!Map.InBounds(tile))
                    continue;
                var other = GapStructureAt(tile);
                if (other != null)
                {
                    if (isDefense && other.Def.Kind == StructureKind.Defense)
                        continue;
                    error = "leave a free tile between " + def.Name + " and " + other.Def.Name + ".";
                    return false;
                }

                if (Pathfinder.IsWalkable(tile, MovementClass.Wheeled) && Occupancy.BlockerAt(tile) == 0)
                    continue;

                // A blocked ring tile may not touch another building, or units could not pass between them.
                for (int dy = -1; dy <= 1; dy++)
                {
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        if (nx >= x0 && nx < x1 && ny >= y0 && ny < y1)
                            continue;
                        var near = new TileCoord(nx, ny);
                        if (!Map.InBounds(near))
                            continue;
                        var neighbour = GapStructureAt(near);
                        if (neighbour == null || (isDefense && neighbour.Def.Kind == StructureKind.Defense))
                            continue;
                        error = "the gap between " + def.Name + " and " + neighbour.Def.Name +
                                " is blocked; units couldn't pass.";
                        return false;
                    }
                }
            }
        }

        return true;
    }

    /// <summary>The player's own wall under a one-tile tower's origin, or null.</summary>
    public Structure? WallUnder(StructureDef tower, int owner, TileCoord origin)
    {
        if (tower.Kind != StructureKind.Defense || tower.Width != 1 || tower.Depth != 1 || !Map.InBounds(origin))
            return null;
        return Entities.TryGet(Occupancy.BlockerAt(origin), out var e) && e is Structure wall &&
               wall.Def.Kind == StructureKind.Wall && wall.Owner == owner
            ? wall
            : null;
    }

    /// <summary>Whether the tower could stand where the wall stands, the wall itself not counting.</summary>
    public bool CanPlaceOnWall(StructureDef tower, Structure wall, [NotNullWhen(false)] out string? error)
    {
        Occupancy.Clear(wall.Origin, 1, 1, wall.Id);
        bool ok = CanPlaceWithGap(tower, wall.Origin, out error);
        Occupancy.Fill(wall.Origin, 1, 1, wall.Id);
        return ok;
    }

    /// <summary>
    /// Places a structure of a player, complete or as a construction site; the spacing rules are the caller's.
    /// </summary>
    public bool TryPlaceStructure(StructureDef def, int owner, TileCoord origin, bool complete,
        [NotNullWhen(true)] out Structure? structure, [NotNullWhen(false)] out string? error)
    {
        structure = null;
        if (!IsValidPlayer(owner))
            return Fail(out error, "invalid player {0}.", owner);
        if (!CanPlaceStructure(def, origin, out error))
            return false;

        structure = Entities.Add(new Structure(def, owner, origin, complete));
        // A new launch pad loads both kinds of cargo until its owner says otherwise.
        if (def.Kind == StructureKind.LaunchPad)
        {
            structure.Rocket.LoadMineral = true;
            structure.Rocket.LoadGold = true;
        }

        Occupancy.Fill(origin, def.Width, def.Depth, structure.Id);
        Construction.LevelGround(this, structure);
        int maxHealth = Construction.MaxHealthFor(this, def, owner);
        if (maxHealth != structure.MaxHealth)
        {
            structure.MaxHealth = maxHealth;
            if (complete)
                structure.Health = maxHealth;
        }

        return true;
    }

    /// <summary>Places a scenery on free ground; a negative amount means the definition's maximum.</summary>
    public bool TryPlaceScenery(SceneryDef def, TileCoord origin, [NotNullWhen(true)] out Scenery? scenery,
        [NotNullWhen(false)] out string? error, int amount = -1, int qualityPercent = 100)
    {
        scenery = null;
        if (!Map.InBounds(origin, def.Width, def.Depth))
            return Fail(out error, "{0} at {1} does not fit on the map.", def.Id, origin);
        if (!Occupancy.IsFree(origin, def.Width, def.Depth))
            return Fail(out error, "the area at {0} is occupied.", origin);
        bool flat = IsFlatDeposit(def);
        if (flat && ResourceAt(origin) != null)
            return Fail(out error, "there is already a resource at {0}.", origin);

        scenery = Entities.Add(new Scenery(def, origin, amount < 0 ? def.AmountMax : amount, qualityPercent));
        if (def.BlocksMovement)
            Occupancy.Fill(origin, def.Width, def.Depth, scenery.Id);
        if (flat)
            resourcesByTile[Map.TileIndex(origin)] = scenery;
        error = null;
        return true;
    }

    /// <summary>
    /// Deals damage from an attacking player (negative for wildlife, hazards and neutral sources): a unit's shield
    /// absorbs first; a target brought to 0 health is destroyed, and players earn slime threat for slimes and pools.
    /// </summary>
    public void ApplyDamage(Entity target, int damage, int attacker)
    {
        if (target.IsDestroyed || damage <= 0 || target.MaxHealth <= 0)
            return;
        var unit = target as Unit;
        if (unit != null)
        {
            if (unit.IsUnderground)
                return;
            int absorbed = Math.Min(damage, unit.ShieldLeft);
            unit.ShieldLeft -= absorbed;
            damage -= absorbed;
            if (damage == 0)
                return;
        }

        int dealt = Math.Min(damage, target.Health);
        target.Health -= dealt;
        var scenery = target as Scenery;
        if (unit != null)
            unit.LastHitTick = CurrentTick;
        else if (scenery != null)
            scenery.LastHitTick = CurrentTick;
        RaiseEvent(new SimEvent(SimEventType.EntityDamaged, CurrentTick, target.Id, target.Kind, attacker, null,
            target.Position, dealt));

        bool isPool = scenery != null && scenery.Def.Kind == SceneryKind.Pool;

        // A badly hurt pool that survives may release its breeding worm.
        if (target.Health > 0)
        {
            if (isPool)
                PoolBreeding.OnPoolDamaged(this, scenery!);
            return;
        }

        if (unit != null && unit.CreatureKind != null && unit.CreatureKind.GroupId == "slime")
        {
            Objectives.CountSlimeKill(this, attacker);
            if (attacker >= 0)
                SlimeWaves.AddThreat(SlimeWaveSystem.SlimeThreatPoints);
        }
        else if (isPool && attacker >= 0)
        {
            SlimeWaves.AddThreat(SlimeWaveSystem.PoolThreatPoints);
        }

        DestroyEntity(target);
    }

    private static bool Fail(out string error, string format, params object[] args)
    {
        error = string.Format(CultureInfo.InvariantCulture, format, args);
        return false;
    }

    // A deposit whose origin the tile is, else a live rock blocking it: what the spacing rule keeps clear of.
    private Scenery? GapSceneryAt(TileCoord tile)
    {
        var deposit = ResourceAt(tile);
        if (deposit != null)
            return deposit;
        return Entities.TryGet(Occupancy.BlockerAt(tile), out var e) && e is Scenery rock && rock.Def.Kind == SceneryKind.Rock
            ? rock
            : null;
    }

    // A live building on the tile; walls never count for spacing.
    private Structure? GapStructureAt(TileCoord tile) =>
        Entities.TryGet(Occupancy.BlockerAt(tile), out var e) && e is Structure s && s.Def.Kind != StructureKind.Wall
            ? s
            : null;
}
