/*
 * Replaces the material slots of models with materials generated from one template, and caches
 * them so that equal surfaces share one material. Recolor walks the slots, picks the finish for
 * each and asks Surface for the material; Plain takes the same path without an imported material.
 * ShadeLeaves has to run after Recolor, because it finds leaves by the names Surface gives.
 * SharedByColour works back from a generated material to its key through madeFrom. The instance
 * owns what it generates until Dispose destroys it and empties the caches.
 */
using System.Globalization;
using Platform.Mathx;
using Platform.Rendering;

namespace Rts.Presentation.Models;

public sealed partial class KitModels
{
    /// <summary>
    /// Surface writes the first three of these on each material it makes.
    /// </summary>
    public static readonly int BaseColorId = Shader.PropertyToId("_BaseColor");
    public static readonly int SmoothnessId = Shader.PropertyToId("_Smoothness");
    public static readonly int MetallicId = Shader.PropertyToId("_Metallic");
    public static readonly int TeamColorId = Shader.PropertyToId("_TeamColor");

    /// <summary>Material name → the game's own colour, smoothness and metallic for it.</summary>
    public static readonly IReadOnlyDictionary<string, (Color Color, float Smoothness, float Metallic)> Palette =
        new Dictionary<string, (Color, float, float)>(StringComparer.Ordinal)
        {
            // Keys are compared, case included, with the result of SlotName, so they carry no "
            // (Instance)" ending. Surface reads a row only for slots that are neither team slots
            // nor coated.
            ["metal"] = (new Color(0.84f, 0.86f, 0.89f), 0.45f, 0.3f),
            ["metalDark"] = (new Color(0.62f, 0.65f, 0.7f), 0.45f, 0.3f),
            ["dark"] = (new Color(0.25f, 0.27f, 0.31f), 0.3f, 0.2f),
            ["_defaultMat"] = (new Color(0.55f, 0.78f, 0.88f), 0.85f, 0.1f),
            ["rock"] = (new Color(0.5f, 0.47f, 0.43f), 0.08f, 0f),
            ["rockTrack"] = (new Color(0.58f, 0.55f, 0.5f), 0.08f, 0f),
            ["StoneBig"] = (new Color(0.52f, 0.49f, 0.45f), 0.08f, 0f),
            ["StoneMid"] = (new Color(0.47f, 0.45f, 0.42f), 0.08f, 0f),
            ["StoneSmall"] = (new Color(0.55f, 0.55f, 0.5f), 0.08f, 0f),
            ["leafsGreen"] = (new Color(0.33f, 0.52f, 0.17f), 0.1f, 0f),
            ["leafsDark"] = (new Color(0.2f, 0.38f, 0.19f), 0.1f, 0f),
            ["woodBark"] = (new Color(0.42f, 0.29f, 0.19f), 0.05f, 0f),
            ["woodBarkDark"] = (new Color(0.34f, 0.24f, 0.17f), 0.05f, 0f),
            ["Tracks"] = (new Color(0.16f, 0.16f, 0.17f), 0.4f, 0.55f),
            ["Wheels"] = (new Color(0.5f, 0.51f, 0.53f), 0.35f, 0.25f),
            ["Lights"] = (new Color(1f, 0.9f, 0.65f), 0.6f, 0f),
            ["Glow"] = (new Color(1f, 0.45f, 0.08f), 0.3f, 0f),
            ["Barrel"] = (new Color(0.06f, 0.06f, 0.07f), 0.35f, 0.6f),
            ["BarrelGlow"] = (new Color(0.1f, 0.03f, 0.02f), 0.3f, 0f),
        };

    /// <summary>Leaf shades of trees when no planet palette gives its own; one read-only list, handed out as it is.</summary>
    public static readonly IReadOnlyList<Color> DefaultLeafShades = Array.AsReadOnly<Color>(
    [
        new(0.58f, 0.68f, 0.2f), new(0.47f, 0.62f, 0.16f), new(0.4f, 0.5f, 0.14f), new(0.33f, 0.52f, 0.17f),
        new(0.24f, 0.56f, 0.23f), new(0.2f, 0.44f, 0.27f), new(0.17f, 0.49f, 0.4f), new(0.14f, 0.38f, 0.34f),
    ]);

