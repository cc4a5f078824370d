/*
 * Cuts the map into rectangular chunks, each with its own mesh and optional collider, and lays one
 * water mesh over the map. Edits only write to the height and layer arrays and mark what is stale;
 * ApplyChanges then uploads the index map, refills the marked chunks and rebuilds the water. Fog
 * skips that batch and goes to its texture at once. Mesh positions, normals, hollow shading, water
 * depth and the height query all read corners through H, so they agree with each other and share
 * its clamping at the map edge.
 */
using System.Globalization;
using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Physics;
using Platform.Rendering;

namespace MobileKit.Terrain;

/// <summary>The chunk meshes, their colliders, the water surface, the edits, the fog and the ground-height query.</summary>
public sealed partial class TileTerrainRenderer
{
    /// <summary>Changes one tile's layer (clamped to the layers); shown after <see cref="ApplyChanges"/>.</summary>
    public void SetTileLayer(int x, int y, int layer)
    {
        // Clamping comes before the cast, so with 4 layers a request for 300 gives 3 and not the
        // wrapped byte 44. The tile itself is not clamped: x and y must lie on the map.
        var value = (byte)Math.Clamp(layer, 0, layers.Length - 1);
        var i = (y * width) + x;
        var old = tileLayers[i];
        if (old == value)
        {
            return;
        }

        tileLayers[i] = value;
        layersDirty = true;
        // The water mesh depends on which tiles are water, not on their exact layer, so swapping
        // one dry layer for another needs no rebuild.
        if (layers[old].IsWater != layers[value].IsWater)
        {
            waterDirty = true;
        }
    }

    /// <summary>Changes one corner's height; shown after <see cref="ApplyChanges"/> (height queries see it at once).</summary>
    public void SetCornerHeight(int vx, int vy, float value)
    {
        heights[(vy * (width + 1)) + vx] = value;

        // Normals reach one corner and hollow shading two corners beyond a chunk's own.
        foreach (var chunk in chunks)
        {
            // For a chunk spanning corners 16 to 32, an edit at corner 34 still counts, because
            // Hollow at corner 32 reads two corners further.
            if (vx >= chunk.X0 - 2 && vx <= chunk.X1 + 2 && vy >= chunk.Y0 - 2 && vy <= chunk.Y1 + 2)
            {
                dirtyChunks.Add(chunk);
            }
        }

        // Each water vertex stores its depth over the ground, so a height edit makes those depths
        // stale.
        waterDirty = true;
    }

    /// <summary>Shows every pending edit in one batch: the index map once, each touched chunk once, the water once.</summary>
    public void ApplyChanges()
    {
        // Without an index map the flag stays set, so the edit is uploaded by a later call once
        // the map exists.
        if (layersDirty && indexMap != null)
        {
            Upload(indexMap, tileLayers);
            layersDirty = false;
        }

        foreach (var chunk in dirtyChunks)
        {
            FillChunkMesh(chunk);
        }

        dirtyChunks.Clear();
        if (waterDirty)
        {
            BuildWater();
        }
    }

    /// <summary>Replaces the fog of every tile (0 clear, 255 full fog) and shows it at once.</summary>
    public void SetFog(byte[] fogPerTile)
    {
        ArgumentNullException.ThrowIfNull(fogPerTile);
        if (fogPerTile.Length != width * height)
        {
            throw new ArgumentException(string.Format(CultureInfo.InvariantCulture, "Expected {0} fog values, got {1}.", width * height, fogPerTile.Length), nameof(fogPerTile));
        }

        // The values are copied, so the caller may reuse its array, and they are kept even while
        // there is no fog texture.
        Array.Copy(fogPerTile, fog, fog.Length);
        if (fogMap != null)
        {
            Upload(fogMap, fog);
        }
    }

    /// <summary>The height of the terrain at a point, blended between the four corners around it (edges repeat outside the map).</summary>
    public float GroundHeightAt(float x, float z)
    {
        // The small margin keeps a point on the far edge in the last tile: with width 64, x = 70
        // becomes 63.9999, which gives vx 63 and fx near 1.
        x = Math.Clamp(x, 0f, width - 0.0001f);
        z = Math.Clamp(z, 0f, height - 0.0001f);
        var vx = (int)x;
        var vy = (int)z;
        var fx = Math.Clamp(x - vx, 0f, 1f);
        var fz = Math.Clamp(z - vy, 0f, 1f);
        // Blends along x on both rows, then along z. With corners 0 and 2 on the near row, 4 and 6
        // on the far one, fx 0.5 and fz 0.25, a is 1, b is 5 and the height is 2.
        var a = H(vx, vy) + ((H(vx + 1, vy) - H(vx, vy)) * fx);
        var b = H(vx, vy + 1) + ((H(vx + 1, vy + 1) - H(vx, vy + 1)) * fx);
        return a + ((b - a) * fz);
    }

