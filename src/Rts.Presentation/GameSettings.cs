using Platform.Core;
using Platform.Storage;
using Platform.UI;

namespace Rts.Presentation;

/// <summary>
/// The player's settings, each an integer in the key-value store under "Settings." (booleans as 0 and 1); a setter
/// writes only a changed value, stores it at once and raises <see cref="Changed"/>. Also applies the render scale.
/// The game owns one and hands it to the scenes; its values live in the running game's stored preferences, and the
/// listeners and the render pipeline that go with them live here.
/// </summary>
public sealed class GameSettings
{
    /// <summary>The looks of the user interface.</summary>
    public enum UiStyles
    {
        /// <summary>Flat panels and buttons.</summary>
        Flat = 0,

        /// <summary>Flat buttons in metal-framed panels.</summary>
        FlatMetalPanels = 1,

        /// <summary>Metal frames everywhere.</summary>
        Metal = 2,
    }

    /// <summary>Key of the frame-rate display.</summary>
    public const string ShowFrameRateKey = "Settings.ShowFrameRate";

    /// <summary>Key of the particle effects.</summary>
    public const string ParticlesKey = "Settings.Particles";

    /// <summary>Key of the plants.</summary>
    public const string PlantsKey = "Settings.Plants";

    /// <summary>Key of the map's grid lines.</summary>
    public const string GridLinesKey = "Settings.GridLines";

    /// <summary>Key of the minimap's side.</summary>
    public const string MinimapOnRightKey = "Settings.MinimapOnRight";

    /// <summary>Key of the interface look.</summary>
    public const string UiStyleKey = "Settings.UiStyle";

    /// <summary>The older key of the interface look; only read.</summary>
    public const string OldMetalUiKey = "Settings.MetalUi";

    /// <summary>Key of the sound effects volume.</summary>
    public const string SoundEffectsVolumeKey = "Settings.SoundEffectsVolume";

    /// <summary>Key of the interface sounds volume.</summary>
    public const string UiSoundVolumeKey = "Settings.UiSoundVolume";

    /// <summary>Key of the render scale.</summary>
    public const string RenderScaleKey = "Settings.RenderScale";

    /// <summary>The highest render scale on a phone.</summary>
    public const float PhoneMaxRenderScale = 0.99f;

    // Stands for an absent key when a stored value is compared with a new one.
    private const int Absent = int.MinValue;

    private IRenderScalable? rememberedPipeline;
    private float defaultRenderScale = -1f;

    /// <summary>Render scales offered on the desktop, in percent (0: the pipeline's own default).</summary>
    public static IReadOnlyList<int> DesktopRenderScales { get; } = Array.AsReadOnly(new[] { 0, 100, 90, 80, 70 });

    /// <summary>Render scales offered on a phone, in percent.</summary>
    public static IReadOnlyList<int> PhoneRenderScales { get; } = Array.AsReadOnly(new[] { 0, 90, 80, 70 });

    /// <summary>The steps of the settings screens' volume cycles.</summary>
    public static IReadOnlyList<int> UiSoundVolumeChoices { get; } = Array.AsReadOnly(new[] { 100, 75, 50, 25, 0 });

    /// <summary>Raised after a setting of the running game changed.</summary>
    public event Action? Changed;

    /// <summary>The running game's render pipeline when it can scale its resolution; null when none can.</summary>
    public IRenderScalable? RenderPipeline { get; set; }

    /// <summary>Show the frame rate.</summary>
    public bool ShowFrameRate { get => GetBool(ShowFrameRateKey, false); set => SetBool(ShowFrameRateKey, value, false); }

    /// <summary>Particle effects on.</summary>
    public bool Particles { get => GetBool(ParticlesKey, true); set => SetBool(ParticlesKey, value, true); }

    /// <summary>Plants on.</summary>
    public bool Plants { get => GetBool(PlantsKey, true); set => SetBool(PlantsKey, value, true); }

