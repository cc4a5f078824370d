using System.Numerics;
using Platform.Core;
using Platform.Input;
using Platform.UI;
using Rts.Presentation;
using Rts.Presentation.UI;
using Rts.Simulation;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using SimCore;

namespace Rts.Game;

/// <summary>
/// A short scripted play in the real window: the mouse is taken over by a script that box-selects the builder,
/// orders it with a right click, opens the pause menu and resumes, and clicks it off and on again with a click
/// shorter than a frame. Each step waits for the state it should reach; the game then closes, with exit code 0 when
/// every step got there and 1 when one did not.
/// </summary>
public sealed class AutoPlay : Component
{
    private const int StepFrames = 600;

    private readonly ScriptedInput input = new();
    private IEnumerator<int>? script;
    private int wait;

    /// <summary>Where the run's outcome is kept (the game hands its own, read once the window closes); a later match scene's script does not run again once it finished.</summary>
    public AutoPlayOutcome Outcome { get; set; } = new();

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        script ??= Steps().GetEnumerator();
        if (Outcome.Finished || --wait > 0)
        {
            return;
        }

        try
        {
            if (script.MoveNext())
            {
                wait = script.Current;
                return;
            }

            Outcome.Passed = true;
            Log.Info("[AutoPlay] Every step reached its state.");
        }
        catch (AutoPlayFailure failure)
        {
            Log.Error("[AutoPlay] " + failure.Message);
        }

