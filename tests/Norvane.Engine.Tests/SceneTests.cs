/*
 * Checks the engine's static services: scene loading, the resource catalogue, the preferences
 * store and the log. Each test works inside a TestHost, which supplies the frame steps, a captured
 * log and a data folder, and resets the statics for the next host. Scene tests register builders
 * by name, load them and look at which objects, light settings and memory remain. Preferences
 * tests write or damage the stored file directly, and use Restart to make the store read it from
 * disk again.
 */
using System.Text;
using Norvane.Engine;
using Norvane.Engine.Testing;
using Xunit;

namespace Norvane.Engine.Tests;

public sealed class SceneTests
{
    /// <summary>
    /// Records each level index it is told of, so a test can see both which loads were announced
    /// and how often.
    /// </summary>
    private sealed class LevelProbe : Component
    {
        public readonly List<int> Levels = new();
        protected override void HandleLevelLoaded(int levelIndex) => Levels.Add(levelIndex);
    }

    [Fact]
    public void Whole_loads_replace_scenes_but_keep_persistent_objects()
    {
        using var host = new TestHost();
        EngineScenes.Register("First", _ => new SceneObject("first-only"));
        EngineScenes.Register("Second", _ => new SceneObject("second-only"));
        EngineScenes.LoadNow("First");
        var kept = new SceneObject("kept");
        // Added after First was loaded, so the probe should hear of Second alone.
        var probe = kept.AddComponent<LevelProbe>();
        EngineObject.KeepAcrossLoads(kept);
        var firstOnly = SceneObject.Find("first-only")!;

        Assert.True(EngineScenes.Load("Second"));
        // Load only queues the change: the old scene stays active until the next Step carries it
        // out.
        Assert.Equal("First", EngineScenes.ActiveSceneName);
        host.Step();

        // The index follows the order of registration from zero, so First is 0 and Second is 1.
        Assert.Equal(("Second", 1), (EngineScenes.ActiveSceneName, EngineScenes.ActiveSceneIndex));
        Assert.False(firstOnly.IsAlive);
        Assert.True(kept.IsAlive);
        Assert.NotNull(SceneObject.Find("second-only"));
        Assert.Equal(new[] { 1 }, probe.Levels);
    }

    [Fact]
    public void A_scene_is_lit_as_it_sets_its_light_whatever_scene_came_before_and_an_additive_one_keeps_the_light()
    {
        using var host = new TestHost();
        // Taken before any scene is loaded, so the last check compares with the engine's own
        // defaults and not with numbers copied into the test.
        var defaults = (RenderSettings.LightDirection, RenderSettings.LightColor, RenderSettings.AmbientSky, RenderSettings.RimPower);
        EngineScenes.Register("Lit", _ =>
        {
            RenderSettings.LightDirection = System.Numerics.Vector3.UnitZ;
            RenderSettings.LightColor = new Color(1f, 0f, 0f);
            RenderSettings.AmbientSky = new Color(0f, 0f, 1f);
            RenderSettings.RimPower = 9f;
        });
        EngineScenes.Register("Plain", _ => new SceneObject("plain"));

        EngineScenes.LoadNow("Lit");
        EngineScenes.LoadNow("Plain", SceneLoadMode.Additive);
        Assert.Equal(System.Numerics.Vector3.UnitZ, RenderSettings.LightDirection);

        // Plain sets no light itself, so the defaults can only come back if a whole load resets
        // the light before the builder runs.
        EngineScenes.LoadNow("Plain");
        Assert.Equal(defaults, (RenderSettings.LightDirection, RenderSettings.LightColor, RenderSettings.AmbientSky, RenderSettings.RimPower));
    }

    /// <summary>A texture only the first scene's object holds, handed out weakly.</summary>
    private sealed class Holder : Component
    {
        public Texture2D? Picture;
    }

    /// <summary>
    /// Kept out of line so that the strong reference to the texture lives in this method's frame
    /// and is gone on return. Inlined, it could linger in the test's own frame and keep the texture
    /// alive through the collection being tested.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference HoldPicture(string objectName)
    {
        var picture = new Texture2D(256, 256);
        SceneObject.Find(objectName)!.AddComponent<Holder>().Picture = picture;
        return new WeakReference(picture);
    }

