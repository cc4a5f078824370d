using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Raylib_cs;
using Color = Platform.Mathx.Color;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Platform.UI;

/// <summary>Draws every canvas into the open window after the 3D pass, by sort order, at full resolution (window host only).</summary>
/// <remarks>Interface rectangles are y-up; raylib's screen is y-down, so every rectangle is flipped once here.</remarks>
internal sealed class UiRenderer
{
    // The kinds of interface draw warmed up, the most used first: the shapes' texture, a glyph atlas or an interface
    // texture of a filter, and whether its sides are powers of two.
    private static readonly (WarmUpKind Kind, FilterMode Filter, bool SidesPowerOfTwo)[] WarmUpOrder =
    [
        (WarmUpKind.Shapes, FilterMode.Point, true), (WarmUpKind.Glyphs, FilterMode.Bilinear, true),
        (WarmUpKind.Picture, FilterMode.Trilinear, true), (WarmUpKind.Picture, FilterMode.Bilinear, false),
        (WarmUpKind.Picture, FilterMode.Point, false), (WarmUpKind.Picture, FilterMode.Bilinear, true),
        (WarmUpKind.Picture, FilterMode.Trilinear, false), (WarmUpKind.Picture, FilterMode.Point, true),
        (WarmUpKind.Glyphs, FilterMode.Bilinear, false),
    ];

    private readonly List<DrawItem> items = new();
    private readonly List<Shadow> shadows = new();
    private readonly List<(Rect Source, Rect Dest)> pieces = new();
    private readonly UiTextureCache textures = new();
    private readonly FontAtlasCache fonts = new();
    private GpuResources? gpu;
    private int warmedUp;
    private int screenHeight;
    private bool scissorOn;
    private Rect scissor;

    public void Draw(Engine engine, int height, GpuResources gpuResources)
    {
        screenHeight = height;
        gpu = gpuResources;
        engine.Ui.LayOut();
        textures.ForgetDestroyed();
        foreach (var canvas in engine.Ui.SortedRoots())
        {
            var factor = canvas.ScaleFactor;
            CanvasWalker.Collect(canvas, items);
            WantGlyphs(factor);
            foreach (var item in items)
            {
                Clip(item);
                var turned = Turn(item.Graphic, factor);
                DrawItem(item.Graphic, factor);
                if (turned)
                {
                    Rlgl.PopMatrix();
                }
            }

            items.Clear();
        }

        Unclip();
        fonts.EndFrame();
    }

    // Each atlas the canvas's texts draw from gets the glyphs it lacks once, before any of them is drawn.
    private void WantGlyphs(float factor)
    {
        var any = false;
        foreach (var item in items)
        {
            if (item.Graphic is not Label label || label.SceneObject.GetComponent<RectTransform>() is not { } rt)
            {
                continue;
            }

            var font = label.UsedFont;
            var scaleY = rt.CanvasScale.Y * factor;
            var glyphs = label.Layout.Glyphs;
            for (var i = 0; i < glyphs.Count; i++)
            {
                fonts.Want(FaceOf(font, glyphs[i]), PixelsOf(glyphs[i], scaleY), glyphs[i].CodePoint);
                any = true;
            }
        }

        if (any)
        {
            fonts.Prepare();
        }
    }

    // The face a glyph is drawn in: the bold or italic face when the font has it, else the font itself.
    private static UiFont FaceOf(UiFont font, TextGlyph glyph) =>
        glyph.Bold && font.Bold != null ? font.Bold : glyph.Italic && font.Italic != null ? font.Italic : font;

    private static int PixelsOf(TextGlyph glyph, float scaleY) => Math.Max(1, (int)MathF.Round(glyph.Size * scaleY));

