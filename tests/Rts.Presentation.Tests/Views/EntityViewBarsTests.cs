/*
 * Tests what floats over or lies under units and structures: health and progress bars, the
 * selection ring, and the deconstruct and shield markers. A test places entities in a small world,
 * calls Flush so that their views exist, changes simulation fields directly and calls Sync to
 * carry them into the views. Selection acts at once and needs no Sync. Progress is also tested
 * alone as a static function of the structure, without a view.
 */
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Presentation.Tests.TestSupport;
using Rts.Presentation.Views;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;

namespace Rts.Presentation.Tests.Views;

public class EntityViewBarsTests
{
    [Theory]
    [InlineData(100, false, 0f, 0f, 0f)]
    [InlineData(99, true, 0.3f, 0.9f, 0.3f)]
    [InlineData(50, true, 0.95f, 0.8f, 0.2f)]
    [InlineData(26, true, 0.95f, 0.8f, 0.2f)]
    [InlineData(25, true, 0.95f, 0.25f, 0.2f)]
    [InlineData(0, true, 0.95f, 0.25f, 0.2f)]
    public void The_health_bar_shows_below_full_health_in_the_colour_of_its_share(int percent, bool shown, float r, float g, float b)
    {
        using var world = new ViewsTestWorld();
        Structure depot = world.Place("depot", 6, 6);
        world.Flush();
        // Multiplying before dividing keeps the integer result close to the wanted share; dividing
        // first would give 0 for anything below 100.
        depot.Health = depot.MaxHealth * percent / 100;

        world.Sync();

        EntityViewManager.EntityView view = world.View(depot);
        // At full health the bar exists but is inactive, hence the check on ActiveSelf rather than
        // on null.
        Assert.Equal(shown, view.Bars.HealthBar!.SceneObject.ActiveSelf);
        if (!shown)
            return;
        Color fill = view.Bars.HealthFill!.SceneObject.GetComponent<MeshRenderer>()!.ColorIn(0);
        // The rows sit on the lower border: 26 percent still has the middle colour, 25 already the
        // low one.
        Assert.Equal(new Color(r, g, b, 1f), fill);
        float f = depot.Health / (float)depot.MaxHealth;
        Assert.Equal(f, view.Bars.HealthFill.LocalScale.X, 1e-4f);
        // The shift keeps the left end of the fill in place as it shrinks: at a share of 0.5 the
        // fill is half as wide and its centre moves to -0.25, so its left end stays at -0.5.
        Assert.Equal((f - 1f) / 2f, view.Bars.HealthFill.LocalPosition.X, 1e-4f);
    }

    [Fact]
    public void The_health_fill_is_recoloured_as_the_share_falls()
    {
        using var world = new ViewsTestWorld();
        Unit tank = world.Spawn("tpl_scout", 0);
        world.Flush();
        // The first Sync shows the bar in its high colour, so the second has to repaint a fill
        // that already exists rather than create one.
        tank.Health = tank.MaxHealth - 1;
        world.Sync();
        tank.Health = tank.MaxHealth / 5;
        world.Sync();

        Color fill = world.View(tank).Bars.HealthFill!.SceneObject.GetComponent<MeshRenderer>()!.ColorIn(0);
        Assert.Equal(new Color(0.95f, 0.25f, 0.2f, 1f), fill);
    }

    /// <summary>
    /// The columns are the state, the expected fraction, and the red and green of the bar's colour;
    /// blue is not checked.
    /// </summary>
    public static TheoryData<string, float, float, float> ProgressCases => new()
    {
        { "building", 0.5f, 1f, 0.8f },
        { "ammo", 0.25f, 1f, 0.75f },
        { "ammo and deconstruct", 0.75f, 1f, 0.35f },
        { "upgrading", 0.5f, 0.75f, 0.5f },
        { "pad loading", 0.5f, 1f, 0.55f },
    };

    [Theory]
    [MemberData(nameof(ProgressCases))]
    public void Structures_show_the_progress_of_what_they_are_doing(string state, float fraction, float r, float g)
    {
        using var world = new ViewsTestWorld();
        // Both ammo states fall through to the guard tower.
        Structure s = state switch
        {
            "building" => world.Place("depot", 6, 6, complete: false),
            "pad loading" => world.Place("launch_pad", 6, 6),
            "upgrading" => world.Place("command_center", 6, 6),
            _ => world.Place("guard_tower", 6, 6),
        };
        switch (state)
        {
            case "building":
                s.Building.BuildWorkDone = s.Def.BuildWork / 2;
                break;
            case "ammo":
                // 75 ticks left read as a quarter done, so a whole change takes about 100 ticks.
                s.Refit.AmmoChangeLeft = 75;
                break;
            case "ammo and deconstruct":
                s.Refit.AmmoChangeLeft = 75;
                // Tick 0 counts as marked, so zero must not be taken for unset.
                s.Building.DeconstructMarkedTick = 0;
                // With an ammo change running as well, deconstruction wins: a quarter of the work
                // gives 0.75, so this bar runs down, and it has its own colour.
                s.Building.DeconstructWork = Construction.DeconstructWorkNeeded(s) / 4;
                break;
            case "upgrading":
                s.Upgrades.Upgrading = s.Def.Upgrades[0];
                s.Upgrades.UpgradeProgress = s.Upgrades.Upgrading.WorkTicks / 2;
                break;
            case "pad loading":
                s.Rocket.MineralLoaded = s.Def.TradeCargo / 2;
                break;
        }

        Assert.True(EntityViewManager.Progress(s, out float f, out Color color));
        // The halves and quarters above are integer divisions that may round down, so the
        // tolerance is wider than for the colours.
        Assert.Equal(fraction, f, 1e-2f);
        Assert.Equal(r, color.R, 1e-3f);
        Assert.Equal(g, color.G, 1e-3f);
    }