    [Fact]
    public void A_whole_load_releases_what_only_the_old_scenes_held_and_an_additive_one_keeps_it()
    {
        using var host = new TestHost();
        EngineScenes.Register("First", _ => new SceneObject("first-only"));
        EngineScenes.Register("Extra", _ => new SceneObject("extra"));
        EngineScenes.Register("Second", _ => new SceneObject("second-only"));
        EngineScenes.LoadNow("First");
        var picture = HoldPicture("first-only");

        EngineScenes.LoadNow("Extra", SceneLoadMode.Additive);
        Assert.True(picture.IsAlive);

        EngineScenes.LoadNow("Second");
        // The test forces no collection of its own, so the weak reference clears only if the load
        // lets go of the old scene and has the garbage collected.
        Assert.False(picture.IsAlive);
    }

    /// <summary>
    /// One mebibyte puts the array on the large object heap, which is collected only along with the
    /// oldest generation, so a quick collection of young objects would not free it.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference Leftover() => new(new byte[1 << 20]);

    [Fact]
    public void A_whole_load_frees_the_old_scene_before_making_the_new_one_and_the_new_ones_leftovers_after_its_first_frames()
    {
        using var host = new TestHost();
        WeakReference? picture = null;
        WeakReference? leftover = null;
        // Starts as null so that a builder that did not run is told apart from one that found the
        // picture freed: Assert.False fails on null.
        bool? oldAliveWhileBuilding = null;
        EngineScenes.Register("First", _ => new SceneObject("first-only"));
        EngineScenes.Register("Second", _ =>
        {
            // Runs during the load, when the old scene should already be gone. The variable is
            // captured and filled after registration, but before Second is requested.
            oldAliveWhileBuilding = picture!.IsAlive;
            leftover = Leftover();
            GC.KeepAlive(new SceneObject("second-only"));
        });
        EngineScenes.LoadNow("First");
        picture = HoldPicture("first-only");

        EngineScenes.Load("Second");
        host.Step();
        Assert.False(oldAliveWhileBuilding);
        // The leftover was made while the new scene was being built, so it needs a later
        // collection, which has to come within these three frames.
        host.Step(3);
        Assert.False(leftover!.IsAlive);
    }

    [Fact]
    public void Additive_async_load_holds_activation_until_allowed()
    {
        using var host = new TestHost();
        EngineScenes.Register("Base", _ => new SceneObject("base"));
        EngineScenes.Register("Extra", _ => new SceneObject("extra"));
        EngineScenes.LoadNow("Base");
        var op = EngineScenes.LoadAsync("Extra", SceneLoadMode.Additive)!;
        op.AllowActivation = false;
        host.Step(5);
        Assert.False(op.IsDone);
        // Loading stops at 0.9 while activation is held back, and the builder has not run, so the
        // scene's object does not exist yet.
        Assert.Equal(0.9f, op.Progress);
        Assert.Null(SceneObject.Find("extra"));

        op.AllowActivation = true;
        host.Step();
        Assert.True(op.IsDone);
        Assert.NotNull(SceneObject.Find("extra"));
        Assert.NotNull(SceneObject.Find("base"));
        // An additive scene joins without becoming the active one, yet the objects its builder
        // makes belong to it and not to Base.
        Assert.Equal("Base", EngineScenes.ActiveSceneName);
        Assert.Equal("Extra", SceneObject.Find("extra")!.Scene!.Name);
    }

    [Fact]
    public void Unknown_scene_is_an_error_not_a_crash()
    {
        using var host = new TestHost();
        // An unregistered name gives null here and false from Load, and the name appears in the
        // logged error, so callers have to check the result instead of catching an exception.
        Assert.Null(EngineScenes.LoadAsync("Nowhere"));
        Assert.False(EngineScenes.Load("Nowhere"));
        Assert.Contains(host.Log.Errors, e => e.Contains("Nowhere"));
    }
}

