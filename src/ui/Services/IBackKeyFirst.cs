using Mirlix.UI.Lists;
using Mirlix.UI.Sound;

namespace Mirlix.UI.Services;

/// <summary>
/// What is offered the back key before the back-key listeners: the publishing SDK, which may have its own screen
/// up. The composition root answers it over the SDK's core services.
/// </summary>
public interface IBackKeyFirst
{
    /// <summary>Offers one press of the back key; true when it was handled there.</summary>
    bool OnBackPressed();
}
