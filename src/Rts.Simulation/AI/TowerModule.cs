using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using SimCore;

using View = Rts.Simulation.AI.OpponentAi.View;

namespace Rts.Simulation.AI;

/// <summary>
/// The rival's towers: the ring round its base facing the enemy, walled pairs, guards for far mines, and the
/// turrets and ammunition of its towers and mines. It keeps only the tick of its last mine-guard order.
/// </summary>
internal sealed partial class TowerModule
{
    /// <summary>Tiles added to the base's extent for the tower ring.</summary>
    public const int BaseRingMarginTiles = 2;

    /// <summary>The tower ring's smallest radius in tiles.</summary>
    public const int BaseRingMinTiles = 5;

    /// <summary>The tower ring's largest radius in tiles; buildings further out do not widen it.</summary>
    public const int BaseRingMaxTiles = 14;

    /// <summary>Tiles a short tower stands beyond the ring.</summary>
    public const int ShortTowerOutTiles = 5;

    /// <summary>Tiles a medium tower stands beyond the ring.</summary>
    public const int MediumTowerOutTiles = 2;

    /// <summary>A wall piece with a tower closer than this many tiles takes no tower of its own.</summary>
    public const int WallTowerSpacingTiles = 4;

    /// <summary>Tiles between the two towers of a walled pair, at right angles to the line from the base.</summary>
    public const int PairGapTiles = 5;

    /// <summary>A tower within this many tiles of a far mine guards it.</summary>
    public const int MineGuardTiles = 4;

    /// <summary>A mine further than this many tiles from the base is a far mine.</summary>
    public const int RadarMineTiles = 20;

    /// <summary>Turns, in degrees from the line towards the enemy, of the towers of the ring in building order.</summary>
    public static IReadOnlyList<int> RingTurns { get; } = Array.AsReadOnly([0, 45, -45, 90, -90, 135, -135, 180]);

    private readonly OpponentAi ai;

    // The tick of the last mine-guard order, so a think orders at most one; it never outlives its tick, so it is
    // neither hashed nor saved.
    private int guardOrderedTick = -1;

    internal TowerModule(OpponentAi ai) => this.ai = ai;

    /// <summary>The tick of the last mine-guard order; -1 for never.</summary>
    internal int GuardOrderedTick => guardOrderedTick;

    /// <summary>Test set-up: the tick of the last mine-guard order.</summary>
    internal void SetGuardOrderedTick(int tick) => guardOrderedTick = tick;

    /// <summary>The tower definition's id.</summary>
    public const string GuardTowerId = "guard_tower";

    /// <summary>Mineral in stock from which a rival whose army has no room to grow puts its savings into towers.</summary>
    public const int HoardMineral = 1000;

    /// <summary>Mineral of such savings that buys one more tower.</summary>
    public const int HoardPerTower = 300;

    /// <summary>Towers the savings add at most.</summary>
    public const int MaxHoardTowers = 6;

    /// <summary>
    /// The towers the rival keeps: its quota, and while its army is within <see cref="PopulationHeadroom"/> slots of
    /// the population cap and it holds <see cref="HoardMineral"/> or more, one more for every
    /// <see cref="HoardPerTower"/> beyond (at most <see cref="MaxHoardTowers"/> more). Mineral a rival cannot spend
    /// on its army then stands guard instead of lying idle.
    /// </summary>
    public int TowerQuota(View v)
    {
        ArgumentNullException.ThrowIfNull(v);
        PlayerState me = v.Me;
        if (me.Mineral < HoardMineral || me.PopulationUsed < me.PopulationCap - BuildOrderModule.PopulationHeadroom)
            return ai.MaxTowers;
        return ai.MaxTowers + (int)Math.Min(MaxHoardTowers, 1 + (me.Mineral - HoardMineral) / HoardPerTower);
    }

