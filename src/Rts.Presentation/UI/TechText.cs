/*
 * Builds the rich-text strings that describe a research topic, holding no state of its own.
 * Describe and Effects both go through a topic's unlocks first and its upgrades second, and share
 * Upgrade for the wording. Only Describe calls Unlock for the figures of each unlocked definition,
 * and Unlock in turn takes an ammunition's extras from AmmoNotes. Each public method turns a null
 * format into the current culture, and callers here hand the resolved one down, so one text never
 * mixes number formats.
 */
using System.Globalization;
using System.Text;
using Rts.Simulation.Data;
using Rts.Simulation.Save;
using SimCore.Data;

namespace Rts.Presentation.UI;

/// <summary>What the player reads about a research topic: the one-line summary, the full description and its phrases.</summary>
/// <remarks>Numbers use the given number format, by default the device's current one.</remarks>
public static class TechText
{
    /// <summary>
    /// Starts with the line break, so each phrase appended after it gets its own line and the text
    /// ends without an empty one.
    /// </summary>
    private const string Bullet = "\n<color=#8fe38f>•</color> ";

    /// <summary>The full description (tooltip of the tech shop and the memory banks); with a profile, prerequisites it lacks are red.</summary>
    public static string Describe(ResearchDef topic, PlayerProfile? profile, IFormatProvider? format = null)
    {
        ArgumentNullException.ThrowIfNull(topic);
        IFormatProvider f = format ?? CultureInfo.CurrentCulture;
        var text = new StringBuilder("<b>").Append(topic.Name).Append("</b>");
        if (!string.IsNullOrEmpty(topic.Description))
            text.Append("\n<color=#9fb3c8>").Append(topic.Description).Append("</color>");
        foreach (Definition unlocked in topic.UnlockRefs)
            text.Append(Bullet).Append(Unlock(unlocked, f));
        foreach (UpgradeDef upgrade in topic.Upgrades ?? [])
        {
            // A null list counts as empty and null entries are skipped here, because Upgrade
            // throws on null.
            if (upgrade != null)
                text.Append(Bullet).Append(Upgrade(upgrade, f)).Append(" <color=#9fb3c8>(for good, once researched)</color>");
        }

        if (topic.RequiresRefs.Count > 0)
        {
            text.Append("\n<color=#9fb3c8>Needs first:</color> ");
            // Without a profile there is no ownership to check, so the names stay uncoloured. With
            // one, each prerequisite is judged separately: owning the first of two colours just
            // the second.
            text.AppendJoin(", ", topic.RequiresRefs.Select(needed =>
                profile == null || profile.Owns(needed) ? needed.Name : "<color=#ff8a70>" + needed.Name + "</color>"));
        }

        // This cost is the mineral paid in a match, not the blueprint's price in money, which the
        // shop row takes from PlayerProfile.Price.
        text.Append(string.Format(f,
            "\n<color=#9fb3c8>The blueprint lets your labs research it: {0} mineral and some lab time in each match.</color>", topic.Cost));
        return text.ToString();
    }

    /// <summary>The one-line summary: what it unlocks, then each upgrade, joined by a middle dot; empty when it gives nothing.</summary>
    public static string Effects(ResearchDef topic, IFormatProvider? format = null)
    {
        ArgumentNullException.ThrowIfNull(topic);
        IFormatProvider f = format ?? CultureInfo.CurrentCulture;
        var phrases = new List<string>();
        // Unlocks share one phrase and give names without figures, so the dot parts them from the
        // upgrades: "Unlocks A, B · +10% unit armor".
        if (topic.UnlockRefs.Count > 0)
            phrases.Add("Unlocks " + string.Join(", ", topic.UnlockRefs.Select(d => d.Name)));
        foreach (UpgradeDef upgrade in topic.Upgrades ?? [])
        {
            if (upgrade != null)
                phrases.Add(Upgrade(upgrade, f));
        }

        return string.Join(" · ", phrases);
    }

    /// <summary>The phrase of one upgrade; a negative percent is written as the loss it is.</summary>
    public static string Upgrade(UpgradeDef upgrade, IFormatProvider? format = null)
    {
        ArgumentNullException.ThrowIfNull(upgrade);
        IFormatProvider f = format ?? CultureInfo.CurrentCulture;
        int percent = upgrade.Percent;
        // The sign is written by hand and the magnitude formatted apart, so -15 gives "-15" and 0
        // gives "+0". The cast to long matters because Math.Abs on int.MinValue would throw.
        string p = (percent < 0 ? "-" : "+") + Math.Abs((long)percent).ToString(f);
        // The sign is already in p. PlantSlots leaves out the percent mark because its value is a
        // count of pumps, a null DamageType drops the type word, and a kind without its own phrase
        // falls back to its enum name.
        return upgrade.Kind switch
        {
            UpgradeKind.WeaponDamage => p + "% " + (upgrade.DamageType is { } type ? Lower(type) + " " : "") + "weapon damage",
            UpgradeKind.UnitArmor => p + "% unit armor",
            UpgradeKind.StructureArmor => p + "% structure armor",
            UpgradeKind.EnergyOutput => p + "% energy from pumps and solar",
            UpgradeKind.ProductionSpeed => p + "% production speed",
            UpgradeKind.ResearchSpeed => p + "% research speed",
            UpgradeKind.ConstructionSpeed => p + "% construction speed",
            UpgradeKind.MiningSpeed => p + "% mining speed",
            UpgradeKind.MinerCapacity => p + "% miner load",
            UpgradeKind.MineYield => p + "% mine output",
            UpgradeKind.PlantSlots => p + " pumps per power plant",
            UpgradeKind.DefenseHealth => p + "% wall and tower hitpoints",
            // Thermal armour takes fire damage away, so a positive percent reads as a cut.
            UpgradeKind.ThermalArmor => (percent < 0 ? "+" : "-") + Math.Abs((long)percent).ToString(f) + "% fire damage to vehicles",
            _ => p + "% " + upgrade.Kind,
        };
    }

