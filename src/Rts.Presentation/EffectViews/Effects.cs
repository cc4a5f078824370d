using System.Numerics;
using MobileKit.Rendering;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;

namespace Rts.Presentation.EffectViews;

/// <summary>The short-lived effects the world views of one match share: flashes, smoke and dust, ground markers, area rings, lightning and scorch marks.</summary>
/// <remarks>
/// Flashes, smoke and dust go to the particle layer first and fall back to pooled primitive shapes when it declines.
/// Callers pass scene positions, colours, sizes in scene units and seconds; nothing here reads the simulation. Pools
/// keep at most 256 idle effects per shape and 16 idle bolts; scorches share a ring of 60 decals. Each match has its own
/// pools (<see cref="MatchViews.Effects"/>); main thread only.
/// </remarks>
public sealed class Effects
{
    /// <summary>Most idle effects kept per shape.</summary>
    public const int MaxPooled = 256;

    /// <summary>Segments of a lightning bolt.</summary>
    public const int Kinks = 5;

    /// <summary>Most idle bolts kept.</summary>
    public const int MaxPooledBolts = 16;

    /// <summary>Grid points along each side of a scorch mark laid over uneven ground.</summary>
    public const int ScorchGrid = 6;

    /// <summary>Scorch decals that exist at most; the oldest gives way.</summary>
    public const int MaxScorches = 60;

    /// <summary>Property id of "_BaseColor", through which every effect colour reaches the shaders.</summary>
    public static readonly int BaseColorId = Shader.PropertyToId("_BaseColor");

    /// <summary>The base colour of smoke.</summary>
    public static readonly Color SmokeGrey = new(0.5f, 0.5f, 0.49f, 0.9f);

    private readonly Dictionary<PrimitiveType, List<Fx>> pool = new();
    private readonly Vector3[] boltPoints = new Vector3[Kinks + 1];
    private readonly List<Flicker> bolts = new();
    private readonly Linger?[] scorches = new Linger?[MaxScorches];
    private MaterialPropertyBlock? sharedBlock;
    private Camera? screenCamera;
    private int screenCameraFrame = -1;
    private Engine? screenCameraEngine;
    private Material? glow;
    private bool glowLoaded;
    private Material? scorch;
    private bool scorchLoaded;
    private int nextScorch;
    private Func<float, float, float>? groundHeight;
    private Engine? watched;

    /// <summary>Wrecks lying now, oldest first; the oldest starts sinking when there are too many.</summary>
    internal LinkedList<Wreck> Wrecks { get; } = new();

    /// <summary>Effects with settings of their own (a view not yet handed its match's effects).</summary>
    public Effects()
        : this(new GameSettings())
    {
    }

    /// <summary>Effects whose particles show while the game's settings have them on.</summary>
    public Effects(GameSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Fires = new FireFx(settings);
        Explosions = new ExplosionFx(settings);
        FlameStream = new FlameStreamFx(settings);
        Particles = new ParticlePuffs(settings);
    }

    /// <summary>The fires of the burn and hazard views.</summary>
    public FireFx Fires { get; }

    /// <summary>The flipbook explosions of destroyed things.</summary>
    public ExplosionFx Explosions { get; }

    /// <summary>The flamers' streams of flame.</summary>
    public FlameStreamFx FlameStream { get; }

    /// <summary>The two particle systems flashes, smoke and dust go to first.</summary>
    public ParticlePuffs Particles { get; }

    /// <summary>The shared glow material, or null when its shader is missing.</summary>
    public Material? GlowMaterial => Glow();

    /// <summary>The one shared per-renderer property block (filled and applied by each operation before it returns).</summary>
    public MaterialPropertyBlock Block => sharedBlock ??= new MaterialPropertyBlock();

    /// <summary>Idle pooled effects of a shape.</summary>
    public int PooledCount(PrimitiveType type) => pool.TryGetValue(type, out var list) ? list.Count : 0;

    /// <summary>Idle pooled lightning bolts.</summary>
    public int PooledBolts => bolts.Count;

    /// <summary>The scorch decal in a ring slot, or null when the slot is empty.</summary>
    public Linger? ScorchAt(int slot) => scorches[slot];

    /// <summary>Whether a point lies in front of the main camera and inside its view widened by the margin on each side.</summary>
    public bool IsOnScreen(Vector3 position, float margin = 0.05f)
    {
        var engine = Engine.Current;
        if (screenCameraFrame != Time.FrameCount || screenCameraEngine != engine || screenCamera is { IsDestroyed: true })
        {
            screenCamera = Camera.Main;
            screenCameraFrame = Time.FrameCount;
            screenCameraEngine = engine;
        }

        if (screenCamera == null)
        {
            return true;
        }

        var v = screenCamera.WorldToViewportPoint(position);
        return v.Z > 0f && v.X > -margin && v.X < 1f + margin && v.Y > -margin && v.Y < 1f + margin;
    }

