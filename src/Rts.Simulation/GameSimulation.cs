using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Rts.Simulation.AI;
using Rts.Simulation.Combat;
using Rts.Simulation.Commands;
using Rts.Simulation.Core;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using Rts.Simulation.Movement;
using Rts.Simulation.Orders;
using Rts.Simulation.Save;
using Rts.Simulation.Wildlife;
using Rts.Simulation.World;
using SimCore;
using SimCore.Grid;

namespace Rts.Simulation;

/// <summary>
/// The whole state of one mission: map, occupancy, pathfinding, fog, entities, players, the shared random
/// generator, the event buffer and the twenty per-tick systems in their fixed order.
/// </summary>
public sealed partial class GameSimulation : DeterministicSimulation<GameSimulation>
{
    private readonly EventBuffer<SimEvent> events = new();
    private readonly Dictionary<int, Scenery> resourcesByTile = new();
    private readonly PlayerState[] players;
    private readonly Dictionary<string, UnitTemplateDef> designs = new(StringComparer.Ordinal);
    private readonly List<ISimSystem> systems = new(20);
    private readonly Action<Entity> onAdded;
    private readonly Action<Entity, bool> onRemoved;

    /// <summary>Creates a simulation on a map for 1 to 8 players.</summary>
    public GameSimulation(GameData data, MapGrid map, int playerCount, ulong seed, int startingMineral = 500,
        int startingGold = 0)
    {
        if (playerCount <= 0 || playerCount > SimConstants.MaxPlayers)
            throw new ArgumentOutOfRangeException(nameof(playerCount), playerCount, "A simulation has 1 to 8 players.");
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(map);

        onAdded = OnEntityAdded;
        onRemoved = OnEntityRemoved;
        Data = data;
        Map = map;
        PlayerCount = playerCount;
        map.SetRoadTypes(data.Roads.All);

        Occupancy = new OccupancyGrid(map.Width, map.Height);
        Pathfinder = new Pathfinder(map, Occupancy);
        Movement = new GridMovement(Pathfinder.Core);
        Visibility = new VisibilityMap(map, playerCount);
        Random = new DeterministicRandom(seed, 54);
        SlimeWaves.ScaleToMap(map.Width, map.Height);

        players = new PlayerState[playerCount];
        for (int id = 0; id < playerCount; id++)
            players[id] = new PlayerState(id, data, startingMineral, startingGold);
        Players = Array.AsReadOnly(players);

        Register(Hazards);
        Register(Ai);
        var combat = new CombatSystem();
        Register(new StanceSystem(combat));
        Register(new AutoBuildSystem());
        Register(new RepairSystem());
        Register(new FleeSystem());
        Register(new HaulSystem());
        Register(new WildlifeSystem());
        Register(SlimeWaves);
        Register(SlimeShields);
        Register(PointsOfInterest);
        Register(new OrderSystem());
        Register(new MovementSystem());
        Register(new SeparationSystem(Movement));
        Register(Items);
        Register(new EconomySystem());
        // The shots fly right after the guns fire, with nothing moving in between: they share the guns' grid.
        Register(combat);
        Register(Projectiles);
        Register(new VictorySystem());
        Register(Objectives);
    }

    /// <summary>The loaded definitions, shared read-only.</summary>
    public GameData Data { get; }

    /// <summary>The mission's tile map.</summary>
    public MapGrid Map { get; }

    /// <summary>Which entity blocks each tile; 0 = none.</summary>
    public OccupancyGrid Occupancy { get; }

    /// <summary>Path queries for units.</summary>
    public Pathfinder Pathfinder { get; }

    /// <summary>The shared movement planner of all units.</summary>
    public GridMovement Movement { get; }

    /// <summary>Fog of war per player.</summary>
    public VisibilityMap Visibility { get; }

    /// <summary>Projectiles in flight and ground fires.</summary>
    public ProjectileSystem Projectiles { get; } = new();

    /// <summary>Every unit, structure and scenery.</summary>
    public EntityRegistry<Entity> Entities { get; } = new();

    /// <summary>The simulation's shared random generator.</summary>
    public DeterministicRandom Random { get; }

    /// <summary>Number of players, 1 to 8.</summary>
    public int PlayerCount { get; }

    /// <summary>The players' states, indexed by player id.</summary>
    public IReadOnlyList<PlayerState> Players { get; }

    /// <summary>The match outcome.</summary>
    public MatchState Match { get; } = new();

