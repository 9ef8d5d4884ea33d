using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Views;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.RateUs;
using Mirlix.Publishing.Sdk;
using Mirlix.Server;
using Mirlix.Social.Teams;
using Mirlix.UI;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Social;

/// <summary>Opens a platform screen of the game services: offline it shows the no-connection dialog, signed out it
/// starts a sign-in (on iOS with the not-connected dialog), signed in it asks for the screen.</summary>
public abstract class GameServicesButtonView : MainView
{
    [Inject]
    public NetworkCheck networkCheck = null!;

    [Inject]
    public ISocialService socialService = null!;

    [Inject]
    public SoundManager soundManager = null!;

    protected abstract string ClickLine { get; }

    protected virtual string? PassedLine => null;

    protected virtual string? AuthenticatedLine => null;

    protected abstract void RequestScreen();

    public void OnClick()
    {
        EngineLog.Log(ClickLine);
        soundManager.PlaySound(SoundMapping.GeneralButtonClickList, SoundLayer.Main, false);
        if (!networkCheck.HasInternetConnection())
        {
            networkCheck.ShowNoConnectionPopup();
            return;
        }

        if (PassedLine is { } passed)
        {
            EngineLog.Log(passed);
        }

        if (socialService.IsAuthenticated)
        {
            if (AuthenticatedLine is { } line)
            {
                EngineLog.Log(line);
            }

            RequestScreen();
            return;
        }

        socialService.Authenticate();
        if (AppPlatform.PlatformName == "IPhonePlayer")
        {
            networkCheck.ShowNoSocialServicePopup();
        }
    }
}
