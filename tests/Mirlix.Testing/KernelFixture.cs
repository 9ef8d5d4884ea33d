using Mirlix.Composition;
using Mirlix.Content;
using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Norvane.Engine;
using Norvane.Injection;
using Xunit;

namespace Mirlix.Testing;

/// <summary>
/// A fresh engine with the logger recorded (see <see cref="TaskFixture"/>) and helpers to start the kernel: the
/// shipped content with the shipped database, or an application template of the test's own.
/// </summary>
public abstract class KernelFixture : TaskFixture
{
    /// <summary>The shipped database built beside the tests.</summary>
    protected static string BuiltDatabase => Path.Combine(AppContext.BaseDirectory, "StreamingAssets", "DB", "game.db");

    /// <summary>Registers the game's content and puts the shipped database into the streaming assets.</summary>
    protected static void ShippedContent(bool withDatabase = true)
    {
        GameContent.RegisterAll();
        if (withDatabase)
        {
            Directory.CreateDirectory(AppPlatform.StreamingAssetsPath + "/DB");
            File.Copy(BuiltDatabase, AppPlatform.StreamingAssetsPath + "/DB/game.db", overwrite: true);
        }
    }

    /// <summary>The game as players get it: the shipped content and database, the wardrobe's bundles and the
    /// publishing SDK's configuration in the streaming assets.</summary>
    protected static void ShippedGame()
    {
        ShippedContent();
        var from = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        var bundles = Path.Combine(from, "assetbundles_android");
        foreach (var file in Directory.EnumerateFiles(bundles, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(AppPlatform.StreamingAssetsPath, "assetbundles_android", Path.GetRelativePath(bundles, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }

        File.Copy(Path.Combine(from, "wexa.json"), Path.Combine(AppPlatform.StreamingAssetsPath, "wexa.json"), overwrite: true);
    }

    /// <summary>The empty scene a start without the title opens instead of it.</summary>
    protected const string BlankOpeningScene = "Blank";

    /// <summary>Whether <see cref="StartKernel"/> opens the title; a class whose tests all load their own scene
    /// first and never look at the title says no, and the start opens an empty scene instead (it costs less).</summary>
    protected virtual bool WithTitle => true;

    /// <summary>Loads the first scene and steps until the kernel raised its InitDone; answers the application. The
    /// start-up then opens the title, or an empty scene instead without <paramref name="withTitle"/> (by default
    /// <see cref="WithTitle"/>).</summary>
    protected GameApplication StartKernel(int maxFrames = 200, bool waitForOpeningScene = true, bool? withTitle = null)
    {
        if (!(withTitle ?? WithTitle))
        {
            Norvane.Engine.EngineScenes.Register(BlankOpeningScene, _ => { });
            GameContent.OpeningSceneOverride = BlankOpeningScene;
        }

        var done = false;
        GameApplication.InitDone += () => done = true;
        Norvane.Engine.EngineScenes.LoadNow(GameContent.FirstScene);
        Assert.True(Host.StepUntil(() => done, maxFrames), "the kernel did not finish its start-up");

        // The opening scene the start-up asks for replaces the first scene; a test's objects come after it.
        var opening = GameContent.OpeningSceneOverride ?? GameContent.OpeningScene;
        if (waitForOpeningScene && Norvane.Engine.EngineScenes.IsRegistered(opening))
        {
            Host.StepUntil(() => Norvane.Engine.EngineScenes.ActiveSceneName == opening, 30);
            Host.Step();
        }

        return GameApplication.Instance!;
    }

    /// <summary>The context root of a started kernel.</summary>
    protected static ContextRoot Root => GameApplication.Instance!.ModuleContainer.Get<ContextRoot>()!;

    protected static InjectionBinder Framework => Root.context!.InjectionBinder;

    protected static InjectionBinder Game => Root.GameRoot!.context!.InjectionBinder;

    /// <summary>Registers an application template made by <paramref name="build"/> (on its root object, which
    /// already carries the application component) as the framework's application resource.</summary>
    protected static void ApplicationTemplate(Action<SceneObject> build)
    {
        Resources.Register("Framework/" + GameApplication.ApplicationResourceName, () =>
        {
            var root = SceneObject.CreateTemplate(GameApplication.ApplicationResourceName);
            root.AddComponent<GameApplication>();
            build(root);
            return root;
        });
    }

    /// <summary>A child template object under <paramref name="parent"/>.</summary>
    protected static SceneObject Child(SceneObject parent, string name)
    {
        var child = SceneObject.CreateTemplate(name);
        child.SetParent(parent, keepWorld: false);
        return child;
    }

    /// <summary>Makes the application from the registered template and runs its non-blocking start-up on it.</summary>
    protected static GameApplication CreateAndInit()
    {
        var application = GameApplication.CreateOrGet();
        application.StartRoutine(application.Init(false));
        return application;
    }

    /// <summary>Logger lines at Debug level of the module, in order.</summary>
    protected IEnumerable<string> DebugOf(string module) =>
        Lines.Of("Debug").Where(l => l.StartsWith("Debug|" + module + "|", StringComparison.Ordinal)).Select(l => l[(l.IndexOf('|', 6) + 1)..]);
}
