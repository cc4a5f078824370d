using System.Numerics;
using Platform.Core;
using Platform.Particles;
using Raylib_cs;
using Color = Platform.Mathx.Color;
using RlBlend = Raylib_cs.BlendMode;

namespace Platform.Rendering;

/// <summary>Draws an engine's cameras and screen texts into the open raylib window (window host only).</summary>
/// <remarks>
/// Each camera draws, in depth order, the mesh renderers on its layers: opaque batches first, then blended ones
/// from far to near (see <see cref="RenderBatcher"/>). A camera with a target texture draws into it; the main camera
/// draws into a reduced target that is stretched over the screen when the render scale is below 1.
/// </remarks>
internal sealed unsafe class WindowRenderer : IDisposable
{
    /// <summary>
    /// rlgl's number for back faces, the counterpart of ViewMath.CulledGlFace. Culling goes back to
    /// it after each 3D pass, because raylib's own 2D drawing isn't wound for the z flip.
    /// </summary>
    private const int GlBackFace = 1;

    /// <summary>
    /// A copy refilled by each Draw, so sorting by depth leaves the registry's own order alone.
    /// </summary>
    private readonly List<Camera> cameras = new();
    private readonly RenderBatcher batcher = new();
    private readonly ParticleBatcher particles = new();
    private readonly GpuResources gpu = new();
    private readonly Dictionary<TextureLook, Texture2D> standIns = new();
    private readonly Dictionary<(bool Colors, bool Tangents), Mesh> warmMeshes = new();
    /// <summary>
    /// Scratch space for instance matrices: only the first entries, as many as the current batch
    /// has, are meaningful. It grows in DrawBatch and never shrinks, and it starts non-empty so
    /// WarmUp can write entry 0 without a check.
    /// </summary>
    private Matrix4x4[] instances = new Matrix4x4[64];
    /// <summary>
    /// Shared by WarmUp and DrawScaled, so a first frame of the same size draws into the target
    /// that the warm-up used.
    /// </summary>
    private RenderTexture? scaled;
    /// <summary>
    /// The three counters run over one Draw: it zeroes them, DrawBatch raises them for each mesh
    /// part, and the totals include cameras that draw into textures.
    /// </summary>
    private int draws;
    private int drawnInstances;
    private long drawnVertices;

    /// <summary>The window's uploads, shared with the interface so it shows the same textures and render targets.</summary>
    public GpuResources Gpu => gpu;

    /// <summary>
    /// Draws one frame: cameras with a live target texture go to that texture, the others share the
    /// screen, and the texts come last.
    /// </summary>
    public void Draw(Engine engine, int width, int height)
    {
        var registry = engine.Render;
        gpu.BeginFrame();
        draws = 0;
        drawnInstances = 0;
        drawnVertices = 0;
        cameras.Clear();
        cameras.AddRange(registry.Cameras);
        // List.Sort isn't stable, so cameras of equal depth need Sequence as a tie-break to keep
        // the same order from frame to frame.
        cameras.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Sequence.CompareTo(b.Sequence));

        var main = Camera.Main;
        var screenCleared = false;
        foreach (var camera in cameras)
        {
            // A destroyed target counts as none, and the camera then draws to the screen.
            if (camera.TargetTexture is { IsDestroyed: false } target)
            {
                var rt = gpu.Target(target);
                Raylib.BeginTextureMode(rt);
                Raylib.ClearBackground(ToRaylib(camera.BackgroundColor));
                DrawCamera(registry, camera, target.Width / (float)target.Height);
                Raylib.EndTextureMode();
                continue;
            }

            // Only the first camera on the screen clears it. Later ones draw over what is there,
            // so their background colours aren't used for the window itself.
            if (!screenCleared)
            {
                Raylib.ClearBackground(ToRaylib(camera.BackgroundColor));
                screenCleared = true;
            }

            var scale = RenderSettings.RenderScale;
            // A scale such as 0.9995 counts as full size, which spares an extra target and stretch
            // for no visible gain. A window with a zero side has nothing to scale and takes the
            // direct path.
            if (camera == main && scale < 0.999f && width > 0 && height > 0)
            {
                DrawScaled(registry, camera, width, height, scale);
            }
            else
            {
                // A window of zero height would divide by zero, so the aspect falls back to 1.
                DrawCamera(registry, camera, height > 0 ? width / (float)height : 1f);
            }
        }

