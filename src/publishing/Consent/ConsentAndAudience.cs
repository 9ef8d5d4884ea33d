/*
 * Defines the SDK's audience and advertising consent contracts and connects them to their users.
 * AndroidWexaConsent carries consent calls to a Java object that it fetches on demand.
 * WexaAudienceProvider offers the audience to the framework and answers with fixed defaults when
 * the SDK has none.
 */
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.Sdk;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Publishing.Consent;

/// <summary>
/// NON_CHILDREN is zero, so an unset variable of this type holds the same mode the provider falls
/// back to.
/// </summary>
public enum WEXAAudienceMode
{
    NON_CHILDREN = 0,
    CHILDREN = 1,
    MIXED_NON_CHILDREN = 2,
    MIXED_CHILDREN = 3,
    MIXED_UNKNOWN = 4,
}

/// <summary>The SDK's audience: the birth year in, the age and audience mode out.</summary>
public interface IWexaAudience : IWexaService
{
    object GetImplementation();

    bool Setup();

    void SetBirthYear(int birthYear);

    int GetAge();

    WEXAAudienceMode GetAudienceMode();
}

/// <summary>The SDK's advertising consent.</summary>
public interface IWexaConsent : IWexaService
{
    ConsentType GetConsent();

    void SetConsent(ConsentType consentType);

    void ForgetUser();

    bool ShouldShowPrivacyPolicyOption();

    void ShowPrivacySettings();

    bool Setup() => true;
}

/// <summary>The audience as the framework offers it.</summary>
public interface IAudience
{
    void SetBirthYear(int birthYear);

    int GetAge();

    WEXAAudienceMode GetAudienceMode();
}

/// <summary>The Android consent over the SDK's Java consent instructor.</summary>
public sealed class AndroidWexaConsent(AndroidWexaServiceMgr? sm) : IWexaConsent
{
    private JavaObject? _consentMgrObject;

    public JavaObject? GetEngineJavaObject() => _consentMgrObject ??= AndroidJava.ServiceObject(sm, "getConsentInstructor");

    /// <summary>
    /// Consent comes from Java as text; without an answer, null goes into the conversion.
    /// </summary>
    public ConsentType GetConsent() => WexaUtils.StringToConsentType(AndroidJava.Answer<string?>(GetEngineJavaObject(), "getConsentStr", null));

    /// <summary>
    /// Java gets the member's name in capitals, so renaming a ConsentType member changes what is
    /// sent. The invariant form keeps the device language out of it: Turkish rules would turn i
    /// into a dotted capital.
    /// </summary>
    public void SetConsent(ConsentType consentType) =>
        AndroidJava.Call(GetEngineJavaObject(), "setConsent", consentType.ToString().ToUpperInvariant());

    public void ForgetUser() => AndroidJava.Call(GetEngineJavaObject(), "forgetUser");

    public void ShowPrivacySettings() => AndroidJava.Call(GetEngineJavaObject(), "showPrivacySettings");

    public bool ShouldShowPrivacyPolicyOption() => false;

    public void wexaStartedEvent()
    {
    }
}

/// <summary>The framework's audience over the SDK's; without it: age -1, non-children, birth year ignored.</summary>
public class WexaAudienceProvider : IAudience
{
    private IWexaAudience? _wexaAudience;

    /// <summary>
    /// The lookup happens once, after injection; calls made earlier get the defaults.
    /// </summary>
    [PostConstruct]
    public void Init() => _wexaAudience = WEXAMgr.Instance.GetAudience();

    public void SetBirthYear(int birthYear) => _wexaAudience?.SetBirthYear(birthYear);

    /// <summary>
    /// Callers must treat -1 as an unknown age, not compare it with an age limit.
    /// </summary>
    public int GetAge() => _wexaAudience?.GetAge() ?? -1;

    public WEXAAudienceMode GetAudienceMode() => _wexaAudience?.GetAudienceMode() ?? WEXAAudienceMode.NON_CHILDREN;
}
