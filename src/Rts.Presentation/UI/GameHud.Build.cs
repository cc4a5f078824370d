/*
 * Builds the in-match HUD in code and keeps its widgets in fields that the frame and menu code
 * write to later. OnCreate stops at once without a simulation; otherwise it sets the skin, builds,
 * subscribes to the runner and the settings, then calls ApplySettings, which needs the widgets to
 * exist. Settings.Changed leads back to ApplySettings, which places the blocks on either side of
 * the screen and rewrites the settings captions. Toast and Banner each pair a state object with a
 * widget: they start a message here and the frame code ends it.
 */
using System.Numerics;
using MobileKit.Diagnostics;
using MobileKit.UI;
using Platform.Mathx;
using Platform.UI;
using Rts.Simulation;
using Rts.Simulation.Economy;

namespace Rts.Presentation.UI;

/// <summary>Building the HUD once at the start of the match, placing its two sides, and undoing it at the end.</summary>
public sealed partial class GameHud
{
    /// <summary>Buttons of the quick-select column.</summary>
    public const int QuickSelectButtons = 5;

    private static readonly Color BoxColor = new(0.05f, 0.07f, 0.1f, 0.9f);

    /// <summary>
    /// These stay null until Build has run, in spite of their non-null types, so nothing may touch
    /// them earlier. Toast is the one method here that tests for it, because it is handed out
    /// before Build.
    /// </summary>
    private RectTransform root = null!;
    private Label powerText = null!, popText = null!, clockText = null!, hazardText = null!, waveWarning = null!, fpsText = null!, threatText = null!;
    private RectTransform mapFrame = null!, objectivesBack = null!, quickSelect = null!, card = null!, titleBack = null!, queueStrip = null!;
    private Label objectivesText = null!, titleText = null!;
    private Image cardHit = null!, queueHit = null!;
    private Image toast = null!;
    private Label toastText = null!;
    /// <summary>
    /// Set together with bannerText, and only if the picture loads, so a non-null banner also
    /// vouches for bannerText.
    /// </summary>
    private Image? banner;
    private Label? bannerText;
    private Image hoverTip = null!;
    private Label hoverText = null!;
    /// <summary>
    /// True once OnCreate has hooked the runner's events; OnDestroy reads it to know whether there
    /// is anything to unhook.
    /// </summary>
    private bool subscribed;

    /// <summary>The match's runner (set in the scene).</summary>
    public SimulationRunner? Runner { get; set; }

    /// <summary>The game's interface factory (scene setting): the HUD and its panels are built in its look.</summary>
    public UiFactory Ui { get; set; } = new();

    /// <summary>The game's settings (scene setting): the HUD's settings screen changes them and the HUD follows them.</summary>
    public GameSettings Settings { get; set; } = new();

    /// <summary>The selection controller (set in the scene).</summary>
    public SelectionController? Selection { get; set; }

    /// <summary>The command card's model.</summary>
    public CommandCard? Card { get; private set; }

    /// <summary>The toast line.</summary>
    public HudToastLine Toasts { get; } = new();

    /// <summary>The warning banner's state.</summary>
    public HudBanner BannerState { get; } = new();

    /// <summary>The safe-area rectangle everything hangs under; null until built.</summary>
    public RectTransform? Root => root;

    /// <summary>
    /// Read afresh through Runner at each use, so it is null without a runner and follows the
    /// runner if its simulation is replaced.
    /// </summary>
    private GameSimulation? Sim => Runner?.Simulation;

    private int Me => Runner?.LocalPlayer ?? 0;

    /// <summary>
    /// Toasts, the banner and the card's poll all take their time from this one clock, so their
    /// times can be compared.
    /// </summary>
    private static double Now => Platform.Core.Time.RealElapsed;

    /// <summary>
    /// Starts decoding, on the thread pool, the HUD's one large picture (the hazard warning banner), so the HUD that
    /// is built on the match's first frame finds it read.
    /// </summary>
    public static void LoadAhead() => UiTexture.LoadAhead(UiPictures.HazardBanner);

