/*
 * Checks the points of interest on small maps built for the purpose, driving a complete
 * GameSimulation instead of calling the claim logic directly. Apart from the roll and placement
 * tests, points are written in with RestoreState, so a claim can start at a chosen progress.
 * Vehicles are then spawned at measured distances, Run advances the ticks, and the checks read the
 * point, the player's stocks and the returned events. A claim takes 50 uncontested ticks, which is
 * why many tests start at 49 and run one. Rewards that add entities are checked only after
 * CompleteSetup, and simulations are not shared between tests.
 */
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using Rts.Simulation.Save;
using Rts.Simulation.Tests.TestSupport;
using Rts.Simulation.World;
using SimCore;

namespace Rts.Simulation.Tests.World;

/// <summary>Points of interest: the roll, the placement, claiming and contesting, every reward and the save.</summary>
public class PointsOfInterestSystemTests
{
    private static readonly TileCoord PointTile = new(24, 24);
    /// <summary>
    /// Distances in these tests are measured from this tile centre in world units, 256 to a tile.
    /// </summary>
    private static readonly WorldPos Point = PointTile.Center;
    /// <summary>
    /// Given to placement as the tiles to keep clear of. The tests that write a point in directly
    /// do not use them.
    /// </summary>
    private static readonly TileCoord[] Starts = [new(5, 5), new(42, 42)];

    // A map with one unclaimed point of the kind at the centre, optionally with progress already made.
    private static GameSimulation WithPoint(PoiKind kind, int claimer = -1, int claimTicks = 0, ulong seed = 77)
    {
        var sim = WorldFeaturesTestWorld.Grass(48, 48);
        SetPoint(sim, kind, claimer, claimTicks, seed);
        return sim;
    }

    /// <summary>
    /// Going through the save state allows a claim to be set up half done without running ticks.
    /// ClaimedBy is left at its default, which counts as unclaimed. The seed matters for the
    /// research cache, whose topic has to come out the same for equal seeds.
    /// </summary>
    private static void SetPoint(GameSimulation sim, PoiKind kind, int claimer = -1, int claimTicks = 0, ulong seed = 77) =>
        sim.PointsOfInterest.RestoreState(sim, new PoiSystemSave
        {
            Seed = seed,
            Points = [new PoiSave { Id = 1, Kind = kind, Claimer = claimer, ClaimTicks = claimTicks, Position = Point }],
        });

    /// <summary>
    /// Fails unless exactly one point exists, so it suits only the single-point worlds.
    /// </summary>
    private static PointOfInterest ThePoint(GameSimulation sim) => Assert.Single(sim.PointsOfInterest.Points);

    /// <summary>
    /// Offsets are world units, not tiles: Away(640) lies two and a half tiles to the side of the
    /// point.
    /// </summary>
    private static WorldPos Away(int dx, int dy = 0) => new(Point.X + dx, Point.Y + dy);

    /// <summary>
    /// Rolls 200 seeds per level, each twice to show that the result depends on nothing but its
    /// arguments. A roll gives either no points or the full number for its level, two or three
    /// different kinds.
    /// </summary>
    [Fact]
    public void OnlyTheTwoHardestLevelsRollPointsAndTheSameSeedRollsTheSameKinds()
    {
        var counts = new Dictionary<DifficultyLevel, int>();
        foreach (DifficultyLevel level in Enum.GetValues<DifficultyLevel>())
        {
            for (ulong seed = 0; seed < 200; seed++)
            {
                List<PoiKind> kinds = PointsOfInterestSystem.Roll(seed, level);
                Assert.Equal(kinds, PointsOfInterestSystem.Roll(seed, level));
                Assert.Equal(kinds.Count, kinds.Distinct().Count());
                if (kinds.Count == 0)
                    continue;
                Assert.Equal(level == DifficultyLevel.Veteran ? 3 : 2, kinds.Count);
                // Counts only rolls that gave points, so a level that never rolls any gets no key.
                // The key comparison below therefore fails as soon as an easier level yields a
                // point.
                counts[level] = counts.GetValueOrDefault(level) + 1;
            }
        }

        Assert.Equal([DifficultyLevel.Experienced, DifficultyLevel.Veteran], counts.Keys.Order());
        // The bands are loose shares of 200 seeds: 35 to 65 % for Experienced and 82.5 to 97.5 %
        // for Veteran. Changing the chances or the random sequence can move these counts.
        Assert.InRange(counts[DifficultyLevel.Experienced], 70, 130);
        Assert.InRange(counts[DifficultyLevel.Veteran], 165, 195);
    }

