/*
 * Checks how GameApplication finds resources and JSON configurations in its ordered framework
 * folders, and how the logger configuration turns into module thresholds. The constructor fixes
 * the platform name and registers the logger modules first, because two of the folder names used
 * here are built from that platform name. A test then registers its assets, calls the lookup and
 * compares the returned object or the log lines collected in Lines. The order of registering and
 * asking matters: a configuration that was found is cached, while one that was not found is
 * searched again.
 */
using Mirlix.Foundation.Logging;
using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Mirlix.Kernel.Modules;
using Mirlix.Testing;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Kernel;

public class ResourcesAndConfigurationTests : KernelFixture
{
    private const string Platform = AppPlatform.DesktopPlatformName;

    public ResourcesAndConfigurationTests()
    {
        AppPlatform.PlatformName = Platform;
        LoggerModules.Register();
    }

    [Theory]
    [InlineData(Platform + "/LocalFramework", 0)]
    [InlineData("LocalFramework", 1)]
    [InlineData(Platform + "/Framework", 2)]
    [InlineData("Framework", 3)]
    public void The_first_folder_of_the_cascade_that_holds_the_resource_wins(string folder, int foldersPassed)
    {
        var mine = new TextAsset("mine", "mine");
        // Only the folders behind the expected one get a decoy. With foldersPassed 1 the first two
        // are skipped and the last two hold "later", so a search in the wrong order would return a
        // decoy. With 3 nothing is left to fill.
        foreach (var later in GameApplication.FrameworkFolders.Skip(foldersPassed + 1))
        {
            Resources.Register(later + "/Thing", new TextAsset("later", "later"));
        }

        Resources.Register(folder + "/Thing", mine);

        Assert.Same(mine, GameApplication.LoadFrameworkResource<TextAsset>("Thing"));
        // Each folder that is passed without a hit writes one Info line, so a hit in the third
        // folder leaves exactly two.
        Assert.Equal(foldersPassed, Lines.Of("Info").Count(l => l.Contains("resource Thing not found in", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_resource_in_no_folder_warns_and_answers_nothing_while_the_cascading_form_lists_every_hit_in_order()
    {
        var local = new TextAsset("local", "");
        var framework = new TextAsset("framework", "");
        Resources.Register("LocalFramework/Thing", local);
        Resources.Register("Framework/Thing", framework);

        Assert.Null(GameApplication.LoadFrameworkResource<TextAsset>("Missing"));
        // Thing exists only as a TextAsset, so asking for it as a SceneObject counts as a miss and
        // gives the second of the two warnings.
        Assert.Null(GameApplication.LoadFrameworkResource<SceneObject>("Thing"));
        Assert.Equal([local, framework], GameApplication.LoadCascadingFrameworkResource<TextAsset>("Thing"));
        Assert.Equal(2, Lines.Of("Warning").Count(l => l.Contains("not found in framework paths!", StringComparison.Ordinal)));
    }

    [Fact]
    public void Configurations_merge_in_cascade_order_at_the_top_level_and_are_cached()
    {
        Resources.RegisterText(Platform + "/LocalFramework/Config/gameConfig", """{"a": 1, "nested": {"x": 1}}""");
        Resources.RegisterText("Framework/Config/gameConfig", """{"a": 2, "b": 3, "nested": {"y": 2}}""");

        var config = GameApplication.GetConfiguration("");
        // Registered after the first load on purpose: "c" would show up below only if the
        // configuration were read again.
        Resources.RegisterText("Framework/Config/gameConfig", """{"c": 4}""");

        // The earlier folder wins for "a" (1, not 2), and the later one only fills in the missing
        // "b".
        Assert.Equal((1, 3), ((int)config["a"], (int)config["b"]));
        // The merge stops at the top level. "nested" comes whole from the first folder that has
        // it, so its "y" from the later folder is lost.
        Assert.False(config["nested"]!.ContainsKey("y"));
        Assert.Same(config, GameApplication.GetConfiguration("gameConfig"));
        // A missing key answers a null node instead of throwing.
        Assert.True(GameApplication.GetConfiguration("gameConfig")["c"]!.IsNull);
    }

    [Fact]
    public void A_configuration_no_folder_holds_answers_the_null_document_and_is_searched_again()
    {
        // The miss must not be cached, or the text registered next would stay invisible for the
        // rest of the run.
        Assert.True(GameApplication.GetConfiguration("later").IsNull);

        Resources.RegisterText("Framework/Config/later", """{"k": "v"}""");

        Assert.Equal("v", (string)GameApplication.GetConfiguration("later")["k"]);
    }

    [Fact]
    public void A_configuration_text_that_is_not_json_is_left_out_with_an_error()
    {
        Resources.RegisterText("LocalFramework/Config/broken", "{ not json");
        Resources.RegisterText("Framework/Config/broken", """{"k": 5}""");

        // The broken text stands earlier in the cascade, so 5 can only come out if that one folder
        // is skipped and the merge goes on.
        Assert.Equal(5, (int)GameApplication.GetConfiguration("broken")["k"]);
        Assert.Single(Lines.Of("Error"), l => l.Contains("configuration LocalFramework/Config/broken is not valid JSON", StringComparison.Ordinal));
    }

    [Fact]
    public void The_logger_configuration_sets_every_module_to_the_default_entry_except_the_modules_it_names()
    {
        Resources.RegisterText("Framework/Config/logger", """{"Default": "Warning", "Tasks": "Trace", "NewModule": "Error"}""");
        var application = new SceneObject("app").AddComponent<GameApplication>();

        application.LoadLoggerConfig();

        Assert.Equal(CoreLogger.Severity.Warning, CoreLogger.GetThreshold("GameApplication"));
        Assert.Equal(CoreLogger.Severity.Warning, CoreLogger.GetThreshold(CoreLogger.DefaultModuleName));
        Assert.Equal(CoreLogger.Severity.Trace, CoreLogger.GetThreshold("Tasks"));
        Assert.Equal(CoreLogger.Severity.Error, CoreLogger.GetThreshold("NewModule"));
        // LaterModule is registered only after the load and still gets Warning, so the default
        // entry also applies to modules that are yet to come.
        Assert.Equal(CoreLogger.Severity.Warning, CoreLogger.GetThreshold(CoreLogger.RegisterModule("LaterModule")));
    }

    [Fact]
    public void A_logger_configuration_without_a_default_entry_lets_the_other_modules_log_everything()
    {
        CoreLogger.SetThreshold("SceneManager", CoreLogger.Severity.Error);
        Resources.RegisterText("Framework/Config/logger", """{"Tasks": "Critical"}""");
        var application = new SceneObject("app").AddComponent<GameApplication>();

        application.LoadLoggerConfig();

        // SceneManager falls from Error to 0: a configuration without a default entry resets the
        // modules it does not name instead of keeping their earlier thresholds.
        Assert.Equal((0, CoreLogger.Severity.Critical), (CoreLogger.GetThreshold("SceneManager"), CoreLogger.GetThreshold("Tasks")));
    }

    [Fact]
    public void Without_a_logger_configuration_every_threshold_stays()
    {
        CoreLogger.SetThreshold("SceneManager", CoreLogger.Severity.Error);
        var application = new SceneObject("app").AddComponent<GameApplication>();

        application.LoadLoggerConfig();

        Assert.Equal(CoreLogger.Severity.Error, CoreLogger.GetThreshold("SceneManager"));
    }
}
