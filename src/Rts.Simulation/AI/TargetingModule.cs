using Rts.Simulation.Combat;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using Rts.Simulation.Save;
using SimCore;

using View = Rts.Simulation.AI.OpponentAi.View;

namespace Rts.Simulation.AI;

/// <summary>
/// The rival's targeting: where a wave goes and what it shoots, focus fire, pulling damaged units out of the front,
/// long-range units hanging back, flankers, and the sweep that searches an unknown map. It keeps the sweep's place,
/// the flankers and the pulled-back units, with their hash and their save.
/// </summary>
[SavedIn(typeof(AiSave), Lookups = false)]
internal sealed partial class TargetingModule
{
    /// <summary>Tiles round a wave within which it picks what to shoot.</summary>
    public const int EngageRadiusTiles = 9;

    /// <summary>
    /// Ticks a wave may shoot at what it focuses on from within reach without bringing it to a new low in health
    /// before it leaves it alone: a target mended faster than it is hurt would hold the wave for good.
    /// </summary>
    public const int NoProgressTicks = 450;

    /// <summary>Ticks the wave leaves targets that shrugged off its fire alone before it tries them again.</summary>
    public const int ShrugTicks = 1800;

    /// <summary>The handicap, in tiles, of a building that neither fights, stores nor builds vehicles.</summary>
    public const int PlainHandicap = 8;

    /// <summary>Tiles of slack beyond the best target within which a weaker one of its kind is preferred.</summary>
    public const int FocusSlackTiles = 3;

    /// <summary>A weapon reaching this many tiles, or firing indirectly, makes a unit long-range.</summary>
    public const int LongRangeTiles = 8;

    /// <summary>Tiles behind the melee units at which long-range units of a moving wave wait.</summary>
    public const int HangBackTiles = 4;

    /// <summary>A wave unit below this share of its health, in percent, is pulled out of the front line.</summary>
    public const int PullBackPercent = 50;

    /// <summary>A pulled-back unit rejoins the fight from this share of its health, in percent.</summary>
    public const int RejoinAtPercent = 75;

    /// <summary>Tiles sideways from the straight line at which flankers pass.</summary>
    public const int FlankOffsetTiles = 10;

    /// <summary>Tiles between two points of the search sweep.</summary>
    public const int SearchSpacingTiles = 8;

    private const int Tile = OpponentAi.Tile;
    internal const int EngageRadius = EngageRadiusTiles * Tile;
    private const int FocusSlack = FocusSlackTiles * Tile;

    private readonly OpponentAi ai;

    // Where the search sweep has got to, and the wave units sent round the side or pulled out of the front line,
    // in the order they are hashed. Only this module changes them.
    [Saved(31, Name = "SearchIndex", Hash = 0, Group = "Search")]
    private int searchIndex;

    [Saved(44, Name = "Flankers", Optional = true, Hash = 0, Group = "Pulls")]
    private readonly SortedSet<int> flankers = new();

    [Saved(45, Name = "PulledBack", Optional = true, Hash = 1, Group = "Pulls")]
    private readonly SortedSet<int> pulledBack = new();

    // The focus whose health the wave's fire is watched on, and the targets it leaves alone for now.
    [Saved(50, Name = "WatchedTargetId", Hash = 0, Group = "Watch")]
    private int watchedId;

    [Saved(51, Name = "WatchedTargetHealth", Hash = 1, Group = "Watch")]
    private int watchedHealth;

    [Saved(52, Name = "WatchedSinceTick", Hash = 2, Group = "Watch")]
    private int watchedSince;

    [Saved(53, Name = "ShruggedTargets", Optional = true, Hash = 3, Group = "Watch")]
    private readonly SortedSet<int> shrugged = new();

    [Saved(54, Name = "ShrugUntilTick", Hash = 4, Group = "Watch")]
    private int shrugUntilTick;

    private readonly List<Structure> targetScratch = new();
    private readonly List<Entity> workerScratch = new();
    private readonly List<Entity> shootableScratch = new();
    private readonly List<int> focusScratch = new();
    private readonly List<Unit> fighterScratch = new();
    private readonly List<Unit> sendScratch = new();
    private readonly List<Unit> meleeScratch = new();
    private readonly List<Unit> rangedScratch = new();
    private readonly HashSet<int> heldScratch = new();

    internal TargetingModule(OpponentAi ai) => this.ai = ai;

    /// <summary>Where the search sweep has got to.</summary>
    internal int SearchIndex => searchIndex;

    /// <summary>The wave units on their way round the side, in ascending id.</summary>
    internal IReadOnlyCollection<int> Flankers => flankers;

    /// <summary>The wave units pulled out of the front line, in ascending id.</summary>
    internal IReadOnlyCollection<int> PulledBack => pulledBack;