    /// <summary>
    /// These two texts joined by a colon make up the claim message, as in "Supply cache: 800
    /// mineral", so rewording one also breaks the claim tests. The last row passes a bare number
    /// and pins the text for that value.
    /// </summary>
    [Theory]
    [InlineData(PoiKind.DerelictTurret, "Derelict turret", "becomes your cannon tower")]
    [InlineData(PoiKind.CrashedShip, "Crashed ship", "$400 of salvage")]
    [InlineData(PoiKind.AlienRuins, "Alien ruins", "400 gold (guarded)")]
    [InlineData(PoiKind.SupplyCache, "Supply cache", "800 mineral")]
    [InlineData(PoiKind.SurveyBeacon, "Survey beacon", "sight 16 tiles round it")]
    [InlineData((PoiKind)9, "Abandoned vehicles", "two cannon tanks")]
    public void EveryKindHasANameAndAReward(PoiKind kind, string name, string reward) =>
        Assert.Equal((name, reward), (PointsOfInterestSystem.Name(kind), PointsOfInterestSystem.Reward(kind)));

    [Fact]
    public void PointsLieOnFirmGroundAwayFromTheEdgeTheStartsTheVentsAndEachOther()
    {
        // Every fourth row, from row 1 on, is ground that cannot be built on, so placement has to
        // test the tile and not just the distances.
        var rows = Enumerable.Range(0, 48).Select(y => y % 4 == 1 ? new string('~', 48) : new string('.', 48)).ToArray();
        var sim = WorldFeaturesTestWorld.Create(2, rows);
        // The vents have to exist before Place runs, because it keeps its distance from those
        // already on the map.
        sim.Hazards.Configure(sim, [PlanetHazard.VolcanicVents], 99, Starts);
        // A leftover sight entry, there to show that Place clears the extra sight of earlier
        // points.
        sim.Visibility.ExtraSight.Add((0, Point, 100));
        PoiKind[] kinds = [PoiKind.SupplyCache, PoiKind.HealingSpring, PoiKind.CrashedShip];

        sim.PointsOfInterest.Place(sim, kinds, 1234, Starts);

        var points = sim.PointsOfInterest.Points;
        Assert.Equal([1, 2, 3], points.Select(p => p.Id));
        Assert.Equal(kinds, points.Select(p => p.Kind));
        Assert.Equal(1234ul, sim.PointsOfInterest.Seed);
        Assert.Empty(sim.Visibility.ExtraSight);
        var tiles = points.Select(p => TileCoord.FromWorld(p.Position)).ToList();
        Assert.All(points, p => Assert.Equal((-1, -1, 0), (p.ClaimedBy, p.Claimer, p.ClaimTicks)));
        Assert.All(tiles, t =>
        {
            Assert.True(sim.Map.IsBuildable(t));
            // Three tiles stay free at each edge: on a 48-tile map the indices run from 0 to 47,
            // which leaves 3 to 44.
            Assert.InRange(t.X, 3, 44);
            Assert.InRange(t.Y, 3, 44);
            Assert.All(Starts, s => Assert.True(t.ChebyshevDistanceTo(s) > 11));
            Assert.All(sim.Hazards.Vents, v => Assert.True(t.ChebyshevDistanceTo(TileCoord.FromWorld(v)) > 4));
        });
        // Converting a position to its tile and back must give the same position, which holds only
        // if points sit exactly on tile centres.
        Assert.Equal(tiles.Select(t => t.Center), points.Select(p => p.Position));
        // Skip(i + 1) pairs each tile with the later ones only, so three points give three
        // distances and no tile is compared with itself.
        Assert.All(tiles.SelectMany((a, i) => tiles.Skip(i + 1), (a, b) => a.ChebyshevDistanceTo(b)), d => Assert.True(d > 9));
    }

