using Norvane.Injection;

namespace Mirlix.Publishing.RateUs;

/// <summary>The rate prompt closed (or was not shown at all).</summary>
public class RateUsCloseSignal : Signal
{
}
