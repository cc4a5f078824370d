using System.Numerics;
using MobileKit.UI;
using Platform.Core;
using Platform.Input;
using Platform.Mathx;
using Platform.UI;
using SimCore;

namespace Rts.Presentation.UI;

/// <summary>
/// The main menu: builds the whole menu interface in code when the scene starts, with the title and its glow, one
/// content panel that every screen is built into, the status strip and the modal question box.
/// </summary>
public sealed partial class MainMenu : Component
{
    /// <summary>Text of the title and its glow.</summary>
    public const string TitleText = "MURKHAVEN";

    /// <summary>Packaged font of the title and of the planner's big sector letters.</summary>
    public const string TitleFontPath = "Fonts/BlackOpsOne";

    /// <summary>Packaged font made the toolkit's main font.</summary>
    public const string MenuFontPath = "Fonts/AlfaqixAlgorithm-SemiBold";

    /// <summary>Packaged font made the toolkit's small font.</summary>
    public const string SmallFontPath = "Fonts/trebuc";

    /// <summary>Seconds of one glow pulse.</summary>
    public const float GlowPeriod = 2.2f;

    /// <summary>Real seconds a planner choice must stand before its objectives are previewed.</summary>
    public const double PreviewDelay = ObjectivePreview.PreviewDelay;

    /// <summary>Distance of the panel's top edge below the top of the safe area.</summary>
    public const float PanelTop = 175f;

    /// <summary>Panel height.</summary>
    public const float PanelHeight = 830f;

    /// <summary>Room kept free below the panel for the status strip.</summary>
    public const float PanelBottomRoom = 76f;

    /// <summary>Usual panel width.</summary>
    public const float PanelWidth = 1060f;

    /// <summary>Panel width of the planner and challenge screens.</summary>
    public const float MissionPanelWidth = 1404f;

    /// <summary>Seconds of most status messages.</summary>
    public const float ShortMessage = 4f;

    /// <summary>Seconds of the launch record's messages and of a profile's load problem.</summary>
    public const float LongMessage = 8f;

    /// <summary>Resting colour of the title.</summary>
    public static readonly Color TitleColor = new(0.55f, 1f, 0.35f, 1f);

    /// <summary>Colour of the glow label and its shadows.</summary>
    public static readonly Color GlowColor = new(0.45f, 1f, 0.3f, 1f);

    /// <summary>Distance factor of each of the glow's three shadows.</summary>
    public static readonly IReadOnlyList<float> GlowSpreads = Array.AsReadOnly(new[] { 4f, 9f, 15f });

    private static readonly Color TitleBright = new(0.85f, 1f, 0.7f, 1f);
    private static readonly Color BackgroundColor = new(0.07f, 0.09f, 0.12f, 1f);

    private readonly List<Shadow> glowLayers = new();
    private readonly DeterministicRandom names = new(unchecked((ulong)DateTime.Now.Ticks), 54);
    private readonly ObjectivePreview objectivePreviews;
    private Vector2 glowDirection = new(1f, 0f);
    private Vector2 glowHome;
    private long glowPulse = -1;
    private Label? titleText;
    private Label? titleGlow;
    private RectTransform? root;
    private Image? question;
    private Action? back;
    private Button? challengeButton;
    private ScrollRect? listScroll;
    private TechCategory shopTab = TechCategory.Weapons;
    private bool hqMemoryTab;
    private bool hqVaultTab;

    /// <summary>A menu whose objective previews are read from the launcher's game data.</summary>
    public MainMenu() => objectivePreviews = new ObjectivePreview(() => Launcher.Data.Get());

    /// <summary>The game's launches (scene setting): the menu hands them the mission it starts and shows their messages.</summary>
    public Launcher Launcher { get; set; } = new();

    /// <summary>The game's interface factory (scene setting): the menu is built in its look and sets its fonts while it shows.</summary>
    public UiFactory Ui { get; set; } = new();

    /// <summary>The game's settings (scene setting), shown and changed on the settings screen.</summary>
    public GameSettings Settings { get; set; } = new();

