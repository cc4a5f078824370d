using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.UI;
using FilterMode = Platform.UI.FilterMode;

namespace MobileKit.UI;

/// <summary>
/// The toolkit's minimap: a small texture the game paints pixel by pixel (row 0 at the bottom), shown in a raw image,
/// which turns presses and drags into normalized map points and draws blinking attack pings over itself.
/// </summary>
public class MinimapView : Component, IPointerDownHandler, IDragHandler
{
    /// <summary>Seconds a ping stays on the map.</summary>
    public const float PingSeconds = 3f;

    /// <summary>Rings spreading from each ping.</summary>
    public const int PingRings = 3;

    private readonly List<PingMark> pings = new();
    private Sprite? ringSprite;
    private UiTexture? texture;

    /// <summary>Texture width in pixels.</summary>
    public int Width { get; private set; }

    /// <summary>Texture height in pixels.</summary>
    public int Height { get; private set; }

    /// <summary>The pixels, row-major with row 0 at the bottom; they reach the screen through <see cref="Apply"/>.</summary>
    public Color32[] Pixels { get; private set; } = [];

    /// <summary>The raw image that shows the texture.</summary>
    public RawImage? Image { get; private set; }

    /// <summary>The texture shown, none before <see cref="Create"/>.</summary>
    public UiTexture? Texture => texture;

    /// <summary>Raised with the normalized point (0..1, lower-left origin) under a pointer that presses or drags on the map.</summary>
    public event Action<Vector2>? Pressed;

    /// <summary>The pings on show, oldest first.</summary>
    public int PingCount => pings.Count;

    /// <summary>One ping: its dot, its rings, when it started on the real-time clock and its colour.</summary>
    private sealed record PingMark(Platform.UI.Image Dot, Platform.UI.Image[] Rings, double Start, Color Color);

