using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Platform.UI;
using Rts.Simulation;
using Rts.Simulation.Map;
using Rts.Simulation.World;
using SimCore;

namespace Rts.Presentation.WorldViews;

/// <summary>
/// Shows the planet hazards that change the whole scene: night dims and blues the sun and ambient light, sandstorms
/// and dense atmospheres lay a translucent haze over the screen, and volcanic vents smoke, glow and erupt. Sight
/// upgrades of the local player thin the darkening out.
/// </summary>
public sealed class HazardView : Component
{
    /// <summary>Seconds darkness and haze take from none to full.</summary>
    public const float FadeSeconds = 4f;

    /// <summary>Sun intensity factor at full darkness; ambient light goes to 1.5 times this.</summary>
    public const float NightLight = 0.3f;

    /// <summary>Seconds of game time an eruption's ring of fire burns before it is put out.</summary>
    public const float EruptionFireSeconds = 4f;

    /// <summary>Seconds of game time between two vent puffs.</summary>
    public const float VentPuffSeconds = 1.2f;

    public static readonly Color NightTint = new(0.55f, 0.65f, 1f, 1f);
    public static readonly Color StormHaze = new(0.72f, 0.55f, 0.32f, 0.42f);
    public static readonly Color DenseHaze = new(0.62f, 0.7f, 0.62f, 0.16f);
    public static readonly Color VentColor = new(0.12f, 0.1f, 0.09f, 1f);
    public static readonly Color VentGlow = new(1f, 0.42f, 0.1f, 0.9f);

    private GameSimulation? sim;
    private Material? material;
    private int localPlayer;
    private Light? sun;
    private float sunIntensity;
    private Color sunColor;
    private Color ambient;
    private bool tookAmbient;
    private float darkness;
    private float haze;
    private Image? hazeImage;
    private readonly List<(Vector3 Puff, MeshRenderer Glow)> vents = new();
    private double nextPuff;

    /// <summary>Smoke, dust, glow and fire; a plain stand-in unless set.</summary>
    public WorldEffects Effects { get; set; } = new();

    /// <summary>Darkness shown now, 0..1.</summary>
    public float Darkness => darkness;

    /// <summary>Storm haze shown now, 0..1.</summary>
    public float Haze => haze;

    /// <summary>The full-screen haze image, or null when the planet has no haze.</summary>
    public Image? HazeImage => hazeImage;

    /// <summary>Glow renderers of the vents, in vent order.</summary>
    public IEnumerable<MeshRenderer> VentGlows => vents.Select(v => v.Glow);

    /// <summary>Reads the runner's simulation and local player and shows every eruption the runner forwards.</summary>
    public void Initialize(SimulationRunner runner, Material? effectsMaterial)
    {
        ArgumentNullException.ThrowIfNull(runner);
        GameSimulation simulation = runner.Simulation ?? throw new InvalidOperationException("There is no simulation to show.");
        if (Initialize(simulation, runner.LocalPlayer, effectsMaterial))
            runner.EventRaised += OnEvent;
    }

    /// <summary>
    /// Takes the simulation, the local player and the material; on a planet without hazards switches itself off and
    /// returns false. Otherwise takes the sun and ambient light and builds the haze and the vents.
    /// </summary>
    public bool Initialize(GameSimulation simulation, int localPlayerId, Material? effectsMaterial)
    {
        ArgumentNullException.ThrowIfNull(simulation);
        sim = simulation;
        localPlayer = localPlayerId;
        material = effectsMaterial;
        HazardSystem hazards = simulation.Hazards;
        if (hazards.Hazards.Count == 0)
        {
            Enabled = false;
            return false;
        }

        sun = RenderSettings.Sun;
        if (sun == null && SceneObject.FindComponent<Light>() is { Type: LightType.Directional } first)
            sun = first;
        if (sun != null)
        {
            sunIntensity = sun.Intensity;
            sunColor = sun.Color;
        }

        ambient = RenderSettings.AmbientLight;
        tookAmbient = true;
        if (hazards.Has(PlanetHazard.Sandstorms) || hazards.Has(PlanetHazard.DenseAtmosphere))
            BuildHaze();
        foreach (WorldPos v in hazards.Vents)
            BuildVent(v);
        return true;
    }

    /// <summary>Shows an eruption for every vent-eruption event while the view exists.</summary>
    public void OnEvent(SimEvent e)
    {
        if (e.Type == SimEventType.VentErupted && !IsDestroyed && !SceneObject.IsDestroyed && sim != null)
            Erupt(e.Position);
    }

    /// <summary>
    /// How much of a hazard's darkening the local player still sees, given the sight percent the hazard leaves:
    /// 1 without upgrades, falling to 0 where the player's sight percent makes up the whole loss.
    /// </summary>
    public float HazeLeft(int hazardSightPercent)
    {
        int h = hazardSightPercent;
        if (100 - h < 1 || sim == null || localPlayer < 0 || localPlayer >= sim.Players.Count)
            return 1f;
        int p = sim.Players[localPlayer].SightPercent;
        return Math.Clamp((100f - p * h / 100f) / (100f - h), 0f, 1f);
    }

