using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;

namespace Rts.Presentation.Views;

public sealed partial class EntityViewManager
{
    private Camera? viewCamera;

    // Looks through the main camera, found again once the one seen through is gone; returns the turn that faces bars
    // to it.
    private Quaternion FollowCamera()
    {
        if (viewCamera == null || viewCamera.IsDestroyed)
            viewCamera = Camera.Main;
        return viewCamera == null
            ? Quaternion.Identity
            : Rotations.Euler(0f, Rotations.ToEuler(viewCamera.Transform.Rotation).Y, 0f);
    }

    // Looks at the scene through the main camera from now on; false without one.
    private bool TakeMainCamera()
    {
        viewCamera = Camera.Main;
        return viewCamera != null;
    }

    private bool HasLiveCamera => viewCamera != null && !viewCamera.IsDestroyed;

    /// <summary>Whether a scene point lies on the main camera's screen, with a margin in viewport units.</summary>
    public bool IsOnScreen(Vector3 point, float margin)
    {
        if (viewCamera == null)
            return false;
        Vector3 v = viewCamera.WorldToViewportPoint(point);
        return v.Z > 0f && v.X >= -margin && v.X <= 1f + margin && v.Y >= -margin && v.Y <= 1f + margin;
    }

    // Shows a floating icon at a point over its view, turned to the camera and moved sideways on screen, tinted anew
    // when given a colour.
    private void ShowMarker(MeshRenderer marker, Vector3 local, float side, Color? color)
    {
        Transform t = marker.Transform;
        if (!marker.SceneObject.ActiveSelf)
            marker.SceneObject.SetActive(true);
        t.LocalPosition = local;
        if (viewCamera != null)
        {
            t.Rotation = viewCamera.Transform.Rotation;
            if (side != 0f)
                t.Position += viewCamera.Transform.Right * side;
        }

        if (color != null)
            SetColor(marker, color.Value);
    }
}
