using System.Numerics;
using Platform.Mathx;

namespace Platform.Rendering;

/// <summary>Values that override a material's for one renderer (or one of its slots) without touching the shared material.</summary>
/// <remarks>A renderer keeps a copy of the block it is given, so one block can be filled and applied to many renderers in turn.</remarks>
public sealed class MaterialPropertyBlock
{
    internal PropertySet Values { get; } = new();

    /// <summary>True when the block holds no values.</summary>
    public bool IsEmpty => Values.Count == 0;

    /// <summary>Removes every value.</summary>
    public void Clear() => Values.Clear();

    /// <summary>Sets a colour property.</summary>
    public void SetColor(string name, Color color) => Values.SetColor(Shader.PropertyToId(name), color);

    /// <summary>Sets a colour property by id.</summary>
    public void SetColor(int id, Color color) => Values.SetColor(id, color);

    /// <summary>Sets a float property.</summary>
    public void SetFloat(string name, float value) => Values.SetFloat(Shader.PropertyToId(name), value);

    /// <summary>Sets a float property by id.</summary>
    public void SetFloat(int id, float value) => Values.SetFloat(id, value);

    /// <summary>Sets a vector property.</summary>
    public void SetVector(string name, Vector4 value) => Values.SetVector(Shader.PropertyToId(name), value);

    /// <summary>Sets a texture property.</summary>
    public void SetTexture(string name, Texture2D? texture) => Values.SetTexture(Shader.PropertyToId(name), texture);

    /// <summary>Sets a texture property by id.</summary>
    public void SetTexture(int id, Texture2D? texture) => Values.SetTexture(id, texture);

    /// <summary>The colour set under the name, or clear black when none is.</summary>
    public Color GetColor(string name) => Values.TryGetColor(Shader.PropertyToId(name), out var c) ? c : Color.Clear;

    /// <summary>The colour set under the id, or clear black when none is.</summary>
    public Color GetColor(int id) => Values.TryGetColor(id, out var c) ? c : Color.Clear;

    /// <summary>The float set under the name, or 0.</summary>
    public float GetFloat(string name) => Values.TryGetFloat(Shader.PropertyToId(name), out var f) ? f : 0f;

    /// <summary>True when the block sets this property.</summary>
    public bool HasProperty(string name) => Values.TryGet(Shader.PropertyToId(name), out _);

    internal void CopyFrom(MaterialPropertyBlock other) => Values.CopyFrom(other.Values);
}
