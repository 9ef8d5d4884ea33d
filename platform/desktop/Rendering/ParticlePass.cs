/*
 * Turns particles into world-space items with final size and colour, then sends those as quads
 * through SpritePass.Quad. The caller supplies the view matrix and the camera's right and up axes,
 * which span the quads' plane. The item list is reused between calls, so Draw must not be
 * re-entered while running.
 */
using System.Numerics;
using Norvane.Engine;
using Raylib_cs;
using EngineColor = Norvane.Engine.Color;

namespace Norvane.Desktop.Rendering;

/// <summary>Draws a particle system as camera-facing quads: blended ones back to front, additive ones as they come.</summary>
internal sealed class ParticlePass
{
    private readonly GpuCache _gpu;
    private readonly List<Item> _items = new();

    private readonly record struct Item(float Depth, Vector3 Position, float Size, float Rotation, Color32 Color);

    internal ParticlePass(GpuCache gpu) => _gpu = gpu;

    internal void Draw(ParticleSystem ps, Matrix4x4 view, Vector3 right, Vector3 up)
    {
        var texture = ps.Material?.MainTexture is { } t ? _gpu.Texture(t, _gpu.Dot) : _gpu.Dot;
        // Without a material the comparison with null is false, so the particles blend normally.
        var additive = ps.Material?.GetFloat("_Additive") > 0.5f;
        var tint = ps.Material?.Color ?? EngineColor.White;
        var local = ps.SimulationSpace == ParticleSimulationSpace.Local;
        var toWorld = ps.SceneObject.LocalToWorld;
        var s = ps.SceneObject.LossyScale;
        // A quad has one size, so the largest absolute axis counts: a scale of (1, -3, 2) gives 3.
        var scale = local ? System.Math.Max(MathF.Abs(s.X), System.Math.Max(MathF.Abs(s.Y), MathF.Abs(s.Z))) : 1f;
        _items.Clear();
        var particles = ps.Particles;
        for (var i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            var position = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            var color = (ps.CurrentColor(p).ToColor() * tint).ToColor32();
            _items.Add(new Item(Vector3.Transform(position, view).Z, position, ps.CurrentSize(p) * scale, p.Rotation, color));
        }

        if (!additive)
        {
            // View-space z is negative ahead of the camera, so ascending order puts -10 before -2,
            // farthest first.
            _items.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        }

        Rlgl.DrawRenderBatchActive();
        Raylib.BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
        foreach (var (_, position, size, rotation, color) in _items)
        {
            if (size <= 0f || color.A == 0)
            {
                continue;
            }

            var (sin, cos) = MathF.SinCos(rotation * MathX.Deg2Rad);
            // Half extents turned within the camera plane: at 90 degrees r points along up and u
            // along minus right.
            var r = (right * cos + up * sin) * (size / 2f);
            var u = (up * cos - right * sin) * (size / 2f);
            SpritePass.Quad(texture.Id, color,
                position - r - u, new Vector2(0, 0),
                position + r - u, new Vector2(1, 0),
                position + r + u, new Vector2(1, 1),
                position - r + u, new Vector2(0, 1));
        }

        // Sends the queued quads while this blend mode still applies.
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        _items.Clear();
    }
}