    /// <inheritdoc />
    protected override void OnCreate()
    {
        // Without a simulation nothing is built and Card stays null, which OnFrame checks as well.
        if (Sim == null)
        {
            Enabled = false;
            return;
        }

        // The skin comes before Build because Build reads colours such as Ui.Panel while it makes
        // each widget.
        Settings.ApplyUiSkin(Ui.Skin);
        // A controller set in the scene wins, then one found in the scene; a new one is made only
        // when both are missing.
        Selection ??= Platform.Core.SceneObject.FindComponent<SelectionController>() ?? NewSelection();
        // The simulation goes in as a function and is looked up at each call, while Me goes in as
        // a value and stays what it is now.
        Card = new CommandCard(() => Sim, Me, Selection, toast: Toast);
        Build();
        HookCard(Card);
        AttachMatch();
        // Hooked only after Build, so a handler that shows a toast or a popup finds its widgets in
        // place.
        Runner!.EventRaised += OnSimEvent;
        Runner.SaveFailed += Toast;
        Settings.Changed += ApplySettings;
        subscribed = true;
        ApplySettings();

        GameSimulation sim = Sim;
        // The clock counts ten ticks to a second, so the briefing is told only in the first three
        // seconds: at tick 29 it shows, at tick 30 it does not. A match taken up later on is
        // spared it.
        if (sim.CurrentTick < 30 && ObjectiveText.Briefing(sim) is { } briefing)
            Toast(briefing);
        if (sim.Match.IsChallenge)
            Toast(HudTexts.Challenge(sim.Match.Challenge));
        InstallOverUi();
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        // Only the runner's events depend on the flag. The steps after this block also run when
        // OnCreate stopped early; removing a handler that was never added does nothing.
        if (subscribed && Runner != null)
        {
            Runner.EventRaised -= OnSimEvent;
            Runner.SaveFailed -= Toast;
        }

        DetachMatch();
        Settings.Changed -= ApplySettings;
        Settings.RestoreRenderScale();
        DisposePanels();
    }

    /// <summary>What the HUD does with a simulation event; the messages themselves come with the event texts.</summary>
    private void OnSimEvent(SimEvent e)
    {
        // The event is raised for a player, so only the local player's victory counts, and
        // victoryShown keeps a repeated event from opening a second popup.
        if (e.Type == SimEventType.RivalsDefeated && e.PlayerId == Me && !victoryShown)
            ShowVictoryPopup();
    }

    /// <summary>
    /// The order of creation matters: later children of root are drawn over earlier ones, so the
    /// overlays and popups come last.
    /// </summary>
    private void Build()
    {
        RectTransform canvas = UiFactory.Canvas("HUD Canvas", new Vector2(1920, 1080), 10);
        canvas.Transform.SetParent(Transform, false);
        root = SafeArea.Create(canvas);

        Image top = UiFactory.PanelImage("Top Bar", root, Ui.Panel);
        RectTransform bar = top.SceneObject.GetComponent<RectTransform>()!;
        // The anchors span the full width of the top edge, so a width of 0 in SizeDelta means
        // exactly as wide as the parent; only the height of 64 is a real size.
        bar.AnchorMin = new Vector2(0, 1);
        bar.AnchorMax = new Vector2(1, 1);
        bar.Pivot = new Vector2(0.5f, 1);
        bar.AnchoredPosition = Vector2.Zero;
        bar.SizeDelta = new Vector2(0, 64);
        powerText = TopLabel(bar, "Power", 27, TextAnchor.MiddleLeft, null, new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(900, 60));
        popText = TopLabel(bar, "Population", 27, TextAnchor.MiddleCenter, null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 60));
        // The right-hand offsets depend on each other. The menu button is 160 wide and 12 in from
        // the edge, so it ends at 172 and the clock starts at 190. The boxes overlap (the clock's
        // reaches 390, the wave sign stands at 300 to 344), so check the neighbours before moving
        // or widening one.
        clockText = TopLabel(bar, "Clock", 27, TextAnchor.MiddleRight, null, new Vector2(1, 0.5f), new Vector2(-190, 0), new Vector2(200, 60));
        hazardText = TopLabel(bar, "Hazards", 20, TextAnchor.MiddleRight, Ui.TextDim, new Vector2(1, 0.5f), new Vector2(-590, 0), new Vector2(340, 60));
        waveWarning = TopLabel(bar, "Wave Warning", 31, TextAnchor.MiddleCenter, new Color(1f, 0.2f, 0.15f, 1f), new Vector2(1, 0.5f), new Vector2(-300, 2), new Vector2(44, 60));
        // The text is written once here; after that OnFrame only switches the sign on and off and
        // changes its colour.
        waveWarning.Text = "▲";
        waveWarning.SceneObject.SetActive(false);
        fpsText = TopLabel(bar, "Frame Rate", 23, TextAnchor.MiddleRight, null, new Vector2(1, 0.5f), new Vector2(-560, 0), new Vector2(150, 60));
        // Both overflows let the text run past its 150 by 60 box instead of being wrapped or cut
        // off.
        fpsText.HorizontalOverflow = HorizontalWrapMode.Overflow;
        fpsText.VerticalOverflow = VerticalWrapMode.Overflow;
        fpsText.LineSpacing = 0.85f;
        threatText = TopLabel(bar, "Threat", 23, TextAnchor.MiddleRight, null, new Vector2(1, 0.5f), new Vector2(-350, 0), new Vector2(200, 60));
        Button menu = Ui.IconButton("Menu", bar, "Menu", HudIcons.Get(IconNames.Menu), ToggleMenu, 23, true, UiFactory.IconLayout.Left);
        UiFactory.Place(menu.SceneObject.GetComponent<RectTransform>()!, new Vector2(1, 0.5f), new Vector2(-12, 0), new Vector2(160, 52));
        // The monitor sits on the HUD's own object, not on the label's, so hiding the label in
        // ApplySettings does not stop its measuring or its log.
        var monitor = SceneObject.AddComponent<FrameRateMonitor>();
        monitor.Label = new HudFrameRateLabel(fpsText);
        if (LaunchArguments.Has("perf"))
        {
            monitor.LogIntervalSeconds = 10;
            Platform.Core.Log.Info("[Perf] " + FrameRateMonitor.DeviceSummary());
        }

