using System.Globalization;
using System.Text;
using Rts.Simulation.Commands;
using Rts.Simulation.Data;

namespace Rts.Simulation.Economy;

/// <summary>Saves a design into the player's library, as a new family or as the next version of one.</summary>
public sealed class SaveDesignCommand : SimCommand
{
    /// <summary>Longest family name kept; longer names are cut.</summary>
    public const int MaxNameLength = 40;

    /// <summary>The hull id; may name a plated hull.</summary>
    public string? Hull;

    /// <summary>The drivetrain id.</summary>
    public string? Drivetrain;

    /// <summary>Weapon ids in fitting order; an id may name a loaded weapon.</summary>
    public string[]? Weapons;

    /// <summary>Tool ids joined by "+"; may be empty.</summary>
    public string? Tool;

    /// <summary>The entry whose family gets the new version; 0 starts a new family.</summary>
    public int VersionOf;

    /// <summary>The family name of a new family; blank gives the name made from the parts.</summary>
    public string? Name;

    /// <summary>The range class to set; none keeps the automatic one.</summary>
    public DesignRole? Range;

    /// <inheritdoc />
    protected override void Apply(GameSimulation sim)
    {
        PlayerState player = sim.Players[PlayerId];
        if (!sim.TryGetDesign(Hull ?? string.Empty, Drivetrain ?? string.Empty, Weapons, Tool, out UnitTemplateDef? design,
                out string? error))
        {
            sim.RejectCommand(this, error ?? "that design can't be built.");
            return;
        }

        if (!player.IsDesignAvailable(design))
        {
            sim.RejectCommand(this, design.Name + DesignCommands.NotResearched);
            return;
        }

        DesignLibrary library = player.Designs;
        DesignEntry? same = library.Find(design);
        if (same != null)
        {
            sim.RejectCommand(this, DesignCommands.AlreadySaved(same));
            return;
        }

        if (library.Entries.Count >= DesignLibrary.MaxDesigns)
        {
            sim.RejectCommand(this, string.Format(CultureInfo.InvariantCulture,
                "you can keep at most {0} designs; remove one first.", DesignLibrary.MaxDesigns));
            return;
        }

        DesignEntry entry;
        if (VersionOf == 0)
        {
            string name = string.IsNullOrWhiteSpace(Name) ? DefaultName(design) : CutName(Name.Trim());
            entry = library.AddFamily(design, name);
        }
        else
        {
            DesignEntry? of = library.Get(VersionOf);
            if (of == null)
            {
                sim.RejectCommand(this, DesignCommands.NoLongerSaved);
                return;
            }

            entry = library.AddVersion(of, design);
        }

        if (Range is DesignRole range && range != DesignRole.Builder && !entry.Design.IsToolUnit)
            library.SetRange(entry, range);
    }

    /// <summary>
    /// The name made from a design's parts: hull and drivetrain, plating, weapons and tools, for example
    /// "Lt-Tr steel MG + Cn-HE + Sensor".
    /// </summary>
    public static string DefaultName(UnitTemplateDef design)
    {
        ArgumentNullException.ThrowIfNull(design);
        var name = new StringBuilder();
        HullDef? hull = design.HullRef;
        if (hull != null)
            name.Append(HullPart(hull.BaseHull ?? hull));

        DrivetrainDef? drivetrain = design.DrivetrainRef;
        if (drivetrain != null)
        {
            if (!string.IsNullOrEmpty(drivetrain.Abbreviation))
                name.Append('-').Append(drivetrain.Abbreviation);
            else
                name.Append(' ').Append(drivetrain.Name);
        }

        PlatingDef? plating = hull?.Plating;
        if (plating != null)
            name.Append(' ').Append(string.IsNullOrEmpty(plating.Abbreviation) ? plating.Tag : plating.Abbreviation);

        IReadOnlyList<WeaponDef> weapons = design.WeaponRefs;
        for (int i = 0; i < weapons.Count; i++)
            name.Append(i == 0 ? " " : " + ").Append(ShortName(weapons[i]));

        IReadOnlyList<ToolDef> tools = design.ToolRefs;
        for (int i = 0; i < tools.Count; i++)
            name.Append(i > 0 || weapons.Count > 0 ? " + " : " ").Append(tools[i].Name);
        return name.ToString();
    }

    /// <summary>
    /// A weapon's short label: the base weapon's abbreviation, with the loaded ammunition's mark (or its tag after a
    /// space); the weapon's name when it has no abbreviation.
    /// </summary>
    public static string ShortName(WeaponDef weapon)
    {
        ArgumentNullException.ThrowIfNull(weapon);
        string? abbreviation = (weapon.BaseWeapon ?? weapon).Abbreviation;
        if (string.IsNullOrEmpty(abbreviation))
            return weapon.Name;
        AmmoDef? ammo = weapon.Ammo;
        if (ammo == null)
            return abbreviation;
        return string.IsNullOrEmpty(ammo.Mark) ? abbreviation + " " + ammo.Tag : abbreviation + ammo.Mark;
    }

    /// <summary>
    /// The name cut to <see cref="MaxNameLength"/> characters; a cut that would split a surrogate pair drops the
    /// pair's first half too, so the stored name stays valid text.
    /// </summary>
    internal static string CutName(string name)
    {
        if (name.Length <= MaxNameLength)
            return name;
        int length = char.IsHighSurrogate(name[MaxNameLength - 1]) ? MaxNameLength - 1 : MaxNameLength;
        return name[..length];
    }

    private static string HullPart(HullDef hull)
    {
        if (!string.IsNullOrEmpty(hull.Abbreviation))
            return hull.Abbreviation;
        string name = hull.Name;
        int space = name.Length > 1 ? name.IndexOf(' ', 1) : -1;
        return space > 0 ? name[..space] : name;
    }
}
