using Rts.Simulation;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using SimCore;
using Color = Platform.Mathx.Color;

namespace Rts.Presentation.Selection;

/// <summary>
/// What the selection is doing, worked out each frame for the ground: where its units move, what they attack, the
/// selected factory's gather point and the path to it, and the reach circles of long-range weapons.
/// </summary>
public sealed class SelectionMarkers
{
    /// <summary>Colour of destination rings.</summary>
    public static readonly Color DestinationColor = new(0.35f, 1f, 0.45f, 1f);

    /// <summary>Opacity of destination rings.</summary>
    public const float DestinationOpacity = 0.5f;

    /// <summary>Size of destination rings in tiles.</summary>
    public const float DestinationSizeTiles = 0.5f;

    /// <summary>Colour of target rings.</summary>
    public static readonly Color TargetColor = new(1f, 0.22f, 0.18f, 1f);

    /// <summary>Opacity of target rings.</summary>
    public const float TargetOpacity = 0.5f;

    /// <summary>Colour of the rally ring and its path dots.</summary>
    public static readonly Color RallyColor = new(0.3f, 0.6f, 1f, 1f);

    /// <summary>Opacity of the rally ring.</summary>
    public const float RallyOpacity = 0.6f;

    /// <summary>Size of the rally ring in tiles.</summary>
    public const float RallySizeTiles = 0.8f;

    /// <summary>Spacing of the rally path dots in tiles.</summary>
    public const float RallyDotSpacingTiles = 0.7f;

    /// <summary>At most this many selected units show reach circles.</summary>
    public const int RangeCircleUnits = 6;

    /// <summary>Target spacing of circle dashes along the circumference, in tiles.</summary>
    public const float DashSpacingTiles = 0.4f;

    /// <summary>Share of each dash's slot that the dash fills.</summary>
    public const float DashShare = 0.55f;

    /// <summary>Colour of the outer (maximum range) circle.</summary>
    public static readonly Color MaxRangeColor = new(0.65f, 0.85f, 1f, 1f);

    /// <summary>Colour of the inner (minimum range) circle.</summary>
    public static readonly Color MinRangeColor = new(1f, 0.55f, 0.3f, 1f);

    /// <summary>Move goals closer than this (squared subunits, exclusive) share one ring.</summary>
    public const long DestinationMergeSquared = 8101;

    private readonly List<WorldPos> destinations = new();
    private readonly List<Entity> targets = new();
    private readonly List<float> targetScales = new();
    private readonly List<WorldPos> rallyDots = new();
    private readonly List<SelectionDash> rangeDashes = new();

    /// <summary>The places the selected units are moving to, one per group of nearby goals.</summary>
    public IReadOnlyList<WorldPos> Destinations => destinations;

    /// <summary>The hostile entities the selected units attack.</summary>
    public IReadOnlyList<Entity> Targets => targets;

    /// <summary>Horizontal size, in tiles, of the ring under each target.</summary>
    public IReadOnlyList<float> TargetScales => targetScales;

    /// <summary>The selected factory's gather point, none when no rally ring is shown.</summary>
    public WorldPos? RallyPoint { get; private set; }

    /// <summary>The dots of the path from the selected factory to its gather point.</summary>
    public IReadOnlyList<WorldPos> RallyDots => rallyDots;

    /// <summary>The dashes of this frame's reach circles.</summary>
    public IReadOnlyList<SelectionDash> RangeDashes => rangeDashes;

    /// <summary>Destinations, the rally point and the reach circles of this frame's selection.</summary>
    internal void UpdateOrders(GameSimulation sim, int player, IReadOnlyList<Unit> units, int selectedStructure,
        StructurePlacement placement)
    {
        UpdateDestinations(units);
        UpdateRallyPoint(sim, player, selectedStructure);
        UpdateRangeCircles(sim, units, selectedStructure, placement);
    }

    private void UpdateDestinations(IReadOnlyList<Unit> units)
    {
        destinations.Clear();
        foreach (Unit u in units)
        {
            foreach (Order order in u.OrderQueue)
            {
                if (order.Type != OrderType.Move)
                    continue;
                bool near = false;
                foreach (WorldPos p in destinations)
                {
                    if (p.DistanceSquaredTo(order.Target) < DestinationMergeSquared)
                    {
                        near = true;
                        break;
                    }
                }

                if (!near)
                    destinations.Add(order.Target);
            }
        }
    }

