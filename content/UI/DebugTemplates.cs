/*
 * Builds three developer templates: the debug canvas, the test-suite window and a single test row.
 * DebugCanvasTemplate creates the DebugPanel component first, then passes it to Info, Controls,
 * LogView and PagedLog, which draw their section and store the widgets in the panel's fields.
 * Buttons call the panel or the loading view through persistent listeners, so the behaviour itself
 * lives in those components. ScrollView is shared by both logs, and its callers must add their
 * text to the FitToContent it creates. The suite window and the row are separate templates that
 * only meet when rows are put into the window's layout.
 */
using System.Numerics;
using Mirlix.Content.Game;
using Mirlix.UI;
using Mirlix.UI.Debug;
using Mirlix.UI.Lists;
using Mirlix.UI.Modals;
using Mirlix.UI.Sound;
using Mirlix.UI.Widgets;
using Norvane.Engine;

namespace Mirlix.Content.UI;

/// <summary>
/// The developer tools: the debug canvas "Debug/DebugCanvas" (its button, the framework panel with its log
/// view and the paged loading log), and the test-suite window "Debug/TestSuites/DebugTestSuite" with its row
/// "Debug/TestSuites/DebugTest".
/// </summary>
internal static class DebugTemplates
{
    /// <summary>Draw order of the debug canvas: above the modals.</summary>
    public const int DebugSortingOrder = 200;

    /// <summary>The debug button's size and its place above the middle of the screen's bottom edge.</summary>
    public static readonly Vector2 DebugButtonSize = new(96f, 30f);

    /// <summary>
    /// Measured from the bottom edge, because the button's anchors are moved there. With a centred
    /// pivot and a height of 30, the button covers 2 to 32 above the edge.
    /// </summary>
    public static readonly Vector2 DebugButtonPosition = new(0f, 17f);

    /// <summary>
    /// The dark ground shared by both logs; their text is near white, so a lighter colour here
    /// would make it hard to read.
    /// </summary>
    private static readonly Color Night = Color.FromBytes(44, 34, 62);

    public static SceneObject DebugCanvasTemplate()
    {
        var root = SceneObject.CreateTemplate("DebugCanvas");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().SortingOrder = DebugSortingOrder;
        root.AddComponent<CanvasScaler>();
        var canvas = root.AddComponent<DebugCanvas>();

        // This outer node, not the drawn window inside it, carries DebugPanel and is what both the
        // canvas and the debug button refer to. Hiding it hides the window and everything drawn on
        // it.
        var panelRoot = UiKit.Node(root, "Panel", new Vector2(0f, -28f), new Vector2(1220f, 636f));
        var panel = UiKit.Panel(panelRoot, "Window", Vector2.Zero, new Vector2(1220f, 636f), UiKit.Paper, 30);
        var debug = panelRoot.AddComponent<DebugPanel>();
        canvas.debugPanel = panelRoot;

        // A slim button at the bottom edge's middle: the scenes keep their own buttons in the corners and along the
        // sides (the activities' Map buttons, the spa's and the boutique's category bars, the phone).
        var button = UiKit.Button(root, "DebugButton", "DEBUG", Vector2.Zero, DebugButtonSize, UiKit.Lilac, 16);
        var buttonRect = button.SceneObject.GetComponent<RectTransform>()!;
        // The anchors go to the middle of the bottom edge before the position is set, since an
        // anchored position counts from the anchors. The zero position given to UiKit.Button above
        // is replaced here.
        buttonRect.AnchorMin = buttonRect.AnchorMax = new Vector2(0.5f, 0f);
        buttonRect.AnchoredPosition = DebugButtonPosition;
        var toggler = button.SceneObject.AddComponent<DebugButton>();
        toggler.debugPanel = panelRoot;
        button.OnClick.AddPersistentListener(toggler, t => t.ToggleOnClick());

        Info(panel, debug);
        Controls(panel, debug);
        LogView(panel, debug);
        // The paged log hangs under the root beside the panel, not inside it, so switching the
        // panel node off does not by itself switch this window off.
        debug.AdditionalDebugPanel = PagedLog(root, debug);
        return root;
    }

