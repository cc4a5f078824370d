using System.Numerics;
using Platform.Core;
using Platform.Rendering;

namespace Rts.Presentation.Sound;

/// <summary>Places sounds through a scene camera at the current screen's shape.</summary>
public sealed class CameraSoundView : ISoundView
{
    private readonly Camera camera;

    /// <summary>Wraps a camera.</summary>
    public CameraSoundView(Camera camera)
    {
        this.camera = camera ?? throw new ArgumentNullException(nameof(camera));
    }

    /// <inheritdoc/>
    public bool IsAlive => !camera.IsDestroyed;

    /// <inheritdoc/>
    public Vector3 WorldToViewport(Vector3 world)
    {
        float aspect = App.ScreenHeight > 0 ? App.ScreenWidth / (float)App.ScreenHeight : 1f;
        return camera.WorldToViewportPoint(world, aspect);
    }
}
