/*
 * Checks that LaunchArguments.Has accepts one dash plus the name in any case, reading the running
 * HeadlessHost's arguments, and answers false when no host runs.
 */
using MobileKit.Diagnostics;
using Platform.Core;

namespace MobileKit.Tests;

public class DiagnosticsLaunchArgumentsTests
{
    [Theory]
    [InlineData("-perf", true)]
    [InlineData("-PERF", true)]
    [InlineData("perf", false)]
    [InlineData("--perf", false)]
    [InlineData("-perfx", false)]
    public void AFlagIsOneDashAndTheNameIgnoringCase(string argument, bool expected)
    {
        // The unrelated first argument makes the search go past the first entry.
        using var host = new HeadlessHost(new HostOptions { Args = ["-fullscreen", argument] });

        Assert.Equal(expected, LaunchArguments.Has("perf"));
    }

    [Fact]
    public void WithoutARunningEngineNoFlagIsSet() => Assert.False(LaunchArguments.Has("perf"));
}
