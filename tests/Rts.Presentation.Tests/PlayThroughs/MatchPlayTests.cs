/*
 * Plays whole matches through the user interface: clicks, drags and card buttons go in through the
 * PlayThrough harness, and the tests check the selection, the commands given, the panels and the
 * simulation. Input takes effect over frames, so a step is followed by Frames or by FramesUntil
 * with a limit before its result is read. Helpers set up buildings, an army or an enemy directly
 * in the simulation where the way they came about is not under test. Before a click, PutUnder can
 * bring a chosen map position under a screen point, either to make a target reachable or to lay a
 * building beneath a button. Each test starts from a newly launched match with a new profile.
 */
using System.Numerics;
using Platform.Input;
using Rts.Presentation.Tests.TestSupport;
using Rts.Presentation.UI;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using SimCore;

namespace Rts.Presentation.Tests.PlayThroughs;

public sealed class MatchPlayTests : IDisposable
{
    private readonly PlayThrough play = new();

    public MatchPlayTests() => play.LaunchWithNewProfile("Ann", blueprintMoney: 5000);

    public void Dispose() => play.Dispose();

    /// <summary>
    /// Looked up on each use rather than stored, so it follows whichever runner the harness holds,
    /// also after a match has been left and continued.
    /// </summary>
    private int Me => play.Runner.LocalPlayer;

    private PlayerState MyState => play.Sim.Players[Me];

    /// <summary>
    /// Returns the first standing structure of that type owned by the player, finished or not, or
    /// null. With several of one type it cannot tell them apart.
    /// </summary>
    private Structure? Own(string structureId) =>
        play.Sim.Entities.All.OfType<Structure>().FirstOrDefault(s => s.Owner == Me && s.Def.Id == structureId && !s.IsDestroyed);

    // A box dragged from just below-left of a point to just above-right of it.
    private void BoxAround(Vector2 at, float half)
    {
        // Checks two opposite corners first, because a drag that begins or ends on a HUD element
        // would not be a selection box on the map. Failing here names the cause instead of leaving
        // an empty selection to puzzle over.
        Assert.True(play.OnOpenMap(at - new Vector2(half, half)) && play.OnOpenMap(at + new Vector2(half, half)), "the box around " + at + " is not on the open map");
        play.Drag(at - new Vector2(half, half), at + new Vector2(half, half));
    }

    // Chooses the structure on the builder's card and places it with one click on open ground near the builder.
    private Structure PlaceFromCard(Unit builder, string structureId)
    {
        StructureDef def = play.Sim.Data.Structures.Get(structureId);
        string tab = GameHud.TabOf(def) switch
        {
            GameHud.BuildTab.Resources => "Resources",
            GameHud.BuildTab.Defences => "Defences",
            _ => "Buildings",
        };
        string caption = GameHud.Short(def.Name);
        // The card can be in three states: showing the tabs, showing the wanted tab's contents, or
        // inside another tab, where Back is on show. Waiting for any of them avoids clicking
        // before the card has been filled.
        play.FramesUntil(() => play.CardShows(tab) || play.CardShows(caption) || play.CardShows("Back"), 20, "the builder's card");
        if (!play.CardShows(caption))
        {
            // Takes the shortest way to the button. If an earlier placement left the card inside a
            // different tab, neither caption nor tab is on show, so the clicks are Back, the tab,
            // then the structure.
            if (!play.CardShows(tab))
                play.ClickCard("Back");
            play.ClickCard(tab);
        }

        play.ClickCard(caption);
        Assert.Same(def, play.Selection.Placing);

        // The definition is passed along so that the search takes the building's footprint into
        // account, not just a single free point.
        WorldPos spot = play.OpenGroundNear(builder.Position, 4, def);
        play.ClickMap(spot);
        // One click must end placing mode; if it stayed on, the next map click would place again.
        Assert.Null(play.Selection.Placing);
        // The site does not exist right after the click, because the order has to pass through the
        // simulation first. Own finds it by type, so the player should have no other structure of
        // this type.
        play.FramesUntil(() => Own(structureId) != null, 10, def.Name + " site");
        return Own(structureId)!;
    }

