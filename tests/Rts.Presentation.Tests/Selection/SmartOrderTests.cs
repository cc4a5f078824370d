using System.Numerics;
using Rts.Presentation.Selection;
using Rts.Presentation.Tests.TestSupport;
using Rts.Simulation.Commands;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using SimCore;
using Color = Platform.Mathx.Color;

namespace Rts.Presentation.Tests.Selection;

public class SmartOrderTests
{
    // The tap lands on the middle of this tile; what lies under it stands there.
    private static readonly TileCoord TapTile = new(16, 16);

    /// <summary>
    /// The smart order, rule by rule. Selection: own unit templates in selection order ("*" damaged), or one selected
    /// structure in brackets. Under the tap: own buildings ("~" marked for taking apart, "*" damaged, "-site"
    /// unfinished), "unit T" an own unit, "selected" the first selected unit itself, "enemy T", rocks, a vein, a tree,
    /// joined by " + ". Expected: each command as "verb target [by units when not the whole selection] [queued]".
    /// </summary>
    [Theory]
    // 1: a producing structure takes any tap as its gather point; a structure that produces nothing gives no order.
    [InlineData("[factory]", "", false, "gather", "gather")]
    [InlineData("[factory]", "enemy tank", false, "gather", "gather")]
    [InlineData("[factory]", "", true, "gather", "gather")]
    [InlineData("[tower]", "", false, "", "none")]
    [InlineData("", "", false, "", "none")]
    // 2a: builders guard a complete tower, unless it is marked for taking apart (then it needs work: 2b).
    [InlineData("dozer", "tower", false, "guard tower", "guard")]
    [InlineData("dozer", "tower~", false, "construct tower", "construct")]
    // 2b: builders work on what needs work, the whole selection in the one order.
    [InlineData("tank,dozer", "factory-site", false, "construct factory", "construct")]
    [InlineData("dozer", "depot*", false, "construct depot", "construct")]
    // 2c: transports haul from a complete mine.
    [InlineData("hauler", "mine", false, "haul mine", "construct")]
    // 2d: damaged units go in for repair at a complete factory; the rest guard it when the selection can fight or mend.
    [InlineData("tank,tank*", "factory", false, "repair factory by tank*; guard factory by tank", "repair")]
    [InlineData("tank*", "factory", false, "repair factory", "repair")]
    [InlineData("miner*,hauler", "factory", false, "repair factory by miner*", "repair")]
    [InlineData("tank,tank", "factory", true, "guard factory queued", "guard")]
    // 3: repairers guard (and so mend) an unselected own unit, green when it is hurt; not when the nearest own unit is
    // itself selected, even with another in reach.
    [InlineData("medic", "unit tank*", false, "guard tank*", "repair")]
    [InlineData("medic", "unit tank", false, "guard tank", "guard")]
    [InlineData("medic,tank", "selected + unit tank", false, "move", "move")]
    // 4: transports guard an unselected miner.
    [InlineData("hauler", "unit miner", false, "guard miner", "guard")]
    // 5: armed units or repairers escort an own unit, else the own building under the tap.
    [InlineData("tank", "unit dozer", false, "guard dozer", "guard")]
    [InlineData("tank", "depot", false, "guard depot", "guard")]
    [InlineData("dozer", "depot", false, "move", "move")]
    // 6: builders build the mine on a vein's origin.
    [InlineData("dozer", "gold_vein", false, "build gold_mine at gold_vein", "construct")]
    // 7: miners mine a rock, gold in gold's colour.
    [InlineData("miner", "rock", false, "mine rock", "mineral")]
    [InlineData("miner", "gold_rock", true, "mine gold_rock queued", "gold")]
    // 8: attack what is hostile (a building under the tap before a unit beside it), a tree for armed units, else move.
    [InlineData("tank", "enemy tank", false, "attack enemy tank", "attack")]
    [InlineData("tank", "enemy factory + enemy tank", false, "attack enemy factory", "attack")]
    [InlineData("tank", "tree", false, "attack tree", "attack")]
    [InlineData("dozer", "tree", false, "move", "move")]
    [InlineData("dozer", "", false, "move", "move")]
    [InlineData("tank", "", false, "move", "move")]
    [InlineData("tank", "", true, "move queued", "move-queued")]
    public void A_tap_gives_the_first_order_that_fits(string selection, string under, bool queue, string expected,
        string marker)
    {
        using var w = new SelectionTestWorld();
        var labels = new Dictionary<int, string>();
        var ids = new List<int>();
        int selectedStructure = 0;
        WorldPos tap = TapTile.Center;
        bool firstOnTap = under.Contains("selected", StringComparison.Ordinal);
        var hurt = new List<Entity>();

        if (selection.StartsWith('['))
        {
            string id = selection.Trim('[', ']');
            Structure s = w.Place(id, 4, 4);
            selectedStructure = s.Id;
            labels[s.Id] = id;
        }
        else
        {
            foreach (string token in selection.Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                WorldPos at = firstOnTap && ids.Count == 0 ? tap : new TileCoord(2 + 2 * ids.Count, 2).Center;
                Unit u = w.SpawnAt(token.TrimEnd('*'), at);
                if (token.EndsWith('*'))
                    hurt.Add(u);
                ids.Add(u.Id);
                labels[u.Id] = token;
            }
        }

        foreach (string thing in under.Split(" + ", StringSplitOptions.RemoveEmptyEntries))
            Put(w, thing, tap, firstOnTap, labels, hurt);
        w.Flush();
        foreach (Entity e in hurt)
            e.Health = e.MaxHealth / 2;

        var picks = new MapPicker(w.Sim, 0, (int)(0.7f * 256f));
        Vector3 ground = WorldSpace.ToScene(tap, 0);
        SmartOrder order = SmartOrder.Choose(w.Sim, picks, ids, selectedStructure, ground, queue);

        Assert.Equal(expected, string.Join("; ", order.Commands.Select(c => Describe(c, ids, labels, tap, w))));
        Assert.Equal(MarkerOf(marker), order.Marker);
    }

