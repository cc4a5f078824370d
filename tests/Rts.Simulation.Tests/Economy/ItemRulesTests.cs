/*
 * Checks the rules for moving items between a player's vault and the turret and hull slots of that
 * player's vehicles. Most tests start from Setup, which puts a vehicle at a chosen x east of a
 * finished command post and one war banner in the vault. They then run an equip or unequip command
 * and compare the rejection text, the events, the slots and the vault count. Where a vehicle must
 * already carry something, the tests call Give, which fills a slot without a command and leaves
 * the vault count alone.
 */
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Tests.TestSupport;

namespace Rts.Simulation.Tests.Economy;

public class ItemRulesTests
{
    // The command post's footprint spans x 2560..3328 and y 2560..3328.
    private const int PostEdgeX = 3328;
    /// <summary>
    /// Half-way down the post's height, (2560 + 3328) / 2, so a vehicle at this y is separated from
    /// the post along x only.
    /// </summary>
    private const int PostMidY = 2944;

    /// <summary>
    /// Reach counts from the edge of the footprint and includes the limit: with 256 units to a
    /// tile, 1024 is exactly 4 tiles and passes, while 1280 is 5 tiles and is refused. Measured
    /// from the post's centre, the first case would already be 5.5 tiles away.
    /// </summary>
    [Theory]
    [InlineData(1024, null)]
    [InlineData(1280, "No item: bring it within 4 tiles of your factory or command post.")]
    public void EquippingNeedsTheVehicleWithinFourTilesOfTheCommandPost(int edgeDistance, string? reason)
    {
        var (world, unit) = Setup(PostEdgeX + edgeDistance);
        List<SimEvent> events = world.Run(new EquipItemCommand { UnitId = unit.Id, ItemId = "war_banner" });
        PlayerState player = world.Sim.Players[0];

        if (reason != null)
        {
            // A refusal raises one event and moves nothing: the slot stays empty and the banner
            // stays in the vault.
            Assert.Equal(reason, Assert.Single(events).Message);
            Assert.Null(unit.Items.TurretItem);
            Assert.Equal(1, player.VaultCount("war_banner"));
            return;
        }

        SimEvent equipped = Assert.Single(events);
        Assert.Equal((SimEventType.ItemEquipped, unit.Id, EntityKind.Unit, 0, "war_banner", unit.Position, 0),
            (equipped.Type, equipped.EntityId, equipped.Kind, equipped.PlayerId, equipped.Message, equipped.Position, equipped.Value));
        Assert.Equal("war_banner", unit.Items.TurretItem!.Id);
        Assert.Equal(0, player.VaultCount("war_banner"));
        // The bonus is read from the item system for this unit, so it shows that the equipped
        // banner takes effect and doesn't merely fill the slot.
        Assert.Equal(15, world.Sim.Items.DamageBonusPercent(unit));
    }

    [Fact]
    public void HandingBackNeedsTheSameReach()
    {
        var (world, unit) = Setup(PostEdgeX + 1280);
        // The vehicle stands 5 tiles out, where an equip command would be refused, so the banner
        // has to be given directly.
        world.Sim.Items.Give(world.Sim, unit, Item(world, "war_banner"), 1);
        Assert.Equal(["Can't hand it back: bring it within 4 tiles of your factory or command post."],
            world.Rejections(new UnequipItemCommand { UnitId = unit.Id }));
        Assert.NotNull(unit.Items.TurretItem);
    }

    /// <summary>
    /// The two buildings stand far enough apart that neither vehicle is within reach of both: the
    /// one by the site is 7680 - 3528 = 4152 units from the factory, well over 1024. A null result
    /// for it therefore comes from the site being unfinished.
    /// </summary>
    [Fact]
    public void FinishedFactoryServesAsWellButASiteDoesNot()
    {
        var world = new ResearchTestSim();
        Structure site = world.Place("command_center", 10, 10, complete: false);
        Structure factory = world.Place("factory", 30, 10);
        Unit nearSite = world.Spawn("scout_mg", PostEdgeX + 200, PostMidY);
        Unit nearFactory = world.Spawn("scout_mg", 30 * 256 - 200, 10 * 256 + 100);

        Assert.Null(ItemRules.BaseNear(world.Sim, nearSite));
        Assert.Same(factory, ItemRules.BaseNear(world.Sim, nearFactory));
        Assert.NotNull(site);
    }

