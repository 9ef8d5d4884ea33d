using System.Numerics;
using Norvane.Engine;

namespace Mirlix.Content.Show;

/// <summary>Gathers many small static pieces and makes one mesh per material and group of them, so a hall full of
/// guests and bulbs draws in a handful of calls. A piece may carry a tint, written into the merged mesh's vertex
/// colours (which the mesh shaders multiply with the material's colour): pieces that differ only in colour then share
/// one material and one mesh. Groups keep pieces that lie apart in meshes of their own, so that a camera leaves out
/// the groups outside its view.</summary>
public sealed class MeshBatch
{
    private readonly Dictionary<(Material Material, int Group), List<Piece>> _pieces = new();
    private readonly List<(Material Material, int Group)> _order = new();

    public void Add(Mesh mesh, Material material, Vector3 position, Quaternion? rotation = null) =>
        Add(mesh, material, Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(position));

    public void Add(Mesh mesh, Material material, Matrix4x4 place, Color? tint = null, int group = 0)
    {
        var key = (material, group);
        if (!_pieces.TryGetValue(key, out var list))
        {
            _pieces[key] = list = new List<Piece>();
            _order.Add(key);
        }

        list.Add(new Piece(mesh, place, tint));
    }

    /// <summary>One child of <paramref name="parent"/> per material and group, carrying the merged pieces.</summary>
    public void Build(SceneObject parent, string name)
    {
        var k = 0;
        foreach (var key in _order)
        {
            var pieces = _pieces[key];
            var tinted = pieces.Any(p => p.Tint is not null);
            var vertices = new List<Vector3>();
            var normals = new List<Vector3>();
            var uv = new List<Vector2>();
            var colours = new List<Color32>();
            var triangles = new List<int>();
            foreach (var (mesh, place, tint) in pieces)
            {
                var start = vertices.Count;
                var meshNormals = mesh.NormalData;
                var meshUv = mesh.UvData;
                var vs = mesh.VertexData;
                var colour = (tint ?? Color.White).ToColor32();
                for (var i = 0; i < vs.Length; i++)
                {
                    vertices.Add(Vector3.Transform(vs[i], place));
                    normals.Add(i < meshNormals.Length ? Vector3.Normalize(Vector3.TransformNormal(meshNormals[i], place)) : Vector3.UnitY);
                    uv.Add(i < meshUv.Length ? meshUv[i] : Vector2.Zero);
                    if (tinted)
                    {
                        colours.Add(colour);
                    }
                }

                for (var sub = 0; sub < mesh.SubMeshCount; sub++)
                {
                    foreach (var t in mesh.TriangleData(sub))
                    {
                        triangles.Add(t + start);
                    }
                }
            }

            var merged = new Mesh(name + k) { Vertices = vertices.ToArray(), Normals = normals.ToArray(), Uv = uv.ToArray(), Triangles = triangles.ToArray() };
            if (tinted)
            {
                merged.Colors = colours.ToArray();
            }

            var node = ShowStages.Child(parent, name + "_" + k++);
            node.AddComponent<MeshFilter>().SharedMesh = merged;
            node.AddComponent<MeshRenderer>().SharedMaterial = key.Material;
        }

        _pieces.Clear();
        _order.Clear();
    }

    private readonly record struct Piece(Mesh Mesh, Matrix4x4 Place, Color? Tint);
}
