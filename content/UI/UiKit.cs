/*
 * Supplies the colours and building blocks from which the popup templates are assembled. Node
 * creates an object with a rectangle, Picture and Label put graphics on top of that, and the
 * larger widgets combine these. Widgets return the component a caller has to wire, such as Button
 * or Toggle, while containers return the object itself. No click handlers are attached here; that
 * is left to the caller. Some child names, such as "Label" and the "Shadow" suffix, are looked up
 * by PopupTemplates and must stay as they are.
 */
using System.Numerics;
using Norvane.Engine;

namespace Mirlix.Content.UI;

/// <summary>
/// The look of the framework's windows: a soft pastel palette and rounded, gently shaded panels, buttons and
/// badges, built as parts of object templates.
/// </summary>
internal static class UiKit
{
    public static readonly Color Ink = Color.FromBytes(62, 48, 84);
    public static readonly Color InkSoft = Color.FromBytes(112, 96, 132);
    public static readonly Color Accent = Color.FromBytes(236, 84, 150);
    public static readonly Color AccentDeep = Color.FromBytes(196, 58, 122);
    public static readonly Color Lilac = Color.FromBytes(150, 128, 214);
    public static readonly Color Mint = Color.FromBytes(92, 190, 160);
    public static readonly Color Paper = Color.FromBytes(255, 248, 251);
    public static readonly Color Blush = Color.FromBytes(252, 232, 241);
    /// <summary>
    /// Half transparent, so the scene stays visible behind the mask of the modals canvas.
    /// </summary>
    public static readonly Color Dim = new(0.16f, 0.08f, 0.2f, 0.5f);

    /// <summary>A template object under <paramref name="parent"/> with a rectangle.</summary>
    public static SceneObject Node(SceneObject? parent, string name, Vector2 position, Vector2 size)
    {
        var node = SceneObject.CreateTemplate(name);
        // A null parent leaves the object as a root of its own, as the general dialog's button
        // template needs.
        if (parent is not null)
        {
            node.SetParent(parent, keepWorld: false);
        }

        var rect = node.AddComponent<RectTransform>();
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return node;
    }

    /// <summary>A template object that fills its parent.</summary>
    public static SceneObject Fill(SceneObject parent, string name)
    {
        var node = Node(parent, name, Vector2.Zero, Vector2.Zero);
        // Replaces the zero size passed to Node, which is only a placeholder until the rectangle
        // is stretched.
        node.GetComponent<RectTransform>()!.Stretch();
        return node;
    }

