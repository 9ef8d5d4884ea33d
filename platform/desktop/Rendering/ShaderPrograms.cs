using System.Numerics;
using Norvane.Engine;
using Raylib_cs;
using EngineMaterial = Norvane.Engine.Material;
using EngineShader = Norvane.Engine.Shader;

namespace Norvane.Desktop.Rendering;

/// <summary>The compiled programs of the renderer, by engine shader name: mesh programs (lit, unlit, the face's,
/// a shader's own sources) and full-screen programs (copy, transitions, image effects). A program that does not
/// compile is logged and replaced by the plain one of its kind.</summary>
internal sealed class ShaderPrograms : IDisposable
{
    private const string CopyKey = "copy";
    private const string NoColorSuffix = " (no vertex colours)";

    // Keyed by the shader's name and whether the program is the variant without vertex colours; the look-up runs
    // for every draw, so it builds nothing.
    private readonly Dictionary<(string Name, bool WithoutColors), ShaderProgram> _mesh = new();
    private readonly Dictionary<string, ShaderProgram> _screen = new(StringComparer.Ordinal);

    /// <summary>Sends the scene's light, eye and time to every program.</summary>
    internal void PrepareLit(Vector3 eye)
    {
        var light = Vector3.Normalize(RenderSettings.LightDirection.LengthSquared() > 0 ? RenderSettings.LightDirection : -Vector3.UnitY);
        foreach (var p in _mesh.Values)
        {
            p.SetScene(light, eye);
        }

        foreach (var p in _screen.Values)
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
        p = Compile("mesh:" + shader.Name + (key.WithoutColors ? NoColorSuffix : ""), vertex, fragment);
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
        p = Compile("screen:" + key, shader?.VertexSource ?? Glsl.ScreenVertex, fragment);
        _screen[key] = p;
        return p;
    }

    private static ShaderProgram Compile(string key, string vertex, string fragment)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            EngineLog.Error("shader " + key + " did not compile; drawing it plainly");
            var mesh = vertex.Contains("vertexNormal", StringComparison.Ordinal);
            shader = Raylib.LoadShaderFromMemory(mesh ? Glsl.MeshVertex : Glsl.ScreenVertex, mesh ? Glsl.UnlitFragment : Glsl.CopyFragment);
        }

        return new ShaderProgram(shader);
    }

    public void Dispose()
    {
        foreach (var p in _mesh.Values.Concat(_screen.Values))
        {
            p.Dispose();
        }

        _mesh.Clear();
        _screen.Clear();
    }
}
