using System.Globalization;
using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Rts.Presentation.Art;
using Rts.Presentation.EffectViews;
using Rts.Presentation.MapLook;
using Rts.Presentation.Sound;
using Rts.Presentation.Views;
using Rts.Presentation.WorldViews;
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
    public const int StartingMineral = MissionStart.StartingMineral;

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
    /// The new mission of a launch, started by a runner with these settings in the launch's profile (none: a scratch
    /// start).
    /// </summary>
    public static NewMission LaunchOf(MissionLaunch launch, int playerCount, int localPlayer, bool placeForces, bool othersAreRivals) => new()
    {
        PlanetName = launch.PlanetName,
        Difficulty = launch.Difficulty,
        SectorName = launch.SectorName,
        SectorLevel = launch.SectorLevel,
        PlayerCount = playerCount,
        LocalPlayer = localPlayer,
        IsChallenge = launch.IsChallenge,
        ChallengeModifiers = launch.ChallengeModifiers,
        PlaceForces = placeForces,
        OthersAreRivals = othersAreRivals,
        Profile = launch.Profile?.Profile,
    };

    /// <summary>
    /// Generates the planet's map and sets up a new mission on it: bases, wildlife, objectives and rivals unless the
    /// scene asks for an empty map. The sides fall where a fresh draw puts them, so each play of a planet may start
    /// on another side. Failures of generation or set-up are not caught.
    /// </summary>
    public void StartMission(GameData data, string? planetName, DifficultyLevel level)
    {
        ArgumentNullException.ThrowIfNull(data);
        NewMission launch = LaunchOf(Launcher.Current with { Profile = profile }, PlayerCount, LocalPlayer, SpawnDemoForces, OpponentsAreAi) with
        {
            PlanetName = planetName,
            Difficulty = level,
        };
        StartedMission started = Launcher.Ahead.TakeStarted(data, launch)
            ?? MissionStart.Begin(data, launch, new DeterministicRandom((ulong)System.Random.Shared.NextInt64()));
        foreach (MissionNote note in started.Notes)
        {
            if (note.IsWarning)
                Log.Warning(note.Text);
            else
                Log.Info(note.Text);
        }

        PlanetName = planetName;
        Biome = Biomes.Of(launch.SectorName, planetName);
        difficulty = level;
        mapSeed = started.MapSeed;
        waterLevel = started.WaterLevel;
        mapRecord = started.MapRecord;
        GameSimulation sim = started.Simulation;
        Simulation = sim;
        palette = PaletteSeed != 0 ? PaletteSeed : PlanetLook(planetName);
        if (SpawnDemoForces)
        {
            saving = profile != null;
            MoneyAtStart = started.MoneyAtStart;
        }

        IReadOnlyList<TileCoord> starts = started.Map.StartPositions;
        TileCoord home = starts.Count > 0 ? starts[Math.Clamp(LocalPlayer, 0, starts.Count - 1)] : new TileCoord(0, 0);
        BuildViews(new WorldPos(home.X * 256 + 128, home.Y * 256 + 128));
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
            MissionSave mission;
            GameSimulation sim;
            if (Launcher.Ahead.TakeRestored(data, profile) is { } ahead)
            {
                (mission, sim) = ahead; // its ground painted ahead too, in the look the save holds
            }
            else
            {
                mission = profile.LoadMission();
                PaintGroundAhead(data, mission.PaletteSeed);
                sim = Snapshots.Restore(data, mission.Sim);
            }

            if (mission.LocalPlayer < 0 || mission.LocalPlayer >= sim.PlayerCount)
            {
                throw new SnapshotException(string.Format(CultureInfo.InvariantCulture,
                    "the local player {0} is not in the mission.", mission.LocalPlayer));
            }

            Simulation = sim;
            sim.Match.PlayOnAfterVictory = true;
            PlanetName = mission.PlanetName;
            Biome = Biomes.Of(Launcher.Current.SectorName, PlanetName);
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
            Launcher.Error = e switch
            {
                SnapshotException => e.Message,
                ArgumentException or InvalidOperationException => SnapshotException.Prefix + e.Message,
                _ => SnapshotException.Prefix + "the save is damaged or from another version (" + e.GetType().Name + ").",
            };
            Launcher.ToMenu();
            return false;
        }

        saving = true;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[Save] {0} loaded at {1} s, {2} entities.",
            PlanetName, Simulation.CurrentTick / 10, Simulation.Entities.All.Count));
        return true;
    }

    // The ground textures are painted and scaled into the terrain's layer slices on the thread pool.
    internal static void PaintGroundAhead(GameData data, int paletteSeed) =>
        GameArt.PaintAhead(MapLook.MapView.TexturePaths(data.TerrainTypes.All, data.Roads.All, new AlienPalette(paletteSeed)),
            texture => MobileKit.Terrain.TileTerrainRenderer.PrepareLayerSlice(texture));

    /// <summary>Builds the match's views in their fixed order and places the camera looking at a position.</summary>
    public void BuildViews(WorldPos lookAt)
    {
        GameSimulation sim = Simulation ?? throw new InvalidOperationException("There is no simulation to show.");
        // The models of the first views are made on the thread pool while the ground is laid.
        (EntityViews as EntityViewManager)?.MakeModelsAhead(sim);
        var look = new AlienPalette(palette);
        if (sim.Hazards.Has(PlanetHazard.AcidWater))
            look.MakeAcid();
        var match = new MatchViews(look, Settings);
        MatchViews = match;
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "[Map] Palette seed {0} (set it on the runner to see this palette again).", palette));
        MapView?.Build(sim.Map, waterLevel, look);
        DrawWarmUp.OfferSceneDraws(); // the ground and the water, warmed up by a window waiting for this scene
        EntityViews ??= new SceneObject("Entity Views").AddComponent<EntityViewManager>();
        if (EntityViews != null)
        {
            EntityViews.Initialize(sim, LocalPlayer, match);
            EntityViews.WaterLevel = waterLevel;
        }

        ProjectileViews ??= new SceneObject("Projectile Views").AddComponent<ProjectileViewManager>();
        ProjectileViews.Initialize(sim, LocalPlayer, EntityViews, match);
        if (ProjectileViews.Material is { } glow)
        {
            var beams = SceneObject.GetComponent<MiningBeamView>() ?? SceneObject.AddComponent<MiningBeamView>();
            beams.Effects = match.Effects;
            beams.Initialize(sim, LocalPlayer, glow);
            var burns = SceneObject.GetComponent<BurnView>() ?? SceneObject.AddComponent<BurnView>();
            burns.Effects = match.Effects;
            burns.Initialize(sim, LocalPlayer, glow, EntityViews);
            var dust = SceneObject.GetComponent<DustView>() ?? SceneObject.AddComponent<DustView>();
            dust.Effects = match.Effects;
            dust.Initialize(sim, LocalPlayer, glow, EntityViews);
        }

        var sprays = SceneObject.GetComponent<BuildSprayView>() ?? SceneObject.AddComponent<BuildSprayView>();
        sprays.Effects = match.Effects;
        sprays.Initialize(sim, LocalPlayer, EntityViews);
        Sounds = SceneObject.GetComponent<GameSounds>() ?? SceneObject.AddComponent<GameSounds>();
        Sounds.Volume = Settings.SoundEffectsVolumePercent / 100f;
        Sounds.SynthesizeMissing = SynthesizeMissingSounds;
        Sounds.Initialize(this);
        match.Sounds = Sounds;
        BuildWorldViews(sim, match);
        FogView?.Initialize(sim, LocalPlayer);
        if (MapView?.Terrain is { } terrain)
        {
            Plants = new SceneObject("Plants").AddComponent<PlantScatter>();
            Plants.Settings = Settings;
            PlantMaterial ??= new Material(ShaderLibrary.Lit) { Name = "Plants template" };
            Plants.Initialize(sim, LocalPlayer, terrain, PlantMaterial, waterLevel, look, FogView?.UnexploredAlpha ?? 0.85f);
        }
        if (CameraController != null)
        {
            CameraController.SetBounds(sim.Map);
            CameraController.JumpTo(new Vector3(lookAt.X / 256f, sim.Map.HeightAt(lookAt) / 256f, lookAt.Y / 256f));
            CameraController.SetOrbit(CameraController.Yaw, StartDistance);
        }

        DrawWarmUp.OfferSceneDraws(Camera.Main); // what the camera sees of the plants and the other views built since
    }

    /// <summary>
    /// Sounds without a packaged clip play the game's made sounds (true by default); false leaves them silent, so
    /// only packaged clips sound. Read when the views are built.
    /// </summary>
    public bool SynthesizeMissingSounds { get; set; } = true;

    /// <summary>What the match's views, its HUD and its sound director share; null before the views are built.</summary>
    public MatchViews? MatchViews { get; private set; }

    /// <summary>Night, haze and vents of the planet; null before the views are built.</summary>
    public HazardView? HazardView { get; private set; }

    /// <summary>The points of interest with their claim labels; null before the views are built.</summary>
    public PoiView? PoiView { get; private set; }

    /// <summary>Item crates, carrier marks and command rings; null before the views are built.</summary>
    public ItemView? ItemView { get; private set; }

    // The hazard view, then the points of interest, then the items, all on the runner's own object.
    private void BuildWorldViews(GameSimulation sim, MatchViews match)
    {
        IEntityViews? entityViews = EntityViews;
        Material? shapes = entityViews?.ShapeMaterial;
        var toolkit = new ToolkitEffects(match.Effects);
        if (HazardView == null)
        {
            HazardView = SceneObject.AddComponent<HazardView>();
            HazardView.Effects = toolkit;
            HazardView.Initialize(this, ProjectileViews?.Material);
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
}
