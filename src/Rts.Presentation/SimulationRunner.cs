using MobileKit.UI;
using System.Globalization;
using Platform.Core;
using Rts.Presentation.MapLook;
using Rts.Presentation.Sound;
using Rts.Presentation.Views;
using Rts.Simulation;
using Rts.Simulation.AI;
using Rts.Simulation.Data;
using Rts.Simulation.Map;
using Rts.Simulation.Save;

namespace Rts.Presentation;

/// <summary>
/// The driver of the match scene: owns the running simulation, starts or continues the launched mission, turns frame
/// time into 0.1 s ticks, forwards the simulation's events to the statistics, the views and its listeners, and keeps
/// the profile saved.
/// </summary>
public sealed partial class SimulationRunner : Component
{
    /// <summary>Ticks run in one frame at most; a slower frame drops simulation time instead of piling it up.</summary>
    public const int MaxTicksPerFrame = 5;

    /// <summary>Camera distance set when the views are built.</summary>
    public const float StartDistance = 9f;

    /// <summary>Usual number of players of a mission before planet traits change it, unless the scene says otherwise.</summary>
    public const int DefaultPlayerCount = 2;

    /// <summary>Difficulty of a match scene opened without the menu, unless the scene says otherwise.</summary>
    public const DifficultyLevel DefaultDifficulty = DifficultyLevel.Regular;

    /// <summary>Seconds of simulation time per tick.</summary>
    public const float TickSeconds = 0.1f;

    /// <summary>Seed of the random planet name of a match scene opened without the menu.</summary>
    public const int DefaultSeed = 20260927;

    private readonly List<SimEvent> eventBuffer = new();
    private float gameSpeed = 1f;
    private float accumulator;
    private StatsCounter? stats;
    private ProfileStore.Entry? profile;
    private int launch;
    private bool saving;
    private bool profileClosed;
    private double nextProfileSave = ProfileSaveSeconds;
    private int startSaveFrame;
    private bool startSaveBeforeTicks;

    /// <summary>Terrain view of the map (scene setting).</summary>
    public IMapView? MapView { get; set; }

    /// <summary>Views of the entities (scene setting).</summary>
    public IEntityViews? EntityViews { get; set; }

    /// <summary>Views of the projectiles (scene setting; optional).</summary>
    public IProjectileViews? ProjectileViews { get; set; }

    /// <summary>Fog-of-war overlay (scene setting; optional).</summary>
    public IFogView? FogView { get; set; }

    /// <summary>Template material of the planet's plants (scene setting; absent uses a plain lit material).</summary>
    public Platform.Rendering.Material? PlantMaterial { get; set; }

    /// <summary>The planet's plants, made by the view set-up when the map view has a terrain.</summary>
    public PlantScatter? Plants { get; private set; }

    /// <summary>The sound director, made by the view set-up.</summary>
    public GameSounds? Sounds { get; private set; }

    /// <summary>The match camera (scene setting; optional).</summary>
    public IMatchCamera? CameraController { get; set; }

    /// <summary>Difficulty of a match scene opened without the menu (scene setting).</summary>
    public DifficultyLevel StartDifficulty { get; set; } = DefaultDifficulty;

    /// <summary>Usual number of players before planet traits change it (scene setting).</summary>
    public int PlayerCount { get; set; } = DefaultPlayerCount;

    /// <summary>
    /// The game's launches (scene setting): the runner starts the latest and hands the menu its messages back. A runner
    /// set up without one plays a scratch launch of its own.
    /// </summary>
    public Launcher Launcher { get; set; } = new();

    /// <summary>The game's interface factory (scene setting), whose interface sounds the match's sound director plays.</summary>
    public UiFactory Ui { get; set; } = new();

    /// <summary>The game's settings (scene setting): the match's effects, map, plants and sounds follow them.</summary>
    public GameSettings Settings { get; set; } = new();

    /// <summary>Seed of the random planet name when the scene is opened without the menu (scene setting).</summary>
    public int Seed { get; set; } = DefaultSeed;

    /// <summary>Planet palette seed; 0 takes it from the planet name (scene setting).</summary>
    public int PaletteSeed { get; set; }

