using System.Numerics;
using Rts.Simulation.Map;

namespace Rts.Presentation;

/// <summary>The match camera, as the match runner places it when the views are built.</summary>
public interface IMatchCamera
{
    /// <summary>Current turn about the vertical axis, in degrees.</summary>
    float Yaw { get; }

    /// <summary>Keeps the camera over the map.</summary>
    void SetBounds(MapGrid map);

    /// <summary>Looks at a scene point at once.</summary>
    void JumpTo(Vector3 point);

    /// <summary>Sets the orbit's turn and distance.</summary>
    void SetOrbit(float yaw, float distance);
}
