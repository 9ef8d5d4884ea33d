/*
 * Turns a sprite's local bounds and texture rectangle into four tinted world-space corners and
 * feeds them to rlgl's current batch. Draw works out corners, texture coordinates and colour; Quad
 * is static, so another pass can emit its own corners without an instance.
 */
using System.Numerics;
using Norvane.Engine;
using Raylib_cs;
using EngineColor = Norvane.Engine.Color;

namespace Norvane.Desktop.Rendering;

/// <summary>Draws sprites as textured quads in world space, and the quads of the other blended passes.</summary>
internal sealed class SpritePass
{
    private readonly GpuCache _gpu;

    internal SpritePass(GpuCache gpu) => _gpu = gpu;

    internal void Draw(SpriteRenderer renderer, Sprite sprite)
    {
        var texture = _gpu.Texture(sprite.Texture, _gpu.White);
        var b = sprite.Bounds;
        var m = renderer.SceneObject.LocalToWorld;
        var uv = sprite.TextureRect;
        float u0 = uv.X, u1 = uv.XMax, v0 = uv.Y, v1 = uv.YMax;
        // Swapping only the texture ends mirrors the picture and leaves the corners' winding
        // alone: u from 0.25 to 0.5 becomes 0.5 to 0.25.
        if (renderer.FlipX)
        {
            (u0, u1) = (u1, u0);
        }

        if (renderer.FlipY)
        {
            (v0, v1) = (v1, v0);
        }

        // Without a shared material the factor is white, which leaves the renderer's own colour
        // unchanged.
        var tint = renderer.Color * (renderer.SharedMaterial?.Color ?? EngineColor.White);
        Quad(texture.Id, tint.ToColor32(),
            Vector3.Transform(new Vector3(b.Min.X, b.Min.Y, 0), m), new Vector2(u0, v0),
            Vector3.Transform(new Vector3(b.Max.X, b.Min.Y, 0), m), new Vector2(u1, v0),
            Vector3.Transform(new Vector3(b.Max.X, b.Max.Y, 0), m), new Vector2(u1, v1),
            Vector3.Transform(new Vector3(b.Min.X, b.Max.Y, 0), m), new Vector2(u0, v1));
    }

    /// <summary>One textured, tinted quad into the current batch, corners in drawing order.</summary>
    internal static void Quad(uint texture, Color32 color, Vector3 p0, Vector2 uv0, Vector3 p1, Vector2 uv1, Vector3 p2, Vector2 uv2,
        Vector3 p3, Vector2 uv3)
    {
        // Room for all four vertices is secured before Begin, since a full batch is flushed here.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(7); // quads
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Corner(p0, uv0);
        Corner(p1, uv1);
        Corner(p2, uv2);
        Corner(p3, uv3);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Corner(Vector3 p, Vector2 uv)
    {
        // The coordinate must precede its vertex: Vertex3f stores the current texture coordinate
        // and colour with the position.
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
