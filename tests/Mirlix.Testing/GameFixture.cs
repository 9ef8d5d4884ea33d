using System.Numerics;
using Mirlix.Content;
using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Items;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Store;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Model;
using Norvane.Engine;

namespace Mirlix.Testing;

/// <summary>
/// The kernel started with the game's content, a catalogue of the test's own items and a tiny doll: a root with
/// the child "doll Spine" holding the bones "hip" and "knee". Clothing bundles are written on demand into the
/// bundle folder: each holds one model (a skinned triangle on "hip" and "knee", named after the item) and one
/// material.
/// </summary>
public abstract class GameFixture : KernelFixture
{
    private GamePlayerDressController? _dress;

    /// <summary>Starts the kernel over a catalogue of these items.</summary>
    protected void Start(params ItemConfigData[] items) => Start(null, items);

    /// <summary>Starts the kernel over a catalogue of these items, with the doll changed by the test.</summary>
    protected void Start(Action<SceneObject>? decorateDoll, params ItemConfigData[] items)
    {
        GameContent.RegisterAll();
        Resources.Register("doll", () =>
        {
            var doll = Doll();
            decorateDoll?.Invoke(doll);
            return doll;
        });
        DbFixtures.WriteShipped(change: CatalogueRows.With(items));
        StartKernel();
        _dress = Game.GetInstance<GamePlayerDressController>();
    }

    protected GamePlayerDressController Dress => _dress ?? throw new InvalidOperationException("Start was not called");

    protected T Get<T>() => (T)Game.GetInstance(typeof(T));

    /// <summary>Steps frames until the condition holds; file reads finish on other threads, so real time passes
    /// between the frames (at most a few seconds).</summary>
    protected bool StepUntil(Func<bool> condition)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.ElapsedMilliseconds > 5000)
            {
                return false;
            }

            Host.Step();
            System.Threading.Thread.Sleep(1);
        }

        return true;
    }

    /// <summary>The tiny doll template.</summary>
    public static SceneObject Doll()
    {
        var root = SceneObject.CreateTemplate("doll");
        var spine = SceneObject.CreateTemplate(GamePlayerShadowController.SpineName);
        spine.SetParent(root, keepWorld: false);
        spine.LocalPosition = new Vector3(0.01f, 0.03f, 0.02f);
        var hip = SceneObject.CreateTemplate("hip");
        hip.SetParent(spine, keepWorld: false);
        var knee = SceneObject.CreateTemplate("knee");
        knee.SetParent(hip, keepWorld: false);
        knee.LocalPosition = new Vector3(0, 0.02f, 0);
        return root;
    }

    /// <summary>Writes a clothing model bundle at a path of the bundle folder and its material bundle at the path
    /// followed by "_mat"; with <paramref name="extraBone"/> the mesh also names a bone the doll does not have.</summary>
    public static void WriteClothBundle(string path, string name, int vertices = 3, bool extraBone = false, bool meshOnChild = false)
    {
        var material = new Material(Shader.LitTinted);
        material.SetColor("_Discolor", new Color(1, 1, 1, 0));
        var positions = Enumerable.Range(0, vertices).Select(i => new Vector3(i * 0.001f, i % 2 * 0.001f, 0)).ToArray();
        var mesh = new Mesh(name)
        {
            Vertices = positions,
            Normals = positions.Select(_ => Vector3.UnitZ).ToArray(),
            Uv = positions.Select(_ => Vector2.Zero).ToArray(),
            BoneWeights = positions.Select((_, i) => BoneWeight.Single(i % 2)).ToArray(),
            BindPoses = [Matrix4x4.Identity, Matrix4x4.Identity, Matrix4x4.Identity],
            Triangles = Enumerable.Range(0, vertices / 3 * 3).ToArray(),
        };
        var root = SceneObject.CreateTemplate(name);
        var hip = SceneObject.CreateTemplate("hip");
        hip.SetParent(root, keepWorld: false);
        var knee = SceneObject.CreateTemplate("knee");
        knee.SetParent(hip, keepWorld: false);
        var tail = SceneObject.CreateTemplate("tail");
        tail.SetParent(root, keepWorld: false);
        var meshObject = root;
        if (meshOnChild)
        {
            meshObject = SceneObject.CreateTemplate("mesh");
            meshObject.SetParent(root, keepWorld: false);
        }

        var renderer = meshObject.AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = mesh;
        renderer.SharedMaterial = material;
        renderer.Bones = extraBone ? [tail, hip, knee] : [hip, knee];
        var file = Path.Combine(GamePlayerDressController.BundleFolder, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        new AssetBundleBuilder(name).AddMaterial("mat", material).AddMesh("mesh", mesh).AddModel("model", root).SetMainAsset("model")
            .WriteArchive(file);
        new AssetBundleBuilder(name + "_mat").AddMaterial("mat", material).SetMainAsset("mat").WriteArchive(file + "_mat");
    }

    /// <summary>An item whose model and material come from bundles written now.</summary>
    public static ItemConfigData Piece(string id, string category, int index = 1, string color = "None", string? bundle = null,
        bool write = true)
    {
        bundle ??= "cloth/" + id;
        if (write)
        {
            WriteClothBundle(bundle, id);
        }

        return CatalogueRows.Item(id, category, index, "{\"colorType\":\"" + color + "\",\"tag\":\"Floral_Lace\"}",
            ("Model", bundle), ("Material", bundle + "_mat"));
    }
}
