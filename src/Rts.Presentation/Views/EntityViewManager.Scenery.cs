using System.Globalization;
using System.Numerics;
using MobileKit.Rendering;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Presentation.Decorations;
using Rts.Presentation.MapLook;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using SimCore;

namespace Rts.Presentation.Views;

public sealed partial class EntityViewManager
{
    /// <summary>The model of a big gold deposit.</summary>
    public const string GoldFormation = "goldFormation";

    public const float MinRockSunk = 0.1f;
    public const float MaxRockSunk = 0.5f;

    private int treeClustersSeed = int.MinValue;
    private bool treeClustersReady;

    private static readonly Color OilColor = new(0.08f, 0.07f, 0.06f, 1f);
    private static readonly Color GoldVeinColor = new(0.9f, 0.7f, 0.15f, 1f);
    private static readonly Color VeinColor = new(0.42f, 0.5f, 0.6f, 1f);
    private static readonly Color GoldNuggetColor = new(1f, 0.85f, 0.3f, 1f);
    private static readonly Color NuggetColor = new(0.6f, 0.68f, 0.78f, 1f);

    private const int OilRimPoints = 20;

    // A ground blob fades out over its outer band (the ring between its inner ring and its rim), so a seep soaks
    // into the ground rather than lying on it like a cut-out.
    private static void SoftenRim(SceneObject blob, int rimPoints)
    {
        Mesh mesh = blob.GetComponent<MeshRenderer>()!.Mesh!;
        var colors = new Color[mesh.VertexCount];
        for (int i = 0; i < colors.Length; i++)
            colors[i] = new Color(1f, 1f, 1f, i <= rimPoints ? 1f : 0f);
        mesh.Colors = colors;
    }

    /// <summary>The golden-angle yaw that turns every scenery model differently, in degrees.</summary>
    public static float GoldenYaw(int id) => (float)(id * 137.5 % 360.0);

    /// <summary>Builds a scenery object's shape by its kind.</summary>
    private void BuildScenery(Transform root, Scenery f)
    {
        SceneryDef def = f.Def;
        switch (def.Kind)
        {
            case SceneryKind.Resource:
                if (OilMaterial() is { } oilSurface)
                    SoftenRim(GroundBlob.Create("Oil", root, 0.4f, f.Id, GroundHeightOf, oilSurface, 0.02f, OilRimPoints), OilRimPoints);
                else
                    Part(root, PrimitiveType.Cylinder, new Vector3(0f, 0.03f, 0f), new Vector3(0.7f, 0.03f, 0.7f), OilColor);
                return;
            case SceneryKind.Obstacle:
            case SceneryKind.Rock:
                BuildRockOrTree(root, f);
                return;
            case SceneryKind.Vein:
                BuildVein(root, f);
                return;
            case SceneryKind.Pool:
                BuildOozePool(root, f);
                return;
            default:
                Part(root, PrimitiveType.Cube, new Vector3(0f, 0.2f, 0f), new Vector3(0.4f), NeutralColor);
                return;
        }
    }

    private void BuildVein(Transform root, Scenery f)
    {
        bool gold = f.Def.Yields == ResourceType.Gold;
        Part(root, PrimitiveType.Cylinder, new Vector3(0f, 0.03f, 0f), new Vector3(0.8f, 0.03f, 0.8f), gold ? GoldVeinColor : VeinColor);
        bool stone = Kit.Has("stoneSmall1");
        if (stone)
        {
            var nugget = new SceneObject("Nugget", root);
            nugget.Transform.LocalPosition = new Vector3(0.12f, 0.02f, -0.1f);
            nugget.Transform.LocalScale = new Vector3(0.35f);
            Kit.Build("stoneSmall1", nugget.Transform, NeutralColor, out SceneObject nuggetBody, out _, gold ? GoldNuggetColor : NuggetColor);
            Transform? body = nuggetBody?.Transform;
            if (body != null)
                body.LocalRotation = Rotations.Euler(0f, GoldenYaw(f.Id), 0f) * body.LocalRotation;
        }

        // A gold vein's sparkle is its mark; only other veins get the nugget block.
        if (gold)
        {
            AddGlints(root, 0.35f, 0.12f, f.Id);
            return;
        }

        SceneObject cube = Part(root, PrimitiveType.Cube, new Vector3(0.12f, 0.08f, -0.1f), new Vector3(0.22f, 0.14f, 0.18f),
            gold ? GoldNuggetColor : NuggetColor);
        cube.Transform.LocalRotation = Rotations.Euler(12f, 35f, 8f);
    }