    /// <summary>
    /// Adds an image to an existing node and picks its drawing mode from the sprite. Raycasts are
    /// off unless asked for, so decorations do not take clicks meant for the widget under them.
    /// </summary>
    public static Image Picture(SceneObject node, UiSprite? sprite, Color color, bool raycast = false)
    {
        var image = node.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        // A sprite with a border is sliced, so its corners keep their shape at any size. A null
        // sprite does not match the pattern and is drawn simple.
        image.Type = sprite is { HasBorder: true } ? ImageType.Sliced : ImageType.Simple;
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>A rounded panel with a soft drop shadow behind it (the shadow is its own earlier sibling).</summary>
    public static SceneObject Panel(SceneObject parent, string name, Vector2 position, Vector2 size, Color color, int radius = 28)
    {
        // Made before the panel so that it draws behind it. It is 22 larger on each side and 10
        // lower, so it shows 12 above the panel and 32 below. A 640 by 420 panel gets a 684 by 464
        // shadow.
        var shadow = Node(parent, name + "Shadow", position + new Vector2(0f, -10f), size + new Vector2(44f, 44f));
        Picture(shadow, UiShapes.SoftShadow(radius, 20), new Color(0.32f, 0.08f, 0.26f, 0.34f));
        var panel = Node(parent, name, position, size);
        // The panel takes raycasts, so a click on its empty area lands on the panel and not on the
        // mask behind it.
        Picture(panel, UiShapes.RoundedRect(radius, 0.93f), color, raycast: true);
        return panel;
    }

    /// <summary>
    /// Creates a text on a child node of its own, so it can sit over a parent that already carries
    /// an image.
    /// </summary>
    public static Text Label(SceneObject parent, string name, string value, int fontSize, Vector2 position, Vector2 size,
        Color color, TextAnchor alignment = TextAnchor.MiddleCenter, FontStyle style = FontStyle.Normal)
    {
        var node = Node(parent, name, position, size);
        var text = node.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        text.FontStyle = style;
        // Text lets the pointer through, so a click on a caption reaches the button or field under
        // it.
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A rounded button with a white bold caption and a soft shadow.</summary>
    public static Button Button(SceneObject? parent, string name, string caption, Vector2 position, Vector2 size, Color color, int fontSize = 26)
    {
        var node = Node(parent, name, position, size);
        // The corner radius is at most 22 and otherwise stays 2 short of half the height. A 64
        // high button gets min(22, 30) = 22, and a 40 high one gets min(22, 18) = 18.
        var image = Picture(node, UiShapes.RoundedRect(System.Math.Min(22, (int)(size.Y / 2f) - 2)), color, raycast: true);
        var shadow = node.AddComponent<Shadow>();
        shadow.EffectDistance = new Vector2(0f, -4f);
        shadow.EffectColor = new Color(0.35f, 0.08f, 0.25f, 0.22f);
        var button = node.AddComponent<Button>();
        button.TargetGraphic = image;
        // The caption is 8 narrower at each side and 2 at top and bottom, which keeps it off the
        // rounded edge.
        Label(node, "Label", caption, fontSize, Vector2.Zero, size - new Vector2(16f, 4f), Color.White, style: FontStyle.Bold);
        return button;
    }

    /// <summary>A round close button with a "×".</summary>
    public static Button CloseButton(SceneObject parent, Vector2 position)
    {
        var node = Node(parent, "CloseButton", position, new Vector2(52f, 52f));
        var image = Picture(node, UiShapes.Circle(64), Accent, raycast: true);
        var shadow = node.AddComponent<Shadow>();
        shadow.EffectDistance = new Vector2(0f, -3f);
        shadow.EffectColor = new Color(0.35f, 0.08f, 0.25f, 0.25f);
        var button = node.AddComponent<Button>();
        button.TargetGraphic = image;
        Label(node, "Cross", "×", 34, new Vector2(0f, 2f), new Vector2(52f, 52f), Color.White, style: FontStyle.Bold);
        // Keeps the button out of its parent's layout group, so it can sit in a corner while the
        // other children are stacked, as in the general dialog.
        node.AddComponent<LayoutIgnore>();
        return button;
    }

    /// <summary>An on/off switch: a rounded track with a knob that shows while on, and a caption.</summary>
    public static Toggle Switch(SceneObject parent, string name, string caption, Vector2 position, Vector2 size)
    {
        var node = Node(parent, name, position, size);
        var back = Picture(node, UiShapes.RoundedRect(18), Blush, raycast: true);
        // Measured from the left edge whatever the width: the centre is 28 in, so the 30 wide box
        // covers 13 to 43.
        var box = Node(node, "Box", new Vector2(-size.X / 2f + 28f, 0f), new Vector2(30f, 30f));
        Picture(box, UiShapes.Circle(48), Color.White);
        var check = Node(box, "Check", Vector2.Zero, new Vector2(18f, 18f));
        var checkImage = Picture(check, UiShapes.Circle(32), Accent);
        // Starts 48 from the left edge, 5 past the box, and ends 12 before the right edge. At a
        // width of 200 the caption is 140 wide.
        Label(node, "Label", caption, 22, new Vector2(18f, 0f), new Vector2(size.X - 60f, size.Y), Ink, TextAnchor.MiddleLeft);
        var toggle = node.AddComponent<Toggle>();
        toggle.TargetGraphic = back;
        // Only the inner dot follows the on/off state; the white circle around it is always drawn.
        toggle.Graphic = checkImage;
        return toggle;
    }

    /// <summary>A white rounded text field with a placeholder.</summary>
    public static InputField Field(SceneObject parent, string name, string placeholder, Vector2 position, Vector2 size)
    {
        var node = Node(parent, name, position, size);
        Picture(node, UiShapes.RoundedRect(16, 0.97f), Color.White, raycast: true);
        var text = Label(node, "Text", "", 22, new Vector2(6f, 0f), size - new Vector2(28f, 6f), Ink, TextAnchor.MiddleLeft);
        // Has the same offset, size and alignment as the text, so typed characters start exactly
        // where the hint did.
        var hint = Label(node, "Placeholder", placeholder, 22, new Vector2(6f, 0f), size - new Vector2(28f, 6f), InkSoft.WithAlpha(0.6f), TextAnchor.MiddleLeft);
        var field = node.AddComponent<InputField>();
        field.TextComponent = text;
        field.Placeholder = hint;
        // Applies to every field made here; a caller that needs another limit can set it on the
        // returned component.
        field.CharacterLimit = 24;
        return field;
    }

    /// <summary>A full-screen root for a modal view: its rectangle fills the canvas it is placed under.</summary>
    public static SceneObject ModalRoot(string name)
    {
        var root = SceneObject.CreateTemplate(name);
        root.AddComponent<RectTransform>().Stretch();
        return root;
    }
}
