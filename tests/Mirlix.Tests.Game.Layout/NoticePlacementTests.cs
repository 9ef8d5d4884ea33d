using System.Diagnostics;
using Mirlix.Content;
using Mirlix.Content.CoverShoot;
using Mirlix.Foundation;
using Mirlix.Game.Shell.Localization;
using Mirlix.Game.Shell.Parents;
using Mirlix.Game.Shell.Phone;
using Mirlix.Game.Show.CoverShoot;
using Mirlix.Game.Show.Studio;
using Mirlix.Testing;
using Mirlix.UI.Modals;
using Mirlix.UI.Widgets;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Game.Layout;

/// <summary>
/// The short notices over the game ("Photo saved to ...", a page for parents' address) in a 4:3, a 16:9 and a 21:9
/// window: each lies where it covers none of the buttons the player has in front of her then, inside the window, and
/// a tap where it lies goes through it.
/// </summary>
public sealed class NoticePlacementTests : KernelFixture
{
    public NoticePlacementTests() => RandomSource.Shared = new Random(41);

    public static TheoryData<string, int, int> ScenesAndWindows()
    {
        var cases = new TheoryData<string, int, int>();
        foreach (var scene in new[] { "PhotoStudio", "CoverShoot", "Map" })
        {
            foreach (var (width, height) in WindowShapeTests.Windows)
            {
                cases.Add(scene, width, height);
            }
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(ScenesAndWindows))]
    public void A_notice_covers_none_of_the_buttons_in_front_of_the_player(string scene, int width, int height)
    {
        (Screen.Width, Screen.Height) = (width, height);
        Stand(scene);
        string[] buttons;
        string message;
        var saved = GameLocalization.Get("txt_prompt_info_share_saved_to") + " /home/player/Pictures/Mirlix Vestra/";
        switch (scene)
        {
            case "PhotoStudio":
                // The photo popup, as the shutter opens it: Save says where the photo landed.
                Framework.GetInstance<IModalityManager>().Add(new AppModalHandle(GamePhotoSceneManager.PhotoPopupTemplatePath), true, false);
                Settle(() => SceneObject.FindFirst<PhotoStudioPhotoTemplateView>() is { Photo: not null });
                buttons = ["Button_SavePhoto", "Button_Share", "CloseButton"];
                message = saved + "Mirlix_Vestra_PhotoStudio_Mirlix_20261228-200941_1.png";
                break;
            case "CoverShoot":
                // The shot choice once a shot is chosen: Save and Done have come up beside the scene's Map.
                Framework.GetInstance<IModalityManager>().Add(new AppModalHandle(CoverShootPopups.ShotChoiceTemplate), true, false);
                Settle(() => SceneObject.FindFirst<GameCoverShootPhotoPopupView>() is not null);
                SceneObject.FindFirst<GameCoverShootPhotoPopupView>()!.BtnSelectShotOKClick();
                Settle(() => SceneObject.FindFirst<GameCoverShootPhotoPopupView>()!.mBtnDone is { ActiveInHierarchy: true });
                buttons = ["Button_Map", "Save", "Done"];
                message = saved + "Mirlix_Vestra_CoverShoot_1_20261228-201214_1.png";
                break;
            default:
                // The map once the first-play messages are read.
                for (var i = 0; i < 2; i++)
                {
                    Settle(() => SceneObject.FindFirst<GamePhoneMessageAutoCountoller>() is not null);
                    Game.GetInstance<GamePhoneMessageCloseSignal>().Dispatch(PhoneMessageCloseStatus.Close);
                    Settle(() => SceneObject.FindFirst<GamePhoneMessageAutoCountoller>() is null);
                }

                buttons = ["ForParents", "TermsOfUse", "PhoneButton"];
                message = GameLocalization.Get(ParentPageCommand.CopiedKey) + "\n" + ParentPageCommand.PagesHost + "/privacy_policy_none_multiview.html";
                break;
        }

        var toast = Toast.Show(message);
        Host.Step();
        UiLayout.Update();

        var strip = PixelRect(toast.SceneObject.FindChild("Strip")!);
        var window = new Rect(0f, 0f, Screen.Width, Screen.Height);
        var covered = buttons.Select(name => (Name: name, Rect: ButtonRect(name))).Where(b => b.Rect.Overlaps(strip))
            .Select(b => b.Name + " at " + Show(b.Rect)).ToList();
        Assert.True(covered.Count == 0, "the notice at " + Show(strip) + " covers " + string.Join(", ", covered));
        Assert.True(strip.X >= 0f && strip.Y >= 0f && strip.XMax <= window.XMax && strip.YMax <= window.YMax, "the notice at " + Show(strip) + " leaves the window");
        Assert.All(EventSystem.RaycastAll(strip.Center), hit => Assert.Null(hit.Object.GetComponentInParent<Toast>()));
    }

    private void Stand(string scene)
    {
        AppPlatform.IsDevelopmentBuild = false;
        ShippedGame();
        GameContent.OpeningSceneOverride = scene;
        StartKernel(withTitle: true);
        Settle(() => EngineScenes.ActiveSceneName == scene && !EngineScenes.IsLoadingLevel);
        Host.StepWithWire();
    }

    /// <summary>Steps until the condition holds, then a few seconds more for what flies in.</summary>
    private void Settle(Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(60), "the scene did not get there: " + EngineScenes.ActiveSceneName);
            Host.StepWithWire();
        }

        for (var i = 0; i < 150; i++)
        {
            Host.StepWithWire();
        }
    }

    /// <summary>The window rectangle of the active button of that name.</summary>
    private static Rect ButtonRect(string name)
    {
        var button = SceneObject.FindAll<RectTransform>().Select(r => r.SceneObject)
            .Where(o => o.Name == name && o.ActiveInHierarchy).ToList();
        Assert.True(button.Count == 1, button.Count + " active objects named " + name);
        return PixelRect(button[0]);
    }

    private static Rect PixelRect(SceneObject element) => WindowShapeTests.PixelRect(element.GetComponent<RectTransform>()!);

    private static string Show(Rect r) => WindowShapeTests.Show(r);
}
