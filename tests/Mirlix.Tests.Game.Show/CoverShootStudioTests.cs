using System.Numerics;
using Mirlix.Content.CoverShoot;
using Xunit;

namespace Mirlix.Tests.Game.Show;

public sealed class CoverShootStudioTests
{
    [Fact]
    public void The_sweep_parts_meet_on_one_row_and_run_from_the_front_edge_to_the_top_of_the_wall()
    {
        var (floor, wall) = CoverShootScene.SweepParts(0.5f, 0.26f, 0.05f, 0.3f);

        var floorPoints = floor.VertexData.ToArray();
        var wallPoints = wall.VertexData.ToArray();
        var seamOfFloor = floorPoints.Skip(floorPoints.Length - 9).ToArray();
        var seamOfWall = wallPoints.Take(9).ToArray();
        Assert.Equal(seamOfFloor, seamOfWall);
        Assert.All(floorPoints, p => Assert.Equal(0f, p.Y));
        Assert.Equal(0.26f - 0.05f + 0.05f, floorPoints.Max(p => p.Z), 3);
        Assert.Equal(0.05f + 0.3f, wallPoints.Max(p => p.Y), 3);
        Assert.Equal(-0.05f, wallPoints.Min(p => p.Z), 4);
        // The texture coordinates run over both parts as over one sweep.
        Assert.Equal(0f, floor.UvData[0].Y);
        Assert.Equal(floor.UvData[floor.VertexCount - 1].Y, wall.UvData[0].Y);
        Assert.Equal(1f, wall.UvData[wall.VertexCount - 1].Y, 5);
        // The wall lies behind her (at z 0), the floor before her: the wall draws after her.
        Assert.True(wall.Bounds.Center.Z < 0f && floor.Bounds.Center.Z > 0f);
    }

    [Fact]
    public void The_glow_disc_covers_the_glow_circle_and_maps_it_as_the_square_did()
    {
        const float radius = 0.08f;
        var disc = CoverShootScene.GlowDisc(radius);

        var points = disc.VertexData.ToArray();
        var uv = disc.UvData.ToArray();
        for (var i = 1; i < points.Length; i++)
        {
            // The midpoint of each rim edge is at least the circle's radius out.
            var next = i + 1 < points.Length ? points[i + 1] : points[1];
            Assert.True(((points[i] + next) / 2f).Length() >= radius * 0.9999f);
            var square = new Vector2(0.5f + points[i].X / (2f * radius), 0.5f + points[i].Z / (2f * radius));
            Assert.True(Vector2.Distance(square, uv[i]) < 1e-4f, "texture coordinates differ from the square's at " + i);
        }

        Assert.Equal(new Vector2(0.5f, 0.5f), uv[0]);
    }
}
