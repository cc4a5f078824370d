using System.Numerics;
using Platform.Mathx;

namespace Platform.Rendering;

/// <summary>A shader with its property values and enabled keywords; renderers share materials, property blocks vary them per renderer.</summary>
public sealed class Material
{
    private static int lastSortId;

    /// <summary>Property id of the base colour, "_BaseColor".</summary>
    public static readonly int BaseColorId = Shader.PropertyToId("_BaseColor");

    /// <summary>Property id of the base texture, "_BaseMap".</summary>
    public static readonly int BaseMapId = Shader.PropertyToId("_BaseMap");

    private readonly HashSet<string> keywords = new(StringComparer.Ordinal);
    private Shader shader;
    private int? renderQueue;
    private string? keywordKey;

    /// <summary>Makes a material of a shader with the shader's default values.</summary>
    public Material(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        this.shader = shader;
        Name = shader.Name;
    }

    /// <summary>Makes a copy of another material: shader, values, keywords, queue and name.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shader = source.shader;
        Name = source.Name;
        Values.CopyFrom(source.Values);
        keywords.UnionWith(source.keywords);
        renderQueue = source.renderQueue;
    }

    /// <summary>The material's name.</summary>
    public string Name { get; set; }

    /// <summary>The shader; changing it keeps the values, which count only where the new shader declares them.</summary>
    public Shader Shader
    {
        get => shader;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            shader = value;
            Version++;
        }
    }

    /// <summary>Drawing order: lower first; from 2500 up the material is drawn with the blended ones, far to near.</summary>
    public int RenderQueue
    {
        get => renderQueue ?? shader.RenderQueue;
        set
        {
            renderQueue = value;
            Version++;
        }
    }

    /// <summary>The base colour ("_BaseColor").</summary>
    public Color Color
    {
        get => GetColor(BaseColorId);
        set => SetColor(BaseColorId, value);
    }

    /// <summary>The base texture ("_BaseMap").</summary>
    public Texture2D? MainTexture
    {
        get => GetTexture(BaseMapId);
        set => SetTexture(BaseMapId, value);
    }

    /// <summary>The enabled keywords.</summary>
    public IReadOnlyCollection<string> EnabledKeywords => keywords;

    /// <summary>The enabled keywords sorted and joined, kept until they change (the renderer's variant key).</summary>
    internal string KeywordKey => keywordKey ??= string.Join(' ', keywords.Order(StringComparer.Ordinal));

    /// <summary>Goes up with every change.</summary>
    public int Version { get; private set; }

    /// <summary>True once destroyed.</summary>
    public bool IsDestroyed { get; private set; }

    internal PropertySet Values { get; } = new();

    /// <summary>True when the material's shader declares the property.</summary>
    public bool HasProperty(string name) => shader.HasProperty(Shader.PropertyToId(name));

    /// <summary>True when the material's shader declares the property.</summary>
    public bool HasProperty(int id) => shader.HasProperty(id);

    /// <summary>Sets a colour property.</summary>
    public void SetColor(string name, Color value) => SetColor(Shader.PropertyToId(name), value);

    /// <summary>Sets a colour property by id.</summary>
    public void SetColor(int id, Color value)
    {
        Values.SetColor(id, value);
        Version++;
    }

    /// <summary>The colour property: set value, else the shader's default, else white.</summary>
    public Color GetColor(string name) => GetColor(Shader.PropertyToId(name));

    /// <summary>The colour property by id.</summary>
    public Color GetColor(int id) => Values.TryGetColor(id, out var c) ? c : shader.DefaultColor(id);

    /// <summary>Sets a float property.</summary>
    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToId(name), value);

    /// <summary>Sets a float property by id.</summary>
    public void SetFloat(int id, float value)
    {
        Values.SetFloat(id, value);
        Version++;
    }

    /// <summary>The float property: set value, else the shader's default, else 0.</summary>
    public float GetFloat(string name)
    {
        var id = Shader.PropertyToId(name);
        if (Values.TryGetFloat(id, out var f))
        {
            return f;
        }

        return shader.TryGetProperty(id, out var p) ? p.DefaultFloat : 0f;
    }

    /// <summary>Sets a vector property.</summary>
    public void SetVector(string name, Vector4 value)
    {
        Values.SetVector(Shader.PropertyToId(name), value);
        Version++;
    }

    /// <summary>The vector property, or the shader's default (a colour default read as numbers).</summary>
    public Vector4 GetVector(string name)
    {
        var id = Shader.PropertyToId(name);
        if (Values.TryGetVector(id, out var v))
        {
            return v;
        }

        var c = shader.DefaultColor(id);
        return shader.HasProperty(id) ? new Vector4(c.R, c.G, c.B, c.A) : Vector4.Zero;
    }

    /// <summary>Sets a texture property.</summary>
    public void SetTexture(string name, Texture2D? texture) => SetTexture(Shader.PropertyToId(name), texture);

    /// <summary>Sets a texture property by id.</summary>
    public void SetTexture(int id, Texture2D? texture)
    {
        Values.SetTexture(id, texture);
        Version++;
    }

    /// <summary>The texture property, or null.</summary>
    public Texture2D? GetTexture(string name) => GetTexture(Shader.PropertyToId(name));

    /// <summary>The texture property by id, or null.</summary>
    public Texture2D? GetTexture(int id) => Values.TryGetTexture(id, out var t) ? t : null;

    /// <summary>Sets a texture array property.</summary>
    public void SetTextureArray(string name, Texture2DArray? texture)
    {
        Values.SetTextureArray(Shader.PropertyToId(name), texture);
        Version++;
    }

    /// <summary>The texture array property, or null.</summary>
    public Texture2DArray? GetTextureArray(string name) =>
        Values.TryGet(Shader.PropertyToId(name), out var v) && v.Type == ShaderPropertyType.TextureArray ? v.TextureArray : null;

    /// <summary>Sets a vector array property (the values are copied).</summary>
    public void SetVectorArray(string name, Vector4[] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        Values.SetVectorArray(Shader.PropertyToId(name), values);
        Version++;
    }

    /// <summary>A copy of the vector array property, or null when none is set.</summary>
    public Vector4[]? GetVectorArray(string name) =>
        Values.TryGet(Shader.PropertyToId(name), out var v) && v.Type == ShaderPropertyType.VectorArray ? (Vector4[])v.Array!.Clone() : null;

    /// <summary>Switches a keyword on (it picks a shader variant when the shader declares it).</summary>
    public void EnableKeyword(string keyword)
    {
        ArgumentNullException.ThrowIfNull(keyword);
        if (keywords.Add(keyword))
        {
            keywordKey = null;
            Version++;
        }
    }

    /// <summary>Switches a keyword off.</summary>
    public void DisableKeyword(string keyword)
    {
        ArgumentNullException.ThrowIfNull(keyword);
        if (keywords.Remove(keyword))
        {
            keywordKey = null;
            Version++;
        }
    }

    /// <summary>True when the keyword is switched on.</summary>
    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    /// <summary>Marks the material destroyed; renderers that still use it draw nothing with it.</summary>
    public void Destroy() => IsDestroyed = true;

    /// <inheritdoc/>
    public override string ToString() => Name;

    /// <summary>A number unique to this material in the process, for cheap draw sorting.</summary>
    internal int SortId { get; } = Interlocked.Increment(ref lastSortId);
}