    [Fact]
    public void The_builder_boxed_by_a_drag_builds_a_base_whose_factory_makes_a_vehicle_and_whose_lab_studies_a_topic()
    {
        // Assert.Single returns the element, so this both fetches the builder and checks that the
        // player starts with exactly one.
        Unit builder = Assert.Single(play.OwnUnits(u => u.CanBuild));
        BoxAround(play.ScreenOf(builder.Position), 16f);
        Assert.Equal([builder.Id], play.Selection.Selected);

        // Enough mineral for the three buildings, so the play does not wait for mining.
        MyState.MineralMilli += 1000L * EconomyRules.ResourceScale;
        PlaceFromCard(builder, "solar_panel");
        Structure factory = PlaceFromCard(builder, "factory");
        Structure lab = PlaceFromCard(builder, "research_lab");
        // Placing three buildings must not have changed the selection, although each one involved
        // a click on the map.
        Assert.Equal([builder.Id], play.Selection.Selected);
        play.FramesUntil(() => factory.IsComplete && lab.IsComplete && Own("solar_panel")!.IsComplete, 20000, "building the base");

        // Counted before ordering, so the wait below ends when a further unit appears rather than
        // on the builder already there.
        int unitsBefore = play.Selection.OwnUnits().Count();
        play.ClickMap(play.OpenPointOf(factory));
        Assert.Equal(factory.Id, play.Selection.SelectedStructure);
        // Picks a design that the card's Builders tab can offer: the latest of its family,
        // available to the player, and sorted under that tab.
        DesignEntry design = MyState.Designs.Entries.First(e => ReferenceEquals(MyState.Designs.Latest(e.Family), e) &&
                                                               MyState.IsDesignAvailable(e.Design) && GameHud.ProduceTabOf(e) == DesignRole.Builder);
        play.ClickCard("Builders");
        play.ClickCard(GameHud.Short(design.Name));
        play.FramesUntil(() => play.Selection.OwnUnits().Count() > unitsBefore, 20000, "the vehicle");

        play.PutUnder(new Vector2(play.Host.ScreenWidth / 2f, play.Host.ScreenHeight / 2f), lab.Position);
        play.ClickMap(play.OpenPointOf(lab));
        Assert.Equal(lab.Id, play.Selection.SelectedStructure);
        // Choosing a lab opens its research list beside the card.
        play.FramesUntil(() => play.Hud.Research!.IsOpen, 20, "the research list");
        Platform.Core.SceneObject panel = play.Hud.Research!.Root.SceneObject;
        foreach (string tab in new[] { "Weapons", "Vehicles", "Buildings", "Economy" })
        {
            // Tests before clicking, so the tab already open gets its chance first. The loop stops
            // at the first tab with a Research button on show, which spares the test from knowing
            // which category has a startable topic.
            if (PlayThrough.ShownUnder(panel, "Research") != null)
                break;
            play.ClickUnder(panel, tab);
        }

        play.ClickUnder(panel, "Research");
        play.Frames(2);
        Assert.True(lab.Research!.IsBusy, "the lab studies nothing");
        Assert.Equal(lab.Id, play.Selection.SelectedStructure);
    }

    // Three scouts of the player side by side on open ground near the command post, in view; they join the world at
    // the next tick.
    private List<Unit> Army()
    {
        Structure post = play.Sim.Entities.All.OfType<Structure>().First(s => s.Owner == Me);
        UnitTemplateDef scout = play.Sim.Data.Templates.Get("tpl_scout");
        WorldPos spot = play.OpenGroundNear(post.Position, 5);
        var army = new List<Unit>();
        TileCoord at = TileCoord.FromWorld(spot);
        // Tries the nine tiles around the spot row by row and stops at three units. A tile that
        // refuses the spawn is skipped, so a single blocked tile does not fail the setup.
        for (int dy = -1; dy <= 1 && army.Count < 3; dy++)
        {
            for (int dx = -1; dx <= 1 && army.Count < 3; dx++)
            {
                if (play.Sim.TrySpawnUnit(scout, Me, new TileCoord(at.X + dx, at.Y + dy).Center, 0, out Unit? u, out _))
                    army.Add(u);
            }
        }

        Assert.Equal(3, army.Count);
        play.Frames(2);
        play.PutUnder(new Vector2(play.Host.ScreenWidth / 2f, play.Host.ScreenHeight / 2f), spot);
        return army;
    }

    // A rival scout on open ground a few tiles from a point, in the sight of the units there, once the next tick has run.
    private Unit EnemyNear(WorldPos near)
    {
        // The first player index that is not the local one, whichever seat the local player has.
        int rival = Enumerable.Range(0, play.Sim.PlayerCount).First(p => p != Me);
        Assert.True(play.Sim.TrySpawnUnit(play.Sim.Data.Templates.Get("tpl_scout"), rival, play.OpenGroundNear(near, 3), 0, out Unit? enemy, out string? why), why);
        play.Frames(2);
        return enemy;
    }

