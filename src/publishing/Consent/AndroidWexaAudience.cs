/*
 * Hands the birth year to the SDK's Java audience object and reads the age and audience mode back.
 * The Java object is fetched when first needed and then kept.
 */
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.Sdk;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Publishing.Consent;

/// <summary>The Android audience over the SDK's Java object.</summary>
public sealed class AndroidWexaAudience(AndroidWexaServiceMgr? sm) : IWexaAudience, IWexaAndroidService
{
    private JavaObject? _audienceObject;

    public JavaObject? GetEngineJavaObject() => _audienceObject ??= AndroidJava.ServiceObject(sm, "getAudience");

    public object GetImplementation() => this;

    /// <summary>
    /// Checks only that a service manager was given; the Java object may still be missing after
    /// true.
    /// </summary>
    public bool Setup()
    {
        if (sm is null)
        {
            EngineLog.Error("AndroidWexaAudience::Setup without the Android service manager");
            return false;
        }

        return true;
    }

    public void wexaStartedEvent() => GetEngineJavaObject();

    public void SetBirthYear(int birthYear) => AndroidJava.Call(GetEngineJavaObject(), "setBirthYear", birthYear);

    public int GetAge() => AndroidJava.Answer(GetEngineJavaObject(), "getAge", -1);

    public WEXAAudienceMode GetAudienceMode()
    {
        // The Java enum is read through its text, not its ordinal, and its reference is released
        // once the text is converted.
        using var mode = AndroidJava.Answer<JavaObject?>(GetEngineJavaObject(), "getAudienceMode", null);
        return WexaAudience.ModeFromText(AndroidJava.Answer<string?>(mode, "toString", null));
    }
}
