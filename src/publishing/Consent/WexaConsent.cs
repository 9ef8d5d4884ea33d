/*
 * Reads and changes the player's advertising consent through one implementation, picked in the
 * constructor from WexaPlatform.Variant. Consent calls are forwarded to it, but whether to offer
 * the privacy policy is worked out in the facade from GetConsent, so that rule is the same on each
 * platform. The nested class serves iPhone and the editor with a fixed consent.
 */
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.Sdk;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Publishing.Consent;

/// <summary>The consent facade: the platform's implementation, and whether to offer the privacy policy.</summary>
public sealed class WexaConsent : IWexaConsent
{
    private readonly IWexaConsent _impl;

    public WexaConsent(IWexaServiceManager sm) => _impl = WexaPlatform.Variant switch
    {
        WexaPlatformKind.Android => new AndroidWexaConsent(sm.GetImplementation() as AndroidWexaServiceMgr),
        WexaPlatformKind.IPhone => new InertConsent(ConsentType.UNKNOWN),
        WexaPlatformKind.Editor => new InertConsent(ConsentType.PA),
        _ => throw WexaPlatform.NotSupported("WexaConsent."),
    };

    public ConsentType GetConsent() => _impl.GetConsent();

    public void SetConsent(ConsentType consentType) => _impl.SetConsent(consentType);

    public void ForgetUser() => _impl.ForgetUser();

    public void ShowPrivacySettings() => _impl.ShowPrivacySettings();

    /// <summary>Offered for the personalised and non-personalised consents.</summary>
    public bool ShouldShowPrivacyPolicyOption() => GetConsent() is ConsentType.PA or ConsentType.NPA;

    public void wexaStartedEvent()
    {
    }

    private sealed class InertConsent(ConsentType consent) : IWexaConsent
    {
        public ConsentType GetConsent() => consent;

        /// <summary>
        /// The choice is not kept: GetConsent goes on returning the constructor's value, UNKNOWN on
        /// iPhone and PA in the editor.
        /// </summary>
        public void SetConsent(ConsentType consentType)
        {
        }

        public void ForgetUser()
        {
        }

        /// <summary>
        /// The facade does not ask this; in the editor it sees PA and answers true itself.
        /// </summary>
        public bool ShouldShowPrivacyPolicyOption() => false;

        public void ShowPrivacySettings()
        {
        }

        public void wexaStartedEvent()
        {
        }
    }
}
