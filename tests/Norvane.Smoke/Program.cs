using Norvane.Desktop;
using Norvane.Engine;

namespace Norvane.Smoke;

/// <summary>
/// Shows one of the platform showcase scenes in a window: `Norvane.Smoke SCENE [host options]`.
/// Each scene checks what it can itself and logs "SMOKE FAIL: ..." as an error when a check fails.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0 || args[0].StartsWith("--", StringComparison.Ordinal))
        {
            Console.Error.WriteLine("usage: Norvane.Smoke SCENE [--frames N] [--screenshot DIR] [--shot-frames A,B]");
            Console.Error.WriteLine("scenes: " + string.Join(", ", Showcase.Names));
            return 64;
        }

        var options = DesktopOptions.Parse(args.Skip(1).ToArray(), out var data, out _);
#if DEBUG
        AppPlatform.IsDevelopmentBuild = true;
#endif
        AppPlatform.PersistentDataPath = data ?? Path.Combine(Path.GetTempPath(), "norvane-smoke");
        AppPlatform.EnsureFolders();
        Showcase.RegisterAll();
        if (!EngineScenes.IsRegistered(args[0]))
        {
            Console.Error.WriteLine("unknown scene " + args[0] + "; scenes: " + string.Join(", ", Showcase.Names));
            return 64;
        }

        var host = new DesktopHost(options);
        return host.Run(() => EngineScenes.LoadNow(args[0]));
    }
}

/// <summary>The showcase scenes, one per area of the platform layer. Each area keeps its builder in a file of its
/// own (a part of this class) and adds its row to the table below; .ci/run screenshots every scene it names.</summary>
public static partial class Showcase
{
    private static readonly List<(string Name, Action<Scene> Build)> s_scenes = new()
    {
        ("Core", BuildCore),
        ("UI", BuildUi),
        ("Render", BuildRender),
        ("Scenes", BuildScenes),
        ("Splash", BuildSplash),
        ("UiFramework", BuildUiFramework),
        ("Wardrobe", BuildWardrobe),
        ("Publishing", BuildPublishing),
        ("Makeup", BuildMakeup),
        ("Economy", BuildEconomy),
        ("Social", BuildSocial),
    };

    public static IEnumerable<string> Names => s_scenes.Select(s => s.Name);

    public static void RegisterAll()
    {
        foreach (var (name, build) in s_scenes)
        {
            EngineScenes.Register(name, build);
        }
    }

    private static void BuildCore(Scene scene)
    {
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>().BackgroundColor = Color.FromBytes(214, 234, 248);
        var text = new SceneObject("Label").AddComponent<OverlayText>();
        text.Text = "Norvane core: " + scene.Name;
        text.Position = new System.Numerics.Vector2(40, 40);
        text.Color = Color.FromBytes(40, 60, 90);
    }
}
