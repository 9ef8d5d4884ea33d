/*
 * Builds a canvas of common widgets in code, plays a fixed input script against it and logs an
 * error for each interaction that did not arrive. BuildUi composes the scene from small helpers,
 * which all create children through Child and place them through Rect, then hands the button,
 * input field, scroll view and third toggle to a UiShowcaseDriver. Listeners added in BuildUi
 * write the click count and the edited name into the driver. On its first frame the driver lays
 * out the canvas, works out where the widgets are on screen and starts the script; later it
 * samples the pointer query and, after the last scripted step, checks the results.
 */
using System.Globalization;
using System.Numerics;
using Norvane.Engine;

namespace Norvane.Smoke;

/// <summary>The UI showcase: a canvas with a panel, texts in the six languages, a button, toggles in a group, an
/// input field, a scroll view with a grid, a radial fill and a tweened path. A script clicks the button, types
/// a name and scrolls; the scene checks that the click, the pointer-over query and the end of editing arrived.</summary>
public static partial class Showcase
{
    /// <summary>
    /// Shared by the whole partial class: the UI framework scene colours its title with Ink too.
    /// </summary>
    private static readonly Color Ink = Color.FromBytes(62, 48, 84);
    private static readonly Color Accent = Color.FromBytes(236, 84, 150);
    private static readonly Color Soft = Color.FromBytes(255, 246, 250);