    /// <summary>A bright flash that shrinks away.</summary>
    public void Flash(Vector3 position, Color color, float size, float duration, Material material)
    {
        if (Particles.Flash(position, color, size, duration))
        {
            return;
        }

        var g = Glow();
        Rent(PrimitiveType.Sphere, position, color, g ?? material, false).Shrink(size, 0.05f * size, duration, false, g != null, color);
    }

    /// <summary>A grey smoke puff, lightened (shade above 0) or darkened (below 0).</summary>
    public void Smoke(Vector3 position, float size, float duration, Material material, float shade = 0f)
    {
        var color = SmokeColor(shade);
        if (Particles.Puff(position, color, size, duration))
        {
            return;
        }

        var g = Glow();
        Rent(PrimitiveType.Sphere, position, color, g ?? material, false).Billow(size, duration, color, g != null);
    }

    /// <summary>A puff in the given colour.</summary>
    public void Dust(Vector3 position, Color color, float size, float duration, Material material)
    {
        if (Particles.Puff(position, color, size, duration))
        {
            return;
        }

        var g = Glow();
        Rent(PrimitiveType.Sphere, position, color, g ?? material, false).Billow(size, duration, color, g != null);
    }

    /// <summary>A flat disc on the ground that shrinks from 0.9 to 0.1 units in 0.6 s, keeping its colour.</summary>
    public void GroundMarker(Vector3 position, Color color, Material material) =>
        Rent(PrimitiveType.Cylinder, position + new Vector3(0f, 0.03f, 0f), color, material, true).Shrink(0.9f, 0.1f, 0.6f, true, false, color);

    /// <summary>A flat disc that grows to the diameter in 0.3 s and fades.</summary>
    public void AreaRing(Vector3 position, Color color, float diameter, Material material)
    {
        var g = Glow();
        var c = color.WithAlpha(0.5f);
        Rent(PrimitiveType.Cylinder, position + new Vector3(0f, 0.03f, 0f), c, g ?? material, true).Shrink(0.8f * diameter, diameter, 0.3f, true, g != null, c);
    }

    /// <summary>The colour of smoke of a shade: grey moved toward white (shade above 0) or black (below 0), alpha 0.9.</summary>
    public static Color SmokeColor(float shade)
    {
        var g = SmokeGrey;
        if (shade >= 0f)
        {
            var k = Math.Clamp(shade, 0f, 1f);
            return new Color(g.R + ((1f - g.R) * k), g.G + ((1f - g.G) * k), g.B + ((1f - g.B) * k), g.A);
        }

        var d = 1f - Math.Clamp(-shade, 0f, 1f);
        return new Color(g.R * d, g.G * d, g.B * d, g.A);
    }

    /// <summary>A jagged lightning bolt between two points that blinks out, ending in a flash.</summary>
    public void Bolt(Vector3 from, Vector3 to, Color color, Material material, float seconds = 0.2f)
    {
        WatchSceneChanges();
        Flicker? bolt = null;
        while (bolts.Count > 0 && bolt == null)
        {
            var last = bolts[^1];
            bolts.RemoveAt(bolts.Count - 1);
            if (!IsGoneBolt(last))
            {
                bolt = last;
                bolt.SceneObject.SetActive(true);
            }
        }

        if (bolt == null)
        {
            var root = new SceneObject("Lightning");
            for (var i = 0; i < Kinks; i++)
            {
                var segment = Primitive(PrimitiveType.Cube, Vector3.Zero, color, material);
                segment.Transform.SetParent(root.Transform, false);
                segment.GetComponent<MeshRenderer>()!.CastShadows = false;
            }

            bolt = root.AddComponent<Flicker>();
            bolt.Effects = this;
        }

        JaggedLine(from, to, boltPoints);
        bolt.Init(color, seconds, material);
        for (var i = 0; i < Kinks && i < bolt.Segments.Count; i++)
        {
            var a = boltPoints[i];
            var b = boltPoints[i + 1];
            var segment = bolt.Segments[i];
            segment.Position = (a + b) * 0.5f;
            segment.Rotation = Rotations.LookRotation(b - a, Vector3.UnitY);
            segment.LocalScale = new Vector3(0.05f, 0.05f, Vector3.Distance(a, b) + 0.03f);
        }

        Flash(to, color, 0.35f, seconds, material);
    }