    [Fact]
    public void A_full_launch_pad_and_an_idle_building_show_no_bar()
    {
        using var world = new ViewsTestWorld();
        Structure pad = world.Place("launch_pad", 6, 6);
        Structure depot = world.Place("depot", 2, 2);
        // Loading counts as progress only while cargo is missing; a full pad is as idle as the
        // depot.
        pad.Rocket.MineralLoaded = pad.Def.TradeCargo;

        Assert.False(EntityViewManager.Progress(pad, out _, out _));
        Assert.False(EntityViewManager.Progress(depot, out _, out _));
    }

    [Fact]
    public void A_factory_waiting_for_mineral_shows_its_bar_in_the_waiting_colour()
    {
        using var world = new ViewsTestWorld();
        Structure factory = world.Place("factory", 6, 6);
        world.Flush();
        factory.Production!.Items.Add(new ProductionItem(ViewsTestWorld.Data.Templates.Get("tpl_scout")) { Paid = true });
        // The field is set by hand, so no simulation tick has to run the factory out of mineral.
        factory.Production.WaitingFor = "mineral";

        world.Sync();

        EntityViewManager.EntityView view = world.View(factory);
        Assert.NotNull(view.Bars.ProgressBar);
        Assert.True(view.Bars.ProgressBar!.SceneObject.ActiveSelf);
        Assert.Equal("Progress", view.Bars.ProgressBar.SceneObject.Name);
        Assert.Equal(view.Bars.HealthBar!.LocalPosition.Y + EntityViewManager.ProgressBarGap, view.Bars.ProgressBar.LocalPosition.Y, 1e-4f);
        Assert.Equal(EntityViewManager.WaitingColor, view.Bars.ProgressFill!.SceneObject.GetComponent<MeshRenderer>()!.ColorIn(0));

        // An empty queue hides the bar at the next Sync, but the object stays with the view.
        factory.Production.Items.Clear();
        world.Sync();
        Assert.False(view.Bars.ProgressBar.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Enemy_structures_never_show_a_progress_bar()
    {
        using var world = new ViewsTestWorld();
        // The unfinished site would show building progress if it were the player's own, so the
        // owner alone keeps the bar away.
        Structure site = world.Place("depot", 6, 6, owner: 1, complete: false);
        world.Flush();

        world.Sync();

        // Null means that the bar was not even created, which is stricter than hidden.
        Assert.Null(world.View(site).Bars.ProgressBar);
    }

    [Fact]
    public void Selecting_makes_a_ring_on_the_spot_and_deselecting_hides_it()
    {
        using var world = new ViewsTestWorld();
        Unit tank = world.Spawn("tpl_scout", 0);
        Structure factory = world.Place("factory", 8, 8);
        world.Flush();

        world.Manager.SetSelected([tank.Id, factory.Id]);
        // The markers are read straight after SetSelected, without a Sync in between.
        SceneObject ring = world.View(tank).Bars.SelectionMarker!;
        SceneObject square = world.View(factory).Bars.SelectionMarker!;

        Assert.True(ring.ActiveSelf);
        Assert.Equal(3.3f, square.Transform.LocalScale.X, 1e-4f);
        // The target radius is in simulation units, 256 to a tile, so the division turns it into
        // tiles.
        Assert.Equal(DamageRulesRadius(tank) * 2.6f / 256f, ring.Transform.LocalScale.X, 1e-4f);

        // The new list replaces the old selection. The tank's ring is only switched off and kept,
        // so selecting it again need not build another.
        world.Manager.SetSelected([factory.Id]);
        Assert.False(ring.ActiveSelf);
        Assert.False(ring.IsDestroyed);
        Assert.Same(ring, world.View(tank).Bars.SelectionMarker);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Markers_show_with_their_pictures_and_stay_away_without_them(bool pictures)
    {
        // A fresh, unique folder without pictures keeps parallel runs apart; null below leaves the
        // world on its usual assets.
        string empty = Path.Combine(Path.GetTempPath(), "no-markers-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(empty);
        try
        {
            using var world = new ViewsTestWorld(assetsFolder: pictures ? null : empty);
            Structure factory = world.Place("factory", 6, 6);
            Unit guard = world.Spawn("tpl_scout", 0, 2 * 256, 2 * 256);
            world.Flush();
            factory.Building.DeconstructMarkedTick = 0;
            factory.Power.PowerPercent = 0;
            // The order names the factory as its target, so both the guard and the guarded
            // structure are expected to carry a shield.
            guard.Orders.Add(new Order(OrderType.Guard, factory.Position, factory.Id));

            world.Sync();
            // The second pass meets views that have already been through one, so a missing picture
            // must not lead to a marker on a repeat either.
            world.Sync();

            EntityViewManager.EntityView view = world.View(factory);
            Assert.Equal(pictures, view.Bars.DeconstructMarker != null);
            Assert.Equal(pictures, view.Bars.ShieldMarker != null);
            Assert.Equal(pictures, world.View(guard).Bars.ShieldMarker != null);
        }
        finally
        {
            // The world is declared inside the try block and is therefore disposed before its
            // assets folder is deleted.
            Directory.Delete(empty, true);
        }
    }

    /// <summary>
    /// Uses the radius of the combat rules, so the expected ring follows them if they change.
    /// </summary>
    private static int DamageRulesRadius(Unit unit) => Rts.Simulation.Combat.DamageRules.TargetRadius(unit);
}
