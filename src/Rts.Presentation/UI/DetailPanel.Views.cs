/*
 * Writes the detail panel's title, health line and body text for an enemy, a rock, one own unit or
 * a group. Refresh picks one of these views per rebuild and, once it returns, shrinks the title to
 * fit, so a view sets its title without measuring it. The views share the string builder sb: each
 * clears it, appends its lines in display order and copies the result to the body last. AppendSlot
 * adds to that same builder, so it only works between the clear and the copy. Activity, GuardText
 * and Name return plain strings and touch no panel state.
 */
using Rts.Simulation;
using Rts.Simulation.Combat;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using Rts.Simulation.Wildlife;
using SimCore;

namespace Rts.Presentation.UI;

public sealed partial class DetailPanel
{
    /// <summary>Most designs a group lists one by one before it sums up the rest.</summary>
    private const int GroupDesignLines = 7;

    /// <summary>
    /// Falls back to the design's own hull when that has no base hull; null only when the design
    /// has no hull at all.
    /// </summary>
    private static HullDef? BaseHull(UnitTemplateDef design) => design.HullRef?.BaseHull ?? design.HullRef;

    /// <summary>
    /// Names the enemy by its base hull and base weapons, where ShowUnit gives the design's name
    /// and each weapon's own. Orders and cargo stay out of the text.
    /// </summary>
    private void ShowEnemy(Unit u)
    {
        UnitTemplateDef design = u.Template;
        string hull = BaseHull(design)?.Name ?? "?";
        title.Text = "<color=#ff8a70><b>Enemy " + hull + "</b></color>";
        SetHealth(u.Health, u.MaxHealth);
        sb.Clear();
        sb.Append("Hull: ").Append(hull).Append('\n');
        sb.Append("Drive: ").Append(design.DrivetrainRef?.Name ?? "?").Append('\n');
        // Needs both lists empty: a design with only a tool gets its Utility line below instead of
        // "Unarmed".
        if (design.WeaponRefs.Count == 0 && design.ToolRefs.Count == 0)
            sb.Append("Unarmed\n");

        // Weapons grouped by their base weapon's name, in order of first appearance.
        var names = new List<string>();
        // Runs parallel to names: counts[i] belongs to names[i], so both lists must grow together.
        // Weapons A, B, A give names A, B and counts 2, 1, printed as "Turret: 2 × A" and "Turret:
        // B".
        var counts = new List<int>();
        foreach (WeaponDef w in design.WeaponRefs)
        {
            // A weapon without a base stands for itself. Grouping compares this text, so different
            // variants of one base weapon merge into one line.
            string name = (w.BaseWeapon ?? w).Name;
            int at = names.IndexOf(name);
            if (at < 0)
            {
                names.Add(name);
                counts.Add(1);
            }
            else
            {
                counts[at]++;
            }
        }

        for (int i = 0; i < names.Count; i++)
        {
            if (counts[i] == 1)
                sb.Append("Turret: ").Append(names[i]).Append('\n');
            else
                sb.Append(string.Format(Inv, "Turret: {0} × {1}\n", counts[i], names[i]));
        }

        foreach (ToolDef t in design.ToolRefs)
            sb.Append("Utility: ").Append(t.Name).Append('\n');
        if (u.Items.TurretItem != null)
            sb.Append("Turret item ").Append(ItemText.Line(u.Items.TurretItem)).Append(": destroy it to take it\n");
        if (u.Items.HullItem != null)
            sb.Append("Hull item ").Append(ItemText.Line(u.Items.HullItem)).Append(": destroy it to take it\n");
        body.Text = sb.ToString();
    }

    private void ShowRock(GameSimulation sim, Scenery rock, int me)
    {
        string resource = ResourceName(rock.Def.Yields);
        title.Text = "<b>" + rock.Def.Name + "</b>";
        SetHealth(rock.Amount, rock.StartAmount);
        // Must follow SetHealth, which fills the bar but also writes "Health x / y" into this same
        // label.
        healthText.Text = string.Format(Inv, "{0} / {1} {2} left", rock.Amount, rock.StartAmount, resource);
        sb.Clear();
        sb.Append(string.Format(Inv, "{0} {1} left to mine", rock.Amount, resource));
        // Only a vein shows its starting amount and quality. Neither branch ends the text with a
        // line break, which is why the miners line below begins with its own.
        if (rock.Def.Kind == SceneryKind.Vein)
            sb.Append(string.Format(Inv, " (of {0})\n", rock.StartAmount)).Append(QualityLine(rock));

        int miners = 0;
        foreach (Entity e in sim.Entities.All)
        {
            // Only the order at the front of the queue counts, so a unit that has this rock queued
            // for later is left out. The count check must come before the index, as an idle unit
            // has an empty queue.
            if (e is Unit unit && unit.Owner == me && !unit.IsDestroyed && unit.OrderQueue.Count > 0
                && unit.OrderQueue[0].TargetId == rock.Id)
            {
                miners++;
            }
        }

        if (miners > 0)
            sb.Append(string.Format(Inv, "\n{0} of your miners on it", miners));
        body.Text = sb.ToString();
    }