    private static void Info(SceneObject panel, DebugPanel debug)
    {
        UiKit.Label(panel, "Title", "Debug tools", 32, new Vector2(-320f, 276f), new Vector2(540f, 44f), UiKit.AccentDeep,
            TextAnchor.MiddleLeft, FontStyle.Bold);
        // With an empty caption the value takes the full line, so the text has to name itself, as
        // "Server:" does.
        debug.serverAddress = Line(panel, "ServerAddress", "", "Server:", 234f);
        debug.localTime = Line(panel, "LocalTime", "Local time", "", 208f);
        debug.playerId = Line(panel, "PlayerId", "Player id", "0", 182f);
        var fps = Line(panel, "Fps", "Frame rate", "", 156f);
        // The frame rate is not stored in the panel; the component on the text object looks after
        // it.
        fps.SceneObject.AddComponent<FpsCounterTxt>();

        UiKit.Label(panel, "PlayerCaption", "Switch to", 20, new Vector2(-542f, 106f), new Vector2(100f, 46f), UiKit.InkSoft, TextAnchor.MiddleLeft);
        // No listener is attached to the field here; the panel only receives the field itself.
        debug.playerIdToSwitch = UiKit.Field(panel, "PlayerIdToSwitch", "server player id, then Enter", new Vector2(-290f, 106f), new Vector2(390f, 46f));
    }

    // An info line: a caption on the left (none for a value that names itself) and the value beside it.
    private static Text Line(SceneObject panel, string name, string caption, string value, float y)
    {
        // Both layouts keep the same edges. A lone value covers -590 to -50; with a caption, the
        // caption covers -590 to -474 and the value -462 to -50, a gap of 12. Only the value's
        // text is returned, because captions don't change.
        if (caption.Length == 0)
        {
            return UiKit.Label(panel, name, value, 20, new Vector2(-320f, y), new Vector2(540f, 26f), UiKit.Ink, TextAnchor.MiddleLeft);
        }

        UiKit.Label(panel, name + "Caption", caption, 20, new Vector2(-532f, y), new Vector2(116f, 26f), UiKit.InkSoft, TextAnchor.MiddleLeft);
        return UiKit.Label(panel, name, value, 20, new Vector2(-256f, y), new Vector2(412f, 26f), UiKit.Ink, TextAnchor.MiddleLeft);
    }

