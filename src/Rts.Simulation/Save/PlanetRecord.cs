namespace Rts.Simulation.Save;

/// <summary>
/// What the campaign remembers of one planet: its name and sector as last played, how many levels are won, one map
/// record per difficulty level played and the player's design library as last saved there.
/// </summary>
public sealed class PlanetRecord
{
    /// <summary>The planet's cleaned name as last played.</summary>
    public string? Name;

    /// <summary>The cleaned name of the sector it was last played in.</summary>
    public string? Sector;

    /// <summary>The profile's visit count when this planet was last started; orders the history.</summary>
    public int LastVisit;

    /// <summary>Levels won in a row from the lowest: level n is won when this is above n.</summary>
    public int LevelsWon;

    /// <summary>One record per difficulty level played, in the order first played.</summary>
    public List<MapRecord?>? Maps = new();

    /// <summary>An old list of researched topics; cleared when the planet is saved again and never used.</summary>
    public List<string?>? Researched;

    /// <summary>The player's design library as last saved on this planet; none until then.</summary>
    public List<DesignSave?>? Designs;

    /// <summary>The design library's next entry id at that save.</summary>
    public int DesignNextId;

    /// <summary>The first map record of that difficulty level, or none.</summary>
    public MapRecord? Map(int level)
    {
        if (Maps == null)
            return null;
        foreach (MapRecord? map in Maps)
        {
            if (map != null && (int)map.Difficulty == level)
                return map;
        }

        return null;
    }
}
