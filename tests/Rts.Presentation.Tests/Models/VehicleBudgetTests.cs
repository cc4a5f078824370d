/*
 * Keeps vehicles cheap to draw by building them, merging their fixed parts and counting the
 * vertices left to draw. One test goes through the finished designs in the data, the other through
 * each hull and drive pair that accepts a given weapon. Both gather offenders in a list before
 * asserting, so one failure names them all.
 */
using Platform.Core;
using Platform.Rendering;
using Rts.Presentation.Tests.TestSupport;
using Rts.Presentation.Views;
using Rts.Simulation.Data;

namespace Rts.Presentation.Tests.Models;

public class VehicleBudgetTests : IDisposable
{
    /// <summary>A vehicle reads at 20–40 pixels: about 400 vertices for all of it drawn near, turrets and tools included.</summary>
    private const int NearVertexBudget = 450;

    private readonly ModelsTestKit kit = new();

    public void Dispose() => kit.Dispose();

    /// <summary>Builds the design as the match's views do (parts baked together, turrets, barrels and tool apart) and counts what draws near.</summary>
    private int NearVertices(UnitTemplateDef design, out int body)
    {
        var root = ModelsTestKit.Root();
        kit.Units.Build(design, root.Transform, ModelsTestKit.Red, out var turrets);
        // Parts that move on their own must stay out of the merge. Barrels are listed beside their
        // turret because they also move within it.
        var movers = new List<Transform>();
        foreach (var turret in turrets)
        {
            movers.Add(turret.Transform);
            if (turret.Transform.FindChild("Barrels") is { } barrels)
                movers.Add(barrels);
        }

        if (EntityViewManager.FindTool(root.Transform) is { } tool)
            movers.Add(tool);
        kit.Units.MergeParts(design, root.Transform, movers);
        // Runs one step between the merge and the count. The filter below then drops renderers
        // that are destroyed, switched off or without a mesh, as they draw nothing.
        kit.Host.Host.Step();

        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers);
        var drawn = renderers.Where(r => !r.IsDestroyed && r.Enabled && r.Mesh != null).ToList();
        // The merged body sits directly under the root, while turrets and tools lie deeper or
        // under their own nodes. A body of 0 means that no mesh was left there.
        body = drawn.Where(r => r.Transform.Parent == root.Transform).Sum(r => r.Mesh!.VertexCount);
        return drawn.Sum(r => r.Mesh!.VertexCount);
    }

    [Fact]
    public void Every_vehicle_design_draws_near_within_the_vehicle_budget_with_its_body_in_one_mesh()
    {
        var offenders = new List<string>();
        foreach (var design in kit.Data.Templates.All.Where(d => !d.Wildlife))
        {
            var total = NearVertices(design, out var body);
            // A missing body is an offence even when the total is within the budget.
            if (total > NearVertexBudget || body == 0)
                offenders.Add(design.Id + ": " + total + " vertices, body " + body);
        }

        Assert.True(offenders.Count == 0, "Over the near budget of " + NearVertexBudget + ": " + string.Join("; ", offenders));
    }

    [Theory]
    [InlineData("wpn_cannon")]
    [InlineData("wpn_rockets")]
    [InlineData("wpn_mg_762")]
    public void Every_hull_on_every_drive_with_a_weapon_stays_within_the_budget(string weapon)
    {
        var data = kit.Data;
        Assert.True(data.TryGetWeapon(weapon, out var fitted));
        var offenders = new List<string>();
        var built = 0;
        foreach (var hull in data.Hulls.All.Where(h => !h.Wildlife))
        {
            foreach (var drive in data.Drivetrains.All.Where(d => !d.Wildlife))
            {
                // Not each hull can carry the weapon on each drive; pairs that make no valid
                // design are skipped.
                if (!UnitTemplateDef.TryDesign(hull, drive, [fitted!], [], out var design, out _))
                    continue;
                built++;
                var total = NearVertices(design!, out _);
                if (total > NearVertexBudget)
                    offenders.Add(hull.Id + " on " + drive.Id + ": " + total);
            }
        }

        // If no pair could be designed, the list of offenders would be empty and the test would
        // pass without having checked anything.
        Assert.True(built > 0);
        Assert.True(offenders.Count == 0, "Over the near budget of " + NearVertexBudget + ": " + string.Join("; ", offenders));
    }
}
