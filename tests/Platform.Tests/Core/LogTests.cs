/*
 * Checks what Log hands to the host, read back from host.Logged: one entry per call, in call
 * order, with its level and a message folded to one line.
 */
using Platform.Core;

namespace Platform.Tests.Core;

public class LogTests
{
    /// <summary>
    /// The stack trace case shows the folding: breaks become " | ", indentation goes, and the final
    /// break adds no empty part.
    /// </summary>
    [Theory]
    [InlineData("[Sim] plain", "[Sim] plain")]
    [InlineData("first\nsecond", "first | second")]
    [InlineData("boom\r\n   at A.B()\r\n   at C.D()\r\n", "boom | at A.B() | at C.D()")]
    [InlineData("keeps a | pipe", "keeps a | pipe")]
    public void Every_message_becomes_one_line(string message, string line)
    {
        using var host = new HeadlessHost();

        Log.Warning(message);

        Assert.Equal(new LogEntry(LogLevel.Warning, line), Assert.Single(host.Logged));
    }

    [Fact]
    public void The_three_levels_are_kept_in_order()
    {
        using var host = new HeadlessHost();

        Log.Info("[Data] loaded");
        Log.Warning("[Views] missing model");
        // This exception was never thrown, so its text has no stack trace to fold.
        Log.Error("[Save] failed", new InvalidOperationException("no room"));

        Assert.Equal(
            new[] { "Info: [Data] loaded", "Warning: [Views] missing model", "Error: [Save] failed System.InvalidOperationException: no room" },
            host.Logged.Select(e => e.ToString()));
    }
}
