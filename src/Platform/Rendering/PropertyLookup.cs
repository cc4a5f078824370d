namespace Platform.Rendering;

/// <summary>Where a draw takes a property's value from: the slot's block, then the renderer's block, then the material.</summary>
internal static class PropertyLookup
{
    public static bool Find(int id, Material material, MeshRenderer? renderer, MaterialPropertyBlock? slotBlock, out PropertyValue value)
    {
        if (slotBlock != null && slotBlock.Values.TryGet(id, out value))
        {
            return true;
        }

        if (renderer != null && renderer.Block.Values.TryGet(id, out value))
        {
            return true;
        }

        return material.Values.TryGet(id, out value);
    }
}
