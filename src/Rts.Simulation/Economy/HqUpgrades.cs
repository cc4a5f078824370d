using System.Globalization;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Save;

namespace Rts.Simulation.Economy;

/// <summary>
/// The campaign's permanent headquarters upgrades: their table, the effect text of a level, and how a set of bought
/// (or, for a rival, granted) levels turns into a player's starting state.
/// </summary>
public static class HqUpgrades
{
    /// <summary>Mineral added at the start per level of "starting_mineral".</summary>
    public const int MineralPerLevel = 250;

    /// <summary>Extra storage capacity per level of "storage", in percent.</summary>
    public const int StoragePercentPerLevel = 25;

    /// <summary>Extra energy of the command post's own generator per level of "generator".</summary>
    public const int EnergyPerLevel = 25;

    /// <summary>Extra sight range per level of "sight", in percent.</summary>
    public const int SightPercentPerLevel = 15;

    /// <summary>Extra command post health and armour per level of "fortification", in percent.</summary>
    public const int FortificationPercentPerLevel = 25;

    /// <summary>Only the command post's upgrades with this prefix are command levels.</summary>
    public const string CommandUpgradePrefix = "command_";

    /// <summary>The nine upgrades in the order the headquarters screen lists them; each has three levels.</summary>
    public static IReadOnlyList<HqUpgrade> All { get; } = Array.AsReadOnly(
    [
        new HqUpgrade("command_level", "Command Center Level",
            "Every new mission starts with the command post a level higher (Command Network), and every planet opens one more difficulty a level without winning the ones below.",
            [1500, 3000, 5000]),
        new HqUpgrade("miners", "Miners", "Every new mission starts with one more miner a level.", [1000, 2500, 4000]),
        new HqUpgrade("builders", "Builders", "Every new mission starts with one more builder a level.",
            [1000, 2500, 4000]),
        new HqUpgrade("starting_mineral", "Starting Mineral",
            Format("Every new mission starts with {0} more mineral a level.", MineralPerLevel), [1500, 3000, 5000]),
        new HqUpgrade("storage", "Storage",
            Format("Command posts and depots hold {0}% more mineral and gold a level.", StoragePercentPerLevel),
            [2000, 4000, 6000]),
        new HqUpgrade("generator", "Generator",
            Format("The command post's own generator gives {0} more energy a level.", EnergyPerLevel),
            [1500, 3000, 5000]),
        new HqUpgrade("sight", "Sight", Format("Every unit and building sees {0}% farther a level.", SightPercentPerLevel),
            [2000, 4000, 6000]),
        new HqUpgrade("fortification", "Fortification",
            Format("The command post has {0}% more health and armor a level.", FortificationPercentPerLevel),
            [1500, 3000, 5000]),
        new HqUpgrade("auto_roads", "Auto Roads",
            Format("Roads are laid round every building as it's finished, for {0}% more mineral a building ",
                Construction.AutoRoadSurchargePercent) +
            "(not walls). Level 1 lays Worn Asphalt, 2 Asphalt Road, 3 Tar Road: the best of those researched.",
            [1500, 3000, 5000]),
    ]);

    /// <summary>The upgrade with this id, or null.</summary>
    public static HqUpgrade? Get(string? id)
    {
        foreach (HqUpgrade upgrade in All)
        {
            if (string.Equals(upgrade.Id, id, StringComparison.Ordinal))
                return upgrade;
        }

        return null;
    }

    /// <summary>
    /// Gives one player the effects of its headquarters levels at mission start: mineral, storage, energy, sight,
    /// fortification and auto-roads on its state, the stronger command post, extra builders and miners, the command
    /// post's first command upgrades, and the ring of road round each finished building. Levels outside an
    /// upgrade's range are clamped. Runs once per player, after the bases are placed.
    /// </summary>
    public static void Apply(GameSimulation sim, int player, Func<string, int> level)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(level);
        if (player < 0 || player >= sim.PlayerCount)
            throw new ArgumentOutOfRangeException(nameof(player), player, "No such player.");

