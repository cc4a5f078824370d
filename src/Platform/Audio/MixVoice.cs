namespace Platform.Audio;

/// <summary>
/// One sound being mixed: a clip, where it is in it, and the source whose volume, pitch and pan it follows. The game's
/// side and the mixing side each keep their own fields of it; the few they share are written by one and read by the
/// other through volatile reads and writes.
/// </summary>
internal sealed class MixVoice
{
    // The game's side: what plays, for which source, and the settings last handed to the mixing side.
    public AudioSource Source = null!;
    public AudioClip Clip = null!; // set before the voice starts and kept until the mixing side lets it go
    public float VolumeScale;
    public bool OneShot;
    public VoiceSettings Sent;
    public double SeekTarget;
    public int SeeksSent;

    // The mixing side: how it is heard now, where it is, and its neighbours among the voices being mixed.
    public VoiceSettings Settings;
    public double MixPosition;
    public bool Mixing;
    public MixVoice? Previous;
    public MixVoice? Next;

    // Written by the mixing side for the game's.
    private double heardPosition;
    private int seeksApplied;
    private bool finished;

    /// <summary>Where in the clip the voice is: the last jump asked for until the mixing side has made it, then where mixing has got to.</summary>
    public double Position => SeeksSent != Volatile.Read(ref seeksApplied) ? SeekTarget : Volatile.Read(ref heardPosition);

    /// <summary>True once the mixing side has let the voice go (its clip ended, or it was stopped): it may then be used again.</summary>
    public bool Finished => Volatile.Read(ref finished);

    /// <summary>Readies the voice to start again at a point (game's side, while the mixing side holds none of it).</summary>
    public void Reset(double from)
    {
        SeeksSent = 0;
        seeksApplied = 0;
        heardPosition = from;
        Volatile.Write(ref finished, false);
    }

    /// <summary>Mixing side: tells the game's side where the voice has got to.</summary>
    public void PublishPosition() => Volatile.Write(ref heardPosition, MixPosition);

    /// <summary>Mixing side: a jump has been made.</summary>
    public void PublishSeek()
    {
        Volatile.Write(ref heardPosition, MixPosition);
        Volatile.Write(ref seeksApplied, seeksApplied + 1);
    }

    /// <summary>Mixing side: the voice is let go.</summary>
    public void PublishFinished()
    {
        Volatile.Write(ref heardPosition, MixPosition);
        Volatile.Write(ref finished, true);
    }
}
