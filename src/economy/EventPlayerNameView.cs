/*
 * Takes the player's name and joins the first available event with it. The event is chosen on the
 * first frame from the list fetched in OnRegister, so a submit before that does nothing. OnClick
 * passes the field's text to Submit, which makes all the checks and returns silently when one
 * fails.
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
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Mirlix.Server;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Economy;

/// <summary>A name entry that registers the player to the open event.</summary>
public class EventPlayerNameView : MainView
{
    /// <summary>
    /// An exclusive limit: 99 characters pass and 100 are refused.
    /// </summary>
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

    /// <summary>
    /// A missing input field counts as an empty name, which Submit refuses.
    /// </summary>
    public void OnClick() => Submit(nameTextInput?.Text ?? "");

    /// <summary>Sets the name and registers when online and the name is not empty, not a blank and shorter than 100.</summary>
    public void Submit(string name)
    {
        if (!networkCheck.HasInternetConnection() || name.Length == 0 || name == " " || name.Length >= MaxNameLength || availableEvent is null)
        {
            return;
        }

        // The name is set before registering, so it is already in place when the registration
        // starts.
        playerNameService.SetPlayerName(name);
        eventSystemService.RegisterToEvent(availableEvent.id);
    }
}
