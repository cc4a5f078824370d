using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Save;
using Rts.Simulation.Wildlife;
using SimCore;

namespace Rts.Simulation.Commands;

/// <summary>
/// A developer's shortcut through the rules: spawn things, add resources, reveal the map, finish work, call a wave,
/// end the match. Only the developer panel issues it; it marks its player as having used it, so the win of such a
/// match is not counted.
/// </summary>
public sealed class DebugCommand : SimCommand
{
    /// <summary>How far from the spot units and creatures are placed, in tiles.</summary>
    public const int PlaceRadiusTiles = 12;

    /// <summary>The test tanks: hull, drivetrain and weapons of each.</summary>
    public static readonly (string Hull, string Drivetrain, string[] Weapons)[] TestTankDesigns =
    [
        ("hull_bastion", "drive_tracks", ["wpn_cannon"]),
        ("hull_warden", "drive_tracks", ["wpn_rotary_762"]),
        ("hull_twin", "drive_tracks", ["wpn_mg_762", "wpn_rockets"]),
    ];

    /// <summary>What to do.</summary>
    public DebugAction Action;

    /// <summary>How much to add.</summary>
    public int Amount;

    /// <summary>Reveal on or off.</summary>
    public bool On;

    /// <summary>The creature to spawn.</summary>
    public string? CreatureId;

    /// <summary>Where to spawn.</summary>
    public WorldPos At;

    /// <summary>The design to spawn.</summary>
    public string? TemplateId;

    /// <summary>Who gets the spawned unit.</summary>
    public int Owner;

    /// <inheritdoc />
    protected override void Apply(GameSimulation sim)
    {
        PlayerState player = sim.Players[PlayerId];
        player.UsedDebug = true;
        switch (Action)
        {
            case DebugAction.SpawnCreature:
                SpawnCreature(sim);
                break;
            case DebugAction.AddMineral:
                player.RefundMineral(Math.Max(0, Amount));
                break;
            case DebugAction.AddGold:
                player.RefundGold(Math.Max(0, Amount));
                break;
            case DebugAction.AddMoney:
                player.Money += Math.Max(0, Amount);
                break;
            case DebugAction.RevealMap:
                player.SeesAll = On;
                break;
            case DebugAction.FinishWork:
                FinishWork(sim);
                break;
            case DebugAction.SlimeWaveNow:
                sim.SlimeWaves.CallNow(sim, PlayerId);
                break;
            case DebugAction.WinNow:
                VictorySystem.End(sim, PlayerId);
                break;
            case DebugAction.LoseNow:
                VictorySystem.End(sim, FirstOtherInGame(sim));
                break;
            case DebugAction.SpawnUnit:
                SpawnUnit(sim);
                break;
            case DebugAction.TestTanks:
                SpawnTestTanks(sim);
                break;
            case DebugAction.TestLineup:
                SpawnLineup(sim);
                break;
        }
    }

    /// <summary>The first player other than this one still in the game, or -1.</summary>
    public int FirstOtherInGame(GameSimulation sim)
    {
        ArgumentNullException.ThrowIfNull(sim);
        for (int p = 0; p < sim.PlayerCount; p++)
        {
            if (p != PlayerId && sim.Players[p].IsInGame)
                return p;
        }

        return -1;
    }

    private TileCoord Spot(GameSimulation sim)
    {
        TileCoord tile = TileCoord.FromWorld(At);
        return new TileCoord(Math.Clamp(tile.X, 0, sim.Map.Width - 1), Math.Clamp(tile.Y, 0, sim.Map.Height - 1));
    }

    private void SpawnCreature(GameSimulation sim)
    {
        if (CreatureId == null || !sim.Data.Creatures.TryGet(CreatureId, out CreatureDef? def))
        {
            sim.RejectCommand(this, "unknown creature " + RejectionText.Quoted(CreatureId) + ".");
            return;
        }

        TileCoord tile = Spot(sim);
        if (WildlifeSetup.SpawnOne(sim, def, tile, 0, tile.Center, false) == null)
            sim.RejectCommand(this, "no room for it there.");
    }

    private void SpawnUnit(GameSimulation sim)
    {
        if (Owner < 0 || Owner >= sim.PlayerCount)
        {
            sim.RejectCommand(this, "no such player.");
            return;
        }

        if (TemplateId == null || !sim.Data.Templates.TryGet(TemplateId, out UnitTemplateDef? template))
        {
            sim.RejectCommand(this, "unknown template " + RejectionText.Quoted(TemplateId) + ".");
            return;
        }

        if (!PlaceNear(sim, template, Owner, Spot(sim), out _))
            sim.RejectCommand(this, "no room for it there.");
    }

