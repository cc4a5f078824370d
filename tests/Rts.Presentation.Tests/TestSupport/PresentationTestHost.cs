using Platform.Core;

namespace Rts.Presentation.Tests.TestSupport;

/// <summary>A headless engine with private data, cache and settings folders, and the log lines it kept.</summary>
public sealed class PresentationTestHost : IDisposable
{
    public PresentationTestHost(float frameTime = 0.1f, bool holdBackgroundTasks = false, string? assetsFolder = null,
        IReadOnlyList<string>? args = null)
    {
        Host = new HeadlessHost(new HostOptions
        {
            FrameTime = frameTime,
            AssetsFolder = assetsFolder ?? Path.Combine(AppContext.BaseDirectory, "assets"),
            Args = args ?? [],
        });
        Host.HoldBackgroundTasks = holdBackgroundTasks;
    }

    public HeadlessHost Host { get; }

    public string DataFolder => Platform.Storage.AppFolders.PersistentData;

    /// <summary>Messages of the kept lines at a level.</summary>
    public List<string> Lines(LogLevel level) => Host.Logged.Where(l => l.Level == level).Select(l => l.Message).ToList();

    public List<string> Warnings => Lines(LogLevel.Warning);

    public void Dispose() => Host.Dispose();
}
