using System.Numerics;
using System.Runtime.CompilerServices;
using Norvane.Engine;
using EngineMaterial = Norvane.Engine.Material;
using EngineShader = Norvane.Engine.Shader;

namespace Norvane.Desktop.Rendering;

/// <summary>
/// What a program sends for one material, gathered once per material version: its colour, float and vector values
/// in the order they apply, and its texture property names (with the standard samplers a material lacks), so that
/// drawing it allocates nothing.
/// </summary>
internal sealed class MaterialValues
{
    /// <summary>Samplers of the built-in programs, bound (to white or clear) even when a material lacks them.</summary>
    internal static readonly string[] StandardTextures = { "_MainTex", "_DetailTex1", "_DetailTex3", "_tex1" };

    /// <summary>The "_ST" (scale and offset) uniform of each standard sampler.</summary>
    internal static readonly string[] StandardTextureTransforms = StandardTextures.Select(n => n + "_ST").ToArray();

    private static readonly ConditionalWeakTable<EngineMaterial, MaterialValues> s_cache = new();

    private int _version = -1;
    private EngineShader? _shader;

    /// <summary>Uniform values in the order they are sent (later ones win): floats carry their value in X.</summary>
    internal List<(string Name, Vector4 Value, bool IsFloat)> Uniforms { get; } = new();

    /// <summary>Texture properties, each with its "_ST" uniform.</summary>
    internal List<(string Name, string Transform)> Textures { get; } = new();

    internal static MaterialValues Of(EngineMaterial material)
    {
        var values = s_cache.GetValue(material, static _ => new MaterialValues());
        if (values._version != material.Version || !ReferenceEquals(values._shader, material.Shader))
        {
            values.Gather(material);
        }

        return values;
    }

    private void Gather(EngineMaterial material)
    {
        _version = material.Version;
        _shader = material.Shader;
        Uniforms.Clear();
        foreach (var prop in material.Shader.Properties)
        {
            switch (prop.Type)
            {
                case ShaderPropertyType.Color:
                case ShaderPropertyType.Vector:
                    Uniforms.Add((prop.Name, AsVector(material.GetColor(prop.Name)), false));
                    break;
                case ShaderPropertyType.Float:
                    Uniforms.Add((prop.Name, new Vector4(material.GetFloat(prop.Name), 0, 0, 0), true));
                    break;
            }
        }

        foreach (var (name, value) in material.ColorValues)
        {
            Uniforms.Add((name, AsVector(value), false));
        }

        foreach (var (name, value) in material.FloatValues)
        {
            Uniforms.Add((name, new Vector4(value, 0, 0, 0), true));
        }

        foreach (var (name, value) in material.VectorValues)
        {
            Uniforms.Add((name, value, false));
        }

        Textures.Clear();
        foreach (var name in material.TexturePropertyNames.Concat(StandardTextures).Distinct())
        {
            Textures.Add((name, name + "_ST"));
        }
    }

    private static Vector4 AsVector(Color c) => new(c.R, c.G, c.B, c.A);
}
