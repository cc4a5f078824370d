using Platform.Storage;
using Platform.Tests.TestSupport;

namespace Platform.Tests.Storage;

public class OutgoingFileTests
{
    // Held through a replace, the old file is out of every other view at once (its name has the new file) while the
    // held handle still reads what it held, until it is let go of.
    [Fact]
    public void A_held_file_loses_its_name_at_once_and_is_let_go_of_later()
    {
        using var folder = new PlatformTempFolder();
        string file = folder.Write("mission.json.bak", "older");
        string newer = folder.Write("mission.json", "newer");

        FileStream? held = OutgoingFile.Hold(file);
        File.Move(newer, file, overwrite: true);

        Assert.Equal("newer", File.ReadAllText(file));
        if (OperatingSystem.IsWindows())
        {
            Assert.Null(held);
            return;
        }

        Assert.NotNull(held);
        Assert.Equal("older", new StreamReader(held).ReadToEnd());
        OutgoingFile.LetGo(held);
        Assert.Null(OutgoingFile.Hold(Path.Combine(folder.Path, "missing")));
    }
}
