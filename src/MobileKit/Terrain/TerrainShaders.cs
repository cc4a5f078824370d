/*
 * Supplies the shader sources for the tile terrain and registers them with the shader library
 * under the names TileTerrainRenderer gives. One vertex stage serves both shaders and hands on the
 * mesh's own position, so the fragment stages read x and z directly as map coordinates, one unit a
 * tile. The ground stage looks up the tile's layer, samples and recolours it, then adds slope,
 * light, grid and fog. The water stage works from a depth stored in the mesh and reads the fog the
 * same way. Register can be called repeatedly; the sources are constants, and the lock guards the
 * registration alone.
 */
using Platform.Mathx;
using Platform.Rendering;

namespace MobileKit.Terrain;

/// <summary>The tile terrain's ground and water shaders, registered by name the first time the terrain needs them.</summary>
public static class TerrainShaders
{
    /// <summary>How strongly the ground material draws the tile grid unless a game turns it down (the lines darken the tiles' edges).</summary>
    public const float DefaultGridStrength = 0.5f;

    /// <summary>The water material's clock in seconds of game time, which moves its surface.</summary>
    public const string WaterTimeProperty = "_WaterTime";

    /// <summary>
    /// fragLocal is the position before any transform, so moving the terrain object leaves tile
    /// lookups, fog and texture repeats fixed to the map. The first texture coordinate carries the
    /// depth under the water surface, which only the water stage reads. The vertex colour carries
    /// the hollow shading of the ground, which the ground stage multiplies into its albedo. Both
    /// fragment stages declare these four inputs, so a renamed or removed output has to change in
    /// all three sources.
    /// </summary>
    private const string Vertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragLocal;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec2 fragUv;
        void main()
        {
            fragLocal = vertexPosition;
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
            fragColor = vertexColor;
            fragUv = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The index map holds a layer number as a byte: 3 is read as 3/255, and scaling by 255 and
    /// adding 0.5 before the cut gives 3 again. Slice i fills v from i/depth to (i + 1)/depth, so
    /// layer 2 of 4 at uv.y 0.5 samples v 0.625. Recolouring runs in linear light, to match the
    /// linear tint in TileLayer.RecolorMatrix. The 16-entry arrays cap the layer count. The slope
    /// layer fades in as the normal's y falls from 0.7 to 0.45, roughly 46 to 63 degrees; a
    /// negative slope layer skips it.
    /// </summary>
    private const string GroundFragment = """
        in vec3 fragLocal;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragUv;
        uniform sampler2D _LayerArray;
        uniform float _LayerArray_Depth;
        uniform sampler2D _LayerIndexMap;
        uniform sampler2D _FogMap;
        uniform sampler2D _MacroMap;
        uniform vec4 _MapSize;
        uniform float _SlopeLayer;
        uniform float _GridStrength;
        uniform vec4 _FogColor;
        uniform vec4 _LayerParams[16];
        uniform vec4 _LayerRecolorR[16];
        uniform vec4 _LayerRecolorG[16];
        uniform vec4 _LayerRecolorB[16];
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        out vec4 finalColor;

        // The ground coordinate's screen derivatives and the layers' slice size, read once a fragment for every layer.
        vec2 groundDx;
        vec2 groundDy;
        float layerSize;

        vec3 layerColor(int i, vec2 p)
        {
            vec2 g = p * _LayerParams[i].x;
            vec2 uv = fract(g);
            float depth = max(_LayerArray_Depth, 1.0);
            // The layers stand one above the other in one texture. The mip level comes from the unwrapped
            // coordinate (where the repeat wraps, the wrapped one jumps, which would pick the smallest level and draw
            // a line along each repeat), and it stops four levels down, where a slice still keeps its own texels: the
            // edge margin of that level keeps the filter from reaching into the slices beside it.
            vec2 dx = groundDx * _LayerParams[i].x;
            vec2 dy = groundDy * _LayerParams[i].x;
            float rho = max(length(dx), length(dy)) * layerSize;
            float keep = rho > 16.0 ? 16.0 / rho : 1.0;
            float margin = 0.5 * clamp(rho, 1.0, 16.0) / layerSize;
            vec3 c = textureGrad(_LayerArray, vec2(uv.x, (float(i) + clamp(uv.y, margin, 1.0 - margin)) / depth),
                vec2(dx.x, dx.y / depth) * keep, vec2(dy.x, dy.y / depth) * keep).rgb;
            c = pow(c, vec3(2.2));
            vec3 r = vec3(dot(_LayerRecolorR[i].xyz, c), dot(_LayerRecolorG[i].xyz, c), dot(_LayerRecolorB[i].xyz, c));
            return pow(max(r, vec3(0.0)), vec3(1.0 / 2.2));
        }

        int layerAt(ivec2 tile)
        {
            ivec2 size = ivec2(_MapSize.xy);
            tile = clamp(tile, ivec2(0), size - 1);
            return int(texelFetch(_LayerIndexMap, tile, 0).r * 255.0 + 0.5);
        }

        void main()
        {
            vec2 p = fragLocal.xz;
            groundDx = dFdx(p);
            groundDy = dFdy(p);
            layerSize = float(textureSize(_LayerArray, 0).x);
        #ifdef _TERRAIN_SIMPLE
            vec3 albedo = layerColor(layerAt(ivec2(floor(p))), p);
        #else
            // Blend the four nearest tiles over the whole width between their centres, the border pushed about by
            // noise (the push fades out at the centres, so neighbouring cells still meet without a seam): a lone tile
            // reads as a ragged patch, never a square.
            vec2 q = p - 0.5;
            ivec2 t0 = ivec2(floor(q));
            vec2 fq = fract(q);
            vec2 wobble = (texture(_MacroMap, p * 0.23).rg - 0.5) * 1.6 * (4.0 * fq * (1.0 - fq));
            vec2 f = smoothstep(0.0, 1.0, clamp(fq + wobble, 0.0, 1.0));
            vec3 a = mix(layerColor(layerAt(t0), p), layerColor(layerAt(t0 + ivec2(1, 0)), p), f.x);
            vec3 b = mix(layerColor(layerAt(t0 + ivec2(0, 1)), p), layerColor(layerAt(t0 + ivec2(1, 1)), p), f.x);
            vec3 albedo = mix(a, b, f.y);
            albedo *= 0.85 + 0.3 * texture(_MacroMap, p / 41.0).rgb;
        #endif
            vec3 n = normalize(fragNormal);
            if (_SlopeLayer >= 0.0)
            {
                float steep = smoothstep(0.3, 0.55, 1.0 - n.y);
                albedo = mix(albedo, layerColor(int(_SlopeLayer), p), steep);
            }

            vec3 rgb = albedo * fragColor.rgb * (ambientColor + sunColor * max(dot(n, -sunDirection), 0.0));
            if (_GridStrength > 0.0)
            {
                vec2 g = fract(p);
                float d = min(min(g.x, 1.0 - g.x), min(g.y, 1.0 - g.y));
                rgb = mix(rgb, rgb * 0.55, (1.0 - smoothstep(0.0, 0.035, d)) * _GridStrength);
            }

            float fog = texture(_FogMap, p / max(_MapSize.xy, vec2(1.0))).r;
            finalColor = vec4(mix(rgb, _FogColor.rgb, fog * _FogColor.a), 1.0);
        }
        """;

    /// <summary>
    /// Depth is the water level minus the ground height, blended between corners, so the shoreline
    /// follows the ground inside a tile. Fragments between −0.02 and 0 are kept and count as depth
    /// zero. At depth 1.4 the colour is about 63% of the way from shallow to deep. The mesh itself
    /// stays flat: the swell only tilts the normal used for light, driven by _WaterTime, so the
    /// surface stands still unless that value advances. The foam band is at least 1.5 times the
    /// depth change per pixel, which keeps it visible from afar. The simple variant uses neither
    /// clock nor sunlight.
    /// </summary>
    private const string WaterFragment = """
        in vec3 fragLocal;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragUv;
        uniform sampler2D _FogMap;
        uniform vec4 _MapSize;
        uniform vec4 _FogColor;
        uniform vec4 _ShallowColor;
        uniform vec4 _DeepColor;
        uniform vec4 _FoamColor;
        uniform float _WaterTime;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        out vec4 finalColor;
        void main()
        {
            // The depth under the surface, carried by every corner of the mesh; below zero the ground stands above it.
            float depth = fragUv.x;
            if (depth < -0.02) discard;
            float d = max(depth, 0.0);
            // Colour and clarity by depth: shallows let the ground show through, the deep is dark and opaque.
            float deep = 1.0 - exp(-d / 1.4);
            vec4 c = mix(_ShallowColor, _DeepColor, deep);
        #ifndef _WATER_SIMPLE
            vec2 p = fragLocal.xz;
            float t = _WaterTime;
            // A gently moving surface: crossing swells tilt the surface a little, so the sun glints and dims on it.
            float a = p.x * 1.3 + p.y * 0.7 + t * 0.9;
            float b = p.x * -0.6 + p.y * 1.7 + t * 0.7;
            float r = (p.x + p.y) * 3.1 - t * 1.6;
            vec3 n = normalize(vec3(0.18 * cos(a) - 0.08 * cos(b) + 0.06 * cos(r), 1.0, 0.08 * cos(a) + 0.2 * cos(b) + 0.06 * cos(r)));
            float lit = max(dot(n, -sunDirection), 0.0);
            c.rgb *= (ambientColor + sunColor * (0.5 + 0.5 * lit)) * (0.9 + 0.1 * (0.5 + 0.5 * sin(a) * sin(b)));
            c.rgb += sunColor * pow(lit, 24.0) * 0.22 * (0.4 + 0.6 * deep);
            // A light band along the shore where the depth runs out, lapping in and out with the swell.
            float lap = 0.5 + 0.5 * sin(t * 1.4 + p.x * 0.8 + p.y * 0.6);
            float band = max(fwidth(depth) * 1.5, 0.03) + 0.05 * lap;
            float shore = 1.0 - smoothstep(0.0, band, d);
            c = mix(c, _FoamColor, shore * 0.85);
        #else
            c = mix(c, _FoamColor, (1.0 - smoothstep(0.0, 0.08, d)) * 0.6);
        #endif
            float fog = texture(_FogMap, fragLocal.xz / max(_MapSize.xy, vec2(1.0))).r;
            finalColor = vec4(mix(c.rgb, _FogColor.rgb, fog * _FogColor.a), c.a);
        }
        """;

    /// <summary>
    /// Held over both the lookup and the registrations in Register, so two threads cannot both find
    /// the shader missing and register it twice.
    /// </summary>
    private static readonly object Gate = new();

    /// <summary>Makes sure both shaders are registered.</summary>
    public static void Register()
    {
        lock (Gate)
        {
            // The ground shader's name stands for both, because the water shader is registered
            // right after it under the same lock.
            if (Shader.Find(TileTerrainRenderer.ShaderName) != null)
            {
                return;
            }

            // Property names must match the uniforms in GroundFragment letter for letter, as the
            // uniforms are found by name. Each texture has its own unit, so the four samplers do
            // not displace one another. The slope layer defaults to −1, which turns the steep
            // blend off for a material that leaves it unset. The _TERRAIN_SIMPLE keyword compiles
            // the branch that draws one layer per tile, without the four-tile blend or the macro
            // variation.
            ShaderLibrary.Register(new Shader(
                TileTerrainRenderer.ShaderName,
                Vertex,
                GroundFragment,
                new[]
                {
                    new ShaderProperty("_LayerArray", ShaderPropertyType.TextureArray) { TextureUnit = 0 },
                    new ShaderProperty("_LayerIndexMap", ShaderPropertyType.Texture) { TextureUnit = 1 },
                    new ShaderProperty("_FogMap", ShaderPropertyType.Texture) { TextureUnit = 2 },
                    new ShaderProperty("_MacroMap", ShaderPropertyType.Texture) { TextureUnit = 3 },
                    new ShaderProperty("_MapSize", ShaderPropertyType.Vector),
                    new ShaderProperty("_SlopeLayer", ShaderPropertyType.Float, DefaultFloat: -1f),
                    new ShaderProperty("_GridStrength", ShaderPropertyType.Float, DefaultFloat: DefaultGridStrength),
                    new ShaderProperty("_FogColor", ShaderPropertyType.Color, new Color(0.05f, 0.06f, 0.08f, 1f)),
                    new ShaderProperty("_LayerParams", ShaderPropertyType.VectorArray),
                    new ShaderProperty("_LayerRecolorR", ShaderPropertyType.VectorArray),
                    new ShaderProperty("_LayerRecolorG", ShaderPropertyType.VectorArray),
                    new ShaderProperty("_LayerRecolorB", ShaderPropertyType.VectorArray),
                },
                new[] { "_TERRAIN_SIMPLE" }));
            // The fog map keeps unit 2 and the fog colour keeps the ground's default, so land and
            // water fade alike until a material says otherwise. Transparent blending is what lets
            // the ground show through: with the default colours alpha runs from 0.45 in the
            // shallows towards 0.92, about 0.75 at depth 1.4, before foam is mixed in. The
            // _WATER_SIMPLE keyword drops the swell, the sunlight and the moving shore band.
            ShaderLibrary.Register(new Shader(
                TileTerrainRenderer.WaterShaderName,
                Vertex,
                WaterFragment,
                new[]
                {
                    new ShaderProperty("_FogMap", ShaderPropertyType.Texture) { TextureUnit = 2 },
                    new ShaderProperty("_MapSize", ShaderPropertyType.Vector),
                    new ShaderProperty("_FogColor", ShaderPropertyType.Color, new Color(0.05f, 0.06f, 0.08f, 1f)),
                    new ShaderProperty("_ShallowColor", ShaderPropertyType.Color, new Color(0.25f, 0.55f, 0.65f, 0.45f)),
                    new ShaderProperty("_DeepColor", ShaderPropertyType.Color, new Color(0.05f, 0.2f, 0.35f, 0.92f)),
                    new ShaderProperty("_FoamColor", ShaderPropertyType.Color, new Color(0.9f, 0.95f, 1f, 0.85f)),
                    new ShaderProperty(WaterTimeProperty, ShaderPropertyType.Float),
                },
                new[] { "_WATER_SIMPLE" },
                BlendMode.Transparent));
        }
    }
}