    [Fact]
    public void AKindWithoutRoomIsLeftOut()
    {
        var sim = WorldFeaturesTestWorld.Grass(20, 20);
        sim.PointsOfInterest.Place(sim, [PoiKind.SupplyCache, PoiKind.CrashedShip, PoiKind.SurveyBeacon], 5, []);
        // A 20-tile map has room for two points more than nine tiles apart inside its border, never three.
        Assert.InRange(sim.PointsOfInterest.Points.Count, 1, 2);
        // Ids follow the points that were placed, not the kinds asked for, so a kind left out
        // makes no gap in the numbering.
        Assert.Equal(Enumerable.Range(1, sim.PointsOfInterest.Points.Count), sim.PointsOfInterest.Points.Select(p => p.Id));
    }

    [Fact]
    public void AlienRuinsAreGuardedByTwoLargestGloops()
    {
        var sim = WorldFeaturesTestWorld.Grass(48, 48);
        // Set before Place, since the guards take their strength from this value when they are
        // created.
        sim.SlimeWaves.StrengthPercent = 150;
        sim.PointsOfInterest.Place(sim, [PoiKind.AlienRuins], 42, Starts);
        sim.CompleteSetup();

        WorldPos ruins = ThePoint(sim).Position;
        var guards = sim.Entities.All.OfType<Unit>().ToList();
        Assert.Equal(2, guards.Count);
        Assert.All(guards, g =>
        {
            // Owner -2 is the wild side, which no player controls.
            Assert.Equal(("gloop", -2, 5, 150), (g.Wild.Creature!.Id, g.Owner, g.Slime.Size, g.Slime.StrengthPercent));
            var tile = TileCoord.FromWorld(g.Position);
            // The lower bound of 1 keeps the guards off the ruins' own tile.
            Assert.InRange(tile.ChebyshevDistanceTo(TileCoord.FromWorld(ruins)), 1, 3);
            // Home is where each guard itself stands, not the ruins it guards.
            Assert.Equal(g.Position, g.Wild.Home);
            Assert.False(g.Wild.Raiding);
        });
    }

    [Fact]
    public void APlayerAloneBesideAPointClaimsItOnTheFiftiethTick()
    {
        var sim = WithPoint(PoiKind.SupplyCache);
        // 640 is the furthest distance that still claims; the contest test below uses 641 as the
        // first one outside.
        var unit = sim.SpawnAt("tpl_scout", 0, Away(640));
        long mineral = sim.Players[0].MineralMilli;

        // Ticks are numbered from 0, so this runs 0 to 48 and the claim falls in tick 49, the
        // number expected in the event.
        var events = sim.Run(49);
        Assert.Equal((0, 49), (ThePoint(sim).Claimer, ThePoint(sim).ClaimTicks));
        Assert.DoesNotContain(events, e => e.Type == SimEventType.PoiClaimed);

        events = sim.Run(1);
        var point = ThePoint(sim);
        Assert.Equal((0, -1, 0), (point.ClaimedBy, point.Claimer, point.ClaimTicks));
        // The event carries the point's id, here 1, as its entity id, and its value is in whole
        // units, while the player's stock is kept in thousandths: 800 becomes 800,000.
        Assert.Equal(new SimEvent(SimEventType.PoiClaimed, 49, 1, EntityKind.Unit, 0, "Supply cache: 800 mineral", Point, 800),
            Assert.Single(events, e => e.Type == SimEventType.PoiClaimed));
        Assert.Equal(800_000, sim.Players[0].MineralMilli - mineral);

        // The scout stays beside the point for twice the time of a claim, so a point that could be
        // claimed again would pay again here.
        sim.Run(100);
        Assert.Equal(800_000, sim.Players[0].MineralMilli - mineral); // a claim pays once
        Assert.Equal(0, ThePoint(sim).ClaimedBy);
        GC.KeepAlive(unit);
    }

    // Unarmed vehicles, so that nobody starts a fight and moves.
    [Theory]
    [InlineData(1, 641, 10, 20)] // an enemy just outside the claim reach still contests
    [InlineData(1, 1536, 10, 20)]
    [InlineData(1, 1537, 10, 40)]
    [InlineData(1, 600, 10, 20)] // two players beside it
    [InlineData(0, 600, 10, 40)] // a second vehicle of the claimer
    [InlineData(1, 600, 40, 0)] // decayed to nothing: the claimer goes too
    public void AnyOtherFighterNearThePointLetsTheProgressDecay(int owner, int distance, int ticks, int progress)
    {
        // Progress moves by one a tick in either direction. From 30, ten contested ticks leave 20
        // and ten uncontested ones give 40, while forty contested ticks stop at 0 instead of going
        // to -10. A rival contests up to and including 1536 units, six tiles, far beyond the 640
        // within which a vehicle can claim.
        var sim = WithPoint(PoiKind.SupplyCache, claimer: 0, claimTicks: 30);
        sim.SpawnAt("tpl_builder", 0, Away(0, 300));
        sim.SpawnAt("tpl_builder", owner, Away(distance));

        sim.Run(ticks);

        Assert.Equal((progress == 0 ? -1 : 0, progress), (ThePoint(sim).Claimer, ThePoint(sim).ClaimTicks));
    }