    /// <summary>Grid lines on the map.</summary>
    public bool GridLines { get => GetBool(GridLinesKey, false); set => SetBool(GridLinesKey, value, false); }

    /// <summary>The minimap sits on the right.</summary>
    public bool MinimapOnRight { get => GetBool(MinimapOnRightKey, false); set => SetBool(MinimapOnRightKey, value, false); }

    /// <summary>The interface look; without a stored one, metal when the older switch was on, else flat with metal panels.</summary>
    public UiStyles UiStyle
    {
        get
        {
            if (!Prefs.HasKey(UiStyleKey))
                return Prefs.GetInt(OldMetalUiKey, 0) != 0 ? UiStyles.Metal : UiStyles.FlatMetalPanels;
            return (UiStyles)Math.Clamp(Prefs.GetInt(UiStyleKey, 0), 0, 2);
        }
        set => SetChanged(UiStyle == value, UiStyleKey, (int)value);
    }

    /// <summary>Sound effects volume in percent, stored within 0..100.</summary>
    public int SoundEffectsVolumePercent
    {
        get => Prefs.GetInt(SoundEffectsVolumeKey, 100);
        set => SetChanged(SoundEffectsVolumePercent == Math.Clamp(value, 0, 100), SoundEffectsVolumeKey, Math.Clamp(value, 0, 100));
    }

    /// <summary>Interface sounds volume in percent, stored within 0..100.</summary>
    public int UiSoundVolumePercent
    {
        get => Prefs.GetInt(UiSoundVolumeKey, 75);
        set => SetChanged(UiSoundVolumePercent == Math.Clamp(value, 0, 100), UiSoundVolumeKey, Math.Clamp(value, 0, 100));
    }

    /// <summary>Render scale in percent; 0 or less means the pipeline's own default.</summary>
    public int RenderScalePercent
    {
        get => Prefs.GetInt(RenderScaleKey, 0);
        set => SetChanged(RenderScalePercent == value, RenderScaleKey, value);
    }

    /// <summary>The render scales this platform offers.</summary>
    public IReadOnlyList<int> RenderScaleChoices => IsPhone ? PhoneRenderScales : DesktopRenderScales;

    /// <summary>The pipeline's own render scale when a scalable pipeline is in use, else 1.</summary>
    public float DefaultRenderScale => FindPipeline() != null && defaultRenderScale > 0f ? defaultRenderScale : 1f;

    private static bool IsPhone => OperatingSystem.IsAndroid() || OperatingSystem.IsIOS();

    /// <summary>Stores a changed value at once and raises <see cref="Changed"/>; an unchanged value does nothing.</summary>
    public void Set(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (Prefs.GetInt(key, Absent) == value)
            return;
        Prefs.SetInt(key, value);
        Changed?.Invoke();
    }

    /// <summary>The display name of an interface look.</summary>
    public static string UiStyleName(UiStyles style) => style switch
    {
        UiStyles.Metal => "Metal",
        UiStyles.FlatMetalPanels => "Flat, metal panels",
        _ => "Flat",
    };

    /// <summary>Switches to the next interface look.</summary>
    public void CycleUiStyle() => UiStyle = (UiStyles)(((int)UiStyle + 1) % 3);

    /// <summary>Steps the render scale through its choices.</summary>
    public void CycleRenderScale() => RenderScalePercent = UI.HudMenuTexts.Next(RenderScaleChoices, RenderScalePercent);

    /// <summary>Steps the sound-effects volume through its choices.</summary>
    public void CycleSoundEffectsVolume() =>
        SoundEffectsVolumePercent = UI.HudMenuTexts.Next(UiSoundVolumeChoices, SoundEffectsVolumePercent);

    /// <summary>Steps the interface-sound volume through its choices.</summary>
    public void CycleUiSoundVolume() => UiSoundVolumePercent = UI.HudMenuTexts.Next(UiSoundVolumeChoices, UiSoundVolumePercent);

