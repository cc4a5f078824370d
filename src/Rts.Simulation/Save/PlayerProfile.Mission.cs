using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using SimCore;

namespace Rts.Simulation.Save;

public sealed partial class PlayerProfile
{
    /// <summary>The generator stream of the special item awards.</summary>
    public const ulong SpecialAwardStream = 41;

    /// <summary>
    /// Gives the profile to a new mission's player: its money, its headquarters levels (all 0 when
    /// <paramref name="hqUpgrades"/> is false), its blueprints as the player's blueprint rule, its memory banks and
    /// the items of its vault. Ids the game data doesn't know are left out of the mission and kept in the profile.
    /// </summary>
    public void ApplyTo(GameSimulation sim, int player, bool hqUpgrades)
    {
        ArgumentNullException.ThrowIfNull(sim);
        PlayerState state = sim.Players[player];
        state.Money = Math.Max(0, Money);
        state.MissionStartMoney = state.Money;

        HqUpgrades.Apply(sim, player, id => hqUpgrades ? HqLevel(id) : 0);

        var blueprints = new List<ResearchDef>();
        foreach (string? id in Research ?? [])
        {
            if (sim.Data.Research.TryGet(id, out ResearchDef? topic))
                blueprints.Add(topic);
        }

        state.SetBlueprints(blueprints);
        ApplyMemoryBanks(sim, player);

        var vault = new List<KeyValuePair<string, int>>();
        foreach (KeyValuePair<string, int> item in Vault ?? [])
        {
            if (item.Value > 0 && sim.Data.Items.TryGet(item.Key, out _))
                vault.Add(item);
        }

        state.SetVault(vault);
    }

    /// <summary>
    /// Completes for the player every permanent topic the profile owns, as soon as its prerequisites are done, pass
    /// after pass, so that a chain of memory banks is completed whatever their order.
    /// </summary>
    public void ApplyMemoryBanks(GameSimulation sim, int player)
    {
        ArgumentNullException.ThrowIfNull(sim);
        if (Permanent == null || Permanent.Count == 0)
            return;
        PlayerState state = sim.Players[player];
        bool completedAny;
        do
        {
            completedAny = false;
            foreach (string? id in Permanent)
            {
                if (!sim.Data.Research.TryGet(id, out ResearchDef? topic) || state.HasCompleted(topic) || !Owns(topic))
                    continue;
                if (!topic.RequiresRefs.All(state.HasCompleted))
                    continue;
                state.FinishResearch(topic);
                completedAny = true;
            }
        }
        while (completedAny);
    }

    /// <summary>
    /// What a mission changes of the profile, taken from its player: the money, and the blueprints held (or, without a
    /// blueprint rule, the topics completed), in research-table order and without those known from the start.
    /// </summary>
    public static PlayerProfile Capture(GameSimulation sim, int player)
    {
        ArgumentNullException.ThrowIfNull(sim);
        PlayerState state = sim.Players[player];
        var research = new List<string?>();
        foreach (ResearchDef topic in sim.Data.Research.All)
        {
            bool held = state.NeedsBlueprints
                ? state.HasBlueprint(topic) && !topic.ResearchedAtStart
                : state.HasCompleted(topic);
            if (held)
                research.Add(topic.Id);
        }

        return new PlayerProfile { Money = state.Money, Research = research };
    }

    /// <summary>Takes the money and the blueprints of a mission's capture; nothing else of the profile changes.</summary>
    public void TakeProgressFrom(PlayerProfile latest)
    {
        ArgumentNullException.ThrowIfNull(latest);
        Money = latest.Money;
        Research = latest.Research == null ? new List<string?>() : new List<string?>(latest.Research);
    }

    /// <summary>
    /// At the end of a mission, makes the vault what the player has now: the mission's vault and the items still on
    /// the player's vehicles, plus the profile's items that the game data doesn't know. Returns every change of count,
    /// by item id in ordinal order.
    /// </summary>
    public List<(string ItemId, int Change)> BankItems(GameSimulation sim, int player)
    {
        ArgumentNullException.ThrowIfNull(sim);
        PlayerState state = sim.Players[player];
        var banked = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (KeyValuePair<string, int> item in Vault ?? [])
        {
            if (item.Value > 0 && !sim.Data.Items.TryGet(item.Key, out _))
                banked[item.Key] = item.Value;
        }

        foreach (KeyValuePair<string, int> item in state.Vault)
            banked[item.Key] = Count(banked, item.Key) + item.Value;
        foreach (ItemDef item in ItemRules.Carried(sim, player))
            banked[item.Id] = Count(banked, item.Id) + 1;

        var ids = new SortedSet<string>(banked.Keys, StringComparer.Ordinal);
        if (Vault != null)
            ids.UnionWith(Vault.Keys);
        var changes = new List<(string ItemId, int Change)>();
        foreach (string id in ids)
        {
            int change = Count(banked, id) - VaultCount(id);
            if (change != 0)
                changes.Add((id, change));
        }

        Vault = banked;
        return changes;
    }

    /// <summary>
    /// Awards one special item, drawn from the game data's special items by the seed, into the vault; none when the
    /// data has no special item.
    /// </summary>
    public ItemDef? AwardSpecial(GameData data, ulong seed)
    {
        ArgumentNullException.ThrowIfNull(data);
        var candidates = new List<ItemDef>();
        foreach (ItemDef item in data.Items.All)
        {
            if (item.Rarity == ItemRarity.Special)
                candidates.Add(item);
        }

        if (candidates.Count == 0)
            return null;
        var random = new DeterministicRandom(seed, SpecialAwardStream);
        ItemDef award = candidates[random.NextInt(candidates.Count)];
        Vault ??= new Dictionary<string, int>(StringComparer.Ordinal);
        Vault[award.Id] = VaultCount(award.Id) + 1;
        return award;
    }

    private static int Count(Dictionary<string, int> vault, string id) => vault.TryGetValue(id, out int count) ? count : 0;
}
