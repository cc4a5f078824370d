/*
 * Walks the simulation's points of interest each late frame and keeps one Marker per point once
 * its tile has been explored. Step builds the marker through Build, BuildModel and Part, then
 * rewrites its label when the claim state held in the marker differs from the point's. Initialize
 * has to come first, since Step does nothing without a simulation. Wording and colour come from
 * LabelFor, which is static and depends only on its arguments, so it can be used without a view.
 */
using System.Globalization;
using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Simulation;
using Rts.Simulation.World;
using SimCore;

namespace Rts.Presentation.WorldViews;

/// <summary>
/// Shows every point of interest the local player has explored as a small model of primitive shapes, one look per
/// kind, with a floating label naming it and telling its reward, the claim in progress or its owner. Once shown, a
/// point stays shown under the fog.
/// </summary>
public sealed partial class PoiView : Component
{
    public static readonly Color Rust = new(0.42f, 0.27f, 0.18f, 1f);
    public static readonly Color Steel = new(0.45f, 0.48f, 0.5f, 1f);
    public static readonly Color Stone = new(0.45f, 0.38f, 0.52f, 1f);
    public static readonly Color Crate = new(0.55f, 0.42f, 0.22f, 1f);
    public static readonly Color Glow = new(0.4f, 0.85f, 1f, 0.9f);
    public static readonly Color Spring = new(0.35f, 1f, 0.6f, 0.85f);
    /// <summary>
    /// This colour and the next two, with RivalClaiming, are label colours picked by claim state in
    /// LabelFor; the ones above colour the models.
    /// </summary>
    public static readonly Color Unclaimed = new(1f, 0.85f, 0.35f, 1f);
    public static readonly Color Claiming = new(0.6f, 1f, 0.6f, 1f);
    public static readonly Color Done = new(0.65f, 0.65f, 0.65f, 1f);

    /// <summary>Label colour while a rival claims a point.</summary>
    public static readonly Color RivalClaiming = new(1f, 0.5f, 0.4f, 1f);

    /// <summary>Ticks a claim takes to complete.</summary>
    public const int ClaimTicksNeeded = 50;

    private static readonly Color RuinLight = new(0.8f, 0.4f, 1f, 0.9f);

    private GameSimulation? sim;
    private int me;
    private Material? material;
    private Camera? cam;
    /// <summary>
    /// Entries are only added here, never removed, which is what keeps a point shown after its
    /// first exploration.
    /// </summary>
    private readonly Dictionary<int, Marker> markers = new();

    /// <summary>Shapes and glow; a plain stand-in unless set.</summary>
    public WorldEffects Effects { get; set; } = new();

    /// <summary>Markers shown, by point id.</summary>
    public IReadOnlyDictionary<int, Marker> Markers => markers;

    /// <summary>Stores the simulation, the local player and the plain shape material.</summary>
    public void Initialize(GameSimulation simulation, int localPlayer, Material? shapeMaterial)
    {
        ArgumentNullException.ThrowIfNull(simulation);
        sim = simulation;
        me = localPlayer;
        material = shapeMaterial;
    }

    /// <summary>The label of a point as the local player reads it, and its colour.</summary>
    public string LabelText(PointOfInterest poi, out Color colour)
    {
        ArgumentNullException.ThrowIfNull(poi);
        return LabelFor(poi.Kind, poi.ClaimedBy, poi.Claimer, poi.ClaimTicks, me, out colour);
    }

    /// <summary>
    /// The label of a point of a kind with its claim state, as a player reads it: who owns it, the claim in progress
    /// with its percentage, or the reward and how to claim it.
    /// </summary>
    public static string LabelFor(PoiKind kind, int claimedBy, int claimer, int claimTicks, int player, out Color colour)
    {
        string name = PointsOfInterestSystem.Name(kind);
        // Ownership is tested first, so an owned point never shows a claim in progress. Player ids
        // start at 0 and a negative value means nobody, hence the comparison with zero.
        if (claimedBy >= 0)
        {
            colour = Done;
            return name + "\n<size=28>" + (claimedBy == player ? "yours" : "claimed by a rival") + "</size>";
        }

        // A claimer with no ticks yet does not count as a claim; the label then still shows the
        // reward and the hint.
        if (claimer >= 0 && claimTicks > 0)
        {
            bool mine = claimer == player;
            colour = mine ? Claiming : RivalClaiming;
            // Multiplying before the integer division keeps the percentage from collapsing to 0:
            // 13 ticks give 1300 / 50 = 26. The invariant culture makes the number read the same
            // on every machine.
            return string.Format(CultureInfo.InvariantCulture, "{0}\n<size=28>{1} {2}%</size>", name,
                mine ? "claiming" : "a rival is claiming", claimTicks * 100 / ClaimTicksNeeded);
        }

        colour = Unclaimed;
        return name + "\n<size=28>" + PointsOfInterestSystem.Reward(kind) + " · park a unit beside it</size>";
    }