    /// <summary>
    /// Periscope and armour plate share the hull slot, while the war banner uses the turret. A full
    /// hull therefore blocks the periscope but not the banner, and CanEquip without an item refuses
    /// only once both slots are taken.
    /// </summary>
    [Fact]
    public void TakenSlotRefusesItsItemsWhileTheOtherSlotStillTakesOne()
    {
        var (world, unit) = Setup(PostEdgeX + 256);
        world.Sim.Players[0].AddToVault("periscope", 1);
        world.Sim.Items.Give(world.Sim, unit, Item(world, "armor_plate"), 1);

        Assert.Equal(["No item: its hull already carries Armour plate."],
            world.Rejections(new EquipItemCommand { UnitId = unit.Id, ItemId = "periscope" }));
        // The refused periscope must still be in the vault, or a failed command would cost the
        // player the item.
        Assert.Equal(1, world.Sim.Players[0].VaultCount("periscope"));
        Assert.Empty(world.Rejections(new EquipItemCommand { UnitId = unit.Id, ItemId = "war_banner" }));

        Assert.False(ItemRules.CanEquip(world.Sim, 0, unit, out string? reason));
        // The turret item is named first although the hull was filled first.
        Assert.Equal("it already carries two items (War banner and Armour plate).", reason);
    }

    /// <summary>
    /// Unit 9999 doesn't exist, yet with a periscope the answer is about the vault; only with the
    /// banner, which is there, does the check reach the vehicle. An unknown item id and a missing
    /// one get the same vault message.
    /// </summary>
    [Fact]
    public void VaultIsCheckedBeforeTheVehicle()
    {
        var (world, unit) = Setup(PostEdgeX + 256);
        Assert.Equal(["that item isn't in your vault."], world.Rejections(new EquipItemCommand { UnitId = 9999, ItemId = "periscope" }));
        Assert.Equal(["that item isn't in your vault."], world.Rejections(new EquipItemCommand { UnitId = unit.Id, ItemId = "nothing" }));
        Assert.Equal(["that item isn't in your vault."], world.Rejections(new EquipItemCommand { UnitId = unit.Id }));
        Assert.Equal(["No item: that isn't one of your vehicles."],
            world.Rejections(new EquipItemCommand { UnitId = 9999, ItemId = "war_banner" }));
    }

    [Fact]
    public void OnlyTheOwnersArmedVehiclesTakeItems()
    {
        var (world, _) = Setup(PostEdgeX + 256);
        // Both extra vehicles stand 256 units east of the post and level with its footprint (y
        // 3200 and 2688), so distance can't be what refuses them.
        Unit dozer = world.Spawn("dozer", PostEdgeX + 256, PostMidY + 256);
        Unit rival = world.Spawn("scout_mg", PostEdgeX + 256, PostMidY - 256, owner: 1);

        Assert.Equal(["No item: only armed vehicles carry items."],
            world.Rejections(new EquipItemCommand { UnitId = dozer.Id, ItemId = "war_banner" }));
        Assert.Equal(["No item: that isn't one of your vehicles."],
            world.Rejections(new EquipItemCommand { UnitId = rival.Id, ItemId = "war_banner" }));
    }

    /// <summary>
    /// With no Slot given, the command empties both slots. The hull is filled before the turret
    /// here, so the event order shows that stowing goes by slot and not by the order of giving.
    /// </summary>
    [Fact]
    public void UnequippingBothSlotsStowsTurretThenHull()
    {
        var (world, unit) = Setup(PostEdgeX + 256);
        world.Sim.Items.Give(world.Sim, unit, Item(world, "armor_plate"), 1);
        world.Sim.Items.Give(world.Sim, unit, Item(world, "war_banner"), 2);
        // Setup's banner is taken out first, so the count of 1 at the end can only be the one
        // handed back.
        world.Sim.Players[0].TakeFromVault("war_banner");

        List<SimEvent> events = world.Run(new UnequipItemCommand { UnitId = unit.Id });

        Assert.Equal([(SimEventType.ItemStowed, "war_banner"), (SimEventType.ItemStowed, "armor_plate")],
            events.Select(e => (e.Type, e.Message)));
        Assert.False(unit.HasItem);
        Assert.Equal(1, world.Sim.Players[0].VaultCount("war_banner"));
        Assert.Equal(1, world.Sim.Players[0].VaultCount("armor_plate"));
        // With the plate gone, maximum health has to equal the plain value from the unit's stats.
        Assert.Equal(unit.Stats.MaxHealth, unit.MaxHealth);
    }