        mapFrame = Rt(UiFactory.PanelImage("Minimap Frame", root, Ui.Panel));
        UiFactory.Stretch(UiFactory.Rect("Minimap", mapFrame), 6);

        Image objectives = UiFactory.PanelImage("Objectives", root, Ui.Panel);
        // With the raycast target off, touches pass through the panel to what lies under it.
        objectives.RaycastTarget = false;
        objectivesBack = Rt(objectives);
        objectivesText = Ui.Label("Text", objectivesBack, "", 20, TextAnchor.UpperLeft);
        UiFactory.Stretch(Rt(objectivesText), 10);
        // Must start hidden: shownObjectives starts as null, so a match without objectives never
        // reaches the line in UpdateReadouts that would hide it.
        objectivesBack.SceneObject.SetActive(false);

        quickSelect = UiFactory.Rect("Quick Select", root);
        var column = quickSelect.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 10;
        // The children share the column's whole height, and LayOutSides sizes that column for
        // QuickSelectButtons, so BuildQuickSelect and the constant have to agree.
        column.ChildControlWidth = column.ChildControlHeight = column.ChildForceExpandWidth = column.ChildForceExpandHeight = true;
        BuildQuickSelect();

        card = UiFactory.Rect("Command Card", root);
        // LayOutSides later fetches the grid from this object and counts on finding it.
        UiFactory.Grid(card, Cell, new Vector2(10, 10), Columns);
        // An invisible image still catches touches, so when enabled it stops those that fall
        // between the buttons. RebuildCard enables it only for a factory's card with buttons on
        // it.
        cardHit = card.SceneObject.AddComponent<Image>();
        cardHit.Color = new Color(0, 0, 0, 0);
        cardHit.Enabled = false;

        Image title = UiFactory.PanelImage("Title", root, Ui.Panel);
        title.RaycastTarget = false;
        titleBack = Rt(title);
        titleText = Ui.Label("Text", titleBack, "", 24, TextAnchor.MiddleCenter);
        UiFactory.Stretch(Rt(titleText), 12);

        queueStrip = UiFactory.Rect("Queue", root);
        queueHit = queueStrip.SceneObject.AddComponent<Image>();
        queueHit.Color = new Color(0, 0, 0, 0);
        queueHit.Enabled = false;
        var row = queueStrip.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 8;
        row.ChildControlWidth = row.ChildControlHeight = true;
        // Widths are not stretched, so a short queue keeps the 150 that RebuildCard gives each
        // entry instead of filling the strip.
        row.ChildForceExpandWidth = false;
        BuildInfoPanels();

