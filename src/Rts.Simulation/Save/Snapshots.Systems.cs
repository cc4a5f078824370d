using System.Globalization;
using Rts.Simulation.Map;
using Rts.Simulation.Wildlife;
using Rts.Simulation.World;

namespace Rts.Simulation.Save;

public static partial class Snapshots
{
    // Every challenge modifier the game knows, as one set of flags.
    private static readonly ChallengeModifier KnownChallenges = AllChallenges();

    /// <summary>
    /// Hands the match flags and the world systems their records, in that order, once every record has been checked:
    /// a record the rules could not run on fails the load before any system takes its record.
    /// </summary>
    private static void RestoreWorldSystems(Resolver resolver, SimSnapshot snapshot)
    {
        GameSimulation sim = resolver.Sim;
        MatchSave match = snapshot.Match ?? throw new SnapshotException("the match flags are missing.");
        SlimeWaveSave waves = snapshot.SlimeWaves ?? throw new SnapshotException("the slime waves are missing.");
        CheckMatch(match, sim.PlayerCount);
        foreach (PlanetHazard hazard in snapshot.Hazards?.Hazards ?? [])
            Known(hazard, "hazard");
        foreach (PoiSave point in Listed(snapshot.PointsOfInterest?.Points, "PointsOfInterest"))
            Known(point.Kind, "point of interest");
        foreach (ObjectiveSave objective in Listed(snapshot.Objectives?.Objectives, "Objectives"))
            Known(objective.Kind, "objective");

        sim.Match.RestoreSaved(match, resolver);
        sim.SlimeWaves.RestoreState(waves);
        sim.SlimeShields.RestoreState(sim, snapshot.SlimeShields);
        sim.Hazards.RestoreState(sim, snapshot.Hazards);
        sim.PointsOfInterest.RestoreState(sim, snapshot.PointsOfInterest);
        sim.Items.RestoreState(sim, snapshot.Items);
        sim.Objectives.Restore(sim, snapshot.Objectives);
    }

    // A winner or victor who is not a player, or a handicap the game does not know, would send the end rules and the
    // screens that show them off the players' table.
    private static void CheckMatch(MatchSave match, int playerCount)
    {
        if (match.Winner < -1 || match.Winner >= playerCount)
            throw new SnapshotException(string.Format(CultureInfo.InvariantCulture, "unknown winner {0}.", match.Winner));
        if (match.Victor < -1 || match.Victor >= playerCount)
            throw new SnapshotException(string.Format(CultureInfo.InvariantCulture, "unknown victor {0}.", match.Victor));
        if ((match.Challenge & ~KnownChallenges) != 0)
        {
            throw new SnapshotException(string.Format(CultureInfo.InvariantCulture, "unknown challenge modifier {0}.",
                (int)match.Challenge));
        }
    }

    private static ChallengeModifier AllChallenges()
    {
        ChallengeModifier all = ChallengeModifier.None;
        foreach (ChallengeModifier modifier in Enum.GetValues<ChallengeModifier>())
            all |= modifier;
        return all;
    }
}
