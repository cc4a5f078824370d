/*
 * Builds a fresh, fully populated player profile on each call, so a test can change its copy
 * without touching another's. The top-level values come from one initializer; the statistics and
 * the planet record are then filled in through the objects the profile itself supplies.
 */
using Rts.Simulation.Save;

namespace Rts.Simulation.Tests.TestSupport;

/// <summary>Profiles for the campaign tests: one with something in every part of its file.</summary>
internal static class ProfileTestData
{
    /// <summary>A profile with money, blueprints, a planet with two map records and saved designs, and statistics.</summary>
    public static PlayerProfile Full()
    {
        var profile = new PlayerProfile
        {
            Name = "Ada",
            Money = 12345,
            Research = ["res_medium_hulls", "res_tracks"],
            Visits = 3,
            Sector = "Orion Reach",
            SectorBonuses = ["orion reach"],
            Hq = new() { ["sight"] = 2, ["command_level"] = 1 },
            Permanent = ["res_medium_hulls"],
            Vault = new() { ["item_scope"] = 2, ["item_command_flag"] = 1 },
            StarterItemsGiven = true,
        };
        // The statistics object and its per-difficulty arrays are not assigned above, so they must
        // already exist on a new profile and reach at least index 2.
        profile.Stats!.MissionsWon = 4;
        profile.Stats.PlaySeconds = 9000;
        profile.Stats.WinsByDifficulty![2] = 3;
        profile.Stats.FastestWinSeconds![2] = 1234;

        // LastVisit below equals the profile's Visits of 3, and the sector matches the profile's
        // own.
        PlanetRecord planet = profile.Planet("Kessel Prime", true)!;
        planet.Name = "Kessel Prime";
        planet.Sector = "Orion Reach";
        planet.LastVisit = 3;
        planet.LevelsWon = 1;
        planet.Maps!.Add(new MapRecord
        {
            Difficulty = DifficultyLevel.Regular,
            GoldGenerated = 2000,
            GoldPercent = 110,
            Gold = [new GoldDeposit { X = 4, Y = 5, Left = 700 }, new GoldDeposit { X = 30, Y = 2, Left = 1000 }],
            ObjectivesDone = ["GatherGold:-1"],
            RivalsDefeated = [1],
        });
        // Only the difficulty is set, so a bare record sits beside the full one.
        planet.Maps.Add(new MapRecord { Difficulty = DifficultyLevel.Noob });
        planet.Designs =
        [
            new DesignSave
            {
                Id = 7, Family = 7, Version = 1, BaseName = "Scout",
                Design = new TemplateSave { Id = "d7", Hull = "hull_light", Drivetrain = "drive_wheels", Weapons = ["wpn_mg_762"] },
            },
        ];
        // One past the highest design id in use, 7, so a new design can't collide.
        planet.DesignNextId = 8;
        return profile;
    }
}
