/*
 * Sorts buildings into explicitly numbered kinds; the enum's default value is Headquarters, not
 * Other.
 */
namespace Rts.Simulation.Data;

/// <summary>What a building is.</summary>
public enum StructureKind
{
    Headquarters = 0,
    Factory = 1,
    ResearchLab = 2,
    PowerPlant = 3,
    OilPump = 4,
    SolarPanel = 5,
    Depot = 6,
    Mine = 7,
    Defense = 8,
    Wall = 9,
    Other = 10,
    LaunchPad = 11,
}
