namespace MobileKit.Diagnostics;

/// <summary>The platform's frame timing capture: the processor's and graphics processor's time of the latest frame.</summary>
public interface IFrameTimings
{
    /// <summary>Name of the graphics interface as the platform gives it ("OpenGLES3", "Vulkan").</summary>
    string GraphicsApi { get; }

    /// <summary>Captures timings and reads the latest one; false when none is available.</summary>
    bool TryReadLatest(out double cpuMilliseconds, out double gpuMilliseconds);
}