    [Fact]
    public void WildlifeContestsTheClaim()
    {
        var sim = WithPoint(PoiKind.SupplyCache, claimer: 0, claimTicks: 30);
        sim.SpawnAt("tpl_builder", 0, Away(0, 300));
        // Only the owner -2 makes this builder wildlife. At 1000 units it is too far away to claim
        // but near enough to contest.
        var slime = sim.SpawnAt("tpl_builder", -2, Away(1000));
        sim.Run(10);
        Assert.Equal(20, ThePoint(sim).ClaimTicks);

        // With the contest over, progress climbs again from the 20 it had decayed to, not from the
        // earlier 30.
        sim.DestroyEntity(slime);
        sim.Run(10);
        Assert.Equal(30, ThePoint(sim).ClaimTicks);
    }

    /// <summary>
    /// Both rows must claim within a single tick, so the mark is a lower bound and not an exact
    /// match. Progress is back at 0 after the claim.
    /// </summary>
    [Theory]
    [InlineData(49)]
    [InlineData(70)] // a saved progress past the mark still claims rather than counting on for ever
    public void AClaimerAtOrPastTheMarkClaimsOnItsNextUncontestedTick(int progress)
    {
        var sim = WithPoint(PoiKind.CrashedShip, claimer: 0, claimTicks: progress);
        sim.SpawnAt("tpl_builder", 0, Away(0, 300));

        Assert.Single(sim.Run(1), e => e.Type == SimEventType.PoiClaimed);
        Assert.Equal((0, 0), (ThePoint(sim).ClaimedBy, ThePoint(sim).ClaimTicks));
    }

    /// <summary>
    /// The first player's 30 ticks are neither inherited nor worn down first: the newcomer takes
    /// over at once and its first tick counts, giving 1.
    /// </summary>
    [Fact]
    public void ASecondPlayerAloneAtThePointRestartsTheClaimAsItsOwn()
    {
        var sim = WithPoint(PoiKind.SupplyCache, claimer: 0, claimTicks: 30);
        sim.SpawnAt("tpl_scout", 1, Away(0, -300));

        sim.Run(1);

        Assert.Equal((1, 1), (ThePoint(sim).Claimer, ThePoint(sim).ClaimTicks));
    }

    [Fact]
    public void CreaturesOwnedByAPlayerDoNotClaim()
    {
        var sim = WithPoint(PoiKind.SupplyCache);
        // Having a creature definition is what rules the unit out. It stands right on the point
        // and belongs to player 0, so otherwise five ticks would show as progress.
        sim.SpawnAt("tpl_scout", 0, Point).Wild.Creature = sim.Data.Creatures.All[0];
        sim.Run(5);
        Assert.Equal((-1, 0), (ThePoint(sim).Claimer, ThePoint(sim).ClaimTicks));
    }

    // Claims the point for player 0 on the next tick and returns the events of that tick.
    private static List<SimEvent> ClaimNow(GameSimulation sim)
    {
        // Works only if the point was set up with player 0 at 49 ticks or more and no rival is
        // near; otherwise this tick just moves the progress.
        sim.SpawnAt("tpl_scout", 0, Away(0, 300));
        return sim.Run(1);
    }

