/*
 * Checks ray and line queries against box, sphere, capsule and mesh colliders. Each test opens a
 * TestHost before it builds any objects, and Make places a collider so that its near surface lies
 * one unit before the given centre, which lets the same expected distances serve all four kinds.
 * The tests cover hit geometry, filtering by layer, trigger and active state, ordering by
 * distance, transforms, and the texture coordinates of mesh hits. Physics.QueriesHitTriggers is
 * static and outlives a single query, so the test that switches it off has to switch it on again.
 */
using System.Numerics;
using Norvane.Engine;
using Norvane.Engine.Testing;
using Xunit;

namespace Norvane.Engine.Tests;

public sealed class PhysicsTests
{
    public enum Kind
    {
        Box,
        Sphere,
        Capsule,
        Mesh,
    }

    /// <summary>A collider whose front surface facing −z lies at z = 4 - 1 = 3 (all kinds one unit thick towards the ray).</summary>
    private static Collider Make(Kind kind, Vector3 at, int layer = 0)
    {
        var o = new SceneObject(kind.ToString()) { LocalPosition = at, Layer = layer };
        switch (kind)
        {
            case Kind.Box:
                o.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
                return o.GetComponent<BoxCollider>()!;
            case Kind.Sphere:
                var s = o.AddComponent<SphereCollider>();
                s.Radius = 1f;
                return s;
            case Kind.Capsule:
                var c = o.AddComponent<CapsuleCollider>();
                // Radius 1 puts the side one unit from the axis, while the full height of 4 puts
                // the caps 2 units from the centre; the test with the turned capsule counts on
                // both.
                c.Radius = 1f;
                c.Height = 4f;
                return c;
            default:
                var quad = Primitives.Quad(2, 2);
                // A quad has no depth, so it is moved one unit towards −z to lie where the solids
                // have their front: a centre at z = 4 gives a quad at z = 3. For this kind the
                // object's position is therefore not the one passed in.
                o.LocalPosition = at - new Vector3(0, 0, 1);
                var m = o.AddComponent<MeshCollider>();
                m.SharedMesh = quad;
                return m;
        }
    }

    [Theory]
    [InlineData(Kind.Box)]
    [InlineData(Kind.Sphere)]
    [InlineData(Kind.Capsule)]
    [InlineData(Kind.Mesh)]
    public void Rays_and_lines_hit_each_collider_kind_at_its_surface(Kind kind)
    {
        using var host = new TestHost();
        var collider = Make(kind, new Vector3(0, 0, 4));

        Assert.True(Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit));
        Assert.Same(collider, hit.Collider);
        Assert.Equal(3f, hit.Distance, 4);
        Assert.True(Vector3.Distance(hit.Point, new Vector3(0, 0, 3)) < 1e-4f);
        Assert.True(Vector3.Distance(hit.Normal, -Vector3.UnitZ) < 1e-4f);

