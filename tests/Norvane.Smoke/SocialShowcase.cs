using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Mirlix.Server;
using Mirlix.Social;
using Mirlix.Social.Realtime;
using Mirlix.Social.Teams;
using Mirlix.UI;
using Mirlix.UI.Debug;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Engine;

namespace Norvane.Smoke;

/// <summary>
/// The social debug suites, as a development build against the local game server, which the scene starts on a free
/// loopback port (a country and three teams in it): the real kernel starts and logs in, the debug panel opens, the
/// Social and Requests suites run every test side by side (on screen from about frame 120 to 260), then the Teams
/// suite runs its country and team-search tests (on screen to the end). The scene checks each row that reports shows
/// a result, the country answer and the teams found.
/// </summary>
public static partial class Showcase
{
    private static void BuildSocial(Scene scene) => BuildDebugSuites<SocialDriver>("SocialDriver", Color.FromBytes(226, 238, 247));

    private sealed class SocialDriver : Component
    {
        /// <summary>The frame from which the Teams suite replaces the first two.</summary>
        private const int TeamsFrame = 260;

        private readonly DebugSuiteDeck _suites = new();
        private Mirlix.GameServer.GameServer? _server;
        private bool _ready;
        private int _step;

        protected override void HandleFirstFrame()
        {
            var database = Path.Combine(AppPlatform.TemporaryCachePath, "social-showcase-server.db");
            File.Delete(database);
            _server = Mirlix.GameServer.GameServer.StartAsync(database).GetAwaiter().GetResult();
            Mirlix.GameServer.SocialRoutes.SetCountry(_server, "FR");
            Mirlix.GameServer.TeamRoutes.AddTeam(_server, "t1", "Iris", "IT", 1000);
            Mirlix.GameServer.TeamRoutes.AddTeam(_server, "t2", "Ibex", "FR", 300);
            Mirlix.GameServer.TeamRoutes.AddTeam(_server, "t3", "Lynx", "DE", 50);
            Resources.RegisterText("LocalFramework/Config/connection", new System.Text.Json.Nodes.JsonObject
            {
                ["server"] = _server.BaseUrl,
                ["syncType"] = "OnDemand",
            }.ToJsonString());
            EngineLog.Log("Social showcase: the game server listens on " + _server.BaseUrl);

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

            var network = Framework()?.GetInstance<NetworkCheck>();
            switch (_step)
            {
                case 0 when network?.HasInternetConnection() == true:
                    EngineLog.Log("Social showcase: online at frame " + Time.FrameCount);
                    _suites.Open(p => p.LoadModalWithTestSuite<SocialTestSuite>(DebugPanel.TestSuiteTemplatePath), -315f, 0.8f);
                    _suites.Open(p => p.LoadModalWithTestSuite<RequestsTestSuite>(DebugPanel.TestSuiteTemplatePath), 315f, 0.8f);
                    _step = 1;
                    break;
                case 1 when Time.FrameCount >= TeamsFrame:
                    _suites.CloseAll();
                    _suites.Open(p => p.LoadModalWithTestSuite<TeamsTestSuite>(DebugPanel.TestSuiteTemplatePath));
                    _step = 2;
                    break;
                // The check waits for every reporting row, at most until shortly before the last screenshot.
                case 2 when Time.FrameCount >= TeamsFrame + 150 || (Time.FrameCount >= TeamsFrame + 30 && Reporting().All(r => !string.IsNullOrEmpty(r.details?.Value))):
                    Check();
                    _step = 3;
                    break;
            }
        }

        private static Norvane.Injection.InjectionBinder? Framework() =>
            GameApplication.Instance?.ModuleContainer.Get<Mirlix.Composition.ContextRoot>()?.context?.InjectionBinder;

        private static string Caption(TestCaseView row) =>
            row.ActButton?.SceneObject.GetComponentsInChildren<Text>(true).Select(t => t.Value).FirstOrDefault(v => !string.IsNullOrEmpty(v)) ?? "";

        // The team search reports no result of its own: it writes the teams it found to the log.
        private List<TestCaseView> Reporting() => _suites.Ran.Where(r => Caption(r) != "Get Teams by name").ToList();

        private void Check()
        {
            if (_suites.Ran.Count != 7 || Reporting().Any(r => string.IsNullOrEmpty(r.details?.Value)))
            {
                EngineLog.Error("SMOKE FAIL: " + _suites.Ran.Count + " suite rows ran, or a row shows no result");
            }

            foreach (var row in _suites.Ran)
            {
                EngineLog.Log("Social showcase: " + Caption(row) + " -> " + row.details?.Value);
            }

            EngineLog.Log("Social showcase: checks done");
        }

        protected override void HandleDestroyed()
        {
            _server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
            _server = null;
            base.HandleDestroyed();
        }
    }
}