    /// <summary>An optional splash picture behind the menu, set on the component before the scene starts.</summary>
    public Sprite? Background { get; set; }

    /// <summary>The content panel every screen is built into.</summary>
    public RectTransform? Panel { get; private set; }

    /// <summary>The open modal overlay (question box or old-planets list), or none.</summary>
    public Image? Question => question is { IsDestroyed: false } ? question : null;

    /// <summary>The action of the current screen's Back button and of the Escape key, or none.</summary>
    public Action? BackAction => back;

    /// <summary>The objective preview of the planner.</summary>
    public ObjectivePreview Previews => objectivePreviews;

    /// <summary>Starts reading the menu's skin pictures and fonts on the thread pool, while the window opens.</summary>
    public static void LoadAhead(UiSkin skin)
    {
        GameSettings.LoadUiSkinAhead(skin);
        foreach (string font in new[] { MenuFontPath, SmallFontPath, TitleFontPath })
            UiFont.LoadAhead(font);
    }

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        Time.TimeScale = 1f;
        Settings.ApplyUiSkin(Ui.Skin);
        UiFont? menuFont = UiFont.Load(MenuFontPath);
        if (menuFont != null)
            Ui.Font = menuFont;
        Ui.SmallFont = UiFont.Load(SmallFontPath);

        RectTransform canvas = UiFactory.Canvas("Menu Canvas", new Vector2(1920f, 1080f), 0);
        canvas.Transform.SetParent(Transform, keepWorldPose: false);
        UiFactory.Stretch(UiFactory.PanelImage("Background", canvas, BackgroundColor).RectTransform);
        if (Background != null)
            BuildSplash(canvas, Background);

        root = SafeArea.Create(canvas);
        UiFont? titleFont = UiFont.Load(TitleFontPath);
        BuildTitle(titleFont);

