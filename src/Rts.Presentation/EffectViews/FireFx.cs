using System.Collections.Immutable;
using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Particles;
using Platform.Rendering;
using Rts.Presentation.Art;

namespace Rts.Presentation.EffectViews;

/// <summary>One match's fire effects in five kinds, started and stopped by the burn and hazard views and reused per kind.</summary>
/// <remarks>
/// Each kind is a fire made here: a flipbook particle system of flame tongues fed by a <see cref="FireEmitter"/>,
/// sized by the object's scale (the smoky kind trails into dark smoke, floor fires spread wide and low). A kind whose
/// flame sheet or flipbook shader is missing reports itself once a match ("[Fire] ... using the plain flames.") and declines;
/// the callers then draw their flames with primitive shapes.
/// </remarks>
public sealed class FireFx
{
    private readonly GameSettings settings;

    /// <summary>Effects shown while the settings have particle effects on.</summary>
    public FireFx(GameSettings settings) => this.settings = settings;

    /// <summary>Alpha factor applied to every fire's start colour.</summary>
    public const float Opacity = 0.7f;

    /// <summary>The packaged effect of each kind.</summary>
    public static readonly ImmutableArray<string> Paths =
    [
        "VFX/Fire/VFX_Fire_01_Small_Simple",
        "VFX/Fire/VFX_Fire_01_Medium_Simple",
        "VFX/Fire/VFX_Fire_01_Small_Smoke",
        "VFX/Fire/VFX_Fire_Floor_01_Simple",
        "VFX/Fire/VFX_GroundFire_Circle",
    ];

    private readonly bool[] tried = new bool[Paths.Length];
    private readonly bool[] found = new bool[Paths.Length];
    private Material? flames;
    private SceneObject? fires;
    private Func<string, Texture2D?> sheetLoader = GameArt.Texture;

    /// <summary>Where the fire sheet comes from; setting it forgets what was found (a match without the fire art).</summary>
    public Func<string, Texture2D?> SheetLoader
    {
        get => sheetLoader;
        set
        {
            sheetLoader = value ?? GameArt.Texture;
            flames = null;
            Array.Clear(tried);
            Array.Clear(found);
        }
    }

    private readonly Stack<SceneObject>[] spares = { new(), new(), new(), new(), new() };
    private readonly List<(SceneObject Fx, Kind Kind, double Due)> dying = new();

    /// <summary>The five kinds of fire.</summary>
    public enum Kind
    {
        /// <summary>A small fire.</summary>
        Small = 0,

        /// <summary>A medium fire.</summary>
        Medium = 1,

        /// <summary>A small smoky fire.</summary>
        Smoky = 2,

        /// <summary>A fire on the floor.</summary>
        Floor = 3,

        /// <summary>A ring of fire on the ground.</summary>
        GroundCircle = 4,
    }

    /// <summary>True when fires of the kind can be shown now.</summary>
    public bool Has(Kind kind) => settings.Particles && Load(kind);

    /// <summary>A fire object of the kind at the position, or null when it can't be shown; hand it back with <see cref="Stop"/>.</summary>
    public SceneObject? Start(Kind kind, Vector3 position, float scale)
    {
        if (!Has(kind))
        {
            return null;
        }

        SceneObject? fx = null;
        while (spares[(int)kind].TryPop(out var spare))
        {
            if (!spare.IsDestroyed)
            {
                fx = spare;
                break;
            }
        }

        if (fx == null)
        {
            if (fires == null || fires.IsDestroyed)
            {
                fires = new SceneObject("Fires");
            }

            fx = Make(kind, fires.Transform);
        }

        fx.Transform.Position = position;
        fx.Transform.Rotation = Quaternion.Identity;
        fx.Transform.LocalScale = new Vector3(scale);
        fx.SetActive(true);
        fx.GetComponent<ParticleSystem>()?.Play();
        return fx;
    }

    /// <summary>Lets a fire burn out: after the fade it goes idle, ready for the next start of its kind.</summary>
    public void Stop(Kind kind, SceneObject? fx, float fadeSeconds = 1.5f)
    {
        if (fx == null || fx.IsDestroyed)
        {
            return;
        }

        fx.GetComponent<ParticleSystem>()?.Stop();
        dying.Add((fx, kind, Time.Elapsed + fadeSeconds));
    }

    /// <summary>Puts the fires whose fade has ended back on their kind's stack; run once a frame.</summary>
    public void Update()
    {
        for (var i = dying.Count - 1; i >= 0; i--)
        {
            var (fx, kind, due) = dying[i];
            if (Time.Elapsed < due)
            {
                continue;
            }

            dying.RemoveAt(i);
            if (!fx.IsDestroyed)
            {
                fx.SetActive(false);
                spares[(int)kind].Push(fx);
            }
        }
    }

    private bool Load(Kind kind)
    {
        var k = (int)kind;
        if (k < 0 || k >= Paths.Length)
        {
            return false;
        }

        if (!tried[k])
        {
            tried[k] = true;
            found[k] = FlameMaterial() != null;
            if (!found[k])
            {
                Log.Warning("[Fire] 'Resources/" + Paths[k] + "' not found: using the plain flames.");
            }
        }

        return found[k];
    }

    private Material? FlameMaterial()
    {
        if (flames is { IsDestroyed: false })
        {
            return flames;
        }

        var shader = EffectShaders.Find(ExplosionFx.ShaderName);
        var sheet = sheetLoader(EffectTextures.FireSheet);
        if (shader == null || sheet == null)
        {
            return null;
        }

        sheet.WrapMode = WrapMode.Clamp;
        flames = new Material(shader) { Name = "Fire flames", MainTexture = sheet };
        flames.SetFloat("_Brightness", EffectTextures.FireBrightness);
        return flames;
    }

    // One fire of a kind: its particle system and the emitter that keeps it burning.
    private SceneObject Make(Kind kind, Transform parent)
    {
        var fx = new SceneObject(Path.GetFileName(Paths[(int)kind]), parent);
        var system = fx.AddComponent<ParticleSystem>();
        system.MaxParticles = 160;
        system.SetFlipbook(4, 4);
        system.Material = FlameMaterial();
        system.SortByDistance = true;
        var smoky = kind == Kind.Smoky;
        system.ColorOverLifetime = new ParticleGradient(
            new[]
            {
                new GradientColorKey(0f, Color.White),
                new GradientColorKey(0.6f, new Color(1f, 0.75f, 0.5f)),
                new GradientColorKey(1f, smoky ? new Color(0.18f, 0.16f, 0.15f) : new Color(0.9f, 0.35f, 0.15f)),
            },
            new[] { new GradientAlphaKey(0f, 0f), new GradientAlphaKey(0.15f, Opacity), new GradientAlphaKey(0.7f, Opacity), new GradientAlphaKey(1f, 0f) });
        system.SizeOverLifetime = ParticleCurve.Linear(1f, smoky ? 1.6f : 0.55f);
        system.GravityFactor = -0.02f;
        var emitter = fx.AddComponent<FireEmitter>();
        emitter.System = system;
        (emitter.PerSecond, emitter.Spread, emitter.FlameSize) = kind switch
        {
            Kind.Medium => (20f, 0.22f, 0.7f),
            Kind.Smoky => (14f, 0.15f, 0.55f),
            Kind.Floor => (22f, 0.4f, 0.45f),
            Kind.GroundCircle => (26f, 0.5f, 0.4f),
            _ => (12f, 0.12f, 0.45f),
        };
        return fx;
    }
}