    /// <summary>The wave unit is on its way round the side.</summary>
    internal bool IsFlanker(int id) => flankers.Contains(id);

    /// <summary>The wave unit is sent round the side before it joins the fight.</summary>
    internal void AddFlanker(int id) => flankers.Add(id);

    /// <summary>
    /// Flankers that arrived, started fighting or left the wave stop being flankers; the wave has already dropped
    /// its dead.
    /// </summary>
    internal void DropSettledFlankers(GameSimulation sim)
    {
        ai.CopyIds(flankers);
        for (int i = 0; i < ai.ScratchIds.Count; i++)
        {
            int id = ai.ScratchIds[i];
            if (!ai.Army.InWave(id) || !sim.Entities.TryGet(id, out Entity? e) || e is not Unit u ||
                u.OrderQueue.Count == 0 || u.OrderQueue[0].Type != OrderType.Move)
            {
                flankers.Remove(id);
            }
        }
    }

    /// <summary>Test set-up: the search sweep's place, and wave units already round the side or pulled back.</summary>
    internal void Seed(int? search = null, IEnumerable<int>? flanking = null, IEnumerable<int>? pulled = null)
    {
        searchIndex = search ?? searchIndex;
        flankers.UnionWith(flanking ?? []);
        pulledBack.UnionWith(pulled ?? []);
    }

    /// <summary>Test set-up: the focus watched and the targets left alone until the tick given.</summary>
    internal void SetWatch(int id, int health, int since, IEnumerable<int> shrugging, int until)
    {
        watchedId = id;
        watchedHealth = health;
        watchedSince = since;
        shrugged.UnionWith(shrugging);
        shrugUntilTick = until;
    }

    /// <summary>The wave leaves the target alone for now: it shrugged off the wave's fire.</summary>
    internal bool Shrugged(int id) => shrugged.Contains(id);

    /// <summary>
    /// The enemies in sight the wave may shoot, in their order: all but the targets that shrugged off its fire,
    /// which it tries again once their time is over.
    /// </summary>
    internal List<Entity> Shootable(GameSimulation sim, View v)
    {
        if (shrugged.Count > 0 && sim.CurrentTick >= shrugUntilTick)
            shrugged.Clear();
        List<Entity> into = shootableScratch;
        into.Clear();
        for (int i = 0; i < v.VisibleEnemies.Count; i++)
        {
            if (!shrugged.Contains(v.VisibleEnemies[i].Id))
                into.Add(v.VisibleEnemies[i]);
        }

        return into;
    }

    /// <summary>
    /// Watches the wave's fire on its focus: while an armed unit is in reach of it and it reaches no new low in
    /// health for <see cref="NoProgressTicks"/>, it is mended or shielded as fast as it is hurt, and the wave leaves
    /// it alone for <see cref="ShrugTicks"/> to shoot something it can break.
    /// </summary>
    internal void WatchProgress(GameSimulation sim, IReadOnlyList<Unit> units, Entity focus)
    {
        int now = sim.CurrentTick;
        if (focus.Id != watchedId || focus.Health < watchedHealth || !InReach(units, focus))
        {
            if (focus.Id != watchedId)
                watchedHealth = focus.Health;
            watchedId = focus.Id;
            watchedHealth = Math.Min(watchedHealth, focus.Health);
            watchedSince = now;
            return;
        }

        if (now - watchedSince < NoProgressTicks)
            return;
        shrugged.Add(focus.Id);
        shrugUntilTick = now + ShrugTicks;
        watchedId = 0;
        watchedHealth = 0;
        watchedSince = now;
    }

    // Some armed unit has the target within its longest reach, with two tiles for the size of a building.
    private static bool InReach(IReadOnlyList<Unit> units, Entity target)
    {
        for (int i = 0; i < units.Count; i++)
        {
            Unit u = units[i];
            for (int w = 0; w < u.Weapons.Count; w++)
            {
                if (u.Position.DistanceTo(target.Position) <= u.Weapons[w].Def.RangeSubunits + 2L * Tile)
                    return true;
            }
        }

        return false;
    }

    /// <summary>The point clamped into the map, kept the given number of tiles clear of its edges.</summary>
    internal static WorldPos OnMap(GameSimulation sim, long x, long y, int marginTiles)
    {
        long m = (long)marginTiles * Tile;
        long maxX = Math.Max(m, (long)sim.Map.Width * Tile - m - 1);
        long maxY = Math.Max(m, (long)sim.Map.Height * Tile - m - 1);
        return new WorldPos((int)Math.Clamp(x, m, maxX), (int)Math.Clamp(y, m, maxY));
    }

