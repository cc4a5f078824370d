/*
 * Keeps raylib's GPU handles for the engine's CPU-side graphics objects, making each on first
 * request and returning the cached one afterwards. BeginFrame advances the frame counter; Parts
 * and Texture stamp their entries with it, and a periodic sweep uses those stamps to free old
 * copies. Meshes, textures and texture arrays are also compared by version, so a changed source is
 * uploaded again when next asked for. Texture arrays go through the ordinary texture cache as one
 * stacked texture. Every call that loads or frees needs raylib's graphics context, so Dispose must
 * run before the window closes.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using RlShader = Raylib_cs.Shader;
using RlTexture = Raylib_cs.Texture2D;

namespace Platform.Rendering;

/// <summary>The GPU copies of meshes, textures, render targets and shader variants (window host only; needs the open window).</summary>
/// <remarks>
/// Meshes are uploaded in parts of at most 65,535 vertices with raylib's own allocation, as raylib frees them
/// itself; each raylib mesh is unloaded exactly once. A copy is refreshed when its source's version changes and
/// freed when the source is destroyed or no longer drawn for a while.
/// </remarks>
internal sealed unsafe class GpuResources : IDisposable
{
    /// <summary>
    /// Counted in BeginFrame calls, not in time.
    /// </summary>
    private const int UnusedFramesBeforeFree = 600;

    /// <summary>
    /// Shared by all callers that ask for a missing sub-mesh, so nobody may add to it.
    /// </summary>
    private static readonly List<RlMesh> NoParts = new();

    private readonly Dictionary<Mesh, MeshEntry> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture2D, TextureEntry> textures = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Holds only the CPU-side stacked texture; its GPU copy lives in the textures dictionary,
    /// keyed by that stacked texture.
    /// </summary>
    private readonly Dictionary<Texture2DArray, (int Version, Texture2D Stacked)> arrays = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<RenderTexture, RenderTexture2D> targets = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(Shader, string, bool), ShaderVariant> variants = new();
    /// <summary>
    /// Reused between sweeps to save allocations. Doomed keys are gathered here first, so the
    /// dictionary is not changed while it is being enumerated.
    /// </summary>
    private readonly List<Mesh> staleMeshes = new();
    private readonly List<Texture2D> staleTextures = new();
    private int frame;

    public void BeginFrame()
    {
        frame++;
        // Sweeps on every 60th frame only, so a copy outlives the limit a little: last used at
        // frame 30, it is kept at frame 600 (570 unused) and freed at 660 (630 unused).
        if (frame % 60 != 0)
        {
            return;
        }

        staleMeshes.Clear();
        foreach (var (mesh, entry) in meshes)
        {
            if (mesh.IsDestroyed || frame - entry.LastUsed > UnusedFramesBeforeFree)
            {
                staleMeshes.Add(mesh);
            }
        }

        foreach (var mesh in staleMeshes)
        {
            FreeMesh(meshes[mesh]);
            meshes.Remove(mesh);
        }

        staleTextures.Clear();
        foreach (var (texture, entry) in textures)
        {
            if (texture.IsDestroyed || frame - entry.LastUsed > UnusedFramesBeforeFree)
            {
                staleTextures.Add(texture);
            }
        }

        // Runs before textures are freed, because destroying an array's stacked texture makes that
        // texture's GPU copy due as well. ToArray gives a snapshot, so entries can be removed
        // inside the loop.
        foreach (var (array, entry) in arrays.ToArray())
        {
            if (array.IsDestroyed)
            {
                entry.Stacked.Destroy();
                arrays.Remove(array);
            }
        }

        // Second look, for stacked textures destroyed just above. The Contains check keeps a
        // texture from being listed twice; a second entry would fail the lookup below, after the
        // first had removed it.
        foreach (var (texture, entry) in textures)
        {
            if (texture.IsDestroyed && !staleTextures.Contains(texture))
            {
                staleTextures.Add(texture);
            }
        }

        foreach (var texture in staleTextures)
        {
            Raylib.UnloadTexture(textures[texture].Gpu);
            textures.Remove(texture);
        }
    }

    /// <summary>The uploaded parts of one sub-mesh.</summary>
    public List<RlMesh> Parts(Mesh mesh, int subMesh)
    {
        if (!meshes.TryGetValue(mesh, out var entry) || entry.Version != mesh.Version)
        {
            // An entry found here is out of date: its buffers must go before the new entry
            // replaces the last reference to them.
            if (entry != null)
            {
                FreeMesh(entry);
            }

            entry = Upload(mesh);
            meshes[mesh] = entry;
        }

        // A new entry starts at 0, so without this stamp the next sweep could take it for long
        // unused.
        entry.LastUsed = frame;
        // Sub-mesh 2 of a mesh with two sub-meshes gives the empty list, so a renderer with more
        // slots than the mesh draws nothing for the extra ones.
        return subMesh < entry.BySubMesh.Length ? entry.BySubMesh[subMesh] : NoParts;
    }

    /// <summary>The GPU texture of a texture (uploaded or refreshed as needed), or null when it is destroyed.</summary>
    public RlTexture? Texture(Texture2D? texture)
    {
        if (texture == null || texture.IsDestroyed)
        {
            return null;
        }

        if (!textures.TryGetValue(texture, out var entry) || entry.Version != texture.Version)
        {
            if (entry != null)
            {
                Raylib.UnloadTexture(entry.Gpu);
            }

            entry = new TextureEntry(UploadTexture(texture), texture.Version);
            textures[texture] = entry;
        }

        entry.LastUsed = frame;
        return entry.Gpu;
    }

    /// <summary>The GPU texture of a texture array: its slices stacked in one texture.</summary>
    public RlTexture? TextureArray(Texture2DArray? array)
    {
        if (array == null || array.IsDestroyed)
        {
            return null;
        }

        if (!arrays.TryGetValue(array, out var entry) || entry.Version != array.Version)
        {
            // Stacked is null when the array was not cached yet. Otherwise the old stacked texture
            // is only marked here; BeginFrame's sweep frees its GPU copy.
            entry.Stacked?.Destroy();
            entry = (array.Version, array.Stacked());
            arrays[array] = entry;
        }

        // Uploads the stacked texture if needed and stamps it as used. If the sweep freed the GPU
        // copy of an idle array, this uploads it again from the kept stack.
        return Texture(entry.Stacked);
    }

    /// <summary>
    /// Size and filter are read when the target is first requested; later calls return the same
    /// handle.
    /// </summary>
    public RenderTexture2D Target(RenderTexture target)
    {
        if (!targets.TryGetValue(target, out var gpu))
        {
            gpu = Raylib.LoadRenderTexture(target.Width, target.Height);
            Raylib.SetTextureFilter(gpu.Texture, target.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            targets[target] = gpu;
        }

        return gpu;
    }

    /// <summary>The compiled variant for a material's keywords; looked up by the material's cached keyword key, so a draw allocates nothing.</summary>
    public ShaderVariant Variant(Material material, bool instanced) =>
        Variant(material.Shader, material.KeywordKey, material.EnabledKeywords, instanced);

    /// <summary>The compiled variant of a shader for keywords, given with their key (sorted and joined, as a material's).</summary>
    public ShaderVariant Variant(Shader shader, string keywordKey, IEnumerable<string> keywords, bool instanced)
    {
        // The keywords are read only on a miss, so keywordKey must describe exactly the same set.
        // Failed variants are cached too, which keeps a broken shader from being recompiled and
        // logged on every draw.
        var key = (shader, keywordKey, instanced);
        if (!variants.TryGetValue(key, out var variant))
        {
            var (vs, fs) = shader.VariantSources(keywords, instanced);
            var rl = Raylib.LoadShaderFromMemory(vs, fs);
            // A shader that does not compile is replaced by raylib's default one, whose locations are shared: leave them be.
            var failed = !Raylib.IsShaderValid(rl) || rl.Id == Rlgl.GetShaderIdDefault();
            if (failed)
            {
                if (Raylib.IsShaderValid(rl) && rl.Id != Rlgl.GetShaderIdDefault())
                {
                    Raylib.UnloadShader(rl);
                }

                rl = new RlShader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
                Platform.Core.Log.Error("[Platform] The shader '" + shader.Name + "' (" + (keywordKey.Length > 0 ? keywordKey : "no keywords") + (instanced ? ", instanced" : string.Empty) + ") did not compile; its objects are drawn plain.");
            }
            else if (instanced)
            {
                // raylib's instanced drawing takes the per-instance matrix attribute from the
                // model matrix slot. Written only for a shader that compiled, as the default
                // shader's location table is shared.
                rl.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(rl, "instanceTransform");
            }

            variant = new ShaderVariant(shader, rl, failed);
            variants[key] = variant;
        }

        return variant;
    }

    /// <summary>
    /// Each dictionary of GPU handles is emptied after its handles are freed, so a second call
    /// frees nothing twice.
    /// </summary>
    public void Dispose()
    {
        foreach (var entry in meshes.Values)
        {
            FreeMesh(entry);
        }

        meshes.Clear();
        foreach (var entry in textures.Values)
        {
            Raylib.UnloadTexture(entry.Gpu);
        }

        textures.Clear();
        foreach (var target in targets.Values)
        {
            Raylib.UnloadRenderTexture(target);
        }

        targets.Clear();
        foreach (var variant in variants.Values)
        {
            variant.Dispose();
        }

        variants.Clear();
    }

    /// <summary>
    /// Leaves the entry itself untouched, with handles that are now dead; the caller must replace
    /// or remove it straight away.
    /// </summary>
    private static void FreeMesh(MeshEntry entry)
    {
        foreach (var list in entry.BySubMesh)
        {
            foreach (var part in list)
            {
                Raylib.UnloadMesh(part);
            }
        }
    }

    private static MeshEntry Upload(Mesh mesh)
    {
        var bySub = new List<RlMesh>[mesh.SubMeshCount];
        for (var i = 0; i < bySub.Length; i++)
        {
            // A sub-mesh without parts keeps an empty list, so Parts never returns null.
            bySub[i] = new List<RlMesh>();
        }

        foreach (var part in MeshSplitter.Split(mesh))
        {
            bySub[part.SubMesh].Add(UploadPart(part));
        }

        return new MeshEntry(bySub, mesh.Version);
    }

    /// <summary>
    /// Fills raylib-allocated arrays from one part, whose indices must fit in 16 bits. Positions,
    /// normals and texture coordinates are always supplied; colours and tangents only when the part
    /// has them.
    /// </summary>
    private static RlMesh UploadPart(MeshPart part)
    {
        var rl = new RlMesh(part.VertexCount, part.TriangleCount);
        rl.AllocVertices();
        part.Positions.AsSpan().CopyTo(rl.VerticesAs<Vector3>());
        rl.AllocNormals();
        if (part.Normals.Length > 0)
        {
            part.Normals.AsSpan().CopyTo(rl.NormalsAs<Vector3>());
        }
        else
        {
            // Without normals, every vertex faces up, so lighting still gets a unit vector.
            rl.NormalsAs<Vector3>().Fill(Vector3.UnitY);
        }

        rl.AllocTexCoords();
        if (part.Uv.Length > 0)
        {
            part.Uv.AsSpan().CopyTo(rl.TexCoordsAs<Vector2>());
        }
        else
        {
            rl.TexCoordsAs<Vector2>().Clear();
        }

        // Without a colour array raylib feeds the shader white, which leaves the material's colour
        // unchanged when multiplied.
        if (part.Colors.Length > 0)
        {
            rl.AllocColors();
            // raylib keeps four bytes per vertex, so the colours are copied as raw bytes: 3
            // vertices fill 12.
            MemoryMarshal.AsBytes(part.Colors.AsSpan()).CopyTo(rl.ColorsAs<byte>());
        }

        if (part.Tangents.Length > 0)
        {
            rl.AllocTangents();
            part.Tangents.AsSpan().CopyTo(rl.TangentsAs<Vector4>());
        }

        rl.AllocIndices();
        part.Indices.AsSpan().CopyTo(rl.IndicesAs<ushort>());
        // Passed by ref because raylib writes the buffer ids into the struct; false asks for
        // static buffers, since changes arrive as a fresh upload.
        Raylib.UploadMesh(ref rl, false);
        return rl;
    }

    private static RlTexture UploadTexture(Texture2D texture)
    {
        var format = texture.Format == TextureFormat.R8 ? PixelFormat.UncompressedGrayscale : PixelFormat.UncompressedR8G8B8A8;
        // Mip levels made here: the software renderer's own are slow to make.
        var levels = texture.MipMaps ? MipChain.LevelCount(texture.Width, texture.Height) : 1;
        // Uses a ready-made mip chain if the texture hands one over, else builds it now. The
        // buffer must hold as many levels as are declared to raylib, largest first, as it reads
        // them one after another.
        var bytes = texture.MipMaps
            ? texture.TakeMipChain() ?? MipChain.Build(texture.UploadBytes, texture.Width, texture.Height, Texture2D.BytesPerPixel(texture.Format))
            : texture.UploadBytes;
        RlTexture gpu;
        // Pinned so the garbage collector can't move the bytes while native code reads them.
        fixed (byte* data = bytes)
        {
            var id = Rlgl.LoadTexture(data, texture.Width, texture.Height, format, levels);
            gpu = new RlTexture { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = levels, Format = format };
        }

        // Trilinear blends between mip levels, so with a single level it falls back to bilinear.
        var filter = texture.FilterMode switch
        {
            FilterMode.Point => TextureFilter.Point,
            FilterMode.Trilinear when gpu.Mipmaps > 1 => TextureFilter.Trilinear,
            _ => TextureFilter.Bilinear,
        };
        // From level 4 up, anisotropic filtering replaces whichever filter was chosen above, point
        // included. The level rounds down to a supported step: 12 gives 8X, 3 changes nothing.
        if (texture.AnisoLevel >= 4 && gpu.Mipmaps > 1)
        {
            filter = texture.AnisoLevel >= 16 ? TextureFilter.Anisotropic16X : texture.AnisoLevel >= 8 ? TextureFilter.Anisotropic8X : TextureFilter.Anisotropic4X;
        }

        Raylib.SetTextureFilter(gpu, filter);
        Raylib.SetTextureWrap(gpu, texture.WrapMode == WrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        return gpu;
    }

    private sealed class MeshEntry
    {
        public MeshEntry(List<RlMesh>[] bySubMesh, int version)
        {
            BySubMesh = bySubMesh;
            Version = version;
        }

        public List<RlMesh>[] BySubMesh { get; }

        /// <summary>
        /// The mesh's version at upload; Parts compares it with the current one.
        /// </summary>
        public int Version { get; }

        public int LastUsed { get; set; }
    }

    private sealed class TextureEntry
    {
        public TextureEntry(RlTexture gpu, int version)
        {
            Gpu = gpu;
            Version = version;
        }

        public RlTexture Gpu { get; }

        public int Version { get; }

        public int LastUsed { get; set; }
    }
}
