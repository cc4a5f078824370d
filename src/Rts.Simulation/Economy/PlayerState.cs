using Rts.Simulation.Data;
using Rts.Simulation.Save;
using SimCore;
using SimCore.Data;

namespace Rts.Simulation.Economy;

/// <summary>
/// Everything the simulation keeps about one player in a mission: stocks, research and blueprints, designs,
/// bonuses, the item vault, the per-tick economy figures and the campaign money and flags.
/// </summary>
[SavedIn(typeof(PlayerSave))]
public sealed partial class PlayerState
{
    // A load drops saved entries of no id or no count, and adds up an id saved twice.
    [Saved(35, Name = "Vault", Record = typeof(Dictionary<string, int>), Add = nameof(AddToVault), Optional = true, Hash = 4)]
    private readonly SortedDictionary<string, int> vault = new(StringComparer.Ordinal);
    private readonly GameData data;
    private readonly HashSet<Definition> unlocked = new(ReferenceEqualityComparer.Instance);

    // A load completes each saved topic, its unlocks and bonuses applied, in its place among the saved members, so
    // that the saved values after it win over the bonuses; the research of the old towers, which no longer exists, is
    // skipped, and any other unknown topic fails the load.
    [Saved(11, Name = "Research", Table = "data.Research", Resolve = nameof(Snapshots.Resolver.CurrentResearch), Add = nameof(CompleteResearch), Hash = 24, Flags = true)]
    private readonly HashSet<ResearchDef> completed = new(ReferenceEqualityComparer.Instance);

    // Saved while a rule is in force; blueprints of topics the data no longer has are dropped on load.
    [Saved(17, Name = "Blueprints", Table = "data.Research", Resolve = nameof(Snapshots.Resolver.ResearchOrNone), Hash = 23)]
    private HashSet<ResearchDef>? blueprints;
    [Saved(14, Name = "GainedMineral", Hash = 20)]
    private long gainedMineral;
    [Saved(15, Name = "GainedGold", Hash = 21)]
    private long gainedGold;

    /// <summary>
    /// Creates the state of player <paramref name="id"/> with the starting stocks, every start topic completed
    /// and every available template of the game data in the design library.
    /// </summary>
    public PlayerState(int id, GameData data, int startingMineral, int startingGold)
    {
        this.data = data ?? throw new ArgumentNullException(nameof(data));
        Id = id;
        MineralMilli = startingMineral * (long)EconomyRules.ResourceScale;
        GoldMilli = startingGold * (long)EconomyRules.ResourceScale;

        foreach (ResearchDef topic in data.Research.All)
        {
            if (topic.ResearchedAtStart)
                CompleteResearch(topic);
        }

        foreach (UnitTemplateDef template in data.Templates.All)
        {
            if (template.Stats != null && !template.Wildlife && IsDesignAvailable(template))
                Designs.AddFamily(template, template.Name);
        }
    }

    /// <summary>Player index, 0 .. player count − 1.</summary>
    [Hashed(0)]
    public int Id { get; }

    /// <summary>Mineral stock in thousandths: the single truth for spending.</summary>
    [Saved(0, Hash = 15)]
    public long MineralMilli;

    /// <summary>Gold stock in thousandths.</summary>
    [Saved(1, Hash = 16)]
    public long GoldMilli;

    /// <summary>Research bonuses.</summary>
    [Hashed(25)]
    public PlayerUpgrades Upgrades { get; } = new();

    /// <summary>The player's designs.</summary>
    [Hashed(26)]
    public DesignLibrary Designs { get; } = new();

    /// <summary>Set by the victory judge of the mission.</summary>
    [Saved(3, Hash = 7)]
    public bool IsDefeated;

    /// <summary>Set when the player leaves the mission, or at match set-up for a player marked as gone.</summary>
    [Saved(4, Hash = 8)]
    public bool HasLeft;

    /// <summary>The player has owned a command post.</summary>
    [Saved(5, Hash = 9)]
    public bool HadCommandPost;

    /// <summary>Developer-mode flag; nothing in normal play sets it.</summary>
    [Saved(7, Hash = 10)]
    public bool UsedDebug;

    /// <summary>Developer-mode flag revealing the whole map.</summary>
    [Saved(8, Hash = 11)]
    public bool SeesAll;

