using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Rts.Simulation;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using SimCore;
using Color = Platform.Mathx.Color;

namespace Rts.Presentation;

/// <summary>The placement ghost: a see-through model of the building (or a box standing in for it) and, while two
/// walled towers are being linked, a second model at the far tower's spot.</summary>
public sealed partial class SelectionController
{
    /// <summary>Opacity of the ghost models.</summary>
    public const float GhostOpacity = 0.38f;

    /// <summary>Alpha of the ghost's fit colour.</summary>
    public const float GhostAlpha = 0.65f;

    private Material? ghostMaterial;
    private Material? linkMaterial;
    private Transform? ghostModel;
    private StructureDef? ghostModelFor;
    private Transform? linkGhost;

    /// <summary>The see-through model of the building being placed, when the kit has one.</summary>
    public Transform? GhostModel => ghostModel;

    /// <summary>The second tower's see-through model while a link is under way.</summary>
    public Transform? LinkGhost => linkGhost;

    private void SyncGhost(GameSimulation sim)
    {
        if (ghostModelFor != null && (ghostModelFor != Placing || !ghostAt.HasValue))
        {
            ghostModel?.SceneObject.Destroy();
            ghostModel = null;
            ghostModelFor = null;
        }

        UpdateLinkGhost(sim);
        if (!ghostAt.HasValue || Placing == null)
        {
            if (ghostBox != null)
                Show(ghostBox, false);
            return;
        }

        ghostMaterial ??= MakeGhostMaterial();
        ghostBox ??= MakeMarker("Placement Ghost", PrimitiveType.Cube, false);
        ghostBox.SharedMaterial = ghostMaterial;
        if (ghostModelFor == null && EntityViews != null)
        {
            ghostModel = EntityViews.BuildGhost(Placing, ghostMaterial);
            ghostModelFor = Placing;
        }

        Color c = GhostColor.WithAlpha(GhostAlpha);
        if (ghostModel != null)
        {
            // The box marks the footprint under the model.
            Place(ghostBox, sim, ghostAt.Value, 0.03f, new Vector3(Placing.Width * 0.95f, 0.06f, Placing.Depth * 0.95f),
                Quaternion.Identity, c);
            ghostModel.Position = WorldSpace.ToScene(ghostAt.Value, sim.Map.HeightAt(ghostAt.Value));
            ghostMaterial?.SetColor(Material.BaseColorId, GhostColor.WithAlpha(GhostAlpha));
            return;
        }

        // Without a model of the building the box stands in for it, raised to a low block.
        Place(ghostBox, sim, ghostAt.Value, 0.2f, new Vector3(Placing.Width * 0.95f, 0.4f, Placing.Depth * 0.95f),
            Quaternion.Identity, c);
    }

    // While two towers are being linked, the far one shows as a second ghost in the link's fit colour.
    private void UpdateLinkGhost(GameSimulation sim)
    {
        if (!linking || !PlacingTower || !touchSpot.HasValue || EntityViews == null)
        {
            linkGhost?.SceneObject.Destroy();
            linkGhost = null;
            return;
        }

        linkMaterial ??= GhostCopy(ghostMaterial ?? MarkerMaterial!, "Link Ghost");
        linkGhost ??= EntityViews.BuildGhost(Placing!, linkMaterial);
        bool fits = LinkFits(out _, out TileCoord second);
        if (linkGhost != null)
        {
            WorldPos at = Structure.FootprintCenter(second, Placing!.Width, Placing.Depth);
            linkGhost.Position = WorldSpace.ToScene(at, sim.Map.HeightAt(at));
        }

        linkMaterial.SetColor(Material.BaseColorId, (fits ? GhostFits : GhostBlocked).WithAlpha(GhostAlpha));
    }

    /// <summary>The placement ghost's material: see-through and blended, never added over the scene.</summary>
    /// <remarks>An added glow turns the fit and blocked colours pale on bright ground and where the model's parts
    /// overlap; a blended tint keeps green meaning "fits" and yellow "blocked" on every planet, and never the opaque
    /// marker material, so the ground and what stands on it show through the planned building.</remarks>
    public static Material MakeGhostMaterial() => new(ShaderLibrary.Transparent) { Name = "Placement Ghost" };

    private static Material GhostCopy(Material source, string name)
    {
        var copy = new Material(source) { Name = name };
        if (copy.HasProperty("_Opacity"))
            copy.SetFloat("_Opacity", GhostOpacity);
        return copy;
    }

    private void DestroyGhostModels()
    {
        ghostModel?.SceneObject.Destroy();
        linkGhost?.SceneObject.Destroy();
        ghostModel = null;
        ghostModelFor = null;
        linkGhost = null;
    }
}
