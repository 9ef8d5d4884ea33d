/*
 * Generates the geometry, materials and pixel textures from which MapScene assembles its town. Box
 * builds a mesh, Solid hangs a mesh and a material on a new scene node, and Roof combines the two
 * into a pair of tilted slabs. Stripes, Windows and Lawn only supply a colour function of (u, v);
 * Make runs it over the pixels and applies the result. Nothing is cached, so a caller that wants
 * to share a mesh, material or texture keeps the returned object and passes it on.
 */
using System.Numerics;
using Norvane.Engine;

namespace Mirlix.Content.Shell;

/// <summary>Meshes, materials and generated textures of the map town.</summary>
internal static class MapMeshes
{
    /// <summary>A box of the given size centred on its origin; with <paramref name="frontSubMesh"/> its front face
    /// (towards +z) is a second sub-mesh, so it can carry a material of its own.</summary>
    public static Mesh Box(Vector3 size, string name = "Box", bool frontSubMesh = false)
    {
        var h = size / 2f;
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var sides = new List<int>();
        var front = new List<int>();
        // The values w, hh and depth are half extents along right, up and normal. Each face adds
        // four vertices of its own instead of sharing corners, so normals stay flat and the
        // texture spans 0 to 1 on each face; a box has 24 vertices.
        void Face(Vector3 normal, Vector3 right, Vector3 up, float w, float hh, float depth, List<int> into)
        {
            var centre = normal * depth;
            var start = vertices.Count;
            vertices.Add(centre - right * w - up * hh);
            vertices.Add(centre + right * w - up * hh);
            vertices.Add(centre + right * w + up * hh);
            vertices.Add(centre - right * w + up * hh);
            for (var i = 0; i < 4; i++)
            {
                normals.Add(normal);
            }

            uv.Add(new Vector2(0f, 0f));
            uv.Add(new Vector2(1f, 0f));
            uv.Add(new Vector2(1f, 1f));
            uv.Add(new Vector2(0f, 1f));
            // The order 0, 2, 1 relies on right × up pointing against normal, as in the six calls
            // below; the triangles then wind to face outwards. Flipping one axis in a call turns
            // that face inside out.
            into.AddRange([start, start + 2, start + 1, start, start + 3, start + 2]);
        }

        Face(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, h.X, h.Y, h.Z, frontSubMesh ? front : sides);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h.X, h.Y, h.Z, sides);
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h.Z, h.Y, h.X, sides);
        Face(-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, h.Z, h.Y, h.X, sides);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h.X, h.Z, h.Y, sides);
        Face(-Vector3.UnitY, -Vector3.UnitX, Vector3.UnitZ, h.X, h.Z, h.Y, sides);

        var mesh = new Mesh(name) { Vertices = vertices.ToArray(), Normals = normals.ToArray(), Uv = uv.ToArray() };
        if (frontSubMesh)
        {
            // Index 0 holds the five side faces (30 indices) and index 1 the front (6), so a
            // renderer's material list must name the side material first.
            mesh.SubMeshCount = 2;
            mesh.SetTriangles(sides.ToArray(), 0);
            mesh.SetTriangles(front.ToArray(), 1);
        }
        else
        {
            mesh.Triangles = sides.ToArray();
        }

        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A pitched roof of two tilted slabs meeting at a ridge along x, under <paramref name="parent"/>.</summary>
    public static void Roof(SceneObject parent, float width, float depth, float height, Vector3 at, Material material)
    {
        var half = depth / 2f;
        // Each slab is the hypotenuse over half the depth. With depth 0.14 and height 0.0495, half
        // is 0.07, slope about 0.086 and angle about 35.3 degrees. The extra 0.01 lets a slab pass
        // ridge and eave by 0.005 each, which closes the ridge.
        var slope = MathF.Sqrt(half * half + height * height);
        var angle = MathF.Atan2(height, half) * 180f / MathF.PI;
        var slab = Box(new Vector3(width, 0.008f, slope + 0.01f), "RoofSlab");
        foreach (var side in new[] { -1f, 1f })
        {
            var node = Solid(parent, side < 0 ? "RoofBack" : "RoofFront", slab, material,
                at + new Vector3(0f, height / 2f, side * half / 2f));
            // A positive turn about x lowers the +z end, so the sign of side makes both slabs fall
            // away from the ridge.
            node.LocalEulerAngles = new Vector3(side * angle, 0f, 0f);
        }
    }

    public static SceneObject Solid(SceneObject? parent, string name, Mesh mesh, Material material, Vector3 position)
    {
        var node = new SceneObject(name);
        if (parent is not null)
        {
            node.SetParent(parent, keepWorld: false);
        }

        // Set after parenting, so the position counts from the parent, or from the scene's origin
        // when parent is null.
        node.LocalPosition = position;
        node.AddComponent<MeshFilter>().SharedMesh = mesh;
        node.AddComponent<MeshRenderer>().SharedMaterial = material;
        return node;
    }

    public static Material Lit(Color colour, Texture? texture = null, float rim = 1f)
    {
        var material = new Material(Shader.Lit) { Color = colour, MainTexture = texture };
        material.SetFloat("_RimStrength", rim);
        return material;
    }

    public static Material Unlit(Texture? texture, Color? colour = null) =>
        new(Shader.Unlit) { MainTexture = texture, Color = colour ?? Color.White };

    public static Texture2D Make(int w, int h, Func<float, float, Color> shade, string name)
    {
        var texture = new Texture2D(w, h, TextureFormat.RGBA32, mipChain: false) { Name = name };
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                // Sampling at pixel centres keeps u and v strictly between 0 and 1; at width 128 u
                // runs from about 0.004 to 0.996.
                texture.SetPixel(x, y, shade((x + 0.5f) / w, (y + 0.5f) / h));
            }
        }

        texture.Apply();
        return texture;
    }

    /// <summary>Soft stripes running across u, for awnings and scrolling signs.</summary>
    public static Texture2D Stripes(Color a, Color b, float count, string name) =>
        Make(128, 32, (u, _) =>
        {
            // A whole count fits full periods into u, so the pattern meets itself at the seam when
            // it scrolls.
            var s = MathF.Sin(u * count * MathF.Tau) * 0.5f + 0.5f;
            // The factor 6 narrows the blend: s below about 0.417 gives pure a, above about 0.583
            // pure b.
            return Color.Lerp(a, b, System.Math.Clamp((s - 0.5f) * 6f + 0.5f, 0f, 1f));
        }, name);

    /// <summary>Windows on a wall: a grid of light panes with frames.</summary>
    public static Texture2D Windows(Color wall, Color pane, int columns, int rows, string name) =>
        Make(128, 128, (u, v) =>
        {
            var cu = u * columns - MathF.Floor(u * columns);
            var cv = v * rows - MathF.Floor(v * rows);
            // With two rows the upper panes already end at v = 0.9; the 0.92 limit trims panes
            // only from three rows up.
            var inside = cu > 0.22f && cu < 0.78f && cv > 0.25f && cv < 0.8f && v < 0.92f;
            var shine = inside ? 0.12f * (cv - 0.25f) : 0f;
            return inside ? Color.Lerp(pane, Color.White, shine + (cu < 0.4f ? 0.15f : 0f)) : wall;
        }, name);

    /// <summary>A lawn with darker speckles and a soft vignette towards the edge.</summary>
    public static Texture2D Lawn(string name) =>
        Make(256, 256, (u, v) =>
        {
            // Reaches 1 at the middle of each edge and is clamped in the corners; squaring it
            // below keeps the centre green.
            var d = System.Math.Clamp(Vector2.Distance(new Vector2(u, v), new Vector2(0.5f)) * 2f, 0f, 1f);
            var n = MathF.Sin(u * 91f) * MathF.Sin(v * 77f) * 0.5f + 0.5f;
            var grass = Color.Lerp(Color.FromBytes(196, 232, 196), Color.FromBytes(174, 218, 184), n * 0.6f);
            return Color.Lerp(grass, Color.FromBytes(240, 226, 236), d * d);
        }, name);
}
