using System.Numerics;
using Platform.Core;
using Platform.Mathx;

namespace Platform.Rendering;

/// <summary>The scene's lighting and the render pipeline's settings.</summary>
public static class RenderSettings
{
    /// <summary>Where the sun shines from when the scene has no directional light: high, from behind the default view and to its left.</summary>
    public static readonly Vector3 DefaultSunDirection = Vector3.Transform(Vector3.UnitZ, Rotations.Euler(50f, 30f, 0f));

    /// <summary>The light named as the sun; when unset, the first enabled directional light.</summary>
    public static Light? Sun
    {
        get => State.Sun is { IsDestroyed: false } s ? s : State.FirstDirectional();
        set => State.Sun = value;
    }

    /// <summary>The ambient light colour added to every lit surface.</summary>
    public static Color AmbientLight
    {
        get => State.Ambient;
        set => State.Ambient = value;
    }

    /// <summary>The main camera's resolution as a fraction of the screen's (0.1 to 1; below 1 it draws into a scaled target).</summary>
    public static float RenderScale
    {
        get => State.RenderScale;
        set => State.RenderScale = float.IsNaN(value) ? 1f : Math.Clamp(value, 0.1f, 1f);
    }

    /// <summary>How far shadows reach (kept for the settings that change it; this renderer draws no shadows).</summary>
    public static float ShadowDistance
    {
        get => State.ShadowDistance;
        set => State.ShadowDistance = MathF.Max(0f, value);
    }

    /// <summary>
    /// Scales every renderer's far detail distance: above 1 keeps full detail farther out, infinity never draws the
    /// far meshes (a non-positive or NaN value puts back 1).
    /// </summary>
    public static float FarDetailScale
    {
        get => State.FarDetailScale;
        set => State.FarDetailScale = float.IsNaN(value) || value <= 0f ? 1f : value;
    }

    /// <summary>True: the platform draws in gamma colour space.</summary>
    public static bool IsGammaColorSpace => true;

    private static RenderRegistry State => Engine.Require().Render;
}
