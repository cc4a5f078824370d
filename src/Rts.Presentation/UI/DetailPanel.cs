using System.Globalization;
using System.Numerics;
using System.Text;
using MobileKit.UI;
using Platform.Core;
using Platform.Mathx;
using Platform.UI;
using Rts.Simulation;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;

namespace Rts.Presentation.UI;

/// <summary>The in-match information box for the selection: an enemy, a rock, a structure, one own unit or a group.</summary>
public sealed partial class DetailPanel
{
    /// <summary>Panel width, canvas units.</summary>
    public const float Width = 480f;

    /// <summary>Panel height, canvas units.</summary>
    public const float Height = 380f;

    /// <summary>Height of the title and health bar strip.</summary>
    public const float TopBarHeight = 64f;

    /// <summary>Real seconds between text rebuilds.</summary>
    public const float RefreshSeconds = 0.2f;

    /// <summary>Height of the energy block at the bottom.</summary>
    public const float EnergyHeight = 56f;

    /// <summary>Gap under the energy block: the skin's frame covers the panel's lowest units.</summary>
    public const float EnergyBottom = 18f;

    /// <summary>Size of the deconstruct button.</summary>
    public const float ButtonSize = 52f;

    /// <summary>Font size of the title.</summary>
    public const int TitleFontSize = 28;

    /// <summary>Smallest font size a long title shrinks to so it keeps to one line.</summary>
    public const int TitleMinFontSize = 18;

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    private readonly Image panel;
    private readonly Label title;
    private readonly RectTransform healthFill;
    private readonly Image healthImage;
    private readonly Label healthText;
    private readonly Label body;
    private readonly Label energy;
    private readonly StringBuilder sb = new();
    private readonly StringBuilder energySb = new();
    private readonly List<Unit> units = new();
    private readonly Func<double> realTime;
    private double nextRefresh;

    /// <summary>The interface factory the panel is built with.</summary>
    private UiFactory Ui { get; }

    /// <summary>Builds the hidden panel under the HUD's root; <paramref name="realTime"/> defaults to the engine's unscaled clock.</summary>
    public DetailPanel(UiFactory ui, RectTransform parent, Func<double>? realTime = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        Ui = ui ?? throw new ArgumentNullException(nameof(ui));
        this.realTime = realTime ?? (() => Time.RealElapsed);
        panel = Ui.PopupPanel("Details", parent, Ui.Panel);
        RectTransform root = panel.RectTransform;
        var topLeft = new Vector2(0f, 1f);

        title = Ui.Label("Title", root, string.Empty, TitleFontSize, TextAnchor.MiddleLeft);
        UiFactory.Place(title.RectTransform, topLeft, new Vector2(16f, -10f), new Vector2(388f, 44f));
        // A wrapped second line would spill out over the panel's top edge: what is still too long is cut instead.
        title.VerticalOverflow = VerticalWrapMode.Truncate;

        healthFill = Ui.ProgressBar("Health", root, 1f, new Color(0.3f, 0.85f, 0.35f, 1f));
        healthImage = healthFill.SceneObject.GetComponent<Image>()!;
        UiFactory.Place(healthFill.ParentRect!, topLeft, new Vector2(16f, -60f), new Vector2(448f, 14f));

        healthText = Ui.Label("Health Text", root, string.Empty, 20, TextAnchor.MiddleLeft, Ui.TextDim);
        UiFactory.Place(healthText.RectTransform, topLeft, new Vector2(16f, -78f), new Vector2(448f, 28f));

        body = Ui.Label("Body", root, string.Empty, 21, TextAnchor.UpperLeft);
        body.VerticalOverflow = VerticalWrapMode.Truncate;
        body.RectTransform.AnchorMin = Vector2.Zero;
        body.RectTransform.AnchorMax = Vector2.One;
        SetBodyBottom(12f);

        energy = Ui.Label("Energy", root, string.Empty, 21, TextAnchor.LowerLeft);
        UiFactory.Place(energy.RectTransform, Vector2.Zero, new Vector2(16f, EnergyBottom), new Vector2(448f, EnergyHeight));

        // The panel only informs: nothing in it may swallow a tap meant for the map.
        var graphics = new List<Graphic>();
        panel.SceneObject.GetComponentsInChildren(graphics, includeInactive: true);
        foreach (Graphic g in graphics)
            g.RaycastTarget = false;

        (deconstruct, deconstructBack, deconstructIcon) = BuildDeconstructButton(root);
        deconstruct.SceneObject.SetActive(false);
        panel.SceneObject.SetActive(false);
    }

    /// <summary>Whether the panel is visible.</summary>
    public bool IsShown => panel.SceneObject.ActiveSelf;

    internal Image Root => panel;

    internal string TitleText => title.Text;

    internal Label TitleLabel => title;

    internal string HealthLine => healthText.Text;

    internal float HealthFraction => healthFill.AnchorMax.X;

    internal Color HealthColor => healthImage.Color;

    internal string BodyText => body.Text;

    internal string EnergyText => energy.Text;

    internal float BodyBottomInset => body.RectTransform.OffsetMin.Y;

    /// <summary>Docks the panel below the top bar on the right or the left side.</summary>
    public void SetSide(bool right)
    {
        var corner = new Vector2(right ? 1f : 0f, 1f);
        UiFactory.Place(panel.RectTransform, corner, new Vector2(right ? -12f : 12f, -76f), new Vector2(Width, Height));
    }

