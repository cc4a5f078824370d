using System.Globalization;

namespace Rts.Simulation.Data;

/// <summary>
/// Fits a design's weapons and tools onto its hull's turret mounts. A refusal is one sentence the player reads
/// (in the designer, or as a command's rejection reason), so every failing case names what does not fit and why.
/// </summary>
public static class Loadout
{
    /// <summary>The most turret mounts a hull has, and the most mounts one weapon spans.</summary>
    public const int MaxMounts = 2;

    /// <summary>What a mount or part of a size carries: 1, 2 or 3; two light mounts together take a medium weapon.</summary>
    public static int Capacity(TurretSize size) => (int)size + 1;

    /// <summary>The size as the player reads it.</summary>
    public static string Name(TurretSize size) => size switch
    {
        TurretSize.Light => "light",
        TurretSize.Heavy => "heavy",
        _ => "medium",
    };

    /// <summary>Fits weapons and at most one tool; see <see cref="TryFitTools"/>.</summary>
    public static bool TryFit(HullDef hull, IReadOnlyList<WeaponDef>? weapons, ToolDef? tool, List<TurretSlot> slots,
        out string? error) =>
        TryFitTools(hull, weapons, tool == null ? null : [tool], slots, out error);

    /// <summary>
    /// Fits the weapons and tools onto the hull's mounts. On success the slots are in mount order; on failure the error
    /// says why and the slot list is to be discarded.
    /// </summary>
    public static bool TryFitTools(HullDef hull, IReadOnlyList<WeaponDef>? weapons, IReadOnlyList<ToolDef>? tools,
        List<TurretSlot> slots, out string? error)
    {
        ArgumentNullException.ThrowIfNull(hull);
        ArgumentNullException.ThrowIfNull(slots);
        slots.Clear();
        error = null;
        weapons ??= [];
        tools ??= [];
        IReadOnlyList<TurretMountDef> mounts = hull.Turrets ?? (IReadOnlyList<TurretMountDef>)[];

        foreach (ToolDef tool in tools)
        {
            if (tool.LightHullOnly && hull.Size != HullSize.Light)
            {
                error = tool.Name + " only fits a light body.";
                return false;
            }
        }

        if (tools.Count == 0)
        {
            var all = new int[mounts.Count];
            for (int i = 0; i < all.Length; i++)
                all[i] = i;
            return FitWeapons(hull, weapons, all, slots, out error);
        }

        if (tools.Count == 1 && weapons.Count == 0)
            return FitTool(hull, tools[0], slots, out error);

        for (int i = 0; i < tools.Count; i++)
        {
            for (int j = i + 1; j < tools.Count; j++)
            {
                if (tools[i].Kind == tools[j].Kind)
                {
                    error = "one " + tools[i].Name + " is enough.";
                    return false;
                }
            }
        }

        if (mounts.Count < 2)
        {
            error = hull.Name
                + " has one turret: a tool goes on its own (a body with two turrets takes it beside a gun or another tool).";
            return false;
        }

        int wanted = tools.Count;
        foreach (WeaponDef weapon in weapons)
            wanted += weapon.Mounts;
        if (mounts.Count < wanted)
        {
            error = string.Format(CultureInfo.InvariantCulture, "no room on {0}: {1} turrets wanted, {2} mounts.",
                hull.Name, wanted, mounts.Count);
            return false;
        }

        var search = new ToolSearch(hull, mounts, weapons, tools);
        if (search.Assign(0, slots))
            return true;
        slots.Clear();
        error = search.LastFailure ?? "the turrets don't fit " + hull.Name + "'s mounts.";
        return false;
    }

    // A tool unit without weapons: the tool takes the first mount that suits it.
    private static bool FitTool(HullDef hull, ToolDef tool, List<TurretSlot> slots, out string? error)
    {
        IReadOnlyList<TurretMountDef> mounts = hull.Turrets ?? (IReadOnlyList<TurretMountDef>)[];
        if (mounts.Count == 0)
        {
            error = hull.Name + " has no turret mount for " + tool.Name + ".";
            return false;
        }

        for (int i = 0; i < mounts.Count; i++)
        {
            if (Suits(mounts[i], tool))
            {
                slots.Add(Place(mounts, i, 1, null, tool));
                error = null;
                return true;
            }
        }

        error = NeedsMount(tool) + hull.Name + " has none.";
        return false;
    }