        Image panelImage = Ui.PopupPanel("Panel", root, Ui.Panel);
        Panel = UiFactory.Place(panelImage.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -PanelTop), new Vector2(PanelWidth, PanelHeight));
        var group = Panel.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectOffset((int)PanelPaddingX, (int)PanelPaddingX, 24, 24);
        group.Spacing = 12f;
        group.ChildControlWidth = true;
        group.ChildControlHeight = true;
        group.ChildForceExpandWidth = true;
        group.ChildForceExpandHeight = false;

        BuildStatus();

        ShowFirstScreen();
        if (Launcher.Error != null)
        {
            Say(Launcher.Error, LongMessage);
            Launcher.Error = null;
        }
        else if (Launcher.Notice != null)
        {
            Say(Launcher.Notice, LongMessage);
            Launcher.Notice = null;
        }
    }

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        double now = Time.RealElapsed;
        FitStatus();
        FitPanel();
        Glow(now);
        objectivePreviews.Update(now);
        if (StatusShown && now > statusUntil)
            status!.Transform.Parent!.SceneObject.SetActive(false);
        if (PlayerInput.Current.WasKeyPressed(Key.Escape))
        {
            if (Question != null)
                CloseQuestion();
            else
                back?.Invoke();
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        // The next scene starts from the toolkit's own fonts.
        Ui.Font = null;
        Ui.SmallFont = null;
    }

    /// <summary>The first screen: the home of the profile just played when the menu follows a match, else the profile list.</summary>
    private void ShowFirstScreen()
    {
        List<ProfileStore.Entry> all = Launcher.Profiles.All();
        string? lastUsed = Launcher.Profiles.LastUsed;
        ProfileStore.Entry? candidate = all.FirstOrDefault(e => string.Equals(e.Name, lastUsed, StringComparison.Ordinal));
        ProfileStore.Entry? played = Launcher.Profile;
        if (played != null)
        {
            ProfileStore.Entry? same = all.FirstOrDefault(e => string.Equals(e.Folder, played.Folder, StringComparison.Ordinal));
            if (same != null)
                candidate = same;
        }

        if (candidate != null && played != null)
            ShowHome(candidate);
        else
            ShowProfiles();
    }

    private void BuildSplash(RectTransform canvas, Sprite picture)
    {
        var splashRect = UiFactory.Rect("Splash", canvas);
        var splash = splashRect.SceneObject.AddComponent<Image>();
        splash.Sprite = picture;
        splash.RaycastTarget = false;
        // Envelope: the picture covers the canvas, keeping its shape, and runs over the shorter sides.
        float ratio = picture.Rect.Width / Math.Max(picture.Rect.Height, 1f);
        splashRect.AnchorMin = splashRect.AnchorMax = splashRect.Pivot = new Vector2(0.5f, 0.5f);
        float width = Math.Max(1920f, 1080f * ratio);
        splashRect.SizeDelta = new Vector2(width, width / ratio);
        var shade = UiFactory.PanelImage("Shade", canvas, new Color(0f, 0f, 0f, 0.35f));
        shade.RaycastTarget = false;
        UiFactory.Stretch(shade.RectTransform);
    }

    private void BuildTitle(UiFont? titleFont)
    {
        titleGlow = Ui.Label("Title Glow", root!, TitleText, 110, TextAnchor.MiddleCenter, GlowColor);
        UiFactory.Place(titleGlow.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -15f), new Vector2(1600f, 150f));
        foreach (float _ in GlowSpreads)
        {
            var shadow = titleGlow.SceneObject.AddComponent<Shadow>();
            shadow.EffectColor = new Color(GlowColor.R, GlowColor.G, GlowColor.B, 0.35f);
            shadow.UseGraphicAlpha = true;
            glowLayers.Add(shadow);
        }

        glowHome = titleGlow.RectTransform.AnchoredPosition;
        titleText = Ui.Label("Title", root!, TitleText, 110, TextAnchor.MiddleCenter, TitleColor);
        UiFactory.Place(titleText.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -15f), new Vector2(1600f, 150f));
        if (titleFont != null)
        {
            titleGlow.Font = titleFont;
            titleText.Font = titleFont;
        }

        var outline = titleText.SceneObject.AddComponent<Outline>();
        outline.EffectColor = new Color(0f, 0.12f, 0.02f, 0.9f);
        outline.EffectDistance = new Vector2(3f, -3f);
        var drop = titleText.SceneObject.AddComponent<Shadow>();
        drop.EffectColor = new Color(0f, 0f, 0f, 0.6f);
        drop.EffectDistance = new Vector2(6f, -8f);
    }

    /// <summary>Shrinks the panel about its top centre when the safe area is too low for it; it never grows past 1.</summary>
    public void FitPanel()
    {
        if (Panel == null || root == null)
            return;
        float scale = PanelScale(root.Rect.Height, StatusRoom);
        if (Math.Abs(Panel.Transform.LocalScale.X - scale) > 1e-4f)
            Panel.Transform.LocalScale = new Vector3(scale, scale, 1f);
    }

    /// <summary>The panel's scale for a safe area of the given height in canvas units.</summary>
    public static float PanelScale(float safeHeight) => PanelScale(safeHeight, PanelBottomRoom);

    /// <summary>The panel's scale for a safe area of the given height with that much room kept free below the panel.</summary>
    public static float PanelScale(float safeHeight, float bottomRoom)
    {
        float room = safeHeight - PanelTop - Math.Max(bottomRoom, PanelBottomRoom);
        return room > 0f ? Math.Min(1f, room / PanelHeight) : 1f;
    }

    private void Glow(double now)
    {
        if (titleGlow == null || titleGlow.IsDestroyed)
            return;
        long pulse = (long)Math.Floor(now / GlowPeriod);
        if (pulse != glowPulse)
        {
            glowPulse = pulse;
            float angle = RandomSource.Range(0f, MathF.PI * 2f);
            glowDirection = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }

        float w = 0.5f - (0.5f * (float)Math.Cos(2.0 * Math.PI * now / GlowPeriod));
        float w1 = Math.Clamp(w, 0f, 1f);
        titleGlow.Color = GlowColor with { A = 0.15f + (0.6f * w1) };
        for (int i = 0; i < glowLayers.Count; i++)
            glowLayers[i].EffectDistance = glowDirection * (0.4f + (0.6f * w1)) * GlowSpreads[i];
        titleGlow.RectTransform.AnchoredPosition = glowHome + (glowDirection * 4f * w);
        if (titleText != null)
        {
            float t = Math.Clamp(0.45f * w, 0f, 1f);
            titleText.Color = new Color(
                TitleColor.R + ((TitleBright.R - TitleColor.R) * t),
                TitleColor.G + ((TitleBright.G - TitleColor.G) * t),
                TitleColor.B + ((TitleBright.B - TitleColor.B) * t),
                TitleColor.A + ((TitleBright.A - TitleColor.A) * t));
        }
    }

    /// <summary>Opens the modal question box; its yes button closes it and then runs <paramref name="onYes"/>.</summary>
    public void Ask(string text, string detail, string yes, Action onYes)
    {
        CloseQuestion();
        question = Ui.DimOverlay("Question", root!, 0.7f);
        RectTransform box = Ui.PopupPanel("Box", question.RectTransform, Ui.Panel).RectTransform;
        UiFactory.Place(box, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 440f));
        var title = Ui.Label("Question", box, text, 36, TextAnchor.MiddleCenter);
        UiFactory.Place(title.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(840f, 70f));
        var more = Ui.Label("Detail", box, detail, 26, TextAnchor.MiddleCenter, Ui.TextDim);
        UiFactory.Place(more.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(820f, 150f));
        FitQuestion(box, title, more);
        Image asked = question;
        var yesButton = Ui.IconButton("Yes", box, yes, HudIcons.Get(IconNames.Trash), () =>
        {
            // A stale box (replaced by another) never runs its action.
            if (!ReferenceEquals(Question, asked))
                return;
            CloseQuestion();
            onYes();
        }, 30, true, UiFactory.IconLayout.Left);
        UiFactory.Place(RectOf(yesButton), new Vector2(0.5f, 0f), new Vector2(-170f, 36f), new Vector2(300f, 96f));
        var cancel = Ui.IconButton("Cancel", box, "Cancel", HudIcons.Get(IconNames.Cancel), CloseQuestion, 30, true, UiFactory.IconLayout.Left);
        UiFactory.Place(RectOf(cancel), new Vector2(0.5f, 0f), new Vector2(170f, 36f), new Vector2(300f, 96f));
    }

    /// <summary>
    /// Grows the question box when its wrapped question or detail needs more than their usual rows, keeping the buttons
    /// at the bottom; a detail too long for the tallest box is shortened and written whole to the log.
    /// </summary>
    private static void FitQuestion(RectTransform box, Label title, Label more)
    {
        const float top = 30f;
        const float gap = 10f;
        const float buttons = 36f + 96f + 24f;
        const float maxDetail = 420f;
        string fullDetail = more.Text;
        float titleHeight = Math.Max(70f, title.PreferredHeight);
        if (TextFit.SetShortened(more, fullDetail, maxDetail))
            Log.Info("[Menu] " + fullDetail);
        float detailHeight = Math.Max(150f, more.PreferredHeight);
        title.RectTransform.SizeDelta = new Vector2(title.RectTransform.SizeDelta.X, titleHeight);
        more.RectTransform.AnchoredPosition = new Vector2(0f, -(top + titleHeight + gap));
        more.RectTransform.SizeDelta = new Vector2(more.RectTransform.SizeDelta.X, detailHeight);
        box.SizeDelta = new Vector2(box.SizeDelta.X, Math.Max(440f, top + titleHeight + gap + detailHeight + buttons));
    }

    /// <summary>Destroys the open overlay, if any.</summary>
    public void CloseQuestion()
    {
        if (question is { IsDestroyed: false })
        {
            question.Transform.SetParent(null, keepWorldPose: false);
            question.SceneObject.Destroy();
        }

        question = null;
    }

    /// <summary>Asks the platform to quit the app.</summary>
    public static void Quit() => App.Quit();
}
