using Rts.Simulation.AI;
using Rts.Simulation.Entities;
using Rts.Simulation.Save;
using SimCore;
using static Rts.Simulation.Tests.TestSupport.AiTestWorld;

namespace Rts.Simulation.Tests.Goldens;

/// <summary>
/// Rivals staged where their choices turn on their rules: two hard rivals with armies from the start, whose waves
/// meet and pick their targets within reach; a rival whose army stands at the headroom it keeps below the population
/// cap; a rival's miner with unexplored ground just beyond or just within the near reach its miners search first;
/// waves worn down to the very shares at which they fall back, alone or outmatched, and a worn wave before an
/// enemy at the very share of its strength that outmatches it, or with one at the very edge of where it looks; and a rival with just enough
/// mineral, or a point short, for an army unit and the reserve it keeps. The state after each run is pinned.
/// </summary>
public class RivalsGoldenTests
{
    private const int Size = 64;
    private static readonly TileCoord[] Starts = [new(10, 10), new(53, 53)];

    // The state hashes after the runs. Change one only when a rival's rule or choice, or the hashed state, changes
    // on purpose, and say why.
    [Theory]
    [InlineData("armies that meet", 2814711676u)]
    [InlineData("a rival six short of its population cap", 829374996u)]
    [InlineData("unexplored ground just beyond the near reach", 2294301449u)]
    [InlineData("unexplored ground just within the near reach", 1563410807u)]
    [InlineData("a wave at 45 % of its launch strength", 2037786823u)]
    [InlineData("an outmatched wave at 75 % of its launch strength", 3356930486u)]
    [InlineData("an outmatched wave a point under 75 % of its launch strength", 436114700u)]
    [InlineData("a buggy's price and the army's reserve in store", 3566848116u)]
    [InlineData("a point short of a buggy's price and the army's reserve", 925633180u)]
    [InlineData("a wave a point under 45 % of its launch strength", 4158393366u)]
    [InlineData("a worn wave before an enemy half as strong again", 4220855173u)]
    [InlineData("a worn wave before an enemy a point short of half as strong again", 1229030353u)]
    [InlineData("a worn wave with a giant at the edge of its look round", 2259680945u)]
    [InlineData("a worn wave with a giant a subunit beyond its look round", 1837100829u)]
    public void AStagedRivalMatchEndsInItsPinnedState(string staging, uint golden)
    {
        GameSimulation sim = staging switch
        {
            "a rival six short of its population cap" => NearPopulationCap(),
            "unexplored ground just beyond the near reach" => FarFrontier(49, new TileCoord(54, 9), 200),
            "unexplored ground just within the near reach" => FarFrontier(48, new TileCoord(50, 12), 60),
            "a wave at 45 % of its launch strength" => WaveWornDown(450),
            "an outmatched wave at 75 % of its launch strength" => WaveOutmatched(750),
            "an outmatched wave a point under 75 % of its launch strength" => WaveOutmatched(749),
            "a buggy's price and the army's reserve in store" => ReserveInStore(316),
            "a point short of a buggy's price and the army's reserve" => ReserveInStore(315),
            "a wave a point under 45 % of its launch strength" => WaveWornDown(449),
            "a worn wave before an enemy half as strong again" => WaveBeforeAnEnemy(1050),
            "a worn wave before an enemy a point short of half as strong again" => WaveBeforeAnEnemy(1049),
            "a worn wave with a giant at the edge of its look round" => WaveWithAGiantAt(3328),
            "a worn wave with a giant a subunit beyond its look round" => WaveWithAGiantAt(3329),
            _ => ArmiesThatMeet(),
        };

        Assert.Equal(golden, sim.ComputeStateHash());
    }

    // Two hard rivals, one a hover raider, with cannon tanks and buggies from the start.
    private static GameSimulation ArmiesThatMeet()
    {
        GameSimulation sim = NewMatch(Size, Starts, EconomyAround(Size, Starts));
        for (int player = 0; player < 2; player++)
        {
            MatchSetup.SpawnExtraUnits(sim, player, "tpl_warden_cannon", 10);
            MatchSetup.SpawnExtraUnits(sim, player, "tpl_scout", 2);
            OpponentAi ai = AddRival(sim, player, AiDifficulty.Hard, player == 0 ? AiPersonality.Balanced : AiPersonality.HoverRaider);
            ai.HoldFirstAttackUntil(300);
        }

        GoldenEvents run = GoldenEvents.Run(sim, 1500, (s, _, r) =>
        {
            foreach (OpponentAi ai in s.Ai.Players)
            {
                r.SawIf(ai.Attacking, "a wave out");
                r.SawIf(ai.Retreats > 0, "a wave falls back");
            }
        });
        run.AssertSaw("a wave out");
        return sim;
    }

