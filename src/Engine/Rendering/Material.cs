using System.Numerics;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Primitives;

namespace Spellstroke.Engine.Rendering;

/// <summary>
/// A shader and its named properties: texture slots, floats, colours and vectors. Plain data; the
/// renderers read the few names the backend understands ("_MainTex", "_IndexTex", "_PalletteTex",
/// "_FillPhase", "_FillColor", "_MainTex_ST"); a renderer's property block overrides them.
/// <see cref="Default"/> and <see cref="FlashWhite"/> are shared and read-only.
/// </summary>
public sealed class Material
{
    public const string MainTex = "_MainTex";
    public const string IndexTex = "_IndexTex";
    public const string PaletteTex = "_PalletteTex";
    public const string FillPhase = "_FillPhase";
    public const string FillColor = "_FillColor";
    public const string MainTexST = "_MainTex_ST";

    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);

    public Material(Shader shader, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(shader);
        Shader = shader;
        Name = name ?? shader.Name;
    }

    /// <summary>A material of the named shader; an unknown name is refused.</summary>
    public Material(string shaderName)
        : this(Shader.Find(shaderName) ?? throw new ArgumentException($"no shader named \"{shaderName}\"", nameof(shaderName)))
    {
    }

    /// <summary>A writable copy of another material (name, shader and every property).</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Shader = source.Shader;
        Name = source.Name;
        foreach (var kv in source._textures) _textures[kv.Key] = kv.Value;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in source._vectors) _vectors[kv.Key] = kv.Value;
        CacheKnown();
    }

    /// <summary>Plain sprites: texture times colour.</summary>
    public static Material Default { get; } = new Material(Shader.Default) { IsReadOnly = true };

    /// <summary>The all-white flash: the sprite's silhouette filled with white.</summary>
    public static Material FlashWhite { get; } = MakeFlashWhite();

    /// <summary>A palette material: each pixel takes its colour from the palette at the index texture's red value.</summary>
    public static Material Palette(Texture? main, Texture? index, Texture? palette, string? name = null)
    {
        var m = new Material(Shader.Find(Shader.PaletteName)!, name);
        m.SetTexture(MainTex, main);
        m.SetTexture(IndexTex, index);
        m.SetTexture(PaletteTex, palette);
        return m;
    }

    public string Name { get; set; }
    public Shader Shader { get; }
    public bool IsReadOnly { get; private set; }

    /// <summary>Grows by one at every property change.</summary>
    public int Version { get; private set; }

    public bool IsPalette => Shader.Name == Shader.PaletteName;

    public Texture? MainTexture { get => GetTexture(MainTex); set => SetTexture(MainTex, value); }

    /// <summary>Tiling of the main texture (the x, y of "_MainTex_ST").</summary>
    public Vector2 MainTextureScale
    {
        get { var st = GetVector(MainTexST, DefaultST); return new Vector2(st.X, st.Y); }
        set { var st = GetVector(MainTexST, DefaultST); SetVector(MainTexST, new Vector4(value.X, value.Y, st.Z, st.W)); }
    }

    /// <summary>Offset of the main texture (the z, w of "_MainTex_ST").</summary>
    public Vector2 MainTextureOffset
    {
        get { var st = GetVector(MainTexST, DefaultST); return new Vector2(st.Z, st.W); }
        set { var st = GetVector(MainTexST, DefaultST); SetVector(MainTexST, new Vector4(st.X, st.Y, value.X, value.Y)); }
    }

    public static Vector4 DefaultST => new(1, 1, 0, 0);

    public bool HasProperty(string name) =>
        _textures.ContainsKey(name) || _floats.ContainsKey(name) || _colors.ContainsKey(name) || _vectors.ContainsKey(name);

    public IEnumerable<string> TexturePropertyNames => _textures.Keys;

    public void SetTexture(string name, Texture? texture) { Write(); _textures[name] = texture; CacheKnown(); }
    public Texture? GetTexture(string name) => _textures.GetValueOrDefault(name);

    public void SetFloat(string name, float value) { Write(); _floats[name] = value; CacheKnown(); }
    public float GetFloat(string name, float fallback = 0f) => _floats.TryGetValue(name, out var v) ? v : fallback;
    public bool HasFloat(string name) => _floats.ContainsKey(name);

    public void SetColor(string name, Color value) { Write(); _colors[name] = value; CacheKnown(); }
    public Color GetColor(string name) => GetColor(name, Color.Clear);
    public Color GetColor(string name, Color fallback) => _colors.TryGetValue(name, out var v) ? v : fallback;
    public bool HasColor(string name) => _colors.ContainsKey(name);

    public void SetVector(string name, Vector4 value) { Write(); _vectors[name] = value; CacheKnown(); }
    public Vector4 GetVector(string name) => GetVector(name, Vector4.Zero);
    public Vector4 GetVector(string name, Vector4 fallback) => _vectors.TryGetValue(name, out var v) ? v : fallback;
    public bool HasVector(string name) => _vectors.ContainsKey(name);

    public override string ToString() => $"Material '{Name}' ({Shader.Name})";

    // the values renderers read every frame, kept out of the dictionaries
    internal float? KnownFillPhase;
    internal Color? KnownFillColor;
    internal Vector4? KnownMainTexST;

    private void CacheKnown()
    {
        KnownFillPhase = _floats.TryGetValue(FillPhase, out var p) ? p : null;
        KnownFillColor = _colors.TryGetValue(FillColor, out var c) ? c : null;
        KnownMainTexST = _vectors.TryGetValue(MainTexST, out var st) ? st : null;
    }

    private void Write()
    {
        if (IsReadOnly)
            throw new InvalidOperationException($"material '{Name}' is shared by every renderer and cannot change; copy it with new Material(source) first");
        Version++;
    }

    private static Material MakeFlashWhite()
    {
        var m = new Material(Shader.Find(Shader.FlashWhiteName)!);
        m.SetFloat(FillPhase, 1f);
        m.SetColor(FillColor, Color.White);
        m.IsReadOnly = true;
        return m;
    }
}
