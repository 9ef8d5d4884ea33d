/*
 * Times four pieces of rendering work on the CPU without opening a window. Setup must run first:
 * it builds the skinned mesh, the collider with its ray, and the texture with its pixel array,
 * which the benchmarks then use through fields. The benchmarks return a value derived from their
 * work, so that it cannot be optimised away.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Norvane.Engine;

namespace Norvane.Bench;

/// <summary>CPU-side rendering work: skinning a model-sized mesh, a camera ray against a face-sized mesh collider,
/// a stroke point of the paint kit (whole-texture write with changed-region detection) and a PNG encode.</summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class RenderingBenchmarks
{
    private SkinnedMeshRenderer _skin = null!;
    private MeshCollider _face = null!;
    private Ray _ray;
    private Texture2D _texture = null!;
    private Color32[] _pixels = null!;
    private int _stroke;

    [GlobalSetup]
    public void Setup()
    {
        GameLoop.Reset();
        var root = new SceneObject("doll");
        var bones = Enumerable.Range(0, 20).Select(i => new SceneObject("bone" + i) { LocalPosition = new Vector3(0, i * 0.1f, 0) }).ToArray();
        for (var i = 1; i < bones.Length; i++)
        {
            bones[i].SetParent(bones[i - 1]);
        }

        bones[0].SetParent(root);
        var mesh = Primitives.Capsule(0.3f, 2f, 64, 80); // 5 265 vertices
        var v = mesh.Vertices;
        mesh.BoneWeights = Enumerable.Range(0, v.Length).Select(i =>
        {
            // Maps Y -1..1 to a bone index: -1 gives 0, 0 gives 9, and 1 gives 19, clamped to 18
            // so that b + 1 stays within the 20 bones.
            var b = System.Math.Clamp((int)((v[i].Y + 1f) * 9.5f), 0, 18);
            return BoneWeight.Two(b, 0.6f, b + 1, 0.4f);
        }).ToArray();
        // Taken before the bones are bent below, so skinning has a real deformation to work out.
        // The skin object's own matrix is left out, so that object must stay at the origin.
        mesh.BindPoses = bones.Select(b => b.WorldToLocal).ToArray();
        var skinObject = new SceneObject("body");
        skinObject.SetParent(root);
        _skin = skinObject.AddComponent<SkinnedMeshRenderer>();
        _skin.SharedMesh = mesh;
        _skin.Bones = bones;
        foreach (var b in bones)
        {
            b.LocalEulerAngles = new Vector3(0, 0, 4);
        }

        var face = new SceneObject("head") { LocalPosition = new Vector3(0, 0, 3) };
        _face = face.AddComponent<MeshCollider>();
        _face.SharedMesh = Primitives.Sphere(0.5f, 96, 64); // 12 288 triangles
        // Passes about 0.22 from the sphere's centre line, well within its 0.5 radius, so the ray
        // hits.
        _ray = new Ray(new Vector3(0.1f, 0.2f, 0), Vector3.UnitZ);

        _texture = new Texture2D(1024, 1024, TextureFormat.RGBA32, false);
        _texture.Apply();
        _pixels = _texture.GetPixels32();
    }

    [Benchmark]
    public int SkinModelMesh() => _skin.SkinWorld().Length;

    [Benchmark]
    public float RayAtFaceMesh() => _face.Raycast(_ray, out var hit) ? hit.TextureCoord.X : -1f;

    /// <summary>One stroke point on a 1024² face texture: a 32² stamp, the whole array written back, applied.</summary>
    [Benchmark]
    public RectInt PaintStrokePoint()
    {
        // Runs from 100 to 899, so the 32 pixel stamp ends at 930 at most, inside the 1024 wide
        // row.
        var cx = 100 + (_stroke++ % 800);
        for (var y = 0; y < 32; y++)
        {
            for (var x = 0; x < 32; x++)
            {
                // The stroke counter, already raised above, sets the alpha, so overlapping stamps
                // still differ from the last call and leave a change to detect.
                _pixels[(500 + y) * 1024 + cx + x] = new Color32(240, 120, 160, (byte)(_stroke & 255));
            }
        }

        _texture.SetPixels32(_pixels);
        _texture.Apply();
        return _texture.TakeUpload(out _);
    }

    /// <summary>
    /// Reads the first 262,144 pixels as a 512 wide image, which is rows 0 to 255 of the texture;
    /// the stamps start at row 500 and stay out of it.
    /// </summary>
    [Benchmark]
    public int EncodePng512() => ImageCodec.EncodePng(_pixels.AsSpan(0, 512 * 512), 512, 512, withAlpha: false).Length;
}
