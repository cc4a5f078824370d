using Rts.Simulation.Data;

namespace Rts.Presentation.UI;

/// <summary>
/// Every icon the interface asks for by name, each a packaged picture under <see cref="HudIcons.Folder"/>: the menus,
/// the HUD, the command card, the panels and the markers over buildings take their names from here, so the packaged
/// folder can be checked against one list.
/// </summary>
public static class IconNames
{
    // Menus, popups and dialogs.
    public const string Play = "play";
    public const string Resume = "resume";
    public const string Back = "back";
    public const string Next = "next";
    public const string Prev = "prev";
    public const string Home = "home";
    public const string Exit = "exit";
    public const string Menu = "menu";
    public const string Confirm = "confirm";
    public const string Cancel = "cancel";
    public const string Trash = "trash";
    public const string Plus = "plus";
    public const string Locked = "locked";
    public const string Shop = "shop";
    public const string Settings = "settings";
    public const string Dice = "dice";
    public const string Restart = "restart";

    // Settings rows.
    public const string Speed = "speed";
    public const string Sound = "sound";
    public const string SoundOff = "sound_off";
    public const string FrameRate = "framerate";
    public const string GridLines = "grid";
    public const string Resolution = "resolution";
    public const string Design = "design";
    public const string Sliders = "sliders";

    // Unit groups, orders and jobs.
    public const string Army = "army";
    public const string Builders = "builders";
    public const string Idle = "idle";
    public const string Production = "production";
    public const string Watch = "watch";
    public const string Vehicle = "vehicle";
    public const string Stop = "stop";
    public const string Shield = "shield";
    public const string Construction = "construction";
    public const string Research = "research";

    // Structures and what they handle.
    public const string Structure = "structure";
    public const string CommandCenter = "command_center";
    public const string Factory = "factory";
    public const string Resources = "resources";
    public const string Depot = "depot";
    public const string Mineral = "mineral";
    public const string Gold = "gold";
    public const string Power = "power";
    public const string Energy = "energy";
    public const string PowerPlant = "power_plant";
    public const string GuardTower = "guard_tower";
    public const string Wall = "wall";
    public const string Deconstruct = "deconstruct";
    public const string Ammo = "ammo";

    // What research improves.
    public const string Weapon = "weapon";
    public const string Hull = "hull";
    public const string Damage = "damage";
    public const string Armor = "armor";
    public const string Fortify = "fortify";
    public const string FortifyShield = "fortify_shield";

    /// <summary>Subfolder of the item icons, one per kind of main bonus.</summary>
    public const string ItemFolder = "Items/";

    /// <summary>The icon name of an item whose main bonus is of that kind: the kind's name with a small first letter.</summary>
    public static string Item(ItemBonusKind kind)
    {
        string name = kind.ToString();
        return ItemFolder + char.ToLowerInvariant(name[0]) + name[1..];
    }
}
