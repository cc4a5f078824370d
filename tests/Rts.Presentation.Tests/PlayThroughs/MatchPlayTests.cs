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

    private int Me => play.Runner.LocalPlayer;

    private PlayerState MyState => play.Sim.Players[Me];

    private Structure? Own(string structureId) =>
        play.Sim.Entities.All.OfType<Structure>().FirstOrDefault(s => s.Owner == Me && s.Def.Id == structureId && !s.IsDestroyed);

    // A box dragged from just below-left of a point to just above-right of it.
    private void BoxAround(Vector2 at, float half) => play.Drag(at - new Vector2(half, half), at + new Vector2(half, half));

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
        play.FramesUntil(() => play.CardShows(tab) || play.CardShows(caption) || play.CardShows("Back"), 20, "the builder's card");
        if (!play.CardShows(caption))
        {
            if (!play.CardShows(tab))
                play.ClickCard("Back");
            play.ClickCard(tab);
        }

        play.ClickCard(caption);
        Assert.Same(def, play.Selection.Placing);

        WorldPos spot = play.OpenGroundNear(builder.Position, 4, def);
        play.ClickMap(spot);
        Assert.Null(play.Selection.Placing);
        play.FramesUntil(() => Own(structureId) != null, 10, def.Name + " site");
        return Own(structureId)!;
    }

    [Fact]
    public void The_builder_boxed_by_a_drag_builds_a_base_whose_factory_makes_a_vehicle_and_whose_lab_studies_a_topic()
    {
        Unit builder = Assert.Single(play.OwnUnits(u => u.CanBuild));
        BoxAround(play.ScreenOf(builder.Position), 16f);
        Assert.Equal([builder.Id], play.Selection.Selected);

        // Enough mineral for the three buildings, so the play does not wait for mining.
        MyState.MineralMilli += 1000L * EconomyRules.ResourceScale;
        PlaceFromCard(builder, "solar_panel");
        Structure factory = PlaceFromCard(builder, "factory");
        Structure lab = PlaceFromCard(builder, "research_lab");
        Assert.Equal([builder.Id], play.Selection.Selected);
        play.FramesUntil(() => factory.IsComplete && lab.IsComplete && Own("solar_panel")!.IsComplete, 20000, "building the base");

        int unitsBefore = play.Selection.OwnUnits().Count();
        play.ClickMap(play.OpenPointOf(factory));
        Assert.Equal(factory.Id, play.Selection.SelectedStructure);
        DesignEntry design = MyState.Designs.Entries.First(e => ReferenceEquals(MyState.Designs.Latest(e.Family), e) &&
                                                               MyState.IsDesignAvailable(e.Design) && GameHud.ProduceTabOf(e) == DesignRole.Builder);
        play.ClickCard("Builders");
        play.ClickCard(GameHud.Short(design.Name));
        play.FramesUntil(() => play.Selection.OwnUnits().Count() > unitsBefore, 20000, "the vehicle");

        play.ClickMap(play.OpenPointOf(lab));
        Assert.Equal(lab.Id, play.Selection.SelectedStructure);
        // Choosing a lab opens its research list beside the card.
        play.FramesUntil(() => play.Hud.Research!.IsOpen, 20, "the research list");
        Platform.Core.SceneObject panel = play.Hud.Research!.Root.SceneObject;
        foreach (string tab in new[] { "Weapons", "Vehicles", "Buildings", "Economy" })
        {
            if (PlayThrough.ShownUnder(panel, "Research") != null)
                break;
            play.ClickUnder(panel, tab);
        }

        play.ClickUnder(panel, "Research");
        play.Frames(2);
        Assert.True(lab.Research!.IsBusy, "the lab studies nothing");
        Assert.Equal(lab.Id, play.Selection.SelectedStructure);
    }
}
