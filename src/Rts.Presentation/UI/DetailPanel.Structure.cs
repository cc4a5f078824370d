/*
 * Shows a selected structure in the detail panel and runs its deconstruct button. ShowStructure
 * clears sb, collects the lines in display order, partly through the Append methods, and assigns
 * the result to body; those methods only add text, so they must run between the two steps. Energy
 * lines are the exception and go to energySb. The button works from remembered values:
 * UpdateDeconstruct stores the simulation, player, structure and mark on show, and
 * ToggleDeconstruct later issues its command from them. Percentages are computed in integers,
 * multiplying by 100 before dividing.
 */
using System.Numerics;
using MobileKit.UI;
using Platform.Mathx;
using Platform.UI;
using Rts.Simulation;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;

namespace Rts.Presentation.UI;

public sealed partial class DetailPanel
{
    /// <summary>Button background while the shown structure is marked to be taken apart.</summary>
    public static readonly Color MarkedBack = new(0.75f, 0.25f, 0.20f, 0.95f);

    /// <summary>Button icon while the shown structure is marked.</summary>
    public static readonly Color MarkedIcon = new(1.0f, 0.85f, 0.80f, 1.0f);

    /// <summary>Ticks after marking during which idle builders nearby are still expected to pick the work up.</summary>
    private const int DeconstructPickupTicks = 20;

    private readonly Button deconstruct;
    private readonly Image deconstructBack;
    /// <summary>
    /// Null when the button was built without an "Icon" child.
    /// </summary>
    private readonly Image? deconstructIcon;
    /// <summary>
    /// Id of the structure the button acts on, 0 while the button is hidden.
    /// </summary>
    private int shownStructure;
    /// <summary>
    /// The mark as displayed. A press flips it before the command has run; the next
    /// UpdateDeconstruct with the button showing replaces it with the structure's own flag.
    /// </summary>
    private bool shownMarked;
    /// <summary>
    /// Simulation of the last UpdateDeconstruct, which receives the button's command; null until
    /// the first call.
    /// </summary>
    private GameSimulation? shownSim;
    private int localPlayer;

    internal Button DeconstructButton => deconstruct;

    internal Image DeconstructBack => deconstructBack;

    internal Image? DeconstructIcon => deconstructIcon;

    /// <summary>One line about what a store or a mine holds; <paramref name="owner"/> is the structure owner's state.</summary>
    public static string StorageLine(Structure s, PlayerState? owner)
    {
        ArgumentNullException.ThrowIfNull(s);
        StructureDef d = s.Def;
        if (d.Kind == StructureKind.Mine)
        {
            // A mine is shown with one resource: gold if it can store any, otherwise mineral. With
            // StoreGold 0, StoreMineral 200 and 200 held, the line reads "Holds 200/200 mineral
            // for transports" and adds that digging has stopped.
            int capacity = d.StoreGold > 0 ? d.StoreGold : d.StoreMineral;
            int held = HaulRules.Stored(s);
            return string.Format(Inv, "Holds <b>{0}</b>/{1} {2} for transports{3}\n", held, capacity,
                d.StoreGold > 0 ? "gold" : "mineral", held >= capacity ? " <color=#ff8a70>(full: digging stopped)</color>" : string.Empty);
        }

        var text = new System.Text.StringBuilder("Holds ");
        // Stays true until a resource has been printed, so a store that holds only gold does not
        // begin with a comma.
        bool first = true;
        foreach (ResourceType type in (ReadOnlySpan<ResourceType>)[ResourceType.Mineral, ResourceType.Gold])
        {
            int capacity = StorageRules.Capacity(s, type, owner);
            if (capacity <= 0)
                continue;
            if (!first)
                text.Append(", ");
            first = false;
            int stored = type == ResourceType.Gold ? s.Stores.StoredGold : s.Stores.StoredMineral;
            text.Append(string.Format(Inv, "<color={0}><b>{1}</b>/{2} {3}</color>", type == ResourceType.Gold ? "#ffd966" : "#dfe7ef",
                stored, capacity, ResourceName(type)));
            if (stored >= capacity)
                text.Append(" <color=#ff8a70>(full)</color>");
        }

        // The totals over all storage belong to the player, so they are left out when the
        // structure has no owner state.
        if (owner != null)
        {
            text.Append(string.Format(Inv, " <color=#9fb3c8>· all storage {0}/{1} mineral, {2}/{3} gold</color>",
                owner.Mineral, owner.MineralCapacity, owner.Gold, owner.GoldCapacity));
        }

        return text.Append('\n').ToString();
    }

