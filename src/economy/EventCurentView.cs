/*
 * Shows the banner for the event the player has joined. OnRegister takes the lists of current and
 * available events from the service, and HandleFirstFrame picks the first of each and starts the
 * image load. It relies on OnRegister having filled the lists; with the initial empty ones nothing
 * is shown.
 */
using System.Collections;
using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Views;
using Mirlix.Server;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Economy;

/// <summary>The banner of the event the player takes part in.</summary>
public class EventCurentView : MainView
{
    [Inject]
    public EventSystemService eventSystemService = null!;

    [Inject]
    public RemoteImageService remoteImageService = null!;

    public List<EventStateData> currentEventData = new();
    public EventStateData? currentEvent;
    public List<EventConfigData> availableEventData = new();
    public EventConfigData? availableEvent;
    public Texture2D? bannerImage;
    public Text? eventCounter;

    protected override void OnRegister()
    {
        base.OnRegister();
        // Copied into a new list, so additions to or removals from the service's list do not reach
        // this view; the rows themselves are shared.
        currentEventData = new List<EventStateData>(eventSystemService.GetCurrentEvents());
        availableEventData = eventSystemService.GetAvailableEvents();
    }

    protected override void HandleFirstFrame()
    {
        base.HandleFirstFrame();
        currentEvent = currentEventData.FirstOrDefault();
        availableEvent = availableEventData.FirstOrDefault();
        // A joined event alone is not enough: the picture comes from the first available event's
        // config row, so that must exist and hold an asset.
        if (currentEvent is null || availableEvent is null || availableEvent.assets.Count == 0)
        {
            return;
        }

        // The texture arrives later through the callback; until then bannerImage stays null.
        StartRoutine(EventImages.Load(remoteImageService.LoadRemoteImage(availableEvent.assets[0]), t => bannerImage = t));
    }

    /// <summary>A button hook: reads the event's levels.</summary>
    public void Go()
    {
        if (currentEvent is not null)
        {
            _ = eventSystemService.eventConfigModel.GetLevels(currentEvent.id);
        }
    }
}
