/*
 * Assembles the show's canvas under the stage root and gives the scene manager the objects it
 * drives: button templates, score text, bar glow, corner buttons and the finish object. Build
 * creates the canvas first and passes it to one helper for each area, which adds nodes, pictures
 * and view components. Animations made here do not start by themselves, and the finish object
 * starts inactive. Siblings created later draw over earlier ones, so the order of the calls is
 * also the drawing order.
 */
using System.Numerics;
using Mirlix.Content.Game;
using Mirlix.Content.Shell;
using Mirlix.Content.UI;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Shell.Buttons;
using Mirlix.Game.Shell.Levels;
using Mirlix.Game.Show.TShow;
using Mirlix.UI;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Engine;

namespace Mirlix.Content.Show;

/// <summary>
/// The show's canvas: the tap buttons' parent, the score panel with the paragraph's bar and the running score, the
/// home and pause buttons on the left edge, and the finish object that holds the result popup.
/// </summary>
internal static class ShowHud
{
    public static readonly Color Night = Color.FromBytes(40, 22, 64);

    public static void Build(SceneObject root, GameTShowSceneManager manager)
    {
        var canvasNode = SceneObject.CreateTemplate("ShowCanvas");
        canvasNode.SetParent(root, keepWorld: false);
        canvasNode.AddComponent<Canvas>().SortingOrder = 5;
        canvasNode.AddComponent<CanvasScaler>();
        canvasNode.AddComponent<RectTransform>();

        ScorePanel(canvasNode, manager);
        var buttons = UiKit.Fill(canvasNode, "DanceButtonPos");
        // The tag comes from the manager's own constant, so both sides agree on how the tap
        // buttons' parent is found.
        buttons.Tag = GameTShowSceneManager.DanceButtonPosTag;
        manager.mDanceButtonTemplate = ShowButtons.Single();
        manager.mDanceDobbleButtonTemplate = ShowButtons.Double();
        manager.mDanceCameraButtonTemplate = ShowButtons.Camera();
        CornerButtons(canvasNode, manager);
        Judge(canvasNode);

        // Created last so that it covers the rest of the canvas. It is filled while still active
        // and then switched off, and the manager keeps the reference it needs to show it.
        var finish = UiKit.Fill(canvasNode, "Finish");
        ShowResultPopup.Build(finish);
        finish.SetActive(false);
        manager.mFinishObj = finish;
    }

