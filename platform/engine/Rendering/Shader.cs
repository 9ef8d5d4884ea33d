namespace Norvane.Engine;

/// <summary>
/// A named shader and the properties it reads. The engine knows the built-in shaders below; the desktop backend
/// draws them with its own GLSL programs. Content may add shaders of its own with <see cref="Create"/> and GLSL 330
/// sources (uniform names are the property names; see the desktop backend for the vertex inputs it provides).
/// <list type="bullet">
/// <item>"Norvane/Lit": soft diffuse lighting with a rim light; `_Color`, `_MainTex`.</item>
/// <item>"Norvane/LitTinted": Lit plus `_Discolor`, a tint mixed in by its alpha (white with alpha 0 is untinted).</item>
/// <item>"Norvane/LitFace": LitTinted plus the overlays `_DetailTex3` (painted makeup) and `_DetailTex1` (foam),
/// laid over the main texture by their alpha in that order.</item>
/// <item>"Norvane/Unlit", "Norvane/Sprite": `_Color` × `_MainTex`, no lighting; "Norvane/Particle" likewise,
/// `_Additive` 1 adds instead of blending.</item>
/// <item>"Norvane/Transition", "Norvane/TransitionWipe": full-screen passes that show `_tex1` over the camera's
/// image (`_MainTex`) and fade (or wipe) it away as `_now` goes from `_startTime` to `_endTime`.</item>
/// </list>
/// Every lit shader also reads `_Cull` (2 hides back faces, the default; 0 draws both sides) and `_RimStrength`
/// (1: the scene's rim light; lower for broad surfaces such as floors).
/// </summary>
public sealed class Shader : EngineObject
{
    public const string Lit = "Norvane/Lit";
    public const string LitTinted = "Norvane/LitTinted";
    public const string LitFace = "Norvane/LitFace";
    public const string Unlit = "Norvane/Unlit";
    public const string SpriteShader = "Norvane/Sprite";
    public const string Particle = "Norvane/Particle";
    public const string Transition = "Norvane/Transition";
    public const string TransitionWipe = "Norvane/TransitionWipe";

    /// <summary>Render queue from which materials are drawn blended, after the opaque ones, back to front.</summary>
    public const int TransparentQueue = 2500;

    private static readonly Dictionary<string, Shader> s_shaders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ShaderProperty> _properties;

    static Shader()
    {
        RegisterBuiltIns();
        EngineStatics.Register(() =>
        {
            s_shaders.Clear();
            RegisterBuiltIns();
        });
    }

    private Shader(string name, IEnumerable<ShaderProperty> properties, int renderQueue, string? vertexSource, string? fragmentSource)
    {
        Name = name;
        _properties = properties.ToDictionary(p => p.Name, StringComparer.Ordinal);
        RenderQueue = renderQueue;
        VertexSource = vertexSource;
        FragmentSource = fragmentSource;
    }

    public IEnumerable<ShaderProperty> Properties => _properties.Values;

    /// <summary>Drawing order of its materials: below <see cref="TransparentQueue"/> opaque, else blended.</summary>
    public int RenderQueue { get; }

    /// <summary>GLSL 330 vertex source of a content shader (null: the backend's default vertex stage).</summary>
    public string? VertexSource { get; }

    /// <summary>GLSL 330 fragment source of a content shader (null for built-ins).</summary>
    public string? FragmentSource { get; }

    public bool IsBuiltIn => FragmentSource is null;

    /// <summary>The shader of that name, or null when no shader has it.</summary>
    public static Shader? Find(string name) => s_shaders.GetValueOrDefault(name);

    /// <summary>Registers a content shader (replacing one of the same name).</summary>
    public static Shader Create(string name, IEnumerable<ShaderProperty> properties, string fragmentSource,
        string? vertexSource = null, int renderQueue = 2000)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentException.ThrowIfNullOrEmpty(fragmentSource);
        var shader = new Shader(name, properties, renderQueue, vertexSource, fragmentSource);
        s_shaders[name] = shader;
        return shader;
    }

    public bool HasProperty(string name) => _properties.ContainsKey(name);

    public bool TryGetProperty(string name, out ShaderProperty property) => _properties.TryGetValue(name, out property);

    private static void RegisterBuiltIns()
    {
        var white = Color.White;
        var lit = new[] { ShaderProperty.Color("_Color", white), ShaderProperty.Texture("_MainTex"), ShaderProperty.Float("_Cull", 2f), ShaderProperty.Float("_RimStrength", 1f) };
        var tint = ShaderProperty.Color("_Discolor", new Color(1f, 1f, 1f, 0f));
        var transition = new[]
        {
            ShaderProperty.Texture("_MainTex"), ShaderProperty.Texture("_tex1"), ShaderProperty.Float("_startTime", 0f),
            ShaderProperty.Float("_endTime", 1f), ShaderProperty.Float("_now", 0f),
        };
        Add(Lit, lit);
        Add(LitTinted, lit.Append(tint));
        Add(LitFace, lit.Append(tint).Append(ShaderProperty.Texture("_DetailTex1")).Append(ShaderProperty.Texture("_DetailTex3")));
        Add(Unlit, new[] { ShaderProperty.Color("_Color", white), ShaderProperty.Texture("_MainTex"), ShaderProperty.Float("_Cull", 2f) });
        Add(SpriteShader, new[] { ShaderProperty.Color("_Color", white), ShaderProperty.Texture("_MainTex") }, 3000);
        Add(Particle, new[] { ShaderProperty.Color("_Color", white), ShaderProperty.Texture("_MainTex"), ShaderProperty.Float("_Additive", 0f) }, 3000);
        Add(Transition, transition, 4000);
        Add(TransitionWipe, transition.Append(ShaderProperty.Float("_Softness", 0.15f)), 4000);
    }

    private static void Add(string name, IEnumerable<ShaderProperty> properties, int queue = 2000) =>
        s_shaders[name] = new Shader(name, properties, queue, null, null);

    public override string ToString() => Name;
}
