using System.Globalization;
using System.Text;
using Rts.Simulation;
using Rts.Simulation.Commands;
using Rts.Simulation.Economy;

namespace Rts.Presentation.UI;

/// <summary>
/// The command card's model: the buttons of the current selection, the title line written beside them, and the
/// card state that survives rebuilds (page, tabs, item picker, the armed leave). The HUD lays the buttons out.
/// </summary>
public sealed partial class CommandCard
{
    private readonly Func<GameSimulation?> simulation;
    private readonly Action<SimCommand> issue;
    private readonly Action<string> toast;

    /// <summary>A card for the local player of the simulation the getter returns; commands go through issue.</summary>
    public CommandCard(Func<GameSimulation?> simulation, int me, SelectionController selection, Action<SimCommand>? issue = null,
        Action<string>? toast = null, Func<double>? clock = null)
    {
        this.simulation = simulation ?? throw new ArgumentNullException(nameof(simulation));
        Me = me;
        Selection = selection ?? throw new ArgumentNullException(nameof(selection));
        this.issue = issue ?? (c => simulation()?.Issue(c, 0));
        this.toast = toast ?? (_ => { });
        Clock = clock ?? (static () => Platform.Core.Time.RealElapsed);
    }

    /// <summary>The local player's id.</summary>
    public int Me { get; }

    /// <summary>The selection the card shows.</summary>
    public SelectionController Selection { get; }

    /// <summary>Real time in seconds (runs while the game is paused).</summary>
    public Func<double> Clock { get; }

    /// <summary>The running simulation, or none.</summary>
    public GameSimulation? Sim => simulation();

    /// <summary>The buttons of the current card, in the order added.</summary>
    public List<GameHud.CardButton> Buttons { get; } = new();

    /// <summary>The title line: the selection's name and its hints.</summary>
    public StringBuilder Title { get; } = new();

    /// <summary>Id of the unit whose item picker is open; 0 = none.</summary>
    public int ItemPicking { get; set; }

    /// <summary>The page shown, 0-based.</summary>
    public int Page { get; set; }

    /// <summary>End of the armed window of the two-tap leave, in real seconds.</summary>
    public double LeaveArmedUntil { get; set; }

    /// <summary>Adds a button with an icon looked up by name.</summary>
    public void AddButton(string text, Action? onClick, bool interactable, string? icon, bool pinned = false) =>
        Buttons.Add(new GameHud.CardButton(text, onClick, interactable, icon == null ? null : HudIcons.Get(icon), pinned));

    /// <summary>Issues a command of the local player at the start of the next tick.</summary>
    public void Issue(SimCommand command)
    {
        ArgumentNullException.ThrowIfNull(command);
        command.PlayerId = Me;
        issue(command);
    }

    /// <summary>Shows a line in the HUD's toast box.</summary>
    public void Toast(string message) => toast(message);

    private static string F(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    /// <summary>Whole seconds left of a countdown, rounded up.</summary>
    private static int SecondsLeft(int ticks) => (ticks + 9) / 10;
}
