/*
 * Builds the work tools that stand on a vehicle's deck, and the rover bodies that carry a crane,
 * from kit meshes and the part measurements. AddTool picks a builder by tool kind, while AddRover
 * makes a body first and then calls AddCrane itself; both return a height in model units. Sizes
 * scale with u, the hull length in model units. The measurements come from info and vehicleParts,
 * so Measure has to run first, or the builders see defaults and null. A mesh or measurement
 * missing from the kit leaves its piece out.
 */
using System.Collections.Frozen;
using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Presentation.Animation;
using Rts.Presentation.Decorations;
using Rts.Simulation.Data;

namespace Rts.Presentation.Models;

public sealed partial class UnitModels
{
    public const string RadarDishMesh = "SpaceKit/satelliteDish_large";
    public const string RoverMesh = "SpaceKit/rover_crane";
    public const string RoverBodyMesh = "SpaceKit/rover_crane_body";
    /// <summary>
    /// Squashes the crane in height only. AddCrane repeats this 0.6 in the height it returns, so
    /// the two must change together.
    /// </summary>
    public const float CraneHeight = 0.6f;
    public const float CraneRestYaw = 90f;
    /// <summary>
    /// Fraction of the drive's top at which the rover body starts: a drive 0.4 high puts the body's
    /// underside at 0.2, so the two overlap.
    /// </summary>
    public const float RoverBodyRise = 0.5f;
    public const float RoverBodyWiden = 1.25f;
    public const float RoverHeight = 0.8f;
    /// <summary>
    /// A diameter in hull lengths, because the gear mesh is one unit across its tooth tips.
    /// </summary>
    public const float GearBadgeSize = 0.24f;
    public const float GearBadgeLift = 0.006f;

    public static readonly KitModels.Finish RepairGreen = new(new Color(0.35f, 0.78f, 0.45f), 0.5f, 0.4f);
    /// <summary>
    /// Same numbers as the "metal" entry of BuilderFinishes, so a crane and the rover under it
    /// match; change both together.
    /// </summary>
    public static readonly KitModels.Finish BuilderYellow = new(new Color(0.96f, 0.76f, 0.12f), 0.45f, 0.2f);
    public static readonly KitModels.Finish GearBadgeFinish = new(new Color(0.95f, 0.96f, 0.97f), 0.4f, 0.1f);

    /// <summary>Construction rovers wear builder yellow on their metal.</summary>
    public static readonly IReadOnlyDictionary<string, KitModels.Finish> BuilderFinishes = new Dictionary<string, KitModels.Finish>
    {
        ["metal"] = new(new Color(0.96f, 0.76f, 0.12f), 0.45f, 0.2f),
        ["metalDark"] = new(new Color(0.78f, 0.56f, 0.08f), 0.45f, 0.25f),
    }.ToFrozenDictionary();

    /// <summary>
    /// Built on first use, then shared by the badges; this mode lets a single thread run
    /// MakeGearMesh while others wait.
    /// </summary>
    private static readonly Lazy<Mesh> GearMeshShared = new(MakeGearMesh, LazyThreadSafetyMode.ExecutionAndPublication);

    internal static Mesh GearMesh => GearMeshShared.Value;

    /// <summary>Puts a spinning radar dish of a diameter on a mount; returns its height.</summary>
    public float AddRadarDish(SceneObject mount, float diameter, Color teamColor)
    {
        ArgumentNullException.ThrowIfNull(mount);
        // Leaves before the mount is touched, so without the mesh it stays unscaled and gets no
        // spinner.
        if (!kit.HasMesh(RadarDishMesh))
        {
            return 0f;
        }

        var dish = kit.Spawn(RadarDishMesh, mount.Transform, teamColor, HullPaint(teamColor))!;
        var b = KitModels.LocalBounds(dish, mount.Transform);
        // Puts the dish's underside at the mount's origin and its centre on the mount's axis, so
        // that it spins in place. The bounds were taken before the mount is scaled, and the
        // scaling then grows the dish from that foot.
        dish.Transform.LocalPosition += new Vector3(-b.Center.X, -b.Min.Y, -b.Center.Z);
        // The wider horizontal side becomes the diameter: a dish 2 by 1.5 with diameter 0.5 gets
        // 0.25. The floor avoids a division by zero on empty bounds.
        var scale = diameter / MathF.Max(MathF.Max(2f * b.Extents.X, 2f * b.Extents.Z), 0.0001f);
        mount.Transform.LocalScale = new Vector3(scale);
        mount.AddComponent<Spinner>().DegreesPerSecond = 45f;
        return 2f * b.Extents.Y * scale;
    }

