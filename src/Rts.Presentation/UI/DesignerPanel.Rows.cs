/*
 * Builds the editor rows for a design's name, fighting range and ammunition, and the one-line
 * summary of a weapon's numbers. The target parameter decides where an edit goes: with a saved
 * entry, a new name or range is issued as a command of the local player; without one it stays in
 * customName or range until the draft is used. Ammunition is only written to the ammo array.
 * Button and field handlers capture the values of the build that made them, so a change is
 * followed by a rebuild: SetRange calls Rebuild at once, NameEdited leaves it to Refresh.
 */
using System.Numerics;
using MobileKit.UI;
using Platform.UI;
using Rts.Simulation;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;

namespace Rts.Presentation.UI;

public sealed partial class DesignerPanel
{
    /// <summary>One line of a loaded weapon's numbers.</summary>
    public static string WeaponStats(WeaponDef w)
    {
        ArgumentNullException.ThrowIfNull(w);
        // Parts that do not apply become empty strings, so the format below can take all eight
        // arguments every time. A volley of 2 with damage 15 starts the line with "2×15 dmg"; a
        // volley of 1 shows just "15 dmg".
        string volley = w.Volley >= 2 ? string.Format(Inv, "{0}×", w.Volley) : string.Empty;
        string pen = w.Penetration > 0 ? string.Format(Inv, " · pen {0}", w.Penetration) : string.Empty;
        string pierce = w.ArmorPiercePercent > 0 ? string.Format(Inv, " · pierces {0}%", w.ArmorPiercePercent) : string.Empty;
        string ignite = w.Ammo is { IgniteChancePercent: > 0 } a ? string.Format(Inv, " · {0}% sets slimes alight", a.IgniteChancePercent) : string.Empty;
        return string.Format(Inv, "{0}{1} dmg · {2} tiles · every {3}s · {4}% hit{5}{6}{7}", volley, w.Damage,
            w.RangeTiles.ToString("0.#", Inv), w.ReloadSeconds.ToString("0.##", Inv), w.AccuracyPercent, pen, pierce, ignite);
    }

    /// <summary>
    /// Needs nameInput to exist already. With a target the field renames that entry; without one it
    /// names the draft.
    /// </summary>
    private void NameRow(UnitTemplateDef? design, DesignEntry? target, DesignEntry? selectedEntry, bool inUse, Label saved)
    {
        InputField field = nameInput!;
        string partsName = design != null ? SaveDesignCommand.DefaultName(design) : string.Empty;
        if (target != null)
        {
            // A rename is only a queued command, so pendingName is shown in place of the entry's
            // old name until another entry is loaded.
            field.Text = pendingName ?? target.BaseName;
            field.Interactable = true;
            saved.Text = (target.Version >= 2 ? string.Format(Inv, "Mk {0} · ", target.Version) : string.Empty)
                + (inUse ? "in use: only its range can change\n<size=16>New version to change its parts</size>"
                    : "saved\n<size=16>no units yet: changes are kept</size>");
        }
        else
        {
            // A new version takes its family's name, so the field is locked and shows a
            // placeholder. Other drafts show the typed name, or the name made from the parts if
            // none was typed.
            field.Text = selectedEntry != null && draft == Draft.NewVersion ? selectedEntry.BaseName + " Mk (new)" : customName ?? partsName;
            field.Interactable = design != null && draft != Draft.NewVersion;
            saved.Text = design == null ? string.Empty
                : "<color=#ffd966>not saved</color>" + (draft == Draft.NewVersion && selectedEntry != null
                    ? "\n<size=16>new version of " + selectedEntry.Name + "</size>"
                    : "\n<size=16>new design</size>");
        }

        GameSimulation? sim = Sim;
        field.OnEndEdit.AddListener(typed => NameEdited(sim, typed, target, partsName));
    }

    private void NameEdited(GameSimulation? sim, string typed, DesignEntry? target, string partsName)
    {
        string text = (typed ?? string.Empty).Trim();
        if (target == null)
        {
            // Null means "follow the parts": after clearing the field or typing the parts name
            // itself, the name keeps changing with the parts.
            customName = text.Length == 0 || text == partsName ? null : text;
        }
        else if (text.Length > 0 && text != (pendingName ?? target.BaseName))
        {
            // Reached only if the text differs from the name on display, so leaving the field
            // unchanged sends nothing. The command carries the full text; the copy kept for
            // display is cut to MaxNameLength.
            sim?.Issue(new RenameDesignCommand { PlayerId = me, DesignId = target.Id, Name = text }, 0);
            pendingName = text.Length > SaveDesignCommand.MaxNameLength ? text[..SaveDesignCommand.MaxNameLength] : text;
            toast("Renamed to " + pendingName);
        }

        // Rebuild clears the editor and drops nameInput, so it is only requested here; Refresh
        // runs it once the field has lost focus.
        rebuildWaiting = true;
    }