    // A box dragged around the units' screen points with a margin.
    private void BoxAround(IEnumerable<Unit> units)
    {
        List<Vector2> points = units.Select(u => play.ScreenOf(u.Position)).ToList();
        // Screen points of all units are reduced to their extremes, then widened by 30 on each
        // side so that units at the edge lie well inside the box. The sequence must not be empty,
        // since Min and Max would throw.
        var min = new Vector2(points.Min(p => p.X), points.Min(p => p.Y)) - new Vector2(30f, 30f);
        var max = new Vector2(points.Max(p => p.X), points.Max(p => p.Y)) + new Vector2(30f, 30f);
        Assert.True(play.OnOpenMap(min) && play.OnOpenMap(max), "the box " + min + " to " + max + " is not on the open map");
        play.Drag(min, max);
    }

    [Fact]
    public void The_army_boxed_by_a_drag_moves_where_the_right_button_clicks_and_attacks_the_enemy_it_clicks()
    {
        List<Unit> army = Army();
        // Kept in spawn order. The comparisons with the selection and with the commands' unit
        // lists are ordered, so the same ids in another order would fail.
        int[] ids = army.Select(u => u.Id).ToArray();
        BoxAround(army);
        Assert.Equal(ids, play.Selection.Selected);

        WorldPos goal = play.OpenGroundNear(army[0].Position, 4);
        play.ClickMap(goal, MouseButton.Right);
        play.Frames(2);
        Rts.Simulation.Orders.MoveUnitsCommand move = Assert.IsType<Rts.Simulation.Orders.MoveUnitsCommand>(play.Given[^1]);
        Assert.Equal(ids, move.UnitIds!);
        // A click lands on a whole screen position, so the target may differ slightly from the
        // goal. The check allows less than 128 world units, written as a squared distance below
        // 16384.
        Assert.True(move.Target.DistanceSquaredTo(goal) < 128L * 128L, move.Target + " is not at " + goal);
        Assert.All(army, u => Assert.Equal(Rts.Simulation.Orders.OrderType.Move, u.OrderQueue[0].Type));

        // Spawned only now, after the move order has been checked, so the enemy cannot disturb the
        // first half. Clicking it with the same button must give an attack instead of a move.
        Unit enemy = EnemyNear(army[0].Position);
        play.ClickMap(enemy.Position, MouseButton.Right);
        play.Frames(2);
        Rts.Simulation.Orders.AttackCommand attack = Assert.IsType<Rts.Simulation.Orders.AttackCommand>(play.Given[^1]);
        Assert.Equal(ids, attack.UnitIds!);
        Assert.Equal(enemy.Id, attack.TargetId);
        Assert.All(army, u => Assert.Equal(Rts.Simulation.Orders.OrderType.Attack, u.OrderQueue[0].Type));
        Assert.Equal(ids, play.Selection.Selected);
    }

    // A finished building of the player on open ground near the command post.
    private Structure Finished(string structureId)
    {
        StructureDef def = play.Sim.Data.Structures.Get(structureId);
        Structure post = play.Sim.Entities.All.OfType<Structure>().First(s => s.Owner == Me);
        TileCoord tile = TileCoord.FromWorld(play.OpenGroundNear(post.Position, 5, def));
        // Turns the tile in the middle into the footprint's origin corner. Integer division rounds
        // down: a width of 3 shifts by 1, a width of 2 by 0, a width of 4 by 1.
        var origin = new TileCoord(tile.X - (def.Width - 1) / 2, tile.Y - (def.Depth - 1) / 2);
        Assert.True(play.Sim.TryPlaceStructure(def, Me, origin, complete: true, out Structure? s, out string? error), error);
        play.Frames(2);
        return s;
    }

