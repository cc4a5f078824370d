namespace Rts.Simulation.Save;

/// <summary>One player's state inside the mission: stocks, flags, research, bonuses, economy figures and designs.</summary>
[SaveRecord]
public sealed class PlayerSave
{
    /// <summary>Mineral stock, thousandths.</summary>
    public long MineralMilli;

    /// <summary>Gold stock, thousandths.</summary>
    public long GoldMilli;

    /// <summary>The player's money.</summary>
    public long Money;

    /// <summary>The player is defeated.</summary>
    public bool IsDefeated;

    /// <summary>The player left the mission.</summary>
    public bool HasLeft;

    /// <summary>The player has had a command post.</summary>
    public bool HadCommandPost;

    /// <summary>The player lost its command post.</summary>
    public bool LostCommandPost;

    /// <summary>The developer-mode flag.</summary>
    public bool UsedDebug;

    /// <summary>The player sees the whole map.</summary>
    public bool SeesAll;

    /// <summary>Money taken for losing the command post.</summary>
    public long DefeatPenalty;

    /// <summary>Money at the start of the mission.</summary>
    public long MissionStartMoney;

    /// <summary>Ids of the completed research topics, in the game data's research order.</summary>
    public List<string> Research = new();

    /// <summary>Smoothed mineral income, units per minute.</summary>
    public int MineralIncomePerMinute;

    /// <summary>Smoothed gold income, units per minute.</summary>
    public int GoldIncomePerMinute;

    /// <summary>Mineral gathered since the last income update, thousandths.</summary>
    public long GainedMineral;

    /// <summary>Gold gathered since the last income update, thousandths.</summary>
    public long GainedGold;

    /// <summary>All gold gathered in the mission, thousandths.</summary>
    public long GoldGatheredMilli;

    /// <summary>Ids of the owned blueprints in research order; none when no blueprint rule is in force.</summary>
    public List<string>? Blueprints;

    /// <summary>Mineral storage capacity.</summary>
    public int MineralCapacity;

    /// <summary>Gold storage capacity.</summary>
    public int GoldCapacity;

    /// <summary>Storage percentage.</summary>
    public int StoragePercent = 100;

    /// <summary>Energy bonus from headquarters upgrades.</summary>
    public int HqEnergyBonus;

    /// <summary>Fortification bonus percentage from headquarters upgrades.</summary>
    public int HqFortificationPercent;

    /// <summary>Automatic road level.</summary>
    public int AutoRoadLevel;

    /// <summary>Sight percentage.</summary>
    public int SightPercent = 100;

    /// <summary>Oil pumps.</summary>
    public int Pumps;

    /// <summary>Working oil pumps.</summary>
    public int ActivePumps;

    /// <summary>Oil pump slots.</summary>
    public int PumpSlots;

    /// <summary>Energy supplied.</summary>
    public int EnergySupply;

    /// <summary>Energy demanded.</summary>
    public int EnergyDemand;

    /// <summary>Population in use.</summary>
    public int PopulationUsed;

    /// <summary>Population cap.</summary>
    public int PopulationCap;

    /// <summary>The design library's next id.</summary>
    public int DesignNextId;

    /// <summary>The design library's revision counter.</summary>
    public int DesignRevision;

    /// <summary>The design library's entries, in library order.</summary>
    public List<DesignSave> Designs = new();

    /// <summary>The vault: item id to count, in the vault's order.</summary>
    public Dictionary<string, int>? Vault;
}
