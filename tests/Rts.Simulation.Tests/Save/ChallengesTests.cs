/*
 * Checks the challenge rules, from the texts and rewards of the modifiers to their effect on a
 * running match. Tests of the rules in play build a fresh VictoryTestWorld and mostly switch
 * modifiers on through Challenges.ApplyAtStart, which changes wave times and sight at once. Bans
 * on structures and the loss of the last stand are asked for later, through Blocks and
 * LostLastStand. Player 0 is the human unless a test adds an AI for it, and an AI added as player
 * 1 serves as the rival.
 */
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Save;
using Rts.Simulation.Tests.TestSupport;
using SimCore;

namespace Rts.Simulation.Tests.Save;

public class ChallengesTests
{
    /// <summary>
    /// Name and Description know single modifiers. A combination falls back to the flag names
    /// joined by a comma, with an empty description.
    /// </summary>
    [Theory]
    [InlineData(ChallengeModifier.SlimeFrenzy, "Slime frenzy", "Slime waves come twice as often, the first one sooner.")]
    [InlineData(ChallengeModifier.NoTowers, "No towers", "You can't build towers.")]
    [InlineData(ChallengeModifier.OneFactory, "One factory", "One vehicle factory at most.")]
    [InlineData(ChallengeModifier.NoHqUpgrades, "No HQ upgrades", "Your HQ upgrades don't count.")]
    [InlineData(ChallengeModifier.StrongRivals, "Strong rivals", "Rivals start with twice the tech.")]
    [InlineData(ChallengeModifier.ThickFog, "Thick fog", "Everyone sees 30% less far.")]
    [InlineData(ChallengeModifier.LastStand, "Last stand", "Lose your command post and you lose the mission.")]
    [InlineData(ChallengeModifier.None, "None", "")]
    [InlineData(ChallengeModifier.NoTowers | ChallengeModifier.LastStand, "NoTowers, LastStand", "")]
    public void EveryModifierHasItsNameAndDescription(ChallengeModifier m, string name, string description)
    {
        Assert.Equal(name, Challenges.Name(m));
        Assert.Equal(description, Challenges.Description(m));
    }

    /// <summary>
    /// The reward is the number of known modifiers plus one: 127 sets all seven bits and gives 8.
    /// In 128 | 1 the bit 128 belongs to no listed modifier, so one counts and the result is 2.
    /// </summary>
    [Theory]
    [InlineData(ChallengeModifier.None, 1)]
    [InlineData(ChallengeModifier.ThickFog, 2)]
    [InlineData(ChallengeModifier.NoTowers | ChallengeModifier.OneFactory | ChallengeModifier.LastStand, 4)]
    [InlineData((ChallengeModifier)127, 8)]
    [InlineData((ChallengeModifier)(128 | 1), 2)]
    public void AWonChallengeGivesOneSpecialItemPerModifierAndOneMore(ChallengeModifier mods, int items) =>
        Assert.Equal(items, Challenges.RewardItems(mods));

    [Fact]
    public void TheModifiersAreListedInAscendingOrder() =>
        Assert.Equal(new[] { 1, 2, 4, 8, 16, 32, 64 }, Challenges.All.Select(m => (int)m));

    [Fact]
    public void OutsideAChallengeNoModifierHoldsNorBlocks()
    {
        var world = new VictoryTestWorld();
        // Sets the flags directly, without ApplyAtStart, so the match is not marked as a challenge
        // and even a full set of flags must have no effect.
        world.Sim.Match.Challenge = (ChallengeModifier)127;

        Assert.All(Challenges.All, m => Assert.False(Challenges.Has(world.Sim, m)));
        Assert.False(Challenges.Blocks(world.Sim, 0, VictoryTestWorld.Data.Structures.Get("tower"), out string? reason));
        Assert.Null(reason);
    }

    [Theory]
    [InlineData(0, "tower", "Challenge: no towers.")]
    [InlineData(1, "tower", null)]
    [InlineData(0, "depot", null)]
    [InlineData(0, "factory", null)]
    public void WithoutTowersTheHumanIsRefusedTowersButTheRivalIsNot(int player, string structure, string? refusal)
    {
        var world = new VictoryTestWorld();
        world.Sim.AddAi(1, 0);
        // OneFactory is on as well, yet the factory row expects no refusal, because player 0 has
        // no factory so far and the first one is allowed.
        Challenges.ApplyAtStart(world.Sim, ChallengeModifier.NoTowers | ChallengeModifier.OneFactory);

        bool blocked = Challenges.Blocks(world.Sim, player, VictoryTestWorld.Data.Structures.Get(structure), out string? reason);

        Assert.Equal(refusal != null, blocked);
        Assert.Equal(refusal, reason);
    }

