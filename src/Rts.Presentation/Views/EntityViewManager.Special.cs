using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Presentation.Art;
using Rts.Presentation.Models;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;

namespace Rts.Presentation.Views;

public sealed partial class EntityViewManager
{
    /// <summary>Width of a wall post and its arms.</summary>
    public const float WallThickness = 0.56f;

    /// <summary>How far a long wall arm reaches into a tower's tile.</summary>
    public const float IntoTower = 0.2f;

    private static readonly Color WallCapTint = new(0.85f, 0.85f, 0.85f, 1f);
    private static readonly Color SolarBase = new(0.55f, 0.57f, 0.6f, 1f);
    private static readonly Color SolarPost = new(0.4f, 0.42f, 0.45f, 1f);
    private static readonly Color SolarCells = new(0.1f, 0.2f, 0.45f, 1f);

    /// <summary>
    /// A solar panel: the kit's array of tilted cell boards on posts, sized to the footprint, its cells in the
    /// solar-cell surface; without that model, a base disc, a post and a tilted cell plate with a team stripe.
    /// </summary>
    private void BuildSolarPanel(EntityView view, StructureAnimation building, Structure s, Color color)
    {
        var body = new SceneObject("Body", view.Root);
        if (Kit.HasMesh(SolarKit.ArrayPath))
        {
            SceneObject array = Kit.Spawn(SolarKit.ArrayPath, body.Transform, color)!;
            float side = Math.Min(s.Def.Width, s.Def.Depth) / SolarKit.Side;
            array.Transform.LocalScale = new Vector3(side);
            Material? surface = SolarMaterial();
            var renderers = new List<MeshRenderer>();
            array.GetComponentsInChildren(renderers);
            foreach (MeshRenderer r in renderers)
            {
                Material?[] slots = r.SharedMaterials;
                for (int i = 0; i < slots.Length; i++)
                {
                    if (surface != null && slots[i]?.Name.EndsWith(SolarKit.CellsSlot, StringComparison.Ordinal) == true)
                        slots[i] = surface;
                }

                r.SharedMaterials = slots;
            }

            view.Model.Fit(body.Transform, SolarKit.Height * side);
            building.RiseWhileBuilt();
            view.Bars.AddHealthBar(this, view.Root, view.Model.BodyHeight + 0.3f, 0.8f);
            return;
        }

        Part(body.Transform, PrimitiveType.Cylinder, new Vector3(0f, 0.05f, 0f), new Vector3(0.8f, 0.05f, 0.8f), SolarBase);
        Part(body.Transform, PrimitiveType.Cylinder, new Vector3(0f, 0.3f, 0f), new Vector3(0.1f, 0.25f, 0.1f), SolarPost);
        SceneObject plate = Part(body.Transform, PrimitiveType.Cube, new Vector3(0f, 0.6f, 0f), new Vector3(0.95f, 0.06f, 0.7f), SolarCells);
        Material? cells = SolarMaterial();
        if (cells != null)
        {
            MeshRenderer r = plate.GetComponent<MeshRenderer>()!;
            r.SharedMaterial = cells;
            r.SetPropertyBlock(null);
        }

        SceneObject stripe = Part(body.Transform, PrimitiveType.Cube, new Vector3(0f, 0.6f, 0f), new Vector3(0.99f, 0.05f, 0.04f), color);
        Quaternion tilt = Rotations.Euler(-25f, 0f, 0f);
        plate.Transform.LocalRotation = tilt;
        stripe.Transform.LocalRotation = tilt;
        view.Model.Fit(body.Transform, 0.9f);
        building.RiseWhileBuilt();
        view.Bars.AddHealthBar(this, view.Root, 1.1f, 0.8f);
    }