    /// <summary>A new mission gets bases, wildlife, objectives, rivals and profile saving; false leaves the map empty and unsaved.</summary>
    public bool SpawnDemoForces { get; set; } = true;

    /// <summary>Every other player still in the game gets a rival commander (scene setting).</summary>
    public bool OpponentsAreAi { get; set; } = true;

    /// <summary>The running simulation; null until a mission is started or restored.</summary>
    public GameSimulation? Simulation { get; set; }

    /// <summary>Id of the human player; a continued mission takes it from the save.</summary>
    public int LocalPlayer { get; set; }

    /// <summary>Name of the planet played.</summary>
    public string? PlanetName { get; set; }

    /// <summary>The landscape of the planet played, set when its mission starts; the match's ambience follows it.</summary>
    public Biome Biome { get; set; }

    /// <summary>The local player's money right after set-up.</summary>
    public long MoneyAtStart { get; set; }

    /// <summary>Speed factor of the simulation, 0 to 4.</summary>
    public float GameSpeed
    {
        get => gameSpeed;
        set => gameSpeed = Math.Clamp(value, 0f, 4f);
    }

    /// <summary>While true no simulation time accumulates.</summary>
    public bool Paused { get; set; }

    /// <summary>The fraction of the next tick that has elapsed, 0 to 1.</summary>
    public float InterpolationAlpha { get; set; }

    /// <summary>Raised once for every simulation event, after the views and the saves had it.</summary>
    public event Action<SimEvent>? EventRaised;

    /// <summary>Goes back to the menu.</summary>
    public void ExitToMenu() => Launcher.ToMenu();

    /// <summary>The clock of a tick count: minutes and seconds, "m:ss".</summary>
    public static string Clock(int ticks)
    {
        int minutes = ticks / 600;
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", minutes, ticks / 10 - minutes * 60);
    }

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        if (OperatingSystem.IsAndroid() || OperatingSystem.IsIOS())
            App.TargetFrameRate = 60;
        GameData? data = Launcher.Data.Get();
        if (data == null)
        {
            Enabled = false;
            return;
        }

        Launcher.Ahead.WaitForLaunch();
        Launcher.EnsureSet(Seed, StartDifficulty);
        MissionLaunch started = Launcher.Current;
        profile = started.Profile;
        launch = started.Generation;
        // The planet's ground is painted on the thread pool while the mission is set up or read: a saved mission's
        // planet is read ahead of the rest of its file. A set-up made ahead has started that already.
        if (!Launcher.Ahead.IsPending || PaletteSeed != 0)
        {
            PaintGroundAhead(data, PaletteSeed != 0 ? PaletteSeed
                : PlanetLook(started.Continue ? profile?.MissionPlanet : started.PlanetName));
        }
        bool continued = started.Continue;
        if (continued)
        {
            if (!ContinueMission(data))
                return;
        }
        else
        {
            StartMission(data, started.PlanetName, started.Difficulty);
        }

        if (profile != null && Simulation != null)
        {
            profile.Profile.Stats ??= new ProfileStats();
            stats = new StatsCounter(profile.Profile.Stats, LocalPlayer, Simulation.CurrentTick);
        }

