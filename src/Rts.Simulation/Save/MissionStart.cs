using System.Globalization;
using Rts.Simulation.AI;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using Rts.Simulation.Wildlife;
using Rts.Simulation.World;
using SimCore;
using SimCore.Grid;

namespace Rts.Simulation.Save;

/// <summary>
/// Starts a new mission: generates the planet's map, lets the sides fall where a draw puts them, and sets up the
/// hazards, bases, wildlife, points of interest, items, objectives, the player's profile, the rivals and a
/// challenge's modifiers, in that order. The game, the tests and the benchmarks all start missions here.
/// </summary>
public static class MissionStart
{
    /// <summary>Starting mineral of every player of a new mission.</summary>
    public const int StartingMineral = 500;

    /// <summary>The map settings of a planet: size and resources by difficulty, its biome, its sector's gold and its traits.</summary>
    public static MapGenSettings MapSettings(string? planetName, DifficultyLevel level, Biome biome, PlanetTrait trait,
        int sectorLevel, int usualPlayers)
    {
        var settings = new MapGenSettings
        {
            PlayerCount = PlanetTraits.PlayerCount(trait, usualPlayers),
            Seed = PlanetNames.MapSeed(planetName, (int)level),
        };
        Difficulty.For((int)level).ApplyTo(settings);
        Biomes.ApplyTo(settings, biome);
        settings.GoldAmountPercent = Sectors.GoldPercent(sectorLevel);
        PlanetTraits.ApplyTo(settings, trait);
        return settings;
    }

    /// <summary>
    /// Generates the planet's map and sets up a new mission on it. Which side of the map each player starts on is
    /// drawn from <paramref name="sides"/>: the same draw gives the same mission. Failures of generation or set-up
    /// are not caught; the half-made mission is then to be discarded.
    /// </summary>
    public static StartedMission Begin(GameData data, NewMission launch, DeterministicRandom sides)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(launch);
        ArgumentNullException.ThrowIfNull(sides);
        var notes = new List<MissionNote>();
        string? planetName = launch.PlanetName;
        DifficultyLevel level = launch.Difficulty;
        Difficulty d = Difficulty.For((int)level);
        string? sector = launch.SectorName;
        int sectorLevel = launch.SectorLevel;
        PlanetTrait trait = PlanetTraits.Of(sector, planetName);
        Biome biome = Biomes.Of(sector, planetName);
        MapGenSettings settings = MapSettings(planetName, level, biome, trait, sectorLevel, launch.PlayerCount);
        ulong mapSeed = settings.Seed;
        int count = settings.PlayerCount;

        GeneratedMap map = MapGenerator.Generate(data, settings);
        PlayerProfile? profile = launch.Profile;
        MapRecord? mapRecord = profile?.PrepareMap(planetName, (int)level, map, sector, settings.GoldAmountPercent);

        if (sides.NextInt(2) == 1)
            map.MirrorX();
        ulong a = (ulong)sides.NextInt(int.MaxValue);
        ulong b = (ulong)sides.NextInt(int.MaxValue);
        map.ShuffleStarts(a * (1UL << 31) + b);

        if (mapRecord != null && mapRecord.GoldRemoved > 0)
        {
            notes.Add(Note("[Map] {0} ({1}) played before: {2} of its {3} gold left.",
                planetName, d.Name, mapRecord.GoldLeft, mapRecord.GoldGenerated));
        }

        notes.Add(new MissionNote("[Map] " + planetName + ": " + Biomes.Name(biome) + " world, " + PlanetTraits.Name(trait) + "."));
        if (!map.StartsConnected)
        {
            notes.Add(new MissionNote(string.Format(CultureInfo.InvariantCulture,
                "[Map] Start positions are not connected by land after {0} attempts.", map.Attempts), true));
        }

        notes.Add(Note("[Map] {0} ({1}): {2}x{3}, seed {4} (attempt {5}), {6} scenery.",
            planetName, d.Name, settings.Width, settings.Height, map.SeedUsed, map.Attempts, map.Scenery.Count));

        GameSimulation sim = GameSimulation.Create(data, map, count, settings.Seed, StartingMineral, 0);
        List<PlanetHazard> hazards = PlanetHazards.Of(sector, planetName, sectorLevel);
        notes.Add(new MissionNote("[Map] " + planetName + " hazards: " + string.Join(", ", hazards.Select(PlanetHazards.Name)) + "."));
        sim.Hazards.Configure(sim, hazards, mapSeed, map.StartPositions);
        if (!launch.PlaceForces)
            return new StartedMission(sim, map, settings, mapSeed, mapRecord, 0, notes);

        MatchSetup.PlaceStartingBases(sim, map, mapRecord?.RivalsDefeated);
        sim.Match.PlayOnAfterVictory = true;

        sim.SlimeWaves.StrengthPercent = Sectors.SlimeStrengthPercent(sectorLevel);
        notes.Add(new MissionNote(string.Format(CultureInfo.InvariantCulture, "[Mission] Sector {0} {1}: opponents {2} tech unlocks, ",
                     sector, Sectors.Letter(sectorLevel), Sectors.OpponentUnlocks(sectorLevel)) +
                 string.Format(CultureInfo.InvariantCulture, "slimes {0}%, rewards {1}%.",
                     Sectors.SlimeStrengthPercent(sectorLevel), Sectors.RewardPercent(sectorLevel))));
        d.ApplyTo(sim.SlimeWaves);
        PlanetTraits.ApplyTo(sim.SlimeWaves, trait);
        sim.SlimeShields.Level = (int)level;

