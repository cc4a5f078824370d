/*
 * Checks how a unit template turns part ids into assembled parts, both when read from JSON and
 * when designed in code. The load tests put one template "t" on top of the sample parts, then look
 * at the error list and at what was still assembled. The design tests pass parts from the shared
 * sample data to the static id, tool and TryDesign methods of UnitTemplateDef. That shared data is
 * built once and only looked things up in, while tests that load a template of their own use a
 * separate GameData.
 */
using Rts.Simulation.Data;
using Rts.Simulation.Tests.TestSupport;

namespace Rts.Simulation.Tests.Data;

public class UnitTemplateDefTests
{
    private static readonly GameData Data = DefsSampleData.Complete();

    /// <summary>
    /// A comma already follows the id, so the members must not start with one and there must be at
    /// least one.
    /// </summary>
    private static string Template(string members) => """{ "templates": [ { "id": "t", """ + members + " } ] }";

    /// <summary>
    /// The last argument says whether a template is assembled in spite of its error. A bad hull,
    /// drivetrain or fit leaves it without stats and turrets, while an unknown weapon or tool is
    /// reported and the rest is still put together. In the Twin case two guns and one tool want 3
    /// turrets on 2 mounts.
    /// </summary>
    [Theory]
    [InlineData(""" "hull": "hull_twin:plate_gold", "drivetrain": "drive_wheels" """,
        "'hull' refers to unknown hull or plating 'hull_twin:plate_gold'.", false)]
    [InlineData(""" "drivetrain": "drive_wheels" """, "'hull' is required.", false)]
    [InlineData(""" "hull": "hull_light", "drivetrain": "drive_legs" """, "'drivetrain' refers to unknown id 'drive_legs'.", false)]
    [InlineData(""" "hull": "hull_twin", "drivetrain": "drive_wheels", "weapons": [ "wpn_mg_762", "wpn_mg_762" ], "tool": "tool_construct" """,
        "no room on Twin: 3 turrets wanted, 2 mounts.", false)]
    [InlineData(""" "hull": "hull_bastion", "drivetrain": "drive_wheels" """, "Wheels only carry a medium hull, not Bastion.", false)]
    [InlineData(""" "hull": "hull_light", "drivetrain": "drive_wheels", "weapons": [ "wpn_flamer:ammo_ap" ] """,
        "'weapons' refers to unknown weapon (or ammunition that doesn't fit) 'wpn_flamer:ammo_ap'.", true)]
    [InlineData(""" "hull": "hull_light", "drivetrain": "drive_wheels", "tool": "tool_construct+tool_spade" """,
        "'tool' refers to unknown id 'tool_spade'.", true)]
    public void BadTemplatesAreReported(string members, string message, bool assembledFromTheRest)
    {
        // The test keeps its own GameData so that the faulty template can still be read after a
        // load with errors.
        var data = new GameData();

        List<string> errors = DataTestLoad.Load(data, DefsSampleData.Parts, Template(members)).Errors;

        Assert.Equal(["UnitTemplateDef 't': " + message], errors);
        UnitTemplateDef template = data.Templates.Get("t");
        Assert.Equal(assembledFromTheRest, template.Stats != null);
        if (!assembledFromTheRest)
            Assert.Empty(template.Turrets);
    }

    /// <summary>
    /// The doubled '+' leaves an empty piece between the two ids, which must cause neither an error
    /// nor a third tool.
    /// </summary>
    [Fact]
    public void EmptyToolPiecesAreSkippedQuietly()
    {
        GameData data = DataTestLoad.LoadValid(DefsSampleData.Parts,
            Template(""" "hull": "hull_twin", "drivetrain": "drive_wheels", "tool": "tool_construct++tool_mine" """));

        UnitTemplateDef template = data.Templates.Get("t");

        Assert.Equal(["tool_construct", "tool_mine"], template.ToolRefs.Select(t => t.Id));
        // ToolRef is just the first tool, so code that reads it alone misses the mine tool, which
        // ToolOf finds by its kind.
        Assert.Same(template.ToolRefs[0], template.ToolRef);
        Assert.Same(data.Tools.Get("tool_mine"), template.ToolOf(ToolKind.Mine));
        Assert.True(template.IsToolUnit);
        Assert.Equal(2, template.Turrets.Count);
    }

    [Fact]
    public void SampleTemplatesCarryTheirParts()
    {
        UnitTemplateDef builder = Data.Templates.Get("tpl_builder");
        UnitTemplateDef warden = Data.Templates.Get("tpl_warden_cannon");

        Assert.True(builder.IsToolUnit);
        Assert.False(builder.IsArmed);
        Assert.Same(Data.Tools.Get("tool_construct"), builder.ToolOf(ToolKind.Construct));
        Assert.Null(builder.ToolOf(ToolKind.Mine));
        Assert.True(warden.IsArmed);
        Assert.Null(warden.ToolOf(ToolKind.Construct));
        Assert.True(warden.AddedWhenResearched);
        Assert.Same(warden.WeaponRefs[0], Assert.Single(warden.Turrets).Weapon);
    }

