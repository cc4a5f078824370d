using Rts.Simulation.Core;

namespace Rts.Simulation.Data;

/// <summary>One upgrade a structure can receive: its price and time, the upgrades it needs first and what it adds.</summary>
public class StructureUpgradeDef
{
    /// <summary>The upgrade's id within its structure.</summary>
    public string? Id;

    public string? Name;
    public string? Description;

    /// <summary>Mineral price.</summary>
    public int Cost;

    /// <summary>Gold price.</summary>
    public int GoldCost;

    /// <summary>Time the upgrade takes, seconds.</summary>
    public decimal WorkSeconds = 30;

    /// <summary>Ids of upgrades of the same structure that must be installed first.</summary>
    public List<string> Requires = new();

    /// <summary>Population capacity the upgrade adds.</summary>
    public int PopulationBonus;

    /// <summary>Id of a structure the upgrade creates.</summary>
    public string? Adds;

    private IReadOnlyList<StructureUpgradeDef> requiresRefs = [];

    public int WorkTicks { get; private set; }

    /// <summary>The structure the upgrade creates, or null.</summary>
    public StructureDef? AddsRef { get; private set; }

    /// <summary>The upgrades needed first, in the order of <see cref="Requires"/>.</summary>
    public IReadOnlyList<StructureUpgradeDef> RequiresRefs => requiresRefs;

    internal void Validate(StructureDef owner, List<string> errors)
    {
        Check(owner, !string.IsNullOrEmpty(Id), "id is required.", errors);
        Check(owner, Cost >= 0 && GoldCost >= 0, "cost and goldCost cannot be negative.", errors);
        Check(owner, WorkSeconds > 0, "workSeconds must be positive.", errors);
        Check(owner, PopulationBonus >= 0, "populationBonus cannot be negative.", errors);
        Check(owner, PopulationBonus > 0 || !string.IsNullOrEmpty(Adds), "an upgrade needs an effect (populationBonus or adds).",
            errors);
    }

    internal void Resolve(StructureDef owner, GameData data, List<string> errors)
    {
        WorkTicks = SimConstants.SecondsToTicks(WorkSeconds);

        AddsRef = null;
        if (!string.IsNullOrEmpty(Adds))
        {
            data.Structures.TryGet(Adds, out StructureDef? added);
            AddsRef = added;
            Check(owner, added != null, "'adds' refers to unknown structure '" + Adds + "'.", errors);
        }

        var required = new List<StructureUpgradeDef>();
        foreach (string id in Requires ?? [])
        {
            StructureUpgradeDef? match = null;
            foreach (StructureUpgradeDef? other in owner.Upgrades ?? [])
            {
                if (other != null && other.Id == id)
                {
                    match = other;
                    break;
                }
            }

            if (match != null)
                required.Add(match);
            else
                Check(owner, false, "requires unknown upgrade '" + id + "'.", errors);
        }

        requiresRefs = required.AsReadOnly();
    }

    private void Check(StructureDef owner, bool condition, string message, List<string> errors)
    {
        if (!condition)
            errors.Add("StructureDef '" + owner.Id + "': upgrade '" + Id + "': " + message);
    }
}
