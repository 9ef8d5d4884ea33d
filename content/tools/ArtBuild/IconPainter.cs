using System.Numerics;
using Norvane.Engine;
using SkiaSharp;

namespace Mirlix.Tools.ArtBuild;

/// <summary>
/// Draws an item's icon: its mesh seen in a three-quarter view, lit and shaded per vertex with its own texture, on
/// a rounded tile tinted by the category, with a soft shadow. Skia fills the triangles, far ones first.
/// </summary>
public static class IconPainter
{
    public const int Size = 128;

    public static SKBitmap Draw(Mesh mesh, SKBitmap texture, SKColor tile, float yaw = 0.55f, float pitch = 0.18f)
    {
        var bitmap = new SKBitmap(new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        var rect = new SKRect(4, 4, Size - 4, Size - 4);
        using (var back = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 4), new SKPoint(0, Size - 4),
            [Painter.Mix(tile, SKColors.White, 0.55f), tile], null, SKShaderTileMode.Clamp)
        })
        {
            canvas.DrawRoundRect(rect, 18, 18, back);
        }

        using (var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = Painter.Mix(tile, SKColors.Black, 0.18f) })
        {
            canvas.DrawRoundRect(rect, 18, 18, edge);
        }

        var rotation = Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateRotationX(pitch);
        var vertices = mesh.VertexData;
        var normals = mesh.NormalData;
        var uv = mesh.UvData;
        var view = new Vector3[vertices.Length];
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < vertices.Length; i++)
        {
            view[i] = Vector3.Transform(vertices[i], rotation);
            min = Vector2.Min(min, new Vector2(view[i].X, view[i].Y));
            max = Vector2.Max(max, new Vector2(view[i].X, view[i].Y));
        }

        var extent = MathF.Max(max.X - min.X, max.Y - min.Y);
        var scale = extent > 0 ? Size * 0.72f / extent : 1f;
        var middle = (min + max) * 0.5f;
        var shadow = new SKRect(Size * 0.25f, Size * 0.80f, Size * 0.75f, Size * 0.90f);
        using (var soft = new SKPaint { IsAntialias = true, Color = new SKColor(60, 40, 70, 50), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4) })
        {
            canvas.DrawOval(shadow, soft);
        }

        var points = new SKPoint[vertices.Length];
        var colours = new SKColor[vertices.Length];
        var light = Vector3.Normalize(new Vector3(-0.4f, 0.7f, 0.6f));
        for (var i = 0; i < vertices.Length; i++)
        {
            points[i] = new SKPoint(Size / 2f + (view[i].X - middle.X) * scale, Size * 0.48f - (view[i].Y - middle.Y) * scale);
            var n = Vector3.Normalize(Vector3.TransformNormal(i < normals.Length ? normals[i] : Vector3.UnitZ, rotation));
            var lit = 0.45f + 0.55f * MathF.Max(0f, Vector3.Dot(n, light)) + 0.25f * MathF.Pow(1f - MathF.Abs(n.Z), 3f);
            var t = i < uv.Length ? uv[i] : Vector2.Zero;
            var sample = texture.GetPixel(Wrap(t.X, texture.Width), Wrap(1f - t.Y, texture.Height));
            colours[i] = new SKColor(Shade(sample.Red, lit), Shade(sample.Green, lit), Shade(sample.Blue, lit));
        }

        var triangles = mesh.TriangleData(0).ToArray();
        var order = Enumerable.Range(0, triangles.Length / 3)
            .OrderBy(t => view[triangles[t * 3]].Z + view[triangles[t * 3 + 1]].Z + view[triangles[t * 3 + 2]].Z)
            .ToArray();
        var sorted = new ushort[triangles.Length];
        var positions = new SKPoint[triangles.Length];
        var colors = new SKColor[triangles.Length];
        for (var k = 0; k < order.Length; k++)
        {
            for (var c = 0; c < 3; c++)
            {
                var v = triangles[order[k] * 3 + c];
                positions[k * 3 + c] = points[v];
                colors[k * 3 + c] = colours[v];
            }
        }

        using var paint = new SKPaint { IsAntialias = true };
        using var shape = SKVertices.CreateCopy(SKVertexMode.Triangles, positions, null, colors);
        canvas.DrawVertices(shape, SKBlendMode.Dst, paint);
        canvas.Flush();
        _ = sorted;
        return bitmap;
    }

    private static int Wrap(float t, int size)
    {
        var f = t - MathF.Floor(t);
        return System.Math.Clamp((int)(f * size), 0, size - 1);
    }

    private static byte Shade(byte channel, float lit) => (byte)System.Math.Clamp(channel * lit, 0f, 255f);
}