    /// <summary>
    /// An oil pump assembled from the kit's three pump jack meshes so its beam can rock and its crank turn; false
    /// (nothing left behind) when a mesh or one of the base's two marker points is missing.
    /// </summary>
    private bool BuildPumpjack(EntityView view, StructureAnimation building, Structure s, Color color)
    {
        const string folder = "Pumpjack/";
        if (!Kit.HasMesh(folder + "pumpjack_base") || !Kit.HasMesh(folder + "pumpjack_beam") || !Kit.HasMesh(folder + "pumpjack_crank"))
            return false;
        var body = new SceneObject("Body", view.Root);
        var jack = new SceneObject("Pump jack", body.Transform);
        SceneObject baseModel = Kit.Spawn(folder + "pumpjack_base", jack.Transform, color)!;
        SceneObject beam = Kit.Spawn(folder + "pumpjack_beam", jack.Transform, color)!;
        SceneObject crank = Kit.Spawn(folder + "pumpjack_crank", jack.Transform, color)!;
        Transform? pivot = FindDeep(baseModel.Transform, "BeamPivot");
        Transform? axis = FindDeep(baseModel.Transform, "CrankAxis");
        if (pivot == null || axis == null)
        {
            body.Destroy();
            return false;
        }

        var markers = new List<MeshRenderer>();
        pivot.SceneObject.GetComponentsInChildren(markers);
        axis.SceneObject.GetComponentsInChildren(markers);
        foreach (MeshRenderer marker in markers)
            marker.Enabled = false;
        Transform beamPivot = Hang(beam.Transform, pivot.Position, jack.Transform, "Beam pivot");
        Transform crankPivot = Hang(crank.Transform, axis.Position, jack.Transform, "Crank pivot");
        Bounds box = KitModels.LocalBounds(baseModel, body.Transform);
        Vector3 c = box.Center;
        Vector3 e = box.Extents;
        jack.Transform.LocalPosition = new Vector3(-c.X, -(c.Y - e.Y), -c.Z);
        StructureDef def = s.Def;
        float a = Math.Min(def.Width, def.Depth) * 0.95f / Math.Max(Math.Max(2f * e.X, 2f * e.Z), 0.001f);
        body.Transform.LocalScale = new Vector3(a);
        building.Pump(beamPivot, crankPivot, 2f * e.X >= 2f * e.Z ? new Vector3(0f, 0f, 1f) : new Vector3(1f, 0f, 0f));
        view.Model.Fit(body.Transform, 2f * e.Y * a);
        building.RiseWhileBuilt();
        view.Bars.AddHealthBar(this, view.Root, view.Model.BodyHeight + 0.3f, Math.Max(0.8f, def.Width * 0.7f));
        return true;
    }

    /// <summary>Height of a wall piece of a definition: 0.3 short, 0.5 medium, 0.85 tall.</summary>
    public static float WallHeight(StructureDef def) => BlockStretch(def) * 0.5f;

    /// <summary>A wall piece: a capped post and eight hidden arms the frame work shows towards neighbours.</summary>
    private void BuildWall(EntityView view, StructureAnimation building, Structure s, Color color)
    {
        StructureDef def = s.Def;
        float h = WallHeight(def);
        Material surface = Exterior(string.IsNullOrEmpty(def.Exterior) ? DefaultExterior(StructureKind.Wall) : def.Exterior);
        var wall = new SceneObject("Wall", view.Root);
        if (Kit.HasMesh(WallKit.PostPath) && Kit.HasMesh(WallKit.SegmentPath))
        {
            BuildMadeWall(view, building, wall.Transform, h, color);
            return;
        }

        TexturedPart(wall.Transform, new Vector3(0f, h / 2f, 0f), new Vector3(WallThickness, h, WallThickness), surface, color,
            PrimitiveType.Cube, null);
        TexturedPart(wall.Transform, new Vector3(0f, h + 0.02f, 0f), new Vector3(0.62f, 0.04f, 0.62f), surface, color,
            PrimitiveType.Cube, WallCapTint);
        var arms = new SceneObject?[8];
        for (int i = 0; i < 8; i++)
        {
            int dx = JoinDx[i % 4], dz = JoinDy[i % 4];
            float length = i < 4 ? 0.23f : 0.42f;
            float m = length / 2f + 0.28f;
            bool alongX = dx != 0;
            var arm = new SceneObject("Arm", wall.Transform);
            TexturedPart(arm.Transform, new Vector3(dx * m, h / 2f, dz * m),
                alongX ? new Vector3(length, h, WallThickness) : new Vector3(WallThickness, h, length), surface, color,
                PrimitiveType.Cube, null);
            TexturedPart(arm.Transform, new Vector3(dx * m, h + 0.02f, dz * m),
                alongX ? new Vector3(length, 0.04f, 0.62f) : new Vector3(0.62f, 0.04f, length), surface, color,
                PrimitiveType.Cube, WallCapTint);
            arm.SetActive(false);
            arms[i] = arm;
        }

        building.JoinWith(arms);
        building.RiseWhileBuilt();
        view.Model.Fit(wall.Transform, h + 0.04f);
        view.Bars.AddHealthBar(this, view.Root, h + 0.35f, 0.8f);
    }

