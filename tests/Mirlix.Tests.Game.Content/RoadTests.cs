using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Mirlix.Game.Beauty.Dressup;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Home;
using Mirlix.Game.Content.Signals;
using Mirlix.Testing;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Game.Content;

/// <summary>
/// The game's typical road as CI plays it in the window (.ci/road.script), here headless: the real content and
/// wardrobe, the shipped database, real input from the title to the map's phone. A scene that hangs, a button that
/// no longer leads on or an error on the way fails here, not only in the smoke run.
/// </summary>
public class RoadTests : KernelFixture
{
    private static readonly Regex ResultLine = new(@"Show result: spa (\d+), makeup (\d+), catwalk (\d+), outfit (\d+), total (\d+), (\d+) star");

    private static string RoadScript()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, ".ci", "road.script");
            if (File.Exists(path))
            {
                return path;
            }
        }

        throw new FileNotFoundException("no .ci/road.script above " + AppContext.BaseDirectory);
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    private static string Stage(string scene) => scene.StartsWith("Model_T_Stage_", StringComparison.Ordinal) ? "Model_T_Stage" : scene;

    /// <summary>The views the scenes and templates place, the scene the road meets each in, and where it stands.</summary>
    private static readonly (string View, string Scene, string Where)[] PlacedViews =
    [
        ("GameMapCharacterChooseView", "Map", "the portrait of the chosen model, top left"),
        ("SpriteAnimation", "Map", "the portrait's twinkle"),
        ("SpriteChangeAnimation", "Map", "the portrait's small twinkle, numbered pictures"),
        ("MirlUIAnchor", "Map", "the portrait's corner mark"),
        ("GamePhonePropertyTextView", "Map", "the phone's header: today's dress code"),
        ("GameMoreAppsControllerView", "CoverPage", "the title's more-apps button"),
        ("MoreAppFlurry", "CoverPage", "the title's more-apps button"),
        ("SceneLockMapButtonFlurry", "Model_T_Stage", "the show's home and pause-map buttons"),
        ("GameTShowTalkPopupsView", "Model_T_Stage", "the judges' bubble of the result"),
        ("GameSoundView", "Model_T_Stage", "the result's cheer"),
        ("GameBackButtonHandleView", "Model_T_Stage", "the result's Back to the map"),
        ("ShowPhotoView", "CoverShoot", "the cover preview of the shot choice"),
        ("NormalButtonFlurry", "PhotoStudio", "the photo popup's Share"),
    ];

    /// <summary>The popups of the activities, which must go with their scene: the road leaves the cover shoot's shot
    /// choice and the studio's photo with the back key.</summary>
    private static readonly string[] ActivityPopups =
    [
        "GameCoverShootCoverPopupView", "GameCoverShootTurorialPopupView", "GameCoverShootPhotoPopupView", "PhotoStudioPhotoTemplateView",
    ];

    /// <summary>Views no scene places, and why.</summary>
    private static readonly (string View, string Why)[] KeptOut =
    [
        ("GameConfigButtonView", "a placeholder whose click does nothing: a button that does nothing is worse than none"),
        ("GameSwitchCommonIdButtonView", "nothing sends the switch's state, so it could only ever show one picture"),
        ("GameRVButtonControllerView", "the game offers no rewarded video: its click would only play the click sound"),
        ("CharacterLookCamera", "the game's 3D art is modelled in the round; its flat pieces carry pictures on one face, which the turn would show edge-on while a camera flies"),
        ("GameDressupChangeColorView", "no category row lets its colour change"),
    ];

    /// <summary>"on the screen" when the judges' bubble is shown at its full size inside its canvas, else what is
    /// wrong with it.</summary>
    private static string WhereTheJudgesTalkStands()
    {
        if (SceneObject.Find("JudgeTalk") is not { } talk)
        {
            return "no active JudgeTalk";
        }

        if (talk.LocalScale.X < 0.95f || talk.LocalScale.Y < 0.95f)
        {
            return "grown to " + talk.LocalScale.X.ToString("0.##", CultureInfo.InvariantCulture) + " of its size";
        }

        var screen = talk.GetComponentInParent<Canvas>()!.SceneObject.GetComponent<RectTransform>()!.GetWorldCorners();
        var (left, right) = (MathF.Min(screen[0].X, screen[2].X), MathF.Max(screen[0].X, screen[2].X));
        var (bottom, top) = (MathF.Min(screen[0].Y, screen[2].Y), MathF.Max(screen[0].Y, screen[2].Y));
        var outside = talk.GetComponent<RectTransform>()!.GetWorldCorners()
            .Where(c => c.X < left || c.X > right || c.Y < bottom || c.Y > top).ToList();
        return outside.Count == 0 ? "on the screen" : "a corner at " + outside[0] + " off the screen";
    }

    /// <summary>What the road's drags and pinches did in the dressing rooms: for each drag that turned the model, the
    /// pixels it went sideways and the degrees she turned; for each pinch, where the camera stood before and after.
    /// It hears the gestures before the room's manager does.</summary>
    private sealed class DressingRoomGestures
    {
        private float _yaw;
        private float _moved;
        private Vector3 _camera;

        public DressingRoomGestures(DragGestureSignal drags, PinchGestureSignal pinches)
        {
            drags.AddListener(OnDrag);
            pinches.AddListener(OnPinch);
        }

        public List<(string Scene, float Moved, float Turned)> Turns { get; } = new();

        public List<(string Scene, Vector3 Before, Vector3 After)> Zooms { get; } = new();

        private static GameDressupSceneManager? Room => SceneObject.FindFirst<GameDressupSceneManager>();

        private void OnDrag(DragGesture drag)
        {
            if (Room is not { mCharacterTrans: { } her } room)
            {
                return;
            }

            switch (drag.Phase)
            {
                case ContinuousGesturePhase.Started:
                    (_yaw, _moved) = (her.LocalEulerAngles.Y, 0f);
                    break;
                case ContinuousGesturePhase.Updated:
                    _moved += drag.DeltaMove.X;
                    break;
                case ContinuousGesturePhase.Ended when room.mIsDragRotating && !room.isCanvasTouched:
                    var turned = ((her.LocalEulerAngles.Y - _yaw) % 360f + 540f) % 360f - 180f;
                    Turns.Add((EngineScenes.ActiveSceneName, _moved, turned));
                    break;
            }
        }

        private void OnPinch(PinchGesture pinch)
        {
            if (Room is not { mMainCamera: { } camera } room)
            {
                return;
            }

            if (pinch.Phase == ContinuousGesturePhase.Started)
            {
                _camera = camera.SceneObject.LocalPosition;
            }
            else if (pinch.Phase == ContinuousGesturePhase.Ended && !room.isCanvasTouched)
            {
                Zooms.Add((EngineScenes.ActiveSceneName, _camera, camera.SceneObject.LocalPosition));
            }
        }
    }

    [Fact]
    public void The_whole_road_plays_from_the_title_to_the_map_and_keeps_what_the_player_did()
    {
        // The game as players get it (no debug canvas over the scenes), with the shipped database and the
        // wardrobe's bundles.
        AppPlatform.IsDevelopmentBuild = false;
        ShippedContent();
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "StreamingAssets", "assetbundles_android"),
            Path.Combine(AppPlatform.StreamingAssetsPath, "assetbundles_android"));
        File.Copy(Path.Combine(AppContext.BaseDirectory, "StreamingAssets", "wexa.json"),
            Path.Combine(AppPlatform.StreamingAssetsPath, "wexa.json"));
        StartKernel();
        var path = RoadScript();
        var script = InputScript.Play(File.ReadAllText(path));
        Assert.Empty(script.Errors);
        var gestures = new DressingRoomGestures(Game.GetInstance<DragGestureSignal>(), Game.GetInstance<PinchGestureSignal>());
        var tappedOnHome = false;

        var scenes = new List<string>();
        var census = new Dictionary<string, HashSet<string>>();
        var components = new List<Component>();
        var frame = 0;
        var ratePrompts = new List<string>();
        var rateOpen = false;
        var shots = new List<string>();
        string? judgesTalk = null;
        CoverIndex? cover = null;
        var watch = Stopwatch.StartNew();
        while (!script.Finished && watch.Elapsed < TimeSpan.FromMinutes(4))
        {
            // Bundles are read as web requests whose deadlines run on the manual clock: each frame gives the
            // requests in flight their wall time, as a real frame would.
            Host.StepWithWire();
            if (scenes.Count == 0 || scenes[^1] != EngineScenes.ActiveSceneName)
            {
                scenes.Add(EngineScenes.ActiveSceneName);
            }

            var open = SceneObject.Find("RateUsPrefab") is not null;
            if (open && !rateOpen)
            {
                ratePrompts.Add(EngineScenes.ActiveSceneName + " after " + scenes[^2]);
            }

            rateOpen = open;
            tappedOnHome |= EngineScenes.ActiveSceneName == "Home" && SceneObject.FindFirst<GameRoleSceneManager>() is { mHadSelectRole: true };

            // The shots the script asks for this frame, and where the judges' bubble stands in the one taken of it.
            while (ScreenCapture.TryTake(out var shot))
            {
                shots.Add(shot);
                if (shot == "12-judges-talk")
                {
                    judgesTalk = WhereTheJudgesTalkStands();
                }

                if (shot == "13-cover")
                {
                    cover = Game.GetInstance<GameData>().CurSelectCoverIndex;
                }
            }

            // Every few frames, what the scene holds (inactive objects, popups and templates in use included).
            if (frame++ % 15 == 0 && EngineScenes.ActiveSceneName is { Length: > 0 } scene)
            {
                SceneObject.FindAll(components, includeInactive: true);
                var seen = census.TryGetValue(Stage(scene), out var set) ? set : census[Stage(scene)] = new HashSet<string>();
                foreach (var component in components)
                {
                    seen.Add(component.GetType().Name);
                }
            }
        }

        Assert.True(script.Finished, "the road did not end; it stands in " + EngineScenes.ActiveSceneName);
        Assert.False(script.GaveUp, string.Join("\n", Host.Log.Errors));
        Assert.Empty(Host.Log.Errors);
        Assert.Equal(["CoverPage", "Home", "Map", "Spa", "Map", "MakeUp", "Map", "Dressup", "Map", "Haute", "Map", "Mall", "Map",
                "Model_T_Stage", "Map", "CoverShoot", "Map", "PhotoStudio", "Map"],
            scenes.Where(s => s != "" && EngineScenes.IsRegistered(s)).Select(s => s.StartsWith("Model_T_Stage_", StringComparison.Ordinal) ? "Model_T_Stage" : s));

        // The shots are named in road order (the window's road compares each with the one before it by name), and
        // the result's first shot catches the judges' bubble grown and on the screen, before it slides away.
        Assert.Equal(shots.Order(StringComparer.Ordinal), shots);
        Assert.Contains("12-show-result", shots);
        Assert.Contains("07-turned", shots);
        Assert.Contains("10-zoomed", shots);
        Assert.Equal("on the screen", judgesTalk);

        // On Home the model was chosen by a tap on her (Diziz, saved below), not by her button. In each dressing room
        // a sideways drag turned the model half a degree a pixel the other way, and a pinch moved the camera along
        // its axis, never past the near or the far position.
        Assert.True(tappedOnHome, "no tap on a model chose her on Home");
        foreach (var room in new[] { "Dressup", "Haute", "Mall" })
        {
            var turns = gestures.Turns.Where(t => t.Scene == room).ToList();
            Assert.True(turns.Count > 0 && turns.All(t => MathF.Abs(t.Moved) >= 50f &&
                MathF.Abs(t.Turned - GameDressupSceneManager.TurnPerPixel * t.Moved) < 0.5f),
                room + ": the drags turned her " + string.Join(", ", turns.Select(t => t.Turned + " degrees for " + t.Moved + " pixels")));
            var zooms = gestures.Zooms.Where(z => z.Scene == room).ToList();
            Assert.True(zooms.Count > 0 && zooms.Any(z => Vector3.Distance(z.Before, z.After) > 0.05f), room + ": no pinch moved the camera");
            Assert.All(zooms, z =>
            {
                Assert.InRange(z.After.X, GameDressupSceneManager.CameraFarPos.X - 1e-4f, GameDressupSceneManager.CameraNearPos.X + 1e-4f);
                Assert.InRange(z.After.Z, GameDressupSceneManager.CameraNearPos.Z - 1e-4f, GameDressupSceneManager.CameraFarPos.Z + 1e-4f);
            });
        }

        // The cover shoot's tap on the pink cover came once the covers had flown in, so the shots are of it.
        Assert.Equal(CoverIndex.Vezi_ID, cover);

        // The map offers the rate prompt once three distinct activities were entered: back from the boutique (the
        // spa, the makeup room, the boutique). The road puts it off with Later, so after the show, when three new
        // activities ask for it again, it stays closed; the answer reached the database with a later save.
        Assert.Equal(["Map after Dressup"], ratePrompts);
        Assert.False(Game.GetInstance<Mirlix.Data.Store.IGameDB>().LoadState<GameRecordData>()!.canRateUs);

        // Each activity of the road was played far enough to score at the show's result.
        var result = Host.Log.Entries.Select(e => ResultLine.Match(e.Message)).Single(m => m.Success);
        Assert.All(result.Groups.Values.Skip(1), score => Assert.True(int.Parse(score.Value, CultureInfo.InvariantCulture) > 0, result.Value));

        // The spa and the photo studio keep no first-visit mark; every other activity of the road does.
        var record = Game.GetInstance<GameRecordStateModel>();
        Assert.Equal(["CoverShoot", "Dress", "Haute", "MakeUp", "Mall", "TShow"],
            record.EnteredScenesString.Split(';', StringSplitOptions.RemoveEmptyEntries).Order(StringComparer.Ordinal));
        var outfit = record.GetCharacterRecordData;
        Assert.Equal(GameCharacterTypes.Diziz, outfit.GetRecordCharacterType());
        Assert.Contains(outfit.GetRecordClothesList(), id => id.StartsWith("dressup_dress_item_", StringComparison.Ordinal));
        Assert.True(record.totalTime >= 1, "a road of some minutes of game time counts play time");

        // Every scene view of the game is placed where the road meets it.
        Assert.All(PlacedViews, placed => Assert.True(census.TryGetValue(placed.Scene, out var seen) && seen.Contains(placed.View),
            placed.View + " is not in " + placed.Scene + " (" + placed.Where + ")"));
        Assert.All(KeptOut, kept => Assert.DoesNotContain(census, c => c.Value.Contains(kept.View)));

        // No popup of an activity is alive on the map, inactive or not: the shot choice and the photo, left with the
        // back key, were closed with their scenes (and the census saw them there).
        Assert.All(ActivityPopups, popup => Assert.DoesNotContain(popup, census["Map"]));
        Assert.Contains("GameCoverShootPhotoPopupView", census["CoverShoot"]);
        Assert.Contains("PhotoStudioPhotoTemplateView", census["PhotoStudio"]);

        // The spa's doll went with the spa: the kit that cleaned her face holds no pictures any more.
        var spaKit = SceneObject.FindAll<Mirlix.Game.Beauty.GameMakeupController>(includeInactive: true).Single().MainMakeupKit;
        Assert.NotNull(spaKit);
        Assert.Null(spaKit.TargetTexture);
        Assert.True(spaKit.TargetPixels.IsEmpty && spaKit.SortedCanvasLayers.Count == 0);
    }
}