    /// <summary>The rival commanders.</summary>
    public AiSystem Ai { get; } = new();

    /// <summary>Slime waves and threat.</summary>
    public SlimeWaveSystem SlimeWaves { get; } = new();

    /// <summary>Slime damage shields.</summary>
    public SlimeShieldSystem SlimeShields { get; } = new();

    /// <summary>Planet hazards.</summary>
    public HazardSystem Hazards { get; } = new();

    /// <summary>Points of interest.</summary>
    public PointsOfInterestSystem PointsOfInterest { get; } = new();

    /// <summary>Item crates and carried items.</summary>
    public ItemSystem Items { get; } = new();

    /// <summary>Mission objectives.</summary>
    public MissionObjectives Objectives { get; } = new();

    /// <summary>The systems in tick order.</summary>
    internal IReadOnlyList<ISimSystem> Systems => systems;

    /// <summary>Counts the flushes that changed the entity list; caches over the list compare it.</summary>
    internal int EntityListVersion { get; private set; }

    /// <summary>The players' stores, mines, units and the rocks, for the gathering rules.</summary>
    internal LogisticsIndex Logistics { get; } = new();

    /// <summary>The few entities each per-tick pass can act on, so the passes need not visit every entity.</summary>
    internal EntityRoles Roles { get; } = new();

