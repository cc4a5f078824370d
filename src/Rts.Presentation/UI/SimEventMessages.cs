/*
 * Translates simulation events, one at a time, into calls on the HUD sink. The runner's overload
 * supplies the simulation, the local player and the awards; the main overload then filters in a
 * fixed order. Research pulses and the command post's camera jump come first and do not end the
 * handling, followed by events that can concern any player, the end of the match and a rival's
 * defeat. What remains is dropped unless it belongs to the local player, and OwnEvent words it.
 * Toasts go through one private method that drops empty texts, so a lookup or helper may return
 * nothing without harm.
 */
using System.Globalization;
using Rts.Simulation;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using Rts.Simulation.Save;
using Rts.Simulation.World;
using SimCore;

namespace Rts.Presentation.UI;

/// <summary>Turns the simulation's events into the HUD's toasts, popups, camera jumps and minimap pings.</summary>
/// <remarks>It keeps no state of its own; it runs once per event, in the order the simulation raised them.</remarks>
public sealed class SimEventMessages
{
    /// <summary>The toast when the local command post is killed.</summary>
    public const string CommandPostKilled = "<color=#ff6a50><b>Your command center has been destroyed!</b></color>";

    /// <summary>The advice after the local command post is gone while the player is still in the game.</summary>
    public const string RebuildAdvice = "<color=#ff8a70>Your command center was destroyed!</color> Rebuild it with a builder " +
        "(Build menu), or lose the mission once no builder or vehicle factory is left";

    /// <summary>The toast of a vent eruption on explored ground.</summary>
    public const string VentToast = "<color=#ff8a50>A volcanic vent erupted:</color> the ground round it is on fire";

    private readonly IHudSink hud;

    /// <summary>Makes the handler over the HUD's outputs.</summary>
    public SimEventMessages(IHudSink hud)
    {
        ArgumentNullException.ThrowIfNull(hud);
        this.hud = hud;
    }

    /// <summary>The runner's event handler: nothing while the runner has no simulation.</summary>
    public void OnSimEvent(SimulationRunner runner, SimEvent e)
    {
        ArgumentNullException.ThrowIfNull(runner);
        if (runner.Simulation == null)
            return;
        // The awards are gathered from the runner only at game over; every other event gets the
        // empty set.
        OnSimEvent(e, runner.Simulation, runner.LocalPlayer, e.Type == SimEventType.GameOver ? MissionAwards.From(runner) : MissionAwards.None);
    }

    /// <summary>Handles one event of the simulation as seen by the local player; the awards are read at game over.</summary>
    public void OnSimEvent(in SimEvent e, GameSimulation sim, int localPlayer, MissionAwards awards)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(awards);
        GameData data = sim.Data;
        bool own = e.PlayerId == localPlayer;
        ItemDef? item = null;
        bool itemEvent = e.Type is SimEventType.ItemPickedUp or SimEventType.ItemDropped or SimEventType.ItemEquipped or SimEventType.ItemStowed;
        // For item events the message holds the item's id. An unknown id leaves the item null, and
        // the cases below then show nothing.
        if (itemEvent)
            data.Items.TryGet(e.Message, out item);

        // The pulse comes only when no topic is left under research, so a second lab still at work
        // holds it back. There is no return here, because OwnEvent still has to show the
        // completion toast.
        if (e.Type == SimEventType.ResearchCompleted && own && !ResearchUnderWay(sim, localPlayer))
            hud.PulseResearch();
        // Only the camera jump and this first toast depend on Value; the rebuild advice in
        // OwnEvent does not look at it.
        if (e.Type == SimEventType.EntityDestroyed && own && e.Kind == EntityKind.Structure && e.Value <= 0 && IsCommandPost(data, e.Message))
        {
            // The event's map position needs the ground height there to become a point in the
            // scene.
            hud.JumpCamera(WorldSpace.ToScene(e.Position, sim.Map.HeightAt(e.Position)));
            // Handling goes on after this, so OwnEvent can add the rebuild advice as a second
            // toast while the player is still in the game.
            Toast(CommandPostKilled);
        }

