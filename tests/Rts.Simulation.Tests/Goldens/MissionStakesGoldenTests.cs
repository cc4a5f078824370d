using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using Rts.Simulation.Orders;
using Rts.Simulation.Save;
using SimCore;
using static Rts.Simulation.Tests.Goldens.GoldenWorld;

namespace Rts.Simulation.Tests.Goldens;

/// <summary>
/// What a mission puts at stake, staged where its rules bite: a relic hidden on the only dry ground at the distance
/// it must keep from the command post, and fetched by a buggy; and a rival that earned money during the mission and
/// loses its command post, and with it its share. The state after each run is pinned.
/// </summary>
public class MissionStakesGoldenTests
{
    private const int Size = 30;

    // The state hashes after the runs. Change one only when a rule of objectives or of losing, or the hashed state,
    // changes on purpose, and say why.
    [Theory]
    [InlineData("a relic on a ring of dry ground", 200470192u)]
    [InlineData("a command post lost", 1589460520u)]
    public void AStagedStakeEndsInItsPinnedState(string staging, uint golden)
    {
        GameSimulation sim = staging == "a command post lost" ? PostLost() : Relic();
        Assert.Equal(golden, sim.ComputeStateHash());
    }

    // Water covers everything farther from the command post than a tile beyond the relic's distance, so only a ring
    // of dry ground right at that distance can take it; a buggy drives out to fetch it.
    private static GameSimulation Relic()
    {
        GameSimulation sim = Grass(Size);
        Structure post = Place(sim, "command_center", 0, 1, 1);
        // A relic keeps 20 tiles from every command post.
        const long dry = 21 * 256;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                var tile = new TileCoord(x, y);
                if (tile.Center.DistanceSquaredTo(post.Position) > dry * dry)
                    sim.Map.SetTerrain(tile, sim.Data.TerrainTypes.Get("water"));
            }
        }

        // The post must be in the world before the relic is placed, or the relic has no post to keep away from.
        sim.CompleteSetup();
        sim.Objectives.Restore(sim, new ObjectivesSave { Player = 0, Objectives = { new ObjectiveSave { Kind = ObjectiveKind.RecoverRelic, Bonus = 750 } } });
        sim.Objectives.PlaceRelics(sim);
        Assert.NotEqual(0, sim.Objectives.All[0].RelicInstance);
        Assert.InRange(sim.Items.Crates[0].Position.DistanceTo(post.Position), 20 * 256, 21 * 256);
        Unit buggy = Spawn(sim, "tpl_scout", 0, 5, 5);
        sim.CompleteSetup();
        sim.IssueAt(new MoveUnitsCommand { PlayerId = 0, UnitIds = [buggy.Id], Target = sim.Items.Crates[0].Position }, 1);
        GoldenEvents run = GoldenEvents.Run(sim, 400);
        run.AssertRaised(SimEventType.ItemPickedUp);
        return sim;
    }

    // A rival that made money this mission has only its command post left, and cannon tanks shoot it down.
    private static GameSimulation PostLost()
    {
        GameSimulation sim = Grass(Size);
        sim.Match.VictoryConditionsEnabled = true;
        Place(sim, "command_center", 0, 2, 2);
        Structure post = Place(sim, "command_center", 1, 20, 20);
        post.Health = post.MaxHealth / 10;
        sim.Players[1].Money = 1234;
        foreach ((int x, int y) in new[] { (16, 19), (16, 22), (19, 17) })
            Spawn(sim, "tpl_warden_cannon", 0, x, y);
        sim.CompleteSetup();
        GoldenEvents run = GoldenEvents.Run(sim, 300);
        run.AssertRaised(SimEventType.GameOver);
        Assert.True(sim.Players[1].LostCommandPost);
        return sim;
    }
}
