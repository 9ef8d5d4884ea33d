/*
 * Checks how the dress controller loads clothes, icons and models, driving it mostly through
 * signals. A loading test fetches an asset record by id, adds a listener to the result signal,
 * dispatches the request, steps the host until the answer arrives, and only then reads the arrays
 * filled in on that same record. The listener has to be in place before the dispatch, because a
 * request with nothing to load is answered inside it. xUnit builds the class anew for each case,
 * so the constructor's catalogue rows and bundles are set up afresh every time. The model tests
 * call the controller directly and compare names, parents, positions and captured log lines.
 */
using System.Numerics;
using Mirlix.Game.Content.Catalogue;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Model;
using Mirlix.Testing;
using Norvane.Engine;
using Xunit;
using static Mirlix.Testing.CatalogueRows;
using LogCapture = Mirlix.Testing.LogCapture;

namespace Mirlix.Tests.Game.Content;

public class DressControllerTests : GameFixture
{
    public DressControllerTests()
    {
        // The rows are shaped for the tests below. top_b and top_c name one bundle path, so two
        // requests can meet on it. The item broken lists a path with no bundle first and top_a's
        // path second, so its slot 0 fails while slot 1 loads. no_paths and icon_less list no
        // paths at all.
        Start(Piece("top_a", "Dressup_Tops"), Piece("top_b", "Dressup_Tops", bundle: "cloth/shared"),
            Piece("top_c", "Dressup_Tops", bundle: "cloth/shared", write: false),
            Item("broken", "Dressup_Tops", 1, "{}", ("Model", "cloth/missing"), ("Model", "cloth/top_a")),
            Item("no_paths", "Dressup_Hair", 1, "{}"),
            Item("icon_less", "Photo_BgTxture", 1, "{}"));
        WriteClothBundle("cloth/shared", "shared");
    }

    private MirlAssetData Asset(string id) => Get<Mirlix.Data.Items.ItemConfigModel>().GetMirlAssetDataById(id);

    [Fact]
    public void Two_requests_for_one_bundle_load_it_once_and_both_assets_count_as_pending_until_it_is_cached()
    {
        // Two records with different ids but one bundle path: the load is shared, while the
        // pending list and the answers are kept per asset.
        var first = Asset("top_b");
        var second = Asset("top_c");
        var answers = new List<string>();
        Get<ResultClothAssetBundleSignal>().AddListener(a => answers.Add(a.targetAssetId));

        Get<RequestClothAssetBundleSignal>().Dispatch(first);
        Get<RequestClothAssetBundleSignal>().Dispatch(second);

        // Read before the host is stepped, while the bundle is still on its way; both ids must be
        // listed although there is only one bundle to fetch.
        Assert.Contains("top_b", Dress.GetListDownloadIds());
        Assert.Contains("top_c", Dress.GetListDownloadIds());
        Assert.True(StepUntil(() => answers.Count == 2));
        Assert.Empty(Dress.GetListDownloadIds());
        Assert.True(Dress.AllDownloadTaskFinished());
        Assert.NotNull(first.targetSMRs![0]);
        Assert.NotNull(second.targetSMRs![0]);
        // Sharing a bundle must not mean sharing a model: each record gets its own scene object,
        // so one piece can be moved or destroyed without touching the other.
        Assert.NotSame(first.targetSceneObjs![0], second.targetSceneObjs![0]);
        // Sorted before comparing, so the test does not depend on which of the two is answered
        // first.
        Assert.Equal(["top_b", "top_c"], answers.Order());
        // The bundle is let go once both requests are served: two steps later the lookup for its
        // address and version finds nothing.
        Host.Step(2);
        Assert.Null(Dress.GetAssetBundle(GamePlayerDressController.BundleAddress("cloth/shared")!, first.targetVersion));
    }

    [Fact]
    public void A_failed_bundle_leaves_its_slot_empty_is_not_cached_and_the_request_is_answered_once()
    {
        // Created before the request so that the download error is caught in it.
        var capture = new LogCapture();
        var asset = Asset("broken");
        var answers = 0;
        Get<ResultClothAssetBundleSignal>().AddListener(_ => answers++);

        Get<RequestClothAssetBundleSignal>().Dispatch(asset);
        Assert.True(StepUntil(() => answers == 1));
        // The extra steps give a second answer time to show up; without them the count of one
        // would only prove that the first had come.
        Host.Step(3);

        Assert.Equal(1, answers);
        // A failed path keeps its place in the array: slot 0 stays null and slot 1 holds the mesh
        // of the second path, so indexes still match the item's path order.
        Assert.Null(asset.targetSMRs![0]);
        Assert.NotNull(asset.targetSMRs[1]);
        Assert.Contains(capture.Errors, e => e.StartsWith("WWW download : ", StringComparison.Ordinal));
        var url = GamePlayerDressController.BundleAddress("cloth/missing")!;
        Assert.Null(Dress.GetAssetBundle(url, asset.targetVersion));
        // Unloading an address that is not cached must pass without an exception.
        Dress.Unload(url, asset.targetVersion, true);

        // With the bundle now on disk, the same address loads, so the earlier failure is not
        // remembered. The counter runs on from the first request, hence the wait for 2.
        WriteClothBundle("cloth/missing", "late");
        var retry = Asset("broken");
        Get<RequestClothAssetBundleSignal>().Dispatch(retry);
        Assert.True(StepUntil(() => answers == 2));
        Assert.NotNull(retry.targetSMRs![0]);
    }