        IReadOnlyList<TileCoord> starts = map.StartPositions;
        List<Unit> creatures = WildlifeSetup.Place(sim, starts);
        sim.SlimeWaves.Enabled = true;

        List<PoiKind> points = PointsOfInterestSystem.Roll(mapSeed, level);
        sim.PointsOfInterest.Place(sim, points, mapSeed, starts);
        notes.Add(new MissionNote("[Map] Points of interest: "
            + (points.Count > 0 ? string.Join(", ", points.Select(PointsOfInterestSystem.Name)) : "none") + "."));

        if (sim.Items.PlacePoolItem(sim, d.ItemRarePercent))
            notes.Add(Note("[Map] A slime pool holds {0} (pool #{1}).", sim.Items.PoolItem?.Name, sim.Items.PoolId));

        int local = launch.LocalPlayer;
        sim.Objectives.Choose(sim, local, (int)level, map.SeedUsed, Sectors.RewardPercent(sectorLevel));
        MissionObjectives.MarkDoneBefore(sim.Objectives.All, mapRecord?.ObjectivesDone?.Where(k => k != null).Select(k => k!).ToList());
        sim.Objectives.PlaceRelics(sim);
        foreach (MissionObjective objective in sim.Objectives.All)
            notes.Add(Note("[Mission] Objective: {0} {1} (bonus ${2}).", objective.Kind, objective.Target, objective.Bonus));
        notes.Add(Note("[Sim] {0} wild creatures placed.", creatures.Count));

        bool challenge = launch.IsChallenge;
        ChallengeModifier modifiers = launch.ChallengeModifiers;
        if (profile != null)
        {
            bool hqUpgrades = !(challenge && (modifiers & ChallengeModifier.NoHqUpgrades) != 0);
            profile.ApplyTo(sim, local, hqUpgrades);
            profile.ApplyPlanetProgress(planetName, sim, local);
        }

        long moneyAtStart = sim.Players[local].Money;
        if (launch.OthersAreRivals)
            AddRivals(sim, launch, mapSeed, challenge && (modifiers & ChallengeModifier.StrongRivals) != 0, notes);

        if (challenge)
        {
            Challenges.ApplyAtStart(sim, modifiers);
            var names = Challenges.All.Where(m => (modifiers & m) != 0).Select(Challenges.Name).ToList();
            notes.Add(new MissionNote("[Mission] Challenge: " + (names.Count > 0 ? string.Join(", ", names) : "no modifiers") + "."));
        }

        return new StartedMission(sim, map, settings, mapSeed, mapRecord, moneyAtStart, notes);
    }

    // Every other player still in the game gets a rival.
    private static void AddRivals(GameSimulation sim, NewMission launch, ulong mapSeed, bool strongRivals,
        List<MissionNote> notes)
    {
        for (int player = 0; player < sim.PlayerCount; player++)
        {
            if (player == launch.LocalPlayer || !sim.Players[player].IsInGame)
                continue;
            OpponentAi ai = AddRival(sim, launch, player, mapSeed, strongRivals);
            notes.Add(Note("[Mission] Rival {0} holds {1}.", player,
                string.Join(", ", sim.Items.Stock.Where(s => s.Player == player).Select(s => s.Item.Name))));
            notes.Add(Note("[Mission] Rival {0}: {1} ({2}).", player, AiPersonalities.Name(ai.Personality),
                AiPersonalities.Description(ai.Personality)));
        }
    }

    /// <summary>
    /// Makes a player a rival as the mission start does: of the difficulty's strength, with a personality drawn from
    /// the planet, the sector's unlocks and items; a veteran rival adapts, flanks, retreats, patrols and harasses.
    /// A match of rivals only hands the local player's seat to one too.
    /// </summary>
    internal static OpponentAi AddRival(GameSimulation sim, NewMission launch, int player, ulong mapSeed, bool strongRivals)
    {
        DifficultyLevel level = launch.Difficulty;
        Difficulty d = Difficulty.For((int)level);
        int unlocks = Sectors.OpponentUnlocks(launch.SectorLevel);
        if (strongRivals)
            unlocks = unlocks * 200 / 100;
        bool veteran = level == DifficultyLevel.Veteran;
        sim.AddAi(player, (int)d.Ai);
        OpponentAi ai = sim.Ai.Players.Last(a => a.Player == player);
        ai.SetPersonality(AiPersonalities.For(mapSeed, level, player));
        ai.Adapts = veteran;
        ai.Flanks = veteran;
        ai.RetreatsDamaged = veteran;
        ai.Patrols = veteran;
        ai.Harasses = veteran;
        ai.HoldFirstAttackUntil(sim.CurrentTick + d.AiFirstAttackSeconds * 10);
        OpponentAi.GrantUnlocks(sim, player, unlocks, ai.Personality);
        sim.Items.GiveRival(sim, player,
            ItemSystem.RivalItemCount((int)level, Sectors.OpponentUnlocks(launch.SectorLevel)), d.ItemRarePercent);
        return ai;
    }

    private static MissionNote Note(string format, params object?[] args) =>
        new(string.Format(CultureInfo.InvariantCulture, format, args));
}
