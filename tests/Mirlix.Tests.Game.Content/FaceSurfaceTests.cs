using System.Numerics;
using Mirlix.Game.Content.Model;
using Norvane.Engine;
using Norvane.Engine.Testing;
using Xunit;

namespace Mirlix.Tests.Game.Content;

public sealed class FaceSurfaceTests
{
    /// <summary>A unit square of two triangles, (0,1,2) over the lower right half of its texture and (0,2,3) over the
    /// upper left.</summary>
    private static Mesh Square()
    {
        var mesh = new Mesh("square")
        {
            Vertices = [new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0)],
            Uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
        };
        mesh.SetTriangles([0, 1, 2, 0, 2, 3], 0);
        return mesh;
    }

    [Fact]
    public void A_found_triangle_is_found_again_for_the_mesh_s_new_texture_layout_or_triangles()
    {
        using var host = new TestHost();
        var mesh = Square();
        var lowerRight = new Vector2(0.8f, 0.2f);

        for (var again = 0; again < 2; again++)
        {
            Assert.True(FaceSurface.TryFind(mesh, lowerRight, out var t, out var w));
            Assert.Equal(0, t);
            Assert.Equal(1f, w.X + w.Y + w.Z, 4);
        }

        // The texture turned over: the point now lies in the other triangle.
        mesh.Uv = [new(1, 1), new(0, 1), new(0, 0), new(1, 0)];
        Assert.True(FaceSurface.TryFind(mesh, lowerRight, out var turned, out _));
        Assert.Equal(3, turned);

        // Only the first triangle left, over the half the point is not in.
        mesh.SetTriangles([0, 1, 2], 0);
        Assert.False(FaceSurface.TryFind(mesh, lowerRight, out _, out _));
        Assert.True(FaceSurface.TryFind(mesh, new Vector2(0.2f, 0.8f), out var kept, out _));
        Assert.Equal(0, kept);
    }
}
