using Rts.Simulation.Map;

namespace Rts.Simulation.Save;

/// <summary>A new mission ready to play: its simulation, the map it was made from and what the set-up had to say.</summary>
public sealed class StartedMission
{
    internal StartedMission(GameSimulation simulation, GeneratedMap map, MapGenSettings settings, ulong mapSeed,
        MapRecord? mapRecord, long moneyAtStart, List<MissionNote> notes)
    {
        Simulation = simulation;
        Map = map;
        Settings = settings;
        MapSeed = mapSeed;
        MapRecord = mapRecord;
        MoneyAtStart = moneyAtStart;
        Notes = notes;
    }

    /// <summary>The simulation, set up and seen, before its first tick.</summary>
    public GameSimulation Simulation { get; }

    /// <summary>The generated map after the sides were mirrored and the starts shuffled.</summary>
    public GeneratedMap Map { get; }

    /// <summary>The settings the map was generated with.</summary>
    public MapGenSettings Settings { get; }

    /// <summary>The planet's map seed for the difficulty; hazards and points of interest are drawn from it.</summary>
    public ulong MapSeed { get; }

    /// <summary>Level of the planet's water.</summary>
    public int WaterLevel => Settings.WaterLevel;

    /// <summary>The profile's record of this planet at this difficulty; null without a profile.</summary>
    public MapRecord? MapRecord { get; }

    /// <summary>The local player's money right after set-up; 0 when no forces were placed.</summary>
    public long MoneyAtStart { get; }

    /// <summary>Lines about the set-up, in the order it happened.</summary>
    public IReadOnlyList<MissionNote> Notes { get; }
}