    /// <summary>
    /// Runs once with the button pressed and released between frames and once with it held for a
    /// frame, since a click could reach the map at either moment.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Resume_and_closing_the_research_list_over_a_building_leave_the_selection_as_it_was(int heldFrames)
    {
        Structure factory = Finished("factory");
        Structure lab = Finished("research_lab");
        Unit builder = Assert.Single(play.OwnUnits(u => u.CanBuild));
        play.ClickMap(builder.Position);
        Assert.Equal([builder.Id], play.Selection.Selected);

        play.ClickShown("Menu", heldFrames);
        Assert.True(play.Hud.MenuShown);
        // Lays the factory exactly beneath the Resume button. If the click also reached the map,
        // it would select the factory and the assertions on the selection would fail.
        play.PutUnder(play.ScreenOf(play.Shown("Resume")), factory.Position);
        play.ClickShown("Resume", heldFrames);
        // One more frame gives a click that slipped through the chance to show itself before the
        // checks.
        play.Frames(1);
        Assert.False(play.Hud.MenuShown);
        Assert.False(play.Runner.Paused);
        Assert.Equal([builder.Id], play.Selection.Selected);
        Assert.Equal(0, play.Selection.SelectedStructure);

        play.PutUnder(new Vector2(play.Host.ScreenWidth / 2f, play.Host.ScreenHeight / 2f), lab.Position);
        play.ClickMap(play.OpenPointOf(lab));
        Assert.Equal(lab.Id, play.Selection.SelectedStructure);
        play.FramesUntil(() => play.Hud.Research!.IsOpen, 20, "the research list");
        Platform.Core.SceneObject close = PlayThrough.ShownUnder(play.Hud.Research!.Root.SceneObject, "Close")!;
        play.PutUnder(play.ScreenOf(close), factory.Position);
        play.ClickNode(close, heldFrames);
        play.Frames(1);
        Assert.False(play.Hud.Research!.IsOpen);
        // Closing the list lets go of its lab, so the expected selection is nothing at all. The
        // factory's id here would mean that the click on Close went through to the map.
        Assert.Equal(0, play.Selection.SelectedStructure);
        Assert.Empty(play.Selection.Selected);
        // None of the clicks since the start may have turned into an order to the simulation.
        Assert.Empty(play.Given);
    }

    [Fact]
    public void Saving_and_leaving_for_the_menu_then_continuing_resumes_the_match_where_it_was_left()
    {
        Unit builder = Assert.Single(play.OwnUnits(u => u.CanBuild));
        play.ClickMap(builder.Position);
        // Gives the builder a move order and lets it run, so the saved state includes play in
        // progress and not only the opening position.
        play.ClickMap(play.OpenGroundNear(builder.Position, 4), MouseButton.Right);
        play.Frames(40);

        play.ClickShown("Menu");
        // The menu pauses the match, so the tick and hash taken next remain the state that is
        // saved on leaving.
        Assert.True(play.Runner.Paused);
        int tick = play.Sim.CurrentTick;
        uint hash = play.Sim.ComputeStateHash();
        play.ClickShown("Main Menu");
        play.FramesUntil(() => play.Menu != null && play.IsShown("Continue"), 10, "the profile's home with its mission");

        play.ClickShown("Continue");
        play.FramesUntil(() => SceneObjectHasRunner(), 10, "the continued match");
        // FramesUntil stops as soon as the runner has a simulation, so the comparison comes before
        // the continued match has moved on. Equal hashes show that the state was restored and not
        // merely the clock.
        Assert.Equal(tick, play.Sim.CurrentTick);
        Assert.Equal(hash, play.Sim.ComputeStateHash());
        Assert.False(play.Runner.Paused);
        play.Frames(10);
        Assert.True(play.Sim.CurrentTick > tick);
    }

    /// <summary>
    /// False both when the scene has no runner and when the runner has not been given its
    /// simulation yet, so it can be polled while the match loads.
    /// </summary>
    private static bool SceneObjectHasRunner() => Platform.Core.SceneObject.FindComponent<SimulationRunner>()?.Simulation != null;

    [Theory]
    [InlineData(0)] // pressed and released between two frames
    [InlineData(50)] // held for one frame
    [InlineData(100)] // held for two
    public void A_click_of_any_length_arrives_once_on_the_map_and_on_a_button(int milliseconds)
    {
        // A frame counts as 50 milliseconds here, so the three cases hold the button for 0, 1 and
        // 2 frames.
        int frames = milliseconds / 50;
        Unit builder = Assert.Single(play.OwnUnits(u => u.CanBuild));

        // A second click on the only selected unit would deselect it, a second press of Menu would close it again.
        play.ClickMap(builder.Position, MouseButton.Left, frames);
        Assert.Equal([builder.Id], play.Selection.Selected);
        play.FramesUntil(() => play.CardShows("Deselect"), 20, "the builder's card");
        play.ClickShown("Menu", frames);
        Assert.True(play.Hud.MenuShown);
        play.ClickShown("Resume", frames);
        Assert.False(play.Hud.MenuShown);

        WorldPos goal = play.OpenGroundNear(builder.Position, 4);
        play.ClickMap(goal, MouseButton.Right, frames);
        play.Frames(2);
        // Only the right click on the map gives an order, so a second command would mean that the
        // click was delivered twice.
        Assert.Single(play.Given);
        Assert.Equal([builder.Id], play.Selection.Selected);
    }

