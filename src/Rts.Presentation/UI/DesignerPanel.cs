using System.Globalization;
using System.Numerics;
using MobileKit.UI;
using Platform.Core;
using Platform.Mathx;
using Platform.UI;
using Rts.Simulation;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using SimCore.Data;

namespace Rts.Presentation.UI;

/// <summary>The in-match vehicle designer: the player's saved designs as a tree and the editor that assembles them.</summary>
/// <remarks>It never changes the match itself: every change goes out as a command of the local player for the next tick.</remarks>
public sealed partial class DesignerPanel
{
    /// <summary>Width of the tree column.</summary>
    public const float TreeWidth = 380f;

    /// <summary>Width of the editor part.</summary>
    public const float EditorWidth = 820f;

    /// <summary>Panel height.</summary>
    public const float Height = 870f;

    /// <summary>Real seconds within which a second tap on Remove removes.</summary>
    public const float RemoveConfirmSeconds = 3f;

    /// <summary>The tree's categories in display order.</summary>
    public static readonly IReadOnlyList<DesignRole> Categories =
        [DesignRole.Builder, DesignRole.ShortRange, DesignRole.MediumRange, DesignRole.LongRange, DesignRole.AnyRange];

    /// <summary>The range row's choices in cycling order; the first, without a value, is automatic.</summary>
    public static readonly IReadOnlyList<DesignRole?> Ranges =
        [null, DesignRole.ShortRange, DesignRole.MediumRange, DesignRole.LongRange, DesignRole.AnyRange];

    /// <summary>Colour of the selected tree row.</summary>
    public static readonly Color Selected = new(0.22f, 0.42f, 0.66f, 1f);

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    private readonly Image panel;
    private readonly RectTransform editor;
    private readonly RectTransform tree;
    private readonly Func<GameSimulation?> simulation;
    private readonly int me;
    private readonly DetailPanel.ISelection selection;
    private readonly IPreview? preview;
    private readonly Action<string> toast;
    private readonly Func<double> realTime;
    private readonly HashSet<DesignRole> folded = new();
    private readonly Definition?[] turrets = new Definition?[2];
    private readonly AmmoDef?[] ammo = new AmmoDef?[2];

    private HullDef? hull;
    private PlatingDef? plating;
    private DrivetrainDef? drive;
    private DesignRole? range;
    private string? customName;
    private InputField? nameInput;
    private bool rebuildWaiting;
    private int selectedId;
    private bool selectNewest;
    private Draft draft;
    private string? pendingName;
    private UnitTemplateDef? lastEdit;
    private UnitTemplateDef? editorDesign;
    private int removeArmedId;
    private double removeArmedUntil;

    /// <summary>The interface factory the panel is built with.</summary>
    private UiFactory Ui { get; }

    /// <summary>
    /// Builds the hidden panel under <paramref name="parent"/>. The toast callback shows a line to the player;
    /// <paramref name="realTime"/> defaults to the engine's unscaled clock.
    /// </summary>
    public DesignerPanel(UiFactory ui, RectTransform parent, Func<GameSimulation?> simulation, int player, DetailPanel.ISelection selection,
        IPreview? preview, Action<string> toast, Func<double>? realTime = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        Ui = ui ?? throw new ArgumentNullException(nameof(ui));
        this.simulation = simulation ?? throw new ArgumentNullException(nameof(simulation));
        this.selection = selection ?? throw new ArgumentNullException(nameof(selection));
        this.toast = toast ?? throw new ArgumentNullException(nameof(toast));
        this.preview = preview;
        this.realTime = realTime ?? (() => Time.RealElapsed);
        me = player;

        panel = Ui.PopupPanel("Designer", parent, new Color(0.08f, 0.1f, 0.13f, 1f)); // opaque: the card it covers must not show through
        RectTransform root = panel.RectTransform;
        Label titleLabel = Ui.Label("Designs Title", root, "<b>Designs</b>", 30, TextAnchor.MiddleCenter);
        UiFactory.Place(titleLabel.RectTransform, new Vector2(0f, 1f), new Vector2(10f, -16f), new Vector2(360f, 52f));

        Image designs = UiFactory.PanelImage("Designs", root, new Color(0f, 0f, 0f, 0.2f));
        RectTransform area = designs.RectTransform;
        area.AnchorMin = Vector2.Zero;
        area.AnchorMax = new Vector2(0f, 1f);
        area.Pivot = new Vector2(0f, 0.5f);
        area.OffsetMin = new Vector2(10f, 12f);
        area.OffsetMax = new Vector2(374f, -76f);
        tree = UiFactory.ScrollList(area, 4f);

        editor = UiFactory.Rect("Editor", root);
        editor.AnchorMin = Vector2.Zero;
        editor.AnchorMax = Vector2.One;
        editor.OffsetMin = new Vector2(TreeWidth, 0f);
        editor.OffsetMax = Vector2.Zero;
        SetSide(true);
        panel.SceneObject.SetActive(false);
    }

    /// <summary>Panel width: the tree and the editor.</summary>
    public float Width => TreeWidth + EditorWidth;