    /// <summary>
    /// Starts reading the interface skin's pictures and the interface font on the thread pool, for the first screen
    /// (while the window opens): <see cref="ApplyUiSkin"/> and the first labels then find them read.
    /// </summary>
    public static void LoadUiSkinAhead(MobileKit.UI.UiSkin skin)
    {
        ArgumentNullException.ThrowIfNull(skin);
        if (skin.ButtonFrame == null)
        {
            foreach (string picture in new[] { UI.UiPictures.MetalFrame, UI.UiPictures.MetalFill, UI.UiPictures.MetalBar, UI.UiPictures.MetalPanel })
                UiTexture.LoadAhead(picture);
        }

        UiFont.LoadAhead(UiFont.DefaultPath);
    }

    /// <summary>
    /// Applies the stored interface style to the interface's skin: the metal pictures are loaded while the button frame is
    /// still unset, panels keep their metal frame in the "flat, metal panels" style, and the full skin is on in "metal".
    /// </summary>
    public void ApplyUiSkin(MobileKit.UI.UiSkin skin)
    {
        ArgumentNullException.ThrowIfNull(skin);
        if (skin.ButtonFrame == null)
        {
            skin.ButtonFrame = MobileKit.UI.UiSkin.Sliced(UI.UiPictures.MetalFrame, UI.UiPictures.FrameBorder);
            skin.ButtonFill = MobileKit.UI.UiSkin.Sliced(UI.UiPictures.MetalFill, UI.UiPictures.FillBorder);
            skin.BarFill = MobileKit.UI.UiSkin.Sliced(UI.UiPictures.MetalBar, UI.UiPictures.FrameBorder);
            skin.ButtonEdgeScale = 3.2f;
            skin.PanelFrame = MobileKit.UI.UiSkin.Sliced(UI.UiPictures.MetalPanel, UI.UiPictures.PanelBorder);
            skin.PanelEdgeScale = 2f;
        }

        UiStyles style = UiStyle;
        bool framed = style == UiStyles.FlatMetalPanels;
        if (skin.PanelFrameAlways != framed)
        {
            skin.PanelFrameAlways = framed;
            skin.Refresh();
        }

        skin.Enabled = style == UiStyles.Metal;
    }

    /// <summary>Sets the pipeline's render scale from the setting (capped on a phone).</summary>
    public void ApplyRenderScale()
    {
        IRenderScalable? pipeline = FindPipeline();
        if (pipeline == null)
            return;
        pipeline.RenderScale = ScaleFor(RenderScalePercent, defaultRenderScale, IsPhone);
    }

    /// <summary>Gives the remembered pipeline its own render scale back.</summary>
    public void RestoreRenderScale()
    {
        if (rememberedPipeline != null && defaultRenderScale > 0f)
            rememberedPipeline.RenderScale = defaultRenderScale;
    }

    /// <summary>The render scale for a setting: the default for 0 or less, else the percentage; at most 0.99 on a phone.</summary>
    internal static float ScaleFor(int percent, float pipelineDefault, bool phone)
    {
        float scale = percent <= 0 ? pipelineDefault : percent / 100f;
        return phone ? Math.Min(scale, PhoneMaxRenderScale) : scale;
    }

    private IRenderScalable? FindPipeline()
    {
        IRenderScalable? pipeline = RenderPipeline;
        if (pipeline != null && !ReferenceEquals(pipeline, rememberedPipeline))
        {
            RestoreRenderScale();
            rememberedPipeline = pipeline;
            defaultRenderScale = pipeline.RenderScale;
        }

        return pipeline;
    }

    private static bool GetBool(string key, bool fallback) => Prefs.GetInt(key, fallback ? 1 : 0) != 0;

    private void SetBool(string key, bool value, bool fallback) =>
        SetChanged(GetBool(key, fallback) == value, key, value ? 1 : 0);

    // A property set to the value it already reads as (its default included) stores nothing and raises nothing.
    private void SetChanged(bool unchanged, string key, int value)
    {
        if (!unchanged)
            Set(key, value);
    }
}