        Outcome.Finished = true;
        PlayerInput.Source = null;
        App.Quit();
    }

    private IEnumerable<int> Steps()
    {
        SimulationRunner? runner = null;
        SelectionController? selection = null;
        GameHud? hud = null;
        foreach (int frames in Until("the match starts", () =>
                 {
                     runner = SceneObject.FindComponent<SimulationRunner>();
                     selection = SceneObject.FindComponent<SelectionController>();
                     hud = SceneObject.FindComponent<GameHud>();
                     return runner?.Simulation != null && selection?.TargetCamera != null && hud?.Root != null && Time.FrameCount > 30;
                 }))
        {
            yield return frames;
        }

        // From here on the script holds the mouse.
        PlayerInput.Source = input;
        GameSimulation sim = runner!.Simulation!;
        Unit builder = selection!.OwnUnits().First(u => u.CanBuild);
        Vector2 at = ScreenOf(selection, sim, builder.Position);
        Log.Info("[AutoPlay] Box-selecting the builder at " + at + ".");
        foreach (int frames in Drag(at - new Vector2(18f, 18f), at + new Vector2(18f, 18f)))
            yield return frames;
        foreach (int frames in Until("the builder is selected by the box", () => selection.Selected.Count == 1 && selection.Selected[0] == builder.Id))
            yield return frames;

        // The command card shows the builder's choices on its next poll; the goal must not end up under it.
        foreach (int frames in Until("the builder's card shows", () => SceneObject.Find("Deselect") != null))
            yield return frames;
        yield return 3; // laid out at the next frame's start
        WorldPos goal = GroundNear(selection, sim, builder.Position);
        Log.Info("[AutoPlay] Ordering the builder to " + goal + " with a right click.");
        foreach (int frames in Click(ScreenOf(selection, sim, goal), MouseButton.Right, held: 2))
            yield return frames;
        foreach (int frames in Until("the builder moves", () => builder.OrderQueue.Count > 0 && builder.OrderQueue[0].Type == OrderType.Move ||
                                                                   builder.Position.DistanceSquaredTo(goal) < 256L * 256L,
                     () => Where(selection, sim, builder) + ", goal at " + ScreenOf(selection, sim, goal) +
                           (MobileKit.UI.UiFactory.IsPointerOverUi(ScreenOf(selection, sim, goal)) ? " under the interface" : " on the map")))
        {
            yield return frames;
        }

        Log.Info("[AutoPlay] Opening the pause menu and resuming.");
        foreach (int frames in Click(NodeCentre("Menu"), MouseButton.Left, held: 2))
            yield return frames;
        foreach (int frames in Until("the menu opens", () => hud!.MenuShown && runner.Paused))
            yield return frames;
        foreach (int frames in Click(NodeCentre("Resume"), MouseButton.Left, held: 0))
            yield return frames;
        foreach (int frames in Until("the match resumes", () => !hud!.MenuShown && !runner.Paused))
            yield return frames;
        Expect(selection.Selected.Count == 1 && selection.Selected[0] == builder.Id, "Resume left the selection alone");

        // A click shorter than a frame arrives once: the first takes the builder off the selection, the second back on.
        foreach (int frames in Until("the builder arrives", () => builder.OrderQueue.Count == 0))
            yield return frames;
        Log.Info("[AutoPlay] Clicking the builder off and on with clicks shorter than a frame.");
        foreach (int frames in Click(() => ScreenOf(selection, sim, builder.Position), MouseButton.Left, held: 0))
            yield return frames;
        foreach (int frames in Until("the builder is clicked off", () => selection.Selected.Count == 0,
                     () => Where(selection, sim, builder)))
        {
            yield return frames;
        }

        foreach (int frames in Click(() => ScreenOf(selection, sim, builder.Position), MouseButton.Left, held: 0))
            yield return frames;
        foreach (int frames in Until("the builder is clicked on again", () => selection.Selected.Count == 1,
                     () => Where(selection, sim, builder)))
        {
            yield return frames;
        }
    }

    private static void Expect(bool state, string what)
    {
        if (!state)
            throw new AutoPlayFailure(what + ": no.");
    }

    // What a failed click step saw: the selection, and what lies under the unit's screen point.
    private static string Where(SelectionController selection, GameSimulation sim, Unit unit)
    {
        Vector2 p = ScreenOf(selection, sim, unit.Position);
        return "selected [" + string.Join(", ", selection.Selected) + "] structure " + selection.SelectedStructure + ", unit " + unit.Id +
               " at " + p + (MobileKit.UI.UiFactory.IsPointerOverUi(p) ? " under the interface" : " on the map");
    }

    // Waits (one frame at a time) until the state holds, failing after a step's worth of frames.
    private static IEnumerable<int> Until(string what, Func<bool> state, Func<string>? seen = null)
    {
        for (int i = 0; i < StepFrames; i++)
        {
            if (state())
            {
                Log.Info("[AutoPlay] Done: " + what + ".");
                yield break;
            }

            yield return 1;
        }

        throw new AutoPlayFailure(what + ": not reached within " + StepFrames + " frames" + (seen != null ? " (" + seen() + ")." : "."));
    }

    private IEnumerable<int> Click(Vector2 at, MouseButton button, int held) => Click(() => at, button, held);

    // Points at the target, then aims again just before pressing, for a target that may have moved meanwhile.
    private IEnumerable<int> Click(Func<Vector2> at, MouseButton button, int held)
    {
        input.MoveMouse(at());
        yield return 2;
        input.MoveMouse(at());
        if (held == 0)
        {
            input.TapButton(button);
            yield return 2;
            yield break;
        }

        input.SetButton(button, true);
        yield return held;
        input.SetButton(button, false);
        yield return 2;
    }

    private IEnumerable<int> Drag(Vector2 from, Vector2 to)
    {
        input.MoveMouse(from);
        yield return 2;
        input.SetButton(MouseButton.Left, true);
        yield return 1;
        for (int i = 1; i <= 5; i++)
        {
            input.MoveMouse(Vector2.Lerp(from, to, i / 5f));
            yield return 1;
        }

        input.SetButton(MouseButton.Left, false);
        yield return 2;
    }

    private static Vector2 NodeCentre(string name)
    {
        SceneObject node = SceneObject.Find(name) ?? throw new AutoPlayFailure("nothing named '" + name + "' is shown.");
        return node.GetComponent<RectTransform>()!.ScreenRect.Center;
    }

    private static Vector2 ScreenOf(SelectionController selection, GameSimulation sim, WorldPos p)
    {
        Vector3 s = selection.TargetCamera!.WorldToScreenPoint(WorldSpace.ToScene(p, sim.Map.HeightAt(p)));
        return new Vector2(s.X, s.Y);
    }

    // A passable tile a few tiles from a point, with nothing standing near it, shown on the screen clear of the interface.
    private static WorldPos GroundNear(SelectionController selection, GameSimulation sim, WorldPos near)
    {
        TileCoord start = TileCoord.FromWorld(near);
        for (int r = 3; r <= 6; r++)
        {
            foreach ((int dx, int dy) in new[] { (0, -r), (r, 0), (-r, 0), (0, r), (r, -r), (-r, -r), (r, r), (-r, r) })
            {
                var tile = new TileCoord(start.X + dx, start.Y + dy);
                if (!sim.Map.InBounds(tile) || !sim.Map.IsPassable(tile, Rts.Simulation.Data.MovementClass.Wheeled) ||
                    sim.Entities.All.Any(e => !e.IsDestroyed && e.Position.DistanceSquaredTo(tile.Center) < 512L * 512L))
                {
                    continue;
                }

                Vector2 p = ScreenOf(selection, sim, tile.Center);
                if (p.X > 20 && p.Y > 20 && p.X < App.ScreenWidth - 20 && p.Y < App.ScreenHeight - 20 && !MobileKit.UI.UiFactory.IsPointerOverUi(p))
                    return tile.Center;
            }
        }

        throw new AutoPlayFailure("no open ground near the builder.");
    }

    private sealed class AutoPlayFailure(string message) : Exception(message);
}