    [Fact]
    public void Loaded_models_wait_inactive_under_the_dress_controller_named_after_their_asset()
    {
        var asset = Asset("top_a");
        var answered = false;
        Get<ResultClothAssetBundleSignal>().AddListener(_ => answered = true);
        Get<RequestClothAssetBundleSignal>().Dispatch(asset);
        Assert.True(StepUntil(() => answered));

        // The model takes the asset's id as its name and stays inactive under the controller's own
        // object until something puts it on a character.
        var model = asset.targetSceneObjs![0]!;
        Assert.Equal("top_a", model.Name);
        Assert.False(model.ActiveSelf);
        Assert.Same(Dress.SceneObject, model.Parent);
        // The record's material must be a different object from the one on the loaded mesh.
        Assert.NotSame(asset.targetSMRs![0]!.SharedMaterial, asset.targetMats![0]);
    }

    /// <summary>
    /// The cases are an absolute path, a direct climb, a climb hidden behind a valid folder and a
    /// drive letter. In the third, cloth goes down one level and the two parent steps go up two,
    /// which ends one level above the bundle folder.
    /// </summary>
    [Theory]
    [InlineData("/etc/passwd")]
    [InlineData("../outside")]
    [InlineData("cloth/../../outside")]
    [InlineData("C:/x")]
    public void Bundle_paths_that_leave_the_bundle_folder_are_refused(string path)
    {
        var capture = new LogCapture();

        // A refusal is a null address plus exactly one logged error; the last assertion shows that
        // an ordinary relative path still becomes a file address.
        Assert.Null(GamePlayerDressController.BundleAddress(path));
        Assert.Single(capture.Errors);
        Assert.StartsWith("file://", GamePlayerDressController.BundleAddress("cloth/top_a"));
    }

    [Fact]
    public void Requests_without_paths_are_answered_in_the_frame_of_the_request()
    {
        var icons = new List<MirlAssetData>();
        var cloths = new List<MirlAssetData>();
        Get<ResultAssetIconSignal>().AddListener(icons.Add);
        Get<ResultClothAssetBundleSignal>().AddListener(cloths.Add);

        // No step follows either dispatch, so the answers must come from inside it. Assert.Single
        // fails on a missing answer as well as on a double one, and the result arrays must be
        // empty rather than null.
        Get<RequestAssetIconSignal>().Dispatch(Asset("icon_less"));
        Get<RequestClothAssetBundleSignal>().Dispatch(Asset("no_paths"));

        Assert.Empty(Assert.Single(icons).targetIcons!);
        Assert.Empty(Assert.Single(cloths).targetSMRs!);
    }

    [Fact]
    public void An_album_picture_is_read_from_its_file_path()
    {
        // The name holds a space and a number sign on purpose: in an address the number sign
        // starts a fragment, so a path pasted in unescaped would lose its end.
        var file = Path.Combine(AppPlatform.TemporaryCachePath, "album #1.png");
        Directory.CreateDirectory(AppPlatform.TemporaryCachePath);
        // Three by two pixels, so the width of 3 checked below can be told from the height.
        var texture = new Texture2D(3, 2);
        File.WriteAllBytes(file, texture.EncodeToPNG());
        var picked = new MirlAssetData { targetCategoryType = AssetCategoryType.Photo_AlbumImage, targetIconPaths = [file, "relative.png"] };
        var answers = new List<MirlAssetData>();
        Get<ResultAssetIconSignal>().AddListener(answers.Add);

        Get<RequestAssetIconSignal>().Dispatch(picked);
        Assert.True(StepUntil(() => answers.Count == 1));

        Assert.Equal(3, picked.targetIcons![0]!.Width);
        // The relative path yields no icon, but its slot is kept and the request still gets its
        // single answer.
        Assert.Null(picked.targetIcons[1]);
    }

