/*
 * Checks the research panel against a small scene: which topics it lists, in what order, what each
 * row's button says and which command it sends. A test places labs, calls Flush, sets research or
 * player state directly, opens the panel and reads back the scene objects it built through
 * SceneObjectRow. Opening with a structure id shows one lab, and opening with 0 covers all labs of
 * the player. State changed while the panel is open is read only after Refresh or SelectTab.
 * Button presses are checked through the commands pending in the scene, not through their later
 * effect. A second class uses its own lab and topic data to check the displayed research time.
 */
using Platform.UI;
using Rts.Presentation.Tests.TestSupport;
using Rts.Presentation.UI;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;

namespace Rts.Presentation.Tests.Panels;

public sealed class ResearchPanelTests : IDisposable
{
    private readonly PanelsScene scene;
    private readonly ResearchPanel panel;
    /// <summary>
    /// Counts ClosedByPlayer events, so a test can tell a close by the player from one the panel
    /// made itself. xUnit builds a new instance for each test, so it starts at 0.
    /// </summary>
    private int closedByPlayer;

    public ResearchPanelTests() : this(null)
    {
    }

    private ResearchPanelTests(string? data)
    {
        scene = new PanelsScene(data);
        // The simulation is passed as a function, so the panel asks the scene for it on use. The
        // last argument makes player 0 the one whose labs and mineral the panel shows.
        panel = new ResearchPanel(scene.Ui, scene.Canvas, () => scene.Sim, 0);
        panel.ClosedByPlayer += () => closedByPlayer++;
    }

    public void Dispose() => scene.Dispose();

    private ResearchDef Topic(string id) => scene.Sim.Data.Research.Get(id);

    private Structure Lab(int x, int y, int owner = 0) => scene.Place("research_lab", x, y, owner);

    private void Research(Structure lab, string topic, bool paid = true)
    {
        // Writes the lab's research state directly instead of sending a command, so
        // scene.Pending() afterwards holds only what a button press added. The structure must be a
        // lab, because Research is dereferenced without a check.
        lab.Research!.Topic = Topic(topic);
        lab.Research.Paid = paid;
    }

    private List<SceneObjectRow> Rows()
    {
        // Built anew on each call from the list's current children, in display order. Wrappers
        // from an earlier call keep their old scene objects, which is what lets a test compare
        // rows before and after a refresh.
        var rows = new List<SceneObjectRow>();
        for (int i = 0; i < panel.List.Transform.ChildCount; i++)
            rows.Add(new SceneObjectRow(panel.List.Transform.GetChild(i).SceneObject));
        return rows;
    }

    /// <summary>
    /// Single throws when the topic has no row or has two, so each lookup also checks that the
    /// topic is listed exactly once.
    /// </summary>
    private SceneObjectRow Row(string topic) => Rows().Single(r => r.Name == topic);

    [Fact]
    public void Docks_along_the_full_height_of_either_side()
    {
        RectTransform rt = panel.Root.RectTransform;
        // The panel is 760 wide, from -772 to -12, with 12 left free at the bottom and 76 at the
        // top. Docked on the other side, the same width runs from 12 to 772.
        Assert.Equal((new System.Numerics.Vector2(-772f, 12f), new System.Numerics.Vector2(-12f, -76f)), (rt.OffsetMin, rt.OffsetMax));
        Assert.Equal(1f, rt.AnchorMin.X);
        panel.SetSide(false);
        Assert.Equal((new System.Numerics.Vector2(12f, 12f), new System.Numerics.Vector2(772f, -76f)), (rt.OffsetMin, rt.OffsetMax));
        Assert.Equal(new System.Numerics.Vector2(0f, 0.5f), rt.Pivot);
    }