    /// <summary>Lays the bolt's points from one end to the other, the inner ones pushed sideways and up at random.</summary>
    public static void JaggedLine(Vector3 from, Vector3 to, Vector3[] points)
    {
        var line = to - from;
        var j = MathF.Min(0.12f * line.Length(), 0.35f);
        var side = Vector3.Cross(line, Vector3.UnitY);
        side = side.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(side);
        var last = points.Length - 1;
        for (var i = 0; i <= last; i++)
        {
            points[i] = from + (line * (i / (float)last));
            if (i > 0 && i < last)
            {
                points[i] += (side * RandomSource.Range(-j, j)) + (Vector3.UnitY * (RandomSource.Range(-j, j) * 0.6f));
            }
        }
    }

    /// <summary>
    /// The scene height of the ground at a scene point (x, z), given by the match's entity views; with it, scorch
    /// marks are draped over the ground instead of lying flat through slopes.
    /// </summary>
    public Func<float, float, float>? GroundHeight
    {
        get => groundHeight;
        set => groundHeight = value;
    }

    /// <summary>A dark decal on the ground that fades out; the 61st takes over the oldest one's slot.</summary>
    public void Scorch(Vector3 ground, float diameter, float seconds = 14f)
    {
        if (!scorchLoaded)
        {
            scorchLoaded = true;
            var shader = EffectShaders.Find(EffectShaders.SoftDisc);
            scorch = shader != null ? new Material(shader) { Name = "Scorch" } : null;
        }

        if (scorch == null)
        {
            return;
        }

        var decal = scorches[nextScorch];
        if (decal == null || decal.IsDestroyed || decal.SceneObject.IsDestroyed)
        {
            var obj = Primitive(PrimitiveType.Quad, Vector3.Zero, Color.Clear, scorch);
            obj.Name = "Scorch";
            var r = obj.GetComponent<MeshRenderer>()!;
            r.CastShadows = false;
            r.ReceiveShadows = false;
            decal = obj.AddComponent<Linger>();
            decal.Effects = this;
            scorches[nextScorch] = decal;
        }

        nextScorch = (nextScorch + 1) % MaxScorches;
        var t = decal.Transform;
        t.Position = ground + new Vector3(0f, 0.02f, 0f);
        t.Rotation = Rotations.Euler(90f, RandomSource.Range(0f, 360f), 0f);
        t.LocalScale = new Vector3(diameter);
        Drape(decal);
        decal.SceneObject.SetActive(true);
        decal.Init(new Color(0.06f, 0.05f, 0.04f, 1f), seconds, RandomSource.Range(0f, 100f));
    }

    // Lays a scorch decal over the ground under it: a grid in the quad's own plane whose points are lifted to the
    // ground, so the mark follows slopes and crests. The decal's own mesh is reused from one placement to the next.
    private void Drape(Linger decal)
    {
        var renderer = decal.SceneObject.GetComponent<MeshRenderer>()!;
        if (groundHeight is not { } ground)
        {
            renderer.Mesh = Primitives.SharedMesh(PrimitiveType.Quad);
            return;
        }

        var owned = decal.SceneObject.GetComponent<OwnedMesh>() ?? decal.SceneObject.AddComponent<OwnedMesh>();
        var mesh = owned.Mesh ??= NewScorchMesh();
        var vertices = mesh.Vertices;
        var t = decal.Transform;
        var lift = t.Position.Y - ground(t.Position.X, t.Position.Z);
        for (var i = 0; i < vertices.Length; i++)
        {
            var g = i % ScorchGrid;
            var h = i / ScorchGrid;
            var flat = new Vector3((g / (float)(ScorchGrid - 1)) - 0.5f, (h / (float)(ScorchGrid - 1)) - 0.5f, 0f);
            var w = t.TransformPoint(flat);
            vertices[i] = t.InverseTransformPoint(new Vector3(w.X, ground(w.X, w.Z) + lift, w.Z));
        }

        mesh.Vertices = vertices;
        mesh.RecalculateBounds();
        renderer.Mesh = mesh;
    }

