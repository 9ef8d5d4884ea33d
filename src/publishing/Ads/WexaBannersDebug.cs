using System.Numerics;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.Sdk;
using Norvane.Engine;

namespace Mirlix.Publishing.Ads;

/// <summary>The simulated SDK's banners: a box " Banner !" along the bottom of the screen, reported shown and
/// hidden through the receiver as the native banners would be.</summary>
public sealed class WexaBannersDebug : IWexaBanners
{
    /// <summary>The simulated banner's height in pixels at 160 dots per inch.</summary>
    public const float Height = 50f;

    public bool Setup() => true;

    public void wexaStartedEvent()
    {
    }

    public bool Show()
    {
        WexaBannerBox.Open();
        WexaMessageBus.Send(WexaEventSystem.ObjectName, "onBannerShown", "");
        return true;
    }

    public void Hide()
    {
        WexaBannerBox.Current?.Close();
        WexaMessageBus.Send(WexaEventSystem.ObjectName, "onBannerHidden", "");
    }

    public float GetAdHeight() => Height;

    public bool IsBlockingViewNeeded() => false;

    public bool IsActive() => true;

    public bool IsAlignedToTop() => false;

    public object GetImplementation() => this;
}

/// <summary>The simulated banner on screen.</summary>
public sealed class WexaBannerBox : WexaDebugOverlay
{
    private static WexaBannerBox? s_current;

    static WexaBannerBox() => EngineStatics.Register(() => s_current = null);

    public static WexaBannerBox? Current => s_current is { IsAlive: true } box ? box : null;

    public static WexaBannerBox Open()
    {
        if (Current is { } open)
        {
            return open;
        }

        s_current = Create<WexaBannerBox>("WexaBannerBox", 890);
        var box = Box(s_current.SceneObject, "Banner", new Vector2(0f, -335f), new Vector2(728f, WexaBannersDebug.Height), Color.FromBytes(62, 48, 84), UiShapes.RoundedRect(12));
        box.RaycastTarget = false;
        Label(box.SceneObject, " Banner !", 22, Vector2.Zero, new Vector2(700f, WexaBannersDebug.Height), Color.White);
        return s_current;
    }
}
