using Mirlix.Game.Content.Data;
using Norvane.Injection;

namespace Mirlix.Game.Content.Signals;

/// <summary>A camera button of the show was tapped: fire the flash.</summary>
public class TShowCameraEffectSignal : Signal
{
}
