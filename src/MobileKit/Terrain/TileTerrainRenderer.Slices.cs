using System.Runtime.CompilerServices;
using Platform.Mathx;
using Platform.Rendering;

namespace MobileKit.Terrain;

public sealed partial class TileTerrainRenderer
{
    /// <summary>Edge in pixels of the layer slices a renderer makes unless told otherwise.</summary>
    public const int DefaultLayerTextureSize = 512;

    // Slices scaled ahead, each for the texture as it was then (its version) at one edge; taken by the next build.
    private static readonly ConditionalWeakTable<Texture2D, PreparedSlice> Prepared = new();

    // One gate a texture: a second call for a texture being scaled waits for that slice instead of scaling it again.
    private static readonly ConditionalWeakTable<Texture2D, object> Gates = new();

    /// <summary>
    /// Scales a ground texture into a layer slice ahead, on any thread, so that the next build at that edge takes it
    /// as it is instead of scaling it then; nothing for a texture that can't be read. A texture changed since is
    /// scaled again when built. Calls for a texture being scaled wait for it, and find it made.
    /// </summary>
    public static void PrepareLayerSlice(Texture2D? texture, int size = DefaultLayerTextureSize)
    {
        if (texture == null || texture.IsDestroyed || !texture.IsReadable || size < 1)
        {
            return;
        }

        lock (Gates.GetValue(texture, static _ => new object()))
        {
            var version = texture.Version;
            if (Prepared.TryGetValue(texture, out var made) && made.Version == version && made.Size == size)
            {
                return;
            }

            var pixels = new Color32[size * size];
            try
            {
                Resample(texture, pixels, size);
            }
            catch (InvalidOperationException)
            {
                return; // made unreadable meanwhile: the build finds it so and draws the layer white
            }

            Prepared.AddOrUpdate(texture, new PreparedSlice(version, size, pixels));
        }
    }

    // The slice scaled ahead for this texture at this edge, copied out; false when there is none that fits. Several
    // layers may show one texture (a planet's look may give its grasses one ground), so the slice is kept until the
    // build forgets it. A slice being scaled ahead just now is waited for rather than scaled a second time beside it.
    private static bool TakePreparedSlice(Texture2D texture, int size, Color32[] into)
    {
        if (!Gates.TryGetValue(texture, out var gate))
        {
            return false;
        }

        PreparedSlice? slice;
        lock (gate)
        {
            if (!Prepared.TryGetValue(texture, out slice))
            {
                return false;
            }
        }

        if (slice.Version != texture.Version || slice.Size != size || into.Length != slice.Pixels.Length)
        {
            return false;
        }

        slice.Pixels.CopyTo(into, 0);
        return true;
    }

    // The slices scaled ahead for these layers' textures, forgotten once a build has taken them.
    private static void ForgetPreparedSlices(TileLayer[] layers)
    {
        foreach (var layer in layers)
        {
            if (layer.Texture is { } texture)
            {
                Prepared.Remove(texture);
            }
        }
    }

    private sealed record PreparedSlice(int Version, int Size, Color32[] Pixels);
}