    /// <summary>One frame: builds markers of newly explored points and refreshes every label.</summary>
    public void Step()
    {
        if (sim == null)
            return;
        // A destroyed camera is looked up again, so labels go on turning after the main camera is
        // replaced.
        if (cam == null || cam.IsDestroyed)
            cam = Camera.Main;
        IReadOnlyList<PointOfInterest> points = sim.PointsOfInterest.Points;
        for (int i = 0; i < points.Count; i++)
        {
            PointOfInterest point = points[i];
            if (!markers.TryGetValue(point.Id, out Marker? marker))
            {
                // Asked only while the point has no marker. Having been explored is enough; the
                // tile need not be in sight now.
                if (!sim.Visibility.IsExplored(me, sim.Map.WorldToTile(point.Position)))
                    continue;
                marker = Build(point);
                markers.Add(point.Id, marker);
            }

            // The text follows the claim state alone, so it is made again only when that state moves.
            if (marker.Text == null || marker.ClaimedBy != point.ClaimedBy || marker.Claimer != point.Claimer
                || marker.ClaimTicks != point.ClaimTicks)
            {
                // The state is recorded even if the text turns out the same, otherwise the label
                // would be composed again every frame.
                marker.ClaimedBy = point.ClaimedBy;
                marker.Claimer = point.Claimer;
                marker.ClaimTicks = point.ClaimTicks;
                string text = LabelText(point, out Color colour);
                // Some state changes leave the wording alone, such as a new claimer still at 0
                // ticks. The colour is set only along with the text, which works because LabelFor
                // never gives one wording two colours; a state that differed in colour alone would
                // not reach the label.
                if (text != marker.Text)
                {
                    marker.Text = text;
                    marker.Label.Text = text;
                    marker.Label.Color = colour;
                }
            }

            // Done every frame, apart from the text check, because the camera can move while the
            // claim state stands still.
            if (cam != null)
                marker.Label.Face(cam.Transform.Position);
        }
    }

    /// <inheritdoc/>
    protected override void OnLateFrame() => Step();

    private Marker Build(PointOfInterest point)
    {
        var root = new SceneObject("POI " + PointsOfInterestSystem.Name(point.Kind));
        root.Transform.SetParent(Transform, keepWorldPose: false);
        // The root must stand at its world position before BuildModel runs, because Part places
        // each piece relative to root.Position.
        root.Transform.Position = WorldSpace.ToScene(point.Position, sim!.Map.HeightAt(point.Position));
        float labelHeight = BuildModel(root.Transform, point.Kind);
        var labelObject = new SceneObject("Label");
        labelObject.Transform.SetParent(root.Transform, keepWorldPose: false);
        labelObject.Transform.LocalPosition = new Vector3(0f, labelHeight, 0f);
        WorldLabel label = labelObject.AddComponent<WorldLabel>();
        label.FontSize = 40;
        label.CharacterSize = 0.03f;
        label.RichText = true;
        // Text stays null on the new marker, which makes Step fill the label in the same frame.
        return new Marker(root.Transform, label);
    }

