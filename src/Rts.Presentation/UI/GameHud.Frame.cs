/*
 * Keeps the HUD in step with the running simulation. OnFrame runs the watches, the readouts and
 * the message channels, and at most every 0.2 seconds takes a Signature of the state the command
 * card depends on. Only when that key differs from lastSignature does it call RebuildCard, which
 * throws the old buttons away and makes new ones. A click on a card or queue button clears
 * lastSignature, so the next poll rebuilds even if the key comes out the same. The shown fields
 * hold what was last written, so those texts are made again only when their values change.
 */
using MobileKit.UI;
using System.Numerics;
using Platform.Mathx;
using Platform.UI;
using Rts.Simulation;
using Rts.Simulation.Economy;
using Rts.Simulation.Wildlife;

namespace Rts.Presentation.UI;

/// <summary>The HUD's per-frame work: top-bar readouts, the watches, the message channels and the card's poll.</summary>
public sealed partial class GameHud
{
    /// <summary>
    /// Holds the same nine values in the same order as the span in UpdateReadouts. A tenth value
    /// there needs a longer array here, or CopyTo throws.
    /// </summary>
    private readonly long[] shownResources = new long[9];
    /// <summary>
    /// Needed because the array starts as zeros: without it, a player whose nine values are all
    /// zero would count as already written.
    /// </summary>
    private bool resourcesWritten;
    private string? shownObjectives;
    /// <summary>
    /// Starts at -1, as shownSeconds does, so the first frame differs from it and writes the label.
    /// </summary>
    private (int Used, int Cap) shownPopulation = (-1, -1);
    private int shownSeconds = -1;
    private int shownThreat;
    private readonly HudPowerWatch power = new();
    private readonly HudWaveWatch waves = new();
    private double nextRefresh;
    /// <summary>
    /// Null means the card must be rebuilt at the next poll. No number could serve for that, since
    /// any ulong may be a real key.
    /// </summary>
    private ulong? lastSignature;

    /// <inheritdoc />
    protected override void OnFrame()
    {
        // Taken once, so that all steps of a frame work on the same simulation.
        GameSimulation? sim = Sim;
        if (sim == null || Card == null)
            return;
        double now = Now;
        DeveloperFrame();
        PlayerState me = sim.Players[Me];
        power.Check(sim, me, now, Toast);
        PulseResearchButton(sim, now);
        UpdateReadouts(sim, me);
        // The two wave questions go in as functions, so they are answered only if the watch calls
        // them. A text comes back only when a banner is due; the sign below follows the watch's
        // state instead.
        string? waveBanner = waves.Update(Platform.Core.Time.FrameCount, sim.CurrentTick, () => SlimeWaveSystem.WaveUnderway(sim, Me),
            (out int left) => sim.SlimeWaves.NextWaveComing(sim, Me, out left));
        if (waveBanner != null)
            Banner(waveBanner);
        waveWarning.SceneObject.SetActive(waves.State != HudWaveState.None);
        // Each state but Here takes the coming colour, including None, when the sign is hidden
        // anyway.
        Color wave = waves.State == HudWaveState.Here ? WaveHereColor : WaveComingColor;
        waveWarning.Color = new Color(wave.R, wave.G, wave.B, HudWaveWatch.IconAlpha(now));
        UpdateThreat(sim);
        UpdateBanner(now);
        if (Toasts.Expire(now))
            toast.SceneObject.SetActive(false);

        // The next poll is counted from this frame, not from the time it was due, so a slow frame
        // causes no burst of polls: due at 10.0 and reached at 10.35, the next comes at 10.55.
        if (now >= nextRefresh)
        {
            nextRefresh = now + 0.2;
            ulong key = Signature();
            bool changed = lastSignature != key;
            if (changed)
            {
                // Stored before the rebuild, so a ForceCardRebuild during it is not overwritten
                // and still takes effect at the next poll.
                lastSignature = key;
                RebuildCard();
            }

            // The panels refresh at each poll, changed or not; the flag only tells them whether
            // the card's key moved.
            RefreshPanels(sim, changed);
        }

        RefreshDetails(sim);
        UpdateHoverTip(sim);
        ShowPreview();
        CheckEndOfMatch(sim);
    }