    private static void BuildUi(Scene scene)
    {
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>().BackgroundColor = Color.FromBytes(247, 226, 236);
        // The driver asks EventSystem.Current whether the pointer is over the UI; with no event
        // system that query counts as false and the check fails.
        new SceneObject("EventSystem").AddComponent<EventSystem>();

        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();

        // Left panel: title, languages, button, toggles, input field.
        var panel = Panel(canvasObject, "Panel", new Vector2(-300f, 0f), new Vector2(560f, 600f), Soft);
        var title = Label(panel, "Title", "Norvane <color=#EC5496>UI</color> showcase", 40, new Vector2(0f, 250f), new Vector2(500f, 56f));
        title.Alignment = TextAnchor.MiddleCenter;
        var languages = Label(panel, "Languages", "English · 简体中文 · 繁體中文\n日本語 · 한국어 · Русский", 24, new Vector2(0f, 175f), new Vector2(500f, 70f));
        languages.Alignment = TextAnchor.MiddleCenter;
        languages.Color = Ink.WithAlpha(0.8f);

        var button = ButtonWith(panel, "Button", "Press me", new Vector2(0f, 80f), new Vector2(280f, 72f), Accent);
        var buttonLabel = button.GetComponentInChildren<Text>()!;

        var group = new SceneObject("Sizes");
        group.SetParent(panel, false);
        Rect(group, new Vector2(0f, -20f), new Vector2(500f, 60f));
        var toggleGroup = group.AddComponent<ToggleGroup>();
        var layout = group.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 16f;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        var toggles = new List<Toggle>();
        // The order matters: the driver receives toggles[2] as Large. Small starts on, so the
        // scripted click on Large has a visible change to make.
        foreach (var name in new[] { "Small", "Medium", "Large" })
        {
            toggles.Add(ToggleWith(group, name, toggleGroup, name == "Small"));
        }

        var field = InputFieldWith(panel, "Name", new Vector2(0f, -115f), new Vector2(420f, 64f));
        var status = Label(panel, "Status", "Waiting for a click…", 22, new Vector2(0f, -225f), new Vector2(500f, 80f));
        status.Alignment = TextAnchor.MiddleCenter;
        status.Color = Ink.WithAlpha(0.75f);

        // Right side: ring with a radial fill, a bead on a tweened path, a scroll view with a grid.
        var ringBack = ImageOn(canvasObject, "RingBack", UiShapes.Ring(), new Vector2(200f, 200f), new Vector2(150f, 150f), Accent.WithAlpha(0.18f));
        var ring = ImageOn(ringBack.SceneObject, "Ring", UiShapes.Ring(), Vector2.Zero, new Vector2(150f, 150f), Accent);
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = FillOrigin.RadialTop;
        // Starting look only, matching the 35% label; the tween below takes over both.
        ring.FillAmount = 0.35f;
        ring.RaycastTarget = false;
        var percent = Label(ringBack.SceneObject, "Percent", "35%", 30, Vector2.Zero, new Vector2(140f, 50f));
        percent.Alignment = TextAnchor.MiddleCenter;
        // One callback sets the fill and the label, so they stay in step. The cast cuts off
        // decimals: 0.357 shows as 35%.
        Tween.Value(ring.SceneObject, 0.05f, 1f, 1.6f, v =>
        {
            ring.FillAmount = v;
            percent.Value = ((int)(v * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
        }).SetEase(TweenType.EaseInOutQuad).SetLoopPingPong();

        var bead = ImageOn(canvasObject, "Bead", UiShapes.Circle(), new Vector2(400f, 250f), new Vector2(44f, 44f), Color.FromBytes(120, 180, 250));
        bead.WithShadow();
        Tween.MoveLocalPath(bead.SceneObject, new[]
        {
            new Vector3(330f, 250f, 0f), new Vector3(380f, 330f, 0f), new Vector3(470f, 170f, 0f), new Vector3(520f, 250f, 0f),
        }, 1.5f).SetEase(TweenType.EaseInOutSine).SetLoopPingPong();

        var (scroll, grid) = ScrollGrid(canvasObject, new Vector2(330f, -140f), new Vector2(430f, 330f));

        var audio = canvasObject.AddComponent<AudioSource>();
        audio.PlayOnCreate = false;
        audio.Clip = AudioClip.Tone("click", 880f, 0.25f);

        // The driver's references are filled in here, right after it is added, because its
        // HandleFirstFrame uses them without null checks.
        var driver = canvasObject.AddComponent<UiShowcaseDriver>();
        driver.Button = button.GetComponent<Button>()!;
        driver.Field = field;
        driver.Scroll = scroll;
        driver.Large = toggles[2];
        // The count goes up before the caption is chosen: the first click gives "Clicked!", the
        // second "Clicked ×2". The driver later reads the same counter to see that the scripted
        // click arrived.
        button.GetComponent<Button>()!.OnClick.AddListener(() =>
        {
            driver.Clicks++;
            buttonLabel.Value = driver.Clicks == 1 ? "Clicked!" : $"Clicked ×{driver.Clicks}";
            status.Value = "The button heard the click.";
            audio.Play();
            Tween.Scale(button, new Vector3(1.08f, 1.08f, 1f), 0.12f).SetEase(TweenType.EaseOutQuad).SetLoopPingPong(1);
            EngineLog.Log("UI showcase: the button was clicked");
        });
        // Runs when editing ends, not at each typed character. The driver compares the stored name
        // with the text its script types.
        field.OnEndEdit.AddListener(text =>
        {
            driver.EditedName = text;
            status.Value = $"Hello, <color=#EC5496>{text}</color>!";
        });
        foreach (var t in toggles)
        {
            var toggle = t;
            toggle.OnValueChanged.AddListener(on =>
            {
                // Choosing one size switches another off, and that toggle reports a change as
                // well; the test keeps the log to the size switched on.
                if (on)
                {
                    EngineLog.Log("UI showcase: size " + toggle.Name);
                }
            });
        }

        _ = grid;
    }

    /// <summary>
    /// Offsets the shadow 2 to the right and 4 down, as y grows upwards in the UI.
    /// </summary>
    private static void WithShadow(this Image image)
    {
        var s = image.SceneObject.AddComponent<Shadow>();
        s.EffectDistance = new Vector2(2f, -4f);
        s.EffectColor = new Color(0.3f, 0.1f, 0.3f, 0.25f);
    }

    /// <summary>
    /// Reuses an existing RectTransform and adds one only if missing, so it works on plain objects
    /// such as the "Sizes" group as well as on those made by Child.
    /// </summary>
    private static RectTransform Rect(SceneObject o, Vector2 position, Vector2 size)
    {
        var rt = o.GetComponent<RectTransform>() ?? o.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>
    /// Adds the RectTransform at once; ScrollGrid relies on this when it fetches the component
    /// without a null check.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.SetParent(parent, false);
        o.AddComponent<RectTransform>();
        return o;
    }

    private static Image ImageOn(SceneObject parent, string name, UiSprite? sprite, Vector2 position, Vector2 size, Color color)
    {
        var o = Child(parent, name);
        Rect(o, position, size);
        var image = o.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        // A sprite with a border is sliced, so its corners keep their shape at any size; a sprite
        // without one, or null, is drawn simple.
        image.Type = sprite is { HasBorder: true } ? ImageType.Sliced : ImageType.Simple;
        return image;
    }

    /// <summary>
    /// The shadow is created before the panel so that, as the earlier sibling, it is drawn behind
    /// it. It is 36 larger each way, 18 per side, and sits 8 lower: a 560 by 600 panel gets a 596
    /// by 636 shadow. Only the panel is returned, as the parent for further content.
    /// </summary>
    private static SceneObject Panel(SceneObject parent, string name, Vector2 position, Vector2 size, Color color)
    {
        var shadow = ImageOn(parent, name + "Shadow", UiShapes.SoftShadow(28, 18), position + new Vector2(0f, -8f), size + new Vector2(36f, 36f), new Color(0.35f, 0.1f, 0.3f, 0.35f));
        shadow.RaycastTarget = false;
        return ImageOn(parent, name, UiShapes.RoundedRect(28, 0.93f), position, size, color).SceneObject;
    }

    private static Text Label(SceneObject parent, string name, string value, int size, Vector2 position, Vector2 box)
    {
        var o = Child(parent, name);
        Rect(o, position, box);
        var text = o.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = Ink;
        // Labels are left out of pointer hits, so a click on a caption lands on the graphic
        // beneath it.
        text.RaycastTarget = false;
        return text;
    }

    private static SceneObject ButtonWith(SceneObject parent, string name, string caption, Vector2 position, Vector2 size, Color color)
    {
        var image = ImageOn(parent, name, UiShapes.RoundedRect(24), position, size, color);
        image.WithShadow();
        image.SceneObject.AddComponent<Button>();
        var label = Label(image.SceneObject, "Label", caption, 30, Vector2.Zero, size);
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = Color.White;
        label.FontStyle = FontStyle.Bold;
        return image.SceneObject;
    }

    /// <summary>
    /// The position is left at zero because the parent's horizontal layout places the toggles:
    /// three of 150 with two gaps of 16 take 482 of the 500 available.
    /// </summary>
    private static Toggle ToggleWith(SceneObject parent, string name, ToggleGroup group, bool on)
    {
        var o = Child(parent, name);
        Rect(o, Vector2.Zero, new Vector2(150f, 52f));
        var back = o.AddComponent<Image>();
        back.Sprite = UiShapes.RoundedRect(20);
        back.Type = ImageType.Sliced;
        back.Color = Color.FromBytes(250, 236, 244);
        var box = ImageOn(o, "Box", UiShapes.Circle(), new Vector2(-48f, 0f), new Vector2(30f, 30f), Color.White);
        box.RaycastTarget = false;
        var check = ImageOn(box.SceneObject, "Check", UiShapes.Circle(), Vector2.Zero, new Vector2(18f, 18f), Accent);
        check.RaycastTarget = false;
        var label = Label(o, "Label", name, 22, new Vector2(20f, 0f), new Vector2(100f, 40f));
        label.Alignment = TextAnchor.MiddleLeft;
        var toggle = o.AddComponent<Toggle>();
        toggle.Graphic = check;
        // Sets the starting state without raising OnValueChanged, and before the toggle joins its
        // group.
        toggle.SetIsOnWithoutNotify(on);
        toggle.Group = group;
        return toggle;
    }

    private static InputField InputFieldWith(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var back = ImageOn(parent, name, UiShapes.RoundedRect(18, 0.97f), position, size, Color.White);
        var o = back.SceneObject;
        // Text and placeholder share one box so that they line up. It is 40 narrower than the
        // field and moved 8 right, which leaves 28 free on the left and 12 on the right.
        var text = Label(o, "Text", "", 26, new Vector2(8f, 0f), size - new Vector2(40f, 8f));
        text.Alignment = TextAnchor.MiddleLeft;
        var placeholder = Label(o, "Placeholder", "Your name", 26, new Vector2(8f, 0f), size - new Vector2(40f, 8f));
        placeholder.Alignment = TextAnchor.MiddleLeft;
        placeholder.Color = Ink.WithAlpha(0.4f);
        var field = o.AddComponent<InputField>();
        field.TextComponent = text;
        field.Placeholder = placeholder;
        field.CharacterLimit = 24;
        return field;
    }

    /// <summary>
    /// Nests the view, a masked viewport and the content that moves inside it, with the scrollbar
    /// beside the viewport so that the mask does not cut it off. The ScrollRect is added last, when
    /// the parts it refers to exist.
    /// </summary>
    private static (ScrollRect Scroll, GridLayoutGroup Grid) ScrollGrid(SceneObject parent, Vector2 position, Vector2 size)
    {
        var view = ImageOn(parent, "ScrollView", UiShapes.RoundedRect(22, 0.95f), position, size, Color.FromBytes(255, 250, 252));
        view.WithShadow();
        var viewport = Child(view.SceneObject, "Viewport");
        var vp = viewport.GetComponent<RectTransform>()!;
        vp.Stretch();
        // The right margin is wider to leave room for the scrollbar. In a view 430 wide the
        // viewport ends at x 185 from the centre, and the bar covers 193 to 205.
        vp.OffsetMin = new Vector2(14f, 14f);
        vp.OffsetMax = new Vector2(-30f, -14f);
        viewport.AddComponent<RectMask2D>();
        // A transparent image gives the viewport a surface for pointer hits, so a drag can also
        // begin in the gaps between tiles.
        var hit = viewport.AddComponent<Image>();
        hit.Color = Color.Clear;

        var content = Child(viewport, "Content");
        var rt = content.GetComponent<RectTransform>()!;
        // Anchored along the viewport's top edge with the pivot at the top, the content takes the
        // viewport's width and grows downwards.
        rt.AnchorMin = new Vector2(0f, 1f);
        rt.AnchorMax = new Vector2(1f, 1f);
        rt.Pivot = new Vector2(0.5f, 1f);
        var grid = content.AddComponent<GridLayoutGroup>();
        // Three columns need 3 × 112 + 2 × 14 + 8 = 372, which fits the 386 of a viewport in a
        // view 430 wide.
        grid.CellSize = new Vector2(112f, 92f);
        grid.Spacing = new Vector2(14f, 14f);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        grid.Padding = new RectOffset(4f, 4f, 4f, 4f);
        var palette = new[] { (255, 179, 199), (255, 214, 165), (253, 255, 182), (202, 255, 191), (155, 246, 255), (160, 196, 255), (189, 178, 255), (255, 198, 255) };
        for (var i = 0; i < 15; i++)
        {
            // The eight colours repeat, so Item8 has the colour of Item0.
            var (r, g, b) = palette[i % palette.Length];
            var tile = ImageOn(content, "Item" + i, UiShapes.RoundedRect(18), Vector2.Zero, grid.CellSize, Color.FromBytes((byte)r, (byte)g, (byte)b));
            tile.RaycastTarget = true;
            var label = Label(tile.SceneObject, "Label", "#" + (i + 1).ToString(CultureInfo.InvariantCulture), 24, Vector2.Zero, grid.CellSize);
            label.Alignment = TextAnchor.MiddleCenter;
        }

        // The height is set by hand and must use the same count as the loop above. Fifteen tiles
        // make five rows, 5 × 92 + 4 × 14 + 8 = 524, more than the viewport's 302, so there is
        // something to scroll.
        rt.SizeDelta = new Vector2(0f, grid.PreferredHeight(15));
        rt.AnchoredPosition = Vector2.Zero;

        var bar = ImageOn(view.SceneObject, "Scrollbar", UiShapes.RoundedRect(6), new Vector2(size.X / 2f - 16f, 0f), new Vector2(12f, size.Y - 28f), Accent.WithAlpha(0.15f));
        var handleObject = ImageOn(bar.SceneObject, "Handle", UiShapes.RoundedRect(6), Vector2.Zero, Vector2.Zero, Accent.WithAlpha(0.75f));
        var handle = handleObject.RectTransform;
        handle.AnchorMin = new Vector2(0f, 0.5f);
        handle.AnchorMax = new Vector2(1f, 1f);
        // With no extra size the handle exactly fills the area between its anchors, at first the
        // upper half of the bar.
        handle.SizeDelta = Vector2.Zero;
        handle.AnchoredPosition = Vector2.Zero;
        var scrollbar = bar.SceneObject.AddComponent<Scrollbar>();
        scrollbar.HandleRect = handle;
        scrollbar.TargetGraphic = handleObject;

        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = rt;
        scroll.Viewport = vp;
        scroll.Horizontal = false;
        scroll.VerticalScrollbar = scrollbar;
        return (scroll, grid);
    }

    /// <summary>Drives the scripted input of the showcase and checks what arrived.</summary>
    private sealed class UiShowcaseDriver : Component
    {
        /// <summary>
        /// BuildUi must set these four references before the first frame.
        /// </summary>
        public Button? Button;
        public InputField? Field;
        public ScrollRect? Scroll;
        public Toggle? Large;
        public int Clicks;
        public string? EditedName;
        /// <summary>
        /// Frame at which the script was started; HandleUpdate counts from it, so the checks keep
        /// pace with the script however late the scene begins.
        /// </summary>
        private int _start;
        private bool _overButton;
        private (int X, int Y) _buttonAt;

        protected override void HandleFirstFrame()
        {
            // The layout must be final before positions are read: the toggles, for example, sit at
            // zero until their layout group has placed them. The positions are taken once, so the
            // widgets the script targets must not move afterwards.
            Canvas.ForceUpdateCanvases();
            _start = Time.FrameCount;
            _buttonAt = TopLeft(Button!.SceneObject);
            var field = TopLeft(Field!.SceneObject);
            var scroll = TopLeft(Scroll!.SceneObject);
            var large = TopLeft(Large!.SceneObject);
            // The steps depend on their order. The click on the field gives it the focus before
            // the text is typed, and Return ends the editing, which raises OnEndEdit. In these
            // coordinates y grows downwards, so the drag runs 200 pixels upwards, from 60 below
            // the view's centre to 140 above it.
            InputScript.Play(string.Join('\n',
                $"frame 20 move {_buttonAt.X} {_buttonAt.Y}",
                $"frame 40 click {_buttonAt.X} {_buttonAt.Y}",
                $"frame 48 click {field.X} {field.Y}",
                "frame 50 text Mira",
                "frame 54 key Return",
                $"frame 58 drag {scroll.X} {scroll.Y + 60} {scroll.X} {scroll.Y - 140} 8",
                $"frame 72 click {large.X} {large.Y}",
                $"frame 80 move {_buttonAt.X} {_buttonAt.Y}"));
        }

        protected override void HandleUpdate()
        {
            var frame = Time.FrameCount - _start;
            // Sampled between the scripted move onto the button at 20 and the click at 40, while
            // the pointer rests there.
            if (frame == 30)
            {
                _overButton = EventSystem.Current?.IsPointerOverGameObject() == true;
            }

            // The checks run once, five frames after the script's last step at 80.
            if (frame != 85)
            {
                return;
            }

            if (Clicks == 0)
            {
                EngineLog.Error("SMOKE FAIL: the scripted click did not reach the button");
            }

            if (!_overButton)
            {
                EngineLog.Error("SMOKE FAIL: the pointer over the button was not reported as over the UI");
            }

            if (EditedName != "Mira")
            {
                EngineLog.Error($"SMOKE FAIL: the input field ended its editing with \"{EditedName}\" instead of \"Mira\"");
            }

            // A missing toggle fails here too, as null is not true.
            if (Large?.IsOn != true)
            {
                EngineLog.Error("SMOKE FAIL: the scripted click did not switch the Large toggle on");
            }

            // The scroll position is only logged; no check depends on it.
            EngineLog.Log($"UI showcase: clicks {Clicks}, name {EditedName}, scrolled to {Scroll!.VerticalNormalizedPosition:F2}");
        }

        /// <summary>
        /// Returns the centre of the object, measured from the screen's top left corner as the
        /// input script expects. If one canvas unit is one pixel on a 1280 by 720 screen, the
        /// button at (-300, 80) from the middle has its centre at (340, 440) counted from the
        /// bottom, which becomes (340, 280).
        /// </summary>
        private static (int X, int Y) TopLeft(SceneObject o)
        {
            var rt = o.GetComponent<RectTransform>()!;
            var canvas = o.GetComponentInParent<Canvas>()!.RootCanvas;
            var centre = Vector2.Transform(rt.Rect.Center, canvas.ElementToScreen(o));
            return ((int)MathF.Round(centre.X), (int)MathF.Round(Screen.Height - centre.Y));
        }
    }
}
