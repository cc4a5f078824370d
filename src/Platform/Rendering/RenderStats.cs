namespace Platform.Rendering;

/// <summary>What one frame of the window drew: draw calls, mesh instances and vertices sent (all zero headless).</summary>
public readonly record struct RenderStats(int Draws, int Instances, long Vertices)
{
    /// <summary>The counts of the engine's last drawn frame.</summary>
    public static RenderStats LastFrame => Platform.Core.Engine.Require().Render.LastFrame;
}
