/*
 * Builds the studio's album panel and wires it to a PhotoAlbumListView. The view sits on the outer
 * holder and the visible parts lie in a panel beneath it, so the panel can be hidden without
 * switching off the component.
 */
using System.Numerics;
using Mirlix.Content.UI;
using Mirlix.Game.Show.Studio;
using Norvane.Engine;

namespace Mirlix.Content.Studio;

/// <summary>The album panel of the studio: a card with the pictures of the game's folder and a cancel button.</summary>
internal static class AlbumList
{
    public static void Build(SceneObject canvas)
    {
        var holder = UiKit.Node(canvas, "AlbumList", Vector2.Zero, new Vector2(1280f, 720f));
        var view = holder.AddComponent<PhotoAlbumListView>();
        var panel = UiKit.Fill(holder, "AlbumPanel");
        UiKit.Picture(panel, null, UiKit.Dim, raycast: true);
        var card = UiKit.Panel(panel, "AlbumCard", new Vector2(0f, 10f), new Vector2(820f, 440f), UiKit.Paper);
        StudioUi.Localised(UiKit.Label(card, "Title", "Pick a backdrop picture", 32, new Vector2(0f, 180f), new Vector2(760f, 48f), UiKit.AccentDeep,
            style: FontStyle.Bold), "txt_photo_album_title");
        StudioUi.Localised(UiKit.Label(card, "Hint", "or drop a picture file onto the window", 20, new Vector2(0f, 146f), new Vector2(760f, 30f),
            UiKit.InkSoft), "txt_photo_album_hint");
        var thumbs = UiKit.Node(card, "Thumbnails", new Vector2(0f, 6f), new Vector2(780f, 250f));
        // Shares the card's middle with the thumbnail area, so the note and the pictures are meant
        // to take turns; the view receives both.
        var empty = UiKit.Label(card, "Empty", "No pictures yet: save a photo first.", 24, new Vector2(0f, 10f), new Vector2(700f, 40f), UiKit.Ink);
        StudioUi.Localised(empty, "txt_photo_album_empty");
        var cancel = UiKit.Button(card, "Button_CancelAlbum", "Cancel", new Vector2(0f, -178f), new Vector2(200f, 58f), UiKit.Lilac, 26);
        // The button's caption must be a child named "Label" with a Text on it; if either is
        // missing, this line throws.
        StudioUi.Localised(cancel.SceneObject.FindChild("Label")!.GetComponent<Text>()!, "txt_photo_album_cancel");
        // The view is passed as the listener's target and the lambda receives it, instead of
        // capturing the variable.
        cancel.OnClick.AddPersistentListener(view, v => v.Cancel());
        view.panel = panel;
        view.thumbnails = thumbs;
        view.emptyNote = empty.SceneObject;
    }
}