    private static void ScorePanel(SceneObject canvas, GameTShowSceneManager manager)
    {
        var panel = UiKit.Node(canvas, "ScorePanel", new Vector2(0f, 300f), new Vector2(520f, 92f));
        panel.AddComponent<ShowScorePanel>().manager = manager;
        UiKit.Picture(panel, GameSprites.Card(Color.FromBytes(90, 44, 120), Night, Color.FromBytes(255, 150, 210), 30, 4f), Color.White.WithAlpha(0.92f));
        ShowText.Key(UiKit.Label(panel, "Caption", "SCORE", 22, new Vector2(-170f, 16f), new Vector2(150f, 30f), Color.FromBytes(255, 200, 235), style: FontStyle.Bold),
            "txt_tshow_score");
        var score = UiKit.Label(panel, "Score", "0", 40, new Vector2(-170f, -16f), new Vector2(170f, 48f), Color.White, style: FontStyle.Bold);
        score.SceneObject.AddComponent<TShowScoreView>();
        var animation = score.SceneObject.AddComponent<Animation>();
        var bump = new AnimationClip("ScoreBump", 0.25f);
        // Starts at 135% and settles to normal size in a quarter of a second. ScaleX and ScaleY
        // share the curve, so the digits keep their proportions; the empty path aims it at the
        // score object itself, which carries the Animation.
        var curve = new AnimationCurve(new Keyframe(0f, 1.35f), new Keyframe(0.25f, 1f));
        bump.SetCurve("", AnimatedProperty.ScaleX, curve);
        bump.SetCurve("", AnimatedProperty.ScaleY, curve);
        animation.AddClip(bump);
        animation.Clip = bump;
        animation.PlayAutomatically = false;
        manager.ScoreObj = score.SceneObject;

        // The full bar's glow: a bright halo behind the track (over it, it would only dim the bar).
        var effect = UiKit.Node(panel, "BarEffect", new Vector2(80f, 0f), new Vector2(360f, 64f));
        // Fully transparent at first, so no halo shows around an empty bar.
        UiKit.Picture(effect, ShowArt.Flash(), Color.White.WithAlpha(0f));
        var track = UiKit.Node(panel, "BarTrack", new Vector2(80f, 0f), new Vector2(300f, 30f));
        UiKit.Picture(track, GameSprites.Card(Color.FromBytes(150, 100, 178), Color.FromBytes(122, 78, 152), Color.FromBytes(255, 190, 230), 15, 2f), Color.White);
        // At 292 by 22 inside a track of 300 by 30, the fill leaves a rim of 4 units on every
        // side.
        var fill = UiKit.Node(track, "BarFill", Vector2.Zero, new Vector2(292f, 22f));
        var image = UiKit.Picture(fill, UiShapes.RoundedRect(11, 0.8f), Color.FromBytes(255, 110, 190));
        // The bar grows by revealing more of a full-width picture, not by resizing the node, so
        // its rounded shape is not stretched. It starts at 0, which is empty.
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0f;
        fill.AddComponent<TShowScoreBarView>();
        var full = UiKit.Node(panel, "Full", new Vector2(232f, 0f), new Vector2(44f, 44f));
        UiKit.Picture(full, ShowArt.Star(Color.FromBytes(255, 214, 80)), Color.White);

        var glow = effect.AddComponent<Animation>();
        var shine = new AnimationClip("BarFull", 1.2f) { WrapMode = WrapMode.Loop };
        // The first and last keys are equal, so the loop repeats without a jump. Halfway, at 0.6
        // seconds, the 64 unit halo is 83.2 units high; its width stays the same.
        shine.SetCurve("", AnimatedProperty.ScaleY, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.6f, 1.3f), new Keyframe(1.2f, 1f)));
        glow.AddClip(shine);
        glow.Clip = shine;
        glow.PlayAutomatically = false;
        effect.AddComponent<BarGlow>();
        manager.barEffect = glow;
    }

    /// <summary>The front-row judge in the corner: one of three faces, drawn anew at each show.</summary>
    private static void Judge(SceneObject canvas)
    {
        var badge = UiKit.Node(canvas, "Judge", new Vector2(570f, -285f), new Vector2(110f, 130f));
        UiKit.Picture(badge, GameSprites.Card(Color.FromBytes(90, 44, 120), Night, Color.FromBytes(255, 150, 210), 24, 3f), Color.White.WithAlpha(0.9f));
        // Raised by 12 to leave room for the caption: the face spans -31 to 55 in height, and the
        // caption below it -61 to -35.
        var face = UiKit.Node(badge, "Face", new Vector2(0f, 12f), new Vector2(86f, 86f));
        UiKit.Picture(face, Portraits.Of("Leon"), Color.White);
        face.AddComponent<GameTShowRandomFace>().sprites = [Portraits.Of("Leon"), Portraits.Of("Aria"), Portraits.Of("Noemi"), Portraits.Of("Mateo")];
        ShowText.Key(UiKit.Label(badge, "Caption", "Judge", 20, new Vector2(0f, -48f), new Vector2(100f, 26f), Color.FromBytes(255, 200, 235), style: FontStyle.Bold),
            "txt_tshow_judge");
    }

    private static void CornerButtons(SceneObject canvas, GameTShowSceneManager manager)
    {
        // On the window's left edge, whatever its shape, so the pause parked beyond it stays out of sight.
        var holder = UiKit.Node(canvas, "CornerButtons", new Vector2(0f, 290f), new Vector2(10f, 10f));
        var edge = holder.GetComponent<RectTransform>()!;
        (edge.AnchorMin, edge.AnchorMax) = (new Vector2(0f, 0.5f), new Vector2(0f, 0.5f));
        // Set again after the anchors have moved to the left edge, because the position is
        // measured from them: x 0 now means the edge itself, not the middle of the canvas.
        edge.AnchoredPosition = new Vector2(0f, 290f);
        // The button is 92 wide, so at x 65 it spans 19 to 111 inside the edge. The pause button
        // at x -65 spans -111 to -19, wholly outside it.
        var home = RoundButton(holder, "HomeButton", ShowArt.Icon.Home, new Vector2(65f, 0f), UiKit.Lilac);
        var leave = home.SceneObject.AddComponent<GameLoadLevelModelView>();
        leave.bulidSceneId = GameSceneId.Map;
        home.OnClick.AddPersistentListener(leave, v => v.LoadLevel());
        manager.mHomeBtn = home.SceneObject;
        ShowButtons.LogsBackToMap(home);

        var pause = RoundButton(holder, "PauseButton", ShowArt.Icon.Pause, new Vector2(-65f, 0f), UiKit.Accent);
        var id = pause.SceneObject.AddComponent<GameCommonIdButtonView>();
        id.selfButtonId = GameButtonID.TShow_Pause;
        // The id view's own click handling is off because the listener added next makes the call
        // itself.
        id.handleButtonClick = false;
        pause.OnClick.AddPersistentListener(id, v => v.OnButtonClick());
        manager.mPauseBtn = pause.SceneObject;
    }

    /// <summary>
    /// Returns a button with its looks but no click action; the caller adds the listeners. The
    /// picture takes raycasts, so it is what receives the taps, and its upper colour is the given
    /// one blended 35% towards white.
    /// </summary>
    internal static Button RoundButton(SceneObject parent, string name, ShowArt.Icon icon, Vector2 position, Color colour)
    {
        var node = UiKit.Node(parent, name, position, new Vector2(92f, 92f));
        var image = UiKit.Picture(node, ShowArt.TapBody(ShowArt.Lerp(colour, Color.White, 0.35f), colour, icon), Color.White, raycast: true);
        var shadow = node.AddComponent<Shadow>();
        shadow.EffectDistance = new Vector2(0f, -4f);
        shadow.EffectColor = new Color(0.2f, 0.05f, 0.2f, 0.35f);
        var button = node.AddComponent<Button>();
        button.TargetGraphic = image;
        return button;
    }
}

