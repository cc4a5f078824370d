using Rts.Simulation.Economy;
using Rts.Simulation.Map;

namespace Rts.Simulation.Save;

public sealed partial class PlayerProfile
{
    /// <summary>
    /// Starts a new mission on a planet with its freshly generated map (before it is mirrored or shuffled): counts the
    /// visit, notes the planet's name and sector, and makes or brings up to date the map record of the level, whose
    /// recorded gold is put into the map. Returns that record, or none for a planet name that cleans to nothing.
    /// </summary>
    public MapRecord? PrepareMap(string? planetName, int level, GeneratedMap map, string? sector, int goldPercent)
    {
        ArgumentNullException.ThrowIfNull(map);
        PlanetRecord? planet = Planet(planetName, true);
        if (planet == null)
            return null;

        planet.Name = PlanetNames.Clean(planetName);
        if (Sectors.Clean(sector) is { } sectorName)
        {
            planet.Sector = sectorName;
            Sector = sectorName;
        }

        Visits++;
        planet.LastVisit = Visits;

        planet.Maps ??= new List<MapRecord?>();
        MapRecord? record = planet.Map(level);
        if (record != null)
        {
            record.Rescale(goldPercent);
            record.ApplyTo(map);
        }
        else
        {
            record = MapRecord.Create(level, map, goldPercent);
            planet.Maps.Add(record);
        }

        return record;
    }

    /// <summary>At a save of the mission, keeps the player's design library with the planet.</summary>
    public void RecordPlanetProgress(string? planetName, GameSimulation sim, int player)
    {
        ArgumentNullException.ThrowIfNull(sim);
        PlanetRecord? planet = Planet(planetName, true);
        if (planet == null)
            return;
        DesignLibrary library = sim.Players[player].Designs;
        planet.Researched = null;
        planet.Designs = Snapshots.CaptureDesigns(library).Cast<DesignSave?>().ToList();
        planet.DesignNextId = library.NextId;
    }

    /// <summary>
    /// At the start of a new mission, gives the player back the designs last saved on the planet, those it can build
    /// now; the mission's own start designs that none of them matches are added again under their own names.
    /// </summary>
    public void ApplyPlanetProgress(string? planetName, GameSimulation sim, int player)
    {
        ArgumentNullException.ThrowIfNull(sim);
        PlanetRecord? planet = Planet(planetName, false);
        if (planet?.Designs == null)
            return;
        PlayerState state = sim.Players[player];
        DesignLibrary library = state.Designs;
        var startDesigns = new List<DesignEntry>(library.Entries);

        Snapshots.RestoreDesigns(sim, library, OnePerId(planet.Designs), planet.DesignNextId, state.IsDesignAvailable);

        foreach (DesignEntry start in startDesigns)
        {
            if (library.Entries.Count >= DesignLibrary.MaxDesigns)
                break;
            if (!library.Entries.Any(e => DesignLibrary.SameComponents(e.Design, start.Design)))
                library.AddFamily(start.Design, start.BaseName);
        }
    }

    // A library's entry ids are unique; a damaged file that repeats one keeps the first, so that renaming or removing a
    // design can never hit another one of the same id.
    private static List<DesignSave> OnePerId(List<DesignSave?> saved)
    {
        var seen = new HashSet<int>();
        var unique = new List<DesignSave>(saved.Count);
        foreach (DesignSave? design in saved)
        {
            if (design != null && seen.Add(design.Id))
                unique.Add(design);
        }

        return unique;
    }
}
