/*
 * Builds the command card of one selected structure and handles the rocket pad's leave action.
 * StructureCard is the entry point: it picks one state (under construction, producer, lab or the
 * rest) and appends to the shared Title, Buttons and Queue, through a helper where the state needs
 * more than a line. Button callbacks run later, on a click, so they capture ids and switch values
 * at fill time, then send a command through Issue or change card and panel state. ProduceTab, Page
 * and LeaveArmedUntil outlive a refill and decide what the next one shows.
 */
using Rts.Simulation;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;

namespace Rts.Presentation.UI;

/// <summary>The card of one selected structure: construction, production, research, launch pad and the choices.</summary>
public sealed partial class CommandCard
{
    /// <summary>The entries of the production queue strip, first item first.</summary>
    public List<CommandCardQueueEntry> Queue { get; } = new();

    /// <summary>Whether the research panel is open (the HUD keeps it in step).</summary>
    public Func<bool> ResearchPanelOpen { get; set; } = static () => false;

    /// <summary>Opens the research panel for a lab (0: in general mode).</summary>
    public Action<int> OpenResearch { get; set; } = static _ => { };

    /// <summary>Closes the research panel as the player would (which also deselects its lab).</summary>
    public Action CloseResearchByPlayer { get; set; } = static () => { };

    /// <summary>Opens the designer panel.</summary>
    public Action OpenDesigner { get; set; } = static () => { };

    /// <summary>The shown name of a design: its library entry's name when the player has one, else its own.</summary>
    public string DesignName(UnitTemplateDef design)
    {
        ArgumentNullException.ThrowIfNull(design);
        GameSimulation? sim = Sim;
        return sim == null ? design.Name ?? string.Empty : DetailPanel.DesignName(sim, Me, design);
    }

    /// <summary>Appends the buttons and title of one selected structure.</summary>
    public void StructureCard(Structure s, PlayerState me)
    {
        ArgumentNullException.ThrowIfNull(s);
        ArgumentNullException.ThrowIfNull(me);
        // A running simulation is a precondition here: Fill checks for one before it calls this
        // method, and another caller must do the same.
        GameSimulation sim = Sim!;
        string hp = F("{0}/{1} hp", s.Health, s.MaxHealth);
        // Completion is tested first, so an unfinished factory or lab shows only its build
        // progress and none of its production or research buttons.
        if (!s.IsComplete)
        {
            Title.Append(F("<b>{0}</b> · under construction {1}% · {2}", s.Def.Name, Percent(s.Building.BuildWorkDone, s.Def.BuildWork), hp));
        }
        else if (s.Production != null)
        {
            ProducerCard(sim, s, me);
        }
        else if (s.Research != null)
        {
            LabCard(sim, s, me);
        }
        else
        {
            Title.Append("<b>").Append(s.Def.Name).Append("</b> · ").Append(hp);
            if (s.Def.Kind == StructureKind.Headquarters)
                Title.Append(F(" · units {0}/{1}", me.PopulationUsed, me.PopulationCap));
            // This replaces the title written above, so a launch pad shows its cargo state in
            // place of its hit points.
            if (s.Def.Kind == StructureKind.LaunchPad)
                LaunchPadButtons(sim, s);
            if (s.Def.Kind == StructureKind.Defense && s.Def.WeaponRef != null)
            {
                AmmoButtons(s);
                TurretButtons(s, me);
            }

            if (s.Def.Kind == StructureKind.Mine)
                MineTurretButtons(s, me);
            UpgradeButtons(s, me);
        }

        // Added after the branches, so the player can deselect in every state, even during
        // construction. Pinned keeps it visible on whichever page is shown.
        AddButton("Deselect", Selection.ClearSelection, true, IconNames.Cancel, pinned: true);
    }

    /// <summary>
    /// Multiplies before dividing, because part / whole alone would be 0 until the work is
    /// finished. The result is rounded down: 50 of 120 gives 5000 / 120 = 41. A whole of zero gives
    /// 0 instead of a division error.
    /// </summary>
    private static int Percent(long part, long whole) => whole == 0 ? 0 : (int)(part * 100 / whole);

