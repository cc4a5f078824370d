/*
 * Runs developer cheat commands through a real simulation and checks what they do to players,
 * units, structures and the match. Each test builds its own DevWorld, so no state passes between
 * tests. Most commands go through Run, which issues one, advances a tick and returns the rejection
 * messages, so an empty list means the command was accepted. The tests then read the simulation to
 * see the effect, with Place and UnitsOf to set up structures and pick out one owner's units.
 */
using Rts.Simulation.Commands;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using Rts.Simulation.Tests.TestSupport;
using Rts.Simulation.Wildlife;
using SimCore;

namespace Rts.Simulation.Tests.Commands;

public class DebugCommandTests
{
    // A generated map of the game's own data with three players, nothing placed yet.
    private sealed class DevWorld
    {
        public DevWorld()
        {
            // The fixed seed gives every DevWorld the same map, so start positions and free tiles
            // repeat from run to run.
            Map = MapGenerator.Generate(AssetsCoreData.Data, new MapGenSettings { PlayerCount = 3, Seed = 4242 });
            Sim = GameSimulation.Create(AssetsCoreData.Data, Map, 3, 99);
            Sim.CompleteSetup();
        }

        public GeneratedMap Map { get; }

        public GameSimulation Sim { get; }

        public WorldPos Start(int player) => Map.StartPositions[player].Center;

        /// <summary>
        /// The command takes effect during the tick, so the events are drained after it. Draining
        /// on each call also keeps a rejection from turning up again in the next Run.
        /// </summary>
        public List<string?> Run(DebugCommand command)
        {
            Sim.Issue(command);
            Sim.Tick();
            var events = new List<SimEvent>();
            Sim.DrainEvents(events);
            return events.Where(e => e.Type == SimEventType.CommandRejected).Select(e => e.Message).ToList();
        }

        // The structure on the first free origin spiralling out from the player's start.
        public Structure Place(string id, int owner, bool complete)
        {
            StructureDef def = Sim.Data.Structures.Get(id);
            TileCoord start = Map.StartPositions[owner];
            // Each pass scans a whole square of origins three tiles apart: r = 0 tries only the
            // start tile, r = 1 tries nine origins from (-3, -3) to (3, 3) around it, and the last
            // pass reaches 57 tiles out. Inner origins are tried again on later passes, but the
            // first success returns, so only one structure is placed.
            for (int r = 0; r < 20; r++)
            {
                for (int dy = -r; dy <= r; dy++)
                {
                    for (int dx = -r; dx <= r; dx++)
                    {
                        if (Sim.TryPlaceStructure(def, owner, new TileCoord(start.X + dx * 3, start.Y + dy * 3), complete, out Structure? s, out _))
                            return s;
                    }
                }
            }

            throw new InvalidOperationException("no room for " + id);
        }

        /// <summary>
        /// Destroyed units are left out, and the rest keep the order of the entity list, which the
        /// test tank check compares against.
        /// </summary>
        public List<Unit> UnitsOf(int owner) => Sim.Entities.All.OfType<Unit>().Where(u => !u.IsDestroyed && u.Owner == owner).ToList();
    }

    /// <summary>
    /// The expected numbers are changes, not totals, so the starting holdings don't matter. The -5
    /// row shows that a negative amount takes nothing away and is not rejected, yet still marks the
    /// player as having used a cheat.
    /// </summary>
    [Theory]
    [InlineData(DebugAction.AddMineral, 1000, 1000, 0, 0)]
    [InlineData(DebugAction.AddMineral, -5, 0, 0, 0)]
    [InlineData(DebugAction.AddGold, 100, 0, 100, 0)]
    [InlineData(DebugAction.AddMoney, 5000, 0, 0, 5000)]
    public void AdditionsGoToTheIssuingPlayerAndMarkIt(DebugAction action, int amount, int mineral, int gold, long money)
    {
        var w = new DevWorld();
        PlayerState me = w.Sim.Players[0];
        long mineralBefore = me.Mineral, goldBefore = me.Gold, moneyBefore = me.Money;

        Assert.Empty(w.Run(new DebugCommand { PlayerId = 0, Action = action, Amount = amount }));

        Assert.Equal((mineral, gold, money), (me.Mineral - mineralBefore, me.Gold - goldBefore, me.Money - moneyBefore));
        Assert.True(me.UsedDebug);
        Assert.False(w.Sim.Players[1].UsedDebug);
    }