    /// <summary>The height of a corner; corners off the map repeat the edge.</summary>
    internal float H(int vx, int vy)
    {
        vx = Math.Clamp(vx, 0, width);
        vy = Math.Clamp(vy, 0, height);
        return heights[(vy * (width + 1)) + vx];
    }

    /// <summary>1 on ridges and flat ground, darker where a corner lies below the mean of the 24 corners around it.</summary>
    internal float Hollow(int vx, int vy)
    {
        var sum = 0f;
        for (var dy = -2; dy <= 2; dy++)
        {
            for (var dx = -2; dx <= 2; dx++)
            {
                if (dx != 0 || dy != 0)
                {
                    sum += H(vx + dx, vy + dy);
                }
            }
        }

        var mean = sum / 24f;
        // Only corners below the mean darken. With HollowShading 0.25, a corner 2 units under its
        // surroundings gives 0.5.
        return Math.Clamp(1f - (HollowShading * MathF.Max(0f, mean - H(vx, vy))), 0f, 1f);
    }

    private void BuildChunks()
    {
        // The floor of 4 also keeps the loop step positive, so both loops end.
        var cs = Math.Max(4, ChunkSize);
        for (var a = 0; a < height; a += cs)
        {
            for (var b = 0; b < width; b += cs)
            {
                var name = string.Format(CultureInfo.InvariantCulture, "Terrain Chunk {0},{1}", b / cs, a / cs);
                var obj = new SceneObject(name, Transform) { Layer = SceneObject.Layer };
                var mesh = new Mesh(name);
                var renderer = obj.AddComponent<MeshRenderer>();
                renderer.Mesh = mesh;
                renderer.SharedMaterial = material;
                renderer.CastShadows = true;
                renderer.ReceiveShadows = true;
                // Chunks on the far edges are trimmed to the map: with width 50 and size 16, the
                // last one covers tiles 48 to 49.
                var chunk = new Chunk(b, a, Math.Min(width, b + cs), Math.Min(height, a + cs), mesh, obj, AddColliders ? obj.AddComponent<HeightFieldCollider>() : null);
                FillChunkMesh(chunk);
                chunks.Add(chunk);
            }
        }
    }

    private void FillChunkMesh(Chunk chunk)
    {
        var nx = chunk.X1 - chunk.X0;
        var ny = chunk.Y1 - chunk.Y0;
        // A row of n tiles has n + 1 corners; neighbouring chunks each hold their own copy of the
        // corners on their shared border.
        var count = (nx + 1) * (ny + 1);
        var vertices = new Vector3[count];
        var normals = new Vector3[count];
        var colors = new Color[count];
        var cornerHeights = new float[count];
        for (var i = 0; i <= ny; i++)
        {
            for (var j = 0; j <= nx; j++)
            {
                var vx = chunk.X0 + j;
                var vy = chunk.Y0 + i;
                var k = (i * (nx + 1)) + j;
                var h = H(vx, vy);
                vertices[k] = new Vector3(vx, h, vy);
                cornerHeights[k] = h;
                // Slope from the neighbours two units apart: heights 1 on the left and 3 on the
                // right give x = −2 against y = 2, leaning 45 degrees to the left. Neighbours
                // beyond the chunk are read too, so both sides of a border get the same normal and
                // no lighting seam.
                var n = new Vector3(H(vx - 1, vy) - H(vx + 1, vy), 2f, H(vx, vy - 1) - H(vx, vy + 1));
                normals[k] = n.Length() > 1e-5f ? Vector3.Normalize(n) : Vector3.Zero;
                // Hollow returns 0 to 1, so the product fits a byte.
                var g = (byte)(int)(Hollow(vx, vy) * 255f);
                colors[k] = new Color32(g, g, g, 255);
            }
        }

        var triangles = new int[6 * nx * ny];
        var t = 0;
        for (var i = 0; i < ny; i++)
        {
            for (var j = 0; j < nx; j++)
            {
                // With nx = 4, tile (1, 0) has corners 1, 2, 6 and 7. Both triangles wind the same
                // way; BuildWater uses the same order.
                var c00 = (i * (nx + 1)) + j;
                var c10 = c00 + 1;
                var c01 = c00 + nx + 1;
                var c11 = c01 + 1;
                triangles[t++] = c00;
                triangles[t++] = c01;
                triangles[t++] = c11;
                triangles[t++] = c00;
                triangles[t++] = c11;
                triangles[t++] = c10;
            }
        }

        var mesh = chunk.Mesh;
        mesh.Clear();
        mesh.Vertices = vertices;
        mesh.Normals = normals;
        mesh.Colors = colors;
        mesh.Triangles = triangles;
        mesh.RecalculateBounds();
        if (chunk.Collider != null)
        {
            // The collider walks the same corner grid the mesh is cut from, so taps land on the drawn ground.
            chunk.Collider.GridOrigin = new Vector2(chunk.X0, chunk.Y0);
            chunk.Collider.SetHeights(nx, ny, 1f, cornerHeights);
        }
    }

