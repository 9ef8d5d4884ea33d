using Norvane.Injection;

namespace Mirlix.Publishing.CrossPromo;

/// <summary>Asks the publishing bridge to show the more-apps shelf at the location "moreApps".</summary>
public class RequestAppShelfSignal : Signal
{
}