    private readonly Dictionary<SurfaceKey, Material> materials = new();
    /// <summary>
    /// The reverse of materials, filled and cleared together with it. It holds the same objects, so
    /// it owns nothing.
    /// </summary>
    private readonly Dictionary<Material, SurfaceKey> madeFrom = new();
    /// <summary>
    /// Keyed by a SurfaceKey whose colour is set to white. These copies are not entered in
    /// madeFrom.
    /// </summary>
    private readonly Dictionary<SurfaceKey, Material> sharedByColour = new();
    /// <summary>
    /// Keyed by the generated name and the leaf shade before darkening. These copies are not in
    /// madeFrom either, so SharedByColour returns null for them.
    /// </summary>
    private readonly Dictionary<(string Name, Color Shade), Material> leafMaterials = new();

    /// <summary>The shown planet's leaf shades, asked for when a tree is shaded (null or empty: none).</summary>
    public Func<IReadOnlyList<Color>?>? PlanetLeafShades { get; set; }

    /// <summary>The leaf shades trees are recoloured with: the planet's own, else the defaults.</summary>
    public IReadOnlyList<Color> LeafShades
    {
        get
        {
            // Asked again on each read, so a change of planet counts from the next tree shaded;
            // trees already shaded keep their colours.
            var planet = PlanetLeafShades?.Invoke();
            // A null list and an empty one both fail the pattern, so the result has at least one
            // shade as long as the defaults do. ShadeLeaves divides by that count.
            return planet is { Count: > 0 } ? planet : DefaultLeafShades;
        }
    }

    /// <summary>True for the material slots painted in the owner's colour.</summary>
    public static bool IsTeamSlot(string name) => name == "metalRed" || name == "Paint";

    /// <summary>The shared material of a finish alone, for code-built shapes.</summary>
    public Material Plain(Finish finish) => Surface(null, finish.Color, null, null, finish);

    /// <summary>Recolours the two leaf materials of a tree model to one leaf shade (the index wraps round the table).</summary>
    public void ShadeLeaves(Platform.Core.SceneObject model, int shade)
    {
        ArgumentNullException.ThrowIfNull(model);
        // Read once, so that the count and the chosen shade come from the same list.
        var shades = LeafShades;
        var n = shades.Count;
        // The remainder of a negative number is negative in C#, hence the added n. With 8 shades,
        // -1 becomes -1, then 7, and stays 7; 10 becomes 2.
        var c = shades[((shade % n) + n) % n];
        var renderers = new List<MeshRenderer>();
        model.GetComponentsInChildren(renderers);
        foreach (var renderer in renderers)
        {
            var slots = renderer.SharedMaterials;
            var changed = false;
            for (var i = 0; i < slots.Length; i++)
            {
                // Matches the bare names Surface gives to leaf slots without coat or tint. An
                // empty slot has a null name and is skipped. A leaf already shaded has the colour
                // digits in its name, so a second call leaves it alone.
                var name = slots[i]?.Name;
                if (name != "Kit leafsDark" && name != "Kit leafsGreen")
                {
                    continue;
                }

                if (!leafMaterials.TryGetValue((name, c), out var leaf))
                {
                    leaf = new Material(slots[i]!) { Name = name + " " + Hex(c) };
                    // The dark leaves get a darkened version of the shade, which keeps the two
                    // leaf materials apart: (0.58, 0.68, 0.2) becomes about (0.394, 0.490, 0.144).
                    // The name still shows the digits of the undarkened shade.
                    leaf.SetColor(BaseColorId, name == "Kit leafsDark" ? new Color(0.68f * c.R, 0.72f * c.G, 0.72f * c.B, 1f) : c);
                    leafMaterials[(name, c)] = leaf;
                }

                slots[i] = leaf;
                changed = true;
            }

            if (changed)
            {
                renderer.SharedMaterials = slots;
            }
        }
    }

