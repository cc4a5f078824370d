/*
 * Plays one run from naming a new profile to a launched match, then checks the launcher's choices,
 * the closed menu and the units and building the player starts with.
 */
using Rts.Presentation.Tests.TestSupport;
using Rts.Simulation.Entities;

namespace Rts.Presentation.Tests.PlayThroughs;

public sealed class MenuToMatchPlayTests : IDisposable
{
    private readonly PlayThrough play = new();

    public void Dispose() => play.Dispose();

    [Fact]
    public void A_new_player_names_a_profile_plans_a_mission_and_launches_it_with_the_mouse()
    {
        play.LaunchWithNewProfile("Ann");

        Assert.Equal("Ann", play.Launcher.Profile!.Name);
        Assert.Equal(PlayThrough.Sector, play.Launcher.Current.SectorName);
        Assert.Equal(Rts.Simulation.Map.Sectors.Planets(PlayThrough.Sector)[0], play.Launcher.Current.PlanetName);
        Assert.Null(play.Menu);
        // Single throws unless the local player owns exactly one structure, so this line checks
        // the count too.
        Structure post = play.Sim.Entities.All.OfType<Structure>().Single(s => s.Owner == play.Runner.LocalPlayer);
        Assert.True(post.IsComplete);
        Assert.Equal(2, play.Selection.OwnUnits().Count());
    }
}
