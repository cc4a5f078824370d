using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Platform.UI;
using Rts.Simulation;
using Rts.Simulation.Map;
using Rts.Simulation.World;
using SimCore;

namespace Rts.Presentation;

/// <summary>
/// The planet hazards that change the whole scene: the darkness of night, the haze of sandstorms and dense air, and
/// the volcanic vents with their smoke and eruptions. Reads the hazard system every frame.
/// </summary>
public sealed class HazardView : Component
{
    /// <summary>Seconds darkness and haze take from none to full.</summary>
    public const float FadeSeconds = 4f;

    /// <summary>Sun intensity factor at full darkness; ambient light goes to 1.5 times this.</summary>
    public const float NightLight = 0.3f;

    /// <summary>Seconds of scaled time an eruption's ring of fire burns.</summary>
    public const float EruptionFireSeconds = 4f;

    /// <summary>Multiplied into the sun colour at full darkness.</summary>
    public static readonly Color NightTint = new(0.55f, 0.65f, 1f, 1f);

    /// <summary>Overlay colour of a sandstorm.</summary>
    public static readonly Color StormHaze = new(0.72f, 0.55f, 0.32f, 0.42f);

    /// <summary>Overlay colour of a dense atmosphere.</summary>
    public static readonly Color DenseHaze = new(0.62f, 0.7f, 0.62f, 0.16f);

    /// <summary>Vent body.</summary>
    public static readonly Color VentColor = new(0.12f, 0.1f, 0.09f, 1f);

    /// <summary>Vent top glow and eruption dust.</summary>
    public static readonly Color VentGlow = new(1f, 0.42f, 0.1f, 0.9f);

    private readonly List<(Vector3 Puff, MeshRenderer Glow)> vents = new();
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
    private double nextPuff;

    /// <summary>How dark the night is now, 0..1.</summary>
    public float Darkness => darkness;

    /// <summary>The haze overlay, when the planet has one.</summary>
    public Image? HazeImage => hazeImage;

    /// <summary>The glow renderers of the vents, in vent order.</summary>
    public IReadOnlyList<(Vector3 Puff, MeshRenderer Glow)> Vents => vents;

    /// <summary>Takes the runner's simulation and local player, builds the haze and the vents; switches itself off on a planet without hazards.</summary>
    public void Initialize(SimulationRunner runner, Material? effectsMaterial)
    {
        ArgumentNullException.ThrowIfNull(runner);
        var simulation = runner.Simulation ?? throw new InvalidOperationException("There is no simulation to show.");
        if (!Initialize(simulation, runner.LocalPlayer, effectsMaterial))
        {
            return;
        }

        runner.EventRaised += e =>
        {
            if (e.Type == SimEventType.VentErupted && !IsDestroyed && !SceneObject.IsDestroyed)
            {
                Erupt(e.Position);
            }
        };
    }

    /// <summary>Takes the simulation and builds the view; false (and switched off) on a planet without hazards.</summary>
    internal bool Initialize(GameSimulation simulation, int player, Material? effectsMaterial)
    {
        sim = simulation;
        localPlayer = player;
        material = effectsMaterial;
        var hazards = sim.Hazards;
        if (hazards.Hazards.Count == 0)
        {
            Enabled = false;
            return false;
        }

        sun = RenderSettings.Sun ?? FirstDirectional();
        if (sun != null)
        {
            sunIntensity = sun.Intensity;
            sunColor = sun.Color;
        }

        ambient = RenderSettings.AmbientLight;
        tookAmbient = true;
        if (hazards.Has(PlanetHazard.Sandstorms) || hazards.Has(PlanetHazard.DenseAtmosphere))
        {
            BuildHaze();
        }

        foreach (var vent in hazards.Vents)
        {
            BuildVent(vent);
        }

        return true;
    }

    /// <summary>How much of a hazard's darkening the local player still sees with its sight bonus, 0..1.</summary>
    public float HazeLeft(int hazardSightPercent)
    {
        var h = hazardSightPercent;
        if (100 - h < 1 || sim == null || localPlayer < 0 || localPlayer >= sim.Players.Count)
        {
            return 1f;
        }

        var p = sim.Players[localPlayer].SightPercent;
        return Math.Clamp((100f - ((p * h) / 100f)) / (100f - h), 0f, 1f);
    }

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        if (sim == null)
        {
            return;
        }