    /// <summary>
    /// Makes the driver compile the interface's kinds of draw before its first frame, while the window waits for the
    /// first scene: a quad with no area drawn with the shapes' texture, a glyph atlas and the interface textures of
    /// each filter, with sides a power of two and not, each a small stand-in uploaded as the real ones are (the most
    /// used first). It covers no pixel; it stops before the next one once <paramref name="stop"/> says so, and the next
    /// call goes on from there.
    /// </summary>
    public void WarmUp(Func<bool> stop)
    {
        var shapes = new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        for (; warmedUp < WarmUpOrder.Length && !stop(); warmedUp++)
        {
            var (kind, filter, sidesPowerOfTwo) = WarmUpOrder[warmedUp];
            var side = sidesPowerOfTwo ? 4 : 3;
            if (kind == WarmUpKind.Shapes)
            {
                WarmDraw(shapes);
            }
            else if (kind == WarmUpKind.Glyphs)
            {
                var atlas = GlyphAtlas.Upload(new byte[side * side * 2], side, side);
                Raylib.SetTextureFilter(atlas, FontAtlasCache.AtlasFilter);
                WarmDraw(atlas);
                Raylib.UnloadTexture(atlas);
            }
            else
            {
                var standIn = new UiTexture(side, side, "Warm-up stand-in") { Filter = filter };
                WarmDraw(textures.Get(standIn));
                standIn.Destroy(); // unloaded with the destroyed ones on the first frame
            }
        }
    }

