namespace Rts.Simulation.Commands;

/// <summary>What a developer command does.</summary>
public enum DebugAction
{
    /// <summary>One creature at a spot, as wildlife.</summary>
    SpawnCreature = 0,

    /// <summary>Mineral into the player's store.</summary>
    AddMineral = 1,

    /// <summary>Gold into the player's store.</summary>
    AddGold = 2,

    /// <summary>Money to the player.</summary>
    AddMoney = 3,

    /// <summary>The whole map shown, or the fog back.</summary>
    RevealMap = 4,

    /// <summary>Building, research and production finished at once.</summary>
    FinishWork = 5,

    /// <summary>The player's next slime wave due now.</summary>
    SlimeWaveNow = 6,

    /// <summary>The match won.</summary>
    WinNow = 7,

    /// <summary>The match lost.</summary>
    LoseNow = 8,

    /// <summary>A unit of a design for a player at a spot.</summary>
    SpawnUnit = 9,

    /// <summary>Three heavy test tanks at a spot.</summary>
    TestTanks = 10,

    /// <summary>Every part on a vehicle and every creature, lined up at a spot.</summary>
    TestLineup = 11,
}