    /// <summary>A picked or dropped album file that is no regular file or longer than any picture is refused before
    /// a byte of it is read (a pipe held the read for ever, /dev/zero read 9 GB), with a log line; the icon stays
    /// empty and the request is answered.</summary>
    [Theory]
    [InlineData(Norvane.Engine.Testing.OddFiles.Pipe)]
    [InlineData(Norvane.Engine.Testing.OddFiles.TooLong)]
    public void An_album_file_that_is_no_picture_file_is_refused_before_it_is_read(string kind)
    {
        var file = Norvane.Engine.Testing.OddFiles.Make(kind, Path.Combine(Host.RootFolder, "odd", "picked.png"));
        var picked = new MirlAssetData { targetCategoryType = AssetCategoryType.Photo_AlbumImage, targetIconPaths = [file] };
        var answers = new List<MirlAssetData>();
        Get<ResultAssetIconSignal>().AddListener(answers.Add);

        Get<RequestAssetIconSignal>().Dispatch(picked);
        Assert.True(StepUntil(() => answers.Count == 1));

        Assert.Null(picked.targetIcons![0]);
        // Each kind has its own reason in the log, so either message will do. The length message
        // expects MaxFileBytes + 1, a file just one byte over the limit.
        Assert.Contains(Host.Log.Entries, e => e.Message.StartsWith("www error : " + file + ": it is not a regular file", StringComparison.Ordinal)
            || e.Message.StartsWith("www error : " + file + ": " + (Norvane.Engine.ImageCodec.MaxFileBytes + 1) + " bytes long", StringComparison.Ordinal));
    }

    [Fact]
    public void Models_are_created_under_a_root_replaced_by_name_and_hidden_or_shown_together()
    {
        var capture = new LogCapture();
        var first = Dress.CreateNewCharaterTrans("Ruv", DressPersonType.mirl, 2)!;
        var firstObject = first.mCharacterTrans!;

        Assert.Equal(("Ruv", 2, "Ruv_Parent"), (first.selfCharacterName, first.selfCharacterIndex, first.mCharacterRootTrans!.Name));
        var capsule = firstObject.GetComponent<CapsuleCollider>()!;
        Assert.Equal((true, 0.012f, 0.065f, new Vector3(0, 0.032f, 0)), (capsule.IsTrigger, capsule.Radius, capsule.Height, capsule.Center));
        Assert.NotNull(firstObject.GetComponent<GameAnimtorController>());
        Assert.NotNull(firstObject.GetComponent<GamePlayerShadowController>());
        Assert.Same(first, Dress.mCurCharacterController);
        // The first creation finds no model of that name to replace and warns about it; the second
        // one below logs the other message.
        Assert.Equal(["Target name is not exist !"], capture.Warnings);

        // The same name again replaces the first model. The old object is checked only after a
        // step, and the dictionary must then hold the new controller under that name.
        var second = Dress.CreateNewCharaterTrans("Ruv", DressPersonType.mirl, 0)!;
        Host.Step();
        Assert.False(firstObject.IsAlive);
        Assert.Contains("Target name [ Ruv ] exist ! Replace it !", capture.Warnings);
        Assert.Same(second, Dress.Characters["Ruv"]);

        // Visibility is checked by position: hiding moves the model to HiddenPosition and showing
        // brings it back to zero, both local to its root.
        Dress.ShowOrHideCharacters(false);
        Assert.Equal(GamePlayerDressController.HiddenPosition, second.mCharacterTrans!.LocalPosition);
        Dress.ShowOrHideCharacters(true);
        Assert.Equal(Vector3.Zero, second.mCharacterTrans.LocalPosition);
    }

    [Fact]
    public void The_main_model_is_made_once_kept_across_loads_and_dressed_in_her_basic_group()
    {
        // The listener comes first because creating the main model sends the group request. The
        // second creation call returns the same controller and sends nothing, so the list ends
        // with one entry.
        var groups = new List<(string, GameDressGroup)>();
        Get<RequestAddClothGroupSignal>().AddListener((n, g) => groups.Add((n, g)));

        var main = Dress.CreateMainCharacter(true);
        var again = Dress.CreateMainCharacter(false);

        Assert.Same(main, again);
        Assert.Equal([("MainCharacter", GameDressGroup.Basic)], groups);
        Assert.Equal("MainCharacter_Parent", Dress.mCharacterRootTrans!.Name);
        // An empty scene is loaded to show that the main model outlives a scene change.
        EngineScenes.Register("Elsewhere", _ => { });
        EngineScenes.LoadNow("Elsewhere");
        Host.Step(2);
        Assert.True(Dress.mCharacterTrans!.IsAlive);
    }

    /// <summary>
    /// Components are given as bytes and divided by 255 in the test. None is fully zero, whereas
    /// Default is white with zero alpha, so the two differ only in their colour channels. The cast
    /// value 9 gets the same result as None.
    /// </summary>
    [Theory]
    [InlineData(AssetColorType.None, 0, 0, 0, 0)]
    [InlineData(AssetColorType.Default, 255, 255, 255, 0)]
    [InlineData(AssetColorType.Color_Red, 252, 18, 43, 255)]
    [InlineData(AssetColorType.Color_Yellow, 150, 50, 0, 255)]
    [InlineData(AssetColorType.Color_Blue1, 1, 244, 255, 255)]
    [InlineData((AssetColorType)9, 0, 0, 0, 0)]
    public void Colour_types_have_their_tints(AssetColorType type, int r, int g, int b, int a) =>
        Assert.Equal(new Color(r / 255f, g / 255f, b / 255f, a / 255f), GamePlayerDressController.GetTargetColorByColorType(type));
}
