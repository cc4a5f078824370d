using System.Numerics;

namespace Rts.Presentation.Sound;

/// <summary>The view the sound director places sounds in: where a scene point lands on the screen.</summary>
public interface ISoundView
{
    /// <summary>False once the view is gone (its camera destroyed); the director then looks for another.</summary>
    bool IsAlive { get; }

    /// <summary>The point in viewport coordinates: x and y 0..1 across the screen, z the depth in front of the camera.</summary>
    Vector3 WorldToViewport(Vector3 world);
}
