using System.Numerics;

namespace Pemberloo.Engine;

/// <summary>How a surface is lit.</summary>
public enum MaterialShading
{
    /// <summary>Colour × texture, no lighting.</summary>
    Unlit,
    /// <summary>Colour × texture × (ambient + directional lights, Lambert on the vertex normals).</summary>
    Lit,
}

/// <summary>How a surface combines with what is already drawn.</summary>
public enum MaterialBlend
{
    /// <summary>Writes depth; alpha is ignored.</summary>
    Opaque,
    /// <summary>Alpha blended, drawn after opaque surfaces, back to front; does not write depth.</summary>
    Transparent,
}

/// <summary>
/// The look of a surface: a colour, a main texture with scale and offset, shading and blending.
/// <para>Backend reads: <see cref="color"/> (multiplies the texture and vertex colours),
/// <see cref="mainTexture"/> (null = plain white), <see cref="mainTextureScale"/> and
/// <see cref="mainTextureOffset"/> (uv' = uv × scale + offset), <see cref="shading"/>,
/// <see cref="blend"/>, <see cref="renderQueue"/> (draw in increasing order) and
/// <see cref="doubleSided"/> (false = cull back faces). A destroyed material (<c>!material</c>)
/// draws as if none were set. Other named properties (<see cref="SetFloat"/>, extra colours and
/// textures) are kept for game code and may be ignored by the backend.</para>
/// </summary>
public sealed class Material : Object
{
    /// <summary>The names that address <see cref="mainTexture"/> and <see cref="color"/>.</summary>
    public const string MainTexProperty = "_MainTex";
    public const string ColorProperty = "_Color";

    public const int GeometryQueue = 2000;
    public const int TransparentQueue = 3000;

    private Dictionary<string, Texture2D?>? _textures;
    private Dictionary<string, Color>? _colors;
    private Dictionary<string, float>? _floats;
    private int _renderQueue = -1;

    public Material() : this(MaterialShading.Lit) { }

    public Material(MaterialShading shading)
    {
        this.shading = shading;
        name = "Material";
    }

    /// <summary>A copy of <paramref name="source"/>: every value and named property; textures are shared.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        name = source.name;
        color = source.color;
        mainTexture = source.mainTexture;
        mainTextureScale = source.mainTextureScale;
        mainTextureOffset = source.mainTextureOffset;
        shading = source.shading;
        blend = source.blend;
        doubleSided = source.doubleSided;
        _renderQueue = source._renderQueue;
        if (source._textures is not null) _textures = new Dictionary<string, Texture2D?>(source._textures);
        if (source._colors is not null) _colors = new Dictionary<string, Color>(source._colors);
        if (source._floats is not null) _floats = new Dictionary<string, float>(source._floats);
    }

    /// <summary>Tint, multiplied with the texture (the "_Color" property).</summary>
    public Color color { get; set; } = Color.white;

    /// <summary>The "_MainTex" property; null draws as plain white.</summary>
    public Texture2D? mainTexture { get; set; }

    public Vector2 mainTextureScale { get; set; } = Vector2.One;
    public Vector2 mainTextureOffset { get; set; } = Vector2.Zero;

    public MaterialShading shading { get; set; }

    public MaterialBlend blend { get; set; } = MaterialBlend.Opaque;

    /// <summary>Both sides are drawn (no back-face culling).</summary>
    public bool doubleSided { get; set; }

    /// <summary>Draw order: lower first. Unless set, 2000 for opaque and 3000 for transparent surfaces; -1 returns to that default.</summary>
    public int renderQueue
    {
        get => _renderQueue >= 0 ? _renderQueue : blend == MaterialBlend.Transparent ? TransparentQueue : GeometryQueue;
        set => _renderQueue = value < 0 ? -1 : value;
    }

    private static bool IsMainTex(string n) => n is MainTexProperty or "_BaseMap";
    private static bool IsColor(string n) => n is ColorProperty or "_BaseColor";

    public void SetTexture(string propertyName, Texture2D? texture)
    {
        if (IsMainTex(propertyName)) { mainTexture = texture; return; }
        (_textures ??= new())[propertyName] = texture;
    }

    /// <summary>The texture of a property; null when unset.</summary>
    public Texture2D? GetTexture(string propertyName)
    {
        if (IsMainTex(propertyName)) return mainTexture;
        return _textures is not null && _textures.TryGetValue(propertyName, out var t) ? t : null;
    }

    public void SetColor(string propertyName, Color value)
    {
        if (IsColor(propertyName)) { color = value; return; }
        (_colors ??= new())[propertyName] = value;
    }

    /// <summary>The colour of a property; black when unset.</summary>
    public Color GetColor(string propertyName)
    {
        if (IsColor(propertyName)) return color;
        return _colors is not null && _colors.TryGetValue(propertyName, out var c) ? c : Color.black;
    }

    public void SetFloat(string propertyName, float value) => (_floats ??= new())[propertyName] = value;

    /// <summary>The number of a property; 0 when unset.</summary>
    public float GetFloat(string propertyName) =>
        _floats is not null && _floats.TryGetValue(propertyName, out var f) ? f : 0f;

    public bool HasProperty(string propertyName) =>
        IsMainTex(propertyName) || IsColor(propertyName)
        || (_textures?.ContainsKey(propertyName) ?? false)
        || (_colors?.ContainsKey(propertyName) ?? false)
        || (_floats?.ContainsKey(propertyName) ?? false);

    public void SetTextureScale(string propertyName, Vector2 scale)
    {
        if (IsMainTex(propertyName)) mainTextureScale = scale;
    }

    public void SetTextureOffset(string propertyName, Vector2 offset)
    {
        if (IsMainTex(propertyName)) mainTextureOffset = offset;
    }

    /// <summary>Copies every value of <paramref name="source"/> into this material.</summary>
    public void CopyPropertiesFromMaterial(Material source)
    {
        var copy = new Material(source);
        color = copy.color;
        mainTexture = copy.mainTexture;
        mainTextureScale = copy.mainTextureScale;
        mainTextureOffset = copy.mainTextureOffset;
        shading = copy.shading;
        blend = copy.blend;
        doubleSided = copy.doubleSided;
        _renderQueue = copy._renderQueue;
        _textures = copy._textures;
        _colors = copy._colors;
        _floats = copy._floats;
    }
}