    /// <summary>
    /// The point the given number of tiles beyond <paramref name="from"/> on the line from <paramref name="away"/>,
    /// clamped into the map; <paramref name="from"/> itself when the two are less than a tile apart.
    /// </summary>
    internal static WorldPos Behind(GameSimulation sim, WorldPos from, WorldPos away, int tiles)
    {
        long d = from.DistanceTo(away);
        if (d < Tile)
            return from;
        long step = (long)tiles * Tile;
        long x = from.X + step * (from.X - (long)away.X) / d;
        long y = from.Y + step * (from.Y - (long)away.Y) / d;
        return OnMap(sim, x, y, 0);
    }

    /// <summary>
    /// Two thirds of the way from <paramref name="from"/> to <paramref name="to"/>, shifted 10 tiles sideways: to the
    /// left of the direction of travel for side +1, to the right for -1; kept two tiles clear of the map's edges.
    /// </summary>
    internal static WorldPos FlankPoint(GameSimulation sim, WorldPos from, WorldPos to, int side)
    {
        long d = Math.Max(1, from.DistanceTo(to));
        long dx = (long)to.X - from.X;
        long dy = (long)to.Y - from.Y;
        long offset = (long)FlankOffsetTiles * Tile;
        long x = from.X + 2 * dx / 3 - side * offset * dy / d;
        long y = from.Y + 2 * dy / 3 + side * offset * dx / d;
        return OnMap(sim, x, y, 2);
    }

    /// <summary>
    /// A point of the search sweep: a grid of points 8 tiles apart, row by row, every other row walked backwards;
    /// indices past the last point start the sweep again.
    /// </summary>
    internal static WorldPos SearchPoint(GameSimulation sim, int index)
    {
        int width = sim.Map.Width, height = sim.Map.Height;
        int cols = Math.Max(1, (width - 4) / SearchSpacingTiles + 1);
        int rows = Math.Max(1, (height - 4) / SearchSpacingTiles + 1);
        int count = cols * rows;
        index = (index % count + count) % count;
        int col = index % cols, row = index / cols;
        int c = row % 2 == 1 ? cols - 1 - col : col;
        int x = Math.Min(width - 1, c * SearchSpacingTiles + 4);
        int y = Math.Min(height - 1, row * SearchSpacingTiles + 4);
        return new TileCoord(x, y).Center;
    }

    /// <summary>
    /// Where to look for an enemy whose whereabouts are unknown: the unexplored sweep point cheapest to reach on the
    /// way towards the believed enemy base (the way there counting double), else the next point of the sweep; once
    /// every command post found has fallen, every other three minutes a point out of sight round the fallen bases.
    /// With a searcher given, only points it can drive to from where it stands count.
    /// </summary>
    internal WorldPos SearchTarget(GameSimulation sim, View v, WorldPos from, Unit? searcher = null)
    {
        bool guessing = LiveGuess(sim, v, out WorldPos guess);
        // A point up on a ledge or behind cliffs may be open ground and still out of the searcher's reach: sent
        // there, it stops where its way ends, short of sight of the point, and is sent there again at every think.
        TileCoord at = searcher != null ? TileCoord.FromWorld(searcher.Position) : default;
        int layer = searcher?.MovementLayer ?? 0;
        bool reachChecked = searcher != null && sim.Pathfinder.Core.IsWalkable(at, layer);
        // Every command post found is gone, yet the match goes on: what is left of its owner most likely stands near
        // where its base stood, on ground seen long ago that the search for unseen ground never goes back to. Every
        // other three minutes the search goes round the fallen bases instead, to a point out of sight at a time.
        if (!guessing && sim.CurrentTick / FallenBaseTurnTicks % 2 == 1 &&
            RoundFallenBase(sim, from, at, layer, reachChecked, out WorldPos round))
        {
            return round;
        }

        bool found = false;
        int bestCost = 0;
        WorldPos best = WorldPos.Zero;
        // A point still unseen with the searcher within sight of it can't be brought into sight from where vehicles
        // go. How far that is depends on the hour: at night, or in a storm, a searcher five tiles from a factory in
        // a corner doesn't see it, and passing the corner over for being beside the searcher left that factory, and
        // the match, standing for good.
        WorldPos near = searcher?.Position ?? from;
        long besideReach = searcher != null
            ? sim.Visibility.SightNow(searcher, sim.Players[searcher.Owner].SightPercent)
            : (long)UnseenBesideTiles * Tile;
        long beside = besideReach * besideReach;
        for (int y = 4; y < sim.Map.Height; y += SearchSpacingTiles)
        {
            for (int x = 4; x < sim.Map.Width; x += SearchSpacingTiles)
            {
                var tile = new TileCoord(x, y);
                if (sim.Visibility.IsExplored(ai.Player, tile))
                    continue;
                WorldPos centre = tile.Center;
                // A point on ground no vehicle crosses (a cliff, open water) may never come in sight of one that
                // stops where the ground ends, nor may a point still unseen with the searcher beside it: sending the
                // searcher there again and again would hold it there for good. Bases stand on open ground, which
                // the points round them cover.
                if (centre.DistanceSquaredTo(near) <= beside || !sim.Map.IsPassable(tile, MovementClass.Tracked) ||
                    (reachChecked && !ReachesBeside(sim, at, tile, layer)))
                {
                    continue;
                }

                int cost = unchecked(centre.DistanceTo(from) + (guessing ? 2 * centre.DistanceTo(guess) : 0));
                if (!found || cost < bestCost)
                {
                    found = true;
                    bestCost = cost;
                    best = centre;
                }
            }
        }

        if (found)
            return best;
        WorldPos point = SearchPoint(sim, searchIndex);
        searchIndex++;
        return point;
    }