        // The surface at 3 lies beyond the limit of 2.5; the next ray points away from the
        // collider, and the last passes at x = 5, clear of every shape.
        Assert.False(Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out _, 2.5f));
        Assert.False(Physics.Raycast(new Ray(Vector3.Zero, -Vector3.UnitZ), out _));
        Assert.False(Physics.Raycast(new Ray(new Vector3(5, 0, 0), Vector3.UnitZ), out _));
        // The end point bounds the query: a line to 3.5 passes the surface at 3, a line to 2.5
        // stops short of it.
        Assert.True(Physics.Linecast(Vector3.Zero, new Vector3(0, 0, 3.5f), out var line));
        Assert.Same(collider, line.Collider);
        Assert.False(Physics.Linecast(Vector3.Zero, new Vector3(0, 0, 2.5f)));
    }

    [Theory]
    [InlineData(Kind.Box)]
    [InlineData(Kind.Sphere)]
    [InlineData(Kind.Capsule)]
    [InlineData(Kind.Mesh)]
    public void Layer_masks_triggers_and_disabled_colliders_decide_what_is_hit(Kind kind)
    {
        using var host = new TestHost();
        var collider = Make(kind, new Vector3(0, 0, 4), layer: 3);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        // Layer 3 is bit 3 of the mask, the value 8. The complement holds all the other bits, so
        // only the collider's own layer differs between the two queries.
        Assert.True(Physics.Raycast(ray, out _, layerMask: 1 << 3));
        Assert.False(Physics.Raycast(ray, out _, layerMask: ~(1 << 3)));

        collider.IsTrigger = true;
        Assert.True(Physics.Raycast(ray, out _));
        Assert.False(Physics.Raycast(ray, out _, triggers: QueryTriggerInteraction.Ignore));
        // With the static switch off, a query that names no trigger rule passes over the trigger,
        // while an explicit Collide still wins over the switch. It must be on again before the
        // lines below: the collider is still a trigger, and they would otherwise miss for the
        // wrong reason.
        Physics.QueriesHitTriggers = false;
        Assert.False(Physics.Raycast(ray, out _));
        Assert.True(Physics.Raycast(ray, out _, triggers: QueryTriggerInteraction.Collide));
        Physics.QueriesHitTriggers = true;

        collider.Enabled = false;
        Assert.False(Physics.Raycast(ray, out _));
        collider.Enabled = true;
        // The component is enabled again first, so this miss comes from the inactive object alone.
        collider.SceneObject.SetActive(false);
        Assert.False(Physics.Raycast(ray, out _));
        collider.SceneObject.SetActive(true);
        collider.SceneObject.Layer = 2; // "Ignore Raycast" is left out by the default mask
        Assert.False(Physics.Raycast(ray, out _));
        Assert.True(Physics.Raycast(ray, out _, layerMask: Physics.AllLayers));
    }

    [Fact]
    public void The_nearest_collider_wins_and_rays_from_inside_a_solid_miss_it()
    {
        using var host = new TestHost();
        // The farther collider is made first, so the order of creation cannot pass for the order
        // of distance.
        var far = Make(Kind.Sphere, new Vector3(0, 0, 10));
        var near = Make(Kind.Box, new Vector3(0, 0, 4));
        Assert.True(Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit));
        Assert.Same(near, hit.Collider);
        // The lists are compared in order, so RaycastAll must return the hits from near to far:
        // the box at 3, then the sphere at 9.
        Assert.Equal(new[] { near, far }, Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ)).Select(h => h.Collider));

        // From inside the box only the sphere is in the way.
        Assert.True(Physics.Raycast(new Ray(new Vector3(0, 0, 4), Vector3.UnitZ), out var inside));
        Assert.Same(far, inside.Collider);
    }

    [Fact]
    public void Colliders_turn_and_scale_with_their_object()
    {
        using var host = new TestHost();
        var box = Make(Kind.Box, new Vector3(0, 0, 10));
        box.SceneObject.LocalScale = new Vector3(1, 1, 3);          // 6 deep: front face at z = 7
        Assert.True(Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit));
        Assert.Equal(7f, hit.Distance, 4);

        var capsule = (CapsuleCollider)Make(Kind.Capsule, new Vector3(20, 0, 0));
        capsule.Direction = 1;
        capsule.SceneObject.LocalEulerAngles = new Vector3(0, 0, 90); // lying along x: its cap faces −x
        Assert.True(Physics.Raycast(new Ray(new Vector3(10, 0, 0), Vector3.UnitX), out var cap));
        Assert.Equal(8f, cap.Distance, 3);                           // 20 − (4 / 2) = 18 from origin 10
        // This ray meets the straight part of the capsule, which reaches from x = 19 to 21 (half
        // the height, 2, less the radius, 1). From y = −5 to the side at y = −1 is 4.
        Assert.True(Physics.Raycast(new Ray(new Vector3(20.5f, -5, 0), Vector3.UnitY), out var side));
        Assert.Equal(4f, side.Distance, 3);
    }

    [Fact]
    public void A_mesh_hit_gives_the_texture_coordinate_of_the_hit_point()
    {
        using var host = new TestHost();
        // A 2 x 2 quad facing −z at z = 5, uv (0,0) at its bottom-left corner (−1, −1).
        var o = new SceneObject("face") { LocalPosition = new Vector3(0, 0, 5) };
        o.AddComponent<MeshCollider>().SharedMesh = Primitives.Quad(2, 2);

        foreach (var (x, y) in new[] { (0f, 0f), (-0.5f, 0.5f), (0.9f, -0.8f) })
        {
            Assert.True(Physics.Raycast(new Ray(new Vector3(x, y, 0), Vector3.UnitZ), out var hit));
            // The quad spans −1 to 1 on both axes, so x = −0.5 gives 0.25 and x = 0.9 gives 0.95.
            Assert.Equal((x + 1f) / 2f, hit.TextureCoord.X, 4);
            Assert.Equal((y + 1f) / 2f, hit.TextureCoord.Y, 4);
            // The quad is two triangles, and its centre lies on their shared diagonal, so either
            // index is accepted.
            Assert.InRange(hit.TriangleIndex, 0, 1);
            Assert.Equal(1f, hit.BarycentricCoordinate.X + hit.BarycentricCoordinate.Y + hit.BarycentricCoordinate.Z, 4);
        }

        // Turned half round, the quad is hit from its back side too, with the picture mirrored.
        o.LocalEulerAngles = new Vector3(0, 180, 0);
        Assert.True(Physics.Raycast(new Ray(new Vector3(0.5f, 0, 0), Vector3.UnitZ), out var back));
        // The half turn about y brings the quad's local x = −0.5 to world x = 0.5, and (−0.5 + 1)
        // / 2 = 0.25. The reported normal still faces the ray although the back was hit.
        Assert.Equal(0.25f, back.TextureCoord.X, 4);
        Assert.True(Vector3.Distance(back.Normal, -Vector3.UnitZ) < 1e-4f);

        // A collider cast alone ignores layers; a camera ray through the screen centre hits the quad's centre.
        o.LocalEulerAngles = Vector3.Zero;
        o.Layer = 7;
        var cam = new SceneObject("cam").AddComponent<Camera>();
        // The pixel (640, 360) is the middle of a 1280 x 720 screen, so this step depends on the
        // test host having that size.
        Assert.True(o.GetComponent<MeshCollider>()!.Raycast(cam.ScreenPointToRay(new Vector3(640, 360, 0)), out var centre));
        Assert.Equal(0.5f, centre.TextureCoord.X, 3);
        Assert.Equal(0.5f, centre.TextureCoord.Y, 3);
    }
}
