/*
 * Turns button presses into developer commands for the running match and describes that match in a
 * text block. The constructor builds the hidden overlay; its owner then switches it with Show and
 * calls Update regularly, which keeps the text live while the panel is open. Commands pass through
 * Issue, which stamps the player, hands the command to the simulation, shows a toast and refreshes
 * the captions. Two counters hold the picked creature and design, and both the captions and the
 * spawn buttons read them, so what is named is what gets spawned. The match is fetched through a
 * delegate at each use, and a null result turns issuing and refreshing into no-ops.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using MobileKit.UI;
using Platform.UI;
using Rts.Simulation;
using Rts.Simulation.AI;
using Rts.Simulation.Commands;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;

namespace Rts.Presentation.UI;

/// <summary>
/// The developer panel of the in-match menu: buttons that issue developer commands at the view centre, and a live
/// text on the rivals. Only the developer HUD makes one; its commands run when the game resumes.
/// </summary>
public sealed class DebugPanel
{
    /// <summary>Seconds of real time between two refreshes of the open panel.</summary>
    public const double RefreshSeconds = 0.5;

    /// <summary>
    /// Keeps number formatting the same whatever language the device is set to.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// Called anew at each use instead of keeping its result, because it may return null or a
    /// different match later.
    /// </summary>
    private readonly Func<GameSimulation?> simulation;
    private readonly int me;
    private readonly Func<Vector3> viewCentre;
    private readonly Action<string> toast;
    private readonly DevNotepad notepad;
    private readonly RectTransform panel;
    private readonly Label notepadCaption, creatureCaption, designCaption, revealCaption, info;
    /// <summary>
    /// Counts presses and is not wrapped here; readers take it modulo the list's length. With 5
    /// creatures, a value of 7 picks index 2. The design counter below works the same way.
    /// </summary>
    private int creature;
    private int tank;
    /// <summary>
    /// The real time at which Update next refreshes; Show and Update both move it forward.
    /// </summary>
    private double nextInfo;

    /// <summary>The interface factory the panel is built with.</summary>
    private UiFactory Ui { get; }

    /// <summary>Builds the panel hidden over the root; Back runs the given action.</summary>
    public DebugPanel(UiFactory ui, RectTransform root, Func<GameSimulation?> simulation, int me, Func<Vector3> viewCentre, Action back,
        Action<string> toast, DevNotepad notepad)
    {
        // The checks run before the first interface element is created, so a missing argument
        // throws without leaving a half-built panel under the root.
        ArgumentNullException.ThrowIfNull(root);
        Ui = ui ?? throw new ArgumentNullException(nameof(ui));
        ArgumentNullException.ThrowIfNull(back);
        this.simulation = simulation ?? throw new ArgumentNullException(nameof(simulation));
        this.me = me;
        this.viewCentre = viewCentre ?? throw new ArgumentNullException(nameof(viewCentre));
        this.toast = toast ?? throw new ArgumentNullException(nameof(toast));
        this.notepad = notepad ?? throw new ArgumentNullException(nameof(notepad));

        panel = Ui.DimOverlay("Developer", root, 0.6f).RectTransform;
        RectTransform box = UiFactory.Place(Ui.PopupPanel("Box", panel, Ui.Panel).RectTransform,
            new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 940));
        Label title = Ui.Label("Title", box,
            "<b>Developer</b>  <size=20><color=#9fb3c8>(takes effect when the game resumes)</color></size>", 30, TextAnchor.MiddleCenter);
        UiFactory.Place(title.RectTransform, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(760, 50));
        Button notes = Ui.TextButton("Notepad Button", box, "", notepad.Toggle, 22);
        UiFactory.Place(Rect(notes.SceneObject), new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(740, 60));
        notepadCaption = Caption(notes);

        // Sized for exactly three columns and five rows: 3 × 236 + 2 × 16 = 740 wide and 5 × 82 +
        // 4 × 16 = 474 high. The fifteen buttons below fill it, so a sixteenth needs a taller grid
        // and room in the box.
        RectTransform grid = UiFactory.Place(UiFactory.Rect("Actions", box), new Vector2(0.5f, 1), new Vector2(0, -168), new Vector2(740, 474));
        UiFactory.Grid(grid, new Vector2(236, 82), new Vector2(16, 16), 3);
        // Buttons with changing text start empty and keep their label in a field, which Refresh
        // fills.
        creatureCaption = Caption(Add(grid, "Creature", "", NextCreature));
        Add(grid, "Spawn Creature", "Spawn at view centre", SpawnCreature);
        designCaption = Caption(Add(grid, "Design", "", NextDesign));
        Add(grid, "Spawn Mine", "<color=#8fd0ff>Spawn my unit</color>", () => SpawnUnit(false));
        Add(grid, "Spawn Enemy", "<color=#ff8a7a>Spawn enemy unit</color>", () => SpawnUnit(true));
        // Centre is called inside the lambda, so the position is that of the view at the press and
        // not at the time the panel was built.
        Add(grid, "Test Tanks", "Test tanks\n<size=17>Bastion, Warden, Tandem</size>",
            () => Issue(new DebugCommand { Action = DebugAction.TestTanks, At = Centre() }, "Test tanks at the view centre"));
        Add(grid, "Test Lineup", "Test lineup\n<size=17>every part, every creature</size>",
            () => Issue(new DebugCommand { Action = DebugAction.TestLineup, At = Centre() }, "Test lineup by the view centre"));
        Add(grid, "Mineral", "+1000 mineral", () => Issue(new DebugCommand { Action = DebugAction.AddMineral, Amount = 1000 }, null));
        Add(grid, "Gold", "+100 gold", () => Issue(new DebugCommand { Action = DebugAction.AddGold, Amount = 100 }, null));
        Add(grid, "Money", "+$5000", () => Issue(new DebugCommand { Action = DebugAction.AddMoney, Amount = 5000 }, null));
        revealCaption = Caption(Add(grid, "Reveal", "", Reveal));
        Add(grid, "Finish Work", "Finish all work",
            () => Issue(new DebugCommand { Action = DebugAction.FinishWork }, "Building, research and production finished"));
        Add(grid, "Slime Wave", "Slime wave now",
            () => Issue(new DebugCommand { Action = DebugAction.SlimeWaveNow }, "A slime wave is on its way"));
        Add(grid, "Win", "<color=#8fe38f>Win now</color>", () => Issue(new DebugCommand { Action = DebugAction.WinNow }, null));
        Add(grid, "Lose", "<color=#ff8a7a>Lose now</color>", () => Issue(new DebugCommand { Action = DebugAction.LoseNow }, null));

        info = Ui.Label("Info", box, "", 19, TextAnchor.UpperLeft, Ui.TextDim);
        // Keeps the text from catching pointer input.
        info.RaycastTarget = false;
        UiFactory.Place(info.RectTransform, new Vector2(0.5f, 0), new Vector2(0, 128 - 81), new Vector2(740, 162));
        Button backButton = Ui.TextButton("Back", box, "Back", back, 26);
        UiFactory.Place(Rect(backButton.SceneObject), new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(300, 70));

        // Fills the captions if a match already exists; otherwise they stay empty until a later
        // refresh finds one.
        Refresh();
        panel.SceneObject.SetActive(false);
        // The notepad can also be switched without this panel's button, so the caption follows its
        // event and not the press.
        notepad.Switched += Refresh;
    }

    /// <summary>Whether the panel shows.</summary>
    public bool IsOpen => panel.SceneObject.ActiveSelf;

    /// <summary>The live text on the match and its rivals.</summary>
    public string InfoText => info.Text;

    /// <summary>Shows (and refreshes) or hides the panel.</summary>
    public void Show(bool show)
    {
        panel.SceneObject.SetActive(show);
        if (show)
        {
            // Refreshes at once so that no outdated text shows on opening, then puts the due time
            // a full interval ahead so that Update does not repeat the work on the next frame.
            Refresh();
            nextInfo = Platform.Core.Time.RealElapsed + RefreshSeconds;
        }
    }

    /// <summary>Refreshes the open panel twice a second of real time.</summary>
    public void Update()
    {
        if (!IsOpen)
            return;
        double now = Platform.Core.Time.RealElapsed;
        if (now < nextInfo)
            return;
        // Counts from the current time and not from the missed due time, so a long gap causes one
        // refresh and not a burst. If it was due at 10.0 and now is 13.2, the next comes at 13.7.
        nextInfo = now + RefreshSeconds;
        Refresh();
    }

    /// <summary>The designs the panel spawns: the players' templates, unarmed ones first, each group in data order.</summary>
    public static List<UnitTemplateDef> Designs(GameData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        // False sorts before true and OrderBy is stable, so armed A, unarmed B, armed C become B,
        // A, C. SpawnUnit and Refresh index this same order, which keeps the caption and the
        // spawned unit in step.
        return data.Templates.All.Where(t => !t.Wildlife).OrderBy(t => t.IsArmed).ToList();
    }

    private static RectTransform Rect(Platform.Core.SceneObject o) => o.GetComponent<RectTransform>()!;

    private Button Add(RectTransform grid, string name, string text, Action act) =>
        Ui.TextButton(name, grid, text, act, 20);

    /// <summary>
    /// Relies on the button having a child named "Label" that carries a Label component; without it
    /// the constructor fails with a null reference.
    /// </summary>
    private static Label Caption(Button button) => button.SceneObject.FindInChildren("Label")!.GetComponent<Label>()!;

    private SimCore.WorldPos Centre() => WorldSpace.ToSim(viewCentre());

    /// <summary>
    /// The common exit of the command buttons. Without a match it drops the command silently, with
    /// no toast. A null message falls back to the action's name, as in "Developer: AddGold".
    /// </summary>
    private void Issue(DebugCommand command, string? done)
    {
        GameSimulation? sim = simulation();
        if (sim == null)
            return;
        // Set here for all commands, so callers need not fill in the issuing player.
        command.PlayerId = me;
        sim.Issue(command, 0);
        toast(done ?? string.Format(Inv, "Developer: {0}", command.Action));
        Refresh();
    }

    private void NextCreature()
    {
        creature++;
        Refresh();
    }

    private void NextDesign()
    {
        tank++;
        Refresh();
    }

    /// <summary>
    /// Spawns the creature the caption names. The empty-list check must come before the modulo,
    /// which would otherwise divide by zero.
    /// </summary>
    private void SpawnCreature()
    {
        GameSimulation? sim = simulation();
        if (sim == null || sim.Data.Creatures.All.Count == 0)
            return;
        CreatureDef def = sim.Data.Creatures.All[creature % sim.Data.Creatures.All.Count];
        Issue(new DebugCommand { Action = DebugAction.SpawnCreature, CreatureId = def.Id, At = Centre() },
            def.Name + " spawned at the view centre");
    }

    /// <summary>
    /// Spawns the picked design for this player or for a rival; both cases share the design
    /// counter, so one caption serves both buttons.
    /// </summary>
    private void SpawnUnit(bool enemy)
    {
        GameSimulation? sim = simulation();
        if (sim == null)
            return;
        List<UnitTemplateDef> designs = Designs(sim.Data);
        if (designs.Count == 0)
            return;
        UnitTemplateDef design = designs[tank % designs.Count];
        int owner = me;
        if (enemy)
        {
            // This command is never issued; it only carries the player from whom the search for
            // another one starts. A negative result means that nobody was found, and the spawn is
            // given up with a toast.
            owner = new DebugCommand { PlayerId = me }.FirstOtherInGame(sim);
            if (owner < 0)
            {
                toast("No rival to give it to");
                return;
            }
        }

        // The toast counts players from 1, so owner index 1 reads as player 2.
        string done = enemy
            ? string.Format(Inv, "Enemy {0} (player {1}) at the view centre", design.Name, owner + 1)
            : "Your " + design.Name + " at the view centre";
        Issue(new DebugCommand { Action = DebugAction.SpawnUnit, TemplateId = design.Id, Owner = owner, At = Centre() }, done);
    }

    // The value sent is the opposite of what the player sees now, so two presses before the game resumes send the
    // same value twice.
    private void Reveal()
    {
        GameSimulation? sim = simulation();
        if (sim == null)
            return;
        bool on = sim.Players[me].SeesAll;
        // The message describes the state being asked for: if the player sees everything now, On
        // is sent as false and the toast says "Fog back".
        Issue(new DebugCommand { Action = DebugAction.RevealMap, On = !on }, on ? "Fog back" : "Whole map revealed");
    }

    /// <summary>
    /// Rewrites the captions and the info text from the current state. Without a match the old
    /// texts stay as they are.
    /// </summary>
    private void Refresh()
    {
        GameSimulation? sim = simulation();
        if (sim == null)
            return;
        notepadCaption.Text = "Notepad: <b>" + (notepad.IsOn ? "On" : "Off")
            + "</b>  <size=17><color=#9fb3c8>a text box opposite the minimap that keeps your notes (Ctrl+N)</color></size>";
        IReadOnlyList<CreatureDef> creatures = sim.Data.Creatures.All;
        // An empty list leaves the caption untouched and avoids a modulo by zero; the designs
        // below are guarded in the same way.
        if (creatures.Count > 0)
            creatureCaption.Text = "Creature: <b>" + creatures[creature % creatures.Count].Name + "</b> ▸";
        revealCaption.Text = "Reveal map: <b>" + (sim.Players[me].SeesAll ? "On" : "Off") + "</b>";
        List<UnitTemplateDef> designs = Designs(sim.Data);
        if (designs.Count > 0)
            designCaption.Text = "Unit: <b>" + designs[tank % designs.Count].Name + "</b> ▸";
        info.Text = InfoFor(sim, me);
    }

    /// <summary>The info text: the tick, the entities, the creatures and every rival's state.</summary>
    public static string InfoFor(GameSimulation sim, int me)
    {
        ArgumentNullException.ThrowIfNull(sim);
        var all = sim.Entities.All;
        int creatures = 0;
        for (int i = 0; i < all.Count; i++)
        {
            // The nested pattern also fails when Wild itself is null, so ordinary units are passed
            // over without a separate check.
            if (all[i] is Unit { IsDestroyed: false, Wild.Creature: not null })
                creatures++;
        }

        var text = new StringBuilder();
        // Ten ticks make a second, and the integer division drops the rest: tick 1234 shows as 123
        // s.
        text.AppendFormat(Inv, "Tick {0} ({1} s) · {2} entities · ", sim.CurrentTick, sim.CurrentTick / 10, sim.Entities.Count)
            .AppendFormat(Inv, "creatures {0}", creatures)
            .Append(sim.Players[me].UsedDebug ? " · <color=#ffd966>debug used this match</color>\n" : "\n");
        foreach (OpponentAi ai in sim.Ai.Players)
        {
            text.AppendFormat(Inv, "<b>AI {0}</b> ({1}, {2}): ", ai.Player, ai.Difficulty, AiPersonalities.Name(ai.Personality));
            PlayerState player = sim.Players[ai.Player];
            if (player.IsInGame)
            {
                // Counted anew for each rival still in the game with a full pass over the
                // entities, so the cost grows with rivals times entities.
                int armed = 0;
                for (int i = 0; i < all.Count; i++)
                {
                    if (all[i] is Unit { IsDestroyed: false, IsArmed: true } u && u.Owner == ai.Player)
                        armed++;
                }

                text.AppendFormat(Inv, "{0} armed · {1} mineral · {2} gold · {3} · {4} retreats", armed, player.Mineral, player.Gold,
                    ai.Attacking ? "attacking" : "at home", ai.Retreats);
            }
            else
            {
                text.Append("out");
            }

            // Stands outside the branch above, so a rival that is out still shows its last status,
            // on an indented line of its own.
            if (!string.IsNullOrEmpty(ai.Status))
                text.Append("\n   <color=#9fb3c8>").Append(ai.Status).Append("</color>");
            text.Append('\n');
        }

        return text.ToString();
    }
}