    [Fact]
    public void One_busy_lab_offers_no_start_but_cancels_its_own_topic()
    {
        Structure busy = Lab(2, 2);
        Structure other = Lab(6, 2);
        scene.Flush();
        Research(busy, "res_rover");
        Research(other, "res_tracks");
        panel.Open(busy.Id);
        panel.SelectTab(TechCategory.Vehicles);

        // Its own topic first, then what can start, then what another lab works on.
        Assert.Equal("res_rover", Rows()[0].Name);
        Assert.Equal("res_tracks", Rows()[^1].Name);
        Assert.Equal("Cancel", Row("res_rover").ButtonCaption);
        // A lab works on one topic at a time, so while it is busy the other rows keep their
        // Research button but it cannot be pressed.
        Assert.False(Row("res_medium_hulls").Button("Research")!.Interactable);
        Assert.Equal("In another lab", Row("res_tracks").Status);

        Row("res_rover").Button("Cancel")!.OnClick.Invoke();
        var cancel = Assert.IsType<CancelResearchCommand>(Assert.Single(scene.Pending()));
        // The command must name the lab the panel was opened for, not the other busy one.
        Assert.Equal((0, busy.Id), (cancel.PlayerId, cancel.StructureId));
    }

    [Fact]
    public void All_labs_start_research_in_the_idle_one()
    {
        Structure busy = Lab(2, 2);
        Structure idle = Lab(6, 2);
        scene.Flush();
        Research(busy, "res_tracks");
        panel.Open(0);
        panel.SelectTab(TechCategory.Vehicles);

        Assert.StartsWith("<b>Research</b>  <color=#9fb3c8>2 labs · 0/", panel.HeaderText, StringComparison.Ordinal);
        Assert.Equal("Cancel", Row("res_tracks").ButtonCaption);
        Button start = Row("res_rover").Button("Research")!;
        Assert.True(start.Interactable);
        start.OnClick.Invoke();
        var command = Assert.IsType<ResearchCommand>(Assert.Single(scene.Pending()));
        // With both labs in view, the panel itself has to pick the structure: the one without a
        // topic, although the busy lab was placed first.
        Assert.Equal((0, idle.Id, "res_rover"), (command.PlayerId, command.StructureId, command.ResearchId));
    }

    [Fact]
    public void Without_a_lab_the_header_is_red_and_no_topic_can_start()
    {
        panel.Open(0);
        Assert.Contains("<color=#ff8a70>no research facility: build one to research</color>", panel.HeaderText, StringComparison.Ordinal);
        SceneObjectRow row = Rows()[0];
        // The child object is still called Research when its caption reads "No lab"; only the
        // caption and the interactable state change.
        Assert.Equal("No lab", row.ButtonCaption);
        Assert.False(row.Button("Research")!.Interactable);
    }

    [Fact]
    public void Closes_by_itself_without_telling_when_its_lab_is_gone()
    {
        Structure lab = Lab(2, 2);
        scene.Flush();
        panel.Open(lab.Id);
        scene.Sim.DestroyEntity(lab);
        scene.Flush();
        // Refresh is where the panel notices that its lab no longer exists. It then closes and
        // resets LabId to 0, but raises no ClosedByPlayer.
        panel.Refresh();
        Assert.False(panel.IsOpen);
        Assert.Equal(0, panel.LabId);
        Assert.Equal(0, closedByPlayer);

        panel.Open(0);
        // The counterpart: an explicit close by the player raises the event exactly once.
        panel.CloseByPlayer();
        Assert.Equal(1, closedByPlayer);
    }

    [Fact]
    public void Rows_follow_the_mineral_only_in_steps_of_25()
    {
        Lab(2, 2);
        scene.Flush();
        PlayerState p = scene.Sim.Players[0];
        // In steps of 25, 124 mineral lies in step 4 (100 to 124), 126 in step 5 (125 to 149), and
        // 149 still in step 5. So the first change must replace the row objects and the second
        // must keep them.
        p.MineralMilli = 124_000;
        panel.Open(0);
        SceneObjectRow before = Rows()[0];

        p.MineralMilli = 126_000;
        panel.Refresh();
        SceneObjectRow after = Rows()[0];
        Assert.NotSame(before.Object, after.Object);

        p.MineralMilli = 149_000;
        panel.Refresh();
        Assert.Same(after.Object, Rows()[0].Object);
    }

    [Fact]
    public void Cost_is_red_only_for_an_available_topic_the_player_cannot_pay()
    {
        Lab(2, 2);
        scene.Flush();
        // 90 mineral lies between the two costs compared below: too little for 100, enough for 80.
        scene.Sim.Players[0].MineralMilli = 90_000;
        panel.Open(0);
        panel.SelectTab(TechCategory.Vehicles);
        Assert.StartsWith("<color=#ff8a70>100 mineral</color>", Row("res_tracks").Label("Cost"), StringComparison.Ordinal);
        Assert.StartsWith("<color=#9fb3c8>80 mineral</color>", Row("res_rover").Label("Cost"), StringComparison.Ordinal);
    }

