/*
 * Makes the pause menu and the settings screen as two hidden overlays under the HUD's root and
 * switches between them. ToggleMenu ties the pause to them: opening pauses, closing resumes,
 * whichever overlay was up. ShowSettings swaps the two and leaves the pause alone. A settings row
 * only changes GameSettings; its caption is written by WriteSettingsLabels, which ApplySettings
 * calls. Rows are found again by object name, so the names in SettingRows and WriteSettingsLabels
 * have to match.
 */
using System.Numerics;
using MobileKit.UI;
using Platform.UI;

namespace Rts.Presentation.UI;

/// <summary>The in-match menu (it pauses the match), the game speed and the settings overlay.</summary>
public sealed partial class GameHud
{
    private RectTransform menuPanel = null!, settingsPanel = null!;
    private Label speedLabel = null!;

    /// <summary>
    /// Row is the name of the button's object, not its caption, and serves as the key for
    /// SetRowLabel and SetRowIcon. A new row needs a line in WriteSettingsLabels too, or its
    /// caption stays empty.
    /// </summary>
    private static readonly (string Row, string Icon, Action<GameSettings> Act)[] SettingRows =
    [
        ("Frame Rate", IconNames.FrameRate, static s => s.ShowFrameRate = !s.ShowFrameRate),
        ("Resolution", IconNames.Resolution, static s => s.CycleRenderScale()),
        ("Minimap", IconNames.Next, static s => s.MinimapOnRight = !s.MinimapOnRight),
        ("Sound Effects", IconNames.Sound, static s => s.CycleSoundEffectsVolume()),
        ("UI Sounds", IconNames.Sound, static s => s.CycleUiSoundVolume()),
        ("UI Style", IconNames.Design, static s => s.CycleUiStyle()),
        ("Particles", IconNames.Sliders, static s => s.Particles = !s.Particles),
        ("Plants", IconNames.Sliders, static s => s.Plants = !s.Plants),
        ("Grid Lines", IconNames.GridLines, static s => s.GridLines = !s.GridLines),
    ];

    /// <summary>Whether the menu shows.</summary>
    public bool MenuShown => menuPanel.SceneObject.ActiveSelf;

    /// <summary>Whether the settings show.</summary>
    public bool SettingsShown => settingsPanel.SceneObject.ActiveSelf;

    private void BuildMenu()
    {
        bool developer = DeveloperMode.Enabled;
        // Four rows share 580 and five share 700. Less the margins of 48 and the gaps of 14, that
        // leaves about 122 and 119 for each row, so the buttons look alike in both cases.
        menuPanel = Overlay("Menu", new Vector2(520, developer ? 700 : 580), out RectTransform box);
        Row(box, "Resume", "Resume", IconNames.Resume, ToggleMenu);
        speedLabel = Row(box, "Speed", "Speed: 1x", IconNames.Speed, CycleSpeed);
        Row(box, "Settings", "Settings", IconNames.Settings, () => ShowSettings(true));
        if (developer)
        {
            Button entry = Ui.IconButton("Developer", box, "Developer", HudIcons.Get(IconNames.Settings), OpenDeveloperPanel, 30,
                true, UiFactory.IconLayout.Left);
            // OpenDeveloperPanel plays the opening sound itself, so the button's own is turned off
            // to avoid hearing two.
            Ui.WithSound(entry, UiSound.None);
        }

        Row(box, "Main Menu", "Save & exit to menu", IconNames.Home, SaveAndExit);

        settingsPanel = Overlay("Settings", new Vector2(560, 930), out RectTransform sbox);
        Label title = Ui.Label("Title", sbox, "<b>Settings</b>", 32, TextAnchor.MiddleCenter);
        title.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 50;
        // The captions start empty and are filled by the ApplySettings call at the end of
        // OnCreate. Settings is read at the click, so a row acts on the object held at that time.
        foreach ((string row, string icon, Action<GameSettings> act) in SettingRows)
            Row(sbox, row, "", icon, () => act(Settings));
        Row(sbox, "Back", "Back", IconNames.Back, () => ShowSettings(false));
    }

