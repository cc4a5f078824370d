/*
 * Runs once per late frame as a reconcile loop: Step compares the crates and carriers of the
 * simulation with the scene objects held in dictionaries by id, builds what is missing, animates
 * what stays and destroys what has left. Initialize has to come first, since Step returns at once
 * without a simulation. The crate and mark passes share the scratch collections live and gone,
 * each pass clearing them before use, so the passes cannot be interleaved. Aura ring bars are
 * pooled across all carriers: DrawAura takes them through NextBar, and UpdateMarks hides those
 * left over.
 */
using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Presentation.UI;
using Rts.Simulation;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.World;
using SimCore;

namespace Rts.Presentation.WorldViews;

/// <summary>
/// Shows the items of the match in the world: crates lying on the ground (bobbing, spinning, with a pulsing band in
/// the item's rarity colour and a floating name), a mark over every unit carrying an item, and the ground ring of a
/// command item's aura. A crate the local player has never seen stays hidden until its tile comes into sight.
/// </summary>
public sealed partial class ItemView : Component
{
    /// <summary>Colour of the command sphere and its aura ring.</summary>
    public static readonly Color CommandBlue = new(0.25f, 0.6f, 1f, 1f);

    /// <summary>Wanted length of one aura ring bar, in tiles.</summary>
    public const float RingSegmentTiles = 0.35f;

    private static readonly Color CrateBody = new(0.22f, 0.24f, 0.28f, 1f);

    private GameSimulation? sim;
    private IEntityViews? views;
    /// <summary>
    /// The local player's id, used only to ask whether a crate's tile is visible to that player.
    /// </summary>
    private int me;
    private Material? material;
    private Camera? cam;
    private readonly Dictionary<int, Crate> crates = new();
    /// <summary>
    /// Ids of crates the local player has had in sight; an id enters just before its crate is built
    /// and leaves when the crate does, so sight is tested only until the first success.
    /// </summary>
    private readonly HashSet<int> seen = new();
    /// <summary>
    /// One entry per carrier whose top could be found this frame, command carriers included, though
    /// their shape is a sphere.
    /// </summary>
    private readonly Dictionary<int, Mark> diamonds = new();
    private readonly List<MeshRenderer> ringSegments = new();
    /// <summary>
    /// Cursor into ringSegments: bars below this index are placed this frame, bars from it on are
    /// free.
    /// </summary>
    private int ringsUsed;
    private readonly List<int> gone = new();
    /// <summary>
    /// Ids met during the running pass; an id with a shown object that is missing here is removed
    /// at the end of that pass.
    /// </summary>
    private readonly HashSet<int> live = new();

    /// <summary>Shapes, glow and colours; a plain stand-in unless set.</summary>
    public WorldEffects Effects { get; set; } = new();

    /// <summary>Crates shown, by crate id.</summary>
    public IReadOnlyDictionary<int, Crate> Crates => crates;

    /// <summary>Carrier marks, by unit id.</summary>
    public IReadOnlyDictionary<int, Mark> Marks => diamonds;

    /// <summary>Every ring bar made so far, in creation order.</summary>
    public IReadOnlyList<MeshRenderer> RingBars => ringSegments;

    /// <summary>Ring bars used in the last frame.</summary>
    public int RingsUsed => ringsUsed;

    /// <summary>Stores the simulation, the entity views, the local player and the plain shape material.</summary>
    public void Initialize(GameSimulation simulation, IEntityViews? entityViews, int localPlayer, Material? shapeMaterial)
    {
        ArgumentNullException.ThrowIfNull(simulation);
        sim = simulation;
        views = entityViews;
        me = localPlayer;
        material = shapeMaterial;
    }

    /// <summary>
    /// The item a carrier's mark shows: the other when one is missing; a command item over any other; else the
    /// rarer, the turret item on a tie.
    /// </summary>
    public static ItemDef? Strongest(ItemDef? turret, ItemDef? hull)
    {
        // With both slots empty this returns the null hull, so the result is null only when
        // neither item exists.
        if (turret == null)
            return hull;
        if (hull == null)
            return turret;
        // Differing flags mean exactly one is a command item, which wins whatever its rarity; with
        // two command items the flags match and rarity decides below.
        if (turret.IsCommand != hull.IsCommand)
            return turret.IsCommand ? turret : hull;
        return hull.Rarity > turret.Rarity ? hull : turret;
    }

