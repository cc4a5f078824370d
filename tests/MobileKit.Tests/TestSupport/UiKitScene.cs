using System.Numerics;
using MobileKit.UI;
using Platform.Core;
using Platform.Input;
using Platform.UI;

namespace MobileKit.Tests.TestSupport;

/// <summary>A headless host with a 1920 × 1080 factory canvas and an interface factory of its own.</summary>
public sealed class UiKitScene : IDisposable
{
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

    /// <summary>The scene's interface factory: its look, skin, sounds and tooltip panel.</summary>
    public UiFactory Ui { get; } = new();

    public void Dispose() => Host.Dispose();

    /// <summary>A small opaque sprite standing in for packaged metal art.</summary>
    public static Sprite Art(string name) => Sprite.Whole(new UiTexture(8, 8, name), 100f, new Vector4(2f, 2f, 2f, 2f), name);
}
