/*
 * Tests how simulation events become HUD messages. E builds an event with defaults that suit the
 * local player, Send passes it to SimEventMessages together with the match, and the recording hud
 * keeps what was called, in order. Tests compare hud.Calls when order or calls other than toasts
 * matter, and hud.Toasts when the text is enough. Much of the outcome depends on the match's state
 * when the event arrives, so tests set defeat flags, money, fog or research before they send.
 */
using Rts.Presentation.Tests.TestSupport;
using Rts.Presentation.UI;
using Rts.Simulation;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using Rts.Simulation.Save;
using Rts.Simulation.World;
using SimCore;
using static Rts.Presentation.Tests.TestSupport.UiTextsData;

namespace Rts.Presentation.Tests.UI;

public class SimEventMessagesTests
{
    /// <summary>
    /// The local player is index 0 and the rival index 1. Some tests send a negative index for an
    /// owner that is neither.
    /// </summary>
    private const int Me = 0;
    /// <summary>
    /// The middle of tile (5, 6), at 256 units to a tile: 1408 and 1664. Divided by 256 these give
    /// the 5.5 and 6.5 of the expected camera jump.
    /// </summary>
    private static readonly WorldPos Spot = new(5 * 256 + 128, 6 * 256 + 128);

    /// <summary>
    /// xUnit creates the class anew for each test case, so changes to the match and the recorded
    /// calls do not carry over.
    /// </summary>
    private readonly GameSimulation sim = Match();
    private readonly UiTextsHud hud = new();
    private readonly SimEventMessages messages;

    public SimEventMessagesTests()
    {
        // Built here because a field initializer cannot refer to another instance field such as
        // hud.
        messages = new SimEventMessages(hud);
    }

    /// <summary>
    /// The player defaults to Me, so a test about the rival must name its player.
    /// </summary>
    private static SimEvent E(SimEventType type, int player = Me, string? message = null, int value = 0,
        EntityKind kind = EntityKind.Unit, int entity = 0, WorldPos position = default) =>
        new(type, 1, entity, kind, player, message, position, value);

    /// <summary>
    /// Without awards given, MissionAwards.None is passed, so GameOver tests have to supply their
    /// own.
    /// </summary>
    private void Send(SimEvent e, MissionAwards? awards = null) => messages.OnSimEvent(e, sim, Me, awards ?? MissionAwards.None);

    private ItemDef ItemOf(string id) => sim.Data.Items.Get(id);

    [Fact]
    public void A_command_post_killed_while_its_owner_plays_on_jumps_the_camera_and_gives_two_toasts()
    {
        // The event's value tells the two endings apart: 0 here and -5 in the defeat test count as
        // killed, while 800 in the next test counts as taken apart.
        Send(E(SimEventType.EntityDestroyed, message: "command_center", value: 0, kind: EntityKind.Structure, position: Spot));

        Assert.Equal(["jump 5.5 0 6.5", "toast " + SimEventMessages.CommandPostKilled, "toast " + SimEventMessages.RebuildAdvice], hud.Calls);
    }

    [Fact]
    public void A_command_post_taken_apart_gives_only_the_rebuild_advice()
    {
        // Taking the building apart is the owner's own act, so neither the camera jump nor the
        // killed toast follows.
        Send(E(SimEventType.EntityDestroyed, message: "command_center", value: 800, kind: EntityKind.Structure, position: Spot));

        Assert.Equal(["toast " + SimEventMessages.RebuildAdvice], hud.Calls);
    }

    [Fact]
    public void A_defeated_player_gets_no_rebuild_advice_and_the_defeat_toast_in_lower_case()
    {
        // The flags are set by hand because no tick runs here to set them. They must be in place
        // before the first event, since IsDefeated is what holds back the rebuild advice.
        sim.Players[Me].IsDefeated = true;
        sim.Players[Me].LostCommandPost = true;
        Send(E(SimEventType.EntityDestroyed, message: "command_center", value: -5, kind: EntityKind.Structure, position: Spot));
        Send(E(SimEventType.PlayerDefeated, message: "command_post"));

        Assert.Equal(["jump 5.5 0 6.5", "toast " + SimEventMessages.CommandPostKilled,
            "toast You have been defeated: your command center was destroyed, with no builder or vehicle factory left to rebuild"], hud.Calls);
    }

