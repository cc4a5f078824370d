using System.Globalization;
using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Rts.Simulation;
using Rts.Simulation.AI;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using Rts.Simulation.Save;
using Rts.Simulation.Wildlife;
using Rts.Simulation.World;
using SimCore;

namespace Rts.Presentation;

public sealed partial class SimulationRunner
{
    /// <summary>Starting mineral of every player of a new mission.</summary>
    public const int StartingMineral = 500;

    private DifficultyLevel difficulty;
    private ulong mapSeed;
    private int waterLevel;
    private int palette;
    private MapRecord? mapRecord;
    private readonly List<string> techBought = new();
    private long spentOnTech;

    /// <summary>The palette seed of a planet: its name seed folded to 32 bits.</summary>
    public static int PlanetLook(string? planetName)
    {
        ulong seed = PlanetNames.ToSeed(planetName);
        return unchecked((int)((uint)(seed >> 32) ^ (uint)seed));
    }

    /// <summary>
    /// Generates the planet's map and sets up a new mission on it: bases, wildlife, objectives and rivals unless the
    /// scene asks for an empty map. Failures of generation or set-up are not caught.
    /// </summary>
    public void StartMission(GameData data, string? planetName, DifficultyLevel level)
    {
        ArgumentNullException.ThrowIfNull(data);
        PlanetName = planetName;
        difficulty = level;
        Difficulty d = Difficulty.For((int)level);
        mapSeed = PlanetNames.MapSeed(planetName, (int)level);
        string? sector = MissionLaunch.SectorName;
        int sectorLevel = MissionLaunch.SectorLevel;
        PlanetTrait trait = PlanetTraits.Of(sector, planetName);
        int count = PlanetTraits.PlayerCount(trait, PlayerCount);

        var settings = new MapGenSettings { PlayerCount = count, Seed = mapSeed };
        d.ApplyTo(settings);
        Biome biome = Biomes.Of(sector, planetName);
        Biomes.ApplyTo(settings, biome);
        settings.GoldAmountPercent = Sectors.GoldPercent(sectorLevel);
        PlanetTraits.ApplyTo(settings, trait);
        waterLevel = settings.WaterLevel;

        GeneratedMap map = MapGenerator.Generate(data, settings);
        mapRecord = profile?.Profile.PrepareMap(planetName, (int)level, map, sector, settings.GoldAmountPercent);

        var sides = System.Random.Shared;
        if (sides.Next(2) == 1)
            map.MirrorX();
        ulong a = (ulong)sides.Next();
        ulong b = (ulong)sides.Next();
        map.ShuffleStarts(a * (1UL << 31) + b);

        if (mapRecord != null && mapRecord.GoldRemoved > 0)
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[Map] {0} ({1}) played before: {2} of its {3} gold left.",
                planetName, d.Name, mapRecord.GoldLeft, mapRecord.GoldGenerated));
        Log.Info("[Map] " + planetName + ": " + Biomes.Name(biome) + " world, " + PlanetTraits.Name(trait) + ".");
        if (!map.StartsConnected)
            Log.Warning(string.Format(CultureInfo.InvariantCulture,
                "[Map] Start positions are not connected by land after {0} attempts.", map.Attempts));
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[Map] {0} ({1}): {2}x{3}, seed {4} (attempt {5}), {6} scenery.",
            planetName, d.Name, settings.Width, settings.Height, map.SeedUsed, map.Attempts, map.Scenery.Count));

        GameSimulation sim = GameSimulation.Create(data, map, count, settings.Seed, StartingMineral, 0);
        Simulation = sim;
        List<PlanetHazard> hazards = PlanetHazards.Of(sector, planetName, sectorLevel);
        Log.Info("[Map] " + planetName + " hazards: " + string.Join(", ", hazards.Select(PlanetHazards.Name)) + ".");
        sim.Hazards.Configure(sim, hazards, mapSeed, map.StartPositions);
        palette = PaletteSeed != 0 ? PaletteSeed : PlanetLook(planetName);

        IReadOnlyList<TileCoord> starts = map.StartPositions;
        TileCoord home = starts.Count > 0 ? starts[Math.Clamp(LocalPlayer, 0, starts.Count - 1)] : new TileCoord(0, 0);
        BuildViews(new WorldPos(home.X * 256 + 128, home.Y * 256 + 128));

        if (!SpawnDemoForces)
            return;

        MatchSetup.PlaceStartingBases(sim, map, mapRecord?.RivalsDefeated);
        sim.Match.PlayOnAfterVictory = true;

        sim.SlimeWaves.StrengthPercent = Sectors.SlimeStrengthPercent(sectorLevel);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[Mission] Sector {0} {1}: opponents {2} tech unlocks, ",
                     sector, Sectors.Letter(sectorLevel), Sectors.OpponentUnlocks(sectorLevel)) +
                 string.Format(CultureInfo.InvariantCulture, "slimes {0}%, rewards {1}%.",
                     Sectors.SlimeStrengthPercent(sectorLevel), Sectors.RewardPercent(sectorLevel)));
        d.ApplyTo(sim.SlimeWaves);
        PlanetTraits.ApplyTo(sim.SlimeWaves, trait);
        sim.SlimeShields.Level = (int)level;

        List<Unit> creatures = WildlifeSetup.Place(sim, starts);
        sim.SlimeWaves.Enabled = true;

        List<PoiKind> points = PointsOfInterestSystem.Roll(mapSeed, level);
        sim.PointsOfInterest.Place(sim, points, mapSeed, starts);
        Log.Info("[Map] Points of interest: "
            + (points.Count > 0 ? string.Join(", ", points.Select(PointsOfInterestSystem.Name)) : "none") + ".");

        if (sim.Items.PlacePoolItem(sim, d.ItemRarePercent))
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[Map] A slime pool holds {0} (pool #{1}).",
                sim.Items.PoolItem?.Name, sim.Items.PoolId));

        sim.Objectives.Choose(sim, LocalPlayer, (int)level, map.SeedUsed, Sectors.RewardPercent(sectorLevel));
        MissionObjectives.MarkDoneBefore(sim.Objectives.All, mapRecord?.ObjectivesDone?.Where(k => k != null).Select(k => k!).ToList());
        sim.Objectives.PlaceRelics(sim);
        foreach (MissionObjective objective in sim.Objectives.All)
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[Mission] Objective: {0} {1} (bonus ${2}).",
                objective.Kind, objective.Target, objective.Bonus));
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[Sim] {0} wild creatures placed.", creatures.Count));

        bool challenge = MissionLaunch.IsChallenge;
        ChallengeModifier modifiers = MissionLaunch.ChallengeModifiers;
        if (profile != null)
        {
            bool hqUpgrades = !(challenge && (modifiers & ChallengeModifier.NoHqUpgrades) != 0);
            profile.Profile.ApplyTo(sim, LocalPlayer, hqUpgrades);
            profile.Profile.ApplyPlanetProgress(planetName, sim, LocalPlayer);
            saving = true;
        }

        MoneyAtStart = sim.Players[LocalPlayer].Money;

        if (OpponentsAreAi)
            AddRivals(sim, d, level, sectorLevel, challenge && (modifiers & ChallengeModifier.StrongRivals) != 0);

        if (challenge)
        {
            Challenges.ApplyAtStart(sim, modifiers);
            var names = Challenges.All.Where(m => (modifiers & m) != 0).Select(Challenges.Name).ToList();
            Log.Info("[Mission] Challenge: " + (names.Count > 0 ? string.Join(", ", names) : "no modifiers") + ".");
        }
    }

    /// <summary>
    /// Restores the mission saved in the profile; false when it could not be restored: the runner is then disabled,
    /// the reason left for the menu and the menu asked for.
    /// </summary>
    public bool ContinueMission(GameData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        try
        {
            if (profile == null)
                throw new SnapshotException("there is no saved mission.");
            MissionSave mission = profile.LoadMission();
            GameSimulation sim = Snapshots.Restore(data, mission.Sim);
            if (mission.LocalPlayer < 0 || mission.LocalPlayer >= sim.PlayerCount)
                throw new SnapshotException(string.Format(CultureInfo.InvariantCulture,
                    "the local player {0} is not in the mission.", mission.LocalPlayer));
            Simulation = sim;
            sim.Match.PlayOnAfterVictory = true;
            PlanetName = mission.PlanetName;
            palette = mission.PaletteSeed;
            waterLevel = mission.WaterLevel;
            difficulty = mission.Difficulty;
            mapSeed = mission.Seed;
            mapRecord = profile.Profile.Map(PlanetName, (int)difficulty);
            LocalPlayer = mission.LocalPlayer;
            MoneyAtStart = mission.MoneyAtStart;
            techBought.AddRange(mission.TechBought ?? new List<string>());
            if (techBought.Count > 0)
                sim.Issue(new AddBlueprintsCommand { PlayerId = LocalPlayer, ResearchIds = new List<string>(techBought) }, 0);
            spentOnTech = mission.SpentOnTech;
            BuildViews(HomeOf(LocalPlayer));
        }
        catch (Exception e)
        {
            Log.Error("[Save] " + e);
            Simulation = null;
            Enabled = false;
            MissionLaunch.Error = e switch
            {
                SnapshotException => e.Message,
                ArgumentException or InvalidOperationException => SnapshotException.Prefix + e.Message,
                _ => SnapshotException.Prefix + "the save is damaged or from another version (" + e.GetType().Name + ").",
            };
            MissionLaunch.ToMenu();
            return false;
        }

        saving = true;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[Save] {0} loaded at {1} s, {2} entities.",
            PlanetName, Simulation.CurrentTick / 10, Simulation.Entities.All.Count));
        return true;
    }

    /// <summary>Builds the match's views in their fixed order and places the camera looking at a position.</summary>
    public void BuildViews(WorldPos lookAt)
    {
        GameSimulation sim = Simulation ?? throw new InvalidOperationException("There is no simulation to show.");
        var look = new AlienPalette(palette);
        if (sim.Hazards.Has(PlanetHazard.AcidWater))
            look.MakeAcid();
        AlienPalette.Current = look;
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "[Map] Palette seed {0} (set it on the runner to see this palette again).", palette));
        MapView?.Build(sim.Map, waterLevel);
        EntityViews ??= new SceneObject("Entity Views").AddComponent<EntityViewManager>();
        if (EntityViews != null)
        {
            EntityViews.Initialize(sim, LocalPlayer);
            EntityViews.WaterLevel = waterLevel;
        }

        if (EntityViews is EntityViewManager manager)
        {
            manager.Effects ??= new ViewEffects();
            manager.DecorationEffects = new ToolkitEffects();
        }

        ProjectileViews ??= new SceneObject("Projectile Views").AddComponent<ProjectileViewManager>();
        ProjectileViews.Initialize(sim, LocalPlayer, EntityViews);
        if (ProjectileViews is ProjectileViewManager shots)
        {
            var beams = SceneObject.GetComponent<MiningBeamView>() ?? SceneObject.AddComponent<MiningBeamView>();
            beams.Initialize(sim, LocalPlayer, shots.Material);
            var burns = SceneObject.GetComponent<BurnView>() ?? SceneObject.AddComponent<BurnView>();
            burns.Initialize(sim, LocalPlayer, shots.Material, EntityViews as EntityViewManager);
            var dust = SceneObject.GetComponent<DustView>() ?? SceneObject.AddComponent<DustView>();
            dust.Initialize(sim, LocalPlayer, shots.Material, EntityViews as EntityViewManager);
        }

        var sprays = SceneObject.GetComponent<BuildSprayView>() ?? SceneObject.AddComponent<BuildSprayView>();
        sprays.Initialize(sim, LocalPlayer, EntityViews as EntityViewManager);
        Sounds = SceneObject.GetComponent<GameSounds>() ?? SceneObject.AddComponent<GameSounds>();
        Sounds.Initialize(this);
        WalkerLegs.Footstep = GameSounds.Footstep;
        BuildWorldViews(sim);
        FogView?.Initialize(sim, LocalPlayer);
        if (MapView?.Terrain is { } terrain)
        {
            Plants = new SceneObject("Plants").AddComponent<PlantScatter>();
            PlantMaterial ??= new Material(ShaderLibrary.Lit) { Name = "Plants template" };
            Plants.Initialize(sim, LocalPlayer, terrain, PlantMaterial, waterLevel, FogView?.UnexploredAlpha ?? 0.85f);
        }
        if (CameraController != null)
        {
            CameraController.SetBounds(sim.Map);
            CameraController.JumpTo(new Vector3(lookAt.X / 256f, sim.Map.HeightAt(lookAt) / 256f, lookAt.Y / 256f));
            CameraController.SetOrbit(CameraController.Yaw, StartDistance);
        }
    }

    /// <summary>Night, haze and vents of the planet; null before the views are built.</summary>
    public HazardView? HazardView { get; private set; }

    /// <summary>The points of interest with their claim labels; null before the views are built.</summary>
    public PoiView? PoiView { get; private set; }

    /// <summary>Item crates, carrier marks and command rings; null before the views are built.</summary>
    public ItemView? ItemView { get; private set; }

    // The hazard view, then the points of interest, then the items, all on the runner's own object.
    private void BuildWorldViews(GameSimulation sim)
    {
        var entityViews = EntityViews as EntityViewManager;
        Material? shapes = entityViews?.PlaceholderMaterial;
        var toolkit = new ToolkitEffects();
        if (HazardView == null)
        {
            HazardView = SceneObject.AddComponent<HazardView>();
            HazardView.Effects = toolkit;
            HazardView.Initialize(this, (ProjectileViews as ProjectileViewManager)?.Material);
        }

        PoiView ??= SceneObject.AddComponent<PoiView>();
        PoiView.Effects = toolkit;
        PoiView.Initialize(sim, LocalPlayer, shapes);
        ItemView ??= SceneObject.AddComponent<ItemView>();
        ItemView.Effects = toolkit;
        ItemView.Initialize(sim, entityViews, LocalPlayer, shapes);
    }

    /// <summary>
    /// Where a player's base is: its first live command post in registry order, else its first live entity, else
    /// the map centre.
    /// </summary>
    public WorldPos HomeOf(int player)
    {
        GameSimulation sim = Simulation ?? throw new InvalidOperationException("There is no simulation.");
        IReadOnlyList<Entity> all = sim.Entities.All;
        Entity? first = null;
        for (int i = 0; i < all.Count; i++)
        {
            Entity e = all[i];
            if (e.IsDestroyed || e.Owner != player)
                continue;
            if (e is Structure s && s.Def.Kind == StructureKind.Headquarters)
                return s.Position;
            first ??= e;
        }

        return first?.Position ?? new WorldPos(sim.Map.WorldWidth / 2, sim.Map.WorldHeight / 2);
    }

    private void AddRivals(GameSimulation sim, Difficulty d, DifficultyLevel level, int sectorLevel, bool strongRivals)
    {
        int unlocks = Sectors.OpponentUnlocks(sectorLevel);
        if (strongRivals)
            unlocks = unlocks * 200 / 100;
        bool veteran = level == DifficultyLevel.Veteran;
        for (int player = 0; player < sim.PlayerCount; player++)
        {
            if (player == LocalPlayer || !sim.Players[player].IsInGame)
                continue;
            sim.AddAi(player, (int)d.Ai);
            OpponentAi ai = sim.Ai.Players.Last(a => a.Player == player);
            ai.SetPersonality(AiPersonalities.For(mapSeed, level, player));
            ai.Adapts = veteran;
            ai.Flanks = veteran;
            ai.RetreatsDamaged = veteran;
            ai.Patrols = veteran;
            ai.Harasses = veteran;
            ai.HoldFirstAttackUntil(sim.CurrentTick + d.AiFirstAttackSeconds * 10);
            OpponentAi.GrantUnlocks(sim, player, unlocks, ai.Personality);
            sim.Items.GiveRival(sim, player, ItemSystem.RivalItemCount((int)level, Sectors.OpponentUnlocks(sectorLevel)),
                d.ItemRarePercent);
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[Mission] Rival {0} holds {1}.", player,
                string.Join(", ", sim.Items.Stock.Where(s => s.Player == player).Select(s => s.Item.Name))));
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[Mission] Rival {0}: {1} ({2}).", player,
                AiPersonalities.Name(ai.Personality), AiPersonalities.Description(ai.Personality)));
        }
    }
}