    private static void Put(SelectionTestWorld w, string thing, WorldPos tap, bool firstOnTap, Dictionary<int, string> labels,
        List<Entity> hurt)
    {
        TileCoord t = TapTile;
        Entity e;
        string label = thing.TrimEnd('*', '~');
        switch (thing)
        {
            case "selected":
                return;
            case "tower" or "tower~" or "depot" or "depot*" or "factory":
                // Buildings are placed with the tapped tile inside their footprint.
                e = w.Place(label, t.X - (SelectionTestWorld.Data.Structures.Get(label).Width - 1) / 2, t.Y);
                if (thing.EndsWith('~'))
                    ((Structure)e).Building.DeconstructMarkedTick = 0;
                break;
            case "factory-site":
                label = "factory";
                e = w.Place(label, t.X - 1, t.Y, complete: false);
                break;
            case "mine":
                w.Scenery("gold_vein", t.X, t.Y);
                e = w.Place("gold_mine", t.X, t.Y);
                break;
            case "enemy factory":
                e = w.Place("factory", t.X - 2, t.Y - 1, owner: 1);
                break;
            case "enemy tank" when labels.ContainsValue("enemy factory"):
                // Beside the building, well within a unit's pick reach of the tap.
                e = w.SpawnAt("tank", new WorldPos(tap.X + 150, tap.Y), owner: 1);
                break;
            case "enemy tank":
                e = w.SpawnAt("tank", tap, owner: 1);
                break;
            case "rock" or "gold_rock" or "gold_vein" or "tree":
                e = w.Scenery(thing, t.X, t.Y);
                break;
            default:
                Assert.StartsWith("unit ", thing);
                label = thing["unit ".Length..];
                // Beside a selected unit standing on the tap, an own unit is a little farther off.
                e = w.SpawnAt(label.TrimEnd('*'), firstOnTap ? new WorldPos(tap.X + 100, tap.Y) : tap);
                break;
        }

        if (thing.EndsWith('*'))
            hurt.Add(e);
        labels[e.Id] = thing.StartsWith("enemy", StringComparison.Ordinal) ? thing : label;
    }

    private static string Describe(SimCommand command, List<int> selection, Dictionary<int, string> labels, WorldPos tap,
        SelectionTestWorld w)
    {
        (string text, int[]? units, bool queued) = command switch
        {
            SetGatherPointCommand c => (c.Target == tap ? "gather" : "gather elsewhere", null, false),
            GuardCommand c => ("guard " + labels[c.TargetId], c.UnitIds, c.Queue),
            ConstructCommand c => ("construct " + labels[c.TargetId], c.UnitIds, c.Queue),
            HaulCommand c => ("haul " + labels[c.TargetId], c.UnitIds, c.Queue),
            RepairAtFactoryCommand c => ("repair " + labels[c.FactoryId], c.UnitIds, c.Queue),
            BuildStructureCommand c => ("build " + c.StructureId + " at " + labels[SceneryAt(w, c.Origin)], c.UnitIds, c.Queue),
            MineCommand c => ("mine " + labels[c.TargetId], c.UnitIds, c.Queue),
            AttackCommand c => ("attack " + labels[c.TargetId], c.UnitIds, c.Queue),
            MoveUnitsCommand c => (c.Target == tap ? "move" : "move elsewhere", c.UnitIds, c.Queue),
            _ => (command.GetType().Name, null, false),
        };
        if (units != null && !units.SequenceEqual(selection))
            text += " by " + string.Join("+", units.Select(id => labels[id]));
        return queued ? text + " queued" : text;
    }

    private static int SceneryAt(SelectionTestWorld w, TileCoord origin) =>
        w.Sim.Entities.All.OfType<Scenery>().Single(s => s.Origin == origin).Id;

    private static Color? MarkerOf(string name) => name switch
    {
        "gather" => SmartOrder.GatherColor,
        "guard" => SmartOrder.GuardColor,
        "repair" => SmartOrder.RepairColor,
        "construct" => SmartOrder.ConstructColor,
        "mineral" => SmartOrder.MineMineralColor,
        "gold" => SmartOrder.MineGoldColor,
        "attack" => SmartOrder.AttackColor,
        "move" => SmartOrder.MoveColor,
        "move-queued" => SmartOrder.MoveQueuedColor,
        _ => null,
    };
}