    /// <summary>
    /// Returns the parts instead of storing them, because the readonly fields can be assigned only
    /// in a constructor. The trash icon stands in when there is no deconstruct icon.
    /// </summary>
    private (Button, Image, Image?) BuildDeconstructButton(RectTransform root)
    {
        Sprite? icon = HudIcons.Get(IconNames.Deconstruct) ?? HudIcons.Get(IconNames.Trash);
        Button button = Ui.IconButton("Deconstruct", root, string.Empty, icon, ToggleDeconstruct, 20, true, UiFactory.IconLayout.Above);
        UiFactory.Place(button.SceneObject.GetComponent<RectTransform>()!, Vector2.One, new Vector2(-10f, -8f), new Vector2(ButtonSize, ButtonSize));
        Image back = button.SceneObject.GetComponent<Image>()!;
        Image? iconImage = button.Transform.FindChild("Icon")?.SceneObject.GetComponent<Image>();
        return (button, back, iconImage);
    }

    /// <summary>
    /// Offers the button only for the local player's own structure, and only when the construction
    /// rules allow it to be taken apart.
    /// </summary>
    private void UpdateDeconstruct(GameSimulation sim, Structure? s, int me)
    {
        bool show = s != null && s.Owner == me && Construction.CanDeconstruct(s);
        if (show != deconstruct.SceneObject.ActiveSelf)
            deconstruct.SceneObject.SetActive(show);
        shownSim = sim;
        localPlayer = me;
        if (show)
        {
            shownStructure = s!.Id;
            // Read from the structure each time, so the display returns to the simulation's state
            // whatever a press had set.
            shownMarked = s.Building.MarkedForDeconstruction;
            SetDeconstructLook(shownMarked);
        }
        else
        {
            // With id 0 ToggleDeconstruct does nothing, so a structure shown earlier cannot be
            // marked by a late press.
            shownStructure = 0;
        }
    }

    private void SetDeconstructLook(bool marked)
    {
        deconstructBack.Color = marked ? MarkedBack : Ui.Button;
        if (deconstructIcon != null)
            deconstructIcon.Color = marked ? MarkedIcon : Ui.TextColor;
    }

    /// <summary>The deconstruct button's action: marks or unmarks the shown structure for taking apart.</summary>
    internal void ToggleDeconstruct()
    {
        if (shownSim == null || shownStructure == 0)
            return;
        // The command states the wanted mark rather than asking for a flip. Since shownMarked
        // changes right after, a second press before the next update sends the opposite value.
        shownSim.Issue(new SetDeconstructCommand { PlayerId = localPlayer, StructureId = shownStructure, On = !shownMarked }, 0);
        shownMarked = !shownMarked;
        SetDeconstructLook(shownMarked);
        nextRefresh = 0;
    }