    /// <summary>
    /// Each row misses one condition: the owner is the rival, the building is another kind, the id
    /// is missing, or the entity is a unit.
    /// </summary>
    [Theory]
    [InlineData(1, EntityKind.Structure, "command_center", 0)]
    [InlineData(0, EntityKind.Structure, "factory", 0)]
    [InlineData(0, EntityKind.Structure, null, 0)]
    [InlineData(0, EntityKind.Unit, "command_center", 0)]
    public void Other_losses_show_nothing(int owner, EntityKind kind, string? id, int value)
    {
        Send(E(SimEventType.EntityDestroyed, owner, id, value, kind, position: Spot));
        Assert.Empty(hud.Calls);
    }

    [Theory]
    [InlineData("command_post", "Player 2 has been defeated: their command center was destroyed")]
    [InlineData(null, "Player 2 has been defeated")]
    public void A_rivals_defeat_names_them_by_number(string? message, string expected)
    {
        // Players are counted from 1 on screen, so index 1 reads as Player 2. Without the message
        // the toast drops the reason.
        Send(E(SimEventType.PlayerDefeated, 1, message));
        Assert.Equal([expected], hud.Toasts);
    }

    [Fact]
    public void An_own_defeat_without_losing_the_command_post_gives_the_general_reason()
    {
        sim.Players[Me].IsDefeated = true;
        // Neither the LostCommandPost flag nor the message is set, so the text lists what is
        // missing instead of naming the command center.
        Send(E(SimEventType.PlayerDefeated));
        Assert.Equal(["You have been defeated: no command center, vehicle factory or builders left"], hud.Toasts);
    }

    /// <summary>
    /// The message field differs by event. Completed buildings and research carry an id that is
    /// looked up for its display name, a rejected command carries the reason and gets a capital
    /// letter, and the gold events carry a place name used as it stands. An empty or null place
    /// drops the "from your" part.
    /// </summary>
    [Theory]
    [InlineData(SimEventType.CommandRejected, "no builders selected.", 0, "No builders selected.")]
    [InlineData(SimEventType.StructureCompleted, "factory", 0, "Built: Factory")]
    [InlineData(SimEventType.StructureDeconstructed, "factory", 45, "Taken apart: Factory · <color=#7fd6ff><b>+45 mineral</b></color> back")]
    [InlineData(SimEventType.SlimeWave, null, 12, "Slime attack! 12 slimes are coming for your gold")]
    [InlineData(SimEventType.GoldStolen, "Gold Mine", 30, "<color=#ff8a70>A slime grabbed 30 gold from your Gold Mine!</color> Kill it before it gets away")]
    [InlineData(SimEventType.GoldStolen, "", 30, "<color=#ff8a70>A slime grabbed 30 gold!</color> Kill it before it gets away")]
    [InlineData(SimEventType.GoldRecovered, null, 20, "<color=#8fe38f>Got back 20 gold</color> from a slime")]
    [InlineData(SimEventType.GoldCarriedOff, "Depot", 7, "A slime got away with 7 gold from your Depot")]
    [InlineData(SimEventType.GoldCarriedOff, null, 7, "A slime got away with 7 gold")]
    [InlineData(SimEventType.ResearchCompleted, "res_tracks", 0, "Research complete: Tracks")]
    [InlineData(SimEventType.PoiClaimed, "Old Lab: 200 mineral", 0, "<color=#ffd75a>Claimed</color> Old Lab: 200 mineral")]
    public void Own_events_toast_their_line(SimEventType type, string? message, int value, string expected)
    {
        Send(E(type, Me, message, value));
        Assert.Equal([expected], hud.Toasts);
    }

    [Theory]
    [InlineData(SimEventType.CommandRejected, "no builders selected.")]
    [InlineData(SimEventType.StructureCompleted, "factory")]
    [InlineData(SimEventType.SlimeWave, null)]
    [InlineData(SimEventType.GoldStolen, "Depot")]
    [InlineData(SimEventType.ResearchCompleted, "res_tracks")]
    [InlineData(SimEventType.RivalsDefeated, null)]
    [InlineData(SimEventType.RocketLaunched, "40 gold")]
    public void A_rivals_events_show_nothing(SimEventType type, string? message)
    {
        // These types, apart from the last two, also occur among the own events above, so the
        // silence comes from the player index. The value of 10 rules out a missing amount as the
        // cause.
        Send(E(type, 1, message, 10));
        Assert.Empty(hud.Calls);
    }

