/*
 * Turns a mesh into one byte array and back, keeping no state between calls. Encode writes a
 * header of five integers and then the sections in a fixed order, and Decode reads them in that
 * same order. Sections carry no tags or offsets, so a change to the order or size of one must be
 * made on both sides, or everything after it is misread. A coarse mesh is nested as a complete
 * encoding with its own header, which is why both directions call themselves. Decode compares the
 * counts it reads with the bytes available before it allocates from them.
 */
using System.Numerics;

namespace Norvane.Engine;

/// <summary>
/// The binary form of a mesh in a bundle, little-endian: the magic "NVM1", the vertex count, flags (1 normals,
/// 2 texture coordinates, 4 colours, 8 bone weights), the bind-pose count and the sub-mesh count; then positions
/// (3 floats each), the flagged arrays (normals 3 floats, coordinates 2 floats, colours 4 bytes, bone weights 4
/// indices and 4 weights), the bind poses (16 floats, row by row) and, per sub-mesh, its index count and indices;
/// then with flag 16 the blend shapes, and with flag 32 the coarse form: the screen height it is drawn under (a
/// float), its byte count and its own encoding (which has no coarse form of its own).
/// </summary>
public static class MeshCodec
{
    /// <summary>
    /// BinaryWriter puts the low byte first, so 0x4E, 0x56, 0x4D, 0x31 reach the stream in that
    /// order and spell the text.
    /// </summary>
    private const int Magic = 0x314D564E; // "NVM1"

    /// <summary>
    /// The result depends only on what the mesh holds: optional arrays that are absent cost no
    /// bytes, only a clear bit in the flags.
    /// </summary>
    public static byte[] Encode(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        var n = mesh.VertexCount;
        // A per-vertex array counts only when it has exactly one entry per vertex; any other
        // length leaves its bit clear and the array is not written. With 100 vertices, 100 normals
        // and 60 coordinates, only bit 1 is set. The n > 0 test keeps an empty mesh, where 0
        // equals 0, from flagging empty arrays.
        var flags = (mesh.NormalData.Length == n && n > 0 ? 1 : 0) | (mesh.UvData.Length == n && n > 0 ? 2 : 0)
            | (mesh.ColorData.Length == n && n > 0 ? 4 : 0) | (mesh.BoneWeightData.Length == n && n > 0 ? 8 : 0)
            | (mesh.BlendShapeCount > 0 ? 16 : 0) | (mesh.Coarse is not null ? 32 : 0);
        // These five integers make the 20-byte header that Decode measures against.
        w.Write(Magic);
        w.Write(n);
        w.Write(flags);
        w.Write(mesh.BindPoseData.Length);
        w.Write(mesh.SubMeshCount);
        WriteAll(w, mesh.VertexData, WriteVector3);
        if ((flags & 1) != 0)
        {
            WriteAll(w, mesh.NormalData, WriteVector3);
        }

        if ((flags & 2) != 0)
        {
            WriteAll(w, mesh.UvData, (o, v) =>
            {
                o.Write(v.X);
                o.Write(v.Y);
            });
        }

        if ((flags & 4) != 0)
        {
            WriteAll(w, mesh.ColorData, (o, c) =>
            {
                o.Write(c.R);
                o.Write(c.G);
                o.Write(c.B);
                o.Write(c.A);
            });
        }

        if ((flags & 8) != 0)
        {
            WriteAll(w, mesh.BoneWeightData, (o, b) =>
            {
                foreach (var index in new[] { b.BoneIndex0, b.BoneIndex1, b.BoneIndex2, b.BoneIndex3 })
                {
                    o.Write(index);
                }

                foreach (var weight in new[] { b.Weight0, b.Weight1, b.Weight2, b.Weight3 })
                {
                    o.Write(weight);
                }
            });
        }

        // No flag guards the bind poses: their count is in the header, and a count of zero writes
        // nothing. The fields go out in the order the Matrix4x4 constructor takes them.
        WriteAll(w, mesh.BindPoseData, (o, m) =>
        {
            foreach (var f in new[] { m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44 })
            {
                o.Write(f);
            }
        });

        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.TriangleData(s);
            // Sub-meshes differ in length, so each carries its own index count, unlike the vertex
            // arrays, which share the header's.
            w.Write(tris.Length);
            WriteAll(w, tris, (o, i) => o.Write(i));
        }