    [Fact]
    public void Neither_the_starting_units_nor_the_units_of_a_continued_match_count_as_built()
    {
        // Lets some frames pass, so that a wrong count of the starting units would have reached
        // the statistics before they are read.
        play.Frames(20);
        Assert.Equal(0, play.Launcher.Profile!.Profile.Stats!.UnitsBuilt);
        Assert.Equal(0, play.Launcher.Profile.Profile.Stats!.BuildingsBuilt);

        play.ClickShown("Menu");
        play.ClickShown("Main Menu");
        play.FramesUntil(() => play.Menu != null && play.IsShown("Continue"), 10, "the profile's home with its mission");
        play.ClickShown("Continue");
        play.FramesUntil(() => SceneObjectHasRunner(), 10, "the continued match");
        play.Frames(20);
        // Read again through the launcher after the return. Units loaded with the match must not
        // be taken for newly built ones.
        Assert.Equal(0, play.Launcher.Profile!.Profile.Stats!.UnitsBuilt);
        Assert.Equal(0, play.Launcher.Profile.Profile.Stats!.BuildingsBuilt);
    }

    [Fact]
    public void The_research_list_opened_by_a_lab_leaves_the_cards_buttons_clickable()
    {
        Structure lab = Finished("research_lab");
        play.PutUnder(new Vector2(play.Host.ScreenWidth / 2f, play.Host.ScreenHeight / 2f), lab.Position);
        play.ClickMap(play.OpenPointOf(lab));
        play.FramesUntil(() => play.Hud.Research!.IsOpen, 20, "the research list");

        // The card's own button closes the list again, as the player closed it: the lab is let go too.
        play.ClickCard("Hide");
        play.Frames(1);
        Assert.False(play.Hud.Research!.IsOpen);
        Assert.Equal(0, play.Selection.SelectedStructure);

        // The all-labs list over a builder's card leaves the builder's buttons clickable as well.
        Unit builder = Assert.Single(play.OwnUnits(u => u.CanBuild));
        play.PutUnder(new Vector2(play.Host.ScreenWidth / 2f, play.Host.ScreenHeight / 2f), builder.Position);
        play.ClickMap(builder.Position);
        // Opens the list from the HUD with a builder selected and no lab, so unlike above the list
        // belongs to no single structure.
        play.ClickShown("Research");
        Assert.True(play.Hud.Research!.IsOpen);
        play.ClickCard("Buildings");
        play.FramesUntil(() => play.CardShows("Back"), 20, "the builder's buildings");
        // Using the card must not close the list, so it is checked again after the card has
        // changed to its buildings.
        Assert.True(play.Hud.Research!.IsOpen);
    }

    [Fact]
    public void The_designer_opened_from_the_factory_card_hides_the_card_text_under_it()
    {
        Structure factory = Finished("factory");
        play.ClickMap(play.OpenPointOf(factory));
        play.ClickCard("Design…");
        Assert.True(play.Hud.Designer!.IsOpen);
        play.Frames(2);

        var items = new List<Platform.UI.DrawItem>();
        Platform.UI.Canvas canvas = play.Hud.Designer.Root.RectTransform.RootCanvas!;
        // Fills the list in drawing order, so an item's place in it tells what covers what: a
        // later item is drawn over an earlier one.
        Platform.UI.CanvasWalker.Collect(canvas, items);
        Platform.UI.Image back = play.Hud.Designer.Root;
        int backAt = items.FindIndex(i => i.Graphic == back);
        Platform.UI.Rect cover = back.RectTransform.ScreenRect;
        Platform.Core.SceneObject card = play.Shown("Command Card");
        // Keeps the labels inside the command card whose centre falls within the designer's
        // background, which are the texts that could show through.
        var hidden = items.Where(i => i.Graphic is Platform.UI.Label && IsBelow(i.Graphic.SceneObject, card) &&
                                      cover.Contains(i.Graphic.RectTransform.ScreenRect.Center)).ToList();

        // Without this, Assert.All would pass on an empty list and the test would prove nothing.
        // The background must also have full alpha, because text drawn earlier would otherwise
        // still be visible through it.
        Assert.NotEmpty(hidden);
        Assert.Equal(1f, back.Color.A);
        Assert.All(hidden, i => Assert.True(i.Depth < backAt, i.Graphic.SceneObject.Name + " is drawn over the designer"));
    }

    private static bool IsBelow(Platform.Core.SceneObject node, Platform.Core.SceneObject parent)
    {
        // Walks up from the node's parent to the root, so a node does not count as below itself.
        // Reaching the root without a match gives false.
        for (Platform.Core.Transform? t = node.Transform.Parent; t != null; t = t.Parent)
        {
            if (t.SceneObject == parent)
                return true;
        }

        return false;
    }
}