public sealed class ResourceTests
{
    [Fact]
    public void Catalogue_answers_typed_loads_folders_and_misses()
    {
        using var host = new TestHost();
        // Counts runs of the factory. Both loads have to return the same instance from a single
        // run, so the result is cached whether or not the caller names a type.
        var made = 0;
        Resources.Register("Config/a", () =>
        {
            made++;
            return new TextAsset("a", "{}");
        });
        Resources.RegisterText("Config/b", "[]");
        Resources.Register("Other/c", SceneObject.CreateTemplate("c"));

        Assert.Same(Resources.Load("Config/a"), Resources.Load<TextAsset>("Config/a"));
        Assert.Equal(1, made);
        // The entry exists but holds another type, which counts as a miss and gives null, not a
        // cast failure.
        Assert.Null(Resources.Load<SceneObject>("Config/a"));
        Assert.Null(Resources.Load("Config/missing"));
        Assert.Equal(new[] { "{}", "[]" }, Resources.LoadAll<TextAsset>("Config").Select(t => t.Text));
        var request = Resources.LoadAsync("Other/c");
        // An async request stays unfinished until a frame has passed, even though its asset is a
        // ready-made template.
        Assert.False(request.IsDone);
        host.Step();
        Assert.True(request.IsDone);
        Assert.IsType<SceneObject>(request.Asset);
    }
}

public sealed class PreferencesTests
{
    [Fact]
    public void Values_survive_a_restart_with_their_types()
    {
        using var host = new TestHost();
        Preferences.SetInt("TimesLaunched", 3);
        Preferences.SetFloat("volume", 0.5f);
        Preferences.SetString("Language", "ru");
        Preferences.Save();
        host.Restart();

        Assert.Equal(3, Preferences.GetInt("TimesLaunched"));
        Assert.Equal(0.5f, Preferences.GetFloat("volume"));
        Assert.Equal("ru", Preferences.GetString("Language"));
        // The key holds text, so asking for a number gives the caller's default rather than an
        // error.
        Assert.Equal(7, Preferences.GetInt("Language", 7));
        Assert.True(Preferences.HasKey("volume"));
        Preferences.DeleteKey("volume");
        Assert.False(Preferences.HasKey("volume"));
        // A completed save leaves no temporary file next to the real one.
        Assert.False(File.Exists(Preferences.FilePath + ".tmp"));
    }

    [Fact]
    public void The_file_keeps_its_format_and_a_file_of_an_earlier_version_reads()
    {
        using var host = new TestHost();
        // The stored form is a JSON object that maps each key to a pair of strings, the kind and
        // the value written as text.
        var earlier = new Dictionary<string, string[]> { ["Language"] = new[] { "Text", "ру \"ж\"" }, ["TimesLaunched"] = new[] { "Int", "4" } };
        var earlierText = System.Text.Json.JsonSerializer.Serialize(earlier, new System.Text.Json.JsonSerializerOptions
        {
            TypeInfoResolver = new System.Text.Json.Serialization.Metadata.DefaultJsonTypeInfoResolver(),
        });
        // Written after the host has started but before the first use of a value, which is when
        // the store reads its file. A Preferences read placed above this line would miss the text.
        File.WriteAllText(Preferences.FilePath, earlierText);
        Assert.Equal("ру \"ж\"", Preferences.GetString("Language"));
        Assert.Equal(4, Preferences.GetInt("TimesLaunched"));

        Preferences.SetInt("TimesLaunched", 4);
        Preferences.Save();
        // Comparing the whole text also covers the order of the keys and the escaping of quotes
        // and Cyrillic letters, which a comparison of parsed values would not notice.
        Assert.Equal(earlierText, File.ReadAllText(Preferences.FilePath));
    }

    [Fact]
    public void Unsaved_changes_are_saved_on_quit()
    {
        using var host = new TestHost();
        Preferences.SetInt("k", 1);
        // Save is not called here, so the value can reach the disk only through the quit notice.
        GameLoop.NotifyQuit();
        host.Restart();
        Assert.Equal(1, Preferences.GetInt("k"));
    }

    [Fact]
    public void A_corrupt_file_reads_as_empty_with_an_error_and_is_kept_aside()
    {
        using var host = new TestHost();
        File.WriteAllText(Preferences.FilePath, "{ not json");
        Assert.False(Preferences.HasKey("anything"));
        Assert.Contains(host.Log.Errors, e => e.Contains("unreadable"));
        // The damaged text is set aside under another name, so the save further down does not
        // destroy it.
        Assert.Single(Directory.GetFiles(AppPlatform.PersistentDataPath, Preferences.FileName + ".corrupt-*"));
        Preferences.SetInt("fresh", 1);
        Preferences.Save();
        host.Restart();
        Assert.Equal(1, Preferences.GetInt("fresh"));
    }