    [Theory]
    [InlineData(SimEventType.EntitySpawned)]
    [InlineData(SimEventType.ProjectileFired)]
    [InlineData(SimEventType.ProjectileImpact)]
    [InlineData(SimEventType.StructureReplaced)]
    [InlineData(SimEventType.StructureUpgraded)]
    [InlineData(SimEventType.UnitRefitted)]
    [InlineData(SimEventType.ResourceDelivered)]
    [InlineData(SimEventType.RoadLaid)]
    [InlineData(SimEventType.ShotDeflected)]
    [InlineData(SimEventType.UnitStunned)]
    [InlineData(SimEventType.LightningChained)]
    [InlineData(SimEventType.PlayerLeft)]
    [InlineData(SimEventType.TurretChanged)]
    [InlineData(SimEventType.PoolMatured)]
    public void Ignored_events_show_nothing(SimEventType type)
    {
        // Sent as the local player's own, with a known id and an amount, so that the type alone
        // explains the silence.
        Send(E(type, Me, "factory", 3));
        Assert.Empty(hud.Calls);
    }

    [Fact]
    public void Unknown_ids_show_nothing()
    {
        Send(E(SimEventType.StructureCompleted, message: "no_such"));
        Send(E(SimEventType.ResearchCompleted, message: "no_such"));
        Send(E(SimEventType.ItemPickedUp, message: "no_such"));
        Send(E(SimEventType.ItemEquipped, message: null));
        // Looks at toasts alone, because a finished research may still pulse the button even when
        // its id is unknown.
        Assert.DoesNotContain(hud.Calls, c => c.StartsWith("toast", StringComparison.Ordinal));
    }

    [Fact]
    public void A_rocket_launch_tells_the_sale_and_the_money_now()
    {
        // The toast reports the money the player holds when the event is handled. The 300 is not
        // added again: it says $1250, not $1550.
        sim.Players[Me].Money = 1250;
        Send(E(SimEventType.RocketLaunched, message: "30 gold", value: 300));
        Assert.Equal(["Rocket launched: 30 gold sold for <color=#8fe38f><b>$300</b></color> · you have $1250"], hud.Toasts);
    }

    [Fact]
    public void A_rival_claim_is_told_even_unseen()
    {
        // The claimer is -2 and no ground has been revealed. Unlike a rival's item toasts, a claim
        // needs no sight of the spot.
        Send(E(SimEventType.PoiClaimed, -2, "Wreck: 2 items"));
        Assert.Equal(["<color=#ff8a70>A rival claimed</color> Wreck: 2 items"], hud.Toasts);
    }

    [Fact]
    public void Own_research_completed_with_nothing_under_way_pulses_the_research_button()
    {
        Send(E(SimEventType.ResearchCompleted, message: "res_tracks"));
        // The pulse comes before the toast, and Calls checks that order.
        Assert.Equal(["pulse", "toast Research complete: Tracks"], hud.Calls);
    }

    [Fact]
    public void Own_research_completed_while_a_lab_is_busy_does_not_pulse()
    {
        Assert.True(sim.TryPlaceStructure(sim.Data.Structures.Get("research_lab"), Me, new TileCoord(2, 2), true, out Structure? lab, out string? error), error);
        sim.Tick();
        // Giving the lab a topic is what makes research count as under way. The two checks below
        // confirm that this is judged per player: true for Me, false for the rival.
        lab.Research!.Topic = sim.Data.Research.Get("res_medium_hulls");
        Assert.True(SimEventMessages.ResearchUnderWay(sim, Me));
        Assert.False(SimEventMessages.ResearchUnderWay(sim, 1));

        Send(E(SimEventType.ResearchCompleted, message: "res_tracks"));
        Assert.Equal(["toast Research complete: Tracks"], hud.Calls);
    }

    [Fact]
    public void Item_toasts_of_a_rival_need_the_spot_in_view()
    {
        ItemDef item = ItemOf("item_scope");
        Send(E(SimEventType.ItemPickedUp, 1, item.Id, position: Spot));
        Send(E(SimEventType.ItemDropped, 1, item.Id, position: Spot));
        // The fog has not been lifted yet, so the rival's pickup and drop must stay untold.
        Assert.Empty(hud.Calls);

        // BeginUpdate starts a new round of sight and Reveal then fills it. A radius of 512 is two
        // tiles around the spot, which puts the spot itself in view.
        sim.Visibility.Fog.BeginUpdate();
        sim.Visibility.Fog.Reveal(Me, Spot, 512);
        Send(E(SimEventType.ItemPickedUp, 1, item.Id, position: Spot));
        Send(E(SimEventType.ItemDropped, 1, item.Id, position: Spot));
        Assert.Equal(["<color=#ff8a70>A rival picked up</color> " + ItemText.Name(item), "An item dropped: " + ItemText.Line(item)], hud.Toasts);
    }