    /// <summary>The phrase of one unlocked definition, by its kind.</summary>
    public static string Unlock(Definition definition, IFormatProvider? format = null)
    {
        ArgumentNullException.ThrowIfNull(definition);
        IFormatProvider f = format ?? CultureInfo.CurrentCulture;
        string name = definition.Name;
        // Chosen by runtime type; a definition of a type not listed still gets a line with its
        // bold name.
        switch (definition)
        {
            case WeaponDef w:
                // From two shots up the count goes before the damage: volley 3 with damage 20
                // reads "3×20 damage", volley 1 just "20 damage".
                string volley = w.Volley >= 2 ? string.Format(f, "{0}×", w.Volley) : "";
                // Ends in the dash so that it joins the maximum: 2 and 8 read "range 2–8 tiles",
                // while a minimum of 0 leaves "range 8 tiles".
                string minimum = w.MinRangeTiles > 0 ? string.Format(f, "{0:0.#}–", w.MinRangeTiles) : "";
                string blast = w.SplashRadiusTiles > 0 ? string.Format(f, ", blast {0:0.##} tiles", w.SplashRadiusTiles) : "";
                return string.Format(f, "<b>{0}</b> (weapon): {1}{2} damage, range {3}{4:0.#} tiles, every {5:0.##} s{6}",
                    name, volley, w.Damage, minimum, w.RangeTiles, w.ReloadSeconds, blast);
            case AmmoDef a:
                // No separator is added before the notes, since AmmoNotes brings its own colon or
                // returns an empty string.
                return "<b>" + name + "</b> (ammunition for " + string.Join(", ", (a.Families ?? []).Select(Lower)) + ")" + AmmoNotes(a, f);
            case StructureDef s:
                return string.Format(f, "<b>{0}</b> (building): {1} hitpoints, {2} mineral", name, s.Health, s.Cost);
            case HullDef h:
                return string.Format(f, "<b>{0}</b> (hull, {1}): {2} hitpoints, armor {3}", name, Lower(h.Size), h.Health, h.Armor);
            case PlatingDef p:
                // 100 is the neutral speed and is left out; 90 reads "90% speed", the resulting
                // speed and not the change.
                string speed = p.SpeedPercent != 100 ? string.Format(f, ", {0}% speed", p.SpeedPercent) : "";
                return string.Format(f, "<b>{0}</b> (armor plating): +{1} armor{2}", name, p.Armor, speed);
            case DrivetrainDef d:
                return string.Format(f, "<b>{0}</b> (drive): up to {1:0.#} tiles/s", name, d.MaxSpeedTiles);
            case ToolDef:
                return "<b>" + name + "</b> (tool for designs)";
            case RoadDef r:
                return string.Format(f, "<b>{0}</b> (road): {1}% speed on it, {2} mineral a tile", name, r.SpeedPercent, r.Cost);
            default:
                return "<b>" + name + "</b>";
        }
    }

    /// <summary>The notes after an ammunition's phrase (": " and the notes), or empty when it changes nothing.</summary>
    public static string AmmoNotes(AmmoDef ammo, IFormatProvider? format = null)
    {
        ArgumentNullException.ThrowIfNull(ammo);
        IFormatProvider f = format ?? CultureInfo.CurrentCulture;
        var notes = new List<string>();
        // Damage and range are percentages of the normal value, neutral at 100, whereas the
        // accuracy bonus below is an addition, neutral at 0.
        if (ammo.DamagePercent != 100)
            notes.Add(string.Format(f, "{0}% damage", ammo.DamagePercent));
        if (ammo.RangePercent != 100)
            notes.Add(string.Format(f, "{0}% range", ammo.RangePercent));
        // Number formatting writes a minus but no plus, so the plus is added here: 5 gives "+5%",
        // -5 gives "-5%".
        if (ammo.AccuracyBonus != 0)
            notes.Add(string.Format(f, "{0}{1}% hit chance", ammo.AccuracyBonus > 0 ? "+" : "", ammo.AccuracyBonus));
        if (ammo.ArmorPiercePercent > 0)
            notes.Add(string.Format(f, "pierces {0}% of armor", ammo.ArmorPiercePercent));
        if (ammo.IgniteChancePercent > 0)
            notes.Add(string.Format(f, "{0}% chance to set slimes alight", ammo.IgniteChancePercent));
        if (ammo.Guided)
            notes.Add("rockets follow a moving target");
        return notes.Count == 0 ? "" : ": " + string.Join(", ", notes);
    }

    private static string Lower<T>(T value)
        where T : struct, Enum => value.ToString().ToLowerInvariant();
}
