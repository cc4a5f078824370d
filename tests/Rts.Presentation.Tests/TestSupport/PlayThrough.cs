using System.Numerics;
using Platform.Core;
using Platform.Input;
using Platform.UI;
using Rts.Presentation.UI;
using Rts.Simulation;
using Rts.Simulation.Commands;
using SimCore;

namespace Rts.Presentation.Tests.TestSupport;

/// <summary>
/// The whole game on the headless host, from the main menu into a match and back, played with scripted mouse and
/// keys only: every press goes through the input snapshot, the interface's event system and the selection
/// controller, as in the window.
/// </summary>
public sealed class PlayThrough : IDisposable
{
    private readonly SceneTestSession session;

    public PlayThrough()
    {
        session = new SceneTestSession(Input, (launcher, settings, ui) =>
        {
            var menu = new SceneObject("Main Menu").AddComponent<MainMenu>();
            menu.Launcher = launcher;
            menu.Settings = settings;
            menu.Ui = ui;
        });
        Host.Start(MissionLaunch.MenuScene);
        Host.Step(1);
    }

    public ScriptedInput Input { get; } = new();

    public PresentationTestHost Test => session.Test;

    /// <summary>The game's launches, handed to both scenes.</summary>
    public Launcher Launcher => session.Launcher;

    public HeadlessHost Host => Test.Host;

    public MainMenu? Menu => SceneObject.FindComponent<MainMenu>();

    public SimulationRunner Runner => SceneObject.FindComponent<SimulationRunner>() ?? throw new InvalidOperationException("no match is running");

    public SelectionController Selection => SceneObject.FindComponent<SelectionController>() ?? throw new InvalidOperationException("no match is running");

    public GameHud Hud => SceneObject.FindComponent<GameHud>() ?? throw new InvalidOperationException("no match is running");

    public GameSimulation Sim => Runner.Simulation!;

    /// <summary>The player's own commands, in the order given, read off the queue before each tick takes them.</summary>
    public List<SimCommand> Given { get; } = new();

