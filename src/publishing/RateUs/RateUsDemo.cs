using Mirlix.Publishing.Platform;
using Mirlix.Publishing.Sdk;
using Norvane.Engine;

namespace Mirlix.Publishing.RateUs;

/// <summary>
/// A demo of the SDK's rating prompt: its first frame sets the SDK up from the build's configuration file, and its
/// buttons call the SDK's rate-us service directly (nothing happens while the SDK has none).
/// </summary>
public class RateUsDemo : Component
{
    private static IWexaRateUs? RateUs => WEXAMgr.Instance.GetRateUs();

    protected override void HandleFirstFrame()
    {
        base.HandleFirstFrame();
        WEXAMgr.Instance.Setup(null, null);
    }

    public void onAddSatisfactionPointClick() => Report("onAddSatisfactionPointClick:: result - ", RateUs?.SmallSatisfactionPointReached());

    public void onAddLargeSatClick() => Report("onAddLargeSatClick:: result - ", RateUs?.LargeSatisfactionPointReached());

    public void onShouldShowClick() => Report("onShouldShowClick:: result - ", RateUs?.ShouldShowRateUs());

    public void onShowClick() => RateUs?.Show(false);

    public void onNeverShowClick() => RateUs?.NeverShow();

    private static void Report(string line, bool? result)
    {
        if (result is { } value)
        {
            EngineLog.Log(line + (value ? "True" : "False"));
        }
    }
}
