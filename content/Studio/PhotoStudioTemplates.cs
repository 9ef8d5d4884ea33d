/*
 * Registers a factory for the photo popup under the path held by GamePhotoSceneManager, and builds
 * the popup when that factory runs. PhotoPopup puts the frame, the photo and the buttons under one
 * modal root and hands the images to PhotoStudioPhotoTemplateView. Save carries a button id and no
 * listener of its own here, while Share gets its own view and, through Counted, an analytics
 * listener. Register has to run before the path is asked for.
 */
using System.Numerics;
using Mirlix.Content.UI;
using Mirlix.Game.Shell.Buttons;
using Mirlix.Game.Shell.Promotion;
using Mirlix.Game.Show.Photos;
using Mirlix.Game.Show.Studio;
using Mirlix.UI;
using Mirlix.UI.Modals;
using Mirlix.UI.Sound;
using Norvane.Engine;

namespace Mirlix.Content.Studio;

/// <summary>The studio's popup: the photo in a white frame with its close, save and share buttons.</summary>
internal static class PhotoStudioTemplates
{
    public const float FrameHeight = 500f;
    public const float PhotoHeight = 440f;

    public static void Register() => Resources.Register(GamePhotoSceneManager.PhotoPopupTemplatePath, () => PhotoPopup());

    private static SceneObject PhotoPopup()
    {
        var root = UiKit.ModalRoot("PhotoStudio_Photo_Prefab");
        root.AddComponent<AppModalView>();
        var dim = UiKit.Fill(root, "Dim");
        UiKit.Picture(dim, null, UiKit.Dim, raycast: true);

        // The shadow is 50 wider and 40 taller than the frame and sits 8 lower (22 against 30), so
        // it reaches 25 past each side, 12 above and 28 below.
        var frameShadow = UiKit.Node(root, "FrameShadow", new Vector2(0f, 22f), new Vector2(950f, FrameHeight + 40f));
        UiKit.Picture(frameShadow, UiShapes.SoftShadow(24, 20), new Color(0.2f, 0.05f, 0.2f, 0.4f));
        var frame = UiKit.Node(root, "PhotoFrame", new Vector2(0f, 30f), new Vector2(900f, FrameHeight));
        var frameImage = UiKit.Picture(frame, UiShapes.RoundedRect(18, 0.96f), Color.White, raycast: true);
        var photo = UiKit.Node(frame, "Photo", Vector2.Zero, new Vector2(780f, PhotoHeight));
        var photoImage = UiKit.Picture(photo, null, Color.White);

        var view = root.AddComponent<PhotoStudioPhotoTemplateView>();
        view.mPhotoImageBG = frameImage;
        view.mPhotoImage = photoImage;
        // The height follows the frame: 30 + 500 / 2 - 6 = 274, which is 6 under the frame's top
        // edge at 280; 434 is 16 inside its right edge at 450.
        var close = UiKit.CloseButton(root, new Vector2(434f, 30f + FrameHeight / 2f - 6f));
        close.OnClick.AddPersistentListener(view, v => v.templateViewDisAppear());
        view.mCloseBtnImage = close.SceneObject.GetComponent<Image>();

        var save = UiKit.Button(root, "Button_SavePhoto", "Save", new Vector2(-120f, -270f), new Vector2(210f, 64f), UiKit.Accent, 28);
        save.SceneObject.AddComponent<GameCommonIdButtonView>().selfButtonId = GameButtonID.Photo_SavePhoto;
        // This needs a child named Label that holds a Text; the ! marks check nothing at run time.
        StudioUi.Localised(save.SceneObject.FindChild("Label")!.GetComponent<Text>()!, "txt_photo_save");
        var share = UiKit.Button(root, "Button_Share", "Share", new Vector2(120f, -270f), new Vector2(210f, 64f), UiKit.Mint, 28);
        share.SceneObject.AddComponent<ShareButtonView>();
        Counted(share, "Photo_Studio", "Clicks", "Share");
        StudioUi.Localised(share.SceneObject.FindChild("Label")!.GetComponent<Text>()!, "txt_photo_share");
        return root;
    }

    /// <summary>A click of the button is logged as one analytics event.</summary>
    private static void Counted(Button button, string flurryEvent, string key, string value)
    {
        var flurry = button.SceneObject.AddComponent<NormalButtonFlurry>();
        (flurry.flurryEvent, flurry.flurryKey, flurry.flurryValue) = (flurryEvent, key, value);
        button.OnClick.AddPersistentListener(flurry, f => f.OnClick());
    }
}
