/*
 * Checks how the game settings read, clamp and store their values through Prefs, and how the
 * render scale reaches a pipeline and is taken back. xUnit creates a new instance of the class for
 * each case, so the host, the settings and the change counter start afresh, and Dispose ends the
 * host. Many tests write raw Prefs keys first and then read the property, which tests the reading
 * side apart from the setter.
 */
using Platform.Storage;
using Rts.Presentation.Tests.TestSupport;
using static Rts.Presentation.GameSettings;

namespace Rts.Presentation.Tests;

public class GameSettingsTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in textual order, so the host exists before the settings are created.
    /// </summary>
    private readonly PresentationTestHost host = new();
    private readonly GameSettings settings = new();
    private int changes;

    public GameSettingsTests() => settings.Changed += () => changes++;

    public void Dispose() => host.Dispose();

    [Fact]
    public void SettingAPropertyToTheValueItReadsAsStoresAndRaisesNothing()
    {
        // With nothing stored these read as true and 100, so setting the same values must leave no
        // key behind.
        settings.Particles = true;
        settings.SoundEffectsVolumePercent = 100;
        Assert.Equal(0, changes);
        Assert.False(Prefs.HasKey(ParticlesKey));

        // The first assignment changes the value and raises the event, and the second equals what
        // is now read, so the count stops at 1.
        settings.Particles = false;
        settings.Particles = false;
        Assert.Equal(1, changes);
        Assert.Equal(0, Prefs.GetInt(ParticlesKey, -1));
        Assert.False(settings.Particles);
    }

    [Theory]
    [InlineData(150, 100)]
    [InlineData(-5, 0)]
    [InlineData(40, 40)]
    public void VolumesAreStoredWithinZeroToHundred(int value, int stored)
    {
        // Starting from 33 makes each case a real change: 150 clamps to 100, which an unset
        // effects volume already reads as, and might otherwise not be stored.
        settings.SoundEffectsVolumePercent = 33;
        settings.UiSoundVolumePercent = 33;
        settings.SoundEffectsVolumePercent = value;
        settings.UiSoundVolumePercent = value;

        Assert.Equal(stored, Prefs.GetInt(SoundEffectsVolumeKey, -1));
        Assert.Equal(stored, Prefs.GetInt(UiSoundVolumeKey, -1));
    }

    [Fact]
    public void AnyNonZeroStoredValueReadsAsTrue()
    {
        Prefs.SetInt(GridLinesKey, 7);
        Assert.True(settings.GridLines);
    }

    /// <summary>
    /// A stored style is clamped to the known ones and wins over the older switch, as the last row
    /// shows. Only when it is missing does the older switch count: 1 gives Metal, and 0 or nothing
    /// gives FlatMetalPanels.
    /// </summary>
    [Theory]
    [InlineData(7, null, UiStyles.Metal)]
    [InlineData(-1, null, UiStyles.Flat)]
    [InlineData(null, 1, UiStyles.Metal)]
    [InlineData(null, 0, UiStyles.FlatMetalPanels)]
    [InlineData(null, null, UiStyles.FlatMetalPanels)]
    [InlineData(0, 1, UiStyles.Flat)]
    public void TheInterfaceLookIsClampedAndFallsBackOnTheOlderSwitch(int? stored, int? oldMetal, UiStyles expected)
    {
        if (stored != null)
            Prefs.SetInt(UiStyleKey, stored.Value);
        if (oldMetal != null)
            Prefs.SetInt(OldMetalUiKey, oldMetal.Value);

        Assert.Equal(expected, settings.UiStyle);
    }

    [Fact]
    public void CyclingFromMetalGivesFlatAndNeverTouchesTheOlderKey()
    {
        // The older key alone makes the style read as Metal, so the cycle starts at the last style
        // and wraps round to Flat.
        Prefs.SetInt(OldMetalUiKey, 1);

        settings.CycleUiStyle();

        Assert.Equal(UiStyles.Flat, settings.UiStyle);
        Assert.Equal(1, Prefs.GetInt(OldMetalUiKey, -1));
        Assert.Equal("Flat, metal panels", UiStyleName(UiStyles.FlatMetalPanels));
    }

    /// <summary>
    /// A percentage of zero or less means the pipeline default, anything else is divided by 100,
    /// and a phone is then held to 0.99.
    /// </summary>
    [Theory]
    [InlineData(0, 0.8f, false, 0.8f)]
    [InlineData(-3, 1f, true, 0.99f)]
    [InlineData(100, 0.8f, true, 0.99f)]
    [InlineData(70, 1f, true, 0.7f)]
    [InlineData(100, 0.8f, false, 1f)]
    public void TheRenderScaleIsTheDefaultOrThePercentageAndCappedOnAPhone(int percent, float pipelineDefault, bool phone, float expected) =>
        Assert.Equal(expected, ScaleFor(percent, pipelineDefault, phone), 1e-5f);

    [Fact]
    public void TheRenderScaleIsAppliedToThePipelineAndItsOwnDefaultRestored()
    {
        // With no pipeline set the default reads as 1, and applying must do nothing rather than
        // fail.
        Assert.Equal(1f, settings.DefaultRenderScale);
        settings.ApplyRenderScale();

        var pipeline = new Pipeline { RenderScale = 0.75f };
        settings.RenderPipeline = pipeline;
        settings.RenderScalePercent = 90;
        settings.ApplyRenderScale();
        Assert.Equal(0.9f, pipeline.RenderScale, 1e-5f);
        // The default stays the 0.75 the pipeline came with, not the 0.9 just written to it, or
        // restoring would have nothing to return to.
        Assert.Equal(0.75f, settings.DefaultRenderScale);

        // Changing pipelines must give the old one its 0.75 back and remember 0.5 as the default
        // of the new one.
        var next = new Pipeline { RenderScale = 0.5f };
        settings.RenderPipeline = next;
        settings.ApplyRenderScale();
        Assert.Equal(0.75f, pipeline.RenderScale);
        settings.RestoreRenderScale();
        Assert.Equal(0.5f, next.RenderScale);
    }

    private sealed class Pipeline : IRenderScalable
    {
        public float RenderScale { get; set; }
    }
}
