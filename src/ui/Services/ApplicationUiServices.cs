/*
 * Adds dialog and modality lookups to the application object; each read queries its services again
 * and throws InvalidOperationException on null, so callers need no null check.
 */
using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Mirlix.Kernel.Views;
using Mirlix.UI.Dialogs;
using Mirlix.UI.Modals;

namespace Mirlix.UI.Services;

/// <summary>The dialog and modal services as the application object carries them.</summary>
public static class ApplicationUiServices
{
    extension(IGameApplication application)
    {
        public IGeneralDialogService GeneralDialog => application.Service<IGeneralDialogService>() ?? throw Missing<IGeneralDialogService>();

        public IModalityManager ModalityManager => application.Service<IModalityManager>() ?? throw Missing<IModalityManager>();
    }

    /// <summary>
    /// Builds the exception without throwing it, leaving the throw to the caller's null fallback; T
    /// supplies the name in the message, such as "IModalityManager".
    /// </summary>
    private static InvalidOperationException Missing<T>() =>
        new("the application object carries no " + typeof(T).Name + ": the service list does not name it");
}
