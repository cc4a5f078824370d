using System.Globalization;
using System.Text;
using MobileKit.UI;
using Platform.Core;
using Platform.Mathx;
using Platform.UI;
using Rts.Presentation;
using Rts.Presentation.UI;

namespace Rts.Game;

/// <summary>
/// For the window check of the icons: opens a screen whose icon-only or tinted buttons it looks at (the menu's
/// mission planner; in a match, the card of a selection or the research panel), and at the last frames writes where
/// those buttons' icons are drawn and in which tint, one line each: name, x, y, width, height (screen pixels, origin
/// at the bottom left), red, green, blue (0..255).
/// </summary>
public sealed class IconProbe : Component
{
    /// <summary>The screens the probe can open.</summary>
    public enum Screen
    {
        /// <summary>The menu's mission planner, with its dice and old-planets buttons.</summary>
        Planner = 0,

        /// <summary>In a match, the command card of the player's units, with its "Deselect" button.</summary>
        Card = 1,

        /// <summary>In a match, the research panel, with its close button.</summary>
        Research = 2,
    }

    private readonly List<Button> buttons = new();
    private Screen screen;
    private string path = string.Empty;
    private int lastFrame;
    private bool opened;

    /// <summary>Adds the probe to the scene being built; it writes to the path from two frames before the last on.</summary>
    public static void Add(Screen screen, string path, int frameLimit)
    {
        var probe = new SceneObject("Icon Probe").AddComponent<IconProbe>();
        probe.screen = screen;
        probe.path = path;
        probe.lastFrame = frameLimit;
    }

    protected override void OnFrame()
    {
        // The screens build themselves in their first frames; open ours once they are up.
        if (opened || Time.FrameCount < 3)
            return;
        if (screen == Screen.Planner && SceneObject.FindComponent<MainMenu>() is { } menu)
        {
            ProfileStore profiles = menu.Launcher.Profiles;
            ProfileStore.Entry? entry = profiles.All().FirstOrDefault() ?? profiles.Create("Probe", out _);
            if (entry != null)
                menu.ShowNewMission(entry);
            opened = true;
        }
        else if (screen != Screen.Planner && SceneObject.FindComponent<GameHud>() is { Selection: { } selection } hud)
        {
            if (screen == Screen.Card)
                selection.SelectUnits(selection.OwnUnits().Select(u => u.Id).ToList());
            else
                hud.ToggleResearch();
            opened = true;
        }
    }

    protected override void OnLateFrame()
    {
        if (!opened || Time.FrameCount < lastFrame - 2)
            return;
        var lines = new StringBuilder();
        foreach (string name in Buttons(screen))
        {
            if (Find(name) is { } icon)
            {
                Rect r = icon.RectTransform.ScreenRect;
                Color c = icon.Color;
                lines.Append(string.Join(' ', name.Replace(' ', '_'), F(r.X), F(r.Y), F(r.Width), F(r.Height), B(c.R), B(c.G), B(c.B))).Append('\n');
            }
            else
            {
                lines.Append(name.Replace(' ', '_')).Append(" missing\n");
            }
        }

        File.WriteAllText(path, lines.ToString());
    }

    /// <summary>The buttons looked at on a screen.</summary>
    public static string[] Buttons(Screen screen) => screen switch
    {
        Screen.Planner => ["Dice", "Old Planets"],
        Screen.Card => ["Deselect"],
        _ => ["Close"],
    };

    private static string F(float v) => v.ToString("0.#", CultureInfo.InvariantCulture);

    private static string B(float v) => ((int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f)).ToString(CultureInfo.InvariantCulture);

    // The icon of the shown button of that name (the research panel's close button is the one named "Close").
    private Image? Find(string name)
    {
        buttons.Clear();
        foreach (Canvas canvas in Canvases())
            canvas.SceneObject.GetComponentsInChildren(buttons);
        foreach (Button b in buttons)
        {
            if (b.SceneObject.Name == name && b.SceneObject.ActiveInHierarchy
                && b.SceneObject.FindInChildren("Icon")?.GetComponent<Image>() is { } icon)
            {
                return icon;
            }
        }

        return null;
    }

    private static IEnumerable<Canvas> Canvases()
    {
        var found = new List<Canvas>();
        foreach (string name in new[] { "HUD Canvas", "Menu Canvas" })
        {
            if (SceneObject.Find(name)?.GetComponent<Canvas>() is { } canvas)
                found.Add(canvas);
        }

        return found;
    }
}