    private void BuildWater()
    {
        // Cleared before the early returns, since hiding the water also brings it up to date.
        waterDirty = false;
        if (!layers.Any(l => l.IsWater) || float.IsNaN(waterLevel))
        {
            waterObject?.SetActive(false);
            return;
        }

        var mask = new bool[width * height];
        var any = false;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                if (!layers[tileLayers[(y * width) + x]].IsWater)
                {
                    continue;
                }

                // The water reaches one tile past the water tiles so shores meet the ground under it.
                for (var dy = -1; dy <= 1; dy++)
                {
                    for (var dx = -1; dx <= 1; dx++)
                    {
                        var mx = x + dx;
                        var my = y + dy;
                        if (mx >= 0 && mx < width && my >= 0 && my < height)
                        {
                            mask[(my * width) + mx] = true;
                            any = true;
                        }
                    }
                }
            }
        }

        // A water layer may exist without any tile using it.
        if (!any)
        {
            waterObject?.SetActive(false);
            return;
        }

        // Created on first need and then kept, so later rebuilds refill the same mesh and hidden
        // water can return.
        if (waterObject == null)
        {
            water = CreateMaterial(waterMaterial, WaterShaderName, "Tile Water (runtime)");
            waterObject = new SceneObject("Water", Transform) { Layer = SceneObject.Layer };
            waterMesh = new Mesh("Water");
            var renderer = waterObject.AddComponent<MeshRenderer>();
            renderer.Mesh = waterMesh;
            renderer.SharedMaterial = water;
            renderer.CastShadows = false;
            renderer.ReceiveShadows = false;
        }

        waterObject.SetActive(true);
        ApplyWaterQuality();
        water!.SetTexture("_FogMap", fogMap);
        water.SetVector("_MapSize", new Vector4(width, height, 0f, 0f));
        // Takes the ground's fog colour so both fade alike; a later change on the ground material
        // reaches the water at the next rebuild.
        if (material != null && material.HasProperty("_FogColor"))
        {
            water.SetColor("_FogColor", material.GetColor("_FogColor"));
        }

        // Maps a corner's map index to its vertex, so adjoining tiles share corners: two tiles
        // side by side need 6 vertices, not 8.
        var index = new Dictionary<int, int>();
        var vertices = new List<Vector3>();
        var uv = new List<Vector2>();
        var triangles = new List<int>();
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                if (!mask[(y * width) + x])
                {
                    continue;
                }

                var c00 = Corner(x, y);
                var c10 = Corner(x + 1, y);
                var c01 = Corner(x, y + 1);
                var c11 = Corner(x + 1, y + 1);
                triangles.AddRange(new[] { c00, c01, c11, c00, c11, c10 });
            }
        }

        var mesh = waterMesh!;
        mesh.Clear();
        mesh.Vertices = vertices.ToArray();
        mesh.Uv = uv.ToArray();
        mesh.Triangles = triangles.ToArray();
        var up = new Vector3[vertices.Count];
        Array.Fill(up, Vector3.UnitY);
        mesh.Normals = up;
        mesh.RecalculateBounds();

        int Corner(int vx, int vy)
        {
            var key = (vy * (width + 1)) + vx;
            if (!index.TryGetValue(key, out var i))
            {
                i = vertices.Count;
                index[key] = i;
                vertices.Add(new Vector3(vx, waterLevel, vy));
                // With the level at 1, ground at −0.5 stores 1.5 and ground at 1.2 stores −0.2,
                // which the water shader discards.
                uv.Add(new Vector2(waterLevel - H(vx, vy), 0f));
            }

            return i;
        }
    }

    /// <summary>One chunk: its tiles [X0, X1) × [Y0, Y1), its mesh, its object and its collider.</summary>
    internal sealed record Chunk(int X0, int Y0, int X1, int Y1, Mesh Mesh, SceneObject Object, HeightFieldCollider? Collider);
}