    /// <summary>Tiles round a search point within which a searcher that drives there brings the point into sight.</summary>
    public const int ReachBesideTiles = 2;

    // The searcher can drive to the point or to a tile beside it. The point's own tile may be taken by a building
    // the searcher has never seen, such as the last factory of an enemy in a corner of the map: passing that point
    // over for being blocked would leave the building unseen for good.
    internal static bool ReachesBeside(GameSimulation sim, TileCoord at, TileCoord point, int layer)
    {
        for (int dy = -ReachBesideTiles; dy <= ReachBesideTiles; dy++)
        {
            for (int dx = -ReachBesideTiles; dx <= ReachBesideTiles; dx++)
            {
                if (sim.Pathfinder.Core.Connected(at, new TileCoord(point.X + dx, point.Y + dy), layer))
                    return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Tiles from the point searched from within which a search point still not seen is passed over when no searcher
    /// is given; a searcher passes over the points within its sight as it is now.
    /// </summary>
    public const int UnseenBesideTiles = 6;

    /// <summary>Ticks the search goes round fallen enemy bases, and then as long out to unseen ground, in turn.</summary>
    public const int FallenBaseTurnTicks = 1800;

    /// <summary>Ticks after which the round of a fallen base starts at its next point.</summary>
    public const int FallenBaseStepTicks = 300;

    /// <summary>Tiles from a fallen enemy base of the two rings of points the search goes round.</summary>
    public static IReadOnlyList<int> FallenBaseRings { get; } = Array.AsReadOnly([8, 16]);

    // The first point round the enemy bases found, on two rings in the eight directions of the scouts and starting
    // one point further every 30 s, that is out of sight now and that the searcher may bring into sight (as for
    // the sweep points); false when every one is in sight or out of reach.
    private bool RoundFallenBase(GameSimulation sim, WorldPos from, TileCoord at, int layer, bool reachChecked, out WorldPos point)
    {
        IReadOnlyList<TileCoord> bases = ai.EnemyBases;
        int dirs = ScoutingModule.ScoutDirections.Length;
        int perBase = FallenBaseRings.Count * dirs;
        int count = bases.Count * perBase;
        long beside = (long)UnseenBesideTiles * Tile * (UnseenBesideTiles * Tile);
        int start = count == 0 ? 0 : sim.CurrentTick / FallenBaseStepTicks % count;
        for (int j = 0; j < count; j++)
        {
            int k = (start + j) % count;
            TileCoord b = bases[k / perBase];
            int ring = FallenBaseRings[k % perBase / dirs];
            (int dx, int dy) = ScoutingModule.ScoutDirections[k % dirs];
            int step = dx != 0 && dy != 0 ? ring * 7 / 10 : ring;
            var tile = new TileCoord(b.X + dx * step, b.Y + dy * step);
            if (!sim.Map.InBounds(tile) || sim.Visibility.IsVisible(ai.Player, tile))
                continue;
            WorldPos centre = tile.Center;
            if (centre.DistanceSquaredTo(from) <= beside || !sim.Map.IsPassable(tile, MovementClass.Tracked) ||
                (reachChecked && !sim.Pathfinder.Core.Connected(at, tile, layer)))
            {
                continue;
            }

            point = centre;
            return true;
        }

        point = WorldPos.Zero;
        return false;
    }

    // Where the enemy is believed to be: a found command post that still stands, else, while none has been found,
    // the tile opposite the base. Once every command post found is gone that guess says nothing of the unseen
    // ground (its owner, if it is still in the match, stands elsewhere), and the search goes to the nearest unseen
    // ground instead, or round the fallen bases.
    private bool LiveGuess(GameSimulation sim, View v, out WorldPos guess)
    {
        IReadOnlyList<TileCoord> bases = ai.Placement.EnemyGuess(sim, v);
        guess = bases[0].Center;
        if (ai.EnemyBases.Count == 0)
            return true;
        for (int b = 0; b < bases.Count; b++)
        {
            for (int i = 0; i < v.KnownEnemyStructures.Count; i++)
            {
                Structure s = v.KnownEnemyStructures[i];
                if (s.Def.Kind == StructureKind.Headquarters && s.Origin == bases[b])
                {
                    guess = bases[b].Center;
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>
    /// Where a wave goes: for a hover raider the nearest enemy worker in sight, else the nearest known enemy mine or
    /// oil pump; for everyone the known enemy command post or depot, else the known enemy building, that is nearest
    /// once every known armed tower within <see cref="TowerCoverTiles"/> of it counts as <see cref="TowerDetourTiles"/>
    /// tiles more. False with (0, 0) when nothing is known.
    /// </summary>
    internal bool TryChooseTarget(View v, WorldPos from, out WorldPos target)
    {
        Entity? found = ChooseTarget(v, from);
        target = found?.Position ?? WorldPos.Zero;
        return found != null;
    }

    /// <summary>What a wave from the point goes for, as <see cref="TryChooseTarget"/> chooses it; none when nothing is known.</summary>
    internal Entity? ChooseTarget(View v, WorldPos from)
    {
        Entity? found = null;
        if (ai.Personality == AiPersonality.HoverRaider)
        {
            found = NearestWorker(v, from, OpponentAi.UnlimitedTiles);
            if (found == null)
            {
                KnownOfKind(v, static s => s.Def.Kind is StructureKind.Mine or StructureKind.OilPump, targetScratch);
                found = OpponentAi.Nearest(targetScratch, from, OpponentAi.UnlimitedTiles);
            }
        }

        if (found == null)
        {
            KnownOfKind(v, static s => CombatSystem.IsStorage(s), targetScratch);
            found = LeastDefended(v, targetScratch, from);
        }

        return found ?? KeyTarget(v, from) ?? LeastDefended(v, v.KnownEnemyStructures, from);
    }

    /// <summary>
    /// The known enemy building that keeps its owner in the match (a finished command post or factory) that
    /// <see cref="LeastDefended"/> picks from the point; none when no such building is known. Everything else an
    /// enemy has can be left standing: it is beaten once these are gone and its builders with them.
    /// </summary>
    internal Structure? KeyTarget(View v, WorldPos from)
    {
        KnownOfKind(v, static s => KeepsOwnerInMatch(s), targetScratch);
        return LeastDefended(v, targetScratch, from);
    }

    /// <summary>A finished command post or factory: while one stands, its owner is not beaten.</summary>
    internal static bool KeepsOwnerInMatch(Structure s) =>
        !s.IsDestroyed && s.IsComplete && s.Def.Kind is StructureKind.Headquarters or StructureKind.Factory;

    /// <summary>
    /// Tiles added to a candidate's distance when choosing what to shoot: none for units, one for armed finished
    /// buildings and stores, two for factories, eight for anything else.
    /// </summary>
    internal static int Handicap(Entity? e) => e switch
    {
        null => 8,
        Unit => 0,
        Structure s when (s.Weapon != null && s.IsComplete) || CombatSystem.IsStorage(s) => 1,
        Structure { Def.Kind: StructureKind.Factory } => 2,
        _ => PlainHandicap,
    };

    /// <summary>
    /// The candidate with the least distance plus handicap within reach of <paramref name="from"/> (the boundary in);
    /// the lower id on equal scores.
    /// </summary>
    internal static Entity? BestTarget(IReadOnlyList<Entity> candidates, WorldPos from, int maxTiles)
    {
        long reach = (long)maxTiles * Tile;
        Entity? best = null;
        long bestScore = 0;
        for (int i = 0; i < candidates.Count; i++)
        {
            Entity c = candidates[i];
            int d = c.Position.DistanceTo(from);
            if (d > reach)
                continue;
            long score = d + (long)Handicap(c) * Tile;
            if (best == null || score < bestScore || (score == bestScore && c.Id < best.Id))
            {
                best = c;
                bestScore = score;
            }
        }

        return best;
    }

    /// <summary>
    /// Focus fire: keeps shooting what most of the units already shoot while it is still in sight, close and about
    /// as good a target as <paramref name="best"/>, unless something of the best's kind nearby has less than half its
    /// health; without such a focus, the weakest enemy of the best's kind near the wave.
    /// </summary>
    internal Entity FocusTarget(GameSimulation sim, IReadOnlyList<Entity> candidates, IReadOnlyList<Unit> units,
        WorldPos centre, Entity best, bool workersOnly)
    {
        int h = Handicap(best);
        Entity? focus = LargestFocus(sim, units);
        if (focus != null && !(Fits(focus, workersOnly) && Contains(candidates, focus) &&
                               focus.Position.DistanceTo(centre) <= EngageRadius && Handicap(focus) <= h + 1))
        {
            focus = null;
        }

        long reach = Math.Min(EngageRadius, best.Position.DistanceTo(centre) + (long)FocusSlack);
        Entity cur = best;
        for (int i = 0; i < candidates.Count; i++)
        {
            Entity c = candidates[i];
            if (!Fits(c, workersOnly) || Handicap(c) != h || c.Position.DistanceTo(centre) > reach)
                continue;
            if (c.Health < cur.Health || (c.Health == cur.Health && c.Id < cur.Id))
                cur = c;
        }

        if (focus == null)
            return cur;
        return focus.Health > 2L * cur.Health ? cur : focus;
    }

    /// <summary>
    /// Pulls the badly damaged units of the wave's front line back behind the fighters (or to a repair unit that
    /// follows the wave) while the commander pulls back damaged units and something round the focus fires back;
    /// returns the ids not to be sent into the fight now.
    /// </summary>
    internal HashSet<int> PullBackDamaged(GameSimulation sim, View v, IReadOnlyList<Unit> units, Entity focus)
    {
        HashSet<int> held = heldScratch;
        held.Clear();
        // Nothing in sight round the focus fires back (a factory, a command post, walls, an unarmed worker): a unit
        // held back from it would stand idle for good where nobody mends it, and the target falls faster to all.
        if (!ai.RetreatsDamaged || !FiresBack(v, focus))
        {
            pulledBack.Clear();
            return held;
        }

        ai.CopyIds(pulledBack);
        for (int i = 0; i < ai.ScratchIds.Count; i++)
        {
            int id = ai.ScratchIds[i];
            if (!ai.Army.InWave(id) || !sim.Entities.TryGet(id, out Entity? e) || e is not Unit u || !OpponentAi.Hurt(u, RejoinAtPercent))
                pulledBack.Remove(id);
        }

        List<Unit> fighters = fighterScratch;
        fighters.Clear();
        for (int i = 0; i < units.Count; i++)
        {
            if (units[i].IsArmed && !OpponentAi.Hurt(units[i], RejoinAtPercent))
                fighters.Add(units[i]);
        }

        if (fighters.Count == 0)
        {
            pulledBack.Clear();
            return held;
        }

        int front = int.MaxValue;
        for (int i = 0; i < fighters.Count; i++)
            front = Math.Min(front, fighters[i].Position.DistanceTo(focus.Position));
        long frontLine = (long)front + Tile;
        WorldPos rear = Behind(sim, OpponentAi.Centroid(fighters), focus.Position, HangBackTiles);
        for (int i = 0; i < v.RepairUnits.Count; i++)
        {
            Unit r = v.RepairUnits[i];
            if (r.OrderQueue.Count > 0 && r.OrderQueue[0].Type == OrderType.Guard && ai.Army.InWave(r.OrderQueue[0].TargetId) &&
                r.Position.DistanceTo(focus.Position) > frontLine)
            {
                rear = r.Position;
                break;
            }
        }

        List<Unit> send = sendScratch;
        send.Clear();
        for (int i = 0; i < units.Count; i++)
        {
            Unit u = units[i];
            if (!u.IsArmed || ai.OrderedThisThink(u.Id))
                continue;
            if (pulledBack.Contains(u.Id))
            {
                held.Add(u.Id);
                bool settled = u.OrderQueue.Count > 0
                    ? u.OrderQueue[0].Type == OrderType.Move && u.OrderQueue[0].Target.DistanceTo(rear) <= 3 * Tile
                    : u.Position.DistanceTo(rear) <= 4 * Tile;
                if (!settled)
                    send.Add(u);
            }
            else if (OpponentAi.Hurt(u, PullBackPercent) && u.Position.DistanceTo(focus.Position) <= frontLine)
            {
                send.Add(u);
            }
        }

        if (send.Count > 0)
        {
            ai.Issue(sim, new MoveUnitsCommand { UnitIds = OpponentAi.Ids(send), Target = rear });
            for (int i = 0; i < send.Count; i++)
            {
                ai.MarkOrdered(send[i].Id);
                held.Add(send[i].Id);
                pulledBack.Add(send[i].Id);
            }
        }

        return held;
    }

    // Some enemy in sight within the engage radius of the focus, the focus included, is armed: a vehicle with a
    // weapon or a finished building with one.
    private static bool FiresBack(View v, Entity focus)
    {
        long reach = (long)EngageRadius * EngageRadius;
        for (int i = 0; i < v.VisibleEnemies.Count; i++)
        {
            Entity e = v.VisibleEnemies[i];
            if ((e is Unit { IsArmed: true } || e is Structure { IsComplete: true, Weapon: not null }) && !e.IsDestroyed &&
                e.Position.DistanceSquaredTo(focus.Position) <= reach)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Keeps the long-range units of a moving wave four tiles behind its melee units until the melee units arrive.
    /// </summary>
    internal void HangBack(GameSimulation sim, IReadOnlyList<Unit> units)
    {
        List<Unit> melee = meleeScratch;
        List<Unit> ranged = rangedScratch;
        melee.Clear();
        ranged.Clear();
        for (int i = 0; i < units.Count; i++)
        {
            if (!IsLongRange(units[i]))
                melee.Add(units[i]);
            else if (!ai.OrderedThisThink(units[i].Id))
                ranged.Add(units[i]);
        }

        if (melee.Count == 0 || ranged.Count == 0)
            return;
        Unit? lead = null;
        for (int i = 0; i < melee.Count; i++)
        {
            Unit u = melee[i];
            if (u.OrderQueue.Count > 0 && u.OrderQueue[0].Type == OrderType.Move && (lead == null || u.Id < lead.Id))
                lead = u;
        }

        if (lead == null)
            return;
        WorldPos goal = lead.OrderQueue[0].Target;
        WorldPos c = OpponentAi.Centroid(melee);
        if (c.DistanceTo(goal) < Tile)
            return;
        WorldPos spot = Behind(sim, c, goal, HangBackTiles);
        int away = 0;
        for (int i = 0; i < ranged.Count; i++)
        {
            Unit u = ranged[i];
            bool far = u.OrderQueue.Count == 0
                ? u.Position.DistanceTo(spot) > 2 * Tile
                : u.OrderQueue[0].Type != OrderType.Move || u.OrderQueue[0].Target.DistanceTo(spot) > 2 * Tile;
            if (far)
                ranged[away++] = u;
        }

        if (away == 0)
            return;
        ranged.RemoveRange(away, ranged.Count - away);
        ai.Issue(sim, new MoveUnitsCommand { UnitIds = OpponentAi.Ids(ranged), Target = spot });
        for (int i = 0; i < ranged.Count; i++)
            ai.MarkOrdered(ranged[i].Id);
    }

    /// <summary>
    /// Long-range units of the wave shell the nearest enemy tower in their reach that they outrange by two tiles or
    /// more, from beyond the tower's own reach: one that stands within a tile of the tower's reach first backs off to
    /// two tiles beyond it. A mortar parked beside a tower while it shells units farther off is burnt down for nothing.
    /// Units held back or already ordered in this think are left alone; those sent are marked ordered.
    /// </summary>
    internal void SiegeTowers(GameSimulation sim, IReadOnlyList<Entity> candidates, IReadOnlyList<Unit> units, HashSet<int> held)
    {
        for (int i = 0; i < units.Count; i++)
        {
            Unit u = units[i];
            if (!u.IsArmed || held.Contains(u.Id) || ai.OrderedThisThink(u.Id) || !IsLongRange(u))
                continue;
            int reach = LongestReach(sim, u);
            Structure? tower = null;
            int towerReach = 0;
            long best = 0;
            for (int c = 0; c < candidates.Count; c++)
            {
                if (candidates[c] is not Structure { IsComplete: true, IsDestroyed: false, Weapon: { } gun } s || !DamageRules.IsTargetable(s))
                    continue;
                int r = CombatSystem.Range(sim, s, gun.Def);
                long d = u.Position.DistanceTo(s.Position);
                if (r + 2L * Tile > reach || d > reach + (long)Tile)
                    continue;
                if (tower == null || d < best || (d == best && s.Id < tower.Id))
                {
                    tower = s;
                    towerReach = r;
                    best = d;
                }
            }

            if (tower == null)
                continue;
            // Backing off, shelling the tower already, or told to now: the rest of the fight leaves the unit alone.
            ai.MarkOrdered(u.Id);
            if (best <= towerReach + (long)Tile)
            {
                long keep = Math.Min(towerReach + 2L * Tile, reach - (long)Tile / 2);
                WorldPos spot = StandOff(sim, tower.Position, u.Position, keep);
                if (u.OrderQueue.Count > 0 && u.OrderQueue[0].Type == OrderType.Move && u.OrderQueue[0].Target.DistanceTo(spot) <= Tile)
                    continue;
                ai.Issue(sim, new MoveUnitsCommand { UnitIds = [u.Id], Target = spot });
                ai.Issue(sim, new AttackCommand { UnitIds = [u.Id], TargetId = tower.Id, Queue = true });
            }
            else if (!OpponentAi.IsAttacking(u, tower.Id))
            {
                ai.Issue(sim, new AttackCommand { UnitIds = [u.Id], TargetId = tower.Id });
            }
        }
    }

    /// <summary>The unit's longest weapon reach on this planet, subunits.</summary>
    internal static int LongestReach(GameSimulation sim, Unit u)
    {
        int reach = 0;
        for (int w = 0; w < u.Weapons.Count; w++)
            reach = Math.Max(reach, CombatSystem.Range(sim, u, u.Weapons[w].Def));
        return reach;
    }

    // The point at the distance given from the tower on the line from it through the unit, clamped into the map.
    private static WorldPos StandOff(GameSimulation sim, WorldPos tower, WorldPos unit, long keep)
    {
        long d = tower.DistanceTo(unit);
        if (d < 1)
            return OnMap(sim, tower.X + keep, tower.Y, 0);
        long x = tower.X + keep * (unit.X - (long)tower.X) / d;
        long y = tower.Y + keep * (unit.Y - (long)tower.Y) / d;
        return OnMap(sim, x, y, 0);
    }

    /// <summary>Some weapon of the unit fires indirectly or reaches eight tiles or more.</summary>
    public static bool IsLongRange(Unit u)
    {
        ArgumentNullException.ThrowIfNull(u);
        for (int i = 0; i < u.Weapons.Count; i++)
        {
            WeaponDef def = u.Weapons[i].Def;
            if (def.Indirect || def.RangeSubunits >= LongRangeTiles * Tile)
                return true;
        }

        return false;
    }

    private static bool Contains(IReadOnlyList<Entity> list, Entity e)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] == e)
                return true;
        }

        return false;
    }

    // The target still fits the fight: alive, shootable and, when only workers are wanted, a worker.
    internal static bool Fits(Entity e, bool workersOnly) =>
        !e.IsDestroyed && DamageRules.IsTargetable(e) && (!workersOnly || OpponentAi.IsWorker(e));

    // What the largest group of the units attacks, while it still exists; the lower target id on equal groups.
    private Entity? LargestFocus(GameSimulation sim, IReadOnlyList<Unit> units)
    {
        List<int> targets = focusScratch;
        targets.Clear();
        for (int i = 0; i < units.Count; i++)
        {
            if (units[i].OrderQueue.Count > 0 && units[i].OrderQueue[0].Type == OrderType.Attack)
                targets.Add(units[i].OrderQueue[0].TargetId);
        }

        targets.Sort();
        Entity? kept = null;
        int keptCount = 0;
        for (int i = 0; i < targets.Count;)
        {
            int j = i;
            while (j < targets.Count && targets[j] == targets[i])
                j++;
            if (j - i > keptCount && sim.Entities.TryGet(targets[i], out Entity? e))
            {
                kept = e;
                keptCount = j - i;
            }

            i = j;
        }

        return kept;
    }

    /// <summary>The enemy worker in sight nearest the point strictly within the reach given, or none.</summary>
    internal Entity? NearestWorker(View v, WorldPos from, int maxTiles)
    {
        VisibleWorkers(v, workerScratch);
        return OpponentAi.Nearest(workerScratch, from, maxTiles);
    }

    // The enemy workers in sight, in entity order.
    private static void VisibleWorkers(View v, List<Entity> into)
    {
        into.Clear();
        for (int i = 0; i < v.VisibleEnemies.Count; i++)
        {
            if (OpponentAi.IsWorker(v.VisibleEnemies[i]))
                into.Add(v.VisibleEnemies[i]);
        }
    }

    // The known enemy structures that pass the test, in their order.
    /// <summary>Tiles round a target within which a known armed tower defends it.</summary>
    public const int TowerCoverTiles = 10;

    /// <summary>Tiles a wave would rather go further than past one known armed tower.</summary>
    public const int TowerDetourTiles = 16;

    // The candidate with the least distance from the point plus the detour for every known armed tower covering it,
    // in proportion to the tower's health; the lower id on equal scores. In a match of several rivals, waves that
    // keep breaking on one neighbour's towers go for the one that can no longer defend itself, and finish it: towers
    // that earlier waves shot down and nobody mends weigh less and less.
    private static Structure? LeastDefended(View v, List<Structure> candidates, WorldPos from)
    {
        long cover = (long)TowerCoverTiles * Tile * (TowerCoverTiles * Tile);
        Structure? best = null;
        long bestScore = long.MaxValue;
        for (int i = 0; i < candidates.Count; i++)
        {
            Structure c = candidates[i];
            long score = c.Position.DistanceTo(from);
            for (int k = 0; k < v.KnownEnemyStructures.Count; k++)
            {
                Structure t = v.KnownEnemyStructures[k];
                if (t.Weapon != null && t.IsComplete && t.Position.DistanceSquaredTo(c.Position) <= cover)
                    score += (long)TowerDetourTiles * Tile * Math.Max(0, t.Health) / Math.Max(1, t.MaxHealth);
            }

            if (score < bestScore || (score == bestScore && best != null && c.Id < best.Id))
            {
                best = c;
                bestScore = score;
            }
        }

        return best;
    }

    private static void KnownOfKind(View v, Func<Structure, bool> test, List<Structure> into)
    {
        into.Clear();
        for (int i = 0; i < v.KnownEnemyStructures.Count; i++)
        {
            if (test(v.KnownEnemyStructures[i]))
                into.Add(v.KnownEnemyStructures[i]);
        }
    }
}