        toast = UiFactory.FlatBorder(Ui.PopupPanel("Toast", root, BoxColor));
        toast.RaycastTarget = false;
        // Starts 76 down, which leaves 12 under the 64-high top bar. Toast later changes the
        // height to suit the text.
        UiFactory.Place(Rt(toast), new Vector2(0.5f, 1), new Vector2(0, -76), new Vector2(760, 110));
        toastText = Ui.Label("Text", Rt(toast), "", 26, TextAnchor.MiddleCenter);
        UiFactory.Stretch(Rt(toastText), 10);
        toast.SceneObject.SetActive(false);

        Sprite? picture = UiFactory.LoadSprite(UiPictures.HazardBanner);
        if (picture != null)
        {
            banner = UiFactory.PanelImage("Warning Banner", root, Color.White);
            banner.Sprite = picture;
            banner.PreserveAspect = true;
            banner.RaycastTarget = false;
            // The height follows from the picture's proportions: one four times as wide as it is
            // high gets a height of BannerWidth / 4.
            UiFactory.Place(Rt(banner), new Vector2(0.5f, 1), new Vector2(0, -215),
                new Vector2(BannerWidth, BannerWidth * picture.Rect.Height / picture.Rect.Width));
            bannerText = Ui.Label("Text", Rt(banner), "", 30, TextAnchor.MiddleCenter, new Color(1f, 0.85f, 0.35f, 1f));
            RectTransform t = UiFactory.Stretch(Rt(bannerText));
            // The insets are uneven (left 95.2, bottom 34, right 24, top 10) and fixed, so they do
            // not follow a change of BannerWidth.
            t.OffsetMin = new Vector2(95.2f, 34);
            t.OffsetMax = new Vector2(-24, -10);
            banner.SceneObject.SetActive(false);
        }

        hoverTip = UiFactory.FlatBorder(Ui.PopupPanel("Hover Tip", root, BoxColor));
        hoverTip.RaycastTarget = false;
        RectTransform tip = Rt(hoverTip);
        // Anchored to the centre with the pivot at the lower left, so its position is the distance
        // from the middle of the safe area to the tip's lower-left corner.
        tip.AnchorMin = tip.AnchorMax = new Vector2(0.5f, 0.5f);
        tip.Pivot = Vector2.Zero;
        tip.SizeDelta = new Vector2(360, 64);
        hoverText = Ui.Label("Text", tip, "", 22, TextAnchor.MiddleLeft);
        UiFactory.Stretch(Rt(hoverText), 10);
        hoverTip.SceneObject.SetActive(false);

