/*
 * Runs a scripted walk through the kernel's dialog and debug panel and logs an error for each
 * expectation that is not met. BuildUiFramework sets the global state the kernel needs, draws a
 * titled backdrop and adds a UiFrameworkDriver, which starts the application on its first frame.
 * Once the kernel reports ready, the driver opens the dialog and then acts at fixed frame numbers:
 * it looks up a target, turns its centre into screen coordinates and plays a click there. The
 * callbacks leave their traces in fields, and Check compares these and the debug panel with what
 * the clicks should have caused.
 */
using System.Numerics;
using Mirlix.Content;
using Mirlix.Content.Game;
using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.UI;
using Mirlix.UI.Debug;
using Mirlix.UI.Dialogs;
using Mirlix.UI.Lists;
using Mirlix.UI.Modals;
using Mirlix.UI.Services;
using Mirlix.UI.Sound;
using Norvane.Engine;

namespace Norvane.Smoke;

/// <summary>
/// The UI framework showcase, as a development build: the real kernel starts with the game's content, a general
/// dialog opens (screenshot at frame 30), a scripted click on its second button runs that button's action and
/// closes it, the debug button opens the debug panel and its log view (screenshot at frame 90). The scene checks
/// that the action ran, the dialog closed and the panel and its log are shown.
/// </summary>
public static partial class Showcase
{
    private static void BuildUiFramework(Scene scene)
    {
        // The build flag and the content registration come before the driver is created, because
        // the driver starts the kernel on its first frame and both must be in place by then.
        AppPlatform.IsDevelopmentBuild = true;
        GameContent.RegisterAll();

        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>().BackgroundColor = Color.FromBytes(247, 226, 236);
        var backdrop = new SceneObject("Backdrop");
        backdrop.AddComponent<Canvas>();
        backdrop.AddComponent<CanvasScaler>();
        var title = new SceneObject("Title");
        title.SetParent(backdrop, false);
        var rect = title.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(1000f, 80f);
        rect.AnchoredPosition = new Vector2(0f, 250f);
        var text = title.AddComponent<Text>();
        text.Value = "Mirlix <color=#EC5496>UI framework</color>";
        text.FontSize = 48;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Ink;
        // The title takes no part in pointer hits, so it cannot catch a scripted click.
        text.RaycastTarget = false;

        new SceneObject("UiFrameworkDriver").AddComponent<UiFrameworkDriver>();
    }

    private sealed class UiFrameworkDriver : Component
    {
        private bool _ready;
        /// <summary>
        /// Frame at which the dialog was opened; -1 means not yet, which makes the opening in
        /// HandleUpdate happen once.
        /// </summary>
        private int _readyFrame = -1;
        /// <summary>
        /// Caption of the dialog button whose action ran; stays null until one does.
        /// </summary>
        private string? _chosen;
        private IModalHandle? _dialog;
        private bool _closeReported;

        protected override void HandleFirstFrame()
        {
            // Subscribed before Init starts, so the event cannot be raised before there is a
            // listener.
            GameApplication.InitDone += () => _ready = true;
            var application = GameApplication.CreateOrGet();
            application.StartRoutine(application.Init(false));
        }

        protected override void HandleUpdate()
        {
            if (!_ready || GameApplication.Instance is not { } application)
            {
                return;
            }

            if (_readyFrame < 0)
            {
                _readyFrame = Time.FrameCount;
                _dialog = application.GeneralDialog.Show(new GeneralDialogData
                {
                    title = "Welcome back!",
                    message = "Your looks are saved on this device. Connect to the studio to share them, or carry on styling offline.",
                    hasCloseButton = true,
                    buttons =
                    {
                        new DialogButtonData("Connect", () => _chosen = "Connect"),
                        new DialogButtonData("Stay offline", () => _chosen = "Stay offline"),
                    },
                }, true, false, false);
                _dialog.CloseCompleteEvent += _ => _closeReported = true;
                EngineLog.Log("UI framework showcase: the dialog is shown from frame " + _readyFrame);
            }

            // These are absolute frame numbers, not counted from _readyFrame. The kernel must
            // therefore be ready and the dialog built before frame 34; otherwise FindButton
            // returns null and Click logs a failure. The gaps between the steps give each click
            // time to take effect.
            switch (Time.FrameCount)
            {
                case 34:
                    Click(FindButton("GenericDialog", "Stay offline"));
                    break;
                case 50:
                    Click(SceneObject.Find("DebugCanvas")?.FindChild("DebugButton"));
                    break;
                case 60:
                    Click(SceneObject.Find("DebugCanvas")?.FindChild("Panel/Window/ShowLog"));
                    break;
                case 66:
                    // Check tests nothing about this call; it is made while the log view opened by
                    // the click at frame 60 should be showing.
                    DebugLoadingView.SetText("not shown: the paged log is still closed");
                    break;
                case 86:
                    Check(application);
                    break;
            }
        }