    [Theory]
    [InlineData(PoiKind.CrashedShip, "Crashed ship: $400 of salvage", 400)]
    [InlineData(PoiKind.AlienRuins, "Alien ruins: 400 gold (guarded)", 400)]
    [InlineData(PoiKind.SurveyBeacon, "Survey beacon: sight 16 tiles round it", 0)]
    [InlineData(PoiKind.HealingSpring, "Healing spring: repairs your vehicles nearby", 0)]
    [InlineData(PoiKind.AbandonedVehicles, "Abandoned vehicles: two cannon tanks", 0)]
    [InlineData(PoiKind.DerelictTurret, "Derelict turret: becomes your cannon tower", 0)]
    public void EachClaimPaysItsReward(PoiKind kind, string message, int value)
    {
        var sim = WithPoint(kind, claimer: 0, claimTicks: 49);
        var player = sim.Players[0];
        (long money, long gold, long mineral) = (player.Money, player.GoldMilli, player.MineralMilli);

        var claimed = Assert.Single(ClaimNow(sim), e => e.Type == SimEventType.PoiClaimed);
        // The claim is already done at this point. This call comes before the entity list is read,
        // so that tanks or a tower handed out by the claim are in it.
        sim.CompleteSetup();

        Assert.Equal((message, value, 0), (claimed.Message, claimed.Value, claimed.PlayerId));
        // Money is held in whole units, gold and mineral in thousandths, hence 400 here and
        // 400,000 on the next line.
        Assert.Equal(kind == PoiKind.CrashedShip ? 400 : 0, player.Money - money);
        Assert.Equal(kind == PoiKind.AlienRuins ? 400_000 : 0, player.GoldMilli - gold);
        // No row pays mineral. A turret that fell back to scrap would show up here as 400,000.
        Assert.Equal(0, player.MineralMilli - mineral);
        // Stays empty for the other kinds, so the comparison also proves that they grant no sight.
        // The beacon's radius is 16 tiles of 256 units, 4096.
        var sight = new List<(int, WorldPos, int)>();
        if (kind == PoiKind.SurveyBeacon)
            sight.Add((0, Point, 4096));
        Assert.Equal(sight, sim.Visibility.ExtraSight);
        var tanks = sim.Entities.All.OfType<Unit>().Where(u => u.Template.Id == "tpl_warden_cannon").ToList();
        Assert.Equal(kind == PoiKind.AbandonedVehicles ? 2 : 0, tanks.Count);
        Assert.All(tanks, t => Assert.Equal(0, t.Owner));
        var towers = sim.Entities.All.OfType<Structure>().ToList();
        Assert.Equal(kind == PoiKind.DerelictTurret ? 1 : 0, towers.Count);
        foreach (Structure tower in towers)
        {
            Assert.Equal(("guard_tower", "wpn_cannon", TowerSize.Medium, 0), (tower.Def.Id, tower.Def.TurretWeapon?.Id, tower.Def.Size, tower.Owner));
            // The tower starts damaged, at 60 % rounded down and at least 1: a maximum of 51 gives
            // 30, and a maximum of 1 would give 0 and is raised to 1.
            Assert.Equal(Math.Max(1, tower.MaxHealth * 60 / 100), tower.Health);
            Assert.Equal(PointTile, tower.Origin);
            Assert.True(tower.IsComplete);
        }
    }

    [Fact]
    public void ADerelictTurretWithNoRoomPaysScrapMineral()
    {
        // The whole map is ground that cannot be built on, so the search for a tower site finds
        // nothing and the claim pays mineral instead.
        var rows = Enumerable.Range(0, 48).Select(_ => new string('~', 48)).ToArray();
        var sim = WorldFeaturesTestWorld.Create(2, rows);
        SetPoint(sim, PoiKind.DerelictTurret, claimer: 0, claimTicks: 49);
        sim.SpawnAt("tpl_raider", 0, Away(0, 300));
        long mineral = sim.Players[0].MineralMilli;

        var claimed = Assert.Single(sim.Run(1), e => e.Type == SimEventType.PoiClaimed);

        Assert.Equal("Derelict turret: 400 mineral of scrap (no room to set it up)", claimed.Message);
        // The event value stays 0 although mineral is paid, unlike the supply cache, so only the
        // message tells of the scrap.
        Assert.Equal(0, claimed.Value);
        Assert.Equal(400_000, sim.Players[0].MineralMilli - mineral);
        Assert.DoesNotContain(sim.Entities.All, e => e is Structure);
    }

    [Fact]
    public void ADerelictTurretOnABlockedTileStandsOnTheFirstFreeRingSpot()
    {
        var sim = WithPoint(PoiKind.DerelictTurret, claimer: 0, claimTicks: 49);
        // A one-tile obstacle blocks just the point's own tile. Passing the error as the assertion
        // message shows why the placement failed.
        Assert.True(sim.TryPlaceScenery(sim.Data.Scenery.All.First(s => s.BlocksMovement && s.Width == 1 && s.Depth == 1),
            PointTile, out _, out string? error), error);

        ClaimNow(sim);
        sim.CompleteSetup();

        Structure tower = Assert.Single(sim.Entities.All.OfType<Structure>());
        Assert.NotEqual(PointTile, tower.Origin);
        // Distance 1 means one of the eight neighbouring tiles; which of them is left open.
        Assert.Equal(1, tower.Origin.ChebyshevDistanceTo(PointTile));
    }