    /// <summary>
    /// Each block tests its own condition, so a line appears only where it applies. Production,
    /// research, storage and weapon lines wait until the structure is complete.
    /// </summary>
    private void ShowStructure(GameSimulation sim, Structure s)
    {
        StructureDef d = s.Def;
        // An owner index outside the player list, such as a negative one, gives null; lines that
        // need the owner's state are then omitted or fall back to zero.
        PlayerState? owner = s.Owner >= 0 && s.Owner < sim.Players.Count ? sim.Players[s.Owner] : null;
        bool done = s.IsComplete;
        title.Text = "<b>" + d.Name + "</b>";
        SetHealth(s.Health, s.MaxHealth);
        sb.Clear();
        // Dividing by a double lets the format round: 1700 subunits / 256.0 is 6.64 and shows as
        // 7, where integer division would give 6.
        sb.Append(string.Format(Inv, "Armor {0} · sight {1}\n", d.Armor, (d.SightSubunits / 256.0).ToString("0", Inv)));
        if (d.Kind == StructureKind.Headquarters && owner != null)
            sb.Append(string.Format(Inv, "Unit cap {0} ({1} used)\n", owner.PopulationCap, owner.PopulationUsed));
        if (s.Upgrades.Installed.Count > 0)
            sb.Append("<color=#9fb3c8>Upgrades: ").Append(string.Join(", ", s.Upgrades.Installed.Select(u => u.Name))).Append("</color>\n");
        // Progress 30 of 80 gives 3000 / 80 = 37%. Math.Max keeps a definition with zero work from
        // dividing by zero; the other progress lines here do the same.
        if (s.Upgrades.Upgrading is { } up)
            sb.Append(string.Format(Inv, "Upgrading to {0}: {1}%\n", up.Name, s.Upgrades.UpgradeProgress * 100 / Math.Max(1, up.WorkTicks)));
        if (d.Kind == StructureKind.LaunchPad && d.TradeTicks > 0)
            AppendLaunchPad(s);
        if (s.Building.MarkedForDeconstruction)
            AppendTakingApart(sim, s);
        if (done && s.Production != null)
            AppendProduction(sim, s, owner);
        if (done && s.Research is { } slot)
        {
            if (slot.Topic is { } topic)
            {
                // A topic can be chosen before it is paid for; until then the line names the
                // missing mineral instead of a percentage.
                sb.Append("Researching <b>").Append(topic.Name).Append("</b>: ")
                    .Append(slot.Paid ? string.Format(Inv, "{0}%", slot.Progress * 100 / Math.Max(1, topic.ResearchWork)) : "waiting for mineral")
                    .Append('\n');
            }
            else
            {
                sb.Append("Idle: pick research on the command card\n");
            }
        }

        if (done && d.Kind is StructureKind.Depot or StructureKind.Headquarters)
            sb.Append("Miners drop their loads here\n");
        if (done && (d.StoreMineral > 0 || d.StoreGold > 0))
            sb.Append(StorageLine(s, owner));
        if (done && d.Kind == StructureKind.Mine)
        {
            // The vein is looked up at the mine's origin on each refresh, so the amount is
            // current, and null means there is nothing there to mine.
            Scenery? vein = sim.ResourceAt(s.Origin);
            sb.Append(vein == null ? "No vein under it\n"
                : string.Format(Inv, "Mining {0}: {1} left in the vein\n", ResourceName(vein.Def.Yields), vein.Amount));
        }

        if (done && s.Weapon is { } ws)
            AppendWeapon(sim, s, ws.Def, ws.TargetId);
        if (!done)
            sb.Append(string.Format(Inv, "Under construction: {0}%\n", s.Building.BuildWorkDone * 100 / Math.Max(1, d.BuildWork)));
        body.Text = sb.ToString();
        // Comes after body is assigned because it writes to energySb, not to sb.
        AppendEnergy(sim, s, owner);
    }

    /// <summary>
    /// Adds the rocket's state and its present sale value. The load setting is named only while
    /// there is room; a full rocket reads "Rocket full" instead.
    /// </summary>
    private void AppendLaunchPad(Structure s)
    {
        StructureDef d = s.Def;
        string load = s.Rocket.LoadMineral && s.Rocket.LoadGold ? "mineral and gold" : s.Rocket.LoadMineral ? "mineral" : s.Rocket.LoadGold ? "gold" : "nothing";
        sb.Append(StructureUpgrades.IsFull(s) ? "Rocket full" : "Loading " + load)
            .Append(": ").Append(StructureUpgrades.AboardText(s)).Append(" aboard ")
            .Append(string.Format(Inv, "({0}/{1}){2} · {3} sent\n", s.Rocket.CargoLoaded, d.TradeCargo,
                StructureUpgrades.CanLaunch(s) ? ", can launch now" : string.Empty, s.Rocket.Launches));
        sb.Append(string.Format(Inv,
            "<color=#8fe38f>Sells in orbit for ${0} now (up to {1} units a rocket, gold first; gold is worth 100x mineral)</color>\n",
            StructureUpgrades.ValueAboard(s), d.TradeCargo));
    }