        BuildMenu();
        // Makes a panel only if the notepad already exists, so BuildNotepad has to have run before
        // this point.
        BuildDeveloperPanel();
        BuildDesignerGroup();
        BuildPopups();
    }

    private static RectTransform Rt(Platform.Core.Component c) => c.SceneObject.GetComponent<RectTransform>()!;

    private Label TopLabel(RectTransform bar, string name, int size, TextAnchor align, Color? color, Vector2 anchor,
        Vector2 offset, Vector2 box)
    {
        // A null colour is passed on to the factory, which then decides it. The raycast target is
        // off, so a wide label box cannot take a touch meant for the menu button.
        Label label = Ui.Label(name, bar, "", size, align, color);
        label.RaycastTarget = false;
        UiFactory.Place(Rt(label), anchor, offset, box);
        return label;
    }

    /// <summary>Re-applies every stored setting: frame rate, render scale, skin, volumes and the sides of the screen.</summary>
    public void ApplySettings()
    {
        // Needs a built HUD. It runs at the end of OnCreate, on each Settings.Changed and whenever
        // ShowSettings swaps the overlays, so each step must bear being repeated.
        fpsText.SceneObject.SetActive(Settings.ShowFrameRate);
        Settings.ApplyRenderScale();
        Settings.ApplyUiSkin(Ui.Skin);
        bool right = Settings.MinimapOnRight;
        LayOutSides(right);
        float side = right ? 1 : 0, dx = right ? -12 : 12;
        // The map starts at 76 and is 270 high, so it ends at 346, and the objectives follow at
        // 356. Changing the map's height means moving the objectives too.
        UiFactory.Place(mapFrame, new Vector2(side, 1), new Vector2(dx, -76), new Vector2(270, 270));
        UiFactory.Place(objectivesBack, new Vector2(side, 1), new Vector2(dx, -356), new Vector2(360, 104));
        DockPanels(right);
        ApplyVolumes();
        WriteSettingsLabels();
    }

    /// <summary>Places the bottom blocks for a minimap on the right (true) or the left.</summary>
    public void LayOutSides(bool mapRight)
    {
        HudSideLayout layout = HudSideLayout.For(mapRight, QuickSelectButtons);
        // The quick-select column shares the map's side; the card and the queue take the other
        // one, so the two never compete for a corner.
        BottomCorner(quickSelect, mapRight, 12, layout.QuickSelectSize);
        BottomCorner(card, !mapRight, 12, layout.CardSize);
        BottomCorner(queueStrip, !mapRight, layout.QueueY, layout.QueueSize);
        titleBack.AnchorMin = new Vector2(0, 0);
        titleBack.AnchorMax = new Vector2(1, 0);
        titleBack.Pivot = new Vector2(0.5f, 0);
        // Both anchors lie on the bottom edge, so 12 and 72 give a strip 60 high. The right inset
        // is negated because OffsetMax counts from the right anchor, where inward is negative.
        titleBack.OffsetMin = new Vector2(layout.TitleLeft, 12);
        titleBack.OffsetMax = new Vector2(-layout.TitleRight, 72);
        card.SceneObject.GetComponent<GridLayoutGroup>()!.ChildAlignment = mapRight ? TextAnchor.LowerLeft : TextAnchor.LowerRight;
        var row = queueStrip.SceneObject.GetComponent<HorizontalLayoutGroup>()!;
        row.ChildAlignment = mapRight ? TextAnchor.MiddleLeft : TextAnchor.MiddleRight;
        // Keeps the first queue entry nearest the screen's edge on both sides: A, B, C reads A B C
        // from the left edge, but C B A when the strip ends at the right edge.
        row.ReverseArrangement = !mapRight;
    }

    /// <summary>Places rt at the lower-right (right) or lower-left corner of its parent, 12 in from the side and y up.</summary>
    public static void BottomCorner(RectTransform rt, bool right, float y, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(rt);
        UiFactory.Place(rt, new Vector2(right ? 1 : 0, 0), new Vector2(right ? -12 : 12, y), size);
    }

    /// <summary>A vertical layout for a box of buttons: margin 24, spacing 14, children filling the box.</summary>
    public static void VerticalButtons(RectTransform box)
    {
        ArgumentNullException.ThrowIfNull(box);
        var v = box.SceneObject.AddComponent<VerticalLayoutGroup>();
        v.Padding = new RectOffset(24, 24, 24, 24);
        v.Spacing = 14;
        // The children divide the box between them, so another row makes all of them lower; a box
        // that gains a row needs more height.
        v.ChildControlWidth = v.ChildControlHeight = v.ChildForceExpandWidth = v.ChildForceExpandHeight = true;
    }

    /// <summary>Adds a line to the toast box.</summary>
    public void Toast(string? message)
    {
        // Add stands first in the test, so a message that comes before Build still reaches Toasts
        // although there is no box to show it.
        if (!Toasts.Add(message, Now) || toast == null)
            return;
        toastText.Text = Toasts.Text;
        RectTransform box = Rt(toast);
        // The height is taken after the text is set, because PreferredHeight depends on it; the
        // width is kept.
        box.SizeDelta = new Vector2(box.SizeDelta.X, HudToastLine.Height(toastText.PreferredHeight));
        // What the developer panel's buttons did is told over its dim overlay, not under it.
        if (debugPanel is { IsOpen: true })
            toast.Transform.SetAsLastSibling();
        toast.SceneObject.SetActive(true);
    }

    /// <summary>Shows the warning banner with the text; nothing without the banner picture.</summary>
    public void Banner(string text)
    {
        if (banner == null)
            return;
        // Returning above before Show keeps BannerState idle when there is no picture. A second
        // call while the banner is up replaces its text at once.
        BannerState.Show(text, Now);
        bannerText!.Text = text;
        banner.SceneObject.SetActive(true);
    }

    /// <summary>The banner that comes with the attack alarm.</summary>
    public void UnderAttackBanner() => Banner("UNDER ATTACK");
}