    /// <summary>A player who had a command post no longer has one.</summary>
    [Saved(6, Hash = 12)]
    public bool LostCommandPost;

    /// <summary>Money taken for losing the command post.</summary>
    [Saved(9, Hash = 13)]
    public long DefeatPenalty;

    /// <summary>The campaign money at mission start.</summary>
    [Saved(10, Hash = 14)]
    public long MissionStartMoney;

    /// <summary>Smoothed mineral income, units per minute.</summary>
    [Saved(12, Hash = 18)]
    public int MineralIncomePerMinute;

    /// <summary>Smoothed gold income, units per minute.</summary>
    [Saved(13, Hash = 19)]
    public int GoldIncomePerMinute;

    /// <summary>Mineral capacity of the player's finished stores, recomputed every tick.</summary>
    [Saved(18)]
    public int MineralCapacity;

    /// <summary>Scales the capacity of the player's stores.</summary>
    [Saved(20, Hash = 1, Missing = 100, Min = 1)]
    public int StoragePercent = 100;

    /// <summary>Energy added to each headquarters that is not rebuilt.</summary>
    [Saved(21, Hash = 2, Min = 0)]
    public int HqEnergyBonus;

    /// <summary>Sight bonus percent.</summary>
    [Saved(24, Hash = 3, Missing = 100, Min = 1)]
    public int SightPercent = 100;

    /// <summary>Maximum-health and armour bonus of a headquarters that is not rebuilt.</summary>
    [Saved(22, Hash = 5, Min = 0)]
    public int HqFortificationPercent;

    /// <summary>Above 0, roads are laid round new structures and prices carry the road surcharge.</summary>
    [Saved(23, Hash = 6, Min = 0)]
    public int AutoRoadLevel;

    /// <summary>Gold capacity of the finished stores, recomputed every tick.</summary>
    [Saved(19)]
    public int GoldCapacity;

    /// <summary>Finished own oil pumps.</summary>
    [Saved(25)]
    public int Pumps;

    /// <summary>Pumps fed by power-plant slots.</summary>
    [Saved(26)]
    public int ActivePumps;

    /// <summary>Pump slots of all finished power plants.</summary>
    [Saved(27)]
    public int PumpSlots;

    /// <summary>Energy produced after the energy bonus.</summary>
    [Saved(28)]
    public int EnergySupply;

    /// <summary>Energy use of all consumers, served or not.</summary>
    [Saved(29)]
    public int EnergyDemand;

    /// <summary>Population slots of live units plus paid queue entries.</summary>
    [Saved(30)]
    public int PopulationUsed;

    /// <summary>Campaign money carried through the mission.</summary>
    [Saved(2, Hash = 17)]
    public long Money;

    /// <summary>Population cap, recomputed every tick.</summary>
    [Saved(31)]
    public int PopulationCap = EconomyRules.PopulationCap;

    /// <summary>All gold the player's miners and haulers stored this mission; never reset.</summary>
    [Saved(16, Hash = 22)]
    public long GoldGatheredMilli;

    /// <summary>Mineral gathered since the last income update, thousandths.</summary>
    public long GainedMineral => gainedMineral;

    /// <summary>Gold gathered since the last income update, thousandths.</summary>
    public long GainedGold => gainedGold;

    /// <summary>Whole units of mineral.</summary>
    public int Mineral => (int)(MineralMilli / EconomyRules.ResourceScale);

    /// <summary>Whole units of gold.</summary>
    public int Gold => (int)(GoldMilli / EconomyRules.ResourceScale);

    /// <summary>Neither defeated nor gone.</summary>
    public bool IsInGame => !IsDefeated && !HasLeft;

    /// <summary>Money earned during this mission, never below 0.</summary>
    public long MissionEarnings => Math.Max(0, Money - MissionStartMoney);

    /// <summary>A blueprint rule is in force: only owned topics may be researched.</summary>
    public bool NeedsBlueprints => blueprints != null;

    /// <summary>The owned blueprint topics in research-table order; empty without a rule.</summary>
    public IEnumerable<ResearchDef> Blueprints
    {
        get
        {
            if (blueprints == null)
                yield break;
            foreach (ResearchDef topic in data.Research.All)
            {
                if (blueprints.Contains(topic))
                    yield return topic;
            }
        }
    }