    /// <summary>
    /// Explains how far the dismantling has come, then what it gives back and how to cancel it.
    /// </summary>
    private void AppendTakingApart(GameSimulation sim, Structure s)
    {
        string state;
        if (s.Building.DeconstructWork < 1)
        {
            // Marked at tick 100, the structure promises nearby builders up to tick 119; from tick
            // 120 with no work done it asks the player to send one.
            state = sim.CurrentTick - s.Building.DeconstructMarkedTick < DeconstructPickupTicks
                ? "idle builders nearby start in a moment"
                : "waiting for a builder (send one to it)";
        }
        else
        {
            // Counts down: 30 of 120 work done gives 100 - 25 = 75% left. The done share is
            // rounded down, so the share left is never understated.
            state = string.Format(Inv, "being taken apart, {0}% left",
                100 - s.Building.DeconstructWork * 100 / Construction.DeconstructWorkNeeded(s));
        }

        sb.Append("<color=#ff8a70>Marked to be taken apart: ").Append(state).Append("</color>\n");
        sb.Append(string.Format(Inv, "<color=#9fb3c8>Gives back {0} mineral · {1} the button again to keep it</color>\n",
            Construction.DeconstructRefund(s), PointerWords.Pick("tap", "click")));
    }

    /// <summary>
    /// Requires s.Production to be set, which ShowStructure checks. Only the first item is
    /// described in detail; those behind it are just counted.
    /// </summary>
    private void AppendProduction(GameSimulation sim, Structure s, PlayerState? owner)
    {
        ProductionQueue queue = s.Production!;
        if (queue.Items.Count > 0)
        {
            ProductionItem item = queue.Items[0];
            // Three states: a paid item shows its progress, an unpaid one names what the queue
            // waits for, and one with nothing to wait for is "starting".
            string status = item.Paid ? string.Format(Inv, "{0}%", item.Progress * 100 / Math.Max(1, item.Work))
                : string.IsNullOrEmpty(queue.WaitingFor) ? "starting" : "waiting for " + queue.WaitingFor;
            sb.Append(item.IsRefit ? "Refitting to" : "Producing").Append(" <b>").Append(DesignName(sim, s.Owner, item.Design))
                .Append("</b>: ").Append(status).Append('\n');
            if (queue.Items.Count > 1)
                sb.Append(string.Format(Inv, "<color=#9fb3c8>{0} more queued</color>\n", queue.Items.Count - 1));
        }
        else
        {
            sb.Append("Idle: queue units on the command card\n");
        }

        int research = owner?.Upgrades.ProductionSpeed ?? 0;
        int assist = RepairRules.FactoryBonusPercent(sim, s, 2);
        // The two bonuses are added, not multiplied: research 20 and repair units 15 show "+35%
        // (research +20%, repair units +15%)". A source that gives nothing is not listed, and
        // without any bonus the line is dropped.
        if (research + assist > 0)
        {
            var parts = new List<string>(2);
            if (research > 0)
                parts.Add(string.Format(Inv, "research +{0}%", research));
            if (assist > 0)
                parts.Add(string.Format(Inv, "repair units +{0}%", assist));
            sb.Append(string.Format(Inv, "Build speed <color=#7fe08a>+{0}%</color> <color=#9fb3c8>({1})</color>\n",
                research + assist, string.Join(", ", parts)));
        }
    }