    /// <summary>The hostile entities this frame's selected units attack or aim at, each once.</summary>
    internal void UpdateTargets(GameSimulation sim, int player, IReadOnlyList<Unit> units)
    {
        targets.Clear();
        targetScales.Clear();
        foreach (Unit u in units)
        {
            foreach (Order order in u.OrderQueue)
            {
                if (order.Type == OrderType.Attack)
                    AddTarget(sim, player, order.TargetId);
            }

            foreach (var weapon in u.Weapons)
            {
                AddTarget(sim, player, weapon.ForcedTargetId);
                AddTarget(sim, player, weapon.TargetId);
            }
        }
    }

    private void AddTarget(GameSimulation sim, int player, int id)
    {
        if (id == 0 || !sim.Entities.TryGet(id, out Entity? e) || e.IsDestroyed || e.Owner == player ||
            !sim.Visibility.CanSee(player, e) || targets.Contains(e))
        {
            return;
        }

        targets.Add(e);
        targetScales.Add(e is Structure s ? Math.Max(s.Def.Width, s.Def.Depth) + 0.5f : 1.1f);
    }

    private void UpdateRallyPoint(GameSimulation sim, int player, int selectedStructure)
    {
        RallyPoint = null;
        rallyDots.Clear();
        if (selectedStructure == 0 || !sim.Entities.TryGet(selectedStructure, out Entity? e) || e is not Structure s ||
            s.Owner != player || !s.IsComplete || s.Production == null || !s.Production.HasGatherPoint)
        {
            return;
        }

        WorldPos g = s.Production.GatherPoint;
        RallyPoint = g;
        long dx = g.X - s.Position.X;
        long dy = g.Y - s.Position.Y;
        float d = MathF.Sqrt((float)(dx * dx + dy * dy)) / 256f;
        float c0 = Math.Max(s.Def.Width, s.Def.Depth) * 0.5f + 0.35f;
        float end = d - 0.4f;
        if (end <= c0)
            return;
        float dd = MathF.Max(d, 0.001f);
        for (float c = c0; c < end; c += RallyDotSpacingTiles)
            rallyDots.Add(new WorldPos(s.Position.X + (int)(c / dd * dx), s.Position.Y + (int)(c / dd * dy)));
    }

    private void UpdateRangeCircles(GameSimulation sim, IReadOnlyList<Unit> units, int selectedStructure,
        StructurePlacement placement)
    {
        rangeDashes.Clear();
        int shown = 0;
        foreach (Unit u in units)
        {
            if (shown >= RangeCircleUnits)
                break;
            if (u.Weapons.Count == 0)
                continue;
            WeaponDef weapon = u.Weapons[0].Def;
            if (weapon.MinRangeSubunits <= 0 && StanceSystem.Of(sim, u) != DesignRole.LongRange)
                continue;
            shown++;
            DrawCircles(u.Position, weapon);
        }

        if (placement.Placing?.WeaponRef != null && placement.GhostAt.HasValue)
            DrawCircles(placement.GhostAt.Value, placement.Placing.WeaponRef);
        if (selectedStructure != 0 && sim.Entities.TryGet(selectedStructure, out Entity? e) && e is Structure s &&
            !s.IsDestroyed && s.Weapon != null)
        {
            DrawCircles(s.Position, s.Weapon.Def);
        }
    }

    private void DrawCircles(WorldPos centre, WeaponDef weapon)
    {
        DrawDottedCircle(centre, weapon.RangeSubunits, MaxRangeColor);
        if (weapon.MinRangeSubunits > 0)
            DrawDottedCircle(centre, weapon.MinRangeSubunits, MinRangeColor);
    }

    /// <summary>The number of dashes of a circle: its circumference over the dash spacing, halves to even, at least 12.</summary>
    public static int DashCount(int radiusSubunits)
    {
        double circumference = radiusSubunits / 256.0 * 2.0 * Math.PI;
        return Math.Max(12, (int)Math.Round(circumference / DashSpacingTiles, MidpointRounding.ToEven));
    }

    private void DrawDottedCircle(WorldPos centre, int radius, Color color)
    {
        double circumference = radius / 256.0 * 2.0 * Math.PI;
        int n = DashCount(radius);
        float length = (float)(circumference / n * DashShare);
        for (int k = 0; k < n; k++)
        {
            double a = k * 2.0 * Math.PI / n;
            var point = new WorldPos(
                centre.X + (int)Math.Round(Math.Sin(a) * radius, MidpointRounding.ToEven),
                centre.Y + (int)Math.Round(Math.Cos(a) * radius, MidpointRounding.ToEven));
            // The dash lies along the circle: its heading is the compass angle turned a quarter.
            rangeDashes.Add(new SelectionDash(point, (float)(a * 180.0 / Math.PI) + 90f, length, color));
        }
    }
}