    private static void Controls(SceneObject panel, DebugPanel debug)
    {
        UiKit.Label(panel, "SkipCaption", "Skip time", 20, new Vector2(-542f, 52f), new Vector2(100f, 46f), UiKit.InkSoft, TextAnchor.MiddleLeft);
        // The word in the call, not the caption, is what reaches OnSkipTime, so a caption can be
        // reworded freely. The width of 124 replaces the default 166 to fit three buttons at steps
        // of 134 beside the caption.
        Tool(panel, "SkipDay", "+1 day", new Vector2(-418f, 52f), UiKit.Lilac, debug, d => d.OnSkipTime("Day"), 124f);
        Tool(panel, "SkipHour", "+1 hour", new Vector2(-284f, 52f), UiKit.Lilac, debug, d => d.OnSkipTime("Hour"), 124f);
        Tool(panel, "SkipMinute", "+1 minute", new Vector2(-150f, 52f), UiKit.Lilac, debug, d => d.OnSkipTime("Minute"), 124f);

        var offline = UiKit.Switch(panel, "FakeNoNetwork", "Fake a lost connection", new Vector2(-420f, -4f), new Vector2(340f, 48f));
        // The switch's new value is dropped and the call is a plain toggle; the panel gets the
        // switch itself through the field set next.
        offline.OnValueChanged.AddPersistentListener(debug, (d, _) => d.ToggleFakeNoConnection());
        debug.fakeNoNetworkToggle = offline;

        Tool(panel, "ShowLog", "Show log", new Vector2(-500f, -60f), UiKit.Accent, debug, d => d.OnTestLogging());
        // Clear and Mail are kept in panel fields so that the panel can reach the buttons later;
        // the other tools need only their listener.
        debug.ClearLogBttn = Tool(panel, "ClearLog", "Clear log", new Vector2(-320f, -60f), UiKit.Accent, debug, d => d.ClearLog());
        debug.SendEmailBttn = Tool(panel, "MailLog", "Mail log", new Vector2(-140f, -60f), UiKit.Accent, debug, d => d.ReportLog());
        Tool(panel, "SeeThrough", "See-through", new Vector2(-500f, -114f), UiKit.Mint, debug, d => d.TransparencyToggle());
        Tool(panel, "PagedLog", "Loading log", new Vector2(-320f, -114f), UiKit.Mint, debug, d => d.ToggleAdditionalDebugPanel());
        Tool(panel, "ResetAchievements", "Achievements", new Vector2(-140f, -114f), UiKit.Mint, debug, d => d.ResetAchievements());
        Tool(panel, "RestartApp", "Restart app", new Vector2(-500f, -168f), UiKit.AccentDeep, debug, d => d.RestartApp());

        UiKit.Label(panel, "SuitesCaption", "Test suites", 22, new Vector2(-320f, -212f), new Vector2(540f, 32f), UiKit.AccentDeep,
            TextAnchor.MiddleLeft, FontStyle.Bold);
        // The suites the composition root registers with the panel, by name.
        var suites = new[] { "Requests", "Events", "Energy", "Teams", "Publishing", "Social", "Store" };
        // Four suites fit in a row. For i = 5, i % 4 = 1 gives x = -526 + 134 = -392, and the
        // whole-number division 5 / 4 = 1 gives y = -252 - 46 = -298. Seven names fill two rows
        // with one place free; a ninth would start a row at -344, below the window's edge at -318.
        for (var i = 0; i < suites.Length; i++)
        {
            // Each pass needs its own variable for the listener to capture. A lambda reading
            // suites[i] would see i after the loop, when it is 7 and past the end of the array.
            var name = suites[i];
            var position = new Vector2(-526f + i % 4 * 134f, -252f - i / 4 * 46f);
            var suite = UiKit.Button(panel, "Suite" + name, name, position, new Vector2(124f, 40f), UiKit.Lilac, 19);
            suite.OnClick.AddPersistentListener(debug, d => d.OnTestSuite(name));
        }
    }

    private static Button Tool(SceneObject panel, string name, string caption, Vector2 position, Color color, DebugPanel debug,
        Action<DebugPanel> call, float width = 166f)
    {
        // The panel is given to the listener as its target and comes back as the lambda's
        // argument, so call needs no captured panel.
        var button = UiKit.Button(panel, name, caption, position, new Vector2(width, 46f), color, 20);
        button.OnClick.AddPersistentListener(debug, call);
        return button;
    }

    /// <summary>The captured log on the right: a dark scroll view whose text grows with the log; hidden until
    /// "Show log".</summary>
    private static void LogView(SceneObject panel, DebugPanel debug)
    {
        // Centred at 290 and 580 wide, the log covers x from 0 to 580, clear of the controls,
        // which end left of the middle.
        var details = UiKit.Node(panel, "Details", new Vector2(290f, 0f), new Vector2(580f, 588f));
        var background = UiKit.Picture(details, UiShapes.RoundedRect(20, 0.96f), Night, raycast: true);
        debug.debugViewBackground = background;
        var (scroll, content) = ScrollView(details, new Vector2(580f, 588f));
        var text = UiKit.Label(content, "Log", "", 15, Vector2.Zero, new Vector2(548f, 40f), Color.FromBytes(236, 226, 248), TextAnchor.UpperLeft);
        // The fitter was added by ScrollView, so the lookup finds it. The log text must be listed
        // there for the content's height to follow it.
        content.GetComponent<FitToContent>()!.fitTexts.Add(text);
        debug.scrollRect = scroll;
        debug.detailsView = details;
        // Hidden only after everything is wired; the panel's fields still hold the inactive
        // objects, so it can fill and show them later.
        details.SetActive(false);
    }

