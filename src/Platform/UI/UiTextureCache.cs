/*
 * Keeps one GPU upload for each interface texture, keyed by reference, with the version and filter
 * it was last brought up to. Get uploads a texture it has not met, and otherwise compares those
 * two values and changes only what differs. ForgetDestroyed frees the uploads of textures marked
 * destroyed, and UnloadAll frees all that remain. The Raylib calls need the window's graphics
 * context to be open.
 */
using Raylib_cs;

namespace Platform.UI;

/// <summary>The window's uploads of interface textures: made on first draw, renewed after each Apply, freed when destroyed.</summary>
internal sealed class UiTextureCache
{
    private readonly Dictionary<UiTexture, (Texture2D Texture, int Version, FilterMode Filter)> uploads = new(ReferenceEqualityComparer.Instance);
    private readonly List<UiTexture> gone = new();

    public unsafe Texture2D Get(UiTexture texture)
    {
        if (uploads.TryGetValue(texture, out var entry))
        {
            // Apply raises Version, so a mismatch means new pixels; a texture's size never
            // changes, so its upload can be overwritten in place.
            if (entry.Version != texture.Version)
            {
                fixed (byte* pixels = texture.Pixels)
                {
                    Raylib.UpdateTexture(entry.Texture, pixels);
                }

                // UpdateTexture writes only the base level, so the smaller levels must be rebuilt
                // or they would keep the old picture.
                if (texture.Filter == FilterMode.Trilinear)
                {
                    Raylib.GenTextureMipmaps(ref entry.Texture);
                }

                entry.Version = texture.Version;
            }

            if (entry.Filter != texture.Filter)
            {
                if (texture.Filter == FilterMode.Trilinear && entry.Texture.Mipmaps <= 1)
                {
                    Raylib.GenTextureMipmaps(ref entry.Texture);
                }

                Raylib.SetTextureFilter(entry.Texture, Filter(texture.Filter));
                entry.Filter = texture.Filter;
            }

            // The entry is a copy of the stored tuple, so its new version, filter and mip count
            // would be lost without this.
            uploads[texture] = entry;
            return entry.Texture;
        }

        // A trilinear texture gets its mip levels made here: the software renderer's own are slow to make.
        var trilinear = texture.Filter == FilterMode.Trilinear;
        // Raylib reads the levels back to back from Data, so this chain must hold as many as
        // LevelCount reports below.
        var bytes = trilinear ? Platform.Rendering.MipChain.Build(texture.Pixels, texture.Width, texture.Height, 4) : texture.Pixels;
        Texture2D made;
        fixed (byte* pixels = bytes)
        {
            var image = new Raylib_cs.Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = trilinear ? Platform.Rendering.MipChain.LevelCount(texture.Width, texture.Height) : 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            made = Raylib.LoadTextureFromImage(image);
        }

        Raylib.SetTextureFilter(made, Filter(texture.Filter));
        Raylib.SetTextureWrap(made, TextureWrap.Clamp);
        uploads[texture] = (made, texture.Version, texture.Filter);
        return made;
    }

    public void ForgetDestroyed()
    {
        // Keys are gathered here and removed after the loop, which leaves the dictionary unchanged
        // while it is enumerated.
        gone.Clear();
        foreach (var (texture, entry) in uploads)
        {
            if (texture.IsDestroyed)
            {
                Raylib.UnloadTexture(entry.Texture);
                gone.Add(texture);
            }
        }

        foreach (var texture in gone)
        {
            uploads.Remove(texture);
        }
    }

    public void UnloadAll()
    {
        foreach (var entry in uploads.Values)
        {
            Raylib.UnloadTexture(entry.Texture);
        }

        uploads.Clear();
    }

    private static TextureFilter Filter(FilterMode mode) => mode switch
    {
        FilterMode.Point => TextureFilter.Point,
        FilterMode.Trilinear => TextureFilter.Trilinear,
        _ => TextureFilter.Bilinear,
    };
}
