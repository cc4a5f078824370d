using System.Diagnostics.CodeAnalysis;
using System.Text;

namespace Rts.Simulation.Data;

/// <summary>
/// What a unit is built from: a hull, a drivetrain, weapons and tools, with the turret slots they were fitted to and the
/// unit's stats. Either a template of the game data, or a design made at run time and named by its design id.
/// </summary>
public class UnitTemplateDef : RtsDefinition
{
    /// <summary>A hull id, or "hull:plating" for a plated hull.</summary>
    public string? Hull;

    /// <summary>A drivetrain id.</summary>
    public string? Drivetrain;

    /// <summary>Weapon ids or "weapon:ammo" ids, in fitting order; an id may stand more than once.</summary>
    public List<string> Weapons = new();

    /// <summary>One tool id, or several joined by "+".</summary>
    public string? Tool;

    /// <summary>Added to a player's design library once research makes all of its parts available.</summary>
    public bool AddedWhenResearched;

    private IReadOnlyList<WeaponDef> weaponRefs = [];
    private IReadOnlyList<ToolDef> toolRefs = [];
    private IReadOnlyList<TurretSlot> turrets = [];

    /// <summary>The hull; a plated hull for a combined id.</summary>
    public HullDef? HullRef { get; private set; }

    public DrivetrainDef? DrivetrainRef { get; private set; }

    /// <summary>The weapons, in the order given.</summary>
    public IReadOnlyList<WeaponDef> WeaponRefs => weaponRefs;

    /// <summary>The first tool, null without tools.</summary>
    public ToolDef? ToolRef { get; private set; }

    /// <summary>The tools, in the order given.</summary>
    public IReadOnlyList<ToolDef> ToolRefs => toolRefs;

    /// <summary>The fitted turret slots, in mount order; shared by every unit of the design.</summary>
    public IReadOnlyList<TurretSlot> Turrets => turrets;

    /// <summary>The unit's values; null while the template could not be assembled (only in a failed load).</summary>
    public UnitStats? Stats { get; private set; }

    public bool IsArmed => weaponRefs.Count > 0;

    /// <summary>A unit that works with tools and carries no weapon.</summary>
    public bool IsToolUnit => toolRefs.Count > 0 && weaponRefs.Count == 0;

    /// <summary>The first tool of a kind the unit carries, or null.</summary>
    public ToolDef? ToolOf(ToolKind kind)
    {
        // Asked for every unit every tick (abilities, cargo speed), so walked by index: no enumerator is allocated.
        for (int i = 0; i < toolRefs.Count; i++)
        {
            if (toolRefs[i].Kind == kind)
                return toolRefs[i];
        }

        return null;
    }

    /// <summary>
    /// "design:hull:drivetrain:" and the weapon then tool ids joined by "+", or "none". A key, never parsed: plated
    /// hulls and loaded weapons bring colons of their own.
    /// </summary>
    public static string DesignIdOf(HullDef hull, DrivetrainDef drivetrain, IReadOnlyList<WeaponDef>? weapons,
        IReadOnlyList<ToolDef>? tools)
    {
        ArgumentNullException.ThrowIfNull(hull);
        ArgumentNullException.ThrowIfNull(drivetrain);
        var id = new StringBuilder("design:").Append(hull.Id).Append(':').Append(drivetrain.Id).Append(':');
        int parts = 0;
        foreach (WeaponDef weapon in weapons ?? [])
            id.Append(parts++ == 0 ? "" : "+").Append(weapon.Id);
        foreach (ToolDef tool in tools ?? [])
            id.Append(parts++ == 0 ? "" : "+").Append(tool.Id);
        if (parts == 0)
            id.Append("none");
        return id.ToString();
    }

    /// <summary>The design id of a design with at most one tool.</summary>
    public static string DesignId(HullDef hull, DrivetrainDef drivetrain, IReadOnlyList<WeaponDef>? weapons, ToolDef? tool) =>
        DesignIdOf(hull, drivetrain, weapons, tool == null ? null : [tool]);

    /// <summary>The tool ids joined by "+", the <see cref="Tool"/> text of a design; null without tools.</summary>
    public static string? ToolSpec(IReadOnlyList<ToolDef>? tools)
    {
        if (tools == null || tools.Count == 0)
            return null;
        var ids = new string[tools.Count];
        for (int i = 0; i < ids.Length; i++)
            ids[i] = tools[i].Id;
        return string.Join('+', ids);
    }

