/*
 * Tests how GameDbInitializer installs, opens, retries and closes the game database as a module.
 * Most tests write the shipped file and any configuration first, build a small scene tree with
 * ModuleUnderRoot, and then call Init on the container, which runs the module. Success shows as a
 * store in GameDB; failure shows as a null module from the container and a text in StartupFailure.
 * The last tests cover the configuration service and a full start-up, where both injection
 * contexts must share one store and one set of models.
 */
using Microsoft.Data.Sqlite;
using Mirlix.Composition;
using Mirlix.Content;
using Mirlix.Data;
using Mirlix.Data.Configs;
using Mirlix.Data.Inventory;
using Mirlix.Data.Items;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Foundation.Logging;
using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Norvane.Engine;
using Norvane.Engine.Testing;
using Norvane.Injection;
using Xunit;
using static Mirlix.Testing.DbFixtures;
using TaskFactory = Mirlix.Foundation.Tasks.TaskFactory;

namespace Mirlix.Tests.Data;

public class DatabaseModuleTests
{
    /// <summary>An application-like root with the database module under it, and its module container.</summary>
    private static (GameDbInitializer Module, ModuleContainer Container) ModuleUnderRoot()
    {
        // Only builds the tree and the container; nothing is opened until the caller runs Init, so
        // a test can still prepare files and settings after this call. The module sits on a child
        // of the root that the container is given.
        var root = new SceneObject("Application");
        var factory = root.AddComponent<TaskFactory>();
        var holder = new SceneObject("Database");
        holder.SetParent(root, keepWorld: false);
        var module = holder.AddComponent<GameDbInitializer>();
        return (module, new ModuleContainer(factory, root, new ServiceResolver(factory, 0)));
    }