    /// <summary>Runs frames, noting after each one the local player's commands waiting for the next tick.</summary>
    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Host.Step(1);
            if (SceneObject.FindComponent<SimulationRunner>() is { Simulation: { } sim } runner)
                session.NoteGiven(sim, Given, runner.LocalPlayer);
        }
    }

    /// <summary>Runs frames until the condition holds; fails after the given number of frames.</summary>
    public void FramesUntil(Func<bool> done, int maxFrames, string what)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done())
                return;
            Frames(1);
        }

        Assert.True(done(), what + " did not happen within " + maxFrames + " frames");
    }

    /// <summary>A click held for some frames (0: pressed and released between two frames).</summary>
    public void Click(Vector2 at, MouseButton button = MouseButton.Left, int heldFrames = 1)
    {
        Input.MousePresent = true;
        Input.MoveMouse(at);
        if (heldFrames == 0)
        {
            Input.TapButton(button);
            Frames(1);
            return;
        }

        Input.SetButton(button, true);
        Frames(heldFrames);
        Input.SetButton(button, false);
        Frames(1);
    }

    /// <summary>Presses at one point, moves in steps to another and lets go there.</summary>
    public void Drag(Vector2 from, Vector2 to, MouseButton button = MouseButton.Left, int steps = 4)
    {
        Input.MousePresent = true;
        Input.MoveMouse(from).SetButton(button, true);
        Frames(1);
        for (int i = 1; i <= steps; i++)
        {
            Input.MoveMouse(Vector2.Lerp(from, to, i / (float)steps));
            Frames(1);
        }

        Input.SetButton(button, false);
        Frames(1);
    }

    /// <summary>Types text into whatever has the focus.</summary>
    public void Type(string text)
    {
        Input.Type(text);
        Frames(1);
    }

    /// <summary>The sector every play-through plans its mission in, so its planets and maps are always the same.</summary>
    public const string Sector = "Dust Reach";

    /// <summary>Names a new profile on the profile list, opens the planner from its home, names the sector and starts the mission offered.</summary>
    /// <remarks>
    /// With <paramref name="blueprintMoney"/> the new profile is given that much money and buys the first blueprint on
    /// offer in the tech shop, so its labs have a topic to research.
    /// </remarks>
    public void LaunchWithNewProfile(string name, int blueprintMoney = 0)
    {
        ClickShown("Name");
        Type(name);
        ClickShown("Create");
        if (blueprintMoney > 0)
        {
            ProfileStore.Entry stored = Launcher.Profiles.All().Single(e => e.Name == name);
            stored.Profile.Money += blueprintMoney;
            stored.TrySave(out _);
            ClickShown("Quit");
            ClickShown("Profile");
            ClickShown("Tech Shop");
            SceneObject buy = FirstUsable("Buy");
            ClickNode(buy);
            ClickShown("Back");
        }

        ClickShown("New Mission");
        ClickShown("Sector");
        var field = Shown("Sector").GetComponent<InputField>()!;
        while (field.Text.Length > 0)
        {
            Input.TapKey(Key.Backspace);
            Frames(1);
        }

        Type(Sector);
        ClickShown("Start");
        Frames(2);
    }

    /// <summary>Moves the view (as a player scrolls it) so that a point of the ground lies under a screen point.</summary>
    public void PutUnder(Vector2 screen, WorldPos target)
    {
        RtsCameraController rig = SceneObject.FindComponent<RtsCameraController>()!;
        for (int pass = 0; pass < 3; pass++)
        {
            Platform.Mathx.Ray ray = Selection.TargetCamera!.ScreenPointToRay(screen);
            Vector3 at = WorldSpace.ToScene(target, Sim.Map.HeightAt(target));
            float t = (at.Y - ray.Origin.Y) / ray.Direction.Y;
            Vector3 hit = ray.Origin + (ray.Direction * t);
            rig.JumpTo(rig.Focus + (at - hit));
        }

        Frames(1);
    }

    /// <summary>Clicks a point of the map; it must be on the screen and clear of the interface.</summary>
    public void ClickMap(WorldPos at, MouseButton button = MouseButton.Left, int heldFrames = 1)
    {
        Vector2 p = ScreenOf(at);
        Assert.True(OnOpenMap(p), at + " is not on the open map (" + p + ")");
        Click(p, button, heldFrames);
    }

    /// <summary>A tile centre of the structure's footprint that shows on the open map.</summary>
    public WorldPos OpenPointOf(Rts.Simulation.Entities.Structure s)
    {
        TileCoord o = s.Origin;
        for (int y = 0; y < s.Def.Depth; y++)
        {
            for (int x = 0; x < s.Def.Width; x++)
            {
                WorldPos c = new TileCoord(o.X + x, o.Y + y).Center;
                if (OnOpenMap(ScreenOf(c)))
                    return c;
            }
        }

        throw new InvalidOperationException(s.Def.Name + " is hidden under the interface");
    }

    /// <summary>The own units passing a test, in id order.</summary>
    public List<Rts.Simulation.Entities.Unit> OwnUnits(Func<Rts.Simulation.Entities.Unit, bool> test) => Selection.OwnUnits().Where(test).ToList();

    /// <summary>
    /// A spot on the open map near a point, whose screen point is clear of the interface, with nothing standing within
    /// a few tiles, where the structure (when given) fits with its gap.
    /// </summary>
    public WorldPos OpenGroundNear(WorldPos near, int minTiles, Rts.Simulation.Data.StructureDef? fits = null)
    {
        TileCoord start = TileCoord.FromWorld(near);
        for (int r = minTiles; r < minTiles + 12; r++)
        {
            for (int dx = -r; dx <= r; dx++)
            {
                foreach (int dy in new[] { -r, r })
                {
                    foreach (TileCoord tile in new[] { new TileCoord(start.X + dx, start.Y + dy), new TileCoord(start.X + dy, start.Y + dx) })
                    {
                        if (IsOpen(tile, fits))
                            return tile.Center;
                    }
                }
            }
        }

        throw new InvalidOperationException("no open ground near " + near);
    }

    private bool IsOpen(TileCoord tile, Rts.Simulation.Data.StructureDef? fits)
    {
        if (!Sim.Map.InBounds(tile) || !Sim.Map.IsPassable(tile, Rts.Simulation.Data.MovementClass.Wheeled))
            return false;
        if (Sim.Entities.All.Any(e => !e.IsDestroyed && e.Position.DistanceSquaredTo(tile.Center) < 768L * 768L))
            return false;
        if (fits != null)
        {
            var origin = new TileCoord(tile.X - (fits.Width - 1) / 2, tile.Y - (fits.Depth - 1) / 2);
            if (!Sim.CanPlaceWithGap(fits, origin, out _))
                return false;
        }

        return OnOpenMap(ScreenOf(tile.Center));
    }

    /// <summary>Where a node shows on the screen: the middle of its rectangle, laid out as the last frame drew it.</summary>
    public Vector2 ScreenOf(SceneObject node)
    {
        RectTransform rt = node.GetComponent<RectTransform>()!;
        if (rt.RootCanvas is { } canvas)
            UiLayout.Rebuild(canvas.SceneObject);
        return rt.ScreenRect.Center;
    }

    /// <summary>The screen point showing a simulation position on the ground.</summary>
    public Vector2 ScreenOf(WorldPos p)
    {
        Vector3 s = Selection.TargetCamera!.WorldToScreenPoint(WorldSpace.ToScene(p, Sim.Map.HeightAt(p)));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>True when the point lies on the screen and not under the interface.</summary>
    public bool OnOpenMap(Vector2 p) =>
        p.X > 4 && p.Y > 4 && p.X < Host.ScreenWidth - 4 && p.Y < Host.ScreenHeight - 4 && !MobileKit.UI.UiFactory.IsPointerOverUi(p);

    /// <summary>Clicks a shown node of the interface where a player sees it; it must be the topmost thing there.</summary>
    public void ClickNode(SceneObject node, int heldFrames = 1)
    {
        Assert.True(node.ActiveInHierarchy, node.Name + " is not shown");
        Vector2 at = ScreenOf(node);
        var hits = new List<RaycastResult>();
        EventSystem.Current!.RaycastAll(at, hits);
        Assert.True(hits.Count > 0 && IsAtOrBelow(hits[0].SceneObject, node), node.Name + " is not the topmost thing at " + at + (hits.Count > 0 ? ": " + Path(hits[0].SceneObject) + " is" : ""));
        Click(at, MouseButton.Left, heldFrames);
    }

    /// <summary>The shown node whose name is this or starts with it followed by a line break (card buttons name themselves by their caption).</summary>
    public SceneObject Shown(string name)
    {
        foreach (SceneObject root in Screens())
        {
            SceneObject? found = FindShown(root, name);
            if (found != null)
                return found;
        }

        throw new InvalidOperationException("nothing named '" + name + "' is shown");
    }

    /// <summary>True when a node of that name is shown.</summary>
    public bool IsShown(string name)
    {
        foreach (SceneObject root in Screens())
        {
            if (FindShown(root, name) != null)
                return true;
        }

        return false;
    }

    private static string Path(SceneObject node) => node.Transform.Parent is { } p ? Path(p.SceneObject) + "/" + node.Name : node.Name;

    private static bool IsAtOrBelow(SceneObject hit, SceneObject node)
    {
        for (Transform? t = hit.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject == node)
                return true;
        }

        return false;
    }

    public void ClickShown(string name, int heldFrames = 1) => ClickNode(Shown(name), heldFrames);

    /// <summary>Waits a few frames for the node to show (a card rebuilds on its next poll), then clicks it.</summary>
    public void ClickWhenShown(string name, int heldFrames = 1)
    {
        FramesUntil(() => IsShown(name), 20, "showing '" + name + "'");
        ClickShown(name, heldFrames);
    }

    /// <summary>The shown node of that name (or caption) somewhere below a shown node, or null.</summary>
    public SceneObject? ShownUnder(string parent, string name) => IsShown(parent) ? ShownUnder(Shown(parent), name) : null;

    /// <summary>The shown node of that name (or caption) somewhere below a node, or null.</summary>
    public static SceneObject? ShownUnder(SceneObject top, string name)
    {
        if (!top.ActiveInHierarchy)
            return null;
        for (int i = 0; i < top.Transform.ChildCount; i++)
        {
            if (FindShown(top.Transform.GetChild(i).SceneObject, name) is { } found)
                return found;
        }

        return null;
    }

    /// <summary>True when the command card shows a button of that caption.</summary>
    public bool CardShows(string caption) => ShownUnder("Command Card", caption) != null;

    /// <summary>Waits a few frames for the command card to show the button, then clicks it.</summary>
    public void ClickCard(string caption) => ClickUnder("Command Card", caption);

    /// <summary>Waits a few frames for a node below a shown node, then clicks it.</summary>
    public void ClickUnder(string parent, string name)
    {
        FramesUntil(() => ShownUnder(parent, name) != null, 20, "'" + parent + "' showing '" + name + "'");
        ClickNode(ShownUnder(parent, name)!);
    }

    /// <summary>Waits a few frames for a node below another, then clicks it.</summary>
    public void ClickUnder(SceneObject parent, string name)
    {
        FramesUntil(() => ShownUnder(parent, name) != null, 20, "'" + parent.Name + "' showing '" + name + "'");
        ClickNode(ShownUnder(parent, name)!);
    }

    // The first shown button of that name that can be pressed and is not hidden below the scrolled part of its list.
    private SceneObject FirstUsable(string name)
    {
        var found = new List<SceneObject>();
        foreach (SceneObject root in Screens())
            CollectShown(root, name, found);
        return found.First(b => b.GetComponent<Button>()!.IsInteractable() && MobileKit.UI.UiFactory.IsPointerOverUi(ScreenOf(b)));
    }

    private static void CollectShown(SceneObject node, string name, List<SceneObject> found)
    {
        if (node.IsDestroyed || !node.ActiveSelf)
            return;
        if (node.Name == name)
            found.Add(node);
        for (int i = 0; i < node.Transform.ChildCount; i++)
            CollectShown(node.Transform.GetChild(i).SceneObject, name, found);
    }

    // The menu's and the HUD's interface trees, whichever are up.
    private static IEnumerable<SceneObject> Screens()
    {
        if (SceneObject.FindComponent<MainMenu>() is { } menu)
            yield return menu.SceneObject;
        if (SceneObject.FindComponent<GameHud>() is { } hud)
            yield return hud.SceneObject;
    }

    private static SceneObject? FindShown(SceneObject node, string name)
    {
        if (node.IsDestroyed || !node.ActiveSelf)
            return null;
        if (node.Name == name || node.Name.StartsWith(name + "\n", StringComparison.Ordinal))
            return node;
        for (int i = 0; i < node.Transform.ChildCount; i++)
        {
            SceneObject? found = FindShown(node.Transform.GetChild(i).SceneObject, name);
            if (found != null)
                return found;
        }

        return null;
    }

    public void Dispose()
    {
        session.Dispose();
    }
}