    /// <summary>Bars of an aura ring of a radius in subunits: the circumference over 0.35 tiles, ties to even, at least 16.</summary>
    public static int BarsFor(int radiusSubunits)
    {
        // 256 subunits make one tile, so c is the circumference in tiles. A radius of 1280 is 5
        // tiles: c is about 31.4, and 31.4 / 0.35 rounds to 90 bars. A radius of 128 would give 9
        // and is raised to 16, so a small ring still looks round.
        float c = radiusSubunits / 256f * 2f * MathF.PI;
        return Math.Max(16, (int)Math.Round(c / RingSegmentTiles, MidpointRounding.ToEven));
    }

    /// <summary>One frame at a scaled time in seconds: crates, then carrier marks.</summary>
    public void Step(float t)
    {
        if (sim == null)
            return;
        cam ??= Camera.Main;
        UpdateCrates(t);
        UpdateMarks(t);
    }

    /// <inheritdoc/>
    protected override void OnLateFrame() => Step((float)Time.Elapsed);

    private Material? GlowOrPlain => Effects.GlowMaterial ?? material;

    private Vector3 Ground(WorldPos p) => WorldSpace.ToScene(p, sim!.Map.HeightAt(p));

    private void UpdateCrates(float t)
    {
        live.Clear();
        IReadOnlyList<ItemCrate> list = sim!.Items.Crates;
        for (int i = 0; i < list.Count; i++)
        {
            ItemCrate crate = list[i];
            live.Add(crate.Id);
            // Only a crate not seen before is tested for sight; one already seen stays shown and
            // animated when its tile falls back under the fog.
            if (!seen.Contains(crate.Id))
            {
                if (!sim.Visibility.IsVisible(me, sim.Map.WorldToTile(crate.Position)))
                    continue;
                seen.Add(crate.Id);
            }

            if (!crates.TryGetValue(crate.Id, out Crate? shown))
            {
                shown = BuildCrate(crate);
                crates.Add(crate.Id, shown);
            }

            // Shifts each crate's clock by 0.7 seconds per id, so neighbouring crates do not bob,
            // spin and pulse in step; crate 3 runs 2.1 seconds ahead of t.
            float u = t + crate.Id * 0.7f;
            // The box moves between 0.26 and 0.38 above the root. The label hangs on the root
            // rather than the box, so it neither bobs nor spins.
            shown.Box.LocalPosition = new Vector3(0f, 0.32f + 0.06f * MathF.Sin(2.2f * u), 0f);
            shown.Box.LocalRotation = Rotations.Euler(0f, 45f * u, 0f);
            // Brightness swings between 0.55 and 1; taking the absolute sine gives a pulse about
            // every 1.26 seconds.
            float p = 0.55f + 0.45f * MathF.Abs(MathF.Sin(2.5f * u));
            // The added alpha of 1 keeps the band opaque however far p dims the colour.
            if (!shown.Glow.IsDestroyed)
                Effects.SetColor(shown.Glow, shown.Color * p + new Color(0f, 0f, 0f, 1f));
            if (cam != null && !cam.IsDestroyed)
                shown.Label.Face(cam.Transform.Position);
        }

        // Ids to remove are gathered first, so the dictionary is not changed while its keys are
        // being enumerated.
        gone.Clear();
        foreach (int id in crates.Keys)
        {
            if (!live.Contains(id))
                gone.Add(id);
        }

        foreach (int id in gone)
        {
            crates[id].Root.SceneObject.Destroy();
            crates.Remove(id);
            // Forgetting the id keeps seen in line with crates; a later crate under the same id
            // would have to come into sight again.
            seen.Remove(id);
        }
    }