    /// <summary>
    /// Besides a bare null document, the rows spoil one entry each: no pair at all, an unknown
    /// kind, a number in place of a kind, a null value and a missing value. The sound entry beside
    /// it has to survive in each of those.
    /// </summary>
    [Theory]
    [InlineData("null")]
    [InlineData("{\"ok\":[\"Int\",\"3\"],\"gone\":null}")]
    [InlineData("{\"ok\":[\"Int\",\"3\"],\"gone\":[\"Bool\",\"true\"]}")]
    [InlineData("{\"ok\":[\"Int\",\"3\"],\"gone\":[\"5\",\"1\"]}")]
    [InlineData("{\"ok\":[\"Int\",\"3\"],\"gone\":[\"Text\",null]}")]
    [InlineData("{\"ok\":[\"Int\",\"3\"],\"gone\":[\"Text\"]}")]
    public void Entries_that_do_not_read_are_dropped_with_an_error_and_the_file_is_kept_aside(string text)
    {
        using var host = new TestHost();
        File.WriteAllText(Preferences.FilePath, text);

        Assert.False(Preferences.HasKey("gone"));
        // The bare null document has no entries, so the default 0 comes back; the other rows still
        // give 3.
        Assert.Equal(text == "null" ? 0 : 3, Preferences.GetInt("ok"));
        Assert.Single(host.Log.Errors, e => e.Contains(Preferences.FilePath, StringComparison.Ordinal));
        var kept = Assert.Single(Directory.GetFiles(AppPlatform.PersistentDataPath, Preferences.FileName + ".corrupt-*"));
        Assert.Equal(text, File.ReadAllText(kept));

        // The next save writes what was read; the copy stays.
        Preferences.SetInt("fresh", 1);
        Preferences.Save();
        host.Restart();
        Assert.Equal(1, Preferences.GetInt("fresh"));
        Assert.Equal(text, File.ReadAllText(kept));
        // Still a single error after the restart: the log carries over, and the rewritten file
        // reads without a new complaint.
        Assert.Single(host.Log.Errors, e => e.Contains(Preferences.FilePath, StringComparison.Ordinal));
    }

    [Fact]
    public void Every_corrupt_file_is_kept_under_a_name_of_its_own_and_invalid_utf8_counts_as_corrupt()
    {
        using var host = new TestHost();
        // The first file is decodable text but broken JSON. The second is invalid UTF-8, since
        // 0xC3 needs a continuation byte after it and 0x28 is not one, so it has to be rejected
        // and not read with a replacement character in its key.
        var damaged = new[]
        {
            Encoding.UTF8.GetBytes("{ not json"),
            new byte[] { (byte)'{', (byte)'"', (byte)'k', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'[', (byte)'"', (byte)'I', (byte)'n', (byte)'t', (byte)'"', (byte)',', (byte)'"', (byte)'1', (byte)'"', (byte)']', (byte)'}' },
        };
        foreach (var bytes in damaged)
        {
            File.WriteAllBytes(Preferences.FilePath, bytes);
            // Restart drops what was read before, so the HasKey call below reads the newly damaged
            // file.
            host.Restart();
            Assert.False(Preferences.HasKey("k"));
        }

        Assert.Equal(2, host.Log.Errors.Count(e => e.Contains("unreadable", StringComparison.Ordinal)));
        // Compared as bytes, because decoding the invalid file to text would hide whether the copy
        // is exact.
        var kept = Directory.GetFiles(AppPlatform.PersistentDataPath, Preferences.FileName + ".corrupt-*").Select(File.ReadAllBytes).ToList();
        Assert.Equal(2, kept.Count);
        Assert.All(damaged, d => Assert.Contains(kept, k => k.SequenceEqual(d)));
    }

