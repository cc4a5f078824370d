using System.Text;

namespace Platform.Rendering;

/// <summary>
/// One kind of draw a scene will make, as the GPU driver compiles it: the shader variant, whether it blends, the look of
/// the texture on each of its units and which vertex attributes the mesh brings. Made on the thread that builds the
/// scene, it holds nothing of the scene itself, so the window's thread can warm the draw up while the scene is built.
/// </summary>
internal sealed class WarmDraw
{
    private WarmDraw(Shader shader, string[] keywords, string keywordKey, bool instanced, bool blended, TextureLook?[] textures, bool colors, bool tangents)
    {
        Shader = shader;
        Keywords = keywords;
        KeywordKey = keywordKey;
        Instanced = instanced;
        Blended = blended;
        Textures = textures;
        Colors = colors;
        Tangents = tangents;
        var key = new StringBuilder().Append(shader.SortId).Append('|').Append(keywordKey).Append('|')
            .Append(instanced ? 'i' : '-').Append(blended ? 'b' : '-').Append(colors ? 'c' : '-').Append(tangents ? 't' : '-');
        foreach (var look in textures)
        {
            key.Append('|');
            look?.AppendTo(key);
        }

        Key = key.ToString();
    }

    public Shader Shader { get; }

    public string[] Keywords { get; }

    public string KeywordKey { get; }

    public bool Instanced { get; }

    /// <summary>Drawn without depth writes, as the blended queue is.</summary>
    public bool Blended { get; }

    /// <summary>The look of the texture of each of the shader's properties, in its property order; null where none is bound there.</summary>
    public TextureLook?[] Textures { get; }

    public bool Colors { get; }

    public bool Tangents { get; }

    /// <summary>Equal for draws the driver compiles alike.</summary>
    public string Key { get; }

    /// <summary>The draw of one sub-mesh of a renderer with its material, its textures found as the renderer's draw finds them.</summary>
    public static WarmDraw Of(MeshRenderer renderer, Mesh mesh, int subMesh, Material material, bool instanced)
    {
        var shader = material.Shader;
        var slotBlock = renderer.SlotBlock(subMesh);
        var textures = new TextureLook?[shader.PropertyList.Count];
        for (var i = 0; i < textures.Length; i++)
        {
            var (id, property) = shader.PropertyList[i];
            if (property.Type is not (ShaderPropertyType.Texture or ShaderPropertyType.TextureArray)
                || !PropertyLookup.Find(id, material, renderer, slotBlock, out var value))
            {
                continue;
            }

            if (property.Type == ShaderPropertyType.Texture && value.Texture is { IsDestroyed: false } texture)
            {
                textures[i] = TextureLook.Of(texture);
            }
            else if (property.Type == ShaderPropertyType.TextureArray && value.TextureArray is { IsDestroyed: false } array)
            {
                textures[i] = TextureLook.Of(array);
            }
        }

        var blended = material.RenderQueue >= RenderBatcher.TransparentQueue || shader.Blend != BlendMode.Opaque;
        var keywords = new string[material.EnabledKeywords.Count];
        var k = 0;
        foreach (var keyword in material.EnabledKeywords)
        {
            keywords[k++] = keyword;
        }

        return new WarmDraw(shader, keywords, material.KeywordKey, instanced, blended, textures,
            mesh.Colors.Length == mesh.VertexCount, mesh.Tangents.Length == mesh.VertexCount);
    }
}