    /// <summary>Destroys every generated material and window mesh; the catalogue stays usable and fills its caches again.</summary>
    public void Dispose()
    {
        // Models recoloured earlier still refer to these materials, so they need new ones before
        // they are drawn again. Textures that came in with a finish are not destroyed here.
        foreach (var material in materials.Values)
        {
            material.Destroy();
        }

        materials.Clear();
        madeFrom.Clear();
        foreach (var material in sharedByColour.Values)
        {
            material.Destroy();
        }

        sharedByColour.Clear();
        foreach (var material in leafMaterials.Values)
        {
            material.Destroy();
        }

        leafMaterials.Clear();
        foreach (var mesh in windowMeshes.Values)
        {
            // An entry may hold null instead of a mesh.
            mesh?.Destroy();
        }

        windowMeshes.Clear();
    }

    /// <summary>Six upper-case hex digits of a colour's red, green and blue.</summary>
    internal static string Hex(Color c) =>
        Channel(c.R).ToString("X2", CultureInfo.InvariantCulture) + Channel(c.G).ToString("X2", CultureInfo.InvariantCulture)
        + Channel(c.B).ToString("X2", CultureInfo.InvariantCulture);

    /// <summary>
    /// Clamping keeps each channel at two digits: 1.2 gives 255 (FF), where 306 would print as 132.
    /// Halves round up, so 0.5 gives 127.5, then 128 (80).
    /// </summary>
    private static int Channel(float v) => (int)Math.Round(Math.Clamp(v, 0f, 1f) * 255f, MidpointRounding.AwayFromZero);

    /// <summary>
    /// Gives the name that palette, finishes and team slots are looked up by. An empty slot gives
    /// an empty name, which matches no palette row.
    /// </summary>
    private static string SlotName(Material? material)
    {
        if (material == null)
        {
            return "";
        }

        const string suffix = " (Instance)";
        var name = material.Name;
        return name.EndsWith(suffix, StringComparison.Ordinal) ? name[..^suffix.Length] : name;
    }

    /// <summary>Replaces every material slot of every active renderer below model by the game's own surface for it.</summary>
    private void Recolor(
        Platform.Core.SceneObject model,
        Color teamColor,
        Finish? paint,
        Color? tint,
        Finish? coat,
        IReadOnlyDictionary<string, Finish>? finishes)
    {
        var renderers = new List<MeshRenderer>();
        model.GetComponentsInChildren(renderers);
        foreach (var renderer in renderers)
        {
            var slots = renderer.SharedMaterials;
            for (var i = 0; i < slots.Length; i++)
            {
                // Starts from the model-wide coat for each slot, so a finish found by name affects
                // that slot alone. Surface ignores the coat on team slots.
                var slotCoat = coat;
                if (finishes != null && finishes.TryGetValue(SlotName(slots[i]), out var named))
                {
                    slotCoat = named;
                }

                // The lookup depends on the imported name, and the slot then holds a material
                // named "Kit ...". Run this on imported materials only: on a second pass "Kit
                // metal" would miss the palette and a team slot would no longer be recognised.
                slots[i] = Surface(slots[i], teamColor, paint, tint, slotCoat);
            }

            renderer.SharedMaterials = slots;
            renderer.CastShadows = true;
        }
    }

