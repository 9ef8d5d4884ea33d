using System.Numerics;
using Norvane.Engine;

namespace Mirlix.UI.Widgets;

/// <summary>
/// Sizes a panel that lays out its children in a column to the children it shows: each text of
/// <see cref="fitTexts"/> first takes the height its words need (a text inside one of the column's children gives
/// that child the height), then the panel takes the height of its shown
/// children, spacing and padding (at least <see cref="minHeight"/>); its shadow follows it.
/// </summary>
public sealed class FitToContent : Component
{
    public float minHeight = 160f;

    public List<Text> fitTexts = new();

    /// <summary>The panel's shadow, kept <see cref="shadowExtra"/> larger than the panel.</summary>
    public RectTransform? shadow;

    public Vector2 shadowExtra = new(44f, 44f);

    // The words of a long text (the debug log) are laid out again only when the text or its width changed.
    private readonly Dictionary<Text, (string Value, float Width, float Height)> _measured = new();

    protected override void HandleLateUpdate() => Fit();

    public void Fit()
    {
        foreach (var text in fitTexts)
        {
            if (text is { IsAlive: true } && text.SceneObject.ActiveInHierarchy)
            {
                var rt = text.RectTransform;
                var width = rt.Size.X;
                if (!_measured.TryGetValue(text, out var known) || !ReferenceEquals(known.Value, text.Value) || known.Width != width)
                {
                    known = (text.Value, width, MathF.Ceiling(text.PreferredHeight) + 8f);
                    _measured[text] = known;
                }

                // A text inside a slot of the column (stretched over it) makes the slot as tall as its lines.
                var slot = text.SceneObject;
                while (slot.Parent is { } parent && parent != SceneObject)
                {
                    slot = parent;
                }

                var sized = slot.Parent == SceneObject && slot.GetComponent<RectTransform>() is { } slotRect ? slotRect : rt;
                sized.SizeDelta = new Vector2(sized.SizeDelta.X, known.Height);
            }
        }

        var layout = GetComponent<VerticalLayoutGroup>();
        var own = GetComponent<RectTransform>();
        if (layout is null || own is null)
        {
            return;
        }

        var height = layout.Padding.Top + layout.Padding.Bottom;
        var shown = 0;
        foreach (var child in SceneObject.Children)
        {
            if (child.IsAlive && child.ActiveSelf && child.GetComponent<LayoutIgnore>() is null &&
                child.GetComponent<RectTransform>() is { } rt)
            {
                height += rt.Size.Y;
                shown++;
            }
        }

        height += layout.Spacing * System.Math.Max(0, shown - 1);
        own.SizeDelta = new Vector2(own.SizeDelta.X, System.Math.Max(minHeight, height));
        if (shadow is not null)
        {
            shadow.SizeDelta = own.SizeDelta + shadowExtra;
        }
    }
}

/// <summary>
/// The event system of the application object, which serves every scene: it stands aside (disabled) while a scene
/// brings an event system of its own, so pointer events are never delivered twice, and takes over again when that
/// scene is gone.
/// </summary>
public sealed class SharedEventSystem : Component
{
    private readonly List<EventSystem> _systems = new();

    protected override void HandleLateUpdate()
    {
        if (GetComponent<EventSystem>() is not { } own)
        {
            return;
        }

        SceneObject.FindAll(_systems);
        var another = false;
        foreach (var e in _systems)
        {
            another |= e != own && e.Enabled;
        }

        _systems.Clear();
        if (own.Enabled == another)
        {
            own.Enabled = !another;
        }
    }
}
