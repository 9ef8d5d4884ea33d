/*
 * Builds the photo studio's canvas under a given root and returns the few objects its caller has
 * to reach later. Build places everything by fixed positions and leaves the repeated work to
 * IdButton, Shutter and Tip, which draw their icons through StudioArt. Most buttons carry only a
 * GameButtonID, so what a press does is decided outside this class. Captions are passed in English
 * and then tied to a text key by Localised, which the photo popup uses too.
 */
using System.Numerics;
using Mirlix.Content.Game;
using Mirlix.Content.Shell;
using Mirlix.Content.UI;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Shell.Buttons;
using Mirlix.Game.Shell.Localization;
using Mirlix.Game.Shell.Views;
using Mirlix.Game.Show.Studio;
using Norvane.Engine;

namespace Mirlix.Content.Studio;

/// <summary>The studio's canvas: background buttons on the left, effect and shutter on the right, the map button,
/// the gesture tips and the album list.</summary>
internal static class StudioUi
{
    public static readonly Color Glass = new(1f, 1f, 1f, 0.86f);

    /// <summary>
    /// The four tips share one type, so the compiler won't notice two of them swapped; Build must
    /// pass them in this order: drag, turn, zoom, swipe.
    /// </summary>
    public sealed record Parts(SceneObject OneFingerTip, SceneObject TwoFingerTip, SceneObject PinchTip, SceneObject BackgroundTip,
        GameCommonIdButtonView PickButton);

    public static Parts Build(SceneObject root)
    {
        var canvas = SceneObject.CreateTemplate("Canvas");
        canvas.SetParent(root, keepWorld: false);
        // An order of 10 keeps this canvas below the debug canvas, which uses 200.
        canvas.AddComponent<Canvas>().SortingOrder = 10;
        canvas.AddComponent<CanvasScaler>();
        canvas.AddComponent<RectTransform>();

        var map = UiKit.Button(canvas, "Button_Map", "Map", new Vector2(548f, 306f), new Vector2(150f, 58f), UiKit.Lilac, 28);
        SceneButtons.LoadLevel(map, GameSceneId.Map, backKey: true);
        Localised(map.SceneObject.FindChild("Label")!.GetComponent<Text>()!, "txt_button_map");

        // The left side has two places with two buttons each. Album and Flip share (-572, 130),
        // Camera and Pictures share (-572, -20), and the second of each pair starts inactive. The
        // studio therefore opens with Album and Camera showing. Code that shows one of a pair has
        // to hide the other, or they overlap.
        var pick = IdButton(canvas, GamePhotoSceneManager.PickImageButtonName, GameButtonID.Photo_PickImageByAlbum, "Album",
            new Vector2(-572f, 130f), StudioArt.Icon("picture", StudioArt.Picture), UiKit.Mint, "txt_photo_album");
        IdButton(canvas, GamePhotoSceneManager.ChangeCameraButtonName, GameButtonID.Photo_ChangeCamera, "Flip",
            new Vector2(-572f, 130f), StudioArt.Icon("swap", StudioArt.Swap), UiKit.Mint, "txt_photo_flip").SceneObject.SetActive(false);
        IdButton(canvas, GamePhotoSceneManager.SwitchToCameraButtonName, GameButtonID.Photo_SwitchToCamera, "Camera",
            new Vector2(-572f, -20f), StudioArt.Icon("camera", StudioArt.Camera), UiKit.Lilac, "txt_photo_camera");
        // StudioArt.Icon caches by name, so this call gets the sprite already drawn for Album. A
        // name must stay with one shape, because a different shape under a used name would be
        // ignored.
        IdButton(canvas, GamePhotoSceneManager.SwitchToImageButtonName, GameButtonID.Photo_SwitchToImageBg, "Pictures",
            new Vector2(-572f, -20f), StudioArt.Icon("picture", StudioArt.Picture), UiKit.Lilac, "txt_photo_pictures").SceneObject.SetActive(false);

        IdButton(canvas, "Button_ParticleEffect", GameButtonID.Photo_ParticleEffect, "Magic", new Vector2(566f, 40f),
            StudioArt.Icon("sparkle", StudioArt.Sparkle), Color.FromBytes(244, 170, 60), "txt_photo_magic");
        Shutter(canvas);

        // The holder is only an origin for the three tips: their x of 180, 280 and 380 lands at
        // -420, -320 and -220 on the canvas. Each is 92 wide, which leaves gaps of 8.
        var tips = UiKit.Node(canvas, "GestureTips", new Vector2(-600f, 300f), new Vector2(10f, 10f));
        var one = Tip(tips, PhotoStudioScene.OneFingerTipName, "Drag her", "txt_photo_tip_drag", StudioArt.Icon("finger", StudioArt.Finger), 180f);
        var two = Tip(tips, PhotoStudioScene.TwoFingerTipName, "Turn her", "txt_photo_tip_turn", StudioArt.Icon("fingers", StudioArt.TwoFingers), 280f);
        var pinch = Tip(tips, PhotoStudioScene.PinchTipName, "Zoom", "txt_photo_tip_zoom", StudioArt.Icon("spread", StudioArt.Spread), 380f);
        var swipe = UiKit.Node(canvas, PhotoStudioScene.BackgroundTipName, new Vector2(0f, -318f), new Vector2(430f, 54f));
        UiKit.Picture(swipe, UiShapes.RoundedRect(26), new Color(0.24f, 0.14f, 0.3f, 0.55f));
        var arrows = UiKit.Node(swipe, "Icon", new Vector2(-176f, 0f), new Vector2(46f, 46f));
        UiKit.Picture(arrows, StudioArt.Icon("arrows", StudioArt.Arrows), Color.White);
        Localised(UiKit.Label(swipe, "Text", "Swipe to change the backdrop", 22, new Vector2(24f, 0f), new Vector2(360f, 46f), Color.White),
            "txt_photo_tip_swipe");
        // The pulse comes from this component, which is added to the swipe bubble here; Tip adds
        // none to the bubbles it returns.
        swipe.AddComponent<PulsingWidget>();

        AlbumList.Build(canvas);
        return new Parts(one, two, pinch, swipe, pick);
    }