    // Weapons take the free mounts in order, each the next as many as it spans.
    private static bool FitWeapons(HullDef hull, IReadOnlyList<WeaponDef> weapons, IReadOnlyList<int> free,
        List<TurretSlot> slots, out string? error)
    {
        IReadOnlyList<TurretMountDef> mounts = hull.Turrets ?? (IReadOnlyList<TurretMountDef>)[];
        int position = 0;
        foreach (WeaponDef weapon in weapons)
        {
            // Spans outside 1..2 fail the load; a broken one must still not index past the mounts while it is reported.
            int span = Math.Max(1, weapon.Mounts);
            if (free.Count < position + span || (span >= 2 && free[position + span - 1] != free[position] + span - 1))
            {
                error = span >= 2 && mounts.Count < span
                    ? string.Format(CultureInfo.InvariantCulture, "{0} needs {1} turret mounts; {2} has {3}.",
                        weapon.Name, span, hull.Name, mounts.Count)
                    : "no room on " + hull.Name + " for " + weapon.Name + ".";
                return false;
            }

            int capacity = 0;
            for (int k = 0; k < span; k++)
                capacity += Capacity(mounts[free[position + k]].Size);
            if (capacity < Capacity(weapon.Size))
            {
                int first = free[position];
                error = span == 1
                    ? string.Format(CultureInfo.InvariantCulture, "{0} ({1}) is too big for {2}'s {3} turret {4}.",
                        weapon.Name, Name(weapon.Size), hull.Name, Name(mounts[first].Size), first + 1)
                    : weapon.Name + " (" + Name(weapon.Size) + ") is too big for " + hull.Name + "'s turret mounts.";
                return false;
            }

            TurretSlot slot = Place(mounts, free[position], span, weapon, null);
            if (slot.MaxAngle < slot.MinAngle)
            {
                error = hull.Name + "'s turret mounts can't aim " + weapon.Name + " together.";
                return false;
            }

            slots.Add(slot);
            position += span;
        }

        error = null;
        return true;
    }

    private static bool Suits(TurretMountDef mount, ToolDef tool) =>
        tool.ExactMount ? mount.Size == tool.Size : mount.Size >= tool.Size;

    // "X only fits a medium turret; " or "X needs a light turret or bigger; ", to be ended with the hull's part.
    private static string NeedsMount(ToolDef tool) =>
        tool.Name + (tool.ExactMount ? " only fits a " : " needs a ") + Name(tool.Size)
        + (tool.ExactMount ? " turret; " : " turret or bigger; ");

    private static TurretSlot Place(IReadOnlyList<TurretMountDef> mounts, int first, int count, WeaponDef? weapon,
        ToolDef? tool)
    {
        var slot = new TurretSlot { Weapon = weapon, Tool = tool, FirstMount = first, MountCount = count };
        decimal forward = 0;
        decimal side = 0;
        for (int i = first; i < first + count; i++)
        {
            TurretMountDef mount = mounts[i];
            slot.MinAngle = Math.Max(slot.MinAngle, mount.MinAngle);
            slot.MaxAngle = Math.Min(slot.MaxAngle, mount.MaxAngle);
            forward += mount.Forward;
            side += mount.Side;
        }

        slot.Forward = forward / count;
        slot.Side = side / count;
        return slot;
    }

    // Tools beside weapons, or several tools: each tool tries the free mounts in order, depth first, and the weapons
    // take what the tools leave. The player is told the last reason a try failed.
    private sealed class ToolSearch
    {
        private readonly HullDef hull;
        private readonly IReadOnlyList<TurretMountDef> mounts;
        private readonly IReadOnlyList<WeaponDef> weapons;
        private readonly IReadOnlyList<ToolDef> tools;
        private readonly int[] used;

        public ToolSearch(HullDef hull, IReadOnlyList<TurretMountDef> mounts, IReadOnlyList<WeaponDef> weapons,
            IReadOnlyList<ToolDef> tools)
        {
            this.hull = hull;
            this.mounts = mounts;
            this.weapons = weapons;
            this.tools = tools;
            used = new int[tools.Count];
        }

        public string? LastFailure { get; private set; }

        public bool Assign(int k, List<TurretSlot> result)
        {
            if (k < tools.Count)
            {
                for (int i = 0; i < mounts.Count; i++)
                {
                    if (IsUsed(i, k))
                        continue;
                    if (Suits(mounts[i], tools[k]))
                    {
                        used[k] = i;
                        if (Assign(k + 1, result))
                            return true;
                    }
                    else
                    {
                        LastFailure = NeedsMount(tools[k]) + hull.Name + " has none free.";
                    }
                }

                return false;
            }

            var free = new List<int>();
            for (int i = 0; i < mounts.Count; i++)
            {
                if (!IsUsed(i, tools.Count))
                    free.Add(i);
            }

            var weaponSlots = new List<TurretSlot>();
            if (!FitWeapons(hull, weapons, free, weaponSlots, out string? error))
            {
                LastFailure = error;
                return false;
            }

            result.Clear();
            result.AddRange(weaponSlots);
            for (int t = 0; t < tools.Count; t++)
                result.Add(Place(mounts, used[t], 1, null, tools[t]));
            result.Sort((a, b) => a.FirstMount.CompareTo(b.FirstMount));
            return true;
        }

        // Whether a mount is taken by one of the first k tools.
        private bool IsUsed(int mount, int k)
        {
            for (int t = 0; t < k; t++)
            {
                if (used[t] == mount)
                    return true;
            }

            return false;
        }
    }
}