    /// <summary>Sizes the map and makes a fresh, transparent texture with sharp pixels; may be called again for a new map.</summary>
    public void Create(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), "Minimap must be at least 1x1.");
        Width = width;
        Height = height;
        Pixels = new Color32[width * height];
        SceneObjects.Destroy(texture);
        texture = new UiTexture(width, height, "Minimap") { Filter = FilterMode.Point };
        Image = SceneObject.GetComponent<RawImage>() ?? SceneObject.AddComponent<RawImage>();
        Image.Texture = texture;
    }

    /// <summary>Uploads the pixels to the texture.</summary>
    public void Apply()
    {
        if (texture == null)
            return;
        byte[] bytes = texture.Pixels;
        for (int i = 0; i < Pixels.Length; i++)
        {
            Color32 c = Pixels[i];
            int j = i * 4;
            bytes[j] = c.R;
            bytes[j + 1] = c.G;
            bytes[j + 2] = c.B;
            bytes[j + 3] = c.A;
        }

        texture.Apply();
    }

    /// <summary>Sets one pixel; points off the texture are ignored.</summary>
    public void SetPixel(int x, int y, Color32 color)
    {
        if (x < 0 || y < 0 || x >= Width || y >= Height)
            return;
        Pixels[x + y * Width] = color;
    }

    /// <summary>Fills a rectangle of pixels, clipped to the texture.</summary>
    public void FillRect(int x, int y, int width, int height, Color32 color)
    {
        int x0 = Math.Max(0, x);
        int y0 = Math.Max(0, y);
        int x1 = Math.Min(Width, x + width);
        int y1 = Math.Min(Height, y + height);
        for (int py = y0; py < y1; py++)
        {
            for (int px = x0; px < x1; px++)
                Pixels[px + py * Width] = color;
        }
    }

    /// <summary>Red, green and blue scaled by a percentage in integers; alpha kept.</summary>
    public static Color32 Shade(Color32 c, int percent) =>
        new((byte)(c.R * percent / 100), (byte)(c.G * percent / 100), (byte)(c.B * percent / 100), c.A);

    /// <summary>Starts a ping at a normalized point: a blinking dot with three spreading rings, gone after three seconds.</summary>
    public void Ping(Vector2 at, Color color)
    {
        var dot = Overlay("Ping", at, 12f, color, false);
        var rings = new Platform.UI.Image[PingRings];
        for (int k = 0; k < PingRings; k++)
            rings[k] = Overlay("Ping Ring", at, 0f, color, true);
        pings.Add(new PingMark(dot, rings, Time.RealElapsed, color));
    }

    /// <inheritdoc/>
    public virtual void OnPointerDown(PointerEventData eventData) => Report(eventData);

    /// <inheritdoc/>
    public virtual void OnDrag(PointerEventData eventData) => Report(eventData);

    /// <summary>Raises <see cref="Pressed"/> with the pointer's point over the map, clamped to its edges.</summary>
    protected void Report(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        RectTransform? rt = SceneObject.GetComponent<RectTransform>();
        if (rt == null || Pressed == null || !rt.ScreenPointToLocal(eventData.Position, out Vector2 local))
            return;
        Rect r = rt.Rect;
        if (r.Width <= 0f || r.Height <= 0f)
            return;
        Pressed.Invoke(new Vector2(
            Math.Clamp((local.X - r.X) / r.Width, 0f, 1f),
            Math.Clamp((local.Y - r.Y) / r.Height, 0f, 1f)));
    }

    /// <inheritdoc/>
    protected override void OnFrame() => AnimatePings(Time.RealElapsed);

    /// <summary>Blinks the dots, grows and fades the rings, and removes pings older than <see cref="PingSeconds"/>.</summary>
    protected void AnimatePings(double now)
    {
        for (int i = pings.Count - 1; i >= 0; i--)
        {
            PingMark p = pings[i];
            float e = (float)(now - p.Start);
            if (e >= PingSeconds || p.Dot.IsDestroyed || p.Dot.SceneObject.IsDestroyed)
            {
                SceneObjects.Destroy(p.Dot.SceneObject);
                foreach (var ring in p.Rings)
                    SceneObjects.Destroy(ring.SceneObject);
                pings.RemoveAt(i);
                continue;
            }

            float r = Math.Clamp(4f * e % 2f, 0f, 2f);
            float q = 1f - MathF.Abs(r - 1f);
            p.Dot.Color = p.Color with { A = p.Color.A * (0.4f + 0.6f * q) };
            for (int k = 0; k < p.Rings.Length; k++)
            {
                Platform.UI.Image ring = p.Rings[k];
                float b = e - 0.5f * k;
                bool shown = b >= 0f && b <= 1f;
                if (ring.SceneObject.ActiveSelf != shown)
                    ring.SceneObject.SetActive(shown);
                if (!shown)
                    continue;
                float size = 8f + 56f * b;
                ring.RectTransform.SizeDelta = new Vector2(size, size);
                ring.Color = p.Color with { A = (1f - b) * p.Color.A };
            }
        }
    }

    /// <summary>The size of a ping's ring, for tests and the HUD's own checks (0 while hidden).</summary>
    public float RingSize(int ping, int ring)
    {
        Platform.UI.Image image = pings[ping].Rings[ring];
        return image.SceneObject.ActiveSelf ? image.RectTransform.SizeDelta.X : 0f;
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        SceneObjects.Destroy(texture);
        texture = null;
        ringSprite?.Texture.Destroy();
        ringSprite = null;
    }

    private Platform.UI.Image Overlay(string name, Vector2 at, float size, Color color, bool ring)
    {
        RectTransform rt = new SceneObject(name, Transform).AddComponent<RectTransform>();
        UiFactory.Place(rt, at, Vector2.Zero, new Vector2(size, size));
        rt.Pivot = new Vector2(0.5f, 0.5f);
        var image = rt.SceneObject.AddComponent<Platform.UI.Image>();
        image.Sprite = ring ? RingSprite() : null;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>The ring picture all this map's pings share: white, anti-aliased between radii 26 and 31 of a 64-pixel square.</summary>
    private Sprite RingSprite()
    {
        if (ringSprite != null && !ringSprite.IsDestroyed)
            return ringSprite;
        var tex = new UiTexture(64, 64, "Ping Ring");
        for (int y = 0; y < 64; y++)
        {
            for (int x = 0; x < 64; x++)
            {
                float dx = x + 0.5f - 32f;
                float dy = y + 0.5f - 32f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float coverage = Math.Clamp(31.5f - r, 0f, 1f) * Math.Clamp(r - 25.5f, 0f, 1f);
                tex.SetPixel(x, y, 255, 255, 255, (byte)(coverage * 255f));
            }
        }

        tex.Apply();
        ringSprite = Sprite.Whole(tex, 100f, default, "Ping Ring");
        return ringSprite;
    }
}