    /// <summary>
    /// Lines for conditions and carried items are added only when they apply, so the body's length
    /// varies; the activity line always closes it.
    /// </summary>
    private void ShowUnit(GameSimulation sim, Unit u)
    {
        UnitTemplateDef design = u.Template;
        UnitStats? stats = design.Stats;
        title.Text = "<b>" + DesignName(sim, u.Owner, design) + "</b>";
        SetHealth(u.Health, u.MaxHealth);
        sb.Clear();
        if (u.Slime.Size > 0)
        {
            sb.Append(string.Format(Inv, "{0}: {1}% damage, {2}% speed, carries off {3} gold\n",
                SlimeSizes.Name(u.Slime.Size), u.Slime.DamagePercent, u.Slime.SpeedPercent, SlimeSizes.CarryGold(u.Slime.Size)));
        }

        // A unit with zero eyes matches no branch and gets no line.
        if (u.Wild.Eyes == 1)
            sb.Append("1 eye: bites up close\n");
        else if (u.Wild.Eyes == 2)
            sb.Append("2 eyes: spits at what is in front of it (45°)\n");
        else if (u.Wild.Eyes >= 3)
            sb.Append(string.Format(Inv, "3 eyes: spits all round, at {0} targets at once (half damage each)\n", u.TargetsAtOnce));
        if (u.Items.TurretItem != null)
            sb.Append("Turret item ").Append(ItemText.Line(u.Items.TurretItem)).Append('\n');
        if (u.Items.HullItem != null)
            sb.Append("Hull item ").Append(ItemText.Line(u.Items.HullItem)).Append('\n');
        // WholeSeconds rounds up at ten ticks to the second: 11 ticks read as 2 s and a single
        // tick as 1 s, so a stun with ticks left never shows 0.
        if (u.IsStunned)
            sb.Append(string.Format(Inv, "<color=#ffe066>Stunned: {0} s</color>\n", WholeSeconds(u.Conditions.StunTicks)));
        if (u.IsSlowed)
        {
            sb.Append(string.Format(Inv, "<color=#c18cf0>Slowed by acid: {0}% slower, {1} s</color>\n",
                u.Conditions.SlowPercent, WholeSeconds(u.Conditions.SlowTicks)));
        }

        if (u.Wild.Raiding)
            sb.Append("<color=#ff8a70>Raiding: after your gold</color>\n");
        // Keeps a tenth of a second instead of rounding up: 25 ticks read as 2.5 s.
        if (u.IsBurning)
            sb.Append(string.Format(Inv, "<color=#ff8a70>On fire: {0} s left</color>\n", (u.BurnTicks / 10.0).ToString("0.#", Inv)));
        DesignEntry? newer = RefitRules.UpgradeFor(sim, u);
        if (newer != null)
            sb.Append("<color=#7fd6ff>").Append(newer.Name).Append(" is out: Upgrade sends it to a factory for a refit</color>\n");
        // A design without stats simply loses this line; the hull and drive line below is still
        // written.
        if (stats != null)
        {
            // Ten ticks make a second and 256 subunits a tile: 64 subunits per tick become 640 /
            // 256 = 2.5 tiles/s, and a sight of 2048 subunits reads as 8.
            sb.Append(string.Format(Inv, "Armor {0} · speed {1} tiles/s · sight {2}\n", stats.Armor,
                (stats.SpeedSubunitsPerTick * 10 / 256.0).ToString("0.0", Inv), (stats.SightSubunits / 256.0).ToString("0", Inv)));
        }

        sb.Append(design.HullRef?.Name ?? "?").Append(" on ").Append(design.DrivetrainRef?.Name ?? "?").Append('\n');
        if (u.IsArmed)
        {
            DesignRole role = StanceSystem.Of(sim, u);
            sb.Append("<color=#9fb3c8>").Append(DesignRoles.Name(role)).Append(": ").Append(DesignerPanel.RangeHint(role))
                .Append("</color>\n");
        }

        foreach (TurretSlot slot in design.Turrets)
            AppendSlot(slot);
        if (u.Slime.Shield > 0)
            sb.Append(string.Format(Inv, "<color=#8fd6ff>Shield {0}/{1}: fire can't hurt it</color>\n", u.Slime.Shield, u.Slime.ShieldMax));
        if (u.CanHaul || u.CanMine)
        {
            // Hauling wins for a unit that can do both, so the capacity then comes from the haul
            // rules.
            int capacity = u.CanHaul ? HaulRules.Capacity(u) : MiningRules.Capacity(sim, u);
            if (u.Cargo.Carried < 1)
            {
                sb.Append(string.Format(Inv, "Empty <color=#9fb3c8>(carries up to {0})</color>\n", capacity));
            }
            else
            {
                sb.Append(string.Format(Inv, "Carrying <b>{0}</b>/{1} {2}\n", u.Cargo.Carried, capacity,
                    u.Cargo.CarriedType == ResourceType.Gold ? "<color=#ffd966>gold</color>" : "mineral"));
            }
        }

        sb.Append("<color=#9fb3c8>").Append(Activity(sim, u)).Append("</color>");
        body.Text = sb.ToString();
    }

