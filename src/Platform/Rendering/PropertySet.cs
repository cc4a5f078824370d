/*
 * Keeps one value per property id in a dictionary, each tagged with its type. The setters wrap
 * their argument in a PropertyValue and replace whatever the id held, even a value of another
 * type. The typed getters check the tag before unpacking, while TryGet hands back the raw value,
 * which is what PropertyLookup uses to search blocks before the material.
 */
using System.Numerics;
using Platform.Mathx;

namespace Platform.Rendering;

/// <summary>Property values by property id, shared by materials and property blocks.</summary>
internal sealed class PropertySet
{
    private readonly Dictionary<int, PropertyValue> values = new();

    public int Count => values.Count;

    public IEnumerable<KeyValuePair<int, PropertyValue>> All => values;

    /// <summary>
    /// Replaces the contents instead of merging: ids missing from the other set are gone
    /// afterwards. Array values are then shared by both sets, not cloned again.
    /// </summary>
    public void CopyFrom(PropertySet other)
    {
        values.Clear();
        foreach (var kv in other.values)
        {
            values[kv.Key] = kv.Value;
        }
    }

    public void Clear() => values.Clear();

    /// <summary>True when the set holds nothing, or nothing but this one property.</summary>
    public bool HoldsAtMost(int id) => values.Count == 0 || (values.Count == 1 && values.ContainsKey(id));

    public bool TryGet(int id, out PropertyValue value) => values.TryGetValue(id, out value);

    public void SetColor(int id, Color c) => values[id] = new PropertyValue(ShaderPropertyType.Color, new Vector4(c.R, c.G, c.B, c.A), null);

    public void SetFloat(int id, float f) => values[id] = new PropertyValue(ShaderPropertyType.Float, new Vector4(f, 0f, 0f, 0f), null);

    public void SetVector(int id, Vector4 v) => values[id] = new PropertyValue(ShaderPropertyType.Vector, v, null);

    /// <summary>
    /// A null texture is still stored as an entry, so it counts in HoldsAtMost and stops
    /// PropertyLookup from going on to the material.
    /// </summary>
    public void SetTexture(int id, Texture2D? t) => values[id] = new PropertyValue(ShaderPropertyType.Texture, Vector4.Zero, t);

    public void SetTextureArray(int id, Texture2DArray? t) => values[id] = new PropertyValue(ShaderPropertyType.TextureArray, Vector4.Zero, null, t);

    /// <summary>
    /// Clones the array so that the caller can refill its own without changing the stored value; a
    /// null array throws.
    /// </summary>
    public void SetVectorArray(int id, Vector4[] array) => values[id] = new PropertyValue(ShaderPropertyType.VectorArray, Vector4.Zero, null, null, (Vector4[])array.Clone());

    public bool TryGetColor(int id, out Color c)
    {
        if (values.TryGetValue(id, out var v) && IsNumbers(v.Type))
        {
            c = new Color(v.Numbers.X, v.Numbers.Y, v.Numbers.Z, v.Numbers.W);
            return true;
        }

        c = default;
        return false;
    }

    public bool TryGetFloat(int id, out float f)
    {
        if (values.TryGetValue(id, out var v) && IsNumbers(v.Type))
        {
            f = v.Numbers.X;
            return true;
        }

        f = 0f;
        return false;
    }

    public bool TryGetVector(int id, out Vector4 vector)
    {
        if (values.TryGetValue(id, out var v) && IsNumbers(v.Type))
        {
            vector = v.Numbers;
            return true;
        }

        vector = default;
        return false;
    }

    /// <summary>
    /// These three types share the Numbers vector, so each can be read as another: SetFloat(id, 2)
    /// reads back through TryGetVector as (2, 0, 0, 0), and a colour read as a float gives its R.
    /// </summary>
    private static bool IsNumbers(ShaderPropertyType type) => type is ShaderPropertyType.Color or ShaderPropertyType.Float or ShaderPropertyType.Vector;

    /// <summary>
    /// True with a null texture means null was set; false means the id is absent or holds another
    /// type, texture arrays included.
    /// </summary>
    public bool TryGetTexture(int id, out Texture2D? t)
    {
        if (values.TryGetValue(id, out var v) && v.Type == ShaderPropertyType.Texture)
        {
            t = v.Texture;
            return true;
        }

        t = null;
        return false;
    }
}