    [Fact]
    public void Own_item_toasts()
    {
        ItemDef item = ItemOf("item_scope");
        // No fog is revealed here: the player's own items are told wherever they are.
        Send(E(SimEventType.ItemPickedUp, Me, item.Id, position: Spot));
        Send(E(SimEventType.ItemDropped, Me, item.Id, position: Spot));
        Send(E(SimEventType.ItemEquipped, Me, item.Id));
        Send(E(SimEventType.ItemStowed, Me, item.Id));
        // The rival's fitting and stowing must add nothing, so six events give four toasts.
        Send(E(SimEventType.ItemEquipped, 1, item.Id));
        Send(E(SimEventType.ItemStowed, 1, item.Id));

        Assert.Equal([
            "Picked up " + ItemText.Line(item),
            ItemText.Name(item) + " <color=#ff8a70>dropped</color>: send a tank to pick it up again",
            ItemText.Line(item) + " fitted",
            ItemText.Name(item) + " back in the vault",
        ], hud.Toasts);
    }

    [Fact]
    public void A_vent_eruption_is_told_only_on_explored_ground()
    {
        Send(E(SimEventType.VentErupted, -3, position: Spot));
        Assert.Empty(hud.Calls);
        sim.Visibility.Fog.BeginUpdate();
        sim.Visibility.Fog.Reveal(Me, Spot, 256);
        // A second round without a Reveal ends the current sight and leaves the ground merely
        // explored. The toast that follows shows that explored ground is enough, where a rival's
        // item needs ground in view.
        sim.Visibility.Fog.BeginUpdate();
        Send(E(SimEventType.VentErupted, -3, position: Spot));
        Assert.Equal([SimEventMessages.VentToast], hud.Toasts);
    }

    [Fact]
    public void Damage_goes_to_the_minimap_and_a_rivals_victory_to_nobody()
    {
        // Damage is passed on with the entity's id even though the event belongs to player 1.
        // RivalsDefeated is sent for Me and calls the victory; for player 1 the same event is
        // among the silent rows above.
        Send(E(SimEventType.EntityDamaged, 1, entity: 17));
        Send(E(SimEventType.RivalsDefeated));
        Assert.Equal(["damage 17", "victory"], hud.Calls);
    }

    [Fact]
    public void A_completed_objective_opens_its_popup_and_a_bad_index_nothing()
    {
        // The event's entity field carries the index into this list. With one objective, 0 is the
        // sole valid index, so 1 and -1 must be ignored without an exception, and so must the
        // rival's event with index 0.
        SetObjectives(sim, Objective(ObjectiveKind.HuntSlimes, 12, 260, completed: true));
        Send(E(SimEventType.ObjectiveCompleted, entity: 0, value: 260));
        Send(E(SimEventType.ObjectiveCompleted, entity: 1, value: 260));
        Send(E(SimEventType.ObjectiveCompleted, entity: -1, value: 260));
        Send(E(SimEventType.ObjectiveCompleted, 1, entity: 0, value: 260));
        Assert.Equal(["objective Destroy 12 slimes  <color=#8fe38f><b>+$260</b></color>"], hud.Calls);
    }

    [Fact]
    public void Game_over_awards_challenge_items_before_anything_else()
    {
        ItemDef a = ItemOf("item_scope"), b = ItemOf("item_command_flag");
        // All the awards are filled in to show that a challenge list with items wins over the
        // veteran item, the unlocked level and the sector bonus. The event names player 1, so the
        // awards are told whoever it belongs to.
        Send(E(SimEventType.GameOver, 1), new MissionAwards([a, b], a, DifficultyLevel.Veteran, sim.Data.Research.Get("res_tracks"), "Zed"));
        Assert.Equal(["<color=#ffd966>Challenge won!</color> " + ItemText.Name(a) + ", " + ItemText.Name(b) + " added to your vault"], hud.Toasts);
    }

    [Fact]
    public void Game_over_with_an_empty_challenge_list_falls_through_to_the_veteran_item()
    {
        ItemDef a = ItemOf("item_scope");
        // An empty list counts as no challenge. The level given alongside the veteran item is not
        // announced as unlocked, since one toast is expected.
        Send(E(SimEventType.GameOver), new MissionAwards([], a, DifficultyLevel.Veteran, null, "Zed"));
        Assert.Equal(["<color=#ffd966>Veteran win!</color> " + ItemText.Line(a) + " added to your vault"], hud.Toasts);
    }

