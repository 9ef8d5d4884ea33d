using System.Numerics;
using Mirlix.Content;
using Mirlix.UI;
using Mirlix.UI.Debug;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Engine;

namespace Norvane.Smoke;

public static partial class Showcase
{
    /// <summary>A development build with the game's content, a camera of the given colour and the scene's driver.</summary>
    private static void BuildDebugSuites<TDriver>(string driverName, Color background)
        where TDriver : Component, new()
    {
        AppPlatform.IsDevelopmentBuild = true;
        GameContent.RegisterAll();

        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>().BackgroundColor = background;
        new SceneObject(driverName).AddComponent<TDriver>();
    }

    /// <summary>
    /// The debug panel's test suites a showcase has opened: each opens placed and scaled, and every one of its rows
    /// is run at once and kept for the scene's check.
    /// </summary>
    private sealed class DebugSuiteDeck
    {
        private readonly List<TestSuiteView> _views = new();

        /// <summary>Every row run so far, in order.</summary>
        public List<TestCaseView> Ran { get; } = new();

        public void Open(Func<DebugPanel, TestSuiteView?> open, float x = 0f, float scale = 1f)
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
            foreach (var row in view.layout?.Children.Select(c => c.GetComponent<TestCaseView>()).OfType<TestCaseView>() ?? [])
            {
                row.ActButton?.OnClick.Invoke();
                Ran.Add(row);
            }
        }

        public void CloseAll()
        {
            foreach (var view in _views)
            {
                view.SceneObject.SetActive(false);
            }

            _views.Clear();
        }
    }
}
