namespace Rts.Presentation;

/// <summary>A render pipeline whose 3D resolution can be scaled (the interface is drawn at full resolution).</summary>
public interface IRenderScalable
{
    /// <summary>Factor of the 3D render resolution; 1 is full.</summary>
    float RenderScale { get; set; }
}