        // The first frame builds only the views it shows; the rest follow over the next frames.
        (EntityViews as EntityViewManager)?.BeginFirstFrameViews();
        ForwardEvents();
        (EntityViews as EntityViewManager)?.EndFirstFrameViews();
        Platform.Rendering.DrawWarmUp.OfferSceneDraws(Platform.Rendering.Camera.Main); // and of the first views of the units and buildings
        // The start save waits for the next frame (before that frame's ticks), off the first one: a continued
        // mission's file already holds the mission as it stands. A new mission's is of the mission as it was set up,
        // so a first frame that ticks makes it before its ticks.
        startSaveFrame = Time.FrameCount + 1;
        startSaveBeforeTicks = !continued;
    }

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        if (Simulation == null)
            return;
        if (!Paused)
            accumulator += Time.DeltaTime * gameSpeed;
        if (startSaveFrame != 0 && (Time.FrameCount >= startSaveFrame || (startSaveBeforeTicks && accumulator >= TickSeconds)))
            SaveStart();
        int ticks = 0;
        while (accumulator >= TickSeconds)
        {
            Simulation.Tick();
            accumulator -= TickSeconds;
            if (++ticks == MaxTicksPerFrame)
            {
                accumulator = Math.Min(accumulator, TickSeconds);
                break;
            }
        }

        InterpolationAlpha = Math.Clamp(accumulator / TickSeconds, 0f, 1f);
        ForwardEvents();
        TakeBackgroundOutcome();
        if (Time.RealElapsed >= nextProfileSave)
            SaveProfile(true);
    }

    /// <inheritdoc/>
    protected override void OnLateFrame()
    {
        if (Simulation == null)
            return;
        EntityViews?.Sync(InterpolationAlpha);
        ProjectileViews?.Sync(InterpolationAlpha);
    }

    /// <inheritdoc/>
    protected override void OnAppPause(bool paused)
    {
        if (paused)
            SaveProfile(false);
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        SaveProfile(false);
        // A write still under way (the start's, an autosave's) is finished before the match, or the game, is left.
        Profiles.WaitForWrites();
    }

    /// <summary>Moves the events raised since the last drain to the statistics, the views, the saves and the listeners.</summary>
    private void ForwardEvents()
    {
        if (Simulation == null)
            return;
        eventBuffer.Clear();
        Simulation.DrainEvents(eventBuffer);
        for (int i = 0; i < eventBuffer.Count; i++)
        {
            SimEvent e = eventBuffer[i];
            stats?.Observe(e);
            switch (e.Type)
            {
                case SimEventType.ProjectileFired:
                case SimEventType.ProjectileImpact:
                case SimEventType.ShotDeflected:
                case SimEventType.LightningChained:
                    ProjectileViews?.HandleEvent(e);
                    break;
                case SimEventType.CommandRejected:
                    Log.Warning("[Sim] " + e);
                    break;
                default:
                    HandleEntityEvent(e);
                    break;
            }

            if (e.Type == SimEventType.ResearchCompleted)
            {
                if (e.PlayerId == LocalPlayer)
                    SaveProfile(false);
                else if (e.PlayerId >= 0)
                    Log.Info(RivalResearchLine(e));
            }
            else if (e.Type == SimEventType.GameOver)
            {
                bool saved = Save(false, false, out _);
                if (SpawnDemoForces)
                    CloseProfileWhenSaved(saved);
            }
            else if (e.Type == SimEventType.PlayerLeft && e.PlayerId == LocalPlayer)
            {
                bool saved = Save(false, false, out _);
                Launcher.Notice = "You left " + PlanetName +
                                  " on the rocket. Going back there means starting a new base, with only the gold that's left.";
                CloseProfileWhenSaved(saved);
            }

            EventRaised?.Invoke(e);
        }
    }

    // One broken entity view must not stop the match: its failure is logged and the other events go on.
    private void HandleEntityEvent(in SimEvent e)
    {
        if (EntityViews == null)
            return;
        try
        {
            EntityViews.HandleEvent(e);
        }
        catch (Exception ex)
        {
            Log.Error("[Views] " + e + " failed:", ex);
        }
    }

    private string RivalResearchLine(in SimEvent e)
    {
        GameSimulation sim = Simulation!;
        string name = e.Message != null && sim.Data.Research.TryGet(e.Message, out ResearchDef? topic)
            ? topic.Name
            : e.Message ?? "";
        OpponentAi? ai = null;
        foreach (OpponentAi candidate in sim.Ai.Players)
        {
            if (candidate.Player == e.PlayerId)
            {
                ai = candidate;
                break;
            }
        }

        string researcher = ai != null
            ? string.Format(CultureInfo.InvariantCulture, "Rival {0} ({1})", e.PlayerId, AiPersonalities.Name(ai.Personality))
            : string.Format(CultureInfo.InvariantCulture, "Player {0}", e.PlayerId);
        string place = e.EntityId != 0
            ? string.Format(CultureInfo.InvariantCulture, "in {0} (lab #{1})", Clock(e.Value), e.EntityId)
            : "from a point of interest";
        return "[AI] " + researcher + " researched " + name + " " + place + ", at " + Clock(e.Tick) + ".";
    }
}
