using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;

namespace Rts.Presentation;

public sealed partial class EntityViewManager
{
    /// <summary>The model of a big gold deposit.</summary>
    public const string GoldFormation = "goldFormation";

    public const float MinRockSunk = 0.1f;
    public const float MaxRockSunk = 0.5f;

    private static readonly Color OilColor = new(0.08f, 0.07f, 0.06f, 1f);
    private static readonly Color GoldVeinColor = new(0.9f, 0.7f, 0.15f, 1f);
    private static readonly Color VeinColor = new(0.42f, 0.5f, 0.6f, 1f);
    private static readonly Color GoldNuggetColor = new(1f, 0.85f, 0.3f, 1f);
    private static readonly Color NuggetColor = new(0.6f, 0.68f, 0.78f, 1f);

    /// <summary>The golden-angle yaw that turns every scenery model differently, in degrees.</summary>
    public static float GoldenYaw(int id) => (float)(id * 137.5 % 360.0);

    /// <summary>Builds a scenery object's shape by its kind.</summary>
    private void BuildScenery(Transform root, Scenery f)
    {
        SceneryDef def = f.Def;
        switch (def.Kind)
        {
            case SceneryKind.Resource:
                SceneObject oil = Part(root, PrimitiveType.Cylinder, new Vector3(0f, 0.03f, 0f), new Vector3(0.7f, 0.03f, 0.7f), OilColor);
                if (OilMaterial() is { } oilSurface)
                {
                    MeshRenderer r = oil.GetComponent<MeshRenderer>()!;
                    r.SharedMaterial = oilSurface;
                    r.SetPropertyBlock(null);
                }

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

        // Without the stone model a gold vein still shows a nugget, so gold and mineral veins tell apart.
        if (gold && stone)
            return;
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
            string model = listed;
            if (gold && def.Kind == SceneryKind.Rock && IsBigGold(f) && Kit.Has(GoldFormation))
                model = GoldFormation;
            float h = Kit.Build(model, root, NeutralColor, out SceneObject built, out _, null, gold ? GoldFinish : null);
            Transform? body = built?.Transform;
            if (body != null)
            {
                float g = def.Kind == SceneryKind.Rock ? RockSunk(f.Id) : 0f;
                body.LocalPosition -= new Vector3(0f, h * g, 0f);
                body.LocalRotation = Rotations.Euler(0f, GoldenYaw(f.Id), 0f) * body.LocalRotation;
                if (gold)
                    CollectGoldMaterials(body);
            }

            return;
        }

        BuildBoulder(root, f);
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

    private void CollectGoldMaterials(Transform body)
    {
        foreach (MeshRenderer r in RenderersOf(body.SceneObject))
        {
            foreach (Material? m in r.SharedMaterials)
            {
                if (m != null && m.IsKeywordEnabled("_EMISSION"))
                    goldMaterials.Add(m);
            }
        }
    }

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
