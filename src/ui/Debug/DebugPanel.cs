using System.Globalization;
using System.Net;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.RegularExpressions;
using Mirlix.Data;
using Mirlix.Data.Configs;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Mirlix.UI.Lists;
using Mirlix.UI.Modals;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.UI.Debug;

/// <summary>
/// The framework's debug panel: the server address, the server-corrected local time and the server player id;
/// switching the device to another server player, skipping time, faking a lost connection, capturing the console
/// into an on-panel log that can be mailed from the device, resetting achievements, the SDK's restart signal and
/// the test suites of the framework's services. It reaches the services through <see cref="IDebugServices"/> and
/// opens the suites registered in <see cref="DebugTestSuites"/>.
/// </summary>
public class DebugPanel : MainView
{
    public enum SkipTimeType
    {
        Day = 0,
        Hour = 1,
        Minute = 2,
    }

    /// <summary>The shown log is cut back when it grows beyond this many characters...</summary>
    public const int LogLimit = 15000;

    /// <summary>...to its first this many characters.</summary>
    public const int LogKeep = 14000;

    public const string TestSuiteTemplatePath = "Debug/TestSuites/DebugTestSuite";

    public const string AdminEmailParameter = "RAVIKAdminEmail";

    [Inject]
    public IDebugServices debugServices = null!;

    [Inject]
    public DebugTestSuites testSuites = null!;

    [Inject]
    public ConfigurationService configurationService = null!;

    [Inject]
    public GeneralParameterConfigModel generalParameterConfigModel = null!;

    [Inject]
    public InjectionBinder injector = null!;

    public Text? localTime;
    public Text? serverAddress;
    public Text? playerId;
    public InputField? playerIdToSwitch;
    public SceneObject? detailsView;
    public Toggle? fakeNoNetworkToggle;
    public Image? debugViewBackground;
    public ScrollRect? scrollRect;
    public Button? ClearLogBttn;
    public Button? SendEmailBttn;
    public SceneObject? AdditionalDebugPanel;

    /// <summary>The support mailbox the device log goes to when no valid address is configured.</summary>
    public string defaultAdminEmail = "support@mirlix.example";

    private Text? log;
    private readonly StringBuilder _debugData = new();
    private readonly StringBuilder _logData = new();
    private bool transparency;
    private DebugPanelLogger? _debugPanelLogger;
    private bool _logChanged;

    /// <summary>The log shown on the panel.</summary>
    public string ShownLog => _logData.ToString();

    /// <summary>The log that goes into the mailed report.</summary>
    public string ReportedLog => _debugData.ToString();

    public bool Transparency => transparency;

    protected override void OnRegister()
    {
        base.OnRegister();
        RefreshUI();
        if (playerIdToSwitch is not null)
        {
            playerIdToSwitch.OnEndEdit = new UIEvent<string>();
            playerIdToSwitch.OnEndEdit.AddListener(OnSubmitNewPlayerId);
        }

        log = detailsView?.GetComponentInChildren<Text>(true);
    }

    protected override void OnUnRegister()
    {
        if (_debugPanelLogger is not null)
        {
            _debugPanelLogger.OnLogEvent -= UpdateLogView;
        }

        base.OnUnRegister();
    }

    protected override void HandleUpdate()
    {
        if (localTime is not null && debugServices is not null)
        {
            localTime.Value = debugServices.GetLocalTime().ToString("G", CultureInfo.InvariantCulture);
        }

        if (playerId is not null && debugServices is not null)
        {
            playerId.Value = debugServices.PlayerId;
        }

        if (_logChanged && log is not null && detailsView is { ActiveSelf: true })
        {
            _logChanged = false;
            log.Value = _logData.ToString();
        }
    }

    public void RefreshUI()
    {
        if (serverAddress is not null)
        {
            serverAddress.Value = "Server:" + (configurationService?.GetServerUrl() ?? ConfigurationService.NotAvailable);
        }

        fakeNoNetworkToggle?.SetIsOnWithoutNotify(debugServices?.IsFakingNoConnection() == true);
    }