    /// <summary>A vertical scroll view filling <paramref name="parent"/>, with a content column that grows with
    /// its children.</summary>
    private static (ScrollRect Scroll, SceneObject Content) ScrollView(SceneObject parent, Vector2 size)
    {
        // The viewport is inset by 14 on each side, which makes it 28 lower than its parent. The
        // minimum height below uses the same 28, so the two must change together.
        var viewport = UiKit.Fill(parent, "Viewport");
        var vp = viewport.GetComponent<RectTransform>()!;
        vp.OffsetMin = new Vector2(14f, 14f);
        vp.OffsetMax = new Vector2(-14f, -14f);
        viewport.AddComponent<RectMask2D>();
        // An invisible picture that takes raycasts, so a drag that starts on empty space between
        // or below the text still lands on the view.
        UiKit.Picture(viewport, null, Color.Clear, raycast: true);

        var content = UiKit.Node(viewport, "Content", Vector2.Zero, new Vector2(0f, size.Y));
        var rt = content.GetComponent<RectTransform>()!;
        // Anchors along the top edge stretch the content to the viewport's width, which is why its
        // own width is 0. The pivot at the top keeps the first line in place while the content
        // grows downwards.
        rt.AnchorMin = new Vector2(0f, 1f);
        rt.AnchorMax = new Vector2(1f, 1f);
        rt.Pivot = new Vector2(0.5f, 1f);
        rt.AnchoredPosition = Vector2.Zero;
        var column = content.AddComponent<VerticalLayoutGroup>();
        column.Padding = new RectOffset(4f, 4f, 4f, 4f);
        var fit = content.AddComponent<FitToContent>();
        // Short content still fills the viewport: 588 gives at least 560 for the panel's log, and
        // 400 gives 372 for the paged one. Only the height of size is read, so it must match the
        // parent's real height.
        fit.minHeight = size.Y - 28f;

        var scroll = parent.AddComponent<ScrollRect>();
        scroll.Content = rt;
        scroll.Viewport = vp;
        scroll.Horizontal = false;
        return (scroll, content);
    }

    /// <summary>The paged loading log, a window over the panel opened by "Loading log".</summary>
    private static SceneObject PagedLog(SceneObject root, DebugPanel debug)
    {
        // The view sits on the holder, which starts inactive and is returned so that the panel can
        // show and hide it as one.
        var holder = UiKit.Node(root, "PagedLog", new Vector2(150f, -40f), new Vector2(820f, 560f));
        var window = UiKit.Panel(holder, "Window", Vector2.Zero, new Vector2(820f, 560f), UiKit.Blush, 26);
        var view = holder.AddComponent<DebugLoadingView>();

        UiKit.Label(window, "Title", "Loading log", 28, new Vector2(-250f, 236f), new Vector2(280f, 44f), UiKit.AccentDeep,
            TextAnchor.MiddleLeft, FontStyle.Bold);
        var left = UiKit.Button(window, "PageLeft", "‹", new Vector2(40f, 236f), new Vector2(52f, 44f), UiKit.Lilac, 30);
        view.currentPageText = UiKit.Label(window, "Page", "1/1", 22, new Vector2(110f, 236f), new Vector2(80f, 44f), UiKit.Ink);
        var right = UiKit.Button(window, "PageRight", "›", new Vector2(180f, 236f), new Vector2(52f, 44f), UiKit.Lilac, 30);
        left.OnClick.AddPersistentListener(view, v => v.PageLeft());
        right.OnClick.AddPersistentListener(view, v => v.PageRight());
        // The page buttons are kept as scene objects, apart from their listeners, so the view can
        // switch them on and off.
        view.pageLeft = left.SceneObject;
        view.pageRight = right.SceneObject;

        var filter = UiKit.Field(window, "Filter", "filter", new Vector2(-220f, 180f), new Vector2(340f, 44f));
        // The filter is applied when editing ends, not at each key, and the lambda passes on the
        // final text.
        filter.OnEndEdit.AddPersistentListener(view, (v, text) => v.UpdateFilter(text));
        var textToggle = UiKit.Button(window, "TextToggle", "Text on/off", new Vector2(90f, 180f), new Vector2(160f, 44f), UiKit.Mint, 19);
        textToggle.OnClick.AddPersistentListener(view, v => v.ToggleLogPanel());
        view.button = textToggle.SceneObject;
        var reset = UiKit.Button(window, "Reset", "New page", new Vector2(262f, 180f), new Vector2(160f, 44f), UiKit.Mint, 19);
        reset.OnClick.AddPersistentListener(view, v => v.SetLoading());
        var close = UiKit.CloseButton(window, new Vector2(384f, 254f));
        // Closing goes through the panel, by the same toggle as the "Loading log" button, rather
        // than through the view. Both ways in and out therefore share one method.
        close.OnClick.AddPersistentListener(debug, d => d.ToggleAdditionalDebugPanel());

        var logArea = UiKit.Node(window, "Log", new Vector2(0f, -56f), new Vector2(760f, 400f));
        UiKit.Picture(logArea, UiShapes.RoundedRect(18, 0.97f), Night, raycast: true);
        var (scroll, content) = ScrollView(logArea, new Vector2(760f, 400f));
        var text = UiKit.Label(content, "Text", "", 16, Vector2.Zero, new Vector2(728f, 40f), Color.FromBytes(236, 226, 248), TextAnchor.UpperLeft);
        content.GetComponent<FitToContent>()!.fitTexts.Add(text);
        view.text = text;
        view.scrollRect = scroll;
        // Here debugPanel means the dark log area inside this window, not the DebugPanel
        // component. The flag set next says that area is showing, which is true because only the
        // holder is switched off; if the area should start hidden, change both.
        view.debugPanel = logArea;
        view._debugActive = true;
        view.extraInfoText = UiKit.Label(window, "ExtraInfo", "", 18, new Vector2(-190f, -270f), new Vector2(380f, 26f), UiKit.InkSoft, TextAnchor.MiddleLeft);
        holder.SetActive(false);
        return holder;
    }

