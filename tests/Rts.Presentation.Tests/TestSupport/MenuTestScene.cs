using MobileKit.UI;
using Platform.Core;
using Platform.Input;
using Platform.UI;
using Rts.Presentation.UI;

namespace Rts.Presentation.Tests.TestSupport;

/// <summary>
/// A headless engine at the reference size with private folders, the match scene registered as an empty scene, and
/// helpers that find the menu's nodes by name and tap its buttons as a player would.
/// </summary>
public sealed class MenuTestScene : IDisposable
{
    public MenuTestScene(int width = 1920, int height = 1080)
    {
        Host = new HeadlessHost(new HostOptions
        {
            Width = width,
            Height = height,
            FrameTime = 0.1f,
            AssetsFolder = Path.Combine(AppContext.BaseDirectory, "assets"),
        });
        Scenes.Register(MissionLaunch.GameScene, () => { });
        Scenes.Register(MissionLaunch.MenuScene, () => { });
    }

    public HeadlessHost Host { get; }

    public MainMenu Menu { get; private set; } = null!;

    /// <summary>The launches the menu hands its missions to.</summary>
    public Launcher Launcher { get; } = new();

    /// <summary>The game's settings, handed to the menu.</summary>
    public GameSettings Settings { get; } = new();

    /// <summary>The game's interface factory, handed to the menu.</summary>
    public MobileKit.UI.UiFactory Ui { get; } = new();

    public ScriptedInput Script => PlayerInput.Script!;

    /// <summary>Starts the menu as the menu scene does and runs its first frame.</summary>
    public MainMenu Open()
    {
        Menu = new SceneObject("Main Menu").AddComponent<MainMenu>();
        Menu.Launcher = Launcher;
        Menu.Settings = Settings;
        Menu.Ui = Ui;
        Host.Step();
        return Menu;
    }

    public void Dispose()
    {
        Host.Dispose();
    }

    /// <summary>Every live node of that name under the menu, in tree order.</summary>
    public List<SceneObject> All(string name)
    {
        var found = new List<SceneObject>();
        Walk(Menu.Transform, name, found);
        return found;
    }

    public SceneObject One(string name) => Assert.Single(All(name));

    /// <summary>Every live node of that name under a node.</summary>
    public static List<SceneObject> Under(SceneObject parent, string name)
    {
        var found = new List<SceneObject>();
        Walk(parent.Transform, name, found);
        return found;
    }

    /// <summary>The text shown by a label, or by a button's caption.</summary>
    public static string Text(SceneObject node) =>
        node.GetComponent<Label>()?.Text ?? node.Transform.FindChild("Label")!.SceneObject.GetComponent<Label>()!.Text;

    public string Text(string name, int index = 0) => Text(All(name)[index]);

    /// <summary>The texts of every node of that name.</summary>
    public List<string> Texts(string name) => All(name).Select(Text).ToList();

    public static bool Usable(SceneObject node) => node.GetComponent<Button>()!.IsInteractable();

    /// <summary>Taps a button as a player would: a greyed button does nothing.</summary>
    public static void Tap(SceneObject node)
    {
        Button button = node.GetComponent<Button>()!;
        if (button.IsInteractable())
            button.OnClick.Invoke();
    }

    public void Tap(string name, int index = 0) => Tap(All(name)[index]);

    /// <summary>The button of that name whose caption starts with the text.</summary>
    public SceneObject Captioned(string name, string caption) =>
        All(name).First(n => Text(n).StartsWith(caption, StringComparison.Ordinal));

    public void PressEscape()
    {
        Script.TapKey(Key.Escape);
        Host.Step();
    }

    public string? Status => Menu.StatusShown ? Menu.Status!.Text : null;

    /// <summary>The header's title without its bold tags.</summary>
    public string Header => Text("Header").Replace("<b>", "").Replace("</b>", "");

    private static void Walk(Transform node, string name, List<SceneObject> found)
    {
        for (int i = 0; i < node.ChildCount; i++)
        {
            SceneObject child = node.GetChild(i).SceneObject;
            if (child.IsDestroyed)
                continue;
            if (child.Name == name)
                found.Add(child);
            Walk(child.Transform, name, found);
        }
    }
}