        // With no camera on the screen nothing has cleared it, and the texts would be drawn over
        // old contents.
        if (!screenCleared)
        {
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        }

        // Texts are drawn after the reduced target has been stretched, at the window's own size,
        // so a low render scale doesn't blur them.
        DrawTexts(registry.Texts, width, height);
        registry.LastFrame = new RenderStats(draws, drawnInstances, drawnVertices);
    }

    public void Dispose()
    {
        foreach (var mesh in warmMeshes.Values)
        {
            mesh.Destroy();
        }

        foreach (var texture in standIns.Values)
        {
            texture.Destroy();
        }

        gpu.Dispose();
    }

    /// <summary>
    /// Makes the driver compile a kind of draw before the first frame needs it: one triangle with no area, drawn with
    /// the draw's shader variant, stand-ins of its textures and the state the camera pass draws in, into where the main
    /// camera will draw (the screen, or the reduced target of the render scale the scene has as it is built, when below
    /// 1). It covers no pixel, and every value it leaves in the variant is set again by the next real draw.
    /// </summary>
    public void WarmUp(WarmDraw draw, int width, int height, float scale)
    {
        var variant = gpu.Variant(draw.Shader, draw.KeywordKey, draw.Keywords, draw.Instanced);
        RenderTexture2D? target = null;
        // The same test as in Draw. If the two differed, the warm-up would draw into another kind
        // of target than the main camera does.
        if (scale < 0.999f && width > 0 && height > 0)
        {
            target = gpu.Target(ScaledTarget(width, height, scale));
            Raylib.BeginTextureMode(target.Value);
        }

        // Geometry that raylib has queued must be drawn under the old state before depth and
        // culling change.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(ViewMath.CulledGlFace);
        if (draw.Blended)
        {
            Rlgl.DisableDepthMask();
        }

        var properties = draw.Shader.PropertyList;
        // The index pairs each property with its look, because WarmDraw.Of fills Textures in
        // PropertyList order. The list must therefore not change between the two.
        for (var i = 0; i < properties.Count; i++)
        {
            var property = properties[i].Property;
            if (property.Type is ShaderPropertyType.Texture or ShaderPropertyType.TextureArray)
            {
                var unit = Math.Clamp(property.TextureUnit, 0, ShaderVariant.MaxUnits - 1);
                variant.Material.Maps[unit].Texture = draw.Textures[i] is { } look ? gpu.Texture(StandIn(look)) ?? DefaultTexture() : DefaultTexture();
            }
        }

        Rlgl.SetBlendMode(draw.Shader.Blend == BlendMode.Additive ? RlBlend.Additive : RlBlend.Alpha);
        var mesh = WarmMesh(draw.Colors, draw.Tangents);
        foreach (var part in gpu.Parts(mesh, 0))
        {
            // The same choice as in DrawBatch, so a failed variant is warmed through the call that
            // will really draw it.
            if (draw.Instanced && !variant.Failed)
            {
                instances[0] = Matrix4x4.Identity;
                Raylib.DrawMeshInstanced(part, variant.Material, instances, 1);
            }
            else
            {
                Raylib.DrawMesh(part, variant.Material, Matrix4x4.Identity);
            }
        }

        // Depth writes are turned on even when this draw left them on; the call is harmless then
        // and saves a second test of Blended.
        Rlgl.EnableDepthMask();
        Rlgl.SetBlendMode(RlBlend.Alpha);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(GlBackFace);
        Rlgl.DisableDepthTest();
        if (target != null)
        {
            Raylib.EndTextureMode();
        }
    }

    // A stand-in texture of a look, made once.
    private Texture2D StandIn(TextureLook look)
    {
        if (!standIns.TryGetValue(look, out var texture))
        {
            texture = look.MakeStandIn();
            standIns[look] = texture;
        }

        return texture;
    }

    // One triangle with no area, with the vertex attributes a draw's mesh brings.
    private Mesh WarmMesh(bool colors, bool tangents)
    {
        // Two flags give at most four meshes. The vertices stay at their default of zero, so all
        // three corners meet at the origin, and the optional arrays hold one entry per vertex,
        // which is what WarmDraw.Of tests for on real meshes.
        if (!warmMeshes.TryGetValue((colors, tangents), out var mesh))
        {
            mesh = new Mesh("Warm-up triangle")
            {
                Vertices = new Vector3[3],
                Normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
                Uv = new Vector2[3],
            };
            if (colors)
            {
                mesh.Colors = [Color.White, Color.White, Color.White];
            }

            if (tangents)
            {
                mesh.Tangents = [Vector4.UnitX, Vector4.UnitX, Vector4.UnitX];
            }

            mesh.Triangles = [0, 1, 2];
            warmMeshes[(colors, tangents)] = mesh;
        }

        return mesh;
    }

    /// <summary>
    /// Draws the camera into the reduced target, then stretches that over the window. Draw calls it
    /// only with both sides above zero, which the aspect division relies on.
    /// </summary>
    private void DrawScaled(RenderRegistry registry, Camera camera, int width, int height, float scale)
    {
        var target = ScaledTarget(width, height, scale);
        var rt = gpu.Target(target);
        Raylib.BeginTextureMode(rt);
        Raylib.ClearBackground(ToRaylib(camera.BackgroundColor));
        // The aspect is the window's, not the target's, whose sides are cut to whole pixels. A
        // window of 1001 by 500 at scale 0.5 gives 500 by 250, an aspect of 2 instead of 2.002,
        // and the stretch would then distort the picture slightly.
        DrawCamera(registry, camera, width / (float)height);
        Raylib.EndTextureMode();
        // Render textures are stored upside down for raylib's 2D drawing: a negative source height flips them back.
        Raylib.DrawTexturePro(rt.Texture, new Rectangle(0, 0, target.Width, -target.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, new Raylib_cs.Color(255, 255, 255, 255));
    }

    // The reduced target the main camera draws into at a render scale below 1, made again when its size changes.
    private RenderTexture ScaledTarget(int width, int height, float scale)
    {
        // The cast cuts the fraction off: 1366 by 768 at 0.75 gives 1024 by 576. The lower bound
        // of 1 keeps a tiny window from asking for an empty texture.
        var w = Math.Max(1, (int)(width * scale));
        var h = Math.Max(1, (int)(height * scale));
        if (scaled == null || scaled.Width != w || scaled.Height != h)
        {
            // A change of size destroys the old target, so callers fetch it for each use and don't
            // keep it.
            scaled?.Destroy();
            scaled = new RenderTexture(w, h);
        }

        return scaled;
    }

    /// <summary>
    /// Draws the scene as one camera sees it into whatever target is bound. The caller binds and
    /// clears that target first.
    /// </summary>
    private void DrawCamera(RenderRegistry registry, Camera camera, float aspect)
    {
        // Queued 2D geometry has to go out with the matrices it was queued under.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        // The 2D projection is saved here and popped at the end. The model-view matrix isn't
        // pushed; it is reset to identity instead.
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(camera.ProjectionMatrix(aspect)));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(camera.ViewMatrix));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(ViewMath.CulledGlFace);

        // The registry's chosen sun counts only while it is alive and active; otherwise the first
        // directional light steps in. With neither, the default direction and plain white light
        // the scene.
        var sun = registry.Sun is { IsDestroyed: false, IsActiveAndEnabled: true } named ? named : registry.FirstDirectional();
        var sunDirection = sun != null ? sun.Transform.Forward : RenderSettings.DefaultSunDirection;
        var sunColor = sun != null ? sun.Color.Scaled(sun.Intensity) : Color.White;
        var ambient = registry.Ambient;

        var blended = false;
        foreach (var batch in batcher.Build(camera, registry.MeshRenderers, registry.FarDetailScale))
        {
            // The same test as in WarmDraw.Of, so a draw is warmed with the depth-write state it
            // gets here. Change both together.
            var transparent = batch.Material.RenderQueue >= RenderBatcher.TransparentQueue || batch.Material.Shader.Blend != BlendMode.Opaque;
            // Depth writes go off once, at the first blended batch, and stay off. This relies on
            // the batcher giving all opaque batches first, as an opaque one after that point would
            // leave no depth.
            if (transparent && !blended)
            {
                blended = true;
                Rlgl.DisableDepthMask();
            }

            DrawBatch(batch, sunDirection, sunColor, ambient);
        }

        // Particles come last: blended billboards over the whole scene.
        Rlgl.DisableDepthMask();
        // Depth testing is still on, so particles behind opaque meshes stay hidden although they
        // write no depth themselves.
        foreach (var batch in particles.Build(camera, registry.ParticleSystems))
        {
            DrawBatch(batch, sunDirection, sunColor, ambient);
        }

        Rlgl.EnableDepthMask();
        Rlgl.SetBlendMode(RlBlend.Alpha);
        // Flushes while the camera's matrices are still in place; after the pop, anything queued
        // would land in 2D space.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(GlBackFace);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    /// <summary>
    /// Sets the uniforms and textures for one batch, then draws it with a single instanced call per
    /// mesh part or transform by transform. It expects the matrices, depth and culling that
    /// DrawCamera has set.
    /// </summary>
    private void DrawBatch(DrawBatch batch, Vector3 sunDirection, Color sunColor, Color ambient)
    {
        var material = batch.Material;
        var shader = material.Shader;
        var variant = gpu.Variant(material, batch.Instanced);
        var rl = variant.Gpu;
        SetVec3(rl, variant.SunDirection, sunDirection);
        SetVec3(rl, variant.SunColor, new Vector3(sunColor.R, sunColor.G, sunColor.B));
        SetVec3(rl, variant.AmbientColor, new Vector3(ambient.R, ambient.G, ambient.B));

        var renderer = batch.First;
        // A batch may have no renderer; the lookups below then get null for both the renderer and
        // its slot block.
        var slotBlock = renderer?.SlotBlock(batch.SubMesh);
        foreach (var (id, property) in shader.PropertyList)
        {
            var loc = variant.Location(id);
            if (property.Type == ShaderPropertyType.Texture)
            {
                var texture = PropertyLookup.Find(id, material, renderer, slotBlock, out var v) ? v.Texture : null;
                var unit = Math.Clamp(property.TextureUnit, 0, ShaderVariant.MaxUnits - 1);
                // The variant's material keeps its maps between draws, so a missing texture must
                // be replaced by the default, or the unit would still show the previous draw's
                // texture.
                variant.Material.Maps[unit].Texture = gpu.Texture(texture) ?? DefaultTexture();
                continue;
            }

            if (property.Type == ShaderPropertyType.TextureArray)
            {
                var array = PropertyLookup.Find(id, material, renderer, slotBlock, out var v) ? v.TextureArray : null;
                var unit = Math.Clamp(property.TextureUnit, 0, ShaderVariant.MaxUnits - 1);
                variant.Material.Maps[unit].Texture = gpu.TextureArray(array) ?? DefaultTexture();
                var depthLoc = variant.DepthLocation(id);
                // A missing array counts as one slice, in step with the single default texture
                // bound in its place.
                if (depthLoc >= 0)
                {
                    Raylib.SetShaderValue(rl, depthLoc, (float)(array?.Depth ?? 1), ShaderUniformDataType.Float);
                }

                continue;
            }

            // A negative location means the compiled variant has no such uniform. Textures are
            // handled before this test because they are bound by unit, not by this location.
            if (loc < 0)
            {
                continue;
            }

            if (property.Type == ShaderPropertyType.VectorArray)
            {
                if (PropertyLookup.Find(id, material, renderer, slotBlock, out var arrayValue) && arrayValue.Array is { Length: > 0 } values)
                {
                    Raylib.SetShaderValueV(rl, loc, values, ShaderUniformDataType.Vec4, values.Length);
                }

                continue;
            }

            Vector4 numbers;
            // The batch already carries its base colour, so this property skips the lookup.
            if (id == Material.BaseColorId)
            {
                var c = batch.Color;
                numbers = new Vector4(c.R, c.G, c.B, c.A);
            }
            else if (PropertyLookup.Find(id, material, renderer, slotBlock, out var value))
            {
                numbers = value.Numbers;
            }
            else
            {
                var c = property.DefaultColor;
                // A float default goes into X, the only component read for floats below.
                numbers = property.Type == ShaderPropertyType.Float ? new Vector4(property.DefaultFloat, 0f, 0f, 0f) : new Vector4(c.R, c.G, c.B, c.A);
            }

            if (property.Type == ShaderPropertyType.Float)
            {
                Raylib.SetShaderValue(rl, loc, numbers.X, ShaderUniformDataType.Float);
            }
            else
            {
                Raylib.SetShaderValue(rl, loc, numbers, ShaderUniformDataType.Vec4);
            }
        }

        // raylib passes the first map's colour to the shader as a tint; white leaves the result
        // unchanged.
        variant.Material.Maps[0].Color = new Raylib_cs.Color(255, 255, 255, 255);
        Rlgl.SetBlendMode(shader.Blend == BlendMode.Additive ? RlBlend.Additive : RlBlend.Alpha);
        var parts = gpu.Parts(batch.Mesh, batch.SubMesh);
        // An instanced batch whose variant failed falls through to the loop at the end and is
        // drawn one transform at a time.
        if (batch.Instanced && !variant.Failed)
        {
            var count = batch.Transforms.Count;
            if (instances.Length < count)
            {
                // At least doubling keeps reallocations rare: from 64 entries, 65 instances give
                // 128 and 200 give 200. The old contents can be dropped, as the loop below refills
                // them.
                instances = new Matrix4x4[Math.Max(count, instances.Length * 2)];
            }

            for (var i = 0; i < count; i++)
            {
                // The last column of an affine row-vector matrix is (0, 0, 0, 1): it carries the colour instead.
                var m = batch.Transforms[i];
                var c = batch.Colors[i];
                m.M14 = c.R;
                m.M24 = c.G;
                m.M34 = c.B;
                m.M44 = c.A;
                // The transpose moves the colour from the last column into the last row, M41 to
                // M44.
                instances[i] = Matrix4x4.Transpose(m);
            }

            foreach (var part in parts)
            {
                Raylib.DrawMeshInstanced(part, variant.Material, instances, count);
                draws++;
                drawnInstances += count;
                // The cast comes before the product, which could overflow an int: 100,000 vertices
                // times 50,000 instances is 5 billion.
                drawnVertices += (long)part.VertexCount * count;
            }

            return;
        }

        foreach (var transform in batch.Transforms)
        {
            var world = Matrix4x4.Transpose(transform);
            // The sign tells whether the winding flips: a scale of (-1, 1, 1) has determinant -1,
            // while (-1, -1, 1) has +1 and is only a rotation.
            var mirrored = transform.GetDeterminant() < 0f;
            if (mirrored)
            {
                // A mirroring transform reverses the winding on screen, so the other side is the back here.
                Rlgl.SetCullFace(1 - ViewMath.CulledGlFace);
            }

            foreach (var part in parts)
            {
                Raylib.DrawMesh(part, variant.Material, world);
                draws++;
                drawnInstances++;
                drawnVertices += part.VertexCount;
            }

            // Culling is put back at once, so the next transform and the next batch start from the
            // normal rule.
            if (mirrored)
            {
                Rlgl.SetCullFace(ViewMath.CulledGlFace);
            }
        }
    }

    /// <summary>
    /// Wraps the 1 by 1 white texture that rlgl makes for itself, so nothing is uploaded or owned
    /// here.
    /// </summary>
    private static Raylib_cs.Texture2D DefaultTexture() =>
        new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    /// <summary>
    /// Skips a uniform the variant doesn't have, which a negative location marks.
    /// </summary>
    private static void SetVec3(Raylib_cs.Shader shader, int loc, Vector3 value)
    {
        if (loc >= 0)
        {
            Raylib.SetShaderValue(shader, loc, value, ShaderUniformDataType.Vec3);
        }
    }

    private static void DrawTexts(List<ScreenText> texts, int width, int height)
    {
        var scale = ScreenText.ScaleFor(width, height);
        foreach (var text in texts)
        {
            if (string.IsNullOrEmpty(text.Text))
            {
                continue;
            }

            // The lower bound keeps small texts in a small window from rounding to size 0.
            var size = Math.Max(1, (int)MathF.Round(text.FontSize * scale));
            var textWidth = Raylib.MeasureText(text.Text, size);
            var x = (int)MathF.Round((text.Anchor.X * width) - (textWidth / 2f));
            // Anchors count up from the bottom while raylib's y runs down, and the text is centred
            // on its anchor. With a height of 720, an anchor of 0.25 and size 40, the top is at
            // 0.75 * 720 - 20 = 520.
            var y = (int)MathF.Round(((1f - text.Anchor.Y) * height) - (size / 2f));
            Raylib.DrawText(text.Text, x, y, size, ToRaylib(text.Color));
        }
    }

    private static Raylib_cs.Color ToRaylib(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// Clamps after rounding, so channels outside 0..1 saturate instead of wrapping in the byte
    /// cast: 1.2 gives 306 and then 255, and -0.1 ends at 0.
    /// </summary>
    private static byte ToByte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);
}
