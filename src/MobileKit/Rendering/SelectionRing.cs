using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;

namespace MobileKit.Rendering;

/// <summary>
/// Builds flat ring (or square frame) markers on one quad: selection, destination, rally and target markers. Each
/// owner (a match's selection) keeps its own maker, with its own quad, materials and missing-shader warning.
/// </summary>
public sealed class SelectionRing
{
    /// <summary>Name of the ring shader.</summary>
    public const string ShaderName = "MobileKit/SelectionRing";

    /// <summary>Colour of the two shared ring materials.</summary>
    public static readonly Color DefaultColor = new(1f, 0.85f, 0.15f, 1f);

    private const string Fragment = """
        in vec2 fragUv;
        in vec3 fragNormal;
        in vec4 fragTangent;
        in vec4 fragColor;
        uniform vec4 _Color;
        uniform float _Opacity;
        uniform float _Square;
        out vec4 finalColor;
        void main()
        {
            vec2 p = abs(fragUv - 0.5) * 2.0;
            float d = _Square > 0.5 ? max(p.x, p.y) : length(p);
            // The marker's size is 0.72 of the quad: the band sits just inside that, softened at both edges.
            float band = smoothstep(0.6, 0.66, d) * (1.0 - smoothstep(0.72, 0.78, d));
            if (band <= 0.001) discard;
            finalColor = vec4(_Color.rgb, _Color.a * _Opacity * band);
        }
        """;

    private readonly object gate = new();
    private readonly Func<Shader?> shaderLookup;
    private Mesh? quad;
    private Material? circle;
    private Material? square;
    private bool warnedMissingShader;

    /// <summary>A maker of rings in the game's ring shader, registered on first use.</summary>
    public SelectionRing()
        : this(FindShader)
    {
    }

    /// <summary>A maker of rings in the shader <paramref name="shaderLookup"/> finds; a null shader makes no rings.</summary>
    public SelectionRing(Func<Shader?> shaderLookup)
    {
        ArgumentNullException.ThrowIfNull(shaderLookup);
        this.shaderLookup = shaderLookup;
    }

    /// <summary>A ring object with the shared circle or square material, or null when the shader is missing.</summary>
    public SceneObject? Create(string name, Transform parent, Vector2 size, bool squareShape, float height = 0.03f) =>
        Create(name, parent, size, Material(squareShape), height);

    /// <summary>A ring object under <paramref name="parent"/> with the material, scaled so the marker spans <paramref name="size"/>; null without a material.</summary>
    public SceneObject? Create(string name, Transform parent, Vector2 size, Material? material, float height = 0.03f)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(parent);
        if (material == null)
        {
            return null;
        }

        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = new Vector3(0f, height, 0f);
        obj.Transform.LocalScale = new Vector3(size.X / 0.72f, 1f, size.Y / 0.72f);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = Quad();
        renderer.SharedMaterial = material;
        renderer.CastShadows = false;
        renderer.ReceiveShadows = false;
        return obj;
    }

    /// <summary>The maker's material of the shape, or null (with one warning per maker) when the shader is missing.</summary>
    public Material? Material(bool squareShape)
    {
        lock (gate)
        {
            if (circle == null || square == null)
            {
                var shader = shaderLookup();
                if (shader == null)
                {
                    if (!warnedMissingShader)
                    {
                        warnedMissingShader = true;
                        Log.Warning("[MobileKit] Resources/MobileKit/SelectionRing shader not found.");
                    }

                    return null;
                }

                circle ??= NewMaterial(shader, false);
                square ??= NewMaterial(shader, true);
            }

            return squareShape ? square : circle;
        }
    }

    /// <summary>A new ring material owned by the caller, named "Ring " and the colour's RRGGBB; null when the shader is missing.</summary>
    public Material? CreateMaterial(Color color, float opacity, bool squareShape = false)
    {
        var shader = shaderLookup();
        return shader == null ? null : NewMaterial(shader, squareShape, color, opacity, "Ring " + HtmlColor.ToRgbHex(color));
    }

    internal static Material NewMaterial(Shader shader, bool squareShape) =>
        NewMaterial(shader, squareShape, DefaultColor, 0.5f, squareShape ? "Selection Ring (square)" : "Selection Ring");

    internal static Material NewMaterial(Shader shader, bool squareShape, Color color, float opacity, string name)
    {
        var material = new Material(shader) { Name = name };
        material.SetColor("_Color", color);
        material.SetFloat("_Opacity", opacity);
        material.SetFloat("_Square", squareShape ? 1f : 0f);
        return material;
    }

    /// <summary>The maker's unit quad in the xz plane facing up, shared by all its rings.</summary>
    internal Mesh Quad()
    {
        lock (gate)
        {
            if (quad != null)
            {
                return quad;
            }

            var mesh = new Mesh("Selection Ring Quad")
            {
                Vertices = new[] { new Vector3(-0.5f, 0f, -0.5f), new Vector3(-0.5f, 0f, 0.5f), new Vector3(0.5f, 0f, 0.5f), new Vector3(0.5f, 0f, -0.5f) },
            };
            mesh.Uv = new[] { new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0f) };
            mesh.Normals = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY };
            mesh.Triangles = new[] { 0, 1, 2, 0, 2, 3 };
            mesh.RecalculateBounds();
            quad = mesh;
            return quad;
        }
    }

    private static Shader? FindShader()
    {
        var found = Shader.Find(ShaderName);
        if (found != null)
        {
            return found;
        }

        var lit = ShaderLibrary.Lit;
        var ring = new Shader(
            ShaderName,
            lit.VertexSource,
            Fragment,
            new[]
            {
                new ShaderProperty("_Color", ShaderPropertyType.Color, DefaultColor),
                new ShaderProperty("_Opacity", ShaderPropertyType.Float, DefaultFloat: 0.5f),
                new ShaderProperty("_Square", ShaderPropertyType.Float),
                new ShaderProperty("_BaseMap_ST", ShaderPropertyType.Vector, new Color(1f, 1f, 0f, 0f)),
            },
            blend: BlendMode.Transparent)
        {
            SupportsInstancing = true,
        };
        try
        {
            ShaderLibrary.Register(ring);
        }
        catch (ArgumentException)
        {
            // Another caller registered it first; use theirs.
        }

        return Shader.Find(ShaderName);
    }
}