    /// <summary>The items stowed in the vault, by item id in ordinal order.</summary>
    public IReadOnlyDictionary<string, int> Vault => vault;

    /// <summary>Pays whole units of mineral when the stock covers them; otherwise changes nothing.</summary>
    public bool SpendMineral(int amount) => Spend(ref MineralMilli, amount);

    /// <summary>Gives whole units of mineral back; storage never limits the stock.</summary>
    public void RefundMineral(int amount) => Refund(ref MineralMilli, amount);

    /// <summary>Pays whole units of gold when the stock covers them; otherwise changes nothing.</summary>
    public bool SpendGold(int amount) => Spend(ref GoldMilli, amount);

    /// <summary>Gives whole units of gold back.</summary>
    public void RefundGold(int amount) => Refund(ref GoldMilli, amount);

    /// <summary>Adds gathered resource in thousandths, counted for the income and, for gold, the lifetime total.</summary>
    public void AddResourceMilli(ResourceType type, long milli)
    {
        switch (type)
        {
            case ResourceType.Mineral:
                MineralMilli += milli;
                gainedMineral += milli;
                break;
            case ResourceType.Gold:
                GoldMilli += milli;
                gainedGold += milli;
                GoldGatheredMilli += milli;
                break;
        }
    }

    /// <summary>
    /// Folds what was gathered over the last <paramref name="ticks"/> into the running per-minute incomes, each
    /// new window weighing as much as all older ones together.
    /// </summary>
    public void UpdateIncome(int ticks)
    {
        // A window of no ticks has no rate; it is skipped rather than divided by.
        if (ticks <= 0)
            return;
        long mineral = gainedMineral;
        long gold = gainedGold;
        gainedMineral = 0;
        gainedGold = 0;
        long mineralRate = mineral * 600 / ticks / EconomyRules.ResourceScale;
        long goldRate = gold * 600 / ticks / EconomyRules.ResourceScale;
        MineralIncomePerMinute = (int)((MineralIncomePerMinute + mineralRate) / 2);
        GoldIncomePerMinute = (int)((GoldIncomePerMinute + goldRate) / 2);
    }

    /// <summary>How many of an item the vault holds; 0 for a null or absent id.</summary>
    public int VaultCount(string? itemId) =>
        itemId != null && vault.TryGetValue(itemId, out int count) ? count : 0;

    /// <summary>Stows items in the vault; no count or no id does nothing.</summary>
    public void AddToVault(string? itemId, int count)
    {
        if (count <= 0 || string.IsNullOrEmpty(itemId))
            return;
        vault[itemId] = VaultCount(itemId) + count;
    }

    /// <summary>Takes one item out of the vault; false when there is none.</summary>
    public bool TakeFromVault(string? itemId)
    {
        int count = VaultCount(itemId);
        if (count <= 0)
            return false;
        if (count == 1)
            vault.Remove(itemId!);
        else
            vault[itemId!] = count - 1;
        return true;
    }

    /// <summary>Replaces the vault by the given pairs, in order; invalid pairs are dropped and repeated ids add up.</summary>
    public void SetVault(IEnumerable<KeyValuePair<string, int>>? items)
    {
        vault.Clear();
        if (items == null)
            return;
        foreach (KeyValuePair<string, int> item in items)
            AddToVault(item.Key, item.Value);
    }

    /// <summary>
    /// Whether the player may use a definition: variants follow their base, loaded weapons and plated hulls need
    /// both parts, and a definition that research locks must have been unlocked.
    /// </summary>
    public bool IsAvailable(Definition? def)
    {
        while (true)
        {
            if (def == null)
                return false;
            Type type = def.GetType();
            if (type == typeof(StructureDef))
            {
                StructureDef? baseStructure = ((StructureDef)def).BaseStructure;
                if (baseStructure != null && !ReferenceEquals(baseStructure, def))
                {
                    def = baseStructure;
                    continue;
                }
            }
            else if (type == typeof(WeaponDef))
            {
                var weapon = (WeaponDef)def;
                if (weapon.Ammo != null)
                {
                    if (!IsAvailable(weapon.BaseWeapon))
                        return false;
                    def = weapon.Ammo;
                    continue;
                }
            }
            else if (type == typeof(HullDef))
            {
                var hull = (HullDef)def;
                if (hull.Plating != null)
                {
                    if (!IsAvailable(hull.BaseHull))
                        return false;
                    def = hull.Plating;
                    continue;
                }
            }

            return !data.LockedByResearch.Contains(def) || unlocked.Contains(def);
        }
    }