    /// <summary>Starts a new mission on a generated map: places its scenery, announces it and reveals the fog.</summary>
    public static GameSimulation Create(GameData data, GeneratedMap map, int playerCount, ulong seed,
        int startingMineral = 500, int startingGold = 0)
    {
        ArgumentNullException.ThrowIfNull(map);
        var sim = new GameSimulation(data, map.Grid ?? throw new ArgumentException("The generated map has no grid.", nameof(map)), playerCount, seed, startingMineral, startingGold);
        foreach (var placement in map.Scenery)
        {
            if (!sim.TryPlaceScenery(placement.Def, placement.Tile, out _, out string? error, placement.Amount,
                    placement.QualityPercent))
            {
                throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture,
                    "Generated map has an invalid scenery at {0}: {1}", placement.Tile, error));
            }
        }

        sim.CompleteSetup();
        return sim;
    }

    /// <summary>Adds a rival commander for a player, caps its research and gives it its starting bonus.</summary>
    public void AddAi(int player, int difficulty)
    {
        Ai.Add(new OpponentAi(player, (AiDifficulty)difficulty));
        CapAiResearch(player);
        if (IsValidPlayer(player))
            players[player].RefundMineral(OpponentAi.StartingMineralBonus((AiDifficulty)difficulty));
    }

    /// <summary>
    /// Limits a rival's research to blueprints: the topics it has completed beyond those researched at start.
    /// A player that already has blueprints keeps them.
    /// </summary>
    public void CapAiResearch(int player)
    {
        if (!IsValidPlayer(player))
            return;
        var state = players[player];
        if (state.NeedsBlueprints)
            return;
        var blueprints = new List<ResearchDef>();
        foreach (var topic in Data.Research.All)
        {
            if (state.HasCompleted(topic) && !topic.ResearchedAtStart)
                blueprints.Add(topic);
        }

        state.SetBlueprints(blueprints);
    }

    /// <summary>Announces the entities placed during set-up and reveals the fog before the first tick.</summary>
    public void CompleteSetup()
    {
        FlushEntities();
        Visibility.Update(Entities, Players);
    }

    /// <summary>Moves every buffered event, in raise order, into the list.</summary>
    public void DrainEvents(List<SimEvent> into) => events.DrainTo(into);

    /// <summary>Buffers an event for the runner.</summary>
    internal void RaiseEvent(SimEvent e) => events.Raise(e);

    /// <summary>Reports a command that failed its checks; changes nothing else.</summary>
    internal void RejectCommand(Commands.SimCommand command, string reason) =>
        RaiseEvent(new SimEvent(SimEventType.CommandRejected, CurrentTick, 0, 0, command.PlayerId,
            RejectionText.Cut(reason ?? string.Empty, RejectionText.MaxReasonLength), WorldPos.Zero, 0));

    /// <summary>Removes an entity at the end of the tick.</summary>
    public void DestroyEntity(Entity entity) => Entities.Remove(entity);

    /// <summary>The flat deposit whose origin is the tile, or null.</summary>
    public Scenery? ResourceAt(TileCoord tile)
    {
        if (!Map.InBounds(tile))
            return null;
        return resourcesByTile.TryGetValue(Map.TileIndex(tile), out var deposit) && !deposit.IsDestroyed
            ? deposit
            : null;
    }

    /// <summary>Whether a structure stands on the deposit.</summary>
    public bool IsBuiltOn(Scenery deposit)
    {
        int blocker = Occupancy.BlockerAt(deposit.Origin);
        return blocker != 0 && blocker != deposit.Id;
    }

    /// <summary>The player's live structures of the definition, every size and turret variant counted together.</summary>
    public int CountStructures(int player, StructureDef def)
    {
        var wanted = def.BaseStructure ?? def;
        int count = 0;
        var all = Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is Structure s && s.Owner == player && !s.IsDestroyed && (s.Def.BaseStructure ?? s.Def) == wanted)
                count++;
        }

        return count;
    }

    /// <summary>Whether one of the player's structures is researching the topic.</summary>
    public bool IsBeingResearched(int player, ResearchDef topic)
    {
        var all = Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is Structure s && s.Owner == player && !s.IsDestroyed && s.Research != null &&
                s.Research.Topic == topic)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The unit design assembled from the given part ids, built once and then shared by every caller asking for
    /// the same parts.
    /// </summary>
    public bool TryGetDesign(string hull, string drivetrain, IReadOnlyList<string>? weapons, string? tool,
        [NotNullWhen(true)] out UnitTemplateDef? design, out string? error)
    {
        design = null;
        error = null;
        if (!Data.TryGetHull(hull, out var hullDef))
        {
            error = "unknown hull (or plating) " + RejectionText.Quoted(hull) + ".";
            return false;
        }

        if (!Data.Drivetrains.TryGet(drivetrain, out var drivetrainDef))
        {
            error = "unknown drivetrain " + RejectionText.Quoted(drivetrain) + ".";
            return false;
        }

        var weaponDefs = new List<WeaponDef>();
        foreach (string id in weapons ?? [])
        {
            if (string.IsNullOrEmpty(id))
                continue;
            if (!Data.TryGetWeapon(id, out var weapon))
            {
                error = "unknown weapon (or ammunition that doesn't fit) " + RejectionText.Quoted(id) + ".";
                return false;
            }

            weaponDefs.Add(weapon);
        }

        var toolDefs = new List<ToolDef>();
        if (!string.IsNullOrEmpty(tool))
        {
            foreach (string part in tool.Split('+'))
            {
                if (!Data.Tools.TryGet(part, out var toolDef))
                {
                    error = "unknown tool " + RejectionText.Quoted(part) + ".";
                    return false;
                }

                toolDefs.Add(toolDef);
            }
        }

        string designId = UnitTemplateDef.DesignIdOf(hullDef, drivetrainDef, weaponDefs, toolDefs);
        if (designs.TryGetValue(designId, out design))
            return true;
        if (!UnitTemplateDef.TryDesign(hullDef, drivetrainDef, weaponDefs, toolDefs, out design, out error))
            return false;
        designs[designId] = design;
        return true;
    }

    /// <summary>Sets the clock of a simulation rebuilt from a save.</summary>
    public void RestoreClock(int tick) => RestoreTick(tick);

    /// <summary>Registers a saved entity under its id and puts its footprint back into the grids.</summary>
    public void RestoreEntity(Entity entity, int id)
    {
        Entities.Restore(entity, id);
        switch (entity)
        {
            case Structure s:
                Occupancy.Fill(s.Origin, s.Def.Width, s.Def.Depth, s.Id);
                break;
            case Scenery sc:
                if (sc.Def.BlocksMovement)
                    Occupancy.Fill(sc.Origin, sc.Def.Width, sc.Def.Depth, sc.Id);
                if (IsFlatDeposit(sc.Def))
                    resourcesByTile[Map.TileIndex(sc.Origin)] = sc;
                break;
        }
    }

    /// <summary>The state hash of the whole simulation.</summary>
    internal uint ComputeStateHash()
    {
        var hasher = new StateHasher();
        AddToHash(ref hasher);
        return hasher.Hash;
    }

    /// <inheritdoc />
    protected override void OnTickStarting()
    {
        ReadOnlySpan<Entity> all = Entities.AllInPlace;
        for (int i = 0; i < all.Length; i++)
        {
            CacheHint.FetchAhead(all, i);
            var e = all[i];
            e.PreviousPosition = e.Position;
            if (e is Unit u)
                u.PreviousFacing = u.Facing;
        }
    }

    /// <inheritdoc />
    protected override void OnTickEnding()
    {
        Roles.OnTickEnded();
        FlushEntities();
        Visibility.Update(Roles.OwnedInPlace(this), Players);
    }

    /// <inheritdoc />
    protected override void AddToHash(ref StateHasher hasher)
    {
        hasher.Add(Random.State);
        hasher.Add(Entities.NextId);
        var all = Entities.All;
        for (int i = 0; i < all.Count; i++)
            all[i].AddToHash(ref hasher);
        Map.AddRoadsToHash(ref hasher);
        Projectiles.AddToHash(ref hasher);
        for (int i = 0; i < players.Length; i++)
            players[i].AddToHash(ref hasher);
        Match.AddToHash(ref hasher);
        SlimeWaves.AddToHash(ref hasher);
        SlimeShields.AddToHash(ref hasher);
        Hazards.AddToHash(ref hasher);
        PointsOfInterest.AddToHash(ref hasher);
        Items.AddToHash(ref hasher);
        Objectives.AddToHash(ref hasher);
        Ai.AddToHash(ref hasher);
    }

    private static bool IsFlatDeposit(SceneryDef def) => def.Kind is SceneryKind.Resource or SceneryKind.Vein;

    private bool IsValidPlayer(int id) => id >= 0 && id < PlayerCount;

    private void Register(ISimSystem system)
    {
        AddSystem(system);
        systems.Add(system);
    }

    private void FlushEntities()
    {
        // Most ticks neither add nor remove anything, and the caches over the list then stay as they are.
        if (Entities.Flush(onAdded, onRemoved))
            EntityListVersion++;
    }

    private void OnEntityAdded(Entity entity)
    {
        Roles.OnAdded(entity);
        if (entity is Unit unit && IsValidPlayer(unit.Owner))
            unit.OwnerUpgrades = players[unit.Owner].Upgrades;
        RaiseEvent(new SimEvent(SimEventType.EntitySpawned, CurrentTick, entity.Id, entity.Kind, entity.Owner, null,
            WorldPos.Zero, 0));
    }

    private void OnEntityRemoved(Entity entity, bool wasVisible)
    {
        Roles.OnRemoved(entity);
        Items.OnRemoved(this, entity);
        switch (entity)
        {
            case Structure s:
                ReleaseFootprint(s);
                break;
            case Unit u when u.Wild.Creature != null && u.Cargo.Carried > 0 && u.Cargo.CarriedType == ResourceType.Gold:
                if (IsValidPlayer(u.Wild.RaidPlayer))
                {
                    players[u.Wild.RaidPlayer].RefundGold(u.Cargo.Carried);
                    RaiseEvent(new SimEvent(SimEventType.GoldRecovered, CurrentTick, u.Id, EntityKind.Unit,
                        u.Wild.RaidPlayer, null, u.Position, u.Cargo.Carried));
                }

                break;
            case Scenery sc:
                Occupancy.Clear(sc.Origin, sc.Def.Width, sc.Def.Depth, sc.Id);
                int index = Map.TileIndex(sc.Origin);
                if (resourcesByTile.TryGetValue(index, out var indexed) && indexed == sc)
                    resourcesByTile.Remove(index);
                break;
        }

        if (wasVisible)
        {
            RaiseEvent(new SimEvent(SimEventType.EntityDestroyed, CurrentTick, entity.Id, entity.Kind, entity.Owner,
                entity is Structure st ? st.Def.Id : null, entity.Position, entity.Health));
        }
    }

    // Frees a removed structure's tiles; a blocking deposit it stood on blocks its origin tile again.
    private void ReleaseFootprint(Structure s)
    {
        Occupancy.Clear(s.Origin, s.Def.Width, s.Def.Depth, s.Id);
        for (int y = s.Origin.Y; y < s.Origin.Y + s.Def.Depth; y++)
        {
            for (int x = s.Origin.X; x < s.Origin.X + s.Def.Width; x++)
            {
                var tile = new TileCoord(x, y);
                var deposit = ResourceAt(tile);
                if (deposit != null && deposit.Def.BlocksMovement && Occupancy.BlockerAt(tile) == 0)
                    Occupancy.Fill(tile, 1, 1, deposit.Id);
            }
        }
    }
}
