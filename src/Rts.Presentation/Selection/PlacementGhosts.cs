using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Rts.Presentation.Views;
using Rts.Simulation;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using SimCore;
using Color = Platform.Mathx.Color;

namespace Rts.Presentation.Selection;

/// <summary>The placement ghost: a see-through model of the building (or a box standing in for it) and, while two
/// walled towers are being linked, a second model at the far tower's spot.</summary>
public sealed class PlacementGhosts
{
    /// <summary>Opacity of the ghost models.</summary>
    public const float GhostOpacity = 0.38f;

    /// <summary>Alpha of the ghost's fit colour.</summary>
    public const float GhostAlpha = 0.65f;

    private readonly MarkerPainter painter;
    private Material? ghostMaterial;
    private Material? linkMaterial;
    private MeshRenderer? ghostBox;
    private Transform? ghostModel;
    private StructureDef? ghostModelFor;
    private Transform? linkGhost;

    internal PlacementGhosts(MarkerPainter painter) => this.painter = painter;

    /// <summary>The see-through model of the building being placed, when the kit has one.</summary>
    public Transform? GhostModel => ghostModel;

    /// <summary>The second tower's see-through model while a link is under way.</summary>
    public Transform? LinkGhost => linkGhost;

    /// <summary>The flat box that marks the placement's footprint, none before the first placement.</summary>
    public MeshRenderer? GhostBox => ghostBox;

    /// <summary>The placement ghost's material: see-through and blended, never added over the scene.</summary>
    /// <remarks>An added glow turns the fit and blocked colours pale on bright ground and where the model's parts
    /// overlap; a blended tint keeps green meaning "fits" and yellow "blocked" on every planet, and never the opaque
    /// marker material, so the ground and what stands on it show through the planned building.</remarks>
    public static Material MakeGhostMaterial() => new(ShaderLibrary.Transparent) { Name = "Placement Ghost" };

    /// <summary>Puts the ghosts where this frame's placement has them, building models on first need.</summary>
    internal void Sync(GameSimulation sim, StructurePlacement placement, EntityViewManager? views)
    {
        StructureDef? placing = placement.Placing;
        if (ghostModelFor != null && (ghostModelFor != placing || !placement.GhostAt.HasValue))
        {
            ghostModel?.SceneObject.Destroy();
            ghostModel = null;
            ghostModelFor = null;
        }

        UpdateLinkGhost(sim, placement, views);
        if (!placement.GhostAt.HasValue || placing == null)
        {
            if (ghostBox != null)
                MarkerPainter.Show(ghostBox, false);
            return;
        }

        WorldPos at = placement.GhostAt.Value;
        ghostMaterial ??= MakeGhostMaterial();
        ghostBox ??= painter.Make("Placement Ghost", PrimitiveType.Cube, false);
        ghostBox.SharedMaterial = ghostMaterial;
        if (ghostModelFor == null && views != null)
        {
            ghostModel = views.BuildGhost(placing, ghostMaterial);
            ghostModelFor = placing;
        }

        Color c = placement.GhostColor.WithAlpha(GhostAlpha);
        if (ghostModel != null)
        {
            // The box marks the footprint under the model.
            painter.Place(ghostBox, sim, at, 0.03f, new Vector3(placing.Width * 0.95f, 0.06f, placing.Depth * 0.95f),
                Quaternion.Identity, c);
            ghostModel.Position = WorldSpace.ToScene(at, sim.Map.HeightAt(at));
            ghostMaterial?.SetColor(Material.BaseColorId, c);
            return;
        }

        // Without a model of the building the box stands in for it, raised to a low block.
        painter.Place(ghostBox, sim, at, 0.2f, new Vector3(placing.Width * 0.95f, 0.4f, placing.Depth * 0.95f),
            Quaternion.Identity, c);
    }

    // While two towers are being linked, the far one shows as a second ghost in the link's fit colour.
    private void UpdateLinkGhost(GameSimulation sim, StructurePlacement placement, EntityViewManager? views)
    {
        if (!placement.Linking || !placement.PlacingTower || !placement.HasSpot || views == null)
        {
            linkGhost?.SceneObject.Destroy();
            linkGhost = null;
            return;
        }

        StructureDef placing = placement.Placing!;
        linkMaterial ??= GhostCopy(ghostMaterial ?? painter.Material!, "Link Ghost");
        linkGhost ??= views.BuildGhost(placing, linkMaterial);
        bool fits = placement.LinkFits(out _, out TileCoord second);
        if (linkGhost != null)
        {
            WorldPos at = Structure.FootprintCenter(second, placing.Width, placing.Depth);
            linkGhost.Position = WorldSpace.ToScene(at, sim.Map.HeightAt(at));
        }

        linkMaterial.SetColor(Material.BaseColorId,
            (fits ? StructurePlacement.GhostFits : StructurePlacement.GhostBlocked).WithAlpha(GhostAlpha));
    }

    private static Material GhostCopy(Material source, string name)
    {
        var copy = new Material(source) { Name = name };
        if (copy.HasProperty("_Opacity"))
            copy.SetFloat("_Opacity", GhostOpacity);
        return copy;
    }

    /// <summary>Removes the ghost box and models from the scene.</summary>
    internal void Destroy()
    {
        ghostBox?.SceneObject.Destroy();
        ghostModel?.SceneObject.Destroy();
        linkGhost?.SceneObject.Destroy();
        ghostBox = null;
        ghostModel = null;
        ghostModelFor = null;
        linkGhost = null;
    }
}
