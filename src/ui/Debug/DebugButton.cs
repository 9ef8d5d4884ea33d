/*
 * Steps one button through the debug overlays and reports which is up. OnRegister prepares the
 * game canvas in development builds if its template loads; ToggleOnClick then works from the
 * active flags of both objects. No step is stored, so State and the next click follow overlays
 * switched elsewhere.
 */
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Views;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Engine;

namespace Mirlix.UI.Debug;

/// <summary>
/// The button of the debug canvas. Without a game-specific debug canvas ("Debug/GameDebugCanvas") it shows and
/// hides the framework panel; with one it cycles: closed, game canvas, framework panel, closed.
/// </summary>
public class DebugButton : GameView
{
    public const string GameDebugCanvasPath = "Debug/GameDebugCanvas";

    public enum DebugState
    {
        DebugPanelClosed = 0,
        ShowingGameSpecificDebug = 1,
        ShowingRavikDebug = 2,
    }

    public SceneObject? debugPanel;

    private SceneObject? _gameDebugView;

    /// <summary>
    /// The panel is tested first, so it wins if both are active.
    /// </summary>
    public DebugState State =>
        debugPanel is { ActiveSelf: true } ? DebugState.ShowingRavikDebug
        : _gameDebugView is { ActiveSelf: true } ? DebugState.ShowingGameSpecificDebug
        : DebugState.DebugPanelClosed;

    protected override void OnRegister()
    {
        base.OnRegister();
        if (!AppPlatform.IsDevelopmentBuild)
        {
            return;
        }

        if (Norvane.Engine.Resources.Load<SceneObject>(GameDebugCanvasPath) is { } template)
        {
            _gameDebugView = Instantiate(template);
            KeepAcrossLoads(_gameDebugView);
            logger?.Log(Tag, "Loaded game debug canvas...");
        }
    }

    public void ToggleOnClick()
    {
        if (debugPanel is null)
        {
            return;
        }

        if (_gameDebugView is null || !_gameDebugView.IsAlive)
        {
            debugPanel.SetActive(!debugPanel.ActiveSelf);
            return;
        }

        // Both flags are read before either is written, since the first SetActive would change
        // what is read next. From closed the game canvas opens, from the game canvas the panel
        // replaces it, and from the panel both end up closed.
        var panelWas = debugPanel.ActiveSelf;
        var gameWas = _gameDebugView.ActiveSelf;
        debugPanel.SetActive(gameWas);
        _gameDebugView.SetActive(!panelWas && !gameWas);
    }
}