    /// <summary>Switches the device to the typed server player ("0" starts a new game). Only a development build
    /// switches players.</summary>
    public void OnSubmitNewPlayerId(string text)
    {
        if (!AppPlatform.IsDevelopmentBuild)
        {
            EngineLog.Warning("DebugPanel: switching the player is only allowed in development builds");
            return;
        }

        debugServices.SwitchUser(text);
    }

    public void OnSkipTime(string text)
    {
        if (!Enum.GetNames<SkipTimeType>().Contains(text))
        {
            return;
        }

        debugServices.SkipTimeForDebug += Enum.Parse<SkipTimeType>(text) switch
        {
            SkipTimeType.Day => TimeSpan.FromDays(1),
            SkipTimeType.Hour => TimeSpan.FromHours(1),
            _ => TimeSpan.FromMinutes(1),
        };
    }

    public void ToggleFakeNoConnection()
    {
        debugServices.SetFakeNoConnection(!debugServices.IsFakingNoConnection());
        RefreshUI();
    }

    /// <summary>Shows or hides the log view; while shown, every console line is captured.</summary>
    public void OnTestLogging()
    {
        _debugPanelLogger ??= new DebugPanelLogger();
        _debugPanelLogger.OnLogEvent -= UpdateLogView;
        if (detailsView is { ActiveSelf: true })
        {
            detailsView.SetActive(false);
            return;
        }

        EngineLog.Handler = _debugPanelLogger;
        detailsView?.SetActive(true);
        _debugPanelLogger.OnLogEvent += UpdateLogView;
        _logChanged = true;
    }

    /// <summary>One captured line: the buffers are cut back past <see cref="LogLimit"/> characters, then the line
    /// is added to both and the log scrolls on.</summary>
    public void UpdateLogView(LogLevel type, object? context, string format, object?[] args)
    {
        Cut(_logData);
        Cut(_debugData);
        var line = args.Length == 0 ? format : string.Format(CultureInfo.InvariantCulture, format, args);
        _debugData.Append(line).Append('\n');
        _logData.Append(line).Append('\n');
        _logChanged = true;
        Canvas.ForceUpdateCanvases();
        if (scrollRect is not null)
        {
            scrollRect.Velocity = new System.Numerics.Vector2(0f, 80f);
        }

        Canvas.ForceUpdateCanvases();
    }

    public void ClearLog()
    {
        _debugData.Clear();
        _logData.Clear();
        _logChanged = true;
    }

    /// <summary>
    /// Opens a mail link with the device log to the admin mailbox (the general parameter "RAVIKAdminEmail", else
    /// <see cref="defaultAdminEmail"/>). Only a single plain mailbox is accepted as the address, so a configured
    /// value cannot add recipients or link parameters; the log itself is not written to the console.
    /// </summary>
    public void ReportLog()
    {
        var address = Mailbox(ConfiguredAdminEmail()) ?? Mailbox(defaultAdminEmail);
        if (address is null)
        {
            EngineLog.Warning("DebugPanel: no valid admin mailbox is configured; the device log is not mailed");
            return;
        }

        var subject = MyEscapeURL(AppPlatform.ProductName + " - Device log");
        var body = MyEscapeURL("Please Enter your message here \n\n\n\n________\n\n Please Do Not Modify This\n\nModel: " +
                               AppPlatform.DeviceModel + "\n\nOS: " + RuntimeInformation.OSDescription +
                               "\n\nDevice log: \n\n------------------" + _debugData + "\n\n------------------");
        EngineLog.Log("DebugPanel: opened a mail link to " + address + " with " +
                      _debugData.Length.ToString(CultureInfo.InvariantCulture) + " characters of device log");
        AppPlatform.OpenUrl("mailto:" + EscapeMailbox(address) + "?subject=" + subject + "&body=" + body);
    }

    /// <summary>Form encoding (UTF-8, a space becomes "+"), then every "+" written as "%20".</summary>
    public static string MyEscapeURL(string text) => WebUtility.UrlEncode(text).Replace("+", "%20", StringComparison.Ordinal);

    /// <summary>The text as one plain mailbox (local part "@" domain), or none when it is anything else: empty,
    /// several addresses, a display name, white space, link syntax.</summary>
    public static string? Mailbox(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }

