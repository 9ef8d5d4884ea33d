using Mirlix.Publishing.Ads;
using Norvane.Engine;

namespace Mirlix.Publishing.Popups;

/// <summary>The popup handle of the fallback location manager: it never shows anything and never reports.</summary>
public class NullPopupHandle : IPopupHandle
{
    private ApplicationLocation? _location;
    private readonly LocationResultSignal? _result = null;

    public NullPopupHandle()
    {
    }

    public NullPopupHandle(ApplicationLocation location) => _location = location;

    /// <summary>A new signal on every request; nothing dispatches it.</summary>
    public LocationResultSignal Closed => new();

    /// <summary>Never made.</summary>
    public LocationResultSignal? Result => _result;

    public ApplicationLocation? Location
    {
        get => _location;
        set => _location = value;
    }

    public string Name => "Null Popup";

    public void Open(float timeout) => EngineLog.Log("NullPopupHandle.Open");

    public void Open(Action<LocationResult>? resultCallback, float timeout) => EngineLog.Log("NullPopupHandle.Open");

    public bool IsReady() => false;
}
