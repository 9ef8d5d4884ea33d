/*
 * Drives the icon shelf as a small state machine on one shared component. InitAd creates it and
 * starts the index download; success leads to LoopDelay, where HandleUpdate counts down and starts
 * an icon download, and the finished icon goes to the registered display before the delay begins
 * again. A failed index returns to Non, so InitAd may be called again, while a failed icon returns
 * to LoopDelay. The display is a static delegate that can come and go, and the countdown runs only
 * while one is registered and AdPaused is false.
 */
using System.Collections;
using System.Globalization;
using Mirlix.Publishing.Ads;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.RateUs;
using Mirlix.Publishing.Sdk;
using Norvane.Engine;

namespace Mirlix.Publishing.CrossPromo;

/// <summary>
/// The single process behind the cross-promotion shelf: fetches the index once, keeps a per-index icon version in
/// the preferences, downloads one icon at a time and hands it to the registered display, then waits the index's
/// loop delay. With a main app, only its icon is shown, once.
/// </summary>
public sealed class MirlAppShelfIconController : Component
{
    public enum ProcessStatus
    {
        Non = 0,
        DataDownload = 1,
        ImageDownload = 2,
        ImageDisplay = 3,
        LoopDelay = 4,
    }

    /// <summary>
    /// The index time last accepted and the icon version that belongs to it; SetUpdateVersion
    /// writes the two together.
    /// </summary>
    public const string mRecordUpdateTimeKey = "mirl_ad_update_time";
    public const string mRecordUpdateVersionKey = "mirl_ad_update_version";

    private static MirlAppShelfIconController? s_shared;

    private MirlAdDownloadManager mDownloadManager = new();
    /// <summary>
    /// The value of NeedDisplay that HandleUpdate last saw, kept to notice a display being
    /// registered or removed.
    /// </summary>
    private bool mShouldDisplay;
    private MirlAdIndexData? mIndexData;
    /// <summary>
    /// Null when no app has the index's main id, and then the shelf rotates through the whole list.
    /// </summary>
    private MirlAdIndexAppData? mMainAppData;
    private int mCurrAppDataIndex = -1;
    private double mCurrLoopDelay;
    private MirlAdIndexAppData? mCurrAppData;
    private UiTexture? mCurrImage;

    static MirlAppShelfIconController() => EngineStatics.Register(() => (s_shared, DisplayAdRoutineFunc, AdPaused) = (null, null, false));

    /// <summary>
    /// A destroyed controller counts as none, so InitAd builds a new one instead of using the dead
    /// reference.
    /// </summary>
    public static MirlAppShelfIconController? SharedController => s_shared is { IsAlive: true } shared ? shared : null;

    /// <summary>The registered display: a routine showing one texture.</summary>
    public static Func<UiTexture, IEnumerator>? DisplayAdRoutineFunc { get; set; }

    public static bool AdPaused { get; set; }

    /// <summary>
    /// Turns true when an icon's display routine has ended, not when it begins, and stays true
    /// during later downloads.
    /// </summary>
    public static bool AdIsDisplaying => SharedController?.mCurrImage is not null;

    public bool NeedDisplay => DisplayAdRoutineFunc is not null;

    public ProcessStatus mStatus { get; private set; }

    public int mUpdateVersion { get; private set; }

    public MirlAdIndexAppData? CurrentApp => mCurrAppData;

    public UiTexture? CurrentImage => mCurrImage;

    /// <summary>Makes the shared controller when there is none and starts the index download.</summary>
    public static void InitAd(string pUrl)
    {
        if (SharedController is null)
        {
            // Relies on HandleCreated running inside AddComponent, as that is what sets the shared
            // instance used right after.
            var node = new SceneObject("_AppShelfController");
            node.AddComponent<MirlAppShelfIconController>();
        }

        SharedController!.StartDownloadIndexData(pUrl);
    }

    protected override void HandleCreated()
    {
        // A second controller removes only its own component and leaves the shared state
        // untouched, so the running process goes on.
        if (SharedController is not null && !ReferenceEquals(SharedController, this))
        {
            EngineLog.Warning("sss");
            Destroy(this);
            return;
        }

        s_shared = this;
        Init();
    }

    public void Init()
    {
        mDownloadManager = new MirlAdDownloadManager();
        mShouldDisplay = false;
        mStatus = ProcessStatus.Non;
        mIndexData = null;
        AdPaused = false;
    }

    /// <summary>
    /// Accepted only in the Non state: while a process runs, a second call is logged and its
    /// address ignored.
    /// </summary>
    public void StartDownloadIndexData(string pUrl)
    {
        if (mStatus != ProcessStatus.Non)
        {
            EngineLog.Warning(nameof(MirlAppShelfIconController) + "->StartDownloadIndexData: ad process ALREADY started.");
            return;
        }

        mStatus = ProcessStatus.DataDownload;
        StartRoutine(mDownloadManager.DownloadIndexData(pUrl, IndexDataDownloadFinished));
    }

