/*
 * Keeps a button's visibility in step with whether the more-apps location has content. OnRegister
 * refreshes at once, starts a short series of delayed checks and listens for other locations
 * closing; these all go through Refresh, which asks the location manager. Returning to the app
 * takes another path, which shows the button on the network check alone. A click only plays a
 * sound and dispatches the request signal.
 */
using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Mirlix.Publishing.Ads;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.RateUs;
using Mirlix.Publishing.Sdk;
using Mirlix.Server;
using Mirlix.UI;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Publishing.CrossPromo;

/// <summary>
/// The framework's button to the SDK's more-apps shelf: shown only while "moreApps" has content, checked again a
/// few times after registration, after other SDK content closed and when the app comes back while the reachability probe answers online.
/// </summary>
public class MoreAppsButtonView : MainView
{
    /// <summary>
    /// When false, a button without content keeps its current opacity and is merely made
    /// non-interactable.
    /// </summary>
    public bool hideIfNotReady = true;

    /// <summary>
    /// Seconds between the delayed checks; zero or less means the routine is not started.
    /// </summary>
    public float checkShowAvailabilityLoopLength = 2f;

    /// <summary>
    /// Cleared by the routine after its last check and on destruction, so it also shows whether
    /// checking is still wanted.
    /// </summary>
    public bool keepChecking = true;

    [Inject]
    public RequestAppShelfSignal requestAppShelfSignal = null!;

    [Inject]
    public SoundManager soundManager = null!;

    [Inject]
    public NetworkCheck networkCheck = null!;

    [Inject]
    public ILocationManager locationManager = null!;

    [Inject]
    public LocationClosedSignal locationClosedSignal = null!;

    private readonly int _maxRefreshAttempts = 3;
    private Routine? _checking;

    /// <summary>
    /// Adds a CanvasGroup on first use if the object has none, so even reading IsVisible can add
    /// the component.
    /// </summary>
    private CanvasGroup Group => GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();

    /// <summary>Whether the button shows and lets taps through to itself.</summary>
    public bool IsVisible => Group.Alpha > 0f && Group.BlocksRaycasts;

    protected override void OnRegister()
    {
        base.OnRegister();
        Refresh();
        if (checkShowAvailabilityLoopLength > 0)
        {
            _checking = StartRoutine(CheckAvailability());
        }

        locationClosedSignal.AddListener(OnLocationClosed);
    }

    public void Refresh()
    {
        if (locationManager.IsReady(ApplicationLocation.MoreApps))
        {
            Show();
            return;
        }

        // Hiding works through opacity and raycasts while the object stays active, so the routine
        // and the signal listener can bring the button back.
        if (hideIfNotReady)
        {
            (Group.Alpha, Group.BlocksRaycasts) = (0f, false);
            EngineLog.Log("MoreAppsButtonView - Hiding more apps since it is not ready");
        }
        else
        {
            SetInteractable(false);
            EngineLog.Log("MoreAppsButtonView - More apps set to non-interactable since it is not ready");
        }
    }

    private void Show()
    {
        (Group.Alpha, Group.BlocksRaycasts) = (1f, true);
        SetInteractable(true);
    }

    /// <summary>
    /// Without a Button component this does nothing, and visibility then rests on the CanvasGroup.
    /// </summary>
    private void SetInteractable(bool on)
    {
        if (GetComponent<Button>() is { } button)
        {
            button.Interactable = on;
        }
    }

    /// <summary>
    /// Waits before each check because OnRegister has already refreshed once.
    /// </summary>
    private System.Collections.IEnumerator CheckAvailability()
    {
        var attempts = 0;
        while (keepChecking)
        {
            yield return new WaitSeconds(checkShowAvailabilityLoopLength);
            if (SceneObject.IsAlive)
            {
                Refresh();
            }

            attempts++;
            // Tested after the increment and with a strict comparison, so a limit of 3 allows four
            // checks: with the default length, at about 2, 4, 6 and 8 seconds.
            if (attempts > _maxRefreshAttempts)
            {
                keepChecking = false;
            }
        }
    }

    private void OnLocationClosed(LocationResult result)
    {
        EngineLog.Log(string.Format("MoreAppsButtonView.OnLocationClosed {0} - Refreshing more apps button visibility", result.location));
        // Closing the shelf itself leaves the button as it is; other closings ask for readiness
        // again.
        if (result.location != ApplicationLocation.MoreApps)
        {
            Refresh();
        }
    }

    /// <summary>
    /// Focus and pause may both report one return to the app; that is harmless, since Show only
    /// sets fixed values.
    /// </summary>
    protected override void HandleApplicationFocus(bool hasFocus)
    {
        if (hasFocus)
        {
            ShowWhenOnline();
        }
    }

    protected override void HandleApplicationPause(bool paused)
    {
        if (!paused)
        {
            ShowWhenOnline();
        }
    }

    /// <summary>Back in the app and online: shown without asking the location.</summary>
    private void ShowWhenOnline()
    {
        // Registration is tested first, so the injected network check is not used before the view
        // is registered.
        if (RegisteredWithContext && networkCheck.HasInternetConnection())
        {
            Show();
        }
    }

    /// <summary>Bound to the button's click.</summary>
    public void OnClick()
    {
        soundManager.PlaySound(SoundMapping.GeneralButtonClickList, SoundLayer.Main, false);
        requestAppShelfSignal.Dispatch();
    }

    /// <summary>
    /// The signal is accessed conditionally because a view destroyed before injection has none.
    /// Removing the listener keeps the signal from calling a destroyed view.
    /// </summary>
    protected override void HandleDestroyed()
    {
        keepChecking = false;
        StopRoutine(_checking);
        locationClosedSignal?.RemoveListener(OnLocationClosed);
        base.HandleDestroyed();
    }
}
