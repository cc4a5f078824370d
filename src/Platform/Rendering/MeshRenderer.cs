using Platform.Core;
using Platform.Mathx;

namespace Platform.Rendering;

/// <summary>Draws a mesh with its object's transform: sub-mesh i with material slot i (the last material for the rest).</summary>
public sealed class MeshRenderer : Component, IRegistryMember
{
    private static readonly Material?[] NoMaterials = Array.Empty<Material?>();
    private readonly MaterialPropertyBlock block = new();
    private MaterialPropertyBlock?[] slotBlocks = Array.Empty<MaterialPropertyBlock?>();
    private Material?[] materials = NoMaterials;

    /// <summary>The mesh drawn.</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>
    /// The plainer mesh drawn instead when the object is farther from the camera than <see cref="FarDistance"/> (times
    /// the scene's far detail scale); it has the same material slots. Null: <see cref="Mesh"/> at every distance.
    /// An empty far mesh hides the object at a distance.
    /// </summary>
    public Mesh? FarMesh { get; set; }

    /// <summary>From how far from the camera <see cref="FarMesh"/> is drawn.</summary>
    public float FarDistance { get; set; } = float.PositiveInfinity;

    /// <summary>True when the renderer or any of its slots overrides a material property.</summary>
    public bool HasOverrides
    {
        get
        {
            if (!block.IsEmpty)
            {
                return true;
            }

            foreach (var slot in slotBlocks)
            {
                if (slot is { IsEmpty: false })
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>The first material slot.</summary>
    public Material? SharedMaterial
    {
        get => materials.Length > 0 ? materials[0] : null;
        set => materials = value == null ? NoMaterials : new Material?[] { value };
    }

    /// <summary>Every material slot (a copy of the array; set a new array to change them).</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])materials.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            materials = (Material?[])value.Clone();
        }
    }

    /// <summary>Whether the renderer casts shadows (kept for the views that set it; this renderer draws no shadows).</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>Whether the renderer receives shadows.</summary>
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>The mesh's box in world space (a zero box at the object's position without a mesh).</summary>
    public Bounds WorldBounds =>
        Mesh != null ? Mesh.Bounds.Transformed(Transform.LocalToWorldMatrix) : new Bounds(Transform.Position, default);

    int IRegistryMember.RegistryIndex { get; set; } = -1;

    internal int MaterialCount => materials.Length;

    internal bool HasBlock => !block.IsEmpty;

    internal MaterialPropertyBlock Block => block;

    /// <summary>The material of a slot (null when the renderer has no materials).</summary>
    internal Material? MaterialFor(int subMesh) =>
        materials.Length == 0 ? null : materials[Math.Min(subMesh, materials.Length - 1)];

    /// <summary>The block of a slot, when one was set for it.</summary>
    internal MaterialPropertyBlock? SlotBlock(int slot) => slot < slotBlocks.Length ? slotBlocks[slot] : null;

    /// <summary>Copies the block's values as this renderer's overrides for every slot (an empty or null block clears them).</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? properties)
    {
        if (properties == null)
        {
            block.Clear();
            return;
        }

        block.CopyFrom(properties);
    }

    /// <summary>Copies the block's values as the overrides of one material slot, applied over the renderer's own.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? properties, int slot)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(slot);
        if (slot >= slotBlocks.Length)
        {
            Array.Resize(ref slotBlocks, slot + 1);
        }

        if (properties == null || properties.IsEmpty)
        {
            slotBlocks[slot] = null;
            return;
        }

        slotBlocks[slot] ??= new MaterialPropertyBlock();
        slotBlocks[slot]!.CopyFrom(properties);
    }

    /// <summary>Fills the block with this renderer's overrides.</summary>
    public void GetPropertyBlock(MaterialPropertyBlock properties)
    {
        ArgumentNullException.ThrowIfNull(properties);
        properties.CopyFrom(block);
    }

    /// <summary>Fills the block with the overrides of one slot (empty when none were set).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock properties, int slot)
    {
        ArgumentNullException.ThrowIfNull(properties);
        var own = SlotBlock(slot);
        if (own == null)
        {
            properties.Clear();
        }
        else
        {
            properties.CopyFrom(own);
        }
    }

    /// <summary>The colour this renderer shows in a slot: slot block, else renderer block, else the material's base colour.</summary>
    public Color ColorIn(int slot)
    {
        var id = Material.BaseColorId;
        if (SlotBlock(slot) is { } sb && sb.Values.TryGetColor(id, out var c))
        {
            return c;
        }

        if (block.Values.TryGetColor(id, out c))
        {
            return c;
        }

        return MaterialFor(slot)?.GetColor(id) ?? Color.White;
    }

    /// <inheritdoc/>
    protected override void OnEnable() => SceneObject.Engine.Render.MeshRenderers.Add(this);

    /// <inheritdoc/>
    protected override void OnDisable() => SceneObject.Engine.Render.MeshRenderers.Remove(this);
}