    [Fact]
    public void The_module_opens_the_installed_database_with_the_database_settings_and_closes_it_when_destroyed()
    {
        using var host = new TestHost();
        WriteShipped();
        // Must be registered before Init, which is when the module passes debugQueries on to the
        // store.
        Resources.RegisterText("Framework/Config/gameConfig", "{\"database\": {\"debugQueries\": true}}");
        CoreLogger.Enabled = true;
        var (module, container) = ModuleUnderRoot();
        // There is no store before Init, and there is none again after the module is destroyed, so
        // callers must not expect GameDB to be set outside that span.
        Assert.Null(module.GameDB);

        container.Init(-10, 10);

        Assert.Same(module, container.Get<GameDbInitializer>());
        var store = module.GameDB!;
        Assert.True(store.DebugQueries);
        Assert.Equal(LocalPath, store.DbPath);
        Assert.NotNull(store.LoadState<SettingsStateData>());
        Assert.True(host.Log.Contains("GameDbInitializer - ModuleInitializer start --------------------------------------------1"));
        Assert.True(host.Log.Contains("GameDbInitializer:done with Init"));
        Assert.True(host.Log.Contains("GameDbInitializer - ModuleInitializer end --------------------------------------------2"));

        // Pause and resume are each passed to the module, which logs the flag; the store stays
        // open through both.
        GameLoop.NotifyPause(true);
        GameLoop.NotifyPause(false);
        Assert.True(host.Log.Contains("GameDbInitializer:OnApplicationPause True"));
        Assert.True(host.Log.Contains("GameDbInitializer:OnApplicationPause False"));

        // Destroying the scene object is what terminates the store.
        EngineObject.DestroyNow(module.SceneObject);
        Assert.Null(module.GameDB);
        Assert.True(host.Log.Contains("GameDB.Terminate()"));
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void Kept_saves_are_written_again_on_a_timer_and_at_quit_and_those_that_still_fail_at_quit_are_told()
    {
        using var host = new TestHost();
        WriteShipped();
        var (module, container) = ModuleUnderRoot();
        container.Init(-10, 10);
        var store = module.GameDB!;
        var unsaved = new List<string>();
        // Collects what the store reports as lost at quit, so an empty list means that every kept
        // change was written.
        store.UnsavedAtQuit += unsaved.Add;
        var full = true;
        // The delegate reads the local variable whenever the store asks, so flipping full fills or
        // frees the simulated disk without touching the store.
        store.WriteFault = () => full ? new SqliteException("database or disk is full", 13) : null;
        // Reads through the store, which answers with what was really written: a refused change
        // does not show here until a retry succeeds.
        string? Language() => store.LoadState<SettingsStateData>()!.language;

        // Space comes back while the player changes nothing: the change is written within the retry period.
        Assert.False(store.UpdateState("settingsState", "{\"language\":\"fr\"}"));
        full = false;
        // Steps one second past the retry period so that the timer is sure to have fired. No
        // further UpdateState is made, so only the timer can have written the change.
        host.StepSeconds(GameDbInitializer.KeptSavesRetrySeconds + 1f);
        Assert.Equal("fr", Language());
        Assert.False(store.SavesFailing);

        // Space comes back just before the player quits.
        full = true;
        Assert.False(store.UpdateState("settingsState", "{\"language\":\"de\"}"));
        full = false;
        // No time is stepped after the space returns, so this write comes from the quit handling
        // and not from the timer.
        GameLoop.NotifyQuit();
        Assert.Equal("de", Language());
        Assert.Empty(unsaved);

        // No space at quit: the log and the store's listeners hear what was lost.
        full = true;
        Assert.False(store.UpdateState("settingsState", "{\"language\":\"it\"}"));
        GameLoop.NotifyQuit();
        // "it" never reached the file, so the last value written, "de", is still the stored one.
        Assert.Equal("de", Language());
        // Single also checks that the loss is announced once, with the cause of the failed write
        // in the text.
        Assert.Contains("database or disk is full", Assert.Single(unsaved), StringComparison.Ordinal);
        Assert.Contains(host.Log.Errors, e => e.Contains("could not be saved before the game closed", StringComparison.Ordinal) &&
                                              e.Contains("settingsState", StringComparison.Ordinal));
    }

    /// <summary>
    /// The upload scene is loaded in both cases, so the second shows that the scene alone is not
    /// enough: outside the editor the module still works on a local copy.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void An_upload_scene_in_the_editor_works_on_the_shipped_file_in_place(bool editor, bool inPlace)
    {
        using var host = new TestHost();
        WriteShipped();
        AppPlatform.IsEditor = editor;
        // The scene needs no content, only its name. It is loaded before Init because that is when
        // the module chooses its file.
        EngineScenes.Register("ConfigUpload", _ => { });
        EngineScenes.LoadNow("ConfigUpload");
        var (module, container) = ModuleUnderRoot();

        container.Init(-10, 10);

        Assert.Equal(inPlace ? ShippedPath : LocalPath, module.GameDB!.DbPath);
        // Working in place must not leave a local copy behind either.
        Assert.Equal(!inPlace, File.Exists(LocalPath));
    }

    [Fact]
    public void Without_any_database_file_the_module_fails_and_no_store_is_handed_out()
    {
        // WriteShipped is left out on purpose, so there is neither a shipped file to copy nor a
        // local one to open.
        using var host = new TestHost();
        var (module, container) = ModuleUnderRoot();

        container.Init(-10, 10);

        // A module that failed is not handed out, so other code cannot reach a half-started store
        // through the container.
        Assert.Null(container.Get<GameDbInitializer>());
        Assert.Equal("the game's files are incomplete: the database it ships with is missing (" + ShippedPath + "); install the game again",
            StartupFailure.Reason);
    }

    /// <summary>What another user may have planted beside the saved game in a data folder once open to them: a
    /// journal that is a link (to a file of the player's, or to nothing yet) or a named pipe. SQLite would write
    /// through it or fail every load and save of the run; the store does not open, the player is told why, and
    /// neither the saved game nor what the link names is touched.</summary>
    [Theory]
    [InlineData("a link to a file of the player's", true)]
    [InlineData("a link to a file of the player's", false)]
    [InlineData("a link to nothing", true)]
    [InlineData(OddFiles.Pipe, true)]
    public void A_journal_that_is_not_the_saved_games_own_keeps_the_store_from_opening_and_the_player_is_told(string planted, bool saved)
    {
        using var host = new TestHost();
        WriteShipped();
        // The module has not run yet, so the folder for the planted journal has to be made here.
        Directory.CreateDirectory(Path.GetDirectoryName(LocalPath)!);
        // The saved game's bytes are kept for comparison at the end; null stands for a player
        // without a save.
        var before = saved ? File.ReadAllBytes(WriteLocal()) : null;
        var players = Path.Combine(host.RootFolder, "notes.txt");
        File.WriteAllText(players, "the player's notes");
        // This path is never created by the test. Writing through the dangling link would create
        // it, which is how such a write would be noticed.
        var nowhere = Path.Combine(host.RootFolder, "nowhere");
        // SQLite names its rollback journal after the database file with "-journal" added, so this
        // is the name it would open.
        var journal = LocalPath + "-journal";
        switch (planted)
        {
            case OddFiles.Pipe:
                OddFiles.Make(OddFiles.Pipe, journal);
                break;
            default:
                // Both kinds of link come through here and differ only in their target.
                File.CreateSymbolicLink(journal, planted == "a link to nothing" ? nowhere : players);
                break;
        }

        var (_, container) = ModuleUnderRoot();
        container.Init(-10, 10);

        Assert.Null(container.Get<GameDbInitializer>());
        Assert.StartsWith("the saved game could not be opened: " + journal + " is ", StartupFailure.Reason);
        // Only the start and end of the reason are fixed; the words between them describe what was
        // found and vary with the planted item.
        Assert.EndsWith(", not a file of the saved game's own; remove it to play", StartupFailure.Reason);
        Assert.Equal("the player's notes", File.ReadAllText(players));
        Assert.False(File.Exists(nowhere));
        // The folder must hold just what it held before: the planted journal is not removed, and
        // without a save no game.db is installed next to it.
        Assert.Equal(saved ? ["game.db", "game.db-journal"] : ["game.db-journal"],
            Directory.EnumerateFileSystemEntries(Path.GetDirectoryName(LocalPath)!).Select(Path.GetFileName).Order());
        Assert.Equal(before, saved ? File.ReadAllBytes(LocalPath) : null);
    }

    [Fact]
    public void A_store_installed_ahead_on_a_worker_is_taken_up_by_the_module_with_its_lines_written_then()
    {
        using var host = new TestHost();
        WriteShipped();
        Resources.RegisterText("Framework/Config/gameConfig", "{\"database\": {\"debugQueries\": true}}");
        // Uses a real thread because the install is meant to run away from the main one. Join
        // makes sure it has finished before the file and the log are checked.
        var worker = new System.Threading.Thread(GameDbInitializer.InstallAhead);
        worker.Start();
        worker.Join();
        Assert.True(File.Exists(LocalPath));
        // The copy already exists, but its log line is held back until the module takes the store
        // over.
        Assert.False(host.Log.Contains("GameDB No local DB copy over the source db"));

        var (module, container) = ModuleUnderRoot();
        container.Init(-10, 10);

        var store = module.GameDB!;
        Assert.True(store.DebugQueries);
        Assert.NotNull(store.LoadState<SettingsStateData>());
        var lines = host.Log.Entries.Select(e => e.Message).ToList();
        var install = lines.FindIndex(m => m.Contains("GameDB No local DB copy over the source db", StringComparison.Ordinal));
        // The held line must land strictly between the module's start and end entries, hence the
        // one added and the one subtracted. If the start entry is at 4 and the end entry at 9,
        // positions 5 to 8 are accepted.
        Assert.InRange(install, lines.IndexOf("GameDbInitializer - ModuleInitializer start --------------------------------------------1") + 1,
            lines.IndexOf("GameDbInitializer - ModuleInitializer end --------------------------------------------2") - 1);
        Assert.Empty(host.Log.Errors);

        // Taken once: a second module installs (here: opens) the store itself.
        EngineObject.DestroyNow(module.SceneObject);
        var (again, secondContainer) = ModuleUnderRoot();
        secondContainer.Init(-10, 10);
        // The local file from the first install remains, so the second module finds it and opens a
        // new store on it instead of copying again.
        Assert.NotSame(store, again.GameDB);
        Assert.True(host.Log.Contains("GameDB Found db: " + LocalPath));
    }

    [Fact]
    public void A_failed_install_ahead_fails_the_module_with_the_same_report_and_a_store_for_another_folder_is_not_taken()
    {
        using var host = new TestHost();
        // There is no shipped file yet, so this install fails. The failure is kept and becomes a
        // StartupFailure only when the module initialises.
        GameDbInitializer.InstallAhead();
        Assert.False(StartupFailure.HasFailed);
        var (module, container) = ModuleUnderRoot();

        container.Init(-10, 10);

        Assert.Null(container.Get<GameDbInitializer>());
        Assert.True(StartupFailure.HasFailed);
        Assert.StartsWith("the game's files are incomplete: the database it ships with is missing", StartupFailure.Reason);

        WriteShipped();
        GameDbInitializer.InstallAhead();
        // The data folder changes after the install ahead, so the prepared store belongs to the
        // old path. Taking it would put the player's saves in the wrong folder; the module must
        // install for the new one.
        var other = AppPlatform.PersistentDataPath + "-other";
        AppPlatform.PersistentDataPath = other;
        var (elsewhere, otherContainer) = ModuleUnderRoot();
        otherContainer.Init(-10, 10);
        Assert.Equal(other + "/DB/game.db", elsewhere.GameDB!.DbPath);
    }

    /// <summary>
    /// A missing key and a missing connection section both answer "N/A" rather than null or an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("{\"connection\": {\"server\": \"https://game.example\", \"serverDev\": \"https://dev.example\"}}", "https://game.example", "https://dev.example")]
    [InlineData("{\"connection\": {\"serverDev\": \"https://dev.example\"}}", "N/A", "https://dev.example")]
    [InlineData("{\"database\": {}}", "N/A", "N/A")]
    public void The_configuration_service_answers_connection_keys_or_not_available(string configuration, string server, string serverDev)
    {
        using var host = new TestHost();
        Resources.RegisterText("Framework/Config/gameConfig", configuration);

        // The service is created only after the configuration text has been registered, so that
        // the text is there when the service needs it.
        var service = new InjectionBinder().CreateInstance<ConfigurationService>();

        Assert.Equal(server, service.GetServerUrl());
        Assert.Equal(serverDev, service.GetConfigParam("serverDev"));
    }

    [Fact]
    public void After_start_up_both_contexts_serve_the_modules_store_and_every_data_model()
    {
        using var host = new TestHost();
        WriteShipped();
        GameContent.RegisterAll();
        EngineScenes.LoadNow(GameContent.FirstScene);
        // The null-conditional covers the steps before the application instance exists, and the
        // limit makes a start-up that hangs fail instead of looping for ever.
        Assert.True(host.StepUntil(() => GameApplication.Instance?.ContextServicesInitDone == true, 300));

        var contexts = GameApplication.Instance!.ModuleContainer.Get<ContextRoot>()!;
        var store = GameApplication.Instance.ModuleContainer.Get<GameDbInitializer>()!.GameDB!;
        // The main context is compared with itself in the first pass, which shows that repeated
        // requests give one instance; the second pass shows that the game context shares it.
        foreach (var binder in new[] { contexts.MainContext!.InjectionBinder, contexts.GameRoot!.context!.InjectionBinder })
        {
            Assert.Same(store, binder.GetInstance<IGameDB>());
            foreach (var type in new[]
                     {
                         typeof(GeneralParameterConfigModel), typeof(RAVIKConfigModel), typeof(ItemConfigModel), typeof(CategoryConfigModel),
                         typeof(ItemGroupConfigModel), typeof(TextConfigModel), typeof(RankConfigModel), typeof(CollectibleConfigModel),
                         typeof(GameStateModel), typeof(CurrencyStateModel), typeof(SettingsStateModel), typeof(InventoryStateModel),
                         typeof(ProgressStateModel), typeof(LevelStateModel), typeof(SyncConfigsSignal), typeof(SyncStatesSignal),
                         typeof(SyncSharedStateSignal), typeof(UpdateItemsSignal), typeof(UpdateCurrencySignal),
                         typeof(InsufficientCurrencySignal), typeof(CurrencyIncreasingSignal), typeof(CurrencyDecreasingSignal),
                         typeof(RankUpSignal), typeof(TopScoreSignal), typeof(FirstWinInLevelSignal), typeof(ConfigurationService),
                     })
            {
                // A type bound separately in the game context would fail here. Two copies of a
                // state model could drift apart, and a listener on one copy of a signal would miss
                // a dispatch on the other.
                Assert.Same(contexts.MainContext.InjectionBinder.GetInstance(type), binder.GetInstance(type));
            }
        }

        var currency = contexts.MainContext.InjectionBinder.GetInstance<CurrencyStateModel>();
        Assert.True(currency.IncreaseCurrency(CurrenciesType.soft, 5));
        // Reads the state back from the module's store, proving that the model's change was
        // written there and not just kept in memory.
        Assert.Equal(5, store.LoadState<CurrencyStateData>()!.currencies.Single(c => c.key == "soft").value);
        // Errors that mention CoverPage are tolerated; any other error during start-up fails the
        // test.
        Assert.DoesNotContain(host.Log.Errors, e => !e.Contains("CoverPage", StringComparison.Ordinal));
    }
}