    // The kit's wall: a post standing proud of the wall and eight hidden segments towards the neighbours, each as
    // long as the arm it stands for, a little lower and thinner than the post so the joints read.
    private void BuildMadeWall(EntityView view, StructureAnimation building, Transform wall, float h, Color color)
    {
        SceneObject post = Kit.Spawn(WallKit.PostPath, wall, color)!;
        post.Transform.LocalScale = new Vector3(WallThickness / 0.66f, h, WallThickness / 0.66f);
        var arms = new SceneObject?[8];
        for (int i = 0; i < 8; i++)
        {
            int dx = JoinDx[i % 4], dz = JoinDy[i % 4];
            float length = i < 4 ? 0.23f : 0.42f;
            float m = length / 2f + 0.28f;
            var arm = new SceneObject("Arm", wall);
            SceneObject segment = Kit.Spawn(WallKit.SegmentPath, arm.Transform, color)!;
            segment.Transform.LocalPosition = new Vector3(dx * m, 0f, dz * m);
            segment.Transform.LocalRotation = Rotations.Euler(0f, dx != 0 ? 0f : 90f, 0f);
            // A few hundredths longer than the gap, so neighbouring segments and the post overlap without a seam.
            segment.Transform.LocalScale = new Vector3(length + 0.04f, h, WallThickness * 0.86f);
            arm.SetActive(false);
            arms[i] = arm;
        }

        building.JoinWith(arms);
        building.RiseWhileBuilt();
        view.Model.Fit(wall, h * 1.04f);
        view.Bars.AddHealthBar(this, view.Root, h + 0.35f, 0.8f);
    }

    /// <summary>Two hidden link pieces of a single-tile tower towards +X and +Y.</summary>
    private void AddTowerLinks(EntityView view, StructureAnimation building, Structure s, Color color)
    {
        StructureDef def = s.Def;
        Material surface = Exterior(string.IsNullOrEmpty(def.Exterior) ? DefaultExterior(StructureKind.Wall) : def.Exterior);
        var links = new Transform?[2];
        for (int k = 0; k < 2; k++)
        {
            int dx = JoinDx[2 * k], dz = JoinDy[2 * k];
            var link = new SceneObject("Tower Link", view.Root);
            TexturedPart(link.Transform, new Vector3(dx * 0.5f, 0.5f, dz * 0.5f),
                dx != 0 ? new Vector3(0.6f, 1f, WallThickness) : new Vector3(WallThickness, 1f, 0.6f), surface, color,
                PrimitiveType.Cube, null);
            link.SetActive(false);
            links[k] = link.Transform;
        }

        building.LinkWith(links);
    }

    /// <summary>The object itself or the first below it, depth first, with that name; null when none.</summary>
    public static Transform? FindDeep(Transform root, string name)
    {
        if (string.Equals(root.SceneObject.Name, name, StringComparison.Ordinal))
            return root;
        for (int i = 0; i < root.ChildCount; i++)
        {
            Transform? found = FindDeep(root.GetChild(i), name);
            if (found != null)
                return found;
        }

        return null;
    }

    /// <summary>A pivot at a world point under a parent holding a part, so turning the pivot turns the part about that point.</summary>
    public static Transform Hang(Transform part, Vector3 at, Transform parent, string name)
    {
        var pivot = new SceneObject(name, parent);
        pivot.Transform.Position = at;
        part.SetParent(pivot.Transform, keepWorldPose: true);
        part.Position = at;
        return pivot.Transform;
    }
}