    /// <summary>What another user may have left at the names the store writes and reads, in a data folder that was
    /// once open to them: a link to a file of the player's, a named pipe that never gives way. The store neither
    /// writes through them nor waits on them, and what it saves reads back.</summary>
    [Theory]
    [InlineData(".tmp", "a link to a file of the player's")]
    [InlineData(".tmp", OddFiles.Pipe)]
    [InlineData("", OddFiles.Pipe)]
    public async Task What_was_planted_at_the_stores_names_is_never_written_through_nor_waited_on(string suffix, string planted)
    {
        using var host = new TestHost();
        var players = Path.Combine(host.RootFolder, "notes.txt");
        File.WriteAllText(players, "the player's notes");
        var at = Preferences.FilePath + suffix;
        if (planted == OddFiles.Pipe)
        {
            OddFiles.Make(OddFiles.Pipe, at);
        }
        else
        {
            File.CreateSymbolicLink(at, players);
        }

        // Runs on another thread, since opening a named pipe can block until the other end is
        // opened. The 30 second limit turns such a hang into a failed assertion.
        var save = Task.Run(() =>
        {
            Preferences.SetInt("k", 1);
            Preferences.Save();
        });
        var ended = await Task.WhenAny(save, Task.Delay(TimeSpan.FromSeconds(30))) == save;
        if (!ended)
        {
            // The pipe's writer or reader waits for the other end: give it one, so the test ends.
            using var other = new FileStream(at, FileMode.Open, suffix == "" ? FileAccess.Write : FileAccess.Read);
        }

        Assert.True(ended, "the store waits on the named pipe " + at);
        // WhenAny does not rethrow, so awaiting the task here brings out any exception from the
        // save.
        await save;
        Assert.Equal("the player's notes", File.ReadAllText(players));
        host.Restart();
        // Reading the value back after a restart shows that a real file now stands at the store's
        // path, even where a pipe was before.
        Assert.Equal(1, Preferences.GetInt("k"));
    }

    /// <summary>A save that fails (here the file's place is taken by a folder) leaves no temporary file, and what an
    /// interrupted save left is removed at the next start.</summary>
    [Fact]
    public void A_failed_save_leaves_no_temporary_file_behind()
    {
        using var host = new TestHost();
        File.WriteAllText(Preferences.FilePath + ".tmp-left", "{}");
        // A folder at the store's own path makes putting the saved file there fail.
        Directory.CreateDirectory(Preferences.FilePath);
        Preferences.SetInt("k", 1);

        Assert.Throws<PreferencesStoreException>(Preferences.Save);

        // Folders are listed too, so the one name left is the folder made above. Both the planted
        // leftover and the failed save's own temporary file have to be gone.
        Assert.Equal([Preferences.FileName], Directory.EnumerateFileSystemEntries(AppPlatform.PersistentDataPath).Select(Path.GetFileName));
    }
}

public sealed class ConsoleTests
{
    [Fact]
    public void Capture_sees_every_level_and_a_failing_handler_is_contained()
    {
        using var host = new TestHost();
        EngineLog.Log("one");
        EngineLog.Warning("two");
        EngineLog.Error("three");
        EngineLog.Exception(new InvalidOperationException("four"));
        Assert.Equal(new[] { LogLevel.Log, LogLevel.Warning, LogLevel.Error, LogLevel.Exception },
            host.Log.Entries.Select(e => e.Level));
        // Errors holds the Error and Exception levels but not warnings, and an exception is
        // written as its type name, a colon and its message.
        Assert.Equal(new[] { "three", "InvalidOperationException: four" }, host.Log.Errors);

        // This handler throws on every message, so the test passes only if the log call swallows
        // the exception instead of handing it to the caller.
        EngineLog.Handler = new Failing();
        EngineLog.Log("does not throw");
    }

    private sealed class Failing : ILogHandler
    {
        public void Handle(LogLevel level, string message, Exception? exception) => throw new IOException("closed");
    }

    [Fact]
    public void Test_hosts_reset_statics_between_tests()
    {
        // The braces dispose the first host before the second is made. Its changed time scale,
        // five frames and named object are what the second must not see.
        using (var first = new TestHost())
        {
            Time.TimeScale = 3f;
            new SceneObject("leftover");
            first.Step(5);
        }

        using var second = new TestHost();
        Assert.Equal((1f, 0, 0f), (Time.TimeScale, Time.FrameCount, Time.GameTime));
        Assert.Null(SceneObject.Find("leftover"));
    }
}