    // A rival with plenty of mineral and gold whose army stands six slots short of the population cap: with the
    // buggy it buys first, five short, where the headroom it keeps decides whether it raises the cap now or later.
    private static GameSimulation NearPopulationCap()
    {
        GameSimulation sim = GoldenWorld.Grass(48, mineral: 1500, gold: 300);
        Structure post = GoldenWorld.Place(sim, "command_center", 0, 8, 8);
        GoldenWorld.Place(sim, "factory", 0, 14, 8);
        GoldenWorld.Place(sim, "command_center", 1, 38, 38);
        int used = 0;
        for (int k = 0; used + 1 <= sim.Players[0].PopulationCap - 6; k++)
            used += GoldenWorld.Spawn(sim, "tpl_scout", 0, 6 + k % 8, 13 + k / 8).Stats.PopulationSlots;
        AddRival(sim, 0, AiDifficulty.Hard);
        sim.CompleteSetup();
        Assert.Equal(sim.Players[0].PopulationCap - 6, used);
        GoldenEvents run = GoldenEvents.Run(sim, 200, (s, _, r) => r.SawIf(post.Upgrades.Upgrading != null, "the command post upgrading"));
        run.AssertSaw("the command post upgrading");
        return sim;
    }

    // A rival's wave of four cannon tanks out in the field, which set out with 1,000 health between them and has
    // the health given left when the rival first looks at it: with no enemy in sight, only the share it has lost
    // decides whether it falls back. At 450 it fights on; at 449 it falls back at once.
    private static GameSimulation WaveWornDown(int left)
    {
        GameSimulation sim = WaveInTheField(120, left, out List<Unit> wave);

        OpponentAi ai = SendOut(sim, wave);
        GoldenEvents.Run(sim, 120);
        Assert.Equal(left < 450 ? 1 : 0, ai.Retreats);
        return sim;
    }

    // The wave again, with 750 or 749 of its 1,000 left, and six stunned enemy tanks six tiles south,
    // far stronger than what is left of it: a wave below 75 % of its strength falls back from an enemy half as strong
    // again, so at 750 it stands and at 749 it falls back.
    private static GameSimulation WaveOutmatched(int left)
    {
        GameSimulation sim = WaveInTheField(190, left, out List<Unit> wave);

        // The enemy tanks are stunned for the whole run, so that they neither fire nor drive.
        for (int k = 0; k < 6; k++)
            GoldenWorld.Spawn(sim, "tpl_warden_cannon", 1, 18 + k, 26, 0).Conditions.StunTicks = 1000;

        OpponentAi ai = SendOut(sim, wave);
        // The rival's first looks at the wave, before its cannons have worn the enemy down.
        int firstLooks = -1;
        GoldenEvents.Run(sim, 120, (s, _, _) =>
        {
            if (s.CurrentTick == 20)
                firstLooks = ai.Retreats;
        });
        Assert.Equal(left < 750 ? 1 : 0, firstLooks);
        return sim;
    }

    // The wave with 700 of its 1,000 left, below 75 %, and six stunned enemy tanks seven and a half tiles south with
    // the health given between them: a wave so worn falls back from an enemy with at least 150 % of what it has left,
    // so from 1,050 it falls back and from 1,049 it stands.
    private static GameSimulation WaveBeforeAnEnemy(int enemyHealth)
    {
        GameSimulation sim = WaveInTheField(175, 700, out List<Unit> wave);
        for (int k = 0; k < 6; k++)
        {
            Unit tank = GoldenWorld.Spawn(sim, sim.Data.Templates.Get("tpl_warden_cannon"), 1, new WorldPos((18 + k) * 256 + 128, 20 * 256 + 128 + 1920), 0);
            tank.Conditions.StunTicks = 1000;
            tank.Health = k < 5 ? enemyHealth / 6 : enemyHealth - 5 * (enemyHealth / 6);
        }

        OpponentAi ai = SendOut(sim, wave);
        int firstLooks = -1;
        GoldenEvents.Run(sim, 120, (s, _, _) =>
        {
            if (s.CurrentTick == 20)
                firstLooks = ai.Retreats;
        });
        Assert.Equal(enemyHealth >= 1050 ? 1 : 0, firstLooks);
        return sim;
    }

    // The wave with 500 of its 1,000 left and a stunned enemy giant of 960 health, more than half as strong again, the
    // given subunits south of the wave's middle, in its owner's sight: a wave counts the enemies within 3,328 of its
    // middle, so at 3,328 it falls back and at 3,329 it stands.
    private static GameSimulation WaveWithAGiantAt(int gap)
    {
        GameSimulation sim = WaveInTheField(125, 500, out List<Unit> wave);
        WorldPos middle = new(5632, 5248);
        Unit giant = GoldenWorld.Spawn(sim, GoldenWorld.Design(sim, "hull_goliath", "drive_tracks", "wpn_cannon"), 1, new WorldPos(middle.X, middle.Y + gap));
        Assert.Equal(960, giant.Health);
        giant.Conditions.StunTicks = 1000;
        sim.Players[0].SeesAll = true;
        OpponentAi ai = SendOut(sim, wave);
        Assert.Equal(middle, OpponentAi.Centroid(wave));
        int firstLooks = -1;
        GoldenEvents.Run(sim, 120, (s, _, _) =>
        {
            if (s.CurrentTick == 20)
                firstLooks = ai.Retreats;
        });
        Assert.Equal(gap <= 3328 ? 1 : 0, firstLooks);
        return sim;
    }

