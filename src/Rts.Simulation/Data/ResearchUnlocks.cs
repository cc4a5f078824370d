namespace Rts.Simulation.Data;

/// <summary>The ids a research topic makes available, by category; plain table ids only.</summary>
public class ResearchUnlocks
{
    public List<string> Hulls = new();
    public List<string> Plating = new();
    public List<string> Drivetrains = new();
    public List<string> Weapons = new();
    public List<string> Ammo = new();
    public List<string> Tools = new();
    public List<string> Structures = new();
    public List<string> Roads = new();
}
