using Platform.Core;
using Platform.Mathx;

namespace Rts.Presentation.Decorations;

/// <summary>Turns its object about its own up axis, as a radar dish sweeps.</summary>
public sealed class Spinner : Component
{
    public float DegreesPerSecond = 45f;

    protected override void OnFrame()
    {
        Transform.LocalRotation *= Rotations.Euler(0f, DegreesPerSecond * Time.DeltaTime, 0f);
    }
}
