/*
 * Shows the research topics of one category as a scrolling list and keeps it in step with the
 * running simulation. Refresh drives it all: it resolves the lab the panel is open for, collects
 * the player's labs, and condenses what the rows depend on into a signature string. Only a changed
 * signature rebuilds the tabs and rows, while the progress bars move on each refresh. The lab list
 * is shared state, so FindLabs has to run before the signature, the rebuild and the progress
 * update read it. Buttons do not alter research themselves: they issue commands to the simulation
 * and clear the stored signature, so the next refresh builds fresh rows.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using MobileKit.UI;
using Platform.Mathx;
using Platform.UI;
using Rts.Simulation;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;

namespace Rts.Presentation.UI;

/// <summary>The in-match list of research topics, by tab, from which the player starts and cancels research in the labs.</summary>
public sealed partial class ResearchPanel
{
    /// <summary>Panel width, canvas units.</summary>
    public const float Width = 760f;

    /// <summary>Height of one topic row.</summary>
    public const float RowHeight = 112f;

    /// <summary>Height of the header strip.</summary>
    public const float TopBarHeight = 64f;

    /// <summary>Height of the tab row.</summary>
    public const float TabHeight = 58f;

    /// <summary>Mineral steps the rows follow: the cost colours change only when the mineral crosses one.</summary>
    private const int MineralStep = 25;

    /// <summary>The tabs, in order: the tech shop's categories.</summary>
    public static IReadOnlyList<TechCategory> Categories => TechShop.Categories;

    /// <summary>
    /// Numbers in captions and in the signature are formatted the same way whatever the device's
    /// language is.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    private static readonly Color DoneColor = new(0.55f, 0.9f, 0.55f, 1f);

    private readonly Image root;
    private readonly Label header;
    private readonly RectTransform tabBar;
    private readonly RectTransform list;
    private readonly Func<GameSimulation?> sim;
    private readonly int me;
    /// <summary>
    /// The player's finished labs in the order of the simulation's entities, refilled by FindLabs
    /// on each refresh. The order matters: the first idle lab takes new research.
    /// </summary>
    private readonly List<Structure> labs = new();
    /// <summary>
    /// The bar and status label of each row under research. They belong to the rows in the list, so
    /// both must be cleared together.
    /// </summary>
    private readonly List<(ResearchDef Topic, RectTransform Fill, Label Status)> progressRows = new();
    private readonly StringBuilder signature = new();
    /// <summary>
    /// The signature the current rows were built from. Null never equals a new signature, so
    /// setting it to null forces a rebuild on the next refresh.
    /// </summary>
    private string? lastSignature;
    private TechCategory tab = TechCategory.Weapons;
    private bool dockedRight = true;
    /// <summary>
    /// Extra space below the panel, never negative. It is kept in a field so that SetSide can apply
    /// it again when the docking side changes.
    /// </summary>
    private float clearBelow;

    /// <summary>The interface factory the panel is built with.</summary>
    private UiFactory Ui { get; }

    /// <summary>Builds the closed panel under the HUD's root for the simulation the getter gives and the local player.</summary>
    public ResearchPanel(UiFactory ui, RectTransform parent, Func<GameSimulation?> simulation, int player)
    {
        ArgumentNullException.ThrowIfNull(parent);
        Ui = ui ?? throw new ArgumentNullException(nameof(ui));
        sim = simulation ?? throw new ArgumentNullException(nameof(simulation));
        me = player;

        root = Ui.PopupPanel("Research", parent, Ui.Panel);
        // Gives the panel its anchors before the children are added; no bottom clearance is set
        // yet, so the lower margin is 12.
        SetSide(true);
        RectTransform rt = root.RectTransform;

        header = Ui.Label("Header", rt, string.Empty, 28, TextAnchor.MiddleLeft);
        header.RectTransform.AnchorMin = new Vector2(0f, 1f);
        header.RectTransform.AnchorMax = new Vector2(1f, 1f);
        header.RectTransform.OffsetMin = new Vector2(20f, -70f);
        // The right inset of 100 leaves room for the close button, which is 72 wide and sits 10
        // from the edge.
        header.RectTransform.OffsetMax = new Vector2(-100f, -8f);

        Button close = Ui.IconButton("Close", rt, string.Empty, HudIcons.Get(IconNames.Cancel), CloseByPlayer, 24, true, UiFactory.IconLayout.Above);
        // Close plays its own sound, so the button stays silent; otherwise one press would sound
        // twice.
        Ui.WithSound(close, UiSound.None);
        UiFactory.Place(close.SceneObject.GetComponent<RectTransform>()!, Vector2.One, new Vector2(-10f, -10f), new Vector2(72f, 56f));

        tabBar = UiFactory.Rect("Tabs", rt);
        tabBar.AnchorMin = new Vector2(0f, 1f);
        tabBar.AnchorMax = new Vector2(1f, 1f);
        // From 136 to 78 below the top makes the row 58 high, equal to TabHeight. The list's top
        // at 142 leaves a gap of 6 under it, so these offsets have to change together.
        tabBar.OffsetMin = new Vector2(12f, -136f);
        tabBar.OffsetMax = new Vector2(-12f, -78f);
        var row = tabBar.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 6f;
        row.ChildControlWidth = true;
        row.ChildControlHeight = true;
        row.ChildForceExpandWidth = true;
        row.ChildForceExpandHeight = true;

        Image area = UiFactory.PanelImage("List", rt, new Color(0f, 0f, 0f, 0.15f));
        area.RectTransform.AnchorMin = Vector2.Zero;
        area.RectTransform.AnchorMax = Vector2.One;
        area.RectTransform.OffsetMin = new Vector2(12f, 12f);
        area.RectTransform.OffsetMax = new Vector2(-12f, -142f);
        list = UiFactory.ScrollList(area.RectTransform, 8f);

        // The panel starts inactive, so Refresh returns at once and no rows are built until Open
        // is called.
        root.SceneObject.SetActive(false);
    }

    /// <summary>Raised when the player closes the panel.</summary>
    public event Action? ClosedByPlayer;

    /// <summary>Whether the panel is visible.</summary>
    public bool IsOpen => root.SceneObject.ActiveSelf;

    /// <summary>The lab the panel is open for; 0 means all the player's labs.</summary>
    public int LabId { get; private set; }

    internal Image Root => root;

    internal string HeaderText => header.Text;

    internal RectTransform TabBar => tabBar;

    internal RectTransform List => list;

    internal TechCategory Tab => tab;

    /// <summary>Docks the panel at the right or the left edge, below the top bar.</summary>
    public void SetSide(bool right)
    {
        dockedRight = right;
        RectTransform rt = root.RectTransform;
        // Both anchors and the pivot sit on the docked edge, so the width comes from the offsets
        // alone while the height stretches with the parent.
        float x = right ? 1f : 0f;
        float bottom = 12f + clearBelow;
        rt.AnchorMin = new Vector2(x, 0f);
        rt.AnchorMax = new Vector2(x, 1f);
        rt.Pivot = new Vector2(x, 0.5f);
        // The offsets 772 and 12 leave a width of 760, the same as Width, with a margin of 12 at
        // the edge. The top offset of 76 is TopBarHeight plus 12. A change to either constant
        // needs these numbers changed too.
        rt.OffsetMin = right ? new Vector2(-772f, bottom) : new Vector2(12f, bottom);
        rt.OffsetMax = right ? new Vector2(-12f, -76f) : new Vector2(772f, -76f);
    }

    /// <summary>
    /// Raises the panel's lower edge this far above its usual bottom margin, clear of the command card's buttons in the
    /// same corner, so a card button such as "Hide research" is never covered by the list.
    /// </summary>
    public void KeepClearBelow(float height)
    {
        // A negative height counts as zero, so the panel never reaches below its usual margin.
        height = Math.Max(0f, height);
        // An unchanged height returns early, so repeated calls do not set the layout again.
        if (height == clearBelow)
            return;
        clearBelow = height;
        SetSide(dockedRight);
    }

    /// <summary>Opens the panel for one lab, or for all the player's labs with 0, and fills it at once.</summary>
    public void Open(int labId)
    {
        // Forces a rebuild even when the same lab is opened again with nothing changed.
        lastSignature = null;
        LabId = labId;
        // The sound plays only when the panel was closed; switching an open panel to another lab
        // is silent.
        if (!IsOpen)
            Ui.Sounds.Play(UiSound.Open);
        // The panel must be active before Refresh, which does nothing while it is closed.
        root.SceneObject.SetActive(true);
        Refresh();
    }

    /// <summary>Hides the panel and forgets its lab.</summary>
    public void Close()
    {
        if (IsOpen)
            Ui.Sounds.Play(UiSound.Close);
        root.SceneObject.SetActive(false);
        LabId = 0;
    }

    /// <summary>Closes the panel on the player's request and says so.</summary>
    public void CloseByPlayer()
    {
        // The panel is closed before the event is raised, so a handler already sees IsOpen false
        // and LabId 0. Close on its own does not raise the event.
        Close();
        ClosedByPlayer?.Invoke();
    }

    /// <summary>Rebuilds the rows when what they show has changed, then moves the progress bars.</summary>
    public void Refresh()
    {
        if (!IsOpen)
            return;
        GameSimulation? s = sim();
        if (s == null)
            return;
        Structure? lab = null;
        if (LabId != 0)
        {
            // The lab is looked up by id on each refresh because it can be destroyed or change
            // owner while the panel is open.
            if (!s.Entities.TryGet(LabId, out Entity? e) || e is not Structure found || !IsMyLab(found))
            {
                // The lab shown is gone or no longer the player's, so the panel closes without
                // raising ClosedByPlayer, as the player did not ask for it.
                Close();
                return;
            }

            lab = found;
        }

        // This must come first: the signature, the rows and the progress update all read the list
        // it fills.
        FindLabs(s);
        string now = Signature(s, lab);
        if (now != lastSignature)
        {
            lastSignature = now;
            Rebuild(s, lab);
        }

        // Runs even without a rebuild, since progress is not part of the signature. After a
        // rebuild it also fills in the new rows' empty status labels.
        UpdateProgress(lab);
    }

    /// <summary>Where a topic stands for the player, seen from the lab shown (none: all labs).</summary>
    internal TopicState StateOf(GameSimulation s, Structure? lab, ResearchDef r)
    {
        // The order of the tests decides the result. Completed wins over everything, then the lab
        // shown, then any other place of research; only after these does it matter whether the
        // topic can be started.
        PlayerState p = s.Players[me];
        if (p.HasCompleted(r))
            return TopicState.Done;
        if (LabResearching(lab, r) != null)
            return TopicState.ResearchingHere;
        if (s.IsBeingResearched(me, r))
            return TopicState.ResearchingElsewhere;
        if (p.CanResearch(r))
            return TopicState.Available;
        // The blueprint is owned but the topic cannot be researched yet, so something else is
        // holding it back.
        if (p.HasBlueprint(r))
            return TopicState.Locked;
        // Without a blueprint, a missing prerequisite still counts as Locked; NeedsBlueprint is
        // returned only when every prerequisite is completed.
        foreach (ResearchDef before in r.RequiresRefs)
        {
            if (!p.HasCompleted(before))
                return TopicState.Locked;
        }

        return TopicState.NeedsBlueprint;
    }

    /// <summary>The seconds a topic takes in the lab shown, the first lab, or a lab as the game data defines it.</summary>
    internal int ResearchSeconds(GameSimulation s, Structure? lab, PlayerState player, ResearchDef r)
    {
        // With no lab shown, the first of the player's labs sets the speed. With no lab at all,
        // the first research lab definition in the game data does, so a time can be shown before
        // one is built.
        StructureDef? def = lab?.Def ?? (labs.Count > 0 ? labs[0].Def : null);
        if (def == null)
        {
            foreach (StructureDef d in s.Data.Structures.All)
            {
                if (d.Kind == StructureKind.ResearchLab)
                {
                    def = d;
                    break;
                }
            }
        }

        // Without a usable work rate there is no time to compute, and the row shows 0 s.
        if (def == null || def.ResearchWorkPerTick <= 0)
            return 0;
        // The lab's work per tick, raised by the player's research speed, times 10 ticks for a
        // second.
        int perSecond = PlayerUpgrades.Boost(def.ResearchWorkPerTick, player.Upgrades.ResearchSpeed) * 10;
        // The doubled work is divided by the rate and rounded up. With 1000 work and a boosted 3
        // per tick, the rate is 30 a second and 2000 / 30 = 66.7 gives 67 s. The lower bound of 1
        // prevents a division by zero.
        return (int)Math.Ceiling(2.0 * r.ResearchWork / Math.Max(1, perSecond));
    }

    /// <summary>
    /// Every lab used by the panel has passed this test, which is why the other methods can read
    /// Research without a null check.
    /// </summary>
    private bool IsMyLab(Structure s) => s.Research != null && s.IsComplete && s.Owner == me && !s.IsDestroyed;

    private void FindLabs(GameSimulation s)
    {
        labs.Clear();
        foreach (Entity e in s.Entities.All)
        {
            if (e is Structure st && IsMyLab(st))
                labs.Add(st);
        }
    }

    /// <summary>
    /// A lab that is shown is returned even when busy, and AddRow then disables the button. For all
    /// labs the first idle one is taken, or null when there is none.
    /// </summary>
    private Structure? StartLab(Structure? lab)
    {
        if (lab != null)
            return lab;
        foreach (Structure l in labs)
        {
            if (!l.Research!.IsBusy)
                return l;
        }

        return null;
    }

    /// <summary>
    /// With a lab shown, only that lab is asked, so a topic in another lab gives null here and
    /// StateOf reports it as ResearchingElsewhere.
    /// </summary>
    private Structure? LabResearching(Structure? lab, ResearchDef r)
    {
        if (lab != null)
            return lab.Research!.Topic == r ? lab : null;
        foreach (Structure l in labs)
        {
            if (l.Research!.Topic == r)
                return l;
        }

        return null;
    }

    /// <summary>
    /// Covers what decides the rows: the labs with their topic and payment, the mineral step, the
    /// tab and each topic's state. Anything new that a row shows must be added here too, or the row
    /// stays as it was until something else changes.
    /// </summary>
    private string Signature(GameSimulation s, Structure? lab)
    {
        signature.Clear();
        if (lab != null)
        {
            AppendLab(lab);
        }
        else
        {
            foreach (Structure l in labs)
                AppendLab(l);
        }

        // Integer division makes the steps: going from 100 to 124 mineral stays at step 4 and
        // rebuilds nothing, while 125 gives step 5 and does.
        signature.Append('|').Append((s.Players[me].Mineral / MineralStep).ToString(Inv)).Append('|').Append(((int)tab).ToString(Inv)).Append('|');
        // Topics of all tabs are included because the tab captions count them. Each state is a
        // single digit, so the digits need no separator; a state value of 10 or more would make
        // the string ambiguous.
        foreach (ResearchDef r in s.Data.Research.All)
            signature.Append((int)StateOf(s, lab, r));
        return signature.ToString();

        // An idle lab leaves its topic empty, so starting, ending or paying for research changes
        // the string.
        void AppendLab(Structure l) => signature.Append(l.Id.ToString(Inv)).Append(' ').Append(l.Research!.Topic?.Id ?? string.Empty)
            .Append(' ').Append(l.Research.Paid ? '1' : '0').Append(',');
    }

    private void Rebuild(GameSimulation s, Structure? lab)
    {
        UiFactory.Clear(list.Transform);
        // The old bars went with the cleared list, so their entries must go too, or UpdateProgress
        // would write to removed objects.
        progressRows.Clear();
        PlayerState p = s.Players[me];
        int done = 0, total = 0;
        // The header counts every topic in the game data, not just those of the current tab.
        foreach (ResearchDef r in s.Data.Research.All)
        {
            total++;
            if (p.HasCompleted(r))
                done++;
        }

        string where = lab != null ? lab.Def.Name
            : labs.Count == 0 ? "<color=#ff8a70>no research facility: build one to research</color>"
            : labs.Count == 1 ? "1 lab"
            : string.Format(Inv, "{0} labs", labs.Count);
        header.Text = string.Format(Inv, "<b>Research</b>  <color=#9fb3c8>{0} · {1}/{2} done</color>", where, done, total);
        BuildTabs(s, lab);

        var rows = new List<(ResearchDef Topic, TopicState State)>();
        bool waiting = false;
        foreach (ResearchDef r in s.Data.Research.All)
        {
            if (TechShop.CategoryOf(r) != tab)
                continue;
            TopicState state = StateOf(s, lab, r);
            // Topics that cannot be researched yet get no row. A locked one with its blueprint
            // owned is remembered, because it changes what an empty tab says.
            if (state is TopicState.Locked or TopicState.NeedsBlueprint)
            {
                waiting |= state == TopicState.Locked && p.HasBlueprint(r);
                continue;
            }

            rows.Add((r, state));
        }

        // OrderBy is stable: equal rank and cost keep the game data's order.
        foreach ((ResearchDef topic, TopicState state) in rows.OrderBy(x => Rank(x.State)).ThenBy(x => x.Topic.Cost))
            AddRow(s, lab, topic, state);
        if (rows.Count == 0)
            AddEmptyLine(waiting);
    }

    /// <summary>The text of a tab without a topic to show: why, and where topics come from.</summary>
    internal static string EmptyText(bool waiting) => waiting
        ? "No topic here can be researched yet: the blueprints you own need other research first."
        : "No topics here yet: topics come from blueprints, bought in the Tech shop with banked money.";

    /// <summary>
    /// The line is as high as a topic row and ignores the pointer.
    /// </summary>
    private void AddEmptyLine(bool waiting)
    {
        Label line = Ui.Label("Empty", list, EmptyText(waiting), 22, TextAnchor.MiddleCenter, Ui.TextDim);
        line.SceneObject.AddComponent<LayoutElement>().PreferredHeight = RowHeight;
        line.RaycastTarget = false;
    }

    /// <summary>
    /// The display order differs from the enum's values: running research comes first, then what
    /// can be started, then topics in other labs. Done takes the default rank of 4 and so ends up
    /// last.
    /// </summary>
    private static int Rank(TopicState state) => state switch
    {
        TopicState.ResearchingHere => 0,
        TopicState.Available => 1,
        TopicState.ResearchingElsewhere => 2,
        TopicState.NeedsBlueprint => 3,
        _ => 4,
    };

    /// <summary>
    /// Each caption shows how many topics can be started, and a dot when a topic is being
    /// researched in the lab shown or, without one, in any of the labs.
    /// </summary>
    private void BuildTabs(GameSimulation s, Structure? lab)
    {
        UiFactory.Clear(tabBar.Transform);
        var counts = new int[Categories.Count];
        var marked = new bool[Categories.Count];
        foreach (ResearchDef r in s.Data.Research.All)
        {
            int c = IndexOf(TechShop.CategoryOf(r));
            // A topic whose category has no tab is skipped; its index of -1 would fall outside the
            // arrays.
            if (c < 0)
                continue;
            TopicState state = StateOf(s, lab, r);
            if (state == TopicState.Available)
                counts[c]++;
            else if (state == TopicState.ResearchingHere)
                marked[c] = true;
        }

        for (int c = 0; c < Categories.Count; c++)
        {
            string caption = Categories[c].ToString() + (counts[c] > 0 ? string.Format(Inv, " <color=#7fd6ff>{0}</color>", counts[c]) : string.Empty)
                + (marked[c] ? " <color=#ffd966>●</color>" : string.Empty);
            // The click handler needs its own copy: the loop variable is shared by all handlers
            // and would be past the last tab by the time one is pressed.
            TechCategory chosen = Categories[c];
            Button b = Ui.TextButton(chosen.ToString(), tabBar, caption, () => SelectTab(chosen), 22);
            if (chosen == tab)
            {
                Color accent = Ui.Accent;
                b.SceneObject.GetComponent<Image>()!.Color = accent with { A = accent.A * 0.75f };
            }
        }
    }

    private static int IndexOf(TechCategory category)
    {
        for (int i = 0; i < Categories.Count; i++)
        {
            if (Categories[i] == category)
                return i;
        }

        return -1;
    }

    /// <summary>Shows another tab at once.</summary>
    internal void SelectTab(TechCategory category)
    {
        // Pressing the tab already shown also rebuilds. On a closed panel only the choice is kept,
        // and the next Open shows it.
        lastSignature = null;
        tab = category;
        Refresh();
    }

    private void AddRow(GameSimulation s, Structure? lab, ResearchDef r, TopicState state)
    {
        PlayerState p = s.Players[me];
        bool done = state == TopicState.Done;
        Image row = UiFactory.PanelImage(r.Id, list, done ? new Color(0.10f, 0.16f, 0.12f, 0.95f) : new Color(0.14f, 0.18f, 0.23f, 0.97f));
        row.SceneObject.AddComponent<LayoutElement>().PreferredHeight = RowHeight;
        RectTransform rt = row.RectTransform;

        Sprite? sprite = HudIcons.For(r);
        // Without a sprite the row has no icon, and the texts keep their place 100 from the left
        // edge.
        if (sprite != null)
        {
            RectTransform iconRect = UiFactory.Rect("Icon", rt);
            var icon = iconRect.SceneObject.AddComponent<Image>();
            icon.Sprite = sprite;
            icon.PreserveAspect = true;
            icon.RaycastTarget = false;
            icon.Color = done ? Ui.TextDim : Ui.TextColor;
            UiFactory.Place(iconRect, new Vector2(0f, 0.5f), new Vector2(18f, 0f), new Vector2(64f, 64f));
        }

        Label name = Ui.Label("Name", rt, "<b>" + r.Name + "</b>", 26, TextAnchor.MiddleLeft, done ? Ui.TextDim : Ui.TextColor);
        UiFactory.Place(name.RectTransform, new Vector2(0f, 1f), new Vector2(100f, -8f), new Vector2(390f, 38f));
        Label effect = Ui.Label("Effect", rt, TechText.Effects(r, Inv), 20, TextAnchor.UpperLeft, Ui.TextDim);
        UiFactory.Place(effect.RectTransform, Vector2.Zero, new Vector2(100f, 8f), new Vector2(400f, 58f));
        // The warning colour marks only a topic that could be started but costs more than the
        // player has. It does not disable the button.
        string costColour = state == TopicState.Available && p.Mineral < r.Cost ? "#ff8a70" : "#9fb3c8";
        Label cost = Ui.Label("Cost", rt, string.Format(Inv, "<color={0}>{1} mineral</color> · {2} s", costColour, r.Cost,
            ResearchSeconds(s, lab, p, r)), 22, TextAnchor.MiddleRight, Ui.TextDim);
        UiFactory.Place(cost.RectTransform, Vector2.One, new Vector2(-16f, -8f), new Vector2(230f, 38f));

        var lowerRight = new Vector2(1f, 0f);
        switch (state)
        {
            case TopicState.Available:
            {
                // The lab is picked when the row is built and the button keeps it. Once a lab
                // becomes busy or idle, the changed signature builds the row again with a new
                // choice.
                Structure? target = StartLab(lab);
                // "No lab" appears only when the player has none. When all labs are busy the
                // caption stays "Research" and the button is disabled.
                string caption = lab != null || labs.Count > 0 ? "Research" : "No lab";
                bool canStart = target != null && !target.Research!.IsBusy;
                Button b = Ui.IconButton("Research", rt, caption, HudIcons.Get(IconNames.Research), () =>
                {
                    if (target == null)
                        return;
                    s.Issue(new ResearchCommand { PlayerId = me, StructureId = target.Id, ResearchId = r.Id }, 0);
                    // Makes the next refresh rebuild the rows even if the signature has not
                    // changed.
                    lastSignature = null;
                }, 22, canStart, UiFactory.IconLayout.Left);
                UiFactory.Place(b.SceneObject.GetComponent<RectTransform>()!, lowerRight, new Vector2(-14f, 12f), new Vector2(200f, 52f));
                break;
            }

            case TopicState.ResearchingHere:
            {
                // This cannot be null: StateOf returned ResearchingHere because the same lookup
                // found a lab. The handler keeps only the id, which the command needs.
                int working = LabResearching(lab, r)!.Id;
                Button b = Ui.IconButton("Cancel", rt, "Cancel", HudIcons.Get(IconNames.Cancel), () =>
                {
                    s.Issue(new CancelResearchCommand { PlayerId = me, StructureId = working }, 0);
                    lastSignature = null;
                }, 22, true, UiFactory.IconLayout.Left);
                UiFactory.Place(b.SceneObject.GetComponent<RectTransform>()!, lowerRight, new Vector2(-14f, 12f), new Vector2(200f, 52f));
                Label status = Ui.Label("Status", rt, string.Empty, 20, TextAnchor.MiddleRight, Ui.Accent);
                UiFactory.Place(status.RectTransform, lowerRight, new Vector2(-224f, 12f), new Vector2(150f, 52f));
                RectTransform fill = Ui.ProgressBar("Progress", rt, 0f, Ui.Accent);
                // The returned rectangle is the moving fill; its parent is the bar itself,
                // stretched here along the row's bottom edge, 6 units high.
                RectTransform bar = fill.ParentRect!;
                bar.AnchorMin = Vector2.Zero;
                bar.AnchorMax = new Vector2(1f, 0f);
                bar.Pivot = new Vector2(0.5f, 0f);
                bar.OffsetMin = Vector2.Zero;
                bar.OffsetMax = new Vector2(0f, 6f);
                progressRows.Add((r, fill, status));
                break;
            }

            case TopicState.ResearchingElsewhere:
                Status(rt, "In another lab", Ui.TextDim);
                break;
            case TopicState.Done:
                Status(rt, "Done", DoneColor);
                break;
        }
    }

    /// <summary>
    /// Used for states without a button, so the text takes the lower right corner where the button
    /// would be.
    /// </summary>
    private void Status(RectTransform row, string text, Color color)
    {
        Label status = Ui.Label("Status", row, text, 20, TextAnchor.MiddleRight, color);
        UiFactory.Place(status.RectTransform, new Vector2(1f, 0f), new Vector2(-16f, 12f), new Vector2(240f, 52f));
    }

    private void UpdateProgress(Structure? lab)
    {
        foreach ((ResearchDef topic, RectTransform fill, Label status) in progressRows)
        {
            // When no lab works on the topic, the row keeps its last values.
            Structure? working = LabResearching(lab, topic);
            if (working == null)
                continue;
            ResearchSlot slot = working.Research!;
            // The cast avoids integer division, and the bound of 1 covers a topic with no work.
            // Progress of 333 out of 1000 gives 0.333.
            float fraction = Math.Clamp((float)slot.Progress / Math.Max(1, topic.ResearchWork), 0f, 1f);
            // The fill's right anchor is a share of the bar's width, so the bar needs no pixel
            // sizes.
            fill.AnchorMax = new Vector2(fraction, 1f);
            // Rounding down keeps 99.9 percent at "99%", so "100%" means the work is full.
            // Research that is not paid yet shows what it is waiting for instead.
            status.Text = slot.Paid ? string.Format(Inv, "{0}%", (int)MathF.Floor(fraction * 100f)) : "waiting for mineral";
        }
    }
}
