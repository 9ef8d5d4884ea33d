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
using Mirlix.UI.Widgets;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Shell.Parents;

/// <summary>
/// Logs the click on a page for parents with the scene it came from and opens the page: in the system browser on
/// this platform (an in-app web view on Android). Where the page cannot be opened (known once the system's opener
/// answered, a few frames later), its address is copied to the clipboard and shown in a message. The publisher's host
/// is the setting "pagesHost" of the configuration section "publisher".
/// </summary>
public abstract class ParentPageCommand : Command
{
    public const string DefaultPagesHost = "https://www.mirlix-studio.example";

    /// <summary>The words over the address of a page that could not be opened: copied, or not.</summary>
    public const string CopiedKey = "txt_parents_page_copied";

    public const string AddressKey = "txt_parents_page_address";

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
        var address = PagesHost + PagePath;
        AppPlatform.OpenUrl(address, () => ShowAddress(address));
    }

    /// <summary>A page that could not be opened (a desktop without a browser or a handler for the address): its
    /// address on the clipboard where it could be put, and in a message that says whether it was, so the click is
    /// never lost.</summary>
    public static void ShowAddress(string address)
    {
        var copied = AppPlatform.CopyToClipboard(address);
        EngineLog.Warning("ParentPageCommand: the page could not be opened; its address is shown" + (copied ? " and copied" : "") + ": " + address);
        Toast.Show(GameLocalization.Get(copied ? CopiedKey : AddressKey) + "\n" + address);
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
