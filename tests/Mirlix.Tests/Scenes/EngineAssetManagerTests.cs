/*
 * Checks how resource loaders start, finish and refuse a cancel, and how a streaming asset is
 * copied to a plain file. The constructor starts the application, takes its asset manager and
 * registers the texts that the loaders ask for. A loader can be started by its caller or, failing
 * that, by the service a frame later, so the tests assert both before and after stepping the host.
 */
using Mirlix.Foundation.Assets;
using Mirlix.Foundation.Tasks;
using Mirlix.Scenes;
using Mirlix.Scenes.Assets;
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
        // The load completes inside this call, before any step. The service's own start then meets
        // a loader that is already done, and neither event may be raised again.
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
    public void A_loader_nobody_starts_is_started_by_the_service_a_frame_later()
    {
        var loader = _assets.LoadResource<TextAsset>("Texts/b");
        Assert.Equal(TaskState.Ready, loader.State);
        Host.Step();
        Assert.Equal(TaskState.Done, loader.State);
    }

    [Fact]
    public void Cancelling_a_loader_is_refused_with_a_warning()
    {
        var loader = _assets.LoadResource<TextAsset>("Texts/c");
        var ended = false;
        loader.Cancel(_ => ended = true);
        Assert.False(ended);
        // The loader's name ends in the last segment of its path, so Texts/c gives c. The callback
        // stays uncalled, so a caller can't rely on it to learn of the refusal.
        Assert.Contains("resource loader ResourceLoader:c received Cancel, which is not supported!", SceneLines("Warning"));
    }

    [Fact]
    public void A_streaming_assets_location_given_as_a_url_is_read_as_a_file_or_refused_at_once()
    {
        var source = Path.Combine(AppPlatform.StreamingAssetsPath, "DB", "game.db");
        Directory.CreateDirectory(Path.GetDirectoryName(source)!);
        File.WriteAllBytes(source, [1, 2, 3]);
        var destination = Path.Combine(AppPlatform.PersistentDataPath, "copy.db");
        File.WriteAllBytes(destination, [9]);

        var streaming = AppPlatform.StreamingAssetsPath;
        // AbsoluteUri turns the folder path into a file URL, which has to be mapped back to a path
        // before reading. The old byte 9 in the destination shows that the copy replaces an
        // existing file.
        AppPlatform.StreamingAssetsPath = new Uri(streaming).AbsoluteUri;
        Assert.True(AssetUtils.CopyStreamingAssetsFile("DB/game.db", destination));
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(destination));
        AppPlatform.StreamingAssetsPath = "http://127.0.0.1:9/streaming";
        Assert.False(AssetUtils.CopyStreamingAssetsFile("DB/game.db", destination));
        Assert.True(Host.Log.Contains("it is not a plain file"));
        AppPlatform.StreamingAssetsPath = streaming;
    }
}
