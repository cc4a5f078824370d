using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Particles;
using Platform.Rendering;

namespace Rts.Presentation;

/// <summary>Fire effects in five kinds, started and stopped by the burn and hazard views and reused per kind.</summary>
/// <remarks>
/// Each kind is a fire made here: a flipbook particle system of flame tongues fed by a <see cref="FireEmitter"/>,
/// sized by the object's scale (the smoky kind trails into dark smoke, floor fires spread wide and low). A kind whose
/// flame sheet or flipbook shader is missing reports itself once ("[Fire] ... using the plain flames.") and declines;
/// the callers then draw their flames with primitive shapes.
/// </remarks>
public static class FireFx
{
    /// <summary>Alpha factor applied to every fire's start colour.</summary>
    public const float Opacity = 0.7f;

    /// <summary>The packaged effect of each kind.</summary>
    public static readonly string[] Paths =
    {
        "VFX/Fire/VFX_Fire_01_Small_Simple",
        "VFX/Fire/VFX_Fire_01_Medium_Simple",
        "VFX/Fire/VFX_Fire_01_Small_Smoke",
        "VFX/Fire/VFX_Fire_Floor_01_Simple",
        "VFX/Fire/VFX_GroundFire_Circle",
    };

    private static readonly bool[] Tried = new bool[Paths.Length];
    private static readonly bool[] Found = new bool[Paths.Length];
    private static Material? flames;
    private static SceneObject? fires;
    private static Func<string, Texture2D?> sheetLoader = GameArt.Texture;

    /// <summary>Where the fire sheet comes from; setting it forgets what was found (tests of the missing-art path).</summary>
    public static Func<string, Texture2D?> SheetLoader
    {
        get => sheetLoader;
        set
        {
            sheetLoader = value ?? GameArt.Texture;
            flames = null;
            Array.Clear(Tried);
            Array.Clear(Found);
        }
    }
    private static readonly Stack<SceneObject>[] Spare = { new(), new(), new(), new(), new() };
    private static readonly List<(SceneObject Fx, Kind Kind, double Due)> Dying = new();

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
    public static bool Has(Kind kind) => GameSettings.Particles && Load(kind);

    /// <summary>A fire object of the kind at the position, or null when it can't be shown; hand it back with <see cref="Stop"/>.</summary>
    public static SceneObject? Start(Kind kind, Vector3 position, float scale)
    {
        if (!Has(kind))
        {
            return null;
        }

        SceneObject? fx = null;
        while (Spare[(int)kind].TryPop(out var spare))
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
    public static void Stop(Kind kind, SceneObject? fx, float fadeSeconds = 1.5f)
    {
        if (fx == null || fx.IsDestroyed)
        {
            return;
        }

        fx.GetComponent<ParticleSystem>()?.Stop();
        Dying.Add((fx, kind, Time.Elapsed + fadeSeconds));
    }

    /// <summary>Puts the fires whose fade has ended back on their kind's stack; run once a frame.</summary>
    public static void Update()
    {
        for (var i = Dying.Count - 1; i >= 0; i--)
        {
            var (fx, kind, due) = Dying[i];
            if (Time.Elapsed < due)
            {
                continue;
            }

            Dying.RemoveAt(i);
            if (!fx.IsDestroyed)
            {
                fx.SetActive(false);
                Spare[(int)kind].Push(fx);
            }
        }
    }

    private static bool Load(Kind kind)
    {
        var k = (int)kind;
        if (k < 0 || k >= Paths.Length)
        {
            return false;
        }

        if (!Tried[k])
        {
            Tried[k] = true;
            Found[k] = FlameMaterial() != null;
            if (!Found[k])
            {
                Log.Warning("[Fire] 'Resources/" + Paths[k] + "' not found: using the plain flames.");
            }
        }

        return Found[k];
    }

    private static Material? FlameMaterial()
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
    private static SceneObject Make(Kind kind, Transform parent)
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
