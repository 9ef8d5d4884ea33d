using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Mirlix.Kernel.Modules;
using Mirlix.UI;
using Mirlix.UI.Debug;
using Mirlix.UI.Sound;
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
    private static void BuildEconomy(Scene scene) => BuildDebugSuites<EconomyDriver>("EconomyDriver", Color.FromBytes(236, 232, 247));

    private sealed class EconomyDriver : Component
    {
        private readonly DebugSuiteDeck _suites = new();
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
                    _suites.Open(p => p.LoadModalWithTestSuite<Mirlix.Economy.EnergyTestSuite>(DebugPanel.TestSuiteTemplatePath), -315f, 0.8f);
                    _suites.Open(p => p.LoadModalWithTestSuite<Mirlix.Economy.StoreTestSuite>(DebugPanel.TestSuiteTemplatePath), 315f, 0.8f);
                    break;
                case 50:
                    _suites.CloseAll();
                    _suites.Open(p => p.LoadModalWithTestSuite<Mirlix.Economy.EventsTestSuite>(DebugPanel.TestSuiteTemplatePath));
                    break;
                case 86:
                    Check();
                    break;
            }
        }

        private void Check()
        {
            var rows = _suites.Ran;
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