    /// <summary>The window of one test suite: a title, a column of rows and a close button.</summary>
    public static SceneObject TestSuiteTemplate()
    {
        var root = UiKit.ModalRoot("DebugTestSuite");
        root.AddComponent<AnimatorModalView>();
        var animator = root.AddComponent<PanelAnimator>();
        var view = root.AddComponent<TestSuiteView>();
        var window = UiKit.Node(root, "Window", new Vector2(0f, -10f), new Vector2(760f, 560f));
        // Only the inner window is the animation's target, not the modal root that holds it.
        animator.target = window;
        var panel = UiKit.Panel(window, "Panel", Vector2.Zero, new Vector2(760f, 560f), UiKit.Paper, 28);
        UiKit.Label(panel, "Title", "Test suite", 30, new Vector2(0f, 236f), new Vector2(600f, 48f), UiKit.AccentDeep, style: FontStyle.Bold);
        // The column starts empty. Test rows are 60 high with 10 between them, so six need 410 of
        // the 440 available and a seventh would need 480.
        var rows = UiKit.Node(panel, "Rows", new Vector2(0f, -30f), new Vector2(700f, 440f));
        var column = rows.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 10f;
        column.ChildAlignment = TextAnchor.UpperCenter;
        var close = UiKit.CloseButton(panel, new Vector2(354f, 254f));
        view.layout = rows;
        // No listener is attached to the close button here; the view receives the button and has
        // to act on it.
        view.closeButton = close;
        return root;
    }

    /// <summary>One row of a suite: the test's button, a result dot and the details line.</summary>
    public static SceneObject TestRowTemplate()
    {
        // The row has no parent yet, and its width of 700 matches the suite window's column.
        // Inside it the button covers -340 to -132, the dot -117 to -91 and the details -78 to
        // 322, so a wider button needs the others moved.
        var row = UiKit.Node(null, "DebugTest", Vector2.Zero, new Vector2(700f, 60f));
        UiKit.Picture(row, UiShapes.RoundedRect(18), UiKit.Blush);
        var view = row.AddComponent<TestCaseView>();
        view.ActButton = UiKit.Button(row, "Act", "Test", new Vector2(-236f, 0f), new Vector2(208f, 46f), UiKit.Accent, 19);
        var dot = UiKit.Node(row, "Result", new Vector2(-104f, 0f), new Vector2(26f, 26f));
        // The dot starts in a neutral grey, and the view keeps its picture so that the colour can
        // change with the result.
        view.resultImage = UiKit.Picture(dot, UiShapes.Circle(48), Color.FromBytes(200, 192, 210));
        view.details = UiKit.Label(row, "Details", "", 18, new Vector2(122f, 0f), new Vector2(400f, 52f), UiKit.Ink, TextAnchor.MiddleLeft);
        return row;
    }
}