    [Fact]
    public void Game_over_tells_the_unlocked_difficulty_and_the_sector_bonus()
    {
        // With no item the unlocked level is told, and the sector bonus follows it as a second
        // toast.
        Send(E(SimEventType.GameOver), new MissionAwards([], null, DifficultyLevel.Experienced, sim.Data.Research.Get("res_tracks"), "Zed"));
        Assert.Equal(["<b>Experienced</b> unlocked on Zed",
            "<color=#ffd966>Sector conquered!</color> Every planet won on Veteran: free <b>Tracks</b> blueprint"], hud.Toasts);

        // Clears the recorded calls so that the check below sees just what the second event does.
        hud.Calls.Clear();
        Send(E(SimEventType.GameOver), MissionAwards.None);
        Assert.Empty(hud.Calls);
    }

    /// <summary>
    /// Ten ticks make a second and a started second counts in full: 11 ticks are 1.1 seconds and
    /// show 0:02. Rounding comes before the split into minutes, so 3599 ticks become 360 seconds
    /// and read 6:00, not 5:60.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(1, "0:01")]
    [InlineData(10, "0:01")]
    [InlineData(11, "0:02")]
    [InlineData(600, "1:00")]
    [InlineData(3590, "5:59")]
    [InlineData(3599, "6:00")]
    public void Clock_counts_a_part_second_as_whole(int ticks, string expected)
    {
        Assert.Equal(expected, SimEventMessages.Clock(ticks));
    }

    private static GameSimulation WithHazards(params PlanetHazard[] hazards)
    {
        GameSimulation match = Match();
        // Sets the hazards on a fresh match, not on the sim field, and returns the whole match so
        // that callers can ask by match or by its hazard system and a tick.
        match.Hazards.Configure(match, hazards, 99, []);
        return match;
    }

    [Fact]
    public void A_night_and_magnetic_planet_reads_the_time_to_nightfall_and_the_solar_output()
    {
        GameSimulation match = WithHazards(PlanetHazard.NightCycle, PlanetHazard.MagneticField);
        // The match stands at its start, with 4:00 or 2400 ticks to nightfall.
        Assert.Equal("Day 4:00 · Magnetic · solar 50%", SimEventMessages.HazardText(match));
        // Passing a tick reads a later moment without running the simulation. After 400 ticks 2000
        // remain, which is 3:20; at 2400 the night has begun and counts down its own 2:00.
        Assert.Equal("Day 3:20 · Magnetic · solar " + match.Hazards.SolarPercent(400) + "%", SimEventMessages.HazardText(match.Hazards, 400));
        Assert.Equal("<color=#9fb3ff>Night 2:00</color> · Magnetic · solar " + match.Hazards.SolarPercent(2400) + "%",
            SimEventMessages.HazardText(match.Hazards, 2400));
    }

    [Fact]
    public void A_stormy_planet_counts_down_to_the_storm_and_through_it()
    {
        HazardSystem hazards = WithHazards(PlanetHazard.Sandstorms).Hazards;
        // The expected time is asked of the hazard system, so the test checks the wording and the
        // countdown, not the length of the calm.
        Assert.Equal("Storm in " + SimEventMessages.Clock(hazards.TicksToStormChange(0)), SimEventMessages.HazardText(hazards, 0));
        // Finds the first tick with a storm. First throws if none falls within 20000 ticks, about
        // 33 minutes of play, so a schedule without storms fails here.
        int storm = Enumerable.Range(0, 20000).First(hazards.IsSandstorm);
        Assert.Equal("<color=#e0b070>Sandstorm " + SimEventMessages.Clock(hazards.TicksToStormChange(storm)) + "</color>",
            SimEventMessages.HazardText(hazards, storm));
    }

    [Fact]
    public void The_hazard_line_of_the_plain_hazards()
    {
        // These hazards show no countdown, so their line is the same at any tick; acid water alone
        // is coloured.
        GameSimulation match = WithHazards(PlanetHazard.AcidWater, PlanetHazard.DenseAtmosphere, PlanetHazard.VolcanicVents,
            PlanetHazard.LowGravity, PlanetHazard.HighGravity);
        Assert.Equal("<color=#b8e05a>Acid water</color> · Dense air · Volcanic vents · Low gravity · High gravity",
            SimEventMessages.HazardText(match));
        // A match with no hazards configured gives an empty string, not null.
        Assert.Equal("", SimEventMessages.HazardText(Match()));
    }
}