    /// <summary>The design's hull, drivetrain, every weapon and every tool are available.</summary>
    public bool IsDesignAvailable(UnitTemplateDef design)
    {
        ArgumentNullException.ThrowIfNull(design);
        if (!IsAvailable(design.HullRef) || !IsAvailable(design.DrivetrainRef))
            return false;
        foreach (WeaponDef weapon in design.WeaponRefs)
        {
            if (!IsAvailable(weapon))
                return false;
        }

        foreach (ToolDef tool in design.ToolRefs)
        {
            if (!IsAvailable(tool))
                return false;
        }

        return true;
    }

    /// <summary>The topic has been completed.</summary>
    public bool HasCompleted(ResearchDef research) => completed.Contains(research);

    /// <summary>The topic may be researched as far as blueprints go.</summary>
    public bool HasBlueprint(ResearchDef research) =>
        blueprints == null || research.ResearchedAtStart || blueprints.Contains(research);

    /// <summary>Puts a blueprint rule in force with exactly the given topics (none: nothing can be researched).</summary>
    public void SetBlueprints(IEnumerable<ResearchDef>? owned)
    {
        var set = new HashSet<ResearchDef>(ReferenceEqualityComparer.Instance);
        if (owned != null)
        {
            foreach (ResearchDef topic in owned)
            {
                if (topic != null)
                    set.Add(topic);
            }
        }

        blueprints = set;
    }

    /// <summary>Adds a blueprint while a rule is in force; does nothing otherwise.</summary>
    public void AddBlueprint(ResearchDef research) => blueprints?.Add(research);

    /// <summary>Removes the blueprint rule: every topic may be researched.</summary>
    public void ClearBlueprints() => blueprints = null;

    /// <summary>Not completed, a blueprint is held and every required topic is completed.</summary>
    public bool CanResearch(ResearchDef research)
    {
        if (HasCompleted(research) || !HasBlueprint(research))
            return false;
        foreach (ResearchDef required in research.RequiresRefs)
        {
            if (!HasCompleted(required))
                return false;
        }

        return true;
    }

    /// <summary>Completes a topic once: its unlocks and its bonuses are applied the first time only.</summary>
    public void CompleteResearch(ResearchDef research)
    {
        if (!completed.Add(research))
            return;
        foreach (Definition def in research.UnlockRefs)
            unlocked.Add(def);
        foreach (UpgradeDef upgrade in research.Upgrades)
            Upgrades.Apply(upgrade);
    }

    /// <summary>
    /// Completes a topic and adds to the design library the templates that it makes available for the first time
    /// and that are marked for it, while the library has room and no entry with the same parts.
    /// </summary>
    public void FinishResearch(ResearchDef research)
    {
        var newlyAvailable = new List<UnitTemplateDef>();
        foreach (UnitTemplateDef template in data.Templates.All)
        {
            if (template.AddedWhenResearched && template.Stats != null && !template.Wildlife && !IsDesignAvailable(template))
                newlyAvailable.Add(template);
        }

        CompleteResearch(research);

        foreach (UnitTemplateDef template in newlyAvailable)
        {
            if (IsDesignAvailable(template) && Designs.Find(template) == null && Designs.Entries.Count < DesignLibrary.MaxDesigns)
                Designs.AddFamily(template, template.Name);
        }
    }

    private static bool Spend(ref long stockMilli, int amount)
    {
        // A negative price would hand out resource; it is refused like a price the stock cannot cover.
        if (amount < 0)
            return false;
        long cost = amount * (long)EconomyRules.ResourceScale;
        if (stockMilli < cost)
            return false;
        stockMilli -= cost;
        return true;
    }

    private static void Refund(ref long stockMilli, int amount)
    {
        // A negative refund would take resource without the check a spend makes; it is ignored.
        if (amount > 0)
            stockMilli += amount * (long)EconomyRules.ResourceScale;
    }
}