    // One quad with no area, sent at once so the driver compiles its draw now.
    private static void WarmDraw(RlTexture texture)
    {
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, 1, 1), new Rectangle(0, 0, 0, 0), Vector2.Zero, 0f, new RlColor(255, 255, 255, 255));
        Rlgl.DrawRenderBatchActive();
    }

    public void Unload()
    {
        textures.UnloadAll();
        fonts.UnloadAll();
    }

    private void Clip(DrawItem item)
    {
        if (!item.Clipped)
        {
            Unclip();
            return;
        }

        if (scissorOn && scissor == item.Clip)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        var r = item.Clip;
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(screenHeight - r.YMax), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        scissorOn = true;
        scissor = r;
    }

    private void Unclip()
    {
        if (scissorOn)
        {
            Raylib.EndScissorMode();
            scissorOn = false;
        }
    }

    // A turned node is drawn as its unturned rectangle through a matrix that carries the turn, so every kind of
    // graphic (plain, rounded, sliced, text) turns alike. The turn is in y-up canvas units; raylib's screen is y-down.
    private bool Turn(Graphic g, float factor)
    {
        var rt = g.SceneObject.GetComponent<RectTransform>();
        if (rt == null || !rt.IsTurned)
        {
            return false;
        }

        var toCanvas = Matrix3x2.CreateScale(1f, -1f) * Matrix3x2.CreateTranslation(0f, screenHeight) * Matrix3x2.CreateScale(1f / SafeFactor(factor));
        var fromCanvas = Matrix3x2.CreateScale(factor) * Matrix3x2.CreateScale(1f, -1f) * Matrix3x2.CreateTranslation(0f, screenHeight);
        var onScreen = toCanvas * rt.CanvasTurn * fromCanvas;
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(new Matrix4x4(onScreen)));
        return true;
    }

    private static float SafeFactor(float f) => f == 0f ? 1f : f;

    private void DrawItem(Graphic g, float factor)
    {
        var rt = g.SceneObject.GetComponent<RectTransform>();
        if (rt == null)
        {
            return;
        }

        var rect = rt.CanvasRect;
        var scale = rt.CanvasScale * factor;
        var screen = new Rect(rect.X * factor, rect.Y * factor, rect.Width * factor, rect.Height * factor);
        shadows.Clear();
        g.SceneObject.GetComponents(shadows);
        foreach (var shadow in shadows)
        {
            if (!shadow.Enabled)
            {
                continue;
            }

            var color = shadow.EffectColor;
            if (shadow.UseGraphicAlpha)
            {
                color = color with { A = color.A * g.DrawColor.A };
            }

            if (shadow is Outline && g is Image { Sprite: null, CornerRadius: <= 0f })
            {
                // A plain rectangle's outline is a frame around it, so a see-through fill stays see-through.
                DrawFrame(screen, shadow.EffectDistance * scale, color);
                continue;
            }

            for (var i = 0; i < shadow.CopyCount; i++)
            {
                var d = shadow.CopyOffset(i) * scale;
                Draw(g, new Rect(screen.X + d.X, screen.Y + d.Y, screen.Width, screen.Height), scale, color, true);
            }
        }

        Draw(g, screen, scale, g.DrawColor, false);
    }

    private void DrawFrame(Rect inner, Vector2 distance, Color color)
    {
        var dx = MathF.Abs(distance.X);
        var dy = MathF.Abs(distance.Y);
        var c = ToRaylib(color);
        Raylib.DrawRectangleRec(ToRaylib(new Rect(inner.X - dx, inner.YMax, inner.Width + (2f * dx), dy)), c);
        Raylib.DrawRectangleRec(ToRaylib(new Rect(inner.X - dx, inner.Y - dy, inner.Width + (2f * dx), dy)), c);
        Raylib.DrawRectangleRec(ToRaylib(new Rect(inner.X - dx, inner.Y, dx, inner.Height)), c);
        Raylib.DrawRectangleRec(ToRaylib(new Rect(inner.XMax, inner.Y, dx, inner.Height)), c);
    }

    private void Draw(Graphic g, Rect screen, Vector2 scale, Color color, bool flat)
    {
        switch (g)
        {
            case Image image:
                DrawImage(image, screen, scale, color);
                break;
            case RawImage raw:
                DrawRaw(raw, screen, color);
                break;
            case Label label:
                DrawLabel(label, screen, scale, color, flat);
                break;
        }
    }

    private void DrawImage(Image image, Rect screen, Vector2 scale, Color color)
    {
        var sprite = image.Sprite;
        if (sprite == null || sprite.IsDestroyed)
        {
            if (image.CornerRadius > 0f)
            {
                var rec = ToRaylib(screen);
                var shortest = MathF.Max(1f, MathF.Min(rec.Width, rec.Height));
                var roundness = Math.Clamp(image.CornerRadius * scale.Y * 2f / shortest, 0f, 1f);
                if (image.RingWidth > 0f)
                {
                    Raylib.DrawRectangleRoundedLinesEx(rec, roundness, 12, image.RingWidth * scale.Y, ToRaylib(color));
                }
                else
                {
                    Raylib.DrawRectangleRounded(rec, roundness, 12, ToRaylib(color));
                }
            }
            else
            {
                Raylib.DrawRectangleRec(ToRaylib(screen), ToRaylib(color));
            }

            return;
        }

        var tex = textures.Get(sprite.Texture);
        var tint = ToRaylib(color);
        if (image.Type == ImageType.Sliced && sprite.Border != Vector4.Zero)
        {
            DrawSliced(tex, sprite, screen, image.UnitsPerPixel * scale, tint);
            return;
        }

        var dest = image.DrawRect(screen);
        Raylib.DrawTexturePro(tex, Source(sprite.Rect), ToRaylib(dest), Vector2.Zero, 0f, tint);
    }

    private void DrawSliced(RlTexture tex, Sprite sprite, Rect dest, Vector2 pixelToScreen, RlColor tint)
    {
        NineSlice.Cut(sprite.Rect, sprite.Border, dest, pixelToScreen, pieces);
        foreach (var (source, target) in pieces)
        {
            Raylib.DrawTexturePro(tex, Source(source), ToRaylib(target), Vector2.Zero, 0f, tint);
        }
    }

    private void DrawRaw(RawImage raw, Rect screen, Color color)
    {
        RlTexture tex;
        int w;
        int h;
        if (raw.RenderTexture is { IsDestroyed: false } target && gpu != null)
        {
            tex = gpu.Target(target).Texture;
            (w, h) = (target.Width, target.Height);
        }
        else if (raw.Texture2D is { IsDestroyed: false } picture && gpu?.Texture(picture) is { } uploaded)
        {
            tex = uploaded;
            (w, h) = (picture.Width, picture.Height);
        }
        else if (raw.Texture is { IsDestroyed: false } texture)
        {
            tex = textures.Get(texture);
            (w, h) = (texture.Width, texture.Height);
        }
        else
        {
            return;
        }

        // Every kind keeps its bottom row first, as render targets do, so one flip shows all of them upright.
        var uv = raw.UvRect;
        var src = new Rect(uv.X * w, uv.Y * h, uv.Width * w, uv.Height * h);
        Raylib.DrawTexturePro(tex, Source(src), ToRaylib(screen), Vector2.Zero, 0f, ToRaylib(color));
    }

    private void DrawLabel(Label label, Rect screen, Vector2 scale, Color color, bool flat)
    {
        var layout = label.Layout;
        var font = label.UsedFont;
        var glyphs = layout.Glyphs;
        for (var i = 0; i < glyphs.Count; i++)
        {
            var glyph = glyphs[i];
            var face = FaceOf(font, glyph);
            var fakeBold = glyph.Bold && font.Bold == null;
            var pixels = PixelsOf(glyph, scale.Y);
            var atlas = fonts.Get(face, pixels, glyph.CodePoint);
            var c = flat || !glyph.Tagged ? color : new Color(glyph.Color.R * label.Tint.R, glyph.Color.G * label.Tint.G, glyph.Color.B * label.Tint.B, glyph.Color.A * color.A);
            var x = screen.X + (glyph.X * scale.X);
            var baseline = screenHeight - (screen.Y + (glyph.Baseline * scale.Y));
            var top = baseline - MathF.Floor(face.Ascent(pixels));
            var tint = ToRaylib(c);
            Raylib.DrawTextCodepoint(atlas, glyph.CodePoint, new Vector2(MathF.Round(x), MathF.Round(top)), pixels, tint);
            if (fakeBold)
            {
                Raylib.DrawTextCodepoint(atlas, glyph.CodePoint, new Vector2(MathF.Round(x) + 1f, MathF.Round(top)), pixels, tint);
            }
        }

        if (!flat)
        {
            DrawCaret(label, layout, screen, scale, color);
        }
    }

    private void DrawCaret(Label label, TextLayout layout, Rect screen, Vector2 scale, Color color)
    {
        var field = label.Transform.Parent?.SceneObject.GetComponent<InputField>();
        if (field == null || field.TextComponent != label || !field.CaretVisible)
        {
            return;
        }

        var font = label.UsedFont;
        var x = 0f;
        var baseline = layout.Settings.Height - ((layout.Settings.Height - font.LineHeight(label.FontSize)) / 2f) - font.Ascent(label.FontSize);
        if (layout.Glyphs.Count > 0)
        {
            var last = layout.Glyphs[^1];
            x = last.X + last.Advance;
            baseline = last.Baseline;
        }

        var sx = screen.X + (x * scale.X) + 1f;
        var bottom = screen.Y + ((baseline - font.Descent(label.FontSize)) * scale.Y);
        var height = (font.Ascent(label.FontSize) + font.Descent(label.FontSize)) * scale.Y;
        Raylib.DrawRectangleRec(ToRaylib(new Rect(sx, bottom, MathF.Max(1f, 2f * scale.X), height)), ToRaylib(color));
    }

    private static Rectangle Source(Rect r) => new(r.X, r.Y, r.Width, -r.Height);

    private Rectangle ToRaylib(Rect r) => new(r.X, screenHeight - r.YMax, r.Width, r.Height);

    private static RlColor ToRaylib(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);

    private enum WarmUpKind
    {
        Shapes,
        Glyphs,
        Picture,
    }
}
