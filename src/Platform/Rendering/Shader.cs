using System.Collections.Concurrent;
using Platform.Mathx;

namespace Platform.Rendering;

/// <summary>A GLSL 330 program of the game's own with named properties; keywords pick variants compiled from the same source.</summary>
/// <remarks>
/// The source is written once; each variant is the source with one <c>#define</c> line per enabled keyword that the
/// shader declares (and <c>INSTANCED</c> for the instanced draw). Keywords a shader does not declare are ignored.
/// </remarks>
public sealed class Shader
{
    private static int lastSortId;

    private static readonly ConcurrentDictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static int nextId;
    private readonly Dictionary<int, ShaderProperty> properties = new();
    private readonly List<(int Id, ShaderProperty Property)> propertyList = new();
    private readonly HashSet<string> keywords;

    /// <summary>Declares a shader; register it with <see cref="ShaderLibrary.Register"/> to make it findable by name.</summary>
    public Shader(string name, string vertexSource, string fragmentSource, IEnumerable<ShaderProperty> properties, IEnumerable<string>? keywords = null, BlendMode blend = BlendMode.Opaque)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(vertexSource);
        ArgumentNullException.ThrowIfNull(fragmentSource);
        ArgumentNullException.ThrowIfNull(properties);
        Name = name;
        VertexSource = vertexSource;
        FragmentSource = fragmentSource;
        Blend = blend;
        RenderQueue = blend == BlendMode.Opaque ? 2000 : 3000;
        foreach (var p in properties)
        {
            var id = PropertyToId(p.Name);
            if (this.properties.TryAdd(id, p))
            {
                propertyList.Add((id, p));
            }
        }

        this.keywords = new HashSet<string>(keywords ?? Array.Empty<string>(), StringComparer.Ordinal);
    }

    /// <summary>True when the vertex stage handles <c>INSTANCED</c>: the per-instance matrix carries the instance's colour in its last column.</summary>
    public bool SupportsInstancing { get; init; }

    /// <summary>The name it is found by.</summary>
    public string Name { get; }

    /// <summary>Blending of its output.</summary>
    public BlendMode Blend { get; }

    /// <summary>The drawing order its materials start with: 2000 opaque, 3000 blended.</summary>
    public int RenderQueue { get; }

    /// <summary>The vertex stage without its version and defines.</summary>
    public string VertexSource { get; }

    /// <summary>The fragment stage without its version and defines.</summary>
    public string FragmentSource { get; }

    /// <summary>The declared properties.</summary>
    public IEnumerable<ShaderProperty> Properties => properties.Values;

    /// <summary>The declared properties with their ids, in declaration order (walked per draw without allocating).</summary>
    internal List<(int Id, ShaderProperty Property)> PropertyList => propertyList;

    /// <summary>The declared keywords.</summary>
    public IReadOnlyCollection<string> Keywords => keywords;

    /// <summary>The shader registered under the name, or null.</summary>
    public static Shader? Find(string name) => ShaderLibrary.Find(name);

    /// <summary>A process-wide number standing for a property name, for quick repeated look-ups.</summary>
    public static int PropertyToId(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return Ids.GetOrAdd(name, static _ => Interlocked.Increment(ref nextId));
    }

    /// <summary>True when the shader declares the property.</summary>
    public bool HasProperty(int id) => properties.ContainsKey(id);

    /// <summary>True when the shader declares the keyword.</summary>
    public bool HasKeyword(string keyword) => keywords.Contains(keyword);

    internal bool TryGetProperty(int id, out ShaderProperty property) => properties.TryGetValue(id, out property!);

    /// <summary>The full sources of a variant: the version line, then a define per declared keyword that is enabled.</summary>
    internal (string Vertex, string Fragment) VariantSources(IEnumerable<string> enabled, bool instanced)
    {
        var defines = new System.Text.StringBuilder("#version 330\n");
        foreach (var k in enabled.Where(keywords.Contains).Order(StringComparer.Ordinal))
        {
            defines.Append("#define ").Append(k).Append('\n');
        }

        if (instanced)
        {
            defines.Append("#define INSTANCED\n");
        }

        return (defines + VertexSource, defines + FragmentSource);
    }

    /// <summary>The default value of a colour property, white when it has none.</summary>
    internal Color DefaultColor(int id) => properties.TryGetValue(id, out var p) ? p.DefaultColor : Color.White;

    /// <inheritdoc/>
    public override string ToString() => Name;

    /// <summary>A number unique to this shader in the process, for cheap draw sorting.</summary>
    internal int SortId { get; } = Interlocked.Increment(ref lastSortId);
}