    // The field of the worn waves: both command posts, and four of player 0's cannon tanks out in the middle, three
    // with the health given each and the fourth with the rest of what is left.
    private static GameSimulation WaveInTheField(int each, int left, out List<Unit> wave)
    {
        GameSimulation sim = GoldenWorld.Grass(48);
        GoldenWorld.Place(sim, "command_center", 0, 4, 4);
        GoldenWorld.Place(sim, "command_center", 1, 38, 38);
        int[] health = [each, each, each, left - 3 * each];
        wave = new List<Unit>();
        for (int k = 0; k < health.Length; k++)
        {
            Unit tank = GoldenWorld.Spawn(sim, "tpl_warden_cannon", 0, 20 + k, 20, 45);
            Assert.True(health[k] < tank.MaxHealth);
            tank.Health = health[k];
            wave.Add(tank);
        }
        return sim;
    }

    // Player 0 becomes a hard rival whose wave, which set out with 1,000 health, is the one given.
    private static OpponentAi SendOut(GameSimulation sim, List<Unit> wave)
    {
        OpponentAi ai = AddRival(sim, 0, AiDifficulty.Hard);
        ai.Army.SendOut(wave.Select(u => u.Id), 1000, false);
        sim.CompleteSetup();
        return ai;
    }

    // A rival with three factories, no lab and no workers, and the mineral given in store at its first think: that
    // think queues a miner and a builder, holds the miner's 58 back, and buys a buggy at 58 only if 200 are left
    // beside it, which 316 leave and 315 don't. Nothing comes in, so the rival that can't buy at first never does.
    private static GameSimulation ReserveInStore(int mineral)
    {
        GameSimulation sim = GoldenWorld.Grass(48);
        GoldenWorld.Place(sim, "command_center", 0, 8, 8);
        Structure[] factories =
        [
            GoldenWorld.Place(sim, "factory", 0, 14, 8), GoldenWorld.Place(sim, "factory", 0, 14, 14),
            GoldenWorld.Place(sim, "factory", 0, 20, 8),
        ];
        GoldenWorld.Place(sim, "command_center", 1, 38, 38);
        AddRival(sim, 0, AiDifficulty.Hard);
        // Whatever the rival was given on joining.
        sim.Players[0].MineralMilli = mineral * 1000L;
        sim.CompleteSetup();
        GoldenEvents run = GoldenEvents.Run(sim, 150, (_, _, r) =>
            r.SawIf(factories.Any(f => f.Production!.Items.Any(i => i.Design.Id == "tpl_scout")), "a buggy bought"));
        if (mineral >= 316)
            run.AssertSaw("a buggy bought");
        else
            Assert.DoesNotContain("a buggy bought", run.ToString());
        return sim;
    }

    // A rival's miner, with no rock known, far out from its base: everything is explored but two patches, one in the
    // tile of distance from the base that ends at the tiles given, just beyond or just within the near reach of 48
    // tiles the miners search first, and one farther from the base but nearer the miner. The miner stands on the
    // tile given: at (54, 9) beyond the near reach itself, at (50, 12) within it. Once it has seen both patches it
    // ends in the same place whichever it went to first, so the run ends before, on its way.
    private static GameSimulation FarFrontier(int nearPatchTiles, TileCoord minerAt, int ticks)
    {
        GameSimulation sim = GoldenWorld.Grass(Size);
        Structure post = GoldenWorld.Place(sim, "command_center", 0, 4, 4);
        GoldenWorld.Place(sim, "command_center", 1, 4, 58);
        Unit miner = GoldenWorld.Spawn(sim, "tpl_miner", 0, minerAt.X, minerAt.Y);
        var explored = new bool[Size * Size];
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                long d = new TileCoord(x, y).Center.DistanceTo(post.Position);
                // One patch lies in the tile of distance given, the other 57 tiles out, near the miner but out of its
                // sight, which would explore it at once.
                bool nearPatch = d > (nearPatchTiles - 1) * 256 && d <= nearPatchTiles * 256 && y is >= 27 and <= 32;
                bool farPatch = x is 61 or 62 && y is >= 16 and <= 18;
                explored[y * Size + x] = !(nearPatch || farPatch);
            }
        }

        sim.Visibility.Fog.RestoreExplored(0, explored);
        AddRival(sim, 0, AiDifficulty.Hard);
        sim.CompleteSetup();
        GoldenEvents run = GoldenEvents.Run(sim, ticks, (_, _, r) => r.SawIf(miner.Movement.IsMoving, "the miner sets out"));
        run.AssertSaw("the miner sets out");
        return sim;
    }
}