        /// <summary>
        /// Each expectation is tested on its own, so one run can report several failures, and the
        /// closing line is logged in either case.
        /// </summary>
        private void Check(GameApplication application)
        {
            if (_chosen != "Stay offline")
            {
                EngineLog.Error($"SMOKE FAIL: the dialog button's action did not run (chose \"{_chosen}\")");
            }

            if (!_closeReported || application.ModalityManager.IsModalPresent)
            {
                EngineLog.Error("SMOKE FAIL: the dialog did not close after its button was clicked");
            }

            var panel = SceneObject.Find("DebugCanvas")?.FindChild("Panel");
            // The pattern also fails when the canvas or the panel was not found, since null does
            // not match it.
            if (panel is not { ActiveSelf: true })
            {
                EngineLog.Error("SMOKE FAIL: the debug panel is not shown");
            }

            // The text must equal the line LogAfterOpening writes; change both together.
            if (panel?.GetComponent<DebugPanel>() is not { } debug || !debug.ShownLog.Contains("UI framework showcase: the log view is open", StringComparison.Ordinal))
            {
                EngineLog.Error("SMOKE FAIL: the debug panel's log view did not capture the console");
            }

            EngineLog.Log("UI framework showcase: checks done");
        }

        /// <summary>
        /// Matches the dialog by the start of its object name, so a suffix is tolerated, and the
        /// button by its exact caption. Returns null when either is missing, which Click reports.
        /// </summary>
        private static SceneObject? FindButton(string modal, string caption)
        {
            var root = SceneObject.FindAll<CanvasGeneralDialog>().FirstOrDefault(d => d.SceneObject.Name.StartsWith(modal, StringComparison.Ordinal));
            return root?.SceneObject.GetComponentsInChildren<Button>()
                .FirstOrDefault(b => b.SceneObject.GetComponentInChildren<Text>()?.Value == caption)?.SceneObject;
        }

        private void Click(SceneObject? target)
        {
            if (target is null)
            {
                EngineLog.Error("SMOKE FAIL: nothing to click at frame " + Time.FrameCount);
                return;
            }

            // Brings the layout up to date first, because Centre reads the target's current
            // rectangle.
            Canvas.ForceUpdateCanvases();
            var (x, y) = Centre(target);
            InputScript.Play($"frame 2 click {x} {y}");
            // Only the click that opens the log view also schedules the marker line Check looks
            // for.
            if (target.Name == "ShowLog")
            {
                Routine();
            }
        }

        private void Routine() => StartRoutine(LogAfterOpening());

        private System.Collections.IEnumerator LogAfterOpening()
        {
            // The wait lets the click open the view before the line is written. At 60 frames per
            // second 0.2 s is 12 frames, so a click at frame 60 gives a line near frame 72, ahead
            // of the check at 86.
            yield return new WaitSeconds(0.2f);
            EngineLog.Log("UI framework showcase: the log view is open");
        }

        /// <summary>
        /// Needs a RectTransform on the object and a Canvas at or above it. The y axis is flipped
        /// to count from the top of the screen: with a height of 720, a centre at y 500 becomes
        /// 220.
        /// </summary>
        private static (int X, int Y) Centre(SceneObject o)
        {
            var rt = o.GetComponent<RectTransform>()!;
            var canvas = o.GetComponentInParent<Canvas>()!.RootCanvas;
            var centre = Vector2.Transform(rt.Rect.Center, canvas.ElementToScreen(o));
            return ((int)MathF.Round(centre.X), (int)MathF.Round(Screen.Height - centre.Y));
        }
    }
}