    /// <summary>
    /// Builds a new design from resolved parts. A refusal is the drivetrain's or the fitting's sentence, passed on to the
    /// player unchanged.
    /// </summary>
    internal static bool TryDesign(HullDef hull, DrivetrainDef drivetrain, IReadOnlyList<WeaponDef>? weapons,
        IReadOnlyList<ToolDef>? tools, [NotNullWhen(true)] out UnitTemplateDef? design, out string? error)
    {
        ArgumentNullException.ThrowIfNull(hull);
        ArgumentNullException.ThrowIfNull(drivetrain);
        design = null;
        weapons ??= [];
        tools ??= [];
        var slots = new List<TurretSlot>();
        if (!drivetrain.CanCarry(hull, out error) || !Loadout.TryFitTools(hull, weapons, tools, slots, out error))
            return false;

        var name = new StringBuilder(hull.Name).Append(' ').Append(drivetrain.Name);
        int parts = 0;
        foreach (WeaponDef weapon in weapons)
            name.Append(parts++ == 0 ? " " : " + ").Append(weapon.Name);
        foreach (ToolDef tool in tools)
            name.Append(parts++ == 0 ? " " : " + ").Append(tool.Name);

        var weaponIds = new List<string>(weapons.Count);
        foreach (WeaponDef weapon in weapons)
            weaponIds.Add(weapon.Id);

        design = new UnitTemplateDef
        {
            Id = DesignIdOf(hull, drivetrain, weapons, tools),
            Name = name.ToString(),
            Hull = hull.Id,
            Drivetrain = drivetrain.Id,
            Weapons = weaponIds,
            Tool = ToolSpec(tools),
            HullRef = hull,
            DrivetrainRef = drivetrain,
        };
        design.Assemble([.. weapons], [.. tools], slots);
        error = null;
        return true;
    }

    protected override void Resolve(GameData data, List<string> errors)
    {
        HullRef = null;
        DrivetrainRef = null;
        ToolRef = null;
        turrets = [];
        Stats = null;

        if (Hull != null && Hull.Contains(':', StringComparison.Ordinal))
        {
            data.TryGetHull(Hull, out HullDef? plated);
            HullRef = plated;
            Require(plated != null, "'hull' refers to unknown hull or plating '" + Hull + "'.", errors);
        }
        else
        {
            HullRef = ResolveRef(data.Hulls, Hull, "hull", true, errors);
        }

        DrivetrainRef = ResolveRef(data.Drivetrains, Drivetrain, "drivetrain", true, errors);

        var weapons = new List<WeaponDef>();
        foreach (string id in Weapons ?? [])
        {
            if (data.TryGetWeapon(id, out WeaponDef? weapon))
                weapons.Add(weapon);
            else
                Require(false, "'weapons' refers to unknown weapon (or ammunition that doesn't fit) '" + id + "'.", errors);
        }

        var tools = new List<ToolDef>();
        if (!string.IsNullOrEmpty(Tool))
        {
            foreach (string piece in Tool.Split('+'))
            {
                ToolDef? tool = ResolveRef(data.Tools, piece, "tool", false, errors);
                if (tool != null)
                    tools.Add(tool);
            }
        }

        weaponRefs = weapons.AsReadOnly();
        toolRefs = tools.AsReadOnly();
        ToolRef = tools.Count > 0 ? tools[0] : null;
        if (HullRef == null || DrivetrainRef == null)
            return;

        var slots = new List<TurretSlot>();
        if (DrivetrainRef.CanCarry(HullRef, out string? error) && Loadout.TryFitTools(HullRef, weapons, tools, slots, out error))
            Assemble(weapons, tools, slots);
        else
            Require(false, error ?? string.Empty, errors);
    }

    private void Assemble(List<WeaponDef> weapons, List<ToolDef> tools, List<TurretSlot> slots)
    {
        weaponRefs = weapons.AsReadOnly();
        toolRefs = tools.AsReadOnly();
        ToolRef = tools.Count > 0 ? tools[0] : null;
        turrets = slots.AsReadOnly();
        Stats = UnitStats.ComputeWithTools(HullRef!, DrivetrainRef!, weapons, tools);
    }
}