    private static Mesh NewScorchMesh()
    {
        const int n = ScorchGrid;
        var vertices = new Vector3[n * n];
        var normals = new Vector3[n * n];
        var uv = new Vector2[n * n];
        for (var i = 0; i < vertices.Length; i++)
        {
            uv[i] = new Vector2((i % n) / (float)(n - 1), (i / n) / (float)(n - 1));
            vertices[i] = new Vector3(uv[i].X - 0.5f, uv[i].Y - 0.5f, 0f);
            normals[i] = -Vector3.UnitZ;
        }

        var triangles = new int[(n - 1) * (n - 1) * 6];
        var k = 0;
        for (var h = 0; h < n - 1; h++)
        {
            for (var g = 0; g < n - 1; g++)
            {
                // Wound like the plain quad, whose face is its -z side (up, once the decal lies flat).
                var a = (h * n) + g;
                var b = a + 1;
                var c = a + n + 1;
                var d = a + n;
                triangles[k++] = a;
                triangles[k++] = c;
                triangles[k++] = b;
                triangles[k++] = a;
                triangles[k++] = d;
                triangles[k++] = c;
            }
        }

        var mesh = new Mesh("Scorch") { Vertices = vertices };
        mesh.Normals = normals;
        mesh.Uv = uv;
        mesh.Triangles = triangles;
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A new scene object of the shape at the position, drawn with the material (shared) in the colour; the caller owns it.</summary>
    public SceneObject Primitive(PrimitiveType type, Vector3 position, Color color, Material material)
    {
        var obj = new SceneObject(type.ToString());
        obj.Transform.Position = position;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshOf(type);
        renderer.SharedMaterial = material;
        SetColor(renderer, color);
        return obj;
    }

    /// <summary>Writes the colour to the renderer through the shared block, replacing its other per-renderer values.</summary>
    public void SetColor(MeshRenderer renderer, Color color)
    {
        var block = Block;
        block.Clear();
        block.SetColor(BaseColorId, color);
        renderer.SetPropertyBlock(block);
    }

    /// <summary>The shared mesh of a shape.</summary>
    public static Mesh MeshOf(PrimitiveType type) => Primitives.SharedMesh(type);

    /// <summary>Makes sure the pools drop objects that went with an unloaded scene; subscribes once per engine.</summary>
    public void WatchSceneChanges()
    {
        var engine = Engine.Current;
        if (engine == null || watched == engine)
        {
            return;
        }

        watched = engine;
        Scenes.Unloaded -= DropGone;
        Scenes.Unloaded += DropGone;
    }

    internal Fx Rent(PrimitiveType type, Vector3 position, Color color, Material material, bool shadows)
    {
        WatchSceneChanges();
        var list = PoolOf(type);
        Fx? fx = null;
        while (list.Count > 0 && fx == null)
        {
            var last = list[^1];
            list.RemoveAt(list.Count - 1);
            if (!IsGone(last))
            {
                fx = last;
            }
        }

        if (fx == null)
        {
            var obj = Primitive(type, position, color, material);
            obj.Name = "Effect";
            fx = obj.AddComponent<Fx>();
            fx.Effects = this;
            fx.Shape = type;
            fx.Renderer = obj.GetComponent<MeshRenderer>()!;
        }
        else
        {
            fx.Transform.Position = position;
            fx.Transform.Rotation = Quaternion.Identity;
            if (fx.Renderer.SharedMaterial != material)
            {
                fx.Renderer.SharedMaterial = material;
            }

            SetColor(fx.Renderer, color);
            fx.SceneObject.SetActive(true);
        }

        fx.Renderer.CastShadows = shadows;
        return fx;
    }

    internal void Return(Fx fx)
    {
        var list = PoolOf(fx.Shape);
        if (list.Count > MaxPooled - 1)
        {
            list.RemoveAll(IsGone);
        }

        if (list.Count > MaxPooled - 1)
        {
            fx.SceneObject.Destroy();
            return;
        }

        fx.SceneObject.SetActive(false);
        list.Add(fx);
    }

    internal void ReturnBolt(Flicker bolt)
    {
        if (bolts.Count > MaxPooledBolts - 1)
        {
            bolt.SceneObject.Destroy();
            return;
        }

        bolt.SceneObject.SetActive(false);
        bolts.Add(bolt);
    }

    private List<Fx> PoolOf(PrimitiveType type)
    {
        if (!pool.TryGetValue(type, out var list))
        {
            list = new List<Fx>();
            pool[type] = list;
        }

        return list;
    }

    private Material? Glow()
    {
        if (!glowLoaded)
        {
            glowLoaded = true;
            var shader = EffectShaders.Find(EffectShaders.SoftGlow);
            glow = shader != null ? new Material(shader) { Name = "Flash glow" } : null;
        }

        return glow;
    }

    private static bool IsGone(Fx fx) => fx.IsDestroyed || fx.SceneObject.IsDestroyed;

    private static bool IsGoneBolt(Flicker bolt) => bolt.IsDestroyed || bolt.SceneObject.IsDestroyed;

    // Pools emptied by the load stop listening, so a finished match's effects are not kept by the engine; the next
    // effect rented listens again.
    private void DropGone(string unloadedScene)
    {
        var held = bolts.RemoveAll(IsGoneBolt) < 0;
        foreach (var list in pool.Values)
        {
            list.RemoveAll(IsGone);
            held |= list.Count > 0;
        }

        held |= bolts.Count > 0;
        if (!held && watched != null)
        {
            Scenes.Unloaded -= DropGone;
            watched = null;
        }
    }
}
