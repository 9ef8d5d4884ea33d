using System.Numerics;
using Norvane.Engine;

namespace Mirlix.Content.Show;

/// <summary>Gathers many small static pieces and makes one mesh per material of them, so a hall full of guests and
/// bulbs draws in a handful of calls.</summary>
internal sealed class MeshBatch
{
    private readonly Dictionary<Material, List<(Mesh Mesh, Matrix4x4 Place)>> _pieces = new();
    private readonly List<Material> _order = new();

    public void Add(Mesh mesh, Material material, Vector3 position, Quaternion? rotation = null) =>
        Add(mesh, material, Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(position));

    public void Add(Mesh mesh, Material material, Matrix4x4 place)
    {
        if (!_pieces.TryGetValue(material, out var list))
        {
            _pieces[material] = list = new List<(Mesh, Matrix4x4)>();
            _order.Add(material);
        }

        list.Add((mesh, place));
    }

    /// <summary>One child of <paramref name="parent"/> per material, carrying the merged pieces.</summary>
    public void Build(SceneObject parent, string name)
    {
        var k = 0;
        foreach (var material in _order)
        {
            var vertices = new List<Vector3>();
            var normals = new List<Vector3>();
            var uv = new List<Vector2>();
            var triangles = new List<int>();
            foreach (var (mesh, place) in _pieces[material])
            {
                var start = vertices.Count;
                var meshNormals = mesh.Normals;
                var meshUv = mesh.Uv;
                var vs = mesh.Vertices;
                for (var i = 0; i < vs.Length; i++)
                {
                    vertices.Add(Vector3.Transform(vs[i], place));
                    normals.Add(i < meshNormals.Length ? Vector3.Normalize(Vector3.TransformNormal(meshNormals[i], place)) : Vector3.UnitY);
                    uv.Add(i < meshUv.Length ? meshUv[i] : Vector2.Zero);
                }

                triangles.AddRange(mesh.Triangles.Select(t => t + start));
            }

            var merged = new Mesh(name + k) { Vertices = vertices.ToArray(), Normals = normals.ToArray(), Uv = uv.ToArray(), Triangles = triangles.ToArray() };
            var node = ShowStages.Child(parent, name + "_" + k++);
            node.AddComponent<MeshFilter>().SharedMesh = merged;
            node.AddComponent<MeshRenderer>().SharedMaterial = material;
        }

        _pieces.Clear();
        _order.Clear();
    }
}