        if ((flags & 16) != 0)
        {
            // Morph targets: count, then per shape its name, whether it has normal deltas, and the deltas.
            w.Write(mesh.BlendShapeCount);
            for (var s = 0; s < mesh.BlendShapeCount; s++)
            {
                w.Write(mesh.GetBlendShapeName(s));
                var normals = mesh.BlendShapeDeltaNormals(s);
                // The deltas are written without a count. Decode takes one vector per vertex for
                // each set, so both spans must be as long as the vertex array, except that empty
                // normals are announced by this boolean and take no bytes.
                w.Write(normals.Length > 0);
                WriteVectors(w, mesh.BlendShapeDeltaVertices(s));
                WriteVectors(w, normals);
            }
        }

        if ((flags & 32) != 0)
        {
            // The nested bytes are built first because their length has to precede them.
            var coarse = Encode(mesh.Coarse!);
            w.Write(mesh.CoarseBelow);
            w.Write(coarse.Length);
            w.Write(coarse);
        }

        w.Flush();
        return stream.ToArray();
    }

    private static void WriteVectors(BinaryWriter w, ReadOnlySpan<Vector3> vectors)
    {
        foreach (var v in vectors)
        {
            w.Write(v.X);
            w.Write(v.Y);
            w.Write(v.Z);
        }
    }

    private static Vector3[] ReadVectors(BinaryReader r, int n, string name)
    {
        // The product is taken as a long: 200,000,000 vectors need 2,400,000,000 bytes, which
        // would wrap in an int and pass the test.
        if ((long)n * 12 > r.BaseStream.Length - r.BaseStream.Position)
        {
            throw new BundleFormatException($"mesh {name} has a blend shape its data cannot hold");
        }

        var vectors = new Vector3[n];
        for (var i = 0; i < n; i++)
        {
            vectors[i] = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
        }

        return vectors;
    }

    /// <summary>The mesh of the bytes; a <see cref="BundleFormatException"/> for anything malformed (counts are
    /// checked against the bytes before anything is allocated).</summary>
    public static Mesh Decode(byte[] data, string name) => Decode(data, name, coarseAllowed: true);

    /// <summary>
    /// The flag limits nesting to one level: the public overload passes true, the call for the
    /// coarse mesh passes false, so input cannot drive the recursion deeper.
    /// </summary>
    private static Mesh Decode(byte[] data, string name, bool coarseAllowed)
    {
        ArgumentNullException.ThrowIfNull(data);
        try
        {
            using var r = new BinaryReader(new MemoryStream(data));
            // The length is tested first, so the five header reads below cannot run off the end.
            if (data.Length < 20 || r.ReadInt32() != Magic)
            {
                throw new BundleFormatException($"mesh {name} is not in the mesh format");
            }

            var n = r.ReadInt32();
            var flags = r.ReadInt32();
            var poses = r.ReadInt32();
            var subMeshes = r.ReadInt32();
            if ((flags & 32) != 0 && !coarseAllowed)
            {
                throw new BundleFormatException($"mesh {name} is a coarse form with a coarse form of its own");
            }

            // Bytes per vertex: 12 for the position, then 12, 8, 4 and 32 for the flagged arrays.
            // Flags 3 (normals and coordinates) give 12 + 12 + 8 = 32.
            var perVertex = 12 + ((flags & 1) != 0 ? 12 : 0) + ((flags & 2) != 0 ? 8 : 0) + ((flags & 4) != 0 ? 4 : 0) + ((flags & 8) != 0 ? 32 : 0);
            // This is the least the counts can need, each sub-mesh taking at least its 4-byte
            // index count. Four vertices with flags 3, no poses and one sub-mesh need 4 * 32 + 4 =
            // 132 bytes after the header.
            if (n < 0 || poses < 0 || subMeshes < 1 || (long)n * perVertex + (long)poses * 64 + (long)subMeshes * 4 > data.Length - 20)
            {
                throw new BundleFormatException($"mesh {name} has counts its data cannot hold");
            }

            var mesh = new Mesh(name) { Vertices = ReadArray(r, n, ReadVector3) };
            if ((flags & 1) != 0)
            {
                mesh.Normals = ReadArray(r, n, ReadVector3);
            }

            if ((flags & 2) != 0)
            {
                mesh.Uv = ReadArray(r, n, i => new Vector2(i.ReadSingle(), i.ReadSingle()));
            }

            if ((flags & 4) != 0)
            {
                mesh.Colors = ReadArray(r, n, i => new Color32(i.ReadByte(), i.ReadByte(), i.ReadByte(), i.ReadByte()));
            }

            if ((flags & 8) != 0)
            {
                mesh.BoneWeights = ReadArray(r, n, i => new BoneWeight
                {
                    BoneIndex0 = i.ReadInt32(),
                    BoneIndex1 = i.ReadInt32(),
                    BoneIndex2 = i.ReadInt32(),
                    BoneIndex3 = i.ReadInt32(),
                    Weight0 = i.ReadSingle(),
                    Weight1 = i.ReadSingle(),
                    Weight2 = i.ReadSingle(),
                    Weight3 = i.ReadSingle(),
                });
            }

            var bindPoses = ReadArray(r, poses, i => new Matrix4x4(
                i.ReadSingle(), i.ReadSingle(), i.ReadSingle(), i.ReadSingle(), i.ReadSingle(), i.ReadSingle(), i.ReadSingle(), i.ReadSingle(),
                i.ReadSingle(), i.ReadSingle(), i.ReadSingle(), i.ReadSingle(), i.ReadSingle(), i.ReadSingle(), i.ReadSingle(), i.ReadSingle()));
            mesh.BindPoses = bindPoses;
            mesh.SubMeshCount = subMeshes;
            for (var s = 0; s < subMeshes; s++)
            {
                var count = r.ReadInt32();
                // The header check covered only the index counts, so the indices themselves are
                // measured here against what is left.
                if (count < 0 || (long)count * 4 > r.BaseStream.Length - r.BaseStream.Position)
                {
                    throw new BundleFormatException($"mesh {name} has a sub-mesh its data cannot hold");
                }

                var tris = ReadArray(r, count, i => i.ReadInt32());
                mesh.SetTriangles(tris, s);
            }

            if ((flags & 16) != 0)
            {
                var shapes = r.ReadInt32();
                // A lower bound of one delta set per shape: 2 shapes on 100 vertices need 2,400
                // bytes. Names and normal deltas are not included, so ReadVectors measures again
                // for each set.
                if (shapes < 0 || (long)shapes * n * 12 > r.BaseStream.Length - r.BaseStream.Position)
                {
                    throw new BundleFormatException($"mesh {name} has blend shapes its data cannot hold");
                }

                for (var s = 0; s < shapes; s++)
                {
                    var shapeName = r.ReadString();
                    var withNormals = r.ReadBoolean();
                    // Read in a statement of its own because the normal deltas, when present,
                    // follow it in the stream.
                    var deltas = ReadVectors(r, n, name);
                    mesh.AddBlendShape(shapeName, deltas, withNormals ? ReadVectors(r, n, name) : null);
                }
            }

            if ((flags & 32) != 0)
            {
                var below = r.ReadSingle();
                var length = r.ReadInt32();
                // A nested encoding is never shorter than its header. ReadBytes returns a shorter
                // array at the end of the stream instead of throwing, so the length must be
                // checked beforehand. The finite test also turns away NaN, which the comparison
                // with zero would let through.
                if (length < 20 || length > r.BaseStream.Length - r.BaseStream.Position || !float.IsFinite(below) || below <= 0f)
                {
                    throw new BundleFormatException($"mesh {name} has a coarse form its data cannot hold");
                }

                // The added suffix lets an error message tell the coarse mesh from its owner.
                var coarse = Decode(r.ReadBytes(length), name + " coarse", coarseAllowed: false);
                mesh.SetCoarse(coarse, below);
            }

            return mesh;
        }
        catch (Exception e) when (e is EndOfStreamException or ArgumentException or IndexOutOfRangeException)
        {
            // The BundleFormatException thrown above is not among the filtered types, so it passes
            // with its own message, also out of the nested call.
            throw new BundleFormatException($"mesh {name} is malformed: {e.Message}", e);
        }
    }

    private static void WriteVector3(BinaryWriter w, Vector3 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
        w.Write(v.Z);
    }

    private static Vector3 ReadVector3(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    /// <summary>
    /// Writes the elements alone; a count the reader needs must already be in the stream.
    /// </summary>
    private static void WriteAll<T>(BinaryWriter w, ReadOnlySpan<T> items, Action<BinaryWriter, T> write)
    {
        foreach (var item in items)
        {
            write(w, item);
        }
    }

    // Arguments are read in order, so each element's fields come off the stream as written.
    private static T[] ReadArray<T>(BinaryReader r, int count, Func<BinaryReader, T> read)
    {
        // Allocates straight from the count, so callers must have checked it against the remaining
        // bytes.
        var items = new T[count];
        for (var i = 0; i < count; i++)
        {
            items[i] = read(r);
        }

        return items;
    }
}