    [Fact]
    public void RevealingSetsAndClearsTheWholeMapView()
    {
        var w = new DevWorld();
        w.Run(new DebugCommand { PlayerId = 1, Action = DebugAction.RevealMap, On = true });
        Assert.True(w.Sim.Players[1].SeesAll);
        w.Run(new DebugCommand { PlayerId = 1, Action = DebugAction.RevealMap, On = false });
        Assert.False(w.Sim.Players[1].SeesAll);
    }

    [Fact]
    public void ACreatureIsSpawnedAsWildlifeAtTheSpotClampedIntoTheMapOrRejected()
    {
        var w = new DevWorld();
        Assert.Empty(w.Run(new DebugCommand { PlayerId = 0, Action = DebugAction.SpawnCreature, CreatureId = "slime", At = w.Start(0) }));
        Unit slime = Assert.Single(w.UnitsOf(WildlifeOwner.Id), u => u.Wild.Creature?.Id == "slime");
        Assert.Equal(TileCoord.FromWorld(w.Start(0)), TileCoord.FromWorld(slime.Position));

        // An unknown creature id is refused with a message that quotes it.
        Assert.Equal(["unknown creature 'dragon'."],
            w.Run(new DebugCommand { PlayerId = 0, Action = DebugAction.SpawnCreature, CreatureId = "dragon", At = w.Start(0) }));

        // A position of (-5000, -5000) lies outside the map and is pulled to tile (0, 0). The
        // generated corner may not take a unit, so a missing gloop is accepted and only the place
        // of one that did appear is checked.
        w.Run(new DebugCommand { PlayerId = 0, Action = DebugAction.SpawnCreature, CreatureId = "gloop", At = new WorldPos(-5000, -5000) });
        Unit? corner = w.UnitsOf(WildlifeOwner.Id).FirstOrDefault(u => u.Wild.Creature?.Id == "gloop");
        if (corner != null)
            Assert.Equal(new TileCoord(0, 0), TileCoord.FromWorld(corner.Position));
    }

    [Fact]
    public void AUnitGoesToTheNamedOwnerNearTheSpot()
    {
        var w = new DevWorld();
        // Player 0 issues the command but owner 2 receives the scout. With three players the
        // owners are 0 to 2, so owner 3 below is the first one refused.
        Assert.Empty(w.Run(new DebugCommand { PlayerId = 0, Action = DebugAction.SpawnUnit, TemplateId = "tpl_scout", Owner = 2, At = w.Start(0) }));
        Unit scout = Assert.Single(w.UnitsOf(2));
        Assert.Equal("tpl_scout", scout.Template.Id);
        Assert.True(TileCoord.FromWorld(scout.Position).ChebyshevDistanceTo(TileCoord.FromWorld(w.Start(0))) <= DebugCommand.PlaceRadiusTiles);

        Assert.Equal(["no such player."],
            w.Run(new DebugCommand { PlayerId = 0, Action = DebugAction.SpawnUnit, TemplateId = "tpl_scout", Owner = 3, At = w.Start(0) }));
        Assert.Equal(["unknown template 'tpl_nothing'."],
            w.Run(new DebugCommand { PlayerId = 0, Action = DebugAction.SpawnUnit, TemplateId = "tpl_nothing", Owner = 1, At = w.Start(0) }));
    }

