using System.Collections;
using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Mirlix.Server;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Economy;

/// <summary>Loads remote event pictures into a view's picture slots.</summary>
public static class EventImages
{
    /// <summary>Waits for the request and hands its picture to <paramref name="set"/>; a failed request or bytes that
    /// are no picture leave the slot as it was.</summary>
    public static IEnumerator Load(WebRequest request, Action<Texture2D> set)
    {
        yield return request;
        if (string.IsNullOrEmpty(request.Error) && Texture2D.FromImage(request.Bytes) is { } texture)
        {
            set(texture);
        }
    }
}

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

        var assets = eventConfigModel.GetAssets(eventData.id);
        if (assets.Count > 0)
        {
            StartRoutine(EventImages.Load(remoteImageService.LoadRemoteImage(assets[0]), t => bannerImage = t));
        }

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
        currentEventData = new List<EventStateData>(eventSystemService.GetCurrentEvents());
        availableEventData = eventSystemService.GetAvailableEvents();
    }

    protected override void HandleFirstFrame()
    {
        base.HandleFirstFrame();
        currentEvent = currentEventData.FirstOrDefault();
        availableEvent = availableEventData.FirstOrDefault();
        if (currentEvent is null || availableEvent is null || availableEvent.assets.Count == 0)
        {
            return;
        }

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

/// <summary>Tells in the log what an events screen would show.</summary>
public class EventExtendedView : GameView
{
    [Inject]
    public EventSystemService eventSystemService = null!;

    public void CheckEvents()
    {
        var warning = eventSystemService.CheckEventState() switch
        {
            EventDispatch.noInternet => "EventExtendedView No Internet Available",
            EventDispatch.showCurrent => "EventExtendedView Show Current Available",
            EventDispatch.showAvailable => "EventExtendedView Show Available events",
            EventDispatch.noEvents => "EventExtendedView No Events Available",
            _ => "EventExtendedView Request to server failed",
        };
        EngineLog.Warning(warning);
    }
}

/// <summary>A name entry that registers the player to the open event.</summary>
public class EventPlayerNameView : MainView
{
    public const int MaxNameLength = 100;

    [Inject]
    public EventSystemService eventSystemService = null!;

    [Inject]
    public NetworkCheck networkCheck = null!;

    [Inject]
    public IPlayerNameService playerNameService = null!;

    public InputField? nameTextInput;
    public List<EventConfigData> availableEventData = new();
    public EventConfigData? availableEvent;

    protected override void OnRegister()
    {
        base.OnRegister();
        availableEventData = eventSystemService.GetAvailableEvents();
    }

    protected override void HandleFirstFrame()
    {
        base.HandleFirstFrame();
        availableEvent = availableEventData.FirstOrDefault();
    }

    public void OnClick() => Submit(nameTextInput?.Text ?? "");

    /// <summary>Sets the name and registers when online and the name is not empty, not a blank and shorter than 100.</summary>
    public void Submit(string name)
    {
        if (!networkCheck.HasInternetConnection() || name.Length == 0 || name == " " || name.Length >= MaxNameLength || availableEvent is null)
        {
            return;
        }

        playerNameService.SetPlayerName(name);
        eventSystemService.RegisterToEvent(availableEvent.id);
    }
}
