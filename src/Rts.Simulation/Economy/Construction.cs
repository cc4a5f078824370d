using Rts.Simulation.Combat;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using Rts.Simulation.Movement;
using Rts.Simulation.Orders;
using SimCore;
using SimCore.Grid;

namespace Rts.Simulation.Economy;

/// <summary>
/// How builders raise sites, repair their owner's structures and take them apart, with the refunds; the ground
/// levelled under a new footprint; a structure's maximum health; the command post's rebuild permission and prices.
/// </summary>
public static partial class Construction
{
    /// <summary>Repairing restores health at a third of the building speed.</summary>
    public const int RepairRateDivisor = 3;

    /// <summary>Build rate factor on a factory site while its owner has no finished factory.</summary>
    public const int FirstFactorySpeed = 2;

    /// <summary>Ticks after marking before idle builders pick a marked structure up.</summary>
    public const int DeconstructDelayTicks = 20;

    /// <summary>Taking apart runs at twice the build rate.</summary>
    public const int DeconstructSpeed = 2;

    /// <summary>Share of a structure's cost that taking it apart always returns.</summary>
    public const int DeconstructRefundPercent = 50;

    /// <summary>Price surcharge while the owner has auto-roads.</summary>
    public const int AutoRoadSurchargePercent = 10;

    /// <summary>A site still to build, a damaged structure or one marked for taking apart.</summary>
    public static bool NeedsWork(Structure s) =>
        !s.IsDestroyed && (!s.IsComplete || s.Health < s.MaxHealth || s.Building.MarkedForDeconstruction);

    /// <summary>The builder can build and its construct tool reaches the structure's footprint.</summary>
    public static bool InRange(Unit builder, Structure s)
    {
        ToolDef? tool = builder.Template.ToolOf(ToolKind.Construct);
        return tool != null && DistanceToFootprint(builder.Position, s) <= tool.RangeSubunits;
    }

    /// <summary>Distance from a point to the structure's footprint; 0 inside or on its edge.</summary>
    public static int DistanceToFootprint(WorldPos p, Structure s) =>
        DistanceToFootprint(p, s.Origin, s.Def.Width, s.Def.Depth);

    /// <summary>Distance from a point to a footprint rectangle of whole tiles; 0 inside or on its edge.</summary>
    public static int DistanceToFootprint(WorldPos p, TileCoord origin, int width, int depth) =>
        (int)IntMath.Sqrt(FootprintGapSquared(p, origin, width, depth));

    /// <summary>Squared distance from a point to a footprint rectangle of whole tiles; range tests compare it squared.</summary>
    internal static long FootprintGapSquared(WorldPos p, TileCoord origin, int width, int depth)
    {
        long x0 = origin.X * 256L;
        long y0 = origin.Y * 256L;
        long x1 = (origin.X + (long)width) * 256L;
        long y1 = (origin.Y + (long)depth) * 256L;
        long dx = p.X < x0 ? x0 - p.X : p.X > x1 ? p.X - x1 : 0;
        long dy = p.Y < y0 ? y0 - p.Y : p.Y > y1 ? p.Y - y1 : 0;
        return dx * dx + dy * dy;
    }

    /// <summary>The point of the structure's footprint nearest to p.</summary>
    public static WorldPos ClosestPoint(WorldPos p, Structure s)
    {
        int x0 = s.Origin.X * 256;
        int y0 = s.Origin.Y * 256;
        int x1 = (s.Origin.X + s.Def.Width) * 256;
        int y1 = (s.Origin.Y + s.Def.Depth) * 256;
        return new WorldPos(IntMath.Clamp(p.X, x0, x1), IntMath.Clamp(p.Y, y0, y1));
    }

    /// <summary>The builder's construct rate in thousandths of a work point per tick, with the owner's bonus.</summary>
    public static int WorkMilliPerTick(GameSimulation sim, Unit builder)
    {
        ToolDef? tool = builder.Template.ToolOf(ToolKind.Construct);
        if (tool == null)
            return 0;
        int bonus = IsPlayer(sim, builder.Owner) ? sim.Players[builder.Owner].Upgrades.ConstructionSpeed : 0;
        return PlayerUpgrades.Boost(tool.MilliPerTick, bonus);
    }