        // These events are settled here, before the ownership test, because several of them also
        // matter when a rival or no player caused them.
        switch (e.Type)
        {
            case SimEventType.PoiClaimed:
                Toast((own ? "<color=#ffd75a>Claimed</color> " : "<color=#ff8a70>A rival claimed</color> ") + e.Message);
                return;
            case SimEventType.ItemPickedUp or SimEventType.ItemDropped:
                if (item != null)
                    Toast(ItemToast(e, item, sim, localPlayer));
                return;
            case SimEventType.ItemEquipped:
                // A rival fitting an item stays silent, unlike a pickup or a drop, which ItemToast
                // may report.
                if (own && item != null)
                    Toast(ItemText.Line(item) + " fitted");
                return;
            case SimEventType.ItemStowed:
                if (own && item != null)
                    Toast(ItemText.Name(item) + " back in the vault");
                return;
            case SimEventType.VentErupted:
                // Explored ground is enough; the tile need not be in sight at this moment.
                if (sim.Visibility.IsExplored(localPlayer, sim.Map.WorldToTile(e.Position)))
                    Toast(VentToast);
                return;
            case SimEventType.EntityDamaged:
                // Damage to any player's entities is passed on unfiltered, so the sink has to tell
                // them apart.
                hud.NoteDamage(e);
                return;
        }

        // This comes before the ownership test, so the end of the match is handled whichever
        // player the event names.
        if (e.Type == SimEventType.GameOver)
        {
            EndOfMatch(awards);
            return;
        }

        if (e.Type == SimEventType.PlayerDefeated && !own)
        {
            // Player ids start at 0 but are shown from 1, so id 0 reads "Player 1". The local
            // player's own defeat is worded in OwnEvent instead.
            Toast(string.Format(CultureInfo.InvariantCulture, "Player {0} has been defeated{1}", e.PlayerId + 1,
                e.Message == "command_post" ? ": their command center was destroyed" : ""));
            return;
        }