    /// <summary>
    /// Writes the queue strip first, then one of two button sets: the production tabs while
    /// ProduceTab is null, or the designs of the open tab. The strip is therefore filled in both
    /// cases.
    /// </summary>
    private void ProducerCard(GameSimulation sim, Structure s, PlayerState me)
    {
        ProductionQueue queue = s.Production!;
        Title.Append("<b>").Append(s.Def.Name).Append(PointerWords.Pick("</b> · tap ground for rally point", "</b> · right-click the ground for rally point"));
        if (!string.IsNullOrEmpty(queue.WaitingFor))
            Title.Append(" · waiting for ").Append(queue.WaitingFor);
        int id = s.Id;
        for (int i = 0; i < queue.Items.Count; i++)
        {
            ProductionItem item = queue.Items[i];
            // Only a paid item shows a percentage; an unpaid one reads "queued". Math.Max keeps an
            // item with zero work from dividing by zero.
            string status = item.Paid ? F("{0}%", item.Progress * 100 / Math.Max(1, item.Work)) : "queued";
            string name = (item.IsRefit ? "Refit: " : "") + GameHud.Short(DesignName(item.Design));
            // The copy is needed because a for loop shares one variable among its lambdas. With i
            // itself, a later click would send the value i had after the loop, not this item's
            // index.
            int index = i;
            Queue.Add(new CommandCardQueueEntry(F("Queue {0}", i), name + "\n<size=18>" + status + "  x</size>",
                () => Issue(new CancelProductionCommand { StructureId = id, Index = index })));
        }

        if (ProduceTab is not { } role)
        {
            foreach (DesignRole tab in GameHud.ProduceTabs)
            {
                // The entries serve three ends: their count is in the caption, an empty list
                // disables the tab, and the first design lends the tab its icon.
                List<DesignEntry> entries = TabEntries(me, tab);
                string label = tab switch
                {
                    DesignRole.Builder => "Builders", DesignRole.ShortRange => "Short", DesignRole.MediumRange => "Medium", _ => "Long",
                };
                Buttons.Add(new GameHud.CardButton(F("{0}\n<size=18>{1}{2}</size>", label, tab == DesignRole.Builder ? "" : "range · ", entries.Count),
                    () =>
                    {
                        ProduceTab = tab;
                        // The page number belongs to the button set being left, so opening a tab
                        // starts again at its first page.
                        Page = 0;
                    }, entries.Count > 0, entries.Count > 0 ? HudIcons.For(entries[0].Design) ?? HudIcons.Get(IconNames.Vehicle) : HudIcons.Get(IconNames.Vehicle)));
            }

            AddButton("Design…", OpenDesigner, true, IconNames.Design);
            // Stops here so that the design buttons below appear only once a tab is open.
            return;
        }

        Buttons.Add(new GameHud.CardButton("Back", () =>
        {
            ProduceTab = null;
            Page = 0;
        }, true, HudIcons.Get(IconNames.Back), leading: true));
        // Counted once before the loop, since FamilyCounts walks the whole entity list.
        Dictionary<int, int> counts = FamilyCounts(sim, me);
        // The design being built now is the first queue item, unless that is a refit; then no
        // button is marked as current.
        UnitTemplateDef? current = queue.Items.Count > 0 && !queue.Items[0].IsRefit ? queue.Items[0].Design : null;
        foreach (DesignEntry entry in TabEntries(me, role))
        {
            UnitTemplateDef design = entry.Design;
            int cost = design.Stats?.Cost ?? 0;
            int slots = design.Stats?.PopulationSlots ?? 0;
            // The first matching case wins, so the design in production keeps its "on" tint even
            // when another could not be afforded. With 19 of 20 population used, a design of 2
            // slots gives 21 > 20 and gets the CannotBuild tint. The tint does not disable the
            // button: only a full queue does, so a design can be queued before its cost is at
            // hand.
            Platform.Mathx.Color? tint = current != null && DesignLibrary.SameComponents(current, design) ? GameHud.SwitchOn
                : me.Mineral < cost || me.PopulationUsed + slots > me.PopulationCap ? GameHud.CannotBuild
                : null;
            int entryId = entry.Id;
            Buttons.Add(new GameHud.CardButton(F("{0}\n<size=18>{1}</size>", GameHud.Short(entry.Name), cost),
                () => Issue(new ProduceCommand { StructureId = id, DesignId = entryId }),
                queue.Items.Count < EconomyRules.MaxProductionQueue, HudIcons.For(design), tint: tint,
                count: (counts.TryGetValue(entry.Family, out int n) ? n : 0).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        }
    }

    /// <summary>
    /// Keeps the newest entry of each design family, if the player can use it and it belongs to the
    /// tab. Older versions in the library are skipped, so a family takes one button.
    /// </summary>
    private static List<DesignEntry> TabEntries(PlayerState me, DesignRole tab)
    {
        var list = new List<DesignEntry>();
        foreach (DesignEntry entry in me.Designs.Entries)
        {
            if (ReferenceEquals(me.Designs.Latest(entry.Family), entry) && me.IsDesignAvailable(entry.Design) && GameHud.ProduceTabOf(entry) == tab)
                list.Add(entry);
        }

        return list;
    }

    // Units built from a design outside the library (family 0) count under the library family with the same parts.
    private static Dictionary<int, int> FamilyCounts(GameSimulation sim, PlayerState me)
    {
        var counts = new Dictionary<int, int>();
        var all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not Unit { IsDestroyed: false } u || u.Owner != me.Id || u.Wild.Creature != null)
                continue;
            int family = u.DesignFamily;
            if (family == 0)
            {
                DesignEntry? same = null;
                // The first library entry with the same components decides the family, so library
                // order matters if several match.
                foreach (DesignEntry e in me.Designs.Entries)
                {
                    if (DesignLibrary.SameComponents(e.Design, u.Template))
                    {
                        same = e;
                        break;
                    }
                }

                // Without a matching entry there is no family to count under, so the unit is left
                // out of the totals.
                if (same == null)
                    continue;
                family = same.Family;
            }

            counts[family] = counts.TryGetValue(family, out int n) ? n + 1 : 1;
        }

        return counts;
    }

