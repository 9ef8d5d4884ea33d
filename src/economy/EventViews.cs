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
