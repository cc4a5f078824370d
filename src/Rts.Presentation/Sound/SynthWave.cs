namespace Rts.Presentation.Sound;

/// <summary>The shape of a made sound's oscillator.</summary>
internal enum SynthWave
{
    /// <summary>Pure tone: chimes, whistles, the body of a thump.</summary>
    Sine,

    /// <summary>Soft and hollow: drones and low thumps with a little edge.</summary>
    Triangle,

    /// <summary>Rounded square: buzzy zaps and warnings, without the harshness of a hard edge.</summary>
    Square,

    /// <summary>Band-limited saw: engines and motors.</summary>
    Saw,
}
