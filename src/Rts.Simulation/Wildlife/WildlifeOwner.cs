namespace Rts.Simulation.Wildlife;

/// <summary>The owner of every creature and slime pool, and who takes part in fights.</summary>
public static class WildlifeOwner
{
    /// <summary>Owner id of creatures and slime pools.</summary>
    public const int Id = -2;

    /// <summary>True for a player and for the wildlife; neutral and hazard owners never fight.</summary>
    public static bool Fights(int owner) => owner >= 0 || owner == Id;
}