    private Crate BuildCrate(ItemCrate crate)
    {
        Color color = ItemText.ColorOf(crate.Item.Rarity);
        var root = new SceneObject("Item crate " + crate.Item.Name);
        root.Transform.SetParent(Transform, keepWorldPose: false);
        // Set as a world position after parenting, so the crate lands on its ground point even if
        // this view's own transform is moved.
        root.Transform.Position = Ground(crate.Position);
        var box = new SceneObject("Box");
        box.Transform.SetParent(root.Transform, keepWorldPose: false);
        Part(box.Transform, CrateBody, material, Vector3.Zero, new Vector3(0.38f, 0.3f, 0.38f));
        // Slightly wider than the body (0.42 against 0.38), so it shows as a band around it. This
        // renderer alone is returned for pulsing; the small plate on top keeps a steady colour.
        MeshRenderer glow = Part(box.Transform, color, GlowOrPlain, Vector3.Zero, new Vector3(0.42f, 0.08f, 0.42f));
        Part(box.Transform, color, GlowOrPlain, new Vector3(0f, 0.16f, 0f), new Vector3(0.2f, 0.03f, 0.2f));
        var labelObject = new SceneObject("Label");
        labelObject.Transform.SetParent(root.Transform, keepWorldPose: false);
        labelObject.Transform.LocalPosition = new Vector3(0f, 0.85f, 0f);
        WorldLabel label = labelObject.AddComponent<WorldLabel>();
        label.FontSize = 40;
        label.CharacterSize = 0.026f;
        // Needed for the size tag in the text below to act as markup.
        label.RichText = true;
        label.Text = ItemText.Name(crate.Item) + "\n<size=26>" + ItemText.Bonus(crate.Item) + "</size>";
        label.Color = Color.White;
        return new Crate(root.Transform, box.Transform, glow, label, color);
    }

    private MeshRenderer Part(Transform parent, Color color, Material? m, Vector3 localPosition, Vector3 localScale)
    {
        SceneObject part = Effects.Primitive(PrimitiveType.Cube, parent.Position, color, m);
        // The world pose is dropped here and the whole local pose written afterwards, so the
        // position given at creation does not matter.
        part.Transform.SetParent(parent, keepWorldPose: false);
        part.Transform.LocalPosition = localPosition;
        part.Transform.LocalRotation = Quaternion.Identity;
        part.Transform.LocalScale = localScale;
        MeshRenderer renderer = part.GetComponent<MeshRenderer>()!;
        renderer.CastShadows = false;
        return renderer;
    }

    private void UpdateMarks(float t)
    {
        live.Clear();
        ringsUsed = 0;
        IReadOnlyList<Unit> carriers = sim!.Items.Carriers;
        for (int i = 0; i < carriers.Count; i++)
        {
            Unit unit = carriers[i];
            // A carrier skipped here is not added to live, so the sweep at the end removes its
            // mark. This covers missing entity views too: without them no mark can be placed.
            if (unit.IsDestroyed || !unit.HasItem || views == null || !views.TryGetTop(unit.Id, out Vector3 top))
                continue;
            live.Add(unit.Id);
            if (!diamonds.TryGetValue(unit.Id, out Mark? mark))
            {
                mark = new Mark();
                diamonds.Add(unit.Id, mark);
            }

            ItemDef? item = Strongest(unit.Items.TurretItem, unit.Items.HullItem);
            // Shape and colour are fixed when a mark is built, so a changed item needs a new
            // shape. The comparison must run before mark.Item is overwritten.
            if (item != mark.Item && mark.Shape != null)
            {
                mark.Shape.SceneObject.Destroy();
                mark.Shape = null;
            }

            mark.Item = item;
            if (item == null)
                continue;
            mark.Shape ??= BuildMark(item, top);
            // Hovers 0.20 to 0.30 above the unit's top, with the unit id as phase so marks do not
            // move together.
            mark.Shape.Position = top + (0.25f + 0.05f * MathF.Sin(3f * t + unit.Id)) * Vector3.UnitY;
            // A sphere would show no spin, so a command mark is left unturned and draws its ring;
            // the tilted cube turns 90 degrees a second.
            if (item.IsCommand)
                DrawAura(unit.Position, item.AuraRangeSubunits);
            else
                mark.Shape.Rotation = Rotations.Euler(45f, 90f * t, 45f);
        }

        // Bars are kept for reuse and only hidden. If the last frame used 90 and this one 60, bars
        // 60 to 89 are switched off.
        for (int i = ringsUsed; i < ringSegments.Count; i++)
        {
            SceneObject bar = ringSegments[i].SceneObject;
            if (!bar.IsDestroyed && bar.ActiveSelf)
                bar.SetActive(false);
        }

        gone.Clear();
        foreach (int id in diamonds.Keys)
        {
            if (!live.Contains(id))
                gone.Add(id);
        }

        foreach (int id in gone)
        {
            // The shape can be null, because an entry is added before its shape is built and keeps
            // none while Strongest finds no item.
            diamonds[id].Shape?.SceneObject.Destroy();
            diamonds.Remove(id);
        }
    }

