using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Platform.Storage;
using Rts.Presentation.Art;
using Rts.Simulation.Data;

namespace Rts.Presentation.Views;

public sealed partial class EntityViewManager
{
    private readonly Dictionary<string, Material> exteriorMaterials = new(StringComparer.Ordinal);
    private Material? structureTemplate;
    private bool structureTemplateLoaded;
    private readonly Dictionary<Color, Material> poolMaterials = new();
    private Material? slimeMaterial;
    private bool ownSlimeMaterial;
    private Material? gooMaterial;
    private Material? oilMaterial;
    private bool oilLoaded;
    private Material? solarMaterial;
    private bool solarLoaded;
    private Material? craterMaterial;
    private readonly Dictionary<string, Material?> markerMaterials = new(StringComparer.Ordinal);
    // Packaged pictures are indexed when the game starts, so one that is missing stays missing for the whole run.
    private readonly HashSet<string> markerMissing = new(StringComparer.Ordinal);

    /// <summary>Finds a material by path: the game's own structure, slime and solar materials (replace to load others).</summary>
    public Func<string, Material?> LoadMaterial { get; set; } = GameArt.Material;

    /// <summary>A packaged texture by resource path, read afresh from the assets folder, or null when it is missing.</summary>
    public static Texture2D? LoadTexture(string path)
    {
        string? file = Engine.Current == null ? null : Resources.FindFile(path, ResourceKind.Texture);
        RgbaImage? image = file == null ? null : ImageFile.Load(file);
        return image == null ? null : Texture2D.FromImage(image);
    }

    /// <summary>
    /// Where the building, oil and solar surfaces get their textures: a packaged image, else the game's painted one
    /// (replace to test the missing-art paths).
    /// </summary>
    public Func<string, Texture2D?> SurfaceTextures { get; set; } = GameArt.Texture;

    /// <summary>The material of a building surface; a missing surface warns once and gives the placeholder.</summary>
    public Material Exterior(string name)
    {
        if (exteriorMaterials.TryGetValue(name, out Material? known))
            return known;
        if (!structureTemplateLoaded)
        {
            structureTemplateLoaded = true;
            structureTemplate = LoadMaterial("Materials/Structure");
        }

        Texture2D? texture = SurfaceTextures("Structures/" + name);
        Material result;
        if (structureTemplate == null || texture == null)
        {
            Log.Warning("[Views] Building surface '" + name + "' not found (Resources/Structures/" + name +
                "); using the placeholder.");
            result = PlaceholderMaterial;
        }
        else
        {
            result = new Material(structureTemplate) { Name = "Structure " + name };
            result.SetTexture(BaseMapId, texture);
            (float metallic, float smoothness) = name switch
            {
                "metal" => (0.35f, 0.45f),
                "lab" => (0.4f, 0.5f),
                "roof" => (0.25f, 0.3f),
                _ => (0f, 0.12f),
            };
            result.SetFloat("_Metallic", metallic);
            result.SetFloat("_Smoothness", smoothness);
        }

        exteriorMaterials[name] = result;
        return result;
    }

    /// <summary>The building surface a kind of structure wears when its definition names none.</summary>
    public static string DefaultExterior(StructureKind kind) => kind switch
    {
        StructureKind.Factory or StructureKind.PowerPlant or StructureKind.OilPump or StructureKind.SolarPanel
            or StructureKind.Depot or StructureKind.Mine => "metal",
        _ => "concrete",
    };

    /// <summary>The glossy goo of bubbles and pools.</summary>
    public Material GooMaterial()
    {
        if (gooMaterial == null)
        {
            gooMaterial = new Material(PlaceholderMaterial) { Name = "Goo" };
            gooMaterial.SetFloat("_Smoothness", 0.92f);
            gooMaterial.SetFloat("_Metallic", 0f);
        }

        return gooMaterial;
    }

    /// <summary>The jelly of slimes and worms: the packaged one, else a glossy copy of the placeholder.</summary>
    public Material SlimeMaterial()
    {
        if (slimeMaterial == null)
        {
            slimeMaterial = LoadMaterial("Materials/Slime");
            if (slimeMaterial == null)
            {
                slimeMaterial = new Material(PlaceholderMaterial) { Name = "Slime" };
                slimeMaterial.SetFloat("_Smoothness", 0.98f);
                slimeMaterial.SetFloat("_Metallic", 0f);
                ownSlimeMaterial = true;
            }
        }

        return slimeMaterial;
    }