    /// <summary>Shows, hides and, at most every <see cref="RefreshSeconds"/> of real time, rewrites the panel.</summary>
    public void Refresh(GameSimulation? sim, ISelection? selection, bool allowed)
    {
        Structure? structure = null;
        Scenery? rock = null;
        Unit? enemy = null;
        if (sim != null && selection != null)
        {
            structure = Resolve<Structure>(sim, selection.SelectedStructure);
            rock = Resolve<Scenery>(sim, selection.SelectedRock);
            enemy = Resolve<Unit>(sim, selection.SelectedEnemy);
        }

        bool show = allowed && sim != null && selection != null
            && (structure != null || rock != null || enemy != null || selection.Selected.Count > 0);
        if (show != IsShown)
        {
            panel.SceneObject.SetActive(show);
            nextRefresh = 0;
        }

        if (!show)
            return;
        double now = realTime();
        if (now < nextRefresh)
            return;
        nextRefresh = now + RefreshSeconds;

        units.Clear();
        selection!.CollectSelectedUnits(units);
        UpdateDeconstruct(sim!, rock != null ? null : structure, selection.LocalPlayer);
        energySb.Clear();
        if (enemy != null)
        {
            ShowEnemy(enemy);
        }
        else if (rock != null)
        {
            ShowRock(sim!, rock, selection.LocalPlayer);
        }
        else if (structure != null)
        {
            ShowStructure(sim!, structure);
        }
        else if (units.Count == 1)
        {
            ShowUnit(sim!, units[0]);
        }
        else if (units.Count >= 2)
        {
            ShowGroup(sim!, units);
        }
        else
        {
            panel.SceneObject.SetActive(false);
            return;
        }

        FitTitle();
        if (energySb.Length > 0 && energySb[^1] == '\n')
            energySb.Length--;
        energy.Text = energySb.ToString();
        // The energy block grows upward with its lines (a plant's wrapped pump line), so none is cut at the bottom.
        float energyHeight = energySb.Length > 0 ? MathF.Max(EnergyHeight, MathF.Ceiling(energy.PreferredHeight)) : EnergyHeight;
        energy.RectTransform.SizeDelta = new Vector2(energy.RectTransform.SizeDelta.X, energyHeight);
        SetBodyBottom(energySb.Length > 0 ? EnergyBottom + energyHeight + 2f : 12f);
    }

    /// <summary>The height the energy block takes at the panel's bottom.</summary>
    internal float EnergyBlockHeight => energy.RectTransform.Rect.Size.Y;

    /// <summary>Whether every line of the energy block shows.</summary>
    internal bool EnergyFits => energy.PreferredHeight <= energy.RectTransform.Rect.Size.Y + 0.5f;

    // Long names (a design named after all its parts) shrink until they fit the title's one line.
    private void FitTitle()
    {
        float room = title.RectTransform.Rect.Size.X;
        title.FontSize = TitleFontSize;
        while (title.FontSize > TitleMinFontSize && title.PreferredWidth > room)
            title.FontSize--;
    }

    /// <summary>The name the owner's design library gives a design, else the design's own name.</summary>
    public static string DesignName(GameSimulation sim, int owner, UnitTemplateDef design)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(design);
        if (owner >= 0 && owner < sim.Players.Count)
        {
            DesignEntry? entry = sim.Players[owner].Designs.Find(design);
            if (entry?.Name != null)
                return entry.Name;
        }

        return design.Name;
    }

    /// <summary>A vein's quality and what it means for a mine on it, coloured by how good it is.</summary>
    public static string QualityLine(Scenery vein)
    {
        ArgumentNullException.ThrowIfNull(vein);
        int q = vein.QualityPercent;
        string colour = q < 80 ? "#ff8a70" : q < 100 ? "#e6c65a" : "#8fe38f";
        return string.Format(Inv,
            "<color={0}>Quality {1}%</color><size=18><color=#9fb3c8>: a mine here digs at {2}% speed</color></size>",
            colour, q, q);
    }

    private static T? Resolve<T>(GameSimulation sim, int id) where T : Entity =>
        id != 0 && sim.Entities.TryGet(id, out Entity? e) && e is T typed && !e.IsDestroyed ? typed : null;

    private static string Tiles(int subunits) => (subunits / 256.0).ToString("0.#", Inv);

    private static string ResourceName(ResourceType type) => type.ToString().ToLowerInvariant();

    private static int WholeSeconds(int ticks) => (ticks + 9) / 10;

    private void SetBodyBottom(float bottom)
    {
        body.RectTransform.OffsetMin = new Vector2(16f, bottom);
        body.RectTransform.OffsetMax = new Vector2(-16f, -112f);
    }

    private void SetHealth(int hp, int max)
    {
        float fraction = max <= 0 ? 1f : Math.Clamp((float)hp / max, 0f, 1f);
        healthFill.AnchorMax = new Vector2(fraction, 1f);
        healthImage.Color = fraction > 0.6f ? new Color(0.3f, 0.85f, 0.35f, 1f)
            : fraction > 0.3f ? new Color(0.95f, 0.75f, 0.2f, 1f)
            : new Color(0.95f, 0.3f, 0.25f, 1f);
        healthText.Text = string.Format(Inv, "Health {0} / {1}", hp, max);
    }
}
