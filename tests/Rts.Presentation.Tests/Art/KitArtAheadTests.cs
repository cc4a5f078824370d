/*
 * Makes a batch of kit meshes ahead of need, with one unknown path among them, and checks that the
 * unknown path neither breaks the batch nor turns up later as a found mesh.
 */
using Rts.Presentation.Art;
using Rts.Presentation.Tests.TestSupport;

namespace Rts.Presentation.Tests.Art;

public class KitArtAheadTests
{
    [Fact]
    public async Task MeshesMadeAheadAreFoundMadeAndAMissingOneStaysMissing()
    {
        using var test = new PresentationTestHost();
        string[] made = ["Tanks/tank_chassis", "StonePack/rock1x1_mid1", "SpaceKit/rock_largeB"];

        await KitArt.MakeAhead([.. made, "NoSuchKit/nothing"]);

        Assert.All(made, path => Assert.NotNull(KitArt.Find(path)));

        Assert.Null(KitArt.Find("NoSuchKit/nothing"));
    }
}
