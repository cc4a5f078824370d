using Platform.Storage;
using Rts.Presentation.Tests.TestSupport;
using static Rts.Presentation.GameSettings;

namespace Rts.Presentation.Tests;

public class GameSettingsTests : IDisposable
{
    private readonly PresentationTestHost host = new();
    private int changes;

    public GameSettingsTests()
    {
        GameSettings.Reset();
        Changed += () => changes++;
    }

    public void Dispose()
    {
        GameSettings.Reset();
        host.Dispose();
    }

    [Fact]
    public void SettingAPropertyToTheValueItReadsAsStoresAndRaisesNothing()
    {
        Particles = true;
        SoundEffectsVolumePercent = 100;
        Assert.Equal(0, changes);
        Assert.False(Prefs.HasKey(ParticlesKey));

        Particles = false;
        Particles = false;
        Assert.Equal(1, changes);
        Assert.Equal(0, Prefs.GetInt(ParticlesKey, -1));
        Assert.False(Particles);
    }

    [Theory]
    [InlineData(150, 100)]
    [InlineData(-5, 0)]
    [InlineData(40, 40)]
    public void VolumesAreStoredWithinZeroToHundred(int value, int stored)
    {
        SoundEffectsVolumePercent = 33;
        UiSoundVolumePercent = 33;
        SoundEffectsVolumePercent = value;
        UiSoundVolumePercent = value;

        Assert.Equal(stored, Prefs.GetInt(SoundEffectsVolumeKey, -1));
        Assert.Equal(stored, Prefs.GetInt(UiSoundVolumeKey, -1));
    }

    [Fact]
    public void AnyNonZeroStoredValueReadsAsTrue()
    {
        Prefs.SetInt(GridLinesKey, 7);
        Assert.True(GridLines);
    }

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

        Assert.Equal(expected, UiStyle);
    }

    [Fact]
    public void CyclingFromMetalGivesFlatAndNeverTouchesTheOlderKey()
    {
        Prefs.SetInt(OldMetalUiKey, 1);

        CycleUiStyle();

        Assert.Equal(UiStyles.Flat, UiStyle);
        Assert.Equal(1, Prefs.GetInt(OldMetalUiKey, -1));
        Assert.Equal("Flat, metal panels", UiStyleName(UiStyles.FlatMetalPanels));
    }

    [Theory]
    [InlineData(0, 0.8f, false, 0.8f)]
    [InlineData(-3, 1f, true, 0.99f)]
    [InlineData(100, 0.8f, true, 0.99f)]
    [InlineData(70, 1f, true, 0.7f)]
    [InlineData(100, 0.8f, false, 1f)]
    public void TheRenderScaleIsTheDefaultOrThePercentageAndCappedOnAPhone(int percent, float pipelineDefault, bool phone, float expected) =>
        Assert.Equal(expected, ScaleFor(percent, pipelineDefault, phone), 5);

    [Fact]
    public void TheRenderScaleIsAppliedToThePipelineAndItsOwnDefaultRestored()
    {
        Assert.Equal(1f, DefaultRenderScale);
        ApplyRenderScale();

        var pipeline = new Pipeline { RenderScale = 0.75f };
        RenderPipeline = pipeline;
        RenderScalePercent = 90;
        ApplyRenderScale();
        Assert.Equal(0.9f, pipeline.RenderScale, 5);
        Assert.Equal(0.75f, DefaultRenderScale);

        var next = new Pipeline { RenderScale = 0.5f };
        RenderPipeline = next;
        ApplyRenderScale();
        Assert.Equal(0.75f, pipeline.RenderScale);
        RestoreRenderScale();
        Assert.Equal(0.5f, next.RenderScale);
    }

    private sealed class Pipeline : IRenderScalable
    {
        public float RenderScale { get; set; }
    }
}