    [Fact]
    public void AResearchCacheTeachesATopicThePlayerCouldResearchNow()
    {
        var sim = WithPoint(PoiKind.ResearchCache, claimer: 0, claimTicks: 49);
        var player = sim.Players[0];
        // Listed before the claim, because completing a topic changes what the player can research
        // afterwards.
        var open = sim.Data.Research.All.Where(t => !t.Wildlife && player.CanResearch(t)).ToList();
        // With a single open topic the repeat at the end would match whatever the seed did.
        Assert.True(open.Count > 1);

        var events = ClaimNow(sim);

        var learned = Assert.Single(events, e => e.Type == SimEventType.ResearchCompleted);
        // The research event names the topic by its id, while the claim message further down uses
        // its display name.
        ResearchDef topic = sim.Data.Research.Get(learned.Message!);
        Assert.Contains(topic, open);
        Assert.True(player.HasCompleted(topic));
        Assert.Equal((0, EntityKind.Unit, 0, WorldPos.Zero, 0), (learned.EntityId, learned.Kind, learned.PlayerId, learned.Position, learned.Value));
        var claimed = Assert.Single(events, e => e.Type == SimEventType.PoiClaimed);
        Assert.Equal("Research cache: " + topic.Name, claimed.Message);
        // The topic is reported before the claim, and the order of events within a tick is part of
        // what is checked.
        Assert.True(events.IndexOf(learned) < events.IndexOf(claimed));

        // A fresh world with the same seed has to teach the same topic, so the choice is
        // repeatable.
        var same = WithPoint(PoiKind.ResearchCache, claimer: 0, claimTicks: 49);
        Assert.Equal(learned.Message, Assert.Single(ClaimNow(same), e => e.Type == SimEventType.ResearchCompleted).Message);
    }

    [Fact]
    public void AResearchCacheWithNothingToTeachPaysGold()
    {
        var sim = WithPoint(PoiKind.ResearchCache, claimer: 0, claimTicks: 49);
        // Without blueprints no topic is open to the player, which forces the gold payment.
        sim.Players[0].SetBlueprints([]);
        long gold = sim.Players[0].GoldMilli;

        var events = ClaimNow(sim);

        Assert.DoesNotContain(events, e => e.Type == SimEventType.ResearchCompleted);
        Assert.Equal("Research cache: 300 gold (nothing left to learn from it)",
            Assert.Single(events, e => e.Type == SimEventType.PoiClaimed).Message);
        Assert.Equal(300_000, sim.Players[0].GoldMilli - gold);
    }

    /// <summary>
    /// The spring heals on ticks 0, 10, 20 and so on, by 3 % of maximum health rounded down. With a
    /// maximum of 200 that is 6, so twenty ticks heal twice and 100 becomes 112. From 49 of 50,
    /// three heals stop at the maximum.
    /// </summary>
    [Theory]
    [InlineData(50, 10, 0, 0, 10, 11)] // 3 % of 50 is 1.5: 1 a second
    [InlineData(50, 10, 0, 0, 11, 12)] // ticks 0 and 10
    [InlineData(200, 100, 0, 0, 20, 112)]
    [InlineData(50, 49, 0, 0, 30, 50)]
    [InlineData(50, 10, 0, 1025, 30, 10)] // out of reach
    [InlineData(50, 10, 1, 0, 30, 10)] // another player's vehicle
    public void AClaimedHealingSpringMendsItsOwnersVehiclesNearbyEverySecond(int maxHealth, int health, int owner, int distance,
        int ticks, int healthAfter)
    {
        var sim = WorldFeaturesTestWorld.Grass(48, 48);
        // The point is restored as already claimed by player 0, so healing starts with the first
        // tick.
        sim.PointsOfInterest.RestoreState(sim, new PoiSystemSave
        {
            Points = [new PoiSave { Id = 1, Kind = PoiKind.HealingSpring, ClaimedBy = 0, Position = Point }],
        });
        var unit = sim.SpawnAt("tpl_scout", owner, Away(distance));
        // Replaces the template's health so that the percentage works on the numbers in the row.
        unit.MaxHealth = maxHealth;
        unit.Health = health;

        sim.Run(ticks);

        Assert.Equal(healthAfter, unit.Health);
    }

