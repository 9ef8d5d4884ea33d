using System.Globalization;
using Mirlix.Foundation.Logging;
using Mirlix.Kernel;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.Sdk;
using Norvane.Injection;

namespace Mirlix.Social;

/// <summary>Turns the first sign-in result of the game services (or the signed-in state found at creation) into
/// <see cref="SocialServiceAuthenticateSignal"/>, once.</summary>
public class SocialServiceEvents
{
    [Inject]
    public SocialServiceAuthenticateSignal authenticateSignal = null!;

    [Inject]
    public ISocialService socialService = null!;

    [PostConstruct]
    public void Init()
    {
        if (socialService.IsAuthenticated)
        {
            OnAuthenticate(true);
        }
        else
        {
            socialService.onAuthenticateEvent += OnAuthenticate;
        }
    }

    private void OnAuthenticate(bool success)
    {
        CoreLogger.LogDebug("SocialServiceEvents", "OnAuthenticate " + (success ? "True" : "False"));
        socialService.onAuthenticateEvent -= OnAuthenticate;
        authenticateSignal.Dispatch(success, socialService.SocialId);
    }
}