    /// <summary>
    /// A slot holding a weapon is described by it alone; the tool is looked at only when there is
    /// no weapon, and an empty slot adds nothing.
    /// </summary>
    private void AppendSlot(TurretSlot slot)
    {
        if (slot.Weapon is { } w)
        {
            // The arc is the span between the two limits: -45 to 45 reads as "front 90°".
            string arc = slot.TurnsFully ? "360°" : string.Format(Inv, "front {0}°", slot.MaxAngle - slot.MinAngle);
            sb.Append("<color=#ffd966>•</color> <b>").Append(w.Name).Append("</b> <color=#9fb3c8>").Append(Loadout.Name(w.Size))
                .Append(w.Mounts >= 2 ? ", 2 mounts" : string.Empty).Append(", ").Append(arc).Append("</color>\n");
            string area = w.SplashRadiusSubunits >= 1 ? " · area " + (w.SplashRadiusSubunits / 256.0).ToString("0.##", Inv) : string.Empty;
            // Without a minimum range one figure is enough; otherwise both ends show, so 512 and
            // 1536 subunits read as "2–6".
            string range = w.MinRangeSubunits < 1 ? Tiles(w.RangeSubunits) : Tiles(w.MinRangeSubunits) + "–" + Tiles(w.RangeSubunits);
            sb.Append(string.Format(Inv, "   {0} dmg{1} · range {2} · every {3} s\n", w.Damage, area, range,
                (w.ReloadTicks / 10.0).ToString("0.0#", Inv)));
            if (w.BurnTicks >= 1)
            {
                sb.Append(string.Format(Inv, "   sets targets on fire: {0} dmg/s for {1} s (armor doesn't help)\n",
                    w.BurnDamagePerSecond, w.BurnSeconds.ToString("0.#", Inv)));
            }
        }
        else if (slot.Tool is { } t)
        {
            sb.Append("<color=#ffd966>•</color> <b>").Append(t.Name).Append("</b>\n");
        }
    }

    /// <summary>
    /// Refresh calls this only for two or more units; a single one goes to ShowUnit.
    /// </summary>
    private void ShowGroup(GameSimulation sim, List<Unit> group)
    {
        title.Text = string.Format(Inv, "<b>{0} units selected</b>", group.Count);
        // Summed as long because the total of many int healths could overflow an int.
        long hp = 0, max = 0;
        var designs = new List<(UnitTemplateDef Design, int Owner, int Count)>();
        int armed = 0, idle = 0, upgradable = 0;
        foreach (Unit u in group)
        {
            hp += u.Health;
            max += u.MaxHealth;
            // Matches the template object, not its name, so two designs that share a name keep
            // separate lines. The owner stored is that of the first unit found with the design,
            // and DesignName later looks the name up in that player's library.
            int at = designs.FindIndex(d => ReferenceEquals(d.Design, u.Template));
            if (at < 0)
                designs.Add((u.Template, u.Owner, 1));
            else
                designs[at] = (designs[at].Design, designs[at].Owner, designs[at].Count + 1);
            if (u.IsArmed)
                armed++;
            if (u.OrderQueue.Count == 0)
                idle++;
            if (RefitRules.UpgradeFor(sim, u) != null)
                upgradable++;
        }

        // Capped before the cast, which could otherwise wrap a huge sum to a negative number.
        SetHealth((int)Math.Min(int.MaxValue, hp), (int)Math.Min(int.MaxValue, max));
        // Stable: equal sizes and names keep their order of first selection.
        List<(UnitTemplateDef Design, int Owner, int Count)> sorted = designs
            .OrderByDescending(d => d.Count).ThenBy(d => d.Design.Name, StringComparer.Ordinal).ToList();
        sb.Clear();
        // With nine designs, the seven most numerous are listed and the line after the loop reads
        // "… and 2 more designs".
        for (int i = 0; i < sorted.Count && i < GroupDesignLines; i++)
            sb.Append(string.Format(Inv, "<b>{0} ×</b> {1}\n", sorted[i].Count, DesignName(sim, sorted[i].Owner, sorted[i].Design)));
        if (sorted.Count > GroupDesignLines)
            sb.Append(string.Format(Inv, "<color=#9fb3c8>… and {0} more designs</color>\n", sorted.Count - GroupDesignLines));
        // Builders are whatever is not armed, so the first two figures always add up to the
        // group's size; idle units are counted within them.
        sb.Append(string.Format(Inv, "<color=#9fb3c8>{0} armed · {1} builders · {2} idle</color>", armed, group.Count - armed, idle));
        if (upgradable > 0)
            sb.Append(string.Format(Inv, "\n<color=#7fd6ff>{0} can be upgraded to a newer version</color>", upgradable));
        body.Text = sb.ToString();
    }

