namespace Rts.Presentation.UI;

/// <summary>The tech shop's tabs, by what a research topic gives.</summary>
public enum TechCategory
{
    Weapons = 0,
    Vehicles = 1,
    Buildings = 2,
    Economy = 3,
}
