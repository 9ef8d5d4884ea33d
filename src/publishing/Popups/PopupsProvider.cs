using System.Collections;
using Mirlix.Publishing.Ads;
using Mirlix.Publishing.Sdk;
using Mirlix.UI;
using Mirlix.UI.Lists;
using Mirlix.UI.Modals;
using Mirlix.UI.Sound;

namespace Mirlix.Publishing.Popups;

// The contract of providers that open SDK content as modal windows. This build has no such provider.

/// <summary>How a popup of SDK content ended.</summary>
public enum PopupEndResult
{
    Unknown = 0,
    Fail = 1,
    ContentConsumed = 2,
    Close = 3,
    NoContent = 4,
}

/// <summary>The state of a location's content.</summary>
public enum ContentState
{
    Ready = 0,
    NotReady = 1,
    Showing = 2,
    Closed = 3,
    Unknown = 4,
}

/// <summary>How a popup ended, with what it handed back (none for a bare end result).</summary>
public readonly record struct PopupResult(PopupEndResult Result, object? Payload)
{
    public static explicit operator PopupResult(PopupEndResult result) => new(result, null);
}

/// <summary>Receives the modal handle of a popup as it opens.</summary>
public delegate void PopupHandleReceiver(IModalHandle handle);

/// <summary>Receives the end of a popup.</summary>
public delegate void PopupResultHandler(IModalHandle handle, PopupResult result);

/// <summary>Tells a change of a location's content state.</summary>
public delegate void ContentStateChangeHandler(ApplicationLocation location, ContentState oldState, ContentState newState);

/// <summary>A provider that shows the content of SDK locations as modal windows.</summary>
public interface IPopupsProvider
{
    bool IsReady(ApplicationLocation location);

    IEnumerator GetShowRoutine(ApplicationLocation location, PopupHandleReceiver handleReceiver, PopupResultHandler resultHandler);

    IModalHandle Show(ApplicationLocation location, PopupResultHandler resultHandler, bool isOverriding);

    IModalHandle Show(ApplicationLocation location, bool isOverriding);

    ContentState GetContentState(ApplicationLocation location);
}