    private void UpdateReadouts(GameSimulation sim, PlayerState me)
    {
        Span<long> now = [me.Mineral, me.MineralCapacity, me.MineralIncomePerMinute, me.Gold, me.GoldCapacity, me.GoldIncomePerMinute,
            me.EnergyDemand, me.EnergySupply, me.Money];
        if (!resourcesWritten || !now.SequenceEqual(shownResources))
        {
            now.CopyTo(shownResources);
            resourcesWritten = true;
            powerText.Text = HudTexts.Resources(me.Mineral, me.MineralCapacity, me.MineralIncomePerMinute, me.Gold, me.GoldCapacity,
                me.GoldIncomePerMinute, me.EnergyDemand, me.EnergySupply, me.Money);
        }

        // A null text means there is no panel to show, so the box is hidden and its old text is
        // left as it was.
        string? objectives = ObjectiveText.Panel(sim);
        if (!string.Equals(objectives, shownObjectives, StringComparison.Ordinal))
        {
            shownObjectives = objectives;
            objectivesBack.SceneObject.SetActive(objectives != null);
            if (objectives != null)
                objectivesText.Text = objectives;
        }

        if (shownPopulation != (me.PopulationUsed, me.PopulationCap))
        {
            shownPopulation = (me.PopulationUsed, me.PopulationCap);
            popText.Text = HudTexts.Population(me.PopulationUsed, me.PopulationCap);
        }

        // Whole-number division makes ticks 120 to 129 all second 12, so the clock and the hazard
        // text are written once in ten ticks. Testing for a difference, not for an increase, also
        // covers a tick count that goes back.
        if (sim.CurrentTick / 10 != shownSeconds)
        {
            shownSeconds = sim.CurrentTick / 10;
            clockText.Text = HudTexts.Clock(sim.CurrentTick);
            UpdateHazards(sim);
        }
    }

    private void UpdateThreat(GameSimulation sim)
    {
        int level = sim.SlimeWaves.ThreatLevel;
        if (level == shownThreat)
            return;
        // Only a rise from a level already shown is announced: 2 to 3 gives a toast, while 0 to 3
        // and 3 to 2 only rewrite the label. A level of 0 at the start equals shownThreat, so the
        // label stays empty until it changes.
        if (shownThreat > 0 && shownThreat < level)
            Toast(HudTexts.ThreatRises(level));
        shownThreat = level;
        threatText.Text = HudTexts.Threat(level);
    }

    private void UpdateBanner(double now)
    {
        if (banner == null || !BannerState.Shown)
            return;
        float alpha = BannerState.Update(now);
        // Update may have ended the banner, so Shown is tested a second time, and the banner is
        // then hidden without using the alpha.
        if (!BannerState.Shown)
        {
            banner.SceneObject.SetActive(false);
            return;
        }

        banner.Color = new Color(1, 1, 1, alpha);
        // The picture is drawn in white, so only its alpha changes; the text keeps its own colour
        // and takes the same alpha, so both fade together.
        Color c = bannerText!.Color;
        bannerText.Color = new Color(c.R, c.G, c.B, alpha);
    }