    /// <summary>
    /// Hull, drivetrain and fittings are joined by ':', and the fittings by '+', weapons before
    /// tools with repeats kept. With no fittings the last piece is "none". Plated hulls and loaded
    /// weapons have a ':' in their own ids, so the pieces of a design id cannot be told apart by
    /// position.
    /// </summary>
    [Fact]
    public void DesignIdsNameEveryPart()
    {
        HullDef twin = Data.Hulls.Get("hull_twin");
        DrivetrainDef wheels = Data.Drivetrains.Get("drive_wheels");
        WeaponDef mg = Data.Weapons.Get("wpn_mg_762");
        ToolDef arm = Data.Tools.Get("tool_construct");
        Assert.True(Data.TryGetHull("hull_twin:plate_light", out HullDef? plated));
        Assert.True(Data.TryGetWeapon("wpn_cannon:ammo_ap", out WeaponDef? loaded));

        Assert.Equal("design:hull_twin:drive_wheels:none", UnitTemplateDef.DesignIdOf(twin, wheels, null, []));
        Assert.Equal("design:hull_twin:drive_wheels:wpn_mg_762+wpn_mg_762+tool_construct",
            UnitTemplateDef.DesignIdOf(twin, wheels, [mg, mg], [arm]));
        Assert.Equal("design:hull_twin:plate_light:drive_wheels:wpn_cannon:ammo_ap",
            UnitTemplateDef.DesignId(plated, wheels, [loaded], null));
        Assert.Equal("design:hull_twin:drive_wheels:tool_construct", UnitTemplateDef.DesignId(twin, wheels, [], arm));
    }

    /// <summary>
    /// Null and an empty list both give null, not an empty text.
    /// </summary>
    [Fact]
    public void ToolSpecJoinsToolIds()
    {
        Assert.Null(UnitTemplateDef.ToolSpec(null));
        Assert.Null(UnitTemplateDef.ToolSpec([]));
        Assert.Equal("tool_construct+tool_mine",
            UnitTemplateDef.ToolSpec([Data.Tools.Get("tool_construct"), Data.Tools.Get("tool_mine")]));
    }

    /// <summary>
    /// TryDesign has to fill in the id texts as well as the references, turrets and stats, because
    /// no load follows that could resolve them.
    /// </summary>
    [Fact]
    public void ADesignIsCompleteFromTheStart()
    {
        Assert.True(Data.TryGetHull("hull_twin:plate_light", out HullDef? plated));
        WeaponDef mg = Data.Weapons.Get("wpn_mg_762");
        ToolDef arm = Data.Tools.Get("tool_construct");

        Assert.True(UnitTemplateDef.TryDesign(plated, Data.Drivetrains.Get("drive_tracks"), [mg], [arm],
            out UnitTemplateDef? design, out string? error));

        Assert.Null(error);
        Assert.Equal("design:hull_twin:plate_light:drive_tracks:wpn_mg_762+tool_construct", design.Id);
        Assert.Equal("Twin (Light plate) Tracks MG + Builder arm", design.Name);
        Assert.Equal(("hull_twin:plate_light", "drive_tracks", "tool_construct"), (design.Hull, design.Drivetrain, design.Tool));
        Assert.Equal(["wpn_mg_762"], design.Weapons);
        Assert.Same(plated, design.HullRef);
        Assert.Same(arm, design.ToolRef);
        Assert.True(design.IsArmed);
        // One weapon is enough to make the unit armed and no tool unit, even though it carries a
        // tool.
        Assert.False(design.IsToolUnit);
        Assert.False(design.Wildlife);
        // The tool's turret comes first and takes mount 0, which moves the gun to mount 1,
        // although id and name put the gun first.
        Assert.Equal([(0, false), (1, true)], design.Turrets.Select(s => (s.FirstMount, s.Weapon != null)));
        Assert.Equal(UnitStats.ComputeWithTools(plated, Data.Drivetrains.Get("drive_tracks"), [mg], [arm]).Cost, design.Stats!.Cost);
    }

    [Fact]
    public void ADesignWithoutPartsIsNamedByHullAndDrive()
    {
        Assert.True(UnitTemplateDef.TryDesign(Data.Hulls.Get("hull_light"), Data.Drivetrains.Get("drive_wheels"), null, null,
            out UnitTemplateDef? design, out _));

        Assert.Equal(("Scout Wheels", (string?)null), (design.Name, design.Tool));
        Assert.Empty(design.Turrets);
    }

    /// <summary>
    /// The wheels message is the one a load reports, without the template prefix.
    /// </summary>
    [Theory]
    [InlineData("hull_bastion", "wpn_mg_762", "Wheels only carry a medium hull, not Bastion.")]
    [InlineData("hull_light", "wpn_cannon", "Cannon (medium) is too big for Scout's light turret 1.")]
    public void ARefusedDesignPassesTheReasonOn(string hull, string weapon, string reason)
    {
        Assert.False(UnitTemplateDef.TryDesign(Data.Hulls.Get(hull), Data.Drivetrains.Get("drive_wheels"),
            [Data.Weapons.Get(weapon)], null, out UnitTemplateDef? design, out string? error));

        Assert.Null(design);
        Assert.Equal(reason, error);
    }
}
