namespace Rts.Simulation.Data;

/// <summary>A kind of scenery: deposits, rocks, veins, obstacles, wrecks, decorations and slime pools.</summary>
public class SceneryDef : RtsDefinition
{
    public int Armor;
    public SceneryKind Kind = SceneryKind.Resource;

    /// <summary>Footprint along X, tiles.</summary>
    public int Width = 1;

    /// <summary>Footprint along Y, tiles.</summary>
    public int Depth = 1;

    /// <summary>Units cannot pass its tiles.</summary>
    public bool BlocksMovement;

    public int Health;
    public bool Flammable;

    /// <summary>The resource it holds; rocks and veins need one.</summary>
    public ResourceType Yields = ResourceType.None;

    /// <summary>Smallest amount placed.</summary>
    public int AmountMin;

    /// <summary>Largest amount placed; a placed deposit draws between the two, both included.</summary>
    public int AmountMax;

    /// <summary>Model names for the views.</summary>
    public List<string> Models = new();

    protected override void Validate(List<string> errors)
    {
        bool deposit = Kind is SceneryKind.Rock or SceneryKind.Vein;
        Require(Width is >= 1 and <= 8 && Depth is >= 1 and <= 8, "width and depth must be between 1 and 8.", errors);
        Require(Health >= 0, "health cannot be negative.", errors);
        if (deposit)
            Require(Yields != ResourceType.None, "rocks and veins need yields.", errors);
        Require(AmountMin >= 0 && AmountMin <= AmountMax, "amountMin/amountMax must be 0 <= min <= max.", errors);
        if (deposit)
            Require(AmountMax > 0, "rocks and veins need an amount.", errors);

        // The views walk this list; a null in the file would only fail there, mid-match.
        Require(DataChecks.IsNameList(Models), "models must be a list of names (or left out).", errors);
    }
}
