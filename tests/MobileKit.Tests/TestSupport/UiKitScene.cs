using System.Numerics;
using MobileKit.UI;
using Platform.Core;
using Platform.Input;
using Platform.Mathx;
using Platform.UI;

namespace MobileKit.Tests.TestSupport;

/// <summary>A headless host with a 1920 × 1080 factory canvas; puts the palette, the skin and the tooltip back when disposed.</summary>
public sealed class UiKitScene : IDisposable
{
    private static readonly Color[] Palette = { UiFactory.Panel, UiFactory.Button, UiFactory.ButtonDisabled, UiFactory.TextColor, UiFactory.TextDim };

    public UiKitScene(int width = 1920, int height = 1080, bool withCanvas = true)
    {
        Host = new HeadlessHost(new HostOptions { Width = width, Height = height });
        Script = PlayerInput.Script!;
        if (withCanvas)
        {
            Canvas = UiFactory.Canvas("Canvas", new Vector2(1920f, 1080f));
        }

        Host.Step();
    }

    public HeadlessHost Host { get; }

    public ScriptedInput Script { get; }

    public RectTransform Canvas { get; } = null!;

    public void Dispose()
    {
        UiSkin.Reset();
        UiFactory.Panel = Palette[0];
        UiFactory.Button = Palette[1];
        UiFactory.ButtonDisabled = Palette[2];
        UiFactory.TextColor = Palette[3];
        UiFactory.TextDim = Palette[4];
        UiFactory.Font = null;
        UiFactory.SmallFont = null;
        UiFactory.LinearColorSpace = false;
        Tooltip.Hide();
        Host.Dispose();
    }

    /// <summary>A small opaque sprite standing in for packaged metal art.</summary>
    public static Sprite Art(string name) => Sprite.Whole(new UiTexture(8, 8, name), 100f, new Vector4(2f, 2f, 2f, 2f), name);
}