    [Fact]
    public void OneFactoryRefusesASecondFactoryOfAnyKindEvenBesideASitePlacedThisTick()
    {
        var world = new VictoryTestWorld(mineral: 5000);
        Challenges.ApplyAtStart(world.Sim, ChallengeModifier.OneFactory);
        Unit dozer = world.Spawn("dozer", 0, 2, 2);
        // Takes out the events of the setup, so that the Drain after the tick reads what the two
        // build commands caused.
        world.Drain();

        // Both commands go in before the same tick, so the second is judged while the first
        // factory is just a site. The second also names another structure, which shows that the
        // limit counts the factory kind and not the id.
        Issue(world, dozer, "factory", 6, 6);
        Issue(world, dozer, "big_factory", 14, 6);
        world.Tick();

        var reasons = world.Drain(SimEventType.CommandRejected).Select(e => e.Message).ToList();
        Assert.Equal(new[] { "Challenge: one vehicle factory only." }, reasons);
        Assert.Single(world.Sim.Entities.All, e => e is Structure s && s.Def.Kind == Rts.Simulation.Data.StructureKind.Factory);

        // The rival commander is not bound.
        world.Sim.AddAi(1, 0);
        Assert.False(Challenges.Blocks(world.Sim, 1, VictoryTestWorld.Data.Structures.Get("factory"), out _));
        world.Place("factory", 1, 20, 20);
        // Asked again now that player 1 owns a factory, the state in which a human would be
        // refused.
        Assert.False(Challenges.Blocks(world.Sim, 1, VictoryTestWorld.Data.Structures.Get("factory"), out _));
    }

    [Fact]
    public void AFrenzyHalvesTheWaveTimesAndKeepsTheirSize()
    {
        var world = new VictoryTestWorld();
        var waves = world.Sim.SlimeWaves;
        waves.Configure(301, 151, 120, 4);

        Challenges.ApplyAtStart(world.Sim, ChallengeModifier.SlimeFrenzy);

        // Both times are halved in whole seconds, rounding down: 301 becomes 150 and 151 becomes
        // 75. The size percent and the slimes per spawn point keep their values.
        Assert.Equal((150, 75, 120, 4), (waves.FirstWaveAfterSeconds, waves.WaveEverySeconds, waves.WaveSizePercent, waves.SlimesPerSpawnPoint));
        Assert.True(world.Sim.Match.IsChallenge);
        Assert.Equal(ChallengeModifier.SlimeFrenzy, world.Sim.Match.Challenge);
    }

    /// <summary>
    /// Sight is multiplied by 70 / 100 in whole numbers, so 130 gives 91. A sight of 1 would come
    /// out as 0 but stays at 1.
    /// </summary>
    [Theory]
    [InlineData(130, 91)]
    [InlineData(100, 70)]
    [InlineData(1, 1)]
    public void ThickFogCutsEveryonesSightOnTopOfTheirUpgrades(int sight, int cut)
    {
        var world = new VictoryTestWorld();
        world.Player(0).SightPercent = sight;
        world.Player(1).SightPercent = sight;

        Challenges.ApplyAtStart(world.Sim, ChallengeModifier.ThickFog);

        Assert.Equal((cut, cut), (world.Player(0).SightPercent, world.Player(1).SightPercent));
    }

    [Fact]
    public void WithoutThoseModifiersTheStartIsLeftAlone()
    {
        var world = new VictoryTestWorld();
        int first = world.Sim.SlimeWaves.FirstWaveAfterSeconds;

        Challenges.ApplyAtStart(world.Sim, ChallengeModifier.LastStand);

        Assert.Equal(first, world.Sim.SlimeWaves.FirstWaveAfterSeconds);
        Assert.Equal(100, world.Player(0).SightPercent);
    }

    /// <summary>
    /// The first row meets every condition for losing. Each later row breaks one of them: the post
    /// still stands, there never was one, the player is an AI, or the modifier is not set.
    /// </summary>
    [Theory]
    [InlineData(ChallengeModifier.LastStand, false, true, false, true)]
    [InlineData(ChallengeModifier.LastStand, false, true, true, false)]
    [InlineData(ChallengeModifier.LastStand, false, false, false, false)]
    [InlineData(ChallengeModifier.LastStand, true, true, false, false)]
    [InlineData(ChallengeModifier.ThickFog, false, true, false, false)]
    public void TheLastStandIsLostByAHumanWhoHadACommandPostAndHasNone(ChallengeModifier mods, bool ai,
        bool hadPost, bool hasPost, bool lost)
    {
        var world = new VictoryTestWorld();
        if (ai)
            world.Sim.AddAi(0, 0);
        Challenges.ApplyAtStart(world.Sim, mods);
        world.Player(0).HadCommandPost = hadPost;

        Assert.Equal(lost, Challenges.LostLastStand(world.Sim, world.Player(0), hasPost));
    }

    private static void Issue(VictoryTestWorld world, Unit dozer, string structure, int x, int y)
    {
        // Issuing does not build or refuse anything yet; the outcome shows after the next
        // world.Tick().
        var command = new BuildStructureCommand { UnitIds = [dozer.Id], StructureId = structure, Origin = new TileCoord(x, y) };
        command.PlayerId = 0;
        world.Sim.Issue(command);
    }
}