    /// <summary>One ooze material per exact colour.</summary>
    public Material PoolMaterial(Color color)
    {
        if (poolMaterials.TryGetValue(color, out Material? known))
            return known;
        var material = new Material(GooMaterial())
        {
            Name = "Ooze " + HtmlColor.ToRgbHex(color).TrimStart('#').ToUpperInvariant(),
        };
        material.SetColor(BaseColorId, color);
        poolMaterials[color] = material;
        return material;
    }

    /// <summary>The solar cell material, looked up once; null when its art is missing.</summary>
    public Material? SolarMaterial()
    {
        if (solarLoaded)
            return solarMaterial;
        solarLoaded = true;
        Material? packaged = LoadMaterial("Materials/SolarCells");
        if (packaged != null)
        {
            solarMaterial = new Material(packaged) { Name = "Solar cells" };
            return solarMaterial;
        }

        Texture2D? texture = SurfaceTextures("Structures/solar");
        if (texture == null)
            return null;
        solarMaterial = new Material(PlaceholderMaterial) { Name = "Solar cells" };
        solarMaterial.SetTexture(BaseMapId, texture);
        solarMaterial.SetColor(BaseColorId, Color.White);
        solarMaterial.SetFloat("_Smoothness", 0.8f);
        solarMaterial.SetFloat("_Metallic", 0.55f);
        Texture2D? normal = SurfaceTextures("Structures/solar_normal");
        if (normal != null)
        {
            solarMaterial.SetTexture("_BumpMap", normal);
            solarMaterial.EnableKeyword("_NORMALMAP");
        }

        return solarMaterial;
    }

    /// <summary>The oil pool material, looked up once; null when its texture is missing.</summary>
    public Material? OilMaterial()
    {
        if (oilLoaded)
            return oilMaterial;
        oilLoaded = true;
        Texture2D? texture = SurfaceTextures("Scenery/oil");
        if (texture == null)
            return null;
        oilMaterial = new Material(PlaceholderMaterial) { Name = "Oil" };
        oilMaterial.SetTexture(BaseMapId, texture);
        oilMaterial.SetColor(BaseColorId, Color.White);
        oilMaterial.SetFloat("_Smoothness", 0.92f);
        oilMaterial.SetFloat("_Metallic", 0.15f);
        // Blended after the ground, so the seep's rim can fade into it.
        oilMaterial.RenderQueue = 3000;
        return oilMaterial;
    }

    // The scorched ground a burst pool leaves.
    private Material CraterMaterial()
    {
        if (craterMaterial == null)
        {
            craterMaterial = new Material(PlaceholderMaterial) { Name = "Crater" };
            craterMaterial.SetColor(BaseColorId, new Color(0.17f, 0.14f, 0.11f, 1f));
            craterMaterial.SetFloat("_Smoothness", 0.05f);
        }

        return craterMaterial;
    }

    // The material of a floating icon's picture, or null while the picture is missing.
    private Material? MarkerMaterial(string path)
    {
        if (markerMaterials.TryGetValue(path, out Material? known))
            return known;
        if (markerMissing.Contains(path))
            return null;
        Texture2D? texture = LoadTexture(path);
        if (texture == null)
        {
            markerMissing.Add(path);
            return null;
        }

        var material = new Material(ShaderLibrary.Transparent) { Name = "Marker " + path, MainTexture = texture };
        markerMaterials[path] = material;
        return material;
    }

    /// <summary>Every coloured material slot under a model, with its own colour; null when there are none.</summary>
    public static FlickerSurface[]? FlickerSurfaces(Transform? model)
    {
        if (model == null)
            return null;
        var renderers = new List<MeshRenderer>();
        model.SceneObject.GetComponentsInChildren(renderers);
        List<FlickerSurface>? kept = null;
        foreach (MeshRenderer renderer in renderers)
        {
            Material?[] slots = renderer.SharedMaterials;
            for (int slot = 0; slot < slots.Length; slot++)
            {
                Material? material = slots[slot];
                if (material == null || !material.HasProperty(BaseColorId))
                    continue;
                (kept ??= new List<FlickerSurface>()).Add(new FlickerSurface(renderer, slot, material.GetColor(BaseColorId)));
            }
        }

        return kept?.ToArray();
    }

    private void DestroyMaterials()
    {
        oilMaterial?.Destroy();
        solarMaterial?.Destroy();
        if (ownSlimeMaterial)
            slimeMaterial?.Destroy();
        foreach (Material material in poolMaterials.Values)
            material.Destroy();
        craterMaterial?.Destroy();
        gooMaterial?.Destroy();
        foreach (Material material in exteriorMaterials.Values)
        {
            if (!IsPlaceholder(material))
                material.Destroy();
        }

        foreach (Material? material in markerMaterials.Values)
            material?.Destroy();
        poolMaterials.Clear();
        exteriorMaterials.Clear();
        markerMaterials.Clear();
    }
}
