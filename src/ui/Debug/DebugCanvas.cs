using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Engine;

namespace Mirlix.UI.Debug;

/// <summary>
/// The debug canvas "Debug/DebugCanvas": the overlay of the developer tools, kept across scene loads once the
/// start-up has made it. It exists only in development builds: made in any other build, it removes itself.
/// </summary>
public class DebugCanvas : View
{
    public SceneObject? debugPanel;
    public InputField? playerIdInput;

    protected override void HandleCreated()
    {
        if (!AppPlatform.IsDevelopmentBuild)
        {
            EngineLog.Warning("DebugCanvas: the debug tools exist only in development builds; removed");
            Destroy(SceneObject);
            return;
        }

        base.HandleCreated();
    }

    protected override void HandleFirstFrame()
    {
        base.HandleFirstFrame();
        debugPanel?.SetActive(false);
    }

    public void ToggleDebugPanel() => debugPanel?.SetActive(!debugPanel.ActiveSelf);

    /// <summary>Trims the typed player id and writes it back; it switches nothing.</summary>
    public void SelectPlayerId()
    {
        if (playerIdInput is null)
        {
            return;
        }

        var id = playerIdInput.Text.Trim(' ');
        playerIdInput.Text = id;
        EngineLog.Log("Debug - set player ID to " + id);
    }
}
