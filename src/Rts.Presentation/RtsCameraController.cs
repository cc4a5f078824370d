using System.Numerics;
using MobileKit;
using Platform.Rendering;
using Rts.Simulation.Map;

namespace Rts.Presentation;

/// <summary>
/// The match camera: a strategy camera that may come closer, stays over the map and keeps the shadow distance fitted to
/// what it can see.
/// </summary>
public class RtsCameraController : StrategyCamera, IMatchCamera
{
    /// <summary>Closest orbit distance of the match camera.</summary>
    public const float NearestZoom = 3f;

    /// <summary>Shortest shadow distance the camera sets.</summary>
    public const float MinShadowDistance = 12f;

    /// <summary>Longest shadow distance the camera sets; also the distance of a view ray that reaches the horizon.</summary>
    public const float MaxShadowDistance = 90f;

    private static readonly Vector2[] TopOfView = [new(0f, 1f), new(1f, 1f), new(0.5f, 1f)];

    private bool managingShadows;
    private float defaultShadowDistance = -1f;

    /// <inheritdoc/>
    public void SetBounds(MapGrid map)
    {
        ArgumentNullException.ThrowIfNull(map);
        SetBounds(Vector2.Zero, new Vector2(map.Width, map.Height));
    }

    /// <inheritdoc/>
    protected override void OnCreate() => MinDistance = NearestZoom;

    /// <inheritdoc/>
    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        FitShadows();
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        base.OnDisable();
        RestoreShadows();
    }

    /// <summary>The distance along the ray through a viewport point at which it meets the ground plane, or the horizon's.</summary>
    public static float GroundDistance(Camera camera, Vector2 viewport)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var ray = camera.ViewportPointToRay(viewport);
        if (ray.Direction.Y < -1e-6f)
        {
            float along = -ray.Origin.Y / ray.Direction.Y;
            if (along >= 0f)
            {
                return along;
            }
        }

        return MaxShadowDistance;
    }

    private void FitShadows()
    {
        var camera = TargetCamera;
        if (camera == null)
        {
            return;
        }

        if (!managingShadows)
        {
            managingShadows = true;
            defaultShadowDistance = RenderSettings.ShadowDistance;
        }

        float farthest = 0f;
        foreach (var point in TopOfView)
        {
            farthest = MathF.Max(farthest, GroundDistance(camera, point));
        }

        float wanted = Math.Clamp((1.05f * farthest) + 2f, MinShadowDistance, MaxShadowDistance);
        if (MathF.Abs(wanted - RenderSettings.ShadowDistance) > 0.5f)
        {
            RenderSettings.ShadowDistance = wanted;
        }
    }

    private void RestoreShadows()
    {
        if (managingShadows && defaultShadowDistance > 0f)
        {
            RenderSettings.ShadowDistance = defaultShadowDistance;
        }

        managingShadows = false;
        defaultShadowDistance = -1f;
    }
}
