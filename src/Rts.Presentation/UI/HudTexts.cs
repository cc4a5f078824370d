using System.Globalization;
using System.Text;
using Rts.Simulation.Save;
using Rts.Simulation.Wildlife;

namespace Rts.Presentation.UI;

/// <summary>The texts of the HUD's top bar, its warnings and its hover tip.</summary>
public static class HudTexts
{
    private static string F(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    /// <summary>The resources line: mineral and gold with capacity and income, energy demand and supply, money.</summary>
    public static string Resources(int mineral, int mineralCapacity, int mineralIncome, int gold, int goldCapacity, int goldIncome,
        int energyDemand, int energySupply, long money) =>
        F("<b>Mineral {0}</b><color={1}>/{2}</color> <color=#9fb3c8>+{3}</color>   ", mineral,
            mineral < mineralCapacity ? "#9fb3c8" : "#ff8a70", mineralCapacity, mineralIncome)
        + F("<color=#ffd966><b>Gold {0}</b></color><color={1}>/{2}</color> <color=#9fb3c8>+{3}</color>   ", gold,
            gold < goldCapacity ? "#9fb3c8" : "#ff8a70", goldCapacity, goldIncome)
        + F("<color={0}>Energy {1}/{2}</color>   ", energySupply < energyDemand ? "#ff8a70" : "#9fb3c8", energyDemand, energySupply)
        + F("<color=#8fe38f><b>${0}</b></color>", money);

    /// <summary>The population readout.</summary>
    public static string Population(int used, int cap) => F("Units {0}/{1}", used, cap);

    /// <summary>The mission clock as minutes and seconds; the minutes run on past the hour.</summary>
    public static string Clock(int tick)
    {
        int minutes = tick / 600;
        return F("{0:00}:{1:00}", minutes, tick / 10 - minutes * 60);
    }

    /// <summary>The threat readout of a level 1 to 5.</summary>
    public static string Threat(int level) => "Threat " + ThreatWord(level);

    /// <summary>The toast when the threat rises to a level.</summary>
    public static string ThreatRises(int level) => "The slimes are " + ThreatWord(level) + ": bigger slimes and waves, sooner";

    private static string ThreatWord(int level) =>
        "<color=" + GameHud.ThreatColors[Math.Clamp(level, 1, GameHud.ThreatColors.Length) - 1] + "><b>"
        + SlimeWaveSystem.ThreatName(level) + "</b></color>";

    /// <summary>The challenge toast: the reward, then every modifier the flags hold, in the list's order.</summary>
    public static string Challenge(ChallengeModifier flags)
    {
        var text = new StringBuilder(F("<color=#ffd966><b>Challenge</b></color> ({0} special items to win): ", Challenges.RewardItems(flags)));
        if (flags == 0)
            return text.Append("no modifiers").ToString();
        bool first = true;
        foreach (ChallengeModifier m in Challenges.All)
        {
            if ((flags & m) == 0)
                continue;
            if (!first)
                text.Append("; ");
            first = false;
            text.Append("<b>").Append(Challenges.Name(m)).Append("</b> ").Append(Challenges.Description(m));
        }

        return text.ToString();
    }

    /// <summary>The warning of buildings short of power.</summary>
    public static string Unpowered(int buildings, int demand, int supply) =>
        F("<color=#ff8a70>Not enough energy:</color> {0} building{1} without full power ", buildings, buildings == 1 ? "" : "s")
        + F("({0} needed, {1} made). Build a power plant or solar panels", demand, supply);

    /// <summary>The warning of oil pumps standing idle; the advice depends on whether power plants are there to burn the oil.</summary>
    public static string IdlePumps(int pumps, bool hasPumpSlots) =>
        F(hasPumpSlots
            ? "<color=#ffd966>{0} oil pump{1} producing:</color> your power plants are full; build another"
            : "<color=#ffd966>{0} oil pump{1} producing:</color> build a power plant to burn their oil",
            pumps, pumps == 1 ? " isn't" : "s aren't");

    /// <summary>The hover tip of a creature; a size of 0 has no size word.</summary>
    public static string Creature(int size, string? name, string? description, int health, int maxHealth) =>
        F("<b>{0}{1}</b>{2}\n<size=18><color=#9fb3c8>Health {3} / {4}</color></size>",
            size > 0 ? SlimeSizes.Name(size) + " " : "", name,
            string.IsNullOrEmpty(description) ? "" : "\n<size=18>" + description + "</size>", health, maxHealth);

    /// <summary>The hover tip of a slime pool.</summary>
    public static string Pool(string? name, string? description, int health, int maxHealth) =>
        F("<b>{0}</b>\n<size=18>{1}</size>\n<size=18><color=#9fb3c8>Health {2} / {3}</color></size>", name, description, health, maxHealth);

    /// <summary>The hover tip of a rock; a vein adds its quality line.</summary>
    public static string Rock(string? name, int amount, int startAmount, string resource, string? qualityLine) =>
        F("<b>{0}</b>\n{1} / {2} {3} left", name, amount, startAmount, resource)
        + (qualityLine == null ? "" : "\n" + qualityLine);
}
