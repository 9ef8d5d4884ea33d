using System.Numerics;
using Norvane.Engine;
using Raylib_cs;
using EngineMaterial = Norvane.Engine.Material;
using EngineShader = Norvane.Engine.Shader;

namespace Norvane.Desktop.Rendering;

/// <summary>The compiled programs of the renderer, by engine shader name: mesh programs (lit, unlit, the face's,
/// a shader's own sources) and full-screen programs (copy, transitions, image effects). A program that does not
/// compile is logged and replaced by the plain one of its kind. Built-in shaders whose sources are the same (Lit and
/// LitTinted differ only in the values their materials send) share one program: the software renderer keeps the
/// compiled code of every program and of every variant it draws, and each draw sends all the values it reads.</summary>
internal sealed class ShaderPrograms : IDisposable
{
    private const string CopyKey = "copy";
    private const string NoColorSuffix = " (no vertex colours)";

    // Keyed by the shader's name and whether the program is the variant without vertex colours; the look-up runs
    // for every draw, so it builds nothing.
    private readonly Dictionary<(string Name, bool WithoutColors), ShaderProgram> _mesh = new();
    private readonly Dictionary<string, ShaderProgram> _screen = new(StringComparer.Ordinal);

    // The built-in programs by their sources, and every program once (shared ones included), for the scene values
    // and the release.
    private readonly Dictionary<(string Vertex, string Fragment), ShaderProgram> _builtIn = new();
    private readonly List<ShaderProgram> _all = new();

    /// <summary>Sends the scene's light, eye and time to every program.</summary>
    internal void PrepareLit(Vector3 eye)
    {
        var light = Vector3.Normalize(RenderSettings.LightDirection.LengthSquared() > 0 ? RenderSettings.LightDirection : -Vector3.UnitY);
        foreach (var p in _all)
        {
            p.SetScene(light, eye);
        }
    }

    /// <summary>The program of a mesh shader; the built-in ones have a variant for meshes without vertex
    /// colours.</summary>
    internal ShaderProgram Mesh(EngineShader shader, bool vertexColors = true)
    {
        var own = shader.VertexSource is not null || shader.FragmentSource is not null;
        var key = (Name: shader.Name, WithoutColors: !own && !vertexColors);
        if (_mesh.TryGetValue(key, out var p))
        {
            return p;
        }

        var (vertex, fragment, _) = MeshSources(shader, vertexColors);
        p = own ? Compile("mesh:" + shader.Name, vertex, fragment) : BuiltIn("mesh:" + shader.Name + (key.WithoutColors ? NoColorSuffix : ""), vertex, fragment);
        _mesh[key] = p;
        return p;
    }

    /// <summary>The vertex and fragment sources of a mesh shader, and whether they are the shader's own (which are
    /// used as they are, vertex colours or not).</summary>
    internal static (string Vertex, string Fragment, bool Own) MeshSources(EngineShader shader, bool vertexColors)
    {
        if (shader.VertexSource is not null || shader.FragmentSource is not null)
        {
            return (shader.VertexSource ?? Glsl.MeshVertex, shader.FragmentSource ?? BuiltInFragment(shader.Name), true);
        }

        var fragment = BuiltInFragment(shader.Name);
        return vertexColors
            ? (Glsl.MeshVertex, fragment, false)
            : (Glsl.WithoutVertexColor(Glsl.MeshVertex), Glsl.WithoutVertexColor(fragment), false);
    }

    private static string BuiltInFragment(string name) => name switch
    {
        EngineShader.Unlit or EngineShader.SpriteShader or EngineShader.Particle => Glsl.UnlitFragment,
        EngineShader.LitFace => Glsl.Lit(overlays: true),
        _ => Glsl.Lit(overlays: false),
    };

    internal ShaderProgram Blit(EngineMaterial? material)
    {
        var shader = material?.Shader;
        var key = shader?.Name ?? CopyKey;
        if (_screen.TryGetValue(key, out var p))
        {
            return p;
        }

        var fragment = shader switch
        {
            null => Glsl.CopyFragment,
            { FragmentSource: { } custom } => custom,
            { Name: EngineShader.Transition } => Glsl.TransitionFragment,
            { Name: EngineShader.TransitionWipe } => Glsl.WipeFragment,
            _ => Glsl.CopyFragment,
        };
        p = shader is { VertexSource: null, FragmentSource: null } or null
            ? BuiltIn("screen:" + key, Glsl.ScreenVertex, fragment)
            : Compile("screen:" + key, shader.VertexSource ?? Glsl.ScreenVertex, fragment);
        _screen[key] = p;
        return p;
    }

    /// <summary>The program of built-in sources, compiled once for every shader that has them.</summary>
    private ShaderProgram BuiltIn(string key, string vertex, string fragment)
    {
        if (!_builtIn.TryGetValue((vertex, fragment), out var p))
        {
            p = Compile(key, vertex, fragment);
            _builtIn[(vertex, fragment)] = p;
        }

        return p;
    }

    private ShaderProgram Compile(string key, string vertex, string fragment)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            EngineLog.Error("shader " + key + " did not compile; drawing it plainly");
            var mesh = vertex.Contains("vertexNormal", StringComparison.Ordinal);
            shader = Raylib.LoadShaderFromMemory(mesh ? Glsl.MeshVertex : Glsl.ScreenVertex, mesh ? Glsl.UnlitFragment : Glsl.CopyFragment);
        }

        var program = new ShaderProgram(shader);
        _all.Add(program);
        return program;
    }

    public void Dispose()
    {
        foreach (var p in _all)
        {
            p.Dispose();
        }

        _all.Clear();
        _builtIn.Clear();
        _mesh.Clear();
        _screen.Clear();
    }
}