    /// <summary>An unfinished factory site whose owner has no finished live factory: it builds at double speed.</summary>
    public static bool IsFirstFactory(GameSimulation sim, Structure site)
    {
        if (site.IsComplete || site.Def.Kind != StructureKind.Factory)
            return false;
        IReadOnlyList<Entity> all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is Structure s && !s.IsDestroyed && s.Owner == site.Owner && s.Def.Kind == StructureKind.Factory
                && s.IsComplete)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>One tick of a builder building a site or repairing a damaged structure.</summary>
    public static void Work(GameSimulation sim, Unit builder, Structure s)
    {
        int rate = WorkMilliPerTick(sim, builder);
        bool unfinished = !s.IsComplete;
        if (!unfinished && s.Health >= s.MaxHealth)
            return;

        builder.Work.WorkAt = ClosestPoint(builder.Position, s);
        builder.Work.WorkTick = sim.CurrentTick;
        if (unfinished)
        {
            int points = IsFirstFactory(sim, s)
                ? EconomyRules.DueOnTick(rate * FirstFactorySpeed, sim.CurrentTick)
                : EconomyRules.DueOnTick(rate, sim.CurrentTick);
            AddBuildWork(sim, s, points);
            return;
        }

        // Repair runs at a third of the building speed, measured in health rather than work.
        long healthRate = s.MaxHealth * (long)rate / Math.Max(1, s.Def.BuildWork) / RepairRateDivisor;
        int milli = (int)Math.Max(1, Math.Min(int.MaxValue, healthRate));
        s.Health = Math.Min(s.MaxHealth, s.Health + EconomyRules.DueOnTick(milli, sim.CurrentTick));
    }

    /// <summary>
    /// Adds build work; health rises by the same share of the maximum, and the tick the work is all done the
    /// structure is reported complete.
    /// </summary>
    public static void AddBuildWork(GameSimulation sim, Structure s, int points)
    {
        int buildWork = s.Def.BuildWork;
        int old = s.Building.BuildWorkDone;
        int done = (int)Math.Min(buildWork, (long)old + Math.Max(0, points));
        s.Building.BuildWorkDone = done;

        // The increments telescope, so a whole build adds exactly the maximum health.
        int work = Math.Max(1, buildWork);
        long gain = s.MaxHealth * (long)done / work - s.MaxHealth * (long)old / work;
        s.Health = (int)Math.Min(s.MaxHealth, s.Health + gain);

        if (done >= buildWork && old < buildWork)
        {
            sim.RaiseEvent(new SimEvent(SimEventType.StructureCompleted, sim.CurrentTick, s.Id, EntityKind.Structure,
                s.Owner, s.Def.Id, s.Position, 0));
            AutoRoads.LayAround(sim, s);
        }
    }

    /// <summary>A finished, damaged, unmarked live structure of the builder's owner.</summary>
    public static bool NeedsRepair(Unit builder, Entity target) =>
        target is Structure s && !s.IsDestroyed && s.Owner == builder.Owner && s.IsComplete && s.Health < s.MaxHealth
        && !s.Building.MarkedForDeconstruction;

    /// <summary>
    /// The repair target within reach with the highest damage share: measured from <paramref name="around"/>'s edge
    /// when given, else from the builder; equal shares go to the nearer, then to the earlier in entity order.
    /// </summary>
    public static Structure? MostDamagedNear(GameSimulation sim, Unit builder, Entity? around, int reach)
    {
        Structure? best = null;
        long bestShare = -1;
        int bestDistance = int.MaxValue;
        IReadOnlyList<Entity> all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not Structure candidate || !NeedsRepair(builder, candidate)
                || RepairRules.GaveUpOn(sim, builder, candidate))
            {
                continue;
            }

