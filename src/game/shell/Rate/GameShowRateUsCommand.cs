using Mirlix.Game.Content.Data;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.RateUs;
using Mirlix.Publishing.Sdk;
using Mirlix.UI;
using Mirlix.UI.Lists;
using Mirlix.UI.Modals;
using Norvane.Injection;

namespace Mirlix.Game.Shell.Rate;

/// <summary>The map asks for the rate prompt.</summary>
public class GameShowRateUsSignal : Signal
{
}

/// <summary>Opens the rate prompt, unless the rating service's rule or the game record forbids it; then it answers
/// at once with <see cref="RateUsCloseSignal"/>, as a closed prompt would.</summary>
public class GameShowRateUsCommand : Command
{
    public const string TemplatePath = "UIPrefabs/RateUsPrefab";

    /// <summary>The name the publishing bridge gives the same template.</summary>
    public const string TemplateAlias = "UITemplates/RateUsTemplate";

    [Inject]
    public IModalityManager modalityManager = null!;

    [Inject]
    public IRateUsService rateUsService = null!;

    [Inject]
    public RateUsCloseSignal rateUsClosesignal = null!;

    [Inject]
    public GameRecordStateModel recordStateModel = null!;

    public override void Execute()
    {
        if (rateUsService.NeverShow || !recordStateModel.getCanRateus())
        {
            rateUsClosesignal.Dispatch();
            return;
        }

        modalityManager.Add(new AppModalHandle(TemplatePath), true, false);
    }
}
