using Mirlix.Publishing;
using Mirlix.Scenes;
using Norvane.Injection;

namespace Mirlix.Composition;

/// <summary>
/// The scene services' breadcrumbs, left with the crash reporter. A new one per injection point, so each gets the
/// crash reporter bound at its injection.
/// </summary>
public class CrashToolsBreadcrumbs : ISceneBreadcrumbs
{
    [Inject]
    public ICrashTools crashTools = null!;

    public void LeaveBreadcrumb(string breadcrumb) => crashTools.LeaveBreadcrumb(breadcrumb);
}