    private Transform BuildMark(ItemDef item, Vector3 top)
    {
        bool command = item.IsCommand;
        SceneObject shape = Effects.Primitive(command ? PrimitiveType.Sphere : PrimitiveType.Cube, top,
            command ? CommandBlue : ItemText.ColorOf(item.Rarity), GlowOrPlain);
        shape.Name = command ? "Command sphere" : "Item diamond";
        shape.Transform.SetParent(Transform, keepWorldPose: true);
        shape.Transform.LocalScale = new Vector3(command ? 0.2f : 0.16f);
        shape.GetComponent<MeshRenderer>()!.CastShadows = false;
        return shape.Transform;
    }

    private void DrawAura(WorldPos centre, int radius)
    {
        if (radius <= 0)
            return;
        int n = BarsFor(radius);
        float c = radius / 256f * 2f * MathF.PI;
        // Each bar is 5 percent longer than its share of the circumference, so neighbours overlap
        // instead of leaving gaps; for 5 tiles and 90 bars that is about 0.37.
        float length = c / n * 1.05f;
        Vector3 middle = Ground(centre);
        for (int i = 0; i < n; i++)
        {
            MeshRenderer bar = NextBar();
            // The half step puts bar centres between the dividing angles. Sine drives X and cosine
            // Y, so the ring starts near +Y and runs towards +X.
            double angle = (i + 0.5) * 2.0 * Math.PI / n;
            var at = new WorldPos(
                centre.X + (int)Math.Round(Math.Sin(angle) * radius, MidpointRounding.ToEven),
                centre.Y + (int)Math.Round(Math.Cos(angle) * radius, MidpointRounding.ToEven));
            // Height is sampled under each bar, so the ring follows the terrain; the 0.07 lift
            // keeps it above the ground.
            Vector3 point = Ground(at) + 0.07f * Vector3.UnitY;
            // Height is left out, which keeps the bars level on slopes and the tangent horizontal.
            var outward = new Vector3(point.X - middle.X, 0f, point.Z - middle.Z);
            Vector3 tangent = Vector3.Cross(Vector3.UnitY, outward);
            Transform bt = bar.Transform;
            bt.Position = point;
            // Normalizing a zero vector would give NaN, so a bar whose point coincides with the
            // centre keeps its former rotation.
            if (tangent.LengthSquared() > 1e-10f)
                bt.Rotation = Rotations.LookRotation(Vector3.Normalize(tangent), Vector3.UnitY);
            bt.LocalScale = new Vector3(0.07f, 0.02f, length);
        }
    }

    /// <summary>
    /// Hands out the next bar of the pool and advances the cursor. A new bar is appended only when
    /// the cursor has reached the end, so its index equals ringsUsed and the used bars stay
    /// contiguous.
    /// </summary>
    private MeshRenderer NextBar()
    {
        // A bar destroyed from outside is made again rather than reused.
        while (ringsUsed < ringSegments.Count && ringSegments[ringsUsed].IsDestroyed)
            ringSegments.RemoveAt(ringsUsed);
        MeshRenderer bar;
        if (ringsUsed < ringSegments.Count)
        {
            bar = ringSegments[ringsUsed];
            if (!bar.SceneObject.ActiveSelf)
                bar.SceneObject.SetActive(true);
        }
        else
        {
            SceneObject made = Effects.Primitive(PrimitiveType.Cube, Transform.Position, CommandBlue, GlowOrPlain);
            made.Name = "Command circle";
            made.Transform.SetParent(Transform, keepWorldPose: false);
            bar = made.GetComponent<MeshRenderer>()!;
            bar.CastShadows = false;
            ringSegments.Add(bar);
        }

        ringsUsed++;
        return bar;
    }
}