        var hazards = sim.Hazards;
        var tick = sim.CurrentTick;
        var step = Time.DeltaTime * 0.25f;
        darkness = Toward(darkness, hazards.IsNight(tick) ? HazeLeft(60) : 0f, step);
        var d = Math.Clamp(darkness, 0f, 1f);
        if (sun is { IsDestroyed: false })
        {
            sun.Intensity = sunIntensity + (((sunIntensity * NightLight) - sunIntensity) * d);
            var tinted = sunColor * NightTint;
            sun.Color = sunColor + ((tinted - sunColor) * d);
        }

        RenderSettings.AmbientLight = ambient + (((ambient * (NightLight * 1.5f)) - ambient) * d);
        if (hazeImage != null)
        {
            haze = Toward(haze, hazards.IsSandstorm(tick) ? 1f : 0f, step);
            var left = HazeLeft(50);
            var baseColor = hazards.Has(PlanetHazard.DenseAtmosphere) ? DenseHaze.WithAlpha(DenseHaze.A * left) : Color.Clear;
            var storm = StormHaze.WithAlpha(StormHaze.A * left);
            hazeImage.Color = baseColor + ((storm - baseColor) * Math.Clamp(haze, 0f, 1f));
        }

        var now = Time.Elapsed;
        if (vents.Count > 0 && now >= nextPuff)
        {
            nextPuff = now + 1.2;
            foreach (var (puff, glow) in vents)
            {
                Effects.Smoke(puff + new Vector3(RandomSource.Range(-0.1f, 0.1f), 0f, RandomSource.Range(-0.1f, 0.1f)), 0.6f, 2.5f, material ?? Primitives.DefaultMaterial, -0.3f);
                Effects.SetColor(glow, VentGlow.WithAlpha(VentGlow.A * ((darkness * 0.4f) + 0.6f)));
            }
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (sun is { IsDestroyed: false })
        {
            sun.Intensity = sunIntensity;
            sun.Color = sunColor;
        }

        if (tookAmbient)
        {
            RenderSettings.AmbientLight = ambient;
        }
    }

    internal void Erupt(WorldPos at)
    {
        var g = Ground(at);
        var mat = material ?? Primitives.DefaultMaterial;
        Effects.Smoke(g + (Vector3.UnitY * 0.4f), 2.4f, 4f, mat, -0.6f);
        Effects.Dust(g + (Vector3.UnitY * 0.4f), VentGlow, 1.6f, 1.2f, mat);
        var ring = FireFx.Start(FireFx.Kind.GroundCircle, g + (Vector3.UnitY * 0.05f), 3f);
        if (ring != null)
        {
            Scheduler.After(EruptionFireSeconds, () => FireFx.Stop(FireFx.Kind.GroundCircle, ring, 2.5f), this);
        }
    }

    private void BuildHaze()
    {
        var canvas = new SceneObject("Hazard Haze");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>().SortingOrder = 5;
        canvas.Transform.SetParent(Transform, false);
        var node = new SceneObject("Haze", canvas.Transform).AddComponent<RectTransform>();
        node.AnchorMin = Vector2.Zero;
        node.AnchorMax = Vector2.One;
        node.OffsetMin = Vector2.Zero;
        node.OffsetMax = Vector2.Zero;
        hazeImage = node.SceneObject.AddComponent<Image>();
        hazeImage.RaycastTarget = false;
        hazeImage.Color = Color.Clear;
    }

    private void BuildVent(WorldPos at)
    {
        var g = Ground(at);
        var body = Effects.Primitive(PrimitiveType.Cylinder, g + (Vector3.UnitY * 0.12f), VentColor, material ?? Primitives.DefaultMaterial);
        body.Name = "Vent";
        body.Transform.SetParent(Transform, true);
        body.Transform.LocalScale = new Vector3(0.9f, 0.12f, 0.9f);
        var glow = Effects.Primitive(PrimitiveType.Cylinder, g + (Vector3.UnitY * 0.25f), VentGlow, Effects.GlowMaterial ?? material ?? Primitives.DefaultMaterial);
        glow.Name = "Vent Glow";
        glow.Transform.SetParent(body.Transform, true);
        glow.Transform.LocalScale = new Vector3(0.45f, 0.1f, 0.45f);
        vents.Add((g + (Vector3.UnitY * 0.3f), glow.GetComponent<MeshRenderer>()!));
    }

    private Vector3 Ground(WorldPos at) => WorldSpace.ToScene(at, sim!.Map.HeightAt(at));

    private static float Toward(float value, float target, float step) =>
        MathF.Abs(target - value) <= step ? target : value + (MathF.Sign(target - value) * step);

    private static Light? FirstDirectional() => SceneObject.FindComponent<Light>() is { Type: LightType.Directional } light ? light : null;
}
