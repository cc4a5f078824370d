using System.Collections.Immutable;
using System.Numerics;
using Platform.Mathx;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;

namespace Rts.Presentation.UI;

/// <summary>The in-match interface: top bar, minimap frame, command card, messages and popups.</summary>
public sealed partial class GameHud : Platform.Core.Component
{
    /// <summary>Size of one command-card cell.</summary>
    public static readonly Vector2 Cell = new(176, 118);

    /// <summary>Columns of the command-card grid.</summary>
    public const int Columns = 4;

    /// <summary>Buttons on one card page.</summary>
    public const int CardSlots = 12;

    /// <summary>Width of the warning banner.</summary>
    public const float BannerWidth = 560;

    /// <summary>How long a banner shows, in seconds.</summary>
    public const float BannerSeconds = 4;

    /// <summary>How long before a wave its warning starts, in seconds of game time.</summary>
    public const int WaveWarningSeconds = 30;

    /// <summary>How long a raid at the base counts as "here", in seconds of game time.</summary>
    public const int WaveHereSeconds = 60;

    /// <summary>Seconds before an unchanged power shortage is toasted again.</summary>
    public const float PowerWarningRepeat = 60;

    /// <summary>Colours of threat levels 1 to 5.</summary>
    public static readonly ImmutableArray<string> ThreatColors = ["#8fe38f", "#d8e36a", "#ffb040", "#ff7040", "#ff3030"];

    /// <summary>Glow of the research button once research has run dry.</summary>
    public static readonly Color ResearchGlowColor = new(1f, 0.92f, 0.1f, 1f);

    /// <summary>Wave icon while a wave is coming.</summary>
    public static readonly Color WaveComingColor = new(1f, 0.85f, 0.15f, 1f);

    /// <summary>Wave icon while a wave raids the base.</summary>
    public static readonly Color WaveHereColor = new(1f, 0.2f, 0.15f, 1f);

    /// <summary>Background of a button that is on or current.</summary>
    public static readonly Color SwitchOn = new(0.18f, 0.55f, 0.24f, 0.97f);

    /// <summary>Background of a design that cannot be afforded now.</summary>
    public static readonly Color CannotBuild = new(0.62f, 0.17f, 0.15f, 0.97f);

    /// <summary>Icon colour of every "Deselect" button.</summary>
    public static readonly Color DeselectIcon = new(1f, 0.9f, 0.1f, 1f);

    /// <summary>Icon name of ammunition buttons.</summary>
    public const string AmmoIcon = IconNames.Ammo;

    /// <summary>Icon name of turret buttons.</summary>
    public const string TurretIcon = IconNames.GuardTower;

    /// <summary>The production tabs of a factory, in order.</summary>
    public static readonly ImmutableArray<DesignRole> ProduceTabs = [DesignRole.Builder, DesignRole.ShortRange, DesignRole.MediumRange, DesignRole.LongRange];

    /// <summary>The build tabs of the unit card.</summary>
    public enum BuildTab
    {
        Resources = 0,
        Buildings = 1,
        Defences = 2,
    }

    /// <summary>One command-card button; every leading button is also pinned.</summary>
    public sealed record CardButton
    {
        public CardButton(string text, Action? onClick, bool interactable, Platform.UI.Sprite? icon = null, bool pinned = false,
            bool leading = false, Color? tint = null, string? badge = null, string? count = null)
        {
            Text = text;
            OnClick = onClick;
            Interactable = interactable;
            Icon = icon;
            Pinned = pinned || leading;
            Leading = leading;
            Tint = tint;
            Badge = badge;
            Count = count;
        }

        public string Text { get; }

        public Action? OnClick { get; }

        public bool Interactable { get; }

        public Platform.UI.Sprite? Icon { get; }

        public bool Pinned { get; }

        public bool Leading { get; }

        public Color? Tint { get; }

        public string? Badge { get; }

        public string? Count { get; }
    }

    /// <summary>The part of a name before its first "(", trimmed; the whole name without one or when it starts with one.</summary>
    public static string Short(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return string.Empty;
        int cut = name.IndexOf('(', StringComparison.Ordinal);
        return cut <= 0 ? name : name[..cut].Trim();
    }

    /// <summary>The build tab a structure definition is listed under.</summary>
    public static BuildTab TabOf(StructureDef def)
    {
        ArgumentNullException.ThrowIfNull(def);
        return def.Kind switch
        {
            StructureKind.PowerPlant or StructureKind.OilPump or StructureKind.SolarPanel or StructureKind.Depot
                or StructureKind.Mine => BuildTab.Resources,
            StructureKind.Defense or StructureKind.Wall => BuildTab.Defences,
            _ => BuildTab.Buildings,
        };
    }

    /// <summary>The production tab a design entry is listed under: any-range designs sit with the short-range ones.</summary>
    public static DesignRole ProduceTabOf(DesignEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        return entry.Role == DesignRole.AnyRange ? DesignRole.ShortRange : entry.Role;
    }
}