    /// <summary>The command card's change key over the shown state.</summary>
    public ulong Signature()
    {
        // Whatever the card shows has to be mixed in here, or the card goes stale until something
        // else changes. Values that move constantly go in coarse steps, since each new key makes
        // all the buttons anew.
        var key = new CommandCardSignature();
        GameSimulation? sim = Sim;
        SelectionController sel = Selection!;
        // The count goes in before the ids, so a short list followed by other values cannot pass
        // for a longer list.
        key.Mix(sel.Selected.Count);
        foreach (int id in sel.Selected)
            key.Mix(id);
        key.Mix(sel.SelectedStructure);
        key.MixText(sel.Placing?.Id);
        key.Mix(sel.Placing == null ? 0 : (int)sel.Placing.Size);
        key.Mix(sel.HasPlacementSpot);
        key.MixText(Card!.SizingTower?.Id);
        key.MixText(Card.SizingTower?.WeaponRef?.Id);
        key.MixText(Card.TurretingTower?.Id);
        key.MixText(Card.BuildTab?.ToString());
        key.MixText(Card.ProduceTab?.ToString());
        key.Mix(sel.PickingGuard);
        key.MixText(sel.RoadHint);
        if (sim == null)
            return key.Value;
        PlayerState me = sim.Players[Me];
        // Steps of 25: 100 to 124 all give 4, and 125 gives 5, so a trickle of income does not
        // rebuild the card at each poll.
        key.Mix(me.Mineral / 25);
        // Packs two numbers into one: 12 used of 50 gives 12050. Different pairs stay distinct as
        // long as the cap is below 1000.
        key.Mix(me.PopulationCap + me.PopulationUsed * 1000L);
        if (sel.SelectedStructure != 0 && sim.Entities.TryGet(sel.SelectedStructure, out var e) && e is Rts.Simulation.Entities.Structure s)
        {
            key.Mix(s.IsComplete);
            // Math.Max keeps a total of zero from reaching Share.
            key.Mix(CommandCardSignature.Share(s.Health, 20, Math.Max(1, s.MaxHealth)));
            key.Mix(CommandCardSignature.Share(s.Building.BuildWorkDone, 20, s.Def.BuildWork));
            if (s.Production is { } queue)
            {
                key.Mix(queue.Items.Count);
                foreach (ProductionItem item in queue.Items)
                {
                    key.MixText(item.Design.Id);
                    key.Mix(item.RefitUnitId);
                    key.Mix(item.Paid);
                    key.Mix(CommandCardSignature.Share(item.Progress, 20, Math.Max(1, item.Work)));
                }

                key.MixText(queue.WaitingFor);
            }

            if (s.Research is { } slot)
            {
                key.MixText(slot.Topic?.Id);
                key.Mix(slot.Paid);
                key.Mix(slot.Topic == null ? 0 : CommandCardSignature.Share(slot.Progress, 20, slot.Topic.ResearchWork));
            }

            key.Mix(s.Upgrades.Installed.Count);
            key.MixText(s.Upgrades.Upgrading?.Id);
            // With no upgrade running there is no WorkTicks to read, so 0 goes in instead.
            key.Mix(s.Upgrades.Upgrading == null ? 0 : CommandCardSignature.Share(s.Upgrades.UpgradeProgress, 20, s.Upgrades.Upgrading.WorkTicks));
            key.Mix(me.Gold / 25);
            key.Mix(s.Rocket.Launches);
            key.Mix(s.Rocket.LoadMineral);
            key.Mix(s.Rocket.LoadGold ? 2 : 0);
            key.Mix(s.Def.TradeCargo > 0 ? CommandCardSignature.Share(s.Rocket.CargoLoaded, 20, s.Def.TradeCargo) : 0);
            key.Mix(s.Rocket.GoldLoaded / 50);
            key.Mix(StructureUpgrades.IsFull(s));
            key.Mix(StructureUpgrades.CanLaunch(s));
            // The kind is tested first, so the search for cargo runs only for a launch pad.
            key.Mix(s.Def.Kind == Rts.Simulation.Data.StructureKind.LaunchPad && StructureUpgrades.HasCargoToLoad(sim, s));
            key.MixText(s.Ammo?.Id);
            // Rounds up: 1 to 10 left gives 1, 11 gives 2, and only 0 gives 0, so the end of the
            // change always alters the key.
            key.Mix((s.Refit.AmmoChangeLeft + 9) / 10);
            // Time alone can flip this: once the clock reaches LeaveArmedUntil the key changes and
            // the card is redrawn without a click.
            key.Mix(Card!.Clock() < Card.LeaveArmedUntil);
        }

        int completed = 0;
        foreach (Rts.Simulation.Data.ResearchDef topic in sim.Data.Research.All)
        {
            if (me.HasCompleted(topic))
                completed++;
        }

        key.Mix(completed);
        key.Mix(me.Designs.Revision);
        // The scan over all entities is made only while a factory is selected.
        if (Card!.FactorySelected())
        {
            int n = 0, sum = 0;
            var all = sim.Entities.All;
            for (int i = 0; i < all.Count; i++)
            {
                if (all[i] is Rts.Simulation.Entities.Unit { IsDestroyed: false } mine && mine.Owner == Me)
                {
                    n++;
                    // Adding up makes the order of the units irrelevant. A unit of family 2 at
                    // version 3 adds 65, and at version 4 it adds 66, so a refit changes the key.
                    // Overflow wraps round, which does no harm in a key.
                    sum = unchecked(sum + mine.DesignFamily * 31 + mine.DesignVersion);
                }
            }

            key.Mix(n);
            key.Mix(sum);
        }

        foreach (int id in sel.Selected)
        {
            // Ids that no longer exist, or are not units, add nothing here.
            if (sim.Entities.TryGet(id, out var u) && u is Rts.Simulation.Entities.Unit unit)
            {
                key.Mix(unit.DesignVersion);
                // Counts only a refit order at the front of the queue, the one being carried out.
                key.Mix(unit.OrderQueue.Count > 0 && unit.OrderQueue[0].Type == Rts.Simulation.Orders.OrderType.Refit);
            }
        }

        key.Mix(Card!.ItemPicking);
        return key.Value;
    }

