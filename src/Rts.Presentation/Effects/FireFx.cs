using Platform.Core;
using System.Numerics;

namespace Rts.Presentation;

/// <summary>Packaged fire effects in five kinds, started and stopped by the burn and hazard views and reused per kind.</summary>
/// <remarks>
/// The game ships no packaged fire effects, so every kind reports itself missing once ("[Fire] ... using the plain
/// flames.") and declines; the callers then draw their flames with primitive shapes. The delayed hand-back of stopped
/// fires is kept so that a fire object started by a caller is always returned safely.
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

        while (Spare[(int)kind].TryPop(out var fx))
        {
            if (!fx.IsDestroyed)
            {
                fx.Transform.Position = position;
                fx.Transform.Rotation = Quaternion.Identity;
                fx.Transform.LocalScale = new Vector3(scale);
                fx.SetActive(true);
                return fx;
            }
        }

        return null;
    }

    /// <summary>Lets a fire burn out: after the fade it goes idle, ready for the next start of its kind.</summary>
    public static void Stop(Kind kind, SceneObject? fx, float fadeSeconds = 1.5f)
    {
        if (fx == null || fx.IsDestroyed)
        {
            return;
        }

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
            Log.Warning("[Fire] 'Resources/" + Paths[k] + "' not found: using the plain flames.");
        }

        return false;
    }
}