    private void LabCard(GameSimulation sim, Structure s, PlayerState me)
    {
        ResearchSlot slot = s.Research!;
        int done = 0;
        foreach (ResearchDef topic in sim.Data.Research.All)
        {
            if (me.HasCompleted(topic))
                done++;
        }

        if (slot.IsBusy)
        {
            // Topic is read only inside this busy branch. A slot that is busy but not yet paid has
            // no percentage to show and says what it waits for.
            string progress = slot.Paid ? F("{0}%", Percent(slot.Progress, slot.Topic!.ResearchWork)) : "waiting for mineral";
            Title.Append("<b>").Append(s.Def.Name).Append("</b> · researching ").Append(slot.Topic!.Name).Append(": ").Append(progress);
        }
        else
        {
            Title.Append(F("<b>{0}</b> · idle ({1}/{2} done)", s.Def.Name, done, sim.Data.Research.Count));
        }

        int id = s.Id;
        bool open = ResearchPanelOpen();
        AddButton(open ? "Hide\nresearch" : "Research…", () =>
        {
            // The panel may have been opened or closed since the card was filled, so the click
            // asks again instead of relying on the value used for the caption.
            if (ResearchPanelOpen())
                CloseResearchByPlayer();
            else
                OpenResearch(id);
        }, true, IconNames.Research);
        if (slot.IsBusy)
            AddButton("Cancel\nresearch", () => Issue(new CancelResearchCommand { StructureId = id }), true, IconNames.Cancel);
    }

