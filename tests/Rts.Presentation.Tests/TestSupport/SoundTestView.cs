using System.Numerics;
using Rts.Presentation.Sound;

namespace Rts.Presentation.Tests.TestSupport;

/// <summary>A view for placing sounds, mapped by a function (identity unless set).</summary>
public sealed class SoundTestView : ISoundView
{
    public Func<Vector3, Vector3> Map { get; set; } = p => p;

    public bool IsAlive { get; set; } = true;

    public Vector3 WorldToViewport(Vector3 world) => Map(world);
}