    /// <summary>One frame: fades darkness and haze towards the tick's hazards, lights the scene and smokes the vents.</summary>
    public void Step(int tick, float deltaTime, double now)
    {
        if (sim == null)
            return;
        HazardSystem hazards = sim.Hazards;
        float step = deltaTime / FadeSeconds;
        darkness = Toward(darkness, hazards.IsNight(tick) ? HazeLeft(HazardSystem.NightSightPercent) : 0f, step);
        float d = Math.Clamp(darkness, 0f, 1f);
        if (sun != null && !sun.IsDestroyed)
        {
            sun.Intensity = sunIntensity + (sunIntensity * NightLight - sunIntensity) * d;
            sun.Color = sunColor + (sunColor * NightTint - sunColor) * d;
        }

        RenderSettings.AmbientLight = ambient + (ambient * (1.5f * NightLight) - ambient) * d;

        if (hazeImage != null)
        {
            haze = Toward(haze, hazards.IsSandstorm(tick) ? 1f : 0f, step);
            float left = HazeLeft(HazardSystem.StormSightPercent);
            Color baseColor = hazards.Has(PlanetHazard.DenseAtmosphere) ? DenseHaze.WithAlpha(DenseHaze.A * left) : Color.Clear;
            Color storm = StormHaze.WithAlpha(StormHaze.A * left);
            hazeImage.Color = baseColor + (storm - baseColor) * Math.Clamp(haze, 0f, 1f);
        }

        if (vents.Count > 0 && now >= nextPuff)
        {
            nextPuff = now + VentPuffSeconds;
            Color glow = VentGlow.WithAlpha(VentGlow.A * (darkness * 0.4f + 0.6f));
            foreach ((Vector3 puff, MeshRenderer renderer) in vents)
            {
                float x = RandomSource.Range(-0.1f, 0.1f);
                float z = RandomSource.Range(-0.1f, 0.1f);
                Effects.Smoke(puff + new Vector3(x, 0f, z), 0.6f, 2.5f, material, -0.3f);
                if (!renderer.IsDestroyed)
                    Effects.SetColor(renderer, glow);
            }
        }
    }

    private static float Toward(float value, float target, float step) =>
        MathF.Abs(target - value) <= step ? target : value + MathF.Sign(target - value) * step;

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        if (sim != null)
            Step(sim.CurrentTick, Time.DeltaTime, Time.Elapsed);
    }

    private void BuildHaze()
    {
        var overlay = new SceneObject("Hazard Haze");
        overlay.AddComponent<RectTransform>();
        overlay.Transform.SetParent(Transform, keepWorldPose: false);
        overlay.AddComponent<Canvas>().SortingOrder = 5;
        var inside = new SceneObject("Haze");
        RectTransform rect = inside.AddComponent<RectTransform>();
        inside.Transform.SetParent(overlay.Transform, keepWorldPose: false);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
        hazeImage = inside.AddComponent<Image>();
        hazeImage.RaycastTarget = false;
        hazeImage.Color = Color.Clear;
    }

    private Vector3 Ground(WorldPos p) => WorldSpace.ToScene(p, sim!.Map.HeightAt(p));

    private void BuildVent(WorldPos v)
    {
        Vector3 g = Ground(v);
        SceneObject vent = Effects.Primitive(PrimitiveType.Cylinder, g + 0.12f * Vector3.UnitY, VentColor, material);
        vent.Name = "Vent";
        vent.Transform.SetParent(Transform, keepWorldPose: true);
        vent.Transform.LocalScale = new Vector3(0.9f, 0.12f, 0.9f);
        SceneObject glow = Effects.Primitive(PrimitiveType.Cylinder, g + 0.25f * Vector3.UnitY, VentGlow, Effects.GlowMaterial ?? material);
        glow.Name = "Vent Glow";
        glow.Transform.SetParent(vent.Transform, keepWorldPose: true);
        glow.Transform.LocalScale = new Vector3(0.45f, 0.1f, 0.45f);
        MeshRenderer renderer = glow.GetComponent<MeshRenderer>()!;
        renderer.CastShadows = false;
        vents.Add((g + 0.3f * Vector3.UnitY, renderer));
    }

    private void Erupt(WorldPos v)
    {
        Vector3 g = Ground(v);
        Effects.Smoke(g + 0.4f * Vector3.UnitY, 2.4f, 4f, material, -0.6f);
        Effects.Dust(g + 0.4f * Vector3.UnitY, VentGlow, 1.6f, 1.2f, material);
        object? ring = Effects.StartGroundFire(g + 0.05f * Vector3.UnitY, 3f);
        if (ring != null)
            Scheduler.After(EruptionFireSeconds, () => Effects.StopGroundFire(ring, 2.5f), this);
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (sun != null && !sun.IsDestroyed)
        {
            sun.Intensity = sunIntensity;
            sun.Color = sunColor;
        }

        if (tookAmbient)
            RenderSettings.AmbientLight = ambient;
    }
}