        int mineral = LevelOf(level, "starting_mineral");
        int storage = LevelOf(level, "storage");
        int generator = LevelOf(level, "generator");
        int sight = LevelOf(level, "sight");
        int fortification = LevelOf(level, "fortification");
        int autoRoads = LevelOf(level, "auto_roads");
        int builders = LevelOf(level, "builders");
        int miners = LevelOf(level, "miners");
        int command = LevelOf(level, "command_level");

        // Assignments, so the starting state does not depend on what was set before; only the mineral adds up.
        PlayerState state = sim.Players[player];
        state.MineralMilli += mineral * (long)MineralPerLevel * EconomyRules.ResourceScale;
        state.StoragePercent = 100 + StoragePercentPerLevel * storage;
        state.HqEnergyBonus = EnergyPerLevel * generator;
        state.SightPercent = 100 + SightPercentPerLevel * sight;
        state.HqFortificationPercent = FortificationPercentPerLevel * fortification;
        state.AutoRoadLevel = autoRoads;

        Construction.RaiseMaxHealth(sim, player);
        MatchSetup.SpawnExtraUnits(sim, player, "tpl_builder", builders);
        MatchSetup.SpawnExtraUnits(sim, player, "tpl_miner", miners);
        RaiseCommandPost(sim, player, command);
        sim.CompleteSetup();

        if (state.AutoRoadLevel <= 0)
            return;
        // Laying roads changes no entity, but walk a copy so the rule never depends on the list staying put.
        var structures = new List<Structure>();
        foreach (Entity e in sim.Entities.All)
        {
            if (e is Structure { IsDestroyed: false, IsComplete: true } s && s.Owner == player)
                structures.Add(s);
        }

        foreach (Structure s in structures)
            AutoRoads.LayAround(sim, s);
    }

    /// <summary>The text shown next to a level of an upgrade on the headquarters screen.</summary>
    public static string Effect(HqUpgrade upgrade, int level)
    {
        ArgumentNullException.ThrowIfNull(upgrade);
        if (level <= 0)
            return "none";
        return upgrade.Id switch
        {
            "sight" => Format("+{0}% sight", SightPercentPerLevel * level),
            "miners" => Format("+{0} miner{1}", level, Plural(level)),
            "storage" => Format("+{0}% storage", StoragePercentPerLevel * level),
            "builders" => Format("+{0} builder{1}", level, Plural(level)),
            "generator" => Format("+{0} energy", EnergyPerLevel * level),
            "auto_roads" => Format("{0} round buildings, +{1}% building cost", AutoRoadsName(level),
                Construction.AutoRoadSurchargePercent),
            "command_level" => Format("command post level {0}, up to {1} open", level,
                Difficulty.For(Math.Min(level, Difficulty.All.Count - 1)).Name),
            "fortification" => Format("+{0}% command post health and armor", FortificationPercentPerLevel * level),
            "starting_mineral" => Format("+{0} starting mineral", MineralPerLevel * level),
            _ => Format("level {0}", level),
        };
    }

    private static string AutoRoadsName(int level) => level switch
    {
        >= 3 => "Tar Road",
        2 => "Asphalt Road",
        _ => "Worn Asphalt",
    };

    // Gives the player's first live command post its first command upgrades from its definition's list; other
    // upgrades on the list (such as the trade link) are neither counted nor added.
    private static void RaiseCommandPost(GameSimulation sim, int player, int levels)
    {
        if (levels <= 0)
            return;
        Structure? post = MatchSetup.FirstCommandPost(sim, player);
        if (post == null)
            return;
        int counted = 0;
        foreach (StructureUpgradeDef upgrade in post.Def.Upgrades)
        {
            if (counted >= levels)
                break;
            if (upgrade.Id == null || !upgrade.Id.StartsWith(CommandUpgradePrefix, StringComparison.Ordinal))
                continue;
            counted++;
            if (!post.Upgrades.Installed.Contains(upgrade))
                post.Upgrades.Installed.Add(upgrade);
        }
    }

    private static int LevelOf(Func<string, int> level, string id) =>
        Math.Clamp(level(id), 0, Get(id)!.MaxLevel);

    private static string Plural(int count) => count == 1 ? string.Empty : "s";

    private static string Format(string format, params object[] args) =>
        string.Format(CultureInfo.InvariantCulture, format, args);
}
