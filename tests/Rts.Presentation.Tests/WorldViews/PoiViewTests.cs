/*
 * Checks the markers and labels that PoiView puts over points of interest. A Scene loads the
 * points through a saved state, the test sets fog or claim fields by hand, and a call to View.Step
 * brings the markers up to date. Markers are keyed by point id and appear once player 0 has
 * explored the tile. LabelFor, the static rule for text and colour, is also tested alone.
 */
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Presentation.Tests.TestSupport;
using Rts.Presentation.WorldViews;
using Rts.Simulation.World;
using SimCore;

namespace Rts.Presentation.Tests.WorldViews;

public class PoiViewTests
{
    private sealed class Scene : IDisposable
    {
        /// <summary>
        /// Takes tile coordinates. Ids run from 1 in the order of the arguments, so Markers[1] and
        /// Point(1) mean the first point given.
        /// </summary>
        public Scene(params (PoiKind Kind, int X, int Y)[] points)
        {
            World = new ViewsTestWorld(24, 24, seesAll: false);
            var save = new PoiSystemSave();
            for (int i = 0; i < points.Length; i++)
            {
                save.Points.Add(new PoiSave
                {
                    Id = i + 1,
                    Kind = points[i].Kind,
                    Position = new WorldPos(points[i].X * 256 + 128, points[i].Y * 256 + 128),
                });
            }

            World.Sim.PointsOfInterest.RestoreState(World.Sim, save);
            // Starts a sight pass that reveals nothing, so the test itself decides what player 0
            // gets to see.
            World.Sim.Visibility.Fog.BeginUpdate();
            View = new SceneObject("Runner").AddComponent<PoiView>();
            View.Initialize(World.Sim, 0, World.Manager.PlaceholderMaterial);
        }

        public ViewsTestWorld World { get; }

        public PoiView View { get; }

        /// <summary>
        /// Single throws when no point or more than one has the id, so a wrong id fails at once.
        /// </summary>
        public PointOfInterest Point(int id) => World.Sim.PointsOfInterest.Points.Single(p => p.Id == id);

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// For claimedBy and claimer, -1 means nobody. An owner decides the label first. Otherwise a
    /// claim shows only with both a claimer and ticks above 0, so claimer 1 with 0 ticks and 30
    /// ticks without a claimer both read as unclaimed. Each tick is worth 2 %, so 49 ticks give 98
    /// %. The last row has player 1 looking at its own point, which shows that "yours" depends on
    /// the viewer.
    /// </summary>
    [Theory]
    [InlineData(-1, -1, 0, 0, "Survey beacon\n<size=28>sight 16 tiles round it · park a unit beside it</size>", "unclaimed")]
    [InlineData(-1, 0, 1, 0, "Survey beacon\n<size=28>claiming 2%</size>", "claiming")]
    [InlineData(-1, 0, 49, 0, "Survey beacon\n<size=28>claiming 98%</size>", "claiming")]
    [InlineData(-1, 1, 25, 0, "Survey beacon\n<size=28>a rival is claiming 50%</size>", "rival")]
    [InlineData(-1, 1, 0, 0, "Survey beacon\n<size=28>sight 16 tiles round it · park a unit beside it</size>", "unclaimed")]
    [InlineData(-1, -1, 30, 0, "Survey beacon\n<size=28>sight 16 tiles round it · park a unit beside it</size>", "unclaimed")]
    [InlineData(0, -1, 0, 0, "Survey beacon\n<size=28>yours</size>", "done")]
    [InlineData(1, -1, 0, 0, "Survey beacon\n<size=28>claimed by a rival</size>", "done")]
    [InlineData(1, -1, 0, 1, "Survey beacon\n<size=28>yours</size>", "done")]
    public void The_label_tells_the_reward_the_claim_in_progress_or_the_owner(int claimedBy, int claimer, int ticks, int player,
        string text, string colour)
    {
        string label = PoiView.LabelFor(PoiKind.SurveyBeacon, claimedBy, claimer, ticks, player, out Color c);

        Assert.Equal(text, label);
        // A claimed point takes the Done colour whether the viewer or a rival owns it; only the
        // text differs.
        Color expected = colour switch
        {
            "unclaimed" => PoiView.Unclaimed,
            "claiming" => PoiView.Claiming,
            "rival" => new Color(1f, 0.5f, 0.4f, 1f),
            _ => PoiView.Done,
        };
        Assert.Equal(expected, c);
    }

