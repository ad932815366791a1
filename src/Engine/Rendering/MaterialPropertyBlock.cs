/*
 * Keeps named overrides in one dictionary per value type and mirrors the few names renderers read
 * every frame in internal properties, which saves them a lookup. The setters write the dictionary
 * and its mirror together, and Clear resets both. CopyFrom clears, then replays the other block
 * through the setters, so the two stay in step.
 */
using System.Numerics;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Primitives;

namespace Spellstroke.Engine.Rendering;

/// <summary>
/// Per-renderer overrides of material properties ("_FillPhase", "_FillColor", "_MainTex_ST", "_MainTex", ...).
/// A renderer copies the block on <c>SetPropertyBlock</c>; changing the block later needs another set.
/// </summary>
public sealed class MaterialPropertyBlock
{
    /// <summary>
    /// Names are case-sensitive, and each type has its own table, so one name can hold a float and
    /// a colour at once.
    /// </summary>
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);

    public bool IsEmpty => _floats.Count == 0 && _colors.Count == 0 && _vectors.Count == 0 && _textures.Count == 0;

    /// <summary>
    /// The mirror stays null until the name is set, so an explicit 0 differs from no override.
    /// </summary>
    public void SetFloat(string name, float value) { _floats[name] = value; if (name == Material.FillPhase) FillPhase = value; }
    public void SetColor(string name, Color value) { _colors[name] = value; if (name == Material.FillColor) FillColor = value; }
    public void SetVector(string name, Vector4 value) { _vectors[name] = value; if (name == Material.MainTexST) MainTexST = value; }
    /// <summary>
    /// A null texture is still stored as an entry, so HasTexture then returns true while GetTexture
    /// returns null.
    /// </summary>
    public void SetTexture(string name, Texture? value) { _textures[name] = value; if (name == Material.MainTex) { HasMainTexture = true; MainTexture = value; } }

    /// <summary>
    /// A missing name reads as 0, the same as a stored 0; HasFloat tells them apart.
    /// </summary>
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);
    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.Clear;
    public Vector4 GetVector(string name) => _vectors.GetValueOrDefault(name);
    public Texture? GetTexture(string name) => _textures.GetValueOrDefault(name);

    public bool HasFloat(string name) => _floats.ContainsKey(name);
    public bool HasColor(string name) => _colors.ContainsKey(name);
    public bool HasVector(string name) => _vectors.ContainsKey(name);
    public bool HasTexture(string name) => _textures.ContainsKey(name);

    public void Clear()
    {
        _floats.Clear(); _colors.Clear(); _vectors.Clear(); _textures.Clear();
        FillPhase = null; FillColor = null; MainTexST = null; HasMainTexture = false; MainTexture = null;
    }

    /// <summary>Replaces this block's values with another's.</summary>
    public void CopyFrom(MaterialPropertyBlock other)
    {
        ArgumentNullException.ThrowIfNull(other);
        // Must come before Clear, which would otherwise empty the very tables about to be read.
        if (ReferenceEquals(other, this)) return;
        Clear();
        // Going through the setters refills the mirrors that Clear has just reset; writing to the
        // dictionaries directly would leave them null.
        foreach (var kv in other._floats) SetFloat(kv.Key, kv.Value);
        foreach (var kv in other._colors) SetColor(kv.Key, kv.Value);
        foreach (var kv in other._vectors) SetVector(kv.Key, kv.Value);
        foreach (var kv in other._textures) SetTexture(kv.Key, kv.Value);
    }

    // the values renderers read every frame
    internal float? FillPhase { get; private set; }
    internal Color? FillColor { get; private set; }
    internal Vector4? MainTexST { get; private set; }
    /// <summary>
    /// Needed beside MainTexture, whose null can mean either never set or set to null.
    /// </summary>
    internal bool HasMainTexture { get; private set; }
    internal Texture? MainTexture { get; private set; }
}
