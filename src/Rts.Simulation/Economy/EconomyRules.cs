namespace Rts.Simulation.Economy;

/// <summary>The economy's named constants and the pacing rule of every gradual job.</summary>
public static class EconomyRules
{
    /// <summary>Thousandths per whole unit: every mineral and gold stock is held in thousandths.</summary>
    public const int ResourceScale = 1000;

    /// <summary>Default starting mineral of a new match, whole units.</summary>
    public const int StartingMineral = 500;

    /// <summary>Default starting gold of a new match, whole units.</summary>
    public const int StartingGold = 0;

    /// <summary>Base population cap of a player.</summary>
    public const int PopulationCap = 30;

    /// <summary>Entries a factory queue may hold.</summary>
    public const int MaxProductionQueue = 5;

    /// <summary>Research runs at 100/200 of a lab's rate.</summary>
    public const int ResearchTimePercent = 200;

    /// <summary>Mineral loaded on a launched rocket per unit of money.</summary>
    public const int MineralPerMoney = 100;

    /// <summary>Money per unit of gold loaded on a launched rocket.</summary>
    public const int MoneyPerGold = 1;

    /// <summary>Money per unit of gold when an old-format gold balance is converted.</summary>
    public const int LegacyMoneyPerGold = 100;

    /// <summary>Money per unit of a research topic's mineral cost in the campaign's tech prices.</summary>
    public const int TechMoneyPerMineral = 12;

    /// <summary>The full percentage.</summary>
    public const int PercentFull = 100;

    /// <summary>
    /// Below this power percent a consumer that is not a factory, lab or mine counts as switched off;
    /// those three slow down instead.
    /// </summary>
    public const int SwitchOffBelowPercent = 90;

    /// <summary>
    /// Whole units due on this tick for a rate in thousandths per tick. Over any 1000 consecutive ticks it hands
    /// out exactly <paramref name="milliPerTick"/> units, spread evenly; a negative tick counts as tick 0.
    /// </summary>
    public static int DueOnTick(int milliPerTick, int tick)
    {
        if (milliPerTick <= 0)
            return 0;
        long t = tick < 0 ? 0 : tick;
        long rate = milliPerTick;
        return (int)(rate * (t + 1) / ResourceScale - rate * t / ResourceScale);
    }
}