    /// <summary>
    /// Orders a new tower on the ring facing the enemy, under the tower quota and with the energy for it: random
    /// height and turret, a turtle on a wall piece if it can, others in a walled pair when a pair fits the quota.
    /// </summary>
    public bool TryBuildTower(GameSimulation sim, View v, Unit builder, StructureDef? tower)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(v);
        ArgumentNullException.ThrowIfNull(builder);
        int quota = TowerQuota(v);
        if (tower == null || v.Towers >= quota)
            return false;
        if (v.Me.EnergySupply < v.Me.EnergyDemand + tower.EnergyUse)
            return false;
        var size = (TowerSize)sim.Random.NextInt(3);
        WeaponDef? turret = PickTowerTurret(sim, v);
        StructureDef t = tower.ForTurret(turret, size);
        int need = ai.Personality == AiPersonality.Turtle ? t.Cost + 50 : Math.Max(300, t.Cost + 50);
        if (v.Mineral < need)
            return false;
        WorldPos spot = TowerSpot(sim, v, v.Towers, t.Size);
        if (ai.Personality == AiPersonality.Turtle)
            return TryBuildOnWall(sim, v, builder, t, spot) || ai.Placement.TryBuildNear(sim, v, builder, t, spot, ref v.Towers);
        if (v.Towers % 2 == 0 && v.Towers + 2 <= quota && TryBuildTowerPair(sim, v, builder, t, spot))
            return true;
        return ai.Placement.TryBuildNear(sim, v, builder, t, spot, ref v.Towers);
    }

    /// <summary>
    /// The place of the ring's tower number <paramref name="index"/>: the first faces the (believed) enemy, the next
    /// ones turn 45 degrees to either side in turn, up to the one facing away; short towers stand further out. Never
    /// closer than a tile to the map's edge.
    /// </summary>
    public WorldPos TowerSpot(GameSimulation sim, View v, int index, TowerSize height)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(v);
        WorldPos enemy = ai.Placement.EnemyGuess(sim, v)[0].Center;
        int aim = IntMath.BearingDegrees(enemy.X - v.Base.X, enemy.Y - v.Base.Y);
        int angle = aim + RingTurns[((index % RingTurns.Count) + RingTurns.Count) % RingTurns.Count];
        long s = IntMath.Sin(angle);
        long c = IntMath.Cos(angle);
        long len = IntMath.Sqrt(c * c + s * s);
        if (len == 0)
            return v.Base;
        int outTiles = height switch
        {
            TowerSize.Short => ShortTowerOutTiles,
            TowerSize.Medium => MediumTowerOutTiles,
            _ => 0,
        };
        long r = (long)(BaseRingTiles(v) + outTiles) * 256;
        return new WorldPos(
            IntMath.Clamp((int)(v.Base.X + r * s / len), 256, sim.Map.WorldWidth - 256),
            IntMath.Clamp((int)(v.Base.Y + r * c / len), 256, sim.Map.WorldHeight - 256));
    }

    /// <summary>
    /// The tower ring's radius in tiles: two beyond the far edge of the furthest building of the base (pumps,
    /// mines, towers and walls left out, and anything beyond 14 tiles), between 5 and 14.
    /// </summary>
    public static int BaseRingTiles(View v)
    {
        ArgumentNullException.ThrowIfNull(v);
        int furthest = 0;
        foreach (Structure s in v.Structures)
        {
            if (s.Def.Kind is StructureKind.OilPump or StructureKind.Mine or StructureKind.Defense or StructureKind.Wall)
                continue;
            int edge = s.Position.DistanceTo(v.Base) + Math.Max(s.Def.Width, s.Def.Depth) * 256 / 2;
            if (edge > BaseRingMaxTiles * 256)
                continue;
            furthest = Math.Max(furthest, edge);
        }

        return IntMath.Clamp(furthest / 256 + BaseRingMarginTiles, BaseRingMinTiles, BaseRingMaxTiles);
    }

    /// <summary>
    /// Orders the tower onto the finished own wall piece nearest the spot that has no tower within 4 tiles and can
    /// carry it; only the difference to the wall's price is booked.
    /// </summary>
    public bool TryBuildOnWall(GameSimulation sim, View v, Unit builder, StructureDef tower, WorldPos spot)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(v);
        ArgumentNullException.ThrowIfNull(builder);
        ArgumentNullException.ThrowIfNull(tower);
        if (!v.Me.IsAvailable(tower))
            return false;
        long spacing = (long)WallTowerSpacingTiles * 256;
        Structure? best = null;
        long bestDistance = long.MaxValue;
        foreach (Structure wall in v.Structures)
        {
            if (wall.Def.Kind != StructureKind.Wall || !wall.IsComplete || wall.IsDestroyed ||
                HasTowerWithin(v, wall.Position, spacing * spacing, inclusive: false) ||
                ai.BuildOrder.ClashesWithPlanned(wall.Def, wall.Origin) || !sim.CanPlaceOnWall(tower, wall, out _))
            {
                continue;
            }

            long d = wall.Position.DistanceSquaredTo(spot);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = wall;
            }
        }

        if (best == null)
            return false;
        ai.Issue(sim, PlacementModule.NewBuild(builder, tower, best.Origin));
        ai.BuildOrder.Plan(tower, best.Origin);
        v.Mineral -= Math.Max(0, tower.Cost - best.Def.Cost);
        v.Towers++;
        return true;
    }

    /// <summary>
    /// Orders two towers with a wall between them: one near the spot and one 5 tiles to its left as seen from the
    /// base, when the energy and the budget (two towers, four wall pieces and 300 to spare) allow and the two sites
    /// found are 3 to 9 tiles apart without overlapping.
    /// </summary>
    public bool TryBuildTowerPair(GameSimulation sim, View v, Unit builder, StructureDef tower, WorldPos spot)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(v);
        ArgumentNullException.ThrowIfNull(builder);
        ArgumentNullException.ThrowIfNull(tower);
        if (!sim.Data.Structures.TryGet(PlacementModule.WallId, out StructureDef? wall) || !v.Me.IsAvailable(wall) ||
            !v.Me.IsAvailable(tower.BaseStructure))
        {
            return false;
        }

        if (v.Me.EnergySupply < v.Me.EnergyDemand + 2 * tower.EnergyUse)
            return false;
        int price = Construction.PriceFor(v.Me, tower, tower.Cost);
        if (v.Mineral < 2 * price + 4 * wall.Cost + 300)
            return false;
        long dx = spot.X - v.Base.X;
        long dy = spot.Y - v.Base.Y;
        long len = IntMath.Sqrt(dx * dx + dy * dy);
        if (len == 0)
            return false;
        long gap = (long)PairGapTiles * 256;
        var second = new WorldPos(
            IntMath.Clamp((int)(spot.X - dy * gap / len), 256, sim.Map.WorldWidth - 256),
            IntMath.Clamp((int)(spot.Y + dx * gap / len), 256, sim.Map.WorldHeight - 256));
        int reach = PlacementModule.SiteSearchTiles;
        if (!ai.BuildOrder.TryFindSite(sim, tower, TileCoord.FromWorld(spot), reach, out TileCoord a) ||
            !ai.BuildOrder.TryFindSite(sim, tower, TileCoord.FromWorld(second), reach, out TileCoord b))
        {
            return false;
        }

        int apart = Math.Max(Math.Abs(a.X - b.X), Math.Abs(a.Y - b.Y));
        if (BuildWalledTowersCommand.Overlap(tower, a, b) || apart <= 2 || apart > 9)
            return false;
        ai.Issue(sim, new BuildWalledTowersCommand
        {
            UnitIds = [builder.Id],
            StructureId = tower.Id,
            Size = tower.Size,
            WeaponId = tower.TurretWeapon?.Id,
            From = a,
            To = b,
        });
        List<TileCoord> between = BuildWalledTowersCommand.Between(tower, a, b);
        ai.BuildOrder.Plan(tower, a);
        ai.BuildOrder.Plan(tower, b);
        foreach (TileCoord tile in between)
            ai.BuildOrder.Plan(wall, tile);
        v.Towers += 2;
        v.Mineral -= 2 * price + between.Count * wall.Cost;
        return true;
    }

    /// <summary>An own, standing mine more than 20 tiles from the base.</summary>
    public static bool IsFarMine(View v, Structure mine)
    {
        ArgumentNullException.ThrowIfNull(v);
        ArgumentNullException.ThrowIfNull(mine);
        long reach = (long)RadarMineTiles * 256;
        return mine.Def.Kind == StructureKind.Mine && !mine.IsDestroyed &&
               mine.Position.DistanceSquaredTo(v.Base) > reach * reach;
    }

    /// <summary>The tower stands within 4 tiles of one of the rival's far mines.</summary>
    public static bool GuardsFarMine(View v, Structure tower)
    {
        ArgumentNullException.ThrowIfNull(v);
        ArgumentNullException.ThrowIfNull(tower);
        long reach = (long)MineGuardTiles * 256;
        foreach (Structure s in v.Structures)
        {
            if (IsFarMine(v, s) && s.Position.DistanceSquaredTo(tower.Position) <= reach * reach)
                return true;
        }

        return false;
    }

    /// <summary>
    /// Orders one tower beside the lowest-id finished far mine that has none within 4 tiles; at most one such order
    /// a tick, and these guards do not count against the tower quota.
    /// </summary>
    public bool TryGuardFarMine(GameSimulation sim, View v, Unit builder, StructureDef? tower)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(v);
        ArgumentNullException.ThrowIfNull(builder);
        if (tower == null || ai.MaxTowers == 0 || guardOrderedTick == sim.CurrentTick)
            return false;
        if (v.Me.EnergySupply < v.Me.EnergyDemand + tower.EnergyUse)
            return false;
        long reach = (long)MineGuardTiles * 256;
        Structure? mine = null;
        foreach (Structure s in v.Structures)
        {
            if (s.IsComplete && IsFarMine(v, s) && !HasTowerWithin(v, s.Position, reach * reach, inclusive: true) &&
                (mine == null || s.Id < mine.Id))
            {
                mine = s;
            }
        }

        if (mine == null)
            return false;
        WeaponDef? turret = PickTowerTurret(sim, v);
        var size = (TowerSize)sim.Random.NextInt(3);
        StructureDef t = tower.ForTurret(turret, size);
        if (v.Mineral < t.Cost + 300)
            return false;
        int scratch = 0;
        if (!ai.Placement.TryBuildNear(sim, v, builder, t, mine.Position, ref scratch))
            return false;
        guardOrderedTick = sim.CurrentTick;
        return true;
    }

    /// <summary>
    /// A turret for a new tower among those the rival may fit (indirect-fire ones only for an artillery rival that
    /// has any): a turret size at random, every size equally likely, then a weapon of that size at random.
    /// </summary>
    public WeaponDef? PickTowerTurret(GameSimulation sim, View v)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(v);
        List<WeaponDef> choices = TowerTurrets.Choices(sim.Data, v.Me);
        if (choices.Count == 0)
            return null;
        if (ai.Personality == AiPersonality.Artillery && choices.Exists(static w => w.Indirect))
            choices.RemoveAll(static w => !w.Indirect);
        var sizes = new List<TurretSize>();
        foreach (WeaponDef w in choices)
        {
            if (!sizes.Contains(w.Size))
                sizes.Add(w.Size);
        }

        TurretSize size = sizes[sim.Random.NextInt(sizes.Count)];
        choices.RemoveAll(w => w.Size != size);
        return choices[sim.Random.NextInt(choices.Count)];
    }

    // Whether an own standing tower lies within the squared distance of the point (strictly, unless inclusive).
    private static bool HasTowerWithin(View v, WorldPos point, long distanceSquared, bool inclusive)
    {
        foreach (Structure s in v.Structures)
        {
            if (s.Def.Kind != StructureKind.Defense || s.IsDestroyed)
                continue;
            long d = s.Position.DistanceSquaredTo(point);
            if (d < distanceSquared || (inclusive && d == distanceSquared))
                return true;
        }

        return false;
    }
}