    [Fact]
    public void TestTanksAndTheLineupArePlacedForTheIssuingPlayer()
    {
        var w = new DevWorld();
        Assert.Empty(w.Run(new DebugCommand { PlayerId = 1, Action = DebugAction.TestTanks, At = w.Start(1) }));
        // The sequences are compared in order, so the tanks must be spawned in the order of the
        // design list, with no other unit owned by player 1.
        Assert.Equal(DebugCommand.TestTankDesigns.Select(d => d.Hull), w.UnitsOf(1).Select(u => u.Template.HullRef!.Id));

        w.Run(new DebugCommand { PlayerId = 0, Action = DebugAction.TestLineup, At = w.Start(0) });
        List<Unit> lineup = w.UnitsOf(0);
        GameData data = AssetsCoreData.Data;
        // Hulls are matched by their own id, so a plated variant would not count for its plain
        // hull. Weapons are matched by BaseWeapon, so a gun with ammunition does count for its
        // plain gun.
        Assert.All(data.Hulls.All.Where(h => !h.Wildlife), h => Assert.Contains(lineup, u => u.Template.HullRef!.Id == h.Id));
        Assert.All(data.Drivetrains.All.Where(d => !d.Wildlife), d => Assert.Contains(lineup, u => u.Template.DrivetrainRef!.Id == d.Id));
        Assert.All(data.Weapons.All.Where(p => !p.Wildlife),
            p => Assert.Contains(lineup, u => u.Template.WeaponRefs.Any(x => x.BaseWeapon.Id == p.Id)));
        List<Unit> creatures = w.UnitsOf(WildlifeOwner.Id);
        Assert.All(data.Creatures.All, c => Assert.Contains(creatures, u => u.Wild.Creature == c));
    }

    [Fact]
    public void FinishingWorkCompletesSitesAndPaidResearch()
    {
        var w = new DevWorld();
        GameSimulation sim = w.Sim;
        Structure lab = w.Place("research_lab", 0, true);
        Structure site = w.Place("depot", 0, false);
        Structure theirs = w.Place("depot", 1, false);
        // The lab can only start a topic that is paid for, so the player gets minerals first. The
        // research command then needs a tick to run, and Paid is checked before the cheat because
        // the test is about paid research.
        sim.Players[0].RefundMineral(1000);
        sim.CompleteSetup();
        sim.Issue(new ResearchCommand { PlayerId = 0, StructureId = lab.Id, ResearchId = "res_tracks" });
        sim.Tick();
        Assert.True(lab.Research!.Paid);

        w.Run(new DebugCommand { PlayerId = 0, Action = DebugAction.FinishWork });
        // One more tick passes before the results are read. The depot of player 1 is the control:
        // it must stay unfinished when player 0 uses the cheat.
        sim.Tick();

        Assert.True(site.IsComplete);
        Assert.Equal(site.MaxHealth, site.Health);
        Assert.False(theirs.IsComplete);
        Assert.True(sim.Players[0].HasCompleted(sim.Data.Research.Get("res_tracks")));
    }

    [Fact]
    public void AWaveIsDueAtOnceAndTheMatchEndsEitherWay()
    {
        var w = new DevWorld();
        w.Sim.SlimeWaves.Enabled = true;
        w.Sim.Players[0].RefundGold(500);
        w.Sim.Tick();
        // A positive time left proves that the wave was not due by itself, so the one counted
        // below comes from the cheat.
        Assert.True(w.Sim.SlimeWaves.NextWaveComing(w.Sim, 0, out int left) && left > 0);
        w.Run(new DebugCommand { PlayerId = 0, Action = DebugAction.SlimeWaveNow });
        Assert.Equal(1, w.Sim.SlimeWaves.WavesSent(0));

        // The first other player still in the game wins when a player gives up.
        w.Sim.Players[1].HasLeft = true;
        var command = new DebugCommand { PlayerId = 0, Action = DebugAction.LoseNow };
        // Player 1 has left, so the search from player 0 skips to 2. It is asked before the
        // command runs, while the match is still open.
        Assert.Equal(2, command.FirstOtherInGame(w.Sim));
        w.Run(command);
        Assert.True(w.Sim.Match.IsOver);
        Assert.Equal(2, w.Sim.Match.Winner);

        // The first match is already over, so winning needs a fresh world.
        var won = new DevWorld();
        won.Run(new DebugCommand { PlayerId = 1, Action = DebugAction.WinNow });
        Assert.Equal(1, won.Sim.Match.Winner);
    }

    /// <summary>
    /// Player 5 does not exist in a match of three. The command must give exactly one rejection,
    /// and no player may be marked for it.
    /// </summary>
    [Fact]
    public void APlayerOutsideTheMatchIsRejectedAndMarksNobody()
    {
        var w = new DevWorld();
        List<string?> rejected = w.Run(new DebugCommand { PlayerId = 5, Action = DebugAction.AddMoney, Amount = 10 });
        Assert.Single(rejected);
        Assert.All(w.Sim.Players, p => Assert.False(p.UsedDebug));
    }
}