    /// <summary>The cached generated material of one slot: owner's colour, paint, coat, palette look or tint.</summary>
    private Material Surface(Material? imported, Color teamColor, Finish? paint, Color? tint, Finish? coat)
    {
        var name = SlotName(imported);
        var team = IsTeamSlot(name);
        Finish values;
        // Team slots come first, so neither coat nor tint reaches them; paint replaces the owner's
        // colour together with its smoothness and metallic.
        if (team)
        {
            values = paint ?? new Finish(teamColor, 0.45f, 0.3f);
        }
        else if (coat != null)
        {
            values = coat.Value;
        }
        else
        {
            // These values only identify the request in the cache; the real look is worked out
            // after a miss. Clear stands for a slot without tint. The owner's colour is left out,
            // so all owners share one material for such a slot.
            values = new Finish(tint ?? Color.Clear, 0f, 0f);
        }

        var key = new SurfaceKey(name, values.Color, values.Smoothness, values.Metallic, values.Glow, values.Texture);
        if (materials.TryGetValue(key, out var found))
        {
            return found;
        }

        var color = values.Color;
        var smoothness = values.Smoothness;
        var metallic = values.Metallic;
        if (!team && coat == null)
        {
            if (Palette.TryGetValue(name, out var row))
            {
                (color, smoothness, metallic) = (row.Color.WithAlpha(1f), row.Smoothness, row.Metallic);
            }
            else
            {
                // For names outside the palette the imported colour is kept, read from _BaseColor
                // where the shader has it. An empty slot becomes mid grey.
                color = imported == null ? new Color(0.5f, 0.5f, 0.5f, 1f)
                    : imported.HasProperty(BaseColorId) ? imported.GetColor(BaseColorId) : imported.Color;
                smoothness = 0.35f;
                metallic = 0.2f;
            }

            // A tint replaces the colour alone; smoothness and metallic stay as the palette or the
            // fallback set them.
            if (tint != null)
            {
                color = tint.Value;
            }
        }

        var material = new Material(template);
        // ShadeLeaves depends on the last form, such as "Kit leafsDark". Tinted or coated leaves
        // get colour digits added and so keep their colour there.
        material.Name = team ? "Kit " + (paint != null ? "paint " : "team ") + Hex(color)
            : coat != null || tint != null ? "Kit " + name + " " + Hex(color)
            : "Kit " + name;
        material.SetColor(BaseColorId, color);
        material.SetFloat(SmoothnessId, smoothness);
        material.SetFloat(MetallicId, metallic);
        if (material.HasProperty("_EmissionColor"))
        {
            // The slot name wins over the finish's own glow and uses a fixed factor: the palette's
            // (1, 0.45, 0.08) emits (2.2, 0.99, 0.176).
            if (name == "Glow")
            {
                material.EnableKeyword("_EMISSION");
                material.SetColor("_EmissionColor", color * 2.2f);
            }
            else if (values.Glow > 0f)
            {
                material.EnableKeyword("_EMISSION");
                material.SetColor("_EmissionColor", color * values.Glow);
            }
        }

        if (values.Texture != null)
        {
            material.SetTexture("_BaseMap", values.Texture);
            // The normal map is considered only beside a base texture, and its keyword is enabled
            // only where the shader has the slot.
            if (values.NormalMap != null && material.HasProperty("_BumpMap"))
            {
                material.SetTexture("_BumpMap", values.NormalMap);
                material.EnableKeyword("_NORMALMAP");
            }
        }

        materials[key] = material;
        madeFrom[material] = key;
        return material;
    }

    /// <summary>
    /// One material for every surface of this catalogue that differs from the given one in its colour alone, so many
    /// owners' models can share a draw with the colour given per renderer; null for other materials and glowing ones.
    /// </summary>
    public Material? SharedByColour(Material material)
    {
        ArgumentNullException.ThrowIfNull(material);
        // Materials not made by Surface are unknown here. Glowing ones are refused because their
        // emission was computed from their own colour, which a colour given per renderer would not
        // change. The name is tested too, since a palette "Glow" slot has a key with Glow 0.
        if (!madeFrom.TryGetValue(material, out var key) || key.Glow > 0f || key.Name == "Glow")
        {
            return null;
        }

        // With the colour levelled to white, a red and a blue owner's "Paint" with equal other
        // values meet in one entry. The name stays in the key, so "Paint" and "metalRed" remain
        // separate.
        var plain = key with { Color = Color.White };
        if (!sharedByColour.TryGetValue(plain, out var shared))
        {
            // The copy keeps the colour of whichever material was asked for first, so renderers
            // using it have to supply their own.
            shared = new Material(material) { Name = "Kit " + plain.Name + " (any colour)" };
            sharedByColour[plain] = shared;
        }

        return shared;
    }

    /// <summary>
    /// Compared by value, which lets equal requests find the same material. It holds the values
    /// asked for, not always those written to the material.
    /// </summary>
    private readonly record struct SurfaceKey(string Name, Color Color, float Smoothness, float Metallic, float Glow, Texture2D? Texture);
}