    /// <summary>Mounts a slot's work tool on the deck; returns the height of its top in model units.</summary>
    private float AddTool(SceneObject model, TurretSlot slot, float length, float deckFraction, float u, Color teamColor, int boxes)
    {
        var tool = slot.Tool!;
        var diameter = TurretScale(slot.Size, length) * info.TurretWidth * u;
        // Slot offsets become fractions of the hull, held inside the deck: 0.36 forward on a
        // length of 0.72 is 0.5 and is cut to 0.4.
        var f = Math.Clamp((float)slot.Forward / length, -0.4f, 0.4f);
        var s = Math.Clamp((float)slot.Side / length, -0.3f, 0.3f);
        var mount = new SceneObject("Tool " + tool.Id, model.Transform);
        mount.Transform.LocalPosition = new Vector3(s * u, deckFraction * u, f * u);
        // Kinds without a case of their own, construction among them, get the yellow crane. A
        // builder that lacks its parts returns 0, which leaves the deck height as the result.
        var height = tool.Kind switch
        {
            ToolKind.Mine => AddMiningRig(mount, diameter, u, teamColor),
            ToolKind.Sense => AddRadarDish(mount, diameter, teamColor),
            ToolKind.Repair => AddCrane(mount, diameter, teamColor, RepairGreen),
            ToolKind.Haul => AddCargoBed(mount, u, teamColor, boxes),
            _ => AddCrane(mount, diameter, teamColor, BuilderYellow),
        };
        return (deckFraction * u) + height;
    }

    /// <summary>
    /// Scales the car top evenly until its length is share of the hull length, and returns its
    /// height at that scale. With u 1, share 0.78 and a measured length of 2, k is 0.39. Returns 0
    /// without the measurement or mesh, so whatever is stacked on it then sits on the deck.
    /// </summary>
    private float AddCarTop(SceneObject mount, float u, float share, Color teamColor)
    {
        var cartop = vehicleParts?.Cartop;
        if (cartop == null || !kit.HasMesh(PartsFolder + "car_top"))
        {
            return 0f;
        }

        var top = Part("car_top", mount.Transform, teamColor, HullPaint(teamColor), PartsFolder)!;
        var k = u * share / MathF.Max(cartop.Length, 0.001f);
        top.Transform.LocalScale = new Vector3(k);
        return k * cartop.Height;
    }

    /// <summary>
    /// Stacks a digging arm on a car top and returns their joint height; either piece may be
    /// missing without stopping the other.
    /// </summary>
    private float AddMiningRig(SceneObject mount, float diameter, float u, Color teamColor)
    {
        if (vehicleParts == null)
        {
            return 0f;
        }

        var h = AddCarTop(mount, u, 0.78f, teamColor);
        var arm = vehicleParts.Arm;
        if (arm == null || !kit.HasMesh(PartsFolder + "arm"))
        {
            return h;
        }

        var holder = new SceneObject("Arm", mount.Transform);
        holder.Transform.LocalPosition = new Vector3(0f, h, 0f);
        // The arm is three tenths of the tool's diameter wide: diameter 0.5 and a measured width
        // of 0.3 give a scale of 0.5.
        var k2 = diameter * 0.3f / MathF.Max(arm.Width, 0.001f);
        Part("arm", holder.Transform, teamColor, HullPaint(teamColor), PartsFolder)!.Transform.LocalScale = new Vector3(k2);
        return h + (k2 * arm.Height);
    }

