/*
 * Gives the overlays their building blocks. A derived overlay calls Create for its root object,
 * then fills it with Card, Label and ButtonWith, which place their nodes under a given parent; the
 * card and the button are both drawn by Box. Close destroys the object that carries the component,
 * and the nodes below it go too.
 */
using System.Numerics;
using Mirlix.Publishing.Platform;
using Norvane.Engine;

namespace Mirlix.Publishing.Sdk;

/// <summary>
/// Base of the simulated SDK's on-screen overlays (development desktop runs and the editor): a canvas of its own
/// over everything, kept across scene loads. The receiver never blocks these canvases.
/// </summary>
public abstract class WexaDebugOverlay : Component
{
    /// <summary>
    /// The text colour Label falls back to when the caller gives none.
    /// </summary>
    private static readonly Color Ink = Color.FromBytes(62, 48, 84);

    /// <summary>Makes the overlay's object with its canvas and the component.</summary>
    protected static T Create<T>(string name, int sortingOrder) where T : WexaDebugOverlay, new()
    {
        var root = new SceneObject(name);
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().SortingOrder = sortingOrder;
        root.AddComponent<CanvasScaler>();
        EngineObject.KeepAcrossLoads(root);
        // Buttons need an event system to receive clicks. One is added only when none exists, and
        // as it sits on the root it survives scene loads with the overlay.
        if (SceneObject.FindFirst<EventSystem>() is null)
        {
            root.AddComponent<EventSystem>();
        }

        return root.AddComponent<T>();
    }

    protected static Image Box(SceneObject parent, string name, Vector2 position, Vector2 size, Color color, UiSprite? sprite)
    {
        var node = new SceneObject(name);
        node.SetParent(parent, false);
        var rect = node.AddComponent<RectTransform>();
        (rect.SizeDelta, rect.AnchoredPosition) = (size, position);
        var image = node.AddComponent<Image>();
        (image.Sprite, image.Color) = (sprite, color);
        // A sprite with a border is sliced, so its corners keep their shape at any size; a plain
        // or missing sprite is drawn simple.
        image.Type = sprite is { HasBorder: true } ? ImageType.Sliced : ImageType.Simple;
        return image;
    }

    protected static Text Label(SceneObject parent, string value, int size, Vector2 position, Vector2 box, Color? color = null)
    {
        var node = new SceneObject("Label");
        node.SetParent(parent, false);
        var rect = node.AddComponent<RectTransform>();
        (rect.SizeDelta, rect.AnchoredPosition) = (box, position);
        // Labels are no raycast targets, so a click on a caption reaches the button beneath it.
        var text = node.AddComponent<Text>();
        (text.Value, text.FontSize, text.Color, text.RaycastTarget) = (value, size, color ?? Ink, false);
        text.Alignment = TextAnchor.MiddleCenter;
        return text;
    }

    /// <summary>
    /// The box's image is the clickable area, and the label takes the same size so the caption sits
    /// in its middle.
    /// </summary>
    protected static Button ButtonWith(SceneObject parent, string name, string caption, Vector2 position, Vector2 size, Color color, Action onClick)
    {
        var image = Box(parent, name, position, size, color, UiShapes.RoundedRect(20));
        var button = image.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(() => onClick());
        var label = Label(image.SceneObject, caption, 24, Vector2.Zero, size, Color.White);
        label.FontStyle = FontStyle.Bold;
        return button;
    }

    /// <summary>A card with a soft shadow.</summary>
    protected static SceneObject Card(SceneObject parent, Vector2 position, Vector2 size)
    {
        // Made before the card so that the card covers it. A 400 by 300 card gets a 436 by 336
        // shadow, shifted by -8 vertically.
        var shadow = Box(parent, "Shadow", position + new Vector2(0f, -8f), size + new Vector2(36f, 36f), new Color(0.2f, 0.1f, 0.3f, 0.35f), UiShapes.SoftShadow(28, 18));
        shadow.RaycastTarget = false;
        return Box(parent, "Card", position, size, Color.FromBytes(255, 246, 250), UiShapes.RoundedRect(28, 0.93f)).SceneObject;
    }

    /// <summary>Removes the overlay.</summary>
    public void Close() => Destroy(SceneObject);
}
