using System.Numerics;

namespace Norvane.Engine;

/// <summary>
/// The binary form of a mesh in a bundle, little-endian: the magic "NVM1", the vertex count, flags (1 normals,
/// 2 texture coordinates, 4 colours, 8 bone weights), the bind-pose count and the sub-mesh count; then positions
/// (3 floats each), the flagged arrays (normals 3 floats, coordinates 2 floats, colours 4 bytes, bone weights 4
/// indices and 4 weights), the bind poses (16 floats, row by row) and, per sub-mesh, its index count and indices.
/// </summary>
public static class MeshCodec
{
    private const int Magic = 0x314D564E; // "NVM1"

    public static byte[] Encode(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        var n = mesh.VertexCount;
        var flags = (mesh.NormalData.Length == n && n > 0 ? 1 : 0) | (mesh.UvData.Length == n && n > 0 ? 2 : 0)
            | (mesh.ColorData.Length == n && n > 0 ? 4 : 0) | (mesh.BoneWeightData.Length == n && n > 0 ? 8 : 0);
        w.Write(Magic);
        w.Write(n);
        w.Write(flags);
        w.Write(mesh.BindPoseData.Length);
        w.Write(mesh.SubMeshCount);
        foreach (var v in mesh.VertexData)
        {
            w.Write(v.X);
            w.Write(v.Y);
            w.Write(v.Z);
        }

        if ((flags & 1) != 0)
        {
            foreach (var v in mesh.NormalData)
            {
                w.Write(v.X);
                w.Write(v.Y);
                w.Write(v.Z);
            }
        }

        if ((flags & 2) != 0)
        {
            foreach (var v in mesh.UvData)
            {
                w.Write(v.X);
                w.Write(v.Y);
            }
        }

        if ((flags & 4) != 0)
        {
            foreach (var c in mesh.ColorData)
            {
                w.Write(c.R);
                w.Write(c.G);
                w.Write(c.B);
                w.Write(c.A);
            }
        }

        if ((flags & 8) != 0)
        {
            foreach (var b in mesh.BoneWeightData)
            {
                w.Write(b.BoneIndex0);
                w.Write(b.BoneIndex1);
                w.Write(b.BoneIndex2);
                w.Write(b.BoneIndex3);
                w.Write(b.Weight0);
                w.Write(b.Weight1);
                w.Write(b.Weight2);
                w.Write(b.Weight3);
            }
        }

        foreach (var m in mesh.BindPoseData)
        {
            foreach (var f in new[] { m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44 })
            {
                w.Write(f);
            }
        }

        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.TriangleData(s);
            w.Write(tris.Length);
            foreach (var i in tris)
            {
                w.Write(i);
            }
        }

        w.Flush();
        return stream.ToArray();
    }

    /// <summary>The mesh of the bytes; a <see cref="BundleFormatException"/> for anything malformed (counts are
    /// checked against the bytes before anything is allocated).</summary>
    public static Mesh Decode(byte[] data, string name)
    {
        ArgumentNullException.ThrowIfNull(data);
        try
        {
            using var r = new BinaryReader(new MemoryStream(data));
            if (data.Length < 20 || r.ReadInt32() != Magic)
            {
                throw new BundleFormatException($"mesh {name} is not in the mesh format");
            }

            var n = r.ReadInt32();
            var flags = r.ReadInt32();
            var poses = r.ReadInt32();
            var subMeshes = r.ReadInt32();
            var perVertex = 12 + ((flags & 1) != 0 ? 12 : 0) + ((flags & 2) != 0 ? 8 : 0) + ((flags & 4) != 0 ? 4 : 0) + ((flags & 8) != 0 ? 32 : 0);
            if (n < 0 || poses < 0 || subMeshes < 1 || (long)n * perVertex + (long)poses * 64 + (long)subMeshes * 4 > data.Length - 20)
            {
                throw new BundleFormatException($"mesh {name} has counts its data cannot hold");
            }

            var vertices = new Vector3[n];
            for (var i = 0; i < n; i++)
            {
                vertices[i] = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            }

            var mesh = new Mesh(name) { Vertices = vertices };
            if ((flags & 1) != 0)
            {
                var normals = new Vector3[n];
                for (var i = 0; i < n; i++)
                {
                    normals[i] = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
                }

                mesh.Normals = normals;
            }

            if ((flags & 2) != 0)
            {
                var uv = new Vector2[n];
                for (var i = 0; i < n; i++)
                {
                    uv[i] = new Vector2(r.ReadSingle(), r.ReadSingle());
                }

                mesh.Uv = uv;
            }

            if ((flags & 4) != 0)
            {
                var colors = new Color32[n];
                for (var i = 0; i < n; i++)
                {
                    colors[i] = new Color32(r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadByte());
                }

                mesh.Colors = colors;
            }

            if ((flags & 8) != 0)
            {
                var weights = new BoneWeight[n];
                for (var i = 0; i < n; i++)
                {
                    weights[i] = new BoneWeight
                    {
                        BoneIndex0 = r.ReadInt32(), BoneIndex1 = r.ReadInt32(), BoneIndex2 = r.ReadInt32(), BoneIndex3 = r.ReadInt32(),
                        Weight0 = r.ReadSingle(), Weight1 = r.ReadSingle(), Weight2 = r.ReadSingle(), Weight3 = r.ReadSingle(),
                    };
                }

                mesh.BoneWeights = weights;
            }

            var bindPoses = new Matrix4x4[poses];
            for (var p = 0; p < poses; p++)
            {
                var f = new float[16];
                for (var k = 0; k < 16; k++)
                {
                    f[k] = r.ReadSingle();
                }

                bindPoses[p] = new Matrix4x4(f[0], f[1], f[2], f[3], f[4], f[5], f[6], f[7], f[8], f[9], f[10], f[11], f[12], f[13], f[14], f[15]);
            }

            mesh.BindPoses = bindPoses;
            mesh.SubMeshCount = subMeshes;
            for (var s = 0; s < subMeshes; s++)
            {
                var count = r.ReadInt32();
                if (count < 0 || (long)count * 4 > r.BaseStream.Length - r.BaseStream.Position)
                {
                    throw new BundleFormatException($"mesh {name} has a sub-mesh its data cannot hold");
                }

                var tris = new int[count];
                for (var i = 0; i < count; i++)
                {
                    tris[i] = r.ReadInt32();
                }

                mesh.SetTriangles(tris, s);
            }

            return mesh;
        }
        catch (Exception e) when (e is EndOfStreamException or ArgumentException or IndexOutOfRangeException)
        {
            throw new BundleFormatException($"mesh {name} is malformed: {e.Message}", e);
        }
    }
}
