/*
 * Checks how Loadout places weapons and tools on a hull's turret mounts, and the exact refusal
 * text when they do not fit. The hulls, weapons and tools come from one JSON text, loaded once
 * into the static Data field and shared by the tests. Test rows name parts by space-separated ids,
 * which Weapons and Tools turn into definitions. A fit fills the caller's list with TurretSlot
 * entries in mount order, and a refusal returns false with a message.
 */
using Rts.Simulation.Data;
using Rts.Simulation.Tests.TestSupport;

namespace Rts.Simulation.Tests.Data;

public class LoadoutTests
{
    /// <summary>
    /// Hulls, weapons and tools without a "size" are light. The ids "ml" and "lm" differ only in
    /// which mount comes first, medium or light, which lets tests tell a choice by size from a
    /// choice by position.
    /// </summary>
    private const string Parts = """
    {
      "hulls": [
        { "id": "one", "name": "One", "size": "medium", "health": 10, "buildWork": 1 },
        { "id": "lite", "name": "Lite", "health": 10, "buildWork": 1 },
        { "id": "two", "name": "Two", "size": "medium", "health": 10, "buildWork": 1,
          "turrets": [ { "size": "medium" }, { "size": "medium" } ] },
        { "id": "ml", "name": "ML", "size": "medium", "health": 10, "buildWork": 1,
          "turrets": [ { "size": "medium" }, { "size": "light" } ] },
        { "id": "lm", "name": "LM", "size": "medium", "health": 10, "buildWork": 1,
          "turrets": [ { "size": "light", "forward": 0.5, "side": 0.25 }, { "size": "medium", "forward": -0.5 } ] },
        { "id": "ll", "name": "LL", "health": 10, "buildWork": 1,
          "turrets": [ { "size": "light", "minAngle": -180, "maxAngle": 0, "side": -0.25 },
                       { "size": "light", "minAngle": 0, "maxAngle": 180, "side": 0.25 } ] },
        { "id": "big", "name": "Big", "size": "heavy", "health": 10, "buildWork": 1 }
      ],
      "weapons": [
        { "id": "gun_l", "name": "Light gun", "damage": 1, "rangeTiles": 4, "reloadSeconds": 1 },
        { "id": "gun_m", "name": "Medium gun", "size": "medium", "damage": 1, "rangeTiles": 4, "reloadSeconds": 1 },
        { "id": "gun_m2", "name": "Twin gun", "size": "medium", "mounts": 2, "damage": 1, "rangeTiles": 4, "reloadSeconds": 1 },
        { "id": "gun_h2", "name": "Heavy twin", "size": "heavy", "mounts": 2, "damage": 1, "rangeTiles": 4, "reloadSeconds": 1 }
      ],
      "tools": [
        { "id": "arm", "name": "Builder arm", "kind": "construct", "ratePerSecond": 1 },
        { "id": "arm2", "name": "Second arm", "kind": "construct", "ratePerSecond": 1 },
        { "id": "drill", "name": "Drill", "kind": "mine", "size": "medium", "ratePerSecond": 1, "capacity": 5 },
        { "id": "eye", "name": "Eye", "kind": "sense", "exactMount": true, "sightBonusTiles": 2 },
        { "id": "dish", "name": "Dish", "kind": "sense", "size": "medium", "exactMount": true, "sightBonusTiles": 2 },
        { "id": "kit", "name": "Scout kit", "kind": "repair", "lightHullOnly": true, "ratePerSecond": 1 }
      ]
    }
    """;

    private static readonly GameData Data = DataTestLoad.LoadValid(Parts);

    /// <summary>
    /// Several rows depend on the order of the checks. "arm arm2" on the single-mount hull reports
    /// the duplicate kind, not the lack of room. "gun_m2" counts as two turrets, so adding an arm
    /// makes 3 on 2 mounts. With "lm", the dish takes the only medium mount first, which leaves the
    /// medium gun facing light turret 1. Turret numbers in messages start at 1, while FirstMount
    /// starts at 0.
    /// </summary>
    [Theory]
    [InlineData("two", "gun_l gun_l", "arm", "no room on Two: 3 turrets wanted, 2 mounts.")]
    [InlineData("two", "gun_m2", "arm", "no room on Two: 3 turrets wanted, 2 mounts.")]
    [InlineData("two", "", "arm arm2", "one Builder arm is enough.")]
    [InlineData("one", "", "arm arm2", "one Builder arm is enough.")]
    [InlineData("one", "gun_l", "arm", "One has one turret: a tool goes on its own (a body with two turrets takes it beside a gun or another tool).")]
    [InlineData("ml", "gun_l gun_m", "", "Medium gun (medium) is too big for ML's light turret 2.")]
    [InlineData("lite", "gun_m", "", "Medium gun (medium) is too big for Lite's light turret 1.")]
    [InlineData("one", "gun_l gun_l", "", "no room on One for Light gun.")]
    [InlineData("one", "gun_m2", "", "Twin gun needs 2 turret mounts; One has 1.")]
    [InlineData("two", "gun_l gun_m2", "", "no room on Two for Twin gun.")]
    [InlineData("ll", "gun_h2", "", "Heavy twin (heavy) is too big for LL's turret mounts.")]
    [InlineData("big", "", "kit", "Scout kit only fits a light body.")]
    [InlineData("lite", "", "drill", "Drill needs a medium turret or bigger; Lite has none.")]
    [InlineData("one", "", "eye", "Eye only fits a light turret; One has none.")]
    [InlineData("two", "gun_l", "eye", "Eye only fits a light turret; Two has none free.")]
    [InlineData("lm", "gun_m", "dish", "Medium gun (medium) is too big for LM's light turret 1.")]
    public void RefusalsSayWhatDoesNotFit(string hull, string weapons, string tools, string message)
    {
        var slots = new List<TurretSlot>();

        bool fitted = Loadout.TryFitTools(Data.Hulls.Get(hull), Weapons(weapons), Tools(tools), slots, out string? error);

        Assert.False(fitted);
        Assert.Equal(message, error);
    }

