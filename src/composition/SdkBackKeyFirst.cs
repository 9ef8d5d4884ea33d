using Mirlix.Publishing;
using Mirlix.UI;
using Mirlix.UI.Services;
using Norvane.Injection;

namespace Mirlix.Composition;

/// <summary>
/// The back key offered to the publishing SDK's core services first. A new one per injection point, so each gets
/// the core services bound at its injection.
/// </summary>
public class SdkBackKeyFirst : IBackKeyFirst
{
    [Inject]
    public IWexaCoreServices wexaCoreServices = null!;

    public bool OnBackPressed() => wexaCoreServices.OnBackPressed();
}