    /// <summary>A construction or repair crane whose foot stands on the mount's axis and whose jib turns toward the work.</summary>
    private float AddCrane(SceneObject mount, float diameter, Color teamColor, KitModels.Finish? finish)
    {
        var crane = vehicleParts?.Crane;
        if (crane == null || !kit.HasMesh(PartsFolder + "crane"))
        {
            return 0f;
        }

        // Both halves are needed for a jib that turns alone; otherwise the one-piece crane is
        // used. The one-piece mesh is required by the test above in either case.
        var split = kit.HasMesh(PartsFolder + "crane_base") && kit.HasMesh(PartsFolder + "crane_jib");
        var paint = finish ?? Steel;
        var holder = new SceneObject("Crane", mount.Transform);
        holder.Transform.LocalScale = new Vector3(1f, CraneHeight, 1f);
        holder.Transform.LocalRotation = Rotations.Euler(0f, CraneRestYaw, 0f);
        var part = Part(split ? "crane_base" : "crane", holder.Transform, teamColor, paint, PartsFolder);
        var k = diameter * 0.9f / MathF.Max(crane.Width, 0.001f);
        if (part != null)
        {
            part.Transform.LocalScale = new Vector3(k);
            // Measured after the part is scaled and while the holder is still at the mount's
            // origin, so the foot's x and z are exactly the shift needed to bring it onto the
            // axis. The bounds centre would not do, since an overhanging jib pulls it away from
            // the foot.
            var foot = FootCentre(part, mount.Transform);
            holder.Transform.LocalPosition -= new Vector3(foot.X, 0f, foot.Z);
            // The node that will turn: the whole mount, unless a separate jib is spawned below.
            var jibRoot = mount;
            if (split)
            {
                // Stays at the mount's origin, so turning it swings the jib about the mount's axis
                // while the base stands still.
                var jib = new SceneObject("Jib", mount.Transform);
                var jibCrane = new SceneObject("JibCrane", jib.Transform);
                jibCrane.Transform.LocalPosition = holder.Transform.LocalPosition;
                var jibPart = Part("crane_jib", jibCrane.Transform, teamColor, paint, PartsFolder);
                if (jibPart != null)
                {
                    jibPart.Transform.LocalScale = new Vector3(k);
                    jibRoot = jib;
                }
            }

            // Measured in the space of the node that turns, so the angle below is relative to that
            // node's own +z.
            var b = KitModels.LocalBounds(jibRoot == mount ? part : jibRoot, jibRoot.Transform);
            var c = b.Center;
            // Yaw of the bounds centre from +z. A centre on +x gives 90, so Rest gets 90; a centre
            // on -z gives 180, so Rest gets 0. A centre within 0.0001 of the axis has no usable
            // direction and counts as 0.
            var angle = (c.X * c.X) + (c.Z * c.Z) > 1e-8f ? MathF.Atan2(c.X, c.Z) * Rotations.Rad2Deg : 0f;
            jibRoot.AddComponent<ToolAim>().Rest(180f - angle);
        }

        return k * crane.Height * 0.6f;
    }