    /// <summary>
    /// The base line gives the definition's numbers; the lines after it report what currently
    /// changes or stops the fire. Ten ticks make a second, so a reload of 25 ticks reads "2.5 s".
    /// </summary>
    private void AppendWeapon(GameSimulation sim, Structure s, WeaponDef w, int targetId)
    {
        sb.Append(string.Format(Inv, "<color=#ffd966>•</color> <b>{0}</b> · {1} dmg · range {2} · every {3} s\n", w.Name, w.Damage,
            Tiles(w.RangeSubunits), (w.ReloadTicks / 10.0).ToString("0.0#", Inv)));
        if (s.Refit.AmmoChangeLeft > 0)
            sb.Append(string.Format(Inv, "<color=#ffc04a>Changing ammunition: not firing for {0} s</color>\n", WholeSeconds(s.Refit.AmmoChangeLeft)));
        if (s.IsCrippled)
        {
            sb.Append(string.Format(Inv, "<color=#ff8a70>Badly damaged (under {0}%): fires at half the rate until repaired</color>\n",
                Structure.CrippledBelowPercent));
        }

        // Id 0 means no target. The lookup can also fail for an id that is no longer in the
        // simulation, and then no target is named.
        if (targetId != 0 && sim.Entities.TryGet(targetId, out Entity? target))
            sb.Append("<color=#ff8a70>Firing at ").Append(Name(target)).Append("</color>\n");
    }

    private void AppendEnergy(GameSimulation sim, Structure s, PlayerState? owner)
    {
        StructureDef d = s.Def;
        bool done = s.IsComplete;
        // Remembers where this structure's text begins, so the check at the end notices whether
        // anything was added even if energySb already held text.
        int start = energySb.Length;
        if (done && s.Owner >= 0)
        {
            if (d.Kind == StructureKind.OilPump)
                energySb.Append(string.Format(Inv, "Produces +{0} energy while a power plant has a slot for it\n", d.EnergyOutput));
            else if (d.Kind == StructureKind.SolarPanel)
                energySb.Append(string.Format(Inv, "Produces +{0} energy (solar)\n", d.EnergyOutput));
            if (d.OilSlots > 0)
            {
                // The first number is this plant's slots plus the owner's upgrade; the pair in
                // brackets covers all the owner's plants, with zeros when there is no owner.
                energySb.Append(string.Format(Inv,
                    "Burns the oil of {0} pumps for energy <color=#9fb3c8>(all plants: {1}/{2} pumps working)</color>\n",
                    d.OilSlots + (owner?.Upgrades.PlantSlots ?? 0), owner?.ActivePumps ?? 0, owner?.Pumps ?? 0));
            }
        }
        else if (!done && d.EnergyOutput > 0)
        {
            energySb.Append(string.Format(Inv, "<color=#9fb3c8>Produces +{0} energy when finished</color>\n", d.EnergyOutput));
        }

        if (d.EnergyUse > 0)
        {
            // Tested before the power state, so a mine with a used-up vein is explained by that
            // and not reported as short of energy.
            if (done && MiningRules.IsExhausted(sim, s))
            {
                energySb.Append("<color=#9fb3c8>Switched off: its vein is used up (needs no energy)</color>\n");
            }
            else if (done)
            {
                // Grey for 100% or more, yellow for powered but below that, red for below 100% and
                // unpowered. At 60% and powered the line shows yellow "running at 60%".
                string colour = s.Power.PowerPercent >= 100 ? "#9fb3c8" : s.IsPowered ? "#ffd966" : "#ff8a70";
                string state = !s.IsPowered ? "switched off"
                    : s.Power.PowerPercent < 100 ? string.Format(Inv, "running at {0}%", s.Power.PowerPercent) : "full power";
                energySb.Append(string.Format(Inv, "Needs {0} energy <color={1}>({2})</color>\n", d.EnergyUse, colour, state));
            }
            else
            {
                energySb.Append(string.Format(Inv, "<color=#9fb3c8>Needs {0} energy when finished</color>\n", d.EnergyUse));
            }
        }

        // Reached without new text when none of the cases above applied, so the energy section
        // says so instead of staying blank.
        if (energySb.Length == start)
            energySb.Append("<color=#9fb3c8>Energy: none needed, none produced</color>");
    }
}
