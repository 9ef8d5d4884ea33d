using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Mirlix.Kernel.Services;
using Mirlix.UI.Sound;

namespace Mirlix.UI.Services;

/// <summary>The fallback back-key service: listeners never hear the key and the default action does nothing.</summary>
public class NullBackButtonService : NullService, IBackButtonService
{
    /// <summary>Does nothing on purpose: the fallback never hears the key.</summary>
    public void AddListener(IBackButtonListener listener)
    {
    }

    /// <summary>Does nothing on purpose: the fallback keeps no listeners.</summary>
    public void RemoveListener(IBackButtonListener listener)
    {
    }

    /// <summary>Does nothing on purpose: the fallback never quits.</summary>
    public void DefaultBackButtonAction()
    {
    }
}
