/*
 * Registers builders for the show's tutorial and pause popups under the resource paths that the
 * scene manager names. Each builder makes a modal root with a close view, a panel and its buttons,
 * and returns the root. The buttons go through IdThenClose, which reports the press before closing
 * the popup; the map button also loads the map scene. Register has to run before either path is
 * looked up.
 */
using System.Numerics;
using Mirlix.Content.UI;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Shell.Buttons;
using Mirlix.Game.Shell.Levels;
using Mirlix.Game.Shell.Views;
using Mirlix.UI;
using Mirlix.UI.Modals;
using Mirlix.UI.Sound;
using Norvane.Engine;

namespace Mirlix.Content.Show;

/// <summary>The show's two modal popups: the first visit's tutorial "UIPrefabs/TShow_Turital_Prefab" and the pause
/// popup "UIPrefabs/TShow_Pause_Prefab".</summary>
internal static class ShowPopups
{
    public static void Register()
    {
        // Modal templates sit in the framework folder that the modal handles' cascading lookup searches too.
        foreach (var prefix in new[] { "Framework/", "" })
        {
            // Hands over the builder method, not a finished popup. Two prefixes and two paths give
            // four entries, and both prefixes lead to the same builder.
            Resources.Register(prefix + Mirlix.Game.Show.TShow.GameTShowSceneManager.TutorialTemplatePath, Tutorial);
            Resources.Register(prefix + Mirlix.Game.Show.TShow.GameTShowSceneManager.PauseTemplatePath, Pause);
        }
    }

    private static SceneObject Tutorial()
    {
        var root = UiKit.ModalRoot("TShow_Turital_Prefab");
        var view = root.AddComponent<AppModalView>();
        var panel = UiKit.Panel(root, "Panel", new Vector2(0f, 0f), new Vector2(700f, 440f), UiKit.Paper, 34);
        // The popup view gets the panel as its scale parent, not the modal root, which holds the
        // panel.
        root.AddComponent<MirlUIPopupView>().uiScaleParent = panel;
        ShowText.Key(UiKit.Label(panel, "Title", "Walk the runway!", 40, new Vector2(0f, 168f), new Vector2(620f, 56f), UiKit.AccentDeep, style: FontStyle.Bold),
            "txt_tshow_tutorial_title");
        var demo = UiKit.Node(panel, "Demo", new Vector2(-200f, 20f), new Vector2(150f, 150f));
        // Ring and body share a centre; at 150 against 84 units they leave a gap of 33 all round,
        // picturing a star whose ring has yet to close in.
        var ring = UiKit.Node(demo, "Ring", Vector2.Zero, new Vector2(150f, 150f));
        UiKit.Picture(ring, ShowArt.Ring(Color.FromBytes(255, 96, 170)), Color.White);
        var body = UiKit.Node(demo, "Body", Vector2.Zero, new Vector2(84f, 84f));
        UiKit.Picture(body, ShowArt.TapBody(Color.FromBytes(255, 150, 205), Color.FromBytes(255, 96, 170), ShowArt.Icon.Star), Color.White);
        // Spans x -110 to 290, which keeps it clear of the demo, whose right edge is at -125.
        var text = UiKit.Label(panel, "Text",
            "Tap the stars when the ring closes in on them. Good taps fill the bar, and a full bar lets her strike a pose for the cameras!",
            26, new Vector2(90f, 20f), new Vector2(400f, 220f), UiKit.Ink, TextAnchor.MiddleLeft);
        text.LineSpacing = 1.15f;
        ShowText.Key(text, "txt_tshow_tutorial_text");
        var ok = ShowText.Key(UiKit.Button(panel, "OkButton", "Let's go!", new Vector2(0f, -160f), new Vector2(260f, 72f), UiKit.Accent, 32), "txt_tshow_go");
        IdThenClose(ok, GameButtonID.TShow_Turital_OK, view);
        return root;
    }

    private static SceneObject Pause()
    {
        var root = UiKit.ModalRoot("TShow_Pause_Prefab");
        var view = root.AddComponent<AppModalView>();
        var panel = UiKit.Panel(root, "Panel", Vector2.Zero, new Vector2(520f, 360f), UiKit.Paper, 34);
        root.AddComponent<MirlUIPopupView>().uiScaleParent = panel;
        ShowText.Key(UiKit.Label(panel, "Title", "Paused", 44, new Vector2(0f, 118f), new Vector2(440f, 60f), UiKit.AccentDeep, style: FontStyle.Bold), "txt_tshow_paused");
        var resume = ShowText.Key(UiKit.Button(panel, "ContinueButton", "Continue", new Vector2(0f, 10f), new Vector2(300f, 76f), UiKit.Accent, 32), "txt_tshow_continue");
        IdThenClose(resume, GameButtonID.TShow_Pause_Continue, view);
        var map = ShowText.Key(UiKit.Button(panel, "MapButton", "Back to the map", new Vector2(0f, -100f), new Vector2(300f, 76f), UiKit.Lilac, 28), "txt_tshow_back_map");
        var leave = map.SceneObject.AddComponent<GameLoadLevelModelView>();
        leave.bulidSceneId = GameSceneId.Map;
        // Added before IdThenClose adds its own listeners, so a press loads the map, then reports
        // the id, then closes. Moving it below would put the load after the close, when the
        // popup's buttons no longer respond.
        map.OnClick.AddPersistentListener(leave, v => v.LoadLevel());
        IdThenClose(map, GameButtonID.TShow_Pause_Map, view);
        ShowButtons.LogsBackToMap(map);
        return root;
    }

    /// <summary>The button announces its id, then closes the popup (in that order: a closed popup's buttons hear
    /// nothing more).</summary>
    private static void IdThenClose(Button button, GameButtonID id, AppModalView view)
    {
        var idView = button.SceneObject.AddComponent<GameCommonIdButtonView>();
        idView.selfButtonId = id;
        // Switched off because the listener below calls OnButtonClick directly, which fixes its
        // place ahead of the close.
        idView.handleButtonClick = false;
        button.OnClick.AddPersistentListener(idView, v => v.OnButtonClick());
        button.OnClick.AddPersistentListener(view, v => v.Close());
    }
}