    /// <summary>Whether the panel is shown.</summary>
    public bool IsOpen => panel.SceneObject.ActiveSelf;

    internal Image Root => panel;

    internal RectTransform Tree => tree;

    internal RectTransform Editor => editor;

    internal InputField? NameInput => nameInput;

    internal int SelectedId => selectedId;

    internal Draft CurrentDraft => draft;

    internal UnitTemplateDef? EditorDesign => editorDesign;

    /// <summary>The match's simulation, asked anew at each use.</summary>
    private GameSimulation? Sim => simulation();

    /// <summary>Docks the panel at the right or the left edge.</summary>
    public void SetSide(bool right)
    {
        UiFactory.Place(panel.RectTransform, new Vector2(right ? 1f : 0f, 0.5f), new Vector2(right ? -12f : 12f, -26f),
            new Vector2(Width, Height));
    }

    /// <summary>Shows the panel and fills it.</summary>
    public void Open()
    {
        if (!IsOpen)
            Ui.Sounds.Play(UiSound.Open);
        panel.SceneObject.SetActive(true);
        Rebuild();
    }

    /// <summary>Hides the panel; the draft stays for the next opening.</summary>
    public void Close()
    {
        if (IsOpen)
            Ui.Sounds.Play(UiSound.Close);
        panel.SceneObject.SetActive(false);
    }

    /// <summary>Runs a rebuild that waited for the player to finish typing a name.</summary>
    public void Refresh()
    {
        if (rebuildWaiting && IsOpen && (nameInput == null || nameInput.SceneObject.IsDestroyed || !nameInput.IsFocused))
            Rebuild();
    }

    /// <summary>Rebuilds tree and editor for the selected factory, or closes the panel when there is none.</summary>
    public void Rebuild()
    {
        if (nameInput != null && !nameInput.SceneObject.IsDestroyed && nameInput.IsFocused)
        {
            rebuildWaiting = true;
            return;
        }

        rebuildWaiting = false;
        UiFactory.Clear(tree.Transform);
        UiFactory.Clear(editor.Transform);
        nameInput = null;
        GameSimulation? sim = Sim;
        if (sim == null || !sim.Entities.TryGet(selection.SelectedStructure, out Entity? e) || e is not Structure factory
            || factory.IsDestroyed || factory.Production == null)
        {
            Close();
            return;
        }

        PlayerState player = sim.Players[me];
        DesignLibrary library = player.Designs;
        if (selectNewest && library.Entries.Count > 0)
        {
            Load(library.Entries[^1]);
            selectNewest = false;
        }

        if (library.Get(selectedId) == null)
        {
            selectedId = 0;
            if (hull == null && library.Entries.Count > 0)
                Load(library.Entries.FirstOrDefault(x => player.IsDesignAvailable(x.Design)) ?? library.Entries[0]);
        }

        BuildEditor(sim, player, library, factory);
        BuildTree(sim, player, library);
    }

    /// <summary>Puts a saved design's parts, range and name into the editor and selects it.</summary>
    internal void Load(DesignEntry entry)
    {
        selectedId = entry.Id;
        UnitTemplateDef design = entry.Design;
        hull = design.HullRef?.BaseHull ?? design.HullRef;
        plating = design.HullRef?.Plating;
        drive = design.DrivetrainRef;
        range = entry.RangeSetting;
        customName = null;
        pendingName = null;
        draft = Draft.None;
        lastEdit = design;
        Array.Clear(turrets);
        Array.Clear(ammo);
        foreach (TurretSlot slot in design.Turrets)
        {
            if (slot.Tool != null && slot.FirstMount < turrets.Length)
                turrets[slot.FirstMount] = slot.Tool;
        }

        foreach (TurretSlot slot in design.Turrets)
        {
            if (slot.Weapon != null && slot.FirstMount < turrets.Length)
            {
                turrets[slot.FirstMount] = slot.Weapon.BaseWeapon ?? slot.Weapon;
                ammo[slot.FirstMount] = slot.Weapon.Ammo;
            }
        }
    }

    /// <summary>True when the editor shows this saved entry as it is being edited.</summary>
    internal bool Editing(DesignEntry entry) => draft == Draft.None && entry.Id == selectedId && editorDesign != null;

    /// <summary>The entry's name, or the name just sent by a rename for the selected entry.</summary>
    internal string NameShown(DesignEntry entry)
    {
        if (entry.Id == selectedId && pendingName != null)
            return entry.Version >= 2 ? string.Format(Inv, "{0} Mk {1}", pendingName, entry.Version) : pendingName;
        return entry.Name;
    }

    /// <summary>The category the tree files an entry under: the entry being edited goes by its current parts and range.</summary>
    internal DesignRole RoleShown(DesignEntry entry)
    {
        if (draft == Draft.None && entry.Id == selectedId && editorDesign != null)
        {
            if (editorDesign.IsToolUnit)
                return DesignRole.Builder;
            return range ?? DesignRoles.Of(editorDesign);
        }

        return entry.Role;
    }
}