    [Fact]
    public void ASavedMatchClaimsAtTheSameTickAndKeepsTheBeaconsSight()
    {
        var sim = WorldFeaturesTestWorld.Grass(48, 48);
        sim.PointsOfInterest.RestoreState(sim, new PoiSystemSave
        {
            Seed = 5,
            Points =
            [
                new PoiSave { Id = 1, Kind = PoiKind.SurveyBeacon, Position = Point },
                new PoiSave { Id = 2, Kind = PoiKind.ResearchCache, Position = new TileCoord(10, 10).Center },
            ],
        });
        sim.SpawnAt("tpl_scout", 0, Away(200));
        sim.SpawnAt("tpl_scout", 1, new TileCoord(10, 11).Center);
        // Both claims are 20 ticks old when the snapshot is taken, so the progress itself has to
        // survive the save. They complete on the thirtieth of the 40 ticks run below.
        sim.Run(20);

        GameSimulation restored = Snapshots.Restore(WorldFeaturesTestWorld.Data, Snapshots.Capture(sim));
        Assert.Equal(sim.ComputeStateHash(), restored.ComputeStateHash());
        var claims = sim.Run(40).Where(e => e.Type is SimEventType.PoiClaimed or SimEventType.ResearchCompleted).ToList();
        var restoredClaims = restored.Run(40).Where(e => e.Type is SimEventType.PoiClaimed or SimEventType.ResearchCompleted).ToList();

        // Two claims and the topic taught by the research cache make three events. Comparing them
        // whole also compares their ticks and the topic chosen.
        Assert.Equal(3, claims.Count);
        Assert.Equal(claims, restoredClaims);
        Assert.Equal(sim.ComputeStateHash(), restored.ComputeStateHash());

        GameSimulation again = Snapshots.Restore(WorldFeaturesTestWorld.Data, Snapshots.Capture(restored));
        // No tick has run since this second restore, so the beacon's sight must be back as soon as
        // loading ends.
        Assert.Equal([(0, Point, 4096)], again.Visibility.ExtraSight);
        Assert.Equal(sim.ComputeStateHash(), again.ComputeStateHash());
    }

    /// <summary>
    /// This world's data has neither the tower nor the cannon tanks. The turret then pays the same
    /// scrap as when there is no room, while the vehicles are claimed with their usual message and
    /// nothing appears.
    /// </summary>
    [Theory]
    [InlineData(PoiKind.DerelictTurret, "Derelict turret: 400 mineral of scrap (no room to set it up)", 400_000)]
    [InlineData(PoiKind.AbandonedVehicles, "Abandoned vehicles: two cannon tanks", 0)]
    public void ARewardWhoseGameDataIsMissingFallsBackQuietly(PoiKind kind, string message, long mineral)
    {
        var sim = WorldTestData.Grass(48, 48);
        SetPoint(sim, kind, claimer: 0, claimTicks: 49);
        var claimer = sim.AddUnit("car", 0, Away(0, 300));
        // Puts the added car in the world before the tick that has to count it as the claimer.
        sim.Flush();
        long before = sim.Players[0].MineralMilli;

        var claimed = Assert.Single(sim.Run(1), e => e.Type == SimEventType.PoiClaimed);
        sim.CompleteSetup();

        Assert.Equal(message, claimed.Message);
        Assert.Equal(mineral, sim.Players[0].MineralMilli - before);
        // The claimer is still the only entity, so no tank or tower was created.
        Assert.Equal([claimer], sim.Entities.All);
    }

    /// <summary>
    /// This data set has no gloop, so placement skips the guards but still keeps the point.
    /// </summary>
    [Fact]
    public void AlienRuinsWithoutTheirGuardCreatureStandUnguarded()
    {
        var sim = WorldTestData.Grass(48, 48);
        sim.PointsOfInterest.Place(sim, [PoiKind.AlienRuins], 42, Starts);
        sim.CompleteSetup();
        Assert.Single(sim.PointsOfInterest.Points);
        Assert.Empty(sim.Entities.All);
    }
}
