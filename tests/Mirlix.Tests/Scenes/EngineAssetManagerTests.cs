using Mirlix.Foundation.Collections;
using Mirlix.Foundation.Tasks;
using Mirlix.Scenes;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Scenes;

public sealed class EngineAssetManagerTests : SceneFixture
{
    private readonly EngineAssetManager _assets;

    public EngineAssetManagerTests()
    {
        StartApplication();
        _assets = (EngineAssetManager)Application.AssetManager;
        Resources.RegisterText("Texts/a", "a");
        Resources.RegisterText("Texts/b", "b");
        Resources.RegisterText("Texts/c", "c");
    }

    [Fact]
    public void A_loader_ends_once_even_when_the_service_starts_it_again_a_frame_later()
    {
        var loader = _assets.LoadResource<TextAsset>("Texts/a");
        var endings = new List<TaskEnding>();
        var results = 0;
        loader.Done += endings.Add;
        loader.ResultSet += _ => results++;
        loader.Start(_ => { }, -1f);
        Assert.Equal([TaskEnding.Done], endings);
        Assert.Equal(1, results);

        Host.Step(3);
        Assert.Equal([TaskEnding.Done], endings);
        Assert.Equal(1, results);
        Assert.Equal(TaskState.Done, loader.State);
        Assert.Equal("a", loader.Result.Text);
    }

    [Fact]
    public void A_batch_is_handed_over_before_the_call_returns_and_only_once()
    {
        var calls = new List<DefaultingDictionary<string, object?>>();
        _assets.LoadResources(["Texts/a", "Texts/b", "Texts/c", "Texts/none"], calls.Add);
        var result = Assert.Single(calls);
        Assert.Equal(["a", "b", "c"], new[] { "Texts/a", "Texts/b", "Texts/c" }.Select(n => ((TextAsset)result[n]!).Text));
        Assert.Null(result["Texts/none"]);

        Host.Step(3);
        Assert.Single(calls);
    }

    [Fact]
    public void A_loader_nobody_starts_is_started_by_the_service_a_frame_later()
    {
        var loader = _assets.LoadResource<TextAsset>("Texts/b");
        Assert.Equal(TaskState.Ready, loader.State);
        Host.Step();
        Assert.Equal(TaskState.Done, loader.State);
    }

    [Fact]
    public void A_cascading_lookup_searches_the_framework_folders_first()
    {
        var dialog = SceneObject.CreateTemplate("Dialog");
        Resources.Register("LocalFramework/Dialog", dialog);
        Assert.Same(dialog, _assets.GetResource<SceneObject>("Dialog", true));
        Assert.DoesNotContain(Lines.All, l => l.StartsWith("Warning", StringComparison.Ordinal));

        Assert.Null(_assets.GetResource<SceneObject>("Dialog"));
        Assert.Equal(["Warning|EngineResourceManager|resource Dialog not found in framework paths!"], Lines.All.Where(l => l.StartsWith("Warning", StringComparison.Ordinal)));

        Lines.All.Clear();
        Assert.Null(_assets.GetResource<SceneObject>("Nowhere", true));
        Assert.Equal(2, Lines.All.Count(l => l.StartsWith("Warning", StringComparison.Ordinal) && l.EndsWith("resource Nowhere not found in framework paths!", StringComparison.Ordinal)));
        Assert.Null(_assets.GetResource<SceneObject>("Texts/a"));
    }

    [Fact]
    public void The_cachers_are_one_shared_routine_factory_that_does_nothing()
    {
        var first = _assets.GetBundleCacher(["x"]);
        Assert.Same(first, _assets.GetBundleCacher(["y"]));
        Assert.False(first().MoveNext());
        Assert.False(_assets.GetResourceCacher(["Texts/a"])().MoveNext());
    }

    [Fact]
    public void Cancelling_a_loader_is_refused_with_a_warning()
    {
        var loader = _assets.LoadResource<TextAsset>("Texts/c");
        var ended = false;
        loader.Cancel(_ => ended = true);
        Assert.False(ended);
        Assert.Contains("resource loader ResourceLoader:c received Cancel, which is not supported!", SceneLines("Warning"));
    }

    [Fact]
    public void The_streaming_assets_copy_is_a_plain_file_copy()
    {
        var source = Path.Combine(AppPlatform.StreamingAssetsPath, "DB", "game.db");
        Directory.CreateDirectory(Path.GetDirectoryName(source)!);
        File.WriteAllBytes(source, [1, 2, 3]);
        var destination = Path.Combine(AppPlatform.PersistentDataPath, "copy.db");
        File.WriteAllBytes(destination, [9]);

        Assert.True(AssetUtils.CopyStreamingAssetsFile("DB/game.db", destination));
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(destination));

        var before = Host.Log.Entries.Count;
        Assert.False(AssetUtils.CopyStreamingAssetsFile("DB/absent.db", destination));
        Assert.Equal(before, Host.Log.Entries.Count);

        var streaming = AppPlatform.StreamingAssetsPath;
        AppPlatform.StreamingAssetsPath = new Uri(streaming).AbsoluteUri;
        Assert.True(AssetUtils.CopyStreamingAssetsFile("DB/game.db", destination));
        AppPlatform.StreamingAssetsPath = "http://127.0.0.1:9/streaming";
        Assert.False(AssetUtils.CopyStreamingAssetsFile("DB/game.db", destination));
        Assert.True(Host.Log.Contains("it is not a plain file"));
        AppPlatform.StreamingAssetsPath = streaming;
    }
}
