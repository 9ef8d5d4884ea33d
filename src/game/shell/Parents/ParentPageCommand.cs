using Mirlix.Game.Content.Data;
using Mirlix.Game.Shell.Localization;
using Mirlix.Game.Shell.Services;
using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Mirlix.Kernel.Modules;
using Mirlix.UI;
using Mirlix.UI.Lists;
using Mirlix.UI.Modals;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Shell.Parents;

/// <summary>
/// Logs the click on a page for parents with the scene it came from and opens the page: in the system browser on
/// this platform (an in-app web view on Android). The publisher's host is the setting "pagesHost" of the
/// configuration section "publisher".
/// </summary>
public abstract class ParentPageCommand : Command
{
    public const string DefaultPagesHost = "https://www.mirlix-studio.example";

    [Inject]
    public GamePluginManager pluginMgr = null!;

    [Inject]
    public GameData gameData = null!;

    public IModalHandle? mainMenuModal;

    protected abstract string Click { get; }

    protected abstract string PagePath { get; }

    /// <summary>The page addresses' host, from the configuration.</summary>
    public static string PagesHost
    {
        get
        {
            var section = GameApplication.Instance is null ? null : GameApplication.GetConfiguration("")["publisher"];
            if (section is not null && !section.IsNull && section.ContainsKey("pagesHost") && section["pagesHost"] is { } host)
            {
                return host.ToString().TrimEnd('/');
            }

            return DefaultPagesHost;
        }
    }

    public override void Execute()
    {
        var eventName = gameData.currentSceneId == GameSceneId.Map ? "Map" : "Cover_Page";
        pluginMgr.LogEvent(eventName, "Clicks", Click);
        AppPlatform.OpenUrl(PagesHost + PagePath);
    }
}

/// <summary>Opens the privacy-policy page.</summary>
public class GameForParentButtonCommand : ParentPageCommand
{
    protected override string Click => "Privacy_Policy";

    protected override string PagePath => "/privacy_policy_none_multiview.html";
}

/// <summary>Opens the terms-of-use page.</summary>
public class GameTermsOfUseButtonCommand : ParentPageCommand
{
    protected override string Click => "Terms_Of_Use";

    protected override string PagePath => "/terms_of_use_none_multiview.html";
}
