using Mirlix.UI.Sound;
using Norvane.Engine;

namespace Mirlix.UI.Lists;

/// <summary>Shows one object of a set at a time.</summary>
public class ViewToggle : Component
{
    public SceneObject[] views = [];

    private SceneObject? _activeView;

    protected override void HandleCreated()
    {
        foreach (var view in views)
        {
            view?.SetActive(false);
        }

        _activeView = null;
    }

    public void OpenView(int viewIndex)
    {
        if (viewIndex >= 0 && viewIndex < views.Length)
        {
            ToggleView(views[viewIndex]);
        }
    }

    public void OpenView(SceneObject view) => ToggleView(view);

    /// <summary>Hides the view shown and shows <paramref name="screen"/>, which need not be one of the set.</summary>
    public void ToggleView(SceneObject screen)
    {
        _activeView?.SetActive(false);
        _activeView = screen;
        screen.SetActive(true);
    }
}
