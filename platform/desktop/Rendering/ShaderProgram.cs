using System.Numerics;
using Norvane.Engine;
using Raylib_cs;
using EngineColor = Norvane.Engine.Color;
using EngineMaterial = Norvane.Engine.Material;
using RMaterial = Raylib_cs.Material;
using RShader = Raylib_cs.Shader;

namespace Norvane.Desktop.Rendering;

/// <summary>A compiled program with its uniform locations and the raylib material that draws meshes with it.</summary>
internal sealed unsafe class ShaderProgram : IDisposable
{
    private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);
    private readonly List<int> _boundUnits = new();

    internal ShaderProgram(RShader shader)
    {
        Shader = shader;
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = shader;
        for (var i = 0; i < 11; i++)
        {
            Material.Maps[i].Texture = default; // textures are bound per draw, by property name
        }
    }

    internal RShader Shader { get; }

    internal RMaterial Material;

    internal int Location(string name)
    {
        if (!_locations.TryGetValue(name, out var loc))
        {
            loc = Raylib.GetShaderLocation(Shader, name);
            _locations[name] = loc;
        }

        return loc;
    }

    internal void SetScene(Vector3 light, Vector3 eye)
    {
        Set("uLightDir", light);
        Set("uLightColor", RenderSettings.LightColor);
        Set("uAmbientSky", RenderSettings.AmbientSky);
        Set("uAmbientGround", RenderSettings.AmbientGround);
        SetColor("uRimColor", RenderSettings.RimColor);
        SetFloat("uRimPower", RenderSettings.RimPower);
        Set("uViewPos", eye);
        SetFloat("uTime", Norvane.Engine.Time.GameTime);
    }

    /// <summary>Sends the material's values; textures go to units 1 and up (unit 0 stays the batch's), with white
    /// standing in for a missing main texture and clear for missing overlays.</summary>
    internal void SetMaterial(EngineMaterial material, GpuCache gpu, bool batch)
    {
        // Programs keep uniform values between draws: start every draw from the neutral values.
        SetColor("_Color", EngineColor.White);
        SetColor("_Discolor", new EngineColor(1f, 1f, 1f, 0f));
        SetFloat("_RimStrength", 1f);
        foreach (var name in MaterialValues.StandardTextureTransforms)
        {
            SetVector(name, new Vector4(1f, 1f, 0f, 0f));
        }

        var values = MaterialValues.Of(material);
        foreach (var (name, value, isFloat) in values.Uniforms)
        {
            if (isFloat)
            {
                SetFloat(name, value.X);
            }
            else
            {
                SetVector(name, value);
            }
        }

        var unit = 1;
        foreach (var (name, transform) in values.Textures)
        {
            if (batch && name == "_MainTex")
            {
                continue; // full-screen passes read their source as texture0
            }

            var loc = Location(name);
            if (loc < 0)
            {
                continue;
            }

            // Fetching a device copy may upload a changed texture, which binds it to the active unit: with unit 0
            // active it cannot replace a texture bound to an earlier unit of this material (a painted overlay would
            // otherwise take the place of the main texture in the draw).
            Rlgl.ActiveTextureSlot(0);
            var texture = gpu.Texture(material.GetTexture(name), name == "_MainTex" ? gpu.White : gpu.Clear);
            var scale = material.GetTextureScale(name);
            var offset = material.GetTextureOffset(name);
            SetVector(transform, new Vector4(scale.X, scale.Y, offset.X, offset.Y));
            if (batch)
            {
                Raylib.SetShaderValueTexture(Shader, loc, texture);
            }
            else
            {
                Rlgl.ActiveTextureSlot(unit);
                Rlgl.EnableTexture(texture.Id);
                Raylib.SetShaderValue(Shader, loc, unit, ShaderUniformDataType.Int);
                _boundUnits.Add(unit);
                unit++;
            }
        }

        Rlgl.ActiveTextureSlot(0);
    }

    internal void UnbindTextures()
    {
        foreach (var unit in _boundUnits)
        {
            Rlgl.ActiveTextureSlot(unit);
            Rlgl.DisableTexture();
        }

        _boundUnits.Clear();
        Rlgl.ActiveTextureSlot(0);
    }

    private void Set(string name, Vector3 v)
    {
        var loc = Location(name);
        if (loc >= 0)
        {
            Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);
        }
    }

    private void Set(string name, EngineColor c) => Set(name, new Vector3(c.R, c.G, c.B));

    private void SetColor(string name, EngineColor c) => SetVector(name, new Vector4(c.R, c.G, c.B, c.A));

    private void SetVector(string name, Vector4 v)
    {
        var loc = Location(name);
        if (loc >= 0)
        {
            Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec4);
        }
    }

    private void SetFloat(string name, float v)
    {
        var loc = Location(name);
        if (loc >= 0)
        {
            Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Float);
        }
    }

    public void Dispose()
    {
        Raylib.UnloadShader(Shader);
    }
}
