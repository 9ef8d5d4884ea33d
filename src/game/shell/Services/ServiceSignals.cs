using System.Numerics;
using Mirlix.Game.Content.Data;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Shell.Services;

public class RequestGeneralLocalNotificationSignal : Signal
{
}

/// <summary>Draws a new dress code of the day.</summary>
public class RequestDressCodesSignal : Signal
{
}