    [Fact]
    public void Tabs_count_available_topics_and_mark_the_one_being_researched_here()
    {
        Structure lab = Lab(2, 2);
        scene.Flush();
        // Completing all other topics leaves two weapon topics. One is then being researched here,
        // which gives the dot, and the other is available, which gives the count of 1. Vehicles
        // has nothing left, so its caption carries no number.
        foreach (ResearchDef r in scene.Sim.Data.Research.All)
        {
            if (r.Id is not ("res_flamers" or "res_light_cannon"))
                scene.Sim.Players[0].CompleteResearch(r);
        }

        Research(lab, "res_flamers");
        panel.Open(lab.Id);

        var captions = new List<string>();
        for (int i = 0; i < panel.TabBar.Transform.ChildCount; i++)
            captions.Add(new SceneObjectRow(panel.TabBar.Transform.GetChild(i).SceneObject).Label("Label")!);
        Assert.Equal("Weapons <color=#7fd6ff>1</color> <color=#ffd966>●</color>", captions[0]);
        Assert.Equal("Vehicles", captions[1]);
        Assert.Equal([TechCategory.Weapons, TechCategory.Vehicles, TechCategory.Buildings, TechCategory.Economy], ResearchPanel.Categories);
    }

    [Fact]
    public void A_tab_without_a_topic_says_why_in_one_line_and_where_topics_come_from()
    {
        Structure lab = Lab(2, 2);
        scene.Flush();
        PlayerState me = scene.Sim.Players[0];
        // Picks a topic whose first requirement is unmet, so its category is known to hold at
        // least one topic that must wait.
        ResearchDef later = scene.Sim.Data.Research.All.First(r => r.RequiresRefs.Count > 0 && !r.ResearchedAtStart
            && !me.HasCompleted(r.RequiresRefs[0]));
        TechCategory tab = TechShop.CategoryOf(later);
        // An empty blueprint set means the player owns none, so the tab has no topic to list.
        // ClearBlueprints further down is different: it lifts the restriction and topics appear
        // again.
        me.SetBlueprints([]);
        panel.Open(lab.Id);
        panel.SelectTab(tab);
        var only = Assert.Single(Rows());
        Assert.Equal("Empty", only.Name);
        Assert.Equal(ResearchPanel.EmptyText(waiting: false), only.Object.GetComponent<Label>()!.Text);
        Assert.Contains("blueprints, bought in the Tech shop with banked money", ResearchPanel.EmptyText(false), StringComparison.Ordinal);

        // Blueprints owned whose topics wait for other research say so instead.
        me.SetBlueprints(scene.Sim.Data.Research.All.Where(r => TechShop.CategoryOf(r) == tab && r.RequiresRefs.Count > 0
            && !me.HasCompleted(r.RequiresRefs[0])));
        // Selects another tab and returns, so that the rows read next come from a selection made
        // after the blueprints changed.
        panel.SelectTab(tab == TechCategory.Weapons ? TechCategory.Vehicles : TechCategory.Weapons);
        panel.SelectTab(tab);
        Assert.Equal(ResearchPanel.EmptyText(waiting: true), Assert.Single(Rows()).Object.GetComponent<Label>()!.Text);

        me.ClearBlueprints();
        panel.SelectTab(TechCategory.Vehicles);
        Assert.DoesNotContain(Rows(), r => r.Name == "Empty");
    }

    [Fact]
    public void Finished_topics_sink_to_the_bottom_and_locked_ones_are_left_out()
    {
        Structure lab = Lab(2, 2);
        scene.Flush();
        scene.Sim.Players[0].CompleteResearch(Topic("res_rover"));
        panel.Open(lab.Id);
        panel.SelectTab(TechCategory.Vehicles);
        Assert.Equal("res_rover", Rows()[^1].Name);
        Assert.Equal("Done", Rows()[^1].Status);

        panel.SelectTab(TechCategory.Buildings);
        foreach (SceneObjectRow row in Rows())
        {
            ResearchDef r = Topic(row.Name);
            // Listed topics must be either startable now or finished; a locked one would fail
            // here, with its id as the message.
            Assert.True(scene.Sim.Players[0].CanResearch(r) || scene.Sim.Players[0].HasCompleted(r), r.Id);
        }

        int[] costs = Rows().Select(r => Topic(r.Name).Cost).ToArray();
        // Order returns a sorted copy, so equality means the rows already run from cheapest to
        // dearest, equal costs allowed.
        Assert.Equal(costs.Order(), costs);
    }