    [Theory]
    [InlineData(ItemSlot.Hull, "Can't hand it back: it carries no hull item.")]
    [InlineData(null, "Can't hand it back: it carries no item.")]
    public void HandingBackAnEmptySlotIsRefused(ItemSlot? slot, string reason)
    {
        var (world, unit) = Setup(PostEdgeX + 256);
        // In the hull case the turret is filled, which shows that the refusal looks at the
        // requested slot and not at whether the vehicle carries anything.
        if (slot != null)
            world.Sim.Items.Give(world.Sim, unit, Item(world, "war_banner"), 1);
        Assert.Equal([reason], world.Rejections(new UnequipItemCommand { UnitId = unit.Id, Slot = slot }));
    }

    [Fact]
    public void UnequippingOneSlotLeavesTheOther()
    {
        var (world, unit) = Setup(PostEdgeX + 256);
        world.Sim.Items.Give(world.Sim, unit, Item(world, "armor_plate"), 1);
        world.Sim.Items.Give(world.Sim, unit, Item(world, "war_banner"), 2);

        SimEvent stowed = Assert.Single(world.Run(new UnequipItemCommand { UnitId = unit.Id, Slot = ItemSlot.Hull }));
        Assert.Equal("armor_plate", stowed.Message);
        Assert.Equal("war_banner", unit.Items.TurretItem!.Id);
    }

    /// <summary>
    /// Items come unit by unit and turret first within a unit, so the second vehicle's banner
    /// precedes its periscope. StowCarried asks for no base in reach: the second vehicle stands at
    /// (8000, 8000), far from the post.
    /// </summary>
    [Fact]
    public void CarriedItemsAreListedAndStowedPerUnitTurretFirst()
    {
        var (world, first) = Setup(PostEdgeX + 256);
        Unit second = world.Spawn("scout_mg", 8000, 8000);
        Unit rival = world.Spawn("scout_mg", 8000, 7000, owner: 1);
        world.Sim.Items.Give(world.Sim, first, Item(world, "armor_plate"), 1);
        world.Sim.Items.Give(world.Sim, second, Item(world, "war_banner"), 2);
        world.Sim.Items.Give(world.Sim, second, Item(world, "periscope"), 3);
        world.Sim.Items.Give(world.Sim, rival, Item(world, "periscope"), 4);

        Assert.Equal(["armor_plate", "war_banner", "periscope"], ItemRules.Carried(world.Sim, 0).Select(i => i.Id));

        ItemRules.StowCarried(world.Sim, 0);
        // Stowing this way raises no events, unlike the unequip command.
        Assert.Empty(world.Events());
        Assert.False(first.HasItem || second.HasItem);
        Assert.True(rival.HasItem);
        // One banner from Setup plus the one the second vehicle carried. The periscope count stays
        // at 1 because the rival's is left where it is.
        Assert.Equal(2, world.Sim.Players[0].VaultCount("war_banner"));
        Assert.Equal(1, world.Sim.Players[0].VaultCount("periscope"));
    }

    // A command post at (10, 10), one war banner in the vault and an armed vehicle level with the post, east of it.
    private static (ResearchTestSim World, Unit Unit) Setup(int x)
    {
        var world = new ResearchTestSim();
        world.Place("command_center", 10, 10);
        world.Sim.Players[0].AddToVault("war_banner", 1);
        return (world, world.Spawn("scout_mg", x, PostMidY));
    }

    private static ItemDef Item(ResearchTestSim world, string id) => world.Data.Items.Get(id);
}
