using Rts.Simulation.Core;
using SimCore;

namespace Rts.Simulation.World;

/// <summary>The points of interest of a match that players claim for rewards. A match without points has none to claim.</summary>
public sealed class PointsOfInterestSystem : ISimSystem
{
    /// <summary>How far a claimed survey beacon keeps the land in sight for its owner, tiles.</summary>
    public const int BeaconSightTiles = 16;

    private readonly List<PointOfInterest> points = new();
    private ulong seed;

    /// <summary>The points, in placing order.</summary>
    public IReadOnlyList<PointOfInterest> Points => points;

    /// <summary>A match without points has nothing to claim.</summary>
    public void Tick(GameSimulation sim)
    {
    }

    /// <summary>Copies the seed and every point for the mission save.</summary>
    public PoiSystemSave CaptureState()
    {
        var save = new PoiSystemSave { Seed = seed };
        foreach (PointOfInterest p in points)
        {
            save.Points.Add(new PoiSave
            {
                Id = p.Id,
                Kind = p.Kind,
                ClaimedBy = p.ClaimedBy,
                Claimer = p.Claimer,
                ClaimTicks = p.ClaimTicks,
                Position = p.Position,
            });
        }

        return save;
    }

    /// <summary>
    /// Takes a saved record back: the seed and the points in saved order, and the sight of every claimed survey
    /// beacon. No record, or one without points, leaves no points. A record with a missing point is refused whole.
    /// </summary>
    public void RestoreState(GameSimulation sim, PoiSystemSave? save)
    {
        ArgumentNullException.ThrowIfNull(sim);
        var restored = new List<PointOfInterest>();
        foreach (PoiSave? p in save?.Points ?? [])
        {
            if (p == null)
                throw new ArgumentException("A saved point of interest is missing.");
            restored.Add(new PointOfInterest(p.Id, p.Kind, p.Position)
            {
                ClaimedBy = p.ClaimedBy,
                Claimer = p.Claimer,
                ClaimTicks = p.ClaimTicks,
            });
        }

        points.Clear();
        points.AddRange(restored);
        seed = save?.Seed ?? 0;
        sim.Visibility.ExtraSight.Clear();
        foreach (PointOfInterest p in points)
        {
            if (p.Kind == PoiKind.SurveyBeacon && p.IsClaimed)
                sim.Visibility.ExtraSight.Add((p.ClaimedBy, p.Position, BeaconSightTiles * SimConstants.SubunitsPerTile));
        }
    }

    /// <summary>Adds the points' state to the state hash, in the order of the save record.</summary>
    public void AddToHash(ref StateHasher hasher)
    {
        hasher.Add(seed);
        hasher.Add(points.Count);
        foreach (PointOfInterest p in points)
            p.AddToHash(ref hasher);
    }
}
