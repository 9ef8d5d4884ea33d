using Mirlix.Foundation.Logging;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Norvane.Engine;

namespace Mirlix.Kernel.Settings;

/// <summary>
/// The framework's feature flags, one settings asset loaded from the resources by the name "RavikSettingsData"
/// (a fresh instance with the defaults when there is none). Code reads a flag where its feature starts. Loading the
/// asset applies its logger switch to <see cref="CoreLogger"/>, and so does setting it.
/// </summary>
public class RavikSettingsData
{
    /// <summary>The resource name of the shipped asset.</summary>
    public const string ResourceName = "RavikSettingsData";

    public const string GAME_SPECIFIC_PATH = "Assets/_Game/Norvane";
    public const string GAME_SPECIFIC_RES = GAME_SPECIFIC_PATH + "/Resources";

    private static RavikSettingsData? _instance;

    private bool _isConnectionEnabled = true;
    private bool _socialScoreRefreshCoolDownEnabled = true;
    private bool _isDebugEnabled = true;
    private bool _isRewardSystemEnabled = true;
    private bool _isEventSystemEnabled = true;
    private bool _isCoreLoggerEnabled;
    private bool _isShowingSessionStartInEditor;

    static RavikSettingsData() => EngineStatics.Register(() => _instance = null);

    /// <summary>The single instance, loaded on first use.</summary>
    public static RavikSettingsData Instance
    {
        get
        {
            if (_instance is null)
            {
                _instance = Resources.Load<RavikSettingsData>(ResourceName);
                if (_instance is not null)
                {
                    CoreLogger.Enabled = _instance._isCoreLoggerEnabled;
                }
            }

            return _instance ??= new RavikSettingsData();
        }
    }

    public bool IsConnectionEnabled
    {
        get => _isConnectionEnabled;
        set => _isConnectionEnabled = value;
    }

    public bool SocialScoreRefreshCoolDownEnabled
    {
        get => _socialScoreRefreshCoolDownEnabled;
        set => _socialScoreRefreshCoolDownEnabled = value;
    }

    public bool IsDebugEnabled
    {
        get => _isDebugEnabled;
        set => _isDebugEnabled = value;
    }

    public bool IsRewardSystemEnabled
    {
        get => _isRewardSystemEnabled;
        set => _isRewardSystemEnabled = value;
    }

    public bool isEventSystemEnabled
    {
        get => _isEventSystemEnabled;
        set => _isEventSystemEnabled = value;
    }

    /// <summary>The logger switch: when set, Info and Debug lines are written.</summary>
    public bool IsCoreLoggerEnabled
    {
        get => _isCoreLoggerEnabled;
        set
        {
            _isCoreLoggerEnabled = value;
            CoreLogger.Enabled = value;
        }
    }

    public bool IsShowingSessionStartInEditor
    {
        get => _isShowingSessionStartInEditor;
        set => _isShowingSessionStartInEditor = value;
    }

    /// <summary>Keeps nothing: the asset's values are set when the game is built.</summary>
    public void Save()
    {
    }

    public override string ToString() => "isConnectionEnabled:" + (_isConnectionEnabled ? "True" : "False");
}

/// <summary>Fixed values of the deployment.</summary>
public static class RavikConstants
{
    static RavikConstants() => EngineStatics.Register(() => StorageServer = "");

    /// <summary>The secure web base address of the remote storage server; set by the deployment (empty when the
    /// build has no storage server).</summary>
    public static string StorageServer { get; set; } = "";
}