        var candidate = text.Trim();
        return candidate.Length <= 254 && MailboxPattern.IsMatch(candidate) ? candidate : null;
    }

    public void TransparencyToggle()
    {
        transparency = !transparency;
        if (SendEmailBttn is not null)
        {
            SendEmailBttn.Interactable = !transparency;
        }

        if (ClearLogBttn is not null)
        {
            ClearLogBttn.Interactable = !transparency;
        }

        if (scrollRect?.SceneObject.GetComponent<Image>() is { } scrollImage)
        {
            scrollImage.RaycastTarget = !transparency;
        }

        if (debugViewBackground is not null)
        {
            debugViewBackground.Color = debugViewBackground.Color.WithAlpha(transparency ? 0f : 1f);
        }
    }

    public void ToggleAdditionalDebugPanel() => AdditionalDebugPanel?.SetActive(!AdditionalDebugPanel.ActiveSelf);

    public void ResetAchievements() => debugServices.ResetAllAchievements();

    public void RestartApp() => debugServices.RestartApp();

    /// <summary>Opens the registered suite of that name, injected by the framework context; a name nobody
    /// registered opens nothing, with a warning.</summary>
    public TestSuiteView? OnTestSuite(string name)
    {
        if (testSuites?.Make(name) is not { } suite)
        {
            EngineLog.Warning("DebugPanel: no test suite named " + name);
            return null;
        }

        injector.Inject(suite);
        return LoadModal(suite, TestSuiteTemplatePath);
    }

    /// <summary>Makes a suite, lets the framework context inject it (it adds its tests then) and shows it.</summary>
    public TestSuiteView? LoadModalWithTestSuite<T>(string templatePath)
        where T : TestSuite, new()
    {
        var suite = new T();
        injector.Inject(suite);
        return LoadModal(suite, templatePath);
    }

    /// <summary>Shows a suite in a view made from the template, placed beside the panel.</summary>
    public TestSuiteView? LoadModal(TestSuite suite, string templatePath)
    {
        if (Norvane.Engine.Resources.Load<SceneObject>(templatePath) is not { } template)
        {
            EngineLog.Warning("DebugPanel: test suite template " + templatePath + " not found");
            return null;
        }

        var instance = Instantiate(template);
        if (instance.GetComponent<TestSuiteView>() is not { } view)
        {
            EngineLog.Warning("DebugPanel: " + templatePath + " has no test suite view");
            DestroyNow(instance);
            return null;
        }

        if (view.SceneObject.GetComponent<IModalDataReceiver<TestSuite>>() is { } receiver)
        {
            receiver.SetData(suite);
        }

        if (SceneObject.Parent is { } parent)
        {
            instance.SetParent(parent, keepWorld: false);
        }

        instance.LocalScale = System.Numerics.Vector3.One;
        instance.LocalPosition = System.Numerics.Vector3.Zero;
        view.LoadTestCaseViews();
        return view;
    }

    /// <summary>The configured admin mailbox text, else the default mailbox.</summary>
    private string ConfiguredAdminEmail() =>
        generalParameterConfigModel?.GetString(AdminEmailParameter, defaultAdminEmail) ?? defaultAdminEmail;

    private static readonly Regex MailboxPattern = new(
        @"^[A-Za-z0-9.!#$%&'*+/=?^_`{|}~-]+@[A-Za-z0-9](?:[A-Za-z0-9-]*[A-Za-z0-9])?(?:\.[A-Za-z0-9](?:[A-Za-z0-9-]*[A-Za-z0-9])?)+$",
        RegexOptions.CultureInvariant);

    // Each part of the mailbox is escaped for the link; the "@" between them stays.
    private static string EscapeMailbox(string mailbox)
    {
        var at = mailbox.LastIndexOf('@');
        return Uri.EscapeDataString(mailbox[..at]) + "@" + Uri.EscapeDataString(mailbox[(at + 1)..]);
    }

    private static void Cut(StringBuilder buffer)
    {
        if (buffer.Length > LogLimit)
        {
            buffer.Length = LogKeep;
        }
    }
}
