using System.Numerics;
using Norvane.Engine;

namespace Mirlix.Game.Show.TShow;

/// <summary>
/// A spotlight's beam: a flat strip the outline of a round beam with rounded ends, turned about its own axis every
/// frame to face the main camera. A closed beam shape drawn blended lays two layers of colour on every pixel it covers
/// (its front and its back); the strip lays one, of the alpha two layers make (<see cref="AlphaOfOneLayer"/>), and so
/// looks the same for half the blended pixels.
/// </summary>
public class ShowBeam : Component
{
    /// <summary>The alpha of one layer that blends like two layers of <paramref name="alpha"/>.</summary>
    public static float AlphaOfOneLayer(float alpha) => 1f - (1f - alpha) * (1f - alpha);

    /// <summary>The outline of a beam along y, <paramref name="length"/> long in all and <paramref name="radius"/>
    /// thick, in the xy plane: a rectangle with a half circle of <paramref name="segments"/> steps at each end.</summary>
    public static Mesh Strip(float radius, float length, int segments)
    {
        var half = MathF.Max(0f, length / 2f - radius);
        var outline = new List<Vector3>();
        for (var i = 0; i <= segments; i++)
        {
            var a = MathF.PI * i / segments;
            outline.Add(new Vector3(MathF.Cos(a) * radius, half + MathF.Sin(a) * radius, 0f));
        }

        for (var i = 0; i <= segments; i++)
        {
            var a = MathF.PI + MathF.PI * i / segments;
            outline.Add(new Vector3(MathF.Cos(a) * radius, -half + MathF.Sin(a) * radius, 0f));
        }

        var vertices = new List<Vector3> { Vector3.Zero };
        vertices.AddRange(outline);
        var triangles = new List<int>();
        for (var i = 0; i < outline.Count; i++)
        {
            triangles.AddRange([0, 1 + (i + 1) % outline.Count, 1 + i]);
        }

        return new Mesh("BeamStrip")
        {
            Vertices = vertices.ToArray(),
            Normals = Enumerable.Repeat(-Vector3.UnitZ, vertices.Count).ToArray(),
            Uv = vertices.Select(v => new Vector2(0.5f + v.X / (2f * radius), 0.5f + v.Y / length)).ToArray(),
            Triangles = triangles.ToArray(),
        };
    }

    protected override void HandleLateUpdate()
    {
        base.HandleLateUpdate();
        if (Camera.Main is { } camera)
        {
            Face(camera.SceneObject.Position);
        }
    }

    /// <summary>Turns the strip about its axis so that its face looks at <paramref name="eye"/>.</summary>
    public void Face(Vector3 eye)
    {
        var node = SceneObject;
        var axis = node.Up;
        var toEye = eye - node.Position;
        var across = toEye - axis * Vector3.Dot(toEye, axis);
        if (across.LengthSquared() < 1e-12f)
        {
            return;
        }

        node.LookAt(node.Position + Vector3.Normalize(across), axis);
    }
}