    /// <summary>A round glassy button with a coloured icon disc and a caption under it.</summary>
    private static GameCommonIdButtonView IdButton(SceneObject canvas, string name, GameButtonID id, string caption, Vector2 position,
        UiSprite icon, Color colour, string key)
    {
        // The node spans 64 up and down from its middle. The disc covers 62 to -34 and the caption
        // -36 to -64, so changing one size means moving the other.
        var node = UiKit.Node(canvas, name, position, new Vector2(104f, 128f));
        var disc = UiKit.Node(node, "Disc", new Vector2(0f, 14f), new Vector2(96f, 96f));
        UiKit.Picture(disc, UiShapes.Circle(128), Glass);
        var shadow = disc.AddComponent<Shadow>();
        shadow.EffectDistance = new Vector2(0f, -4f);
        shadow.EffectColor = new Color(0.3f, 0.1f, 0.3f, 0.25f);
        // The coloured disc is 80 wide on a glass disc of 96, which leaves a glassy rim of 8 all
        // round.
        var inner = UiKit.Node(disc, "Inner", Vector2.Zero, new Vector2(80f, 80f));
        UiKit.Picture(inner, UiShapes.Circle(128), colour);
        var glyph = UiKit.Node(inner, "Icon", Vector2.Zero, new Vector2(52f, 52f));
        UiKit.Picture(glyph, icon, Color.White);
        var label = UiKit.Label(node, "Caption", caption, 20, new Vector2(0f, -50f), new Vector2(130f, 28f), Color.White, style: FontStyle.Bold);
        Localised(label, key);
        var labelShadow = label.SceneObject.AddComponent<Shadow>();
        labelShadow.EffectDistance = new Vector2(0f, -2f);
        labelShadow.EffectColor = new Color(0.2f, 0.05f, 0.2f, 0.6f);
        // Fully transparent, but it takes raycasts, so the whole 104 by 128 area answers to a
        // press, including the caption and the space around the round disc.
        UiKit.Picture(node, null, new Color(1f, 1f, 1f, 0f), raycast: true);
        var view = node.AddComponent<GameCommonIdButtonView>();
        view.selfButtonId = id;
        return view;
    }

    /// <summary>The shutter: a big white ring around a red-pink disc with the camera icon.</summary>
    private static void Shutter(SceneObject canvas)
    {
        // Only the outer white circle asks for raycasts here. The discs shrink from 140 through
        // 124 to 104, so white shows outside the ring and between the ring and the coloured disc.
        var node = UiKit.Node(canvas, "Button_ScreenShot", new Vector2(566f, -170f), new Vector2(140f, 140f));
        UiKit.Picture(node, UiShapes.Circle(160), Color.White, raycast: true);
        var shadow = node.AddComponent<Shadow>();
        shadow.EffectDistance = new Vector2(0f, -5f);
        shadow.EffectColor = new Color(0.3f, 0.1f, 0.3f, 0.3f);
        var ring = UiKit.Node(node, "Ring", Vector2.Zero, new Vector2(124f, 124f));
        UiKit.Picture(ring, UiShapes.Ring(160, 8f), UiKit.AccentDeep.WithAlpha(0.5f));
        var disc = UiKit.Node(node, "Disc", Vector2.Zero, new Vector2(104f, 104f));
        UiKit.Picture(disc, UiShapes.Circle(128), UiKit.Accent);
        var glyph = UiKit.Node(disc, "Icon", Vector2.Zero, new Vector2(60f, 60f));
        UiKit.Picture(glyph, StudioArt.Icon("camera", StudioArt.Camera), Color.White);
        node.AddComponent<GameCommonIdButtonView>().selfButtonId = GameButtonID.Photo_ScreenShot;
    }

    /// <summary>A gesture tip: a soft dark bubble with its icon and caption, gently pulsing.</summary>
    private static SceneObject Tip(SceneObject parent, string name, string caption, string key, UiSprite icon, float x)
    {
        // Only x varies between tips, since they stand in one row at the holder's height.
        var node = UiKit.Node(parent, name, new Vector2(x, 0f), new Vector2(92f, 92f));
        UiKit.Picture(node, UiShapes.RoundedRect(22), new Color(0.24f, 0.14f, 0.3f, 0.55f));
        var glyph = UiKit.Node(node, "Icon", new Vector2(0f, 10f), new Vector2(50f, 50f));
        UiKit.Picture(glyph, icon, Color.White);
        Localised(UiKit.Label(node, "Text", caption, 17, new Vector2(0f, -32f), new Vector2(90f, 24f), Color.White), key);
        return node;
    }

    /// <summary>Lets the text follow the game's language.</summary>
    public static void Localised(Text text, string key) => text.SceneObject.AddComponent<GameUILocalizeView>().key = key;
}