    /// <summary>The centre of a part's lowest tenth: where it stands.</summary>
    internal static Vector3 FootCentre(SceneObject part, Transform space)
    {
        var renderers = new List<MeshRenderer>();
        // Inactive renderers count too, so hidden pieces also shape the foot.
        part.GetComponentsInChildren(renderers, includeInactive: true);
        var points = new List<Vector3>();
        foreach (var renderer in renderers)
        {
            if (renderer.Mesh == null)
            {
                continue;
            }

            // Row-vector order: a vertex goes to world space first and then into space. Swapping
            // the factors would give wrong points.
            var matrix = renderer.Transform.LocalToWorldMatrix * space.WorldToLocalMatrix;
            foreach (var v in renderer.Mesh.Vertices)
            {
                points.Add(Vector3.Transform(v, matrix));
            }
        }

        // Without any vertices there is no lowest tenth, so the middle of the bounds stands in.
        if (points.Count == 0)
        {
            return KitModels.LocalBounds(part, space).Center;
        }

        var low = points.Min(p => p.Y);
        var high = points.Max(p => p.Y);
        // For heights from 0 to 2 the band ends at 0.2. The lowest vertex is inside it by
        // definition, so min and max are filled even for a flat part.
        var band = low + ((high - low) * 0.1f);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in points)
        {
            if (p.Y <= band)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }

