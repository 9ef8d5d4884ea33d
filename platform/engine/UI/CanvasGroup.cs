namespace Norvane.Engine;

/// <summary>Fades and blocks a whole subtree of UI elements.</summary>
public sealed class CanvasGroup : Component
{
    /// <summary>Multiplies the alpha of every graphic below.</summary>
    public float Alpha = 1f;

    /// <summary>When false, selectables below do not react.</summary>
    public bool Interactable = true;

    /// <summary>When false, graphics below are not hit by pointer rays.</summary>
    public bool BlocksRaycasts = true;

    /// <summary>When true, groups above this one are not taken into account.</summary>
    public bool IgnoreParentGroups;

    /// <summary>Whether the groups on and above an object let its selectables react.</summary>
    public static bool AllowsInteraction(SceneObject o)
    {
        for (var p = o; p is not null; p = p.Parent)
        {
            foreach (var c in p.ComponentList)
            {
                if (!c.IsAlive || c is not CanvasGroup g || !g.Enabled)
                {
                    continue;
                }

                if (!g.Interactable)
                {
                    return false;
                }

                if (g.IgnoreParentGroups)
                {
                    return true;
                }
            }
        }

        return true;
    }
}