    [Fact]
    public void AnExactToolTakesItsMountAndSlotsComeInMountOrder()
    {
        var slots = new List<TurretSlot>();

        // The dish needs exactly a medium mount, so it takes index 1 and leaves the light mount at
        // index 0 to the gun. The gun's slot then carries that mount's forward and side offsets.
        Assert.True(Loadout.TryFitTools(Data.Hulls.Get("lm"), Weapons("gun_l"), Tools("dish"), slots, out string? error));

        Assert.Null(error);
        Assert.Equal(2, slots.Count);
        Assert.Equal(("gun_l", 0, 1), (slots[0].Weapon!.Id, slots[0].FirstMount, slots[0].MountCount));
        Assert.Equal(("dish", 1, TurretSize.Light), (slots[1].Tool!.Id, slots[1].FirstMount, slots[1].Size));
        Assert.Equal((0.5m, 0.25m), (slots[0].Forward, slots[0].Side));
    }

    [Fact]
    public void TwoToolsShareATwoMountHull()
    {
        var slots = new List<TurretSlot>();

        // The dish is named first but can only use mount 1, so the arm gets mount 0 and is listed
        // first: the result follows the mounts, not the order of the request.
        Assert.True(Loadout.TryFitTools(Data.Hulls.Get("lm"), null, Tools("dish arm"), slots, out _));

        Assert.Equal([("arm", 0), ("dish", 1)], slots.Select(s => (s.Tool!.Id, s.FirstMount)));
    }

    [Fact]
    public void AWeaponSpanningTwoMountsAimsWhereBothArcsMeet()
    {
        var slots = new List<TurretSlot>();

        // A medium gun with two mounts fits two light ones, whose capacities add up to 1 + 1 = 2;
        // a heavy one needs 3 and is refused on this hull. The arcs -180 to 0 and 0 to 180 share
        // only angle 0, and the side offsets -0.25 and 0.25 balance out to 0.
        Assert.True(Loadout.TryFit(Data.Hulls.Get("ll"), Weapons("gun_m2"), null, slots, out _));

        TurretSlot slot = Assert.Single(slots);
        Assert.Equal((0, 2, TurretSize.Medium), (slot.FirstMount, slot.MountCount, slot.Size));
        Assert.Equal((0, 0, 0m), (slot.MinAngle, slot.MaxAngle, slot.Side));
        Assert.False(slot.TurnsFully);
    }

    [Fact]
    public void ALoneToolGoesOnTheFirstMountThatSuitsIt()
    {
        var slots = new List<TurretSlot>();

        // The eye fits only a light mount, so the medium mount at index 0 is passed over for index
        // 1.
        Assert.True(Loadout.TryFit(Data.Hulls.Get("ml"), null, Data.Tools.Get("eye"), slots, out _));

        TurretSlot slot = Assert.Single(slots);
        Assert.Equal((1, true), (slot.FirstMount, slot.TurnsFully));
        Assert.Null(slot.Weapon);
    }

    [Fact]
    public void NothingToFitFitsAndClearsTheList()
    {
        // The list starts with a leftover slot, to show that a reused list is emptied even when
        // there is nothing to place.
        var slots = new List<TurretSlot> { new() };

        Assert.True(Loadout.TryFitTools(Data.Hulls.Get("one"), null, null, slots, out string? error));

        Assert.Empty(slots);
        Assert.Null(error);
    }

    [Theory]
    [InlineData(TurretSize.Light, 1, "light")]
    [InlineData(TurretSize.Medium, 2, "medium")]
    [InlineData(TurretSize.Heavy, 3, "heavy")]
    public void SizesCarryByCapacity(TurretSize size, int capacity, string name)
    {
        Assert.Equal(capacity, Loadout.Capacity(size));
        Assert.Equal(name, Loadout.Name(size));
    }

    /// <summary>
    /// Removing empty entries makes "" give an empty list; otherwise Split would return one empty
    /// id and the lookup would run on it.
    /// </summary>
    private static List<WeaponDef> Weapons(string ids) =>
        ids.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Data.Weapons.Get).ToList();

    private static List<ToolDef> Tools(string ids) =>
        ids.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Data.Tools.Get).ToList();
}