    /// <summary>
    /// Builds the pieces of one kind under the root and returns the height above the root at which
    /// the label hangs, so a taller model can lift its label clear.
    /// </summary>
    private float BuildModel(Transform root, PoiKind kind)
    {
        switch (kind)
        {
            case PoiKind.DerelictTurret:
                Part(root, PrimitiveType.Cylinder, new(0f, 0.15f, 0f), new(0.8f, 0.15f, 0.8f), Rust);
                Part(root, PrimitiveType.Cube, new(0f, 0.42f, 0f), new(0.5f, 0.25f, 0.5f), Rust);
                // The 80 degree turn about z lays the upright cylinder almost flat, so it sticks
                // out sideways from the block.
                Part(root, PrimitiveType.Cylinder, new(0.35f, 0.44f, 0f), new(0.08f, 0.3f, 0.08f), Steel, new(0f, 0f, 80f));
                return 1.1f;
            case PoiKind.ResearchCache:
                Part(root, PrimitiveType.Cube, new(0f, 0.2f, 0f), new(0.6f, 0.4f, 0.45f), Steel);
                Part(root, PrimitiveType.Cube, new(0f, 0.42f, 0f), new(0.5f, 0.04f, 0.35f), Glow, glow: true);
                return 1.1f;
            case PoiKind.CrashedShip:
                Part(root, PrimitiveType.Capsule, new(0f, 0.25f, 0f), new(0.5f, 0.9f, 0.5f), Steel, new(75f, 30f, 0f));
                Part(root, PrimitiveType.Cube, new(-0.2f, 0.15f, 0.35f), new(0.9f, 0.05f, 0.3f), Steel, new(0f, 30f, 12f));
                return 1.1f;
            case PoiKind.AlienRuins:
                // Four pillars stand a quarter turn apart on a circle of radius 0.55, turned by
                // 0.4 radians off the axes. Their heights are 0.35, 0.53, 0.71 and 0.35 again;
                // centring each at h / 2 puts its foot on the ground.
                for (int i = 0; i < 4; i++)
                {
                    float h = 0.35f + 0.18f * (i % 3);
                    float a = i * MathF.PI / 2f + 0.4f;
                    Part(root, PrimitiveType.Cube, new(0.55f * MathF.Cos(a), h / 2f, 0.55f * MathF.Sin(a)), new(0.22f, h, 0.22f), Stone);
                }

                Part(root, PrimitiveType.Sphere, new(0f, 0.25f, 0f), new(0.25f, 0.25f, 0.25f), RuinLight, glow: true);
                return 1.4f;
            case PoiKind.SupplyCache:
                Part(root, PrimitiveType.Cube, new(-0.2f, 0.15f, 0f), new(0.3f, 0.3f, 0.3f), Crate);
                Part(root, PrimitiveType.Cube, new(0.18f, 0.15f, 0.1f), new(0.3f, 0.3f, 0.3f), Crate);
                // Two boxes of side 0.3 stand on the ground, so a centre at 0.3 + 0.15 = 0.45
                // rests the third on top of them.
                Part(root, PrimitiveType.Cube, new(0f, 0.45f, 0.05f), new(0.3f, 0.3f, 0.3f), Crate);
                return 1.1f;
            case PoiKind.SurveyBeacon:
                Part(root, PrimitiveType.Cylinder, new(0f, 0.6f, 0f), new(0.08f, 0.6f, 0.08f), Steel);
                Part(root, PrimitiveType.Sphere, new(0f, 1.25f, 0f), new(0.22f, 0.22f, 0.22f), Glow, glow: true);
                // The lamp sits at 1.25, above the 1.1 label height common to the other kinds, so
                // this label hangs higher.
                return 2f;
            case PoiKind.HealingSpring:
                Part(root, PrimitiveType.Cylinder, new(0f, 0.03f, 0f), new(1.2f, 0.03f, 1.2f), Spring, glow: true);
                Part(root, PrimitiveType.Sphere, new(0f, 0.1f, 0f), new(0.4f, 0.15f, 0.4f), Spring, glow: true);
                return 0.9f;
            // Any kind without a case of its own gets two slightly turned rust blocks, so a newly
            // added kind still shows up rather than failing.
            default:
                Part(root, PrimitiveType.Cube, new(-0.3f, 0.15f, 0f), new(0.35f, 0.22f, 0.55f), Rust, new(0f, 20f, 0f));
                Part(root, PrimitiveType.Cube, new(0.3f, 0.15f, 0.1f), new(0.35f, 0.22f, 0.55f), Rust, new(0f, -15f, 0f));
                return 1.1f;
        }
    }

    /// <summary>
    /// The offset is added in world axes and the pose kept on parenting, so pieces ignore any
    /// rotation of the root. Scale and rotation are written after parenting and are therefore local
    /// to it.
    /// </summary>
    private void Part(Transform root, PrimitiveType shape, Vector3 offset, Vector3 scale, Color color,
        Vector3? rotation = null, bool glow = false)
    {
        // Without a glow material a glowing piece falls back to the plain one, keeping its colour.
        Material? m = glow ? Effects.GlowMaterial ?? material : material;
        SceneObject part = Effects.Primitive(shape, root.Position + offset, color, m);
        part.Transform.SetParent(root, keepWorldPose: true);
        part.Transform.LocalScale = scale;
        // Angles are in degrees; with none given, the piece keeps the orientation it was created
        // with.
        if (rotation is { } r)
            part.Transform.LocalRotation = Rotations.Euler(r.X, r.Y, r.Z);
    }
}
