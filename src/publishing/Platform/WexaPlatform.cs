using Mirlix.Publishing.RateUs;
using Mirlix.Publishing.Sdk;
using Norvane.Engine;

namespace Mirlix.Publishing.Platform;

/// <summary>The platforms the publishing bridge tells apart.</summary>
public enum WexaPlatformKind
{
    Android,
    IPhone,
    Editor,
    Standalone,
}

/// <summary>
/// Which platform the bridge runs on: Android and iPhone players, the engine's editor, or a desktop standalone
/// player (this program on the desktop). Tests set <see cref="Override"/>. A development desktop run may ask
/// for the simulated SDK: the editor variants then stand in for the native SDK (overlays for locations and
/// rewarded videos, resume states after long pauses).
/// </summary>
public static class WexaPlatform
{
    static WexaPlatform() => EngineStatics.Register(() => (Override, SimulatedSdk) = (null, false));

    /// <summary>When set, the platform the bridge uses in place of the engine's.</summary>
    public static WexaPlatformKind? Override { get; set; }

    /// <summary>Asked by a development desktop run: the desktop then uses the editor variants.</summary>
    public static bool SimulatedSdk { get; set; }

    public static WexaPlatformKind Current => Override ?? FromEngine();

    /// <summary>The platform whose variants the bridge builds: a simulated desktop counts as the editor.</summary>
    public static WexaPlatformKind Variant => Current == WexaPlatformKind.Standalone && IsSimulated ? WexaPlatformKind.Editor : Current;

    /// <summary>The simulated SDK is used: asked for, on a development desktop run.</summary>
    public static bool IsSimulated => SimulatedSdk && AppPlatform.IsDevelopmentBuild && Current is WexaPlatformKind.Standalone or WexaPlatformKind.Editor;

    /// <summary>A desktop standalone player that does not simulate the SDK: the bridge stays inert.</summary>
    public static bool IsInertStandalone => Variant == WexaPlatformKind.Standalone;

    private static WexaPlatformKind FromEngine()
    {
        if (AppPlatform.IsEditor || AppPlatform.PlatformName is "OSXEditor" or "WindowsEditor" or "LinuxEditor")
        {
            return WexaPlatformKind.Editor;
        }

        return AppPlatform.PlatformName switch
        {
            "Android" => WexaPlatformKind.Android,
            "IPhonePlayer" => WexaPlatformKind.IPhone,
            _ => WexaPlatformKind.Standalone,
        };
    }

    /// <summary>The exception a platform wrapper throws for a platform it has no variant for.</summary>
    public static NotSupportedException NotSupported(string what) => new("Platform not supported for " + what);
}
