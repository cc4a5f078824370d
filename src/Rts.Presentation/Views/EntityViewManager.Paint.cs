using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;

namespace Rts.Presentation.Views;

public sealed partial class EntityViewManager
{
    // One block colours every renderer of these views: each use clears it first, and renderers copy what they are given.
    private readonly MaterialPropertyBlock propertyBlock = new();

    /// <summary>
    /// A primitive shape under a parent, without a collider, drawn with the placeholder material in a colour given
    /// through the shared property block.
    /// </summary>
    public SceneObject Part(Transform parent, PrimitiveType type, Vector3 localPosition, Vector3 localScale, Color color)
    {
        SceneObject part = Primitives.Create(type, parent, withCollider: false);
        part.Transform.LocalPosition = localPosition;
        part.Transform.LocalScale = localScale;
        MeshRenderer renderer = part.GetComponent<MeshRenderer>()!;
        renderer.SharedMaterial = PlaceholderMaterial;
        SetColor(renderer, color);
        return part;
    }

    /// <summary>Colours a renderer through the shared property block; its shared material stays untouched.</summary>
    public void SetColor(MeshRenderer renderer, Color color)
    {
        propertyBlock.Clear();
        propertyBlock.SetColor(BaseColorId, color);
        renderer.SetPropertyBlock(propertyBlock);
    }

    /// <summary>A primitive part with its own material, showing the texture times the tint and the team colour.</summary>
    public SceneObject TexturedPart(Transform parent, Vector3 localPosition, Vector3 localScale, Material material,
        Color teamColor, PrimitiveType shape, Color? tint)
    {
        SceneObject part = Part(parent, shape, localPosition, localScale, Color.White);
        MeshRenderer renderer = part.GetComponent<MeshRenderer>()!;
        renderer.SharedMaterial = material;
        propertyBlock.Clear();
        propertyBlock.SetColor(BaseColorId, tint ?? Color.White);
        propertyBlock.SetColor(TeamColorId, teamColor);
        renderer.SetPropertyBlock(propertyBlock);
        return part;
    }

    /// <summary>Colours one material slot of a renderer through the shared property block.</summary>
    public void SetColor(MeshRenderer renderer, int slot, Color color)
    {
        propertyBlock.Clear();
        propertyBlock.SetColor(BaseColorId, color);
        renderer.SetPropertyBlock(propertyBlock, slot);
    }
}
