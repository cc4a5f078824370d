using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;

namespace Rts.Simulation.Save;

public sealed partial class PlayerProfile
{
    // Dollars per point of a topic's research cost in the tech shop.
    private const int PricePerCost = 12;

    /// <summary>The tech shop's price of a blueprint: 12 dollars per point of cost, half that without prerequisites.</summary>
    public static long Price(ResearchDef topic)
    {
        ArgumentNullException.ThrowIfNull(topic);
        long full = topic.Cost * (long)PricePerCost;
        return topic.RequiresRefs.Count == 0 ? full * FirstLevelPricePercent / 100 : full;
    }

    /// <summary>The price of a topic's memory bank: half its blueprint's price, rounded down.</summary>
    public static long KeepPrice(ResearchDef topic) => Price(topic) / 2;

    /// <summary>
    /// Buys the topic's blueprint when the profile owns every prerequisite and can pay; otherwise changes nothing and
    /// tells why.
    /// </summary>
    public bool TryBuy(ResearchDef topic, [NotNullWhen(false)] out string? reason)
    {
        ArgumentNullException.ThrowIfNull(topic);
        Research ??= new List<string?>();
        if (Owns(topic))
        {
            reason = "You have the " + topic.Name + " blueprint already.";
            return false;
        }

        var missing = new List<string>();
        foreach (ResearchDef required in topic.RequiresRefs)
        {
            if (!Owns(required))
                missing.Add(required.Name);
        }

        if (missing.Count > 0)
        {
            reason = topic.Name + " needs the " + string.Join(", ", missing) + " blueprint first.";
            return false;
        }

        long price = Price(topic);
        if (Money < price)
        {
            reason = string.Format(CultureInfo.InvariantCulture, "{0} costs ${1}.", topic.Name, price);
            return false;
        }

        Money -= price;
        Research.Add(topic.Id);
        reason = null;
        return true;
    }

    /// <summary>The first prerequisite, in prerequisite order, that is not permanent yet; none when all are.</summary>
    public ResearchDef? PermanentNeeded(ResearchDef topic)
    {
        ArgumentNullException.ThrowIfNull(topic);
        foreach (ResearchDef required in topic.RequiresRefs)
        {
            if (!IsPermanent(required))
                return required;
        }

        return null;
    }

    /// <summary>Whether the topic's memory bank can be bought now; the reason when not.</summary>
    public bool CanMakePermanent(ResearchDef topic, [NotNullWhen(false)] out string? reason)
    {
        ArgumentNullException.ThrowIfNull(topic);
        if (topic.ResearchedAtStart)
            reason = topic.Name + " is known from the start anyway.";
        else if (IsPermanent(topic))
            reason = topic.Name + " is permanent already.";
        else if (!Owns(topic))
            reason = "buy the " + topic.Name + " blueprint first.";
        else if (PermanentNeeded(topic) is { } needed)
            reason = topic.Name + " needs " + needed.Name + " made permanent first.";
        else if (Money < KeepPrice(topic))
            reason = string.Format(CultureInfo.InvariantCulture, "{0}'s memory bank costs ${1}.", topic.Name, KeepPrice(topic));
        else
            reason = null;
        return reason == null;
    }

    /// <summary>Buys the topic's memory bank, so every mission starts with it researched; nothing changes when it can't.</summary>
    public bool MakePermanent(ResearchDef topic, [NotNullWhen(false)] out string? reason)
    {
        if (!CanMakePermanent(topic, out reason))
            return false;
        Money -= KeepPrice(topic);
        Permanent ??= new List<string?>();
        Permanent.Add(topic.Id);
        return true;
    }

    /// <summary>Buys the next level of a headquarters upgrade; nothing changes when it is at its top or too dear.</summary>
    public bool TryBuyHq(HqUpgrade upgrade, [NotNullWhen(false)] out string? reason)
    {
        ArgumentNullException.ThrowIfNull(upgrade);
        int level = HqLevel(upgrade.Id);
        if (level >= upgrade.MaxLevel)
        {
            reason = upgrade.Name + " is at its top level already.";
            return false;
        }

        long price = upgrade.Prices[level];
        if (Money < price)
        {
            reason = string.Format(CultureInfo.InvariantCulture, "{0} level {1} costs ${2}.", upgrade.Name, level + 1, price);
            return false;
        }

        Money -= price;
        Hq ??= new Dictionary<string, int>(StringComparer.Ordinal);
        Hq[upgrade.Id] = level + 1;
        reason = null;
        return true;
    }
}