    private void SpawnTestTanks(GameSimulation sim)
    {
        TileCoord spot = Spot(sim);
        foreach ((string hull, string drive, string[] weapons) in TestTankDesigns)
        {
            if (!sim.TryGetDesign(hull, drive, weapons, null, out UnitTemplateDef? design, out string? error))
            {
                sim.RejectCommand(this, error ?? "the test tank does not fit together.");
                continue;
            }

            if (!PlaceNear(sim, design, PlayerId, spot, out _))
                sim.RejectCommand(this, "no room for it there.");
        }
    }

    // Every hull, drivetrain, weapon and tool on the first frame it goes with (hulls and drivetrains in data order),
    // then one of every creature: each on the next free tile out from the spot.
    private void SpawnLineup(GameSimulation sim)
    {
        GameData data = sim.Data;
        TileCoord spot = Spot(sim);
        foreach (HullDef hull in data.Hulls.All)
        {
            if (!hull.Wildlife)
                LineUpOnFirstFrame(sim, spot, hull.Id, null, null, null);
        }

        foreach (DrivetrainDef drive in data.Drivetrains.All)
        {
            if (!drive.Wildlife)
                LineUpOnFirstFrame(sim, spot, null, drive.Id, null, null);
        }

        foreach (WeaponDef weapon in data.Weapons.All)
        {
            if (!weapon.Wildlife)
                LineUpOnFirstFrame(sim, spot, null, null, [weapon.Id], null);
        }

        foreach (ToolDef tool in data.Tools.All)
        {
            if (!tool.Wildlife)
                LineUpOnFirstFrame(sim, spot, null, null, null, tool.Id);
        }

        foreach (CreatureDef creature in data.Creatures.All)
        {
            foreach (TileCoord tile in Around(spot))
            {
                if (sim.Map.InBounds(tile) && WildlifeSetup.SpawnOne(sim, creature, tile, 0, tile.Center, false) != null)
                    break;
            }
        }
    }

    // The first hull and drivetrain (the given ones, or any of the players' in data order) that make a design with
    // the weapons and tool; that design is placed.
    private void LineUpOnFirstFrame(GameSimulation sim, TileCoord spot, string? hullId, string? driveId, string[]? weapons,
        string? tool)
    {
        foreach (HullDef hull in sim.Data.Hulls.All)
        {
            if (hull.Wildlife || (hullId != null && hull.Id != hullId))
                continue;
            foreach (DrivetrainDef drive in sim.Data.Drivetrains.All)
            {
                if (drive.Wildlife || (driveId != null && drive.Id != driveId))
                    continue;
                if (sim.TryGetDesign(hull.Id, drive.Id, weapons, tool, out UnitTemplateDef? design, out _))
                {
                    PlaceNear(sim, design, PlayerId, spot, out _);
                    return;
                }
            }
        }
    }

    private static bool PlaceNear(GameSimulation sim, UnitTemplateDef template, int owner, TileCoord spot, out Unit? unit)
    {
        foreach (TileCoord tile in Around(spot))
        {
            if (sim.Map.InBounds(tile) && sim.TrySpawnUnit(template, owner, tile.Center, 0, out unit, out _))
                return true;
        }

        unit = null;
        return false;
    }

    // The spot itself, then the rings round it.
    private static IEnumerable<TileCoord> Around(TileCoord spot)
    {
        yield return spot;
        foreach (TileCoord tile in WildlifeSetup.RingTiles(spot, PlaceRadiusTiles, false))
            yield return tile;
    }

    private void FinishWork(GameSimulation sim)
    {
        var all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not Structure { IsDestroyed: false } s || s.Owner != PlayerId)
                continue;
            if (!s.IsComplete)
                Construction.AddBuildWork(sim, s, s.Def.BuildWork - s.Building.BuildWorkDone);
            if (s.Research is { Topic: { } topic, Paid: true } slot)
                slot.Progress = Math.Max(slot.Progress, topic.ResearchWork);
            if (s.Production is { } queue && queue.Items.Count > 0 && queue.Items[0] is { Paid: true } head)
                head.Progress = head.Work;
        }
    }
}
