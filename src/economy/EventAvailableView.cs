/*
 * Picks the first available event on the first frame and loads its pictures. The assets are read
 * by position: the first is the banner, the second the prize. Each picture is fetched by its own
 * routine and stored through a callback, so the texture fields stay null until their load
 * delivers.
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

/// <summary>The banner and prize picture of the open event.</summary>
public class EventAvailableView : MainView
{
    [Inject]
    public EventSystemService eventSystemService = null!;

    [Inject]
    public RemoteImageService remoteImageService = null!;

    [Inject]
    public EventConfigModel eventConfigModel = null!;

    [Inject]
    public TickerService tickerService = null!;

    /// <summary>
    /// Null when no event is available; no image is then requested.
    /// </summary>
    public EventConfigData? eventData;
    public Texture2D? bannerImage;
    public Texture2D? prizeImage;
    public Text? eventCounter;

    protected override void HandleFirstFrame()
    {
        base.HandleFirstFrame();
        eventData = eventSystemService?.GetAvailableEvents().FirstOrDefault();
        if (eventData is null)
        {
            return;
        }

        // Looked up by id in the config model, which answers an empty list for an id without a
        // row, so the count tests cover that case too.
        var assets = eventConfigModel.GetAssets(eventData.id);
        if (assets.Count > 0)
        {
            StartRoutine(EventImages.Load(remoteImageService.LoadRemoteImage(assets[0]), t => bannerImage = t));
        }

        // Tested separately, so an event with a single asset still gets its banner.
        if (assets.Count > 1)
        {
            StartRoutine(EventImages.Load(remoteImageService.LoadRemoteImage(assets[1]), t => prizeImage = t));
        }
    }

    /// <summary>A button hook; registration goes through the name entry.</summary>
    public virtual void RegisterToEvent()
    {
    }
}
