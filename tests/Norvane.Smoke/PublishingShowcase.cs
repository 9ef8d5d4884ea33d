using System.Numerics;
using Mirlix.Publishing.Ads;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.RateUs;
using Mirlix.Publishing.Sdk;
using Norvane.Engine;

namespace Norvane.Smoke;

/// <summary>
/// The publishing bridge's simulated SDK, as a development desktop run has it: the SDK is set up on the editor
/// variants, the banner box is shown along the bottom, the session-start location is shown (its overlay is on
/// screen at frame 30), its close button is
/// pressed, and a rewarded video is asked for (its buttons are on screen at frame 90). It checks that the close
/// reached the receiver and that the overlays came and went.
/// </summary>
public static partial class Showcase
{
    private static void BuildPublishing(Scene scene)
    {
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>().BackgroundColor = Color.FromBytes(247, 226, 236);
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();
        var panel = Panel(canvasObject, "Panel", Vector2.Zero, new Vector2(900f, 520f), Soft);
        Label(panel, "Title", "Publishing bridge", 40, new Vector2(0f, 200f), new Vector2(800f, 56f)).Alignment = TextAnchor.MiddleCenter;
        var status = Label(panel, "Status", "Setting the simulated SDK up…", 24, new Vector2(0f, -200f), new Vector2(800f, 50f));
        status.Alignment = TextAnchor.MiddleCenter;
        status.Color = Ink.WithAlpha(0.75f);
        canvasObject.AddComponent<PublishingShowcaseDriver>().Status = status;
    }
}

/// <summary>Drives the simulated SDK frame by frame and checks what it did.</summary>
public sealed class PublishingShowcaseDriver : Component
{
    private int _frame;
    private int _closes;

    public Text? Status { get; set; }

    protected override void HandleUpdate()
    {
        _frame++;
        switch (_frame)
        {
            case 2:
                AppPlatform.IsDevelopmentBuild = true;
                WexaPlatform.SimulatedSdk = true;
                if (!WEXAMgr.Instance.Setup(null, """{"global": {"debug": "no"}}"""))
                {
                    EngineLog.Error("SMOKE FAIL: the simulated SDK did not set up");
                }

                WexaEventSystem.Instance!.onClosedEvent += (_, _) => _closes++;
                WEXAMgr.Instance.GetBannersService()?.Show();
                WEXAMgr.Instance.GetLocationManagerService()!.Show("sessionStart");
                SetStatus("The session-start location is on screen.");
                break;
            case 29:
                Expect(WexaLocationDebugButtons.Current is not null, "the location overlay is not on screen");
                Expect(WexaBannerBox.Current is not null, "the banner box is not on screen");
                break;
            case 45:
                WexaLocationDebugButtons.Current?.OnCloseClick();
                break;
            case 50:
                Expect(_closes == 1 && WexaLocationDebugButtons.Current is null, "the location's close did not reach the receiver");
                WEXAMgr.Instance.GetRewardedAdsService()!.ShowAd();
                SetStatus("A rewarded video is playing.");
                break;
            case 85:
                Expect(WexaRewardedAdsButtons.Playing, "the rewarded-ad buttons are not on screen");
                EngineLog.Log("Publishing showcase: the simulated SDK showed its location and its rewarded video");
                break;
        }
    }

    private void SetStatus(string text)
    {
        if (Status is not null)
        {
            Status.Value = text;
        }
    }

    private static void Expect(bool condition, string failure)
    {
        if (!condition)
        {
            EngineLog.Error("SMOKE FAIL: " + failure);
        }
    }
}
