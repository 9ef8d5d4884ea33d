using Mirlix.Publishing.Platform;
using Mirlix.Publishing.Sdk;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Publishing.RateUs;

public enum RateUsDialogResult
{
    Rate = 0,
    Later = 1,
    Close = 2,
}

/// <summary>The rating prompt as the game and the framework ask it.</summary>
public interface IRateUsService
{
    bool SmallSatisfactionPointReached() => false;

    bool LargeSatisfactionPointReached() => false;

    bool ShouldShowRateUs() => false;

    void Show()
    {
    }

    void DialogResultEvent(RateUsDialogResult result, bool neverShow)
    {
    }

    void SetActive(bool active)
    {
    }

    /// <summary>True when the prompt must not be shown now (the service inactive, or its own rule declines);
    /// a provider without a rule never shows it.</summary>
    bool NeverShow => !ShouldShowRateUs();
}

/// <summary>The rating prompt over the SDK's service; it can be switched off.</summary>
public class RateUsService : IRateUsService
{
    private IWexaRateUs? _wexaRateUs;

    public bool serviceActive { get; private set; } = true;

    /// <summary>The negation of <see cref="ShouldShowRateUs"/>, with its side effect.</summary>
    public bool NeverShow => !ShouldShowRateUs();

    [PostConstruct]
    public void Init() => _wexaRateUs = WEXAMgr.Instance.GetRateUs();

    public bool SmallSatisfactionPointReached() => _wexaRateUs?.SmallSatisfactionPointReached() ?? false;

    public bool LargeSatisfactionPointReached() => _wexaRateUs?.LargeSatisfactionPointReached() ?? false;

    /// <summary>Whether the prompt may show now: the service is on and the SDK's rule (never-show flag, cool-down,
    /// points) allows it. A build whose SDK has no rating service (the desktop player) has no such rule to ask, so
    /// only the switch counts there; the game's own record still keeps an answered prompt closed.</summary>
    public bool ShouldShowRateUs() => serviceActive && (_wexaRateUs?.ShouldShowRateUs() ?? true);

    public void Show() => _wexaRateUs?.Show(false);

    public void DialogResultEvent(RateUsDialogResult result, bool neverShow)
    {
        if (result == RateUsDialogResult.Rate)
        {
            _wexaRateUs?.Show(false);
        }

        if (neverShow)
        {
            _wexaRateUs?.NeverShow();
        }
    }

    public void SetActive(bool active) => serviceActive = active;
}

/// <summary>Logs each call; never shows.</summary>
public class NullRateUsService : IRateUsService
{
    public bool SmallSatisfactionPointReached() => Log("SmallSatisfactionPointReached");

    public bool LargeSatisfactionPointReached() => Log("LargeSatisfactionPointReached");

    public bool ShouldShowRateUs() => Log("ShouldShowRateUs");

    public void Show() => Log("Show");

    public void DialogResultEvent(RateUsDialogResult result, bool neverShow) => EngineLog.Log("Obsolete function call");

    public void SetActive(bool active) => Log("SetActive");

    private static bool Log(string operation)
    {
        EngineLog.Log("NullRateUsService : " + operation);
        return false;
    }
}