        // The middle of the box around the foot, not the average vertex, so a side with denser
        // vertices does not pull it over.
        return (min + max) / 2f;
    }

    /// <summary>A hauler's bed: a car top with two rows of hidden crates that the view shows as the load grows.</summary>
    private float AddCargoBed(SceneObject mount, float u, Color teamColor, int boxes)
    {
        var h = AddCarTop(mount, u, 0.8f, teamColor);
        // Two crates per row, rounded up, and at least one row so the division below holds for
        // zero boxes.
        var rows = Math.Max((boxes + 1) / 2, 1);
        // Six boxes make three rows and a crate of 0.72 / 3.36, about 0.214 of u; four boxes would
        // allow 0.321 and are capped at 0.24.
        var c = MathF.Min(u * 0.72f / (rows * 1.12f), u * 0.24f);
        var crates = new SceneObject[Math.Max(boxes, 0)];
        for (var i = 0; i < crates.Length; i++)
        {
            var even = i % 2 == 0;
            // Even crates go to -x and odd ones to +x, with a gap of 0.12 crate between them. The
            // integer i / 2 is the row, so three rows lie at -1, 0 and 1 steps and the array runs
            // from the rear forward.
            var at = new Vector3(c * (even ? -0.56f : 0.56f), (c / 2f) + h, (c * ((i / 2) - ((rows - 1) / 2f)) * 1.12f) - (u * 0.04f));
            var color = even ? new Color(0.55f, 0.38f, 0.2f) : new Color(0.4675f, 0.323f, 0.17f);
            crates[i] = Crate(mount, at, new Vector3(c), color);
            crates[i].SetActive(false);
        }

        // The component gets the crates in fill order, all hidden. The height returned below
        // includes a crate layer whether or not one is showing.
        mount.AddComponent<CargoBoxes>().Crates = crates;
        return c + h;
    }

    /// <summary>
    /// A cube without a collider, so a crate adds drawing only.
    /// </summary>
    private SceneObject Crate(SceneObject parent, Vector3 position, Vector3 size, Color color)
    {
        var crate = Primitives.Create(PrimitiveType.Cube, parent.Transform, withCollider: false);
        crate.Name = "Crate";
        crate.Transform.LocalPosition = position;
        crate.Transform.LocalScale = size;
        crate.GetComponent<MeshRenderer>()!.SharedMaterial = kit.Plain(new KitModels.Finish(color, 0.15f, 0f));
        return crate;
    }

    /// <summary>True when the design is built as a rover crane: its rover mesh exists and it carries a construction or repair tool.</summary>
    private bool IsRoverCrane(UnitTemplateDef design)
    {
        var hasCraneTool = design.Turrets.Any(s => s.Tool is { Kind: ToolKind.Construct or ToolKind.Repair });
        if (!hasCraneTool)
        {
            return false;
        }

        // A design without stats counts as tracked. AddRover picks its mesh by whether it is given
        // a drive, so callers must pass none for wheeled designs and one otherwise, or the mesh
        // tested here is not the one spawned.
        var mc = design.Stats?.MovementClass ?? MovementClass.Tracked;
        return kit.HasMesh(mc == MovementClass.Wheeled ? RoverMesh : RoverBodyMesh);
    }

    /// <summary>A rover crane body one hull length long, on the drive or on its own wheels, with the crane at its mount.</summary>
    private float AddRover(SceneObject model, TurretSlot slot, float length, float u, Color teamColor, SceneObject? drive)
    {
        var tool = slot.Tool!;
        var rover = new SceneObject("Rover", model.Transform);
        float y = 0f;
        var widen = 1f;
        if (drive != null)
        {
            var db = KitModels.LocalBounds(drive, model.Transform);
            y = (db.Center.Y + db.Extents.Y) * RoverBodyRise;
            widen = RoverBodyWiden;
        }

        rover.Transform.LocalPosition = new Vector3(0f, y, 0f);
        var body = kit.Spawn(drive != null ? RoverBodyMesh : RoverMesh, rover.Transform, teamColor, HullPaint(teamColor), null, null,
            tool.Kind == ToolKind.Construct ? BuilderFinishes : null);
        if (body == null)
        {
            return 0f;
        }

        var b = KitModels.LocalBounds(body, rover.Transform);
        // A body longer across than along is turned a quarter so its length lies on z. The bounds
        // must be taken again, because the centring and scale below use them.
        if (b.Extents.X > b.Extents.Z)
        {
            body.Transform.LocalRotation = Rotations.Euler(0f, 90f, 0f) * body.Transform.LocalRotation;
            b = KitModels.LocalBounds(body, rover.Transform);
        }

        // Centres the body and puts its underside at the rover's origin, so the scale below leaves
        // it standing at y.
        body.Transform.LocalPosition += new Vector3(-b.Center.X, -b.Min.Y, -b.Center.Z);
        var k = u / MathF.Max(2f * b.Extents.Z, 0.0001f);
        // k makes the length equal u; width and height then get their own factors, so the body is
        // stretched unevenly.
        rover.Transform.LocalScale = new Vector3(widen * k, RoverHeight * k, k);

        SceneObject? craneMount = null;
        var all = new List<Transform>();
        Collect(body.Transform, all);
        foreach (var t in all)
        {
            // If several nodes have this name, the last in depth-first order wins.
            if (t.SceneObject.Name == "CraneMount")
            {
                craneMount = t.SceneObject;
            }
        }

        var top = y + (2f * b.Extents.Y * k * RoverHeight);
        var mount = new SceneObject("Tool " + tool.Id, model.Transform);
        // Read after the rover has its final place and scale. The mount hangs from the model, not
        // the rover, so the uneven body scale does not distort the crane.
        mount.Transform.LocalPosition = craneMount != null
            ? model.Transform.InverseTransformPoint(craneMount.Transform.Position)
            : new Vector3(0f, top, 0f);
        var diameter = info.TurretWidth * u * TurretScale(slot.Size, length);
        var craneHeight = AddCrane(mount, diameter, teamColor, tool.Kind == ToolKind.Repair ? RepairGreen : BuilderYellow);
        if (tool.Kind == ToolKind.Repair)
        {
            AddGearBadges(body, model, u);
        }

        // A low crane mount can leave the body as the highest point, so the taller of the two
        // counts.
        return MathF.Max(top, craneHeight + mount.Transform.LocalPosition.Y);
    }

    /// <summary>
    /// Adds the descendants depth first, each parent before its children; t itself is left out.
    /// </summary>
    private static void Collect(Transform t, List<Transform> into)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            into.Add(t.GetChild(i));
            Collect(t.GetChild(i), into);
        }
    }

    /// <summary>White gear badges where a repair rover marks them ("Gear" and "Gear_out" give place and facing).</summary>
    private void AddGearBadges(SceneObject body, SceneObject model, float u)
    {
        var all = new List<Transform>();
        Collect(body.Transform, all);
        var byName = new Dictionary<string, Transform>(StringComparer.Ordinal);
        foreach (var t in all)
        {
            // Assigning, unlike Add, accepts repeated names; the last one found is kept.
            byName[t.SceneObject.Name] = t;
        }

        if (!byName.TryGetValue("Gear", out var gear) || !byName.TryGetValue("Gear_out", out var outward) || gear.Parent == null)
        {
            return;
        }

        var p = gear.Parent;
        var d = p.InverseTransformPoint(outward.Position) - p.InverseTransformPoint(gear.Position);
        // The outward direction is carried over as a surface normal, by the inverse transpose,
        // because the body is scaled unevenly. At 0.8 height, (0, 1, 1) becomes (0, 1.25, 1) and
        // stays square to the slope; a plain direction would tilt to (0, 0.8, 1).
        var world = Vector3.TransformNormal(d, Matrix4x4.Transpose(p.WorldToLocalMatrix));
        var n = model.Transform.InverseTransformDirection(world);
        // Coinciding markers give no direction, and normalizing a zero vector would yield NaN.
        if (n.LengthSquared() < 1e-10f)
        {
            return;
        }

        n = Vector3.Normalize(n);
        var badge = new SceneObject("Gear badge", model.Transform);
        // The small lift along the normal keeps the flat badge from sharing a plane with the body,
        // where the two would flicker.
        badge.Transform.LocalPosition = model.Transform.InverseTransformPoint(gear.Position) + (n * u * GearBadgeLift);
        badge.Transform.LocalRotation = Rotations.LookRotation(n, Vector3.UnitY);
        badge.Transform.LocalScale = new Vector3(u * GearBadgeSize);
        var renderer = badge.AddComponent<MeshRenderer>();
        renderer.Mesh = GearMesh;
        renderer.SharedMaterial = kit.Plain(GearBadgeFinish);
        renderer.CastShadows = false;
    }

    /// <summary>An eight-tooth gear outline with a hole, front and back faces.</summary>
    private static Mesh MakeGearMesh()
    {
        // Four points per tooth: root at 0 degrees, tip from 5.4 to 18.9, root again at 24.3, then
        // a valley until the next tooth at 45. That makes 32 points.
        var outline = new List<Vector2>();
        for (var i = 0; i < 8; i++)
        {
            var a = i * 45f;
            foreach (var (r, da) in new[] { (0.38f, 0f), (0.5f, 5.4f), (0.5f, 18.9f), (0.38f, 24.3f) })
            {
                var rad = (a + da) * Rotations.Deg2Rad;
                outline.Add(new Vector2(r * MathF.Cos(rad), r * MathF.Sin(rad)));
            }
        }

        var n = outline.Count;
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var triangles = new List<int>();
        // Each face has its own 64 vertices, because front and back need opposite normals.
        foreach (var front in new[] { true, false })
        {
            var start = vertices.Count;
            foreach (var p in outline)
            {
                var angle = MathF.Atan2(p.Y, p.X);
                vertices.Add(new Vector3(p, 0f));
                vertices.Add(new Vector3(0.17f * MathF.Cos(angle), 0.17f * MathF.Sin(angle), 0f));
                normals.Add(front ? Vector3.UnitZ : -Vector3.UnitZ);
                normals.Add(front ? Vector3.UnitZ : -Vector3.UnitZ);
            }

            for (var k = 0; k < n; k++)
            {
                // Vertices alternate outer, inner, so an outline point's pair starts at twice its
                // index; the modulo joins the last pair to the first. The back face reverses the
                // winding so that it shows from behind.
                int o = start + (2 * k), i = o + 1, o1 = start + (2 * ((k + 1) % n)), i1 = o1 + 1;
                triangles.AddRange(front ? [o, o1, i, i, o1, i1] : [o, i, o1, i, i1, o1]);
            }
        }

        var mesh = new Mesh("Gear badge") { Vertices = vertices.ToArray() };
        mesh.Normals = normals.ToArray();
        mesh.Triangles = triangles.ToArray();
        mesh.RecalculateBounds();
        return mesh;
    }
}