    private void RangeRow(UnitTemplateDef? design, DesignEntry? target)
    {
        // While the parts do not yet form a design, the mounts decide: a tool on the first and no
        // weapon on the second counts as a builder.
        bool builder = design != null ? design.IsToolUnit : turrets[0] is ToolDef && turrets[1] is not WeaponDef;
        Label caption = Ui.Label("Label", editor, "Range", 28, TextAnchor.MiddleLeft);
        UiFactory.Place(caption.RectTransform, TopLeft, new Vector2(40f, -82f), new Vector2(150f, 66f));
        if (builder)
        {
            Label none = Ui.Label("Value", editor, "Builder: no fighting range", 22, TextAnchor.MiddleCenter, Ui.TextDim);
            UiFactory.Place(none.RectTransform, TopLeft, new Vector2(300f, -82f), new Vector2(380f, 56f));
            return;
        }

        DesignRole? auto = design != null ? DesignRoles.Of(design) : null;
        int index = 0;
        for (int i = 0; i < Ranges.Count; i++)
        {
            if (Ranges[i] == range)
            {
                index = i;
                break;
            }
        }

        // Adding 4 modulo 5 steps back without going negative: from 0 (automatic) to 4 (any
        // range). The 5 is the length of Ranges and must change with that list.
        Button prev = Ui.TextButton("Prev", editor, "<", () => SetRange(Ranges[(index + 4) % 5], auto, target), 34);
        UiFactory.Place(prev.SceneObject.GetComponent<RectTransform>()!, TopLeft, new Vector2(190f, -82f), new Vector2(100f, 56f));
        Label value = Ui.Label("Value", editor, RangeName(Ranges[index], auto), 22, TextAnchor.MiddleCenter);
        UiFactory.Place(value.RectTransform, TopLeft, new Vector2(300f, -82f), new Vector2(380f, 56f));
        Button next = Ui.TextButton("Next", editor, ">", () => SetRange(Ranges[(index + 1) % 5], auto, target), 34);
        UiFactory.Place(next.SceneObject.GetComponent<RectTransform>()!, TopLeft, new Vector2(690f, -82f), new Vector2(100f, 56f));
    }

    /// <summary>
    /// An explicit choice shows its own label; automatic shows the range worked out from the
    /// weapons, or a general text while there is no design to work it out from.
    /// </summary>
    private static string RangeName(DesignRole? r, DesignRole? auto)
    {
        if (r is { } role)
            return RangeLabel(role) + "\n<size=17>" + RangeHint(role) + "</size>";
        if (auto is not { } a)
            return "Auto\n<size=17>by its weapons</size>";
        return "Auto: " + RangeLabel(a) + "\n<size=17>by its weapons: " + RangeHint(a) + "</size>";
    }

    private void SetRange(DesignRole? chosen, DesignRole? auto, DesignEntry? target)
    {
        range = chosen;
        if (target != null)
        {
            // The command needs a definite role, so automatic is resolved first: to the role of
            // the edited parts, or to the entry's own AutoRole when there is no design.
            DesignRole role = chosen ?? auto ?? target.AutoRole;
            Sim?.Issue(new SetDesignRangeCommand { PlayerId = me, DesignId = target.Id, Role = role }, 0);
            toast(NameShown(target) + ": " + DesignRoles.Name(role).ToLowerInvariant() + ", " + RangeHint(role));
        }

        Rebuild();
    }

    /// <summary>
    /// Returns the id of the weapon as loaded: the plain weapon id for standard rounds, otherwise
    /// "weapon:ammo".
    /// </summary>
    private string AmmoRow(GameData data, PlayerState player, int m, WeaponDef weapon, bool editable)
    {
        float y = TurretY(m) - 82f;
        List<AmmoDef> all = data.AmmoFor(weapon).ToList();
        if (all.Count == 0)
        {
            // Drops ammunition left from a weapon that was mounted here before.
            ammo[m] = null;
            return weapon.Id;
        }

        var options = new List<AmmoDef?> { null };
        options.AddRange(all.Where(player.IsAvailable));
        // The list starts with null for standard rounds, hence the minus 1: of 3 kinds with 1
        // available, options holds 2 and 3 - 1 = 2 remain to research.
        int missing = all.Count - (options.Count - 1);
        string more = missing > 0 ? string.Format(Inv, "  <color=#9fb3c8>(+{0} to research)</color>", missing) : string.Empty;
        ammo[m] = Cycler("<size=22>Ammo</size>", y, options, ammo[m], a =>
        {
            string id = a == null ? weapon.Id : weapon.Id + ":" + a.Id;
            string text = (a?.Name ?? "Standard rounds") + more;
            return data.TryGetWeapon(id, out WeaponDef? loaded) ? text + "\n<size=17>" + WeaponStats(loaded) + "</size>" : text;
        }, v => ammo[m] = v, 60f, 21, editable);
        return ammo[m] == null ? weapon.Id : weapon.Id + ":" + ammo[m]!.Id;
    }
}