    /// <summary>Forgets the card's key so it is rebuilt at the next poll.</summary>
    public void ForceCardRebuild() => lastSignature = null;

    /// <summary>Rebuilds the card from scratch and lays it out.</summary>
    public void RebuildCard()
    {
        CommandCard c = Card!;
        // The same selection gives the same text, such as "3,7|0" for units 3 and 7 without a
        // structure, so BeginRebuild can tell a redraw from a new selection.
        string pageKey = string.Join(",", Selection!.Selected) + "|" + Selection.SelectedStructure;
        c.BeginRebuild(pageKey);
        // Both strips are emptied first, because the loops below only add buttons.
        MobileKit.UI.UiFactory.Clear(card.Transform);
        MobileKit.UI.UiFactory.Clear(queueStrip.Transform);
        queueHit.Enabled = false;
        FillCard();
        foreach (CommandCardQueueEntry entry in c.Queue)
        {
            Button q = Ui.TextButton(entry.Name, queueStrip, entry.Text, () =>
            {
                entry.OnClick();
                // Cleared after the click's own work, so the card is redrawn at the next poll,
                // about 0.2 seconds later at most.
                lastSignature = null;
            }, 18);
            q.SceneObject.AddComponent<LayoutElement>().PreferredWidth = 150;
        }

        queueHit.Enabled = c.Queue.Count > 0;
        titleText.Text = c.Title.ToString();
        // A property cannot be passed by ref, so the page travels through a local and is written
        // back after Arrange has had the chance to correct it. Page is not part of Signature; a
        // click on the button that turns it shows the new page because PlaceButton clears the key.
        int page = c.Page;
        List<CardButton> placed = CommandCardLayout.Arrange(c.Buttons, ref page, () => c.Page++, HudIcons.Get(CommandCardLayout.MoreIcon));
        c.Page = page;
        foreach (CardButton b in placed)
            PlaceButton(b);
        cardHit.Enabled = c.Buttons.Count > 0 && c.FactorySelected();
        // Has to follow Arrange, as it counts the buttons really placed on this page, not all that
        // the card holds.
        research.KeepClearBelow(HudSideLayout.CardClearance(placed.Count, c.Queue.Count > 0));
    }

    private void FillCard() => Card!.Fill();

    private void PlaceButton(CardButton b)
    {
        Button button = Ui.IconButton(b.Text, card, b.Text, b.Icon, () =>
        {
            // A button without an action does nothing here but still causes a rebuild.
            b.OnClick?.Invoke();
            lastSignature = null;
        }, b.Icon != null ? 19 : 22, b.Interactable);
        if (b.Tint is { } tint && button.SceneObject.GetComponent<Image>() is { } back)
            back.Color = tint;
        if (!string.IsNullOrEmpty(b.Badge))
            Badge(Ui, Rt(button), b.Badge, 18);
        if (!string.IsNullOrEmpty(b.Count))
            CornerCount(Ui, Rt(button), b.Count, 22);
        // Found by its caption, so a changed or translated "Deselect" would lose the icon's
        // colour.
        if (b.Text == "Deselect" && button.SceneObject.FindInChildren("Icon")?.GetComponent<Image>() is { } icon)
            icon.Color = DeselectIcon;
    }

    /// <summary>The bold corner badge of a button, at its lower right.</summary>
    public static Label Badge(UiFactory ui, RectTransform parent, string text, int size)
    {
        ArgumentNullException.ThrowIfNull(ui);
        Label label = ui.Label("Badge", parent, "<b>" + text + "</b>", size, TextAnchor.LowerRight, new Color(1f, 0.92f, 0.6f, 1f));
        MobileKit.UI.UiFactory.Place(Rt(label), new Vector2(1, 0), new Vector2(-6, 3), new Vector2(80, size + 8));
        // Without this, a layout group on the parent would move the badge out of its corner.
        label.SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        return label;
    }

    /// <summary>The bold count of a button, at its upper left.</summary>
    public static Label CornerCount(UiFactory ui, RectTransform parent, string text, int size)
    {
        ArgumentNullException.ThrowIfNull(ui);
        Label label = ui.Label("Count", parent, "<b>" + text + "</b>", size, TextAnchor.UpperLeft, new Color(0.55f, 0.85f, 1f, 1f));
        MobileKit.UI.UiFactory.Place(Rt(label), new Vector2(0, 1), new Vector2(8, -4), new Vector2(60, size + 8));
        label.SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        // Keeps the count from taking a touch meant for the button under it.
        label.RaycastTarget = false;
        return label;
    }
}