    private RectTransform Overlay(string name, Vector2 size, out RectTransform box)
    {
        Image dim = Ui.DimOverlay(name, root, 0.6f);
        RectTransform overlay = Rt(dim);
        // The box hangs under the dimmed layer, so switching that one object shows or hides both.
        // SettingsLabel and SetRowIcon search for it by the name "Box".
        box = UiFactory.Place(Rt(Ui.PopupPanel("Box", overlay, Ui.Panel)), new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        VerticalButtons(box);
        dim.SceneObject.SetActive(false);
        return overlay;
    }

    private Label Row(RectTransform box, string name, string caption, string icon, Action act)
    {
        Button b = Ui.IconButton(name, box, caption, HudIcons.Get(icon), act, 30, true, UiFactory.IconLayout.Left);
        // Returns the caption's label so that a caller can rewrite it, as CycleSpeed does; the
        // button must have a child named "Label".
        return b.SceneObject.FindInChildren("Label")!.GetComponent<Label>()!;
    }

    /// <summary>Opens the menu and pauses the match, or closes both overlays and resumes.</summary>
    public void ToggleMenu()
    {
        // The menu button and Resume both come here. Any open overlay counts as open: from the
        // settings or the developer panel one call closes everything and resumes, without going
        // back to the menu first.
        if (!MenuShown && !SettingsShown && !DeveloperShown)
        {
            menuPanel.SceneObject.SetActive(true);
            settingsPanel.SceneObject.SetActive(false);
            SetPaused(true);
        }
        else
        {
            menuPanel.SceneObject.SetActive(false);
            settingsPanel.SceneObject.SetActive(false);
            debugPanel?.Show(false);
            SetPaused(false);
        }
    }

    /// <summary>Steps the game speed 1, 1.5, 2, 1 and writes it on the menu.</summary>
    public void CycleSpeed()
    {
        if (Runner == null)
            return;
        Runner.GameSpeed = HudMenuTexts.NextSpeed(Runner.GameSpeed);
        // Reads the speed back from the runner, so the label shows the value it holds after the
        // change.
        speedLabel.Text = HudMenuTexts.Speed(Runner.GameSpeed);
    }

    /// <summary>Shows the settings in place of the menu, or goes back to the menu.</summary>
    public void ShowSettings(bool show)
    {
        // Exactly one of the two overlays is active afterwards, so calling this with false also
        // opens the menu if it was closed.
        settingsPanel.SceneObject.SetActive(show);
        menuPanel.SceneObject.SetActive(!show);
        ApplySettings();
    }

    /// <summary>Writes a volume row.</summary>
    public void ShowVolume(string button, string name, int percent)
    {
        // The first argument is the row's object name and the second the wording of its caption,
        // which may differ, as in "Sound Effects" and "Sound effects".
        SetRowLabel(button, HudMenuTexts.Volume(name, percent));
        SetRowIcon(button, HudMenuTexts.VolumeIcon(percent));
    }

    private void WriteSettingsLabels()
    {
        SetRowLabel("Frame Rate", "Show frame rate: " + HudMenuTexts.OnOff(Settings.ShowFrameRate));
        SetRowLabel("Resolution", HudMenuTexts.Resolution(Settings.RenderScalePercent, Settings.DefaultRenderScale));
        SetRowLabel("Minimap", HudMenuTexts.Minimap(Settings.MinimapOnRight));
        // The arrow points to the map's side: Next on the right, Prev on the left.
        SetRowIcon("Minimap", Settings.MinimapOnRight ? IconNames.Next : IconNames.Prev);
        ShowVolume("Sound Effects", "Sound effects", Settings.SoundEffectsVolumePercent);
        ShowVolume("UI Sounds", "UI sounds", Settings.UiSoundVolumePercent);
        SetRowLabel("UI Style", "UI style: " + GameSettings.UiStyleName(Settings.UiStyle));
        SetRowLabel("Particles", "Particle effects: " + HudMenuTexts.OnOff(Settings.Particles));
        SetRowLabel("Plants", "Plants: " + HudMenuTexts.OnOff(Settings.Plants));
        SetRowLabel("Grid Lines", "Grid lines: " + HudMenuTexts.OnOff(Settings.GridLines));
    }

    /// <summary>The label of a settings row, found by its path under the overlay; null when missing.</summary>
    public Label? SettingsLabel(string row) =>
        settingsPanel.SceneObject.FindInChildren("Box")?.FindInChildren(row)?.FindInChildren("Label")?.GetComponent<Label>();

    private void SetRowLabel(string row, string text)
    {
        // An unknown row name is passed over without an error, so a misspelt one shows only as a
        // caption that never changes.
        if (SettingsLabel(row) is { } label)
            label.Text = text;
    }

    // A row whose icon is missing keeps its label; only the icon update is skipped.
    private void SetRowIcon(string row, string icon)
    {
        Image? image = settingsPanel.SceneObject.FindInChildren("Box")?.FindInChildren(row)?.FindInChildren("Icon")?.GetComponent<Image>();
        Sprite? sprite = HudIcons.Get(icon);
        if (image != null && sprite != null)
            image.Sprite = sprite;
    }
}