        if (!own)
            return;
        OwnEvent(e, sim, localPlayer);
    }

    /// <summary>Why a player lost: the command post sentence when it was lost, else the general one.</summary>
    public static string DefeatReason(PlayerState player)
    {
        ArgumentNullException.ThrowIfNull(player);
        return player.LostCommandPost
            ? "Your command center was destroyed, with no builder or vehicle factory left to rebuild"
            : "No command center, vehicle factory or builders left";
    }

    /// <summary>
    /// The toast of an item picked up or dropped: every one of the local player's, and a rival's only where the local
    /// player sees the spot; null when nothing is to be shown.
    /// </summary>
    public static string? ItemToast(in SimEvent e, ItemDef item, GameSimulation sim, int localPlayer)
    {
        ArgumentNullException.ThrowIfNull(item);
        ArgumentNullException.ThrowIfNull(sim);
        bool visible = sim.Visibility.IsVisible(localPlayer, sim.Map.WorldToTile(e.Position));
        bool own = e.PlayerId == localPlayer;
        // The arms for the local player's own events come first, so those are told even when the
        // spot is out of sight. Any other event type gives null.
        return e.Type switch
        {
            SimEventType.ItemPickedUp when own => "Picked up " + ItemText.Line(item),
            SimEventType.ItemPickedUp when visible => "<color=#ff8a70>A rival picked up</color> " + ItemText.Name(item),
            SimEventType.ItemDropped when own => ItemText.Name(item) + " <color=#ff8a70>dropped</color>: send a tank to pick it up again",
            SimEventType.ItemDropped when visible => "An item dropped: " + ItemText.Line(item),
            _ => null,
        };
    }

    /// <summary>A tick count as minutes and seconds ("m:ss"), a part second counting as a whole one.</summary>
    public static string Clock(int ticks)
    {
        // Ten ticks make a second and 600 a minute; adding 9 rounds a started second up. 1234
        // ticks become 1243, giving 2 minutes and 124 - 120 = 4 seconds, "2:04". 591 ticks give
        // "1:00", and 0 stays "0:00".
        int minutes = (ticks + 9) / 600;
        int seconds = (ticks + 9) / 10 - minutes * 60;
        return minutes.ToString(CultureInfo.InvariantCulture) + ":" + seconds.ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>The hazard line of the top bar at the match's current tick.</summary>
    public static string HazardText(GameSimulation sim)
    {
        ArgumentNullException.ThrowIfNull(sim);
        return HazardText(sim.Hazards, sim.CurrentTick);
    }

    /// <summary>The hazard line at a tick: one part per hazard of the planet, in the hazard system's order.</summary>
    public static string HazardText(HazardSystem hazards, int tick)
    {
        ArgumentNullException.ThrowIfNull(hazards);
        var parts = new List<string>(hazards.Hazards.Count);
        foreach (PlanetHazard hazard in hazards.Hazards)
        {
            // Night and storm parts count down to the next change, so the same clock means time
            // left while one lasts and time until it starts otherwise. A hazard without its own
            // wording falls back to its name.
            parts.Add(hazard switch
            {
                PlanetHazard.NightCycle => hazards.IsNight(tick)
                    ? "<color=#9fb3ff>Night " + Clock(hazards.TicksToNightChange(tick)) + "</color>"
                    : "Day " + Clock(hazards.TicksToNightChange(tick)),
                PlanetHazard.Sandstorms => hazards.IsSandstorm(tick)
                    ? "<color=#e0b070>Sandstorm " + Clock(hazards.TicksToStormChange(tick)) + "</color>"
                    : "Storm in " + Clock(hazards.TicksToStormChange(tick)),
                PlanetHazard.MagneticField => string.Format(CultureInfo.InvariantCulture, "Magnetic · solar {0}%", hazards.SolarPercent(tick)),
                PlanetHazard.AcidWater => "<color=#b8e05a>Acid water</color>",
                PlanetHazard.DenseAtmosphere => "Dense air",
                _ => PlanetHazards.Name(hazard),
            });
        }

        // A planet without hazards gives an empty string.
        return string.Join(" · ", parts);
    }

    /// <summary>True when the player is researching any topic of the game data in a live lab.</summary>
    public static bool ResearchUnderWay(GameSimulation sim, int player)
    {
        // Asks the simulation about each topic in turn and stops at the first one under way.
        ArgumentNullException.ThrowIfNull(sim);
        foreach (ResearchDef topic in sim.Data.Research.All)
        {
            if (sim.IsBeingResearched(player, topic))
                return true;
        }

        return false;
    }

    /// <summary>
    /// Goes by the structure's kind and not by a fixed id, so every definition of the headquarters
    /// kind counts. A null or unknown id gives false.
    /// </summary>
    private static bool IsCommandPost(GameData data, string? id) =>
        data.Structures.TryGet(id ?? "", out StructureDef? def) && def.Kind == StructureKind.Headquarters;

    /// <summary>
    /// Expects an event of the local player; the caller has already dropped the others. Event types
    /// without a case here show nothing.
    /// </summary>
    private void OwnEvent(in SimEvent e, GameSimulation sim, int localPlayer)
    {
        GameData data = sim.Data;
        string value = e.Value.ToString(CultureInfo.InvariantCulture);
        switch (e.Type)
        {
            case SimEventType.EntityDestroyed:
                // Advice to rebuild makes no sense after a defeat, so it is held back once the
                // player is marked as defeated.
                if (e.Kind == EntityKind.Structure && IsCommandPost(data, e.Message) && !IsDefeated(sim, localPlayer))
                    Toast(RebuildAdvice);
                break;
            case SimEventType.CommandRejected:
                Toast(e.Message);
                break;
            case SimEventType.StructureCompleted:
                // The message holds the definition's id, which is turned into a name; an id
                // missing from the game data shows no toast.
                if (data.Structures.TryGet(e.Message, out StructureDef? built))
                    Toast("Built: " + built.Name);
                break;
            case SimEventType.RivalsDefeated:
                hud.ShowVictoryPopup();
                break;
            case SimEventType.StructureDeconstructed:
                if (data.Structures.TryGet(e.Message, out StructureDef? takenApart))
                    Toast("Taken apart: " + takenApart.Name + " · <color=#7fd6ff><b>+" + value + " mineral</b></color> back");
                break;
            case SimEventType.RocketLaunched:
                // A local player outside the match's player range has no account to read, so the
                // toast then says $0.
                long money = localPlayer >= 0 && localPlayer < sim.PlayerCount ? sim.Players[localPlayer].Money : 0;
                Toast("Rocket launched: " + e.Message + " sold for <color=#8fe38f><b>$" + value + "</b></color> · you have $" +
                    money.ToString(CultureInfo.InvariantCulture));
                break;
            case SimEventType.ResearchCompleted:
                if (data.Research.TryGet(e.Message, out ResearchDef? topic))
                    Toast("Research complete: " + topic.Name);
                break;
            case SimEventType.SlimeWave:
                Toast("Slime attack! " + value + " slimes are coming for your gold");
                break;
            case SimEventType.PlayerDefeated:
                // The reason follows a colon, so its sentence is put in lower case: "You have been
                // defeated: no command center, vehicle factory or builders left".
                if (e.PlayerId >= 0 && e.PlayerId < sim.PlayerCount)
                    Toast("You have been defeated: " + DefeatReason(sim.Players[e.PlayerId]).ToLowerInvariant());
                break;
            case SimEventType.GoldStolen:
                Toast("<color=#ff8a70>A slime grabbed " + value + " gold" + FromYour(e.Message) + "!</color> Kill it before it gets away");
                break;
            case SimEventType.GoldRecovered:
                Toast("<color=#8fe38f>Got back " + value + " gold</color> from a slime");
                break;
            case SimEventType.GoldCarriedOff:
                Toast("A slime got away with " + value + " gold" + FromYour(e.Message));
                break;
            case SimEventType.ObjectiveCompleted:
                IReadOnlyList<MissionObjective> objectives = sim.Objectives.All;
                // Here EntityId is an index into the objective list and not an entity, hence the
                // range check before it is used.
                if (e.EntityId >= 0 && e.EntityId < objectives.Count)
                    hud.ShowObjectivePopup(ObjectiveText.Describe(objectives[e.EntityId]) + "  <color=#8fe38f><b>+$" + value + "</b></color>");
                break;
        }
    }

    private void EndOfMatch(MissionAwards awards)
    {
        // The awards are ranked: challenge items end the method, and so does a veteran item after
        // them. The pattern requires a list that is both present and not empty.
        if (awards.ChallengeItems is { Count: > 0 } won)
        {
            Toast("<color=#ffd966>Challenge won!</color> " + string.Join(", ", won.Select(ItemText.Name)) + " added to your vault");
            return;
        }

        if (awards.VeteranItem != null)
        {
            Toast("<color=#ffd966>Veteran win!</color> " + ItemText.Line(awards.VeteranItem) + " added to your vault");
            return;
        }

        // The last two awards do not exclude each other, so one win can show both toasts.
        if (awards.UnlockedByWin is { } level)
            Toast("<b>" + Difficulty.For((int)level).Name + "</b> unlocked on " + awards.PlanetName);
        if (awards.SectorBonus != null)
            Toast("<color=#ffd966>Sector conquered!</color> Every planet won on Veteran: free <b>" + awards.SectorBonus.Name + "</b> blueprint");
    }

    /// <summary>
    /// A player outside the match's range counts as not defeated.
    /// </summary>
    private static bool IsDefeated(GameSimulation sim, int player) =>
        player >= 0 && player < sim.PlayerCount && sim.Players[player].IsDefeated;

    /// <summary>
    /// Starts with a space so it can be joined straight onto the sentence; without a structure name
    /// it adds nothing.
    /// </summary>
    private static string FromYour(string? structureName) => string.IsNullOrEmpty(structureName) ? "" : " from your " + structureName;

    private void Toast(string? message)
    {
        // Null and empty texts are dropped here, so callers need not check. Only the very first
        // character is upper-cased, so a text that opens with a colour tag stays as it is.
        if (!string.IsNullOrEmpty(message))
            hud.Toast(RichText.Capitalize(message));
    }
}
