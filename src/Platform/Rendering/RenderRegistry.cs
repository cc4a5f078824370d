namespace Platform.Rendering;

/// <summary>The enabled cameras and drawables of an engine, kept up to date by their enable and disable callbacks.</summary>
internal sealed class RenderRegistry
{
    public List<Camera> Cameras { get; } = new();

    public List<CubeRenderer> Cubes { get; } = new();

    public List<ScreenText> Texts { get; } = new();
}