    private void BuildRockOrTree(Transform root, Scenery f)
    {
        SceneryDef def = f.Def;
        List<string> models = def.Models;
        string? listed = models.Count > 0 ? models[f.Id % models.Count] : null;
        if (listed != null && Kit.Has(listed))
        {
            bool gold = def.Yields == ResourceType.Gold;
            string model = PlanetTrees(f) ?? listed;
            Color? tint = null;
            if (!gold && def.Kind == SceneryKind.Rock)
                tint = RockColor(f);
            if (gold && def.Kind == SceneryKind.Rock && IsBigGold(f) && Kit.Has(GoldFormation))
                model = GoldFormation;
            float h = Kit.Build(model, root, NeutralColor, out SceneObject built, out _, tint, gold ? GoldFinish : null);
            Transform? body = built?.Transform;
            float g = def.Kind == SceneryKind.Rock ? RockSunk(f.Id) : 0f;
            if (body != null)
            {
                body.LocalPosition -= new Vector3(0f, h * g, 0f);
                if (gold)
                    goldPulse.Collect(RenderersOf(body.SceneObject));
                body.LocalRotation = Rotations.Euler(0f, GoldenYaw(f.Id), 0f) * body.LocalRotation;
            }

            if (gold)
                AddGlints(root, 0.35f, (1f - g) * (model == GoldFormation ? 0.85f : 0.45f), f.Id);
            if (def.Kind == SceneryKind.Obstacle && body != null)
            {
                ShadeTrees(body, f);
                body.LocalScale *= TreeSize(f, Match.Palette);
            }

            return;
        }

        BuildBoulder(root, f);
    }

    /// <summary>Gold ore's sparkle: an object "Glints" under the root that flashes now and then over the ore.</summary>
    private void AddGlints(Transform root, float spread, float height, int seed)
    {
        var holder = new SceneObject("Glints", root);
        Glints glints = holder.AddComponent<Glints>();
        glints.Effects = DecorationEffects;
        glints.Init(PlaceholderMaterial, spread, height, seed);
    }

    private static bool IsTreeList(List<string> models)
    {
        foreach (string m in models)
        {
            if (m.StartsWith("trees", StringComparison.Ordinal))
                return true;
        }

        return false;
    }

    /// <summary>
    /// The planet's own tree cluster for a wood, or null: woods on a planet with a palette are drawn from its tree
    /// shapes, grouped three to a cluster, when every shape is in the kit.
    /// </summary>
    public string? PlanetTrees(Scenery f)
    {
        AlienPalette? palette = Match.Palette;
        if (palette == null || f.Def.Kind != SceneryKind.Obstacle || !IsTreeList(f.Def.Models))
            return null;
        IReadOnlyList<string> shapes = palette.TreeShapes;
        int n = shapes.Count;
        if (treeClustersSeed != palette.Seed)
        {
            treeClustersSeed = palette.Seed;
            treeClustersReady = n > 0;
            foreach (string shape in shapes)
                treeClustersReady &= Kit.HasMesh(shape);
            if (treeClustersReady)
            {
                for (int i = 0; i < n; i++)
                    Kit.DefineTreeCluster(PlanetTreesName(i), shapes[i], shapes[(i + 1) % n], shapes[(i + 2) % n]);
            }
        }

        return treeClustersReady ? PlanetTreesName(f.Id % n) : null;
    }

    private static string PlanetTreesName(int i) => "planetTrees" + i.ToString(CultureInfo.InvariantCulture);

    /// <summary>How much a planet's wood is scaled: within the palette's tree sizes by id, 1 without a palette.</summary>
    public static float TreeSize(Scenery f, AlienPalette? palette)
    {
        if (palette == null || !IsTreeList(f.Def.Models))
            return 1f;
        uint h = unchecked((uint)f.Id * 3635633u);
        float u = Math.Min(1f, ((h >> 8) & 0xFFFF) / 65535f);
        return palette.TreeScaleMin + u * (palette.TreeScaleMax - palette.TreeScaleMin);
    }

