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
            return code;
        }
        finally
        {
            GameRun.Delete(data);
        }
    }

    private static int TriangleCount() =>
        RenderRegistry.All.Sum(r => r switch
        {
            MeshRenderer m => (m.Mesh?.Triangles.Length ?? 0) / 3,
            SkinnedMeshRenderer s => (s.SharedMesh?.Triangles.Length ?? 0) / 3,
            _ => 0,
        });

    /// <summary>Lifts the game's frame-rate cap every frame (the game sets its own as it starts), so every frame
    /// takes what it really costs.</summary>
    internal sealed class Uncapped : IDrawPass
    {
        public int Order => int.MinValue + 1;

        public void Draw(DrawContext context) => Time.TargetFrameRate = 100000;
    }
}