    private void IndexDataDownloadFinished(MirlAdIndexData? index)
    {
        if (index is null)
        {
            EngineLog.Warning(nameof(MirlAppShelfIconController) + "->IndexDataDownloadFinished: index data download failed.");
            mStatus = ProcessStatus.Non;
            return;
        }

        // An index without apps must stop here, because the rotation later takes a remainder by
        // the app count, which would divide by zero.
        if (index.AppDatas is not { Count: > 0 } apps)
        {
            EngineLog.Warning(nameof(MirlAppShelfIconController) + "->IndexDataDownloadFinished: can NOT get app datas.");
            mStatus = ProcessStatus.Non;
            return;
        }

        mIndexData = index;
        mMainAppData = apps.FirstOrDefault(a => a.Id == index.MainAppId);
        SetUpdateVersion(index.UpdateTime);
        mCurrAppDataIndex = -1;
        mCurrAppData = null;
        mCurrImage = null;
        EnterLoopDelay();
    }

    /// <summary>A later index time (or, for texts that are no dates, a different one) raises the icon version.</summary>
    private void SetUpdateVersion(string updateTime)
    {
        // With no stored time, the version starts at 0 and is saved. After that, a stored version
        // of 2 becomes 3 when the index is newer; otherwise it stays 2 and nothing is written.
        var raise = !Preferences.HasKey(mRecordUpdateTimeKey);
        mUpdateVersion = Preferences.GetInt(mRecordUpdateVersionKey, 0);
        if (raise)
        {
            mUpdateVersion = 0;
        }
        else
        {
            var stored = Preferences.GetString(mRecordUpdateTimeKey, "");
            // Times without an offset are read as UTC, so the comparison does not depend on the
            // device's time zone.
            const DateTimeStyles styles = DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal;
            // The later-than test applies only if both texts parse; if either fails, any
            // difference between them counts as an update.
            raise = DateTime.TryParse(stored, CultureInfo.InvariantCulture, styles, out var before) &&
                    DateTime.TryParse(updateTime, CultureInfo.InvariantCulture, styles, out var after)
                ? after > before
                : stored != updateTime;
            if (raise)
            {
                mUpdateVersion++;
            }
        }

        if (raise)
        {
            Preferences.SetString(mRecordUpdateTimeKey, updateTime);
            Preferences.SetInt(mRecordUpdateVersionKey, mUpdateVersion);
        }
    }

    private void EnterLoopDelay()
    {
        mStatus = ProcessStatus.LoopDelay;
        mCurrLoopDelay = mIndexData?.LoopDelay ?? 0;
    }

    protected override void HandleUpdate()
    {
        if (mStatus != ProcessStatus.LoopDelay || AdPaused)
        {
            return;
        }

        // A newly registered display clears the remaining delay, so its first icon is requested in
        // this same frame instead of after a full wait.
        if (NeedDisplay != mShouldDisplay)
        {
            mShouldDisplay = !mShouldDisplay;
            if (mShouldDisplay)
            {
                mCurrLoopDelay = 0;
            }
        }

        if (!mShouldDisplay)
        {
            return;
        }

        // Reached only with a display present, so the remaining delay stands still while there is
        // none.
        if (mCurrLoopDelay > 0)
        {
            mCurrLoopDelay -= Time.DeltaTime;
            return;
        }

        StartDownloadNextImage();
    }

    private void StartDownloadNextImage()
    {
        var apps = mIndexData!.AppDatas!;
        // Once the main app has been picked, this returns on each later frame; the status stays
        // LoopDelay and no further icon is requested.
        if (mMainAppData is not null && ReferenceEquals(mMainAppData, mCurrAppData))
        {
            return;
        }

        // Starting from -1, three apps give 0, 1, 2 and then 0 again. The status change below
        // keeps HandleUpdate from starting a second download meanwhile.
        mCurrAppDataIndex = (mCurrAppDataIndex + 1) % apps.Count;
        mCurrAppData = mMainAppData ?? apps[mCurrAppDataIndex];
        mStatus = ProcessStatus.ImageDownload;
        StartRoutine(mDownloadManager.DownloadImage(mCurrAppData.Icon, mUpdateVersion, ImageDonwloadFinished));
    }

    /// <summary>
    /// A missing icon does not end the process: after another loop delay the rotation moves on to
    /// the next app.
    /// </summary>
    private void ImageDonwloadFinished(UiTexture? texture)
    {
        if (texture is null)
        {
            EngineLog.Warning(nameof(MirlAppShelfIconController) + "->ImageDonwloadFinished: no icon for " + mCurrAppData?.Icon);
            EnterLoopDelay();
            return;
        }

        StartRoutine(DisplayImage(texture));
    }

    private IEnumerator DisplayImage(UiTexture texture)
    {
        mStatus = ProcessStatus.ImageDisplay;
        // The delegate is read after the pause, so a display registered or removed during it is
        // respected.
        while (AdPaused)
        {
            yield return WaitEndOfFrame.Instance;
        }

        if (DisplayAdRoutineFunc is { } display)
        {
            yield return StartRoutine(display(texture));
        }

        // Runs after the display routine has finished, so the loop delay is added to the display
        // time. The icon is recorded even if no display was registered.
        mCurrImage = texture;
        EnterLoopDelay();
    }
}
