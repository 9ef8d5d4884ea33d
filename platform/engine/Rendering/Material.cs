using System.Numerics;

namespace Norvane.Engine;

public enum ShaderPropertyType
{
    Color,
    Float,
    Vector,
    Texture,
}

/// <summary>A property a shader reads, with the value a material has until it sets its own.</summary>
public readonly record struct ShaderProperty(string Name, ShaderPropertyType Type, Vector4 Default = default, Texture? DefaultTexture = null)
{
    public static ShaderProperty Color(string name, Color value) => new(name, ShaderPropertyType.Color, new Vector4(value.R, value.G, value.B, value.A));

    public static ShaderProperty Float(string name, float value) => new(name, ShaderPropertyType.Float, new Vector4(value, 0, 0, 0));

    public static ShaderProperty Texture(string name) => new(name, ShaderPropertyType.Texture);
}

/// <summary>
/// A shader with its property values: colours, floats, vectors and textures by name. Renderers share a material
/// unless one asks for its own copy (<see cref="Renderer.Material"/>); <see cref="Material(Material)"/> copies.
/// A property the material never set reads as the shader's default.
/// </summary>
public sealed class Material : EngineObject
{
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (Vector2 Offset, Vector2 Scale)> _textureTransforms = new(StringComparer.Ordinal);
    private int _renderQueue = -1;

    public Material(Shader shader)
    {
        Shader = shader ?? throw new ArgumentNullException(nameof(shader));
        Name = shader.Name;
    }

    /// <summary>A material of the named shader; an unknown name is an error.</summary>
    public Material(string shaderName)
        : this(Shader.Find(shaderName) ?? throw new ArgumentException($"no shader named {shaderName}", nameof(shaderName)))
    {
    }

    /// <summary>An independent copy of <paramref name="source"/>: same shader, same values, its own storage.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Shader = source.Shader;
        Name = source.Name;
        CopyPropertiesFrom(source);
    }

    public Shader Shader { get; set; }

    /// <summary>Counts every change, so a backend knows when to send values again.</summary>
    public int Version { get; private set; }

    /// <summary>The material's render queue; the shader's unless set (set -1 to go back to it).</summary>
    public int RenderQueue
    {
        get => _renderQueue >= 0 ? _renderQueue : Shader.RenderQueue;
        set => _renderQueue = value;
    }

    public bool IsTransparent => RenderQueue >= Shader.TransparentQueue;

    /// <summary>The main colour, `_Color`.</summary>
    public Color Color
    {
        get => GetColor("_Color");
        set => SetColor("_Color", value);
    }

    /// <summary>The main texture, `_MainTex`.</summary>
    public Texture? MainTexture
    {
        get => GetTexture("_MainTex");
        set => SetTexture("_MainTex", value);
    }

    /// <summary>True when the shader declares the property or the material holds a value of that name.</summary>
    public bool HasProperty(string name) =>
        Shader.HasProperty(name) || _colors.ContainsKey(name) || _floats.ContainsKey(name) || _vectors.ContainsKey(name) || _textures.ContainsKey(name);

    public void SetColor(string name, Color value)
    {
        _colors[name] = value;
        Version++;
    }

    public Color GetColor(string name)
    {
        if (_colors.TryGetValue(name, out var c))
        {
            return c;
        }

        if (_vectors.TryGetValue(name, out var v))
        {
            return new Color(v.X, v.Y, v.Z, v.W);
        }

        return Shader.TryGetProperty(name, out var p) && p.Type is ShaderPropertyType.Color or ShaderPropertyType.Vector
            ? new Color(p.Default.X, p.Default.Y, p.Default.Z, p.Default.W)
            : Color.Clear;
    }

    public void SetFloat(string name, float value)
    {
        _floats[name] = value;
        Version++;
    }

    public float GetFloat(string name) =>
        _floats.TryGetValue(name, out var f) ? f : Shader.TryGetProperty(name, out var p) && p.Type == ShaderPropertyType.Float ? p.Default.X : 0f;

    public void SetInt(string name, int value) => SetFloat(name, value);

    public int GetInt(string name) => (int)GetFloat(name);

    public void SetVector(string name, Vector4 value)
    {
        _vectors[name] = value;
        Version++;
    }

    public Vector4 GetVector(string name)
    {
        if (_vectors.TryGetValue(name, out var v))
        {
            return v;
        }

        if (_colors.TryGetValue(name, out var c))
        {
            return new Vector4(c.R, c.G, c.B, c.A);
        }

        return Shader.TryGetProperty(name, out var p) ? p.Default : Vector4.Zero;
    }

    public void SetTexture(string name, Texture? texture)
    {
        _textures[name] = texture;
        Version++;
    }

    /// <summary>The texture of the property (null when none is set, or it was destroyed).</summary>
    public Texture? GetTexture(string name)
    {
        var t = _textures.TryGetValue(name, out var set) ? set : Shader.TryGetProperty(name, out var p) ? p.DefaultTexture : null;
        return t is not null && t.IsAlive ? t : null;
    }

    public void SetTextureOffset(string name, Vector2 offset)
    {
        _textureTransforms[name] = (offset, GetTextureScale(name));
        Version++;
    }

    public Vector2 GetTextureOffset(string name) => _textureTransforms.TryGetValue(name, out var t) ? t.Offset : Vector2.Zero;

    public void SetTextureScale(string name, Vector2 scale)
    {
        _textureTransforms[name] = (GetTextureOffset(name), scale);
        Version++;
    }

    public Vector2 GetTextureScale(string name) => _textureTransforms.TryGetValue(name, out var t) ? t.Scale : Vector2.One;

    /// <summary>Names of the texture properties: the shader's, then the ones set on the material only.</summary>
    public IEnumerable<string> TexturePropertyNames =>
        Shader.Properties.Where(p => p.Type == ShaderPropertyType.Texture).Select(p => p.Name)
            .Concat(_textures.Keys.Where(k => !Shader.HasProperty(k)));

    /// <summary>Every float value set on the material, for backends (defaults come from the shader).</summary>
    public IEnumerable<KeyValuePair<string, float>> FloatValues => _floats;

    public IEnumerable<KeyValuePair<string, Color>> ColorValues => _colors;

    public IEnumerable<KeyValuePair<string, Vector4>> VectorValues => _vectors;

    /// <summary>Takes every value of <paramref name="other"/> (values it lacks are left as they are).</summary>
    public void CopyPropertiesFrom(Material other)
    {
        ArgumentNullException.ThrowIfNull(other);
        foreach (var (k, v) in other._colors)
        {
            _colors[k] = v;
        }

        foreach (var (k, v) in other._floats)
        {
            _floats[k] = v;
        }

        foreach (var (k, v) in other._vectors)
        {
            _vectors[k] = v;
        }

        foreach (var (k, v) in other._textures)
        {
            _textures[k] = v;
        }

        foreach (var (k, v) in other._textureTransforms)
        {
            _textureTransforms[k] = v;
        }

        _renderQueue = other._renderQueue;
        Version++;
    }
}
