using System.Numerics;
using Mirlix.Content;
using Mirlix.Kernel;
using Mirlix.UI;
using Norvane.Engine;

namespace Norvane.Smoke;

/// <summary>
/// The economy's debug suites, as a development build: the real kernel starts offline with the game's content, the
/// debug panel opens, the Energy suite runs both its tests (screenshot at frame 30), then the Store suite and the
/// Events suite run every test (screenshot at frame 90). Offline, the event tests report their unmet preconditions.
/// The scene checks that every row shows a result.
/// </summary>
public static partial class Showcase
{
    private static void BuildEconomy(Scene scene)
    {
        AppPlatform.IsDevelopmentBuild = true;
        GameContent.RegisterAll();

        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>().BackgroundColor = Color.FromBytes(236, 232, 247);
        new SceneObject("EconomyDriver").AddComponent<EconomyDriver>();
    }

    private sealed class EconomyDriver : Component
    {
        private readonly List<TestSuiteView> _views = new();
        private readonly List<TestCaseView> _ran = new();
        private bool _ready;
        private int _readyFrame = -1;

        protected override void HandleFirstFrame()
        {
            GameApplication.InitDone += () => _ready = true;
            var application = GameApplication.CreateOrGet();
            application.StartRoutine(application.Init(false));
        }

        protected override void HandleUpdate()
        {
            if (!_ready || GameApplication.Instance is null)
            {
                return;
            }

            if (_readyFrame < 0)
            {
                _readyFrame = Time.FrameCount;
                EngineLog.Log("Economy showcase: the kernel is ready at frame " + _readyFrame);
            }

            switch (Time.FrameCount)
            {
                case 20:
                    Open(p => p.LoadModalWithTestSuite<Mirlix.Economy.EnergyTestSuite>(DebugPanel.TestSuiteTemplatePath), -315f, 0.8f);
                    Open(p => p.LoadModalWithTestSuite<Mirlix.Economy.StoreTestSuite>(DebugPanel.TestSuiteTemplatePath), 315f, 0.8f);
                    break;
                case 50:
                    CloseAll();
                    Open(p => p.LoadModalWithTestSuite<Mirlix.Economy.EventsTestSuite>(DebugPanel.TestSuiteTemplatePath));
                    break;
                case 86:
                    Check();
                    break;
            }
        }

        private void Open(Func<DebugPanel, TestSuiteView?> open, float x = 0f, float scale = 1f)
        {
            var panel = SceneObject.Find("DebugCanvas")?.FindChild("Panel");
            if (panel?.GetComponent<DebugPanel>() is not { } debug)
            {
                EngineLog.Error("SMOKE FAIL: the debug panel is missing");
                return;
            }

            panel.SetActive(true);
            if (open(debug) is not { } view)
            {
                EngineLog.Error("SMOKE FAIL: a test suite did not open");
                return;
            }

            view.SceneObject.LocalPosition = new Vector3(x, 0f, 0f);
            view.SceneObject.LocalScale = new Vector3(scale, scale, 1f);
            _views.Add(view);
            foreach (var row in Rows(view))
            {
                row.ActButton?.OnClick.Invoke();
                _ran.Add(row);
            }
        }

        private void CloseAll()
        {
            foreach (var view in _views)
            {
                view.SceneObject.SetActive(false);
            }

            _views.Clear();
        }

        private static List<TestCaseView> Rows(TestSuiteView view) =>
            view.layout?.Children.Select(c => c.GetComponent<TestCaseView>()).OfType<TestCaseView>().ToList() ?? new List<TestCaseView>();

        private void Check()
        {
            var rows = _ran;
            if (rows.Count == 0 || rows.Any(r => string.IsNullOrEmpty(r.details?.Value)))
            {
                EngineLog.Error("SMOKE FAIL: a suite row shows no result");
            }

            foreach (var row in rows)
            {
                EngineLog.Log("Economy showcase: " + row.ActButton?.SceneObject.GetComponentInChildren<Text>()?.Value + " -> " + row.details?.Value);
            }

            EngineLog.Log("Economy showcase: checks done");
        }
    }
}
