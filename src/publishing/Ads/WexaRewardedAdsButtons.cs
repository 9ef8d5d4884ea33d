using System.Numerics;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.Sdk;
using Norvane.Engine;

namespace Mirlix.Publishing.Ads;

/// <summary>The simulated SDK's rewarded video: a card standing for the playing video, with buttons that finish
/// it with the reward or without it; the receiver hears the close and the decision.</summary>
public sealed class WexaRewardedAdsButtons : WexaDebugOverlay
{
    private static WexaRewardedAdsButtons? s_current;

    static WexaRewardedAdsButtons() => EngineStatics.Register(() => s_current = null);

    /// <summary>The simulated SDK always has a video ready.</summary>
    public static bool AdReady => true;

    /// <summary>A simulated video is on screen.</summary>
    public static bool Playing => s_current is { IsAlive: true };

    public static WexaRewardedAdsButtons? Current => Playing ? s_current : null;

    public static WexaRewardedAdsButtons Open()
    {
        if (Current is { } open)
        {
            return open;
        }

        var overlay = Create<WexaRewardedAdsButtons>("WexaRewardedAdsButtons", 910);
        overlay.Build();
        s_current = overlay;
        return overlay;
    }

    private void Build()
    {
        var dim = Box(SceneObject, "Dim", Vector2.Zero, new Vector2(4000f, 4000f), new Color(0.05f, 0.03f, 0.08f, 0.7f), null);
        dim.RaycastTarget = true;
        var card = Card(SceneObject, Vector2.Zero, new Vector2(620f, 360f));
        Label(card, "Simulated SDK content", 22, new Vector2(0f, 120f), new Vector2(560f, 40f)).Color = Color.FromBytes(150, 110, 170);
        Label(card, "Rewarded video", 36, new Vector2(0f, 62f), new Vector2(560f, 60f)).FontStyle = FontStyle.Bold;
        Label(card, "Finish the video with or without its reward.", 20, new Vector2(0f, 8f), new Vector2(560f, 40f));
        ButtonWith(card, "RewardButton", "Watched: reward", new Vector2(-140f, -100f), new Vector2(250f, 64f), Color.FromBytes(88, 176, 120), () => Finish(true));
        ButtonWith(card, "SkipButton", "Skipped: no reward", new Vector2(140f, -100f), new Vector2(250f, 64f), Color.FromBytes(236, 84, 150), () => Finish(false));
    }

    /// <summary>Ends the simulated video: the close and the reward decision reach the receiver.</summary>
    public void Finish(bool rewarded)
    {
        WexaMessageBus.Send(WexaEventSystem.ObjectName, "OnRewardedAdDidClose", "");
        WexaMessageBus.Send(WexaEventSystem.ObjectName, rewarded ? "OnRewardedAdShouldReward" : "OnRewardedAdShouldNotReward", "");
        Close();
        s_current = null;
    }
}