    /// <summary>What the unit is doing, in words, from its first order.</summary>
    internal static string Activity(GameSimulation sim, Unit u)
    {
        // Only the first order is put into words. Without orders, the first weapon whose target
        // still resolves decides between "Idle, firing at" and plain "Idle".
        IReadOnlyList<Order> orders = u.OrderQueue;
        if (orders.Count == 0)
        {
            foreach (WeaponState w in u.Weapons)
            {
                if (w.TargetId != 0 && sim.Entities.TryGet(w.TargetId, out Entity? target))
                    return "Idle, firing at " + Name(target);
            }

            return "Idle";
        }

        Order first = orders[0];
        // Null when the order has no target (id 0) or the target is no longer among the entities,
        // so the texts below need a wording without a name.
        Entity? t = first.TargetId != 0 && sim.Entities.TryGet(first.TargetId, out Entity? found) ? found : null;
        string? name = t == null ? null : Name(t);
        // Order matters for Guard: the hauler's arm must precede the plain one, which would match
        // every guard order. A refit reads as waiting only once the target's production queue
        // holds an item for this very unit; until then the unit is still on its way. Types without
        // an arm show their enum name.
        string text = first.Type switch
        {
            OrderType.Move => "Moving",
            OrderType.Attack => name == null ? "Attacking" : "Attacking " + name,
            OrderType.Build => name == null ? "Building" : "Building " + name,
            OrderType.Refit => t is Structure { Production: { } queue } && queue.Items.Exists(i => i.RefitUnitId == u.Id)
                ? "Waiting for its refit at the factory"
                : "Going to a factory for a refit",
            OrderType.Mine => name == null ? "Mining" : "Mining " + name,
            OrderType.BuildRoad => "Laying road",
            OrderType.Guard when u.CanHaul => u.Cargo.CarriedDelivering
                ? "Taking " + (name ?? "a miner") + "'s loads to storage"
                : "Carrying " + (name ?? "a miner") + "'s loads",
            OrderType.Guard => GuardText(sim, u, name),
            OrderType.Repair => name == null ? "Repairing" : "Repairing " + name,
            OrderType.Haul => u.Cargo.Carried > 0 && u.Movement.IsMoving
                ? "Taking a load from " + (name ?? "a mine") + " to storage"
                : "Hauling from " + (name ?? "a mine"),
            _ => first.Type.ToString(),
        };
        // The first order is already described, so three orders read as "(+2 queued)".
        if (orders.Count >= 2)
            text += string.Format(Inv, " (+{0} queued)", orders.Count - 1);
        return text;
    }

    /// <summary>
    /// Names the first weapon's forced target that still resolves; with none, the text stays at
    /// what is being guarded.
    /// </summary>
    private static string GuardText(GameSimulation sim, Unit u, string? name)
    {
        string text = name == null ? "Guarding" : "Guarding " + name;
        foreach (WeaponState w in u.Weapons)
        {
            if (w.ForcedTargetId != 0 && sim.Entities.TryGet(w.ForcedTargetId, out Entity? target))
                return text + ", fighting " + Name(target);
        }

        return text;
    }

    /// <summary>What an entity is called on the panel: its definition's name, a resource with its amount left.</summary>
    internal static string Name(Entity e) => e switch
    {
        Unit u => u.Template.Name,
        Structure s => s.Def.Name,
        Scenery { Def.Yields: not ResourceType.None } r => string.Format(Inv, "{0} ({1} {2})", r.Def.Name, r.Amount, ResourceName(r.Def.Yields)),
        Scenery r => r.Def.Name,
        _ => e.Kind.ToString(),
    };
}