    /// <summary>
    /// Colours each tree of a wood's model with a leaf shade: woods within one 6 x 6 block of tiles share a base
    /// shade, and each tree strays at most two shades from it.
    /// </summary>
    private void ShadeTrees(Transform body, Scenery f)
    {
        int n = Kit.LeafShades.Count;
        if (n == 0)
            return;
        uint cluster = MapGenerator.TileHash(new TileCoord(f.Origin.X / 6, f.Origin.Y / 6), 7);
        int baseShade = (int)(cluster % (uint)n);
        for (int i = 0; i < body.ChildCount; i++)
        {
            uint h = MapGenerator.TileHash(new TileCoord(f.Id, i), 11);
            int shade = Math.Clamp(baseShade + (int)(h % 5) - 2, 0, n - 1);
            Kit.ShadeLeaves(body.GetChild(i).SceneObject, shade);
        }
    }

    /// <summary>A rock's tint: the planet's rock colour over the ground it stands on, else the fixed tint of that ground.</summary>
    public Color? RockColor(Scenery f)
    {
        TerrainTypeDef terrain = Simulation!.Map.GetTerrain(f.Origin);
        AlienPalette? palette = Match.Palette;
        if (palette == null)
            return RockTint.For(terrain.Id, f.Id);
        Color baseColor = HtmlColor.TryParse(terrain.Color, out Color parsed) ? parsed : new Color(0.5f, 0.5f, 0.5f, 1f);
        Color ground = palette.GroundColor(terrain.Id, baseColor);
        return palette.RockColor(terrain.Id, ground, f.Id);
    }

    private void BuildBoulder(Transform root, Scenery f)
    {
        SceneryDef def = f.Def;
        float yaw = GoldenYaw(f.Id);
        if (def.Kind == SceneryKind.Obstacle && def.Flammable)
        {
            // A tree without its model: a trunk and a round crown, so woods read as woods.
            Part(root, PrimitiveType.Cylinder, new Vector3(0f, 0.2f, 0f), new Vector3(0.1f, 0.2f, 0.1f), TrunkColor);
            SceneObject crown = Part(root, PrimitiveType.Sphere, new Vector3(0f, 0.55f, 0f), new Vector3(0.5f, 0.55f, 0.5f), LeafColor(f.Id));
            crown.Transform.LocalRotation = Rotations.Euler(0f, yaw, 0f);
            return;
        }

        SceneObject boulder = TexturedPart(root, new Vector3(0f, 0.2f, 0f), new Vector3(0.7f, 0.45f, 0.6f), Exterior("boulder"),
            BoulderColor(def), PrimitiveType.Cube, null);
        boulder.Transform.LocalRotation = Rotations.Euler(6f, yaw, 4f);
    }

    private static readonly Color TrunkColor = new(0.36f, 0.25f, 0.16f, 1f);

    private static Color LeafColor(int id)
    {
        float shade = (RockSunk(id) - MinRockSunk) / (MaxRockSunk - MinRockSunk);
        return new Color(0.18f + 0.08f * shade, 0.42f + 0.12f * shade, 0.2f, 1f);
    }

    /// <summary>Gold-bearing rocks stand out in gold, mineral rocks in a cool grey-blue, other boulders in grey.</summary>
    private static Color BoulderColor(SceneryDef def) => def.Yields switch
    {
        ResourceType.Gold => GoldFinish.Color,
        ResourceType.Mineral => new Color(0.5f, 0.56f, 0.64f, 1f),
        _ => NeutralColor,
    };

    /// <summary>How deep a rock sits in the ground, as a share of its height: the same for one id in every match.</summary>
    public static float RockSunk(int id)
    {
        uint h = unchecked((uint)id * 0x9E3779B1u);
        h ^= h >> 15;
        float u = Math.Min(1f, (h & 0xFFFF) / 65535f);
        return MinRockSunk + (MaxRockSunk - MinRockSunk) * u;
    }

    /// <summary>A gold rock holding at least two thirds of the way from its least to its most ore is a big one.</summary>
    public static bool IsBigGold(Scenery f) =>
        f.StartAmount >= f.Def.AmountMin + (f.Def.AmountMax - f.Def.AmountMin) * 2f / 3f;
}