    [Fact]
    public void Progress_moves_on_every_refresh_and_waits_while_unpaid()
    {
        Structure lab = Lab(2, 2);
        scene.Flush();
        Research(lab, "res_rover", paid: false);
        panel.Open(lab.Id);
        panel.SelectTab(TechCategory.Vehicles);
        Assert.Equal("waiting for mineral", Row("res_rover").Status);

        lab.Research!.Paid = true;
        // 9 of 45 work units is 20%. The assertion on ResearchWork pins the 45, so a change in the
        // game data fails there and not in the percentage.
        lab.Research.Progress = 9;
        panel.Refresh();
        Assert.Equal(45, Topic("res_rover").ResearchWork);
        Assert.Equal("20%", Row("res_rover").Status);
    }

    [Fact]
    public void Tab_survives_closing_and_reopening()
    {
        panel.Open(0);
        panel.SelectTab(TechCategory.Economy);
        panel.Close();
        panel.Open(0);
        Assert.Equal(TechCategory.Economy, panel.Tab);
    }

    /// <summary>What a test reads of one row or tab.</summary>
    private sealed class SceneObjectRow(Platform.Core.SceneObject obj)
    {
        /// <summary>
        /// Gives the raw scene object, so that tests can compare identity and reach components
        /// placed on the row itself.
        /// </summary>
        public Platform.Core.SceneObject Object => obj;

        public string Name => obj.Name;

        public string? Status => Label("Status");

        public string? ButtonCaption
        {
            get
            {
                // A row carries its button under one of two names, so Research is tried first and
                // Cancel second. The result is null when neither exists or the button has no
                // label.
                Platform.Core.Transform? b = obj.Transform.FindChild("Research") ?? obj.Transform.FindChild("Cancel");
                return b?.FindChild("Label")?.SceneObject.GetComponent<Label>()?.Text;
            }
        }

        /// <summary>
        /// Returns null if the child or its Label component is missing, so an absent text fails an
        /// equality check instead of throwing.
        /// </summary>
        public string? Label(string name) => obj.Transform.FindChild(name)?.SceneObject.GetComponent<Label>()?.Text;

        public Button? Button(string name) => obj.Transform.FindChild(name)?.SceneObject.GetComponent<Button>();
    }
}

public sealed class ResearchPanelTimeTests : IDisposable
{
    /// <summary>
    /// A lab doing 20 work per second and a topic of 300 work, chosen to make the expected time
    /// easy to work out by hand.
    /// </summary>
    private const string FastLab = """
        { "structures": [ { "id": "fast_lab", "name": "Fast Lab", "kind": "researchLab", "width": 2, "depth": 2, "health": 900,
            "buildWork": 250, "researchWorkPerSecond": 20 } ],
          "research": [ { "id": "res_big", "name": "Big", "cost": 10, "researchWork": 300 } ] }
        """;

    private readonly PanelsScene scene = new(FastLab);

    public void Dispose() => scene.Dispose();

    [Fact]
    public void Time_shown_is_twice_the_work_over_the_boosted_rate_rounded_up()
    {
        var panel = new ResearchPanel(scene.Ui, scene.Canvas, () => scene.Sim, 0);
        Structure lab = scene.Place("fast_lab", 2, 2);
        scene.Flush();
        PlayerState p = scene.Sim.Players[0];
        p.Upgrades.ResearchSpeed = 50;
        // The speed upgrade of 50 percent lifts the rate from 20 to 30, and twice 300 over 30
        // gives 20 seconds. The panel need not be open, since lab, player and topic are passed in.
        Assert.Equal(20, panel.ResearchSeconds(scene.Sim, lab, p, scene.Sim.Data.Research.Get("res_big")));
    }
}
