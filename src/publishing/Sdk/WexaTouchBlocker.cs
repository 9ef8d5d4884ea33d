using Mirlix.Publishing.Platform;
using Norvane.Engine;

namespace Mirlix.Publishing.Sdk;

/// <summary>
/// Blocks the game's canvases while SDK content covers the screen: each canvas's group is made neither
/// interactable nor a raycast target (a canvas without a group gets one, removed again on release), and the
/// simulated SDK's own overlays stay usable.
/// </summary>
public sealed class WexaTouchBlocker
{
    private readonly List<CanvasGroup> _addedCanvasGroupsComponenets = new();
    private readonly List<CanvasGroup> _existedCanvasGroupsComponenets = new();
    private int _prevLevelIndex = -1;
    private int _numOfCanvases = -1;

    public bool Blocked { get; set; }

    /// <summary>Blocks every canvas there is now and notes the scene and the number of canvases.</summary>
    public void BlockCanvases()
    {
        var canvases = BlockableCanvases();
        _numOfCanvases = canvases.Count;
        _prevLevelIndex = EngineScenes.ActiveSceneIndex;
        foreach (var canvas in canvases)
        {
            var group = canvas.GetComponent<CanvasGroup>();
            if (group is null)
            {
                group = canvas.SceneObject.AddComponent<CanvasGroup>();
                _addedCanvasGroupsComponenets.Add(group);
            }
            else if (group.Interactable && !_existedCanvasGroupsComponenets.Contains(group) && !_addedCanvasGroupsComponenets.Contains(group))
            {
                _existedCanvasGroupsComponenets.Add(group);
            }

            group.Interactable = false;
            group.BlocksRaycasts = false;
        }
    }

    /// <summary>Gives the blocked groups their input back and removes the groups it added.</summary>
    public void ReleaseCanvases()
    {
        foreach (var group in _existedCanvasGroupsComponenets.Where(g => g.IsAlive))
        {
            (group.Interactable, group.BlocksRaycasts) = (true, true);
        }

        _existedCanvasGroupsComponenets.Clear();
        foreach (var group in _addedCanvasGroupsComponenets.Where(g => g.IsAlive))
        {
            (group.Interactable, group.BlocksRaycasts) = (true, true);
            EngineObject.DestroyNow(group);
        }

        _addedCanvasGroupsComponenets.Clear();
    }

    /// <summary>Whether, while blocked, a newly loaded scene or a new canvas asks for blocking again.</summary>
    public bool NeedsBlockingAgain() =>
        Blocked && (EngineScenes.ActiveSceneIndex != _prevLevelIndex || BlockableCanvases().Count != _numOfCanvases);

    /// <summary>The game's canvases: the simulated SDK's own overlays stay usable.</summary>
    private static List<Canvas> BlockableCanvases() =>
        SceneObject.FindAll<Canvas>().Where(c => c.SceneObject.Root.GetComponent<WexaDebugOverlay>() is null).ToList();
}
