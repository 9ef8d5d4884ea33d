using Mirlix.Content;
using Norvane.Bench;
using Norvane.Desktop;
using Norvane.Engine;

namespace Mirlix.Bench;

/// <summary>
/// `Mirlix.Bench frames SCENE [N]`: the game started on a fresh data folder with SCENE as its opening scene, in a
/// 1280x720 window without the frame-rate cap. Once the scene shows, 120 frames settle it, then N frames are timed
/// (default 600): mean, median, 95th percentile, processor time, allocations and the working set.
/// </summary>
internal static class GameFrameBenchmark
{
    private const int SettleFrames = 120;

    public static int Run(string scene, int frames)
    {
        var data = GameRun.Prepare(scene);
        EngineLog.Handler = new GameRun.QuietLog();
        try
        {
            if (!EngineScenes.IsRegistered(scene))
            {
                Console.Error.WriteLine("unknown scene " + scene + "; game scenes: " + string.Join(", ", GameRun.Scenes()));
                return 64;
            }

            var host = new DesktopHost(new DesktopOptions { Title = "Mirlix Vestra frame bench" });
            using var sampler = Environment.GetEnvironmentVariable("NORVANE_ALLOC_TRACE") == "1" ? new AllocationSampler() : null;
            var timer = new FrameTimer(SettleFrames, frames) { Sampler = sampler, Ready = () => GameRun.Showing(scene) };
            host.AddPass(new Uncapped());
            host.AddPass(timer);
            host.AddPass(timer.End);
            var code = host.Run(() => EngineScenes.LoadNow(GameContent.FirstScene));
            timer.Report(scene, TriangleCount());
            sampler?.Report();
            if (Environment.GetEnvironmentVariable("MIRLIX_BENCH_MESHES") == "1")
            {
                ListMeshes();
            }

            return code;
        }
        finally
        {
            GameRun.Delete(data);
        }
    }

    private static int TriangleCount() => RenderRegistry.All.Sum(r => (MeshOf(r)?.Triangles.Length ?? 0) / 3);

    private static Mesh? MeshOf(Renderer renderer) => renderer switch
    {
        MeshRenderer m => m.Mesh,
        SkinnedMeshRenderer s => s.SharedMesh,
        _ => null,
    };

    /// <summary>With MIRLIX_BENCH_MESHES=1: every renderer of the scene after the run, its object, mesh, vertices,
    /// triangles of the full form and of the coarse one (with the screen height in pixels under which the coarse form
    /// is drawn) and its textures' sizes; then the meshes' and textures' totals (a mesh or a texture shared by several
    /// renderers counted once).</summary>
    private static void ListMeshes()
    {
        var meshes = new HashSet<Mesh>(ReferenceEqualityComparer.Instance);
        var textures = new HashSet<Texture>(ReferenceEqualityComparer.Instance);
        foreach (var r in RenderRegistry.All)
        {
            if (MeshOf(r) is not { } mesh)
            {
                continue;
            }

            meshes.Add(mesh);
            var pictures = new List<string>();
            foreach (var material in r.SharedMaterials)
            {
                if (material is null)
                {
                    continue;
                }

                foreach (var name in material.TexturePropertyNames)
                {
                    if (material.GetTexture(name) is { } t)
                    {
                        textures.Add(t);
                        pictures.Add($"{name} {t.Width}x{t.Height}");
                    }
                }
            }

            var coarse = mesh.Coarse is { } c ? $"coarse {c.Triangles.Length / 3} under {mesh.CoarseBelow:F0} px" : "no coarse form";
            Console.WriteLine($"mesh {r.SceneObject.Name}: {mesh.Name} {mesh.VertexCount} vertices, {mesh.Triangles.Length / 3} triangles, {coarse}; {string.Join(", ", pictures)}");
        }

        Console.WriteLine($"meshes: {meshes.Count} distinct, {meshes.Sum(m => m.VertexCount)} vertices, {meshes.Sum(m => m.Triangles.Length / 3)} triangles; " +
            $"textures: {textures.Count} distinct, {textures.Sum(t => (long)t.Width * t.Height) * 4 / 1048576.0:F1} MiB at 4 bytes a pixel");
    }

    /// <summary>Lifts the game's frame-rate cap every frame (the game sets its own as it starts), so every frame
    /// takes what it really costs.</summary>
    internal sealed class Uncapped : IDrawPass
    {
        public int Order => int.MinValue + 1;

        public void Draw(DrawContext context) => Time.TargetFrameRate = 100000;
    }
}
