namespace Platform.Audio;

/// <summary>One sound being mixed: a clip, where it is in it, and the source whose volume, pitch and pan it follows.</summary>
internal sealed class MixVoice
{
    public AudioSource Source = null!;
    public AudioClip Clip = null!;
    public double Position;
    public float VolumeScale;
    public bool OneShot;
}
