namespace Platform.Audio;

/// <summary>Samples read from a sound file, channels interleaved.</summary>
internal readonly record struct DecodedWave(float[] Samples, int Channels, int Frequency);
