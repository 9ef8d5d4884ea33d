/*
 * Tells the rest of the game which audience the player belongs to, by forwarding its instance
 * calls to one implementation chosen in the constructor from WexaPlatform.Variant. Android gets a
 * wrapper over the service manager's own implementation, while iPhone and the editor get a nested
 * class whose answers are fixed at construction. ModeFromText stands apart from that path: it is a
 * static mapping from text to the mode enum and needs no instance.
 */
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.Sdk;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Publishing.Consent;

/// <summary>The audience facade: the platform's implementation.</summary>
public sealed class WexaAudience : IWexaAudience
{
    private readonly IWexaAudience _impl;

    /// <summary>
    /// The cast yields null when the manager holds another implementation type, so the Android
    /// class can receive a null manager. A variant without an arm throws here, before a facade
    /// exists.
    /// </summary>
    public WexaAudience(IWexaServiceManager sm) => _impl = WexaPlatform.Variant switch
    {
        WexaPlatformKind.Android => new AndroidWexaAudience(sm.GetImplementation() as AndroidWexaServiceMgr),
        WexaPlatformKind.IPhone => new InertAudience(19, WEXAAudienceMode.MIXED_UNKNOWN),
        WexaPlatformKind.Editor => new InertAudience(0, WEXAAudienceMode.CHILDREN),
        _ => throw WexaPlatform.NotSupported("WexaAudience."),
    };

    public object GetImplementation() => _impl;

    public bool Setup() => _impl.Setup();

    public void SetBirthYear(int birthYear) => _impl.SetBirthYear(birthYear);

    public int GetAge() => _impl.GetAge();

    public WEXAAudienceMode GetAudienceMode() => _impl.GetAudienceMode();

    public void wexaStartedEvent() => _impl.wexaStartedEvent();

    /// <summary>The audience text of the Java layer, compared exactly; anything else is non-children.</summary>
    public static WEXAAudienceMode ModeFromText(string? text) => text switch
    {
        "children" => WEXAAudienceMode.CHILDREN,
        "non-children" => WEXAAudienceMode.NON_CHILDREN,
        "mixed" => WEXAAudienceMode.MIXED_UNKNOWN,
        "mixed-children" => WEXAAudienceMode.MIXED_CHILDREN,
        "mixed-non-children" => WEXAAudienceMode.MIXED_NON_CHILDREN,
        _ => WEXAAudienceMode.NON_CHILDREN,
    };

    /// <summary>The iPhone and editor audiences of this build: fixed answers.</summary>
    private sealed class InertAudience(int age, WEXAAudienceMode mode) : IWexaAudience
    {
        public object GetImplementation() => this;

        public bool Setup() => true;

        /// <summary>
        /// The year is dropped, so in the editor GetAge still answers 0 and the mode stays CHILDREN
        /// after a call.
        /// </summary>
        public void SetBirthYear(int birthYear)
        {
        }

        public int GetAge() => age;

        public WEXAAudienceMode GetAudienceMode() => mode;

        public void wexaStartedEvent()
        {
        }
    }
}
