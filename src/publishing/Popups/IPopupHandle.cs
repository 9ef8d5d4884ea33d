using Mirlix.Publishing.Ads;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.Sdk;

namespace Mirlix.Publishing.Popups;

/// <summary>
/// A popup of the publishing SDK at one location: whether content is ready, showing it now or after waiting a
/// limited real time for it to load, and two signals: the outcome of each show attempt and the end of the popup.
/// A caller subscribes to <see cref="Closed"/> before it opens the popup.
/// </summary>
public interface IPopupHandle
{
    /// <summary>Dispatched when the popup has ended, also when it never showed.</summary>
    LocationResultSignal Closed { get; }

    ApplicationLocation? Location { get; set; }

    string Name { get; }

    /// <summary>Shows the content now when ready; otherwise fails at once for a timeout of zero or less, else waits
    /// up to <paramref name="timeout"/> seconds of real time for it.</summary>
    void Open(float timeout);

    /// <summary>As <see cref="Open(float)"/>, with a callback for the first outcome only.</summary>
    void Open(Action<LocationResult>? resultCallback, float timeout);

    bool IsReady();
}
