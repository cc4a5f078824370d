/*
 * Loads sounds through a headless host that reads a temporary assets folder, and checks the clip,
 * the log or the folder listing that comes back. Each loading test writes its files first, then
 * starts the host on that folder, then asks for a path without its extension. Failures are judged
 * by a null clip together with the warnings in the host's log. The last test builds clips straight
 * from samples and needs no host.
 */
using Platform.Audio;
using Platform.Core;
using Platform.Storage;
using Platform.Tests.TestSupport;

namespace Platform.Tests.Audio;

public class AudioClipTests
{
    /// <summary>
    /// Each row holds bits, channels, float or integer samples, the values written and the values
    /// expected, in the order of the test's parameters. Samples of several channels are
    /// interleaved, so four values over two channels make two frames.
    /// </summary>
    public static TheoryData<int, int, bool, double[], float[]> Encodings => new()
    {
        { 16, 1, false, new[] { 0.5, -0.5, 0.0 }, new[] { 0.5f, -0.5f, 0f } },
        { 8, 1, false, new[] { 0.5, -1.0 }, new[] { 0.5f, -1f } },
        { 32, 2, true, new[] { 0.25, -0.75, 1.0, 0.0 }, new[] { 0.25f, -0.75f, 1f, 0f } },
        { 24, 1, false, new[] { -0.5, 0.25, -1.0 }, new[] { -0.5f, 0.25f, -1f } },
        { 32, 2, false, new[] { -0.125, 0.5 }, new[] { -0.125f, 0.5f } },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void A_packaged_wave_loads_with_its_samples_channels_and_rate(int bits, int channels, bool floats, double[] written, float[] expected)
    {
        using var assets = new PlatformTempFolder();
        AudioTestWaves.WriteWave(assets.Path, "Sounds/sfx_hit_bullet_01.wav", AudioTestWaves.Wave(channels, 22050, bits, floats, written));
        using var host = new HeadlessHost(new HostOptions { AssetsFolder = assets.Path });

        var clip = AudioClip.Load("Sounds/sfx_hit_bullet_01");

        Assert.NotNull(clip);
        Assert.Equal("sfx_hit_bullet_01", clip.Name);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(22050, clip.Frequency);
        Assert.Equal(expected.Length / channels, clip.Frames);
        // Compared within 0.001 because integer encodings may round a value.
        for (var i = 0; i < expected.Length; i++)
            Assert.Equal(expected[i], clip.Samples[i], 1e-3f);
        Assert.Empty(host.Logged);
    }

    [Fact]
    public void A_missing_sound_warns_once_per_path_and_probing_is_silent()
    {
        using var host = new HeadlessHost(new HostOptions { AssetsFolder = new PlatformTempFolder().Path });

        Assert.Null(AudioClip.Load("Sounds/sfx_wpn_mg"));
        Assert.Null(AudioClip.Load("Sounds/sfx_wpn_mg"));
        Assert.Null(AudioClip.TryLoad("Sounds/sfx_wpn_mg_01"));
        Assert.Null(AudioClip.Load("Sounds/sfx_wpn_rocket"));

        // Four calls leave two warnings: the repeated path is reported only the first time,
        // TryLoad says nothing about a missing file, and the rocket path earns its own.
        var warnings = host.Logged.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToList();
        Assert.Equal(2, warnings.Count);
        Assert.All(warnings, w => Assert.StartsWith("[Sound] ", w));
        Assert.Contains("Sounds/sfx_wpn_mg", warnings[0]);
    }

    /// <summary>
    /// The second case is a RIFF header whose length of 4 covers just the word WAVE, so it starts
    /// like a real file but has no format or sample chunk.
    /// </summary>
    [Theory]
    [InlineData("not a wave at all")]
    [InlineData("RIFF\u0004\0\0\0WAVE")]
    public void A_damaged_sound_file_warns_and_loads_as_nothing_even_when_probed(string content)
    {
        using var assets = new PlatformTempFolder();
        assets.Write("Sounds/UI/sfx_ui_click.wav", content);
        using var host = new HeadlessHost(new HostOptions { AssetsFolder = assets.Path });

        // TryLoad keeps quiet about a missing file, but a file that exists and cannot be read is
        // still reported.
        Assert.Null(AudioClip.TryLoad("Sounds/UI/sfx_ui_click"));
        Assert.Single(host.Logged, l => l.Level == LogLevel.Warning && l.Message.StartsWith("[Sound] ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_compressed_sound_is_left_to_the_window_host()
    {
        using var assets = new PlatformTempFolder();
        assets.Write("Sounds/sfx_loop_fire.ogg", "OggS");
        using var host = new HeadlessHost(new HostOptions { AssetsFolder = assets.Path });

        Assert.Null(AudioClip.Load("Sounds/sfx_loop_fire"));
        Assert.Single(host.Logged, l => l.Level == LogLevel.Warning);
    }

    [Fact]
    public void A_folder_lists_its_own_sounds_sorted_without_subfolders()
    {
        // The contents are no real sounds, so the listing has to go by file name alone. The .wav
        // is written before the .ogg to show that the order comes from sorting.
        using var assets = new PlatformTempFolder();
        assets.Write("Sounds/sfx_b.wav", "x");
        assets.Write("Sounds/sfx_a.ogg", "x");
        assets.Write("Sounds/readme.txt", "x");
        assets.Write("Sounds/UI/sfx_ui_click.wav", "x");
        using var host = new HeadlessHost(new HostOptions { AssetsFolder = assets.Path });

        Assert.Equal(new[] { "Sounds/sfx_a", "Sounds/sfx_b" }, Resources.ListFolder("Sounds", ResourceKind.Sound));
        Assert.Empty(Resources.ListFolder("Nothing", ResourceKind.Sound));
    }

    /// <summary>
    /// Each row breaks one rule: no channels, three channels (though 3 samples would fill a frame),
    /// 3 samples over 2 channels making 1.5 frames, no samples, and a rate of zero.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 44100)]
    [InlineData(3, 3, 44100)]
    [InlineData(2, 3, 44100)]
    [InlineData(1, 0, 44100)]
    [InlineData(1, 3, 0)]
    public void A_clip_needs_one_or_two_channels_whole_frames_and_a_rate(int channels, int sampleCount, int frequency)
    {
        // ThrowsAny also accepts types derived from ArgumentException, so the exact exception type
        // is left open.
        Assert.ThrowsAny<ArgumentException>(() => AudioClip.Create("bad", new float[sampleCount], channels, frequency));
    }
}