    /// <summary>The cargo state line of a launch pad.</summary>
    public static string LaunchState(GameSimulation sim, Structure pad)
    {
        ArgumentNullException.ThrowIfNull(pad);
        string based = F("{0} aboard ({1}/{2})", StructureUpgrades.AboardText(pad), pad.Rocket.CargoLoaded, pad.Def.TradeCargo);
        // The order of the cases matters: a full rocket is reported as full even with both
        // switches off, and the switches are checked before the search for cargo, so "waiting for
        // cargo" appears only when at least one is on.
        string state = StructureUpgrades.IsFull(pad) ? "rocket full: " + based
            : !pad.Rocket.LoadMineral && !pad.Rocket.LoadGold ? "loading nothing (switch mineral or gold on) · " + based
            : StructureUpgrades.HasCargoToLoad(sim, pad) ? "loading · " + based
            : F("waiting for cargo (mineral over the {0} kept back) · {1}", pad.Def.TradeReserve, based);
        return F("{0} · {1} sent", state, pad.Rocket.Launches);
    }

    private void LaunchPadButtons(GameSimulation sim, Structure pad)
    {
        Title.Clear().Append("<b>").Append(pad.Def.Name).Append("</b> · ").Append(LaunchState(sim, pad));
        int id = pad.Id;
        // SetCargoCommand carries both switches, so each button flips its own and repeats the
        // other as read here. With mineral on and gold off, the Gold button sends Mineral = true,
        // Gold = true.
        bool mineral = pad.Rocket.LoadMineral, gold = pad.Rocket.LoadGold;
        Buttons.Add(new GameHud.CardButton(F("Mineral: {0}\n<size=18>{1} aboard · {2}</size>", mineral ? "on" : "off", pad.Rocket.MineralLoaded,
                StructureUpgrades.PriceText(ResourceType.Mineral)),
            () => Issue(new SetCargoCommand { StructureId = id, Mineral = !mineral, Gold = gold }), true, HudIcons.Get(IconNames.Mineral),
            tint: mineral ? GameHud.SwitchOn : null));
        Buttons.Add(new GameHud.CardButton(F("Gold: {0}\n<size=18>{1} aboard · {2}</size>", gold ? "on" : "off", pad.Rocket.GoldLoaded,
                StructureUpgrades.PriceText(ResourceType.Gold)),
            () => Issue(new SetCargoCommand { StructureId = id, Mineral = mineral, Gold = !gold }), true, HudIcons.Get(IconNames.Gold),
            tint: gold ? GameHud.SwitchOn : null));
        AddButton(F("Launch\n<size=18>for ${0}</size>", StructureUpgrades.ValueAboard(pad)),
            () => Issue(new LaunchRocketCommand { StructureId = id }), StructureUpgrades.CanLaunch(pad), IconNames.Resume);
        // The caption follows the armed window at the moment the card is filled, so it changes to
        // the confirming text, or back, only on a refill.
        AddButton(Clock() < LeaveArmedUntil ? PointerWords.Pick("Tap again", "Click again") + "\n<size=18>the base stays behind</size>" : "Launch & leave\n<size=18>ends the mission</size>",
            LaunchAndLeave, LeaveMissionCommand.CanLeave(sim, Me, out _), IconNames.Exit);
    }

    /// <summary>The two-tap leave: the first tap arms it for 3 s of real time, a second tap within them leaves.</summary>
    public void LaunchAndLeave()
    {
        GameSimulation? sim = Sim;
        if (sim == null)
            return;
        // Checked on both taps, so a refusal neither arms the window nor sends the command, and
        // the player is told the reason.
        if (!LeaveMissionCommand.CanLeave(sim, Me, out string? reason))
        {
            Toast("Can't leave: " + reason);
            return;
        }

        double now = Clock();
        // A tap at 100 s arms until 103. One at 102.5 is inside the window and goes on to leave;
        // one at 104 is too late and arms again, until 107.
        if (now > LeaveArmedUntil)
        {
            LeaveArmedUntil = now + 3;
            return;
        }

        // Disarmed before the command goes out, so a further tap has to arm the window again.
        LeaveArmedUntil = 0;
        Issue(new LeaveMissionCommand());
    }
}
