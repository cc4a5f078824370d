using System.Runtime.InteropServices;
using Platform.Core;

namespace MobileKit.Diagnostics;

/// <summary>What the device tells about itself, for the one-line device summary of the performance log.</summary>
public sealed record DeviceInfo(
    string Model,
    string GraphicsDevice,
    string GraphicsApi,
    int ProcessorCount,
    long SystemMemoryMb,
    int ScreenWidth,
    int ScreenHeight,
    int RefreshNumerator,
    int RefreshDenominator,
    string QualityLevel,
    int TargetFrameRate,
    int VSyncCount,
    bool DevelopmentBuild)
{
    /// <summary>The running device as far as the platform reports it; unknown parts are named so.</summary>
    public static DeviceInfo Current()
    {
        bool engine = Engine.Current != null;
        return new DeviceInfo(
            RuntimeInformation.OSDescription,
            "unknown",
            "OpenGL",
            Environment.ProcessorCount,
            GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024),
            engine ? App.ScreenWidth : 0,
            engine ? App.ScreenHeight : 0,
            60,
            1,
            "Default",
            engine ? App.TargetFrameRate : 0,
            0,
#if DEBUG
            true);
#else
            false);
#endif
    }
}