            int d = around != null
                ? DamageRules.EdgeDistance(candidate.Position, around)
                : DistanceToFootprint(builder.Position, candidate);
            if (d > reach)
                continue;
            long share = (candidate.MaxHealth - (long)candidate.Health) * 1000 / Math.Max(1, candidate.MaxHealth);
            if (share > bestShare || (share == bestShare && d < bestDistance))
            {
                best = candidate;
                bestShare = share;
                bestDistance = d;
            }
        }

        return best;
    }

    /// <summary>
    /// One tick of a guard keeper repairing a structure: work when in range, else walk there. True means the keeper
    /// got as near as it can and is still out of range, so it should give up on the structure.
    /// </summary>
    public static bool Repair(GameSimulation sim, Unit builder, Structure s)
    {
        PathFollower walk = builder.Movement;
        if (InRange(builder, s))
        {
            if (walk.State != MoveState.Idle)
                walk.Reset();
            Work(sim, builder, s);
            return false;
        }

        if ((walk.State == MoveState.Arrived || walk.State == MoveState.Failed)
            && walk.Goal.DistanceSquaredTo(s.Position) <= 65536)
        {
            return true;
        }

        if (walk.State != MoveState.Idle && walk.Goal == s.Position)
            return false;
        MovementSystem.StartMove(sim, builder, s.Position);
        return false;
    }

    /// <summary>A structure of that kind for that owner has this maximum health, with the owner's bonuses.</summary>
    public static int MaxHealthFor(GameSimulation sim, StructureDef def, int owner)
    {
        if (!IsPlayer(sim, owner))
            return def.Health;
        PlayerState player = sim.Players[owner];
        return def.Kind switch
        {
            StructureKind.Defense or StructureKind.Wall => PlayerUpgrades.Boost(def.Health, player.Upgrades.DefenseHealth),
            StructureKind.Headquarters => PlayerUpgrades.Boost(def.Health, player.HqFortificationPercent),
            _ => def.Health,
        };
    }

    /// <summary>
    /// Raises the owner's command posts, towers and walls (not a rebuilt command post) to their current maximum
    /// health; a finished one gains the difference in health too. Maximum health never falls here.
    /// </summary>
    public static void RaiseMaxHealth(GameSimulation sim, int owner)
    {
        IReadOnlyList<Entity> all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
            RaiseMaxHealth(sim, owner, all[i]);
    }

    private static void RaiseMaxHealth(GameSimulation sim, int owner, Entity e)
    {
        if (e is not Structure s || s.IsDestroyed || s.Owner != owner || s.Building.Rebuilt)
            return;
        if (s.Def.Kind is not (StructureKind.Headquarters or StructureKind.Defense or StructureKind.Wall))
            return;
        int m = MaxHealthFor(sim, s.Def, owner);
        if (m <= s.MaxHealth)
            return;
        if (s.IsComplete)
            s.Health = Math.Min(m, s.Health + m - s.MaxHealth);
        s.MaxHealth = m;
    }

    /// <summary>A start-only command post that the player has lost every one of may be built again.</summary>
    public static bool CanRebuild(GameSimulation sim, int player, StructureDef def) =>
        def.StartOnly && def.Kind == StructureKind.Headquarters && BuildStructureCommand.CountWithNew(sim, player, def) == 0;

    /// <summary>The price to pay: the cost plus the auto-road surcharge (rounded up) while the owner has auto-roads.</summary>
    public static int PriceFor(PlayerState? player, StructureDef def, int cost)
    {
        if (player == null || player.AutoRoadLevel <= 0 || cost <= 0 || def.Kind == StructureKind.Wall)
            return cost;
        return cost + (int)((cost * (long)AutoRoadSurchargePercent + 99) / 100);
    }

    /// <summary>Every structure but a command post can be taken apart.</summary>
    public static bool CanDeconstruct(Structure s) => s.Def.Kind != StructureKind.Headquarters;

    /// <summary>Towers and walls.</summary>
    public static bool IsDefensive(StructureDef def) => def.Kind is StructureKind.Defense or StructureKind.Wall;

    internal static bool IsPlayer(GameSimulation sim, int owner) => owner >= 0 && owner < sim.PlayerCount;

    // The first id that the registry has handed out but not yet listed: sites and units added this tick.
    internal static int FirstUnlistedId(GameSimulation sim)
    {
        IReadOnlyList<Entity> all = sim.Entities.All;
        return all.Count == 0 ? 1 : all[all.Count - 1].Id + 1;
    }
}