    [Fact]
    public void A_point_appears_once_its_tile_is_explored_and_stays_under_the_fog()
    {
        // The ruins at tile 18 lie far outside the reveal of radius 2 round tile 5, so the single
        // marker below also proves that unexplored points stay hidden.
        using var scene = new Scene((PoiKind.HealingSpring, 5, 5), (PoiKind.AlienRuins, 18, 18));
        var at = new WorldPos(5 * 256 + 128, 5 * 256 + 128);

        scene.View.Step();
        Assert.Empty(scene.View.Markers);

        scene.World.Sim.Visibility.Fog.Reveal(0, at, 2);
        scene.View.Step();
        PoiView.Marker marker = Assert.Single(scene.View.Markers).Value;
        Assert.Equal("POI Healing spring", marker.Root.SceneObject.Name);
        Assert.Equal(5.5f, marker.Root.Position.X, 1e-3f);
        Assert.Equal(0.9f, marker.Label.Transform.LocalPosition.Y, 1e-4f);
        Assert.StartsWith("Healing spring\n", marker.Label.Text);
        Assert.Equal(PoiView.Unclaimed, marker.Label.Color);

        // The tile is now explored but out of sight, and the marker must survive the next step.
        scene.World.Sim.Visibility.Fog.BeginUpdate();
        scene.View.Step();
        Assert.Single(scene.View.Markers);
    }

    [Theory]
    [InlineData(PoiKind.DerelictTurret, 3, 1.1f)]
    [InlineData(PoiKind.ResearchCache, 2, 1.1f)]
    [InlineData(PoiKind.CrashedShip, 2, 1.1f)]
    [InlineData(PoiKind.AlienRuins, 5, 1.4f)]
    [InlineData(PoiKind.SupplyCache, 3, 1.1f)]
    [InlineData(PoiKind.SurveyBeacon, 2, 2f)]
    [InlineData(PoiKind.HealingSpring, 2, 0.9f)]
    [InlineData(PoiKind.AbandonedVehicles, 2, 1.1f)]
    public void Every_kind_has_its_own_model_and_label_height(PoiKind kind, int parts, float labelHeight)
    {
        using var scene = new Scene((kind, 5, 5));
        scene.World.Sim.Visibility.Fog.Reveal(0, new WorldPos(5 * 256 + 128, 5 * 256 + 128), 1);

        scene.View.Step();

        PoiView.Marker marker = scene.View.Markers[1];
        var renderers = new List<MeshRenderer>();
        // Counts the mesh renderers in the whole tree under the root, so adding or merging a mesh
        // in a model changes the expected number.
        marker.Root.SceneObject.GetComponentsInChildren(renderers);
        Assert.Equal(parts, renderers.Count);
        Assert.Equal(labelHeight, marker.Label.Transform.LocalPosition.Y, 1e-4f);
    }

    [Fact]
    public void A_claim_in_progress_updates_the_label_and_only_writes_it_when_it_changes()
    {
        using var scene = new Scene((PoiKind.SupplyCache, 5, 5));
        scene.World.Sim.Visibility.Fog.Reveal(0, new WorldPos(5 * 256 + 128, 5 * 256 + 128), 1);
        scene.View.Step();
        PointOfInterest point = scene.Point(1);
        PoiView.Marker marker = scene.View.Markers[1];

        // The claim fields are written directly and the simulation does not tick, so the view's
        // step is all that can change the label.
        point.Claimer = 0;
        point.ClaimTicks = 1;
        scene.View.Step();
        Assert.Equal("Supply cache\n<size=28>claiming 2%</size>", marker.Label.Text);
        string written = marker.Text!;
        scene.View.Step();
        // Same compares references: an equal string built anew would fail, so an unchanged claim
        // must keep the text already written.
        Assert.Same(written, marker.Text);

        // Sets the state of a finished claim: no claimer, no ticks, and player 0 as the owner.
        point.Claimer = -1;
        point.ClaimTicks = 0;
        point.ClaimedBy = 0;
        scene.View.Step();
        Assert.Equal("Supply cache\n<size=28>yours</size>", marker.Label.Text);
        Assert.Equal(PoiView.Done, marker.Label.Color);
    }

    [Fact]
    public void Labels_turn_their_front_away_from_the_camera()
    {
        using var scene = new Scene((PoiKind.SupplyCache, 5, 5));
        scene.World.Sim.Visibility.Fog.Reveal(0, new WorldPos(5 * 256 + 128, 5 * 256 + 128), 1);
        // The turned camera keeps the expected direction off the world axes, so a label left
        // unrotated would fail.
        Camera cam = scene.World.AddCamera(new System.Numerics.Vector3(5.5f, 0f, 5.5f), yaw: 40f);

        scene.View.Step();

        Transform label = scene.View.Markers[1].Label.Transform;
        System.Numerics.Vector3 away = System.Numerics.Vector3.Normalize(label.Position - cam.Transform.Position);
        // A dot product of 1 between unit vectors means that the label's forward points straight
        // along the line from camera to label.
        Assert.Equal(1f, System.Numerics.Vector3.Dot(label.Forward, away), 1e-3f);
    }
}
